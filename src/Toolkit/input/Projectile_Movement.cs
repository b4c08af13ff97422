namespace Pavo.Toolkit.Input;

/// <summary>
/// Throws its object along an arc (a quadratic curve through a control point raised above the
/// midpoint) from where it was activated to a target, in <see cref="HitTime"/> seconds,
/// spinning randomly on the way; a moving target bends the arc toward it. At landing it can
/// hand the object to physics with a matching velocity, then removes itself.
/// </summary>
public class Projectile_Movement : Behaviour
{
    /// <summary>Landing point; overwritten from the target while there is one.</summary>
    public Vector3 TargetPosition;
    /// <summary>Height of the control point above the midpoint of start and target.</summary>
    public float MaxHeight;
    /// <summary>Seconds from start to landing; 0 (or less) lands in the first frame.</summary>
    public float HitTime;
    /// <summary>Upper limit of the random spin speed.</summary>
    public float RandomRotationSpeed;
    public bool UseGravityAtEnd = true;
    private float _time;
    private Vector3 _startPoint;
    private Vector3 _controlPoint;
    private Vector3 _randomRotVector;
    private GameObject? _target;

    /// <summary>Starts the flight toward <paramref name="target"/> (none: toward <see cref="TargetPosition"/>).</summary>
    public void Activate(GameObject? target)
    {
        _target = target;
        if (target)
            TargetPosition = target.Transform.Position;
        _startPoint = Transform.Position;

        var axis = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
        float length = axis.Length();
        axis = length > 1e-5f ? axis / length : Vector3.Zero;
        float speed = GameRandom.Range(0.4f * RandomRotationSpeed, RandomRotationSpeed);
        _randomRotVector = axis * speed;

        _controlPoint = ControlPoint();
    }

    /// <summary>Flight progress: 0 at the start, 1 (or a little beyond) at landing.</summary>
    public float Progress => _time;

    protected override void Update()
    {
        if (_target)
            TargetPosition = _target.Transform.Position;
        _controlPoint = ControlPoint();

        float dt = Pavo.Engine.Time.DeltaTime;
        // A flight time of 0 would make 0/0 on a paused frame; it simply lands now.
        _time = HitTime > 0f ? _time + dt / HitTime : MathF.Max(_time, 1f);
        float t = GameMath.Clamp01(_time);

        var a = Vector3.Lerp(_startPoint, _controlPoint, t);
        var b = Vector3.Lerp(_controlPoint, TargetPosition, t);
        Transform.Position = Vector3.Lerp(a, b, t);
        Transform.Rotate(_randomRotVector * dt * 30f, relativeToSelf: true);

        if (_time >= 1f)
            Land();
    }

    /// <summary>The velocity handed to physics at landing: away from the control point, scaled by the arc's height over its time.</summary>
    public Vector3 LandingVelocity()
    {
        if (!(HitTime > 0f))
            return Vector3.Zero;
        var away = Transform.Position - _controlPoint;
        float length = away.Length();
        var unit = length > 1e-5f ? away / length : Vector3.Zero;
        return unit * 2f * MaxHeight / HitTime;
    }

    private void Land()
    {
        if (UseGravityAtEnd && TryGetComponent<RigidBody>(out var body))
        {
            body.UseGravity = true;
            // Leaving kinematic clears the velocity, so the velocity comes last.
            body.IsKinematic = false;
            body.Velocity = LandingVelocity();
        }
        Destroy(this);
    }

    private Vector3 ControlPoint() => (_startPoint + TargetPosition) * 0.5f + Vector3.UnitY * MaxHeight;
}
