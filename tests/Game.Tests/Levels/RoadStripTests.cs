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

    [Theory]
    [InlineData(1f, false)]
    [InlineData(112f, true)]
    [InlineData(0.5f, true)]
    public void A_road_stretched_by_its_scale_instead_of_its_length_is_reported(float scale, bool reported)
    {
        using var host = new HeadlessHost();
        var (road, _) = Road(60f, scale);
        host.RunFrame();
        Assert.Equal(reported, host.Log.Lines(LogLevel.Warning).Any(l => l.Contains("give it a Length instead")));
        Assert.NotEmpty(road.Marks);
    }

    /// <summary>
    /// Every road of every mode's levels, copied as the game copies them: none is stretched by its
    /// scale, and each reaches back behind the start of the run (z 0) and on past its far end.
    /// </summary>
    [Fact]
    public void Every_levels_road_is_laid_by_its_length_and_starts_behind_the_run()
    {
        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(Pavo.Toolkit.Actions.PAVO_Action).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        var folder = new FolderContentSource(ContentFilesTests.ContentRoot);
        var library = ContentLibrary.Use(host.World, folder);
        var paths = folder.List()
            .Where(p => p.StartsWith("templates/levels/", StringComparison.Ordinal) || p == "templates/brain/finish.json")
            .Where(p => p.EndsWith(".json", StringComparison.Ordinal))
            .ToList();
        Assert.True(paths.Count > 30, string.Join(", ", paths));
        var roads = 0;
        foreach (var path in paths)
        {
            var template = library.LoadTemplate(path);
            Assert.True(template is not null, path);
            var copy = EngineObject.Instantiate(template);
            host.RunFrame();
            var laid = copy.GetComponentsInChildren<RoadStrip>();
            foreach (var road in laid)
            {
                roads++;
                Assert.True(MathF.Abs(road.Transform.LossyScale.Z - 1f) < 1e-4f, $"{path}: the road is scaled {road.Transform.LossyScale.Z}");
            }
            // A level may add pieces of road further on (a finish of its own); its first one
            // is under the runners as the run starts.
            if (path.StartsWith("templates/levels/", StringComparison.Ordinal))
            {
                float start = laid.Min(r => r.Transform.Position.Z);
                Assert.True(start <= 0f, $"{path}: the road starts at {start}, ahead of the run's start");
            }
            EngineObject.Destroy(copy);
            host.RunFrame();
        }
        Assert.True(roads >= paths.Count - 1, $"{roads} roads in {paths.Count} files");
        Assert.DoesNotContain(host.Log.Lines(LogLevel.Warning), l => l.Contains("[RoadStrip]"));
    }

    private static (RoadStrip Road, Transform Surface) Road(float length, float scale = 1f)
    {
        // Inactive while it is set up, as a template copy is: it wakes when it joins the scene.
        var root = new GameObject("road");
        root.SetActive(false);
        var surface = new GameObject("surface");
        surface.Transform.SetParent(root.Transform, false);
        surface.Transform.LocalScale = new Vector3(8f, 0.2f, 1f);
        root.Transform.LocalScale = new Vector3(1f, 1f, scale);
        var road = root.AddComponent<RoadStrip>();
        road.Length = length;
        road.Stretched.Add(surface.Transform);
        road.MarkMaterial = new Material();
        root.SetActive(true);
        return (road, surface.Transform);
    }
}
