using System.Numerics;
using Pavo.Engine;
using Raylib_cs;
using Image = Pavo.Engine.Image;
using RaylibColor = Raylib_cs.Color;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// Draws a world's user interface from its <see cref="UiRegistry"/>: world-space canvases
/// (gate signs, counters) in the scene through the main camera, and overlay canvases over it
/// in sorting order, each canvas's graphics in its drawing order. Images are drawn as the
/// polygons of <see cref="ImageGeometry"/> mapped onto the element's four corners, so rotated
/// elements come out right; labels use the game's font. Widgets (buttons,
/// sliders, toggles) are made of such images and labels, tinted by their state.
/// </summary>
internal sealed class UiDrawer
{
    private readonly TextPainter _text;
    private readonly List<Vector2[]> _polygons = new();
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly HashSet<Graphic> _reported = new();
    private readonly HashSet<string> _unknownSprites = new(StringComparer.Ordinal);

    public UiDrawer(TextPainter text) => _text = text;

    /// <summary>
    /// Draws the world-space canvases in the scene, between the 3D begin and end of the main
    /// camera: tested against the scene's depth, so a sign behind a wall is hidden, but writing
    /// none, so each canvas's graphics lie over one another in their drawing order.
    /// </summary>
    public void DrawWorldSpace(World world)
    {
        var canvases = UiRegistry.Of(world).WorldSpaceCanvases;
        if (canvases.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int c = 0; c < canvases.Count; c++)
        {
            var graphics = canvases[c].Graphics;
            for (int g = 0; g < graphics.Count; g++)
                Guarded(graphics[g], DrawInWorld);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawOverlay(World world, Vector2 shake) => DrawCanvases(UiRegistry.Of(world).OverlayCanvases, shake);

    private void DrawCanvases(IReadOnlyList<Canvas> canvases, Vector2 shake)
    {
        if (canvases.Count == 0)
            return;
        // Mirrored or projected elements may wind either way on the screen.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int c = 0; c < canvases.Count; c++)
        {
            var graphics = canvases[c].Graphics;
            for (int g = 0; g < graphics.Count; g++)
                Guarded(graphics[g], graphic => Draw(graphic, shake));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void Guarded(Graphic graphic, Action<Graphic> draw)
    {
        try
        {
            draw(graphic);
        }
        catch (Exception e)
        {
            // One broken element must not take the rest of the interface with it.
            if (_reported.Add(graphic))
                Log.Error($"UI element '{graphic.Name}' could not be drawn: {e.Message}");
        }
    }

    private unsafe void DrawInWorld(Graphic graphic)
    {
        var colour = graphic.DrawColor;
        if (colour.A <= 0f)
            return;
        var rect = graphic.RectTransform;
        var local = rect.Rect;
        switch (graphic)
        {
            case Image image:
                Span<Vector3> corners = stackalloc Vector3[4];
                rect.GetWorldCorners(corners);
                ImageGeometry.Build(image, local.Size, _polygons);
                var c = Colors.ToRaylib(colour);
                foreach (var polygon in _polygons)
                {
                    for (int i = 2; i < polygon.Length; i++)
                        Raylib.DrawTriangle3D(MapWorld(corners, polygon[0]), MapWorld(corners, polygon[i - 1]), MapWorld(corners, polygon[i]), c);
                }
                break;
            case Text text:
                // Text space: the rectangle's top-left corner, x right and y down, in canvas units.
                var textToLocal = new Matrix4x4(1f, 0f, 0f, 0f, 0f, -1f, 0f, 0f, 0f, 0f, 1f, 0f, local.XMin, local.YMax, 0f, 1f);
                var textToWorld = textToLocal * rect.Transform.LocalToWorldMatrix;
                Rlgl.DrawRenderBatchActive();
                Rlgl.PushMatrix();
                // A System.Numerics matrix lies in memory as OpenGL's column-major form of the same map.
                Rlgl.MultMatrixf(&textToWorld.M11);
                _text.Draw(text.Value, text.FontSize, text.Alignment, new Engine.Rect(0f, 0f, local.Width, local.Height), Colors.ToRaylib(colour), snap: false);
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
                break;
        }
    }

    private static Vector3 MapWorld(ReadOnlySpan<Vector3> corners, Vector2 uv)
    {
        var bottom = Vector3.Lerp(corners[0], corners[3], uv.X);
        var top = Vector3.Lerp(corners[1], corners[2], uv.X);
        return Vector3.Lerp(bottom, top, uv.Y);
    }

    private void Draw(Graphic graphic, Vector2 shake)
    {
        var colour = graphic.DrawColor;
        if (colour.A <= 0f)
            return;
        var rect = graphic.RectTransform;
        if (!rect.GetScreenCorners(_corners))
            return;
        for (int i = 0; i < 4; i++)
            _corners[i] += shake;
        switch (graphic)
        {
            case Image image:
                DrawImage(image, rect.Rect.Size, Colors.ToRaylib(colour));
                break;
            case Text text:
                // Canvas units to pixels, from the element's height on the screen.
                var size = rect.Rect.Size;
                float pixelsPerUnit = size.Y > 0f ? Vector2.Distance(_corners[0], _corners[1]) / size.Y : 1f;
                _text.Draw(text.Value, text.FontSize * pixelsPerUnit, text.Alignment, Bounds(), Colors.ToRaylib(colour));
                break;
        }
    }

    private void DrawImage(Image image, Vector2 size, RaylibColor colour)
    {
        if (image.Sprite.Length > 0 && !SpriteShapes.IsBuiltIn(image.Sprite) && _unknownSprites.Add(image.Sprite))
            Log.Warning($"Sprite '{image.Sprite}' (on '{image.Name}') has no picture in the desktop front end; it is drawn as a plain rectangle.");
        ImageGeometry.Build(image, size, _polygons);
        foreach (var polygon in _polygons)
        {
            var first = Map(polygon[0]);
            var previous = Map(polygon[1]);
            for (int i = 2; i < polygon.Length; i++)
            {
                var next = Map(polygon[i]);
                Raylib.DrawTriangle(first, previous, next, colour);
                previous = next;
            }
        }
    }

    // A point of the rectangle (0,0 bottom-left, 1,1 top-right) on the screen.
    private Vector2 Map(Vector2 uv)
    {
        var bottom = Vector2.Lerp(_corners[0], _corners[3], uv.X);
        var top = Vector2.Lerp(_corners[1], _corners[2], uv.X);
        return Vector2.Lerp(bottom, top, uv.Y);
    }

    private Engine.Rect Bounds()
    {
        var min = Vector2.Min(Vector2.Min(_corners[0], _corners[1]), Vector2.Min(_corners[2], _corners[3]));
        var max = Vector2.Max(Vector2.Max(_corners[0], _corners[1]), Vector2.Max(_corners[2], _corners[3]));
        return Engine.Rect.FromMinMax(min, max);
    }
}
