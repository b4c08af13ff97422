using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Marks in the world for the debug view, gathered anew each frame it is on: points (drawn as
/// small markers) and lines, in world space. Code that knows what is worth showing (a crowd's
/// formation slots) adds them when <see cref="DebugView.Gathering"/> asks; the front end draws them.
/// </summary>
public sealed class DebugShapes
{
    private readonly List<(Vector3 At, Color Color)> _points = new();
    private readonly List<(Vector3 From, Vector3 To, Color Color)> _lines = new();

    public IReadOnlyList<(Vector3 At, Color Color)> Points => _points;

    public IReadOnlyList<(Vector3 From, Vector3 To, Color Color)> Lines => _lines;

    public void Point(Vector3 at, Color color) => _points.Add((at, color));

    public void Line(Vector3 from, Vector3 to, Color color) => _lines.Add((from, to, color));

    public void Clear()
    {
        _points.Clear();
        _lines.Clear();
    }
}
