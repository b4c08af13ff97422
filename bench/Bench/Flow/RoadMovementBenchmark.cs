/*
 * Times host frames in which a crowd of PAVO_RoadMovement components runs while two touches and
 * the D key are held. Run builds the crowd and the input state, plays warm-up frames, then
 * brackets the measured frames with the thread's allocation counter and a stopwatch. Both phases
 * go through one local function, so they do the same work.
 */
using System.Diagnostics;
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Input;

namespace Pavo.Bench;

/// <summary>Road movement steered by two fingers and a key: time per mover per frame and bytes allocated per frame.</summary>
public sealed class RoadMovementBenchmark : IBenchmark
{
    public string Name => "road-movement";

    public string Description => "1,000 road movers read two touches and the keys every frame: ns per mover, bytes per frame";

    public int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0]) : 1_000;
        const int warmup = 200, frames = 2_000;
        using var host = new HeadlessHost();
        for (int i = 0; i < count; i++)
        {
            var m = new GameObject("runner" + i).AddComponent<PAVO_RoadMovement>();
            m.Enable = true;
        }
        var input = host.Input;
        input.TouchDown(0, new Vector2(100, 300));
        input.TouchDown(1, new Vector2(500, 300));
        input.Hold(KeyCode.D);
        float x = 100;
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // A finger sweeping back and forth: moved touches every frame.
                x = x > 900 ? 100 : x + 3;
                // x climbs in steps of 3 from 100 to 901, then drops back to 100, so consecutive
                // frames never send the same position. Being captured, it carries on from the
                // warm-up into the measured frames.
                input.TouchMove(1, new Vector2(x, 300));
                host.RunFrame();
            }
        }
        Frames(warmup);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Frames(frames);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double nsPerFrame = watch.Elapsed.TotalNanoseconds / frames;
        Console.WriteLine($"road movers:        {count} (two touches, D held)");
        Console.WriteLine($"frames measured:    {frames}");
        Console.WriteLine($"time per frame:     {nsPerFrame / 1e6:F3} ms");
        // The whole frame's time is divided among the movers, so the engine's own per-frame cost
        // is part of this figure.
        Console.WriteLine($"time per mover:     {nsPerFrame / count:F1} ns");
        Console.WriteLine($"bytes per frame:    {(double)allocated / frames:F1}");
        return 0;
    }
}
