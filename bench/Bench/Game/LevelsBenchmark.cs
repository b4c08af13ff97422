using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Data;

namespace Pavo.Bench.Game;

/// <summary>
/// The game's own levels played headless by the autoplayer, one after the other, as the game
/// runs them (main scene, level flow, panels): frames and game seconds per level, time per
/// frame, the largest crowd, and bytes allocated per frame: over the whole level, and in
/// steady play (after the level's first second), with the number of steady frames that
/// allocate at all. A level whose steady frames allocate is played once more with the
/// runtime's allocation events on, to name what they allocated.
/// </summary>
public sealed class LevelsBenchmark : IBenchmark
{
    public string Name => "levels";

    public string Description => "every game level (or the first N) played headless by the autoplayer: frames, ms/frame (mean, p99), largest crowd, bytes/frame (all, after the first second) and what still allocates";

    private const int MaxFrames = 60 * 120;

    public int Run(string[] args)
    {
        var content = BenchContent.Find();
        if (args.Length == 2 && args[0] == AllocationTypes.ReplayArgument)
        {
            // Warm as in the timed run: the first level first.
            Play(content, 1);
            return Play(content, int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)).Result == "win" ? 0 : 1;
        }
        int levels = args.Length > 0
            ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture)
            : Directory.GetFiles(Path.Combine(content, "templates", "levels"), "level*.json").Length;
        // A first level so that the measured ones run compiled code.
        Play(content, 1);
        Console.WriteLine("level | result | frames | game s | ms/frame mean   p99   max | largest crowd | bytes/frame | after 1 s: bytes/frame  frames allocating");
        Console.WriteLine("------|--------|--------|--------|-------------------------|---------------|-------------|--------------------------------------");
        int failed = 0;
        var allocating = new List<int>();
        for (int level = 1; level <= levels; level++)
        {
            var (result, frames, largest) = Play(content, level);
            failed += result == "win" ? 0 : 1;
            var (p99, max) = frames.Spread();
            Console.WriteLine($"{level,5} | {result,6} | {frames.Count,6} | {frames.Count / 60.0,6:F1} | {frames.Mean,13:F3} {p99,5:F2} {max,5:F1} | {largest,13} | {frames.BytesPerFrame,11:F0} | {frames.SteadyBytesPerFrame,21:F1}  {frames.Allocating,6} of {frames.SteadyCount}");
            if (frames.Allocating > 0)
                allocating.Add(level);
        }
        NameAllocations(Name, allocating);
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Replays each level whose steady frames allocated, traced, and prints what allocated there.</summary>
    internal static void NameAllocations(string benchmark, List<int> levels)
    {
        if (levels.Count == 0)
        {
            Console.WriteLine("No steady frame of any level allocates.");
            return;
        }
        Console.WriteLine("What the steady frames allocate, by the method that allocated (each level replayed with the runtime's");
        Console.WriteLine("sampled allocation events; KB are the samples' sums, a guide to the share rather than an exact count):");
        foreach (int level in levels)
        {
            Console.WriteLine($"level {level}:");
            foreach (var line in AllocationTypes.Lines(AllocationTypes.Replay(benchmark, level)))
                Console.WriteLine("  " + line);
        }
    }

    private static (string Result, SteadyFrames Frames, int Largest) Play(string content, int level)
    {
        using var host = new HeadlessHost(seed: 1);
        TypeCatalog.Register(typeof(CharacterControl_Count).Assembly);
        TypeCatalog.Register(typeof(Autoplayer).Assembly);
        var library = ContentLibrary.Use(host.World, new FolderContentSource(content));
        var player = new Autoplayer(AutoplayMode.BestLine, host.Input);
        host.World.InputSource = player;
        var startup = new GameStartup(host.World).ScanOnly(typeof(Autoplayer).Assembly);
        startup.Add(StartupPhase.BeforeSceneLoad, () => library.LoadAsset<PAVO_Database>("data/main_db.json")!.Get<IntData>("CurrentLevel")!.Set(level));
        var frames = new SteadyFrames(MaxFrames);
        if (!startup.Boot("Count").Ok)
            return ("boot", frames, 0);
        var scenes = SceneManager.For(host.World);
        int largest = 0;
        string result = "time";
        CharacterControl_Count? crowd = null;
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            frames.Frame(host);
            if (!crowd)
                crowd = GameObject.FindFirstObjectOfType<CharacterControl_Count>();
            if (crowd)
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
        frames.Finish();
        return (result, frames, largest);
    }
}
