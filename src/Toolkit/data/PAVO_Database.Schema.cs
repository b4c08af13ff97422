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

    public void SaveSchema() => SaveSchema(BuildSchemaFromDb());

    /// <summary>Writes <paramref name="s"/> unless there is nothing to describe and nothing stored to replace.</summary>
    public void SaveSchema(UserSchema s)
    {
        ArgumentNullException.ThrowIfNull(s);
        bool empty = s.ints.Count == 0 && s.floats.Count == 0 && s.strings.Count == 0 && s.bools.Count == 0;
        if (empty && !_schemaUsed && !HasSchemaStore())
            return;
        try
        {
            var json = PlainJson.Serialize(s);
            if (UseInternalStorage)
            {
                Preferences.SetString(SchemaPrefsKey, json);
                Preferences.Save();
            }
            else
            {
                Directory.CreateDirectory(BaseDir);
                FileStore.WriteAllTextAtomic(SchemaPath, json);
            }
        }
        catch (Exception e)
        {
            Log.Warning("[PAVO] Schema save failed for '" + Key + "': " + LogText.Quote(e.Message, 200));
            DeleteQuietly(SchemaTmp);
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
        foreach (var r in s.ints)
        {
            if (r is null)
                continue;
            if (GetById(r.id) is IntData i)
            {
                i.DataName = r.name ?? "";
                i.InitialValue = r.start;
                SetBounds(i, r.minE, r.min, r.maxE, r.max);
            }
            else
            {
                var created = new IntData { DataName = r.name ?? "", id = r.id, value = r.start, InitialValue = r.start, HighestValue = r.start };
                SetBounds(created, r.minE, r.min, r.maxE, r.max);
                created.value = created.Clamp(created.value);
                entries.Add(created);
            }
        }
        foreach (var r in s.floats)
        {
            if (r is null)
                continue;
            if (GetById(r.id) is FloatData f)
            {
                f.DataName = r.name ?? "";
                f.InitialValue = r.start;
                SetBounds(f, r.minE, r.min, r.maxE, r.max);
            }
            else
            {
                var created = new FloatData { DataName = r.name ?? "", id = r.id, value = r.start, InitialValue = r.start, HighestValue = r.start };
                SetBounds(created, r.minE, r.min, r.maxE, r.max);
                created.value = created.Clamp(created.value);
                entries.Add(created);
            }
        }
        foreach (var r in s.strings)
        {
            if (r is null)
                continue;
            if (GetById(r.id) is StringData str)
            {
                str.DataName = r.name ?? "";
                str.InitialValue = r.start ?? "";
            }
            else
            {
                entries.Add(new StringData { DataName = r.name ?? "", id = r.id, InitialValue = r.start ?? "", value = r.start ?? "" });
            }
        }
        foreach (var r in s.bools)
        {
            if (r is null)
                continue;
            if (GetById(r.id) is BoolData b)
            {
                b.DataName = r.name ?? "";
                b.InitialValue = r.start;
            }
            else
            {
                entries.Add(new BoolData { DataName = r.name ?? "", id = r.id, InitialValue = r.start, value = r.start });
            }
        }
        EnsureUniqueIds();
        BindOwnership();
    }

    private static void SetBounds(IntData e, bool enableMin, int min, bool enableMax, int max)
    {
        e.EnableMin = enableMin;
        e.MinValue = min;
        e.EnableMax = enableMax;
        e.MaxValue = max;
    }

    private static void SetBounds(FloatData e, bool enableMin, float min, bool enableMax, float max)
    {
        e.EnableMin = enableMin;
        e.MinValue = min;
        e.EnableMax = enableMax;
        e.MaxValue = max;
    }
}
