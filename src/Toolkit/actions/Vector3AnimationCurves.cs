namespace Pavo.Toolkit.Actions;

/// <summary>
/// Three optional float curves, one per axis, read together as a vector. An axis takes part
/// only when its flag is set and it has a curve; the others read 0.
/// </summary>
[Serializable]
public sealed class Vector3AnimationCurves
{
    public bool enableX;
    public bool enableY;
    public bool enableZ;
    public AnimationCurve? x;
    public AnimationCurve? y;
    public AnimationCurve? z;

    public Vector3AnimationCurves()
    {
    }

    public Vector3AnimationCurves(AnimationCurve? xCurve, AnimationCurve? yCurve, AnimationCurve? zCurve)
    {
        x = xCurve;
        y = yCurve;
        z = zCurve;
        enableX = enableY = enableZ = true;
    }

    public Vector3 Evaluate(float time) => new(
        enableX && x is not null ? x.Evaluate(time) : 0f,
        enableY && y is not null ? y.Evaluate(time) : 0f,
        enableZ && z is not null ? z.Evaluate(time) : 0f);

    /// <summary>The latest last key among the axes that take part; 0 when none has a key.</summary>
    public float GetDuration()
    {
        float duration = 0f;
        if (enableX)
            duration = MathF.Max(duration, LastKeyTime(x));
        if (enableY)
            duration = MathF.Max(duration, LastKeyTime(y));
        if (enableZ)
            duration = MathF.Max(duration, LastKeyTime(z));
        return duration;
    }

    public bool IsEnabled() => enableX || enableY || enableZ;

    /// <summary>Every axis a flat curve from 0 to 1 second at value 0, all taking part.</summary>
    public void Reset()
    {
        x = FlatSecond();
        y = FlatSecond();
        z = FlatSecond();
        enableX = enableY = enableZ = true;
    }

    private static AnimationCurve FlatSecond() => new(new Keyframe(0f, 0f), new Keyframe(1f, 0f));

    // Keys may sit out of order until the curve is first evaluated: take the largest time.
    private static float LastKeyTime(AnimationCurve? curve)
    {
        if (curve is null || curve.Length == 0)
            return 0f;
        float last = float.NegativeInfinity;
        foreach (var key in curve.Keys)
            last = MathF.Max(last, key.Time);
        return MathF.Max(0f, last);
    }
}
