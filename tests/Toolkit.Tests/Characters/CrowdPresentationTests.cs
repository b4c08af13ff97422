/*
 * Checks the crowd's label, run animation and end-line camera by reading the text, animator values
 * and camera transform after each change. The tests share AnimatedRig, which adds an animator to
 * the member template and a label to the crowd before the rig wakes it. Gates, activation and
 * contacts are then triggered directly, and only the camera test has to let time pass.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Toolkit.Tests.Characters;

/// <summary>What the player sees of the crowd: the count label, the run animation and the end-line camera.</summary>
public class CrowdPresentationTests
{
    /// <summary>
    /// The extra setup runs last, still before the crowd wakes, so a test can add to or replace
    /// what is set here. The animator goes on the template so that later members have one as well.
    /// </summary>
    private static CrowdRig AnimatedRig(int members, Action<CharacterControl_Count>? setup = null)
        => new(startAmount: members, setup: c =>
        {
            c.ChildPrefab!.GetComponent<CharacterControl_Count_Child>()!.AnimationController = c.ChildPrefab.AddComponent<Animator>();
            c.CurrentChildCount = new GameObject("Count label").AddComponent<Text>();
            setup?.Invoke(c);
        });

    [Fact]
    public void The_label_follows_the_count()
    {
        using var rig = AnimatedRig(4);
        Assert.Equal("4", rig.Crowd.CurrentChildCount!.Value);
        rig.PassGate("x3");
        Assert.Equal("12", rig.Crowd.CurrentChildCount.Value);
        rig.PassGate("-2");
        Assert.Equal("10", rig.Crowd.CurrentChildCount.Value);
    }

    [Fact]
    public void Members_run_while_the_crowd_runs_at_their_own_random_pace()
    {
        using var rig = AnimatedRig(6);
        Assert.All(rig.Members, m => Assert.False(m.AnimationController!.GetBool("Run")));
        rig.Crowd.Activate();
        Assert.All(rig.Members, m => Assert.True(m.AnimationController!.GetBool("Run")));
        rig.PassGate("+4");
        Assert.All(rig.Members, m =>
        {
            Assert.True(m.AnimationController!.GetBool("Run"));
            Assert.InRange(m.AnimationController.GetFloat("RandomSpeed"), 0.8f, 1.2f);
        });
        // Ten members must not all share one pace; two different values are enough.
        Assert.True(rig.Members.Select(m => m.AnimationController!.GetFloat("RandomSpeed")).Distinct().Count() > 1);
        rig.Crowd.Deactivate();
        Assert.All(rig.Members, m => Assert.False(m.AnimationController!.GetBool("Run")));
    }

    [Fact]
    public void The_camera_ends_at_the_offset_and_angles_and_a_step_raises_it()
    {
        Transform camera = null!;
        using var rig = AnimatedRig(3, c =>
        {
            var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            go.AddComponent<Camera>();
            // Camera and character are placed before the crowd wakes, and the offset expected
            // below is taken from these starting positions.
            go.Transform.Position = new Vector3(0f, 5f, -8f);
            camera = go.Transform;
            c.Transform.Position = new Vector3(1f, 0f, 2f);
            c.EndLineMask = LayerMask.FromLayers(12);
            c.MaxChildsAtEndGame = 100;
            c.MaxChildsOnLevel = 3;
            c.RepeatNumTimes = 1;
            c.TowerChildOffsetY = 0.5f;
            c.MoveSpeedAtEnd = 1f;
            c.CameraOffset = new Vector3(1f, 2f, -3f);
            c.CameraRotation = new Vector3(30f, 10f, 0f);
            c.CameraOffsetSpeed = 2f;
        });
        var startOffset = new Vector3(0f, 5f, -8f) - new Vector3(1f, 0f, 2f);
        // Layer 12 is the one in EndLineMask, which makes this contact the end line.
        rig.Crowd.Touch(new GameObject("End line") { Layer = 12 });
        rig.Host.RunSeconds(0.5f);
        // Part way: the offset has moved 1 unit of its 3.74, the view 7 degrees of its 31.6.
        var part = camera.Position - rig.Character.Transform.Position - startOffset;
        Assert.Equal(1f, part.Length(), 1);

        rig.Host.RunSeconds(6f);
        // Measured from where the character stands now, so any distance it has covered since does
        // not disturb the check.
        var expected = rig.Character.Transform.Position + startOffset + new Vector3(1f, 2f, -3f);
        Assert.True(Vector3.Distance(expected, camera.Position) < 1e-3f);
        Assert.True(GameMath.Angle(GameMath.Euler(30f, 10f, 0f), camera.Rotation) < 0.01f);

        // A step sets the extra height to rows × row height − 2 (three rows here: −0.5).
        rig.Crowd.Touch(new GameObject("Step") { Tag = CharacterControl_Count.ScoreObjectTag });
        rig.Host.RunSeconds(1f);
        Assert.Equal(3f, rig.Crowd.CounterLevels);
        // Three rows of 0.5 less 2 give −0.5, so the height above the start offset drops from 2 to
        // 1.5.
        expected = rig.Character.Transform.Position + startOffset + new Vector3(1f, 2f - 0.5f, -3f);
        Assert.True(Vector3.Distance(expected, camera.Position) < 1e-3f);
    }
}
