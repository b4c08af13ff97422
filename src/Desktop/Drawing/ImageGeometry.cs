using System.Numerics;
using Pavo.Engine;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// The part of an image's rectangle that is painted, as convex polygons in the rectangle's
/// own coordinates (0,0 bottom-left, 1,1 top-right): the sprite's shape (a plain rectangle, a
/// circle, a ring, a rounded rectangle), cut down to the filled part for a filled image. The
/// fill follows <see cref="Image.IsFilledAt"/>, so what is drawn is what takes pointer hits.
/// </summary>
internal static class ImageGeometry
{
    private const int CircleSegments = 40;
    private const int CornerSegments = 6;

    /// <summary>The painted polygons of <paramref name="image"/>, whose rectangle is <paramref name="size"/> units.</summary>
    public static void Build(Image image, Vector2 size, List<Vector2[]> polygons) =>
        Build(image.Sprite, size, image.Type, image.FillMethod, image.FillAmount, image.FillOrigin, image.FillClockwise, polygons);

    public static void Build(string sprite, Vector2 size, ImageType type, FillMethod method, float fill, int origin, bool clockwise, List<Vector2[]> polygons)
    {
        polygons.Clear();
        var shape = new List<Vector2[]>();
        Shape(sprite, size, shape);
        if (type != ImageType.Filled || fill >= 1f)
        {
            polygons.AddRange(shape);
            return;
        }
        if (!(fill > 0f))
            return;
        var clip = new List<Vector2[]>();
        FillRegion(method, fill, origin, clockwise, clip);
        foreach (var piece in shape)
        {
            foreach (var region in clip)
            {
                var cut = Clip(piece, region);
                if (cut.Length >= 3)
                    polygons.Add(cut);
            }
        }
    }

    private static void Shape(string sprite, Vector2 size, List<Vector2[]> shape)
    {
        var centre = new Vector2(0.5f, 0.5f);
        switch (sprite)
        {
            case SpriteShapes.Circle:
                shape.Add(Arc(centre, new Vector2(0.5f), 0f, MathF.Tau, CircleSegments, closed: true));
                break;
            case SpriteShapes.Ring:
                float inner = 0.5f * SpriteShapes.RingInnerRadius;
                for (int i = 0; i < CircleSegments; i++)
                {
                    float a0 = MathF.Tau * i / CircleSegments, a1 = MathF.Tau * (i + 1) / CircleSegments;
                    shape.Add([centre + Polar(a0) * 0.5f, centre + Polar(a1) * 0.5f, centre + Polar(a1) * inner, centre + Polar(a0) * inner]);
                }
                break;
            case SpriteShapes.RoundedRect:
                shape.Add(RoundedRect(size));
                break;
            default:
                // A plain rectangle, and any sprite this front end has no picture for.
                shape.Add([new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);
                break;
        }
    }

    // Round corners of a fifth of the shorter side, circular on the screen whatever the aspect.
    private static Vector2[] RoundedRect(Vector2 size)
    {
        float shorter = MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Y));
        if (!(shorter > 0f))
            return [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        float r = shorter * SpriteShapes.RoundedCornerFraction;
        var radius = new Vector2(r / MathF.Abs(size.X), r / MathF.Abs(size.Y));
        var points = new List<Vector2>();
        // Counter-clockwise from the bottom-right corner.
        points.AddRange(Arc(new Vector2(1f - radius.X, radius.Y), radius, -MathF.PI / 2f, 0f, CornerSegments, closed: false));
        points.AddRange(Arc(new Vector2(1f - radius.X, 1f - radius.Y), radius, 0f, MathF.PI / 2f, CornerSegments, closed: false));
        points.AddRange(Arc(new Vector2(radius.X, 1f - radius.Y), radius, MathF.PI / 2f, MathF.PI, CornerSegments, closed: false));
        points.AddRange(Arc(new Vector2(radius.X, radius.Y), radius, MathF.PI, 1.5f * MathF.PI, CornerSegments, closed: false));
        return [.. points];
    }

    private static Vector2[] Arc(Vector2 centre, Vector2 radius, float from, float to, int segments, bool closed)
    {
        int count = closed ? segments : segments + 1;
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
            points[i] = centre + Polar(from + (to - from) * i / segments) * radius;
        return points;
    }

    private static Vector2 Polar(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));

    // The filled part as convex regions that reach past the rectangle.
    private static void FillRegion(FillMethod method, float fill, int origin, bool clockwise, List<Vector2[]> regions)
    {
        const float far = 2f;
        switch (method)
        {
            case FillMethod.Horizontal:
                regions.Add(origin == 1 ? Box(1f - fill, -far, far, far) : Box(-far, -far, fill, far));
                return;
            case FillMethod.Vertical:
                regions.Add(origin == 1 ? Box(-far, 1f - fill, far, far) : Box(-far, -far, far, fill));
                return;
        }
        // Radial: angles run clockwise from straight down, starting at the origin's side.
        float start = (origin & 3) switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
        float sweep = fill * 360f;
        float from = clockwise ? start : start - sweep;
        int pieces = (int)MathF.Ceiling(sweep / 90f);
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < pieces; i++)
        {
            float a0 = from + sweep * i / pieces, a1 = from + sweep * (i + 1) / pieces;
            // A wedge of at most 90 degrees, closed by points far outside the rectangle: convex.
            regions.Add([centre, centre + Down(a0) * far, centre + Down((a0 + a1) / 2f) * far * 1.5f, centre + Down(a1) * far]);
        }
    }

    // The direction at a clockwise angle from straight down, in degrees (y up).
    private static Vector2 Down(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(r), -MathF.Cos(r));
    }

    private static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    /// <summary>The part of convex <paramref name="subject"/> inside convex <paramref name="clip"/> (either winding).</summary>
    internal static Vector2[] Clip(Vector2[] subject, Vector2[] clip)
    {
        float orientation = SignedArea(clip) >= 0f ? 1f : -1f;
        var output = new List<Vector2>(subject);
        for (int e = 0; e < clip.Length && output.Count > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % clip.Length];
            var input = output.ToArray();
            output.Clear();
            for (int i = 0; i < input.Length; i++)
            {
                var p = input[i];
                var q = input[(i + 1) % input.Length];
                float dp = Side(a, b, p) * orientation, dq = Side(a, b, q) * orientation;
                if (dp >= 0f)
                    output.Add(p);
                if ((dp >= 0f) != (dq >= 0f))
                    output.Add(p + (q - p) * (dp / (dp - dq)));
            }
        }
        return [.. output];
    }

    internal static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        float sum = 0f;
        for (int i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            sum += p.X * q.Y - q.X * p.Y;
        }
        return sum / 2f;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
