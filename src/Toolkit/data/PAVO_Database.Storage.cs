using Pavo.Engine;

namespace Pavo.Toolkit.Data;

// Where the stores live, and the values store itself. Every failure is caught here, logged as
// a warning, and leaves the previous file (or preference) as it was.
public sealed partial class PAVO_Database
{
    public const string FolderName = "PAVO";

    /// <summary>The folder "PAVO" in the persistent data folder.</summary>
    public string BaseDir => Paths.BaseDir;

    public string SavePath => Paths.SavePath;

    /// <summary>The temporary file a values save goes through; unique to this process (see <see cref="FileStore.TempPathFor"/>).</summary>
    public string TmpPath => Paths.TmpPath;

    public string SchemaPath => Paths.SchemaPath;

    public string SchemaTmp => Paths.SchemaTmp;

    public string ValuesPrefsKey => Paths.ValuesPrefsKey;

    public string SchemaPrefsKey => Paths.SchemaPrefsKey;

    /// <summary>True when values were stored before: the values file, or its backup when that alone is left.</summary>
    public bool HasValuesStore() => UseInternalStorage ? Preferences.HasKey(ValuesPrefsKey) : File.Exists(SavePath) || File.Exists(BackupPath);

    public bool HasSchemaStore() => UseInternalStorage ? Preferences.HasKey(SchemaPrefsKey) : File.Exists(SchemaPath);

    /// <summary>Writes the values, then the schema (the one <see cref="BuildSchemaFromDb"/> describes).</summary>
    public void Save()
    {
        SaveToJson();
        SaveSchema();
    }

    /// <summary>Writes the values store whole: to a temporary file flushed to disk, then swapped in.</summary>
    public void SaveToJson()
    {
        if (_skipNextSaves > 0)
        {
            _skipNextSaves--;
            return;
        }
        EnsureUniqueIds();
        StorePaths? paths = null;
        try
        {
            paths = Paths;
            // The folder is made even when the values go to the preferences store.
            CreateFolderIfMissing(paths.BaseDir);
            initialized = true;
            var json = WriteValues();
            if (UseInternalStorage)
            {
                Preferences.SetString(paths.ValuesPrefsKey, FileStore.Utf8.GetString(json));
                Preferences.Save();
            }
            else
            {
                paths.Values.Write(json);
                WriteBackup(paths, json);
            }
        }
        catch (Exception e)
        {
            Log.Warning("[PAVO] Save failed for '" + Key + "': " + LogText.Quote(e.Message, 200));
            if (paths is not null)
                DeleteQuietly(paths.TmpPath);
        }
    }

    /// <summary>
    /// Seeds every entry from its initial value, then applies the stored values over it and
    /// holds them inside the entries' bounds. A record that does not fit is dropped with a
    /// warning; a store that cannot be read at all (empty, not JSON, of another shape, too
    /// large) is replaced by its backup, with one warning, or else leaves the initial values.
    /// </summary>
    public void LoadFromJson()
    {
        SeedFromInitialValues();
        SaveFile? file = null;
        string problem;
        try
        {
            if (!UseInternalStorage && !File.Exists(SavePath))
                problem = "it is missing";
            else
                file = ReadValues(ReadStore(UseInternalStorage, ValuesPrefsKey, SavePath), ValuesWhere, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = LogText.Quote(e.Message, 200);
        }
        file ??= RestoreFromBackup(problem);
        if (file is null)
        {
            initialized = false;
            return;
        }
        ApplySaveFile(file);
        ClampLoadedValues();
        initialized = true;
    }

    private void ApplySaveFile(SaveFile file)
    {
        var byId = IndexById();
        foreach (var r in file.ints)
        {
            if (r is not null && byId.GetValueOrDefault(r.id) is IntData i)
            {
                i.Value = r.v;
                i.HighestValue = Math.Max(i.value, r.h);
            }
        }
        foreach (var r in file.floats)
        {
            if (r is not null && byId.GetValueOrDefault(r.id) is FloatData f)
            {
                f.Value = r.v;
                f.HighestValue = MathF.Max(f.value, r.h);
            }
        }
        foreach (var r in file.strings)
        {
            if (r is not null && byId.GetValueOrDefault(r.id) is StringData s)
                s.Value = r.v ?? "";
        }
        foreach (var r in file.bools)
        {
            if (r is not null && byId.GetValueOrDefault(r.id) is BoolData b)
                b.Value = r.v;
        }
    }

    /// <summary><see cref="GetById"/> for every identifier at once: the first entry in list order wins.</summary>
    private Dictionary<int, MData> IndexById()
    {
        var byId = new Dictionary<int, MData>(entries.Count);
        foreach (var e in entries)
        {
            if (e is not null)
                byId.TryAdd(e.id, e);
        }
        return byId;
    }

    /// <summary>The stored text, or the empty text when there is none. I/O faults propagate.</summary>
    private static string ReadStore(bool internalStorage, string prefsKey, string path)
    {
        if (internalStorage)
            return Preferences.GetString(prefsKey, "");
        return FileStore.TryReadAllText(path, out var text) ? text : "";
    }

    // The text "null" stands for no record at all, like an empty store.
    private static bool IsJsonNull(string text) => text.AsSpan().Trim().SequenceEqual("null");

    // Making a folder that exists allocates all the same, so it is asked first.
    private static void CreateFolderIfMissing(string folder)
    {
        if (!Directory.Exists(folder))
            Directory.CreateDirectory(folder);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch
        {
            // The failure that led here is the one reported.
        }
    }
}
