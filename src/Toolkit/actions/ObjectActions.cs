namespace Pavo.Toolkit.Actions;

// The object actions that create and remove things: a burst of physics pieces, a spawner and a
// delayed destroy. Switching and listening kinds are in ObjectActions.Switching.cs.

/// <summary>How the pieces of a <see cref="PAVOAction_Burst"/> are launched.</summary>
public enum MotionMode
{
    ExplosionForce = 0,
    RadialImpulse = 1,
    LinearVelocity = 2,
}

/// <summary>
/// Throws a random number of physics pieces out of the target, like the debris of a break.
/// The pieces belong to the scene: their templates decide their volumes and their own clean-up.
/// </summary>
[Serializable]
public sealed class PAVOAction_Burst : PAVO_ActionCore
{
    public const string NoPrefabsWarning = "[BreakSpawner] No prefabs assigned.";

    public GameObject? TargetObject;
    public GameObject?[] Prefabs = [];
    public Vector2 SpawnCountRange = new(6f, 12f);
    public float SpawnJitterRadius = 0.5f;
    public bool RandomizeRotation = true;
    public Vector3 ScaleMin = new(0.6f, 0.6f, 0.6f);
    public Vector3 ScaleMax = new(1.4f, 1.4f, 1.4f);
    public MotionMode Mode = MotionMode.ExplosionForce;
    public Vector2 ExplosionForceRange = new(6f, 12f);
    public float ExplosionRadius = 4f;
    public float UpwardModifier = 0.2f;
    public Vector2 RadialImpulseRange = new(6f, 12f);
    public Vector3 VelocityMin = new(-2f, 3f, -2f);
    public Vector3 VelocityMax = new(2f, 6f, 2f);
    public Vector2 ExtraImpulseRange = new(0f, 2f);
    public Vector2 RandomTorqueMagnitudeRange = new(1f, 5f);
    public float AngularVelocityMultiplier = 1f;
    public bool UpwardOnlyY;
    public float MinUpwardY = 0.15f;

    public PAVOAction_Burst() => ActionName = "Burst";

    /// <summary>The whole numbers a play may spawn: the range's ends rounded outward, never below 0.</summary>
    public (int Low, int High) CountBounds()
    {
        float a = SpawnCountRange.X, b = SpawnCountRange.Y;
        int lo = Math.Max(0, (int)MathF.Floor(MathF.Min(a, b)));
        int hi = Math.Max(lo, (int)MathF.Ceiling(MathF.Max(a, b)));
        return (lo, hi);
    }

    protected override void Play()
    {
        if (!Enabled)
            return;
        if (Prefabs is not { Length: > 0 })
        {
            Log.Warning(NoPrefabsWarning);
            return;
        }
        var target = TargetObject ? TargetObject : BaseTarget;
        if (!target)
            return;
        var (lo, hi) = CountBounds();
        int count = GameRandom.Range(lo, hi + 1);
        var centre = target.Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var template = Prefabs[GameRandom.Range(0, Prefabs.Length)];
            if (!template)
                continue;
            Launch(template, centre);
        }
    }

    private void Launch(GameObject template, Vector3 centre)
    {
        var position = centre + GameRandom.InsideUnitSphere * SpawnJitterRadius;
        var rotation = RandomizeRotation ? GameRandom.Rotation : Quaternion.Identity;
        var piece = EngineObject.Instantiate(template, position, rotation);
        piece.Transform.LocalScale = Between(ScaleMin, ScaleMax);
        var body = piece.GetComponent<RigidBody>() ?? piece.AddComponent<RigidBody>();
        // The engine draws bodies where the last step left them, so there is no interpolation to ask for.
        body.ContinuousCollision = true;

        var away = piece.Transform.Position - centre;
        var direction = away.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(away);
        if (direction.LengthSquared() < 1e-6f)
            direction = GameRandom.OnUnitSphere;

        switch (Mode)
        {
            case MotionMode.LinearVelocity:
                body.Velocity = Between(VelocityMin, VelocityMax);
                break;
            case MotionMode.RadialImpulse:
                body.AddForce(direction * Draw(RadialImpulseRange), ForceMode.Impulse);
                break;
            default:
                body.AddExplosionForce(Draw(ExplosionForceRange), centre, MathF.Max(0.01f, ExplosionRadius), UpwardModifier, ForceMode.Impulse);
                break;
        }
        if (Mode != MotionMode.LinearVelocity)
        {
            float extra = Draw(ExtraImpulseRange);
            if (extra > 0f)
                body.AddForce(GameMath.Slerp(direction, GameRandom.OnUnitSphere, 0.35f) * extra, ForceMode.Impulse);
        }
        if (UpwardOnlyY)
        {
            var v = body.Velocity;
            if (v.Y < MinUpwardY)
                body.Velocity = v with { Y = MinUpwardY };
        }
        float torque = Draw(RandomTorqueMagnitudeRange);
        if (torque > 0f)
            body.AddTorque(GameRandom.OnUnitSphere * torque, ForceMode.Impulse);
        if (!GameMath.Approximately(AngularVelocityMultiplier, 1f))
            body.AngularVelocity *= AngularVelocityMultiplier;
    }

    private static float Draw(Vector2 range) => GameRandom.Range(MathF.Min(range.X, range.Y), MathF.Max(range.X, range.Y));

    private static Vector3 Between(Vector3 a, Vector3 b) => new(
        GameRandom.Range(MathF.Min(a.X, b.X), MathF.Max(a.X, b.X)),
        GameRandom.Range(MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y)),
        GameRandom.Range(MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z)));

    protected override void Stop()
    {
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }
}

/// <summary>
/// Creates one copy of a template at the target, or one at each of its direct children, with
/// an offset, optionally under a parent and optionally destroyed after a lifetime.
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
