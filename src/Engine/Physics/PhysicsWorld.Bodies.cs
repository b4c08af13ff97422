using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pavo.Engine;

// Rigid bodies and solid volumes, simulated by Jitter2. Each RigidBody is a Jitter body at its
// object's world pose, carrying one shape per solid volume attached to it; each solid volume
// without a body gets a static Jitter body of its own. Triggers never enter Jitter. Shapes
// are reshaped in place, and only when a volume's size or its pose relative to its body changes.
public sealed partial class PhysicsWorld
{
    /// <summary>Longest single simulation step; longer frames are split into equal parts.</summary>
    public const float MaxStepSeconds = 1f / 60f;
    private const int MaxSubsteps = 8;
    /// <summary>Pairs closer than this (a small gap kept by the solver's speculative contacts) count as touching.</summary>
    private const float TouchTolerance = 0.01f;

    private readonly List<RigidBody> _bodies = new();
    /// <summary>
    /// Jitter bodies of bodies that left the simulation for a while (Simulated switched off),
    /// kept shapeless and static for the next body that joins, so that a jump pad's throw or a
    /// tower's row makes none.
    /// </summary>
    private readonly Stack<JBody> _spareBodies = new();
    /// <summary>Jitter bodies kept spare at most (<see cref="ReserveBodies"/>, bodies that left the simulation).</summary>
    public const int MaxSpareBodies = 256;
    private readonly ContactTracker _collisions = new(triggers: false);
    private Jitter2.World _jitter = null!;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _recording;
    /// <summary>The simulation's memory was released when the game quit; bodies no longer move.</summary>
    private bool _closed;

    /// <summary>World gravity in units per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (!_closed)
                _jitter.Gravity = value.ToJitter();
        }
    }

    /// <summary>Bodies taking part now.</summary>
    public int BodyCount => _bodies.Count;

    private void InitBodies()
    {
        _jitter = new Jitter2.World
        {
            SolveMode = SolveMode.Deterministic,
            // Sleeping pairs stop being visited, which would end their contacts.
            AllowDeactivation = false,
            Gravity = _gravity.ToJitter(),
        };
        var filter = new ContactFilter(this);
        _jitter.BroadPhaseFilter = filter;
        _jitter.NarrowPhaseFilter = filter;
        // Jitter keeps its bodies in unmanaged memory that only Dispose gives back.
        _world.Quitting += CloseSimulation;
    }

    private void CloseSimulation()
    {
        if (_closed)
            return;
        _closed = true;
        foreach (var rb in _bodies)
            rb._body = null;
        foreach (var v in _volumes)
        {
            v._jitterShape = null;
            v._spareShape = null;
            v._staticBody = null;
        }
        _spareBodies.Clear();
        _jitter.Dispose();
    }

    /// <summary>
    /// Makes Jitter bodies ahead, kept spare (shapeless and static, as a body that left the
    /// simulation leaves its own), until <paramref name="count"/> wait, at most 256: the bodies
    /// that join in the frames after then (a jump pad's throw, a tower's rows) make none.
    /// </summary>
    public void ReserveBodies(int count)
    {
        if (_closed)
            return;
        count = Math.Min(count, MaxSpareBodies);
        _bodies.EnsureCapacity(_bodies.Count + count);
        while (_spareBodies.Count < count)
        {
            var body = _jitter.CreateRigidBody();
            body.MotionType = MotionType.Static;
            _spareBodies.Push(body);
        }
        ReserveContacts(count);
    }

    private int _reservedContacts;

    /// <summary>
    /// Gives Jitter's own tables (its broad-phase tree, its arbiters and their lookups, which it
    /// never shrinks) the room that <paramref name="bodies"/> bodies thrown together need, two
    /// contacts each (the ground and a neighbour): shapes put on a spare body and arbiters made
    /// between spares, all taken away again before any step sees them.
    /// </summary>
    private void ReserveContacts(int bodies)
    {
        if (bodies <= _reservedContacts || _spareBodies.Count < 2)
            return;
        _reservedContacts = bodies;
        var spares = _spareBodies.ToArray();
        var holder = spares[0];
        var shapes = new SphereShape[bodies];
        for (int i = 0; i < shapes.Length; i++)
        {
            shapes[i] = new SphereShape(1f);
            holder.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
        for (int i = 0; i < shapes.Length; i++)
            holder.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        // Keys far above any shape's id, so that no pair of the simulation's own is met.
        var arbiters = new Arbiter[2 * bodies];
        for (int i = 0; i < arbiters.Length; i++)
        {
            ulong key = ulong.MaxValue - 2 * (ulong)i;
            _jitter.GetOrCreateArbiter(key - 1, key, spares[i % spares.Length], spares[(i + 1) % spares.Length], out arbiters[i]);
        }
        foreach (var arbiter in arbiters)
            _jitter.Remove(arbiter);
        StepAside(spares, bodies);
    }

    /// <summary>
    /// The rest of Jitter's step tables (its contact lists, islands and pair sets) grow only in a
    /// step: while nothing of the game's moves in one (no body, or only kinematic ones at rest),
    /// spare bodies are dropped as balls onto a floor far below the world for one step, touching
    /// it and their neighbours, and put back shapeless and static.
    /// </summary>
    private void StepAside(JBody[] spares, int bodies)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i]._body;
            if (body is null || body.MotionType != MotionType.Kinematic || body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
                return;
        }
        // Half as many balls as bodies, packed so that each touches up to eight neighbours: the
        // contacts of a whole throw, in half the step.
        int balls = Math.Min((bodies + 1) / 2, spares.Length - 1);
        if (balls < 1)
            return;
        var below = new JVector(0f, -10_000f, 0f);
        int side = (int)MathF.Ceiling(MathF.Sqrt(balls));
        const float spacing = 0.7f;
        var floor = spares[0];
        var floorShape = new BoxShape(new JVector(side * spacing + 2f, 1f, side * spacing + 2f));
        floor.Position = below;
        floor.AddShape(floorShape, MassInertiaUpdateMode.Preserve);
        var shapes = new SphereShape[balls];
        for (int i = 0; i < balls; i++)
        {
            var ball = spares[i + 1];
            shapes[i] = new SphereShape(0.5f);
            ball.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
            ball.MotionType = MotionType.Dynamic;
            ball.SetMassInertia(JSymmetricMatrix.Identity * 0.1f, 1f, setAsInverse: false);
            ball.Position = below + new JVector((i % side - side * 0.5f) * spacing, 0.95f, (i / side - side * 0.5f) * spacing);
        }
        _jitter.Step(MaxStepSeconds, false);
        for (int i = 0; i < balls; i++)
        {
            var ball = spares[i + 1];
            ball.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            ball.Velocity = JVector.Zero;
            ball.AngularVelocity = JVector.Zero;
            ball.MotionType = MotionType.Static;
            ball.Position = JVector.Zero;
        }
        floor.RemoveShape(floorShape, MassInertiaUpdateMode.Preserve);
        floor.Position = JVector.Zero;
    }

    /// <summary>Jitter bodies waiting for a body to join.</summary>
    internal int SpareBodyCount => _spareBodies.Count;

    /// <summary>
    /// Puts a body into the simulation. A body that only <paramref name="rejoining"/> (its
    /// <see cref="RigidBody.Simulated"/> switched back on) kept its volumes all along, so
    /// nobody's attachment is looked at again.
    /// </summary>
    internal void AddBody(RigidBody rb, bool rejoining = false)
    {
        if (rb._slot >= 0 || rb._destroyed)
            return;
        rb._slot = _bodies.Count;
        _bodies.Add(rb);
        if (!rejoining)
            OnBodyAdded(rb);
        if (_closed)
            return;
        var body = _spareBodies.Count > 0 ? _spareBodies.Pop() : _jitter.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        var t = rb.Transform;
        body.Position = t.Position.ToJitter();
        body.Orientation = t.Rotation.ToJitter();
        rb._writtenPosition = t.Position;
        rb._writtenRotation = t.Rotation;
        rb._body = body;
        rb._massDirty = true;
        if (!rb.IsKinematic)
        {
            body.Velocity = rb._velocity.ToJitter();
            body.AngularVelocity = rb._angularVelocity.ToJitter();
        }
    }

    /// <summary>Takes a body out of the simulation; one that is only <paramref name="leaving"/> it keeps its volumes.</summary>
    internal void RemoveBody(RigidBody rb, bool leaving = false)
    {
        if (rb._slot < 0)
        {
            // Out of the simulation already, it still had its volumes until now.
            if (!leaving && !rb.Simulated)
                OnBodyRemoved();
            return;
        }
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb._slot] = moved;
        moved._slot = rb._slot;
        _bodies.RemoveAt(last);
        rb._slot = -1;
        if (!leaving)
            OnBodyRemoved();
        var body = rb._body;
        if (body is null)
            return;
        var shapes = body.Shapes;
        bool spare = leaving && _spareBodies.Count < MaxSpareBodies;
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            if (shapes[i] is not VolumeBodyShape shape)
                continue;
            if (ReferenceEquals(shape.Volume._jitterShape, shape))
                shape.Volume._jitterShape = null;
            if (spare)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                shape.Volume._spareShape = shape;
            }
        }
        if (spare && body.Shapes.Count == 0)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
            body.Tag = null;
            _spareBodies.Push(body);
        }
        else
            _jitter.Remove(body);
        rb._body = null;
        rb._hasMovePosition = rb._hasMoveRotation = false;
        rb.ClearMotion();
    }

    private void OnVolumeRemoved(Volume v)
    {
        if (_closed)
            return;
        DetachShape(v);
        if (v._staticBody is not null)
        {
            _jitter.Remove(v._staticBody);
            v._staticBody = null;
        }
    }

    private void OnIgnoreChanged(Volume a, Volume b)
    {
        // Drop a standing contact at once; the broad-phase filter keeps it from coming back.
        if (_closed || a._jitterShape is null || b._jitterShape is null)
            return;
        ulong x = a._jitterShape.ShapeId, y = b._jitterShape.ShapeId;
        if (_jitter.GetArbiter(Math.Min(x, y), Math.Max(x, y), out var arbiter))
            _jitter.Remove(arbiter);
    }

    private void StepBodies(float deltaSeconds)
    {
        if (_closed)
            return;
        SyncVolumes();
        ApplyMasses();
        // Without bodies nothing in the simulation moves and static volumes never collide.
        if (_bodies.Count == 0)
        {
            if (_collisions.Count > 0)
            {
                _collisions.BeginStep();
                _collisionsPending = true;
            }
            return;
        }
        if (!(deltaSeconds > 0f))
        {
            SyncPoses(0f);
            return;
        }
        int steps = Math.Clamp((int)MathF.Ceiling(deltaSeconds / MaxStepSeconds - 1e-4f), 1, MaxSubsteps);
        float dt = MathF.Min(deltaSeconds / steps, MaxStepSeconds);
        SyncPoses(dt * steps);
        _collisions.BeginStep();
        if (OnlyShapelessKinematic())
        {
            // Nothing the simulation holds can touch anything (a running crowd's one body, its
            // volumes all triggers): the bodies are put where the step would have swept them.
            PlaceKinematic();
            ClearForces();
            WriteBack();
            _collisionsPending = true;
            return;
        }
        _recording = true;
        try
        {
            for (int s = 0; s < steps; s++)
            {
                ApplyForces(dt);
                _jitter.Step(dt, false);
            }
        }
        finally
        {
            _recording = false;
        }
        ClearForces();
        WriteBack();
        _collisionsPending = true;
    }

    private bool _collisionsPending;

    // Every body is kinematic and has no solid shape: a step would only move them.
    private bool OnlyShapelessKinematic()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.IsKinematic || rb._body!.Shapes.Count != 0)
                return false;
        }
        return true;
    }

    private void PlaceKinematic()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb._body!;
            var t = rb.Transform;
            body.Position = (rb._hasMovePosition ? rb._movePosition : t.Position).ToJitter();
            body.Orientation = (rb._hasMoveRotation ? rb._moveRotation : t.Rotation).ToJitter();
        }
    }

    private void RaiseCollisions()
    {
        // Only a step that ran says which pairs touch; a paused frame keeps the old ones.
        if (!_collisionsPending)
            return;
        _collisionsPending = false;
        _collisions.EndStep();
    }

    // Volumes to shapes.

    private void SyncVolumes()
    {
        var volumes = _volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            // Triggers, and volumes of a body out of the simulation (a crowd's members), have
            // nothing in the simulation; most never had, and are passed over without a call.
            var rb = v._attachedBody;
            if (v.IsTrigger || (rb is not null && rb._body is null))
            {
                if (v._jitterShape is not null || v._staticBody is not null)
                    OnVolumeRemoved(v);
                continue;
            }
            PlaceShape(v);
        }
    }

    private void PlaceShape(Volume v)
    {
        var rb = v._attachedBody;
        if (rb is not null && rb._body is null)
        {
            // Its body is out of the simulation, and the volume with it.
            OnVolumeRemoved(v);
            return;
        }
        var world = v.Transform.LocalToWorldMatrix;
        JBody target;
        Vector3 framePosition;
        Quaternion frameRotation;
        if (rb?._body is not null)
        {
            if (v._staticBody is not null)
            {
                DetachShape(v);
                _jitter.Remove(v._staticBody);
                v._staticBody = null;
            }
            target = rb._body;
            framePosition = rb.Transform.Position;
            frameRotation = rb.Transform.Rotation;
        }
        else
        {
            framePosition = world.Translation;
            frameRotation = v.Transform.Rotation;
            if (v._staticBody is null)
            {
                v._staticBody = _jitter.CreateRigidBody();
                v._staticBody.Tag = v;
                v._staticBody.MotionType = MotionType.Static;
            }
            target = v._staticBody;
            var p = framePosition.ToJitter();
            var q = frameRotation.ToJitter();
            if (target.Position.ToNumerics() != framePosition)
                target.Position = p;
            if (target.Orientation.ToNumerics() != frameRotation)
                target.Orientation = q;
        }
        var toFrame = Matrix4x4.CreateTranslation(-framePosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(frameRotation));
        var key = new ShapeKey(v, world * toFrame);
        var current = v._jitterShape;
        if (current is not null && ReferenceEquals(current.RigidBody, target) && key.Near(v._shapeKey))
            return;
        if (current is not null && rb is not null && ReferenceEquals(current.RigidBody, target) && key.Sphere == v._shapeKey.Sphere)
        {
            // A body's volume whose scale or offset animates is reshaped where it stands: the body
            // is never asleep, so the next step takes its new bounds into the broad phase. Its
            // contact points were kept on the old surface, where they would still hold it up.
            Reshape(current, key);
            target.ClearContactCache();
        }
        else
        {
            DetachShape(v);
            var shape = v._spareShape is { } kept && kept.OriginalShape is SphereShape == key.Sphere
                ? kept
                : NewShape(v);
            v._spareShape = null;
            Reshape(shape, key);
            target.AddShape(shape, MassInertiaUpdateMode.Preserve);
            v._jitterShape = shape;
        }
        v._shapeKey = key;
        if (rb is not null)
            rb._massDirty = true;
    }

    private static VolumeBodyShape NewShape(Volume v) => new(v, v is SphereVolume ? new SphereShape(1f) : new BoxShape(1f));

    /// <summary>
    /// Makes a solid volume's Jitter shape as it joins, kept spare until the volume enters the
    /// simulation: a crowd's member, made at a level's start and simulated only when a jump pad
    /// throws it, makes none in the middle of play.
    /// </summary>
    private void ReadyShape(Volume v)
    {
        if (_closed || v.IsTrigger || v._jitterShape is not null || v._spareShape is not null)
            return;
        v._spareShape = NewShape(v);
    }

    /// <summary>Sizes and places a volume's Jitter shape in its body's frame from what the key says.</summary>
    private static void Reshape(VolumeBodyShape shape, in ShapeKey key)
    {
        const float smallest = 1e-4f;
        var m = key.Relative;
        var translation = Vector3.Transform(key.Center, m).ToJitter();
        if (shape.OriginalShape is SphereShape sphere)
        {
            float scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
            sphere.Radius = MathF.Max(key.Size.X * scale, smallest);
            shape.Translation = translation;
            shape.Transformation = JMatrix.Identity;
            return;
        }
        // Jitter's box takes full edge lengths; the object's rotation and scale (relative to
        // its body) go into the linear part, whose columns are the rows of the relative matrix.
        ((BoxShape)shape.OriginalShape).Size = new JVector(MathF.Max(MathF.Abs(key.Size.X), smallest), MathF.Max(MathF.Abs(key.Size.Y), smallest), MathF.Max(MathF.Abs(key.Size.Z), smallest));
        shape.Translation = translation;
        // Set last: it brings the shape's world bounds up to date with the size and offset too.
        shape.Transformation = new JMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);
    }

    private void DetachShape(Volume v)
    {
        var shape = v._jitterShape;
        if (shape is null)
            return;
        v._jitterShape = null;
        var owner = shape.RigidBody;
        if (owner is null || !owner.IsValid)
            return;
        owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        // A volume keeps its shape for the next time it is simulated.
        v._spareShape ??= shape;
        if (owner.Tag is RigidBody rb)
            rb._massDirty = true;
    }

    private void ApplyMasses()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
            ApplyMass(bodies[i]);
    }

    private static void ApplyMass(RigidBody rb)
    {
        if (!rb._massDirty || rb._body is null)
            return;
        rb._massDirty = false;
        float mass = rb.Mass > 0f && float.IsFinite(rb.Mass) ? rb.Mass : 1f;
        var body = rb._body;
        var shapes = body.Shapes;
        if (shapes.Count == 0)
        {
            body.SetMassInertia(mass);
            return;
        }
        // The shapes' inertia at unit density, brought to unit mass before it is inverted, so
        // a volume scaled down to a speck keeps a usable inertia (Jitter's own sum would
        // invert the speck's vanishing one).
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            volume += shapeMass;
        }
        if (volume > 0f && float.IsFinite(volume))
        {
            var unit = inertia * (1f / volume);
            if (JSymmetricMatrix.Inverse(unit, out _))
            {
                rb._unitInertia = unit;
                rb._hasUnitInertia = true;
            }
        }
        // Scaled to nothing (a shrinking effect's last frame), a body keeps the inertia it last
        // had; one that has had none yet (it grows from nothing) turns like a unit ball meanwhile.
        var turning = rb._hasUnitInertia ? rb._unitInertia : JSymmetricMatrix.Identity * 0.4f;
        body.SetMassInertia(turning * mass, mass, setAsInverse: false);
    }

    /// <summary>Brings a body's shapes and mass up to date now, so impulses given right after it is made use its real mass.</summary>
    private void EnsureShapes(RigidBody rb)
    {
        if (!rb._massDirty || _closed)
            return;
        var volumes = _volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (!v.IsTrigger && ReferenceEquals(v._attachedBody, rb))
                PlaceShape(v);
        }
        ApplyMass(rb);
    }

    // Poses and forces.

    private void SyncPoses(float frameSeconds)
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb._body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                var targetPosition = rb._hasMovePosition ? rb._movePosition : t.Position;
                var targetRotation = rb._hasMoveRotation ? rb._moveRotation : t.Rotation;
                if (frameSeconds > 0f)
                {
                    // Sweep to the target over the step, so the body pushes what it meets. A crowd's
                    // members keep their speed and never turn: the body is written only on a change.
                    var velocity = (targetPosition - body.Position.ToNumerics()) / frameSeconds;
                    if (body.Velocity.ToNumerics() != velocity)
                        body.Velocity = velocity.ToJitter();
                    var orientation = body.Orientation.ToNumerics();
                    var turn = orientation == targetRotation ? Vector3.Zero : TurnRate(orientation, targetRotation, frameSeconds);
                    if (body.AngularVelocity.ToNumerics() != turn)
                        body.AngularVelocity = turn.ToJitter();
                }
                else
                {
                    body.Position = targetPosition.ToJitter();
                    body.Orientation = targetRotation.ToJitter();
                }
                continue;
            }
            // A dynamic body whose transform was written since the last step is teleported there.
            var position = rb._hasMovePosition ? rb._movePosition : t.Position;
            var rotation = rb._hasMoveRotation ? rb._moveRotation : t.Rotation;
            if (rb._hasMovePosition || Vector3.DistanceSquared(position, rb._writtenPosition) > 1e-10f)
                body.Position = position.ToJitter();
            if (rb._hasMoveRotation || MathF.Abs(Quaternion.Dot(rotation, rb._writtenRotation)) < 1f - 1e-7f)
                body.Orientation = rotation.ToJitter();
        }
    }

    private static Vector3 TurnRate(Quaternion from, Quaternion to, float seconds)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0f)
            delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float s = axis.Length();
        if (s < 1e-9f)
            return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, delta.W);
        return axis / s * (angle / seconds);
    }

    private void WriteBack()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (rb._hasMovePosition)
                    t.Position = rb._movePosition;
                if (rb._hasMoveRotation)
                    t.Rotation = rb._moveRotation;
            }
            else
            {
                var body = rb._body!;
                t.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
            }
            rb._hasMovePosition = rb._hasMoveRotation = false;
            rb._writtenPosition = t.Position;
            rb._writtenRotation = t.Rotation;
        }
    }
}

/// <summary>What a solid volume's Jitter shape was made from, to see when it must be reshaped.</summary>
internal struct ShapeKey
{
    public bool Sphere;
    public Vector3 Size;
    public Vector3 Center;
    public Matrix4x4 Relative;

    public ShapeKey(Volume v, Matrix4x4 relative)
    {
        Sphere = v is SphereVolume;
        Size = v is BoxVolume box ? box.Size : new Vector3(((SphereVolume)v).Radius, 0f, 0f);
        Center = v.Center;
        Relative = relative;
    }

    public readonly bool Near(in ShapeKey other)
    {
        if (Sphere != other.Sphere || Size != other.Size || Center != other.Center)
            return false;
        // Recomputed from moving bodies every step, the relative pose wobbles by rounding.
        const float tolerance = 1e-4f;
        var a = Relative;
        var b = other.Relative;
        return Close(a.M11, b.M11) && Close(a.M12, b.M12) && Close(a.M13, b.M13)
            && Close(a.M21, b.M21) && Close(a.M22, b.M22) && Close(a.M23, b.M23)
            && Close(a.M31, b.M31) && Close(a.M32, b.M32) && Close(a.M33, b.M33)
            && Close(a.M41, b.M41) && Close(a.M42, b.M42) && Close(a.M43, b.M43);

        static bool Close(float x, float y) => MathF.Abs(x - y) <= tolerance * (1f + MathF.Abs(x));
    }
}
