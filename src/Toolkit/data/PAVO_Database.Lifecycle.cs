using Pavo.Engine;

namespace Pavo.Toolkit.Data;

// Run-time initialisation, the registry of loaded databases, the delayed save and the quit
// hooks. The registry and the hooks belong to the running world (one per game).
public sealed partial class PAVO_Database
{
    /// <summary>How long after a change an entry's database saves itself.</summary>
    public const float ChangeSaveDelay = 1f;

    protected override void OnEnable() => TryRuntimeInit();

    /// <summary>Saves, and leaves the registry and the quit notification. The database is not initialised again later.</summary>
    protected override void OnDisable()
    {
        var world = World.CurrentOrNull;
        if (world is null)
            return;
        Save();
        world.Quitting -= OnAppQuitting;
        DataStoreState.Of(world).Loaded.Remove(this);
    }

    /// <summary>Initialises the database once per process: identifiers, schema, values, ownership, registry, quit hook.</summary>
    public void TryRuntimeInit()
    {
        if (!this || _runtimeInitDone)
            return;
        var world = World.CurrentOrNull;
        if (world is null)
            return;
        _runtimeInitDone = true;
        EnsureUniqueIds();
        var loaded = DataStoreState.Of(world).Loaded;
        if (!loaded.Contains(this))
            loaded.Add(this);

        var schema = LoadSchema();
        if (schema is not null)
        {
            _schemaUsed = true;
            MergeSchemaEntries(FitSchema(schema));
        }

        if (HasValuesStore())
        {
            LoadFromJson();
        }
        else
        {
            // First run on this device: start from the designer's values and write them now.
            initialized = false;
            SeedFromInitialValues();
            SaveToJson();
        }

        BindOwnership();
        PrepareSaves();
        world.Quitting -= OnAppQuitting;
        world.Quitting += OnAppQuitting;
    }

    /// <summary>Asks for a save <paramref name="delaySeconds"/> of unscaled time from now; a later call moves the deadline.</summary>
    public void MarkValuesDirtyDelayed(float delaySeconds = ChangeSaveDelay)
    {
        _saveScheduled = true;
        _saveAtTime = UnscaledNow() + delaySeconds;
    }

    /// <summary>Saves when a save is pending and due at <paramref name="now"/> (seconds of unscaled time).</summary>
    public void TickDelayedSave(float now)
    {
        if (!_saveScheduled || now < _saveAtTime)
            return;
        _saveScheduled = false;
        Save();
    }

    public void OnAppQuitting() => Save();

    /// <summary>The databases initialised in the running game.</summary>
    public static IEnumerable<PAVO_Database> GetLoadedDatabases() =>
        DataStoreState.Current?.Loaded.ToArray() ?? Array.Empty<PAVO_Database>();

    /// <summary>Saves every loaded database that still exists.</summary>
    public static void SaveAllLoaded()
    {
        var state = DataStoreState.Current;
        if (state is not null)
            SaveEach(state.Loaded);
    }

    /// <summary>Makes the quit notification save every loaded database (once, however often this is called).</summary>
    [RuntimeInitialize(StartupPhase.BeforeSceneLoad)]
    public static void HookQuit()
    {
        var world = World.CurrentOrNull;
        if (world is null)
            return;
        world.Quitting -= SaveAllLoaded;
        world.Quitting += SaveAllLoaded;
    }

    /// <summary>Empties the registry and removes the quit hook; runs before any scene or asset loads.</summary>
    [RuntimeInitialize(StartupPhase.SubsystemRegistration)]
    public static void ResetStatics()
    {
        var world = World.CurrentOrNull;
        if (world is null)
            return;
        DataStoreState.Of(world).Loaded.Clear();
        world.Quitting -= SaveAllLoaded;
    }

    /// <summary>Nothing is kept per play session beyond what <see cref="ResetStatics"/> clears.</summary>
    [RuntimeInitialize(StartupPhase.SubsystemRegistration)]
    public static void ResetStaticsForPlaySession()
    {
    }

    /// <summary>Saves each database of <paramref name="databases"/> that still exists; a failure stays inside its Save.</summary>
    internal static void SaveEach(List<PAVO_Database> databases)
    {
        // By index: a save never changes the list, but a destroyed database is simply passed over.
        for (int i = 0; i < databases.Count; i++)
        {
            var db = databases[i];
            if (db)
                db.Save();
        }
    }

    private static float UnscaledNow() => World.CurrentOrNull?.Time.UnscaledTime ?? 0f;
}
