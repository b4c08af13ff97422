/*
 * Times the same crowd of runners in two ways in one window, so that the engine's cost shows as a
 * ratio to plain instanced drawing. Run parses the options, opens the host and then, for each
 * count, alternates MeasureEngine, which steps whole engine frames over BenchScene, with
 * BareLoop.Measure, which fills and draws the batches itself. Both sides take their poses from
 * Pose, their runner colours from Palette and their phases from the same random seed, so a change
 * to one side's scene has to be matched in the other. SetRunners must be called on both before a
 * count is measured.
 */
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
/// window, the bare loop: the same meshes and poses straight into one instanced batch,
/// with no engine in between.
/// Run it under xvfb-run, next to raylib-bare, for this machine's software GL.
/// With --shape body-and-head each runner is built as the game's are: an animator (running)
/// over a capsule body and a sphere head, two instances per runner. With --shape runner each
/// runner is built as the game's are now: an animator (running) over one
/// <see cref="PrimitiveMesh.Runner"/> renderer, body and head in one mesh, one instance per runner.
/// Options: --counts 500,2000,5000  --frames 300  --warmup 60  --rounds 3  --shape capsule|body-and-head|runner
///          --screenshots DIR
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
        var shape = Shape.Capsule;
        int rounds = 3;
        for (int i = 0; i < args.Length; i++)
        {
            // The next argument, or null at the end of the line. The cases below need it to be
            // non-null and step i past it, so an option without its value falls through to the
            // default case and exit code 2.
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
                case "--rounds" when value is not null:
                    rounds = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--shape" when value is "capsule" or "body-and-head" or "runner":
                    shape = value switch { "body-and-head" => Shape.BodyAndHead, "runner" => Shape.Runner, _ => Shape.Capsule };
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"window-runners: unknown or incomplete option '{args[i]}'");
                    return 2;
            }
        }
        // These limits keep the arithmetic below defined: Summary needs at least one time, the
        // update sum is divided by frames, and a round has to run to replace the starting values.
        // A warm-up of 0 is allowed.
        if (frames < 1 || warmup < 0 || rounds < 1 || counts.Length == 0 || counts.Any(c => c < 1))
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
            var scene = new BenchScene(world, shape);
            host.RunFrame(Step);
            Console.WriteLine($"window-runners: {Width}x{Height}, no frame cap, {warmup} warm-up + {frames} measured frames, best of {rounds} alternating rounds per row");
            Console.WriteLine($"GL renderer: {GlInfo.Renderer}");
            int capsule = EngineMeshes.For(PrimitiveMesh.Capsule).TriangleCount;
            Console.WriteLine(shape switch
            {
                Shape.BodyAndHead => $"cores: {Environment.ProcessorCount}, runner: an animator over a capsule body ({capsule} triangles) and a sphere head ({EngineMeshes.CoarseSphere().TriangleCount} when small), two instances per runner",
                Shape.Runner => $"cores: {Environment.ProcessorCount}, runner: the game's shape, an animator over one runner mesh (body and head, {EngineMeshes.For(PrimitiveMesh.Runner).TriangleCount} triangles), one instance per runner",
                _ => $"cores: {Environment.ProcessorCount}, runner: one capsule, {capsule} triangles, one instance per runner",
            });
            Console.WriteLine();
            Console.WriteLine("runners | engine mean ms | engine p95 ms | engine FPS | of it, update ms | bare mean ms | bare FPS | engine / bare");
            Console.WriteLine("--------+----------------+---------------+------------+------------------+--------------+----------+--------------");

            // Created after the host, whose window it draws into, and disposed on leaving the try,
            // before host.Finish runs.
            using var bare = new BareLoop(shape);
            foreach (int count in counts)
            {
                scene.SetRunners(count);
                bare.SetRunners(count);
                // Other work on the machine shares its cores: engine and bare rounds alternate,
                // and the best round of each is the one least disturbed.
                (double Mean, double P95, double Update) engine = (double.MaxValue, 0, 0);
                (double Mean, double P95) plain = (double.MaxValue, 0);
                // The starting means are double.MaxValue, so the first round replaces them. A
                // better round replaces the whole tuple, which keeps a row's mean, p95 and update
                // from one round instead of mixing the best of several.
                for (int round = 0; round < rounds; round++)
                {
                    var e = MeasureEngine(host, scene, warmup, frames);
                    if (e.Mean < engine.Mean)
                        engine = e;
                    var b = bare.Measure(warmup, frames);
                    if (b.Mean < plain.Mean)
                        plain = b;
                }
                // The picture takes one more engine frame, so it comes after the rounds and
                // doesn't enter the figures.
                if (screenshots is not null)
                    Capture(host, Path.Combine(screenshots, $"window-runners-{ShapeName(shape)}-{count}.png"));
                // The last column is the ratio of the two means: an engine mean of 3 ms beside a
                // bare mean of 2 ms prints as 150 %.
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

    private enum Shape { Capsule, BodyAndHead, Runner }

    private static string ShapeName(Shape shape) => shape switch
    {
        Shape.BodyAndHead => "body-and-head",
        Shape.Runner => "runner",
        _ => "capsule",
    };

    /// <summary>
    /// Runs warmup + frames engine frames and keeps the times of those after the warm-up. A frame's
    /// time runs from the end of the frame before to its own end, as in BareLoop.Measure, so work
    /// between two calls of RunFrame is counted too.
    /// </summary>
    private static (double Mean, double P95, double Update) MeasureEngine(DesktopHost host, BenchScene scene, int warmup, int frames)
    {
        var times = new double[frames];
        double update = 0;
        // Tells when the part before drawing has ended; it is removed after the loop, so later
        // rounds don't pile up markers in the phase.
        var settled = new Marker();
        host.World.AddSystem(FramePhase.EndOfFrame, settled);
        long last = Stopwatch.GetTimestamp();
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(Step);
            long now = Stopwatch.GetTimestamp();
            // Uses start rather than last, so setting the label text at the end of the previous
            // pass is left out of update, though it is part of this frame's ms.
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
        // Missing runners would make the engine look fast, so fewer instances than runners fails
        // the run. It is a lower bound: with body-and-head a full crowd has two instances per
        // runner.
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

    /// <summary>
    /// Sorts the caller's array in place, so the times lose their frame order. The 95th percentile
    /// is taken by nearest rank: for 300 times, 285 - 1 = index 284; for a single time, 1 - 1 =
    /// index 0.
    /// </summary>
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
        // The golden angle, about 2.4 radians or 137.5 degrees: turning by it from one runner to
        // the next keeps neighbours from lining up in spokes.
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        // The radius grows with the square root of the index, so runners get equal areas and a
        // larger crowd widens the disc without thinning it. Runner 0 stands 0.28 from the centre,
        // runner 1999 about 17.8.
        float r = 0.42f * MathF.Sqrt(i + 0.5f) * 0.95f;
        return CrowdCentre + new Vector3(r * MathF.Cos(i * golden), 0f, r * MathF.Sin(i * golden));
    }

    private static readonly EngineColor[] Palette =
    [
        new(0.27f, 0.51f, 0.9f), new(0.92f, 0.31f, 0.27f), new(0.98f, 0.78f, 0.24f),
        new(0.35f, 0.78f, 0.47f), new(0.71f, 0.39f, 0.86f), new(0.94f, 0.55f, 0.24f),
    ];

    // A runner's place and facing at a time (its feet at baseY): the same in the engine and in the bare loop.
    private static Matrix4x4 Pose(int i, float phase, float time, float baseY)
    {
        // The phase shifts a runner within the cycle, so the crowd doesn't move in step. The bob
        // uses the absolute sine of t and stays between 0 and 0.08 above baseY; sway and turn
        // share the sine of half t, reaching 0.05 units and 0.25 radians together.
        float t = time * 9f + phase;
        var position = Home(i) + new Vector3(MathF.Sin(t * 0.5f) * 0.05f, baseY + MathF.Abs(MathF.Sin(t)) * 0.08f, 0f);
        // Vectors are rows here, so the left matrix acts first: the runner turns about its own
        // axis and is then moved to its place. Swapped, it would swing around the world origin.
        // The result holds no scale, which BenchRunner relies on.
        return Matrix4x4.CreateRotationY(MathF.Sin(t * 0.5f) * 0.25f) * Matrix4x4.CreateTranslation(position);
    }

    // One capsule, standing on the road.
    private static readonly Vector3 RunnerScale = new(0.36f, 0.43f, 0.36f);
    /// <summary>
    /// Equal to RunnerScale.Y, just as BodyLocal lifts its capsule by its own y scale of 0.22: the
    /// centre sits one y scale above the feet. Change the two together, or the capsule sinks into
    /// the road or floats.
    /// </summary>
    private const float CapsuleCentre = 0.43f;

    // The game's runner (templates/characters/runner.json), a little larger to cover the same ground.
    private const float GameRunnerScale = 1.3f;
    /// <summary>
    /// Scale first, then the lift, so the 0.22 isn't itself scaled by this matrix. GameRunnerScale
    /// applies afterwards and puts the body's centre at 0.22 * 1.3 = 0.286. Part reads back the
    /// translation and the diagonal alone, so a rotation added here would be lost in the engine's
    /// scene while the bare loop showed it.
    /// </summary>
    private static readonly Matrix4x4 BodyLocal = Matrix4x4.CreateScale(0.28f, 0.22f, 0.28f) * Matrix4x4.CreateTranslation(0f, 0.22f, 0f);
    private static readonly Matrix4x4 HeadLocal = Matrix4x4.CreateScale(0.22f) * Matrix4x4.CreateTranslation(0f, 0.56f, 0f);
    // The same figure as one runner mesh (one unit tall), as the template has it now.
    private static readonly Matrix4x4 RunnerLocal = Matrix4x4.CreateScale(0.67f);

    /// <summary>Moves its runner every frame, as a crowd member's animation would.</summary>
    private sealed class BenchRunner : Behaviour
    {
        public int Index;
        public float Phase;
        /// <summary>
        /// Height of the runner's origin at rest: CapsuleCentre for the plain capsule, left at 0
        /// for the other two shapes, whose origin is at the feet.
        /// </summary>
        public float BaseY;

        protected override void Update()
        {
            var pose = Pose(Index, Phase, Time.Now, BaseY);
            // A pose carries no scale, so the rotation can be read straight from the matrix, and
            // the LocalScale given in SetRunners stays in force.
            Transform.SetPositionAndRotation(pose.Translation, Quaternion.CreateFromRotationMatrix(pose));
        }
    }

    /// <summary>The benchmark's scene in the engine: camera, light, road, label, and the runners.</summary>
    private sealed class BenchScene
    {
        private readonly World _world;
        private readonly Material[] _materials;
        private readonly Material _skin = new() { Color = new EngineColor(0.94f, 0.78f, 0.65f) };
        private readonly Shape _shape;
        private GameObject? _crowd;

        public BenchScene(World world, Shape shape)
        {
            _world = world;
            _shape = shape;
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

        /// <summary>
        /// Replaces the crowd with one of count runners, hung under one root so that the next call
        /// can remove the lot by destroying it.
        /// </summary>
        public void SetRunners(int count)
        {
            if (_crowd is not null)
                EngineObject.DestroyImmediate(_crowd);
            _crowd = new GameObject("crowd");
            // Seeded anew in each call and drawn from once per runner, as in BareLoop.SetRunners,
            // so runner i has the same phase on both sides. Another draw inside the loop would
            // break the match.
            var random = new Random(20240611);
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("runner");
                go.Transform.SetParent(_crowd.Transform, false);
                var runner = go.AddComponent<BenchRunner>();
                runner.Index = i;
                runner.Phase = (float)(random.NextDouble() * MathF.Tau);
                if (_shape == Shape.BodyAndHead)
                {
                    go.Transform.LocalScale = new Vector3(GameRunnerScale);
                    go.AddComponent<Animator>().SetBool("Run", true);
                    Part(go, PrimitiveMesh.Capsule, BodyLocal, _materials[i % _materials.Length]);
                    Part(go, PrimitiveMesh.Sphere, HeadLocal, _skin);
                }
                else if (_shape == Shape.Runner)
                {
                    go.Transform.LocalScale = new Vector3(GameRunnerScale);
                    go.AddComponent<Animator>().SetBool("Run", true);
                    Part(go, PrimitiveMesh.Runner, RunnerLocal, _materials[i % _materials.Length]);
                }
                else
                {
                    runner.BaseY = CapsuleCentre;
                    go.Transform.LocalScale = RunnerScale;
                    var renderer = go.AddComponent<MeshRenderer>();
                    renderer.Mesh = PrimitiveMesh.Capsule;
                    renderer.SharedMaterial = _materials[i % _materials.Length];
                }
            }
            Count = count;
            Hud.Value = $"{count} runners";
        }

        private static void Part(GameObject runner, PrimitiveMesh mesh, Matrix4x4 local, Material material)
        {
            var part = new GameObject(mesh.ToString());
            part.Transform.SetParent(runner.Transform, false);
            part.Transform.LocalPosition = local.Translation;
            // The diagonal of the matrix is its scale so long as it holds no rotation, which is
            // true of the three matrices passed in.
            part.Transform.LocalScale = new Vector3(local.M11, local.M22, local.M33);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
        }
    }

    /// <summary>The same runners and road drawn straight through Raylib: the machine's limit for this mesh.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly InstancedLitShader _shader = new();
        private readonly InstancedMeshBatch _runners;
        /// <summary>
        /// Filled for body-and-head alone; with the other shapes it is cleared and drawn empty.
        /// </summary>
        private readonly InstancedMeshBatch _heads;
        private readonly InstancedMeshBatch _road;
        private readonly Shape _shape;
        private readonly Font _font;
        private float[] _phase = [];
        private RaylibColor[] _colour = [];

        public BareLoop(Shape shape)
        {
            _shape = shape;
            _runners = InstancedMeshBatch.FromMesh(EngineMeshes.For(shape == Shape.Runner ? PrimitiveMesh.Runner : PrimitiveMesh.Capsule), _shader);
            _heads = InstancedMeshBatch.FromMesh(EngineMeshes.CoarseSphere(), _shader);
            _road = InstancedMeshBatch.FromMesh(EngineMeshes.For(PrimitiveMesh.Plane), _shader, 1);
            // Turns the forward axis by the same Euler angles as the light object in BenchScene,
            // so both sides are lit from one direction.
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
                // The cast drops the fraction: 0.27 * 255 = 68.85 becomes 68. Components have to
                // lie between 0 and 1 to fit a byte, as the palette's do.
                _colour[i] = new RaylibColor((byte)(p.R * 255), (byte)(p.G * 255), (byte)(p.B * 255), (byte)255);
            }
        }

        /// <summary>
        /// Draws warmup + frames frames of its own and times them as MeasureEngine does. It uses
        /// the host's open window, so it must run between engine frames and not during one.
        /// </summary>
        public (double Mean, double P95) Measure(int warmup, int frames)
        {
            var camera = CameraView.LookAt(CameraPosition, CrowdCentre, 50f);
            var times = new double[frames];
            string hud = $"{_phase.Length} runners";
            long last = Stopwatch.GetTimestamp();
            for (int frame = 0; frame < warmup + frames; frame++)
            {
                // Time restarts at 0 in each round and advances by a fixed step, so frame 60 shows
                // the pose at one second however long drawing took.
                float time = frame * Step;
                _runners.Clear();
                _heads.Clear();
                for (int i = 0; i < _phase.Length; i++)
                {
                    // The mesh is shaped first, then scaled, then posed, as the child and parent
                    // transforms do in BenchScene. For the runner shape the two scales make 0.67 *
                    // 1.3 = 0.871.
                    if (_shape == Shape.Runner)
                        _runners.Add(RunnerLocal * Matrix4x4.CreateScale(GameRunnerScale) * Pose(i, _phase[i], time, 0f), _colour[i]);
                    else if (_shape == Shape.BodyAndHead)
                    {
                        var root = Matrix4x4.CreateScale(GameRunnerScale) * Pose(i, _phase[i], time, 0f);
                        _runners.Add(BodyLocal * root, _colour[i]);
                        _heads.Add(HeadLocal * root, new RaylibColor(240, 200, 165, 255));
                    }
                    else
                        _runners.Add(Matrix4x4.CreateScale(RunnerScale) * Pose(i, _phase[i], time, CapsuleCentre), _colour[i]);
                }
                // One instance, with the scale and position of the engine's road; cleared first so
                // that instances don't pile up from frame to frame.
                _road.Clear();
                _road.Add(Matrix4x4.CreateScale(1.4f, 1f, 8f) * Matrix4x4.CreateTranslation(0f, 0f, 20f), new RaylibColor(120, 120, 128, 255));

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RaylibColor(135, 190, 235, 255));
                CameraSetup.Begin3D(camera, Width, Height);
                _road.Draw();
                _runners.Draw();
                _heads.Draw();
                CameraSetup.End3D();
                Raylib.DrawTextEx(_font, hud, new Vector2(12f, 10f), 20f, 0f, RaylibColor.Black);
                // Presents the frame, so the swap falls inside the time taken below, as it does
                // for the engine.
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
            _heads.Dispose();
            _road.Dispose();
            _shader.Dispose();
            // Raylib releases its own default font itself, so a font with the same texture id is
            // left alone and another one is unloaded here.
            if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(_font);
        }
    }
}
