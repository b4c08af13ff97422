using System.Diagnostics;
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Bench.Crowd;

/// <summary>
/// The game's own crowd, built from its content templates (crowd, runner, gate, road), beside
/// the bare engine moving the same number of trigger boxes in the same run: N boxes easing into
/// a spiral on a moving holder past 50 trigger obstacles, doubled at one frame. For each crowd
/// size, several runs of each scene, one x2 gate per run: the doubling frame (median of the
/// runs, with the garbage collector's pause inside it and the bytes it allocated per member
/// added, median of the runs), the running frames of the settled crowd before the gate (median, mean, p99 over all
/// runs) and the bytes those frames allocate. Headless; every scene runs once unmeasured first.
/// </summary>
public sealed class CrowdRunBenchmark : IBenchmark
{
    public string Name => "crowd-run";

    public string Description => "the game's crowd (content templates) beside the bare engine at 500/1,000/2,000: x2 gate frame, running ms/frame, bytes/frame";

    private const int Obstacles = 50;
    private const float Speed = 7f;
    private const float GateZ = 30f;
    private const int Runs = 7;

    public int Run(string[] args)
    {
        var sizes = args.Where(a => !a.StartsWith('-')).Select(int.Parse).ToArray();
        if (sizes.Length == 0)
            sizes = [500, 1000, 2000];
        var content = BenchContent.Find();
        // Both scenes once at a small size, so that the measured runs execute compiled code.
        new GameCrowd(content, 200).Run();
        new BareCrowd(200).Run();

        Console.WriteLine($"{Runs} runs per scene and size, one x2 gate each; running frames: the settled crowd at its size, past {Obstacles} trigger obstacles, before the gate");
        Console.WriteLine("crowd | scene | x2 frame ms: median  min   max  GC pause | KB per added member | running ms/frame: p50   mean   p99 | bytes/running frame: p50  mean | frames allocating");
        Console.WriteLine("------|-------|-----------------------------------------|---------------------|-----------------------------------|--------------------------------|------------------");
        foreach (int size in sizes)
        {
            var game = Measure(() => new GameCrowd(content, size));
            var bare = Measure(() => new BareCrowd(size));
            Print(size, "game", game);
            Print(size, "bare", bare);
            Console.WriteLine($"      | game/bare: x2 frame {game.GateMedian / bare.GateMedian:F2}, running frame {game.RunningMedian / bare.RunningMedian:F2}");
        }
        return 0;
    }

    private static Figures Measure(Func<CrowdScene> make)
    {
        var gates = new List<double>();
        var pauses = new List<double>();
        var gateBytes = new List<double>();
        var running = new List<double>();
        var bytes = new List<double>();
        for (int r = 0; r < Runs; r++)
        {
            var scene = make();
            var result = scene.Run();
            gates.Add(result.GateMs);
            pauses.Add(result.GatePauseMs);
            gateBytes.Add(result.GateBytes);
            running.AddRange(result.RunningMs);
            bytes.AddRange(result.RunningBytes);
        }
        return new Figures(gates, pauses, gateBytes, running, bytes);
    }

    private static void Print(int size, string scene, Figures f)
    {
        int allocating = f.Bytes.Count(b => b > 0);
        Console.WriteLine(
            $"{size,5} | {scene,5} | {f.GateMedian,19:F2} {Percentile(f.Gates, 0),5:F2} {Percentile(f.Gates, 1),5:F2} {Percentile(f.GatePauses, 0.5),9:F2} | " +
            $"{Percentile(f.GateBytes, 0.5) / 1024.0 / size,19:F2} | " +
            $"{f.RunningMedian,22:F3} {f.Running.Average(),6:F3} {Percentile(f.Running, 0.99),6:F3} | " +
            $"{Percentile(f.Bytes, 0.5),25:F0} {f.Bytes.Average(),5:F0} | {allocating,7} of {f.Bytes.Count}");
    }

    internal static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
    }

    private sealed record Figures(List<double> Gates, List<double> GatePauses, List<double> GateBytes, List<double> Running, List<double> Bytes)
    {
        public double GateMedian => Percentile(Gates, 0.5);

        public double RunningMedian => Percentile(Running, 0.5);
    }

    private sealed record RunResult(double GateMs, double GatePauseMs, long GateBytes, List<double> RunningMs, List<double> RunningBytes);

    /// <summary>One scene: a crowd running along z past the obstacles, through one x2 gate.</summary>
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

        protected abstract bool GateTaken { get; }

        protected abstract void Start();

        public RunResult Run()
        {
            try
            {
                Start();
                // Settled: the first layout's easing is over well before the gate.
                Host.RunSeconds(1f);
                var running = new List<double>();
                var bytes = new List<double>();
                double gate = 0, gatePause = 0;
                long gateBytes = 0;
                for (int frame = 0; frame < 60 * 30 && !GateTaken; frame++)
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
                        gate = ms;
                        gatePause = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                        gateBytes = allocated;
                        if (Count != 2 * before)
                            throw new InvalidOperationException($"the x2 gate made {Count} of {before}");
                    }
                    else if (Count == before)
                    {
                        running.Add(ms);
                        bytes.Add(allocated);
                    }
                }
                if (!GateTaken)
                    throw new InvalidOperationException("the crowd never reached the gate");
                return new RunResult(gate, gatePause, gateBytes, running, bytes);
            }
            finally
            {
                Host.Dispose();
            }
        }
    }

    /// <summary>The game's crowd as a level has it: the crowd and runner templates on the game's road, a gate from the gate template.</summary>
    private sealed class GameCrowd(string content, int size) : CrowdScene(size)
    {
        private CharacterControl_Count _crowd = null!;
        private PAVO_Gate _gate = null!;

        protected override int Count => _crowd.NumberOfChilds;

        protected override float Z => _crowd.Transform.Position.Z;

        protected override bool GateTaken => _gate.IsCollected;

        protected override void Start()
        {
            TypeCatalog.Register(typeof(CharacterControl_Count).Assembly);
            TypeCatalog.Register(typeof(Pavo.Game.Level.RoadStrip).Assembly);
            var library = ContentLibrary.Use(Host.World, new FolderContentSource(content));
            if (!library.ApplyPhysicsSettings())
                throw new InvalidOperationException("the content settings did not load");
            var road = GameObject.Instantiate(Load(library, "templates/road/road.json"));
            road.Transform.Position = new Vector3(0f, 0f, 40f);
            road.Transform.LocalScale = new Vector3(1f, 1f, 100f);
            var gate = GameObject.Instantiate(Load(library, "templates/gates/gate.json"));
            gate.Transform.Position = new Vector3(0f, 0f, GateZ);
            _gate = gate.GetComponentInChildren<PAVO_Gate>()!;
            _gate.GateText = "x2";
            // The gate is as wide as the road, so that the whole crowd meets it.
            foreach (var box in gate.GetComponentsInChildren<BoxVolume>())
                box.Size = new Vector3(8f, box.Size.Y, box.Size.Z);

            var player = GameObject.Instantiate(Load(library, "templates/characters/crowd.json"));
            _crowd = player.GetComponent<CharacterControl_Count>()!;
            _crowd.StartAmount = Size;
            // The game caps a level's crowd lower; the benchmark doubles larger crowds.
            _crowd.MaxCrowdSize = 4 * Size;
            Host.RunFrame();
            if (_crowd.NumberOfChilds != Size)
                throw new InvalidOperationException($"the crowd started with {_crowd.NumberOfChilds} members, not {Size}");
            _crowd.Activate();
        }

        private static GameObject Load(ContentLibrary library, string path)
        {
            var result = library.TryLoadTemplate(path);
            return result.Ok ? result.Value : throw new InvalidOperationException("cannot load " + path + ": " + result.Message);
        }
    }

    /// <summary>The bare engine: one behaviour moves a holder and eases its boxes into the same spiral, and doubles them at the gate.</summary>
    private sealed class BareCrowd(int size) : CrowdScene(size)
    {
        private Mover _mover = null!;

        protected override int Count => _mover.Members.Count;

        protected override float Z => _mover.Transform.Position.Z;

        protected override bool GateTaken => _mover.Doubled;

        protected override void Start()
        {
            Pavo.Engine.Physics.IgnoreLayerCollision(12, 12);
            var go = new GameObject("Bare crowd");
            _mover = go.AddComponent<Mover>();
            _mover.Add(Size);
            _mover.Layout();
            Host.RunFrame();
        }
    }

    private sealed class Mover : Behaviour
    {
        public readonly List<Transform> Members = new();
        public bool Doubled;
        private readonly List<Vector3> _from = new();
        private readonly List<Vector3> _to = new();
        private float _progress = 1f;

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
            if (!Doubled && Transform.Position.Z >= GateZ)
            {
                Doubled = true;
                Add(Members.Count);
                Layout();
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
