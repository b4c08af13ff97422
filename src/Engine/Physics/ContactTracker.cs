using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Turns each step's set of touching volume pairs into begin and end callbacks: pairs are
/// kept in a table by pair key, stamped with the last step that saw them; a new key begins, an
/// unstamped one ends. Nothing is allocated once the table has grown. A step's ends, then its
/// begins, are raised in the order of the pairs' volume ids (lower id, then higher), whatever
/// order they were found in, so the order is the same from run to run. A pair whose
/// volume stopped taking part or changed body in between (its generation moved on) ends and,
/// if it still touches, begins again.
///
/// Callbacks go to the running behaviours of each volume's object and of its attached body's
/// object, once per (receiving object, other volume): a body whose several child volumes touch
/// the same volume hears one begin, and one end when the last of them lets go.
/// </summary>
internal sealed class ContactTracker
{
    private readonly bool _triggers;
    private readonly PairIndex _index = new();
    private readonly Dictionary<ulong, int> _receivers = new();
    private readonly List<Behaviour> _listeners = new();
    private ContactRecord[] _records = new ContactRecord[64];
    // Contact points by record, for solid contacts only: trigger records stay small.
    private ContactPoints[] _points;
    private ContactRecord[] _exits = new ContactRecord[16];
    private ulong[] _exitKeys = new ulong[16];
    private int[] _enters = new int[16];
    private ulong[] _enterKeys = new ulong[16];
    private int _count, _exitCount, _enterCount, _stamp;

    public ContactTracker(bool triggers)
    {
        _triggers = triggers;
        _points = triggers ? [] : new ContactPoints[_records.Length];
        // Up to four receivers a pair (each volume's object and its body's), room made with the table.
        _receivers.EnsureCapacity(_records.Length * 4);
    }

    /// <summary>Pairs touching after the last step.</summary>
    public int Count => _count;

    public ref readonly ContactRecord this[int index] => ref _records[index];

    /// <summary>
    /// Grows the tables for <paramref name="pairs"/> touching pairs, with as many beginning or
    /// ending in one step, so that the steps after the scene grew allocate nothing.
    /// </summary>
    public void Reserve(int pairs)
    {
        if (_records.Length < pairs)
        {
            int size = Math.Max(pairs, _records.Length * 2);
            Array.Resize(ref _records, size);
            if (!_triggers)
                Array.Resize(ref _points, size);
            _index.EnsureCapacity(size);
            _receivers.EnsureCapacity(size * 4);
        }
        if (_enters.Length < pairs)
        {
            int size = Math.Max(pairs, _enters.Length * 2);
            Array.Resize(ref _enters, size);
            Array.Resize(ref _enterKeys, size);
        }
        if (_exits.Length < pairs)
        {
            int size = Math.Max(pairs, _exits.Length * 2);
            Array.Resize(ref _exits, size);
            Array.Resize(ref _exitKeys, size);
        }
    }

    public void BeginStep()
    {
        _stamp++;
        _exitCount = _enterCount = 0;
    }

    public void Add(Volume a, Volume b, in ContactPoints points)
    {
        if (a.InstanceId > b.InstanceId)
            Add(b, a, b.InstanceId, a.InstanceId, b._generation, a._generation, points.Flipped());
        else
            Add(a, b, a.InstanceId, b.InstanceId, a._generation, b._generation, points);
    }

    /// <summary>Records a touching pair; <paramref name="a"/> must have the lower id.</summary>
    public void Add(Volume a, Volume b, int idA, int idB, int generationA, int generationB, in ContactPoints points)
    {
        int hint = -1;
        Add(a, b, idA, idB, generationA, generationB, points, ref hint);
    }

    /// <summary>
    /// Records a touching pair; <paramref name="a"/> must have the lower id. <paramref name="hint"/>
    /// is where the caller saw the pair's record last (any value when it does not know), and is
    /// set to where it is now.
    /// </summary>
    public void Add(Volume a, Volume b, int idA, int idB, int generationA, int generationB, in ContactPoints points, ref int hint)
    {
        ulong key = ((ulong)(uint)idA << 32) | (uint)idB;
        if (_count == _records.Length)
        {
            // Grown before the index hands out a reference into its table, which growing would leave stale.
            Array.Resize(ref _records, _records.Length * 2);
            if (!_triggers)
                Array.Resize(ref _points, _records.Length);
            _index.EnsureCapacity(_records.Length);
            _receivers.EnsureCapacity(_records.Length * 4);
        }
        // A standing pair finds its record where the caller's hint says it was at the last
        // step, without the index.
        if ((uint)hint < (uint)_count && _records[hint].Key == key)
        {
            Stand(hint, a, b, generationA, generationB, points);
            return;
        }
        ref int slot = ref _index.GetOrAdd(key, out bool known);
        if (known)
        {
            hint = slot;
            Stand(slot, a, b, generationA, generationB, points);
            return;
        }
        hint = slot = _count++;
        _records[slot] = NewRecord(key, a, b, generationA, generationB);
        if (!_triggers)
            _points[slot] = points;
    }

    // A pair that touched before: stamped, and begun again if one of them went away and came back.
    private void Stand(int slot, Volume a, Volume b, int generationA, int generationB, in ContactPoints points)
    {
        ref var r = ref _records[slot];
        if (r.Stamp == _stamp)
            return; // the same pair found twice in one step
        r.Stamp = _stamp;
        if (!_triggers)
            _points[slot] = points;
        if (r.GenerationA == generationA && r.GenerationB == generationB)
            return;
        // One of them went away and came back (or changed body): the old contact ends.
        AddExit(r);
        r = NewRecord(r.Key, a, b, generationA, generationB);
    }

    private ContactRecord NewRecord(ulong key, Volume a, Volume b, int generationA, int generationB) => new()
    {
        Key = key,
        A = a,
        B = b,
        GenerationA = generationA,
        GenerationB = generationB,
        Stamp = _stamp,
        IsNew = true,
    };

    /// <summary>Ends the pairs not seen this step, then raises the callbacks: ends first, then begins.</summary>
    public void EndStep()
    {
        // One pass: an unstamped record is replaced by the last one, which is looked at next;
        // a record once passed never moves, so the begins noted keep their places.
        for (int i = 0; i < _count; i++)
        {
            ref var r = ref _records[i];
            if (r.Stamp != _stamp)
            {
                AddExit(r);
                _index.Remove(r.Key);
                int last = --_count;
                if (i != last)
                {
                    r = _records[last];
                    if (!_triggers)
                        _points[i] = _points[last];
                    _index.Set(r.Key, i);
                    i--;
                }
                _records[last] = default;
                continue;
            }
            if (!r.IsNew)
                continue;
            r.IsNew = false;
            if (_enterCount == _enters.Length)
            {
                Array.Resize(ref _enters, _enters.Length * 2);
                Array.Resize(ref _enterKeys, _enters.Length);
            }
            _enterKeys[_enterCount] = r.Key;
            _enters[_enterCount++] = i;
        }
        if (_exitCount > 1)
            Array.Sort(_exitKeys, _exits, 0, _exitCount);
        if (_enterCount > 1)
            Array.Sort(_enterKeys, _enters, 0, _enterCount);
        Dispatch();
    }

    private void AddExit(in ContactRecord record)
    {
        if (!record.Entered)
            return;
        if (_exitCount == _exits.Length)
        {
            Array.Resize(ref _exits, _exits.Length * 2);
            Array.Resize(ref _exitKeys, _exits.Length);
        }
        _exitKeys[_exitCount] = record.Key;
        _exits[_exitCount++] = record;
    }

    private void Dispatch()
    {
        for (int e = 0; e < _exitCount; e++)
        {
            ref var r = ref _exits[e];
            Release(r.A.GameObject, r.B, r.A);
            if (r.BodyA is not null)
                Release(r.BodyA, r.B, r.A);
            Release(r.B.GameObject, r.A, r.B);
            if (r.BodyB is not null)
                Release(r.BodyB, r.A, r.B);
            r = default;
        }
        _exitCount = 0;

        for (int e = 0; e < _enterCount; e++)
        {
            int index = _enters[e];
            ref var r = ref _records[index];
            // An earlier callback of this step may have switched one of them off.
            if (r.A._slot < 0 || r.B._slot < 0 || r.A._generation != r.GenerationA || r.B._generation != r.GenerationB)
                continue;
            r.Entered = true;
            r.BodyA = BodyObject(r.A);
            r.BodyB = BodyObject(r.B);
            var points = _triggers ? default : _points[index];
            Acquire(r.A.GameObject, r.B, r.A, points);
            if (r.BodyA is not null)
                Acquire(r.BodyA, r.B, r.A, points);
            Acquire(r.B.GameObject, r.A, r.B, points.Flipped());
            if (r.BodyB is not null)
                Acquire(r.BodyB, r.A, r.B, points.Flipped());
        }
        _enterCount = 0;
    }
    private static GameObject? BodyObject(Volume v)
    {
        var body = v._attachedBody;
        return body is null || body.GameObject == v.GameObject ? null : body.GameObject;
    }

    private static ulong ReceiverKey(GameObject receiver, Volume other) => ((ulong)(uint)receiver.InstanceId << 32) | (uint)other.InstanceId;

    private void Acquire(GameObject receiver, Volume other, Volume own, in ContactPoints points)
    {
        ulong key = ReceiverKey(receiver, other);
        _receivers.TryGetValue(key, out int count);
        _receivers[key] = count + 1;
        if (count == 0)
            Deliver(receiver, other, own, enter: true, points);
    }

    private void Release(GameObject receiver, Volume other, Volume own)
    {
        ulong key = ReceiverKey(receiver, other);
        if (!_receivers.TryGetValue(key, out int count))
            return;
        if (count > 1)
        {
            _receivers[key] = count - 1;
            return;
        }
        _receivers.Remove(key);
        Deliver(receiver, other, own, enter: false, default);
    }

    private void Deliver(GameObject receiver, Volume other, Volume own, bool enter, in ContactPoints points)
    {
        if (!receiver._live)
            return;
        var listeners = _listeners;
        listeners.Clear();
        // Only behaviours whose class overrides the callback hear it: an object carrying a
        // crowd's thousands of boxes has thousands of running volumes that would do nothing.
        var callback = _triggers
            ? (enter ? ContactCallbacks.TriggerEnter : ContactCallbacks.TriggerExit)
            : (enter ? ContactCallbacks.CollisionEnter : ContactCallbacks.CollisionExit);
        var components = receiver._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { _running: true } b && (b._contactCallbacks & callback) != 0)
                listeners.Add(b);
        }
        if (listeners.Count == 0)
            return;
        Collision? collision = _triggers ? null : new Collision(other, own, points);
        for (int i = 0; i < listeners.Count; i++)
        {
            var b = listeners[i];
            if (!b._running)
                continue;
            try
            {
                if (_triggers)
                {
                    if (enter)
                        b.CallTriggerEnter(other);
                    else
                        b.CallTriggerExit(other);
                }
                else if (enter)
                    b.CallCollisionEnter(collision!);
                else
                    b.CallCollisionExit(collision!);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        listeners.Clear();
    }

}

/// <summary>One touching pair of volumes in a step; <see cref="A"/> has the lower instance id.</summary>
internal struct ContactRecord
{
    public ulong Key;
    public Volume A;
    public Volume B;
    public int GenerationA;
    public int GenerationB;
    /// <summary>The begin callbacks ran (so the end ones are owed).</summary>
    public bool Entered;
    /// <summary>The body objects that heard the begin, when they are not the volumes' own objects.</summary>
    public GameObject? BodyA;
    public GameObject? BodyB;
    /// <summary>The step that last saw the pair.</summary>
    public int Stamp;
    /// <summary>Began this step; its begin callbacks are still to run.</summary>
    public bool IsNew;
}

/// <summary>Up to four contact points of a solid pair and the normal, as seen from volume A.</summary>
internal struct ContactPoints
{
    public Vector3 P0, P1, P2, P3;
    public int Count;
    /// <summary>Unit direction that pushes volume A away from volume B.</summary>
    public Vector3 Normal;

    public readonly ContactPoints Flipped()
    {
        var copy = this;
        copy.Normal = -Normal;
        return copy;
    }

    public readonly Vector3 this[int index] => index switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };

    public void Add(Vector3 point)
    {
        switch (Count)
        {
            case 0: P0 = point; break;
            case 1: P1 = point; break;
            case 2: P2 = point; break;
            case 3: P3 = point; break;
            default: return;
        }
        Count++;
    }
}
