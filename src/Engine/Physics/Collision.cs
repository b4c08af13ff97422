using System.Numerics;

namespace Pavo.Engine;

/// <summary>A solid contact as its callbacks see it: the other volume, its object and the contact points.</summary>
public sealed class Collision
{
    public Collision(Volume other, IReadOnlyList<Vector3> points)
    {
        Other = other;
        Points = points;
    }

    /// <summary>The other volume of the contact.</summary>
    public Volume Other { get; }

    public GameObject GameObject => Other.GameObject;

    /// <summary>Contact points in world space.</summary>
    public IReadOnlyList<Vector3> Points { get; }
}
