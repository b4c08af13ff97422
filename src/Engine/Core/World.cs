namespace Pavo.Engine;

/// <summary>
/// Everything a running game holds: its scenes, time, input, routines, log, random source
/// and engine systems (physics, drawing, scene loading). One world is current per thread;
/// the static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Log"/>, ...) read it.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? _current;

    private readonly List<Scene> _scenes = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IFrameSystem>[] _systems;
    private readonly List<DataAsset> _assets = new();

    public World(Logger? log = null, int seed = 0, string? dataFolder = null)
    {
        DataFolderPath = dataFolder;
        Log = log ?? new Logger();
        Random = new RandomSource(seed);
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        PersistentScene = new Scene(this, "DontDestroyOnLoad", live: true);
        Limbo = new Scene(this, "Detached", live: false);
        ActiveScene = CreateScene("Untitled");
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++)
            _systems[i] = new List<IFrameSystem>();
    }

    /// <summary>The world running on this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static World? CurrentOrNull => _current;

    /// <summary>Makes this the world of the calling thread (and its log and random source the current ones).</summary>
    public void MakeCurrent()
    {
        _current = this;
        Pavo.Engine.Log.Current = Log;
        GameRandom.Current = Random;
        DataFolder.Current = DataFolderPath!;
    }

    internal static void ClearCurrent(World world)
    {
        if (_current != world)
            return;
        _current = null;
        Pavo.Engine.Log.Current = null!;
        GameRandom.Current = null!;
        DataFolder.Current = null!;
    }

    /// <summary>This world's persistent data folder, or null for the process-wide one.</summary>
    public string? DataFolderPath { get; }

    public Logger Log { get; }

    public RandomSource Random { get; }

    public GameTime Time { get; }

    public InputState Input { get; }

    public IInputSource? InputSource { get; set; }

    public RoutineScheduler Routines { get; }

    /// <summary>Bumped whenever an object changes parent or sibling place, so ordered views (UI drawing order) know to rebuild.</summary>
    public int HierarchyVersion { get; internal set; }

    public bool IsQuitting { get; private set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>
    /// The first fault the game cannot go on from (a scene that cannot load), or null. Its
    /// message is on screen; a headless run ends with it and a failure code.
    /// </summary>
    public string? Fault { get; private set; }

    /// <summary>Records a fault the game cannot go on from and shows its message in the active scene.</summary>
    public void ReportFault(string message)
    {
        if (Fault is not null)
            return;
        Fault = message;
        var shown = new GameObject(BrokenContent.StandInName, ActiveScene);
        var view = shown.AddComponent<BrokenContent>();
        view.Heading = "The game cannot go on:";
        view.Message = message;
    }

    // Scenes.

    public Scene ActiveScene { get; set; }

    public Scene PersistentScene { get; }

    /// <summary>Where templates and objects being assembled wait; nothing there runs.</summary>
    public Scene Limbo { get; }

    /// <summary>The loaded scenes, in load order (not counting the persistent one).</summary>
    public IReadOnlyList<Scene> Scenes => _scenes;

    public Scene CreateScene(string name, int buildIndex = -1, string path = "")
    {
        var scene = new Scene(this, name, live: true) { BuildIndex = buildIndex, Path = path };
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>Destroys every object of <paramref name="scene"/> now and forgets the scene.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!_scenes.Contains(scene))
            return;
        for (int i = scene._roots.Count - 1; i >= 0; i--)
            DestroyNow(scene._roots[i]);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ActiveScene == scene)
            ActiveScene = _scenes.Count > 0 ? _scenes[^1] : CreateScene("Untitled");
    }

    /// <summary>Moves a root object (and its tree) into another scene; joining a live scene wakes it.</summary>
    public void MoveToScene(GameObject root, Scene scene)
    {
        if (root.Transform._parent is not null)
            root.Transform.SetParent(null, true);
        if (root._scene == scene)
            return;
        root._scene.RemoveRoot(root);
        scene.AddRoot(root);
        RefreshActivation(root);
    }

    internal void SetSceneRecursive(GameObject go, Scene scene)
    {
        go._scene = scene;
        foreach (var child in go.Transform._children)
            SetSceneRecursive(child.GameObject, scene);
    }

    // Data assets loaded while the game runs get enabled once and disabled at quit.

    public IReadOnlyList<DataAsset> LoadedAssets => _assets;

    public void RegisterAsset(DataAsset asset)
    {
        if (_assets.Contains(asset))
            return;
        _assets.Add(asset);
        try { asset.CallOnEnable(); } catch (Exception e) { Log.Exception(e); }
    }

    // Services and systems.

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T GetOrAddService<T>(Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
            return (T)s;
        var created = create(this);
        _services[typeof(T)] = created;
        return created;
    }

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        if (!_systems[(int)phase].Contains(system))
            _systems[(int)phase].Add(system);
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this); } catch (Exception e) { Log.Exception(e); }
        }
    }
}
