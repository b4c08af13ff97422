using Raylib_cs;

namespace Pavo.Desktop.Rendering;

/// <summary>
/// Loads the game's TrueType font into a Raylib font atlas. Raylib bakes only the glyphs it is
/// asked for (by default printable ASCII), so the list here adds what labels and gates show:
/// the Latin-1 letters and signs, including ÷ and ×, and the ellipsis.
/// </summary>
public static class FontLoader
{
    /// <summary>The font shipped with the game, beside the executable.</summary>
    public static string DefaultPath { get; } = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf");

    /// <summary>Every codepoint baked into the atlas, in ascending order.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = BuildCodepoints();

    /// <summary>
    /// Loads the font at <paramref name="path"/>, baked at <paramref name="pixelSize"/> (draw
    /// near that size for crisp text). Needs an open window. Unload with <c>Raylib.UnloadFont</c>.
    /// </summary>
    public static Font Load(string path, int pixelSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 1);
        if (!File.Exists(path))
            throw new FileNotFoundException($"font file not found: {path}", path);

        int[] codepoints = [.. Codepoints];
        Font font = Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        // Raylib falls back to its built-in bitmap font when a file cannot be read.
        if (font.Texture.Id == 0 || font.GlyphCount != codepoints.Length || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            throw new InvalidDataException($"font file could not be loaded as TrueType: {path}");

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var codepoints = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
            codepoints.Add(c);
        // Latin-1 Supplement from the no-break space: accented letters, × (U+00D7), ÷ (U+00F7).
        for (int c = 0xA0; c <= 0xFF; c++)
            codepoints.Add(c);
        codepoints.Add(0x2026); // … horizontal ellipsis
        codepoints.Add(0x2212); // − minus sign, for labels that prefer it to the hyphen
        return codepoints.ToArray();
    }
}
