using Pavo.Engine;
using Raylib_cs;

namespace Pavo.Desktop.Rendering;

/// <summary>The window's icon, read from the game's PNG.</summary>
public static class WindowIcon
{
    /// <summary>The icon shipped with the game, beside the executable.</summary>
    public static string DefaultPath { get; } = Path.Combine(AppContext.BaseDirectory, "content", "icon.png");

    /// <summary>Sets the open window's icon from <paramref name="path"/>; a missing or unreadable file leaves the default icon, with a warning.</summary>
    public static void Set(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"The window icon '{path}' is missing; the window keeps the default icon.");
            return;
        }
        var image = Raylib.LoadImage(path);
        try
        {
            if (!Raylib.IsImageValid(image))
            {
                Log.Warning($"The window icon '{path}' is not a PNG the window can read; the window keeps the default icon.");
                return;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
