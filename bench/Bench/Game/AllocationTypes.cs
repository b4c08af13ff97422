using System.Diagnostics;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Pavo.Bench.Game;

/// <summary>
/// Names what a level's steady frames allocate: replays the level in a child process traced
/// by the runtime from its start (the sampled object allocations, which report every allocated
/// type with a call stack, the busier ones at a limited rate), then reads the trace between
/// the <see cref="SteadyPlayEvents"/> marks. The allocations are charged to the innermost
/// method of the game, toolkit or engine that made them, past the engine's plumbing.
/// Allocation events slow every allocation, hence a separate run from the timed one; the
/// replay plays the first level before the one it names, as the timed run does, so that what
/// is made once per process (copy plans, resolved connections' stubs) is made before it.
/// </summary>
internal static class AllocationTypes
{
    // GC | Loader | JIT | type names | sampled object allocations (high rate) | heap type names.
    private const string Providers = "Microsoft-Windows-DotNETRuntime:0x1280019:5,Pavo-Bench:0:5";

    /// <summary>The argument that makes the benchmark play one level and exit, for the traced replay.</summary>
    public const string ReplayArgument = "--replay-level";

    // Frames that only pass an allocation on (copying, starting, dispatching); the site is the method above them.
    private static readonly string[] Plumbing =
    [
        "System.", "Jitter2.", "Microsoft.", "Pavo.Engine.Cloner", "Pavo.Engine.CopyPlan", "Pavo.Engine.EngineObject.Instantiate",
        "Pavo.Engine.GameObject..ctor", "Pavo.Engine.GameObject.AddComponent", "Pavo.Engine.World.", "Pavo.Engine.Behaviour.Call",
        "Pavo.Engine.ContactTracker", "Pavo.Engine.EventConnection", "Pavo.Engine.EventDispatch", "Pavo.Engine.ConnectionCalls",
        "Pavo.Engine.GameEvent", "Pavo.Engine.RoutineScheduler", "Pavo.Engine.Behaviour.StartRoutine", "Pavo.Engine.Transform.SetParent",
        "dynamicClass",
    ];

    /// <summary>The argument that prints, for one level, every sampled allocation of its steady frames with its call path.</summary>
    public const string StacksArgument = "--stacks";

    /// <summary>Replays <paramref name="level"/> traced and returns the sites that allocated in its steady frames, the most bytes first.</summary>
    public static List<(string Site, string Types, long Bytes)> Replay(string benchmark, int level) =>
        Traced(benchmark, level, Read, [("(no trace written)", "", 0)]);

    /// <summary>
    /// Replays <paramref name="level"/> traced and prints each steady frame that allocated, with
    /// every sampled allocation's type, size and the methods of ours it was made under (innermost first).
    /// </summary>
    public static void PrintStacks(string benchmark, int level)
    {
        var lines = Traced(benchmark, level, ReadStacks, ["(no trace written)"], framePause: 15);
        foreach (var line in lines)
            Console.WriteLine(line);
    }

    /// <summary>
    /// Set in a replay that lists every allocating frame: the replay rests this long between
    /// frames, so that the runtime, which reports a type's allocations at most every few
    /// milliseconds, reports each frame's first allocation of each type in that frame.
    /// </summary>
    public const string FramePauseVariable = "PAVO_BENCH_FRAME_PAUSE_MS";

    /// <summary>The pause between a replay's frames, in milliseconds (0 in a timed run).</summary>
    public static int FramePause { get; } =
        int.TryParse(Environment.GetEnvironmentVariable(FramePauseVariable), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int ms) ? ms : 0;

    private static T Traced<T>(string benchmark, int level, Func<string, T> read, T missing, int framePause = 0)
    {
        var trace = Path.Combine(Path.GetTempPath(), $"pavo-bench-{Environment.ProcessId}-{benchmark}-{level}.nettrace");
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(benchmark);
            start.ArgumentList.Add(ReplayArgument);
            start.ArgumentList.Add(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            start.Environment["DOTNET_EnableEventPipe"] = "1";
            start.Environment["DOTNET_EventPipeOutputPath"] = trace;
            start.Environment["DOTNET_EventPipeConfig"] = Providers;
            if (framePause > 0)
                start.Environment[FramePauseVariable] = framePause.ToString(System.Globalization.CultureInfo.InvariantCulture);
            using (var child = Process.Start(start)!)
            {
                child.StandardOutput.ReadToEnd();
                child.WaitForExit();
            }
            return File.Exists(trace) ? read(trace) : missing;
        }
        finally
        {
            foreach (var f in new[] { trace, Path.ChangeExtension(trace, ".etlx") })
            {
                try { File.Delete(f); } catch (IOException) { }
            }
        }
    }

    private static List<(string Site, string Types, long Bytes)> Read(string trace)
    {
        var etlx = TraceLog.CreateFromEventPipeDataFile(trace);
        using var log = new TraceLog(etlx);
        var names = new Dictionary<ulong, string>();
        var sites = new Dictionary<string, Dictionary<string, long>>();
        bool steady = false;
        foreach (var e in log.Events)
        {
            if (e is GCBulkTypeTraceData bulk)
            {
                for (int i = 0; i < bulk.Count; i++)
                    names[bulk.Values(i).TypeID] = bulk.Values(i).TypeName;
                continue;
            }
            if (e.ProviderName == "Pavo-Bench")
            {
                steady = e.EventName.Contains("SteadyBegin", StringComparison.Ordinal);
                // Only the last level played counts: the ones before it warm the process up.
                if (steady)
                    sites.Clear();
                continue;
            }
            if (!steady || e is not GCSampledObjectAllocationTraceData sample)
                continue;
            string site = SiteOf(e.CallStack());
            if (site.Length == 0)
                continue;
            var type = Short(names.GetValueOrDefault(sample.TypeID, "?"));
            var byType = sites.TryGetValue(site, out var known) ? known : sites[site] = new Dictionary<string, long>();
            byType[type] = byType.GetValueOrDefault(type) + sample.TotalSizeForTypeSample;
        }
        return sites
            .Select(s => (s.Key, string.Join(", ", s.Value.OrderByDescending(t => t.Value).Take(4).Select(t => t.Key)), s.Value.Values.Sum()))
            .OrderByDescending(s => s.Item3)
            .ToList();
    }

    private static List<string> ReadStacks(string trace)
    {
        var etlx = TraceLog.CreateFromEventPipeDataFile(trace);
        using var log = new TraceLog(etlx);
        var names = new Dictionary<ulong, string>();
        var lines = new List<string>();
        bool steady = false;
        int frame = -1;
        foreach (var e in log.Events)
        {
            if (e is GCBulkTypeTraceData bulk)
            {
                for (int i = 0; i < bulk.Count; i++)
                    names[bulk.Values(i).TypeID] = bulk.Values(i).TypeName;
                continue;
            }
            if (e.ProviderName == "Pavo-Bench")
            {
                if (e.EventName.Contains("FrameBegin", StringComparison.Ordinal))
                    frame = (int)e.PayloadValue(0);
                else
                {
                    steady = e.EventName.Contains("SteadyBegin", StringComparison.Ordinal);
                    if (steady)
                        lines.Clear();
                }
                continue;
            }
            if (!steady || e is not GCSampledObjectAllocationTraceData sample)
                continue;
            var path = PathOf(e.CallStack());
            if (path is null)
                continue;
            var type = Short(names.GetValueOrDefault(sample.TypeID, "?"));
            lines.Add($"frame {frame} ({frame / 60.0:F1} s) {sample.TotalSizeForTypeSample,7} B {type}: {path}");
        }
        return lines.Count == 0 ? ["(nothing seen)"] : lines;
    }

    // The methods of ours an allocation was made under, innermost first, up to the frame (null outside a frame).
    private static string? PathOf(TraceCallStack? stack)
    {
        var path = new List<string>();
        for (var f = stack; f is not null; f = f.Caller)
        {
            var name = f.CodeAddress.FullMethodName ?? "";
            int paren = name.IndexOf('(');
            if (paren > 0)
                name = name[..paren];
            if (name.EndsWith("World.RunFrame", StringComparison.Ordinal))
                return string.Join(" < ", path.Take(10));
            if ((name.StartsWith("Pavo.", StringComparison.Ordinal) || path.Count == 0) && (path.Count == 0 || path[^1] != Short(name)))
                path.Add(Short(name));
        }
        // Not under a frame: the benchmark's own bookkeeping, or a stack the runtime could not walk.
        return path.Count > 0 && !path.Any(p => p.StartsWith("Bench.", StringComparison.Ordinal)) ? "(no frame seen) " + string.Join(" < ", path.Take(10)) : null;
    }

    // The innermost method of ours that is not plumbing, under the frame (empty when the
    // allocation was not made inside a frame: the benchmark's own bookkeeping).
    private static string SiteOf(TraceCallStack? stack)
    {
        string? site = null;
        bool inFrame = false;
        for (var f = stack; f is not null; f = f.Caller)
        {
            var name = f.CodeAddress.FullMethodName ?? "";
            int paren = name.IndexOf('(');
            if (paren > 0)
                name = name[..paren];
            if (name.EndsWith("World.RunFrame", StringComparison.Ordinal))
            {
                inFrame = true;
                break;
            }
            if (site is null && name.StartsWith("Pavo.", StringComparison.Ordinal) && !Plumbing.Any(p => name.StartsWith(p, StringComparison.Ordinal)))
                site = name;
        }
        return inFrame ? Short(site ?? "the engine's frame") : "";
    }

    private static string Short(string name) =>
        name.Replace("Pavo.Toolkit.", "", StringComparison.Ordinal).Replace("Pavo.Engine.", "", StringComparison.Ordinal)
            .Replace("Pavo.Game.", "", StringComparison.Ordinal).Replace("System.Collections.Generic.", "", StringComparison.Ordinal);

    /// <summary>Replays each level whose steady frames allocated, traced, and prints what allocated there.</summary>
    public static void NameAllocations(string benchmark, List<int> levels)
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
            foreach (var line in Lines(Replay(benchmark, level)))
                Console.WriteLine("  " + line);
        }
    }

    /// <summary>The first few sites with their types and kilobytes, one per line.</summary>
    public static IEnumerable<string> Lines(List<(string Site, string Types, long Bytes)> sites, int most = 12) =>
        sites.Count == 0
            ? ["(nothing seen)"]
            : sites.Take(most).Select(s => $"{s.Bytes / 1024.0,8:F1} KB  {s.Site}: {s.Types}");
}
