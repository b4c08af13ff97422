using Pavo.Engine;

namespace Pavo.Toolkit.Data;

// The schema store: the definitions of the entries (name, initial value, bounds). It wins over
// the asset for every entry it lists and brings back entries created at run time.
public sealed partial class PAVO_Database
{
    /// <summary>
    /// The stored schema, or null when there is none or it cannot be read (a warning naming the
    /// file). Records that do not fit are dropped one by one, each with a warning.
    /// </summary>
    public UserSchema? LoadSchema()
    {
        try
        {
            string text;
            if (UseInternalStorage)
            {
                if (!Preferences.HasKey(SchemaPrefsKey))
                    return null;
                text = Preferences.GetString(SchemaPrefsKey, "");
            }
            else if (!FileStore.TryReadAllText(SchemaPath, out text))
            {
                return null;
            }
            if (string.IsNullOrEmpty(text) || IsJsonNull(text))
                return null;
            var schema = ReadRecords<UserSchema>(text, SchemaWhere, out var problem);
            if (schema is null)
                Log.Warning("[PAVO] Schema load failed for '" + Key + "': " + SchemaWhere + " cannot be read (" + problem + ").");
            return schema;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[PAVO] Schema load failed for '" + Key + "': " + SchemaWhere + " cannot be read (" + LogText.Quote(e.Message, 200) + ").");
            return null;
        }
    }

    /// <summary>
    /// Writes the schema of the entries as they are now: the same file as
    /// <c>SaveSchema(BuildSchemaFromDb())</c>, written straight from the entries.
    /// </summary>
    public void SaveSchema()
    {
        if (DescribesNothing() && !_schemaUsed && !HasSchemaStore())
            return;
        StorePaths? paths = null;
        try
        {
            paths = Paths;
            WriteSchemaStore(paths, WriteSchema());
        }
        catch (Exception e)
        {
            Log.Warning("[PAVO] Schema save failed for '" + Key + "': " + LogText.Quote(e.Message, 200));
            if (paths is not null)
                DeleteQuietly(paths.SchemaTmp);
        }
    }

    /// <summary>Writes <paramref name="s"/> unless there is nothing to describe and nothing stored to replace.</summary>
    public void SaveSchema(UserSchema s)
    {
        ArgumentNullException.ThrowIfNull(s);
        bool empty = s.ints.Count == 0 && s.floats.Count == 0 && s.strings.Count == 0 && s.bools.Count == 0;
        if (empty && !_schemaUsed && !HasSchemaStore())
            return;
        StorePaths? paths = null;
        try
        {
            paths = Paths;
            WriteSchemaStore(paths, FileStore.Utf8.GetBytes(PlainJson.Serialize(s)));
        }
        catch (Exception e)
        {
            Log.Warning("[PAVO] Schema save failed for '" + Key + "': " + LogText.Quote(e.Message, 200));
            if (paths is not null)
                DeleteQuietly(paths.SchemaTmp);
        }
    }

    private void WriteSchemaStore(StorePaths paths, ReadOnlySpan<byte> json)
    {
        if (UseInternalStorage)
        {
            Preferences.SetString(paths.SchemaPrefsKey, FileStore.Utf8.GetString(json));
            Preferences.Save();
        }
        else
        {
            paths.Schema.Write(json);
        }
    }

    /// <summary>A schema describing every entry, in list order.</summary>
    public UserSchema BuildSchemaFromDb()
    {
        var s = new UserSchema();
        foreach (var e in entries)
        {
            switch (e)
            {
                case IntData i:
                    s.ints.Add(new UserInt
                    {
                        id = i.id, name = i.DataName ?? "", start = i.InitialValue,
                        minE = i.EnableMin, min = i.MinValue, maxE = i.EnableMax, max = i.MaxValue,
                    });
                    break;
                case FloatData f:
                    s.floats.Add(new UserFloat
                    {
                        id = f.id, name = f.DataName ?? "", start = f.InitialValue,
                        minE = f.EnableMin, min = f.MinValue, maxE = f.EnableMax, max = f.MaxValue,
                    });
                    break;
                case StringData str:
                    s.strings.Add(new UserString { id = str.id, name = str.DataName ?? "", start = str.InitialValue ?? "" });
                    break;
                case BoolData b:
                    s.bools.Add(new UserBool { id = b.id, name = b.DataName ?? "", start = b.InitialValue });
                    break;
            }
        }
        return s;
    }

    /// <summary>
    /// Applies <paramref name="s"/>: an entry of the listed kind and identifier takes the
    /// schema's definition and keeps its values; a listed entry the asset lacks is appended.
    /// </summary>
    public void MergeSchemaEntries(UserSchema s)
    {
        ArgumentNullException.ThrowIfNull(s);
        Merge(s.ints, r => r.id,
            redefine: (IntData i, UserInt r) =>
            {
                i.DataName = r.name ?? "";
                i.InitialValue = r.start;
                i.SetBounds(r.minE, r.min, r.maxE, r.max);
            },
            make: r => NumberData<int>.Define<IntData>(r.name ?? "", r.id, r.start, r.minE, r.min, r.maxE, r.max));
        Merge(s.floats, r => r.id,
            redefine: (FloatData f, UserFloat r) =>
            {
                f.DataName = r.name ?? "";
                f.InitialValue = r.start;
                f.SetBounds(r.minE, r.min, r.maxE, r.max);
            },
            make: r => NumberData<float>.Define<FloatData>(r.name ?? "", r.id, r.start, r.minE, r.min, r.maxE, r.max));
        Merge(s.strings, r => r.id,
            redefine: (StringData str, UserString r) =>
            {
                str.DataName = r.name ?? "";
                str.InitialValue = r.start ?? "";
            },
            make: r => new StringData { DataName = r.name ?? "", id = r.id, InitialValue = r.start ?? "", value = r.start ?? "" });
        Merge(s.bools, r => r.id,
            redefine: (BoolData b, UserBool r) =>
            {
                b.DataName = r.name ?? "";
                b.InitialValue = r.start;
            },
            make: r => new BoolData { DataName = r.name ?? "", id = r.id, InitialValue = r.start, value = r.start });
        EnsureUniqueIds();
        BindOwnership();
    }

    // One kind's records: an entry of that kind and identifier takes the record's definition
    // and keeps its values; a record the asset lacks becomes a new entry.
    private void Merge<TRecord, TEntry>(List<TRecord> records, Func<TRecord, int> id, Action<TEntry, TRecord> redefine, Func<TRecord, TEntry> make)
        where TRecord : class
        where TEntry : MData
    {
        foreach (var r in records)
        {
            if (r is null)
                continue;
            if (GetById(id(r)) is TEntry existing)
                redefine(existing, r);
            else
                entries.Add(make(r));
        }
    }
}
