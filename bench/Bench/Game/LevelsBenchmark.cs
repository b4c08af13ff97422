using System.Diagnostics;
using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Data;

namespace Pavo.Bench.Game;

/// <summary>
/// The game's own levels played headless by the autoplayer, one after the other, as the game
/// runs them (main scene, level flow, panels): frames and game seconds per level, time per
/// frame, the largest crowd, and bytes allocated per frame: over the whole level, and in
/// steady play (after the level's first second: its loading and the first layout of the
/// crowd are over), with the number of steady frames that allocate at all.
/// </summary>
public sealed class LevelsBenchmark : IBenchmark
{
    public string Name => "levels";

    public string Description => "every game level (or the first N) played headless by the autoplayer: frames, ms/frame (mean, p99), largest crowd, bytes/frame (all, after the first second)";

    private const int MaxFrames = 60 * 120;

    private static readonly AllocationTypes? _allocations =
        Environment.GetEnvironmentVariable("PAVO_BENCH_ALLOCATIONS") is not null ? new AllocationTypes() : null;

    public int Run(string[] args)
    {
        var content = BenchContent.Find();
        int levels = args.Length > 0
            ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture)
            : Directory.GetFiles(Path.Combine(content, "templates", "levels"), "level*.json").Length;
        // A first level so that the measured ones run compiled code.
        Play(content, 1, quiet: true);
        Console.WriteLine("level | result | frames | game s | ms/frame mean   p99   max | largest crowd | bytes/frame | after 1 s: bytes/frame  frames allocating");
        Console.WriteLine("------|--------|--------|--------|-------------------------|---------------|-------------|--------------------------------------");
        int failed = 0;
        for (int level = 1; level <= levels; level++)
            failed += Play(content, level, quiet: false) ? 0 : 1;
        if (_allocations is not null)
        {
            Console.WriteLine("What steady play allocates, sampled by type:");
            _allocations.Print();
        }
        return failed == 0 ? 0 : 1;
    }

    private static bool Play(string content, int level, bool quiet)
    {
        using var host = new HeadlessHost(seed: 1);
        TypeCatalog.Register(typeof(CharacterControl_Count).Assembly);
        TypeCatalog.Register(typeof(Autoplayer).Assembly);
        var library = ContentLibrary.Use(host.World, new FolderContentSource(content));
        var player = new Autoplayer(AutoplayMode.BestLine, host.Input);
        host.World.InputSource = player;
        var startup = new GameStartup(host.World).ScanOnly(typeof(Autoplayer).Assembly);
        startup.Add(StartupPhase.BeforeSceneLoad, () => library.LoadAsset<PAVO_Database>("data/main_db.json")!.Get<IntData>("CurrentLevel")!.Set(level));
        if (!startup.Boot("Count").Ok)
            return false;
        var scenes = SceneManager.For(host.World);
        var times = new List<double>(MaxFrames);
        long bytes = 0;
        long steadyBytes = 0;
        int steadyFrames = 0, allocating = 0;
        int largest = 0;
        string result = "time";
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            if (_allocations is not null)
                _allocations.Recording = frame >= 60;
            if (frame == 60)
                SteadyPlayEvents.Log.SteadyBegin(level);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += allocated;
            if (frame >= 60)
            {
                steadyFrames++;
                steadyBytes += allocated;
                allocating += allocated > 0 ? 1 : 0;
            }
            var crowd = GameObject.FindFirstObjectOfType<CharacterControl_Count>();
            if (crowd is not null)
                largest = Math.Max(largest, crowd.NumberOfChilds);
            if (scenes.FindById("winPanel") is { ActiveInHierarchy: true })
            {
                result = "win";
                break;
            }
            if (scenes.FindById("losePanel") is { ActiveInHierarchy: true })
            {
                result = "lose";
                break;
            }
        }
        SteadyPlayEvents.Log.SteadyEnd(level);
        if (!quiet)
        {
            var sorted = times.OrderBy(t => t).ToList();
            double p99 = sorted[Math.Min(sorted.Count - 1, (int)(0.99 * sorted.Count))];
            Console.WriteLine($"{level,5} | {result,6} | {times.Count,6} | {times.Count / 60.0,6:F1} | {times.Average(),13:F3} {p99,5:F2} {sorted[^1],5:F1} | {largest,13} | {(double)bytes / times.Count,11:F0} | {(double)steadyBytes / Math.Max(1, steadyFrames),21:F1}  {allocating,6} of {steadyFrames}");
        }
        return result == "win";
    }
}
