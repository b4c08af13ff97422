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

    public static VolumeShape Box(in Matrix4x4 world, Vector3 center, Vector3 size) => Box(world, center, size, out _);

    /// <summary>The box, and its bounds' half extent: the same for every box of that size on the same transform.</summary>
    public static VolumeShape Box(in Matrix4x4 world, Vector3 center, Vector3 size, out Vector3 extent)
    {
        var half = size * 0.5f;
        var s = new VolumeShape
        {
            Center = Vector3.Transform(center, world),
            AxisX = new Vector3(world.M11, world.M12, world.M13) * half.X,
            AxisY = new Vector3(world.M21, world.M22, world.M23) * half.Y,
            AxisZ = new Vector3(world.M31, world.M32, world.M33) * half.Z,
        };
        extent = Vector3.Abs(s.AxisX) + Vector3.Abs(s.AxisY) + Vector3.Abs(s.AxisZ);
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
        return RectangularBoxes(a, b, out bool overlap) ? overlap : BoxBox(a, b);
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

    // The separating-axis test for two rectangular boxes, in the first box's frame: its three
    // axes, the other's three and the nine edge cross products, each a few multiply-adds.
    // Answers false when either box is slanted (or flat), leaving it to the general test.
    internal static bool RectangularBoxes(in VolumeShape a, in VolumeShape b, out bool overlap)
    {
        overlap = false;
        var fa = FrameOf(a);
        var fb = FrameOf(b);
        if (!fa.Rectangular || !fb.Rectangular)
            return false;
        overlap = RectangularBoxes(fa, fb);
        return true;
    }

    /// <summary>
    /// Whether two rectangular boxes touch, from frames worked out beforehand (a box meeting
    /// several others needs its frame once, and the test reads nothing else).
    /// </summary>
    internal static bool RectangularBoxes(in BoxFrame fa, in BoxFrame fb)
    {
        if (fa.Upright && fb.Upright)
            return UprightOverlap(fa, fb);
        return RectangularOverlap(fa.Center, fa.X, fa.Y, fa.Z, fa.Half, fb.Center, fb.X, fb.Y, fb.Z, fb.Half);
    }

    // Two boxes standing upright (turned about the vertical only): every edge cross product is
    // vertical or one of the side normals, so the full test comes down to the heights and the
    // four side normals in the ground plane.
    private static bool UprightOverlap(in BoxFrame fa, in BoxFrame fb)
    {
        const float parallel = 1e-6f;
        const float slack = 1f + 1e-5f;
        var d = fb.Center - fa.Center;
        float ax = fa.X.X, az = fa.X.Z, bx = fb.X.X, bz = fb.X.Z;
        // Each box's side normals in the ground plane: its x axis (ax, az) and z axis (-az, ax).
        float c = MathF.Abs(ax * bx + az * bz) + parallel;
        float s = MathF.Abs(ax * bz - az * bx) + parallel;
        float da = d.X * ax + d.Z * az, db = d.X * bx + d.Z * bz;
        float ea = d.Z * ax - d.X * az, eb = d.Z * bx - d.X * bz;
        float hax = fa.Half.X, haz = fa.Half.Z, hbx = fb.Half.X, hbz = fb.Half.Z;
        bool separated =
            (MathF.Abs(d.Y) > (fa.Half.Y + fb.Half.Y) * slack) |
            (MathF.Abs(da) > (hax + hbx * c + hbz * s) * slack) |
            (MathF.Abs(ea) > (haz + hbx * s + hbz * c) * slack) |
            (MathF.Abs(db) > (hbx + hax * c + haz * s) * slack) |
            (MathF.Abs(eb) > (hbz + hax * s + haz * c) * slack);
        return !separated;
    }

    /// <summary>A box's unit axes and half edges, and whether its axes are at right angles.</summary>
    internal static BoxFrame FrameOf(in VolumeShape s)
    {
        float hx = s.AxisX.Length(), hy = s.AxisY.Length(), hz = s.AxisZ.Length();
        if (!(hx > 1e-12f && hy > 1e-12f && hz > 1e-12f))
            return default;
        var frame = new BoxFrame
        {
            Center = s.Center,
            X = s.AxisX * (1f / hx),
            Y = s.AxisY * (1f / hy),
            Z = s.AxisZ * (1f / hz),
            Half = new Vector3(hx, hy, hz),
        };
        const float square = 1e-5f;
        frame.Rectangular = MathF.Abs(Vector3.Dot(frame.X, frame.Y)) < square
            && MathF.Abs(Vector3.Dot(frame.Y, frame.Z)) < square
            && MathF.Abs(Vector3.Dot(frame.Z, frame.X)) < square;
        // Tilted by less than the tests' slack covers: treated as standing straight.
        const float level = 1e-6f;
        frame.Upright = frame.Rectangular && MathF.Abs(frame.Y.X) < level && MathF.Abs(frame.Y.Z) < level;
        return frame;
    }

    private static bool RectangularOverlap(Vector3 ca, Vector3 ax, Vector3 ay, Vector3 az, Vector3 ah,
        Vector3 cb, Vector3 bx, Vector3 by, Vector3 bz, Vector3 bh)
    {
        const float parallel = 1e-6f;
        var d = cb - ca;
        float t0 = Vector3.Dot(d, ax), t1 = Vector3.Dot(d, ay), t2 = Vector3.Dot(d, az);
        float r00 = Vector3.Dot(ax, bx), r01 = Vector3.Dot(ax, by), r02 = Vector3.Dot(ax, bz);
        float r10 = Vector3.Dot(ay, bx), r11 = Vector3.Dot(ay, by), r12 = Vector3.Dot(ay, bz);
        float r20 = Vector3.Dot(az, bx), r21 = Vector3.Dot(az, by), r22 = Vector3.Dot(az, bz);
        float q00 = MathF.Abs(r00) + parallel, q01 = MathF.Abs(r01) + parallel, q02 = MathF.Abs(r02) + parallel;
        float q10 = MathF.Abs(r10) + parallel, q11 = MathF.Abs(r11) + parallel, q12 = MathF.Abs(r12) + parallel;
        float q20 = MathF.Abs(r20) + parallel, q21 = MathF.Abs(r21) + parallel, q22 = MathF.Abs(r22) + parallel;
        float a0 = ah.X, a1 = ah.Y, a2 = ah.Z, b0 = bh.X, b1 = bh.Y, b2 = bh.Z;
        const float slack = 1f + 1e-5f;

        // All fifteen axes, combined without branching: most candidate pairs overlap, and the
        // early exits mispredict more often than they save.
        bool separated =
            (MathF.Abs(t0) > (a0 + b0 * q00 + b1 * q01 + b2 * q02) * slack) |
            (MathF.Abs(t1) > (a1 + b0 * q10 + b1 * q11 + b2 * q12) * slack) |
            (MathF.Abs(t2) > (a2 + b0 * q20 + b1 * q21 + b2 * q22) * slack) |
            (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > (a0 * q00 + a1 * q10 + a2 * q20 + b0) * slack) |
            (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > (a0 * q01 + a1 * q11 + a2 * q21 + b1) * slack) |
            (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > (a0 * q02 + a1 * q12 + a2 * q22 + b2) * slack) |
            (MathF.Abs(t2 * r10 - t1 * r20) > (a1 * q20 + a2 * q10 + b1 * q02 + b2 * q01) * slack) |
            (MathF.Abs(t2 * r11 - t1 * r21) > (a1 * q21 + a2 * q11 + b0 * q02 + b2 * q00) * slack) |
            (MathF.Abs(t2 * r12 - t1 * r22) > (a1 * q22 + a2 * q12 + b0 * q01 + b1 * q00) * slack) |
            (MathF.Abs(t0 * r20 - t2 * r00) > (a0 * q20 + a2 * q00 + b1 * q12 + b2 * q11) * slack) |
            (MathF.Abs(t0 * r21 - t2 * r01) > (a0 * q21 + a2 * q01 + b0 * q12 + b2 * q10) * slack) |
            (MathF.Abs(t0 * r22 - t2 * r02) > (a0 * q22 + a2 * q02 + b0 * q11 + b1 * q10) * slack) |
            (MathF.Abs(t1 * r00 - t0 * r10) > (a0 * q10 + a1 * q00 + b1 * q22 + b2 * q21) * slack) |
            (MathF.Abs(t1 * r01 - t0 * r11) > (a0 * q11 + a1 * q01 + b0 * q22 + b2 * q20) * slack) |
            (MathF.Abs(t1 * r02 - t0 * r12) > (a0 * q12 + a1 * q02 + b0 * q21 + b1 * q20) * slack);
        return !separated;
    }

    // Separating-axis test of two boxes (parallelepipeds): the three face normals of each
    // and the nine cross products of their edge directions.
    internal static bool BoxBox(in VolumeShape a, in VolumeShape b)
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

/// <summary>A box's centre, unit axes and half edges; <see cref="Rectangular"/> when the axes are at right angles (and none is flat).</summary>
internal struct BoxFrame
{
    public Vector3 Center, X, Y, Z, Half;
    public bool Rectangular;
    /// <summary>Rectangular with its y axis straight up: turned about the vertical only.</summary>
    public bool Upright;
}
