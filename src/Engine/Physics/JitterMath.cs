using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Pavo.Engine;

/// <summary>Conversions between System.Numerics and Jitter2's math types.</summary>
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>
/// A volume's world shape as a support map for Jitter2's narrow phase (ray casts, sweeps and
/// overlaps). Everything is given in world space, so queries pass an identity pose.
/// </summary>
internal readonly struct ShapeSupport : ISupportMappable
{
    private readonly VolumeShape _shape;

    public ShapeSupport(in VolumeShape shape)
    {
        _shape = shape;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        var d = direction.ToNumerics();
        ref readonly var s = ref _shape;
        Vector3 p;
        if (s.IsSphere)
        {
            float length = d.Length();
            p = length > 1e-20f ? s.Center + d * (s.Radius / length) : s.Center;
        }
        else
        {
            p = s.Center
                + (Vector3.Dot(s.AxisX, d) >= 0f ? s.AxisX : -s.AxisX)
                + (Vector3.Dot(s.AxisY, d) >= 0f ? s.AxisY : -s.AxisY)
                + (Vector3.Dot(s.AxisZ, d) >= 0f ? s.AxisZ : -s.AxisZ);
        }
        result = p.ToJitter();
    }

    public void GetCenter(out JVector point) => point = _shape.Center.ToJitter();
}
