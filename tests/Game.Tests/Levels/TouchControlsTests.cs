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

/// <summary>The joystick switch of the settings panel in every mode: once on, a drag on the joystick steers the mode's runner.</summary>
public class JoystickInEveryModeTests
{
    [Theory]
    [InlineData("Count", "CurrentLevel")]
    [InlineData("Brain", "BrainLevel")]
    [InlineData("Gun", "GunLevel")]
    [InlineData("Shoot", "ShootLevel")]
    public void With_the_switch_on_the_joystick_steers_the_runner(string scene, string levelEntry)
    {
        // Each mode's own autoplayer taps its start panel; after that the test is the player.
        using IDisposable owner = scene == "Gun" ? new GunRun() : new GameRun(scene: scene, levelEntry: levelEntry);
        var host = owner is GunRun gun ? gun.Host : ((GameRun)owner).Host;
        var scenes = SceneManager.For(host.World);
        host.RunFrames(5);
        scenes.FindById("settings/joystickToggle")!.GetComponent<Toggle>()!.IsOn = true;
        host.RunUntil(() => scenes.FindById("touchControls/joystick") is { ActiveInHierarchy: true }, 900, "the run with the joystick");
        var input = host.Input;
        host.World.InputSource = input;
        var mover = GameObject.FindFirstObjectOfType<Pavo.Toolkit.Input.PAVO_RoadMovement>()!;
        host.RunFrames(2);
        float x = mover.Transform.Position.X;

        input.MousePosition = new System.Numerics.Vector2(200f, 420f);
        input.MouseDown();
        host.RunFrame();
        for (int i = 0; i < 30; i++)
        {
            input.MousePosition = new System.Numerics.Vector2(MathF.Min(260f, 200f + 4f * i), 420f);
            host.RunFrame();
        }
        Assert.True(mover.Transform.Position.X > x + 0.5f, $"{scene}: from x {x} to {mover.Transform.Position.X}");
        input.MouseUp();
        host.RunFrame();
    }
}
