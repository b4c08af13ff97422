using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Combat;
using Xunit.Abstractions;

namespace Pavo.Game.Tests.Levels;

// One class per line, so that the three run side by side.

/// <summary>Every level is won by the better gate of each pair and a way around the blocks.</summary>
public class BestLineTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(Levels.All), MemberType = typeof(Levels))]
    public void Every_level_is_won_by_the_best_line(int level)
    {
        using var run = new GameRun(level);
        Assert.Equal("Level " + level, run.LevelName);
        Assert.Equal("Level " + level, run.Banner);
        Assert.True(run.PanelShown("startPanel"));

        // The margin: the fewest runners left after anything took some, the tightest moment of the run.
        int last = 1, tightest = int.MaxValue, peak = 1;
        run.Host.RunUntil(() =>
        {
            int count = run.Crowd.NumberOfChilds;
            if (!run.Crowd.EndTriggered)
            {
                if (count < last)
                    tightest = Math.Min(tightest, count);
                peak = Math.Max(peak, count);
                last = count;
            }
            return run.PanelShown("winPanel") || run.PanelShown("losePanel");
        }, GameRun.LevelFrames, "the end of the level");
        output.WriteLine($"level {level}: tightest {(tightest == int.MaxValue ? "-" : tightest)}, peak {peak}, at the end line {last}");

        Assert.True(run.PanelShown("winPanel"), $"level {level} was lost on the best line");
        Assert.Equal(level + 1, run.LevelEntry.value);
        Assert.True(run.Entry("Score").value > 0, "the tower reached no score step");
        Assert.Empty(run.Host.Log.Lines(LogLevel.Error));
    }
}

/// <summary>No level lets the crowd reach the end without a choice: the line straight down the middle takes a gate.</summary>
public class StraightLineTests
{
    [Theory]
    [MemberData(nameof(Levels.All), MemberType = typeof(Levels))]
    public void Running_straight_ahead_takes_the_first_gate(int level)
    {
        using var run = new GameRun(level, AutoplayMode.Straight);
        var gates = GameObject.FindObjectsOfType<PAVO_Gate>();
        float first = gates.Min(g => g.Transform.Position.Z);
        run.Host.RunUntil(() => run.Crowd.Transform.Position.Z > first + 1f || run.PanelShown("losePanel"), GameRun.LevelFrames, "the crowd past the first gates");

        Assert.Contains(gates, g => g.IsCollected && MathF.Abs(g.Transform.Position.Z - first) < 0.5f);
        Assert.NotEqual(1, run.Crowd.NumberOfChilds);
    }
}

/// <summary>Every level is lost by the careless line: the worse gate each time, straight into the blocks.</summary>
public class CarelessLineTests
{
    [Theory]
    [MemberData(nameof(Levels.All), MemberType = typeof(Levels))]
    public void Every_level_is_lost_by_the_worst_line(int level)
    {
        using var run = new GameRun(level, AutoplayMode.WorstLine);
        Assert.Equal("lose", run.PlayToEnd());
        Assert.Equal(level, run.LevelEntry.value);
    }
}
