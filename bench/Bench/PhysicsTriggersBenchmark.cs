using System.Diagnostics;
using System.Numerics;
using Pavo.Engine;

namespace Pavo.Bench;

/// <summary>
/// Trigger detection: N moving trigger boxes (each its own object, moved by writing its
/// transform) through 50 static trigger gates, at a constant density, so the work should grow
/// with N. Times the physics step alone (which reads the moved transforms) and counts the
/// bytes it allocates. Two layouts: "mixed", where the moving boxes also meet each other, and
/// "crowd", the game's, where they are a crowd's members on one layer that ignores itself and
/// meets only the 50 gates.
/// </summary>
public sealed class PhysicsTriggersBenchmark : IBenchmark
{
    public string Name => "physics-triggers";

    public string Description => "moving trigger boxes against 50 static ones (meeting each other, or a crowd's layer): ms per physics step at 500..8,000 boxes, bytes per step";

    private const int CrowdLayer = 12;

    private const int Batch = 50;

    public int Run(string[] args)
    {
        int[] counts = args.Length > 0 ? args.Select(int.Parse).ToArray() : [500, 1_000, 2_000, 4_000, 8_000];
        Console.WriteLine("layout | moving boxes | static | ms per step (median) | us per box | pairs | begins+ends per step | cell  | bytes per step");
        Console.WriteLine("-------|--------------|--------|----------------------|------------|-------|----------------------|-------|---------------");
        foreach (bool crowd in new[] { false, true })
        {
            foreach (int count in counts)
                Measure(count, crowd);
        }
        return 0;
    }

    private static void Measure(int count, bool crowd)
    {
        const int statics = 50, warmup = 1_000, steps = 2_000;
        const float dt = 1f / 60f, width = 20f, spacing = 1.1f;
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Of(host.World);
        if (crowd)
            physics.IgnoreLayerCollision(CrowdLayer, CrowdLayer);
        var random = new Random(7);
        int rows = (int)MathF.Ceiling(count / (width / spacing));
        float length = rows * spacing;

        var journal = new Counter();
        for (int i = 0; i < statics; i++)
        {
            var gate = new GameObject("gate" + i);
            gate.Transform.Position = new Vector3((i % 2 == 0 ? -5f : 5f), 1f, length * (i + 0.5f) / statics);
            var box = gate.AddComponent<BoxVolume>();
            box.IsTrigger = true;
            box.Size = new Vector3(8f, 2f, 0.5f);
            gate.AddComponent<Counter>().Shared = journal;
        }

        var movers = new Transform[count];
        var start = new Vector3[count];
        var speed = new float[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("box" + i) { Layer = crowd ? CrowdLayer : 0 };
            var box = go.AddComponent<BoxVolume>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.5f);
            // A grid with jitter: neighbours sometimes overlap, as crowd members do.
            start[i] = new Vector3(-width / 2f + (i % (int)(width / spacing)) * spacing + (float)random.NextDouble() * 0.6f,
                0.5f, (i / (int)(width / spacing)) * spacing + (float)random.NextDouble() * 0.6f);
            speed[i] = 2f + (float)random.NextDouble() * 2f;
            go.Transform.Position = start[i];
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble());
            movers[i] = go.Transform;
        }

        float time = 0f;
        void Move()
        {
            time += dt;
            for (int i = 0; i < count; i++)
            {
                var p = start[i];
                p.Z = (p.Z + speed[i] * time) % length;
                p.X += MathF.Sin(time * speed[i]) * 0.3f;
                movers[i].Position = p;
            }
        }

        host.RunFrame();
        for (int i = 0; i < warmup; i++)
        {
            Move();
            physics.Step(dt);
        }

        journal.Events = 0;
        long pairs = 0;
        // Batches, so a burst of other work on a shared machine moves one batch, not the median.
        var batchMs = new double[steps / Batch];
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int batch = 0; batch < batchMs.Length; batch++)
        {
            watch.Reset();
            for (int i = 0; i < Batch; i++)
            {
                Move();
                watch.Start();
                physics.Step(dt);
                watch.Stop();
                pairs += physics.TriggerPairCount;
            }
            batchMs[batch] = watch.Elapsed.TotalMilliseconds / Batch;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(batchMs);
        double ms = batchMs[batchMs.Length / 2];
        Console.WriteLine($"{(crowd ? "crowd" : "mixed"),6} | {count,12} | {statics,6} | {ms,20:F3} | {ms * 1000.0 / count,10:F3} | {pairs / steps,5} | {journal.Events / (double)steps,20:F1} | {physics.TriggerCellSize,5:F2} | {(double)allocated / steps,14:F1}");
    }

    /// <summary>Counts the trigger callbacks the gates receive.</summary>
    private sealed class Counter : Behaviour
    {
        public Counter? Shared;
        public long Events;

        protected override void OnTriggerEnter(Volume other) => (Shared ?? this).Events++;

        protected override void OnTriggerExit(Volume other) => (Shared ?? this).Events++;
    }
}
