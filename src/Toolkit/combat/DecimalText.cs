using System.Globalization;

namespace Pavo.Toolkit.Combat;

/// <summary>Numbers as gates and health bars show them.</summary>
public static class DecimalText
{
    // The texts of the whole numbers a bar, gate or count shows most (0 to 1023), all made
    // with the first text asked for (as a level starts): a health bar writes its health and a
    // floating number at every hit, a crowd's label every member it gains or loses.
    private const int KeptWholeNumbers = 1024;
    private static readonly string?[] s_wholeNumbers = MakeWholeNumbers();

    private static string?[] MakeWholeNumbers()
    {
        var texts = new string?[KeptWholeNumbers];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>The invariant-culture text of a whole number ("42", "-3").</summary>
    public static string Whole(int value) =>
        (uint)value < KeptWholeNumbers ? s_wholeNumbers[value]! : value.ToString(CultureInfo.InvariantCulture);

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
