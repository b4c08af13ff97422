using System.Numerics;
using System.Runtime.CompilerServices;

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
        _boxCenters = new Vector3[size];
    }

    // The transform brought up to date for the last volume added: a runner's box and its
    // sphere, and a crowd's boxes on their holder, come one after another and share it.
    private Transform? _refreshed;

    // Boxes of one size whose transforms turn and scale alike (a crowd's boxes on their
    // holder; its runners' own boxes, each on a runner that stands upright in the holder)
    // share the extent of their bounds, the half edges of their shapes and the axes of their
    // frames: all follow from the world matrix's rotation and scale rows and the size alone.
    // Only a box's centre is its own; it is kept with its bounds, so that the exact test of a
    // box in a pair reads neither the volume nor its transform. The last two kinds are kept,
    // so that boxes of two kinds met in turn (a runner's, then the holder's) keep theirs.
    private readonly BoxAxes[] _boxAxes = new BoxAxes[2];
    private int _lastAxes;
    private long _axesMade;
    // Which kept axes the bounds at each place were made from (0: none), and the box's centre.
    private long[] _shapeAxes = new long[64];
    private Vector3[] _boxCenters = new Vector3[64];

    private struct BoxAxes
    {
        /// <summary>The world matrix's rotation and scale rows the axes were worked out from.</summary>
        public Vector3 Row1, Row2, Row3;
        public long Id;
        public Vector3 Size, Extent, AxisX, AxisY, AxisZ;
        public bool HasFrame;
        public BoxFrame Frame;

        // Bit for bit, so that a value read back is the one the box's own shape would have.
        public readonly bool Holds(in Matrix4x4 m, Vector3 size)
            => Id != 0 && Same(Row1, new Vector3(m.M11, m.M12, m.M13)) && Same(Row2, new Vector3(m.M21, m.M22, m.M23))
            && Same(Row3, new Vector3(m.M31, m.M32, m.M33)) && Same(Size, size);

        private static bool Same(Vector3 a, Vector3 b)
            => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    }

    /// <summary>A new step: frames worked out before are stale.</summary>
    public void BeginStep()
    {
        _step++;
        _refreshed = null;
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
                _shapeAxes[place] = 0;
            }
            else
            {
                ref readonly var axes = ref AxesOf(t.RefreshedMatrix, size);
                var center = Vector3.Transform(box.Center, t.RefreshedMatrix);
                min = center - axes.Extent;
                max = center + axes.Extent;
                _shapeAxes[place] = axes.Id;
                _boxCenters[place] = center;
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
        // Rectangular boxes of kept kinds (a crowd's boxes on the road) test by their kind's
        // frame at their own centre, without a shape of their own.
        bool keptA = KeptFrame(i, out var ka), keptB = KeptFrame(j, out var kb);
        if (keptA && keptB)
        {
            if (ka.Rectangular && kb.Rectangular)
                return VolumeShape.RectangularBoxes(ka, kb);
        }
        else if (keptA || keptB)
        {
            int other = keptA ? j : i;
            ref readonly var shape = ref ShapeOf(other, keptA ? vb : va);
            if (!shape.IsSphere)
            {
                ref readonly var frame = ref FrameOf(other);
                ref readonly var kept = ref keptA ? ref ka : ref kb;
                if (kept.Rectangular && frame.Rectangular)
                    return keptA ? VolumeShape.RectangularBoxes(ka, frame) : VolumeShape.RectangularBoxes(frame, kb);
            }
        }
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
    // has moved since. A box whose kind is still kept is put together from its kind's axes and
    // its own centre: the same shape its volume would give.
    private ref readonly VolumeShape ShapeOf(int place, Volume v)
    {
        if (!_shapeReady[place])
        {
            ref readonly var axes = ref KeptAxes(_shapeAxes[place]);
            if (!Unsafe.IsNullRef(in axes))
            {
                var center = _boxCenters[place];
                Shapes[place] = new VolumeShape
                {
                    Center = center, AxisX = axes.AxisX, AxisY = axes.AxisY, AxisZ = axes.AxisZ,
                    Min = center - axes.Extent, Max = center + axes.Extent,
                };
            }
            else
                Shapes[place] = v.ShapeAt(v._transform!.RefreshedMatrix);
            _shapeReady[place] = true;
        }
        return ref Shapes[place];
    }

    // The kept axes of that id, or a null reference when they are no longer kept.
    private ref BoxAxes KeptAxes(long id)
    {
        if (id != 0)
        {
            if (_boxAxes[0].Id == id)
                return ref _boxAxes[0];
            if (_boxAxes[1].Id == id)
                return ref _boxAxes[1];
        }
        return ref Unsafe.NullRef<BoxAxes>();
    }

    // The kept axes of boxes of this size under this world matrix, made when missing.
    private ref BoxAxes AxesOf(in Matrix4x4 m, Vector3 size)
    {
        ref var last = ref _boxAxes[_lastAxes];
        if (last.Holds(m, size))
            return ref last;
        _lastAxes ^= 1;
        ref var other = ref _boxAxes[_lastAxes];
        if (other.Holds(m, size))
            return ref other;
        var shape = VolumeShape.Box(m, Vector3.Zero, size, out var extent);
        other = new BoxAxes
        {
            Row1 = new Vector3(m.M11, m.M12, m.M13), Row2 = new Vector3(m.M21, m.M22, m.M23), Row3 = new Vector3(m.M31, m.M32, m.M33),
            Id = ++_axesMade, Size = size, Extent = extent,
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

    // The frame of a box whose bounds came from axes still kept: theirs, at its own centre.
    private bool SharedFrame(int i, out BoxFrame frame) => KeptFrame(i, out frame);

    private bool KeptFrame(int i, out BoxFrame frame)
    {
        ref var axes = ref KeptAxes(_shapeAxes[i]);
        if (Unsafe.IsNullRef(ref axes))
        {
            frame = default;
            return false;
        }
        if (!axes.HasFrame)
        {
            // The frame's axes and half edges follow from the shape's half edges alone.
            axes.Frame = VolumeShape.FrameOf(new VolumeShape { AxisX = axes.AxisX, AxisY = axes.AxisY, AxisZ = axes.AxisZ });
            axes.HasFrame = true;
        }
        frame = axes.Frame;
        // A flat box has no frame at all, centre included.
        if (frame.Half.X > 0f)
            frame.Center = _boxCenters[i];
        return true;
    }
}
