/*
 * Converts one JSON element into a value of a requested type. Read tests the type in a fixed order
 * and passes the element to a matching reader; containers and records call Read again for their
 * parts. The session supplies the library, and scope supplies object ids where there are any. The
 * readers for numbers, enums, vectors, colours and curves are static and depend only on their
 * arguments. A Where travels along each call, so that an error can name the place in the content.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Pavo.Engine;

/// <summary>
/// Turns JSON values into values of a field's type: numbers, bools, texts, enums by name,
/// vectors as arrays, colours, layer masks, curves, lists, records (with a "kind" for derived
/// classes), references and event connections. Every mismatch fails with what was expected.
/// </summary>
internal sealed partial class ValueReader(LoadSession session, FileScope? scope)
{
    private ContentLibrary Library => session.Library;

    /// <summary>
    /// The order of tests matters: special types come before general shapes, and ReadRecord takes
    /// what is left. The result is boxed as the exact type asked for, or is null where that type's
    /// reader permits it.
    /// </summary>
    public object? Read(JsonElement json, Type type, Where where)
    {
        if (type == typeof(string))
        {
            return json.ValueKind switch
            {
                JsonValueKind.String => json.GetString(),
                JsonValueKind.Null => null,
                _ => throw where.Expected("a text", json),
            };
        }
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw where.Expected("true or false", json),
            };
        }
        // Unwrapped before the enum and number tests so that the inner type meets them. For int?,
        // null gives null and 5 is read as a plain int.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return json.ValueKind == JsonValueKind.Null ? null : Read(json, inner, where);
        if (type.IsEnum)
            return ReadEnum(json, type, where);
        if (IsNumeric(type))
            return ReadNumber(json, type, where);
        if (type == typeof(Vector2))
        {
            var v = ReadFloats(json, 2, 2, "a list of 2 numbers [x, y]", where);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = ReadFloats(json, 3, 3, "a list of 3 numbers [x, y, z]", where);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            var v = ReadFloats(json, 4, 4, "a list of 4 numbers [x, y, z, w]", where);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        // Written as three angles, so a list of four quaternion components fails the count check.
        if (type == typeof(Quaternion))
        {
            var v = ReadFloats(json, 3, 3, "Euler angles in degrees [x, y, z]", where);
            return GameMath.Euler(v[0], v[1], v[2]);
        }
        if (type == typeof(Color))
            return ReadColor(json, where);
        if (type == typeof(LayerMask))
            return ReadLayerMask(json, where);
        if (type == typeof(Keyframe))
            return ReadKey(json, where);
        if (type == typeof(AnimationCurve))
            return ReadCurve(json, where);
        if (type == typeof(GameEvent))
            return ReadEvent(json, type, null, where);
        // The type argument is passed on so that connections can also accept methods taking the
        // event's own value.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(GameEvent<>))
            return ReadEvent(json, type, type.GetGenericArguments()[0], where);
        // Must come before the record case, so that engine objects are pointed at rather than
        // created inside the field.
        if (typeof(EngineObject).IsAssignableFrom(type))
            return ReadReference(json, type, where);
        // ReadArray fills by a single index, hence the limit to one dimension.
        if (type.IsArray && type.GetArrayRank() == 1)
            return ReadArray(json, type.GetElementType()!, where);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(json, type, where);
        // JSON keys are text, so only string keys are supported; a Dictionary with int keys falls
        // to the refusal below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            return ReadDictionary(json, type, where);
        // Without this refusal these types would reach ReadRecord and be treated as objects with
        // settings.
        if (type == typeof(object) || typeof(Delegate).IsAssignableFrom(type) || typeof(System.Collections.IDictionary).IsAssignableFrom(type) || type.IsPointer || type.IsGenericTypeDefinition
            || type == typeof(EventConnection) || type == typeof(ConnectionArgument))
            throw where.Fail($"a field of type {TypeName(type)} cannot be set from content");
        return ReadRecord(json, type, where);
    }

    private static bool IsNumeric(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(decimal);

    /// <summary>
    /// The returned box must hold exactly the requested type: callers such as ReadFloats unbox with
    /// a (float) cast, which throws on a boxed double.
    /// </summary>
    private static object ReadNumber(JsonElement json, Type type, Where where)
    {
        bool floating = type == typeof(float) || type == typeof(double) || type == typeof(decimal);
        // JSON has no number literals for these values, so three exact texts stand for them. Other
        // texts are refused, "5" included, and decimal has no such values.
        if (json.ValueKind == JsonValueKind.String && (type == typeof(float) || type == typeof(double)))
        {
            double special = json.GetString() switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw where.Expected("a number", json),
            };
            // The cast to object keeps the two branches apart. Without it the conditional would
            // widen the float to double and box the wrong type.
            return type == typeof(float) ? (object)(float)special : special;
        }
        if (json.ValueKind != JsonValueKind.Number)
            throw where.Expected(floating ? "a number" : "a whole number", json);
        if (type == typeof(float))
        {
            // Going through double makes the range visible: 1e39 is above float.MaxValue, about
            // 3.4e38, and fails here instead of turning into infinity.
            double d = json.GetDouble();
            if (Math.Abs(d) > float.MaxValue)
                throw where.Fail($"the number {json.GetRawText()} is too large for a float");
            return (float)d;
        }
        if (type == typeof(double))
            return json.GetDouble();
        if (type == typeof(decimal))
            return json.TryGetDecimal(out var m) ? m : throw where.Fail($"the number {json.GetRawText()} does not fit a decimal");
        // Handled apart because the upper half of the ulong range does not fit the long used
        // below.
        if (type == typeof(ulong))
            return json.TryGetUInt64(out var u) ? u : throw where.Expected("a whole number from 0", json);
        // Fails for a fraction such as 2.5 and for values outside the range of long.
        if (!json.TryGetInt64(out long n))
            throw where.Expected("a whole number", json);
        try
        {
            // The conversion is checked, so 300 for a byte or -1 for a uint raises
            // OverflowException instead of wrapping.
            return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw where.Fail($"the number {n} is out of range for {TypeName(type)}");
        }
    }

    private static object ReadEnum(JsonElement json, Type type, Where where)
    {
        var names = Enum.GetNames(type);
        string expected = "one of " + string.Join(", ", names);
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // A list is accepted only for enums marked with Flags. Items are read by this same method
        // and joined with OR, so members worth 1 and 4 give 5, and an empty list gives 0.
        if (flags && json.ValueKind == JsonValueKind.Array)
        {
            ulong bits = 0;
            int i = 0;
            foreach (var item in json.EnumerateArray())
                bits |= Convert.ToUInt64(ReadEnum(item, type, where.Item(i++)), CultureInfo.InvariantCulture);
            return Enum.ToObject(type, bits);
        }
        // Numbers are refused, so content refers to members by name.
        if (json.ValueKind != JsonValueKind.String)
            throw where.Expected(flags ? expected + " (or a list of them)" : expected, json);
        var text = json.GetString()!;
        // An exact match is preferred, which settles names that differ only in case; after that
        // the first match ignoring case is taken.
        var match = names.FirstOrDefault(n => n == text) ?? names.FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
        if (match is null)
            throw where.Expected(expected, json);
        // Parses the declared name found above, not the raw text, so forms that Enum.Parse would
        // take, such as "1" or "A, B", have already been refused.
        return Enum.Parse(type, match);
    }

    /// <summary>
    /// Both bounds are inclusive, and the array is as long as the list, so callers can tell a short
    /// form from a long one by its length.
    /// </summary>
    private static float[] ReadFloats(JsonElement json, int min, int max, string what, Where where)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw where.Expected(what, json);
        int count = json.GetArrayLength();
        if (count < min || count > max)
            throw where.Fail($"expected {what}, found a list of {count}");
        var values = new float[count];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The index goes into the path, so a bad second number in a field "position" is
            // reported at position[1].
            values[i] = (float)ReadNumber(item, typeof(float), where.Item(i));
            i++;
        }
        return values;
    }

    private static Color ReadColor(JsonElement json, Where where)
    {
        const string what = "a colour: [r, g, b, a] floats or \"#rrggbbaa\"";
        if (json.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(json.GetString(), out var c) ? c : throw where.Expected(what, json);
        if (json.ValueKind != JsonValueKind.Array)
            throw where.Expected(what, json);
        var v = ReadFloats(json, 3, 4, what, where);
        // Alpha defaults to 1 when three numbers are given: [1, 0, 0] becomes (1, 0, 0, 1).
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private LayerMask ReadLayerMask(JsonElement json, Where where)
    {
        const string what = "a list of layer numbers or names (or \"Everything\", \"Nothing\")";
        if (json.ValueKind == JsonValueKind.String)
        {
            // Only these two words work as bare text, in this exact case; a single layer name has
            // to be put in a list.
            return json.GetString() switch
            {
                "Everything" => LayerMask.Everything,
                "Nothing" => LayerMask.Nothing,
                _ => throw where.Expected(what, json),
            };
        }
        if (json.ValueKind != JsonValueKind.Array)
            throw where.Expected(what, json);
        // Starting from Nothing means that an empty list gives an empty mask.
        var mask = LayerMask.Nothing;
        int i = 0;
        foreach (var item in json.EnumerateArray())
            mask = mask.With(Library.ReadLayer(item, where.Item(i++)));
        return mask;
    }

    private static Keyframe ReadKey(JsonElement json, Where where)
    {
        const string what = "a key [time, value] or [time, value, inTangent, outTangent]";
        if (json.ValueKind == JsonValueKind.Object)
        {
            ContentDocument.OnlyKeys(json, where, "a key", "time", "value", "in", "out");
            // A missing key counts as 0, so {"time": 1} gives time 1 with value and tangents 0. An
            // explicit null still fails, because ReadNumber expects a number.
            float Get(string name) => json.TryGetProperty(name, out var p) ? (float)ReadNumber(p, typeof(float), where.At(name)) : 0f;
            return new Keyframe(Get("time"), Get("value"), Get("in"), Get("out"));
        }
        // Three numbers would pass the range of 2 to 4 given to ReadFloats below, so that length
        // has to be refused here.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() is not (2 or 4))
            throw where.Expected(what, json);
        var v = ReadFloats(json, 2, 4, what, where);
        return v.Length == 2 ? new Keyframe(v[0], v[1]) : new Keyframe(v[0], v[1], v[2], v[3]);
    }

    private static AnimationCurve ReadCurve(JsonElement json, Where where)
    {
        var curve = new AnimationCurve();
        // A bare list is itself the keys; the object form replaces this variable with its "keys"
        // value.
        JsonElement keys = json;
        if (json.ValueKind == JsonValueKind.Object)
        {
            ContentDocument.OnlyKeys(json, where, "a curve", "keys", "preWrap", "postWrap");
            if (json.TryGetProperty("preWrap", out var pre))
                curve.PreWrapMode = (CurveWrapMode)ReadEnum(pre, typeof(CurveWrapMode), where.At("preWrap"));
            if (json.TryGetProperty("postWrap", out var post))
                curve.PostWrapMode = (CurveWrapMode)ReadEnum(post, typeof(CurveWrapMode), where.At("postWrap"));
            // An object without "keys" is valid and gives a curve with no keys added but with its
            // wrap modes applied.
            if (!json.TryGetProperty("keys", out keys))
                return curve;
            where = where.At("keys");
        }
        // Null is refused here as well, so a curve field cannot be set to null from content.
        if (keys.ValueKind != JsonValueKind.Array)
            throw where.Expected("a list of keys (or {\"keys\": [...], \"preWrap\", \"postWrap\"})", keys);
        int i = 0;
        foreach (var key in keys.EnumerateArray())
            curve.AddKey(ReadKey(key, where.Item(i++)));
        return curve;
    }

    /// <summary>
    /// Names types for error messages, using "text" for string as the other messages do.
    /// </summary>
    internal static string TypeName(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(string)) return "text";
        if (t == typeof(bool)) return "bool";
        if (!t.IsGenericType)
            return t.Name;
        // The runtime name of a generic type ends in a backquote and a count, which is cut off
        // before the arguments are added. Dictionary<string, float> becomes "Dictionary<text,
        // float>".
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
    }
}
