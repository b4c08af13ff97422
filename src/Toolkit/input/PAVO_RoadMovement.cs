namespace Pavo.Toolkit.Input;

/// <summary>
/// Carries the player's runner along the road (world z): a constant forward speed, sideways
/// steering from a finger drag, the mouse or A/D and the arrow keys, kept inside the road
/// limits on world x, an optional yaw toward the steering side, and a one-word description
/// of the sideways movement for the run animations.
/// </summary>
public class PAVO_RoadMovement : Behaviour
{
    public const string Idle = "Idle";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Forward = "Forward";

    /// <summary>Output, rewritten every frame: "Idle", "Left", "Right" or "Forward".</summary>
    public string MovementDirection = "";
    public bool Enable;
    public float ForwardSpeed = 5f;
    /// <summary>World units per screen width of drag, per second of a held key; times 100, degrees per second of turning.</summary>
    public float MaxSideSpeed = 5f;
    /// <summary>Scales the steering offset that drives turning, not the sideways distance.</summary>
    public float TouchSensitivity = 1f;
    public bool SmoothMovement = true;
    public float MovementSmoothing = 0.1f;
    public bool EnableRotation = true;
    /// <summary>With rotation on, move along the object's own facing, so the turn makes the sideways movement.</summary>
    public bool RotateAffectMoveDirection = true;
    /// <summary>Yaw return speed to straight ahead, in tens of degrees per second.</summary>
    public float ToIdleAngleSpeed = 5f;
    public float ToIdleDelay = 0.5f;
    public float MaxAngleOffset = 30f;
    /// <summary>Allowed world x: X is the left limit, Y the right.</summary>
    public Vector2 RoadConstraints = new(-2f, 2f);

    private Vector3 _targetPosition;
    private Vector3 _currentVelocity;
    private Vector2 _initialTouchPosition;
    private float _touchXOffset;
    private float _rotY;
    private float _coolDown;
    private bool _touched;
    private float _stick;
    private bool _stickOnly;

    public void EnableState(bool enable) => Enable = enable;

    /// <summary>
    /// Steers from an on-screen joystick: its sideways axis (-1..1) acts like a held key of that
    /// strength until the joystick sends another (zero on release). Connect a controller's raw
    /// value to it in content.
    /// </summary>
    public void Steer(Vector2 axis) => _stick = float.IsFinite(axis.X) ? Math.Clamp(axis.X, -1f, 1f) : 0f;

    /// <summary>With the joystick on, drags and touches on the screen no longer steer (they belong to the joystick); keys still do.</summary>
    public void UseJoystick(bool on)
    {
        _stickOnly = on;
        _stick = 0f;
    }

    /// <summary>Where the object is heading; it follows this directly or through the spring.</summary>
    public Vector3 TargetPosition => _targetPosition;

    /// <summary>A touch decided this frame's input (the mouse and keys were not read).</summary>
    public bool Touched => _touched;

    private bool RotationSteers => RotateAffectMoveDirection && EnableRotation;

    protected override void Start() => _targetPosition = Transform.Position;

    protected override void Update()
    {
        if (!Enable)
        {
            MovementDirection = Idle;
            return;
        }
        float dt = Pavo.Engine.Time.DeltaTime;
        InputControl(dt);
        RotationControl(dt);
        MoveControl(dt);
    }

    private void InputControl(float dt)
    {
        _coolDown -= dt;
        _touchXOffset = 0f;

        bool decided = false;
        if (!_stickOnly)
        {
            foreach (var touch in PAVOInputCompat.Touches)
            {
                switch (touch.phase)
                {
                    case CompatTouch.Began:
                        _initialTouchPosition = touch.position;
                        decided = true;
                        break;
                    case CompatTouch.Moved:
                        Drag(touch.position);
                        decided = true;
                        break;
                    case CompatTouch.Stationary:
                        decided = true;
                        break;
                    case CompatTouch.Ended:
                    case CompatTouch.Cancelled:
                        _touchXOffset = 0f;
                        continue;
                    default:
                        continue;
                }
                break;
            }
        }
        _touched = decided;
        if (decided)
            return;

        if (!_stickOnly)
        {
            if (PAVOInputCompat.GetMouseButtonDown(0))
                _initialTouchPosition = PAVOInputCompat.MousePosition;
            if (PAVOInputCompat.GetMouseButton(0))
                Drag(PAVOInputCompat.MousePosition);
            if (PAVOInputCompat.GetMouseButtonUp(0))
                _touchXOffset = 0f;
        }

        float k = PAVOInputCompat.GetKey(KeyCode.A) || PAVOInputCompat.GetKey(KeyCode.LeftArrow) ? -1f : 0f;
        if (PAVOInputCompat.GetKey(KeyCode.D) || PAVOInputCompat.GetKey(KeyCode.RightArrow))
            k += 1f;
        if (k == 0f)
            k = _stick;
        if (k != 0f)
        {
            _coolDown = ToIdleDelay;
            _touchXOffset = k * TouchSensitivity;
            if (!RotationSteers)
                _targetPosition.X += k * MaxSideSpeed * dt;
        }
    }

    /// <summary>A pointer that moved to <paramref name="position"/> since the last frame of its drag.</summary>
    private void Drag(Vector2 position)
    {
        _coolDown = ToIdleDelay;
        // A screen of no width (a minimised window) gives no travel rather than an infinite one.
        int width = PAVOInputCompat.ScreenWidth;
        float d = width > 0 ? (position.X - _initialTouchPosition.X) / width : 0f;
        _touchXOffset = d * TouchSensitivity;
        if (!RotationSteers)
            _targetPosition.X += d * MaxSideSpeed;
        _initialTouchPosition = position;
    }

    private void RotationControl(float dt)
    {
        if (!EnableRotation)
            return;
        if (MathF.Abs(_touchXOffset) > 0.01f)
        {
            float step = MaxSideSpeed * 100f * dt;
            _rotY += _touchXOffset >= 0f ? step : -step;
            _rotY = GameMath.Clamp(_rotY, -MaxAngleOffset, MaxAngleOffset);
        }
        else if (_coolDown <= 0f)
        {
            _rotY = GameMath.MoveTowards(_rotY, 0f, ToIdleAngleSpeed * 10f * dt);
        }
        Transform.Rotation = GameMath.Euler(0f, _rotY, 0f);
    }

    private void MoveControl(float dt)
    {
        var position = Transform.Position;
        float here = GameMath.RoundToEven(position.X * 100f) / 100f;
        float there = GameMath.RoundToEven(_targetPosition.X * 100f) / 100f;
        MovementDirection = here < there ? Right : here > there ? Left : Forward;

        var forward = RotationSteers ? Transform.Forward : Vector3.UnitZ;
        _targetPosition += forward * ForwardSpeed * dt;

        var p = SmoothMovement
            ? GameMath.SmoothDamp(position, _targetPosition, ref _currentVelocity, MovementSmoothing, float.PositiveInfinity, dt)
            : _targetPosition;

        float x = p.X;
        if (x < RoadConstraints.X)
            x = RoadConstraints.X;
        else if (x > RoadConstraints.Y)
            x = RoadConstraints.Y;
        Transform.Position = new Vector3(x, p.Y, p.Z);

        if (x == RoadConstraints.X || x == RoadConstraints.Y)
            _targetPosition.X = x;
    }
}
