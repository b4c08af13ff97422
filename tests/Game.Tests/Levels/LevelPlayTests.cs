using Pavo.Engine;
using Pavo.Game.Autoplay;

namespace Pavo.Game.Tests.Levels;

/// <summary>
/// The game's levels played headless by the autoplayer, which steers through the keys only:
/// every level can be won by choosing well, careless steering loses, and progress is stored.
/// </summary>
public class LevelPlayTests
{
    /// <summary>The levels the main scene's level flow manager lists, as the content has them.</summary>
    public static int LevelCount { get; } = LevelsListedIn("scenes/count.json");

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelCount; level++)
            data.Add(level);
        return data;
    }

    /// <summary>Every level with careless steering: holding left all the way, and holding right on the levels after the first two.</summary>
    public static TheoryData<int, AutoplayMode> CarelessRuns()
    {
        var data = new TheoryData<int, AutoplayMode>();
        for (int level = 1; level <= LevelCount; level++)
        {
            data.Add(level, AutoplayMode.HoldLeft);
            // Holding right does not lose the first two levels, whose gates only help.
            if (level > 2)
                data.Add(level, AutoplayMode.HoldRight);
        }
        return data;
    }

    /// <summary>How many level templates the level flow manager of the scene file at <paramref name="scenePath"/> lists.</summary>
    internal static int LevelsListedIn(string scenePath)
    {
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var scene = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFilesTests.ContentRoot, scenePath)), options);
        int count = 0;
        foreach (var entry in scene.RootElement.GetProperty("objects").EnumerateArray())
            count += LevelsIn(entry);
        Assert.True(count > 0, scenePath + " lists no levels");
        return count;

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

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_by_taking_the_better_gate_of_each_pair(int level)
    {
        using var run = new GameRun(level);
        Assert.Equal("Level " + level, run.LevelName);
        Assert.True(run.PanelShown("startPanel"));

        Assert.Equal("win", run.PlayToEnd());
        Assert.Equal(level + 1, run.LevelEntry.value);
        Assert.True(run.Entry("Score").value > 0, "the tower reached no score step");
        Assert.Empty(run.Host.Log.Lines(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(CarelessRuns))]
    public void Holding_one_side_loses_and_the_stored_level_stays(int level, AutoplayMode mode)
    {
        using var run = new GameRun(level, mode);
        Assert.Equal("lose", run.PlayToEnd());
        Assert.Equal(0, run.Crowd.NumberOfChilds);
        Assert.Equal(level, run.LevelEntry.value);

        // Retry puts the same level on the road again, waiting for the tap.
        run.Player.PressRetry = true;
        run.Host.RunUntil(() => run.PanelShown("startPanel"), 120, "the level to load again");
        Assert.Equal("Level " + level, run.LevelName);
        Assert.Equal(level, run.Manager.CurrentLevel);
    }

    [Fact]
    public void The_stored_level_advances_with_each_win_and_survives_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            int score;
            using (var run = new GameRun(dataFolder: folder))
            {
                // A fresh install starts at level 1.
                Assert.Equal("Level 1", run.LevelName);
                Assert.Equal("win", run.PlayToEnd());
                Assert.Equal(2, run.LevelEntry.value);

                // The win panel counts up what the level earned before it offers to go on.
                var button = SceneManager.For(run.Host.World).FindById("continueButton")!;
                run.Host.RunUntil(() => button.ActiveInHierarchy, 600, "the continue button");
                var shown = SceneManager.For(run.Host.World).FindById("scoreText")!.GetComponent<Text>()!.Value;
                Assert.Equal(run.Entry("Score").value.ToString(System.Globalization.CultureInfo.InvariantCulture), shown);

                run.Player.PressContinue = true;
                run.Host.RunUntil(() => run.LevelName == "Level 2" && run.PanelShown("startPanel"), 120, "level 2");
                Assert.Equal("win", run.PlayToEnd());
                Assert.Equal(3, run.LevelEntry.value);
                score = run.Entry("Score").value;
            }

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

    [Fact]
    public void The_wall_across_level_5_is_cleared_by_running_over_the_jump_pad()
    {
        using var run = new GameRun(5);
        run.Host.RunUntil(() => run.Crowd.Transform.Position.Z > 43f, GameRun.LevelFrames, "the crowd near the jump pad");
        int before = run.Crowd.NumberOfChilds;
        float highest = 0f;
        run.Host.RunUntil(() =>
        {
            var holder = run.Crowd.ChildHolder!;
            for (int i = 0; i < holder.ChildCount; i++)
                highest = MathF.Max(highest, holder.GetChild(i).LocalPosition.Y);
            return run.Crowd.Transform.Position.Z > 56f;
        }, 300, "the crowd past the wall");

        Assert.True(highest > 1f, $"the runners rose only {highest} over the pad");
        Assert.Equal(before, run.Crowd.NumberOfChilds);
    }

    /// <summary>What the main scene's "Win Bonus" action adds to the coins.</summary>
    private const int WinBonus = 10;

    [Fact]
    public void Runners_carry_a_simulated_body_only_from_the_jump_pad_until_they_land()
    {
        using var run = new GameRun(5);
        var physics = PhysicsWorld.Of(run.Host.World);
        run.Host.RunUntil(() => run.Crowd.Transform.Position.Z > 43f, GameRun.LevelFrames, "the crowd near the jump pad");
        int bodiesBefore = physics.BodyCount;
        Assert.True(run.Crowd.NumberOfChilds > 10);
        Assert.True(bodiesBefore < run.Crowd.NumberOfChilds, $"{bodiesBefore} bodies for {run.Crowd.NumberOfChilds} runners");
        int most = 0;
        run.Host.RunUntil(() =>
        {
            most = Math.Max(most, physics.BodyCount);
            return run.Crowd.Transform.Position.Z > 60f;
        }, 600, "the crowd well past the wall");

        Assert.True(most >= bodiesBefore + run.Crowd.NumberOfChilds / 2, $"at most {most} bodies over the pad");
        Assert.Equal(bodiesBefore, physics.BodyCount);
        var holder = run.Crowd.ChildHolder!;
        for (int i = 0; i < holder.ChildCount; i++)
            Assert.True(MathF.Abs(holder.GetChild(i).LocalPosition.Y) < 0.05f, $"runner {i} stands at {holder.GetChild(i).LocalPosition}");
    }

    [Fact]
    public void A_coin_gate_adds_its_number_to_the_stored_coins()
    {
        // Level 5 has two coin gates against losing gates; the better line takes both, and the win pays its bonus.
        using var run = new GameRun(5);
        Assert.Equal("win", run.PlayToEnd());
        Assert.Equal(20 + 30 + WinBonus, run.Entry("Coins").value);
    }
}
