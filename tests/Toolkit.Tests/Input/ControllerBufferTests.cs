using Pavo.Engine;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Input;

public class ControllerBufferTests
{
    [Theory]
    [InlineData(BufferControl.TimeBuffer)]
    [InlineData(BufferControl.ChargeBuffer)]
    [InlineData(BufferControl.Threshold)]
    [InlineData(BufferControl.NoBuffer)]
    public void StartBuffer_false_does_nothing_whatever_the_kind(BufferControl kind)
    {
        using var rig = new ControllerRig(c => { c.BufferType = kind; c.BufferTime = 2f; c.DataName = "Best"; c.DatabaseHolder = Database(new IntData { id = 1, DataName = "Best", value = 9, HighestValue = 9 }); });
        rig.Controller.StartBuffer(false);
        rig.Host.RunFrame();
        Assert.True(rig.Controller.Enable);
        Assert.Equal(Color.White, rig.Knob.Color);
    }

    [Fact]
    public void A_zero_second_cool_down_with_a_label_counts_minus_one_hides_it_and_reopens_in_the_same_frame()
    {
        Text? label = null;
        using var rig = new ControllerRig(c =>
        {
            c.BufferType = BufferControl.TimeBuffer;
            c.BufferTime = 0f;
            label = new GameObject("Countdown").AddComponent<Text>();
            label.GameObject.SetActive(false);
            c.TimeRemainText = label;
        });
        rig.Controller.StartBuffer(true);
        Assert.Equal("-1", label!.Value);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.True(rig.Controller.Enable);
    }

    [Fact]
    public void A_zero_second_cool_down_without_a_label_reopens_on_the_next_frame()
    {
        using var rig = new ControllerRig(c => { c.BufferType = BufferControl.TimeBuffer; c.BufferTime = 0f; });
        rig.Controller.StartBuffer(true);
        Assert.False(rig.Controller.Enable);
        rig.Host.RunFrame();
        Assert.True(rig.Controller.Enable);
    }

    [Fact]
    public void A_cool_down_counts_down_on_its_label_refuses_presses_and_then_opens()
    {
        Text? label = null;
        using var rig = new ControllerRig(c =>
        {
            c.BufferType = BufferControl.TimeBuffer;
            c.BufferTime = 3f;
            c.ApplyCoolDownColorOnKnob = true;
            c.OnCoolDownColor_Knob = new Color(0f, 0f, 1f, 1f);
            label = new GameObject("Countdown").AddComponent<Text>();
            c.TimeRemainText = label;
            c.OnRelease.AddListener(c.StartBuffer);
        });
        rig.Press(60f, 0f);
        rig.Release();
        Assert.False(rig.Controller.Enable);
        Assert.Equal("2", label!.Value);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), rig.Knob.Color);
        rig.Take();
        rig.Press(60f, 0f);
        rig.Release();
        Assert.Empty(rig.Take());

        var shown = new List<string>();
        rig.Host.RunUntil(() =>
        {
            if (shown.Count == 0 || shown[^1] != label.Value)
                shown.Add(label.Value);
            return rig.Controller.Enable;
        }, 400);
        Assert.Equal(["2", "1", "0"], shown);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.Equal(Color.White, rig.Knob.Color);
    }

    [Theory]
    [InlineData(0f, 150f, 100f, true)]
    [InlineData(10f, -20f, 0f, false)]
    [InlineData(40f, 59f, 99f, false)]
    public void Charging_is_held_between_0_and_100_and_opens_the_gate_at_100(float start, float amount, float charge, bool open)
    {
        GameObject? closedImages = null, openImages = null;
        Image? bar = null;
        using var rig = new ControllerRig(c =>
        {
            c.BufferType = BufferControl.ChargeBuffer;
            c.EnableBufferOnStart = true;
            closedImages = new GameObject("Charging");
            openImages = new GameObject("Ready");
            bar = new GameObject("Bar").AddComponent<Image>();
            c.BufferImages = closedImages;
            c.OnActiveImages = openImages;
            c.ChargeBar = bar;
        });
        Assert.False(rig.Controller.Enable);
        Assert.False(openImages!.ActiveSelf);
        rig.Controller.CurrentCharge = start;
        rig.Controller.ChargeBuffer(amount);
        Assert.Equal(charge, rig.Controller.CurrentCharge);
        Assert.Equal(charge / 100f, bar!.FillAmount, 4);
        Assert.Equal(open, rig.Controller.Enable);
        Assert.Equal(open, openImages.ActiveSelf);
        Assert.Equal(!open, closedImages!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_threshold_on_the_highest_value_stays_open_when_the_value_drops(bool useHighest, bool open)
    {
        var best = new IntData { id = 1, DataName = "Best", value = 2, HighestValue = 5 };
        using var rig = new ControllerRig(c =>
        {
            c.BufferType = BufferControl.Threshold;
            c.DatabaseHolder = Database(best);
            // The best level once reached 5; the current one is back at 2.
            best.Set(5);
            best.Set(2);
            c.DataName = "Best";
            c.Threshold = 5f;
            c.UseHighestValue = useHighest;
        });
        Assert.Equal(open, rig.Controller.Enable);
    }

    [Fact]
    public void Checked_every_frame_a_threshold_opens_when_the_entry_reaches_it_and_closes_when_it_falls()
    {
        var coins = new FloatData { id = 1, DataName = "Coins", value = 1f, HighestValue = 1f };
        using var rig = new ControllerRig(c =>
        {
            c.BufferType = BufferControl.Threshold;
            c.DatabaseHolder = Database(coins);
            c.DataName = "Coins";
            c.Threshold = 3f;
            c.CheckOnlyOnEnable = false;
            c.UseHighestValue = false;
        });
        Assert.False(rig.Controller.Enable);
        coins.Value = 3f;
        rig.Host.RunFrame();
        Assert.True(rig.Controller.Enable);
        coins.Value = 2.5f;
        rig.Host.RunFrame();
        Assert.False(rig.Controller.Enable);
    }

    [Fact]
    public void A_threshold_without_a_database_says_so_and_one_on_an_entry_of_another_kind_opens()
    {
        using (var rig = new ControllerRig(c => { c.BufferType = BufferControl.Threshold; c.EnableOnStart = false; }))
        {
            Assert.Contains(rig.Host.Log.Lines(LogLevel.Error), l => l == "PAVO_Controller: DatabaseHolder is null in Threshold mode. Controller terminated");
            Assert.False(rig.Controller.Enable);
        }
        using (var rig = new ControllerRig(c =>
               {
                   c.BufferType = BufferControl.Threshold;
                   c.EnableOnStart = false;
                   c.DatabaseHolder = Database(new StringData { id = 1, DataName = "Name" });
                   c.DataName = "Name";
               }))
        {
            Assert.Contains(rig.Host.Log.Lines(LogLevel.Warning), l => l == "The Database entry mismatch: the data entry for Threshold must be a FloatData or IntData... Buffer terminated");
            Assert.True(rig.Controller.Enable);
        }
    }

    private static PAVO_Database Database(params MData[] entries)
    {
        var db = new PAVO_Database { databaseKey = "controller_" + Guid.NewGuid().ToString("N"), Name = "ControllerDB", entries = entries.Cast<MData?>().ToList() };
        World.Current.RegisterAsset(db);
        return db;
    }
}
