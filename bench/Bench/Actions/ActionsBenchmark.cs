using System.Numerics;
using System.Diagnostics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Characters;

namespace Pavo.Bench.Actions;

/// <summary>
/// Playing actions of the game's own templates (pulsing gates, spinning coins, a coin label, a
/// glow and a gray shift being replayed) against the bare engine doing the same kind of work:
/// behaviours that evaluate a curve and write a transform every frame. Prints ms per frame,
/// ns per playing action and bytes allocated per frame for both, in one run.
/// </summary>
public sealed class ActionsBenchmark : IBenchmark
{
    public string Name => "actions";

    public string Description => "200+ playing actions from the game's templates vs bare curve behaviours: ms/frame, ns/action, bytes/frame";

    private const int Warmup = 300, Frames = 2_000;

    /// <summary>The bare engine's version of a pulse: a curve evaluated and a scale written every frame.</summary>
    private sealed class BarePulse : Behaviour
    {
        public AnimationCurve Curve = AnimationCurve.Linear(0, 0, 0.5f, 0.09f);
        private float _time;

        protected override void Update()
        {
            _time += Time.DeltaTime;
            float s = 1f + Curve.Evaluate(_time);
            Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    public int Run(string[] args)
    {
        int target = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 200;
        var content = BenchContent.Find();

        var (emptyMs, _) = Measure(_ => { });
        var (gameMs, gameBytes, playing) = MeasureGame(content, target, hostsOn: true);
        var (idleMs, idleBytes, _) = MeasureGame(content, target, hostsOn: false);
        var (bareMs, bareBytes) = Measure(_ =>
        {
            for (int i = 0; i < playing; i++)
                new GameObject("pulse" + i).AddComponent<BarePulse>().Curve.PostWrapMode = CurveWrapMode.PingPong;
        });

        Console.WriteLine($"frames measured:                 {Frames} (after {Warmup} warm-up frames)");
        Console.WriteLine($"empty world:                     {emptyMs:F4} ms/frame");
        Console.WriteLine($"game templates, actions off:     {idleMs:F4} ms/frame, {idleBytes:F1} bytes/frame (their volumes and objects alone)");
        Console.WriteLine($"game templates, playing actions: {playing}");
        Console.WriteLine($"  time per frame:                {gameMs:F4} ms, of which the actions {gameMs - idleMs:F4} ms ({(gameMs - idleMs) * 1e6 / playing:F0} ns per playing action)");
        Console.WriteLine($"  bytes per frame:               {gameBytes:F1}");
        Console.WriteLine($"bare engine, curve behaviours:   {playing}");
        Console.WriteLine($"  time per frame:                {bareMs:F4} ms ({(bareMs - emptyMs) * 1e6 / playing:F0} ns per behaviour)");
        Console.WriteLine($"  bytes per frame:               {bareBytes:F1}");
        Console.WriteLine($"actions / bare:                  {(gameMs - idleMs) / Math.Max(1e-9, bareMs - emptyMs):F2}");
        return 0;
    }

    private static GameObject Load(ContentLibrary library, string path)
    {
        var loaded = library.TryLoadTemplate(path);
        return loaded.Ok ? loaded.Value : throw new InvalidOperationException(path + " did not load: " + loaded.Message);
    }

    private static (double Ms, double Bytes, int Playing) MeasureGame(string content, int target, bool hostsOn)
    {
        int playing = 0;
        var (ms, bytes) = Measure(host =>
        {
            TypeCatalog.Register(typeof(PAVO_Action).Assembly);
            TypeCatalog.Register(typeof(CharacterControl_Count).Assembly);
            // The game's templates also hold the game's own behaviours (the gates' floating numbers).
            TypeCatalog.Register(typeof(Pavo.Game.Level.RoadStrip).Assembly);
            var library = ContentLibrary.Use(host.World, new FolderContentSource(content));
            var gate = Load(library, "templates/gates/gate.json");
            var coinGate = Load(library, "templates/gates/coin_gate.json");
            var label = new GameObject("coinLabel").AddComponent<Text>();
            // The HUD's coin label, as the main scene has it.
            var hud = GameObject.CreateDetached("hud").AddComponent<PAVO_Action>();
            hud.actions.Add(new PAVOAction_DisplayData
            {
                PlayOnAwake = true, DatabaseHolder = library.LoadAsset<Pavo.Toolkit.Data.PAVO_Database>("data/main_db.json"), DataName = "Coins", text = label,
            });
            World.Current.MoveToScene(hud.GameObject, World.Current.ActiveScene);
            for (int i = 0; CountPlaying() < target; i++)
                EngineObject.Instantiate(i % 4 == 3 ? coinGate : gate, new Vector3(i % 2 * 4f, 0, i * 3f), Quaternion.Identity);
            playing = CountPlaying();
            if (!hostsOn)
            {
                foreach (var h in GameObject.FindObjectsOfType<PAVO_Action>())
                    h.Enabled = false;
            }
        }, everyFrame: (host, frame) =>
        {
            if (!hostsOn || Environment.GetEnvironmentVariable("PAVO_BENCH_NO_REPLAY") == "1")
                return;
            // A taken gate's glow replayed now and then, as gates are taken during a level.
            if (frame % 30 == 0)
            {
                foreach (var h in GameObject.FindObjectsOfType<PAVO_Action>())
                {
                    if (h.GetAction("Collect") is { } collect && h.GameObject.ActiveInHierarchy)
                    {
                        collect.PlayAction();
                        break;
                    }
                }
            }
        });
        return (ms, bytes, playing);
    }

    private static int CountPlaying() => GameObject.FindObjectsOfType<PAVO_Action>().Sum(h => h.actions.Count(a => a.IsPlaying));

    private static (double Ms, double Bytes) Measure(Action<HeadlessHost> build, Action<HeadlessHost, int>? everyFrame = null)
    {
        using var host = new HeadlessHost(seed: 1);
        build(host);
        host.RunFrames(Warmup);
        // The replays' own work happens outside the measured frame: only the frames are timed.
        double total = 0;
        long bytes = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            everyFrame?.Invoke(host, frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            total += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (total / Frames, (double)bytes / Frames);
    }
}
