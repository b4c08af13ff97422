using System.Globalization;
using System.Numerics;
using Pavo.Engine;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// What the debug view (F1) draws: in the 3D pass, every running volume's outline (triggers
/// green, solids orange) and the marks game code gathered (points as small crosses, lines); over
/// the picture, a panel with the scene and level, the other values the game publishes,
/// the counts of objects and volumes, and a graph of the last frames' times stacked as physics,
/// update and draw, against lines at 16.7 and 33.3 ms. Drawn only while the view is on.
/// </summary>
internal sealed class DebugOverlay
{
    private const int GraphHeight = 100;
    private const float GraphMilliseconds = 33.3f;
    private const float FontSize = 16f;
    private const int CircleSegments = 16;
    private const int PanelWidth = 400;
    private const int WrapAt = 44;

    /// <summary>The published value that names the level being played.</summary>
    private const string LevelKey = "level";

    private static readonly RaylibColor TriggerColour = new(70, 230, 90, 255);
    private static readonly RaylibColor SolidColour = new(255, 150, 40, 255);
    private static readonly RaylibColor PhysicsColour = new(90, 150, 255, 255);
    private static readonly RaylibColor UpdateColour = new(90, 220, 120, 255);
    private static readonly RaylibColor DrawColour = new(250, 170, 60, 255);
    private static readonly RaylibColor PanelColour = new(10, 12, 18, 190);

    private readonly Font _font;
    private readonly List<string> _lines = new();
    private long _textFrame = -1;

    public DebugOverlay(Font font) => _font = font;

    /// <summary>Volume outlines and gathered marks; call inside the 3D pass.</summary>
    public void DrawWorld(World world, DebugShapes shapes)
    {
        // On top of everything: a trigger inside a gate post is what one wants to see.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        if (world.GetService<PhysicsWorld>() is { } physics)
        {
            var volumes = physics.Volumes;
            for (int i = 0; i < volumes.Count; i++)
                Outline(volumes[i]);
        }
        foreach (var (at, colour) in shapes.Points)
            Cross(at, 0.18f, Colors.ToRaylib(colour));
        foreach (var (from, to, colour) in shapes.Lines)
            Raylib.DrawLine3D(from, to, Colors.ToRaylib(colour));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>The panel and the frame time graph, over the picture.</summary>
    public void DrawPanel(World world, DebugView view, DebugShapes shapes)
    {
        var profile = view.Profile;
        // Texts change a few times a second, so they can be read (and cost little).
        if (_textFrame < 0 || profile.Frames - _textFrame >= 15)
        {
            _textFrame = profile.Frames;
            Describe(world, view, shapes);
        }
        float lineHeight = FontSize + 3f;
        int width = PanelWidth;
        int height = (int)(_lines.Count * lineHeight) + GraphHeight + 34;
        const int left = 8, top = 8;
        Raylib.DrawRectangle(left, top, width, height, PanelColour);
        float y = top + 6;
        foreach (var line in _lines)
        {
            Raylib.DrawTextEx(_font, line, new Vector2(left + 10, y), FontSize, 0f, RaylibColor.RayWhite);
            y += lineHeight;
        }
        Graph(profile, left + 10, (int)y + 4);
    }

    private void Describe(World world, DebugView view, DebugShapes shapes)
    {
        _lines.Clear();
        var c = CultureInfo.InvariantCulture;
        var published = GameState.Current.Snapshot();
        var level = published.FirstOrDefault(p => p.Key == LevelKey).Value;
        _lines.Add("Debug view (F1)   scene " + world.ActiveScene.Name + (level is null ? "" : "   level " + Convert.ToString(level, c)));
        var text = new System.Text.StringBuilder();
        foreach (var (key, value) in published)
        {
            if (key == LevelKey)
                continue;
            var entry = key + " " + Convert.ToString(value, c);
            if (text.Length > 0 && text.Length + entry.Length > WrapAt)
            {
                _lines.Add(text.ToString());
                text.Clear();
            }
            text.Append(text.Length > 0 ? "   " : "").Append(entry);
        }
        if (text.Length > 0)
            _lines.Add(text.ToString());
        var (objects, volumes, triggers, solids) = view.Count();
        _lines.Add(string.Create(c, $"objects {objects}   volumes {volumes} ({triggers} trigger, {solids} solid)"));
        if (shapes.Points.Count > 0)
            _lines.Add(string.Create(c, $"marks {shapes.Points.Count}"));
        var (update, physics, draw) = view.Profile.Mean();
        _lines.Add(string.Create(c, $"ms  update {update:F2}  physics {physics:F2}  draw {draw:F2}"));
    }

    private static void Graph(FrameProfile profile, int left, int top)
    {
        int bottom = top + GraphHeight;
        Raylib.DrawRectangle(left, top, FrameProfile.Capacity, GraphHeight, new RaylibColor(0, 0, 0, 120));
        float scale = GraphHeight / GraphMilliseconds;
        int n = profile.Count;
        int start = FrameProfile.Capacity - n;
        for (int i = 0; i < n; i++)
        {
            var (update, physics, draw) = profile.Sample(i);
            int x = left + start + i;
            float y = bottom;
            y = Bar(x, y, physics * scale, bottom - GraphHeight, PhysicsColour);
            y = Bar(x, y, update * scale, bottom - GraphHeight, UpdateColour);
            Bar(x, y, draw * scale, bottom - GraphHeight, DrawColour);
        }
        foreach (float ms in new[] { 16.7f, GraphMilliseconds })
        {
            int y = bottom - (int)(ms * scale);
            Raylib.DrawLine(left, y, left + FrameProfile.Capacity, y, new RaylibColor(255, 255, 255, 110));
        }
        float keyY = bottom + 4;
        float x0 = left;
        foreach (var (name, colour) in new[] { ("physics", PhysicsColour), ("update", UpdateColour), ("draw", DrawColour), ("  lines: 16.7, 33.3 ms", RaylibColor.LightGray) })
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), name, new Vector2(x0, keyY), 10f, 1f, colour);
            x0 += Raylib.MeasureTextEx(Raylib.GetFontDefault(), name, 10f, 1f).X + 10f;
        }
    }

    // One coloured segment of a frame's bar, from y upward; returns its top, kept inside the graph.
    private static float Bar(int x, float y, float length, int ceiling, RaylibColor colour)
    {
        float top = MathF.Max(ceiling, y - length);
        if (y - top >= 0.5f)
            Raylib.DrawLine(x, (int)y, x, (int)top, colour);
        return top;
    }

    private static void Outline(Volume volume)
    {
        var colour = volume.IsTrigger ? TriggerColour : SolidColour;
        var world = volume.Transform.LocalToWorldMatrix;
        if (volume is BoxVolume box)
        {
            var half = box.Size * 0.5f;
            Span<Vector3> corners = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
            {
                var local = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                corners[i] = Vector3.Transform(local, world);
            }
            for (int i = 0; i < 8; i++)
            {
                // Each edge once: from a corner to the corners that differ from it in one higher bit.
                for (int bit = 1; bit < 8; bit <<= 1)
                {
                    if ((i & bit) == 0)
                        Raylib.DrawLine3D(corners[i], corners[i | bit], colour);
                }
            }
        }
        else if (volume is SphereVolume sphere)
        {
            var scale = volume.Transform.LossyScale;
            float radius = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var centre = Vector3.Transform(sphere.Center, world);
            Circle(centre, radius, Vector3.UnitX, Vector3.UnitZ, colour);
            Circle(centre, radius, Vector3.UnitX, Vector3.UnitY, colour);
            Circle(centre, radius, Vector3.UnitY, Vector3.UnitZ, colour);
        }
        else
        {
            var b = volume.Bounds;
            Raylib.DrawCubeWiresV(b.Center, b.Size, colour);
        }
    }

    private static void Circle(Vector3 centre, float radius, Vector3 u, Vector3 v, RaylibColor colour)
    {
        var last = centre + u * radius;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = i * MathF.Tau / CircleSegments;
            var next = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Raylib.DrawLine3D(last, next, colour);
            last = next;
        }
    }

    private static void Cross(Vector3 at, float size, RaylibColor colour)
    {
        Raylib.DrawLine3D(at - new Vector3(size, 0f, 0f), at + new Vector3(size, 0f, 0f), colour);
        Raylib.DrawLine3D(at - new Vector3(0f, 0f, size), at + new Vector3(0f, 0f, size), colour);
        Raylib.DrawLine3D(at, at + new Vector3(0f, size * 2f, 0f), colour);
    }
}
