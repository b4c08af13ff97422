using Pavo.Engine;

namespace Pavo.Game.Hud;

/// <summary>
/// Stacks the active children of its object from the top down, each at its own height with
/// <see cref="Spacing"/> between them, centred across. A button added to the column in content
/// takes its place below the others, so a list of entries needs no positions of its own.
/// </summary>
public sealed class ButtonColumn : Behaviour
{
    public float Spacing = 16f;

    private int _laidOut = -1;

    // Laid out as soon as the scene is built, so that the very first frame's clicks find the buttons where they are drawn.
    protected override void Awake() => LayOut();

    protected override void Update()
    {
        int active = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.ActiveSelf)
                active++;
        }
        if (active != _laidOut)
            LayOut();
    }

    /// <summary>Places every active child: top-centre anchored, one below the other.</summary>
    public void LayOut()
    {
        float y = 0f;
        int active = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 1f);
            rect.Pivot = new System.Numerics.Vector2(0.5f, 1f);
            rect.AnchoredPosition = new System.Numerics.Vector2(0f, -y);
            y += rect.SizeDelta.Y + Spacing;
            active++;
        }
        _laidOut = active;
    }
}
