using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// What one trigger step knows of the volumes that take part, side by side by their place in
/// the world's volume list, so that the broad phase and the exact tests read small arrays
/// instead of visiting volumes: bounds (and the exact shapes of volumes in a pair), groups (layer and trigger flag), owners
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
    /// <summary>By place, where the contact tracker held the record of the last pair found for it (a hint only).</summary>
    public int[] PairRecords = new int[64];
    public int MemberCount;
    /// <summary>Places in use this step (volume count); members are below it.</summary>
    public int VolumeCount;
    /// <summary>By group (layer * 2 + trigger flag), the groups it meets, one bit each.</summary>
    public readonly ulong[] GroupMeets = new ulong[SpatialHash.GroupCount];
    /// <summary>Members of each group taking part this step.</summary>
    public readonly int[] GroupSize = new int[SpatialHash.GroupCount];

    // The bounds at each place are kept from step to step, with what they were worked out from
    // (which volume, its transform's pose version, centre and size): still volumes cost nothing.
    // The exact shape is worked out only for a volume in a pair, and kept as long as its bounds.
    private ShapeSource[] _sources = new ShapeSource[64];
    // Whether Shapes holds the exact shape for the bounds at the place.
    private bool[] _shapeReady = new bool[64];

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
        Array.Resize(ref PairRecords, size);
        _sources = new ShapeSource[size];
        _shapeReady = new bool[size];
        _frames = new BoxFrame[size];
        _frameStep = new int[size];
        _shapeAxes = new long[size];
    }

    // The transform brought up to date for the last volume added: a runner's box and its
    // sphere, and a crowd's boxes on their holder, come one after another and share it.
    private Transform? _refreshed;

    // The transform, pose and size of the last box whose bounds' extent was worked out.
    private Transform? _boxTransform;
    private int _boxPose;
    private Vector3 _boxSize, _boxExtent;

    // Boxes of one size on one transform (a crowd's boxes on their holder, standing on the
    // road) share the half edges of their shapes and the axes of their frames: the exact test
    // of such a box in a pair works out only its centre. The last two kinds are kept, so that
    // a box of another kind in between (a runner's own) does not lose them.
    private readonly BoxAxes[] _boxAxes = new BoxAxes[2];
    private int _lastAxes;
    private long _axesMade;
    // Which kept axes the shape at each place was made from (0: its own).
    private long[] _shapeAxes = new long[64];

    private struct BoxAxes
    {
        public Transform? Transform;
        public int Pose;
        public long Id;
        public Vector3 Size, Extent, AxisX, AxisY, AxisZ;
        public bool HasFrame;
        public BoxFrame Frame;

        public readonly bool Holds(Transform t, int pose, Vector3 size) => ReferenceEquals(Transform, t) && Pose == pose && Size == size;
    }

    /// <summary>A new step: frames worked out before are stale.</summary>
    public void BeginStep()
    {
        _step++;
        _refreshed = null;
        _boxTransform = null;
        _boxAxes[0] = _boxAxes[1] = default;
    }

    /// <summary>The volume's bounds, the copies the step reads, and its place among the members.</summary>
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
            // The bounds only: the exact shape is worked out when the volume is in a pair.
            Vector3 min, max;
            if (box is null)
            {
                var shape = v.ShapeAt(t.RefreshedMatrix);
                min = shape.Min;
                max = shape.Max;
            }
            else
            {
                // Boxes of one size on one transform (a crowd's boxes on their holder) share the
                // extent of their bounds; only the centre differs.
                if (_boxSize != size || _boxPose != pose || !ReferenceEquals(_boxTransform, t))
                {
                    VolumeShape.Box(t.RefreshedMatrix, box.Center, size, out _boxExtent);
                    _boxTransform = t;
                    _boxPose = pose;
                    _boxSize = size;
                }
                var center = Vector3.Transform(box.Center, t.RefreshedMatrix);
                min = center - _boxExtent;
                max = center + _boxExtent;
            }
            Bounds[place] = new Aabb { Min = min, Max = max };
            _shapeReady[place] = false;
            source = new ShapeSource { Volume = id, Pose = pose, Center = v.Center, Size = size };
        }
        Owner[place] = v._ownerId;
        Ids[place] = id;
        Generations[place] = v._generation;
        Members[MemberCount++] = place;
    }

    /// <summary>Whether the exact shapes of <paramref name="va"/> at place <paramref name="i"/> and <paramref name="vb"/> at <paramref name="j"/> touch.</summary>
    public bool Overlap(int i, int j, Volume va, Volume vb)
    {
        ref readonly var a = ref ShapeOf(i, va);
        ref readonly var b = ref ShapeOf(j, vb);
        if (a.IsSphere || b.IsSphere)
            return VolumeShape.Overlap(a, b);
        ref readonly var fa = ref FrameOf(i);
        ref readonly var fb = ref FrameOf(j);
        if (fa.Rectangular && fb.Rectangular)
            return VolumeShape.RectangularBoxes(fa, fb);
        return VolumeShape.BoxBox(a, b);
    }

    // Its transform was brought up to date when the volume was added this step, and nothing
    // has moved since. A box takes its half edges from the kept axes of its kind: the same
    // as its own shape would have (they do not depend on its centre).
    private ref readonly VolumeShape ShapeOf(int place, Volume v)
    {
        if (!_shapeReady[place])
        {
            var t = v._transform!;
            if (v is BoxVolume box)
            {
                ref readonly var axes = ref AxesOf(t, box.Size);
                var center = Vector3.Transform(box.Center, t.RefreshedMatrix);
                Shapes[place] = new VolumeShape
                {
                    Center = center, AxisX = axes.AxisX, AxisY = axes.AxisY, AxisZ = axes.AxisZ,
                    Min = center - axes.Extent, Max = center + axes.Extent,
                };
                _shapeAxes[place] = axes.Id;
            }
            else
            {
                Shapes[place] = v.ShapeAt(t.RefreshedMatrix);
                _shapeAxes[place] = 0;
            }
            _shapeReady[place] = true;
        }
        return ref Shapes[place];
    }

    // The kept axes of boxes of this size on this transform at its pose now, made when missing.
    private ref BoxAxes AxesOf(Transform t, Vector3 size)
    {
        int pose = t._poseVersion;
        ref var last = ref _boxAxes[_lastAxes];
        if (last.Holds(t, pose, size))
            return ref last;
        _lastAxes ^= 1;
        ref var other = ref _boxAxes[_lastAxes];
        if (other.Holds(t, pose, size))
            return ref other;
        var shape = VolumeShape.Box(t.RefreshedMatrix, Vector3.Zero, size, out var extent);
        other = new BoxAxes
        {
            Transform = t, Pose = pose, Id = ++_axesMade, Size = size, Extent = extent,
            AxisX = shape.AxisX, AxisY = shape.AxisY, AxisZ = shape.AxisZ,
        };
        return ref other;
    }

    private ref readonly BoxFrame FrameOf(int i)
    {
        if (_frameStep[i] != _step)
        {
            _frameStep[i] = _step;
            if (!SharedFrame(i, out _frames[i]))
                _frames[i] = VolumeShape.FrameOf(Shapes[i]);
        }
        return ref _frames[i];
    }

    // The frame of a box whose shape came from axes still kept: theirs, at its own centre.
    private bool SharedFrame(int i, out BoxFrame frame)
    {
        long id = _shapeAxes[i];
        frame = default;
        if (id == 0)
            return false;
        ref var axes = ref _boxAxes[_boxAxes[0].Id == id ? 0 : 1];
        if (axes.Id != id)
            return false;
        if (!axes.HasFrame)
        {
            axes.Frame = VolumeShape.FrameOf(Shapes[i]);
            axes.HasFrame = true;
        }
        frame = axes.Frame;
        // A flat box has no frame at all, centre included.
        if (frame.Half.X > 0f)
            frame.Center = Shapes[i].Center;
        return true;
    }
}
