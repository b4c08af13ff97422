using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Characters;

namespace Pavo.Bench.Shoot;

/// <summary>
/// The game's shooting crowd (its content templates: the crowd, level-1 shooters and their
/// pooled bullets) grown to 200 shooters firing shared volleys at 10 shots a second while it
/// runs down the road, beside the bare engine doing the same kind of work: 200 behaviours that
/// switch on and launch plain bullets (a sphere volume and a mover) from a pool of their own on
/// the same timer. Prints ms per frame, the volley frames against the others, the slowest frame
/// and bytes allocated per frame once the pools are warm.
/// </summary>
public sealed class ShootVolleyBenchmark : IBenchmark
{
    public string Name => "shoot-volley";

    public string Description => "200 pooled shooters at 10 shots/s (game templates) vs bare engine: ms/frame, volley frame, bytes/frame";

    private const int Warmup = 300, Frames = 1_000;
    private const float Rate = 10f;

    public int Run(string[] args)
    {
        int shooters = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var content = BenchContent.Find();

        TypeCatalog.Register(typeof(PAVO_Action).Assembly);
        var empty = Measure(content, _ => { }, () => false);
        CharacterControl_ShootRunner? crowd = null;
        var game = Measure(content, host => crowd = BuildGame(content, shooters), () => crowd!.SharedCooldown > 0.075f);
        BareShooter? first = null;
        var bare = Measure(content, _ => first = BuildBare(shooters), () => first!.FiredThisFrame);

        Console.WriteLine($"shooters: {shooters}, {Rate} shots/s each; frames measured: {Frames} (after {Warmup} warm-up frames), step 1/60 s");
        Console.WriteLine($"shots per second per shooter, measured: game {game.Volleys * 60.0 / Frames:F2}, bare {bare.Volleys * 60.0 / Frames:F2}");
        Print("empty world", empty);
        Print("game templates (shoot crowd)", game);
        Console.WriteLine($"  bullets held by the pool:  {Pavo.Toolkit.Combat.BulletPools.Of(game.World!).CountOf(crowd!.ChildPrefabs![0].GetComponent<CharacterControl_ShootRunner_Child>()!.Bullet!)}");
        Print("bare engine (plain pooled bullets)", bare);
        Console.WriteLine($"game / bare, mean frame:     {(game.Mean - empty.Mean) / Math.Max(1e-9, bare.Mean - empty.Mean):F2}");
        Console.WriteLine($"game / bare, volley frame:   {(game.VolleyMean - empty.Mean) / Math.Max(1e-9, bare.VolleyMean - empty.Mean):F2}");
        game.Host!.Dispose();
        bare.Host!.Dispose();
        empty.Host!.Dispose();
        return 0;
    }

    private static void Print(string what, Result r)
    {
        Console.WriteLine($"{what}:");
        Console.WriteLine($"  time per frame:            {r.Mean:F4} ms (volley frames {r.VolleyMean:F4} ms over {r.Volleys}, other frames {r.OtherMean:F4} ms)");
        Console.WriteLine($"  slowest frame:             {r.Max:F4} ms (measured frame {r.MaxAt}); 99th percentile {r.P99:F4} ms; garbage collections {r.Collections}");
        Console.WriteLine($"  bytes per frame:           {r.Bytes:F1} (most in one frame: {r.MaxBytes})");
    }

    private static CharacterControl_ShootRunner BuildGame(string content, int shooters)
    {
        var library = ContentLibrary.For(World.Current);
        var template = library.LoadTemplate("templates/shoot/crowd.json")!;
        var shooter = library.LoadTemplate("templates/shoot/shooter_l1.json")!;
        // The shared timer counts down only on frames without a volley: at 60 frames a second a
        // template rate of 12.5 makes a volley every 6th frame, which is 10 shots a second.
        shooter.GetComponent<CharacterControl_ShootRunner_Child>()!.SpawnSpeed = 12.5f;
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.GameObject.Tag = "MainCamera";
        var crowd = EngineObject.Instantiate(template).GetComponent<CharacterControl_ShootRunner>()!;
        crowd.StartAmount = shooters;
        // The crowd's own start grows it; the run begins on the next frame.
        crowd.GameObject.GetComponent<PAVO_Action>()?.GetAction("Camera Follow")?.StopAction();
        Activate(crowd);
        return crowd;
    }

    private static void Activate(CharacterControl_ShootRunner crowd)
    {
        var go = new GameObject("starter");
        go.AddComponent<Starter>().Crowd = crowd;
    }

    /// <summary>Starts the run one frame in, after the crowd has grown.</summary>
    private sealed class Starter : Behaviour
    {
        public CharacterControl_ShootRunner? Crowd;

        protected override void Update()
        {
            Crowd!.Activate();
            Destroy(GameObject);
        }
    }

    private static BareShooter BuildBare(int shooters)
    {
        BareShooter? first = null;
        var crowd = new GameObject("bare crowd");
        crowd.AddComponent<BareRunner>();
        for (int i = 0; i < shooters; i++)
        {
            var go = new GameObject("bare shooter");
            go.Transform.SetParent(crowd.Transform, false);
            go.Transform.LocalPosition = CrowdFormation.Slot(i, 0.24f, 2.4f);
            var s = go.AddComponent<BareShooter>();
            first ??= s;
        }
        return first!;
    }

    private sealed class BareRunner : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(0f, 0f, 6f * Time.DeltaTime);
    }

    /// <summary>The bare engine's shooter: its own pool of plain bullets, one launched every 0.1 s, each switched off after 1.1 s.</summary>
    private sealed class BareShooter : Behaviour
    {
        private readonly List<GameObject> _pool = new();
        private readonly Queue<(GameObject Bullet, float Due)> _alive = new();
        private float _cooldown;

        public bool FiredThisFrame { get; private set; }

        protected override void Update()
        {
            FiredThisFrame = false;
            _cooldown -= Time.DeltaTime;
            if (_cooldown <= 0f)
            {
                _cooldown += 1f / Rate;
                Fire();
                FiredThisFrame = true;
            }
            while (_alive.Count > 0 && _alive.Peek().Due <= Time.Now)
                _alive.Dequeue().Bullet.SetActive(false);
        }

        private void Fire()
        {
            GameObject? bullet = null;
            foreach (var b in _pool)
            {
                if (!b.ActiveInHierarchy)
                {
                    bullet = b;
                    break;
                }
            }
            if (bullet is null)
            {
                bullet = new GameObject("bare bullet") { Layer = 19 };
                var sphere = bullet.AddComponent<SphereVolume>();
                sphere.IsTrigger = true;
                sphere.Radius = 0.14f;
                bullet.AddComponent<BareMover>();
                _pool.Add(bullet);
            }
            bullet.Transform.Position = Transform.Position + new Vector3(0f, 0.3f, 0.3f);
            bullet.SetActive(true);
            _alive.Enqueue((bullet, Time.Now + 1.1f));
        }
    }

    private sealed class BareMover : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(0f, 0f, 16f * Time.DeltaTime);
    }

    private sealed class Result
    {
        public HeadlessHost? Host;
        public World? World;
        public double Mean, VolleyMean, OtherMean, Max, P99, Bytes;
        public long MaxBytes;
        public int MaxAt;
        public int Collections;
        public int Volleys;
    }

    private static Result Measure(string content, Action<HeadlessHost> build, Func<bool> volleyJustFired)
    {
        var host = new HeadlessHost(seed: 1);
        // The game's layer rules (bullets meet neither each other nor the crowd), for every world alike.
        ContentLibrary.Use(host.World, new FolderContentSource(content)).ApplyPhysicsSettings();
        build(host);
        host.RunFrames(Warmup);
        var times = new double[Frames];
        double volley = 0, other = 0;
        int volleys = 0;
        long bytes = 0, maxBytes = 0;
        int collections = GC.CollectionCount(0);
        for (int frame = 0; frame < Frames; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            times[frame] = ms;
            bytes += used;
            maxBytes = Math.Max(maxBytes, used);
            if (volleyJustFired())
            {
                volley += ms;
                volleys++;
            }
            else
                other += ms;
        }
        var sorted = times.OrderBy(t => t).ToArray();
        return new Result
        {
            Host = host,
            World = host.World,
            Mean = times.Average(),
            VolleyMean = volleys > 0 ? volley / volleys : 0,
            OtherMean = Frames > volleys ? other / (Frames - volleys) : 0,
            Max = sorted[^1],
            MaxAt = Array.IndexOf(times, sorted[^1]),
            Collections = GC.CollectionCount(0) - collections,
            P99 = sorted[(int)(Frames * 0.99)],
            Bytes = (double)bytes / Frames,
            MaxBytes = maxBytes,
            Volleys = volleys,
        };
    }
}
