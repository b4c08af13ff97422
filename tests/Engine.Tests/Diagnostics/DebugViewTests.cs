/*
 * Checks the debug view attached to a world: the frame times it records, the shapes it gathers
 * from listeners and the counts it makes. Enabling the view gives the world a profile to write
 * into, and running frames then fills it. Draw time comes in separately through RecordDraw, as a
 * headless frame measures none.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Diagnostics;

public class DebugViewTests
{
    /// <summary>Stands still for a moment in the physics step, so its share of the frame is visible.</summary>
    private sealed class SlowStep : IFrameSystem
    {
        public void Run(World world) => Thread.SpinWait(20000);
    }

    [Fact]
    public void The_frame_records_its_times_only_while_the_view_is_on()
    {
        using var host = new HeadlessHost();
        var view = DebugView.Of(host.World);
        host.World.AddSystem(FramePhase.Physics, new SlowStep());
        host.RunFrames(5);
        Assert.False(view.Enabled);
        // While the view is off the world holds no profile, though the view's own profile exists
        // and stays empty.
        Assert.Null(host.World.Profile);
        Assert.Equal(0, view.Profile.Frames);

        view.Enabled = true;
        host.RunFrames(3);
        Assert.Equal(3, view.Profile.Count);
        var (update, physics, draw) = view.Profile.Last;
        Assert.True(physics > 0f, "no physics time");
        Assert.True(update >= 0f);
        Assert.Equal(0f, draw);
        view.Profile.RecordDraw(2.5f);
        Assert.Equal(2.5f, view.Profile.Last.Draw);

        view.Enabled = false;
        host.RunFrames(3);
        // Three more frames ran, but the total stays at 3: switching off keeps the old samples and
        // adds none.
        Assert.Equal(3, view.Profile.Frames);
    }

    [Fact]
    public void The_profile_keeps_the_latest_frames_oldest_first()
    {
        using var host = new HeadlessHost();
        var view = DebugView.Of(host.World);
        view.Enabled = true;
        for (int i = 0; i < FrameProfile.Capacity + 10; i++)
        {
            host.RunFrame();
            // RecordDraw writes to the latest frame, so it follows RunFrame. Each sample thereby
            // carries its own number, and after ten overwrites the oldest one left is 10.
            view.Profile.RecordDraw(i);
        }
        Assert.Equal(FrameProfile.Capacity, view.Profile.Count);
        Assert.Equal(10f, view.Profile.Sample(0).Draw);
        Assert.Equal(FrameProfile.Capacity + 9f, view.Profile.Last.Draw);
        Assert.Throws<ArgumentOutOfRangeException>(() => view.Profile.Sample(FrameProfile.Capacity));
    }

    [Fact]
    public void Gathering_asks_every_listener_anew_and_counts_objects_and_volumes()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        new GameObject("child").Transform.SetParent(root.Transform);
        root.AddComponent<BoxVolume>().IsTrigger = true;
        new GameObject("wall").AddComponent<SphereVolume>();
        host.RunFrame();
        var view = DebugView.Of(host.World);
        // The failing listener is registered first, so the point below appears only if its
        // exception is logged and the next listener is still asked.
        view.Gathering += (_, shapes) => throw new InvalidOperationException("a broken listener");
        view.Gathering += (_, shapes) => shapes.Point(Vector3.One, Color.Cyan);

        Assert.Single(view.Gather().Points);
        // A second gathering again yields one point, not two, so shapes do not pile up between
        // calls.
        Assert.Single(view.Gather().Points);
        Assert.Contains(host.Log.Lines(LogLevel.Error), l => l.Contains("a broken listener", StringComparison.Ordinal));
        Assert.Equal((3, 2, 1, 1), view.Count());
    }
}
