using Pavo.Desktop;
using Pavo.Desktop.Rendering;
using Raylib_cs;

namespace Pavo.Bench.Rendering;

/// <summary>Opens a fixed-size window with no frame cap for drawing benchmarks.</summary>
internal static class BenchWindow
{
    /// <summary>False (with the reason on standard error) when no display can be reached.</summary>
    public static bool TryOpen(int width, int height, string title)
    {
        if (!DisplayProbe.HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"{title}: {reason}");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No VSyncHint: the swap must not wait for a refresh, or every figure reads 60 FPS.
        Raylib.SetConfigFlags((ConfigFlags)0);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{title}: the window could not be created");
            return false;
        }
        Raylib.SetTargetFPS(0);
        return true;
    }

    public static Font LoadFont(int pixelSize)
    {
        try
        {
            return FontLoader.Load(FontLoader.DefaultPath, pixelSize);
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine($"{e.Message}; using Raylib's built-in font");
            return Raylib.GetFontDefault();
        }
    }
}
