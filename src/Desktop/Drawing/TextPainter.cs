using System.Numerics;
using Pavo.Desktop.Rendering;
using Pavo.Engine;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// Draws labels with the game's font (DejaVu Sans, baked with the signs the gates use), placed
/// in a screen rectangle by a <see cref="TextAnchor"/>; each line is aligned on its own. Falls
/// back to Raylib's built-in font, with a warning, when the font file cannot be loaded. Needs
/// an open window.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    // Baked large and drawn smaller with bilinear filtering, so big labels stay sharp.
    private const int BakeSize = 64;

    private readonly Font _font;
    private readonly bool _ownsFont;

    public TextPainter(string fontPath)
    {
        try
        {
            _font = FontLoader.Load(fontPath, BakeSize);
            _ownsFont = true;
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            Log.Warning($"{e.Message}; labels use the built-in font, which lacks signs such as ÷");
            _font = Raylib.GetFontDefault();
        }
    }

    public Font Font => _font;

    /// <param name="bounds">Screen pixels, y down: <see cref="Engine.Rect.X"/>, <see cref="Engine.Rect.Y"/> is the top-left corner.</param>
    /// <param name="snap">Put lines on whole pixels (for text on the screen, not in the scene).</param>
    public void Draw(string text, float pixelSize, TextAnchor alignment, Engine.Rect bounds, RaylibColor colour, bool snap = true)
    {
        if (string.IsNullOrEmpty(text) || !(pixelSize >= 1f) || colour.A == 0)
            return;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float lineHeight = pixelSize;
        if (!text.Contains('\n'))
        {
            DrawLine(text, pixelSize, column, bounds, Top(bounds, row, lineHeight), colour, snap);
            return;
        }
        var lines = text.Split('\n');
        float y = Top(bounds, row, lineHeight * lines.Length);
        foreach (var line in lines)
        {
            DrawLine(line, pixelSize, column, bounds, y, colour, snap);
            y += lineHeight;
        }
    }

    private static float Top(Engine.Rect bounds, int row, float blockHeight) => row switch
    {
        0 => bounds.Y,
        1 => bounds.Y + (bounds.Height - blockHeight) / 2f,
        _ => bounds.Y + bounds.Height - blockHeight,
    };

    private void DrawLine(string line, float pixelSize, int column, Engine.Rect bounds, float y, RaylibColor colour, bool snap)
    {
        if (line.Length == 0)
            return;
        float width = Raylib.MeasureTextEx(_font, line, pixelSize, 0f).X;
        float x = column switch
        {
            0 => bounds.X,
            1 => bounds.X + (bounds.Width - width) / 2f,
            _ => bounds.X + bounds.Width - width,
        };
        // Whole pixels keep small text crisp.
        var at = snap ? new Vector2(MathF.Round(x), MathF.Round(y)) : new Vector2(x, y);
        Raylib.DrawTextEx(_font, line, at, pixelSize, 0f, colour);
    }

    public void Dispose()
    {
        if (_ownsFont)
            Raylib.UnloadFont(_font);
    }
}
