using System.Diagnostics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Bench.Events;

/// <summary>
/// Raises of events with designer connection rows: the game's coin gate as its template
/// connects it (the gate's damage raising PAVO_Gate.Calculation), beside bare engine events
/// whose rows call an empty method with no argument, a fixed argument and the event's own.
/// Time and bytes allocated per raise, after the first raise has resolved the rows.
/// </summary>
public sealed class EventRaiseBenchmark : IBenchmark
{
    public string Name => "event-raise";

    public string Description => "events with connection rows (the game's coin gate, bare engine rows): ns and bytes per raise";

    private const int Raises = 1_000_000;

    public sealed class Sink : Behaviour
    {
        public int Calls;
        public float Last;

        public void Plain() => Calls++;

        public void Take(float value) => Last = value;

        public void Count(int value) => Calls += value;
    }

    public int Run(string[] args)
    {
        int raises = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : Raises;
        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(CharacterControl_Count).Assembly);
        TypeCatalog.Register(typeof(EventRaiseBenchmark).Assembly);
        // The game's templates also hold the game's own behaviours (the gates' floating numbers).
        TypeCatalog.Register(typeof(Pavo.Game.Level.RoadStrip).Assembly);
        ContentLibrary.Use(host.World, new FolderContentSource(BenchContent.Find()));

        // The game's coin gate: its damage's OnDefeat row calls the gate's Calculation.
        var loaded = ContentLibrary.For(host.World).TryLoadTemplate("templates/gates/coin_gate.json");
        var template = loaded.Ok ? loaded.Value : throw new InvalidOperationException("templates/gates/coin_gate.json did not load: " + loaded.Message);
        var gate = EngineObject.Instantiate(template);
        var onDefeat = gate.GetComponent<PAVO_Damage>()!.OnDefeat;
        onDefeat.Invoke(); // takes the gate (coins added once); later raises only compute

        // The bare engine: one row of each kind on a plain behaviour.
        var go = new GameObject("sink");
        var sink = go.AddComponent<Sink>();
        var plain = new GameEvent();
        plain.Connections.Add(new EventConnection(go, nameof(Sink.Plain), component: nameof(Sink)));
        var fixedArgument = new GameEvent();
        fixedArgument.Connections.Add(new EventConnection(go, nameof(Sink.Take), ConnectionArgument.Of(2.5f), nameof(Sink)));
        var passed = new GameEvent<float>();
        passed.Connections.Add(new EventConnection(go, nameof(Sink.Take), component: nameof(Sink)));
        var widened = new GameEvent<int>();
        widened.Connections.Add(new EventConnection(go, nameof(Sink.Take), component: nameof(Sink)));
        var four = new GameEvent<int>();
        four.Connections.Add(new EventConnection(go, nameof(Sink.Plain), component: nameof(Sink)));
        four.Connections.Add(new EventConnection(go, nameof(Sink.Count), component: nameof(Sink)));
        four.Connections.Add(new EventConnection(go, nameof(Sink.Take), ConnectionArgument.Of(1), nameof(Sink)));
        four.Connections.Add(new EventConnection(go, nameof(GameObject.SetActive), ConnectionArgument.Of(true)));

        Console.WriteLine($"raises per case: {raises}");
        Console.WriteLine("case                                             | rows | ns/raise | bytes/raise");
        Console.WriteLine("-------------------------------------------------|------|----------|------------");
        Measure("game: coin gate OnDefeat -> PAVO_Gate.Calculation", 1, raises, () => onDefeat.Invoke());
        Measure("engine: no argument", 1, raises, () => plain.Invoke());
        Measure("engine: fixed float argument", 1, raises, () => fixedArgument.Invoke());
        Measure("engine: the event's float", 1, raises, () => passed.Invoke(1.5f));
        Measure("engine: the event's int to a float parameter", 1, raises, () => widened.Invoke(3));
        Measure("engine: four rows, one a GameObject.SetActive", 4, raises, () => four.Invoke(2));
        if (host.Log.Lines(LogLevel.Warning).Count + host.Log.Lines(LogLevel.Error).Count > 0)
        {
            foreach (var line in host.Log.Entries)
                Console.WriteLine(line);
            return 1;
        }
        GC.KeepAlive(sink);
        return 0;
    }

    private static void Measure(string name, int rows, int raises, Action raise)
    {
        for (int i = 0; i < 10_000; i++)
            raise();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < raises; i++)
            raise();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name,-48} | {rows,4} | {watch.Elapsed.TotalNanoseconds / raises,8:F1} | {(double)allocated / raises,11:F2}");
    }
}
