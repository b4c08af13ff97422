using System.Globalization;

namespace Pavo.Toolkit.Combat;

/// <summary>Numbers as gates and health bars show them.</summary>
public static class DecimalText
{
    // The texts of the whole numbers a bar or gate shows most (0 to 9,999), each made once:
    // a health bar writes its health and a floating number at every hit.
    private const int KeptWholeNumbers = 10_000;
    private static readonly string?[] s_wholeNumbers = new string?[KeptWholeNumbers];

    /// <summary>
    /// Makes the texts of the whole numbers from 0 to <paramref name="most"/> (at most 9,999)
    /// now, for a bar that will count down from it: a wall of 3,000 then shows 2,900 in play
    /// without making its text in that frame.
    /// </summary>
    public static void Prepare(float most)
    {
        if (!(most >= 0f))
            return;
        int top = most < KeptWholeNumbers ? (int)most : KeptWholeNumbers - 1;
        for (int whole = 0; whole <= top; whole++)
            s_wholeNumbers[whole] ??= whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The invariant-culture text of a whole number ("42", "-3"); kept from 0 to 9,999.</summary>
    public static string Whole(int value) =>
        (uint)value < KeptWholeNumbers
            ? s_wholeNumbers[value] ??= value.ToString(CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The shortest invariant-culture decimal text that reads back as the same float ("2",
    /// "2.5", "0.1"), without exponent notation where a plain decimal fits.
    /// </summary>
    public static string Shortest(float value)
    {
        // Not for negative zero, whose text is "-0".
        if (value >= 0f && value < KeptWholeNumbers && value == MathF.Floor(value) && BitConverter.SingleToInt32Bits(value) >= 0)
        {
            int whole = (int)value;
            return s_wholeNumbers[whole] ??= whole.ToString(CultureInfo.InvariantCulture);
        }
        // Other numbers (a wall's 2900 health, a half point) are kept by their bits once met,
        // up to a bound: a level shows a few hundred of them, again and again.
        int bits = BitConverter.SingleToInt32Bits(value);
        if (s_otherNumbers.TryGetValue(bits, out var kept))
            return kept;
        var made = Format(value);
        if (s_otherNumbers.Count < KeptOtherNumbers)
            s_otherNumbers.TryAdd(bits, made);
        return made;
    }

    // Texts of numbers outside the whole numbers above, by the float's bits; shared by every
    // world and thread.
    private const int KeptOtherNumbers = 4096;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> s_otherNumbers = new();

    private static string Format(float value)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        if (text.IndexOf('E') < 0 || !float.IsFinite(value))
            return text;
        float magnitude = MathF.Abs(value);
        // decimal keeps the float's seven significant digits and never writes an exponent.
        if (magnitude > 1e-20f && magnitude < 7.9e28f)
            return ((decimal)value).ToString(CultureInfo.InvariantCulture);
        return text;
    }
}
