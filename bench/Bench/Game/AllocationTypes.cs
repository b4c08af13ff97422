using System.Diagnostics.Tracing;

namespace Pavo.Bench.Game;

/// <summary>
/// Samples the runtime's allocation events (one every ~100 KB) and counts them by type, to say
/// what a run allocates; switched on with PAVO_BENCH_ALLOCATIONS.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> _byType = new();

    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            return;
        int index = e.PayloadNames!.IndexOf("TypeName");
        var name = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
        lock (_byType)
            _byType[name] = _byType.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (_byType)
        {
            foreach (var (name, count) in _byType.OrderByDescending(p => p.Value).Take(25))
                Console.WriteLine($"  {count,5} x ~100 KB  {name}");
        }
    }
}
