using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Report;

/// <summary>What one line of play made of one level.</summary>
public sealed record LevelOutcome(
    GameMode Mode, int Level, AutoplayMode Line, string Result, string StatName,
    float StatAtEnd, float LargestStat, float Seconds, int GatesTaken, IReadOnlyList<(float Distance, float Stat)> Track)
{
    /// <summary>How far from the start the end line was crossed; NaN when it was not reached.</summary>
    public float EndLine { get; init; } = float.NaN;
}

/// <summary>
/// Plays one level of a mode headless, as the game does (its main scene, the level flow, the
/// panels), with the autoplayer on one line, and follows the player's runner: its distance along
/// the road and its stat (the crowd's size, the head's size) frame by frame, until the win or the
/// lose panel shows.
/// </summary>
public static class LevelPlay
{
    /// <summary>Game time a level may take, its end included, before it counts as not finished.</summary>
    public const int MaxFrames = 60 * 120;

    private const string WinPanel = "winPanel";
    private const string LosePanel = "losePanel";

    public static HeadlessHost NewHost(string contentRoot, int seed)
    {
        var host = new HeadlessHost(seed: seed, dataFolder: Directory.CreateTempSubdirectory("pavo-report-").FullName);
        TypeCatalog.Register(typeof(UniversalGameManager).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        ContentLibrary.Use(host.World, new FolderContentSource(contentRoot));
        return host;
    }

    public static LevelOutcome Play(string contentRoot, GameMode mode, int level, AutoplayMode line, int seed = 1)
    {
        var host = NewHost(contentRoot, seed);
        try
        {
            // As the game's --autoplay does: the gun runner's player over the crowd's and the head's.
            host.World.InputSource = new GunAutoplayer(line, new Autoplayer(line, host.Input));
            var startup = new GameStartup(host.World).ScanOnly(typeof(Program).Assembly);
            startup.Add(StartupPhase.BeforeSceneLoad, () => SetLevel(mode, level));
            var booted = startup.Boot(mode.Scene);
            if (!booted.Ok)
                throw new InvalidOperationException($"scene '{mode.Scene}' did not load: {booted.Message}");
            return Follow(host, mode, level, line);
        }
        finally
        {
            var folder = host.DataFolderPath;
            host.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void SetLevel(GameMode mode, int level)
    {
        var database = ContentLibrary.For(World.Current).LoadAsset<PAVO_Database>("data/main_db.json");
        database?.Get<IntData>(mode.LevelEntry)?.Set(level);
    }

    private static LevelOutcome Follow(HeadlessHost host, GameMode mode, int level, AutoplayMode line)
    {
        var scenes = SceneManager.For(host.World);
        var track = new List<(float, float)>();
        var runner = RunnerProbe.Find();
        float startZ = float.NaN, largest = 0f, atEnd = float.NaN, before = float.NaN, endDistance = float.NaN;
        int started = -1, frames = 0;
        string result = "unfinished";
        for (; frames < MaxFrames; frames++)
        {
            host.RunFrame();
            // A lost runner may be switched off: it is still the one followed, until a new one is on the road.
            if (runner is null || !runner.Alive)
                runner = RunnerProbe.Find() ?? runner;
            if (runner is not null && runner.Running)
            {
                if (started < 0)
                {
                    started = frames;
                    startZ = runner.Z;
                }
                float stat = runner.Stat;
                largest = MathF.Max(largest, stat);
                // What arrived at the end line: the frame before it was crossed, since the end
                // (a tower's cap on its size) may change the stat in the frame it is crossed.
                if (float.IsNaN(atEnd) && runner.AtEnd)
                {
                    atEnd = float.IsNaN(before) ? stat : before;
                    endDistance = runner.Z - startZ;
                }
                before = stat;
                if (track.Count == 0 || frames % 3 == 0)
                    track.Add((runner.Z - startZ, stat));
            }
            if (scenes.FindById(WinPanel) is { ActiveInHierarchy: true })
            {
                result = "won";
                break;
            }
            if (scenes.FindById(LosePanel) is { ActiveInHierarchy: true })
            {
                result = "lost";
                break;
            }
        }
        if (runner is not null && started >= 0)
            track.Add((runner.Z - startZ, runner.Stat));
        float finalStat = float.IsNaN(atEnd) ? (runner?.Stat ?? 0f) : atEnd;
        int gates = GatesTaken();
        float seconds = (frames + 1 - Math.Max(0, started)) / 60f;
        return new LevelOutcome(mode, level, line, result, runner?.StatName ?? "stat", finalStat, largest, seconds, gates, track) { EndLine = endDistance };
    }

    /// <summary>Choice gates passed: taking one gate of a pair marks both collected, so a pair counts once.</summary>
    private static int GatesTaken()
    {
        var counted = new HashSet<PAVO_Gate>(ReferenceEqualityComparer.Instance);
        foreach (var gate in GameObject.FindObjectsOfType<PAVO_Gate>(includeInactive: true))
        {
            if (!gate.IsCollected || !IsChoiceGate(gate))
                continue;
            if (gate.PairedGate is { } other && counted.Contains(other))
                continue;
            counted.Add(gate);
        }
        return counted.Count;
    }

    /// <summary>A gate of the road's choices (not a step's score counter, not a loose coin).</summary>
    private static bool IsChoiceGate(PAVO_Gate gate)
    {
        if (gate.Transform.Parent is { } parent && parent.GameObject.CompareTag(CharacterControl_Count.ScoreObjectTag))
            return false;
        return gate.GameObject.CompareTag(CharacterControl_Count.GateTag) || gate.PairedGate;
    }
}
