using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Pavo.Engine.Storage;

namespace Pavo.Engine;

/// <summary>
/// JSON of plain records: compact text with an object's public instance fields as keys in
/// declaration order (base class fields first), lists and arrays as arrays, nested records as
/// objects, enumerations as numbers. Floats are written in their shortest form that reads back
/// to the same value; NaN and the infinities, which JSON numbers cannot hold, are written as
/// the strings "NaN", "Infinity" and "-Infinity".
/// Reading ignores keys the record does not declare, leaves missing keys at the record's field
/// initializers, and keeps that default too where the text has null for a list or record.
/// </summary>
public static class PlainJson
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>
    /// The options of the serializer's own writer: a record written field by field through a
    /// <see cref="System.Text.Json.Utf8JsonWriter"/> with these (numbers, floats through
    /// <see cref="WriteFloat"/>) gives the same bytes as <see cref="Serialize{T}"/>.
    /// </summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A float property as the serializer writes it: a number, or "NaN", "Infinity", "-Infinity" as a string.</summary>
    public static void WriteFloat(Utf8JsonWriter writer, JsonEncodedText name, float value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (float.IsFinite(value))
            writer.WriteNumber(name, value);
        else
            writer.WriteString(name, NamedFloat(value));
    }

    /// <summary>The text JSON holds for a float it has no number for: "NaN", "Infinity" or "-Infinity".</summary>
    public static JsonEncodedText NamedFloat(float value) =>
        float.IsNaN(value) ? NaNText : value > 0 ? InfinityText : NegativeInfinityText;

    private static readonly JsonEncodedText NaNText = JsonEncodedText.Encode("NaN");
    private static readonly JsonEncodedText InfinityText = JsonEncodedText.Encode("Infinity");
    private static readonly JsonEncodedText NegativeInfinityText = JsonEncodedText.Encode("-Infinity");

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, typeof(T), Options);

    public static string Serialize(object? value, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Serialize(value, type, Options);
    }

    /// <summary>Reads a <typeparamref name="T"/>; throws <see cref="JsonException"/> for text that does not fit.</summary>
    public static T Deserialize<T>(string json)
    {
        if (!TryDeserialize(json, out T? value, out var error))
            throw new JsonException(error);
        return value!;
    }

    /// <summary>Reads a value of <paramref name="type"/>; throws <see cref="JsonException"/> for text that does not fit.</summary>
    public static object Deserialize(string json, Type type)
    {
        if (!TryDeserialize(json, type, out var value, out var error))
            throw new JsonException(error);
        return value;
    }

    /// <summary>
    /// Reads a <typeparamref name="T"/>. False, with a message naming what did not fit and where,
    /// for any text that is not JSON of this record's shape; never throws for bad text.
    /// </summary>
    public static bool TryDeserialize<T>(string json, [MaybeNullWhen(false)] out T value, out string error)
    {
        if (TryDeserialize(json, typeof(T), out var boxed, out error))
        {
            value = (T)boxed;
            return true;
        }
        value = default;
        return false;
    }

    public static bool TryDeserialize(string json, Type type, [NotNullWhen(true)] out object? value, out string error)
    {
        ArgumentNullException.ThrowIfNull(type);
        value = null;
        if (json is null)
        {
            error = "no text";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize(json, type, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            error = e.Message;
            return false;
        }
        if (value is null)
        {
            error = $"the text is null where a {type.Name} was expected";
            return false;
        }
        error = "";
        return true;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(PlainRecordContract.Apply);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }
}
