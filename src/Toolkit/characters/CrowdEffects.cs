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
/// A part of the effect may end earlier, by a destroy action of its own played on creation (the
/// enemy's splat holds the fallen enemy, gone before the splat fades). In a kept copy the pool
/// switches that part off instead when the action would have destroyed it, and stops the part's
/// actions as its destruction would have (a gray shift gives the materials back). A reused copy
/// is put back as the template made it before it shows: every part's place, turn, scale and
/// on/off switch.
///
/// The kept copies wait under an inactive object at the root of the crowd's scene, with no
/// offset, so that a copy is placed before it is switched on and wakes where it shows. A
/// reserve can be made ahead, a few copies a frame (<see cref="FillReserve(int)"/>): each is
/// woken once with nothing played, so that its first use costs what a reuse costs.
/// </summary>
internal sealed class CrowdEffects
{
    /// <summary>The object the put-away effects wait under: at the scene root, always inactive.</summary>
    public const string SpareRootName = "Spare effects";

    /// <summary>
    /// Copies made per frame while the reserve fills. A splat copy costs a few tens of
    /// microseconds to make and wake, so a level's reserve is ready within its first second.
    /// </summary>
    public const int MadePerFrame = 8;

    private readonly Behaviour _owner;
    private readonly Dictionary<GameObject, Kind> _kinds = new();
    private readonly List<Kind> _order = new();
    private Transform? _spareRoot;
    private readonly List<PAVO_Action> _lists = new();
    private readonly List<Transform> _nodes = new();
    private readonly List<PAVO_ActionCore> _held = new();
    private bool _planned;

    public CrowdEffects(Behaviour owner) => _owner = owner;

    /// <summary>Kept copies waiting to be used again, over every template.</summary>
    public int SpareCount
    {
        get
        {
            int n = 0;
            foreach (var kind in _order)
                n += kind.Spares.Count;
            return n;
        }
    }

    /// <summary>
    /// Kept copies of each template, at most: a crowd's largest loss in one frame is about its
    /// size, and copies beyond that would only wait.
    /// </summary>
    public int Limit { get; set; } = 400;

    /// <summary>True while some template's reserve is not made yet.</summary>
    public bool ReserveFilling
    {
        get
        {
            foreach (var kind in _order)
            {
                if (kind.Made < kind.Wanted)
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Asks for <paramref name="count"/> copies of <paramref name="template"/> (no more than
    /// <see cref="Limit"/>) to be made ahead by <see cref="FillReserve(int)"/>. A template that
    /// cannot be kept is left out; asking again keeps the larger number.
    /// </summary>
    public void Reserve(GameObject? template, int count)
    {
        if (!template || count <= 0)
            return;
        var kind = KindOf(template!);
        if (kind is null)
            return;
        kind.Wanted = Math.Max(kind.Wanted, Math.Min(count, Limit));
        // Room for every copy the reserve makes, so that using them grows nothing.
        kind.Spares.EnsureCapacity(kind.Wanted);
        kind.Live.EnsureCapacity(kind.Wanted);
        foreach (var ending in kind.Endings)
            ending.Due.EnsureCapacity(kind.Wanted);
    }

    /// <summary>Makes up to <paramref name="most"/> reserve copies, over every template; returns how many it made.</summary>
    public int FillReserve(int most)
    {
        int made = 0;
        foreach (var kind in _order)
        {
            while (made < most && kind.Made < kind.Wanted)
            {
                kind.Spares.Add(MakeWoken(kind));
                made++;
            }
        }
        return made;
    }

    /// <summary>
    /// The crowd's reserve, a few copies a frame: on the first call it asks for as many splats of
    /// each kind as the level's enemy crowds hold (each enemy that falls leaves one, and takes one
    /// member with it, who leaves one of the crowd's own), held to <see cref="Limit"/>.
    /// </summary>
    public void FillReserveFor(CharacterControl_Count crowd)
    {
        if (!_planned)
        {
            _planned = true;
            var member = crowd.ChildPrefab ? crowd.ChildPrefab!.GetComponent<CharacterControl_Count_Child>() : null;
            if (member is null)
                return;
            int enemies = 0;
            foreach (var zone in GameObject.FindObjectsOfType<EnemyZoneControl>(includeInactive: true))
                enemies += Math.Max(zone.RemainingCount, Math.Max(zone.DrawnCount, zone.NumberOfChildren.Max));
            foreach (var template in member.SplatList ?? [])
                Reserve(template, enemies);
            foreach (var template in member.EnemySplatList ?? [])
                Reserve(template, enemies);
        }
        if (_order.Count > 0)
            FillReserve(MadePerFrame);
    }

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
                kind.Made--;
                Spawn(template, at, rotation);
                return;
            }
            PutBack(kind, copy);
            Show(copy, at, rotation);
            ReplayCreation(copy);
        }
        else
        {
            // Made under the spare root, so that its ending action is taken out before it wakes.
            copy = EngineObject.Instantiate(template, SpareRoot, false);
            kind.Made++;
            TakeOutEnding(copy);
            Show(copy, at, rotation);
        }
        kind.Live.Enqueue((copy, now + kind.Lifetime));
        if (kind.Endings.Length > 0)
        {
            Walk(copy.Transform);
            foreach (var ending in kind.Endings)
                ending.Due.Enqueue((_nodes[ending.Node].GameObject, now + ending.After));
            _nodes.Clear();
        }
    }

    /// <summary>Puts away the copies whose time is up (each template's copies end in the order they began).</summary>
    public void PutAwayEnded()
    {
        if (_order.Count == 0)
            return;
        double now = _owner.GameObject.World.Time.TimeAsDouble;
        foreach (var kind in _order)
        {
            // Parts first: a part never outlasts its copy, and may end in the same frame.
            foreach (var ending in kind.Endings)
            {
                while (ending.Due.Count > 0 && ending.Due.Peek().Due <= now)
                    EndPart(ending.Due.Dequeue().Part);
            }
            while (kind.Live.Count > 0 && kind.Live.Peek().Due <= now)
            {
                var copy = kind.Live.Dequeue().Copy;
                if (!copy)
                {
                    kind.Made--;
                    continue;
                }
                if (kind.Spares.Count < Limit && _owner.GameObject.ActiveInHierarchy)
                {
                    copy.Transform.SetParent(SpareRoot, false);
                    kind.Spares.Add(copy);
                }
                else
                {
                    EngineObject.Destroy(copy);
                    kind.Made--;
                }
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
        foreach (var kind in _order)
        {
            foreach (var ending in kind.Endings)
            {
                foreach (var (part, due) in ending.Due)
                {
                    if (part)
                        EngineObject.Destroy(part, (float)Math.Max(0.0, due - now));
                }
                ending.Due.Clear();
            }
            foreach (var (copy, due) in kind.Live)
            {
                if (copy)
                    EngineObject.Destroy(copy, (float)Math.Max(0.0, due - now));
                kind.Made--;
            }
            kind.Live.Clear();
        }
    }

    /// <summary>The crowd is gone: the showing copies end on time, the waiting ones with it.</summary>
    public void Close()
    {
        LetLiveEnd();
        foreach (var kind in _order)
        {
            kind.Spares.Clear();
            kind.Wanted = 0;
        }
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
        kind = new Kind(template, ending.Value, PartsOf(template), PartEndingsOf(template));
        _kinds[template] = kind;
        _order.Add(kind);
        return kind;
    }

    /// <summary>
    /// How long an effect lasts when its root's action list destroys the effect itself on
    /// creation and nothing else in it destroys anything but a part of it, on creation, no later
    /// than the effect ends; null when it cannot be kept.
    /// </summary>
    private static float? EndingOf(GameObject template)
    {
        float? lifetime = null;
        foreach (var list in template.GetComponents<PAVO_Action>())
        {
            foreach (var action in list.actions)
            {
                if (action is PAVOAction_Destroy destroy && EndsItsOwnObject(destroy, list))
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
                // Any other destroy (of another object, or played later) would leave a kept copy broken.
                if (action is PAVOAction_Destroy destroy && !(EndsItsOwnObject(destroy, list) && destroy.DestroyAfter <= lifetime.Value))
                    return null;
            }
        }
        return lifetime;
    }

    // A destroy played on creation whose target is its own list's object.
    private static bool EndsItsOwnObject(PAVOAction_Destroy destroy, PAVO_Action list) =>
        destroy.PlayOnAwake && (!destroy.TargetObject || destroy.TargetObject == list.GameObject);

    // The template's parts in the order Walk lists them, as a reused copy is put back.
    private Part[] PartsOf(GameObject template)
    {
        Walk(template.Transform);
        var parts = new Part[_nodes.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            var t = _nodes[i];
            parts[i] = new Part(t.LocalPosition, t.LocalRotation, t.LocalScale, t.GameObject.ActiveSelf);
        }
        _nodes.Clear();
        return parts;
    }

    // The parts below the root that end themselves, by their place in Walk's order.
    private PartEnding[] PartEndingsOf(GameObject template)
    {
        Walk(template.Transform);
        var endings = new List<PartEnding>();
        for (int i = 1; i < _nodes.Count; i++)
        {
            float? after = null;
            foreach (var list in _nodes[i].GameObject.GetComponents<PAVO_Action>())
            {
                foreach (var action in list.actions)
                {
                    if (action is PAVOAction_Destroy destroy && EndsItsOwnObject(destroy, list))
                        after = MathF.Min(after ?? float.MaxValue, MathF.Max(0f, destroy.DestroyAfter));
                }
            }
            if (after is not null)
                endings.Add(new PartEnding(i, after.Value));
        }
        _nodes.Clear();
        return endings.ToArray();
    }

    // The object and every object below it, level by level, into _nodes: a template and its
    // copies list their parts in the same order.
    private void Walk(Transform root)
    {
        _nodes.Clear();
        _nodes.Add(root);
        for (int i = 0; i < _nodes.Count; i++)
        {
            var t = _nodes[i];
            for (int c = 0; c < t.ChildCount; c++)
                _nodes.Add(t.GetChild(c));
        }
    }

    // A reused copy stands as the template made it: each part's place, turn, scale and switch.
    // The root's own place is set when it shows.
    private void PutBack(Kind kind, GameObject copy)
    {
        Walk(copy.Transform);
        int n = Math.Min(_nodes.Count, kind.Parts.Length);
        for (int i = 1; i < n; i++)
        {
            var t = _nodes[i];
            var part = kind.Parts[i];
            t.LocalPosition = part.Position;
            t.LocalRotation = part.Rotation;
            t.LocalScale = part.Scale;
            if (t.GameObject.ActiveSelf != part.Active)
                t.GameObject.SetActive(part.Active);
        }
        _nodes.Clear();
    }

    // Where a fresh copy's part would be destroyed: switched off, its actions stopped as they
    // are when their host is destroyed.
    private void EndPart(GameObject part)
    {
        if (!part || !part.ActiveSelf)
            return;
        part.SetActive(false);
        _lists.Clear();
        part.GetComponentsInChildren(true, _lists);
        foreach (var list in _lists)
        {
            foreach (var action in list.actions)
                action?.StopAction();
        }
        _lists.Clear();
    }

    // The pool ends the copy and its parts instead of their destroy actions.
    private void TakeOutEnding(GameObject copy)
    {
        _lists.Clear();
        copy.GetComponentsInChildren(true, _lists);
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

    // A reserve copy: made under the spare root, woken once at the scene root with nothing of
    // its creation played (no sound, no gray shift), and put away in the same call, before
    // anything draws it. Its first use then plays its creation as a reuse does.
    private GameObject MakeWoken(Kind kind)
    {
        var copy = EngineObject.Instantiate(kind.Template, SpareRoot, false);
        kind.Made++;
        TakeOutEnding(copy);
        _lists.Clear();
        copy.GetComponentsInChildren(true, _lists);
        _held.Clear();
        foreach (var list in _lists)
        {
            foreach (var action in list.actions)
            {
                if (action is not null && action.PlayOnAwake)
                {
                    action.PlayOnAwake = false;
                    _held.Add(action);
                }
            }
        }
        _lists.Clear();
        try
        {
            copy.Transform.SetParent(null, false);
            copy.Transform.SetParent(SpareRoot, false);
        }
        finally
        {
            foreach (var action in _held)
                action.PlayOnAwake = true;
            _held.Clear();
        }
        return copy;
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

    private readonly record struct Part(Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active);

    private sealed class PartEnding(int node, float after)
    {
        public readonly int Node = node;
        public readonly float After = after;
        public readonly Queue<(GameObject Part, double Due)> Due = new();
    }

    private sealed class Kind(GameObject template, float lifetime, Part[] parts, PartEnding[] endings)
    {
        public readonly GameObject Template = template;
        public readonly float Lifetime = lifetime;
        public readonly Part[] Parts = parts;
        public readonly PartEnding[] Endings = endings;
        public readonly List<GameObject> Spares = new();
        public readonly Queue<(GameObject Copy, double Due)> Live = new();

        /// <summary>Copies the reserve is to make, and copies made and not yet destroyed.</summary>
        public int Wanted;
        public int Made;
    }
}
