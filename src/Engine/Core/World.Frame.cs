namespace Pavo.Engine;

public sealed partial class World
{
    private readonly List<Behaviour> _broadcast = new();

    /// <summary>Where the frame records its times; set by <see cref="DebugView"/> while it is on, null otherwise.</summary>
    internal FrameProfile? Profile { get; set; }

    /// <summary>Raised once when the game quits, after every behaviour's quit callback.</summary>
    public event Action? Quitting;

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> real time, in the order the table on
    /// <see cref="Behaviour"/> gives.
    /// </summary>
    public void RunFrame(float deltaSeconds)
    {
        MakeCurrent();
        var profile = Profile;
        profile?.BeginFrame();
        Input.Snapshot(InputSource);
        Time.Advance(deltaSeconds);
        RunSystems(FramePhase.SceneLoads);
        RunStartPass();
        profile?.BeginPhysics();
        RunSystems(FramePhase.Physics);
        profile?.EndPhysics();
        RunSystems(FramePhase.Pointer);

        var updaters = _updaters;
        var paused = _updatePaused;
        for (int i = 0; i < updaters.Count; i++)
        {
            if (paused[i])
                continue;
            var b = updaters[i];
            if (b is not null && b._running)
                b.CallUpdate();
        }
        Compact(_updaters, ref _updaterHoles, late: false);

        Routines.RunDue();

        var late = _lateUpdaters;
        for (int i = 0; i < late.Count; i++)
        {
            var b = late[i];
            if (b is not null && b._running)
                b.CallLateUpdate();
        }
        Compact(_lateUpdaters, ref _lateUpdaterHoles, late: true);

        RunDestructions();
        RunSystems(FramePhase.EndOfFrame);
        profile?.EndUpdate();
        RunSystems(FramePhase.Draw);
    }

    private void RunStartPass()
    {
        // Behaviours made during this pass start in it too.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b._pendingStart = false;
            if (!b._running || b._started)
                continue;
            b._started = true;
            b.CallStart();
            if (b._running)
                Register(b);
        }
        _pendingStart.Clear();
    }

    // Application notifications reach every running behaviour.

    public void NotifyPause(bool paused)
    {
        foreach (var b in CollectRunning())
            b.CallPause(paused);
    }

    public void NotifyFocus(bool focused)
    {
        foreach (var b in CollectRunning())
            b.CallFocus(focused);
    }

    /// <summary>
    /// Quits once: every running behaviour's quit callback, then the <see cref="Quitting"/>
    /// event, then the loaded data assets are disabled.
    /// </summary>
    public void Quit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        MakeCurrent();
        foreach (var b in CollectRunning())
            b.CallQuit();
        var handlers = Quitting;
        if (handlers is not null)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try { ((Action)handler)(); } catch (Exception e) { Log.Exception(e); }
            }
        }
        foreach (var asset in _assets.ToArray())
        {
            try { asset.CallOnDisable(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Quits if needed, then destroys every object of every scene.</summary>
    public void Shutdown()
    {
        Quit();
        foreach (var scene in _scenes.ToArray())
            UnloadScene(scene);
        for (int i = PersistentScene._roots.Count - 1; i >= 0; i--)
            DestroyNow(PersistentScene._roots[i]);
        if (DataFolderPath is not null)
            Preferences.Close(DataFolderPath);
        ClearCurrent(this);
    }

    private List<Behaviour> CollectRunning()
    {
        _broadcast.Clear();
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene._roots.ToArray())
                Collect(root);
        }
        return new List<Behaviour>(_broadcast);

        void Collect(GameObject go)
        {
            foreach (var c in go._components)
            {
                if (c is Behaviour { _running: true } b)
                    _broadcast.Add(b);
            }
            foreach (var child in go.Transform._children)
                Collect(child.GameObject);
        }
    }

    // Scene-wide search, over the loaded scenes and then the persistent one.

    internal IEnumerable<Scene> LiveScenes()
    {
        foreach (var s in _scenes)
            yield return s;
        yield return PersistentScene;
    }

    internal GameObject? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = name[..slash];
            foreach (var scene in LiveScenes())
            {
                foreach (var root in scene._roots)
                {
                    if (root.Name != rootName || !root._activeInHierarchy)
                        continue;
                    var found = root.Transform.Find(name[(slash + 1)..]);
                    if (found is not null && found.GameObject._activeInHierarchy)
                        return found.GameObject;
                }
            }
            return null;
        }
        return FirstMatch(go => go.Name == name);
    }

    internal GameObject? FindWithTag(string tag) => FirstMatch(go => go.Tag == tag);

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var results = new List<GameObject>();
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene._roots)
                Walk(root, go => { if (go.Tag == tag) results.Add(go); return false; }, includeInactive: false);
        }
        return results;
    }

    internal T? FindFirstObjectOfType<T>(bool includeInactive) where T : class
    {
        T? result = null;
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene._roots)
            {
                if (Walk(root, go => (result = go.GetComponent<T>()) is not null, includeInactive))
                    return result;
            }
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene._roots)
                Walk(root, go => { go.GetComponents(results); return false; }, includeInactive);
        }
        return results;
    }

    private GameObject? FirstMatch(Func<GameObject, bool> match)
    {
        GameObject? result = null;
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene._roots)
            {
                if (Walk(root, go => { if (!match(go)) return false; result = go; return true; }, includeInactive: false))
                    return result;
            }
        }
        return null;
    }

    // Depth-first; stops and returns true when visit does.
    private static bool Walk(GameObject go, Func<GameObject, bool> visit, bool includeInactive)
    {
        if (!includeInactive && !go._activeInHierarchy)
            return false;
        if (visit(go))
            return true;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (Walk(children[i].GameObject, visit, includeInactive))
                return true;
        }
        return false;
    }
}
