using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// What one trigger step knows of the volumes that take part, side by side by their place in
/// the world's volume list, so that the broad phase and the exact tests read small arrays
/// instead of visiting volumes: shapes and bounds, groups (layer and trigger flag), owners
/// (body or object), ids and generations. <see cref="Members"/> lists the places taking part
/// this step, in ascending order. The arrays grow as volumes join and are never shrunk.
/// </summary>
internal sealed class TriggerCandidates
{
    public VolumeShape[] Shapes = new VolumeShape[64];
    public Aabb[] Bounds = new Aabb[64];
    public int[] Group = new int[64];
    public int[] Owner = new int[64];
    public int[] Ids = new int[64];
    public int[] Generations = new int[64];
    public int[] Members = new int[64];
    public int MemberCount;
    /// <summary>Places in use this step (volume count); members are below it.</summary>
    public int VolumeCount;
    /// <summary>By group (layer * 2 + trigger flag), the groups it meets, one bit each.</summary>
    public readonly ulong[] GroupMeets = new ulong[SpatialHash.GroupCount];
    /// <summary>Members of each group taking part this step.</summary>
    public readonly int[] GroupSize = new int[SpatialHash.GroupCount];

    // The shape at each place is kept from step to step, with what it was worked out from
    // (which volume, its transform's pose version, centre and size): still volumes cost nothing.
    private ShapeSource[] _sources = new ShapeSource[64];

    private struct ShapeSource
    {
        public int Volume, Pose;
        public Vector3 Center, Size;
    }

    // Box frames are worked out only for boxes in a pair, once per step.
    private BoxFrame[] _frames = new BoxFrame[64];
    private int[] _frameStep = new int[64];
    private int _step;

    public int Capacity => Shapes.Length;

    public void Reserve(int count)
    {
        if (Shapes.Length >= count)
            return;
        int size = Math.Max(count, Shapes.Length * 2);
        Shapes = new VolumeShape[size];
        Bounds = new Aabb[size];
        Group = new int[size];
        Owner = new int[size];
        Ids = new int[size];
        Generations = new int[size];
        Members = new int[size];
        _sources = new ShapeSource[size];
        _frames = new BoxFrame[size];
        _frameStep = new int[size];
    }

    // The transform brought up to date for the last volume added: a runner's box and its
    // sphere, and a crowd's boxes on their holder, come one after another and share it.
    private Transform? _refreshed;

    // The last box whose shape was worked out in full, so that the boxes after it on the same
    // transform with the same size (a crowd's boxes on their holder) copy its axes and extent.
    private Transform? _boxTransform;
    private int _boxPose, _boxPlace;
    private Vector3 _boxSize, _boxExtent;

    /// <summary>A new step: frames worked out before are stale.</summary>
    public void BeginStep()
    {
        _step++;
        _refreshed = null;
        _boxTransform = null;
    }

    /// <summary>The volume's shape, the copies the step reads, and its place among the members.</summary>
    public void Add(Volume v, int place)
    {
        int id = v.InstanceId;
        var t = v._transform!;
        // Nothing moves while the step reads the volumes, so one refresh per transform is enough.
        if (!ReferenceEquals(t, _refreshed))
        {
            t.Refresh();
            _refreshed = t;
        }
        int pose = t._poseVersion;
        var box = v as BoxVolume;
        var size = box is not null ? box.Size : v.ShapeSize;
        ref var source = ref _sources[place];
        if (source.Volume != id || source.Pose != pose || source.Center != v.Center || source.Size != size)
        {
            ref var shape = ref Shapes[place];
            if (box is null)
                shape = v.ShapeAt(t.RefreshedMatrix);
            else if (_boxSize == size && _boxPose == pose && ReferenceEquals(_boxTransform, t))
            {
                // The box before it stands on the same transform with the same size: only the centre differs.
                shape = Shapes[_boxPlace];
                shape.Center = Vector3.Transform(box.Center, t.RefreshedMatrix);
                var extent = _boxExtent;
                shape.Min = shape.Center - extent;
                shape.Max = shape.Center + extent;
            }
            else
            {
                shape = VolumeShape.Box(t.RefreshedMatrix, box.Center, size, out _boxExtent);
                _boxTransform = t;
                _boxPose = pose;
                _boxSize = size;
                _boxPlace = place;
            }
            Bounds[place] = new Aabb { Min = shape.Min, Max = shape.Max };
            source = new ShapeSource { Volume = id, Pose = pose, Center = v.Center, Size = size };
        }
        Owner[place] = v._ownerId;
        Ids[place] = id;
        Generations[place] = v._generation;
        Members[MemberCount++] = place;
    }

    /// <summary>Whether the exact shapes at places <paramref name="i"/> and <paramref name="j"/> touch.</summary>
    public bool Overlap(int i, int j)
    {
        ref readonly var a = ref Shapes[i];
        ref readonly var b = ref Shapes[j];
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
        if (_frameStep[i] != _step)
        {
            _frameStep[i] = _step;
            _frames[i] = VolumeShape.FrameOf(Shapes[i]);
        }
        return ref _frames[i];
    }
}
