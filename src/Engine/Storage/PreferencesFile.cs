/*
 * Turns a store's dictionary of typed values into the bytes of its preferences file and back. A
 * value's kind is recorded only by the section it sits in, so the float 1, written as the bare
 * number 1 under "floats", still comes back as a float. Write refills a buffer and key list owned
 * by the caller, emitting one section per kind. TryRead parses the text and runs the sections
 * through TryReadSection and TryReadValue, stopping at the first thing that does not fit and
 * describing it in its error text.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pavo.Engine.Storage;

/// <summary>
/// The preferences file: one object per type, keys in ordinal order, e.g.
/// {"version":1,"ints":{"level":3},"floats":{"volume":0.5},"strings":{"name":"Ada"}}
/// (written indented). Floats that JSON numbers cannot hold are written as "NaN",
/// "Infinity" or "-Infinity".
/// </summary>
internal static class PreferencesFile
{
    private const int Version = 1;

    /// <summary>
    /// The relaxed encoder leaves non-ASCII letters and characters such as &lt; and &amp; readable;
    /// quotes and backslashes are still escaped, so the result stays valid JSON.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A buffer for <see cref="Write"/>, kept by the store that saves through it.</summary>
    public static JsonBuffer NewBuffer() => new(WriterOptions);

    /// <summary>
    /// The file's bytes for <paramref name="values"/>, written into <paramref name="buffer"/>;
    /// <paramref name="keys"/> is the store's own list for sorting them. Neither allocates
    /// once they have grown to the store's size.
    /// </summary>
    public static ReadOnlySpan<byte> Write(Dictionary<string, PreferenceValue> values, JsonBuffer buffer, List<string> keys)
    {
        var writer = buffer.Begin();
        writer.WriteStartObject();
        writer.WriteNumber(VersionName, Version);
        WriteSection(writer, IntsName, values, PreferenceKind.Int, keys);
        WriteSection(writer, FloatsName, values, PreferenceKind.Float, keys);
        WriteSection(writer, StringsName, values, PreferenceKind.String, keys);
        writer.WriteEndObject();
        // Append flushes the writer first, so the line feed lands after the closing brace; it must
        // follow WriteEndObject.
        buffer.Append("\n"u8);
        // The span points into the buffer's own memory: use it up before the buffer is begun or
        // reserved again.
        return buffer.Written;
    }

    /// <summary>Fills <paramref name="values"/> from the text; false with a reason if the text is not a preferences file.</summary>
    public static bool TryRead(string text, Dictionary<string, PreferenceValue> values, out string error)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return false;
        }

        // The elements read from the document's memory, so every value has to be taken out before
        // it is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"the top level is {Describe(root.ValueKind)}, not an object";
                return false;
            }
            // The sections share one dictionary, so a key found in two of them keeps the later
            // one: {"ints":{"a":1},"strings":{"a":"x"}} leaves only the text "x". On false,
            // entries read before the fault remain in values, and the caller has to clear them.
            return TryReadSection(root, "ints", PreferenceKind.Int, values, out error)
                && TryReadSection(root, "floats", PreferenceKind.Float, values, out error)
                && TryReadSection(root, "strings", PreferenceKind.String, values, out error);
        }
    }

    private static readonly JsonEncodedText VersionName = JsonEncodedText.Encode("version");
    /// <summary>
    /// These section names must match the literals in TryRead. A mismatch raises no error there,
    /// because a missing section counts as empty.
    /// </summary>
    private static readonly JsonEncodedText IntsName = JsonEncodedText.Encode("ints");
    private static readonly JsonEncodedText FloatsName = JsonEncodedText.Encode("floats");
    private static readonly JsonEncodedText StringsName = JsonEncodedText.Encode("strings");

    // Made once: sorting with a comparer object would make a new delegate at every save.
    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    private static void WriteSection(Utf8JsonWriter writer, JsonEncodedText name, Dictionary<string, PreferenceValue> values, PreferenceKind kind, List<string> keys)
    {
        // The list is shared by all sections, so the previous section's keys have to go first. A
        // kind without keys still gets an empty object.
        keys.Clear();
        foreach (var pair in values)
        {
            if (pair.Value.Kind == kind)
                keys.Add(pair.Key);
        }
        keys.Sort(Ordinal);
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var value = values[key];
            switch (kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                // WriteNumber throws for NaN and the infinities, so this guarded case has to stay
                // ahead of the plain Float one, which writes them as strings.
                case PreferenceKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(key, value.Float);
                    break;
                case PreferenceKind.Float:
                    writer.WriteString(key, PlainJson.NamedFloat(value.Float));
                    break;
                default:
                    writer.WriteString(key, value.Text);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    private static bool TryReadSection(JsonElement root, string name, PreferenceKind kind, Dictionary<string, PreferenceValue> values, out string error)
    {
        error = "";
        // An absent section is valid and adds nothing.
        if (!root.TryGetProperty(name, out var section))
            return true;
        if (section.ValueKind != JsonValueKind.Object)
        {
            error = $"\"{name}\" is {Describe(section.ValueKind)}, not an object";
            return false;
        }
        foreach (var property in section.EnumerateObject())
        {
            // One unfit value rejects the whole file: {"ints":{"level":3.5}} gives the error
            // "ints"."level" is a number 3.5, not a 32-bit integer.
            if (!TryReadValue(property.Value, kind, out var value))
            {
                error = $"\"{name}\".\"{property.Name}\" is {Describe(property.Value.ValueKind)} {Shorten(property.Value.GetRawText())}, not {Expected(kind)}";
                return false;
            }
            // Assigning through the indexer lets a repeated key overwrite the earlier value, where
            // Add would throw.
            values[property.Name] = value;
        }
        return true;
    }

    private static bool TryReadValue(JsonElement element, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            // ValueKind is tested first because TryGetInt32 and TryGetSingle throw on an element
            // that is not a number; a fraction or a number beyond 32 bits merely returns false and
            // falls to the default case.
            case PreferenceKind.Int when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            case PreferenceKind.Float when element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f):
                value = PreferenceValue.Of(f);
                return true;
            case PreferenceKind.Float when element.ValueKind == JsonValueKind.String && TryParseNamedFloat(element.GetString(), out var named):
                value = PreferenceValue.Of(named);
                return true;
            case PreferenceKind.String when element.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(element.GetString()!);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Matches the three names exactly, including case, so "nan" or a quoted "0.5" is refused. The
    /// 0 given for other text is only a filler; the returned flag decides.
    /// </summary>
    private static bool TryParseNamedFloat(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    /// <summary>
    /// Keeps a long value from flooding the log: raw text of 50 characters, quotes included,
    /// becomes its first 40 plus "...".
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static string Expected(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "a 32-bit integer",
        PreferenceKind.Float => "a number",
        _ => "a text",
    };

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
