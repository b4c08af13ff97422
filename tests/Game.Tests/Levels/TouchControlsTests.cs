using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Input;

namespace Pavo.Game.Tests.Levels;

/// <summary>The crowd mode's action buttons as content wires them: "+3" on its key, its cool-down, the charge it gives "+15" and the level lock of "+15".</summary>
public class TouchControlsTests
{
    private static PAVO_Controller Controller(GameRun run, string id) =>
        SceneManager.For(run.Host.World).FindById("touchControls/" + id)!.GetComponent<PAVO_Controller>()!;

    private static void Tap(GameRun run, KeyCode key)
    {
        run.Host.Input.Hold(key);
        run.Host.RunFrame();
        run.Host.Input.Release(key);
        run.Host.RunFrame();
    }

    [Fact]
    public void Plus_three_adds_runners_cools_down_and_twice_charges_plus_fifteen_once_level_3_is_reached()
    {
        // The autoplayer taps the start panel and steers with the arrow keys; the test presses E.
        using var run = new GameRun(storedLevel: 3, mode: AutoplayMode.BestLine);
        run.Host.RunUntil(() => run.Crowd.IsActive && run.PanelShown("touchControls"), 900, "the run with its controls");
        run.Host.RunFrame();
        var rally = Controller(run, "rally");
        var big = Controller(run, "bigRally");
        Assert.True(big.GameObject.ActiveInHierarchy);
        Assert.False(big.Enable);

        int before = run.Crowd.NumberOfChilds;
        Tap(run, KeyCode.E);
        Assert.Equal(before + 3, run.Crowd.NumberOfChilds);
        Assert.False(rally.Enable);
        Assert.Equal(50f, big.CurrentCharge);

        Tap(run, KeyCode.E);
        Assert.Equal(before + 3, run.Crowd.NumberOfChilds);

        run.Host.RunUntil(() => rally.Enable, 60 * 6, "the cool-down's end");
        Tap(run, KeyCode.E);
        Assert.True(big.Enable);
        Assert.Equal(100f, big.CurrentCharge);
    }

    [Fact]
    public void Plus_fifteen_stays_locked_below_level_3()
    {
        using var run = new GameRun(storedLevel: 1, mode: AutoplayMode.BestLine);
        run.Host.RunUntil(() => run.Crowd.IsActive && run.PanelShown("touchControls"), 900, "the run with its controls");
        run.Host.RunFrame();
        Assert.False(run.PanelShown("touchControls/bigRally"));
        Assert.True(run.PanelShown("touchControls/bigRallyLocked"));
    }
}
