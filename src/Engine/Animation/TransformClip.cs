namespace Pavo.Engine;

/// <summary>A named clip of a <see cref="ClipPlayer"/>: curves on transform values, played at a speed and wrapped at its end.</summary>
public sealed class TransformClip
{
    public string Name = "";
    public List<ClipCurve> Curves = new();
    public ClipWrapMode WrapMode = ClipWrapMode.Once;
    public float Speed = 1f;

    /// <summary>Seconds up to the last key of any curve.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (var c in Curves)
            {
                if (c.Curve is { Length: > 0 })
                    length = MathF.Max(length, c.Curve[c.Curve.Length - 1].Time);
            }
            return length;
        }
    }
}
