/*
 * Plays the levels of the "Shoot" scene from start panel to win or lose panel. The Start helper
 * opens a GameRun on that scene with its own stored entry, "ShootLevel", and the tests then drive
 * it with PlayToEnd, the retry and continue presses, or RunUntil for a moment mid-run. The crowd
 * mode's entry, "CurrentLevel", is read after wins to show that it stays at 1. Progress outlives a
 * run only where a data folder is passed to both runs.
 */
using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Combat;

namespace Pavo.Game.Tests.Levels;

/// <summary>
/// The shooting crowd's levels played headless by the autoplayer, which steers through the keys
/// only: every level is won by choosing well, careless steering loses, and the mode's own stored
/// level advances and survives a restart without touching the crowd mode's.
/// </summary>
public class ShootLevelPlayTests
{
    /// <summary>
    /// Set by hand, not counted from files: a seventh level is played by the theory below only
    /// after this is raised.
    /// </summary>
    public const int LevelCount = 6;
    private const string Scene = "Shoot";
    private const string Entry = "ShootLevel";

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelCount; level++)
            data.Add(level);
        return data;
    }

    /// <summary>
    /// With a null level the run starts from what the data folder holds, or at level 1 when the
    /// folder is new; the restart test depends on this.
    /// </summary>
    private static GameRun Start(int? level = null, AutoplayMode mode = AutoplayMode.BestLine, string? folder = null)
        => new(level, mode, folder, scene: Scene, levelEntry: Entry);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_by_the_autoplayer(int level)
    {
        using var run = Start(level);
        Assert.Equal("Level " + level, run.LevelName);
        Assert.True(run.PanelShown("startPanel"));

        Assert.Equal("win", run.PlayToEnd());
        Assert.True(run.Shooters.EndTriggered);
        Assert.Equal(level + 1, run.LevelEntry.value);
        // This is the crowd mode's entry, which a win in this mode must leave alone.
        Assert.Equal(1, run.Entry("CurrentLevel").value);
        Assert.Empty(run.Host.Log.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(3, AutoplayMode.HoldLeft)]
    [InlineData(5, AutoplayMode.HoldRight)]
    public void Holding_one_side_runs_into_the_crates_and_loses_and_the_stored_level_stays(int level, AutoplayMode mode)
    {
        using var run = Start(level, mode);
        Assert.Equal("lose", run.PlayToEnd());
        Assert.Equal(0, run.Shooters.NumberOfChilds);
        // The end was not triggered, so the crowd was lost on the road and not in what follows the
        // end line.
        Assert.False(run.Shooters.EndTriggered);
        Assert.Equal(level, run.LevelEntry.value);

        run.Player.PressRetry = true;
        run.Host.RunUntil(() => run.PanelShown("startPanel"), 120, "the level to load again");
        Assert.Equal("Level " + level, run.LevelName);
    }

    [Theory]
    [InlineData("Count", "shootModeButton", "Shoot")]
    [InlineData("Shoot", "crowdModeButton", "Count")]
    public void The_start_panels_mode_button_opens_the_other_mode(string from, string button, string to)
    {
        // The entry has to match the scene the run starts in, so it is picked from the same
        // argument.
        using var run = new GameRun(scene: from, levelEntry: from == "Shoot" ? Entry : "CurrentLevel");
        var found = SceneManager.For(run.Host.World).FindById(button)!;
        Assert.True(found.ActiveInHierarchy);
        // The click event is invoked directly, without a pointer, so this covers what the button
        // is wired to. The wait needs both the scene name and the start panel, since the scene may
        // be active before its panel shows.
        found.GetComponent<Button>()!.OnClick.Invoke();
        run.Host.RunUntil(() => run.Host.World.ActiveScene.Name == to && run.PanelShown("startPanel"), 300, "the other mode's start panel");
        Assert.Equal("Level 1", run.LevelName);
    }

    [Fact]
    public void The_upgrade_gates_of_level_2_raise_the_crowd_and_past_the_top_level_5_pays_coins()
    {
        // The block closes the first run before the level 5 run opens; the static
        // FindObjectsOfType below is given no world to search.
        using (var run = Start(2))
        {
            run.Host.RunUntil(() => run.Shooters.CurrentLevel == 2, GameRun.LevelFrames, "the crowd at level 2");
            // The level number changes before the swap of shooters is over, so the fire rate is
            // read only after upgrading ends.
            run.Host.RunUntil(() => !run.Shooters.IsUpgrading, 120, "the swap");
            // Level 2 shooters fire four shots a second.
            var holder = run.Shooters.ChildHolder!;
            Assert.All(Enumerable.Range(0, holder.ChildCount),
                i => Assert.Equal(4f, holder.GetChild(i).GameObject.GetComponent<Toolkit.Characters.CharacterControl_ShootRunner_Child>()!.SpawnSpeed));
            Assert.Equal("win", run.PlayToEnd());
        }

        // Level 5 offers three upgrade gates; the third, once the crowd is at the top, is a coin gate.
        using var top = Start(5);
        Assert.Equal("win", top.PlayToEnd());
        Assert.Equal(3, top.Shooters.CurrentLevel);
        var gates = GameObject.FindObjectsOfType<UpgradeGateHelper>();
        // Looks at the gate's type after the run: an upgrade gate that became a currency gate and
        // was collected. The missing log message shows that no upgrade was tried at the top level,
        // 3.
        Assert.Contains(gates, g => g.Gate!.Type == GateType.Currency && g.Gate.IsCollected);
        Assert.DoesNotContain(top.Host.Log.Lines(LogLevel.Info), l => l.Contains("Already Max Level"));
    }

    [Fact]
    public void The_modes_stored_level_advances_with_each_win_and_survives_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-shoot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using (var run = Start(folder: folder))
            {
                Assert.Equal("Level 1", run.LevelName);
                Assert.Equal("win", run.PlayToEnd());
                Assert.Equal(2, run.LevelEntry.value);
                run.Player.PressContinue = true;
                // The 900 frames leave room for the win panel to finish before the continue press
                // leads on to level 2.
                run.Host.RunUntil(() => run.LevelName == "Level 2" && run.PanelShown("startPanel"), 900, "level 2");
            }

            // Opened without a level, so 2 must come from the folder; disposed at the end of the
            // try block, before the folder is deleted.
            using var restarted = Start(folder: folder);
            Assert.Equal(2, restarted.Manager.CurrentLevel);
            Assert.Equal("Level 2", restarted.LevelName);
            Assert.Equal(1, restarted.Entry("CurrentLevel").value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
