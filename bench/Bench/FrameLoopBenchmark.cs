/*
 * Measures what a frame costs when each of 10,000 objects (by default) carries one behaviour with
 * an empty Update and one without. Run creates them, plays warm-up frames, then divides the time
 * and bytes of 2,000 further frames by their number.
 */
using System.Diagnostics;
using Pavo.Engine;

namespace Pavo.Bench;

/// <summary>10,000 behaviours with an empty per-frame call: time per behaviour per frame and bytes allocated per frame.</summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "frame-loop";

    public string Description => "10,000 behaviours with an empty Update: ns per behaviour per frame, bytes per frame";

    private sealed class Empty : Behaviour
    {
        protected override void Update()
        {
        }
    }

    /// <summary>
    /// Does not override Update, so any time the engine spends on such behaviours shows up in the
    /// frame time.
    /// </summary>
    private sealed class Idle : Behaviour
    {
    }

    public int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        const int warmup = 200, frames = 2_000;
        using var host = new HeadlessHost();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("b" + i);
            go.AddComponent<Empty>();
            go.AddComponent<Idle>();
        }
        host.RunFrames(warmup);

        // Counts this thread's allocations only; the Stopwatch created next falls inside the
        // interval, its bytes spread over the 2,000 frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.RunFrames(frames);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double nsPerFrame = watch.Elapsed.TotalNanoseconds / frames;
        Console.WriteLine($"behaviours with Update: {count} (plus {count} without, never called)");
        Console.WriteLine($"frames measured:        {frames}");
        Console.WriteLine($"time per frame:         {nsPerFrame / 1e6:F3} ms");
        // Idle behaviours are left out of the divisor: a 0.1 ms frame with 10,000 objects prints
        // 10.00 ns.
        Console.WriteLine($"time per behaviour:     {nsPerFrame / count:F2} ns");
        Console.WriteLine($"bytes per frame:        {(double)allocated / frames:F1}");
        return 0;
    }
}
