using Pavo.Engine;

namespace Pavo.Toolkit.Data;

/// <summary>
/// The hidden service that carries out delayed saves: every frame it saves the loaded
/// databases whose save is due (on unscaled time, so pauses and time scale do not delay it),
/// and it saves all of them at once when the game pauses, loses focus or quits. Created by
/// code after the first scene has loaded; there is at most one per game.
/// </summary>
public sealed class DatabaseSaver : Behaviour
{
    public const string ObjectName = "PAVO_Database_DelayedSaver";

    private DataStoreState? _state;

    /// <summary>The live saver of the running game, or null.</summary>
    public static DatabaseSaver? Instance
    {
        get
        {
            var saver = DataStoreState.Current?.Saver;
            return saver ? saver : null;
        }
    }

    /// <summary>Creates the saver object, kept across scene loads, unless a live one exists.</summary>
    [RuntimeInitialize(StartupPhase.AfterSceneLoad)]
    public static void AutoCreate()
    {
        var state = DataStoreState.Current;
        if (state is null || state.Saver)
            return;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        state.Saver = go.AddComponent<DatabaseSaver>();
    }

    /// <summary>Saves every loaded database now; pending delayed saves stay pending.</summary>
    public void FlushAll()
    {
        var state = State;
        if (state is not null)
            PAVO_Database.SaveEach(state.Loaded);
    }

    protected override void Awake() => _state = DataStoreState.Of(GameObject.World);

    protected override void Update()
    {
        var state = State;
        if (state is null)
            return;
        float now = GameObject.World.Time.UnscaledTime;
        var loaded = state.Loaded;
        for (int i = 0; i < loaded.Count; i++)
        {
            var db = loaded[i];
            if (db)
                db.TickDelayedSave(now);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            FlushAll();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
            FlushAll();
    }

    protected override void OnApplicationQuit() => FlushAll();

    private DataStoreState? State => _state ?? DataStoreState.Current;
}
