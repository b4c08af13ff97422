/*
 * Checks what a gate does in a scene apart from plain arithmetic: which model it shows, how hits
 * upgrade its number, and what happens when it is taken. Gates come from GateFixture, which
 * applies settings while the object is inactive, so the gate wakes with them in place. Tests then
 * call Hit or Calculation directly and advance the HeadlessHost where cooldowns, effects or
 * destruction need frames to pass. A taken gate no longer accepts upgrades, so hits have to come
 * before Calculation.
 */
using Pavo.Engine;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Combat;

public class GateBehaviourTests
{
    /// <summary>
    /// The letters in the second argument say which models exist. A favourable text wants P and an
    /// unfavourable one N; C stands in when the wanted model is missing or the text is neither, and
    /// with no C either nothing is shown.
    /// </summary>
    [Theory]
    [InlineData("-5", "PNC", false, "N")]
    [InlineData("÷2", "PNC", false, "N")]
    [InlineData("False", "PNC", false, "N")]
    [InlineData("+5", "PNC", false, "P")]
    [InlineData("x2", "PNC", false, "P")]
    [InlineData("True", "PNC", false, "P")]
    [InlineData("?5", "PNC", false, "C")]
    [InlineData("?5", "PN", false, "")]
    [InlineData("+5", "NC", false, "C")]   // no positive model: the custom one
    [InlineData("-5", "PC", false, "C")]   // no negative model and not a positive text
    [InlineData("+5", "PNC", true, "N")]   // the model follows the hidden text "-3"
    public void The_model_is_chosen_from_the_text(string text, string models, bool fixedControls, string expected)
    {
        using var host = new HeadlessHost();
        var gate = GateFixture.Gate(text, g =>
        {
            // Models are made inside the callback, before the gate is switched on, because the
            // choice is made as it wakes.
            if (models.Contains('P')) g.PositiveModel = GateFixture.Model(g, "P");
            if (models.Contains('N')) g.NegativeModel = GateFixture.Model(g, "N");
            if (models.Contains('C')) g.CustomModel = GateFixture.Model(g, "C");
            g.FixedOutputControlGates = fixedControls;
            g.OutputText = "-3";
        });
        var active = new[] { gate.PositiveModel, gate.NegativeModel, gate.CustomModel }
            .Where(m => m is not null && m.ActiveSelf).Select(m => m!.Name);
        // Joining the names of all active models also catches two being on at once, which would
        // read "PN" instead of "P".
        Assert.Equal(expected, string.Concat(active));
        Assert.Equal(expected.Length == 0 ? null : expected, gate.ActiveModel?.Name);
    }

    [Theory]
    [InlineData("+5", true, "5")]
    [InlineData("-5", true, "-5")]
    [InlineData("+5", false, "+5")]
    [InlineData("x2", true, "x2")]
    public void The_post_may_hide_a_leading_plus(string text, bool hide, string shown)
    {
        using var host = new HeadlessHost();
        var gate = GateFixture.Gate(text, g => g.HidePositiveSign = hide);
        // Hiding affects a leading plus in the shown text only; a minus or a factor sign stays,
        // since without it the operation would be unreadable.
        Assert.Equal(shown, gate.PostText);
    }

    /// <summary>
    /// A hit adds the amount to good signs and takes it from bad ones. From "-2" by 1 the number
    /// goes to 1, then to 0, where the sign flips to give "+0", then up to "+1". With "-1" and 3
    /// the result 1 - 3 = -2 flips the sign and is written "+-2"; the next hit gives -2 + 3 = 1.
    /// </summary>
    [Theory]
    [InlineData("-2", 1f, new[] { "-1", "+0", "+1" }, 1)]
    [InlineData("÷2", 1f, new[] { "÷1", "x0", "x1" }, 1)]
    [InlineData("+1", 0.5f, new[] { "+1.5", "+2" }, 0)]
    [InlineData("-1", 3f, new[] { "+-2", "+1" }, 1)]       // a negative result keeps its own minus after the new sign
    [InlineData("x1", -1f, new[] { "÷0", "÷1" }, 1)]        // a negative amount worsens the gate
    // Fractional amounts: the text is the decimal the designer would write, and zero is met exactly.
    [InlineData("-0.3", 0.1f, new[] { "-0.2", "-0.1", "+0", "+0.1" }, 1)]
    [InlineData("-0.2", 0.3f, new[] { "+-0.1", "+0.2" }, 1)]
    [InlineData("+0.1", 0.2f, new[] { "+0.3", "+0.5", "+0.7" }, 0)]
    [InlineData("÷0.7", 0.35f, new[] { "÷0.35", "x0", "x0.35" }, 1)]
    public void Each_hit_moves_the_number_and_zero_flips_the_sign(string start, float amount, string[] sequence, int zeroCrossings)
    {
        using var host = new HeadlessHost();
        var gate = UpgradableGate(start, amount, cooldown: 0f);
        int zeroEvents = 0;
        // Counting the events separately shows that a crossing is reported once, and not again
        // while the number moves on from zero.
        gate.OnZeroEvent.AddListener(() => zeroEvents++);
        var texts = new List<string>();
        foreach (var _ in sequence)
        {
            gate.Hit(GateFixture.Hitter());
            texts.Add(gate.GateText);
            host.RunFrame();
        }
        Assert.Equal(sequence, texts);
        Assert.Equal(zeroCrossings, zeroEvents);
    }

    [Fact]
    public void A_zero_crossing_chooses_the_model_again_and_spawns_its_effect()
    {
        using var host = new HeadlessHost();
        // The template is detached from the scene, so the later Find has to come back with the
        // spawned copy.
        var effect = GameObject.CreateDetached("Puff");
        var gate = UpgradableGate("-1", 1f, cooldown: 0f, g =>
        {
            g.PositiveModel = GateFixture.Model(g, "P");
            g.NegativeModel = GateFixture.Model(g, "N");
            g.OnZeroEventSpawn = effect;
            g.SpawnOffset = new System.Numerics.Vector3(0, 2, 0);
        });
        Assert.Equal("N", gate.ActiveModel!.Name);
        // 1 - 1 = 0, so this hit turns "-1" into "+0" and the model has to change from N to P
        // within the same call.
        gate.Hit(GateFixture.Hitter());
        Assert.Equal("P", gate.ActiveModel!.Name);
        var spawned = GameObject.Find("Puff");
        Assert.NotNull(spawned);
        // The gate stands at the origin, so the height of 2 comes from SpawnOffset alone.
        Assert.Equal(2f, spawned.Transform.Position.Y);
        host.RunSeconds(5.1f);
        // Gone from the scene: switched off and kept for the next time.
        Assert.False(spawned.ActiveInHierarchy);
    }

    [Fact]
    public void Two_hits_inside_the_cooldown_change_the_number_once_but_destroy_both_hitters()
    {
        using var host = new HeadlessHost();
        var gate = UpgradableGate("+5", 1f, cooldown: 0.5f);
        var first = GateFixture.Hitter();
        var second = GateFixture.Hitter();
        gate.Hit(first);
        host.RunFrame();
        // One frame after the first hit the 0.5 s cooldown is still running: the hitter is used
        // up, but the number stays at "+6".
        gate.Hit(second);
        host.RunFrame();
        Assert.Equal("+6", gate.GateText);
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);

        // Half a second more, on top of the frame already run, takes the gate past its cooldown.
        host.RunSeconds(0.5f);
        gate.Hit(GateFixture.Hitter());
        Assert.Equal("+7", gate.GateText);
    }

    [Fact]
    public void Hits_are_accepted_by_tag_or_else_by_layer_and_ignored_once_taken()
    {
        using var host = new HeadlessHost();
        // The helper sets the accepted tag "Bullet"; this adds layer 12 as a second way in. A
        // hitter needs to match one of the two, and one matching neither survives.
        var gate = UpgradableGate("+5", 1f, cooldown: 0f, g => g.TriggerLayers = LayerMask.FromLayers(12));
        var stranger = GateFixture.Hitter(tag: "Untagged", layer: 3);
        gate.Hit(stranger);
        host.RunFrame();
        Assert.False(stranger.IsDestroyed);
        gate.Hit(GateFixture.Hitter(tag: "Untagged", layer: 12));
        Assert.Equal("+6", gate.GateText);

        // Calculation collects the gate, so the following hit, though its tag is accepted, must
        // leave "+6" alone.
        gate.Calculation(1f);
        gate.Hit(GateFixture.Hitter());
        Assert.Equal("+6", gate.GateText);
    }

    /// <summary>
    /// An upgrade needs a sign followed by a plain number. "+2k" fails on its suffix, "True" and
    /// "5" on the missing sign, and "+" on the missing number.
    /// </summary>
    [Theory]
    [InlineData("+2k")]
    [InlineData("True")]
    [InlineData("5")]
    [InlineData("+")]
    public void A_text_that_is_not_a_signed_number_is_never_upgraded(string text)
    {
        using var host = new HeadlessHost();
        var gate = UpgradableGate(text, 1f, cooldown: 1f);
        gate.Hit(GateFixture.Hitter());
        Assert.Equal(text, gate.GateText);
        Assert.Contains(PAVO_Gate.UpgradeFailedMessage, host.Log.Lines(LogLevel.Warning));
        // A failed upgrade must not start the cooldown, even though one of 1 s is set.
        Assert.False(gate.Cooldown > 0f);
    }

    [Fact]
    public void Taking_one_gate_of_a_pair_collects_the_other_and_spawns_the_effect_for_five_seconds()
    {
        using var host = new HeadlessHost();
        var effect = GameObject.CreateDetached("Collect FX");
        // The right gate is made first because the left one's configuration refers to it.
        var right = GateFixture.Gate("-5");
        var left = GateFixture.Gate("+5", g => { g.PairedGate = right; g.OnCollectSpawn = effect; });
        left.Transform.Position = new System.Numerics.Vector3(-1, 0, 30);

        Assert.Equal(15f, left.Calculation(10f));
        Assert.True(left.IsCollected);
        Assert.True(right.IsCollected);
        var spawned = GameObject.Find("Collect FX");
        Assert.NotNull(spawned);
        // The left gate was moved after it woke, so the effect has to read the position at the
        // moment of taking.
        Assert.Equal(left.Transform.Position, spawned.Transform.Position);

        // A later call only computes.
        Assert.Equal(15f, left.Calculation(10f));
        // The five seconds run from the first call: the effect is still there at 4.9 s and gone at
        // 5.1 s.
        host.RunSeconds(4.9f);
        Assert.True(spawned.ActiveInHierarchy);
        host.RunSeconds(0.2f);
        Assert.False(spawned.ActiveInHierarchy);
    }

    /// <summary>
    /// The tag matches the default of GateFixture.Hitter, so a plain hitter is accepted. The extra
    /// configuration runs last and can override what is set here.
    /// </summary>
    private static PAVO_Gate UpgradableGate(string text, float amount, float cooldown, Action<PAVO_Gate>? configure = null)
        => GateFixture.Gate(text, g =>
        {
            g.EnableUpgrade = true;
            g.TriggerTags = ["Bullet"];
            g.IncreaseAmount = amount;
            g.IncreaseCooldown = cooldown;
            configure?.Invoke(g);
        });
}
