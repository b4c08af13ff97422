/*
 * Measures how long a frame of the running game crowd takes and splits that time into update,
 * physics and drawing. Run reads the options, checks for a display, then calls Measure several
 * times per crowd size and prints the round with the median mean. Measure builds a fresh world and
 * window, fills the world through BuildScene, and lets three Mark systems write timestamps into
 * its locals while host.RunFrame runs. The two physics marks must be registered on either side of
 * BuildScene, because the split is computed from their times once the frame returns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pavo.Desktop.Host;
using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Bench.Rendering;

/// <summary>
/// The game's crowd in the desktop window: the crowd and runner templates on the game's road
/// under the game's camera follow, 960x540, no frame cap, running along the road (and past 50
/// trigger blocks beside it) for the measured frames. Prints frames per second and each frame's
/// share of update (everything but the physics step and the drawing), physics and drawing
/// (which includes the swap). Run it under xvfb-run for this machine's software renderer.
/// Options: --counts 1000,2000  --frames 300  --warmup 120  --rounds 3
/// </summary>
public sealed class WindowCrowdBenchmark : IBenchmark
{
    public string Name => "window-crowd";

    public string Description => "the game's crowd (content templates) running in the desktop window: FPS and the shares of update, physics and drawing (needs a display)";

    private const int Width = 960;
    private const int Height = 540;
    private const float Step = 1f / 60f;

    public int Run(string[] args)
    {
        int[] counts = [1000, 2000];
        int frames = 300, warmup = 120, rounds = 3;
        // Options come as name and value pairs, so the loop steps by two: --frames 600 --rounds 5
        // is read at i = 0 and i = 2. An unknown name ends the run with exit code 2 before a
        // window opens.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--counts": counts = args[i + 1].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"window-crowd: unknown option '{args[i]}'");
                    return 2;
            }
        }
        if (!Pavo.Desktop.DisplayProbe.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"window-crowd: {reason}");
            return 1;
        }
        var content = BenchContent.Find();
        Console.WriteLine($"window-crowd: {Width}x{Height}, no frame cap, {warmup} warm-up + {frames} measured frames of a running crowd, median of {rounds} rounds");
        Console.WriteLine("runners | FPS   | frame ms: mean   p95 | update ms | physics ms | draw ms | shares: update physics draw");
        Console.WriteLine("--------|-------|---------------------|-----------|------------|---------|----------------------------");
        foreach (int count in counts)
        {
            var results = new List<Figures>();
            for (int r = 0; r < rounds; r++)
                results.Add(Measure(content, count, warmup, frames));
            // Sorts the rounds by mean frame time and takes the middle one whole, so the columns
            // of a row belong to one round. With 3 rounds that is index 1; with 4 it is index 2,
            // the slower of the two middle ones.
            var f = results.OrderBy(x => x.Mean).ElementAt(results.Count / 2);
            // Update is the remainder of the frame, so this sum equals the mean apart from
            // rounding and the three shares come to about 100 %.
            double sum = f.Update + f.Physics + f.Draw;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count,7} | {1000.0 / f.Mean,5:F1} | {f.Mean,14:F2} {f.P95,5:F2} | {f.Update,9:F2} | {f.Physics,10:F2} | {f.Draw,7:F2} | {f.Update / sum,13:P0} {f.Physics / sum,7:P0} {f.Draw / sum,4:P0}"));
        }
        return 0;
    }

    private sealed record Figures(double Mean, double P95, double Update, double Physics, double Draw);

    private static Figures Measure(string content, int count, int warmup, int frames)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-bench-" + Guid.NewGuid().ToString("N"));
        var world = new World(new Logger { EchoToConsole = false }, seed: 1, dataFolder: folder);
        world.MakeCurrent();
        try
        {
            using var host = new DesktopHost(world, new DesktopOptions { Title = "window-crowd", Width = Width, Height = Height, TargetFps = 0, Resizable = false });
            // Marks around the physics step (the first before the physics world exists, the
            // second after it) and before the drawing; the last mark follows the drawing.
            long physicsStart = 0, physicsEnd = 0, drawStart = 0;
            // A mark overwrites its local when it runs, so once RunFrame returns the locals hold
            // the times of the frame just finished.
            world.AddSystem(FramePhase.Physics, new Mark(() => physicsStart = Stopwatch.GetTimestamp()));
            var crowd = BuildScene(world, content, count);
            world.AddSystem(FramePhase.Physics, new Mark(() => physicsEnd = Stopwatch.GetTimestamp()));
            world.AddSystem(FramePhase.EndOfFrame, new Mark(() => drawStart = Stopwatch.GetTimestamp()));
            host.RunFrame(Step);
            crowd.Activate();
            for (int i = 0; i < warmup; i++)
                host.RunFrame(Step);
            // A crowd of another size would be timed under the wrong row, so the count is checked
            // after the warm-up and before timing.
            if (crowd.NumberOfChilds != count)
                throw new InvalidOperationException($"the crowd has {crowd.NumberOfChilds} runners, not {count}");
            var total = new List<double>();
            double update = 0, physics = 0, draw = 0;
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.RunFrame(Step);
                long end = Stopwatch.GetTimestamp();
                double ms = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
                double p = Stopwatch.GetElapsedTime(physicsStart, physicsEnd).TotalMilliseconds;
                double d = Stopwatch.GetElapsedTime(drawStart, end).TotalMilliseconds;
                total.Add(ms);
                physics += p;
                draw += d;
                // What is neither physics nor drawing counts as update, including work before the
                // first mark and between the physics and drawing marks. A frame of 10 ms with 2 ms
                // of physics and 5 ms of drawing adds 3 ms here.
                update += ms - p - d;
            }
            total.Sort();
            // The index needs the sorted list: for 300 frames 0.95 * 299 is 284.05, cut to 284,
            // the 285th shortest time.
            return new Figures(total.Average(), total[(int)(0.95 * (total.Count - 1))], update / frames, physics / frames, draw / frames);
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before the world quits and
            // before the folder is deleted. A folder that was never made raises an IOException
            // too, and swallowing it keeps the figures.
            world.Quit();
            world.Shutdown();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static CharacterControl_Count BuildScene(World world, string content, int count)
    {
        TypeCatalog.Register(typeof(CharacterControl_Count).Assembly);
        // The road template uses one of the game's own behaviours.
        TypeCatalog.Register(typeof(Pavo.Game.Level.RoadStrip).Assembly);
        var library = ContentLibrary.Use(world, new FolderContentSource(content));
        if (!library.ApplyPhysicsSettings())
            throw new InvalidOperationException("the content settings did not load");
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 5.5f, -7.5f);
        camera.Transform.Rotation = GameMath.Euler(30f, 0f, 0f);
        new GameObject("Sun").AddComponent<Light>();
        var road = GameObject.Instantiate(Load(library, "templates/road/road.json"));
        road.Transform.Position = new Vector3(0f, 0f, 60f);
        road.Transform.LocalScale = new Vector3(1f, 1f, 140f);
        for (int i = 0; i < 50; i++)
        {
            var block = new GameObject("Block " + i);
            // Blocks alternate sides, even ones at x = -2.5 and odd ones at 2.5, from z = 4 for
            // the first to 4 + 49 * 2.4 = 121.6 for the last.
            block.Transform.Position = new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0.5f, 4f + i * 2.4f);
            var box = block.AddComponent<BoxVolume>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.5f, 1f, 0.4f);
        }
        var player = GameObject.Instantiate(Load(library, "templates/characters/crowd.json"));
        var crowd = player.GetComponent<CharacterControl_Count>()!;
        // Both are set before Measure calls Activate; the equal values let its later check expect
        // exactly count runners.
        crowd.StartAmount = count;
        crowd.MaxCrowdSize = count;
        return crowd;
    }

    private static GameObject Load(ContentLibrary library, string path)
    {
        // Turns a failed load into an exception with the path and the library's message, so the
        // benchmark stops instead of timing an incomplete scene.
        var result = library.TryLoadTemplate(path);
        return result.Ok ? result.Value : throw new InvalidOperationException("cannot load " + path + ": " + result.Message);
    }

    private sealed class Mark(Action run) : IFrameSystem
    {
        public void Run(World world) => run();
    }
}
