namespace Pavo.Desktop.Host;

/// <summary>How the desktop window opens and runs.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Pavo Runner";

    public int Width { get; init; } = 960;

    public int Height { get; init; } = 540;

    /// <summary>Frames per second the loop waits for; 0 runs as fast as the machine draws.</summary>
    public int TargetFps { get; init; } = 60;

    public bool Resizable { get; init; } = true;

    /// <summary>The label font; the game's DejaVu Sans beside the program unless told.</summary>
    public string? FontPath { get; init; }

    /// <summary>The window's icon (a PNG); the game's content/icon.png beside the program unless told.</summary>
    public string? IconPath { get; init; }

    /// <summary>Game seconds per frame, whatever the window's pace (recordings and replays); null moves by the time each frame took.</summary>
    public float? FixedStep { get; init; }

    /// <summary>
    /// The pictures materials name in <c>Texture</c>, drawn by code: asked once per name, when
    /// a mesh with it is first drawn; null for a name it does not know.
    /// </summary>
    public Func<string, Rendering.TextureImage?>? Textures { get; init; }

    /// <summary>
    /// Names of <see cref="Textures"/> to put on the GPU (and draw once, out of sight) before
    /// the first picture, rather than in the frame that first shows them.
    /// </summary>
    public IReadOnlyList<string> TexturesAhead { get; init; } = [];

    /// <summary>Start with the debug view on (F1 switches it).</summary>
    public bool DebugView { get; init; }

    /// <summary>Where F12 saves screenshots; the world's data folder unless told.</summary>
    public string? ScreenshotFolder { get; init; }
}
