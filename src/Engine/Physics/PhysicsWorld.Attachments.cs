namespace Pavo.Engine;

// Which body each volume moves with. It changes only when a transform on the way from the
// volume up to its body changes parent, when its body leaves, or when a body joins on that
// way; each step looks at just those volumes, and reads each object's components at most
// once, so a holder with thousands of volumes costs no more than a few.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _addedBodies = new();
    private readonly HashSet<Transform> _addedBodyObjects = new();
    private readonly Dictionary<GameObject, RigidBody?> _bodyOnObject = new();
    private int _hierarchySeen = -1;
    private bool _bodiesRemoved;
    // Bumped whenever a body joins or leaves or the hierarchy changes, for the new-volume shortcut.
    private int _bodyEpoch;
    private GameObject? _lastNewVolumeObject;
    private RigidBody? _lastNewVolumeBody;
    private int _lastNewVolumeEpoch = -1;
    private int _lastNewVolumeHierarchy = -1;

    private void OnBodyAdded(RigidBody rb)
    {
        _addedBodies.Add(rb);
        _bodyEpoch++;
    }

    private void OnBodyRemoved()
    {
        _bodiesRemoved = true;
        _bodyEpoch++;
    }

    // Volumes added one after another to the same object (a holder filled in a loop) share the answer.
    private RigidBody? BodyOfNewVolume(Volume v)
    {
        var go = v._gameObject!;
        int hierarchy = _world.HierarchyVersion;
        if (ReferenceEquals(go, _lastNewVolumeObject) && _lastNewVolumeEpoch == _bodyEpoch && _lastNewVolumeHierarchy == hierarchy)
            return _lastNewVolumeBody;
        var body = Volume.FindBody(v.Transform);
        _lastNewVolumeObject = go;
        _lastNewVolumeBody = body;
        _lastNewVolumeEpoch = _bodyEpoch;
        _lastNewVolumeHierarchy = hierarchy;
        return body;
    }

    private void RefreshAttachments()
    {
        int version = _world.HierarchyVersion;
        bool reparented = version != _hierarchySeen;
        if (!reparented && _addedBodies.Count == 0 && !_bodiesRemoved)
            return;
        int seen = _hierarchySeen;
        _hierarchySeen = version;
        bool removed = _bodiesRemoved;
        _bodiesRemoved = false;
        var added = _addedBodyObjects;
        added.Clear();
        foreach (var rb in _addedBodies)
        {
            if (rb._slot >= 0)
                added.Add(rb.Transform);
        }
        _addedBodies.Clear();
        _lastNewVolumeObject = null;
        _bodyOnObject.Clear();

        var volumes = _volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            var old = v._attachedBody;
            // A body left out of the simulation (its object still live) keeps its volumes.
            bool check = removed && old is not null && ((old._slot < 0 && !old._running) || old._destroyed);
            if (!check && (reparented || added.Count != 0))
            {
                // Only the way up to the current body matters: nothing above it, nor a body
                // added beside it (components keep their order), can come nearer.
                var stop = old?.Transform;
                for (var t = v.Transform; t is not null && !ReferenceEquals(t, stop); t = t._parent)
                {
                    if ((reparented && t._reparentedAt - seen > 0) || (added.Count != 0 && added.Contains(t)))
                    {
                        check = true;
                        break;
                    }
                }
            }
            if (!check)
                continue;
            var body = FindBodyOnce(v.Transform);
            if (!ReferenceEquals(body, old))
            {
                v.AttachTo(body);
                // Its old contacts end; the next sync moves its solid shape to the new body.
                v._generation++;
            }
        }
        _bodyOnObject.Clear();
    }

    // Volume.FindBody, reading each object's components once per refresh.
    private RigidBody? FindBodyOnce(Transform start)
    {
        for (var t = start; t is not null; t = t._parent)
        {
            var go = t.GameObject;
            if (!_bodyOnObject.TryGetValue(go, out var body))
            {
                body = null;
                var components = go._components;
                for (int c = 0; c < components.Count; c++)
                {
                    if (components[c] is RigidBody rb && !rb._destroyed)
                    {
                        body = rb;
                        break;
                    }
                }
                _bodyOnObject[go] = body;
            }
            if (body is not null)
                return body;
        }
        return null;
    }
}
