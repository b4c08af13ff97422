using System.Numerics;
using Pavo.Desktop.Drawing;
using Pavo.Engine;

namespace Pavo.Desktop.Tests.Drawing;

public class ImageGeometryTests
{
    private static float Area(string sprite, ImageType type, FillMethod method, float fill, int origin = 0, bool clockwise = true)
    {
        var polygons = new List<Vector2[]>();
        ImageGeometry.Build(sprite, new Vector2(100f, 100f), type, method, fill, origin, clockwise, polygons);
        return polygons.Sum(p => MathF.Abs(ImageGeometry.SignedArea(p)));
    }

    [Theory]
    [InlineData("", ImageType.Simple, FillMethod.Horizontal, 0.3f, 1f)]
    [InlineData("", ImageType.Filled, FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData("", ImageType.Filled, FillMethod.Vertical, 0.75f, 0.75f)]
    [InlineData("", ImageType.Filled, FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData("", ImageType.Filled, FillMethod.Radial360, 0.6f, 0.6f)]
    [InlineData("", ImageType.Filled, FillMethod.Radial360, 1f, 1f)]
    [InlineData("", ImageType.Filled, FillMethod.Horizontal, 0f, 0f)]
    [InlineData("", ImageType.Filled, FillMethod.Horizontal, -1f, 0f)]
    [InlineData("", ImageType.Filled, FillMethod.Horizontal, 2f, 1f)]
    [InlineData(SpriteShapes.Circle, ImageType.Simple, FillMethod.Horizontal, 1f, MathF.PI / 4f)]
    [InlineData(SpriteShapes.Circle, ImageType.Filled, FillMethod.Radial360, 0.5f, MathF.PI / 8f)]
    [InlineData(SpriteShapes.Circle, ImageType.Filled, FillMethod.Horizontal, 0.5f, MathF.PI / 8f)]
    [InlineData(SpriteShapes.Ring, ImageType.Simple, FillMethod.Horizontal, 1f, MathF.PI / 4f * (1f - 0.36f))]
    [InlineData(SpriteShapes.RoundedRect, ImageType.Simple, FillMethod.Horizontal, 1f, 1f - 0.04f * (4f - MathF.PI))]
    public void The_painted_area_is_the_shape_cut_to_its_fill(string sprite, ImageType type, FillMethod method, float fill, float area)
    {
        // Polygons stand in for curves, so circles come out a little small.
        Assert.Equal(area, Area(sprite, type, method, fill), 0.01f);
    }

    [Theory]
    // Which quarter of the square a quarter fill paints, by origin and direction (clockwise from the origin's side).
    [InlineData(0, true, -1f, -1f)]   // from the bottom, clockwise: the bottom-left quarter
    [InlineData(0, false, 1f, -1f)]   // from the bottom, counter-clockwise: bottom-right
    [InlineData(2, true, 1f, 1f)]     // from the top, clockwise: top-right
    [InlineData(1, true, 1f, -1f)]    // from the right, clockwise: bottom-right
    public void A_radial_fill_starts_at_its_origin_and_turns_its_way(int origin, bool clockwise, float quadrantX, float quadrantY)
    {
        var polygons = new List<Vector2[]>();
        ImageGeometry.Build("", new Vector2(50f, 50f), ImageType.Filled, FillMethod.Radial360, 0.25f, origin, clockwise, polygons);
        var points = polygons.SelectMany(p => p).ToList();
        var centroid = points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count - new Vector2(0.5f);
        Assert.Equal(MathF.Sign(quadrantX), MathF.Sign(centroid.X));
        Assert.Equal(MathF.Sign(quadrantY), MathF.Sign(centroid.Y));

        // And it agrees with the image's own hit test at the quarter's middle.
        var go = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.25f, FillOrigin = origin, FillClockwise = clockwise };
        Assert.True(go.IsFilledAt(new Vector2(0.5f + 0.25f * quadrantX, 0.5f + 0.25f * quadrantY)));
        Assert.False(go.IsFilledAt(new Vector2(0.5f - 0.25f * quadrantX, 0.5f - 0.25f * quadrantY)));
    }
}
