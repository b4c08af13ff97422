namespace Pavo.Engine;

/// <summary>One curve of a clip: which object (a path of child names below the player, empty for its own), which value, and the curve over seconds.</summary>
public sealed class ClipCurve
{
    public string Path = "";
    public AnimatedProperty Property;
    public AnimationCurve Curve = new();

    public ClipCurve()
    {
    }

    public ClipCurve(AnimatedProperty property, AnimationCurve curve, string path = "")
    {
        Property = property;
        Curve = curve;
        Path = path;
    }
}
