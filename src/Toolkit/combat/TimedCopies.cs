using Pavo.Engine;
using Pavo.Toolkit.Actions;

namespace Pavo.Toolkit.Combat;

/// <summary>
/// Copies of a template shown for a few seconds and then gone (a hit's sparks, a floating
/// damage number, a gate's burst), kept for the next time instead of being destroyed. When
/// the time is up a kept copy is switched off and waits; its next use places it and switches
/// it on, which starts its particles, its clips that play by themselves and its sounds that
/// play on waking again, as a new copy would.
///
/// Only a copy that a new one would not differ from can be kept: every component in the
/// template is one of those (meshes, particles that do not remove themselves, sounds, labels,
/// self-playing clips), and an action list on its root may hold only destroy actions on the
/// root itself, played on creation (the copy then ends at the earlier of its own time and
/// the caller's). A copy of any other template is made and destroyed as before.
///
/// The user of a scene asks for room ahead (<see cref="Reserve"/>): the copies are made a few
/// a frame while the level starts, so that a hit later in the level takes one that waits.
/// The kept copies wait, switched off, under the keeper's object in the scene of the first
/// caller, and end with that scene.
/// </summary>
public sealed class TimedCopies : Behaviour
{
    /// <summary>The keeper's object at the root of its scene.</summary>
    public const string KeeperName = "Timed copies";

    /// <summary>Copies made ahead per frame at most.</summary>
    public const int MadePerFrame = 4;

    /// <summary>Copies of one template kept waiting at most; beyond it an ended copy is destroyed.</summary>
    public const int Limit = 64;

    private readonly Dictionary<GameObject, Kind?> _kinds = new();
    // Kinds in the order they were first asked for, walked each frame without an enumerator.
    private readonly List<Kind> _order = new();
    private readonly List<Component> _components = new();
    private readonly List<PAVO_Action> _lists = new();
    private readonly List<Behaviour> _behaviours = new();
    private Transform? _spareRoot;
    // Copies made ahead so far, and the particle effects in them.
    private int _copiesMade;
    private int _effectsMade;

    /// <summary>The keeper of <paramref name="caller"/>'s scene, made on first use.</summary>
    public static TimedCopies For(Behaviour caller) => SceneKeeper<TimedCopies>.For(caller.GameObject.World, caller.GameObject.Scene, KeeperName);

    /// <summary>Copies of <paramref name="template"/> waiting to be used, switched off.</summary>
    public int SparesOf(GameObject template) => _kinds.TryGetValue(template, out var kind) && kind is not null ? kind.Spares.Count : 0;

    /// <summary>Whether copies of <paramref name="template"/> are kept rather than destroyed.</summary>
    public bool Keeps(GameObject template) => KindOf(template) is not null;

    /// <summary>Asks for at least <paramref name="count"/> copies of <paramref name="template"/> to wait, made a few a frame.</summary>
    public void Reserve(GameObject? template, int count)
    {
        if (!template || KindOf(template!) is not { } kind)
            return;
        kind.Wanted = Math.Max(kind.Wanted, Math.Min(count, Limit));
    }

    /// <summary>
    /// Shows a copy of <paramref name="template"/> at <paramref name="position"/> for
    /// <paramref name="seconds"/> seconds, taken from the waiting ones when one waits; the copy.
    /// </summary>
    public GameObject Show(GameObject template, Vector3 position, Quaternion rotation, float seconds)
    {
        var kind = KindOf(template);
        if (kind is null)
        {
            var made = Instantiate(template, position, rotation);
            Destroy(made, seconds);
            return made;
        }
        GameObject copy;
        int last = kind.Spares.Count - 1;
        while (last >= 0 && !kind.Spares[last])
            kind.Spares.RemoveAt(last--);
        if (last >= 0)
        {
            copy = kind.Spares[last];
            kind.Spares.RemoveAt(last);
        }
        else
            copy = MakeSpare(template);
        var t = copy.Transform;
        // Placed while still under the waiting root (which stands at the origin), then moved to
        // the scene root, which switches it on where it shows.
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = template.Transform.LocalScale;
        t.SetParent(null, false);
        double due = GameObject.World.Time.TimeAsDouble + Math.Max(0f, MathF.Min(seconds, kind.OwnEnd));
        kind.Live.Add((copy, due));
        return copy;
    }

    protected override void Update()
    {
        double now = GameObject.World.Time.TimeAsDouble;
        int budget = MadePerFrame;
        for (int k = 0; k < _order.Count; k++)
        {
            var kind = _order[k];
            var live = kind.Live;
            for (int i = live.Count - 1; i >= 0; i--)
            {
                if (live[i].Due > now)
                    continue;
                var copy = live[i].Copy;
                live.RemoveAt(i);
                if (!copy)
                    continue;
                if (kind.Spares.Count < Limit)
                {
                    copy.Transform.SetParent(SpareRoot, false);
                    kind.Spares.Add(copy);
                }
                else
                    Destroy(copy);
            }
            while (budget > 0 && kind.Spares.Count + live.Count < kind.Wanted)
            {
                var spare = MakeSpare(kind.Template);
                Wake(spare);
                kind.Spares.Add(spare);
                budget--;
                _copiesMade++;
                _effectsMade += kind.Effects;
            }
        }
        // Room where the copies go when they show: the scene's root and the running effects.
        if (budget < MadePerFrame)
        {
            GameObject.Scene.ReserveRoots(_copiesMade);
            RenderRegistry.Of(GameObject.World).Reserve(0, _effectsMade);
        }
    }

    // Made under the waiting root, so that its ending action is taken out before it wakes.
    private GameObject MakeSpare(GameObject template)
    {
        var copy = Instantiate(template, SpareRoot, false);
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
        return copy;
    }

    // A copy made ahead wakes now, with its behaviours switched off so that nothing plays,
    // and goes back to wait: what its components make when they wake (room for particles,
    // for instance) is then made while the level starts, not at its first use.
    private void Wake(GameObject copy)
    {
        _behaviours.Clear();
        copy.GetComponentsInChildren(true, _behaviours);
        for (int i = _behaviours.Count - 1; i >= 0; i--)
        {
            if (_behaviours[i].Enabled)
                _behaviours[i].Enabled = false;
            else
                _behaviours.RemoveAt(i);
        }
        copy.Transform.SetParent(Transform, false);
        copy.Transform.SetParent(SpareRoot, false);
        foreach (var behaviour in _behaviours)
            behaviour.Enabled = true;
        _behaviours.Clear();
    }

    private Transform SpareRoot
    {
        get
        {
            if (_spareRoot)
                return _spareRoot!;
            var go = new GameObject("Waiting copies", GameObject.Scene);
            go.Transform.SetParent(Transform, false);
            go.SetActive(false);
            _spareRoot = go.Transform;
            return _spareRoot;
        }
    }

    private Kind? KindOf(GameObject template)
    {
        if (_kinds.TryGetValue(template, out var known))
            return known;
        var kind = OwnEndOf(template) is { } end ? new Kind(template, end, EffectsIn(template)) : null;
        _kinds[template] = kind;
        if (kind is not null)
            _order.Add(kind);
        return kind;
    }

    /// <summary>
    /// How long a copy of <paramref name="template"/> lasts by itself (infinity when nothing in
    /// it ends it), or null when a copy cannot be kept.
    /// </summary>
    private float? OwnEndOf(GameObject template)
    {
        float end = float.PositiveInfinity;
        _components.Clear();
        template.GetComponentsInChildren(true, _components);
        try
        {
            foreach (var component in _components)
            {
                switch (component)
                {
                    case Pavo.Engine.Transform or RectTransform or Canvas or Text or Image or MeshRenderer or AudioSource:
                        break;
                    case ParticleEffect effect when !effect.DestroyWhenFinished:
                        break;
                    case ClipPlayer clips when clips.PlayAutomatically:
                        break;
                    case PAVO_Action list when list.GameObject == template:
                        foreach (var action in list.actions)
                        {
                            if (action is not PAVOAction_Destroy destroy || !destroy.PlayOnAwake || (destroy.TargetObject && destroy.TargetObject != template))
                                return null;
                            end = MathF.Min(end, MathF.Max(0f, destroy.DestroyAfter));
                        }
                        break;
                    default:
                        return null;
                }
            }
            return end;
        }
        finally
        {
            _components.Clear();
        }
    }

    private int EffectsIn(GameObject template)
    {
        _components.Clear();
        template.GetComponentsInChildren(true, _components);
        int effects = 0;
        foreach (var component in _components)
        {
            if (component is ParticleEffect)
                effects++;
        }
        _components.Clear();
        return effects;
    }

    private sealed class Kind(GameObject template, float ownEnd, int effects)
    {
        public readonly GameObject Template = template;
        public readonly float OwnEnd = ownEnd;
        /// <summary>Particle effects in one copy.</summary>
        public readonly int Effects = effects;
        public readonly List<GameObject> Spares = new(Limit);
        public readonly List<(GameObject Copy, double Due)> Live = new(Limit);
        public int Wanted;
    }
}
