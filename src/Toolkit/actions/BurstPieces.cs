namespace Pavo.Toolkit.Actions;

/// <summary>
/// The pieces of a break (<see cref="PAVOAction_Burst"/>) kept for the next one instead of
/// being destroyed. A piece's own destroy action decides how long it lives; when the time is
/// up the kept piece leaves the simulation, its actions stop and it is switched off. Its next
/// use places it, puts it back into the simulation at rest and plays its actions that play on
/// creation, as a new copy would.
///
/// Only a piece that a new one would not differ from is kept: a template without children
/// whose components are meshes, volumes, a body and one action list holding a destroy action
/// on the piece itself played on creation, and scale, move or turn animations of the piece
/// itself. Pieces of any other template are made and destroyed as before.
///
/// A burst asks for room when its action is readied (<see cref="Reserve"/>): the pieces are
/// made a few a frame while the level starts, so that a break later in the level takes ones
/// that wait. They wait, switched off, under the keeper's object in the scene of the first
/// caller, and end with that scene.
/// </summary>
public sealed class BurstPieces : Behaviour
{
    /// <summary>The keeper's object at the root of its scene.</summary>
    public const string KeeperName = "Burst pieces";

    /// <summary>Pieces made ahead per frame at most.</summary>
    public const int MadePerFrame = 8;

    /// <summary>Pieces of one template kept at most; beyond it an ended piece is destroyed.</summary>
    public const int Limit = 96;

    private readonly Dictionary<GameObject, Kind?> _kinds = new();
    // Kinds in the order they were first asked for, walked each frame without an enumerator.
    private readonly List<Kind> _order = new();
    private readonly List<Component> _components = new();
    private Transform? _spareRoot;

    /// <summary>The keeper of <paramref name="scene"/>'s scene, made on first use.</summary>
    public static BurstPieces For(World world, Scene scene) => SceneKeeper<BurstPieces>.For(world, scene, KeeperName);

    /// <summary>Pieces of <paramref name="template"/> waiting to be used, switched off.</summary>
    public int SparesOf(GameObject template) => _kinds.TryGetValue(template, out var kind) && kind is not null ? kind.Spares.Count : 0;

    /// <summary>Pieces of <paramref name="template"/> out now.</summary>
    public int LiveOf(GameObject template) => _kinds.TryGetValue(template, out var kind) && kind is not null ? kind.Live.Count : 0;

    /// <summary>Whether pieces of <paramref name="template"/> are kept rather than destroyed.</summary>
    public bool Keeps(GameObject template) => KindOf(template) is not null;

    /// <summary>Asks for <paramref name="count"/> more pieces of <paramref name="template"/> to wait (at most <see cref="Limit"/>), made a few a frame.</summary>
    public void Reserve(GameObject? template, int count)
    {
        if (!template || KindOf(template!) is not { } kind)
            return;
        int before = kind.Wanted;
        kind.Wanted = Math.Min(kind.Wanted + Math.Max(count, 0), Limit);
        // Room in the frame's lists and at the scene's root for the pieces of a break, all flying at once.
        if (kind.Wanted > before)
        {
            GameObject.World.ReserveBehaviours((kind.Wanted - before) * kind.Behaviours);
            GameObject.Scene.ReserveRoots(kind.Wanted - before);
        }
    }

    /// <summary>
    /// A piece of <paramref name="template"/> switched on at <paramref name="position"/>, turned
    /// <paramref name="rotation"/>, at the scene root: a waiting one when the template's pieces
    /// are kept, else a new copy, which ends itself as its template says.
    /// </summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        var kind = KindOf(template);
        if (kind is null)
            return Instantiate(template, position, rotation);
        int last = kind.Spares.Count - 1;
        while (last >= 0 && !kind.Spares[last].Copy)
            kind.Spares.RemoveAt(last--);
        Piece piece;
        if (last >= 0)
        {
            piece = kind.Spares[last];
            kind.Spares.RemoveAt(last);
        }
        else
            piece = MakeSpare(kind);
        var t = piece.Copy.Transform;
        // Placed while still under the waiting root (which stands at the origin), then moved to
        // the scene root, which switches it on where it shows.
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = template.Transform.LocalScale;
        if (piece.Body is { } body)
            body.Simulated = true;
        t.SetParent(null, false);
        foreach (var action in piece.PlayedOnCreation)
            action.PlayAction();
        kind.Live.Add((piece, GameObject.World.Time.TimeAsDouble + kind.Life));
        return piece.Copy;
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
                var piece = live[i].Piece;
                live.RemoveAt(i);
                if (!piece.Copy)
                    continue;
                if (kind.Spares.Count < Limit)
                    PutAway(piece);
                else
                    Destroy(piece.Copy);
            }
            while (budget > 0 && kind.Spares.Count + live.Count < kind.Wanted)
            {
                kind.Spares.Add(MakeSpare(kind));
                budget--;
            }
        }
    }

    // Switched off (its scene closing, say), the keeper puts nothing away: the pieces out end
    // when their time is up, as pieces that were never kept do.
    protected override void OnDisable()
    {
        double now = GameObject.World.Time.TimeAsDouble;
        foreach (var kind in _order)
        {
            foreach (var (piece, due) in kind.Live)
            {
                if (piece.Copy)
                    Destroy(piece.Copy, (float)Math.Max(0.0, due - now));
            }
            kind.Live.Clear();
        }
    }

    private void PutAway(Piece piece)
    {
        foreach (var action in piece.PlayedOnCreation)
            action.StopAction();
        // Out of the simulation first, so that its body waits for the next one to join.
        if (piece.Body is { } body)
            body.Simulated = false;
        piece.Copy.Transform.SetParent(SpareRoot, false);
        piece.Kind.Spares.Add(piece);
    }

    // Made under the waiting root, so that its ending and its plays on creation are taken out
    // before it wakes; it wakes out of the simulation, at once, and goes back to wait.
    private Piece MakeSpare(Kind kind)
    {
        var copy = Instantiate(kind.Template, SpareRoot, false);
        var piece = new Piece(kind, copy, copy.GetComponent<RigidBody>());
        if (copy.GetComponent<PAVO_Action>() is { } list)
        {
            foreach (var action in list.actions)
            {
                if (action is null || !action.PlayOnAwake)
                    continue;
                action.PlayOnAwake = false;
                if (action is not PAVOAction_Destroy)
                    piece.PlayedOnCreation.Add(action);
            }
        }
        if (piece.Body is { } body)
            body.Simulated = false;
        copy.Transform.SetParent(Transform, false);
        copy.Transform.SetParent(SpareRoot, false);
        return piece;
    }

    private Transform SpareRoot
    {
        get
        {
            if (_spareRoot)
                return _spareRoot!;
            var go = new GameObject("Waiting pieces", GameObject.Scene);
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
        var kind = LifeOf(template) is { } life ? new Kind(template, life, template.GetComponents<Behaviour>().Count) : null;
        _kinds[template] = kind;
        if (kind is not null)
            _order.Add(kind);
        return kind;
    }

    /// <summary>
    /// How long a piece of <paramref name="template"/> lives by its own destroy action, or null
    /// when a piece cannot be kept (it has children, a component a kept piece could differ
    /// in, an action other than those above, or nothing that ends it).
    /// </summary>
    private float? LifeOf(GameObject template)
    {
        if (template.Transform.ChildCount > 0)
            return null;
        float life = float.PositiveInfinity;
        _components.Clear();
        template.GetComponents(_components);
        try
        {
            int lists = 0;
            foreach (var component in _components)
            {
                switch (component)
                {
                    case Pavo.Engine.Transform or MeshRenderer or BoxVolume or SphereVolume or RigidBody:
                        break;
                    case PAVO_Action list when lists++ == 0:
                        foreach (var action in list.actions)
                        {
                            switch (action)
                            {
                                case PAVOAction_Destroy destroy when destroy.PlayOnAwake && (!destroy.TargetObject || destroy.TargetObject == template):
                                    life = MathF.Min(life, MathF.Max(0f, destroy.DestroyAfter));
                                    break;
                                case PAVOAction_ScaleAnimation scale when !scale.UseParentTransform && OwnTarget(scale.TargetObject, template):
                                case PAVOAction_PositionAnimation move when !move.UseParentTransform && OwnTarget(move.TargetObject, template):
                                case PAVOAction_RotationAnimation turn when !turn.UseParentTransform && OwnTarget(turn.TargetObject, template):
                                    break;
                                default:
                                    return null;
                            }
                        }
                        break;
                    default:
                        return null;
                }
            }
            return float.IsFinite(life) ? life : null;
        }
        finally
        {
            _components.Clear();
        }
    }

    private static bool OwnTarget(GameObject? target, GameObject template) => !target || target == template;

    private sealed class Piece(Kind kind, GameObject copy, RigidBody? body)
    {
        public readonly Kind Kind = kind;
        public readonly GameObject Copy = copy;
        public readonly RigidBody? Body = body;
        // The actions a new copy would play as it wakes (its ending aside).
        public readonly List<PAVO_ActionCore> PlayedOnCreation = new(2);
    }

    private sealed class Kind(GameObject template, float life, int behaviours)
    {
        public readonly GameObject Template = template;
        public readonly float Life = life;
        public readonly int Behaviours = behaviours;
        public readonly List<Piece> Spares = new(Limit);
        public readonly List<(Piece Piece, double Due)> Live = new(Limit);
        public int Wanted;
    }
}
