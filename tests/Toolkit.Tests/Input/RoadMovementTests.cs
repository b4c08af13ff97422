/*
 * Checks how keys, touches and mouse drags become a runner's position, yaw and direction text on a
 * road. Single outcomes sit in a table of named cases: the theory takes a name, looks up the case,
 * builds a RoadRig with its settings, plays its script and compares the end state. The other tests
 * look at several moments of a run, such as steering back from a limit or disabling and enabling.
 * Expected values rest on 5 units per second forward and sideways, and on 5 units for a drag
 * across the whole screen width.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Input;

public class RoadMovementTests
{
    private const float Step = 5f / 60f; // one frame of ForwardSpeed (or of a held key) at 60 fps

    /// <summary>Settings, an input script and the state it must leave. Smoothing off, road ±10, 60 fps, screen 960 px.</summary>
    public sealed record Case(Action<PAVO_RoadMovement> Setup, Action<RoadRig> Script, float X, float Yaw, string Direction, float? Z = null);

    private static void RotationOff(PAVO_RoadMovement m) => m.EnableRotation = false;

    /// <summary>
    /// The runner turns but still travels along the road, so X comes out as if rotation were off.
    /// </summary>
    private static void LeanOnly(PAVO_RoadMovement m) => m.RotateAffectMoveDirection = false;

    /// <summary>
    /// Leaves rotation steering on: input turns the runner, and its facing then carries it
    /// sideways.
    /// </summary>
    private static void Defaults(PAVO_RoadMovement m)
    {
    }

    /// <summary>
    /// Names must be unique: with this indexer syntax a later entry silently replaces an earlier
    /// one of the same name. A case that leaves Z out has no check on it.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["disabled: nothing moves, reads Idle"] = new(m => m.Enable = false, r => r.Hold(30, KeyCode.D), 0f, 0f, "Idle", 0f),
        ["D held, no rotation"] = new(RotationOff, r => r.Hold(30, KeyCode.D), 2.5f, 0f, "Right", 2.5f),
        ["Left Arrow held, no rotation"] = new(RotationOff, r => r.Hold(30, KeyCode.LeftArrow), -2.5f, 0f, "Left", 2.5f),
        ["A and D held steer nowhere"] = new(Defaults, r => r.Hold(30, KeyCode.A, KeyCode.D), 0f, 0f, "Forward", 2.5f),
        ["held against the right road limit, the runner stays on it"] = new(m => { RotationOff(m); m.RoadConstraints = new Vector2(-2f, 2f); }, r => r.Hold(60, KeyCode.D), 2f, 0f, "Right", 5f),
        ["dragged past the left road limit, leaning"] = new(m => { LeanOnly(m); m.RoadConstraints = new Vector2(-1f, 3f); }, r => r.TouchDrag(480, -96, 10), -1f, -30f, "Left"),
        ["Right Arrow held, leaning"] = new(LeanOnly, r => r.Hold(30, KeyCode.RightArrow), 2.5f, 30f, "Right", 2.5f),
        // 10 moved frames of 48 px = half the screen: half of MaxSideSpeed. The began frame does not move.
        ["touch drag right, no rotation"] = new(RotationOff, r => r.TouchDrag(480, 48, 10), 2.5f, 0f, "Right", 11 * Step),
        ["touch drag left, leaning"] = new(LeanOnly, r => r.TouchDrag(480, -48, 10), -2.5f, -30f, "Left", 11 * Step),
        ["mouse drag right, no rotation"] = new(RotationOff, r => r.MouseDrag(480, 48, 10), 2.5f, 0f, "Right", 11 * Step),
        ["drag under 1% of the screen per frame moves without turning"] = new(LeanOnly, r => r.TouchDrag(480, 5, 12), 12 * 5f / 960f * 5f, 0f, "Right"),
        ["a drag under half a hundredth of a unit reads Forward"] = new(RotationOff, r => r.TouchDrag(480, 0.5f, 1), 0.5f / 960f * 5f, 0f, "Forward"),
        ["a deciding touch suppresses the keys"] = new(RotationOff, r =>
        {
            // The finger is down but never moves, so X stays 0 although D is held; if the keys
            // counted, it would be 11 x 0.083 = 0.92.
            r.Input.Hold(KeyCode.D);
            r.Input.TouchDown(0, new Vector2(480, 270));
            r.Frames(11);
        }, 0f, 0f, "Forward", 11 * Step),
        ["a lifted finger earlier in the list does not stop the scan"] = new(RotationOff, r =>
        {
            r.Input.TouchDown(0, new Vector2(480, 270));
            r.Input.TouchDown(1, new Vector2(480, 270));
            r.Frames(1);
            r.Input.TouchUp(0);
            float x = 480;
            r.Frames(5, i => i.TouchMove(1, new Vector2(x += 96, 270)));
        }, 2.5f, 0f, "Right"),
        ["mouse and keys add up in one frame"] = new(RotationOff, r =>
        {
            r.Input.Hold(KeyCode.D);
            // The drag gives 2.5 and D adds 0.083 in each of 11 frames, the began frame included:
            // 3.42 in all.
            r.MouseDrag(480, 48, 10);
        }, 2.5f + 11 * Step, 0f, "Right"),
        ["the keys' steering offset replaces the mouse's"] = new(LeanOnly, r =>
        {
            // In each moved frame the mouse takes 0.25 to the left and D 0.083 to the right, a net
            // -0.17, so the text reads Left while the yaw follows the key to +30.
            r.Input.Hold(KeyCode.D);
            r.MouseDrag(480, -48, 10);
        }, -2.5f + 11 * Step, 30f, "Left"),
        // Rotation steers: yaw 8.33, 16.67, 25, then 30 degrees; the facing carries the runner sideways.
        // Without the spring the runner sits on its target before each forward step, so the
        // direction text (taken before that step) reads Forward.
        ["D held with rotation steering turns and drifts"] = new(Defaults, r => r.Hold(60, KeyCode.D),
            Step * (Sin(25f / 3f) + Sin(50f / 3f) + Sin(25f) + 57 * Sin(30f)), 30f, "Forward",
            Step * (Cos(25f / 3f) + Cos(50f / 3f) + Cos(25f) + 57 * Cos(30f))),
        ["a drag with rotation steering moves only through the turn"] = new(Defaults, r => r.TouchDrag(480, 48, 10),
            Step * (Sin(25f / 3f) + Sin(50f / 3f) + Sin(25f) + 7 * Sin(30f)), 30f, "Forward"),
    };

    private static float Sin(float degrees) => MathF.Sin(degrees * GameMath.Deg2Rad);

    private static float Cos(float degrees) => MathF.Cos(degrees * GameMath.Deg2Rad);

    /// <summary>
    /// xUnit cannot serialise delegates as theory data, so a row carries only the name and the test
    /// looks the case up.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Input_scripts_give_position_yaw_and_direction(string name)
    {
        var c = Cases[name];
        using var rig = new RoadRig(setup: c.Setup);
        c.Script(rig);
        Assert.Equal(c.X, rig.Position.X, 3);
        if (c.Z is { } z)
            Assert.Equal(z, rig.Position.Z, 3);
        Assert.Equal(0f, rig.Position.Y);
        Assert.Equal(c.Yaw, rig.Yaw, 2);
        Assert.Equal(c.Direction, rig.Movement.MovementDirection);
    }

    public static TheoryData<float> FrameRates => new() { 30f, 144f };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_drag_across_the_screen_width_moves_MaxSideSpeed_whatever_the_frame_rate(float fps)
    {
        // As many frames as make one second: 960 / fps px in each adds up to the whole width, so 5
        // units at 30 and at 144 fps alike. The began frame comes on top and moves nothing
        // sideways.
        int frames = (int)fps;
        using (var touch = new RoadRig(fps, RotationOff))
        {
            touch.TouchDrag(0, 960f / fps, frames);
            Assert.Equal(5f, touch.Position.X, 3);
        }
        using (var mouse = new RoadRig(fps, RotationOff))
        {
            mouse.MouseDrag(0, 960f / fps, frames);
            Assert.Equal(5f, mouse.Position.X, 3);
        }
        // Keys: MaxSideSpeed units per second.
        using (var keys = new RoadRig(fps, RotationOff))
        {
            keys.Hold(frames, KeyCode.D);
            Assert.Equal(5f, keys.Position.X, 3);
            Assert.Equal(5f, keys.Position.Z, 3);
        }
        // Through the spring: same end point once settled, never past it.
        using var smooth = new RoadRig(fps, m => { RotationOff(m); m.SmoothMovement = true; });
        smooth.TouchDrag(0, 960f / fps, frames);
        float max = 0f;
        // A further second lets the spring settle. The callback runs before each frame, so
        // sampling starts with the position the drag left.
        smooth.Frames(frames, _ => max = MathF.Max(max, smooth.Position.X));
        Assert.Equal(5f, smooth.Position.X, 3);
        Assert.True(max <= 5f + 1e-4f, $"overshot to {max}");
    }

    [Fact]
    public void Pushing_against_a_road_limit_stays_on_it_and_steering_back_responds_at_once()
    {
        using var rig = new RoadRig(setup: m => { RotationOff(m); m.RoadConstraints = new Vector2(-2f, 2f); });
        // Two seconds of D ask for 10 units. If the stored target ran on to 10, the single frame
        // of A below would still leave the runner at 2; because the target is held at the limit
        // too, the runner moves to 1.917 at once.
        rig.Hold(120, KeyCode.D);
        Assert.Equal(2f, rig.Position.X);
        Assert.Equal(2f, rig.Movement.TargetPosition.X);
        rig.Hold(1, KeyCode.A);
        Assert.Equal(2f - Step, rig.Position.X, 4);
        Assert.Equal("Left", rig.Movement.MovementDirection);
    }

    [Fact]
    public void After_steering_the_yaw_holds_for_the_delay_then_returns_at_ten_times_the_idle_speed()
    {
        using var rig = new RoadRig(setup: LeanOnly);
        rig.Hold(10, KeyCode.D);
        Assert.Equal(30f, rig.Yaw, 3);
        rig.Frames(29); // just under ToIdleDelay (0.5 s): cool-down still above 0
        Assert.Equal(30f, rig.Yaw, 3);
        // One frame uses up the delay and about 18 turn back 0.83 degrees each, some 15 in all,
        // which leaves the yaw near 15.
        rig.Frames(19); // about 0.3 s of return at 50 degrees per second
        Assert.InRange(rig.Yaw, 13f, 17f);
        // These frames could turn 25 degrees with only about 15 left, so the return has to stop
        // exactly at 0.
        rig.Frames(30);
        Assert.Equal(0f, rig.Yaw);
    }

    [Fact]
    public void Disabling_keeps_position_and_rotation_and_enabling_resumes_from_the_stored_target()
    {
        using var rig = new RoadRig(setup: LeanOnly);
        // 12 frames of 0.083 put the runner and its target at X = 1, Z = 1.
        rig.Hold(12, KeyCode.D);
        var at = rig.Position;
        float yaw = rig.Yaw;
        rig.Movement.EnableState(false);
        rig.Hold(30, KeyCode.A);
        Assert.Equal(at, rig.Position);
        Assert.Equal(yaw, rig.Yaw);
        Assert.Equal("Idle", rig.Movement.MovementDirection);

        // Moved by someone else meanwhile: the runner heads back to where its target was.
        rig.Movement.Transform.Position = new Vector3(-1f, 0f, 0f);
        rig.Movement.EnableState(true);
        // Without smoothing the runner reaches its stored target within one frame, and that
        // frame's forward step comes on top.
        rig.Frames(1);
        Assert.Equal(at.X, rig.Position.X, 4);
        Assert.Equal(at.Z + Step, rig.Position.Z, 4);
    }

    [Fact]
    public void With_rotation_off_the_rotation_is_never_touched()
    {
        using var rig = new RoadRig(setup: RotationOff);
        var tilt = GameMath.Euler(10f, 0f, 5f);
        rig.Movement.Transform.Rotation = tilt;
        rig.Hold(20, KeyCode.D);
        Assert.True(Quaternion.Dot(tilt, rig.Movement.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void Steering_replaces_any_pitch_and_roll_with_a_plain_yaw()
    {
        using var rig = new RoadRig(setup: LeanOnly);
        rig.Movement.Transform.Rotation = GameMath.Euler(10f, 0f, 5f);
        // One frame turns 500 / 60 = 8.33 degrees, counted from a yaw of 0.
        rig.Hold(1, KeyCode.D);
        var e = rig.Movement.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
        Assert.Equal(25f / 3f, e.Y, 3);
    }
}
