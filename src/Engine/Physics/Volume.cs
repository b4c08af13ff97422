using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A physics volume on an object: a trigger (reports overlaps) or solid (collides). The
/// concrete shapes are boxes and spheres.
/// </summary>
public abstract class Volume : Behaviour
{
    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;
}
