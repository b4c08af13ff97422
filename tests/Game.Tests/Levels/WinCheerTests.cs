using Pavo.Engine;

namespace Pavo.Game.Tests.Levels;

/// <summary>The win panel's cheer: the manager's "Win Cheer" events action passes the play on to a random pick of one cheer.</summary>
public class WinCheerTests
{
    [Fact]
    public void A_win_shows_exactly_one_of_the_cheers()
    {
        using var run = new GameRun(1);
        Assert.Equal("win", run.PlayToEnd());
        var shown = new[] { "cheer1", "cheer2", "cheer3" }.Count(run.PanelShown);
        Assert.Equal(1, shown);
    }
}
