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
