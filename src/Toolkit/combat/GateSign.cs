namespace Pavo.Toolkit.Combat;

/// <summary>The sign of a gate's operation text, by its first character.</summary>
public enum GateSign
{
    /// <summary>"+"</summary>
    Plus = 0,

    /// <summary>"-"</summary>
    Minus = 1,

    /// <summary>"÷" (U+00F7): division, despite the name.</summary>
    Subtract = 2,

    /// <summary>"x" (lower-case letter)</summary>
    Multiply = 3,

    /// <summary>Any other first character, or an empty text.</summary>
    NoSign = 4,
}
