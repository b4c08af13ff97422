using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A physics volume on an object: a trigger (reports overlaps through
/// <see cref="Behaviour.OnTriggerEnter"/> and <see cref="Behaviour.OnTriggerExit"/>) or solid
/// (collides with rigid bodies). The shapes are <see cref="BoxVolume"/> and
/// <see cref="SphereVolume"/>. The behaviour's <see cref="Behaviour.Enabled"/> flag is the
/// volume's: a disabled volume, or one on an inactive object, touches nothing, and the
/// overlaps it had end at the next physics step.
///
/// A volume belongs to the nearest <see cref="RigidBody"/> on its object or above it (its
/// <see cref="AttachedRigidBody"/>), and moves with it. Without one it is static, though
/// moving its transform still moves it.
/// </summary>
public abstract class Volume : Behaviour
{
    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    internal int _slot = -1;
    /// <summary>Bumped whenever the volume stops taking part or changes body, so its old contacts end.</summary>
    internal int _generation;
    internal RigidBody? _attachedBody;
    internal List<Volume>? _ignored;
    internal VolumeBodyShape? _jitterShape;
    /// <summary>Its shape while its body is out of the simulation, put back when the body rejoins.</summary>
    internal VolumeBodyShape? _spareShape;
    internal Jitter2.Dynamics.RigidBody? _staticBody;
    internal ShapeKey _shapeKey;
    /// <summary>What the trigger step tells owners apart by: the attached body's id, or the object's without one.</summary>
    internal int _ownerId;
    /// <summary>Its object's layer, kept up to date by the object.</summary>
    internal int _layer;

    /// <summary>The body this volume moves with: the nearest rigid body on its object or an ancestor.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (_gameObject is null)
                return null;
            return FindBody(Transform);
        }
    }

    /// <summary>The world-space box around the volume, as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            var shape = ComputeShape();
            return Bounds.FromMinMax(shape.Min, shape.Max);
        }
    }

    /// <summary>The point of the volume nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => ComputeShape().ClosestPoint(point);

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => ComputeShape().ClosestPointOnBounds(point);

    /// <summary>The shape in world space from the current transform.</summary>
    internal VolumeShape ComputeShape() => ShapeAt(Transform.LocalToWorldMatrix);

    /// <summary>The shape in world space for the object's world matrix <paramref name="world"/>.</summary>
    internal abstract VolumeShape ShapeAt(in System.Numerics.Matrix4x4 world);

    /// <summary>Its size (a box's edges, a sphere's radius in x), as the shape reads it.</summary>
    internal abstract Vector3 ShapeSize { get; }

    internal override void OnBound(GameObject owner) => _layer = owner.Layer;

    /// <summary>Sets the body this volume moves with (null for none).</summary>
    internal void AttachTo(RigidBody? body)
    {
        _attachedBody = body;
        _ownerId = body?.InstanceId ?? _gameObject!.InstanceId;
    }

    internal static RigidBody? FindBody(Transform start)
    {
        for (var t = start; t is not null; t = t._parent)
        {
            var components = t.GameObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody body && !body._destroyed)
                    return body;
            }
        }
        return null;
    }

    internal override void EngineSetRunning(bool running)
    {
        var physics = PhysicsWorld.Of(GameObject.World);
        if (running)
            physics.AddVolume(this);
        else
            physics.RemoveVolume(this);
    }

    internal override void EngineDestroy() => PhysicsWorld.Of(GameObject.World).ForgetVolume(this);
}
