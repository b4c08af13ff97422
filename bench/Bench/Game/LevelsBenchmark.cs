using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Characters;

namespace Pavo.Bench.Game;

/// <summary>
/// The crowd mode's levels played headless by the autoplayer, one after the other, as the
/// game runs them (main scene, level flow, panels); see <see cref="CrowdLevelsBenchmark"/>.
/// </summary>
public sealed class LevelsBenchmark : CrowdLevelsBenchmark
{
    public override string Name => "levels";

    public override string Description => "every crowd level (or the first N) played headless by the autoplayer: frames, ms/frame (mean, p99), largest crowd, bytes/frame (all, after the first second), the heaviest allocating frames and what still allocates; --stacks N lists each allocating steady frame of level N with the call path of what it allocated";

    protected override string Scene => "Count";

    protected override string LevelEntry => "CurrentLevel";

    protected override string LevelFolder => "";

    protected override int CrowdSize() => GameObject.FindFirstObjectOfType<CharacterControl_Count>()?.NumberOfChilds ?? 0;
}

/// <summary>The shooting crowd's levels, played and measured as <see cref="LevelsBenchmark"/> plays the crowd mode's.</summary>
public sealed class ShootLevelsBenchmark : CrowdLevelsBenchmark
{
    public override string Name => "shoot-levels";

    public override string Description => "every shooting-crowd level played headless by the autoplayer: frames, ms/frame (mean, p99), largest crowd, bytes/frame (all, after the first second), the heaviest allocating frames and what still allocates";

    protected override string Scene => "Shoot";

    protected override string LevelEntry => "ShootLevel";

    protected override string LevelFolder => "shoot";

    protected override int CrowdSize() => GameObject.FindFirstObjectOfType<CharacterControl_ShootRunner>()?.NumberOfChilds ?? 0;
}

/// <summary>
/// A mode's levels played headless by the autoplayer, one after the other, as the game runs
/// them: frames and game seconds per level, time per frame, the largest crowd, and bytes
/// allocated per frame: over the whole level, and in steady play (after the level's first
/// second), with the number of steady frames that allocate at all. A level whose steady
/// frames allocate is played once more, traced, to name what allocated
/// (<see cref="AllocationTypes"/>).
/// </summary>
public abstract class CrowdLevelsBenchmark : IBenchmark
{
    private const int MaxFrames = 60 * 120;

    // Allocating frames listed per level, the heaviest first: a level's few events (a gate, a jump,
    // the tower, the save at the win) stand out from any steady trickle.
    private const int HeaviestShown = 8;

    public abstract string Name { get; }

    public abstract string Description { get; }

    /// <summary>The mode's main scene.</summary>
    protected abstract string Scene { get; }

    /// <summary>The database entry that holds the mode's level.</summary>
    protected abstract string LevelEntry { get; }

    /// <summary>The mode's folder under templates/levels ("" for the crowd mode's own).</summary>
    protected abstract string LevelFolder { get; }

    /// <summary>The crowd's members now (looked up between frames, not measured).</summary>
    protected abstract int CrowdSize();

    public int Run(string[] args)
    {
        var content = BenchContent.Find();
        if (args.Length == 2 && args[0] == AllocationTypes.StacksArgument)
        {
            AllocationTypes.PrintStacks(Name, int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }
        if (ModeLevel.IsReplay(args, out int replayed))
        {
            // Warm as in the timed run: the first level first.
            Play(content, 1);
            return Play(content, replayed).Result == "win" ? 0 : 1;
        }
        int levels = args.Length > 0
            ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture)
            : Directory.GetFiles(Path.Combine(content, "templates", "levels", LevelFolder), "level*.json").Length;
        // A first level so that the measured ones run compiled code.
        Play(content, 1);
        Console.WriteLine("level | result | frames | game s | ms/frame mean   p99   max | largest crowd | bytes/frame | after 1 s: bytes/frame  frames allocating");
        Console.WriteLine("------|--------|--------|--------|-------------------------|---------------|-------------|--------------------------------------");
        int failed = 0;
        var allocating = new List<int>();
        var heaviest = new List<string>();
        for (int level = 1; level <= levels; level++)
        {
            var (result, frames, largest) = Play(content, level);
            failed += result == "win" ? 0 : 1;
            var (p99, max) = frames.Spread();
            Console.WriteLine($"{level,5} | {result,6} | {frames.Count,6} | {frames.Count / 60.0,6:F1} | {frames.Mean,13:F3} {p99,5:F2} {max,5:F1} | {largest,13} | {frames.BytesPerFrame,11:F0} | {frames.SteadyBytesPerFrame,21:F1}  {frames.Allocating,6} of {frames.SteadyCount}");
            if (frames.Allocating > 0)
            {
                allocating.Add(level);
                heaviest.Add($"{level,5} | " + string.Join(", ", frames.AllocatingFrames.OrderByDescending(f => f.Bytes).Take(HeaviestShown)
                    .Select(f => $"{f.Frame} ({f.Frame / 60.0:F1} s): {f.Bytes:N0}")));
            }
        }
        if (heaviest.Count > 0)
        {
            Console.WriteLine($"The steady frames that allocate most, per level (frame, game time: bytes), at most {HeaviestShown}:");
            foreach (var line in heaviest)
                Console.WriteLine(line);
        }
        AllocationTypes.NameAllocations(Name, allocating);
        return failed == 0 ? 0 : 1;
    }

    private (string Result, SteadyFrames Frames, int Largest) Play(string content, int level)
    {
        using var host = new HeadlessHost(seed: 1);
        var frames = new SteadyFrames(MaxFrames);
        var scenes = ModeLevel.Boot(host, content, Scene, LevelEntry, level, new Autoplayer(AutoplayMode.BestLine, host.Input));
        if (scenes is null)
            return ("boot", frames, 0);
        int largest = 0;
        string result = "time";
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            if (AllocationTypes.FramePause > 0 && frame >= SteadyFrames.FirstSecond)
                Thread.Sleep(AllocationTypes.FramePause);
            frames.Frame(host);
            largest = Math.Max(largest, CrowdSize());
            if (ModeLevel.Outcome(scenes) is { } outcome)
            {
                result = outcome;
                break;
            }
        }
        frames.Finish();
        return (result, frames, largest);
    }
}
