using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A solid contact as its callbacks see it: the other volume, its object and body, this
/// side's volume, and the contact points (none in an end callback).
/// </summary>
public sealed class Collision
{
    private readonly ContactPoints _points;

    public Collision(Volume other, IReadOnlyList<Vector3> points, Volume? thisVolume = null)
    {
        Other = other;
        ThisVolume = thisVolume;
        foreach (var p in points)
            _points.Add(p);
        Points = ToList(_points);
    }

    internal Collision(Volume other, Volume own, in ContactPoints points)
    {
        Other = other;
        ThisVolume = own;
        _points = points;
        Points = ToList(points);
    }

    /// <summary>The other volume of the contact.</summary>
    public Volume Other { get; }

    public GameObject GameObject => Other.GameObject;

    public Transform Transform => Other.Transform;

    /// <summary>The other volume's attached body, if it has one.</summary>
    public RigidBody? RigidBody => Other._attachedBody ?? Other.AttachedRigidBody;

    /// <summary>The volume on this side of the contact.</summary>
    public Volume? ThisVolume { get; }

    /// <summary>Contact points in world space; empty when the contact ends.</summary>
    public IReadOnlyList<Vector3> Points { get; }

    /// <summary>Unit direction in which the contact pushes this side away from the other (zero when unknown).</summary>
    public Vector3 Normal => _points.Normal;

    private static Vector3[] ToList(in ContactPoints points)
    {
        if (points.Count == 0)
            return [];
        var list = new Vector3[points.Count];
        for (int i = 0; i < list.Length; i++)
            list[i] = points[i];
        return list;
    }
}
