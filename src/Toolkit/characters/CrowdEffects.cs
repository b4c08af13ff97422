using Pavo.Toolkit.Actions;

namespace Pavo.Toolkit.Characters;

/// <summary>
/// The effects a crowd's members leave behind (splats), kept for the next time instead of being
/// destroyed. Only an effect that ends itself can be kept: its template's own action list has
/// a destroy action on the effect itself, played on creation. A kept copy plays no such action;
/// the pool puts it away (switched off, under an inactive object) when the action would have
/// destroyed it, and on its next use plays again what its actions play on creation (sounds,
/// for instance), while its particles and decals start again as they do whenever they are
/// switched on. Any other effect is copied and left to itself, as before.
///
/// The kept copies wait under an inactive object at the root of the crowd's scene, with no
/// offset, so that a copy is placed before it is switched on and wakes where it shows.
/// </summary>
internal sealed class CrowdEffects
{
    /// <summary>The object the put-away effects wait under: at the scene root, always inactive.</summary>
    public const string SpareRootName = "Spare effects";

    private readonly Behaviour _owner;
    private readonly Dictionary<GameObject, Kind> _kinds = new();
    private Transform? _spareRoot;
    private readonly List<PAVO_Action> _lists = new();

    public CrowdEffects(Behaviour owner) => _owner = owner;

    /// <summary>Kept copies waiting to be used again, over every template.</summary>
    public int SpareCount
    {
        get
        {
            int n = 0;
            foreach (var kind in _kinds.Values)
                n += kind.Spares.Count;
            return n;
        }
    }

    /// <summary>
    /// Kept copies of each template, at most: a crowd's largest loss in one frame is about its
    /// size, and copies beyond that would only wait.
    /// </summary>
    public int Limit { get; set; } = 400;

    /// <summary>Places a copy of <paramref name="template"/> at the scene root, taken from the kept ones when one waits.</summary>
    public void Spawn(GameObject template, Vector3 at, Quaternion rotation)
    {
        var kind = KindOf(template);
        if (kind is null)
        {
            EngineObject.Instantiate(template, at, rotation);
            return;
        }
        double now = _owner.GameObject.World.Time.TimeAsDouble;
        GameObject copy;
        int last = kind.Spares.Count - 1;
        if (last >= 0)
        {
            copy = kind.Spares[last];
            kind.Spares.RemoveAt(last);
            if (!copy)
            {
                Spawn(template, at, rotation);
                return;
            }
            Show(copy, at, rotation);
            ReplayCreation(copy);
        }
        else
        {
            // Made under the spare root, so that its ending action is taken out before it wakes.
            copy = EngineObject.Instantiate(template, SpareRoot, false);
            TakeOutEnding(copy);
            Show(copy, at, rotation);
        }
        kind.Live.Enqueue((copy, now + kind.Lifetime));
    }

    /// <summary>Puts away the copies whose time is up (each template's copies end in the order they began).</summary>
    public void PutAwayEnded()
    {
        if (_kinds.Count == 0)
            return;
        double now = _owner.GameObject.World.Time.TimeAsDouble;
        foreach (var kind in _kinds.Values)
        {
            while (kind.Live.Count > 0 && kind.Live.Peek().Due <= now)
            {
                var copy = kind.Live.Dequeue().Copy;
                if (!copy)
                    continue;
                if (kind.Spares.Count < Limit && _owner.GameObject.ActiveInHierarchy)
                {
                    copy.Transform.SetParent(SpareRoot, false);
                    kind.Spares.Add(copy);
                }
                else
                    EngineObject.Destroy(copy);
            }
        }
    }

    /// <summary>
    /// Lets the copies still showing end by themselves when their time is up, as copies that
    /// were never kept do: the crowd that would put them away stops running.
    /// </summary>
    public void LetLiveEnd()
    {
        double now = _owner.GameObject.World.Time.TimeAsDouble;
        foreach (var kind in _kinds.Values)
        {
            foreach (var (copy, due) in kind.Live)
            {
                if (copy)
                    EngineObject.Destroy(copy, (float)Math.Max(0.0, due - now));
            }
            kind.Live.Clear();
        }
    }

    /// <summary>The crowd is gone: the showing copies end on time, the waiting ones with it.</summary>
    public void Close()
    {
        LetLiveEnd();
        foreach (var kind in _kinds.Values)
            kind.Spares.Clear();
        if (_spareRoot)
            EngineObject.Destroy(_spareRoot!.GameObject);
    }

    // Placed while still under the spare root (which stands at the origin), then moved to the
    // scene root, which switches it on.
    private static void Show(GameObject copy, Vector3 at, Quaternion rotation)
    {
        var t = copy.Transform;
        t.LocalPosition = at;
        t.LocalRotation = rotation;
        t.SetParent(null, false);
    }

    private Transform SpareRoot
    {
        get
        {
            if (_spareRoot)
                return _spareRoot!;
            var go = new GameObject(SpareRootName, _owner.GameObject.Scene);
            go.SetActive(false);
            _spareRoot = go.Transform;
            return _spareRoot;
        }
    }

    private Kind? KindOf(GameObject template)
    {
        if (_kinds.TryGetValue(template, out var kind))
            return kind;
        var ending = EndingOf(template);
        if (ending is null)
            return null;
        kind = new Kind(ending.Value);
        _kinds[template] = kind;
        return kind;
    }

    /// <summary>
    /// How long an effect lasts when its root's action list destroys the effect itself on
    /// creation and nothing else in it destroys anything; null when it cannot be kept.
    /// </summary>
    private static float? EndingOf(GameObject template)
    {
        float? lifetime = null;
        foreach (var list in template.GetComponents<PAVO_Action>())
        {
            foreach (var action in list.actions)
            {
                if (action is PAVOAction_Destroy destroy && destroy.PlayOnAwake && (!destroy.TargetObject || destroy.TargetObject == template))
                    lifetime = MathF.Max(lifetime ?? 0f, MathF.Max(0f, destroy.DestroyAfter));
            }
        }
        if (lifetime is null)
            return null;
        foreach (var effect in template.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
        {
            if (effect.DestroyWhenFinished)
                return null;
        }
        foreach (var decal in template.GetComponentsInChildren<Decal>(includeInactive: true))
        {
            if (decal.DestroyWhenFaded)
                return null;
        }
        foreach (var list in template.GetComponentsInChildren<PAVO_Action>(includeInactive: true))
        {
            foreach (var action in list.actions)
            {
                // Another destroy (a child, later) would leave a kept copy broken.
                if (action is PAVOAction_Destroy destroy && !(list.GameObject == template && destroy.PlayOnAwake && (!destroy.TargetObject || destroy.TargetObject == template)))
                    return null;
            }
        }
        return lifetime;
    }

    // The pool ends the copy instead of its destroy action.
    private void TakeOutEnding(GameObject copy)
    {
        _lists.Clear();
        copy.GetComponents(_lists);
        foreach (var list in _lists)
        {
            foreach (var action in list.actions)
            {
                if (action is PAVOAction_Destroy destroy)
                    destroy.PlayOnAwake = false;
            }
        }
        _lists.Clear();
    }

    // What the copy's actions play on creation, played again for its next use.
    private void ReplayCreation(GameObject copy)
    {
        _lists.Clear();
        copy.GetComponentsInChildren(false, _lists);
        foreach (var list in _lists)
        {
            foreach (var action in list.actions)
            {
                if (action is not null && action.PlayOnAwake)
                    action.PlayAction();
            }
        }
        _lists.Clear();
    }

    private sealed class Kind(float lifetime)
    {
        public readonly float Lifetime = lifetime;
        public readonly List<GameObject> Spares = new();
        public readonly Queue<(GameObject Copy, double Due)> Live = new();
    }
}
