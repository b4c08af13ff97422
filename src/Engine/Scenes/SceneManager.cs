using System.Runtime.CompilerServices;

namespace Pavo.Engine;

/// <summary>
/// Loads and unloads the world's scenes from content: by build-list name, by build index or by
/// file path; in place of all loaded scenes or additively; at once or in the background.
/// Scene changes asked for from game code take effect at the scene-loads point of the next
/// frame, so no behaviour is destroyed under its own feet. A scene that fails to load is
/// reported (file, object, component, field) and the game stays as it was.
/// </summary>
public sealed partial class SceneManager
{
    private static readonly ConditionalWeakTable<Scene, IReadOnlyDictionary<string, GameObject>> _ids = new();

    private readonly List<SceneLoadOperation> _ready = new();
    private readonly List<SceneLoadOperation> _background = new();
    private readonly List<Scene> _unloads = new();
    private BuildList? _buildList;

    private SceneManager(World world)
    {
        World = world;
        world.AddSystem(FramePhase.SceneLoads, new Pump(this));
    }

    /// <summary>The scene manager of <paramref name="world"/>, created with its frame system on first use.</summary>
    public static SceneManager For(World world) => world.GetOrAddService(w => new SceneManager(w));

    public static SceneManager Current => For(World.Current);

    public World World { get; }

    public ContentLibrary Content => ContentLibrary.For(World);

    /// <summary>Build steps a background load does per frame (reading the file is always a frame of its own).</summary>
    public int StepsPerFrame { get; set; } = 8;

    /// <summary>Raised after a scene has joined the game and its objects have woken.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The build list; empty (with the fault logged) when the build file is broken.</summary>
    public BuildList BuildList
    {
        get
        {
            if (_buildList is not null)
                return _buildList;
            var read = BuildList.Read(Content);
            if (read.Ok)
                return _buildList = read.Value;
            World.Log.Error("The build list failed to load: " + read.Message);
            return BuildList.Empty;
        }
    }

    public int SceneCountInBuild => BuildList.Count;

    public Scene ActiveScene => World.ActiveScene;

    public IReadOnlyList<Scene> LoadedScenes => World.Scenes;

    public Scene? GetSceneByName(string name) => World.Scenes.FirstOrDefault(s => s.Name == name);

    public Scene? GetSceneByBuildIndex(int index) => World.Scenes.FirstOrDefault(s => s.BuildIndex == index);

    /// <summary>
    /// Builds the scene now and activates it at the start of the next frame. Faults are logged
    /// and returned on the operation, which is then already done.
    /// </summary>
    public SceneLoadOperation LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
        => QueueBuilt(Prepare(nameOrPath, null, mode));

    public SceneLoadOperation LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
        => QueueBuilt(Prepare(null, buildIndex, mode));

    /// <summary>
    /// Loads the scene in the background: read on the next frame, built over the following
    /// ones, then activated (or held at progress 0.9 while activation is not allowed).
    /// Background loads run one after another, in the order they were asked for.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
        => QueueBackground(Prepare(nameOrPath, null, mode));

    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
        => QueueBackground(Prepare(null, buildIndex, mode));

    /// <summary>
    /// Builds and activates the scene within this call: for start-up and tools, outside the
    /// frame. Game code should use <see cref="LoadScene(string, LoadSceneMode)"/>.
    /// </summary>
    public ContentResult<Scene> LoadSceneNow(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
        => Now(Prepare(nameOrPath, null, mode));

    public ContentResult<Scene> LoadSceneNow(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
        => Now(Prepare(null, buildIndex, mode));

    /// <summary>Unloads a loaded scene at the start of the next frame; false when it is not loaded.</summary>
    public bool UnloadScene(Scene scene)
    {
        if (!World.Scenes.Contains(scene))
            return false;
        if (!_unloads.Contains(scene))
            _unloads.Add(scene);
        return true;
    }

    public bool UnloadScene(string name) => GetSceneByName(name) is { } scene && UnloadScene(scene);

    /// <summary>The object with this content id in a loaded scene (first scene first); null when none is alive.</summary>
    public GameObject? FindById(string id)
    {
        var scenes = World.Scenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var found = FindById(scenes[i], id);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The object loaded with <paramref name="scene"/> under this content id ("gate1", "gate1/label"), if alive.</summary>
    public static GameObject? FindById(Scene scene, string id) =>
        _ids.TryGetValue(scene, out var ids) && ids.TryGetValue(id, out var go) && !go.IsDestroyed ? go : null;

    private SceneLoadOperation Prepare(string? nameOrPath, int? buildIndex, LoadSceneMode mode)
    {
        if (!TryResolve(nameOrPath, buildIndex, out var name, out var file, out int index, out var error))
        {
            var failed = new SceneLoadOperation(name, mode, null);
            World.Log.Error($"Scene '{name}' failed to load: {error!.Message}");
            failed.Finish(null, error, World.Log);
            return failed;
        }
        return new SceneLoadOperation(name, mode, new SceneBuild(Content, file, name, index, standIns: true));
    }

    private bool TryResolve(string? nameOrPath, int? buildIndex, out string name, out string file, out int index, out ContentError? error)
    {
        name = nameOrPath ?? $"#{buildIndex}";
        file = "";
        index = -1;
        error = null;
        var read = BuildList.Read(Content);
        if (!read.Ok)
        {
            error = read.Error;
            return false;
        }
        var list = read.Value;
        _buildList = list;
        BuildScene? entry = buildIndex is int i
            ? i >= 0 && i < list.Count ? list.Scenes[i] : null
            : list.Find(nameOrPath ?? "") ?? list.FindByFile(nameOrPath ?? "");
        if (entry is { } e)
        {
            (name, file, index) = (e.Name, e.File, e.Index);
            return true;
        }
        var known = list.Count == 0 ? "the build list is empty" : "its scenes are " + string.Join(", ", list.Scenes.Select(s => s.Name));
        if (buildIndex is int missing)
        {
            error = new ContentError(BuildList.FileName, "", "", "", $"no scene has build index {missing} ({known})");
            return false;
        }
        // A scene outside the build list may still be loaded by its file path.
        var path = ContentPath.Normalize(nameOrPath);
        if (path is not null && path.EndsWith(".json", StringComparison.Ordinal) && Content.Source.TryRead(path, out _))
        {
            (name, file) = (ContentPath.NameOf(path), path);
            return true;
        }
        error = new ContentError(BuildList.FileName, "", "", "", $"no scene named '{nameOrPath}' in the build list ({known})");
        return false;
    }

    private SceneLoadOperation QueueBuilt(SceneLoadOperation op)
    {
        if (op.IsDone)
            return op;
        op.Started = true;
        op.Build!.RunToEnd();
        if (op.Build.Error is not null)
        {
            Fail(op);
            return op;
        }
        op.ReportBuildProgress();
        _ready.Add(op);
        return op;
    }

    private SceneLoadOperation QueueBackground(SceneLoadOperation op)
    {
        if (!op.IsDone)
            _background.Add(op);
        return op;
    }

    private ContentResult<Scene> Now(SceneLoadOperation op)
    {
        if (op.IsDone)
            return ContentResult<Scene>.Failure(op.Error!);
        op.Build!.RunToEnd();
        if (op.Build.Error is not null)
        {
            Fail(op);
            return ContentResult<Scene>.Failure(op.Error!);
        }
        return ContentResult<Scene>.Success(Activate(op));
    }
}
