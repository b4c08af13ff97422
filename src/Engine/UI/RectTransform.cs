using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// The rectangle of a user-interface element, kept beside the object's <see cref="Transform"/>.
///
/// The rectangle is laid out in its parent's rectangle: the anchors are fractions of the
/// parent's size (min and max equal for a fixed-size element, apart for one that stretches),
/// the size is the anchored span plus <see cref="SizeDelta"/>, and <see cref="AnchoredPosition"/>
/// places the pivot relative to the anchor point. Local coordinates are canvas units with y up,
/// measured from the pivot, as the transform's are: the element's transform position is the
/// pivot, and rotation and scale come from the transform.
///
/// The transform and the anchored position stay in step: moving the transform moves the
/// anchored position, and a parent that changes size (a resized window) moves its anchored
/// children. Screen points are pixels with y down from the top edge, as the input gives them.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    // What the last sync saw, to tell who moved since: these fields or the transform.
    private bool _synced;
    private Vector2 _syncedAnchored;
    private Vector2 _syncedLocal;

    /// <summary>The object's rectangle, adding one when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>The parent object's rectangle, if the parent has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The nearest canvas on this object or above it (inactive ones included), or null.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The outermost canvas above this element, which places and draws it.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null)
                    found = c;
            }
            return found;
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            if (parent is null)
            {
                GameObject.GetComponent<Canvas>()?.PlaceOverlay(this);
                return SizeDelta;
            }
            return parent.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>The rectangle in local coordinates (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis (0 x, 1 y), whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect;
        var parentSize = parent is null ? Vector2.Zero : parent.Size;
        if (axis == 0)
            SizeDelta.X = size - parentSize.X * (AnchorMax.X - AnchorMin.X);
        else
            SizeDelta.Y = size - parentSize.Y * (AnchorMax.Y - AnchorMin.Y);
    }

    /// <summary>
    /// Brings the transform and the anchored position into step, parents first: an overlay
    /// canvas takes the screen's size, a changed anchored position moves the transform, a moved
    /// transform changes the anchored position, and a resized parent moves this element.
    /// </summary>
    public void Sync()
    {
        var parent = ParentRect;
        if (parent is not null)
            parent.Sync();
        // An overlay canvas is placed by the engine: its fields always win.
        var canvas = parent is null ? GameObject.GetComponent<Canvas>() : null;
        bool placed = canvas is not null && canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
        if (placed)
            canvas!.PlaceOverlay(this);

        var reference = parent is null ? Vector2.Zero : parent.AnchorReference(AnchorMin, AnchorMax, Pivot);
        var local3 = Transform.LocalPosition;
        var local = new Vector2(local3.X, local3.Y);
        if (!_synced)
        {
            // First look: a child is placed by its anchored position; a root rectangle (a
            // world-space canvas, say) by its transform.
            if (parent is null && !placed)
                AnchoredPosition = local;
        }
        else if (!placed && AnchoredPosition == _syncedAnchored && local != _syncedLocal)
            AnchoredPosition = local - reference;
        var wanted = reference + AnchoredPosition;
        if (wanted != local)
            Transform.LocalPosition = new Vector3(wanted, local3.Z);
        _synced = true;
        _syncedAnchored = AnchoredPosition;
        _syncedLocal = wanted;
    }

    // The point of this rectangle that a child with these anchors and pivot is placed from.
    private Vector2 AnchorReference(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var rect = Rect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return rect.Min + rect.Size * anchor;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        Sync();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>
    /// The four corners on the screen (pixels, y down), in the order of
    /// <see cref="GetWorldCorners(Span{Vector3})"/>; false when the element is under no canvas
    /// or a world-space canvas has no camera.
    /// </summary>
    public bool GetScreenCorners(Span<Vector2> corners)
    {
        var canvas = RootCanvas;
        if (canvas is null)
            return false;
        Span<Vector3> world = stackalloc Vector3[4];
        GetWorldCorners(world);
        for (int i = 0; i < 4; i++)
        {
            if (!canvas.WorldToScreen(world[i], out corners[i]))
                return false;
        }
        return true;
    }

    /// <summary>The smallest screen rectangle (pixels, y down: <see cref="Rect.Y"/> is the top edge) around the element.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            if (!GetScreenCorners(c))
                return default;
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// The local point (units from the pivot, y up) under a screen point, seen through the
    /// element's canvas (its camera for a world-space canvas). False when the element is under
    /// no canvas, or the point's ray misses the element's plane.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        var canvas = RootCanvas;
        if (canvas is null || !canvas.ScreenPointToRay(screenPoint, out var ray))
            return false;
        return RayToLocalPoint(ray, out localPoint, out _);
    }

    /// <summary>
    /// The local point under a screen point seen through <paramref name="camera"/>, or straight
    /// on as an overlay canvas is seen when <paramref name="camera"/> is null.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        var ray = camera is null ? Canvas.OverlayRay(screenPoint, ScreenHeight) : camera.ScreenPointToRay(screenPoint);
        return RayToLocalPoint(ray, out localPoint, out _);
    }

    /// <summary>True when a screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
        => ScreenPointToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    internal bool RayToLocalPoint(in Ray ray, out Vector2 localPoint, out float distance)
    {
        Sync();
        if (ray.IntersectLocalPlane(Transform.WorldToLocalMatrix, out var p, out distance))
        {
            localPoint = new Vector2(p.X, p.Y);
            return true;
        }
        localPoint = default;
        return false;
    }

    private int ScreenHeight => GameObject.World.Input.ScreenHeight;
}
