using System.Globalization;

namespace Pavo.Toolkit.Combat;

/// <summary>
/// A gate's operation text read once: a sign character, a number and optional trailing
/// "k"/"K" letters that multiply it by 1000 each ("+2k" is 2000, "x1kk" a million).
/// Numbers use the invariant culture; a number that does not parse counts as 0.
/// </summary>
public readonly struct GateOperation
{
    public const char PlusChar = '+';
    public const char MinusChar = '-';
    public const char MultiplyChar = 'x';
    public const char DivideChar = '\u00F7';

    private const NumberStyles NumberStyle = NumberStyles.Float;

    private GateOperation(GateSign sign, float number, float multiplier)
    {
        Sign = sign;
        Number = number;
        Multiplier = multiplier;
    }

    public GateSign Sign { get; }

    /// <summary>The bare number after the sign, without the k multiplier.</summary>
    public float Number { get; }

    /// <summary>1000 for each trailing k. Kept as a float so that many k's grow huge instead of wrapping.</summary>
    public float Multiplier { get; }

    /// <summary>Number × multiplier.</summary>
    public float Amount => Number * Multiplier;

    public static GateOperation Parse(string? text)
    {
        text ??= "";
        int end = text.Length;
        float multiplier = 1f;
        while (end > 0 && (text[end - 1] == 'k' || text[end - 1] == 'K'))
        {
            end--;
            multiplier *= 1000f;
        }
        if (end == 0)
            return new GateOperation(GateSign.NoSign, 0f, multiplier);
        var sign = SignOf(text[0]);
        float.TryParse(text.AsSpan(1, end - 1), NumberStyle, CultureInfo.InvariantCulture, out float number);
        return new GateOperation(sign, number, multiplier);
    }

    public static GateSign SignOf(string? text) => string.IsNullOrEmpty(text) ? GateSign.NoSign : SignOf(text[0]);

    public static GateSign SignOf(char first) => first switch
    {
        PlusChar => GateSign.Plus,
        MinusChar => GateSign.Minus,
        DivideChar => GateSign.Subtract,
        MultiplyChar => GateSign.Multiply,
        _ => GateSign.NoSign,
    };

    public static char CharOf(GateSign sign) => sign switch
    {
        GateSign.Plus => PlusChar,
        GateSign.Minus => MinusChar,
        GateSign.Subtract => DivideChar,
        GateSign.Multiply => MultiplyChar,
        _ => throw new ArgumentOutOfRangeException(nameof(sign), sign, "No sign has no character."),
    };

    /// <summary>A text that shows a gate as good without being an operation.</summary>
    public const string TrueText = "True";

    /// <summary>A text that shows a gate as bad without being an operation.</summary>
    public const string FalseText = "False";

    /// <summary>"+" and "x" help the value they work on.</summary>
    public static bool IsFavourable(GateSign sign) => sign is GateSign.Plus or GateSign.Multiply;

    /// <summary>"-" and "÷" harm the value they work on; no sign is neither good nor bad.</summary>
    public static bool IsUnfavourable(GateSign sign) => sign is GateSign.Minus or GateSign.Subtract;

    /// <summary>The sign that undoes this one: "+" and "-", "x" and "÷"; no sign has none.</summary>
    public static GateSign Opposite(GateSign sign) => sign switch
    {
        GateSign.Plus => GateSign.Minus,
        GateSign.Minus => GateSign.Plus,
        GateSign.Multiply => GateSign.Subtract,
        GateSign.Subtract => GateSign.Multiply,
        _ => GateSign.NoSign,
    };

    /// <summary>
    /// How a gate with this text looks: favourable (its sign helps, or the text is
    /// <see cref="TrueText"/>), unfavourable (its sign harms, or <see cref="FalseText"/>), or
    /// neither (null).
    /// </summary>
    public static bool? LooksFavourable(string? text)
    {
        if (text == TrueText)
            return true;
        if (text == FalseText)
            return false;
        var sign = SignOf(text);
        return IsFavourable(sign) ? true : IsUnfavourable(sign) ? false : null;
    }

    /// <summary>The operation applied to <paramref name="score"/>; -1 for a text without a sign.</summary>
    public float Apply(float score, float amountRescale) => Sign switch
    {
        GateSign.Minus => score - Amount * amountRescale,
        GateSign.Plus => score + Amount * amountRescale,
        GateSign.Multiply => score * Amount,
        GateSign.Subtract => score / Amount,
        _ => -1f,
    };

    /// <summary>The signed amount of the operation: rescaled and negated for "-", plain for "x" and "÷", -1 without a sign.</summary>
    public float SignedAmount(float amountRescale) => Sign switch
    {
        GateSign.Plus => amountRescale * Multiplier * Number,
        GateSign.Minus => -(amountRescale * Multiplier * Number),
        GateSign.Multiply or GateSign.Subtract => Multiplier * Number,
        _ => -1f,
    };

    /// <summary>
    /// Reads a text that an upgrade may edit: one of the four signs followed by a plain
    /// number (no k suffix).
    /// </summary>
    public static bool TryParseUpgradable(string? text, out GateSign sign, out float number)
    {
        number = 0f;
        sign = SignOf(text);
        if (sign == GateSign.NoSign)
            return false;
        return float.TryParse(text!.AsSpan(1), NumberStyle, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>
    /// A result as a whole number: truncated toward zero and held inside the integer range;
    /// an infinite or undefined result counts as 0.
    /// </summary>
    public static int Truncate(float value)
    {
        if (!float.IsFinite(value))
            return 0;
        if (value >= int.MaxValue)
            return int.MaxValue;
        if (value <= int.MinValue)
            return int.MinValue;
        return (int)value;
    }

    /// <summary>A value as a gate shows it: the shortest decimal text that reads back the same ("2", "2.5").</summary>
    public static string FormatNumber(float value) => DecimalText.Shortest(value);
}
