using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A rigid body: the volumes on its object and below it (up to a nearer body) move with it.
///
/// Dynamic bodies are moved by the simulation, which writes their transforms after each
/// step; writing the transform of a dynamic body teleports it. Kinematic bodies move only
/// when game code moves them, by writing the transform or through <see cref="MovePosition"/>
/// and <see cref="MoveRotation"/>; either way the body sweeps to its new pose during the next
/// step, so it pushes the dynamic bodies in its path. Switching between the two clears the
/// velocities. A body whose object is deactivated leaves the simulation and comes back at rest.
///
/// A body can also be left out of the simulation while its object runs (<see cref="Simulated"/>
/// off): it keeps its settings and its volumes, which still belong to it and still report
/// triggers, but nothing moves it and its solid volumes collide with nothing. A crowd keeps
/// its members' bodies out this way until something throws them.
/// </summary>
public sealed class RigidBody : Component
{
    [Setting] private bool _isKinematic;
    [Setting] private bool _useGravity = true;
    [Setting] private float _mass = 1f;
    [Setting] private bool _continuousCollision;
    [Setting] private float _drag;
    [Setting] private float _angularDrag = 0.05f;
    [Setting] private bool _simulated = true;

    internal Jitter2.Dynamics.RigidBody? _body;
    internal int _slot = -1;
    internal bool _massDirty = true;
    /// <summary>Inertia per unit of mass from the last shapes that had one; kept while they shrink to nothing.</summary>
    internal Jitter2.LinearMath.JSymmetricMatrix _unitInertia;
    internal bool _hasUnitInertia;
    internal Vector3 _velocity;
    internal Vector3 _angularVelocity;
    internal Vector3 _force;
    internal Vector3 _torque;
    internal bool _hasMovePosition;
    internal Vector3 _movePosition;
    internal bool _hasMoveRotation;
    internal Quaternion _moveRotation;
    internal Vector3 _writtenPosition;
    internal Quaternion _writtenRotation;

    /// <summary>Moved by game code only (true) or by the simulation (false). Switching clears the velocities.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            _hasMovePosition = _hasMoveRotation = false;
            if (_body is not null)
                _body.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
            // The simulation keeps velocities across the switch; bodies here start it at rest.
            ClearMotion();
        }
    }

    /// <summary>
    /// Takes part in the simulation while its object is live (on by default). Switched off, the
    /// body leaves the rigid-body world at once, at rest, with its solid volumes; switched on,
    /// it joins again at its object's pose.
    /// </summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value)
                return;
            _simulated = value;
            if (_gameObject is null || !_running)
                return;
            var physics = PhysicsWorld.Of(GameObject.World);
            if (value)
                physics.AddBody(this, rejoining: true);
            else
                physics.RemoveBody(this, leaving: true);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body is not null)
                _body.AffectedByGravity = value;
        }
    }

    /// <summary>Mass in kilograms; must be positive (other values keep the old mass and log a warning).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"The mass of the rigid body on '{Name}' must be a positive number, not {value}; it stays {_mass}.");
                return;
            }
            _mass = value;
            _massDirty = true;
        }
    }

    /// <summary>Sweeps fast movement so the body does not tunnel through thin volumes.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (_body is not null)
                _body.EnableCcd = value;
        }
    }

    /// <summary>How fast the velocity dies away by itself, per second (0: never).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>How fast the spin dies away by itself, per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => _body is null ? _velocity : _body.Velocity.ToNumerics();
        set
        {
            _velocity = value;
            if (_body is not null)
                _body.Velocity = value.ToJitter();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _body is null ? _angularVelocity : _body.AngularVelocity.ToNumerics();
        set
        {
            _angularVelocity = value;
            if (_body is not null)
                _body.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>Takes part in the simulation now (its object is active in a running scene).</summary>
    public bool IsSimulated => _body is not null;

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Adds a force (or impulse, by <paramref name="mode"/>) through the centre of the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => Physics_.AddForce(this, force, null, mode);

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
        => Physics_.AddForce(this, force, position, mode);

    /// <summary>Adds a torque (or angular impulse, by <paramref name="mode"/>) about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => Physics_.AddTorque(this, torque, mode);

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="center"/>: the push is
    /// <paramref name="force"/> at the centre and falls off linearly to nothing at
    /// <paramref name="radius"/> (a radius of 0 means no fall-off), measured to the body's
    /// nearest volume point, where it is applied. The direction is taken from a point
    /// <paramref name="upwardsModifier"/> below the centre, which lifts the pieces.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
        => Physics_.AddExplosionForce(this, force, center, radius, upwardsModifier, mode);

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        _hasMovePosition = true;
        _movePosition = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _hasMoveRotation = true;
        _moveRotation = Quaternion.Normalize(rotation);
    }

    private PhysicsWorld Physics_ => PhysicsWorld.Of(GameObject.World);

    internal void ClearMotion()
    {
        _velocity = _angularVelocity = _force = _torque = Vector3.Zero;
        if (_body is not null)
        {
            _body.Velocity = Jitter2.LinearMath.JVector.Zero;
            _body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        }
    }

    // Live and in a running scene; whether it is in the simulation depends on Simulated as well.
    internal bool _running;

    internal override void EngineSetRunning(bool running)
    {
        _running = running;
        // A body out of the simulation (a crowd's member) starts running without the physics world.
        if (running)
        {
            if (_simulated)
                PhysicsWorld.Of(GameObject.World).AddBody(this);
        }
        else
            PhysicsWorld.Of(GameObject.World).RemoveBody(this);
    }

    internal override void EngineDestroy() => PhysicsWorld.Of(GameObject.World).RemoveBody(this);
}
