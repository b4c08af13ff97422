using System.Diagnostics;
using Pavo.Desktop.Host;

namespace Pavo.Desktop.Tests.Host;

public class FramePacerTests
{
    private static long Ticks(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    [Fact]
    public void Frames_keep_a_schedule_so_a_late_one_is_followed_by_a_shorter_wait_and_one_far_behind_starts_it_again()
    {
        var pacer = new FramePacer(60);
        // (when a frame's picture was shown, when the next frame may begin), in milliseconds.
        (double End, double Due)[] frames =
        [
            (100, 100),          // the first frame starts the schedule
            (105, 116.667),      // done early: waits for its turn
            (120, 133.333),
            (136.667, 150),
            (170, 170),          // due at 166.7, late by 3.3 ms: no wait ...
            (175, 183.333),      // ... and the next turn is still on the schedule (a shorter frame)
            (250, 250),          // more than a frame behind: no rush to catch up, the schedule starts again
            (255, 266.667),
        ];
        foreach (var (end, due) in frames)
            Assert.Equal(due, Ms(pacer.NextDue(Ticks(end))), 0.01);
    }

    [Fact]
    public void Without_a_frame_rate_no_frame_waits()
    {
        var pacer = new FramePacer(0);
        Assert.Equal(Ticks(100), pacer.NextDue(Ticks(100)));
        Assert.Equal(Ticks(101), pacer.NextDue(Ticks(101)));
        Assert.Equal(0, pacer.Wait());
    }
}
