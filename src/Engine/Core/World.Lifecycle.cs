using System.Collections.Concurrent;
using System.Reflection;

namespace Pavo.Engine;

public sealed partial class World
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> _overrides = new();

    private readonly List<Behaviour?> _updaters = new();
    // By slot of _updaters: the behaviour paused its Update calls, so the frame does not visit it.
    private readonly List<bool> _updatePaused = new();
    private readonly List<Behaviour?> _lateUpdaters = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double Due)> _timedDestroys = new();
    private int _updaterHoles;
    private int _lateUpdaterHoles;

    /// <summary>
    /// Makes room in the frame's lists for <paramref name="more"/> behaviours beyond those
    /// running now (a crowd's largest size, as its level starts), so that the frames in which
    /// they start running allocate nothing there.
    /// </summary>
    public void ReserveBehaviours(int more)
    {
        more = Math.Max(0, more);
        _updaters.EnsureCapacity(_updaters.Count + more);
        _updatePaused.EnsureCapacity(_updatePaused.Count + more);
        _lateUpdaters.EnsureCapacity(_lateUpdaters.Count + more);
        _pendingStart.EnsureCapacity(_pendingStart.Count + more);
    }

    /// <summary>
    /// Makes room for <paramref name="more"/> destructions waiting at once, due at the end of a
    /// frame or later (a crowd's members, its effects, the objects its fights end), as a level
    /// starts, so that scheduling them allocates nothing.
    /// </summary>
    public void ReserveDestroys(int more)
    {
        more = Math.Max(0, more);
        _destroyQueue.EnsureCapacity(_destroyQueue.Count + more);
        _timedDestroys.EnsureCapacity(_timedDestroys.Count + more);
    }

    internal Component AddComponent(GameObject go, Component component)
    {
        if (go._destroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{go.Name}'.");
        component.BindTo(go);
        go._components.Add(component);
        if (go._live)
            Awaken(component);
        return component;
    }

    /// <summary>Recomputes activation below <paramref name="go"/> and runs the callbacks that follow.</summary>
    internal void RefreshActivation(GameObject go)
    {
        var parent = go.Transform._parent;
        Propagate(go, parent is null || parent.GameObject._activeInHierarchy);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        bool active = go._activeSelf && parentActive;
        bool live = active && go._scene.IsLive && !go._destroyed;
        go._activeInHierarchy = active;
        if (live != go._live)
        {
            go._live = live;
            var components = go._components;
            if (live)
            {
                for (int i = 0; i < components.Count && go._live; i++)
                    Awaken(components[i]);
            }
            else
            {
                Routines.StopAllOn(go);
                for (int i = 0; i < components.Count; i++)
                    SetRunning(components[i], false);
            }
        }
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
            Propagate(children[i].GameObject, go._activeInHierarchy);
    }

    private void Awaken(Component c)
    {
        if (!c._awoken)
        {
            c._awoken = true;
            c.EngineAwake();
            if (c is Behaviour awake)
                awake.CallAwake();
        }
        if (c is Behaviour b)
            RefreshRunning(b);
        else
            SetRunning(c, c._gameObject!._live && !c._destroyed);
    }

    internal void RefreshRunning(Behaviour b)
    {
        var go = b._gameObject;
        bool run = go is not null && b._enabled && go._live && b._awoken && !b._destroyed;
        SetRunning(b, run);
    }

    private void SetRunning(Component c, bool run)
    {
        if (c is not Behaviour b)
        {
            c.EngineSetRunning(run);
            return;
        }
        if (b._running == run)
            return;
        b._running = run;
        b.EngineSetRunning(run);
        if (run)
        {
            b.CallOnEnable();
            if (!b._running)
                return;
            if (!b._started)
            {
                if (!b._pendingStart)
                {
                    b._pendingStart = true;
                    _pendingStart.Add(b);
                }
            }
            else
                Register(b);
        }
        else
        {
            Unregister(b);
            b.CallOnDisable();
        }
    }

    /// <summary>
    /// Looks up now, for every behaviour of <paramref name="root"/> and its descendants, which of
    /// Update and LateUpdate its class overrides (a copy made ahead of its use, before the level
    /// shows the first of its kind), so that its first start allocates nothing for it.
    /// </summary>
    public static void KnowUpdates(GameObject root)
    {
        foreach (var b in root.GetComponentsInChildren<Behaviour>(true))
            KnowOverrides(b);
    }

    // Looked up once per behaviour: pooled objects start and stop running again and again.
    private static void KnowOverrides(Behaviour b)
    {
        if (b._overrideKinds != 0)
            return;
        var found = _overrides.GetOrAdd(b.GetType(), FindOverrides);
        b._overrideKinds = (byte)(Behaviour.OverridesKnown | (found.Update ? Behaviour.OverridesUpdate : 0) | (found.LateUpdate ? Behaviour.OverridesLateUpdate : 0));
    }

    private void Register(Behaviour b)
    {
        KnowOverrides(b);
        if ((b._overrideKinds & Behaviour.OverridesUpdate) != 0 && b._updateSlot < 0)
        {
            b._updateSlot = _updaters.Count;
            _updaters.Add(b);
            _updatePaused.Add(b._updatePaused);
        }
        if ((b._overrideKinds & Behaviour.OverridesLateUpdate) != 0 && b._lateUpdateSlot < 0)
        {
            b._lateUpdateSlot = _lateUpdaters.Count;
            _lateUpdaters.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        if (b._updateSlot >= 0)
        {
            _updaters[b._updateSlot] = null;
            b._updateSlot = -1;
            _updaterHoles++;
        }
        if (b._lateUpdateSlot >= 0)
        {
            _lateUpdaters[b._lateUpdateSlot] = null;
            b._lateUpdateSlot = -1;
            _lateUpdaterHoles++;
        }
    }

    // Only behaviours that override Update or LateUpdate are called for them.
    private static (bool, bool) FindOverrides(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool Overrides(string name) => type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        return (Overrides("Update"), Overrides("LateUpdate"));
    }

    internal void SetUpdatePaused(int slot, bool paused) => _updatePaused[slot] = paused;

    // Keeps the call order (the order behaviours were enabled) while dropping removed slots.
    private void Compact(List<Behaviour?> list, ref int holes, bool late)
    {
        if (holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (b is null)
                continue;
            if (late)
                b._lateUpdateSlot = write;
            else
            {
                b._updateSlot = write;
                _updatePaused[write] = b._updatePaused;
            }
            list[write++] = b;
        }
        list.RemoveRange(write, list.Count - write);
        if (!late)
            _updatePaused.RemoveRange(write, _updatePaused.Count - write);
        holes = 0;
    }

    // Destruction.

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        if (delay > 0f)
            _timedDestroys.Add((target, Time.TimeAsDouble + delay));
        else
            _destroyQueue.Add(target);
    }

    internal void DestroyNow(EngineObject target)
    {
        if (target._destroyed)
            return;
        switch (target)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                Log.Error($"The transform of '{t.Name}' cannot be destroyed on its own; destroy the object instead.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            case DataAsset asset:
                asset._destroyed = true;
                _assets.Remove(asset);
                break;
            default:
                target._destroyed = true;
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Callbacks first (disable, then destroy, children before parents), then unlink.
        go._activeSelf = false;
        RefreshActivation(go);
        CallDestroyCallbacks(go);
        var parent = go.Transform._parent;
        if (parent is null)
            go._scene.RemoveRoot(go);
        else
            parent.RemoveChild(go.Transform);
        go.Transform._parent = null;
        MarkDestroyed(go);
    }

    private void CallDestroyCallbacks(GameObject go)
    {
        var children = go.Transform._children;
        for (int i = children.Count - 1; i >= 0; i--)
            CallDestroyCallbacks(children[i].GameObject);
        foreach (var c in go._components)
        {
            if (c._destroyed)
                continue;
            if (c is Behaviour b && b._awoken)
                b.CallOnDestroy();
            c.EngineDestroy();
        }
    }

    private static void MarkDestroyed(GameObject go)
    {
        go._destroyed = true;
        foreach (var c in go._components)
            c._destroyed = true;
        foreach (var child in go.Transform._children)
            MarkDestroyed(child.GameObject);
    }

    private void DestroyComponent(Component c)
    {
        var go = c._gameObject!;
        if (c is Behaviour b)
        {
            if (b._running)
                SetRunning(b, false);
            if (b._awoken)
                b.CallOnDestroy();
        }
        c.EngineDestroy();
        go._components.Remove(c);
        c._destroyed = true;
    }

    private void RunDestructions()
    {
        double now = Time.TimeAsDouble;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].Due <= now)
            {
                _destroyQueue.Add(_timedDestroys[i].Target);
                _timedDestroys.RemoveAt(i);
            }
        }
        // Destroy callbacks may destroy more; those go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            try { DestroyNow(_destroyQueue[i]); } catch (Exception e) { Log.Exception(e); }
        }
        _destroyQueue.Clear();
    }
}
