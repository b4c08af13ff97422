using Pavo.Engine.Storage;

namespace Pavo.Engine;

/// <summary>
/// Integers, floats and texts by key, kept in one JSON file and written atomically by
/// <see cref="Save"/> (and by <see cref="Dispose"/> when something changed). Every key keeps
/// its type, so an integer reads back as an integer and a float as a float; asking for a key
/// as another type gives the default. A file that cannot be read is reported once as a
/// warning and the store starts empty; the next save replaces it. Safe to call from any
/// thread; reads allocate nothing, and neither does a save beyond the handle of the file it opens.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private bool _dirty;

    // What a save writes with, kept so that a save in a running frame allocates only the file's handle.
    private readonly AtomicFile _file;
    private readonly JsonBuffer _json = PreferencesFile.NewBuffer();
    private readonly List<string> _sortedKeys = new();

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading it if it exists.</summary>
    public PreferencesStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        _file = new AtomicFile(filePath);
        FilePath = _file.FullPath;
        Load();
        PrepareSaves();
    }

    /// <summary>Opens the store kept in <see cref="FileName"/> inside <paramref name="folder"/>.</summary>
    public static PreferencesStore OpenIn(string folder) => new(Path.Combine(folder, FileName));

    public string FilePath { get; }

    /// <summary>True when something changed since the last load or save.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
                return _dirty;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Stores a text; null is stored as the empty text.</summary>
    public void SetString(string key, string? value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
                _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count > 0)
                _dirty = true;
            _values.Clear();
        }
    }

    /// <summary>All keys, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = _values.Keys.ToArray();
                Array.Sort(keys, StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>
    /// Writes the whole store to <see cref="FilePath"/> atomically, whether or not anything
    /// changed. I/O faults propagate (after the temporary file is removed) so the caller can
    /// report them; the previous file is left as it was.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            _file.Write(PreferencesFile.Write(_values, _json, _sortedKeys));
            _dirty = false;
        }
    }

    /// <summary>Saves if something changed; a failure is logged as a warning, not thrown.</summary>
    public void Dispose()
    {
        if (!HasUnsavedChanges)
            return;
        try
        {
            Save();
        }
        catch (Exception e)
        {
            Log.Warning($"Preferences could not be saved to '{FilePath}': {e.Message}");
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value))
                return;
            _values[key] = value;
            _dirty = true;
        }
    }

    // Room for twice the store as it was read, so that settings changed in play save without growing anything.
    private void PrepareSaves()
    {
        int length = PreferencesFile.Write(_values, _json, _sortedKeys).Length;
        _json.Reserve(2 * length);
        _sortedKeys.Capacity = Math.Max(_sortedKeys.Capacity, 2 * _values.Count + 16);
    }

    private void Load()
    {
        string text;
        try
        {
            if (!FileStore.TryReadAllText(FilePath, out text))
                return;
        }
        catch (FileTooLargeException e)
        {
            WarnUnreadable(e.Message);
            Repair();
            return;
        }
        catch (Exception e)
        {
            WarnUnreadable(LogText.Quote(e.Message));
            return;
        }

        if (!PreferencesFile.TryRead(text, _values, out var error))
        {
            _values.Clear();
            WarnUnreadable(LogText.Quote(error));
            Repair();
        }
    }

    /// <summary>The suffix of the copy kept of a preferences file that could not be read.</summary>
    public const string DamagedSuffix = ".damaged";

    private void WarnUnreadable(string reason) =>
        Log.Warning($"Preferences file '{FilePath}' could not be read ({reason}); starting with empty preferences.");

    // The damaged file is moved aside (as preferences.json.damaged) and a good, empty one is
    // written in its place, so the warning comes once rather than at every start.
    private void Repair()
    {
        try
        {
            FileStore.Rename(FilePath, FilePath + DamagedSuffix);
            _file.Write(PreferencesFile.Write(_values, _json, _sortedKeys));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file '{FilePath}' could not be repaired: {LogText.Quote(e.Message)}");
        }
    }
}
