/*
 * Turns the options into a grid of mesh detail, layout and runner count, then builds, times and
 * prints one crowd per cell of that grid. Run checks the options before it opens the window, so a
 * rejected option returns 2 with nothing to clean up, and a missing window returns 1. The shader,
 * font and crowds need the open window, so they are created and released inside the try whose
 * finally closes it. Measure and SaveScreenshot both draw through DrawScene, so a saved picture
 * shows the same scene that was timed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pavo.Desktop.Rendering;
using Raylib_cs;

namespace Pavo.Bench.Rendering;

/// <summary>
/// The reference for what this machine's GL can draw: N runners (capsule body and sphere
/// head, instanced, a colour each) moving every frame in a 960x540 window with no frame cap,
/// drawn straight through Raylib with no engine in between. Prints the mean frame time and
/// FPS over the measured frames, after a warm-up, for each N and mesh detail. Software GL
/// spends its time per triangle (vertex work and set-up run on one thread), so the table
/// shows the triangle budget as well, and each runner costs per instance too: the "two"
/// layout draws body and head as separate instances, "merged" draws one mesh per runner.
/// Options: --counts 500,2000,5000  --detail low,medium  --layout two,merged  --frames 300
///          --warmup 60  --screenshots DIR
/// </summary>
public sealed class RaylibBareBenchmark : IBenchmark
{
    public string Name => "raylib-bare";

    public string Description => "frame time of N instanced runners drawn straight through Raylib (needs a display)";

    private const int Width = 960;
    private const int Height = 540;

    public int Run(string[] args)
    {
        int[] counts = [500, 2000, 5000];
        int frames = 300, warmup = 60;
        RunnerDetail[] details = [RunnerDetail.All[0], RunnerDetail.All[1]];
        // False stands for "two" and true for "merged", the same mapping the --layout option
        // produces.
        bool[] layouts = [false, true];
        string? screenshots = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument. The guards on the cases then fail, so a
            // trailing "--frames" lands in default and is reported as incomplete.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--counts" when value is not null:
                    counts = value.Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
                    // Steps over the value just used, so the loop does not read it as an option.
                    i++;
                    break;
                case "--detail" when value is not null:
                    var found = value.Split(',').Select(RunnerDetail.Find).ToArray();
                    // One unknown name rejects the whole list. Past this check no entry is null,
                    // which is what the "!" below relies on.
                    if (found.Any(d => d is null))
                    {
                        Console.Error.WriteLine($"raylib-bare: detail is one of {string.Join(", ", RunnerDetail.All.Select(d => d.Name))}");
                        return 2;
                    }
                    details = found!;
                    i++;
                    break;
                case "--layout" when value is not null:
                    var names = value.Split(',');
                    if (names.Any(n => n is not ("two" or "merged")))
                    {
                        Console.Error.WriteLine("raylib-bare: layout is two or merged");
                        return 2;
                    }
                    layouts = names.Select(n => n == "merged").ToArray();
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
                    Console.Error.WriteLine($"raylib-bare: unknown or incomplete option '{args[i]}'");
                    return 2;
            }
        }
        // A warm-up of 0 is allowed: the first frame drawn is then measured too.
        if (frames < 1 || warmup < 0 || counts.Length == 0 || counts.Any(c => c < 1))
        {
            Console.Error.WriteLine("raylib-bare: counts and frames must be positive");
            return 2;
        }

        if (!BenchWindow.TryOpen(Width, Height, "raylib-bare"))
            return 1;
        try
        {
            Console.WriteLine($"raylib-bare: {Width}x{Height}, no frame cap, {warmup} warm-up + {frames} measured frames per row");
            Console.WriteLine($"GL renderer: {GlInfo.Renderer}");
            Console.WriteLine($"GL version:  {GlInfo.Version}");
            Console.WriteLine($"cores: {Environment.ProcessorCount}, LP_NUM_THREADS: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}");
            Console.WriteLine();
            Console.WriteLine("detail | layout | runners | instances | triangles/runner | triangles/frame | mean frame ms | p95 frame ms |    FPS");
            Console.WriteLine("-------+--------+---------+-----------+------------------+-----------------+---------------+--------------+-------");

            // Scoped to the try block, so it is disposed before the finally closes the window and
            // takes the GL context with it.
            using var shader = new InstancedLitShader();
            Font font = BenchWindow.LoadFont(20);
            foreach (RunnerDetail detail in details)
            foreach (bool merged in layouts)
            {
                foreach (int count in counts)
                {
                    // Disposed at the end of each pass, so only one row's crowd exists at a time.
                    using var crowd = new RunnerCrowd(shader, count, new Vector3(0f, 0f, 6f), detail, merged);
                    double[] times = Measure(crowd, font, warmup, frames);
                    // Taken after Measure has returned, so the extra frame and the file writing
                    // stay out of the row's times.
                    if (screenshots is not null)
                        SaveScreenshot(screenshots, crowd, font, $"{detail.Name}-{(merged ? "merged" : "two")}");
                    Array.Sort(times);
                    double mean = times.Average();
                    // Nearest rank, which needs the sorted array: 300 frames give index 284, the
                    // 285th smallest time, and a single frame gives index 0.
                    double p95 = times[(int)Math.Ceiling(times.Length * 0.95) - 1];
                    // FPS comes from the mean frame time, so a mean of 20 ms prints 50.0. The cast
                    // to long keeps runners times triangles from overflowing an int.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{detail.Name,6} | {(merged ? "merged" : "two"),6} | {count,7} | {count * crowd.InstancesPerRunner,9} | {crowd.TrianglesPerRunner,16} | {(long)count * crowd.TrianglesPerRunner,15:N0} | {mean,13:F2} | {p95,12:F2} | {1000.0 / mean,6:F1}"));
                }
            }
            // LoadFont may have fallen back to Raylib's built-in font, which Raylib releases
            // itself when the window closes; only a font loaded here is unloaded.
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(font);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Shared by all rows so their figures compare the same view; it looks at (0, 0, 6), the point
    /// Run passes to each crowd.
    /// </summary>
    private static readonly CameraView Camera = CameraView.LookAt(new Vector3(0f, 7f, -9f), new Vector3(0f, 0f, 6f), 50f);

    /// <summary>Milliseconds of each measured frame, from the end of one frame to the end of the next.</summary>
    private static double[] Measure(RunnerCrowd crowd, Font font, int warmup, int frames)
    {
        var times = new double[frames];
        string hud = $"{crowd.Count} runners";
        long last = Stopwatch.GetTimestamp();
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            // Time follows the frame number, not the clock (frame 90 is 1.5), so fast and slow
            // machines draw the same sequence of poses.
            crowd.Update(frame / 60f);
            Raylib.BeginDrawing();
            DrawScene(crowd, font, hud);
            Raylib.EndDrawing();

            long now = Stopwatch.GetTimestamp();
            double milliseconds = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            // With 60 warm-up and 300 measured frames, frame 60 fills index 0 and frame 359 index
            // 299.
            if (frame >= warmup)
                times[frame - warmup] = milliseconds;
            last = now;
            // The new text is built after the timestamp, so its cost falls into the next frame's
            // time; doing it once in 30 frames keeps that small.
            if (frame % 30 == 29)
                hud = string.Create(CultureInfo.InvariantCulture, $"{crowd.Count} runners  {milliseconds:F1} ms");
        }
        return times;
    }

    private static void DrawScene(RunnerCrowd crowd, Font font, string hud)
    {
        Raylib.ClearBackground(new Color(135, 190, 235, 255));
        CameraSetup.Begin3D(Camera, Width, Height);
        Raylib.DrawPlane(new Vector3(0f, 0f, 20f), new Vector2(14f, 80f), new Color(120, 120, 128, 255));
        crowd.Draw();
        CameraSetup.End3D();
        // Drawn after End3D, so the position is in screen pixels and the text lies over the scene.
        Raylib.DrawTextEx(font, hud, new Vector2(12f, 10f), 20f, 0f, Color.Black);
    }

    /// <summary>Draws one more frame and saves it, read back before the buffers swap.</summary>
    private static void SaveScreenshot(string folder, RunnerCrowd crowd, Font font, string variant)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, $"raylib-bare-{variant}-{crowd.Count}.png");
        Raylib.BeginDrawing();
        DrawScene(crowd, font, $"{crowd.Count} runners");
        // Raylib queues shapes and text in a batch; without this flush, those still queued would
        // be missing from the image read back next.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        // A failed save is only reported and does not change the exit code. Standard error keeps
        // the message out of the table on standard output.
        Console.Error.WriteLine(saved ? $"raylib-bare: saved {path}" : $"raylib-bare: could not save {path}");
    }
}
