using System.Numerics;
using Pavo.Engine;
using Pavo.Game.Level;

namespace Pavo.Game.Tests.Levels;

/// <summary>The road lays its own lane marks and stretches its pieces to the length a level asks for.</summary>
public class RoadStripTests
{
    [Theory]
    [InlineData(84f, 16)]
    [InlineData(5.5f, 0)]
    [InlineData(10f, 1)]
    [InlineData(5.7f, 1)]
    public void The_road_stretches_to_its_length_with_a_dash_every_five_units_that_fits_on_it(float length, int dashes)
    {
        using var host = new HeadlessHost();
        var (road, surface) = Road(length);
        host.RunFrame();
        Assert.Equal(dashes, road.Marks.Count);
        Assert.All(road.Marks, m => Assert.InRange(m.Transform.Position.Z, 0f, length));
        Assert.Equal(new Vector3(8f, 0.2f, length), surface.LocalScale);
        Assert.Equal(length / 2f, surface.LocalPosition.Z);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_road_without_a_positive_length_is_reported_and_left_as_it_is(float length)
    {
        using var host = new HeadlessHost();
        var (road, surface) = Road(length);
        host.RunFrame();
        Assert.Contains(host.Log.Lines(LogLevel.Error), l => l.Contains("a road needs a positive length"));
        Assert.Empty(road.Marks);
        Assert.Equal(new Vector3(8f, 0.2f, 1f), surface.LocalScale);
    }

    private static (RoadStrip Road, Transform Surface) Road(float length)
    {
        // Inactive while it is set up, as a template copy is: it wakes when it joins the scene.
        var root = new GameObject("road");
        root.SetActive(false);
        var surface = new GameObject("surface");
        surface.Transform.SetParent(root.Transform, false);
        surface.Transform.LocalScale = new Vector3(8f, 0.2f, 1f);
        var road = root.AddComponent<RoadStrip>();
        road.Length = length;
        road.Stretched.Add(surface.Transform);
        road.MarkMaterial = new Material();
        root.SetActive(true);
        return (road, surface.Transform);
    }
}
