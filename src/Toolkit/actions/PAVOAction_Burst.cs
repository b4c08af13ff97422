namespace Pavo.Toolkit.Actions;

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
/// Pieces whose templates allow it are kept for the next break (<see cref="BurstPieces"/>):
/// as the action is readied it asks for as many of each template as one break can throw.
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

    public override void OnAwake()
    {
        base.OnAwake();
        if (Owner is null || Prefabs is not { Length: > 0 })
            return;
        var (_, hi) = CountBounds();
        var keeper = BurstPieces.For(Owner.GameObject.World, Owner.GameObject.Scene);
        for (int i = 0; i < Prefabs.Length; i++)
        {
            var template = Prefabs[i];
            // A template listed twice is asked for once.
            if (template && Array.IndexOf(Prefabs, template) == i)
                keeper.Reserve(template, hi);
        }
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
        var keeper = BurstPieces.For(target!.World, target.Scene);
        for (int i = 0; i < count; i++)
        {
            var template = Prefabs[GameRandom.Range(0, Prefabs.Length)];
            if (!template)
                continue;
            Launch(keeper, template, centre);
        }
    }

    private void Launch(BurstPieces keeper, GameObject template, Vector3 centre)
    {
        var position = centre + GameRandom.InsideUnitSphere * SpawnJitterRadius;
        var rotation = RandomizeRotation ? GameRandom.Rotation : Quaternion.Identity;
        var piece = keeper.Take(template, position, rotation);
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
