namespace Pavo.Engine;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> runs from 0 to 0.9 while the scene is
/// built, stays at 0.9 while <see cref="AllowSceneActivation"/> is false, and becomes 1 when
/// the scene has joined the game. A failed load ends with <see cref="Error"/> set and the game
/// as it was.
/// </summary>
public sealed class SceneLoadOperation
{
    /// <summary>Where progress stops until the scene may activate.</summary>
    public const float ReadyProgress = 0.9f;

    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, SceneBuild? build)
    {
        SceneName = sceneName;
        Mode = mode;
        Build = build;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public float Progress { get; private set; }

    /// <summary>When false, the built scene waits (at progress 0.9) until it is set back to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    /// <summary>The loaded scene, once done.</summary>
    public Scene? Scene { get; private set; }

    public ContentError? Error { get; private set; }

    public bool Failed => Error is not null;

    /// <summary>Raised once when the operation is done (loaded or failed); a handler added afterwards is called at once.</summary>
    public event Action<SceneLoadOperation>? Completed
    {
        add
        {
            if (IsDone)
                value?.Invoke(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    internal SceneBuild? Build { get; }

    /// <summary>
    /// Enables the data assets the built scene uses before it joins the game (a save database
    /// reading its file, settings being applied), so that a loader can pay for them behind its
    /// bar instead of in the scene's first frame; activation then finds them enabled. Does
    /// nothing until the scene is built, or once the load is done or has failed.
    /// </summary>
    public void EnableAssetsAhead()
    {
        if (IsDone || Build is not { IsFinished: true, Error: null } build)
            return;
        build.RegisterAssets();
    }

    internal bool Started { get; set; }

    internal void ReportBuildProgress() => Progress = ReadyProgress * Build!.Progress;

    internal void Finish(Scene? scene, ContentError? error, Logger log)
    {
        if (IsDone)
            return;
        Scene = scene;
        Error = error;
        if (error is null)
            Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<SceneLoadOperation>)handler)(this); } catch (Exception e) { log.Exception(e); }
        }
    }

    public override string ToString() => $"{SceneName} ({(IsDone ? Failed ? "failed" : "done" : $"{Progress:0.00}")})";
}
