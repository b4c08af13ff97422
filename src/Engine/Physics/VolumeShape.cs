using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A volume's shape in world space for one step: a sphere (centre, radius) or a box given by
/// its centre and three half-edge vectors. The half edges carry the object's rotation and
/// scale; under a rotated child of an unevenly scaled parent they are not at right angles,
/// and the box tests still treat it exactly as the slanted box it is.
/// </summary>
internal struct VolumeShape
{
    public bool IsSphere;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    public static VolumeShape Box(in Matrix4x4 world, Vector3 center, Vector3 size)
    {
        var half = size * 0.5f;
        var s = new VolumeShape
        {
            Center = Vector3.Transform(center, world),
            AxisX = new Vector3(world.M11, world.M12, world.M13) * half.X,
            AxisY = new Vector3(world.M21, world.M22, world.M23) * half.Y,
            AxisZ = new Vector3(world.M31, world.M32, world.M33) * half.Z,
        };
        var extent = Vector3.Abs(s.AxisX) + Vector3.Abs(s.AxisY) + Vector3.Abs(s.AxisZ);
        s.Min = s.Center - extent;
        s.Max = s.Center + extent;
        return s;
    }

    /// <summary>A sphere scaled by the largest axis scale of its object, so it stays round.</summary>
    public static VolumeShape Sphere(in Matrix4x4 world, Vector3 center, float radius)
    {
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(),
                new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return Sphere(Vector3.Transform(center, world), MathF.Abs(radius) * scale);
    }

    public static VolumeShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new VolumeShape { IsSphere = true, Center = center, Radius = radius, Min = center - r, Max = center + r };
    }

    public readonly bool BoundsOverlap(in VolumeShape other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>Whether the two shapes touch or overlap.</summary>
    public static bool Overlap(in VolumeShape a, in VolumeShape b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere)
            return SphereBox(a, b);
        if (b.IsSphere)
            return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(in VolumeShape sphere, in VolumeShape box)
        => Vector3.DistanceSquared(box.ClosestPoint(sphere.Center), sphere.Center) <= sphere.Radius * sphere.Radius;

    /// <summary>
    /// The point of this shape nearest to <paramref name="point"/> (the point itself when it is
    /// inside). Boxes are clamped along their own axes, which is exact for rectangular boxes.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        var d = point - Center;
        if (IsSphere)
        {
            float lengthSquared = d.LengthSquared();
            if (lengthSquared <= Radius * Radius)
                return point;
            return Center + d * (Radius / MathF.Sqrt(lengthSquared));
        }
        return Center + Clamp(d, AxisX) + Clamp(d, AxisY) + Clamp(d, AxisZ);

        static Vector3 Clamp(Vector3 d, Vector3 axis)
        {
            float lengthSquared = axis.LengthSquared();
            if (lengthSquared < 1e-20f)
                return Vector3.Zero;
            // Position along the axis in units of the half edge, limited to the box.
            float t = Math.Clamp(Vector3.Dot(d, axis) / lengthSquared, -1f, 1f);
            return axis * t;
        }
    }

    public readonly Vector3 ClosestPointOnBounds(Vector3 point) => Vector3.Clamp(point, Min, Max);

    // Separating-axis test of two boxes (parallelepipeds): the three face normals of each
    // and the nine cross products of their edge directions.
    private static bool BoxBox(in VolumeShape a, in VolumeShape b)
    {
        var t = b.Center - a.Center;
        if (Separated(a.AxisY, a.AxisZ, a, b, t)
            || Separated(a.AxisZ, a.AxisX, a, b, t)
            || Separated(a.AxisX, a.AxisY, a, b, t)
            || Separated(b.AxisY, b.AxisZ, a, b, t)
            || Separated(b.AxisZ, b.AxisX, a, b, t)
            || Separated(b.AxisX, b.AxisY, a, b, t))
            return false;
        return !(Separated(a.AxisX, b.AxisX, a, b, t)
            || Separated(a.AxisX, b.AxisY, a, b, t)
            || Separated(a.AxisX, b.AxisZ, a, b, t)
            || Separated(a.AxisY, b.AxisX, a, b, t)
            || Separated(a.AxisY, b.AxisY, a, b, t)
            || Separated(a.AxisY, b.AxisZ, a, b, t)
            || Separated(a.AxisZ, b.AxisX, a, b, t)
            || Separated(a.AxisZ, b.AxisY, a, b, t)
            || Separated(a.AxisZ, b.AxisZ, a, b, t));
    }

    private static bool Separated(Vector3 u, Vector3 v, in VolumeShape a, in VolumeShape b, Vector3 t)
    {
        var axis = Vector3.Cross(u, v);
        // (Nearly) parallel edges give no usable axis; the face axes cover that case.
        if (axis.LengthSquared() <= 1e-10f * u.LengthSquared() * v.LengthSquared())
            return false;
        float ra = MathF.Abs(Vector3.Dot(a.AxisX, axis)) + MathF.Abs(Vector3.Dot(a.AxisY, axis)) + MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = MathF.Abs(Vector3.Dot(b.AxisX, axis)) + MathF.Abs(Vector3.Dot(b.AxisY, axis)) + MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        // A small relative slack keeps touching faces touching despite rounding.
        return MathF.Abs(Vector3.Dot(t, axis)) > (ra + rb) * (1f + 1e-5f);
    }
}
