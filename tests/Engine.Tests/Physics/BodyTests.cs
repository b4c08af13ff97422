/*
 * Runs rigid bodies in a real simulation without a window and checks what they do through their
 * transforms, velocities and contact journal. Each test creates a HeadlessHost before anything
 * else, builds its scene with Crate, Ground or PhysicsScene, and then advances time through the
 * host. Values read before a frame is run show what a call does at once, and values read after it
 * show what the simulation made of it. Journals are compared as whole lists where a repeated or
 * extra contact must fail the test. The shutdown test at the end disposes its host by hand,
 * because it inspects what disposal leaves behind.
 */
using System.Numerics;
using Pavo.Engine.Tests.Math;

namespace Pavo.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The box is one unit on each side, so a crate resting on Ground has its centre at y = 0.5.
    /// The solid volume and the optional probe are on the object before the body is added.
    /// </summary>
    private static RigidBody Crate(string name, Vector3 position, List<string>? journal = null, float mass = 1f)
    {
        var box = PhysicsScene.Box(name, position, Vector3.One, trigger: false, journal);
        var body = box.GameObject.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// Centred at y = -0.5 and 1 thick, so the top surface lies exactly at y = 0 and resting
    /// heights can be read straight from the shapes.
    /// </summary>
    private static BoxVolume Ground() => PhysicsScene.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), trigger: false);

    [Fact]
    public void A_dynamic_box_falls_onto_the_ground_and_reports_the_landing_once()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Ground();
        var crate = Crate("crate", new Vector3(0f, 3f, 0f), journal);
        // The crate's bottom starts 2.5 above the ground, and the three seconds cover both the
        // fall and the settling.
        host.RunSeconds(3f);
        // Comparing the whole list makes a bounce that reports a second hit, or a part while
        // resting, fail the test.
        Assert.Equal(["crate:hit:ground"], journal);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(crate.Velocity.Length(), 0f, 0.05f);

        // Lifted away, the contact ends.
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        // One frame is enough for the lost contact to be reported, although the crate was
        // teleported and did not move away by its own velocity.
        host.RunFrame();
        Assert.Equal(["crate:hit:ground", "crate:part:ground"], journal);
    }

    [Fact]
    public void A_kinematic_paddle_moved_by_MovePosition_pushes_a_dynamic_box()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Ground();
        var crate = Crate("crate", new Vector3(2f, 0.5f, 0f), journal);
        // The paddle starts 2 to the left of the crate. Both are 1 wide, which leaves a gap of 1
        // that the paddle covers in its first 20 moves.
        var paddle = Crate("paddle", new Vector3(0f, 0.5f, 0f));
        paddle.IsKinematic = true;
        host.RunFrames(10);
        for (int frame = 1; frame <= 90; frame++)
        {
            // The target is absolute and advances 0.05 per frame, which is 3 m/s at 60 steps a
            // second. Counting from 1 makes the last target 0.05 * 90 = 4.5.
            paddle.MovePosition(new Vector3(0.05f * frame, 0.5f, 0f));
            host.RunFrame();
        }
        MathAssert.Near(new Vector3(4.5f, 0.5f, 0f), paddle.Transform.Position, 1e-4f);
        // With the paddle at 4.5 its leading face is at x = 5, so a crate pushed ahead of it has
        // its centre near 5.5 or beyond. A crate that was passed through would still be at 2.
        Assert.True(crate.Transform.Position.X > 5f, $"the crate stayed at {crate.Transform.Position}");
        Assert.Contains("crate:hit:paddle", journal);
    }

    [Fact]
    public void A_kinematic_body_with_only_triggers_goes_where_it_is_sent_and_sweeps_on_from_there_once_solid()
    {
        using var host = new HeadlessHost();
        // A crowd's holder: a kinematic body whose volumes are all triggers, alone in the world.
        var carrier = PhysicsScene.Box("carrier", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: true);
        var body = carrier.GameObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        host.RunFrame();
        for (int frame = 1; frame <= 60; frame++)
        {
            // Steps of 0.1 per frame amount to 6 m/s, which the velocity check below expects even
            // though no velocity is ever set: it has to come from the moves.
            body.MovePosition(new Vector3(0.1f * frame, 0.5f, 0f));
            host.RunFrame();
        }
        MathAssert.Near(new Vector3(6f, 0.5f, 0f), carrier.Transform.Position, 1e-4f);
        MathAssert.Near(new Vector3(6f, 0f, 0f), body.Velocity, 1e-2f);

        // A crate where the carrier started and a solid box on the carrier: the carrier sweeps
        // on from where it stands, not from where it started, and the crate is left alone.
        var crate = Crate("crate", new Vector3(0f, 0.5f, 0f));
        // There is no ground in this scene, so gravity would carry the crate away and hide whether
        // the carrier touched it.
        crate.UseGravity = false;
        // The carrier gets its first solid volume while standing at x = 6. A sweep from a stale
        // start at x = 0 would run into the crate there.
        var solid = carrier.GameObject.AddComponent<BoxVolume>();
        solid.Size = Vector3.One;
        for (int frame = 61; frame <= 65; frame++)
        {
            // The numbering goes on from the first loop, so the first target is 6.1, one ordinary
            // step from where the carrier stands, and the last is 6.5.
            body.MovePosition(new Vector3(0.1f * frame, 0.5f, 0f));
            host.RunFrame();
        }
        MathAssert.Near(new Vector3(6.5f, 0.5f, 0f), carrier.Transform.Position, 1e-4f);
        MathAssert.Near(new Vector3(0f, 0.5f, 0f), crate.Transform.Position, 1e-3f);
        // A light touch could leave the crate within the position tolerance, but it would still
        // show as velocity.
        MathAssert.Near(Vector3.Zero, crate.Velocity, 1e-3f);
    }

    [Fact]
    public void Impulses_change_velocity_at_once_by_mass_and_forces_over_a_step()
    {
        using var host = new HeadlessHost();
        var body = Crate("crate", new Vector3(0f, 10f, 0f), mass: 2f);
        body.UseGravity = false;
        // An impulse is divided by the mass, 4 / 2 = 2 m/s, and is visible in Velocity before any
        // frame has run.
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        MathAssert.Near(new Vector3(2f, 0f, 0f), body.Velocity);
        // VelocityChange ignores the mass: the full 3 m/s is added, where an impulse of 3 would
        // give 1.5.
        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        MathAssert.Near(new Vector3(2f, 0f, 3f), body.Velocity);
        // 12 N on 2 kg for one 1/60 s step: 0.1 m/s more.
        body.AddForce(new Vector3(12f, 0f, 0f));
        host.RunFrame();
        MathAssert.Near(new Vector3(2.1f, 0f, 3f), body.Velocity, 2e-3f);
        // No new force is given before this second frame. A force that lasted longer than one step
        // would bring the speed to 2.2.
        host.RunFrame();
        MathAssert.Near(new Vector3(2.1f, 0f, 3f), body.Velocity, 2e-3f);
    }

    [Fact]
    public void A_force_off_the_centre_turns_the_body()
    {
        using var host = new HeadlessHost();
        var body = Crate("crate", new Vector3(0f, 10f, 0f));
        body.UseGravity = false;
        // The push along +z acts 0.5 to the +x side of the centre. The torque is the cross product
        // (0.5, 0, 0) x (0, 0, 1) = (0, -0.5, 0), hence the negative turn about y expected below.
        body.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 10f, 0f), ForceMode.Impulse);
        Assert.True(body.AngularVelocity.Y < -0.1f, $"angular velocity {body.AngularVelocity}");
        // The spin is cleared first so that the next check sees the added turn alone.
        body.AngularVelocity = Vector3.Zero;
        // In this mode the value is the change in angular velocity itself, so the crate's inertia
        // plays no part and exactly 2 comes out.
        body.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
        MathAssert.Near(new Vector3(0f, 2f, 0f), body.AngularVelocity);
    }

    [Fact]
    public void Switching_between_kinematic_and_dynamic_clears_the_velocities()
    {
        using var host = new HeadlessHost();
        var body = Crate("crate", new Vector3(0f, 10f, 0f));
        body.Velocity = new Vector3(1f, 2f, 3f);
        body.AngularVelocity = new Vector3(0f, 4f, 0f);
        body.IsKinematic = true;
        // Both velocities are read before any frame, so the clearing has to happen in the switch
        // itself and not in a later step.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // Five frames in the air show that neither gravity nor the earlier velocity still moves
        // the body.
        host.RunFrames(5);
        MathAssert.Near(new Vector3(0f, 10f, 0f), body.Transform.Position);

        // Handed back to the simulation, with a throw as a landing projectile would get.
        body.IsKinematic = false;
        // The throw is set after the switch, so that nothing the switch clears can take it away.
        body.Velocity = new Vector3(0f, 0f, 5f);
        // Three steps of 1/60 s at 5 m/s cover 0.25, just over the 0.2 asked for. The drop below y
        // = 10 shows that gravity acts on the body again.
        host.RunFrames(3);
        Assert.True(body.Transform.Position.Z > 0.2f, $"at {body.Transform.Position}, moving {body.Velocity}");
        Assert.True(body.Transform.Position.Y < 10f);
    }

    [Fact]
    public void Without_gravity_a_body_floats_and_with_it_falls_at_the_world_gravity()
    {
        using var host = new HeadlessHost();
        var floating = Crate("floating", new Vector3(0f, 10f, 0f));
        floating.UseGravity = false;
        var falling = Crate("falling", new Vector3(5f, 10f, 0f));
        // Gravity is changed after both bodies exist, so the falling one must follow the world's
        // current value and not one taken at creation. The full name is needed because plain
        // Physics means this test namespace here.
        Pavo.Engine.Physics.Gravity = new Vector3(0f, -20f, 0f);
        // Thirty steps add 30 * 20 / 60 = 10 m/s. The range checked below also accepts one step
        // less, about 9.67 m/s.
        host.RunFrames(30);
        MathAssert.Near(new Vector3(0f, 10f, 0f), floating.Transform.Position);
        // Half a second at 20 m/s²: 10 m/s, give or take the one step the simulation takes to start.
        Assert.InRange(falling.Velocity.Y, -10.01f, -10f + 20f / 60f + 0.01f);
    }

    [Fact]
    public void An_explosion_pushes_the_pieces_in_its_radius_away_from_its_centre()
    {
        using var host = new HeadlessHost();
        var center = new Vector3(0f, 1f, 0f);
        var pieces = new List<RigidBody>();
        for (int i = 0; i < 8; i++)
        {
            // Eight pieces stand 45° apart around the centre.
            float angle = i * MathF.PI / 4f;
            // The distances run 1.5, 1.75, 2, 2.25 and then repeat, so pieces 0 and 3 are the
            // nearest and the farthest of a group.
            float distance = 1.5f + 0.25f * (i % 4);
            // The pieces lie level with the centre, so the blast's direction alone has no upward
            // part. Any lift seen below comes from the upwards modifier.
            var piece = PhysicsScene.Sphere("piece" + i, center + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distance, 0.25f, trigger: false);
            var body = piece.GameObject.AddComponent<RigidBody>();
            body.UseGravity = false;
            pieces.Add(body);
        }
        // At a distance of 10 this body is well outside the blast radius of 4. It gets the same
        // call as the others and must not react at all.
        var far = PhysicsScene.Sphere("far", center + new Vector3(10f, 0f, 0f), 0.25f, trigger: false).GameObject.AddComponent<RigidBody>();
        far.UseGravity = false;

        foreach (var body in pieces.Append(far))
            body.AddExplosionForce(10f, center, 4f, upwardsModifier: 0.5f, ForceMode.Impulse);

        // The velocities are checked before any frame, since an explosion in Impulse mode acts at
        // once.
        foreach (var body in pieces)
        {
            var outward = body.Transform.Position - center;
            Assert.True(Vector3.Dot(body.Velocity, outward) > 0f, $"{body.Name} moves {body.Velocity}");
            Assert.True(body.Velocity.Y > 0f, $"{body.Name} is not lifted: {body.Velocity}");
        }
        // Strength falls off with distance: the nearest piece (1.5) outruns the farthest (2.25).
        Assert.True(pieces[0].Velocity.Length() > pieces[3].Velocity.Length());
        Assert.Equal(Vector3.Zero, far.Velocity);

        // With gravity off, only the blast can move the pieces, and after ten frames each must be
        // farther out than the distance it was placed at.
        host.RunFrames(10);
        foreach (var body in pieces)
            Assert.True(Vector3.Distance(body.Transform.Position, center) > 1.5f + 0.25f * (pieces.IndexOf(body) % 4));
    }

    [Fact]
    public void Child_volumes_move_with_their_body_and_collide_as_one()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Ground();
        var cart = new GameObject("cart");
        cart.Transform.Position = new Vector3(0f, 3f, 0f);
        // The body is added while the cart has no volume at all. The wheels come later, on child
        // objects, and still have to become part of it.
        var body = cart.AddComponent<RigidBody>();
        // The probe sits on the cart and not on the wheels, so contacts made by a child's volume
        // must be reported to the object that owns the body.
        cart.AddComponent<ContactProbe>().Journal = journal;
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = new GameObject("wheel");
            wheel.Transform.SetParent(cart.Transform, worldPositionStays: false);
            // A wheel's centre is 0.5 below the cart and its radius is 0.5, so the lowest point is
            // 1 below the cart's origin. That is why the cart comes to rest at y = 1.
            wheel.Transform.LocalPosition = new Vector3(x, -0.5f, 0f);
            wheel.AddComponent<SphereVolume>().Radius = 0.5f;
        }
        host.RunSeconds(3f);
        // Both wheels touch the ground, yet only one hit is expected: contacts are counted per
        // pair of objects, not per volume.
        Assert.Equal(["cart:hit:ground"], journal);
        Assert.InRange(cart.Transform.Position.Y, 0.95f, 1.05f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void A_body_shrinking_to_nothing_rests_at_its_size_on_the_way_keeps_its_shape_and_raises_nothing()
    {
        using var host = new HeadlessHost();
        Ground();
        var crate = Crate("crate", new Vector3(0f, 0.5f, 0f));
        var volume = crate.GetComponent<BoxVolume>()!;
        host.RunSeconds(0.5f);
        // The reference is kept to show at the end that all the scaling worked on this same shape
        // object and never replaced it.
        var shape = volume._jitterShape;
        Assert.NotNull(shape);

        // Shrunk to half over a second, it settles with its smaller bottom on the ground.
        for (int frame = 1; frame <= 60; frame++)
        {
            // The factor falls evenly from just under 1 to 0.5 at frame 60. A crate half as tall
            // rests with its centre at 0.25, the middle of the range checked below.
            crate.Transform.LocalScale = Vector3.One * (1f - 0.5f * frame / 60f);
            host.RunFrame();
        }
        host.RunSeconds(1f);
        Assert.InRange(crate.Transform.Position.Y, 0.22f, 0.28f);

        // On to nothing, as a shrinking effect ends: no throw, no warning, a pose that stays finite.
        for (int frame = 1; frame <= 30; frame++)
        {
            // At frame 30 this is 0.5 - 0.5 = 0, so the scale really reaches zero and does not
            // stop at a small remainder.
            crate.Transform.LocalScale = Vector3.One * (0.5f - 0.5f * frame / 30f);
            host.RunFrame();
        }
        // A turning impulse is divided by inertia, and a body without size is where that could go
        // infinite. The ten frames give a bad value time to reach the transform.
        crate.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        host.RunFrames(10);
        Assert.True(float.IsFinite(crate.Transform.Position.Y) && float.IsFinite(crate.Transform.Rotation.W), $"{crate.Transform.Position} {crate.Transform.Rotation}");
        Assert.Empty(host.Log.Lines(LogLevel.Warning));
        Assert.Same(shape, volume._jitterShape);
    }

    [Fact]
    public void Deactivated_bodies_leave_the_simulation_and_come_back_at_rest()
    {
        using var host = new HeadlessHost();
        var body = Crate("crate", new Vector3(0f, 10f, 0f));
        body.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 0f);
        host.RunFrame();
        body.GameObject.SetActive(false);
        Assert.False(body.IsSimulated);
        // Taken after the one moving frame, so it is the place where the body was switched off and
        // not where it was created.
        var position = body.Transform.Position;
        host.RunFrames(5);
        body.GameObject.SetActive(true);
        // The body had 3 m/s when it left. Zero is expected on return before any frame is run, and
        // five frames at the old speed would move it 0.25.
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.RunFrames(5);
        MathAssert.Near(position, body.Transform.Position);
    }

    [Fact]
    public void A_body_left_out_of_the_simulation_stays_put_keeps_its_triggers_and_collides_with_nothing()
    {
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Of(host.World);
        var journal = new List<string>();
        Ground();
        var crate = Crate("crate", new Vector3(0f, 3f, 0f), journal);
        // A trigger on the same object as the solid box. It should keep working while the body is
        // out, and it fits inside the box, so both sink into the ground together.
        var sensor = crate.GameObject.AddComponent<SphereVolume>();
        sensor.IsTrigger = true;
        sensor.Radius = 0.5f;
        // Box makes triggers unless told otherwise, so the zone is one. It fills y = 0 to 1 above
        // the ground and writes to the same journal as the crate.
        PhysicsScene.Box("zone", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), journal: journal);
        crate.Simulated = false;
        Assert.False(crate.IsSimulated);
        // The ground has a solid volume but no RigidBody, and it does not count as a body here.
        Assert.Equal(0, physics.BodyCount);
        host.RunSeconds(1f);
        MathAssert.Near(new Vector3(0f, 3f, 0f), crate.Transform.Position);

        // Its owner is still the body: moved by hand onto the ground, it triggers but does not collide.
        crate.Transform.Position = new Vector3(0f, 0.3f, 0f);
        // At y = 0.3 the crate reaches 0.2 into the ground. A simulated box would be pushed back
        // up and report a hit, while this one must stay exactly where it was put.
        host.RunFrames(3);
        Assert.Same(crate, sensor.AttachedRigidBody);
        Assert.Contains("zone:enter:crate", journal);
        Assert.DoesNotContain("crate:hit:ground", journal);
        MathAssert.Near(new Vector3(0f, 0.3f, 0f), crate.Transform.Position);

        // Back in, it starts at rest where it stands and is pushed out of the ground.
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.Simulated = true;
        Assert.True(crate.IsSimulated);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        host.RunSeconds(3f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // Contains is used in place of a whole-list comparison because the zone's entries are in
        // the same journal.
        Assert.Contains("crate:hit:ground", journal);

        // Out again with its object deactivated and back: it stays out until switched on.
        crate.Simulated = false;
        // Reactivating an object brings its body back only if Simulated is still on. Here it was
        // switched off first, and the round trip must not undo that.
        crate.GameObject.SetActive(false);
        crate.GameObject.SetActive(true);
        Assert.False(crate.IsSimulated);
        Assert.Equal(0, physics.BodyCount);
    }

    [Fact]
    public void A_body_joining_after_another_left_moves_by_its_own_settings_and_shape_alone()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Ground();
        var crate = Crate("crate", new Vector3(0f, 3f, 0f), journal);
        // One frame lets the crate take part in the simulation before it leaves, so there is
        // earlier state that the ball could wrongly inherit.
        host.RunFrame();
        crate.Simulated = false;

        // The ball joins in the crate's place: no gravity, its own speed, its own sphere.
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(-3f, 2f, 0f);
        ball.AddComponent<SphereVolume>().Radius = 0.5f;
        ball.AddComponent<ContactProbe>().Journal = journal;
        var body = ball.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 2f);
        // One second at 2 m/s brings the ball to z = 2. The tolerance of 0.05 leaves room for one
        // step more or less, which is 0.033.
        host.RunSeconds(1f);
        MathAssert.Near(new Vector3(-3f, 2f, 2f), ball.Transform.Position, 0.05f);
        MathAssert.Near(new Vector3(0f, 3f, 0f), crate.Transform.Position);
        // The ball flies level through empty air. An entry here would mean that it was still
        // colliding with the crate's shape or at the crate's place.
        Assert.Empty(journal);

        // And the crate, back in, falls as a box of its own.
        crate.Simulated = true;
        host.RunSeconds(3f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["crate:hit:ground"], journal);
    }

    [Fact]
    public void Reserved_bodies_are_taken_by_joining_bodies_which_then_fall_and_collide_as_any_other()
    {
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Of(host.World);
        var journal = new List<string>();
        Ground();
        // The argument is the number that should be waiting, not a number to add: asking for 2
        // when 3 wait leaves 3 and does not make 5.
        physics.ReserveBodies(3);
        Assert.Equal(3, physics.SpareBodyCount);
        physics.ReserveBodies(2);   // enough wait already
        Assert.Equal(3, physics.SpareBodyCount);
        // Large requests are cut off at 256 spare bodies.
        physics.ReserveBodies(100_000);
        Assert.Equal(256, physics.SpareBodyCount);

        var crate = Crate("crate", new Vector3(0f, 3f, 0f), journal);
        host.RunFrame();
        // The crate took one of the waiting bodies, 256 - 1 = 255, so no new one was made for it.
        Assert.Equal(255, physics.SpareBodyCount);
        host.RunSeconds(3f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["crate:hit:ground"], journal);
    }

    [Fact]
    public void A_solid_volume_keeps_one_shape_through_its_bodys_leaving_and_rejoining()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Ground();
        var crate = Crate("crate", new Vector3(0f, 3f, 0f), journal);
        var volume = crate.GetComponent<BoxVolume>()!;
        // Made as the volume joined, before any step.
        var shape = volume._spareShape;
        Assert.NotNull(shape);
        // The first step moves the prepared shape into use: the object that was in _spareShape is
        // now found in _jitterShape.
        host.RunFrame();
        Assert.Same(shape, volume._jitterShape);

        crate.Simulated = false;
        // A frame runs while the body is out, so the shape must survive a real step without it and
        // not just a quick toggle.
        host.RunFrame();
        crate.Simulated = true;
        host.RunFrame();
        Assert.Same(shape, volume._jitterShape);
        // Switched off and on, the volume takes its own shape back too.
        volume.Enabled = false;
        host.RunFrame();
        volume.Enabled = true;
        // The crate is still in the air during the toggles, so the single hit in the journal comes
        // from the landing in this run.
        host.RunSeconds(3f);
        Assert.Same(shape, volume._jitterShape);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["crate:hit:ground"], journal);
    }

    /// <summary>
    /// With false, two plain runs are compared. With true, a plain run is compared with one that
    /// reserved bodies first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_runs_of_the_same_scene_end_in_identical_positions(bool reserved)
    {
        // Every run has its own host, disposed on return, so the second starts from a fresh world.
        List<Vector3> Run(bool reserve)
        {
            using var host = new HeadlessHost();
            // Bodies and contact room made ahead change nothing in how the scene plays.
            if (reserve)
                PhysicsWorld.Of(host.World).ReserveBodies(64);
            Ground();
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 20; i++)
            {
                // Neighbours are 0.9 apart in height and less than 1 apart sideways, so the unit
                // crates start packed together. Masses cycle through 1, 2 and 3. This gives many
                // contacts, where a difference in solving order would show.
                var body = Crate("c" + i, new Vector3((i % 4) * 0.7f - 1f, 1f + i * 0.9f, (i % 3) * 0.4f), mass: 1f + i % 3);
                body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0f);
                bodies.Add(body);
            }
            // The first crate stands at (-1, 1, 0), about 1.41 from the blast and inside its
            // radius of 5, so the pile is also disturbed from the side.
            bodies[0].AddExplosionForce(30f, Vector3.Zero, 5f, 1f, ForceMode.Impulse);
            host.RunFrames(180);
            // ToList reads the positions now. A lazy query would be evaluated only after the host
            // had been disposed.
            return bodies.Select(b => b.Transform.Position).ToList();
        }

        var first = Run(false);
        var second = Run(reserved);
        // The comparison has no tolerance, so even a difference in the last bit fails.
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Y < 3f);
    }
}

public class PhysicsShutdownTests
{
    [Fact]
    public void Quitting_releases_the_simulation_and_tearing_the_scene_down_after_it_is_quiet()
    {
        // Not a using declaration, because the host is disposed partway through and its log and
        // the ground are examined afterwards.
        var host = new HeadlessHost();
        var ground = PhysicsScene.Box("ground", Vector3.Zero, new Vector3(10f, 1f, 10f), trigger: false);
        var crate = PhysicsScene.Box("crate", new Vector3(0f, 2f, 0f), Vector3.One, trigger: false);
        var body = crate.GameObject.AddComponent<RigidBody>();
        // The crate's bottom starts 1 above the ground, so after three frames it is still falling.
        // If the simulation went on after quitting, its position would change.
        host.RunFrames(3);
        host.World.Quit();
        Assert.False(body.IsSimulated);
        // Frames after quitting still run triggers and queries; bodies stay where they are.
        var position = crate.Transform.Position;
        host.RunFrames(2);
        Assert.Equal(position, crate.Transform.Position);
        // The ray comes straight down from y = 5 and meets the crate before the ground beneath it,
        // so queries still see volumes where they stand.
        Assert.True(Pavo.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("crate", hit.GameObject.Name);
        host.Dispose();
        // The log is read after Dispose so that errors raised while the scene is torn down count
        // too.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(ground.IsDestroyed);
    }
}
