namespace Pavo.Toolkit.Actions;

// The object actions that create and remove things: a spawner and a delayed destroy. The burst
// of physics pieces is in PAVOAction_Burst.cs; switching and listening kinds are in
// ObjectActions.Switching.cs.

/// <summary>
/// Creates one copy of a template at the target, or one at each of its direct children, with
/// an offset, optionally under a parent and optionally destroyed after a lifetime. Copies
/// left at the scene root to end by themselves are kept for the next time (<see cref="SpawnedCopies"/>).
/// </summary>
[Serializable]
public sealed class PAVOAction_Spawner : PAVO_ActionCore
{
    public const string NothingToSpawnWarning = "[PAVO] Spawner: no SpawnedObject to spawn.";

    public GameObject? TargetObject;
    public bool TargetChildren;
    public GameObject? SpawnedObject;
    public GameObject? AsChildTo;
    public Vector3 Offset = Vector3.Zero;
    public bool FollowParentScale;
    public bool AutoDestruct;
    public float LifeTime;

    public PAVOAction_Spawner() => ActionName = "Spawner";

    // A copy that lands at the scene root and ends itself can be one kept from before.
    private bool KeptCopies => !AsChildTo && !AutoDestruct;

    public override void OnAwake()
    {
        base.OnAwake();
        if (Owner is not null && SpawnedObject && KeptCopies && !TargetChildren)
            SpawnedCopies.For(Owner.GameObject.World, Owner.GameObject.Scene).Reserve(SpawnedObject!);
    }

    protected override void Play()
    {
        if (!Enabled)
            return;
        if (!SpawnedObject)
        {
            Log.Warning(NothingToSpawnWarning);
            return;
        }
        var target = TargetObject ? TargetObject : BaseTarget;
        if (!target)
            return;
        if (!TargetChildren)
        {
            SpawnAt(target.Transform);
            return;
        }
        // The children as they stand: copies put under the target itself are no spawn points.
        foreach (var point in target.Transform.Children.ToArray())
            SpawnAt(point);
    }

    private void SpawnAt(Transform point)
    {
        var position = point.Position + Offset;
        if (KeptCopies)
        {
            SpawnedCopies.For(point.GameObject.World, point.GameObject.Scene).Spawn(SpawnedObject!, position, Quaternion.Identity);
            return;
        }
        GameObject copy;
        if (AsChildTo && FollowParentScale)
            copy = EngineObject.Instantiate(SpawnedObject!, position, Quaternion.Identity, AsChildTo.Transform);
        else
        {
            copy = EngineObject.Instantiate(SpawnedObject!, position, Quaternion.Identity);
            if (AsChildTo)
                copy.Transform.SetParent(AsChildTo.Transform, true);
        }
        if (AutoDestruct)
            EngineObject.Destroy(copy, MathF.Max(0f, LifeTime));
    }

    protected override void Stop()
    {
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }
}

/// <summary>Destroys the target after <see cref="DestroyAfter"/> seconds (0: at the end of this frame).</summary>
[Serializable]
public sealed class PAVOAction_Destroy : PAVO_ActionCore
{
    public GameObject? TargetObject;
    public float DestroyAfter;

    public PAVOAction_Destroy() => ActionName = "Destroy";

    protected override void Play()
    {
        if (!Enabled)
            return;
        EngineObject.Destroy(TargetObject ? TargetObject : BaseTarget, MathF.Max(0f, DestroyAfter));
    }

    protected override void Stop()
    {
    }
}
