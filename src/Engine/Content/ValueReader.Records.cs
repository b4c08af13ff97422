/*
 * Builds arrays, lists, string-keyed dictionaries and records from JSON by calling Read again for
 * each element or field, so nested content recurses. Each step passes on a Where extended by an
 * index, key or field name, which lets a failure deep inside report its full path. ReadRecord
 * chooses a class, creates it and hands it to SetFields, which matches JSON keys to the lists
 * supplied by Cloner. UnknownField and Distance serve the error text for a key that matches
 * nothing.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Pavo.Engine;

internal sealed partial class ValueReader
{
    private Array? ReadArray(JsonElement json, Type element, Where where)
    {
        // JSON null gives a null array, while an empty list gives an array of length zero.
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Array)
            throw where.Expected("a list", json);
        var array = Array.CreateInstance(element, json.GetArrayLength());
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            array.SetValue(Read(item, element, where.Item(i)), i);
            i++;
        }
        return array;
    }

    private IList? ReadList(JsonElement json, Type type, Where where)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Array)
            throw where.Expected("a list", json);
        // Read sends constructed List<> types here, so argument 0 is the element type; the
        // non-generic IList allows adding without knowing it at compile time.
        var element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        int i = 0;
        foreach (var item in json.EnumerateArray())
            list.Add(Read(item, element, where.Item(i++)));
        return list;
    }

    private IDictionary? ReadDictionary(JsonElement json, Type type, Where where)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Object)
            throw where.Expected("an object of named values", json);
        // Argument 0 is the key type, which Read has already checked to be string; argument 1 is
        // the type of the values.
        var element = type.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        // The indexer lets a repeated key overwrite the earlier one instead of throwing: {"a": 1,
        // "a": 2} leaves a = 2.
        foreach (var p in json.EnumerateObject())
            dict[p.Name] = Read(p.Value, element, where.Item(p.Name));
        return dict;
    }

    /// <summary>
    /// A plain record: an object whose keys are the record's settings. A <c>"kind"</c> key names
    /// the class to create, which must derive from the field's type; abstract types need it.
    /// </summary>
    private object? ReadRecord(JsonElement json, Type type, Where where)
    {
        // A struct has no null, so for a value type JSON null goes on to the object check below
        // and fails there.
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return null;
        bool needsKind = type.IsAbstract || type.IsInterface;
        string what = needsKind
            ? $"an object with \"kind\" naming a class derived from {TypeName(type)}"
            : $"an object with the fields of {TypeName(type)}";
        if (json.ValueKind != JsonValueKind.Object)
            throw where.Expected(what, json);

        var concrete = type;
        if (json.TryGetProperty("kind", out var kindValue))
        {
            if (kindValue.ValueKind != JsonValueKind.String)
                throw where.At("kind").Expected("a class name", kindValue);
            var kind = kindValue.GetString()!;
            // The field's own class name selects it without a catalog lookup, unless that class is
            // abstract or an interface. Other names go through the catalog, and a null result is
            // reported just below.
            concrete = kind == type.Name && !needsKind ? type : TypeCatalog.Find(kind, type)!;
            if (concrete is null)
                throw where.At("kind").Fail($"unknown kind '{kind}': expected a class derived from {TypeName(type)}");
        }
        else if (needsKind)
        {
            throw where.Fail($"missing \"kind\": name a class derived from {TypeName(type)}");
        }

        object record;
        try
        {
            // With nonPublic set, a private parameterless constructor is enough.
            record = Activator.CreateInstance(concrete, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException)
        {
            throw where.Fail($"{TypeName(concrete)} cannot be created from content: it has no constructor without arguments");
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps an exception thrown by the constructor, so the useful message is
            // the inner one.
            throw where.Fail($"creating {TypeName(concrete)} failed: {e.InnerException?.Message ?? e.Message}");
        }
        // A struct record is boxed here, and SetFields writes into that same box, so the values
        // survive until it is returned. "kind" is skipped because it chose the class.
        SetFields(record, json, where, skip: "kind");
        // Runs after the fields are set so that the check sees loaded values; a non-null result is
        // the failure message.
        if (record is IContentChecked checkedRecord && checkedRecord.ContentLoaded() is { } problem)
            throw where.Fail(problem);
        return record;
    }

    /// <summary>
    /// Sets the fields named by the keys of <paramref name="fields"/> on <paramref name="target"/>
    /// (a component, an asset or a record); only designer settings may be set.
    /// </summary>
    public void SetFields(object target, JsonElement fields, Where where, string? skip = null)
    {
        var type = target.GetType();
        if (fields.ValueKind != JsonValueKind.Object)
            throw where.Expected($"an object with the fields of {TypeName(type)}", fields);
        // The two arrays run in parallel: an index found in names must select the matching field
        // in settings.
        var settings = Cloner.SettingsOf(type);
        var names = Cloner.ContentNamesOf(type);
        foreach (var p in fields.EnumerateObject())
        {
            if (p.Name == skip)
                continue;
            // The public name first; a private setting's own field name is what older files wrote.
            int index = Array.IndexOf(names, p.Name);
            // Public fields are excluded here, so they match by their content name alone.
            if (index < 0)
                index = Array.FindIndex(settings, f => !f.IsPublic && f.Name == p.Name);
            var at = where.At(p.Name);
            if (index < 0)
                throw at.Fail(UnknownField(type, p.Name, names));
            // Keys absent from the JSON are not visited, so those fields keep what the constructor
            // gave them.
            var field = settings[index];
            var value = Read(p.Value, field.FieldType, at);
            try
            {
                field.SetValue(target, value);
            }
            catch (ArgumentException e)
            {
                throw at.Fail($"the value does not fit {TypeName(field.FieldType)}: {e.Message}");
            }
        }
    }

    private static string UnknownField(Type type, string name, string[] settings)
    {
        // Finds a field that exists but is not a setting, so the author is told that rather than
        // that the name is unknown.
        var hidden = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (hidden is not null)
            return $"'{name}' of {TypeName(type)} is run-time state, not a setting content can set";
        // A match differing only in case wins; otherwise the nearest name within two edits is
        // offered. For example "sped" suggests "speed", at distance 1.
        var close = settings.FirstOrDefault(f => string.Equals(f, name, StringComparison.OrdinalIgnoreCase))
            ?? settings.Where(f => Distance(f, name) <= 2).MinBy(f => Distance(f, name));
        if (close is not null)
            return $"unknown field '{name}' of {TypeName(type)}; did you mean '{close}'?";
        var list = settings.Length == 0 ? "it has none" : "its settings are " + string.Join(", ", settings);
        return $"unknown field '{name}' of {TypeName(type)} ({list})";
    }

    // Edit distance, for "did you mean" hints on misspelt field names.
    private static int Distance(string a, string b)
    {
        // One row of the edit table is enough: after pass i, row[j] is the cost of turning the
        // first i characters of a into the first j of b. It starts as 0, 1, 2 and so on, the cost
        // from an empty text.
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
            row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                // The old value must be saved before it is overwritten, because it becomes the
                // diagonal for the next column.
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
