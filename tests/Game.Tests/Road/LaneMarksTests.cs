/*
 * Instantiates the real road and finish templates in a headless world and inspects the marks that
 * LaneMarks has laid under them. The theory stretches the road template to several lengths and
 * checks the count, place, size and material of the marks, and that nothing was logged. The other
 * test checks that the finish template lays none.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Game.Road;

namespace Pavo.Game.Tests.Road;

/// <summary>The road lays its own lane marks, where the levels used to place them one by one.</summary>
public class LaneMarksTests
{
    [Theory]
    // road centre and length (the first level's, the second's), expected marks
    [InlineData(30f, 84f, 16)]
    [InlineData(40f, 104f, 20)]
    [InlineData(63f, 150f, 29)]
    public void A_stretched_road_lays_one_mark_every_five_units_from_four_past_its_start(float centre, float length, int expected)
    {
        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(Program).Assembly);
        ContentLibrary.Use(host.World, new FolderContentSource(ContentFilesTests.ContentRoot));
        var template = ContentLibrary.For(host.World).LoadTemplate("templates/road/road.json")!;
        // The length goes on the template before it is instantiated. No frame is run afterwards,
        // so the marks must already be there, laid for the stretched length, when Instantiate
        // returns.
        template.Transform.LocalScale = new Vector3(1f, 1f, length);
        var road = EngineObject.Instantiate(template, new Vector3(0f, 0f, centre), Quaternion.Identity);
        var marks = road.GetComponent<LaneMarks>()!;
        Assert.Equal(expected, marks.Count);
        // For centre 30 and length 84 the road starts at 30 - 42 = -12, so mark 0 lies at -8 and
        // mark 15, the last, at 67.
        float start = centre - length / 2f;
        for (int i = 0; i < marks.Count; i++)
        {
            var mark = road.Transform.Find("mark" + i)!;
            Assert.Equal(new Vector3(0f, 0.01f, start + 4f + 5f * i), mark.Position, new Tolerance(1e-3f));
            // The size is measured in world units: the road's own stretch along z must not
            // lengthen its marks.
            Assert.Equal(new Vector3(0.14f, 0.02f, 1.6f), mark.LossyScale, new Tolerance(1e-4f));
            Assert.NotNull(mark.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        }
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void The_tower_stretch_of_the_finish_has_no_marks()
    {
        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(Pavo.Toolkit.Actions.PAVO_Action).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        ContentLibrary.Use(host.World, new FolderContentSource(ContentFilesTests.ContentRoot));
        var finish = EngineObject.Instantiate(ContentLibrary.For(host.World).LoadTemplate("templates/road/finish.json")!);
        Assert.Equal(0, finish.GetComponentInChildren<LaneMarks>()!.Count);
    }

    private sealed class Tolerance(float within) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= within;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
