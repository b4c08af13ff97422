using System.Diagnostics;
using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Characters;

namespace Pavo.Bench.Game;

/// <summary>
/// The growing-head mode's levels played headless by the autoplayer, as the game runs them
/// (the "Brain" scene, level flow, panels): frames per level, time per frame, the biggest head,
/// bytes allocated per frame over the whole level and over its running frames (after the
/// first second, before the end line), after the level's first second with the frames that
/// allocate and what allocated (a traced replay), and the same frames of the bare engine stepping an
/// empty world beside them.
/// </summary>
public sealed class BrainLevelsBenchmark : IBenchmark
{
    public string Name => "brain-levels";

    public string Description => "the six head-runner levels played headless by the autoplayer: frames, ms/frame (mean, p99), biggest head, bytes/frame";

    private const int MaxFrames = 60 * 120;
    private const int Levels = 6;

    private static readonly List<int> _allocating = new();

    public int Run(string[] args)
    {
        var content = BenchContent.Find();
        if (ModeLevel.IsReplay(args, out int replayed))
        {
            Play(content, 1, quiet: true);
            return Play(content, replayed, quiet: true) ? 0 : 1;
        }
        // A first level so that the measured ones run compiled code.
        Play(content, 1, quiet: true);
        Console.WriteLine("level | result | frames | ms/frame mean   p99   max | biggest head | bytes/frame all  running | after 1 s: bytes/frame  frames allocating");
        Console.WriteLine("------|--------|--------|-------------------------|--------------|-------------------------|--------------------------------------");
        int failed = 0;
        _allocating.Clear();
        for (int level = 1; level <= Levels; level++)
            failed += Play(content, level, quiet: false) ? 0 : 1;
        Bare();
        AllocationTypes.NameAllocations(Name, _allocating);
        return failed == 0 ? 0 : 1;
    }

    private static bool Play(string content, int level, bool quiet)
    {
        using var host = new HeadlessHost(seed: 1);
        var scenes = ModeLevel.Boot(host, content, "Brain", "BrainLevel", level, new Autoplayer(AutoplayMode.BestLine, host.Input));
        if (scenes is null)
            return false;
        var frames = new SteadyFrames(MaxFrames);
        long runningBytes = 0;
        int runningFrames = 0, runningFor = 0;
        float biggest = 0f;
        string result = "time";
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            var brain = GameObject.FindFirstObjectOfType<CharacterControl_BigBrain>();
            bool running = brain is not null && brain.IsActive && !brain.EndTriggered && !brain.Defeated;
            runningFor = running ? runningFor + 1 : 0;
            long before = frames.Bytes;
            frames.Frame(host);
            long spent = frames.Bytes - before;
            if (runningFor > 60)
            {
                runningBytes += spent;
                runningFrames++;
            }
            if (brain is not null)
                biggest = Math.Max(biggest, brain.TargetScale);
            if (ModeLevel.Outcome(scenes) is { } outcome)
            {
                result = outcome;
                break;
            }
        }
        frames.Finish();
        if (!quiet)
        {
            var (p99, max) = frames.Spread();
            Console.WriteLine($"{level,5} | {result,6} | {frames.Count,6} | {frames.Mean,13:F3} {p99,5:F2} {max,5:F1} | {biggest,12:F3} | {frames.BytesPerFrame,15:F0} {(runningFrames > 0 ? (double)runningBytes / runningFrames : 0),8:F0} | {frames.SteadyBytesPerFrame,21:F1}  {frames.Allocating,6} of {frames.SteadyCount}");
            if (frames.Allocating > 0)
                _allocating.Add(level);
        }
        return result == "win";
    }

    /// <summary>The bare engine: an empty world's frames, for the cost the game adds to it.</summary>
    private static void Bare()
    {
        using var host = new HeadlessHost(seed: 1);
        for (int i = 0; i < 120; i++)
            host.RunFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        const int frames = 1200;
        for (int i = 0; i < frames; i++)
            host.RunFrame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        Console.WriteLine($" bare |        | {frames,6} | {ms,13:F3}             |              | {(double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames,15:F0}");
    }
}
