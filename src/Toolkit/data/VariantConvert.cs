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
    /// <summary>
    /// The variant as an integer, a float or a boolean by the general conversion rules (null
    /// gives zero or false); false, with a warning naming the entry, when it has no such form.
    /// </summary>
    public static bool TryTo<T>(object? variant, MData entry, out T result) where T : struct
    {
        try
        {
            result = variant is null ? default : (T)Convert.ChangeType(variant, typeof(T), CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Refuse(variant, entry, typeof(T) == typeof(int) ? "an integer" : typeof(T) == typeof(float) ? "a float" : typeof(T) == typeof(bool) ? "a boolean" : typeof(T).Name);
            result = default;
            return false;
        }
    }

    /// <summary>The variant's text form, or the empty text when it has none.</summary>
    public static string ToText(object? variant) => Convert.ToString(variant, CultureInfo.InvariantCulture) ?? "";

    private static void Refuse(object? variant, MData entry, string kind) =>
        Log.Warning($"[PAVO] '{ToText(variant)}' ({variant?.GetType().Name ?? "null"}) is not {kind}; entry '{entry.DataName}' is unchanged.");
}
