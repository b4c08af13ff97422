namespace Pavo.Engine;

/// <summary>
/// A text label drawn in its rectangle: on an overlay canvas, or on a world-space one (gate
/// signs, counters above characters). <see cref="FontSize"/> is in canvas units.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The text shown.</summary>
    public string Value = "";

    public float FontSize = 24f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public Text()
    {
        Color = new Color(0.196f, 0.196f, 0.196f, 1f);
    }

    public override string ToString() => $"{Name} (Text \"{Value}\")";
}
