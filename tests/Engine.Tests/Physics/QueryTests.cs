/*
 * Checks the static physics queries: rays, sphere casts, overlaps and closest points. The tests
 * place a few volumes with known faces, ask a query straight away without running a frame, and
 * compare the answer with geometry worked out by hand. They therefore also rely on queries seeing
 * objects as soon as they are placed. The query class is written with its full name because plain
 * Physics would mean this namespace.
 */
using System.Numerics;
using Pavo.Engine.Tests.Math;

namespace Pavo.Engine.Tests.Physics;

public class QueryTests
{
    // A wall 1 thick, its near face at z = 4.5, turned to face the caster head-on or at 30°.
    private static BoxVolume Wall(float yawDegrees = 0f, int layer = 9)
    {
        var wall = PhysicsScene.Box("wall", new Vector3(0f, 0f, 5f), new Vector3(10f, 10f, 1f), trigger: false, layer: layer);
        // The wall turns about its own centre at z = 5, so a yaw moves the point where a ray along
        // z meets it.
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return wall;
    }

    /// <summary>
    /// The last value says whether a wall on layer 9 should be found with that mask. The text is
    /// used only as the failure message.
    /// </summary>
    public static TheoryData<string, int, bool> Masks => new()
    {
        { "every layer", Pavo.Engine.Physics.AllLayers, true },
        { "the wall's layer", LayerMask.FromLayers(9), true },
        { "other layers only", LayerMask.FromLayers(0, 8, 10), false },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_ray_at_a_wall_returns_the_surface_point_normal_and_distance(string mask, int layerMask, bool hits)
    {
        using var host = new HeadlessHost();
        Wall();
        // The direction is 3 long on purpose. The distance must still come out as 4.5 in world
        // units and not as 1.5 lengths of the given vector.
        bool hit = Pavo.Engine.Physics.Raycast(new Vector3(1f, 2f, 0f), new Vector3(0f, 0f, 3f), out var result, 100f, layerMask);
        Assert.True(hits == hit, mask);
        if (!hits)
            return;
        Assert.Equal("wall", result.GameObject.Name);
        MathAssert.Near(new Vector3(1f, 2f, 4.5f), result.Point, 1e-3f);
        MathAssert.Near(-Vector3.UnitZ, result.Normal, 1e-3f);
        Assert.Equal(4.5f, result.Distance, 3);
    }

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_sphere_cast_at_a_wall_returns_the_touching_point_and_the_surface_normal(string mask, int layerMask, bool hits)
    {
        using var host = new HeadlessHost();
        Wall();
        // Distance is how far the centre travels, 4.5 - 1 = 3.5, while Point lies on the wall
        // itself at z = 4.5.
        bool hit = Pavo.Engine.Physics.SphereCast(new Vector3(0f, 1f, 0f), 1f, Vector3.UnitZ, out var result, 100f, layerMask);
        Assert.True(hits == hit, mask);
        if (!hits)
            return;
        Assert.Equal("wall", result.GameObject.Name);
        // The sphere's centre stops one radius short of the face.
        Assert.Equal(3.5f, result.Distance, 2);
        MathAssert.Near(new Vector3(0f, 1f, 4.5f), result.Point, 1e-2f);
        MathAssert.Near(-Vector3.UnitZ, result.Normal, 1e-3f);
    }

    [Fact]
    public void Casts_at_a_turned_wall_report_its_turned_face()
    {
        using var host = new HeadlessHost();
        Wall(yawDegrees: 30f);
        // Turning (0, 0, -1) by 30° about y gives about (-0.5, 0, -0.87), the outward normal of
        // the near face.
        var expected = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f));
        Assert.True(Pavo.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray));
        MathAssert.Near(expected, ray.Normal, 1e-3f);
        Assert.True(Pavo.Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var sweep));
        MathAssert.Near(expected, sweep.Normal, 1e-2f);
        // Along z the ray meets the face at 5 - 0.5 / cos 30° ≈ 4.42. The sphere of radius 0.5
        // touches it earlier, at 5 - 1 / cos 30° ≈ 3.85.
        Assert.True(sweep.Distance < ray.Distance);
    }

    [Fact]
    public void Casts_skip_volumes_they_start_in_and_triggers_when_asked()
    {
        using var host = new HeadlessHost();
        // The room reaches 2 from the origin on each side, so the casts below start inside it and
        // must not report it, solid as it is.
        PhysicsScene.Box("room", Vector3.Zero, new Vector3(4f), trigger: false);
        PhysicsScene.Box("mist", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        Wall();
        // With triggers included, the mist's near face at z = 2.5 comes before the wall's at 4.5.
        Assert.True(Pavo.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("mist", hit.GameObject.Name);
        Assert.True(Pavo.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: QueryTriggers.Ignore));
        Assert.Equal("wall", hit.GameObject.Name);
        // The limit of 4 ends short of the wall at 4.5, and the mist is ignored, so nothing is
        // left to hit.
        Assert.False(Pavo.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, triggers: QueryTriggers.Ignore));
        // This setting decides for calls that leave the triggers argument out, as the next one
        // does.
        Pavo.Engine.Physics.QueriesHitTriggers = false;
        Assert.True(Pavo.Engine.Physics.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out hit));
        Assert.Equal("wall", hit.GameObject.Name);
    }

    [Fact]
    public void A_ray_down_finds_what_was_placed_this_frame_and_not_what_was_switched_off()
    {
        using var host = new HeadlessHost();
        var rock = PhysicsScene.Box("rock", new Vector3(5f, 0f, 5f), Vector3.One, trigger: false, layer: 4);
        // The rock's top is at y = 0.5, 2.5 below the start and within the length of 3. No frame
        // has run since it was placed.
        Assert.True(Pavo.Engine.Physics.Raycast(new Vector3(5f, 3f, 5f), -Vector3.UnitY, 3f, LayerMask.FromLayers(4)));
        rock.Enabled = false;
        // The same ray again, still without a frame: switching the volume off must take effect on
        // queries at once.
        Assert.False(Pavo.Engine.Physics.Raycast(new Vector3(5f, 3f, 5f), -Vector3.UnitY, 3f, LayerMask.FromLayers(4)));
    }

    [Fact]
    public void Overlaps_find_volumes_by_shape_not_by_bounds()
    {
        using var host = new HeadlessHost();
        var diamond = PhysicsScene.Box("diamond", Vector3.Zero, Vector3.One, trigger: false);
        diamond.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        PhysicsScene.Sphere("ball", new Vector3(3f, 0f, 0f), 0.5f, trigger: true);
        // (0.6, 0, 0.6) lies inside the turned box's bounds but outside the box itself.
        Assert.Empty(Pavo.Engine.Physics.OverlapSphere(new Vector3(0.6f, 0f, 0.6f), 0.1f));
        // The turned box has a corner at x ≈ 0.707, so a centre at 0.6 on the axis is inside it.
        Assert.Single(Pavo.Engine.Physics.OverlapSphere(new Vector3(0.6f, 0f, 0f), 0.1f));
        // The second argument is half the size: the box spans x = 0.3 to 2.7 and reaches both the
        // diamond and the ball, which begins at 2.5. Read as a full size it would span 0.9 to 2.1
        // and touch neither.
        Assert.Equal(2, Pavo.Engine.Physics.OverlapBox(new Vector3(1.5f, 0f, 0f), new Vector3(1.2f, 0.1f, 0.1f)).Length);
        Assert.Single(Pavo.Engine.Physics.OverlapBox(new Vector3(1.5f, 0f, 0f), new Vector3(1.2f, 0.1f, 0.1f), triggers: QueryTriggers.Ignore));
    }

    [Fact]
    public void Closest_points_lie_on_the_volume_and_on_its_bounds()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box("box", Vector3.Zero, new Vector3(2f), trigger: true);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A box of side 2 turned by 45° has its corners √2 ≈ 1.414 from the centre along x and z.
        float corner = MathF.Sqrt(2f);
        MathAssert.Near(new Vector3(corner, 0f, 0f), box.ClosestPoint(new Vector3(5f, 0f, 0f)), 1e-4f);
        MathAssert.Near(new Vector3(corner, 0f, 0f), box.ClosestPointOnBounds(new Vector3(5f, 0f, 0f)), 1e-4f);
        // The bounds are the upright box around the turned one, so their corner at (1.414, 1,
        // 1.414) is a point the box itself does not reach.
        MathAssert.Near(new Vector3(corner, 1f, corner), box.ClosestPointOnBounds(new Vector3(5f, 5f, 5f)), 1e-4f);
        // A point already inside the volume is returned unchanged and not moved to the surface.
        MathAssert.Near(new Vector3(0.2f, 0f, 0f), box.ClosestPoint(new Vector3(0.2f, 0f, 0f)));
        var ball = PhysicsScene.Sphere("ball", new Vector3(0f, 10f, 0f), 1f);
        // The y scale of 3 takes the radius from 1 to 3, which puts the top at 10 + 3 = 13.
        ball.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        MathAssert.Near(new Vector3(0f, 13f, 0f), ball.ClosestPoint(new Vector3(0f, 20f, 0f)));
    }
}
