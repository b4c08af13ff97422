/*
 * Casts a screen point through each running root canvas, keeps the graphics whose rectangle and
 * own location test accept the hit, and sorts them so that index 0 is the topmost. Reading the
 * registry's root canvases first rebuilds stale graphic lists and depths, which the loop and the
 * comparison rely on.
 */
using System.Numerics;

namespace Pavo.Engine;

/// <summary>Finds the graphics under a screen point, topmost first.</summary>
internal static class UiRaycaster
{
    private static readonly Comparison<RaycastResult> TopmostFirst = Compare;

    public static void RaycastAll(UiRegistry registry, Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = registry.RootCanvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.ScreenPointToRay(screenPoint, out var ray))
                continue;
            var graphics = canvas._graphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.RaycastTarget || !g.IsActiveAndEnabled)
                    continue;
                var rect = g.RectTransform;
                // This syncs the transform with the anchored position before intersecting, so the
                // hit is measured against the current layout.
                if (!rect.RayToLocalPoint(ray, out var local, out float distance))
                    continue;
                if (!rect.Rect.Contains(local) || !g.IsRaycastLocationValid(local))
                    continue;
                results.Add(new RaycastResult(g.GameObject, g, canvas, screenPoint, ray.GetPoint(distance), distance, g._depth, canvas.SortingOrder));
            }
        }
        results.Sort(TopmostFirst);
    }

    // Overlay canvases are above the scene's; then higher sorting orders; inside one canvas
    // later graphics; between world-space canvases the nearer one.
    private static int Compare(RaycastResult a, RaycastResult b)
    {
        bool aOverlay = a.Canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
        bool bOverlay = b.Canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
        if (aOverlay != bOverlay)
            return aOverlay ? -1 : 1;
        if (a.SortingOrder != b.SortingOrder)
            return b.SortingOrder.CompareTo(a.SortingOrder);
        // Depth is the index in the canvas's depth-first graphic list: of 2 and 5, the 5 is drawn
        // later and sorts first.
        if (ReferenceEquals(a.Canvas, b.Canvas))
            return b.Depth.CompareTo(a.Depth);
        if (!aOverlay && a.Distance != b.Distance)
            return a.Distance.CompareTo(b.Distance);
        // Registration numbers grow as canvases start running, so the later one wins a tie,
        // matching the overlay drawing order.
        return b.Canvas._registration.CompareTo(a.Canvas._registration);
    }
}
