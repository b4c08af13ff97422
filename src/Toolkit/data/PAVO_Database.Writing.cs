using System.Text.Json;
using Pavo.Engine;

namespace Pavo.Toolkit.Data;

// Writing the stores straight from the entries. A save runs in a frame of play (the end line,
// a win, a data action), so nothing here is made anew at each one: the paths are worked out
// once per data folder and key, the JSON goes through a buffer the database keeps, and the
// identifier check reuses its set. The bytes are those the serializer writes for the records
// SaveFile and UserSchema (which loading reads): same keys, same order, same numbers.
public sealed partial class PAVO_Database
{
    private StorePaths? _paths;
    private JsonBuffer? _json;

    /// <summary>The paths and keys of the current data folder and <see cref="Key"/>, made again only when either changes.</summary>
    private StorePaths Paths
    {
        get
        {
            var folder = DataFolder.Current;
            var key = Key;
            var paths = _paths;
            if (paths is null || !ReferenceEquals(paths.DataFolder, folder) || !ReferenceEquals(paths.Key, key))
                _paths = paths = new StorePaths(folder, key);
            return paths;
        }
    }

    private JsonBuffer Json => _json ??= new JsonBuffer(PlainJson.WriterOptions);

    /// <summary>
    /// Makes what a save writes with while the level loads: the paths, the identifier set, and
    /// a buffer with room for twice the larger store as it is now (numbers grow longer in play),
    /// so the saves of a level allocate nothing but their files' handles.
    /// </summary>
    private void PrepareSaves()
    {
        _ = Paths;
        int values = WriteValues().Length;
        int schema = WriteSchema().Length;
        Json.Reserve(2 * Math.Max(values, schema));
    }

    /// <summary>The values store's bytes for the entries as they are now (valid until the next write).</summary>
    private ReadOnlySpan<byte> WriteValues()
    {
        var w = Json.Begin();
        w.WriteStartObject();
        w.WriteNumber(Names.Version, 1);
        w.WriteStartArray(Names.Ints);
        foreach (var e in entries)
        {
            if (e is IntData i)
            {
                w.WriteStartObject();
                w.WriteNumber(Names.Id, i.id);
                w.WriteNumber(Names.V, i.value);
                w.WriteNumber(Names.H, i.HighestValue);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteStartArray(Names.Floats);
        foreach (var e in entries)
        {
            if (e is FloatData f)
            {
                w.WriteStartObject();
                w.WriteNumber(Names.Id, f.id);
                PlainJson.WriteFloat(w, Names.V, f.value);
                PlainJson.WriteFloat(w, Names.H, f.HighestValue);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteStartArray(Names.Strings);
        foreach (var e in entries)
        {
            if (e is StringData s)
            {
                w.WriteStartObject();
                w.WriteNumber(Names.Id, s.id);
                w.WriteString(Names.V, s.value ?? "");
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteStartArray(Names.Bools);
        foreach (var e in entries)
        {
            if (e is BoolData b)
            {
                w.WriteStartObject();
                w.WriteNumber(Names.Id, b.id);
                w.WriteBoolean(Names.V, b.value);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
        return Json.Written;
    }

    /// <summary>The schema store's bytes describing every entry, as <see cref="BuildSchemaFromDb"/> would (valid until the next write).</summary>
    private ReadOnlySpan<byte> WriteSchema()
    {
        var w = Json.Begin();
        w.WriteStartObject();
        w.WriteNumber(Names.Version, 1);
        w.WriteStartArray(Names.Ints);
        foreach (var e in entries)
        {
            if (e is IntData i)
            {
                w.WriteStartObject();
                w.WriteNumber(Names.Id, i.id);
                w.WriteString(Names.Name, i.DataName ?? "");
                w.WriteNumber(Names.Start, i.InitialValue);
                w.WriteBoolean(Names.MinE, i.EnableMin);
                w.WriteNumber(Names.Min, i.MinValue);
                w.WriteBoolean(Names.MaxE, i.EnableMax);
                w.WriteNumber(Names.Max, i.MaxValue);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteStartArray(Names.Floats);
        foreach (var e in entries)
        {
            if (e is FloatData f)
            {
                w.WriteStartObject();
                w.WriteNumber(Names.Id, f.id);
                w.WriteString(Names.Name, f.DataName ?? "");
                PlainJson.WriteFloat(w, Names.Start, f.InitialValue);
                w.WriteBoolean(Names.MinE, f.EnableMin);
                PlainJson.WriteFloat(w, Names.Min, f.MinValue);
                w.WriteBoolean(Names.MaxE, f.EnableMax);
                PlainJson.WriteFloat(w, Names.Max, f.MaxValue);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteStartArray(Names.Strings);
        foreach (var e in entries)
        {
            if (e is StringData s)
            {
                w.WriteStartObject();
                w.WriteNumber(Names.Id, s.id);
                w.WriteString(Names.Name, s.DataName ?? "");
                w.WriteString(Names.Start, s.InitialValue ?? "");
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteStartArray(Names.Bools);
        foreach (var e in entries)
        {
            if (e is BoolData b)
            {
                w.WriteStartObject();
                w.WriteNumber(Names.Id, b.id);
                w.WriteString(Names.Name, b.DataName ?? "");
                w.WriteBoolean(Names.Start, b.InitialValue);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
        return Json.Written;
    }

    /// <summary>True when no entry is of a kind the schema describes.</summary>
    private bool DescribesNothing()
    {
        foreach (var e in entries)
        {
            if (e is IntData or FloatData or StringData or BoolData)
                return false;
        }
        return true;
    }

    /// <summary>The keys of the stored records (the field names of <see cref="SaveFile"/>, <see cref="UserSchema"/> and theirs).</summary>
    private static class Names
    {
        public static readonly JsonEncodedText Version = JsonEncodedText.Encode("version");
        public static readonly JsonEncodedText Ints = JsonEncodedText.Encode("ints");
        public static readonly JsonEncodedText Floats = JsonEncodedText.Encode("floats");
        public static readonly JsonEncodedText Strings = JsonEncodedText.Encode("strings");
        public static readonly JsonEncodedText Bools = JsonEncodedText.Encode("bools");
        public static readonly JsonEncodedText Id = JsonEncodedText.Encode("id");
        public static readonly JsonEncodedText V = JsonEncodedText.Encode("v");
        public static readonly JsonEncodedText H = JsonEncodedText.Encode("h");
        public static readonly JsonEncodedText Name = JsonEncodedText.Encode("name");
        public static readonly JsonEncodedText Start = JsonEncodedText.Encode("start");
        public static readonly JsonEncodedText MinE = JsonEncodedText.Encode("minE");
        public static readonly JsonEncodedText Min = JsonEncodedText.Encode("min");
        public static readonly JsonEncodedText MaxE = JsonEncodedText.Encode("maxE");
        public static readonly JsonEncodedText Max = JsonEncodedText.Encode("max");
    }

    /// <summary>Where one database keeps its stores for one data folder and key.</summary>
    private sealed class StorePaths
    {
        public StorePaths(string dataFolder, string key)
        {
            DataFolder = dataFolder;
            Key = key;
            var k = SanitizeKey(key);
            BaseDir = Path.Combine(dataFolder, FolderName);
            SavePath = Path.Combine(BaseDir, k + ".json");
            SchemaPath = Path.Combine(BaseDir, "user_db_" + k + ".json");
            BackupPath = SavePath + BackupSuffix;
            TmpPath = FileStore.TempPathFor(SavePath);
            SchemaTmp = FileStore.TempPathFor(SchemaPath);
            Values = new AtomicFile(SavePath);
            Backup = new AtomicFile(BackupPath);
            Schema = new AtomicFile(SchemaPath);
            ValuesPrefsKey = "PAVO_" + k + "_VALUES";
            SchemaPrefsKey = "PAVO_" + k + "_SCHEMA";
        }

        public string DataFolder { get; }
        public string Key { get; }
        public string BaseDir { get; }
        public string SavePath { get; }
        public string TmpPath { get; }
        public string SchemaPath { get; }
        public string SchemaTmp { get; }
        public string BackupPath { get; }
        public string ValuesPrefsKey { get; }
        public string SchemaPrefsKey { get; }
        public AtomicFile Values { get; }
        public AtomicFile Backup { get; }
        public AtomicFile Schema { get; }
    }
}
