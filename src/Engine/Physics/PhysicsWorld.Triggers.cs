namespace Pavo.Engine;

// Trigger contacts: each step the volumes' shapes are computed, the broad phase finds the
// pairs whose bounds overlap and the exact shapes decide. Volumes are grouped by layer and
// trigger flag; a volume whose group meets no group present this step (its layer meets none
// of the layers about, or only solid volumes of layers it meets are about and it is solid
// too) can touch nothing, so its shape is not even computed.
public sealed partial class PhysicsWorld
{
    private readonly SpatialHash _hash = new();
    private readonly ContactTracker _triggers = new(triggers: true);
    /// <summary>By group (layer * 2 + trigger flag), the groups it meets, one bit each.</summary>
    private readonly ulong[] _groupMeets = new ulong[SpatialHash.GroupCount];
    private bool _groupMeetsDirty = true;
    private VolumeShape[] _shapes = new VolumeShape[64];
    private Aabb[] _bounds = new Aabb[64];
    private int[] _group = new int[64];
    private int[] _owner = new int[64];
    private int[] _ids = new int[64];
    private int[] _generations = new int[64];
    private int[] _members = new int[64];
    private int[] _pairs = new int[256];
    private BoxFrame[] _frames = new BoxFrame[64];
    // The step whose frame each box holds; frames are worked out only for boxes in a pair.
    private int[] _frameStep = new int[64];
    private int _triggerStep;
    /// <summary>The groups that took part in the last step.</summary>
    private ulong _lastTaking;

    /// <summary>Volumes that took part in the last step's trigger search (their groups could meet another volume's).</summary>
    internal int TriggerCandidateCount { get; private set; }

    private static int GroupOf(int layer, bool trigger) => layer * 2 + (trigger ? 1 : 0);

    // Two groups meet when their layers do and at least one of them is a trigger.
    private void RefreshGroupMeets()
    {
        if (!_groupMeetsDirty)
            return;
        _groupMeetsDirty = false;
        for (int a = 0; a < SpatialHash.GroupCount; a++)
        {
            ulong meets = 0;
            for (int b = 0; b < SpatialHash.GroupCount; b++)
            {
                if (((a | b) & 1) != 0 && LayersMeet(a >> 1, b >> 1))
                    meets |= 1UL << b;
            }
            _groupMeets[a] = meets;
        }
    }

    // The step's buffers grow as volumes join, so the frames after a crowd grew allocate nothing.
    private void ReserveTriggers(int count)
    {
        if (_shapes.Length < count)
        {
            int size = Math.Max(count, _shapes.Length * 2);
            _shapes = new VolumeShape[size];
            _bounds = new Aabb[size];
            _group = new int[size];
            _owner = new int[size];
            _ids = new int[size];
            _generations = new int[size];
            _members = new int[size];
            _frames = new BoxFrame[size];
            _frameStep = new int[size];
        }
        _hash.Reserve(count);
    }

    private void StepTriggers()
    {
        var volumes = _volumes;
        int count = volumes.Count;
        ReserveTriggers(count);
        _triggerStep++;
        RefreshGroupMeets();

        // Which groups are about, and how many of each. The groups that took part in the last
        // step most likely do again: their volumes are read once, here.
        Span<int> perGroup = stackalloc int[SpatialHash.GroupCount];
        ulong present = 0;
        ulong guess = _lastTaking;
        int memberCount = 0;
        for (int i = 0; i < count; i++)
        {
            var v = volumes[i];
            int g = GroupOf(v._gameObject!.Layer, v.IsTrigger);
            _group[i] = g;
            perGroup[g]++;
            present |= 1UL << g;
            if ((guess & (1UL << g)) != 0)
                Prepare(v, i, ref memberCount);
        }
        // A group takes part when it meets another group about, or itself with two or more volumes.
        ulong taking = 0;
        for (ulong rest = present; rest != 0; rest &= rest - 1)
        {
            int g = System.Numerics.BitOperations.TrailingZeroCount(rest);
            ulong self = 1UL << g;
            ulong partners = _groupMeets[g] & present & (perGroup[g] >= 2 ? ulong.MaxValue : ~self);
            if (partners != 0)
                taking |= self;
        }
        _lastTaking = taking;
        if (taking != guess)
        {
            // Drop the groups that stopped, add the ones that started, in volume order.
            memberCount = 0;
            for (int i = 0; i < count; i++)
            {
                ulong bit = 1UL << _group[i];
                if ((taking & bit) == 0)
                    continue;
                if ((guess & bit) != 0)
                    _members[memberCount++] = i;
                else
                    Prepare(volumes[i], i, ref memberCount);
            }
        }
        TriggerCandidateCount = memberCount;

        _triggers.BeginStep();
        if (memberCount >= 2)
        {
            _hash.FindPairs(_bounds, _group, _owner, _groupMeets, _members, memberCount, count, ref _pairs, out int pairCount);
            var pairs = _pairs;
            for (int p = 0; p < pairCount; p++)
            {
                int i = pairs[p * 2], j = pairs[p * 2 + 1];
                if (!Overlap(i, j))
                    continue;
                var a = volumes[i];
                var b = volumes[j];
                if (Ignored(a, b))
                    continue;
                // Ids and generations come from the step's copies, so a standing pair costs no visit to its volumes.
                if (_ids[i] < _ids[j])
                    _triggers.Add(a, b, _ids[i], _ids[j], _generations[i], _generations[j], default);
                else
                    _triggers.Add(b, a, _ids[j], _ids[i], _generations[j], _generations[i], default);
            }
        }
        _triggers.EndStep();
    }

    // The volume's shape and the other copies the step reads, and its place among the members.
    private void Prepare(Volume v, int i, ref int memberCount)
    {
        ref var shape = ref _shapes[i];
        shape = v.ComputeShape();
        _bounds[i] = new Aabb { Min = shape.Min, Max = shape.Max };
        _owner[i] = v._attachedBody?.InstanceId ?? v._gameObject!.InstanceId;
        _ids[i] = v.InstanceId;
        _generations[i] = v._generation;
        _members[memberCount++] = i;
    }

    private bool Overlap(int i, int j)
    {
        ref readonly var a = ref _shapes[i];
        ref readonly var b = ref _shapes[j];
        if (a.IsSphere || b.IsSphere)
            return VolumeShape.Overlap(a, b);
        ref readonly var fa = ref FrameOf(i);
        ref readonly var fb = ref FrameOf(j);
        if (fa.Rectangular && fb.Rectangular)
            return VolumeShape.RectangularBoxes(fa, fb);
        return VolumeShape.BoxBox(a, b);
    }

    private ref readonly BoxFrame FrameOf(int i)
    {
        if (_frameStep[i] != _triggerStep)
        {
            _frameStep[i] = _triggerStep;
            _frames[i] = VolumeShape.FrameOf(_shapes[i]);
        }
        return ref _frames[i];
    }
}
