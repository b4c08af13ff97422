/*
 * Holds a colour as four floats, with arithmetic, blending and conversion to and from hex text and
 * HSV. The constructors and operators do not clamp, so results may leave 0..1; ToHex clamps, on
 * its way to bytes. The operators treat alpha like the other channels, while the HSV pair ignores
 * it on the way in and returns an opaque colour on the way out.
 */
using System.Globalization;

namespace Pavo.Engine;

/// <summary>An RGBA colour with float channels, normally 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>
    /// Opaque by default, unlike default(Color), whose alpha is 0.
    /// </summary>
    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public Color(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => Gray;
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);

    /// <summary>Perceived brightness (0.299 R + 0.587 G + 0.114 B).</summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, GameMath.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0.2 to 0.6, t = 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t,
        a.G + (b.G - a.G) * t,
        a.B + (b.B - a.B) * t,
        a.A + (b.A - a.A) * t);

    /// <summary>
    /// Alpha is scaled too: White * 0.5f is half transparent. WithAlpha(1f) afterwards restores
    /// opacity.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A * f);
    public static Color operator *(float f, Color c) => c * f;
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator /(Color c, float f) => new(c.R / f, c.G / f, c.B / f, c.A / f);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison without tolerance. Float.Equals treats NaN as equal to NaN, unlike ==, so a
    /// colour always equals itself.
    /// </summary>
    public readonly bool Equals(Color other) =>
        R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    /// <summary>
    /// Reads "#rrggbb" or "#rrggbbaa" (the '#' is optional, hex digits in either case).
    /// Anything else, including spaces, gives false and a clear colour.
    /// </summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Set first, so each failing return below leaves a clear colour.
        color = Clear;
        if (text is null)
            return false;
        ReadOnlySpan<char> s = text.AsSpan();
        if (s.Length > 0 && s[0] == '#')
            s = s[1..];
        if (s.Length != 6 && s.Length != 8)
            return false;
        Span<float> channels = stackalloc float[4];
        // Six digits fill three channels only, so this alpha stays.
        channels[3] = 1f;
        for (int i = 0; i < s.Length / 2; i++)
        {
            int high = HexDigit(s[2 * i]), low = HexDigit(s[2 * i + 1]);
            if (high < 0 || low < 0)
                return false;
            // "80" gives 8 * 16 + 0 = 128, then 128 / 255, about 0.502.
            channels[i] = (high * 16 + low) / 255f;
        }
        color = new Color(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>"#RRGGBB" for an opaque colour, "#RRGGBBAA" otherwise; channels clamped to 0..1.</summary>
    public readonly string ToHex()
    {
        byte r = ToByte(R), g = ToByte(G), b = ToByte(B), a = ToByte(A);
        // Tests the rounded byte, so alpha 0.999 (254.7, rounded to 255) also takes the short
        // form.
        return a == 255
            ? string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    /// <summary>Hue, saturation and value, each 0..1 (hue 0 is red, 1/3 green, 2/3 blue).</summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = MathF.Max(rgb.R, MathF.Max(rgb.G, rgb.B));
        float min = MathF.Min(rgb.R, MathF.Min(rgb.G, rgb.B));
        float delta = max - min;
        v = max;
        s = max > 0f ? delta / max : 0f;
        // A grey has no hue; returning here also avoids dividing by zero below.
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }
        float sector;
        // Each branch starts from its primary's place on a six-sector wheel (0, 2, 4) and shifts
        // by up to 1 either way. For (1, 0, 0.5) the sector is -0.5, which wraps to hue 0.917.
        if (max == rgb.R)
            sector = (rgb.G - rgb.B) / delta;
        else if (max == rgb.G)
            sector = 2f + (rgb.B - rgb.R) / delta;
        else
            sector = 4f + (rgb.R - rgb.G) / delta;
        h = GameMath.Repeat(sector / 6f, 1f);
        if (h >= 1f)
            h = 0f;
    }

    /// <summary>An opaque colour from hue, saturation and value (0..1 each; hue wraps).</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        if (s <= 0f)
            return new Color(v, v, v);
        float sector = GameMath.Repeat(h, 1f) * 6f;
        // Keeps the sector index within 0..5 if the multiplication rounds up to 6.
        if (sector >= 6f)
            sector = 0f;
        int i = (int)sector;
        float f = sector - i;
        // Here p is the lowest channel, q falls across the sector and t rises. With h = 0.25, s =
        // 1, v = 1: i = 1, f = 0.5, q = 0.5, p = 0, giving (0.5, 1, 0).
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>
    /// Returns -1 for a non-hex character, so the parser can reject it without an exception.
    /// </summary>
    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Clamping first keeps the cast within a byte. 0.5 gives 127.5, rounded to the even 128, so it
    /// reads back as 0.502.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(GameMath.Clamp01(channel) * 255f);
}
