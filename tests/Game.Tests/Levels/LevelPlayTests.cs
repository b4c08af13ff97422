/*
 * Plays levels of the crowd mode from start panel to win or lose panel and checks what the game
 * stored and showed on the way. A GameRun starts the game at a given level with a steering mode;
 * PlayToEnd returns "win" or "lose", and RunUntil steps frames up to a limit when a test needs a
 * moment in between. Tests that look at the engine's state mid-run sample it inside the RunUntil
 * condition. LevelsListedIn stands apart: it reads a scene file as JSON without starting a game.
 */
using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Game.Hud;

namespace Pavo.Game.Tests.Levels;

/// <summary>
/// The game's levels played headless by the autoplayer, which steers through the keys only:
/// progress is stored, retries replay the level, the numbers go on past the last file.
/// Every level won, lost and taken a gate in lives in the line tests beside this one.
/// </summary>
public class LevelPlayTests
{
    /// <summary>
    /// Both sides are compared as ordered lists, so a level file missing from the manager, an extra
    /// entry or two swapped entries fail alike.
    /// </summary>
    [Fact]
    public void The_main_scene_lists_every_level_file_in_order()
    {
        using var run = new GameRun(1);
        var listed = run.Manager.LevelsPrefs.Select(t => t!.Name).ToArray();
        var expected = Enumerable.Range(1, Levels.Count).Select(n => "Level " + n).ToArray();
        Assert.Equal(expected, listed);
    }

    /// <summary>How many level templates the level flow manager of the scene file at <paramref name="scenePath"/> lists.</summary>
    internal static int LevelsListedIn(string scenePath)
    {
        // The parser rejects comments and trailing commas by default; these options let a scene
        // file contain both.
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var scene = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFilesTests.ContentRoot, scenePath)), options);
        int count = 0;
        foreach (var entry in scene.RootElement.GetProperty("objects").EnumerateArray())
            count += LevelsIn(entry);
        // A count of zero fails here instead of being returned, so a renamed class or field cannot
        // pass as a scene with no levels.
        Assert.True(count > 0, scenePath + " lists no levels");
        return count;

        // Adds the entry's own lists to those of its children, recursively, so the manager is
        // found at any depth. An entry whose manager lists 4 levels and whose child's manager
        // lists 2 gives 6.
        static int LevelsIn(System.Text.Json.JsonElement entry)
        {
            int found = 0;
            if (entry.TryGetProperty("components", out var components))
            {
                foreach (var c in components.EnumerateArray())
                {
                    if (c.GetProperty("class").GetString() == "UniversalGameManager"
                        && c.TryGetProperty("fields", out var fields) && fields.TryGetProperty("LevelsPrefs", out var levels))
                        found += levels.GetArrayLength();
                }
            }
            if (entry.TryGetProperty("children", out var children))
            {
                foreach (var child in children.EnumerateArray())
                    found += LevelsIn(child);
            }
            return found;
        }
    }

    /// <summary>
    /// The pairs are chosen so that holding that side loses the level; a change to a level's layout
    /// that lets the crowd survive there needs another pair.
    /// </summary>
    [Theory]
    [InlineData(3, AutoplayMode.HoldRight)]
    [InlineData(1, AutoplayMode.HoldLeft)]
    [InlineData(22, AutoplayMode.HoldLeft)]
    [InlineData(23, AutoplayMode.HoldRight)]
    [InlineData(24, AutoplayMode.HoldLeft)]
    public void A_lost_level_keeps_the_stored_level_and_retry_plays_it_again(int level, AutoplayMode mode)
    {
        using var run = new GameRun(level, mode);
        Assert.Equal("lose", run.PlayToEnd());
        Assert.Equal(0, run.Crowd.NumberOfChilds);
        Assert.Equal(level, run.LevelEntry.value);

        // Retry must load the level that was just lost: the name, the manager's number and the
        // banner are checked separately because past the last file they may differ.
        run.Player.PressRetry = true;
        run.Host.RunUntil(() => run.PanelShown("startPanel"), 120, "the level to load again");
        Assert.Equal("Level " + level, run.LevelName);
        Assert.Equal(level, run.Manager.CurrentLevel);
        Assert.Equal("Level " + level, run.Banner);
    }

    /// <summary>
    /// Two runs share one data folder, which is what makes the second a restart. The folder has a
    /// fresh GUID in its name, so no earlier progress is found and the first run begins at level 1.
    /// </summary>
    [Fact]
    public void The_stored_level_advances_with_each_win_and_survives_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Declared outside the first run's block because it is compared after that run has
            // been disposed and the second one opened.
            int score;
            using (var run = new GameRun(dataFolder: folder))
            {
                // A fresh install starts at level 1.
                Assert.Equal("Level 1", run.LevelName);
                Assert.Equal("Level 1", run.Banner);
                Assert.Equal("win", run.PlayToEnd());
                Assert.Equal(2, run.LevelEntry.value);

                // The win panel counts up what the level earned before it offers to go on.
                var button = SceneManager.For(run.Host.World).FindById("continueButton")!;
                // The score text is read only once the button is active, since until then it may
                // still be counting up.
                run.Host.RunUntil(() => button.ActiveInHierarchy, 600, "the continue button");
                var shown = SceneManager.For(run.Host.World).FindById("scoreText")!.GetComponent<Text>()!.Value;
                Assert.Equal(run.Entry("Score").value.ToString(System.Globalization.CultureInfo.InvariantCulture), shown);

                run.Player.PressContinue = true;
                run.Host.RunUntil(() => run.LevelName == "Level 2" && run.PanelShown("startPanel"), 120, "level 2");
                Assert.Equal("Level 2", run.Banner);
                Assert.Equal("win", run.PlayToEnd());
                Assert.Equal(3, run.LevelEntry.value);
                score = run.Entry("Score").value;
            }

            // No level is passed, so the number 3 can come only from the folder. The run is
            // disposed on leaving the try block, before the finally block deletes that folder.
            using var restarted = new GameRun(dataFolder: folder);
            Assert.Equal(3, restarted.Manager.CurrentLevel);
            Assert.Equal("Level 3", restarted.LevelName);
            Assert.Equal(score, restarted.Entry("Score").value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The stored number and the file played part ways here. With 24 files, the run starts at 25,
    /// shows "Level 25", plays the template "Level 24", and a win stores 26.
    /// </summary>
    [Fact]
    public void Past_the_last_file_the_banner_shows_the_true_number_and_the_last_level_plays()
    {
        int past = Levels.Count + 1;
        using var run = new GameRun(past);
        Assert.Equal("Level " + past, run.Banner);
        Assert.Equal("Level " + Levels.Count, run.LevelName);

        Assert.Equal("win", run.PlayToEnd());
        Assert.Equal(past + 1, run.LevelEntry.value);
    }

    [Fact]
    public void The_wall_across_level_7_is_cleared_by_running_over_the_jump_pad()
    {
        using var run = new GameRun(7);
        run.Host.RunUntil(() => run.Crowd.Transform.Position.Z > 38f, GameRun.LevelFrames, "the crowd near the jump pad");
        int before = run.Crowd.NumberOfChilds;
        float highest = 0f;
        // The condition doubles as a sampler: it keeps the greatest local height of a runner seen
        // so far, because by the time the crowd passes z 56 the runners may be down again.
        run.Host.RunUntil(() =>
        {
            var holder = run.Crowd.ChildHolder!;
            for (int i = 0; i < holder.ChildCount; i++)
                highest = MathF.Max(highest, holder.GetChild(i).LocalPosition.Y);
            return run.Crowd.Transform.Position.Z > 56f;
        }, 300, "the crowd past the wall");

        Assert.True(highest > 1f, $"the runners rose only {highest} over the pad");
        // An equal count shows that the wall took no runner.
        Assert.Equal(before, run.Crowd.NumberOfChilds);
    }

    /// <summary>What the main scene's "Win Bonus" action adds to the coins.</summary>
    private const int WinBonus = 10;

    [Fact]
    public void Runners_carry_a_simulated_body_only_from_the_jump_pad_until_they_land()
    {
        // Level 7's wall across the road is cleared over the jump pad before it.
        using var run = new GameRun(7);
        var physics = PhysicsWorld.Of(run.Host.World);
        run.Host.RunUntil(() => run.Crowd.Transform.Position.Z > 38f, GameRun.LevelFrames, "the crowd near the jump pad");
        int bodiesBefore = physics.BodyCount;
        // With more than ten runners, the half-crowd threshold below stands clearly apart from the
        // bodies that were there already.
        Assert.True(run.Crowd.NumberOfChilds > 10);
        Assert.True(bodiesBefore < run.Crowd.NumberOfChilds, $"{bodiesBefore} bodies for {run.Crowd.NumberOfChilds} runners");
        int most = 0;
        run.Host.RunUntil(() =>
        {
            most = Math.Max(most, physics.BodyCount);
            return run.Crowd.Transform.Position.Z > 60f;
        }, 600, "the crowd well past the wall");

        // Half the crowd is enough, as the runners need not all be in the air in the same frame.
        // With 20 runners and 3 bodies before, the peak must be at least 13.
        Assert.True(most >= bodiesBefore + run.Crowd.NumberOfChilds / 2, $"at most {most} bodies over the pad");
        // Back to the exact earlier count: a body left on a landed runner would show up here, and
        // one below checks that the runners also stand on the road again.
        Assert.Equal(bodiesBefore, physics.BodyCount);
        var holder = run.Crowd.ChildHolder!;
        for (int i = 0; i < holder.ChildCount; i++)
            Assert.True(MathF.Abs(holder.GetChild(i).LocalPosition.Y) < 0.05f, $"runner {i} stands at {holder.GetChild(i).LocalPosition}");
    }

    [Fact]
    public void A_coin_gate_adds_its_number_to_the_stored_coins_during_the_run()
    {
        // Level 4 has a coin gate against a losing gate; the better line takes it.
        using var run = new GameRun(4);
        // Checked mid-run, so the 20 coins cannot come from the win; after the win the entry must
        // hold 20 + 10 = 30.
        run.Host.RunUntil(() => run.Crowd.Transform.Position.Z > 36f, GameRun.LevelFrames, "the crowd past the coin gate");
        Assert.Equal(20, run.Entry("Coins").value);

        // The win pays its bonus at once; the tower's score is paid on continue.
        Assert.Equal("win", run.PlayToEnd());
        Assert.Equal(20 + WinBonus, run.Entry("Coins").value);
    }

    /// <summary>
    /// One case for each cause tested, with the steering that leads the crowd into it. The panel's
    /// text is compared with what the component gives for the cause, so rewording it does not break
    /// the test.
    /// </summary>
    [Theory]
    [InlineData(3, AutoplayMode.HoldRight, LossCause.EnemyCrowd)]
    [InlineData(5, AutoplayMode.WorstLine, LossCause.Blocks)]
    [InlineData(1, AutoplayMode.HoldLeft, LossCause.Gate)]
    public void The_lose_panel_names_what_took_the_last_runners(int level, AutoplayMode mode, LossCause cause)
    {
        using var run = new GameRun(level, mode);
        Assert.Equal("lose", run.PlayToEnd());
        var reason = GameObject.FindFirstObjectOfType<LoseReason>()!;
        Assert.Equal(cause, reason.Cause);
        Assert.Equal(reason.TextOf(cause), SceneManager.For(run.Host.World).FindById("loseHint")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_road_looks_different_every_three_levels()
    {
        // Opens and disposes a run of its own for each call, and lets two frames pass before
        // reading the camera's background.
        Color Sky(int level)
        {
            using var run = new GameRun(level);
            run.Host.RunFrames(2);
            return GameObject.FindFirstObjectOfType<Camera>()!.BackgroundColor;
        }
        // Samples the edges of the groups: 1 and 3 share a look, 4 begins another, and 7 differs
        // from 4.
        Assert.Equal(Sky(1), Sky(3));
        Assert.NotEqual(Sky(3), Sky(4));
        Assert.NotEqual(Sky(4), Sky(7));
    }
}
