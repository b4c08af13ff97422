using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// The root of a user-interface tree: the graphics below it are drawn in hierarchy order
/// (later siblings on top), either over the scene in screen pixels or as a panel in the scene
/// seen through a camera. Canvases draw in ascending <see cref="SortingOrder"/>. A canvas below
/// another canvas only groups: its graphics belong to the outer one.
///
/// An overlay canvas is placed by the engine (it should be a root object): its rectangle is the
/// screen divided by <see cref="Scale"/>, and its world space is screen pixels with y up from
/// the bottom-left corner.
/// </summary>
public sealed class Canvas : Behaviour
{
    // Far enough in front of any overlay element that a ray from here meets them all.
    private const float OverlayEyeDistance = 10000f;

    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a world-space canvas is seen through; the main camera when empty.</summary>
    public Camera? WorldCamera;

    public int SortingOrder;

    /// <summary>Canvas units per screen pixel for an overlay canvas that does not scale with the screen.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Scale an overlay canvas so that <see cref="ReferenceResolution"/> fits the screen.</summary>
    public bool ScaleWithScreenSize;

    public Vector2 ReferenceResolution = new(960f, 540f);

    /// <summary>0 follows the screen's width, 1 its height, between blends them.</summary>
    public float MatchWidthOrHeight = 0.5f;

    // Room for a few graphics from the making: a canvas kept ready in a pool (a floating number)
    // then has its list when it is first shown, during play.
    internal readonly List<Graphic> _graphics = new(4);
    internal bool _orderDirty = true;
    internal int _registration;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Screen pixels per canvas unit of an overlay canvas (1 for a world-space one).</summary>
    public float Scale
    {
        get
        {
            if (RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
                return 1f;
            if (!ScaleWithScreenSize)
                return ScaleFactor > 0f ? ScaleFactor : 1f;
            var input = GameObject.World.Input;
            if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || input.ScreenWidth <= 0 || input.ScreenHeight <= 0)
                return 1f;
            // Blended in log space so that a screen twice as wide and half as high scales by 1 at 0.5.
            float w = MathF.Log2(input.ScreenWidth / ReferenceResolution.X);
            float h = MathF.Log2(input.ScreenHeight / ReferenceResolution.Y);
            return MathF.Pow(2f, w + (h - w) * GameMath.Clamp01(MatchWidthOrHeight));
        }
    }

    /// <summary>The camera events and conversions use: none for an overlay canvas.</summary>
    public Camera? EventCamera => RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : WorldCamera ? WorldCamera : Camera.MainOf(GameObject.World);

    /// <summary>The graphics this canvas draws, in drawing order (the last is on top).</summary>
    public IReadOnlyList<Graphic> Graphics
    {
        get
        {
            UiRegistry.Of(GameObject.World).RefreshOrder(this);
            return _graphics;
        }
    }

    /// <summary>The ray through a screen point: straight into an overlay canvas, or from the camera.</summary>
    public bool ScreenPointToRay(Vector2 screenPoint, out Ray ray)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            ray = OverlayRay(screenPoint, GameObject.World.Input.ScreenHeight);
            return true;
        }
        var camera = EventCamera;
        ray = camera is null ? default : camera.ScreenPointToRay(screenPoint);
        return camera is not null;
    }

    /// <summary>A world point of this canvas on the screen (pixels, y down); false behind a world-space canvas's camera.</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            screen = new Vector2(world.X, GameObject.World.Input.ScreenHeight - world.Y);
            return true;
        }
        var camera = EventCamera;
        if (camera is null)
        {
            screen = default;
            return false;
        }
        var p = camera.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f;
    }

    internal static Ray OverlayRay(Vector2 screenPoint, int screenHeight)
        => new(new Vector3(screenPoint.X, screenHeight - screenPoint.Y, -OverlayEyeDistance), Vector3.UnitZ);

    // An overlay canvas covers the screen: pixels with y up, scaled to canvas units.
    internal void PlaceOverlay(RectTransform rect)
    {
        if (RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
            return;
        var input = GameObject.World.Input;
        var screen = new Vector2(input.ScreenWidth, input.ScreenHeight);
        float scale = Scale;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = screen / scale;
        rect.AnchoredPosition = screen * rect.Pivot;
        var t = Transform;
        if (t.LocalRotation != Quaternion.Identity)
            t.LocalRotation = Quaternion.Identity;
        var s = new Vector3(scale, scale, scale);
        if (t.LocalScale != s)
            t.LocalScale = s;
    }

    internal override void EngineAwake()
    {
        RectTransform.Of(GameObject);
        UiRegistry.Of(GameObject.World).MakeRoomForCanvas();
    }

    internal override void EngineSetRunning(bool running) => UiRegistry.Of(GameObject.World).SetCanvasRunning(this, running);
}
