using System.Numerics;

namespace Pavo.Engine;

/// <summary>World bounds of one volume, kept apart from its shape so the broad phase reads little memory.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public readonly bool Overlaps(in Aabb other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
