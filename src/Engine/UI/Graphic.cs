using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Something a canvas draws in its element's rectangle: an image or a text label. A graphic
/// with <see cref="RaycastTarget"/> on can be found by the event system's raycasts and so
/// receive pointer events (it and the objects above it). The object gets a
/// <see cref="RectTransform"/> when it has none.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Found by pointer raycasts.</summary>
    public bool RaycastTarget = true;

    internal Canvas? _canvas;
    internal int _depth;

    /// <summary>
    /// A run-time multiplier on <see cref="Color"/> that widgets use for their state (a pressed
    /// button's tint, a toggle's hidden check mark), so designers' colours stay as set.
    /// </summary>
    [NotSetting] public Color Tint = Color.White;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The canvas that draws this graphic; null when it is under none or not running.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!IsActiveAndEnabled)
                return null;
            UiRegistry.Of(GameObject.World).RefreshAll();
            return _canvas;
        }
    }

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Place in its canvas's drawing order (0 is drawn first).</summary>
    public int Depth
    {
        get
        {
            UiRegistry.Of(GameObject.World).RefreshAll();
            return _depth;
        }
    }

    /// <summary>Sets the alpha of <see cref="Color"/>, keeping its other channels.</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);

    /// <summary>
    /// Whether a local point inside the rectangle counts as a hit (units from the pivot, y up).
    /// Images refine it by their fill and alpha threshold.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    internal override void EngineAwake()
    {
        RectTransform.Of(GameObject);
        UiRegistry.Of(GameObject.World).MakeRoomForGraphic();
    }

    internal override void EngineSetRunning(bool running) => UiRegistry.Of(GameObject.World).SetGraphicRunning(this, running);
}
