namespace Pavo.Toolkit.Input;

/// <summary>The joystick's geometry: snapping directions and keeping points inside a circle.</summary>
public static class ControllerMath
{
    /// <summary>A drag's direction snapped to 8 or 4 ways; lengths squared below 1e-4 give zero.</summary>
    public static Vector2 Snap(Vector2 direction, ReturnAxis axis)
    {
        if (direction.LengthSquared() < 1e-4f)
            return Vector2.Zero;
        switch (axis)
        {
            case ReturnAxis.Snap_8_Direction:
            {
                float theta = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
                float k = MathF.Round(theta / 45f, MidpointRounding.ToEven);
                float radians = k * 45f * (MathF.PI / 180f);
                return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
            }
            case ReturnAxis.Snap_4_Direction:
                // An exact diagonal goes to the horizontal axis.
                if (MathF.Abs(direction.X) >= MathF.Abs(direction.Y))
                    return new Vector2(direction.X >= 0f ? 1f : -1f, 0f);
                return new Vector2(0f, direction.Y >= 0f ? 1f : -1f);
            default:
                return direction;
        }
    }

    /// <summary>
    /// A press's angle in degrees (0 up, 90 right) snapped to 45 or 90 degrees, an exact half
    /// going to the even multiple; unchanged for a free direction.
    /// </summary>
    public static float SnapAngle(float degrees, ReturnAxis axis) => axis switch
    {
        ReturnAxis.Snap_8_Direction => MathF.Round(degrees / 45f, MidpointRounding.ToEven) * 45f,
        ReturnAxis.Snap_4_Direction => MathF.Round(degrees / 90f, MidpointRounding.ToEven) * 90f,
        _ => degrees,
    };

    /// <summary>A point farther than <paramref name="radius"/> from <paramref name="centre"/> (and more than 1e-4 from it) moved onto the circle.</summary>
    public static Vector2 LimitToCircle(Vector2 point, Vector2 centre, float radius)
    {
        var offset = point - centre;
        float distance = offset.Length();
        if (distance > radius && distance > 1e-4f)
            return centre + offset / distance * radius;
        return point;
    }
}
