using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// The physics of one world, run once per frame in <see cref="FramePhase.Physics"/>: it
/// steps the rigid bodies, then finds this step's overlapping trigger pairs and compares them
/// with the last step's to raise trigger begin and end callbacks, then raises the solid
/// collision callbacks. Reach it through <see cref="Physics"/> or <see cref="Of"/>; it is
/// created when the first volume or body appears.
///
/// Triggers: two running volumes, at least one a trigger, on different bodies (or, without
/// bodies, different objects), on layers that the layer matrix lets meet, not ignored as a
/// pair, overlap when their exact shapes do. Only the transforms count, so any way of moving a
/// volume (writing its transform, re-parenting, scaling, a body) is seen at the next step.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    private readonly World _world;
    private readonly List<Volume> _volumes = new();
    private readonly int[] _layerMasks = new int[LayerMask.LayerCount];
    private readonly HashSet<ulong> _ignoredPairs = new();

    private PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerMasks, -1);
        InitBodies();
        world.AddSystem(FramePhase.Physics, this);
    }

    /// <summary>The physics of <paramref name="world"/>, created on first use.</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddService(static w => new PhysicsWorld(w));

    public World World => _world;

    /// <summary>Whether queries report trigger volumes when they are asked to follow this setting. On by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The volumes taking part now (enabled, on live objects), in the order they joined.</summary>
    public int VolumeCount => _volumes.Count;

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => _triggers.Count;

    /// <summary>Cell edge the trigger broad phase chose at the last step (it follows the volumes' sizes).</summary>
    public float TriggerCellSize => _hash.CellSize;

    void IFrameSystem.Run(World world) => Step(world.Time.DeltaTime);

    /// <summary>Wall-clock milliseconds the last step took, its contact callbacks included (for frame-time reports).</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Advances bodies by <paramref name="deltaSeconds"/> and raises this step's contact callbacks.</summary>
    public void Step(float deltaSeconds)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        RefreshAttachments();
        StepBodies(deltaSeconds);
        StepTriggers();
        RaiseCollisions();
        LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // Layers and ignored pairs.

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        _groupMeetsDirty = true;
        if (ignore)
        {
            _layerMasks[layer1] &= ~(1 << layer2);
            _layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1 << layer2;
            _layerMasks[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> meets, one bit each.</summary>
    public LayerMask GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return new LayerMask(_layerMasks[layer]);
    }

    public void SetLayerCollisionMask(int layer, LayerMask mask)
    {
        CheckLayer(layer);
        for (int other = 0; other < LayerMask.LayerCount; other++)
            IgnoreLayerCollision(layer, other, !mask.Contains(other));
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }

    internal bool LayersMeet(int layer1, int layer2) => (_layerMasks[layer1] & (1 << layer2)) != 0;

    /// <summary>Makes two volumes pass through each other and never report a contact (or undoes it).</summary>
    public void IgnoreCollision(Volume a, Volume b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b))
            return;
        ulong key = PairKey(a, b);
        if (ignore)
        {
            if (!_ignoredPairs.Add(key))
                return;
            (a._ignored ??= new()).Add(b);
            (b._ignored ??= new()).Add(a);
        }
        else if (_ignoredPairs.Remove(key))
        {
            a._ignored?.Remove(b);
            b._ignored?.Remove(a);
        }
        OnIgnoreChanged(a, b);
    }

    public bool GetIgnoreCollision(Volume a, Volume b) => _ignoredPairs.Contains(PairKey(a, b));

    internal bool Ignored(Volume a, Volume b) => _ignoredPairs.Count != 0 && _ignoredPairs.Contains(PairKey(a, b));

    internal static ulong PairKey(Volume a, Volume b)
    {
        uint x = (uint)a.InstanceId, y = (uint)b.InstanceId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    // Volume registry: volumes join when they start running and leave when they stop.

    internal void AddVolume(Volume v)
    {
        if (v._slot >= 0)
            return;
        v._slot = _volumes.Count;
        _volumes.Add(v);
        ReserveTriggers(_volumes.Count);
        v._attachedBody = BodyOfNewVolume(v);
        OnVolumeAdded(v);
    }

    internal void RemoveVolume(Volume v)
    {
        if (v._slot < 0)
            return;
        int last = _volumes.Count - 1;
        var moved = _volumes[last];
        _volumes[v._slot] = moved;
        moved._slot = v._slot;
        _volumes.RemoveAt(last);
        v._slot = -1;
        // Its contacts end at the next step, even if it comes back before then.
        v._generation++;
        OnVolumeRemoved(v);
    }

    internal void ForgetVolume(Volume v)
    {
        RemoveVolume(v);
        if (v._ignored is null)
            return;
        foreach (var other in v._ignored)
        {
            _ignoredPairs.Remove(PairKey(v, other));
            other._ignored?.Remove(v);
        }
        v._ignored = null;
    }

    /// <summary>The filters every contact passes: different owners, layers that meet, not an ignored pair.</summary>
    internal bool MayTouch(Volume a, Volume b)
    {
        object ownerA = (object?)a._attachedBody ?? a.GameObject;
        object ownerB = (object?)b._attachedBody ?? b.GameObject;
        if (ReferenceEquals(ownerA, ownerB))
            return false;
        return LayersMeet(a.GameObject.Layer, b.GameObject.Layer) && !Ignored(a, b);
    }
}
