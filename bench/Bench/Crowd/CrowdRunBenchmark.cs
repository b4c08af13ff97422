using System.Diagnostics;
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Bench.Crowd;

/// <summary>
/// The game's own crowd, built from its content templates (crowd, runner, gate, road), beside
/// the bare engine moving the same number of trigger boxes in the same run: N boxes easing into
/// a spiral on a moving holder past 50 trigger obstacles, doubled at one frame.
///
/// Each run starts a fresh scene of N members. The game's crowd first stands until its reserve
/// of spare members is full (the benchmark asks for N, as many as the first gate needs; those
/// frames are reported apart: how many per run, their median and the slowest of all runs), then runs; both scenes settle for a
/// second of running, then:
/// <list type="bullet">
/// <item>running frames: every frame of the settled crowd at its size before the first gate
/// (median, mean, p99 over all runs) and the bytes those frames allocate;</item>
/// <item>cold x2: the frame in which the fresh crowd meets its first x2 gate (for the game: its
/// spares join for the first time), with the garbage collector's pause inside it and the bytes
/// it allocated per member added (medians over the runs);</item>
/// <item>warm x2: then, <see cref="WarmGates"/> times, a ÷2 gate takes the crowd back to N and,
/// once the splats of the members it took are gone, an x2 gate doubles it again; the doubling
/// frames (median, min and max over every warm gate of every run, with the collector's pause
/// and the bytes per member added, medians of the same gates). The game's crowd takes the
/// members the ÷2 gate put away; the bare engine destroys and creates its boxes, as it did for
/// the first gate.</item>
/// <item>÷2: the frames of those ÷2 gates, in which half the crowd leaves at once (median, min
/// and max over every ÷2 gate of every run, and the bytes they allocate per member that left,
/// median). The game's members die as a gate's deaths do (splat, sound, put away as spares);
/// the bare engine destroys the same number of boxes.</item>
/// </list>
/// The ratio lines divide the game's figures by the bare engine's from the same sizes and runs.
/// Headless; every scene runs once unmeasured first.
/// </summary>
public sealed class CrowdRunBenchmark : IBenchmark
{
    public string Name => "crowd-run";

    public string Description => "the game's crowd (content templates) beside the bare engine at 500/1,000/2,000: cold and warm x2 gate frames, ÷2 gate frames, running ms/frame, bytes/frame";

    private const int Obstacles = 50;
    private const float Speed = 7f;
    private const float GateZ = 30f;
    private const int Runs = 7;

    /// <summary>The game's road, from 12 units behind the start: past the last gate of a run (150) and the crowd's walk on.</summary>
    private const float RoadLength = 400f;

    /// <summary>Warm x2 gates per run, each after a ÷2 gate.</summary>
    private const int WarmGates = 5;

    /// <summary>From an x2 gate to the ÷2 gate after it: the doubled crowd has settled (its easing takes 0.35 s).</summary>
    private const float HalveAfter = 3f;

    /// <summary>From a ÷2 gate to the next x2: the splats it left (2.5 s) are gone.</summary>
    private const float DoubleAfter = 21f;

    public int Run(string[] args)
    {
        var sizes = args.Where(a => !a.StartsWith('-')).Select(int.Parse).ToArray();
        if (sizes.Length == 0)
            sizes = [500, 1000, 2000];
        var content = BenchContent.Find();
        // Both scenes once at a small size, so that the measured runs execute compiled code.
        new GameCrowd(content, 200).Run();
        new BareCrowd(200).Run();

        Console.WriteLine($"{Runs} runs per scene and size, the two scenes' runs in turn; each: running frames of the settled crowd past {Obstacles} trigger obstacles, one cold x2 gate, then {WarmGates} warm x2 gates (each after a ÷2 gate); the game keeps N spare members, made {CharacterControl_Count.SparesMadePerFrame} per frame after it starts");
        Console.WriteLine("crowd | scene | cold x2 ms: median   min   max  GC pause | KB per added member | warm x2 ms: median   min   max  GC pause | KB per added member | running ms/frame: p50   mean   p99 | bytes/running frame: p50  mean | frames allocating | reserve frames per run, ms: p50  max | ÷2 ms: median   min    max | KB per member gone");
        Console.WriteLine("------|-------|---------------------------------------|---------------------|---------------------------------------|---------------------|-----------------------------------|--------------------------------|-------------------|-----------------------------------|---------------------------|-------------------");
        foreach (int size in sizes)
        {
            var (game, bare) = Measure(() => new GameCrowd(content, size), () => new BareCrowd(size));
            Print(size, "game", game);
            Print(size, "bare", bare);
            Console.WriteLine($"      | game/bare: cold x2 {game.GateMedian / bare.GateMedian:F2}, warm x2 {game.WarmMedian / bare.WarmMedian:F2}, running frame {game.RunningMedian / bare.RunningMedian:F2}, ÷2 {game.HalveMedian / bare.HalveMedian:F2}");
        }
        return 0;
    }

    /// <summary>
    /// Runs both scenes <see cref="Runs"/> times, one run of each in turn (the first scene of a
    /// pair alternating), so that a load that changes during the benchmark falls on both alike.
    /// </summary>
    private static (Figures Game, Figures Bare) Measure(Func<CrowdScene> makeGame, Func<CrowdScene> makeBare)
    {
        var game = new Figures();
        var bare = new Figures();
        for (int r = 0; r < Runs; r++)
        {
            if (r % 2 == 0)
            {
                Add(game, makeGame().Run());
                Add(bare, makeBare().Run());
            }
            else
            {
                Add(bare, makeBare().Run());
                Add(game, makeGame().Run());
            }
        }
        return (game, bare);
    }

    private static void Add(Figures f, RunResult result)
    {
        f.Gates.Add(result.GateMs);
        f.GatePauses.Add(result.GatePauseMs);
        f.GateBytes.Add(result.GateBytes);
        f.Warm.AddRange(result.WarmMs);
        f.WarmPauses.AddRange(result.WarmPauseMs);
        f.WarmBytes.AddRange(result.WarmBytes);
        f.Running.AddRange(result.RunningMs);
        f.Bytes.AddRange(result.RunningBytes);
        f.Reserve.AddRange(result.ReserveMs);
        f.Halve.AddRange(result.HalveMs);
        f.HalveBytes.AddRange(result.HalveBytes);
    }

    private static void Print(int size, string scene, Figures f)
    {
        int allocating = f.Bytes.Count(b => b > 0);
        string reserve = f.Reserve.Count == 0 ? "           -      -      -" : $"{f.Reserve.Count / (double)Runs,12:F0} {Percentile(f.Reserve, 0.5),6:F2} {Percentile(f.Reserve, 1),6:F2}";
        Console.WriteLine(
            $"{size,5} | {scene,5} | {f.GateMedian,18:F2} {Percentile(f.Gates, 0),5:F2} {Percentile(f.Gates, 1),5:F2} {Percentile(f.GatePauses, 0.5),9:F2} | " +
            $"{Percentile(f.GateBytes, 0.5) / 1024.0 / size,19:F2} | " +
            $"{f.WarmMedian,18:F2} {Percentile(f.Warm, 0),5:F2} {Percentile(f.Warm, 1),5:F2} {Percentile(f.WarmPauses, 0.5),9:F2} | " +
            $"{Percentile(f.WarmBytes, 0.5) / 1024.0 / size,19:F2} | " +
            $"{f.RunningMedian,22:F3} {f.Running.Average(),6:F3} {Percentile(f.Running, 0.99),6:F3} | " +
            $"{Percentile(f.Bytes, 0.5),25:F0} {f.Bytes.Average(),5:F0} | {allocating,7} of {f.Bytes.Count,-6} | {reserve} | " +
            $"{f.HalveMedian,13:F2} {Percentile(f.Halve, 0),6:F2} {Percentile(f.Halve, 1),6:F2} | {Percentile(f.HalveBytes, 0.5) / 1024.0 / (size / 2),18:F2}");
    }

    internal static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
    }

    private sealed class Figures
    {
        public readonly List<double> Gates = new();
        public readonly List<double> GatePauses = new();
        public readonly List<double> GateBytes = new();
        public readonly List<double> Warm = new();
        public readonly List<double> WarmPauses = new();
        public readonly List<double> WarmBytes = new();
        public readonly List<double> Running = new();
        public readonly List<double> Bytes = new();
        public readonly List<double> Reserve = new();
        public readonly List<double> Halve = new();
        public readonly List<double> HalveBytes = new();

        public double GateMedian => Percentile(Gates, 0.5);

        public double WarmMedian => Percentile(Warm, 0.5);

        public double RunningMedian => Percentile(Running, 0.5);

        public double HalveMedian => Percentile(Halve, 0.5);
    }

    private sealed record RunResult(
        double GateMs, double GatePauseMs, long GateBytes,
        List<double> WarmMs, List<double> WarmPauseMs, List<double> WarmBytes,
        List<double> RunningMs, List<double> RunningBytes, List<double> ReserveMs,
        List<double> HalveMs, List<double> HalveBytes);

    /// <summary>One scene: a crowd running along z past the obstacles, through its gates.</summary>
    private abstract class CrowdScene
    {
        protected readonly HeadlessHost Host = new();
        protected readonly int Size;

        protected CrowdScene(int size)
        {
            Size = size;
            // Trigger boxes on both sides of the road, every few units, as a level's gates and blocks stand.
            for (int i = 0; i < Obstacles; i++)
            {
                var go = new GameObject("Obstacle " + i);
                go.Transform.Position = new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0.5f, 2f + i * 1.2f);
                var box = go.AddComponent<BoxVolume>();
                box.IsTrigger = true;
                box.Size = new Vector3(1.5f, 1f, 0.4f);
            }
        }

        protected abstract int Count { get; }

        protected abstract float Z { get; }

        /// <summary>Whether the gate placed last has been taken.</summary>
        protected abstract bool GateTaken { get; }

        protected abstract void Start();

        /// <summary>Runs the standing scene's frames until its reserve is full, each frame's ms in <paramref name="reserve"/>.</summary>
        protected virtual void FillReserve(List<double> reserve)
        {
        }

        /// <summary>Sets the crowd running along the road.</summary>
        protected virtual void Go()
        {
        }

        /// <summary>Places the next gate, "x2" or "÷2", across the road at <paramref name="z"/>.</summary>
        protected abstract void PlaceGate(string text, float z);

        public RunResult Run()
        {
            try
            {
                Start();
                var reserve = new List<double>();
                FillReserve(reserve);
                // The first gate stands before the crowd runs, as a level's gates do from its
                // start: the frame that starts a new gate's behaviours is not a running frame.
                PlaceGate("x2", GateZ);
                Go();
                // Settled: the first layout's easing is over well before the gate.
                Host.RunSeconds(1f);
                var running = new List<double>();
                var bytes = new List<double>();
                var warm = new List<double>();
                var warmPauses = new List<double>();
                var warmBytes = new List<double>();
                var halve = new List<double>();
                var halveBytes = new List<double>();
                var (gate, gatePause, gateBytes) = PassGate(2, running, bytes);
                float z = GateZ;
                for (int w = 0; w < WarmGates; w++)
                {
                    z += HalveAfter;
                    PlaceGate("÷2", z);
                    var (halveMs, _, halveAllocated) = PassGate(0.5, null, null);
                    halve.Add(halveMs);
                    halveBytes.Add(halveAllocated);
                    z += DoubleAfter;
                    PlaceGate("x2", z);
                    var (ms, pause, allocated) = PassGate(2, null, null);
                    warm.Add(ms);
                    warmPauses.Add(pause);
                    warmBytes.Add(allocated);
                }
                return new RunResult(gate, gatePause, gateBytes, warm, warmPauses, warmBytes, running, bytes, reserve, halve, halveBytes);
            }
            finally
            {
                Host.Dispose();
            }
        }

        /// <summary>
        /// Runs frames until the gate placed last is taken and returns that frame's ms, collector
        /// pause and bytes; the frames before it at the crowd's size go to the running frames
        /// when lists are given.
        /// </summary>
        private (double Ms, double PauseMs, long Bytes) PassGate(double factor, List<double>? running, List<double>? bytes)
        {
            for (int frame = 0; frame < 60 * 30; frame++)
            {
                int before = Count;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                var paused = GC.GetTotalPauseDuration();
                long start = Stopwatch.GetTimestamp();
                Host.RunFrame();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                if (GateTaken)
                {
                    if (Count != (int)(before * factor))
                        throw new InvalidOperationException($"the gate made {Count} of {before}, not {(int)(before * factor)}");
                    return (ms, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds, allocated);
                }
                if (Count == before)
                {
                    running?.Add(ms);
                    bytes?.Add(allocated);
                }
            }
            throw new InvalidOperationException($"the crowd never reached the gate (it stands at z {Z:F1})");
        }
    }

    /// <summary>The game's crowd as a level has it: the crowd and runner templates on the game's road, gates from the gate template.</summary>
    private sealed class GameCrowd(string content, int size) : CrowdScene(size)
    {
        private CharacterControl_Count _crowd = null!;
        private PAVO_Gate? _gate;
        private ContentLibrary _library = null!;

        protected override int Count => _crowd.NumberOfChilds;

        protected override float Z => _crowd.Transform.Position.Z;

        protected override bool GateTaken => _gate is not null && _gate.IsCollected;


        protected override void Start()
        {
            TypeCatalog.Register(typeof(CharacterControl_Count).Assembly);
            TypeCatalog.Register(typeof(Pavo.Game.Level.RoadStrip).Assembly);
            _library = ContentLibrary.Use(Host.World, new FolderContentSource(content));
            if (!_library.ApplyPhysicsSettings())
                throw new InvalidOperationException("the content settings did not load");
            // Laid as a level lays it: by its length, from behind the crowd's start, long enough
            // for every gate of a run; the crowd's boxes stand on it in every frame measured.
            // The copy waits under a switched-off object until its length is set.
            var waiting = new GameObject("Road waiting");
            waiting.SetActive(false);
            var road = GameObject.Instantiate(Load("templates/road/road.json"), waiting.Transform);
            road.GetComponent<Pavo.Game.Level.RoadStrip>()!.Length = RoadLength;
            road.Transform.SetParent(null, false);
            road.Transform.Position = new Vector3(0f, 0f, -12f);
            GameObject.Destroy(waiting);

            var player = GameObject.Instantiate(Load("templates/characters/crowd.json"));
            _crowd = player.GetComponent<CharacterControl_Count>()!;
            _crowd.StartAmount = Size;
            // The game caps a level's crowd lower and keeps fewer spares; the benchmark doubles
            // larger crowds and keeps as many spares as the first gate needs.
            _crowd.MaxCrowdSize = 4 * Size;
            _crowd.SpareMembers = Size;
            Host.RunFrame();
            if (_crowd.NumberOfChilds != Size)
                throw new InvalidOperationException($"the crowd started with {_crowd.NumberOfChilds} members, not {Size}");
            // The game builds a level behind its loader and sorts memory out there; this crowd
            // of N is built in the scene's first frame instead, so the same pass follows it.
            // Without it the collector's first pass copies the whole fresh scene (20-30 ms)
            // in whichever reserve frame it falls.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }

        protected override void FillReserve(List<double> reserve)
        {
            for (int frame = 0; _crowd.SpareCount < _crowd.SpareTarget; frame++)
            {
                if (frame > 60 * 60)
                    throw new InvalidOperationException($"the reserve holds {_crowd.SpareCount} of {_crowd.SpareTarget} spares after a minute");
                long start = Stopwatch.GetTimestamp();
                Host.RunFrame();
                reserve.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        protected override void Go() => _crowd.Activate();

        protected override void PlaceGate(string text, float z)
        {
            var gate = GameObject.Instantiate(Load("templates/gates/gate.json"));
            gate.Transform.Position = new Vector3(0f, 0f, z);
            _gate = gate.GetComponentInChildren<PAVO_Gate>()!;
            _gate.GateText = text;
            // The gate is as wide as the road, so that the whole crowd meets it.
            foreach (var box in gate.GetComponentsInChildren<BoxVolume>())
                box.Size = new Vector3(8f, box.Size.Y, box.Size.Z);
        }

        private GameObject Load(string path)
        {
            var result = _library.TryLoadTemplate(path);
            return result.Ok ? result.Value : throw new InvalidOperationException("cannot load " + path + ": " + result.Message);
        }
    }

    /// <summary>The bare engine: one behaviour moves a holder and eases its boxes into the same spiral, and doubles or halves them at its gates.</summary>
    private sealed class BareCrowd(int size) : CrowdScene(size)
    {
        private Mover _mover = null!;

        protected override int Count => _mover.Members.Count;

        protected override float Z => _mover.Transform.Position.Z;

        protected override bool GateTaken => _mover.GateTaken;

        protected override void Start()
        {
            Pavo.Engine.Physics.IgnoreLayerCollision(12, 12);
            var go = new GameObject("Bare crowd");
            _mover = go.AddComponent<Mover>();
            _mover.Add(Size);
            _mover.Layout();
            Host.RunFrame();
        }

        protected override void PlaceGate(string text, float z) => _mover.PlaceGate(z, text == "x2");
    }

    private sealed class Mover : Behaviour
    {
        public readonly List<Transform> Members = new();
        public bool GateTaken = true;
        private float _gateZ;
        private bool _doubles;
        private readonly List<Vector3> _from = new();
        private readonly List<Vector3> _to = new();
        private float _progress = 1f;

        public void PlaceGate(float z, bool doubles)
        {
            _gateZ = z;
            _doubles = doubles;
            GateTaken = false;
        }

        public void Add(int count)
        {
            var at = Transform.Position;
            for (int i = 0; i < count; i++)
            {
                var member = new GameObject("Box") { Layer = 12 };
                member.Transform.Position = at;
                var box = member.AddComponent<BoxVolume>();
                box.IsTrigger = true;
                box.Size = new Vector3(0.26f, 0.3f, 0.26f);
                box.Center = new Vector3(0f, 0.3f, 0f);
                member.Transform.SetParent(Transform, true);
                Members.Add(member.Transform);
            }
        }

        /// <summary>Destroys the last <paramref name="count"/> boxes; the others stand where they are.</summary>
        public void Remove(int count)
        {
            for (int i = 0; i < count; i++)
            {
                int last = Members.Count - 1;
                Destroy(Members[last].GameObject);
                Members.RemoveAt(last);
            }
        }

        public void Layout()
        {
            _from.Clear();
            _to.Clear();
            for (int i = 0; i < Members.Count; i++)
            {
                _from.Add(Members[i].LocalPosition);
                _to.Add(CrowdFormation.Slot(i, 0.19f, 2.4f));
            }
            _progress = 0f;
        }

        protected override void Update()
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, p.Z + Speed * Time.DeltaTime);
            if (!GateTaken && Transform.Position.Z >= _gateZ)
            {
                GateTaken = true;
                if (_doubles)
                {
                    Add(Members.Count);
                    Layout();
                }
                else
                    Remove(Members.Count / 2);
            }
            if (_progress >= 1f)
                return;
            _progress = MathF.Min(1f, _progress + Time.DeltaTime / 0.35f);
            float inverse = 1f - _progress;
            float a = 1f - inverse * inverse * inverse;
            for (int i = 0; i < Members.Count; i++)
                Members[i].LocalPosition = Vector3.Lerp(_from[i], _to[i], a);
        }
    }
}
