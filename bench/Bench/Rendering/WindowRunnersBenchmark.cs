using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pavo.Desktop.Drawing;
using Pavo.Desktop.Host;
using Pavo.Desktop.Rendering;
using Pavo.Engine;
using Raylib_cs;
using EngineColor = Pavo.Engine.Color;
using Material = Pavo.Engine.Material;
using RaylibColor = Raylib_cs.Color;

namespace Pavo.Bench.Rendering;

/// <summary>
/// Frame time of N runners driven by the engine and drawn by the desktop front end: each
/// runner is a game object with a capsule mesh renderer (one of six shared materials) and a
/// behaviour that moves it every frame (bob, sway, turn), in a 960x540 window with no frame
/// cap, with a road and a label on an overlay canvas. Every frame is the whole engine frame
/// (input, behaviours, drawing, present); "update" is its part before drawing (input, the
/// behaviours moving the runners, the rest of the engine frame). Beside it, in the same
/// window, the bare loop: the same capsule mesh and poses straight into one instanced batch,
/// with no engine in between.
/// Run it under xvfb-run, next to raylib-bare, for this machine's software GL.
/// Options: --counts 500,2000,5000  --frames 300  --warmup 60  --screenshots DIR
/// </summary>
public sealed class WindowRunnersBenchmark : IBenchmark
{
    public string Name => "window-runners";

    public string Description => "frame time of N engine-driven instanced runners in the desktop window, beside a bare loop (needs a display)";

    private const int Width = 960;
    private const int Height = 540;
    private const float Step = 1f / 60f;
    private static readonly Vector3 CameraPosition = new(0f, 7f, -9f);
    private static readonly Vector3 CrowdCentre = new(0f, 0f, 6f);

    public int Run(string[] args)
    {
        int[] counts = [500, 2000, 5000];
        int frames = 300, warmup = 60;
        string? screenshots = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--counts" when value is not null:
                    counts = value.Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
                    i++;
                    break;
                case "--frames" when value is not null:
                    frames = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--warmup" when value is not null:
                    warmup = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--screenshots" when value is not null:
                    screenshots = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"window-runners: unknown or incomplete option '{args[i]}'");
                    return 2;
            }
        }
        if (frames < 1 || warmup < 0 || counts.Length == 0 || counts.Any(c => c < 1))
        {
            Console.Error.WriteLine("window-runners: counts and frames must be positive");
            return 2;
        }
        if (!Pavo.Desktop.DisplayProbe.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"window-runners: {reason}");
            return 1;
        }

        var folder = Path.Combine(Path.GetTempPath(), "pavo-bench-" + Guid.NewGuid().ToString("N"));
        var world = new World(new Logger { EchoToConsole = false }, seed: 1, dataFolder: folder);
        world.MakeCurrent();
        using var host = new DesktopHost(world, new DesktopOptions { Title = "window-runners", Width = Width, Height = Height, TargetFps = 0, Resizable = false });
        try
        {
            var scene = new BenchScene(world);
            host.RunFrame(Step);
            Console.WriteLine($"window-runners: {Width}x{Height}, no frame cap, {warmup} warm-up + {frames} measured frames per row");
            Console.WriteLine($"GL renderer: {GlInfo.Renderer}");
            Console.WriteLine($"cores: {Environment.ProcessorCount}, runner mesh: capsule, {EngineMeshes.For(PrimitiveMesh.Capsule).TriangleCount} triangles, one instance per runner");
            Console.WriteLine();
            Console.WriteLine("runners | engine mean ms | engine p95 ms | engine FPS | of it, update ms | bare mean ms | bare FPS | engine / bare");
            Console.WriteLine("--------+----------------+---------------+------------+------------------+--------------+----------+--------------");

            using var bare = new BareLoop();
            foreach (int count in counts)
            {
                scene.SetRunners(count);
                var engine = MeasureEngine(host, scene, warmup, frames);
                if (screenshots is not null)
                    Capture(host, Path.Combine(screenshots, $"window-runners-{count}.png"));
                bare.SetRunners(count);
                var plain = bare.Measure(warmup, frames);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{count,7} | {engine.Mean,14:F2} | {engine.P95,13:F2} | {1000.0 / engine.Mean,10:F1} | {engine.Update,16:F2} | {plain.Mean,12:F2} | {1000.0 / plain.Mean,8:F1} | {engine.Mean / plain.Mean,12:P0}"));
            }
            return 0;
        }
        finally
        {
            host.Finish();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static (double Mean, double P95, double Update) MeasureEngine(DesktopHost host, BenchScene scene, int warmup, int frames)
    {
        var times = new double[frames];
        double update = 0;
        var settled = new Marker();
        host.World.AddSystem(FramePhase.EndOfFrame, settled);
        long last = Stopwatch.GetTimestamp();
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(Step);
            long now = Stopwatch.GetTimestamp();
            if (frame >= warmup)
                update += Stopwatch.GetElapsedTime(start, settled.At).TotalMilliseconds;
            double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            if (frame >= warmup)
                times[frame - warmup] = ms;
            if (frame % 30 == 29)
                scene.Hud.Value = string.Create(CultureInfo.InvariantCulture, $"{scene.Count} runners  {ms:F1} ms");
        }
        host.World.RemoveSystem(FramePhase.EndOfFrame, settled);
        if (host.InstancesDrawn < scene.Count)
            throw new InvalidOperationException($"only {host.InstancesDrawn} instances were drawn for {scene.Count} runners");
        var (mean, p95) = Summary(times);
        return (mean, p95, update / frames);
    }

    /// <summary>Notes when the frame reaches its end, before drawing: the engine's own share of the frame.</summary>
    private sealed class Marker : IFrameSystem
    {
        public long At;

        public void Run(World world) => At = Stopwatch.GetTimestamp();
    }

    private static (double Mean, double P95) Summary(double[] times)
    {
        Array.Sort(times);
        return (times.Average(), times[(int)Math.Ceiling(times.Length * 0.95) - 1]);
    }

    private static void Capture(DesktopHost host, string path)
    {
        host.CaptureNextFrame(path, ok => Console.Error.WriteLine(ok ? $"window-runners: saved {path}" : $"window-runners: could not save {path}"));
        host.RunFrame(Step);
    }

    /// <summary>Sunflower spiral: an even disc for any count, the same layout on every run.</summary>
    private static Vector3 Home(int i)
    {
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        float r = 0.42f * MathF.Sqrt(i + 0.5f) * 0.95f;
        return CrowdCentre + new Vector3(r * MathF.Cos(i * golden), 0f, r * MathF.Sin(i * golden));
    }

    private static readonly EngineColor[] Palette =
    [
        new(0.27f, 0.51f, 0.9f), new(0.92f, 0.31f, 0.27f), new(0.98f, 0.78f, 0.24f),
        new(0.35f, 0.78f, 0.47f), new(0.71f, 0.39f, 0.86f), new(0.94f, 0.55f, 0.24f),
    ];

    // A runner's pose at a time: the same in the engine and in the bare loop.
    private static Matrix4x4 Pose(int i, float phase, float time)
    {
        float t = time * 9f + phase;
        var position = Home(i) + new Vector3(MathF.Sin(t * 0.5f) * 0.05f, 0.43f + MathF.Abs(MathF.Sin(t)) * 0.08f, 0f);
        return Matrix4x4.CreateScale(RunnerScale) * Matrix4x4.CreateRotationY(MathF.Sin(t * 0.5f) * 0.25f) * Matrix4x4.CreateTranslation(position);
    }

    private static readonly Vector3 RunnerScale = new(0.36f, 0.43f, 0.36f);

    /// <summary>Moves its runner every frame, as a crowd member's animation would.</summary>
    private sealed class BenchRunner : Behaviour
    {
        public int Index;
        public float Phase;

        protected override void Update()
        {
            float t = Time.Now * 9f + Phase;
            var position = Home(Index) + new Vector3(MathF.Sin(t * 0.5f) * 0.05f, 0.43f + MathF.Abs(MathF.Sin(t)) * 0.08f, 0f);
            Transform.SetPositionAndRotation(position, Quaternion.CreateFromYawPitchRoll(MathF.Sin(t * 0.5f) * 0.25f, 0f, 0f));
        }
    }

    /// <summary>The benchmark's scene in the engine: camera, light, road, label, and the runners.</summary>
    private sealed class BenchScene
    {
        private readonly World _world;
        private readonly Material[] _materials;
        private GameObject? _crowd;

        public BenchScene(World world)
        {
            _world = world;
            var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = CameraPosition;
            camera.Transform.LookAt(CrowdCentre);
            var c = camera.AddComponent<Camera>();
            c.FieldOfView = 50f;
            c.BackgroundColor = new EngineColor(0.53f, 0.75f, 0.92f);
            new GameObject("light").AddComponent<Light>().Transform.Rotation = GameMath.Euler(50f, -30f, 0f);
            var road = new GameObject("road").AddComponent<MeshRenderer>();
            road.Mesh = PrimitiveMesh.Plane;
            road.SharedMaterial = new Material { Color = new EngineColor(0.47f, 0.47f, 0.5f) };
            road.Transform.Position = new Vector3(0f, 0f, 20f);
            road.Transform.LocalScale = new Vector3(1.4f, 1f, 8f);
            _materials = Palette.Select(p => new Material { Color = p }).ToArray();

            var canvas = new GameObject("hud").AddComponent<Canvas>();
            var label = new GameObject("label");
            label.Transform.SetParent(canvas.Transform, false);
            Hud = label.AddComponent<Text>();
            var rect = Hud.RectTransform;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(12f, -10f);
            rect.SizeDelta = new Vector2(400f, 24f);
            Hud.FontSize = 20f;
            Hud.Alignment = TextAnchor.UpperLeft;
            Hud.Color = EngineColor.Black;
        }

        public Text Hud { get; }

        public int Count { get; private set; }

        public void SetRunners(int count)
        {
            if (_crowd is not null)
                _world.DestroyNow(_crowd);
            _crowd = new GameObject("crowd");
            var random = new Random(20240611);
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("runner");
                go.Transform.SetParent(_crowd.Transform, false);
                go.Transform.LocalScale = RunnerScale;
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.Mesh = PrimitiveMesh.Capsule;
                renderer.SharedMaterial = _materials[i % _materials.Length];
                var runner = go.AddComponent<BenchRunner>();
                runner.Index = i;
                runner.Phase = (float)(random.NextDouble() * MathF.Tau);
            }
            Count = count;
            Hud.Value = $"{count} runners";
        }
    }

    /// <summary>The same runners and road drawn straight through Raylib: the machine's limit for this mesh.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly InstancedLitShader _shader = new();
        private readonly InstancedMeshBatch _runners;
        private readonly InstancedMeshBatch _road;
        private readonly Font _font;
        private float[] _phase = [];
        private RaylibColor[] _colour = [];

        public BareLoop()
        {
            _runners = InstancedMeshBatch.FromMesh(EngineMeshes.For(PrimitiveMesh.Capsule), _shader);
            _road = InstancedMeshBatch.FromMesh(EngineMeshes.For(PrimitiveMesh.Plane), _shader, 1);
            _shader.SetLight(Vector3.Transform(Vector3.UnitZ, GameMath.Euler(50f, -30f, 0f)), Vector3.One, new Vector3(0.35f));
            _font = BenchWindow.LoadFont(20);
        }

        public void SetRunners(int count)
        {
            var random = new Random(20240611);
            _phase = new float[count];
            _colour = new RaylibColor[count];
            for (int i = 0; i < count; i++)
            {
                _phase[i] = (float)(random.NextDouble() * MathF.Tau);
                var p = Palette[i % Palette.Length];
                _colour[i] = new RaylibColor((byte)(p.R * 255), (byte)(p.G * 255), (byte)(p.B * 255), (byte)255);
            }
        }

        public (double Mean, double P95) Measure(int warmup, int frames)
        {
            var camera = CameraView.LookAt(CameraPosition, CrowdCentre, 50f);
            var times = new double[frames];
            string hud = $"{_phase.Length} runners";
            long last = Stopwatch.GetTimestamp();
            for (int frame = 0; frame < warmup + frames; frame++)
            {
                float time = frame * Step;
                _runners.Clear();
                for (int i = 0; i < _phase.Length; i++)
                    _runners.Add(Pose(i, _phase[i], time), _colour[i]);
                _road.Clear();
                _road.Add(Matrix4x4.CreateScale(1.4f, 1f, 8f) * Matrix4x4.CreateTranslation(0f, 0f, 20f), new RaylibColor(120, 120, 128, 255));

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RaylibColor(135, 190, 235, 255));
                CameraSetup.Begin3D(camera, Width, Height);
                _road.Draw();
                _runners.Draw();
                CameraSetup.End3D();
                Raylib.DrawTextEx(_font, hud, new Vector2(12f, 10f), 20f, 0f, RaylibColor.Black);
                Raylib.EndDrawing();

                long now = Stopwatch.GetTimestamp();
                double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                last = now;
                if (frame >= warmup)
                    times[frame - warmup] = ms;
            }
            return Summary(times);
        }

        public void Dispose()
        {
            _runners.Dispose();
            _road.Dispose();
            _shader.Dispose();
            if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(_font);
        }
    }
}
