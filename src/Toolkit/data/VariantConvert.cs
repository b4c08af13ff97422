using System.Globalization;
using Pavo.Engine;

namespace Pavo.Toolkit.Data;

/// <summary>
/// Converts the loosely typed values that the display and data actions pass around into an
/// entry's own type, with the general conversion rules and the invariant culture. A value
/// that has no form of the wanted type is reported and leaves the entry as it was.
/// </summary>
internal static class VariantConvert
{
    public static bool TryToInt(object? variant, MData entry, out int result)
    {
        try
        {
            result = Convert.ToInt32(variant, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Refuse(variant, entry, "an integer");
            result = 0;
            return false;
        }
    }

    public static bool TryToFloat(object? variant, MData entry, out float result)
    {
        try
        {
            result = Convert.ToSingle(variant, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Refuse(variant, entry, "a float");
            result = 0f;
            return false;
        }
    }

    public static bool TryToBool(object? variant, MData entry, out bool result)
    {
        try
        {
            result = Convert.ToBoolean(variant, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Refuse(variant, entry, "a boolean");
            result = false;
            return false;
        }
    }

    /// <summary>The variant's text form, or the empty text when it has none.</summary>
    public static string ToText(object? variant) => Convert.ToString(variant, CultureInfo.InvariantCulture) ?? "";

    private static void Refuse(object? variant, MData entry, string kind) =>
        Log.Warning($"[PAVO] '{ToText(variant)}' ({variant?.GetType().Name ?? "null"}) is not {kind}; entry '{entry.DataName}' is unchanged.");
}
