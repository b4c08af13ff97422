using Raylib_cs;

namespace Pavo.Desktop.Host;

/// <summary>One pixel of a screenshot, 8 bits a channel.</summary>
public readonly record struct PixelColor(byte R, byte G, byte B, byte A);

/// <summary>
/// The pixels of a saved screenshot (or any image file the window library reads), copied out
/// so that callers, the window tests among them, need not know the library.
/// </summary>
public sealed class ScreenshotImage
{
    private readonly PixelColor[] _pixels;

    private ScreenshotImage(int width, int height, PixelColor[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the top left.</summary>
    public ReadOnlySpan<PixelColor> Pixels => _pixels;

    public PixelColor At(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} image");
        return _pixels[y * Width + x];
    }

    /// <summary>Reads a PNG (or another format the window library knows); no window is needed.</summary>
    public static unsafe ScreenshotImage Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"no image at {path}", path);
        Image image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
                throw new InvalidDataException($"{path} is not an image the window library can read");
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var source = new ReadOnlySpan<Color>(colors, image.Width * image.Height);
                var pixels = new PixelColor[source.Length];
                for (int i = 0; i < source.Length; i++)
                    pixels[i] = new PixelColor(source[i].R, source[i].G, source[i].B, source[i].A);
                return new ScreenshotImage(image.Width, image.Height, pixels);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
