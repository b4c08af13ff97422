/*
 * Runs the world's frame, sends pause, focus and quit notices to behaviours, and searches the live
 * scenes. RunFrame makes this world current, takes the input and advances time, then passes
 * control through the phase systems, the start pass, the two update lists, the due routines and
 * the destructions. A behaviour goes through the start pass, which hands it to Register if it is
 * still running after its start callback. Notices go to a list that CollectRunning completes
 * before the first callback. Searches pass a visitor struct by reference through Search and Walk,
 * and the caller reads the result from that struct afterwards.
 */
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
        // Count is read anew on each turn, so an entry appended by an update callback is reached
        // in this same loop. The paused list is parallel to the updaters: both are read with the
        // same index and must keep the same order.
        for (int i = 0; i < updaters.Count; i++)
        {
            if (paused[i])
                continue;
            var b = updaters[i];
            // An entry can be a null hole. The pattern test sees only real nulls, not the engine's
            // overloaded equality, so the running flag is what keeps out a behaviour that has
            // stopped.
            if (b is not null && b._running)
                b.CallUpdate();
        }
        // Holes are closed only after the loop; shifting entries while the index advances would
        // make it skip some.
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
            // Cleared before the checks because the list is emptied below whatever they decide: a
            // behaviour skipped here is no longer queued and must not stay marked as if it were.
            b._pendingStart = false;
            if (!b._running || b._started)
                continue;
            // Set before the callback, so that if the behaviour is queued again during its own
            // start, the check above passes over the second entry.
            b._started = true;
            b.CallStart();
            // The start callback may have stopped the behaviour, so the flag is read again before
            // it is registered.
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
        // Set before any callback runs, so a quit requested from inside one returns at once
        // instead of starting over.
        IsQuitting = true;
        MakeCurrent();
        foreach (var b in CollectRunning())
            b.CallQuit();
        var handlers = Quitting;
        if (handlers is not null)
        {
            // Handlers are called one by one because invoking the event as a whole would end at
            // the first exception and leave out the rest.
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
        // Goes from the end, so that taking a root out of the list does not shift the ones still
        // to be visited.
        for (int i = PersistentScene._roots.Count - 1; i >= 0; i--)
            DestroyNow(PersistentScene._roots[i]);
        if (DataFolderPath is not null)
            Preferences.Close(DataFolderPath);
        // Comes last because callbacks run by the destructions above may still reach this world
        // through World.Current.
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
        // A copy, because a callback may set off another notice, which clears and refills the
        // shared buffer while the caller is still looping.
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

    // Scene-wide search, over the loaded scenes and then the persistent one. The searches are
    // struct visitors rather than closures so that looking something up allocates nothing.

    internal int LiveSceneCount => _scenes.Count + 1;

    /// <summary>
    /// With two loaded scenes, indices 0 and 1 give those and 2 gives the persistent scene,
    /// matching a count of 3.
    /// </summary>
    internal Scene LiveScene(int index) => index < _scenes.Count ? _scenes[index] : PersistentScene;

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
            // For "a/b/c" the root name is "a" and "b/c" is looked up below it. When that fails or
            // ends at an inactive object, the search goes on to the next root named "a".
            var rootName = name.AsSpan(0, slash);
            for (int s = 0; s < LiveSceneCount; s++)
            {
                var roots = LiveScene(s)._roots;
                for (int r = 0; r < roots.Count; r++)
                {
                    var root = roots[r];
                    if (!rootName.SequenceEqual(root.Name) || !root._activeInHierarchy)
                        continue;
                    var found = root.Transform.FindPath(name.AsSpan(slash + 1));
                    if (found is not null && found.GameObject._activeInHierarchy)
                        return found.GameObject;
                }
            }
            return null;
        }
        var byName = new NameIs(name);
        return Search(ref byName, includeInactive: false) ? byName.Found : null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        var byTag = new TagIs(tag, null);
        return Search(ref byTag, includeInactive: false) ? byTag.Found : null;
    }

    internal List<GameObject> FindAllWithTag(string tag, List<GameObject> results)
    {
        var all = new TagIs(tag, results);
        Search(ref all, includeInactive: false);
        return all.All!;
    }

    internal T? FindFirstObjectOfType<T>(bool includeInactive) where T : class
    {
        var first = new FirstOfType<T>();
        return Search(ref first, includeInactive) ? first.Found : null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var all = new AllOfType<T>(new List<T>());
        Search(ref all, includeInactive);
        return all.Results;
    }

    private bool Search<TVisit>(ref TVisit visit, bool includeInactive) where TVisit : struct, IVisit
    {
        for (int s = 0; s < LiveSceneCount; s++)
        {
            var roots = LiveScene(s)._roots;
            for (int r = 0; r < roots.Count; r++)
            {
                if (Walk(roots[r], ref visit, includeInactive))
                    return true;
            }
        }
        return false;
    }

    // Depth-first; stops and returns true when visit does.
    private static bool Walk<TVisit>(GameObject go, ref TVisit visit, bool includeInactive) where TVisit : struct, IVisit
    {
        // Cuts off the whole branch, which loses nothing: an object below an inactive one cannot
        // be active in the hierarchy.
        if (!includeInactive && !go._activeInHierarchy)
            return false;
        if (visit.Visit(go))
            return true;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (Walk(children[i].GameObject, ref visit, includeInactive))
                return true;
        }
        return false;
    }

    private interface IVisit
    {
        /// <summary>True ends the search.</summary>
        bool Visit(GameObject go);
    }

    private struct NameIs(string name) : IVisit
    {
        public GameObject? Found;

        /// <summary>
        /// The assignment runs only when the name matches, and its null test then serves just to
        /// make the expression true.
        /// </summary>
        public bool Visit(GameObject go) => go.Name == name && (Found = go) is not null;
    }

    private struct TagIs(string tag, List<GameObject>? all) : IVisit
    {
        public GameObject? Found;
        public readonly List<GameObject>? All => all;

        /// <summary>
        /// Without a list the first match ends the search. With one, each match is added and false
        /// is returned, so the walk covers every scene and Search's own result says nothing about
        /// matches.
        /// </summary>
        public bool Visit(GameObject go)
        {
            if (go.Tag != tag)
                return false;
            Found = go;
            all?.Add(go);
            return all is null;
        }
    }

    private struct FirstOfType<T> : IVisit where T : class
    {
        public T? Found;

        /// <summary>
        /// Each visit overwrites the field, with null where the object has no match, so it holds a
        /// component only when the search stopped there.
        /// </summary>
        public bool Visit(GameObject go) => (Found = go.GetComponent<T>()) is not null;
    }

    private readonly struct AllOfType<T>(List<T> results) : IVisit where T : class
    {
        public List<T> Results => results;

        public bool Visit(GameObject go)
        {
            // Appends to the shared list, so an object with two matching components adds both.
            go.GetComponents(results);
            return false;
        }
    }
}
