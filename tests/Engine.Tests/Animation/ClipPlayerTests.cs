/*
 * Tests playing keyframed clips on an object and its named children. Player builds a gate with a
 * child and two clips, one that ends and one that loops. The tests start a clip by name or by
 * default and step the host by quarter seconds. They then compare transforms with values read off
 * the linear curves.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// Pop doubles the x and y scale over one second and lifts the child to 3 in half a second; the
    /// path "Sign" picks the child by its name. Spin turns the player once per second.
    /// </summary>
    private static ClipPlayer Player(out Transform child)
    {
        var go = new GameObject("gate");
        var c = new GameObject("Sign");
        c.Transform.SetParent(go.Transform);
        child = c.Transform;
        var player = go.AddComponent<ClipPlayer>();
        player.Clips.Add(new TransformClip
        {
            Name = "Pop",
            Curves =
            {
                new ClipCurve(AnimatedProperty.ScaleX, AnimationCurve.Linear(0, 1, 1, 2)),
                new ClipCurve(AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 1, 1, 2)),
                new ClipCurve(AnimatedProperty.PositionY, AnimationCurve.Linear(0, 0, 0.5f, 3), "Sign"),
            },
        });
        player.Clips.Add(new TransformClip
        {
            Name = "Spin",
            WrapMode = ClipWrapMode.Loop,
            Curves = { new ClipCurve(AnimatedProperty.RotationY, AnimationCurve.Linear(0, 0, 1, 360)) },
        });
        return player;
    }

    [Fact]
    public void A_clip_drives_its_values_on_the_player_and_its_children_then_stops_at_its_end()
    {
        using var host = new HeadlessHost(fixedDeltaTime: 0.25f);
        var player = Player(out var sign);
        player.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.True(player.Play("Pop"));
        // At 0.25 s the scale is 1 + 0.25 = 1.25, and the child is halfway along its half-second
        // curve, at 1.5.
        host.RunFrame();
        Assert.Equal(new Vector3(1.25f, 1.25f, 1), player.Transform.LocalScale);
        Assert.Equal(1.5f, sign.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(5, 0, 0), player.Transform.LocalPosition);   // not animated: left alone
        // At 0.75 s the child's curve is over but the scale curves are not, so the clip is still
        // playing.
        host.RunFrames(2);
        Assert.True(player.IsPlaying);
        host.RunFrame();    // one second in: the end
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(2, 2, 1), player.Transform.LocalScale);
        // Past its last key the shorter curve keeps its end value.
        Assert.Equal(3f, sign.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_looping_clip_goes_on_until_stopped_and_another_clip_takes_over()
    {
        using var host = new HeadlessHost(fixedDeltaTime: 0.25f);
        var player = Player(out _);
        player.DefaultClip = "Spin";
        Assert.True(player.Play());
        // Five steps make 1.25 s, which wraps to 0.25 s in a one-second loop: a quarter of 360 is
        // 90 degrees.
        host.RunFrames(5);
        Assert.True(player.IsPlayingClip("Spin"));
        Assert.Equal(90f, player.Transform.LocalEulerAngles.Y, 2);

        // Starting another clip replaces the looping one without a call to Stop.
        player.Play("Pop");
        Assert.False(player.IsPlayingClip("Spin"));
        player.Stop();
        Assert.False(player.IsPlaying);
        // An unknown name starts nothing, returns false and logs the object's name along with the
        // clip's.
        Assert.False(player.Play("Missing"));
        Assert.Contains(host.Log.Entries, e => e.Text == "The clip player on 'gate' has no clip named 'Missing'.");
    }
}
