using System.Numerics;

namespace Pavo.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = GameMath.SafeNormalize(direction);
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length (zero only when the ray was made from a zero direction).</summary>
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Distance along the ray to the plane z = 0 of <paramref name="worldToLocal"/>'s space, and
    /// the local point hit there; false when the ray runs parallel to that plane or away from it.
    /// </summary>
    public bool IntersectLocalPlane(in Matrix4x4 worldToLocal, out Vector3 localPoint, out float distance)
    {
        var o = Vector3.Transform(Origin, worldToLocal);
        var d = Vector3.TransformNormal(Direction, worldToLocal);
        localPoint = default;
        distance = 0f;
        if (MathF.Abs(d.Z) < 1e-9f)
            return false;
        float t = -o.Z / d.Z;
        if (t < 0f)
            return false;
        // The local point o + d t is the world point Origin + Direction t, so t is a world distance.
        localPoint = o + d * t;
        distance = t;
        return true;
    }

    public override string ToString() => $"Ray(origin {Origin}, direction {Direction})";
}
