/*
 * Checks a health bar through everything it drives: the moving and trailing bars, the number, the
 * low-health clip, floating amounts and fading. BarRig builds a complete bar on its own
 * HeadlessHost and starts it at 100 of 100. Tests change it with UpdateHealth, run frames where
 * something moves over time, and read positions, texts and alpha. The last test drives the bar
 * from PAVO_Damage instead. Disposing the rig disposes the host, so each test works in a fresh
 * scene.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Combat;

public class HealthBarTests
{
    /// <summary>A bar with a moving and a trailing bar, a number, two images and a low-health clip.</summary>
    private sealed class BarRig : IDisposable
    {
        public BarRig(Action<HealthBar>? setup = null)
        {
            Host = new HeadlessHost();
            var go = new GameObject("Bar");
            // The object stays inactive while it is put together, so the bar wakes with its parts
            // and the test's own settings already in place.
            go.SetActive(false);
            Moving = new GameObject("Moving").Transform;
            Moving.SetParent(go.Transform, false);
            // Y and Z are not zero, so the tests can tell that sliding changes X and leaves the
            // other two as they were.
            Moving.LocalPosition = new Vector3(0f, 0.2f, 0.1f);
            Trailing = new GameObject("Trailing").Transform;
            Trailing.SetParent(go.Transform, false);
            Moving.GameObject.AddComponent<Image>();
            // This alpha of 0.5 differs from the other image's, so restoring the original alphas
            // can be told from setting both to 1.
            Trailing.GameObject.AddComponent<Image>().Color = new Color(1f, 0f, 0f, 0.5f);
            var label = new GameObject("Label");
            label.Transform.SetParent(go.Transform, false);
            Bar = go.AddComponent<HealthBar>();
            Bar.MovingBar = Moving;
            Bar.DynamicBar = Trailing;
            // How far left the bar stands at zero health: 2 units, so a quarter of the health lost
            // moves it by 0.5.
            Bar.ZeroPoint = 2f;
            Bar.HealthText = label.AddComponent<Text>();
            Low = go.AddComponent<ClipPlayer>();
            Low.AddClip(new TransformClip { Name = "pulse", WrapMode = ClipWrapMode.Loop, Curves = { } });
            Bar.AnimationOnLowHealth = Low;
            // Runs after the defaults and before activation, so a test can change a setting that
            // is read on waking.
            setup?.Invoke(Bar);
            go.SetActive(true);
            // Comes after activation and gives the tests a known start: full health of 100, with
            // both bars at their starting places.
            Bar.ResetMaxHealth(100f);
        }

        public HeadlessHost Host { get; }
        public HealthBar Bar { get; }
        public Transform Moving { get; }
        public Transform Trailing { get; }
        public ClipPlayer Low { get; }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// X is minus the lost share times ZeroPoint: at 75 of 100 it is -0.25 × 2 = -0.5, and at 37.5
    /// it is -1.25. Health below zero counts as zero, so -10 gives the same place and text as 0.
    /// </summary>
    [Theory]
    [InlineData(75f, -0.5f, "75")]
    [InlineData(0f, -2f, "0")]
    [InlineData(-10f, -2f, "0")]
    [InlineData(100f, 0f, "100")]
    [InlineData(37.5f, -1.25f, "37.5")]
    public void The_moving_bar_slides_left_as_health_drops(float health, float x, string shown)
    {
        using var rig = new BarRig();
        rig.Bar.UpdateHealth(health);
        Assert.Equal(new Vector3(x, 0.2f, 0.1f), rig.Moving.LocalPosition);
        Assert.Equal(shown, rig.Bar.HealthText!.Value);
        Assert.Equal(MathF.Max(health, 0f), rig.Bar.Health);
    }

    [Fact]
    public void The_trailing_bar_follows_at_its_speed_and_a_reset_puts_both_back()
    {
        using var rig = new BarRig();
        rig.Bar.UpdateHealth(50f);
        // 5 × 2 / 30 units per second: a third of a unit in one second.
        rig.Host.RunSeconds(1f);
        Assert.Equal(-1f / 3f, rig.Trailing.LocalPosition.X, 2);
        // Half the health is one unit of travel, which takes three seconds at this speed, so after
        // four in all the trailing bar has caught up and must not overshoot.
        rig.Host.RunSeconds(3f);
        Assert.Equal(rig.Moving.LocalPosition, rig.Trailing.LocalPosition);
        // No frames run after this call: both bars have to jump back at once rather than slide.
        rig.Bar.ResetMaxHealth(200f);
        Assert.Equal(new Vector3(0f, 0.2f, 0.1f), rig.Moving.LocalPosition);
        Assert.Equal(new Vector3(0f, 0.2f, 0.1f), rig.Trailing.LocalPosition);
        Assert.Equal("200", rig.Bar.HealthText!.Value);
    }

    /// <summary>
    /// With the threshold at 25, a rise from 20 to 24 keeps the clip going and 26 stops it.
    /// Repeating 20 must leave it playing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30f, 20f }, true)]
    [InlineData(new[] { 30f, 20f, 26f }, false)]
    [InlineData(new[] { 30f, 20f, 24f }, true)]
    [InlineData(new[] { 30f, 26f }, false)]
    [InlineData(new[] { 20f, 20f }, true)]
    public void The_low_health_clip_starts_below_the_threshold_and_stops_above_it(float[] values, bool playing)
    {
        using var rig = new BarRig(b => b.LowHealthRange = 25f);
        foreach (var v in values)
            rig.Bar.UpdateHealth(v);
        Assert.Equal(playing, rig.Low.IsPlaying);
    }

    [Fact]
    public void Damage_and_healing_float_their_amounts_for_five_seconds()
    {
        using var rig = new BarRig(b =>
        {
            b.SpawndDamageText = FloatingNumber("Damage number");
            b.SpawndHealingText = FloatingNumber("Healing number");
            // Both offsets are equal, so the number's place is known exactly: the bar at (2, 0, 0)
            // plus (0, 1, 0).
            b.SpawndTextOffsetA = new Vector3(0f, 1f, 0f);
            b.SpawndTextOffsetB = new Vector3(0f, 1f, 0f);
        });
        rig.Bar.Transform.Position = new Vector3(2f, 0f, 0f);
        rig.Bar.UpdateHealth(62.5f);
        // The floating amount is the difference from the previous value, not from the maximum: 100
        // - 62.5 = 37.5 of damage, then 70 - 62.5 = 7.5 of healing.
        rig.Bar.UpdateHealth(70f);
        rig.Bar.UpdateHealth(70f);
        var damage = GameObject.Find("Damage number")!;
        var healing = GameObject.Find("Healing number")!;
        Assert.Equal("37.5", damage.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("7.5", healing.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(new Vector3(2f, 1f, 0f), damage.Transform.Position);
        rig.Host.RunSeconds(4.9f);
        Assert.True(damage.ActiveInHierarchy);
        rig.Host.RunSeconds(0.2f);
        // Gone from the scene: switched off and kept for the next hit.
        Assert.False(damage.ActiveInHierarchy);
        Assert.False(healing.ActiveInHierarchy);
    }

    [Fact]
    public void A_hidden_bar_fades_in_holds_and_fades_out_in_about_two_seconds()
    {
        using var rig = new BarRig(b => b.EnableHide = true);
        Assert.Equal(0f, rig.Bar.GetCurrentAlpha());
        rig.Bar.UpdateHealth(90f);
        int frames = rig.Host.RunUntil(() => !rig.Bar.IsAnimating, 600);
        // Half a second in, one second of hold and half a second out make 2 s, or 120 frames; the
        // range allows for a few frames at the joins.
        Assert.InRange(frames / 60f, 1.95f, 2.1f);
        Assert.Equal(0f, rig.Bar.GetCurrentAlpha());
        rig.Bar.ResetToOriginalAlpha();
        // The mean of the two images' own alphas, 1 and 0.5.
        Assert.Equal(0.75f, rig.Bar.GetCurrentAlpha());
    }

    [Fact]
    public void A_change_while_fully_visible_only_restarts_the_hold_and_one_during_a_fade_restarts_it()
    {
        using var rig = new BarRig(b => b.EnableHide = true);
        rig.Bar.UpdateHealth(90f);
        rig.Host.RunSeconds(0.8f);                     // faded in, 0.3 s into the hold
        Assert.True(rig.Bar.GetCurrentAlpha() >= 0.99f);
        rig.Bar.UpdateHealth(80f);
        // The hold goes back to its full second at once, with no new fade in, so the bar does not
        // flicker under quick hits.
        Assert.Equal(1f, rig.Bar.RemainingDisplayTime);
        Assert.True(rig.Bar.GetCurrentAlpha() >= 0.99f);
        int frames = rig.Host.RunUntil(() => !rig.Bar.IsAnimating, 600);
        Assert.InRange(frames / 60f, 1.45f, 1.6f);     // 1 s hold and 0.5 s out

        rig.Bar.UpdateHealth(70f);
        rig.Host.RunSeconds(0.25f);                    // half faded in
        rig.Bar.UpdateHealth(60f);
        Assert.InRange(rig.Bar.GetCurrentAlpha(), 0f, 0.05f);   // from transparent again, one step in
        frames = rig.Host.RunUntil(() => !rig.Bar.IsAnimating, 600);
        Assert.InRange(frames / 60f, 1.95f, 2.1f);
    }

    [Fact]
    public void Equal_health_shows_no_number_but_still_fades_and_plays_the_update_clips()
    {
        using var rig = new BarRig(b =>
        {
            b.EnableHide = true;
            b.SpawndDamageText = FloatingNumber("Damage number");
        });
        var clip = new GameObject("Shake").AddComponent<ClipPlayer>();
        clip.AddClip(new TransformClip { Name = "shake", WrapMode = ClipWrapMode.Loop });
        rig.Bar.OnUpdateAnimations.Add(clip);
        // The rig starts at 100, so this update changes nothing in the health itself.
        rig.Bar.UpdateHealth(100f);
        Assert.Null(GameObject.Find("Damage number"));
        Assert.True(rig.Bar.IsAnimating);
        Assert.True(clip.IsPlaying);
    }

    [Fact]
    public void Damage_drives_the_bar_and_a_killing_hit_can_hide_it()
    {
        using var rig = new BarRig();
        var go = new GameObject("Fighter");
        var damage = go.AddComponent<PAVO_Damage>();
        damage.MaxHealth = 200f;
        damage.HealthBar = rig.Bar;
        damage.EnableHealthBar = true;
        damage.DeactivateOnKillingHit = true;
        // PAVO_Damage passes its maximum on during this frame, replacing the rig's 100 with 200;
        // without it the shares below would be wrong.
        rig.Host.RunFrame();
        Assert.Equal(200f, rig.Bar.MaxHealth);
        damage.OnDamage(50f);
        Assert.Equal(150f, rig.Bar.Health);
        // 50 lost of 200 is a quarter, and a quarter of ZeroPoint 2 is 0.5.
        Assert.Equal(-0.5f, rig.Moving.LocalPosition.X, 4);
        damage.AddHealth(20f);
        Assert.Equal(170f, rig.Bar.Health);
        // More damage than the 170 left: health stops at 0, and this counts as the killing hit
        // that switches the bar off.
        damage.OnDamage(500f);
        Assert.Equal(0f, rig.Bar.Health);
        Assert.False(rig.Bar.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The text sits on a child, so the bar has to search below the root for it. The template is
    /// detached from the scene, so Find sees spawned copies and a null result means none was made.
    /// </summary>
    private static GameObject FloatingNumber(string name)
    {
        var template = GameObject.CreateDetached(name);
        var label = GameObject.CreateDetached("Number");
        label.Transform.SetParent(template.Transform, false);
        label.AddComponent<Text>();
        return template;
    }
}
