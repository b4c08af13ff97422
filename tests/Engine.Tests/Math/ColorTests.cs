/*
 * Checks colour parsing, formatting, arithmetic and HSV conversion through the public Color
 * members. Parsing tests compare against byte values divided by 255, and formatting is checked by
 * parsing a string and writing it back. The HSV table serves both directions, so one row fixes the
 * forward result and its inverse.
 */
namespace Pavo.Engine.Tests.Math;

public class ColorTests
{
    [Theory]
    [InlineData("#ff0000", 255, 0, 0, 255)]
    [InlineData("00FF00", 0, 255, 0, 255)]
    [InlineData("#0000ff80", 0, 0, 255, 128)]
    [InlineData("#12aBcD", 0x12, 0xab, 0xcd, 255)]
    public void TryParseHex_reads_six_and_eight_digit_forms(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out Color color));
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), color);
    }

    /// <summary>
    /// Length is counted after at most one leading '#', and only 6 or 8 hex digits pass. Spaces, a
    /// sign and a 0x prefix fail too, though lenient number parsers accept some of them.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#fff")]
    [InlineData("#ff00zz")]
    [InlineData(" #ff0000")]
    [InlineData("#ff0000 ")]
    [InlineData("##ff0000")]
    [InlineData("#ff00000")]
    [InlineData("0x00ff00")]
    [InlineData("#+f0000")]
    public void TryParseHex_rejects_anything_else(string? text)
    {
        Assert.False(Color.TryParseHex(text!, out _));
    }

    /// <summary>
    /// ToHex writes upper case with '#', and drops the alpha pair when alpha is full, so #FF8000
    /// returns with six digits while #00000000 keeps eight.
    /// </summary>
    [Theory]
    [InlineData("#FF8000")]
    [InlineData("#00000000")]
    [InlineData("#1A2B3C4D")]
    public void ToHex_round_trips(string hex)
    {
        Assert.True(Color.TryParseHex(hex, out Color color));
        Assert.Equal(hex, color.ToHex());
    }

    [Fact]
    public void Arithmetic_and_helpers()
    {
        Assert.Equal("#FFFFFF", new Color(2f, 1f, 1f).ToHex()); // out-of-range channels clamp
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 7f));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * 0.5f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Color.Red * Color.Yellow);
        // Sums are not clamped: the two alphas of 1 add up to 2.
        Assert.Equal(new Color(1f, 1f, 0f, 2f), Color.Red + Color.Green);
        Assert.Equal(0.25f, Color.White.WithAlpha(0.25f).A);
        Assert.Equal(0.587f, Color.Green.Grayscale, 5);
        Assert.True(Color.Gray == Color.Grey);
    }

    /// <summary>
    /// Hue is a fraction of a full turn, so magenta at 300° is 5/6. Greys have no hue and report 0
    /// for both hue and saturation.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0f, 0f, 0.2f)]
    public void HSV_converts_both_ways(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b), out float hh, out float ss, out float vv);
        Assert.Equal(h, hh, 4);
        Assert.Equal(s, ss, 4);
        Assert.Equal(v, vv, 4);
        Color back = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, back.R, 4);
        Assert.Equal(g, back.G, 4);
        Assert.Equal(b, back.B, 4);
    }
}
