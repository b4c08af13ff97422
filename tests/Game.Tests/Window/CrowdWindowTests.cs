using System.Text.Json;

namespace Pavo.Game.Tests.Window;

/// <summary>
/// The game as a player starts it: the boot loader, the home screen's crowd button, the main
/// scene's start panel, a tap, then a drag of the mouse that steers the crowd sideways into
/// the first pair of gates. The state file shows what the input did.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class CrowdWindowTests
{
    [WindowFact]
    public void A_player_waits_through_the_loader_taps_and_drags_the_crowd_into_a_gate()
    {
        using var game = GameWindow.Start();
        game.ChooseMode("Crowd Run");
        var ready = game.WaitForScene("Count", v => v.TryGetProperty("crowd.count", out _), "the crowd mode after its button", 30);
        var values = ready.GetProperty("values");
        Assert.Equal(1, values.GetProperty("crowd.count").GetInt32());
        Assert.False(values.GetProperty("crowd.running").GetBoolean());
        float startX = values.GetProperty("crowd.x").GetSingle();

        // A tap anywhere on the start panel starts the run: held until the game has shown a
        // frame since, since a press and release inside one frame is lost.
        game.Click(480, 300);
        game.WaitForState(v => v.GetProperty("crowd.running").GetBoolean(), "the crowd running after the tap");

        // Press and drag to the right, then hold: the crowd follows the finger sideways.
        game.DoAndWaitForAFrame("mousemove", "--window", game.WindowId, "480", "400", "mousedown", "1");
        game.DoAndWaitForAFrame("mousemove", "--window", game.WindowId, "540", "400");
        game.DoAndWaitForAFrame("mousemove", "--window", game.WindowId, "600", "400");
        game.Do("mousemove", "--window", game.WindowId, "640", "400");
        game.WaitForState(v => v.GetProperty("crowd.x").GetSingle() > startX + 0.5f, "the crowd moved to the right");

        // The first pair of gates only adds: whichever is taken, the crowd grows.
        var grown = game.WaitForState(v => v.GetProperty("crowd.count").GetInt32() > 1, "the crowd's size changed at a gate", 30);
        game.Do("mouseup", "1");
        Assert.True(grown.GetProperty("values").GetProperty("crowd.x").GetSingle() > startX);

        Assert.Equal(0, game.Stop());
        var last = game.LastState()!.Value.GetProperty("values");
        Assert.True(last.GetProperty("crowd.count").GetInt32() > 1);
        Assert.Equal(1, last.GetProperty("level").GetInt32());
    }
}

/// <summary>The keyboard starts the run, and the win panel's continue pays the level's reward, seen in the state file.</summary>
[Collection(GameProcessCollection.Name)]
public class WinWindowTests
{
    [WindowFact]
    public void Space_starts_the_level_and_continue_after_the_win_pays_the_reward()
    {
        using var game = GameWindow.Start();
        game.ChooseMode("Crowd Run");
        var ready = game.WaitForScene("Count", v => v.TryGetProperty("crowd.count", out _), "the crowd mode after its button", 30);
        Assert.False(ready.GetProperty("values").GetProperty("crowd.running").GetBoolean());

        // Held 150 ms: on a loaded machine a frame can take longer than a short press.
        game.Do("keydown", "--window", game.WindowId, "space", "sleep", "0.15", "keyup", "--window", game.WindowId, "space");
        game.WaitForState(v => v.GetProperty("crowd.running").GetBoolean(), "the crowd running after Space");

        // Level 1's right-hand gates all add: holding D wins it.
        game.Do("keydown", "--window", game.WindowId, "d");
        var won = game.WaitForState(v => v.TryGetProperty("win.reward", out _), "the win and its reward", 60);
        game.Do("keyup", "--window", game.WindowId, "d");
        int reward = won.GetProperty("values").GetProperty("win.reward").GetInt32();
        Assert.True(reward > 0);
        var offered = game.WaitForState(v => v.GetProperty("win.continue").GetBoolean(), "the continue button", 30);
        int coins = offered.GetProperty("values").GetProperty("coins").GetInt32();

        // Continue sits at the bottom of the win card, in the middle of the 960x540 window.
        game.Do("mousemove", "--window", game.WindowId, "480", "343", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        var paid = game.WaitForState(v => v.GetProperty("coins").GetInt32() != coins, "the coins after continue", 15);
        Assert.Equal(coins + reward, paid.GetProperty("values").GetProperty("coins").GetInt32());
        game.WaitForState(v => v.GetProperty("level").GetInt32() == 2 && !v.GetProperty("win.continue").GetBoolean(), "level 2 on the road", 15);
        Assert.Equal(0, game.Stop());
    }
}
