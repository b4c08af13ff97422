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

    /// <summary>Replays <paramref name="level"/> traced and returns the sites that allocated in its steady frames, the most bytes first.</summary>
    public static List<(string Site, string Types, long Bytes)> Replay(string benchmark, int level)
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
            using (var child = Process.Start(start)!)
            {
                child.StandardOutput.ReadToEnd();
                child.WaitForExit();
            }
            return File.Exists(trace) ? Read(trace) : [("(no trace written)", "", 0)];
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
