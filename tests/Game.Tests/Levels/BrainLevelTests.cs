using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Characters;

namespace Pavo.Game.Tests.Levels;

/// <summary>
/// The growing-head mode's levels played headless by the autoplayer through the keys only:
/// each is won by taking the gates that grow the head and steering round what shrinks it,
/// careless steering into the obstacles loses, and the mode keeps its own stored level.
/// </summary>
public class BrainLevelTests
{
    public const int LevelCount = 6;
    private const string Scene = "Brain";
    private const string Entry = "BrainLevel";

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelCount; level++)
            data.Add(level);
        return data;
    }

    private static GameRun Run(int? level, AutoplayMode mode = AutoplayMode.BestLine, string? folder = null) =>
        new(level, mode, folder, scene: Scene, levelEntry: Entry);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_by_growing_the_head_and_climbing_the_steps(int level)
    {
        using var run = Run(level);
        Assert.Equal("Level " + level, run.LevelName);
        Assert.True(run.PanelShown("startPanel"));
        int crowdLevel = run.Entry("CurrentLevel").value;

        // The head reaches the end line bigger than it started.
        float atLine = 0f;
        run.Host.RunUntil(() =>
        {
            if (run.Brain.EndTriggered && atLine == 0f)
                atLine = run.Brain.TargetScale;
            return run.PanelShown("winPanel") || run.PanelShown("losePanel");
        }, GameRun.LevelFrames, "the end of the level");

        Assert.True(run.PanelShown("winPanel"), $"level {level} was lost with a head of {run.Brain.TargetScale}");
        Assert.True(atLine > 1f, $"the head reached the end line at {atLine}");
        Assert.Equal(level + 1, run.LevelEntry.value);
        Assert.Equal(crowdLevel, run.Entry("CurrentLevel").value);
        // Each step climbed adds ten more than the last: 10, 30, 60, ...
        int steps = (int)MathF.Ceiling(atLine / (35f / 40f) - 1e-4f);
        Assert.Equal(5 * steps * (steps + 1), run.Entry("Score").value);
        Assert.Empty(run.Host.Log.Lines(LogLevel.Error));
        Assert.Empty(run.Host.Log.Lines(LogLevel.Warning));
    }

    /// <summary>Each level, and the side whose gates and obstacles use the head up.</summary>
    [Theory]
    [InlineData(1, AutoplayMode.HoldRight)]
    [InlineData(2, AutoplayMode.HoldLeft)]
    [InlineData(3, AutoplayMode.HoldRight)]
    [InlineData(4, AutoplayMode.HoldRight)]
    [InlineData(5, AutoplayMode.HoldLeft)]
    [InlineData(6, AutoplayMode.HoldLeft)]
    public void Holding_one_side_into_the_obstacles_loses_and_the_stored_level_stays(int level, AutoplayMode mode)
    {
        using var run = Run(level, mode);
        Assert.Equal("lose", run.PlayToEnd());
        Assert.True(run.Brain.Defeated);
        Assert.Equal(0f, run.Brain.TargetScale);
        Assert.Equal(level, run.LevelEntry.value);

        // The defeated runner drifts on, spinning.
        var at = run.Brain.Transform.Position;
        run.Host.RunSeconds(1.5f);
        Assert.NotEqual(at, run.Brain.Transform.Position);

        run.Player.PressRetry = true;
        run.Host.RunUntil(() => run.PanelShown("startPanel"), 240, "the level to load again");
        Assert.Equal("Level " + level, run.LevelName);
        Assert.Equal(1f, run.Brain.TargetScale);
    }

    [Fact]
    public void Coins_picked_up_on_the_way_are_stored_with_the_crowd_modes_coins()
    {
        using var run = Run(4);
        // Coins on the road are the coin gates of the level that no gate pairs with.
        var coins = GameObject.FindObjectsOfType<Toolkit.Combat.PAVO_Gate>()
            .Where(g => g.CurrencyName == "Coins" && !g.PairedGate).ToList();
        Assert.NotEmpty(coins);
        int before = run.Entry("Coins").value;
        run.Host.RunUntil(() => run.Brain.EndTriggered, GameRun.LevelFrames, "the end line");
        int taken = coins.Count(c => c.IsCollected);
        Assert.True(taken > 0, "no coin was picked up");
        Assert.All(coins.Where(c => c.IsCollected), c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(before + taken, run.Entry("Coins").value);
    }

    [Fact]
    public void The_run_shows_the_touch_controls_without_the_crowds_rally_buttons()
    {
        using var run = Run(3);
        run.Host.RunUntil(() => run.Brain.IsActive && run.PanelShown("touchControls"), 900, "the run with its controls");
        run.Host.RunFrame();
        foreach (var id in new[] { "rally", "bigRally", "bigRallyLocked" })
            Assert.False(run.PanelShown("touchControls/" + id), id + " is shown");
        // The rally key adds nothing here.
        float size = run.Brain.TargetScale;
        run.Host.Input.Hold(KeyCode.E);
        run.Host.RunFrame();
        run.Host.Input.Release(KeyCode.E);
        run.Host.RunFrame();
        Assert.Equal(size, run.Brain.TargetScale);
        Assert.Empty(run.Host.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_mode_buttons_lead_from_the_crowd_to_the_head_runner_and_back()
    {
        using var run = new GameRun(1);
        // The player's own clicks, without the autoplayer's tap on the start panel.
        run.Host.World.InputSource = run.Host.Input;
        var toBrain = SceneManager.For(run.Host.World).FindById("modeButton")!;
        Tap(run, toBrain);
        run.Host.RunUntil(() => run.Host.World.ActiveScene.Name == Scene && run.LevelName == "Level 1", 120, "the head mode");
        Assert.NotNull(GameObject.FindFirstObjectOfType<CharacterControl_BigBrain>());

        var toCrowd = SceneManager.For(run.Host.World).FindById("modeButton")!;
        Tap(run, toCrowd);
        run.Host.RunUntil(() => run.Host.World.ActiveScene.Name == "Count", 120, "the crowd mode");
        Assert.NotNull(GameObject.FindFirstObjectOfType<CharacterControl_Count>());
    }

    private static void Tap(GameRun run, GameObject button)
    {
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        run.Host.Input.MousePosition = at;
        run.Host.Input.MouseDown();
        run.Host.RunFrame();
        run.Host.Input.MouseUp();
        run.Host.RunFrame();
    }
}
