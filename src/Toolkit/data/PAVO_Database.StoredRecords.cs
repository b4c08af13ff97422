using System.Collections;
using System.Reflection;
using System.Text.Json;
using Pavo.Engine;

namespace Pavo.Toolkit.Data;

// Reading the stores record by record, so one damaged record costs only itself; the backup of
// the last good values file; and the checks that keep every entry the content defines alive.
public sealed partial class PAVO_Database
{
    /// <summary>The suffix of the copy of the last values file that was written whole.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>The suffix of the copy kept of a values file that could not be read.</summary>
    public const string DamagedSuffix = ".damaged";

    /// <summary>The last good values file, kept beside the values file and restored when that cannot be read.</summary>
    public string BackupPath => Paths.BackupPath;

    /// <summary>Where the values are kept, as warnings name it: the file path, or the preference key.</summary>
    private string ValuesWhere => UseInternalStorage ? "the preference '" + ValuesPrefsKey + "'" : "the values file '" + SavePath + "'";

    private string SchemaWhere => UseInternalStorage ? "the preference '" + SchemaPrefsKey + "'" : "the schema file '" + SchemaPath + "'";

    /// <summary>
    /// Reads a store of <typeparamref name="T"/> (a values or schema file) one record at a time.
    /// Null, with <paramref name="problem"/> worded for a player, when the text as a whole is not
    /// such a store (not JSON, not an object, or an object with none of its keys); a record
    /// that does not fit is left out with a warning naming <paramref name="where"/> and the
    /// record, and the others are kept.
    /// </summary>
    internal static T? ReadRecords<T>(string text, string where, out string problem) where T : class, new()
    {
        problem = "";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            problem = $"it is not JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})";
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it holds " + KindWord(root.ValueKind) + ", not a record";
                return null;
            }
            var result = new T();
            bool known = false;
            foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!root.TryGetProperty(field.Name, out var value))
                    continue;
                known = true;
                if (field.FieldType == typeof(int))
                {
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n))
                        field.SetValue(result, n);
                    continue;
                }
                if (value.ValueKind == JsonValueKind.Null)
                    continue;
                var list = (IList)field.GetValue(result)!;
                var recordType = field.FieldType.GetGenericArguments()[0];
                if (value.ValueKind != JsonValueKind.Array)
                {
                    Log.Warning($"[PAVO] In {where}, \"{field.Name}\" is not a list; its records are dropped.");
                    continue;
                }
                int index = 0;
                foreach (var element in value.EnumerateArray())
                {
                    if (element.ValueKind != JsonValueKind.Null)
                    {
                        if (PlainJson.TryDeserialize(element.GetRawText(), recordType, out var record, out _))
                            list.Add(record);
                        else
                            Log.Warning($"[PAVO] In {where}, the record {field.Name}[{index}] does not fit and is dropped.");
                    }
                    index++;
                }
            }
            if (!known)
            {
                problem = "it has none of the keys of this file";
                return null;
            }
            return result;
        }
    }

    private static string KindWord(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a truth value",
        _ => "nothing",
    };

    /// <summary>
    /// The records of <paramref name="schema"/> that may change the entries: a record of an
    /// entry the content defines (same identifier and kind) must keep that entry's name, and a
    /// new record may not take the name of an entry that exists. Others are dropped with a
    /// warning, so a damaged schema never renames or shadows an entry the game looks up.
    /// </summary>
    private UserSchema FitSchema(UserSchema schema)
    {
        var fitted = new UserSchema { version = schema.version };
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (e is not null)
                names.Add(e.DataName ?? "");
        }
        Keep(schema.ints, fitted.ints, r => r.id, r => r.name, typeof(IntData), "ints");
        Keep(schema.floats, fitted.floats, r => r.id, r => r.name, typeof(FloatData), "floats");
        Keep(schema.strings, fitted.strings, r => r.id, r => r.name, typeof(StringData), "strings");
        Keep(schema.bools, fitted.bools, r => r.id, r => r.name, typeof(BoolData), "bools");
        return fitted;

        void Keep<TRecord>(List<TRecord> from, List<TRecord> to, Func<TRecord, int> id, Func<TRecord, string?> name, Type kind, string list)
        {
            for (int i = 0; i < from.Count; i++)
            {
                var r = from[i];
                if (r is null)
                    continue;
                var recordName = name(r) ?? "";
                var same = GetById(id(r));
                bool fits = same is not null && same.GetType() == kind
                    ? string.Equals(same.DataName, recordName, StringComparison.Ordinal)
                    : recordName.Length != 0 && !names.Contains(recordName);
                if (!fits)
                {
                    Log.Warning($"[PAVO] In {SchemaWhere}, the record {list}[{i}] (\"{LogText.Quote(recordName, 80)}\", id {id(r)}) does not fit the entries of '{Key}' and is dropped.");
                    continue;
                }
                names.Add(recordName);
                to.Add(r);
            }
        }
    }

    /// <summary>Values outside an entry's enabled bounds (saved under other bounds, or edited by hand) come back inside them.</summary>
    private void ClampLoadedValues()
    {
        foreach (var e in entries)
        {
            switch (e)
            {
                case IntData i:
                    i.value = i.Clamp(i.value);
                    break;
                case FloatData f:
                    f.value = float.IsNaN(f.value) ? f.Clamp(f.InitialValue) : f.Clamp(f.value);
                    break;
            }
        }
    }

    /// <summary>The values store as records, or null (with the reason) when it cannot be read as a whole.</summary>
    private SaveFile? ReadValues(string text, string where, out string problem)
    {
        if (string.IsNullOrWhiteSpace(text) || IsJsonNull(text))
        {
            problem = "it is empty";
            return null;
        }
        return ReadRecords<SaveFile>(text, where, out problem);
    }

    /// <summary>
    /// After the values file could not be read: the backup's values, or null when there is no
    /// readable backup. The damaged file is kept aside as <c>.damaged</c> for a look later.
    /// </summary>
    private SaveFile? RestoreFromBackup(string problem)
    {
        if (UseInternalStorage)
        {
            Log.Warning($"[PAVO] Load failed for '{Key}': {ValuesWhere} cannot be read ({problem}). Using InitialValue baseline.");
            return null;
        }
        KeepDamaged(SavePath);
        SaveFile? restored = null;
        string backupProblem = "there is none";
        try
        {
            if (FileStore.TryReadAllText(BackupPath, out var text))
                restored = ReadValues(text, "the backup '" + BackupPath + "'", out backupProblem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            backupProblem = LogText.Quote(e.Message, 200);
        }
        if (restored is null)
        {
            Log.Warning($"[PAVO] Load failed for '{Key}': {ValuesWhere} cannot be read ({problem}), nor its backup ({backupProblem}). Using InitialValue baseline.");
            return null;
        }
        Log.Warning($"[PAVO] Load failed for '{Key}': {ValuesWhere} cannot be read ({problem}). Restored the backup '{BackupPath}'.");
        return restored;
    }

    /// <summary>Keeps a copy of a file that cannot be read as <c>.damaged</c>, since the next save replaces it.</summary>
    internal static void KeepDamaged(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Copy(path, path + DamagedSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keeping the damaged file is a courtesy; the load goes on without it.
        }
    }

    /// <summary>Copies the values just written to the backup, atomically like the values file itself.</summary>
    private void WriteBackup(StorePaths paths, ReadOnlySpan<byte> json)
    {
        try
        {
            // The values file itself went to the disk just before; the copy only has to survive a kill.
            paths.Backup.Write(json, durable: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PAVO] The backup '{BackupPath}' could not be written: {LogText.Quote(e.Message, 200)}");
        }
    }
}
