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

    /// <summary>The volumes taking part now, in the order they joined (the debug view draws them).</summary>
    public IReadOnlyList<Volume> Volumes => _volumes;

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

    // Volume registry: volumes join when they start running and leave when they stop.

    internal void AddVolume(Volume v)
    {
        if (v._slot >= 0)
            return;
        v._slot = _volumes.Count;
        _volumes.Add(v);
        ReserveTriggers(_volumes.Count);
        v.AttachTo(BodyOfNewVolume(v));
        ReadyShape(v);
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
}
