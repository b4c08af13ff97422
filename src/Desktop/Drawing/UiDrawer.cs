using System.Numerics;
using Pavo.Engine;
using Raylib_cs;
using Image = Pavo.Engine.Image;
using RaylibColor = Raylib_cs.Color;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// Draws a world's user interface from its <see cref="UiRegistry"/>: world-space canvases
/// (gate signs, counters) projected through their camera, then overlay canvases in sorting
/// order, each canvas's graphics in its drawing order. Images are drawn as the polygons of
/// <see cref="ImageGeometry"/> mapped onto the element's four screen corners, so rotated and
/// world-space elements come out right; labels use the game's font. Widgets (buttons,
/// sliders, toggles) are made of such images and labels, tinted by their state.
/// </summary>
internal sealed class UiDrawer
{
    private readonly TextPainter _text;
    private readonly List<Vector2[]> _polygons = new();
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly HashSet<Graphic> _reported = new();

    public UiDrawer(TextPainter text) => _text = text;

    public void DrawWorldSpace(World world, Vector2 shake) => DrawCanvases(UiRegistry.Of(world).WorldSpaceCanvases, shake);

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
            {
                try
                {
                    Draw(graphics[g], shake);
                }
                catch (Exception e)
                {
                    // One broken element must not take the rest of the interface with it.
                    if (_reported.Add(graphics[g]))
                        Log.Error($"UI element '{graphics[g].Name}' could not be drawn: {e.Message}");
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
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
