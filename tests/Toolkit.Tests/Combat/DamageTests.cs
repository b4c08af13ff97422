/*
 * Checks the damage component's arithmetic, events, delayed defeat and contact rules without
 * physics. Target creates a damageable object and runs a frame, Source creates the object that
 * hits or heals it, and Record collects the raised events in order. Most tests call the damage
 * methods or Contact directly and run frames only where a delay or a removal has to take effect.
 */
using Pavo.Engine;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Combat;

public class DamageTests
{
    private const int DamageLayer = 13;
    private const int HealLayer = 14;

    /// <summary>
    /// The configure callback runs before the first frame, so its settings are in place when the
    /// component starts. Health then begins at maxHealth, which the defeat tests rely on.
    /// </summary>
    private static PAVO_Damage Target(HeadlessHost host, float maxHealth = 1000f, Action<PAVO_Damage>? configure = null)
    {
        var go = new GameObject("Target");
        var damage = go.AddComponent<PAVO_Damage>();
        damage.MaxHealth = maxHealth;
        damage.DamageLayers = LayerMask.FromLayers(DamageLayer);
        damage.HealLayers = LayerMask.FromLayers(HealLayer);
        configure?.Invoke(damage);
        host.RunFrame();
        return damage;
    }

    /// <summary>
    /// Without a setter callback the source has no amounts, and the target falls back to its
    /// defaults. With one, the object is inactive while the setter is filled in.
    /// </summary>
    private static GameObject Source(int layer, string tag = "Untagged", Action<DamageAmountSetter>? setter = null)
    {
        var go = new GameObject("Source") { Layer = layer, Tag = tag };
        if (setter is not null)
        {
            go.SetActive(false);
            setter(go.AddComponent<DamageAmountSetter>());
            go.SetActive(true);
        }
        return go;
    }

    /// <summary>
    /// NaN selects the default amounts: a tenth of the maximum for damage (1000 to 900) and half of
    /// it for healing (100 to 600). Negative amounts change nothing but still raise their event,
    /// healing stops at 1000, and a killing hit raises the defeat event in place of the damage
    /// event.
    /// </summary>
    public static TheoryData<string, float, float, float, string> CallCases => new()
    {
        // call, amount, health before, expected health, events raised
        { "damage", 30f, 100f, 70f, "take" },
        { "damage", -5f, 100f, 100f, "take" },
        { "damage", float.NaN, 1000f, 900f, "take" },
        { "damage", 100f, 100f, 0f, "defeat" },
        { "heal", 500f, 900f, 1000f, "heal" },
        { "heal", -5f, 900f, 900f, "heal" },
        { "heal", float.NaN, 100f, 600f, "heal" },
    };

    [Theory]
    [MemberData(nameof(CallCases))]
    public void Damage_and_healing_calls(string call, float amount, float before, float expected, string events)
    {
        using var host = new HeadlessHost();
        var d = Target(host);
        // Written after Target has run its frame, so it replaces the full starting health.
        d.Health = before;
        var raised = Record(d);
        if (call == "damage")
            d.OnDamage(amount);
        else
            d.AddHealth(amount);
        Assert.Equal(expected, d.GetHealth());
        Assert.Equal(events, string.Join(",", raised));
    }

    [Fact]
    public void A_killing_hit_defeats_once_and_deactivates_after_the_delay()
    {
        using var host = new HeadlessHost();
        var d = Target(host, 30f, t => t.DelayBeforeApply = 0.5f);
        var raised = Record(d);
        d.OnDamage(30f);
        // The defeat holds at once; only the deactivation waits for the delay.
        Assert.True(d.IsDefeated());
        host.RunSeconds(0.4f);
        Assert.True(d.GameObject.ActiveSelf);
        // A hit during the wait still lowers health, here from 0 to -10, but raises no further
        // event.
        d.OnDamage(10f);
        Assert.Equal(-10f, d.GetHealth());
        // Brings the total to 0.6 s, just past the delay of 0.5 s.
        host.RunSeconds(0.2f);
        Assert.False(d.GameObject.ActiveSelf);
        Assert.Equal("defeat", string.Join(",", raised));
    }

    public static TheoryData<string, bool> WaitCases => new()
    {
        // what happens to the defeated object during the delay, deactivated at the end
        { "nothing", true },
        { "behaviour disabled", true },   // the outcome still applies, as a routine would
        { "object deactivated and back", false },   // deactivation ends the wait
        { "revived and defeated again", true },   // the first outcome's time holds
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void The_delayed_outcome_of_a_defeat_allocates_nothing_and_ends_with_its_object(string during, bool deactivated)
    {
        // Steps of 0.1 s put the checks on whole steps: the interruption comes at 0.3 s, and the
        // state is read at 0.4 s and 0.6 s around the 0.5 s delay.
        using var host = new HeadlessHost(fixedDeltaTime: 0.1f);
        var d = Target(host, 30f, t => t.DelayBeforeApply = 0.5f);
        host.RunFrames(2);
        // Read after two frames, so setting up the target is not counted; the kill itself and the
        // waiting are.
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.InstantKill();
        host.RunSeconds(0.3f);
        if (during == "nothing")
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(d.GameObject.ActiveSelf);
        switch (during)
        {
            case "behaviour disabled":
                d.Enabled = false;
                break;
            case "object deactivated and back":
                // Switching the object off and straight on again drops the pending outcome, so the
                // object must still be active at the end.
                d.GameObject.SetActive(false);
                d.GameObject.SetActive(true);
                break;
            case "revived and defeated again":
                // A wait restarted here would end at 0.8 s. Expecting the object gone at 0.6 s
                // shows that the second defeat does not extend the first wait.
                d.Revive();
                d.InstantKill();
                break;
        }
        host.RunSeconds(0.1f);
        Assert.True(d.GameObject.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.Equal(deactivated, !d.GameObject.ActiveSelf);
        // One more second shows that a dropped outcome does not arrive late and that an applied
        // one stays.
        host.RunSeconds(1f);
        Assert.Equal(deactivated, !d.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(DestroyType.Deactivate, true)]
    [InlineData(DestroyType.None, true)]
    [InlineData(DestroyType.Destroy, false)]
    public void Revive_brings_back_full_health_unless_the_object_was_destroyed(DestroyType type, bool revived)
    {
        using var host = new HeadlessHost();
        var d = Target(host, 50f, t => t.DefeatType = type);
        var raised = Record(d);
        d.InstantKill();
        // Gives the outcome time to apply, so Revive meets an object that is already deactivated
        // or destroyed.
        host.RunFrames(2);
        d.Revive();
        Assert.Equal(revived, !d.IsDefeated());
        Assert.Equal(type != DestroyType.Destroy, !d.GameObject.IsDestroyed);
        if (revived)
        {
            Assert.True(d.GameObject.ActiveSelf);
            Assert.Equal(50f, d.GetHealth());
            Assert.Equal("defeat,revive", string.Join(",", raised));
        }
        // A second call on a living target must not raise the event again, and a destroyed one
        // never raises it.
        d.Revive();
        Assert.Equal(revived ? 1 : 0, raised.Count(e => e == "revive"));
    }

    [Fact]
    public void Raising_the_maximum_moves_health_by_the_same_difference()
    {
        using var host = new HeadlessHost();
        var d = Target(host);
        d.Health = 700f;
        d.UpdateMaxHealth(1500f);
        // The maximum grows by 500, so health goes from 700 to 1200 and the 300 already lost stay
        // lost.
        Assert.Equal((1200f, 1500f), (d.Health, d.MaxHealth));
    }

    /// <summary>
    /// Without a setter the defaults apply: 500 - 100 = 400 for damage and 500 + 500 = 1000 for
    /// healing. With one, its own amounts give 460 or 570. A matching tag works on layer 0 as well,
    /// and with neither tag nor layer health stays at 500.
    /// </summary>
    public static TheoryData<int, string, bool, float> ContactCases => new()
    {
        // layer, tag, has a setter (damage 40, healing 70), health after (from 500 of 1000)
        { DamageLayer, "Untagged", false, 400f },
        { DamageLayer, "Untagged", true, 460f },
        { HealLayer, "Untagged", false, 1000f },
        { HealLayer, "Untagged", true, 570f },
        { HealLayer, "Spike", true, 460f },     // a damage tag wins over a heal layer
        { 0, "Potion", true, 570f },
        { 0, "Untagged", true, 500f },
    };

    [Theory]
    [MemberData(nameof(ContactCases))]
    public void Contacts_damage_by_tag_or_layer_before_they_heal(int layer, string tag, bool withSetter, float expected)
    {
        using var host = new HeadlessHost();
        var d = Target(host, configure: t => { t.DamageTags = ["Spike"]; t.HealTags = ["Potion"]; });
        d.Health = 500f;
        var source = Source(layer, tag, withSetter ? s => { s.DamageAmount = 40f; s.HealthAmount = 70f; } : null);
        d.Contact(source, source, null, null);
        Assert.Equal(expected, d.Health);
    }

    /// <summary>
    /// A limit of 3 removes the setter's object on the third damaging contact, and a limit of 0
    /// switches the removal off.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_setter_goes_away_on_its_last_damaging_contact(int limit, int removedByContact)
    {
        using var host = new HeadlessHost();
        var d = Target(host);
        var bullet = Source(DamageLayer, setter: s => { s.DamageAmount = 1f; s.DestroyAfterGetDamage = limit; });
        var setter = bullet.GetComponent<DamageAmountSetter>()!;
        int removedAt = 0;
        // Five contacts exceed the largest limit, so removedAt still being 0 afterwards means the
        // object was not removed.
        for (int i = 1; i <= 5 && removedAt == 0; i++)
        {
            d.Contact(bullet, bullet, null, null);
            // The frame lets the removal take effect before it is checked.
            host.RunFrame();
            if (bullet.IsDestroyed)
                removedAt = i;
        }
        Assert.Equal(removedByContact, removedAt);
        // Repeated hits on the same target are each recorded, so the list length equals the number
        // of contacts, 5 when nothing was removed.
        Assert.Equal(removedAt == 0 ? 5 : removedAt, setter.AffectedSystemsDamg.Count);
    }

    [Fact]
    public void A_pooled_setter_counts_its_hits_afresh_when_enabled_again()
    {
        using var host = new HeadlessHost();
        var d = Target(host);
        // The limit is 2 and the object is switched off instead of destroyed, so it can be used
        // again.
        var bullet = Source(DamageLayer, setter: s => { s.DestroyAfterGetDamage = 2; s.DeavtivateInstead = true; });
        var setter = bullet.GetComponent<DamageAmountSetter>()!;
        d.Contact(bullet, bullet, null, null);
        d.Contact(bullet, bullet, null, null);
        Assert.False(bullet.ActiveSelf);
        bullet.SetActive(true);
        // Enabling clears the recorded hits. The next contact is therefore the first of two again
        // and leaves the object active; with the old count kept it would be over the limit.
        Assert.Empty(setter.AffectedSystemsDamg);
        d.Contact(bullet, bullet, null, null);
        Assert.True(bullet.ActiveSelf);
    }

    [Fact]
    public void A_damaging_contact_spawns_the_effect_at_the_point_facing_back_and_removes_it_after_four_seconds()
    {
        using var host = new HeadlessHost();
        var d = Target(host);
        // The template is detached, so the search by name below finds the spawned copy.
        var effect = GameObject.CreateDetached("Hit FX");
        var bullet = Source(DamageLayer, setter: s => s.OnDamageSpawn = effect);
        bullet.Transform.EulerAngles = new System.Numerics.Vector3(0, 30, 0);
        var point = new System.Numerics.Vector3(1, 2, 3);
        d.Contact(bullet, bullet, point, null);
        var spawned = GameObject.Find("Hit FX")!;
        Assert.Equal(point, spawned.Transform.Position);
        // The effect faces back along the source's direction: 30 + 180 = 210 degrees.
        Assert.Equal(210f, spawned.Transform.EulerAngles.Y, 2);
        // Checks at 3.9 s and 4.1 s enclose the four seconds.
        host.RunSeconds(3.9f);
        Assert.True(spawned.ActiveInHierarchy);
        host.RunSeconds(0.2f);
        // Gone from the scene: switched off and kept for the next hit.
        Assert.False(spawned.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_on_hit_removes_the_damaging_object()
    {
        using var host = new HeadlessHost();
        var d = Target(host, configure: t => t.DestroyDamageObjWhenHit = true);
        // Has no setter, so the removal comes from the target's own flag and not from a hit limit.
        var rock = Source(DamageLayer);
        d.Contact(rock, rock, null, null);
        host.RunFrame();
        Assert.True(rock.IsDestroyed);
    }

    /// <summary>
    /// Sees only events raised after this call, so it has to be called before the action under
    /// test.
    /// </summary>
    private static List<string> Record(PAVO_Damage d)
    {
        var raised = new List<string>();
        d.OnTakeDamage.AddListener(() => raised.Add("take"));
        d.OnHeal.AddListener(() => raised.Add("heal"));
        d.OnDefeat.AddListener(() => raised.Add("defeat"));
        d.OnRevive.AddListener(() => raised.Add("revive"));
        return raised;
    }
}
