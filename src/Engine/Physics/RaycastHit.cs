using System.Numerics;

namespace Pavo.Engine;

/// <summary>What a ray or sphere cast hit: the volume, its object and body, the point, the surface normal and the distance.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Volume volume, Vector3 point, Vector3 normal, float distance)
    {
        Volume = volume;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Volume Volume { get; }

    public GameObject GameObject => Volume.GameObject;

    public Transform Transform => Volume.Transform;

    public RigidBody? RigidBody => Volume.AttachedRigidBody;

    /// <summary>Where the ray met the surface, or where the swept sphere first touched it.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at <see cref="Point"/>, pointing out of the hit volume.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the cast direction the ray (or the sphere's centre) travelled.</summary>
    public float Distance { get; }
}
