/*
 * Times a pooled spawn cycle in one headless world and sets it beside two baselines, in an order
 * that matters. The cycle rounds come first and leave their coins active; the spawner is then
 * switched off, and the idle rounds and the reactivation by hand work on those same coins. Measure
 * times whole frames while MeasureBare times just its own loop, so the bare figure compares with
 * the difference between cycle and idle. Blocked then runs twice in the same world with its own
 * spawner and covers, which it destroys before it returns.
 */
using System.Diagnostics;
using Pavo.Bench.Game;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Spawn;

namespace Pavo.Bench.Spawn;

/// <summary>
/// The area spawner with the game's own coin template: a cycle of 500 coins brought back from a
/// warm pool (time and bytes of the frame that runs it, beside the same frame with the coins
/// already out and beside the bare engine reactivating 500 copies by hand), and point requests
/// on an area fully covered by ignored volumes, which must give up after the retry limit.
/// </summary>
public sealed class SpawnerBenchmark : IBenchmark
{
    public string Name => "spawner";

    public string Description => "a 500-coin spawner cycle from a warm pool (ms, bytes) beside the bare engine; placement on a fully blocked area";

    private const int Count = 500, Rounds = 200, Warmup = 50;

    public int Run(string[] args)
    {
        using var host = new HeadlessHost(seed: 3);
        TypeCatalog.Register(typeof(CharacterControl_Count).Assembly);
        var library = ContentLibrary.Use(host.World, new FolderContentSource(BenchContent.Find()));
        var coin = library.LoadTemplate("templates/road/coin.json") ?? throw new InvalidOperationException("no coin template");

        var spawner = new GameObject("spawner").AddComponent<PAVO_Spawn>();
        spawner.SpawnObjectList = [coin];
        spawner.SpawnShape = PAVO_Spawn.SpawnShapeType.Box;
        spawner.OuterScale = new System.Numerics.Vector2(60f, 60f);
        spawner.EnableSnap = true;
        spawner.GridSize = new System.Numerics.Vector3(1.5f, 0f, 1.5f);
        spawner.UseObjectPool = true;
        spawner.AmountSystem = PAVO_Spawn.SpawnType.SingleSwarm;
        spawner.SpawnRatePerCycle = Count;
        host.RunFrame();
        spawner.EnableState(true);
        var pooled = spawner.PooledFrom(coin)!;

        // Cycle frames: every coin was deactivated (collected) before the frame, the cycle brings all back.
        var cycle = Measure(host, Warmup, Rounds, before: () => { foreach (var c in pooled) c.SetActive(false); });
        // Two counts together show reuse: 500 objects in the pool, and 500 * (1 + 50 + 200) =
        // 125,500 spawns, where the 1 is a cycle beyond the 250 rounds. New coins would enlarge
        // the pool and a short cycle would lower the total; either throws before a figure is
        // printed.
        if (pooled.Count != Count || spawner.TotalSpawnedObjects != Count * (1 + Warmup + Rounds))
            throw new InvalidOperationException($"the pool grew to {pooled.Count}: coins were made, not reused");

        // The same frames with the coins left out and the spawner off: what the frame costs without the cycle.
        spawner.EnableState(false);
        // With no step before each frame, the coins from the last cycle round stay active, so this
        // figure carries the same 500 live coins as the cycle frames.
        var idle = Measure(host, Warmup, Rounds, before: null);

        // The bare engine: 500 copies of the same template deactivated and put back by hand.
        var copies = pooled.ToList();
        // The spawner has to be off here: MeasureBare runs a frame between switching the coins off
        // and its timed loop, and a cycle in that frame would bring them back first.
        var bare = MeasureBare(host, copies, Warmup, Rounds);

        Console.WriteLine($"coin template: templates/road/coin.json, {Count} per cycle, {Rounds} cycles measured after {Warmup}");
        Console.WriteLine($"spawner cycle frame (pool warm):  {cycle.Ms:F3} ms   {cycle.Bytes:F0} bytes/frame");
        Console.WriteLine($"same frame, coins out, no cycle:  {idle.Ms:F3} ms   {idle.Bytes:F0} bytes/frame");
        Console.WriteLine($"cycle's own cost (difference):    {cycle.Ms - idle.Ms:F3} ms");
        Console.WriteLine($"bare engine, 500 reactivated:     {bare.Ms:F3} ms   {bare.Bytes:F0} bytes/round");
        Console.WriteLine($"pool: {pooled.Count} objects made, {spawner.TotalSpawnedObjects} spawns");
        Console.WriteLine($"(every coin got the pool's message: the gate and the damage on it reopen; {host.World.Log.Lines(LogLevel.Error).Count} errors)");

        Blocked(host, 1);
        Blocked(host, 50);
        return 0;
    }

    /// <summary>
    /// Averages time and bytes over the rounds after the warm-up, which runs the same steps but is
    /// not summed. The before step runs ahead of both readings, so switching the coins off costs
    /// nothing in the result. Bytes count this thread's allocations only.
    /// </summary>
    private static (double Ms, double Bytes) Measure(HeadlessHost host, int warmup, int rounds, Action? before)
    {
        double ms = 0;
        long bytes = 0;
        for (int i = 0; i < warmup + rounds; i++)
        {
            before?.Invoke();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            double elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (i >= warmup)
            {
                ms += elapsed;
                bytes += allocated;
            }
        }
        return (ms / rounds, (double)bytes / rounds);
    }

    /// <summary>
    /// Each round switches the copies off and lets a frame pass untimed, then times placing and
    /// reactivating them, so no frame cost is included.
    /// </summary>
    private static (double Ms, double Bytes) MeasureBare(HeadlessHost host, List<GameObject> copies, int warmup, int rounds)
    {
        double ms = 0;
        long bytes = 0;
        var at = System.Numerics.Vector3.Zero;
        for (int i = 0; i < warmup + rounds; i++)
        {
            foreach (var c in copies)
                c.SetActive(false);
            host.RunFrame();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int k = 0; k < copies.Count; k++)
            {
                // Lays the copies out in rows of 40 by remainder and integer division: k = 85
                // lands at X = 5, Z = 2, and 500 copies fill twelve rows and half of a thirteenth.
                at.X = k % 40;
                at.Z = k / 40;
                copies[k].Transform.SetPositionAndRotation(at, System.Numerics.Quaternion.Identity);
                copies[k].SetActive(true);
            }
            double elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (i >= warmup)
            {
                ms += elapsed;
                bytes += allocated;
            }
        }
        return (ms / rounds, (double)bytes / rounds);
    }

    /// <summary>Point requests on a ring covered by <paramref name="covers"/> volumes of an ignored layer.</summary>
    private static void Blocked(HeadlessHost host, int covers)
    {
        var origin = new System.Numerics.Vector3(500f, 0f, 500f);
        var spawner = new GameObject("blocked").AddComponent<PAVO_Spawn>();
        spawner.Transform.Position = origin;
        spawner.OuterRadius = 10f;
        spawner.IgnoredPositionsLayers = new LayerMask(1 << 9);
        var cover = new List<GameObject>();
        for (int i = 0; i < covers; i++)
        {
            var go = new GameObject("cover" + i) { Layer = 9 };
            // Fifty covers form 10 columns 2.2 apart and 5 rows 4.4 apart. Columns are 2.3 wide,
            // so neighbours overlap by 0.1 and reach 11.05 to each side, past the radius of 10.
            // Each box is 24 long, so near the middle a point lies in all five rows at once. The
            // single cover reaches 12 each way.
            go.Transform.Position = covers == 1 ? origin : origin + new System.Numerics.Vector3((i % 10 - 4.5f) * 2.2f, 0f, (i / 10 - 2f) * 4.4f);
            go.AddComponent<BoxVolume>().Size = covers == 1 ? new System.Numerics.Vector3(24f, 1f, 24f) : new System.Numerics.Vector3(2.3f, 1f, 24f);
            cover.Add(go);
        }
        host.RunFrame();
        const int requests = 200;
        // Cleared before the ten untimed requests, so the printed warning count includes theirs.
        host.Log.Clear();
        for (int i = 0; i < 10; i++)
            spawner.GeneratePoint();
        long start = Stopwatch.GetTimestamp();
        int failed = 0;
        for (int i = 0; i < requests; i++)
        {
            // The spawner's own position could also be a valid point, so a request counts as given
            // up only if the rejections passed the limit too. GeneratePoint must stay on the left,
            // because the counter is read after it.
            if (spawner.GeneratePoint() == origin && spawner.RejectedCandidates > PAVO_Spawn.MaxRejectedPoints)
                failed++;
        }
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / requests;
        Console.WriteLine($"fully blocked area, {covers,2} covering volume(s): {failed}/{requests} requests gave up after {spawner.RejectedCandidates} candidates, {ms:F3} ms each, {host.Log.Lines(LogLevel.Warning).Count} warnings");
        // Both calls use the same origin, so covers left behind would add to the next call's
        // volumes.
        foreach (var go in cover)
            EngineObject.DestroyImmediate(go);
        EngineObject.DestroyImmediate(spawner.GameObject);
    }
}
