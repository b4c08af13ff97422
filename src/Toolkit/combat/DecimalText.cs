using System.Globalization;

namespace Pavo.Toolkit.Combat;

/// <summary>Numbers as gates and health bars show them.</summary>
public static class DecimalText
{
    /// <summary>
    /// The shortest invariant-culture decimal text that reads back as the same float ("2",
    /// "2.5", "0.1"), without exponent notation where a plain decimal fits.
    /// </summary>
    public static string Shortest(float value)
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
