/*
 * Checks an enemy zone in a headless engine host: how many members it draws, where they stand, how
 * its circle is scaled, and how it attacks, stops or shrinks away. A test creates the host, builds
 * a zone through ZoneRig and runs at least a frame before reading members or the circle, because
 * the zone fills itself while frames run. Fields set between construction and that first frame
 * therefore still count. The load test takes another path, feeding JSON through ContentLibrary,
 * where an out-of-range value is refused instead of being held to a limit.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Spawn;

namespace Pavo.Toolkit.Tests.Characters;

public class EnemyZoneTests
{
    [Fact]
    public void A_zone_draws_its_members_from_the_range_and_lays_them_out_in_the_spiral()
    {
        var seen = new SortedSet<int>();
        // Forty seeds give the draw enough chances to reach each count. Bounds 5 and 9 yield 5 to
        // 8, so the upper bound is exclusive, while equal bounds such as 6 and 6 yield exactly
        // that number.
        for (int seed = 0; seed < 40; seed++)
        {
            using var host = new HeadlessHost(seed: seed);
            var zone = ZoneRig.Zone(new Vector3(0, 0, 10), 5, 9);
            host.RunFrame();
            seen.Add(zone.RemainingCount);
            Assert.Equal(zone.DrawnCount, zone.RemainingCount);
        }
        Assert.Equal(new[] { 5, 6, 7, 8 }, seen);
    }

    [Fact]
    public void Member_zero_stands_at_the_centre_raised_and_the_circle_fits_the_widest_member()
    {
        using var host = new HeadlessHost();
        var zone = ZoneRig.Zone(new Vector3(1, 0, 10), 6, 6, distanceFactor: 0.3f, radius: 2f);
        host.RunFrame();
        Assert.Equal(new Vector3(0f, 0.1f, 0f), zone.Transform.GetChild(0).LocalPosition);
        float widest = Enumerable.Range(0, 6).Max(i => CrowdFormation.Slot(i, 0.3f, 2f).X);
        // With no factor set, the expected scale is the largest slot X divided by 0.5, the same on
        // all three axes.
        Assert.Equal(new Vector3(widest / 0.5f), zone.CircleRange!.Transform.LocalScale);
        for (int i = 0; i < 6; i++)
        {
            var member = zone.Transform.GetChild(i);
            Assert.Equal(CrowdFormation.Slot(i, 0.3f, 2f, 0.1f), member.LocalPosition);
            Assert.Equal(180f, member.EulerAngles.Y, 2);
        }
    }

    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(-2f, 0.01f)]
    [InlineData(float.NaN, 0.01f)]
    [InlineData(9f, 5f)]
    [InlineData(2f, 2f)]
    public void The_circle_scale_factor_is_held_inside_its_range(float factor, float used)
    {
        // A lone member stands at the centre, so its widest X is 0. An unclamped factor of 0 would
        // then give 0 / 0, which is NaN, and that is why the scale is checked for being finite as
        // well as equal.
        foreach (int members in new[] { 1, 6 })
        {
            using var host = new HeadlessHost();
            var zone = ZoneRig.Zone(new Vector3(0, 0, 10), members, members, distanceFactor: 0.3f, radius: 2f);
            zone.CircleScaleFactor = factor;
            host.RunFrame();
            float widest = Enumerable.Range(0, members).Max(i => MathF.Max(0f, CrowdFormation.Slot(i, 0.3f, 2f).X));
            var scale = zone.CircleRange!.Transform.LocalScale;
            Assert.True(float.IsFinite(scale.X), $"{members} members, factor {factor}: {scale}");
            Assert.Equal(new Vector3(widest / used), scale);
        }
    }

    [Theory]
    [InlineData("\"NumberOfChildren\": { \"min\": 0, \"max\": 2000000000 }", "field 'NumberOfChildren': max 2000000000 is outside its range, 0 to 1000")]
    [InlineData("\"NumberOfChildren\": { \"min\": -3, \"max\": 4 }", "field 'NumberOfChildren': min -3 is outside its range, 0 to 1000")]
    [InlineData("\"CircleScaleFactor\": 0", "field 'CircleScaleFactor': 0 is outside its range, 0.01 to 5")]
    [InlineData("\"CircleScaleFactor\": \"NaN\"", "field 'CircleScaleFactor': NaN is outside its range, 0.01 to 5")]
    public void A_designer_value_outside_its_range_is_refused_at_load_with_file_object_and_field(string fields, string problem)
    {
        using var host = new HeadlessHost();
        // The template names its component by class name, so the assembly that holds the class is
        // registered before the load.
        TypeCatalog.Register(typeof(EnemyZoneControl).Assembly);
        var files = new MemoryContentSource().Add("templates/zone.json",
            "{ \"format\": 1, \"kind\": \"template\", \"root\": { \"id\": \"zone\", \"components\": [ { \"class\": \"EnemyZoneControl\", \"fields\": { " + fields + " } } ] } }");
        var result = ContentLibrary.Use(host.World, files).TryLoadTemplate("templates/zone.json");
        Assert.False(result.Ok);
        Assert.Equal("templates/zone.json, object 'zone', component EnemyZoneControl, " + problem, result.Message);
    }

    [Fact]
    public void A_zone_made_in_code_draws_at_most_its_member_cap()
    {
        using var host = new HeadlessHost();
        var zone = ZoneRig.Zone(new Vector3(0, 0, 10), 5, 6);
        // A value set in code does not pass the load check, so the zone itself has to cut two
        // billion down to MaxMembers when it fills.
        zone.NumberOfChildren = new PAVORangeInt(2_000_000_000, 2_000_000_000);
        host.RunFrame();
        Assert.Equal(EnemyZoneControl.MaxMembers, zone.RemainingCount);
    }

    [Fact]
    public void An_empty_zone_shrinks_away_without_being_destroyed()
    {
        using var host = new HeadlessHost();
        var zone = ZoneRig.Zone(new Vector3(0, 0, 10), 0, 0);
        host.RunSeconds(0.5f);
        var root = zone.Transform.Parent!;
        Assert.True(root.LocalScale.X < 0.01f);
        // The extra two seconds leave time for a delayed destroy to show itself; the root must
        // still exist, only shrunk.
        host.RunSeconds(2f);
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void Attacking_sets_the_members_running_at_the_target_and_stopping_stands_them_still()
    {
        using var host = new HeadlessHost();
        var zone = ZoneRig.Zone(new Vector3(0, 0, 10), 4, 4);
        host.RunFrame();
        Assert.Equal("4", zone.CurrentChildCount!.Value);
        var target = new GameObject("Crowd");
        target.Transform.Position = new Vector3(0, 0, 0);
        zone.StartAttacking(target);
        var models = Enumerable.Range(0, 4).Select(i => zone.Transform.GetChild(i).Find("Model")!.GameObject.GetComponent<Animator>()!).ToList();
        Assert.All(models, a => Assert.True(a.GetBool("Run")));
        var before = zone.Transform.GetChild(1).Position;
        host.RunSeconds(1f);
        var after = zone.Transform.GetChild(1).Position;
        // Member 1 covers 1.75 units in one second. Its height stays the same although the target
        // lies lower, so the run is level.
        Assert.Equal(1.75f, Vector3.Distance(before, after), 2);
        Assert.Equal(before.Y, after.Y, 4);
        zone.StopAttacking();
        Assert.All(models, a => Assert.False(a.GetBool("Run")));
        host.RunFrames(5);
        Assert.Equal(after, zone.Transform.GetChild(1).Position);
    }
}
