using System.Diagnostics;
using Pavo.Engine;

namespace Pavo.Bench.Game;

/// <summary>
/// The frames of one level played headless: the time of each, the bytes allocated over the
/// whole level and over its steady frames (those after the level's first second: its loading
/// and the first layout of what it shows are over), and how many steady frames allocate at all.
/// It marks the steady frames for a trace (<see cref="SteadyPlayEvents"/>).
/// </summary>
internal sealed class SteadyFrames(int capacity)
{
    /// <summary>Frames of a level's first second, not counted as steady.</summary>
    public const int FirstSecond = 60;

    private readonly List<double> _times = new(capacity);

    public long Bytes { get; private set; }

    public long SteadyBytes { get; private set; }

    public int SteadyCount { get; private set; }

    public int Allocating { get; private set; }

    /// <summary>The steady frames that allocated: their number in the level (from 0) and their bytes.</summary>
    public List<(int Frame, long Bytes)> AllocatingFrames { get; } = new();

    public int Count => _times.Count;

    public void Frame(HeadlessHost host)
    {
        bool steady = _times.Count >= FirstSecond;
        if (_times.Count == FirstSecond)
            SteadyPlayEvents.Log.SteadyBegin();
        if (steady)
            SteadyPlayEvents.Log.FrameBegin(_times.Count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.RunFrame();
        _times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Bytes += spent;
        if (steady)
        {
            SteadyBytes += spent;
            SteadyCount++;
            if (spent > 0)
            {
                Allocating++;
                AllocatingFrames.Add((_times.Count - 1, spent));
            }
        }
    }

    /// <summary>The level is over.</summary>
    public void Finish() => SteadyPlayEvents.Log.SteadyEnd();

    public double Mean => _times.Count > 0 ? _times.Average() : 0;

    public double BytesPerFrame => _times.Count > 0 ? (double)Bytes / _times.Count : 0;

    public double SteadyBytesPerFrame => SteadyCount > 0 ? (double)SteadyBytes / SteadyCount : 0;

    public (double P99, double Max) Spread()
    {
        if (_times.Count == 0)
            return (0, 0);
        var sorted = _times.OrderBy(t => t).ToList();
        return (sorted[Math.Min(sorted.Count - 1, (int)(0.99 * sorted.Count))], sorted[^1]);
    }
}
