using System.Numerics;

namespace Pavo.Engine;

public static partial class GameMath
{
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
            return target;
        return current + delta / distance * maxDistanceDelta;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
            return target;
        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>
    /// Turns direction a toward b along the great circle while the length goes linearly from
    /// |a| to |b|; t is clamped. Opposite directions turn about an axis at right angles to a.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float lengthA = a.Length(), lengthB = b.Length();
        if (lengthA < 1e-9f || lengthB < 1e-9f)
            return Vector3.Lerp(a, b, t);
        Vector3 da = a / lengthA, db = b / lengthB;
        float length = lengthA + (lengthB - lengthA) * t;

        Vector3 axis = Vector3.Cross(da, db);
        float sin = axis.Length();
        float cos = Vector3.Dot(da, db);
        if (sin < 1e-6f)
        {
            if (cos > 0f)
                return SafeNormalize(Vector3.Lerp(da, db, t)) * length;
            axis = Vector3.Cross(da, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(da, Vector3.UnitX);
        }
        float angle = MathF.Atan2(sin, cos) * t;
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        return Vector3.Transform(da, turn) * length;
    }

    /// <summary>The unsigned angle in degrees between two directions, 0..180; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-20f || to.LengthSquared() < 1e-20f)
            return 0f;
        // atan2 of |cross| and dot stays accurate for tiny and near-straight angles alike.
        return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Rad2Deg;
    }

    /// <summary>
    /// The angle from <paramref name="from"/> to <paramref name="to"/>, positive when the turn
    /// is clockwise seen from the tip of <paramref name="axis"/> looking down (about up, a
    /// turn toward the right is positive).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        float lengthSquared = planeNormal.LengthSquared();
        if (lengthSquared < 1e-20f)
            return vector;
        return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / lengthSquared);
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float lengthSquared = onNormal.LengthSquared();
        if (lengthSquared < 1e-20f)
            return Vector3.Zero;
        return onNormal * (Vector3.Dot(vector, onNormal) / lengthSquared);
    }

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float lengthSquared = vector.LengthSquared();
        if (lengthSquared <= maxLength * maxLength)
            return vector;
        return vector * (maxLength / MathF.Sqrt(lengthSquared));
    }

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        float lengthSquared = vector.LengthSquared();
        if (lengthSquared <= maxLength * maxLength)
            return vector;
        return vector * (maxLength / MathF.Sqrt(lengthSquared));
    }

    /// <summary>Unit-length copy; a zero (or nearly zero) vector stays zero instead of turning into NaN.</summary>
    public static Vector3 SafeNormalize(Vector3 vector)
    {
        float length = vector.Length();
        return length > 1e-9f ? vector / length : Vector3.Zero;
    }

    public static Vector2 SafeNormalize(Vector2 vector)
    {
        float length = vector.Length();
        return length > 1e-9f ? vector / length : Vector2.Zero;
    }
}
