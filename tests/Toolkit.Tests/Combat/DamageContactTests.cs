/*
 * Checks that physics contacts reach the damage component and the contact relay with the right
 * objects. Target and Mover build the two sides of a trigger contact, and falling crates provide
 * the solid collisions. Movement goes through the bodies and the host then runs frames, because
 * the contacts come from the physics step. Listener writes down what the relay passes on, in
 * order.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Combat;

/// <summary>Damage and healing through the contacts the physics step raises, not through the contact method.</summary>
public class DamageContactTests
{
    private const int DamageLayer = 13;
    private const int HealLayer = 14;

    /// <summary>
    /// A solid target is a wide slab for crates to land on, and a trigger target is a unit cube.
    /// The configure callback runs last, so it can override the defaults set here.
    /// </summary>
    private static PAVO_Damage Target(bool solid, Action<PAVO_Damage>? configure = null)
    {
        var go = new GameObject("Target");
        var box = go.AddComponent<BoxVolume>();
        box.Size = solid ? new Vector3(4f, 1f, 4f) : Vector3.One;
        box.IsTrigger = !solid;
        var damage = go.AddComponent<PAVO_Damage>();
        damage.MaxHealth = 1000f;
        damage.DamageLayers = LayerMask.FromLayers(DamageLayer);
        damage.HealLayers = LayerMask.FromLayers(HealLayer);
        configure?.Invoke(damage);
        return damage;
    }

    /// <summary>A moving object whose volume sits on a child, while its amounts sit on the body's object.</summary>
    private static (GameObject Body, GameObject Volume) Mover(int layer, Vector3 at, float damage = 0f, float heal = 0f)
    {
        var root = new GameObject("Bullet");
        root.Transform.Position = at;
        root.SetActive(false);
        var setter = root.AddComponent<DamageAmountSetter>();
        setter.DamageAmount = damage;
        setter.HealthAmount = heal;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        root.SetActive(true);
        var child = new GameObject("Bullet volume") { Layer = layer };
        child.Transform.SetParent(root.Transform, false);
        var sphere = child.AddComponent<SphereVolume>();
        sphere.Radius = 0.2f;
        sphere.IsTrigger = true;
        return (root, child);
    }

    /// <summary>
    /// Damage takes 40 from 1000 and leaves 960; healing adds 25 to 975 and reaches the maximum of
    /// 1000.
    /// </summary>
    public static TheoryData<string, int, bool, float, bool> TriggerCases => new()
    {
        // what, layer, destroy the other on a hit, health after, the other destroyed
        { "damage, kept", DamageLayer, false, 960f, false },
        { "damage, destroyed", DamageLayer, true, 960f, true },
        { "heal, kept", HealLayer, false, 1000f, false },
        { "heal, destroyed", HealLayer, true, 1000f, true },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void A_volume_entering_the_trigger_takes_its_amounts_from_the_body_it_moves_with(string what, int layer, bool destroy, float health, bool destroyed)
    {
        using var host = new HeadlessHost();
        var target = Target(solid: false, d =>
        {
            // The flag is set only for the kind of contact under test, so the other kind cannot
            // cause the removal.
            d.DestroyDamageObjWhenHit = destroy && layer == DamageLayer;
            d.DestroyHealObjWhenHit = destroy && layer == HealLayer;
        });
        var (body, volume) = Mover(layer, new Vector3(0f, 0f, -5f), damage: 40f, heal: 25f);
        host.RunFrame();
        // Healing needs room below the maximum, so health is lowered after the first frame and
        // before the contact.
        target.Health = layer == HealLayer ? 975f : 1000f;

        // Moves the body from z = -5 into the unit cube, so the contact arises from movement and
        // not from the starting position.
        body.GetComponent<RigidBody>()!.MovePosition(Vector3.Zero);
        host.RunFrames(2);

        Assert.Equal(health, target.GetHealth());
        // What is destroyed is the object of the touching volume; the body's object above it has
        // to survive.
        Assert.Equal(destroyed, volume.IsDestroyed);
        Assert.False(body.IsDestroyed, what);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crate_falling_onto_a_solid_target_damages_it_and_may_then_pass_through(bool disableAfterDamage)
    {
        using var host = new HeadlessHost();
        var target = Target(solid: true, d => d.DisableCollisionAfterDamage = disableAfterDamage);
        var crate = new GameObject("Crate") { Layer = DamageLayer };
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.SetActive(false);
        crate.AddComponent<DamageAmountSetter>().DamageAmount = 30f;
        crate.AddComponent<BoxVolume>().Size = new Vector3(0.5f);
        crate.AddComponent<RigidBody>();
        crate.SetActive(true);

        host.RunSeconds(3f);

        // One hit of 30 in three seconds: the crate that stays lying on the target must not damage
        // it again.
        Assert.Equal(970f, target.GetHealth());
        if (disableAfterDamage)
            Assert.True(crate.Transform.Position.Y < -1f, $"the crate should fall through, it is at {crate.Transform.Position}");
        else
            Assert.InRange(crate.Transform.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void The_contact_relay_hands_real_trigger_and_collision_contacts_to_its_listener()
    {
        using var host = new HeadlessHost();
        var listener = new Listener();
        var sensor = new GameObject("Sensor");
        var box = sensor.AddComponent<BoxVolume>();
        box.Size = new Vector3(4f, 1f, 4f);
        var detector = sensor.AddComponent<Detector_Core>();
        host.RunFrame();
        // Without a listener contacts are dropped quietly.
        var (early, _) = Mover(0, new Vector3(0f, 0.2f, -6f));
        early.GetComponent<RigidBody>()!.MovePosition(new Vector3(0f, 0.2f, 0f));
        host.RunFrames(2);
        Assert.Empty(host.Log.Lines(LogLevel.Error));

        detector.Initialize(listener);
        var (bullet, volume) = Mover(0, new Vector3(5f, 0.2f, 0f));
        host.RunFrame();
        // Enters the box, whose half width is 2, and the later move to x = 9 leaves it; each move
        // gets two frames for its contact to be raised.
        bullet.GetComponent<RigidBody>()!.MovePosition(new Vector3(0.5f, 0.2f, 0f));
        host.RunFrames(2);
        bullet.GetComponent<RigidBody>()!.MovePosition(new Vector3(9f, 0.2f, 0f));
        host.RunFrames(2);

        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<BoxVolume>().Size = new Vector3(0.5f);
        crate.AddComponent<RigidBody>();
        host.RunSeconds(2f);
        // Lifting the resting crate far away ends the collision and produces the last entry.
        crate.Transform.Position = new Vector3(20f, 3f, 0f);
        host.RunFrames(2);

        // Trigger entries name the child that holds the volume, collision entries the object that
        // was hit. The list also fixes the order and rules out repeats.
        Assert.Equal(["trigger in Bullet volume", "trigger out Bullet volume", "hit Crate", "part Crate"], listener.Heard);
    }

    /// <summary>
    /// Each callback adds its own prefix, so one list is enough to check kind, object and order.
    /// </summary>
    private sealed class Listener : IContactListener
    {
        public List<string> Heard { get; } = new();

        public void OnTriggerEnterReciver(Volume other) => Heard.Add("trigger in " + other.Name);

        public void OnTriggerExitReciver(Volume other) => Heard.Add("trigger out " + other.Name);

        public void OnCollisionEnterReciver(Collision collision) => Heard.Add("hit " + collision.GameObject.Name);

        public void OnCollisionExitReciver(Collision collision) => Heard.Add("part " + collision.GameObject.Name);
    }
}
