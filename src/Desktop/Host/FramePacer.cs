using System.Diagnostics;

namespace Pavo.Desktop.Host;

/// <summary>
/// Keeps the window to its frame rate on a fixed schedule: each frame is due one interval after
/// the previous one was due, not after it ended, so a frame that ran late is followed by a
/// shorter wait and the rate holds. A frame more than one interval behind starts the schedule
/// again from now rather than rushing to catch up. The wait sleeps while more than a few
/// milliseconds remain and spins for the rest: on a busy machine a sleep can overrun by a
/// couple of milliseconds, and giving the processor away (a yield) can lose it for longer.
/// </summary>
internal sealed class FramePacer
{
    private static readonly long SleepMargin = Stopwatch.Frequency * 3 / 1000;

    private readonly long _interval;
    private long _due;

    /// <param name="framesPerSecond">0 or less: no waiting at all.</param>
    public FramePacer(int framesPerSecond)
    {
        _interval = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
    }

    /// <summary>Waits until the next frame is due; returns the milliseconds waited (0 for a late frame).</summary>
    public double Wait()
    {
        long start = Stopwatch.GetTimestamp();
        long due = NextDue(start);
        long now = start;
        while (due - now > SleepMargin)
        {
            Thread.Sleep(1);
            now = Stopwatch.GetTimestamp();
        }
        while (now < due)
        {
            Thread.SpinWait(64);
            now = Stopwatch.GetTimestamp();
        }
        return Stopwatch.GetElapsedTime(start, now).TotalMilliseconds;
    }

    /// <summary>
    /// Moves the schedule on for a frame that ended at <paramref name="now"/> (a
    /// <see cref="Stopwatch"/> timestamp) and returns when the next one may begin: never before now.
    /// </summary>
    internal long NextDue(long now)
    {
        if (_interval == 0)
            return now;
        long due = _due + _interval;
        if (_due == 0 || now - due > _interval)
        {
            // The first frame, or one far behind: the schedule starts again from here.
            _due = now;
            return now;
        }
        _due = due;
        return Math.Max(now, due);
    }
}
