/*
 * Checks the watchdog behind a stop request by handing StopSignal a callback in place of a real
 * process exit. One test leaves the signal undisposed after the request and expects the forced
 * exit code; the other disposes it in time and expects no call.
 */
namespace Pavo.Game.Tests;

/// <summary>The stop request (SIGTERM, Ctrl+C): answered between frames, and within a second even when a frame never ends.</summary>
public class StopSignalTests
{
    [Fact]
    public void A_run_stuck_in_a_frame_is_ended_a_second_after_the_request()
    {
        // Declared before the signal, so it is disposed after it and still exists if the callback
        // runs late.
        using var exited = new ManualResetEventSlim();
        int code = 0;
        using var stop = new GameRunner.StopSignal(c => { code = c; exited.Set(); });
        Assert.False(stop.Requested());

        stop.Request();

        Assert.True(stop.Requested());
        // Half the grace period must pass without the forced end.
        Assert.False(exited.Wait(GameRunner.StopSignal.Grace / 2));
        Assert.True(exited.Wait(TimeSpan.FromSeconds(30)), "the watchdog never ended the run");
        Assert.Equal(GameRunner.StopSignal.StoppedByForce, code);
    }

    [Fact]
    public void A_run_that_ends_in_time_is_left_to_end_by_itself()
    {
        using var exited = new ManualResetEventSlim();
        var stop = new GameRunner.StopSignal(_ => exited.Set());
        stop.Request();
        stop.Dispose();
        // Waits well past the grace period, since a shorter wait would pass even if Dispose had
        // not called off the watchdog.
        Assert.False(exited.Wait(GameRunner.StopSignal.Grace * 2));
    }
}
