namespace Pavo.Engine;

/// <summary>
/// The preferences of the world running on this thread. Unless a world has set its own
/// store, this is the store kept in the current data folder (<see cref="DataFolder.Current"/>),
/// opened on first use and shared by every thread that uses that folder; stores opened that
/// way are saved when the process exits if they have unsaved changes. Background work should
/// capture <see cref="Current"/> before it leaves the main thread.
/// </summary>
public static class Preferences
{
    private static readonly Dictionary<string, PreferencesStore> ByFolder = new(StringComparer.Ordinal);

    [ThreadStatic] private static PreferencesStore? _current;
    [ThreadStatic] private static string? _lastFolder;
    [ThreadStatic] private static PreferencesStore? _lastStore;
    [ThreadStatic] private static int _lastGeneration;

    // Bumped by Close, so no thread keeps using a store that was closed elsewhere.
    private static int _generation;

    static Preferences()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => SaveOpenStores();
    }

    public static PreferencesStore Current
    {
        get => _current ?? ForFolder(DataFolder.Current);
        internal set => _current = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetString(string key, string? value) => Current.SetString(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Writes the current store to disk now; I/O faults propagate.</summary>
    public static void Save() => Current.Save();

    private static PreferencesStore ForFolder(string folder)
    {
        // The folder string of a thread rarely changes: skip the shared table when it is the same one.
        var generation = Volatile.Read(ref _generation);
        if (ReferenceEquals(folder, _lastFolder) && _lastStore is not null && _lastGeneration == generation)
            return _lastStore;
        PreferencesStore store;
        lock (ByFolder)
        {
            if (!ByFolder.TryGetValue(folder, out store!))
            {
                store = PreferencesStore.OpenIn(folder);
                ByFolder.Add(folder, store);
            }
        }
        _lastFolder = folder;
        _lastStore = store;
        _lastGeneration = generation;
        return store;
    }

    /// <summary>
    /// Saves and forgets the store of <paramref name="folder"/>, as a game does when it exits:
    /// the next use opens the file again from disk.
    /// </summary>
    internal static void Close(string folder)
    {
        folder = System.IO.Path.GetFullPath(folder);
        PreferencesStore? store;
        lock (ByFolder)
        {
            if (ByFolder.Remove(folder, out store))
                Interlocked.Increment(ref _generation);
        }
        store?.Dispose();
    }

    private static void SaveOpenStores()
    {
        PreferencesStore[] stores;
        lock (ByFolder)
            stores = ByFolder.Values.ToArray();
        foreach (var store in stores)
            store.Dispose();
    }
}
