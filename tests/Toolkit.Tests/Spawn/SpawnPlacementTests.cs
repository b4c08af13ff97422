/*
 * Checks where a spawner places objects, which way they face and which template it picks. Most
 * tests call GeneratePoint, SnapVector or GenerateEulerAngle directly, without switching the
 * spawner on; the template choice is read from the objects of one swarm. Points are compared as
 * offsets from SpawnRig.Origin, which is not the world's zero point, so code that forgot the
 * spawner's position would fail. Random results are tested by drawing many samples and checking
 * bounds or shares, and the rig's fixed seed makes each run repeatable.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Spawn;
using static Pavo.Toolkit.Spawn.PAVO_Spawn;

namespace Pavo.Toolkit.Tests.Spawn;

public class SpawnPlacementTests
{
    /// <summary>
    /// The first row has equal radii, so the ring has no width and every point must lie at distance
    /// 5, within the tolerance.
    /// </summary>
    public static TheoryData<float, float, float, float> Rings => new()
    {
        // inner, outer, height: every point lies between the radii, at or above the spawner up to the height
        { 5f, 5f, 0f, 0f },
        { 0f, 10f, 0f, 0f },
        { 2f, 4f, 3f, 0f },
        { 3.5f, 6f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void Ring_points_lie_inside_the_ring_and_never_inside_the_inner_radius(float inner, float outer, float height, float _)
    {
        using var rig = new SpawnRig();
        rig.Spawner.InnerRadius = inner;
        rig.Spawner.OuterRadius = outer;
        rig.Spawner.Hight_y = height;
        foreach (var o in rig.Offsets(2000))
        {
            float r = MathF.Sqrt(o.X * o.X + o.Z * o.Z);
            Assert.InRange(r, inner - 1e-3f, outer + 1e-3f);
            // There is no tolerance here: with a height of 0 the offset must be exactly 0.
            Assert.InRange(o.Y, 0f, height);
        }
    }

    [Fact]
    public void A_disc_is_filled_evenly_by_area()
    {
        using var rig = new SpawnRig();
        // The limit 25 is 5 squared, which avoids a square root. Drawing the radius evenly would
        // crowd the centre and put about half of the points in here, well outside the accepted
        // range around 0.25.
        int inside = rig.Offsets(4000).Count(o => o.X * o.X + o.Z * o.Z <= 25f);
        // A quarter of the disc's area lies within half its radius.
        Assert.InRange(inside / 4000f, 0.22f, 0.28f);
    }

    public static TheoryData<float, float, float, float> Frames => new()
    {
        // outer x, outer z, inner x, inner z
        { 10f, 6f, 0f, 0f },
        { 10f, 6f, 4f, 2f },
        { 8f, 8f, 8f, 8f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Frame_points_lie_in_the_outer_rectangle_and_outside_the_hole(float ox, float oz, float ix, float iz)
    {
        using var rig = new SpawnRig();
        rig.Spawner.SpawnShape = SpawnShapeType.Box;
        rig.Spawner.OuterScale = new Vector2(ox, oz);
        rig.Spawner.InnerScale = new Vector2(ix, iz);
        // A hole as large as the rectangle leaves only its edge, so such rows get the stricter
        // check that at least one coordinate lies on a side.
        bool outline = ix == ox && iz == oz;
        foreach (var o in rig.Offsets(2000))
        {
            Assert.InRange(MathF.Abs(o.X), 0f, ox / 2f + 1e-4f);
            Assert.InRange(MathF.Abs(o.Z), 0f, oz / 2f + 1e-4f);
            // A point is in the hole only if both coordinates are inside. With a hole of 4 by 2,
            // the point (3, 0) is valid because 3 is beyond the half width of 2.
            Assert.False(MathF.Abs(o.X) < ix / 2f - 1e-4f && MathF.Abs(o.Z) < iz / 2f - 1e-4f, $"{o} lies in the hole");
            if (outline)
                Assert.True(MathF.Abs(MathF.Abs(o.X) - ox / 2f) < 1e-4f || MathF.Abs(MathF.Abs(o.Z) - oz / 2f) < 1e-4f, $"{o} is off the outline");
            Assert.Equal(0f, o.Y);
        }
    }

    public static TheoryData<SpawnShapeType, float, float, float, float> SnapAreas => new()
    {
        // shape, outer (radius or x), outer z, inner (radius or x), inner z
        { SpawnShapeType.Box, 7f, 5f, 0f, 0f },   // an odd size is widened to whole cells
        { SpawnShapeType.Box, 8f, 8f, 4f, 4f },
        { SpawnShapeType.Cylinder, 6f, 0f, 0f, 0f },
        { SpawnShapeType.Cylinder, 6f, 0f, 3f, 0f },
    };

    [Theory]
    [MemberData(nameof(SnapAreas))]
    public void Snapped_points_sit_on_whole_cells_and_stay_in_the_frame_at_its_edges(SpawnShapeType shape, float outer, float outerZ, float inner, float innerZ)
    {
        using var rig = new SpawnRig();
        var s = rig.Spawner;
        s.SpawnShape = shape;
        s.EnableSnap = true;
        // Both the radii and the rectangle are filled from the same row, and the shape decides
        // which pair counts.
        s.OuterRadius = outer;
        s.InnerRadius = inner;
        s.OuterScale = new Vector2(outer, outerZ);
        s.InnerScale = new Vector2(inner, innerZ);
        foreach (var o in rig.Offsets(2000))
        {
            // Exact comparison works because the origin has whole coordinates and small whole
            // numbers have no rounding error in a float.
            Assert.Equal(MathF.Round(o.X), o.X);
            Assert.Equal(MathF.Round(o.Z), o.Z);
            if (shape == SpawnShapeType.Box)
            {
                // Rounding down to cells and the edge step keep the point inside the outer rectangle.
                Assert.InRange(MathF.Abs(o.X), 0f, outer / 2f);
                Assert.InRange(MathF.Abs(o.Z), 0f, outerZ / 2f);
            }
            else
                Assert.True(MathF.Sqrt(o.X * o.X + o.Z * o.Z) <= outer + 1e-4f, $"{o} lies outside the ring");
        }
    }

    [Theory]
    [InlineData(3f, 10f, 4f)]  // 1.5 cells round to the even 2 cells
    [InlineData(3f, 3f, 2f)]   // ... and 4 above the area's height steps back down
    [InlineData(1f, 3f, 0f)]   // half a cell rounds to the even 0 cells
    [InlineData(2.5f, 3f, 2f)]
    [InlineData(0.9f, 3f, 0f)]
    public void Height_snaps_to_the_nearest_cell_half_to_even_and_stays_under_the_height(float drawn, float height, float expected)
    {
        using var rig = new SpawnRig();
        rig.Spawner.EnableSnap = true;
        rig.Spawner.Hight_y = height;
        // Cells are 2 high, so the drawn height is halved, rounded and doubled: 2.5 gives 1.25
        // cells, rounds to 1 and ends at 2, while 0.9 gives 0.45 and ends at 0.
        rig.Spawner.GridSize = new Vector3(1f, 2f, 1f);
        Assert.Equal(expected, rig.Spawner.SnapVector(new Vector3(0.5f, drawn, 0.5f)).Y);
    }

    [Fact]
    public void A_fully_blocked_area_gives_up_after_the_retry_limit_with_its_two_warnings_and_spawns_nothing()
    {
        using var rig = new SpawnRig();
        var cover = new GameObject("cover") { Layer = 9 };
        cover.Transform.Position = SpawnRig.Origin;
        // The box is centred on the spawner and reaches 20 to each side, beyond the default
        // radius, so no candidate can be free.
        cover.AddComponent<BoxVolume>().Size = new Vector3(40f, 0.5f, 40f);
        rig.Spawner.IgnoredPositionsLayers = new LayerMask(1 << 9);
        rig.Spawner.SpawnRatePerCycle = 3;
        rig.Spawner.AmountSystem = SpawnType.SingleSwarm;
        rig.Host.RunFrame();

        // When no free point is found, the spawner's own position is returned. A caller cannot
        // tell this from a real point by the value alone.
        Assert.Equal(SpawnRig.Origin, rig.Spawner.GeneratePoint());
        Assert.Equal(MaxRejectedPoints + 1, rig.Spawner.RejectedCandidates);
        var warnings = rig.Host.Log.Lines(LogLevel.Warning);
        Assert.Equal([NoPointWarning, NoPointFallbackWarning], warnings);

        // In a cycle, each failed slot is used up without an object or an event.
        int events = 0;
        rig.Spawner.OnSpawnCalledEvent.AddListener(_ => events++);
        rig.Spawner.EnableState(true);
        rig.Host.RunFrame();
        Assert.Empty(rig.Spawned());
        Assert.Equal(0, events);
        Assert.True(rig.Spawner.CyclesDone >= 1);
        // The direct call above left 2 warnings, and each of the 3 slots in a cycle adds 2 more,
        // so one finished cycle makes 8. CyclesDone is used because more than one cycle may have
        // run by now.
        Assert.Equal(2 + 3 * 2 * rig.Spawner.CyclesDone, rig.Host.Log.Lines(LogLevel.Warning).Count);
    }

    [Fact]
    public void Only_the_ignored_layers_reject_points()
    {
        using var rig = new SpawnRig();
        var cover = new GameObject("cover") { Layer = 3 };
        cover.Transform.Position = SpawnRig.Origin;
        // This cover lies over the whole area but its layer is not in the mask. If layers were
        // disregarded, every point would be rejected and warnings would appear.
        cover.AddComponent<BoxVolume>().Size = new Vector3(40f, 0.5f, 40f);
        var half = new GameObject("half") { Layer = 9 };
        // Centred at -10 and 20 wide, this box covers offsets from -20 to 0 in x, so accepted
        // points must have x of at least 0.
        half.Transform.Position = SpawnRig.Origin + new Vector3(-10f, 0f, 0f);
        half.AddComponent<BoxVolume>().Size = new Vector3(20f, 0.5f, 40f);
        rig.Spawner.IgnoredPositionsLayers = new LayerMask(1 << 9);
        rig.Host.RunFrame();
        Assert.All(rig.Offsets(500), o => Assert.True(o.X >= -1e-4f, $"{o} lies on the ignored half"));
        Assert.Empty(rig.Host.Log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Yaw 0 faces along +z. A point at z = 5 looks back at the spawner with 180, and one at x = 5
    /// with -90; looking outside turns each of these by half a circle.
    /// </summary>
    public static TheoryData<RotationSettings, float, float, float> Facings => new()
    {
        // rule, point x, point z, expected yaw (zero random range)
        { RotationSettings.LookAtInsideShape, 0f, 5f, 180f },
        { RotationSettings.LookAtInsideShape, 5f, 0f, -90f },
        { RotationSettings.LookAtOutSideShape, 5f, 0f, 90f },
        { RotationSettings.LookAtOutSideShape, 0f, -5f, 180f },
        { RotationSettings.LookAtInsideShape, 0f, 0f, 0f },   // straight above the spawner
        { RotationSettings.NoTargetPoint_Random, 4f, 4f, 0f },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void Facing_rules_turn_about_the_vertical_axis(RotationSettings rule, float x, float z, float yaw)
    {
        using var rig = new SpawnRig();
        rig.Spawner.TargetRotation = rule;
        // The point is 2 above the spawner, so a plain look-at would also tilt the object. X and Z
        // must stay 0 all the same.
        var angles = rig.Spawner.GenerateEulerAngle(SpawnRig.Origin + new Vector3(x, 2f, z));
        Assert.Equal(0f, angles.X);
        Assert.Equal(0f, angles.Z);
        Assert.Equal(yaw, angles.Y, 3);
    }

    [Fact]
    public void The_random_turn_is_added_within_its_range_and_no_rotation_keeps_the_template_s_own()
    {
        using var rig = new SpawnRig();
        rig.Spawner.TargetRotation = RotationSettings.NoTargetPoint_Random;
        rig.Spawner.RandomRange_Minimum = -30f;
        rig.Spawner.RandomRange_Maximum = 45f;
        var yaws = Enumerable.Range(0, 200).Select(_ => rig.Spawner.GenerateEulerAngle(Vector3.Zero).Y).ToList();
        Assert.All(yaws, y => Assert.InRange(y, -30f, 45f));
        // The range check alone would pass for a constant, so this makes sure that the yaw really
        // varies between calls.
        Assert.True(yaws.Distinct().Count() > 100);

        rig.Templates[0].Transform.EulerAngles = new Vector3(0f, 37f, 0f);
        rig.Spawner.TargetRotation = RotationSettings.NoRotation;
        rig.Spawner.SelectType = SelectObjectType.Loop;
        // The random range is still -30 to 45 here, so getting exactly 37 shows that no random
        // turn is added under NoRotation.
        Assert.Equal(37f, rig.Spawner.GenerateEulerAngle(Vector3.One).Y, 3);
    }

    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1, 2, 0 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void Looped_choice_goes_through_the_list_in_order_from_the_second_entry(int templates, int[] order)
    {
        using var rig = new SpawnRig(templates);
        var s = rig.Spawner;
        s.SelectType = SelectObjectType.Loop;
        s.AmountSystem = SpawnType.SingleSwarm;
        // The swarm is as large as the expected sequence, so one cycle gives the whole order,
        // including the wrap from the last entry to the first.
        s.SpawnRatePerCycle = order.Length;
        rig.Host.RunFrame();
        s.EnableState(true);
        var names = s.CurrentSpawnObjects.Select(o => o.Name).ToArray();
        // The index moves on before it is used, so three templates give 1, 2, 0 and a single one
        // always gives 0. Copies keep their template's name, which is what identifies them.
        Assert.Equal(order.Select(i => "T" + i), names);
    }

    [Fact]
    public void Random_choice_reaches_every_template()
    {
        using var rig = new SpawnRig(3);
        rig.Spawner.AmountSystem = SpawnType.SingleSwarm;
        // With three equally likely templates, 60 picks would miss one of them only about once in
        // ten billion runs.
        rig.Spawner.SpawnRatePerCycle = 60;
        rig.Host.RunFrame();
        rig.Spawner.EnableState(true);
        Assert.Equal(["T0", "T1", "T2"], rig.Spawner.CurrentSpawnObjects.Select(o => o.Name).Distinct().Order());
    }

    [Fact]
    public void The_same_seed_gives_the_same_points_and_facings()
    {
        static List<Vector3> Run(int seed)
        {
            using var rig = new SpawnRig(seed: seed);
            rig.Spawner.TargetRotation = RotationSettings.NoTargetPoint_Random;
            rig.Spawner.RandomRange_Maximum = 360f;
            // The list must be built before the method returns, because the facings are computed
            // lazily from the rig, which is disposed at that point.
            return rig.Offsets(50).Concat(rig.Offsets(50).Select(p => rig.Spawner.GenerateEulerAngle(p))).ToList();
        }
        Assert.Equal(Run(11), Run(11));
        // A different seed must change the result; otherwise the equality above would also pass
        // for a generator that disregards its seed.
        Assert.NotEqual(Run(11), Run(12));
    }
}
