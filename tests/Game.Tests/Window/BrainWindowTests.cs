namespace Pavo.Game.Tests.Window;

/// <summary>
/// The head runner as a player reaches it: through the loader and the home screen's crowd
/// button to the crowd's start panel, a click on its mode button, a tap to run, then the right arrow held into the right gate of
/// the first pair (÷2). Each press is held a fifth of a second, so that a slow frame on a
/// loaded machine cannot swallow it. The state file shows what the input did.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class BrainWindowTests
{
    [WindowFact]
    public void A_player_switches_to_the_head_mode_taps_and_steers_the_head_into_a_gate()
    {
        using var game = GameWindow.Start();
        game.ChooseMode("Crowd Run");
        game.WaitForScene("Count", v => v.TryGetProperty("crowd.count", out _), "the crowd's scene after the home screen", 30);

        // The mode button sits in the start panel's bottom-left corner (16 px in, 54 px tall).
        game.Do("mousemove", "--window", game.WindowId, "100", "497", "mousedown", "1", "sleep", "0.2", "mouseup", "1");
        var ready = game.WaitForState(v => v.TryGetProperty("head.size", out _), "the head mode's scene", 30);
        var values = ready.GetProperty("values");
        Assert.Equal(1f, values.GetProperty("head.size").GetSingle());
        Assert.False(values.GetProperty("head.running").GetBoolean());

        game.Do("mousemove", "--window", game.WindowId, "480", "300", "mousedown", "1", "sleep", "0.2", "mouseup", "1");
        game.WaitForState(v => v.GetProperty("head.running").GetBoolean(), "the head runner running after the tap");

        game.Do("keydown", "Right");
        game.WaitForState(v => v.GetProperty("head.x").GetSingle() > 1f, "the head runner moved to the right");
        var halved = game.WaitForState(v => v.GetProperty("head.size").GetSingle() < 1f, "the head halved at the right gate", 30);
        game.Do("keyup", "Right");
        Assert.Equal(0.5f, halved.GetProperty("values").GetProperty("head.size").GetSingle());

        Assert.Equal(0, game.Stop());
        var last = game.LastState()!.Value;
        Assert.Equal("Brain", last.GetProperty("scene").GetString());
        Assert.Equal(1, last.GetProperty("values").GetProperty("level").GetInt32());
    }
}
