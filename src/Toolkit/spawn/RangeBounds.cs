using System.Globalization;
using System.Numerics;

namespace Pavo.Toolkit.Spawn;

/// <summary>
/// What the float and the integer ranges share: two bounds kept in order whichever is set,
/// compared and written the same way. The ranges differ only in how they draw.
/// </summary>
internal static class RangeBounds
{
    /// <summary>A lower bound above the upper one swaps with it.</summary>
    public static void SetMin<T>(ref T min, ref T max, T value) where T : INumber<T>
    {
        if (value > max)
        {
            min = max;
            max = value;
        }
        else
            min = value;
    }

    /// <summary>An upper bound below the lower one swaps with it.</summary>
    public static void SetMax<T>(ref T min, ref T max, T value) where T : INumber<T>
    {
        if (value < min)
        {
            max = min;
            min = value;
        }
        else
            max = value;
    }

    public static string Format<T>(T min, T max) where T : INumber<T>
        => string.Create(CultureInfo.InvariantCulture, $"[{min}, {max}]");
}
