using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Input;

/// <summary>
/// Flies its object in a straight line at a constant speed. Contacts with
/// <see cref="ReflectLayer"/> bounce it (when <see cref="EnableBounce"/> is on) until
/// <see cref="MaxReflections"/> runs out; contacts with <see cref="BlockLayers"/> destroy it,
/// leaving a short-lived hit effect where it struck.
/// </summary>
public class ForwardMovement : Behaviour
{
    /// <summary>Seconds a hit effect lives.</summary>
    public const float HitEffectLifetime = 3f;

    /// <summary>Direction of travel; its length scales the speed. Zero means the object's own forward direction.</summary>
    public Vector3 Target;
    /// <summary>The object moves (a setting of its own, apart from the behaviour's enabled flag).</summary>
    public new bool Enabled = true;
    public float Speed;
    public bool EnableBounce;
    public LayerMask ReflectLayer;
    /// <summary>Bounces left, counted down here: with N the object survives N bounces.</summary>
    public int MaxReflections;
    public LayerMask BlockLayers;
    /// <summary>Effect template created where the object is destroyed.</summary>
    public GameObject? HitPartical;
    /// <summary>Played while the object moves, stopped while it does not.</summary>
    public ClipPlayer? OnMoveAnimations;

    private bool _spent;
    // Target was zero when the mover first ran, so it flies along its object's facing.
    private bool _alongFacing;

    /// <summary>Copies of the hit effect kept ready in the scene.</summary>
    public const int HitEffectsReserved = 4;

    protected override void Awake()
    {
        if (HitPartical)
            TimedCopies.For(this).Reserve(HitPartical, HitEffectsReserved);
    }

    protected override void Start()
    {
        if (Target.LengthSquared() < 1e-10f)
        {
            Target = Transform.Forward;
            _alongFacing = true;
        }
        Face(Target);
    }

    // A mover switched off and on again (a pooled bullet fired anew) starts a new flight: one
    // that flies where its object faces takes the facing it was fired with, not its last one.
    protected override void OnEnable()
    {
        _spent = false;
        if (_alongFacing)
        {
            Target = Transform.Forward;
            Face(Target);
        }
    }

    protected override void Update()
    {
        if (!Enabled)
        {
            if (OnMoveAnimations && OnMoveAnimations.IsPlaying)
                OnMoveAnimations.Stop();
            return;
        }
        Transform.Position += Target * Speed * Pavo.Engine.Time.DeltaTime;
        if (OnMoveAnimations && !OnMoveAnimations.IsPlaying)
            OnMoveAnimations.Play();
    }

    protected override void OnTriggerEnter(Volume other)
    {
        // Destruction waits for the end of the frame; later contacts of the same step are ignored.
        if (_spent || !other)
            return;
        int layer = other.GameObject.Layer;
        if (ReflectLayer.Contains(layer))
        {
            if (!EnableBounce)
                return;
            Reflect();
            MaxReflections--;
            if (MaxReflections < 0)
                Die(other);
        }
        else if (BlockLayers.Contains(layer))
        {
            Die(other);
        }
    }

    /// <summary>Casts ahead for the reflecting surface and mirrors the direction about its normal; a miss changes nothing.</summary>
    private void Reflect()
    {
        var origin = Transform.Position - Transform.Forward * 2f;
        if (!Physics.SphereCast(origin, 1f, Unit(Target), out var hit, 3f, ReflectLayer))
            return;
        var n = hit.Normal;
        Transform.Position = hit.Point;
        Target -= 2f * Vector3.Dot(Target, n) * n;
        Face(Target);
    }

    private void Die(Volume other)
    {
        _spent = true;
        if (HitPartical)
        {
            var point = other.ClosestPointOnBounds(Transform.Position);
            float yaw = Transform.EulerAngles.Y;
            TimedCopies.For(this).Show(HitPartical!, point, GameMath.Euler(0f, yaw + 180f, 0f), HitEffectLifetime);
        }
        Destroy(GameObject);
    }

    private void Face(Vector3 direction)
    {
        var unit = Unit(direction);
        if (unit != Vector3.Zero)
            Transform.Rotation = GameMath.LookRotation(unit, Vector3.UnitY);
    }

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
