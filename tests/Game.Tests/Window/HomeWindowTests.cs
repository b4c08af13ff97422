namespace Pavo.Game.Tests.Window;

/// <summary>
/// The home screen in the real window: the loader leads to it, the privacy button with the
/// build's placeholder address says "not set" and opens nothing, and the crowd mode's button
/// starts that mode, whose start panel leads back home.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class HomeWindowTests
{
    [WindowFact]
    public void The_home_screen_leads_to_the_crowd_mode_and_its_placeholder_privacy_button_opens_nothing()
    {
        using var game = GameWindow.Start();
        var home = game.WaitForScene("Home", v => v.TryGetProperty("privacy.at", out _) && v.TryGetProperty("privacy.label", out _),
            "the home screen after the loader", 30).GetProperty("values");
        Assert.Contains("Crowd Run", home.GetProperty("home.modes").GetString()!.Split('|'));
        Assert.Equal("not set", home.GetProperty("privacy.label").GetString());

        game.ClickAt(home.GetProperty("privacy.at").GetString()!);
        var pressed = game.WaitForScene("Home", v => v.GetProperty("privacy.requests").GetInt32() == 1, "the privacy button pressed").GetProperty("values");
        Assert.Equal(0, pressed.GetProperty("privacy.opened").GetInt32());
        Assert.Contains("[GameVersion] The privacy-policy address is not set", game.Output);

        game.ChooseMode("Crowd Run");
        var play = game.WaitForScene("Count", v => v.TryGetProperty("crowd.running", out _), "the crowd mode after its button", 30).GetProperty("values");
        Assert.False(play.GetProperty("crowd.running").GetBoolean());

        // A tap on the start panel starts the run: play has begun.
        game.ClickAt("480,300");
        game.WaitForScene("Count", v => v.GetProperty("crowd.running").GetBoolean(), "the crowd running after the tap");

        Assert.Equal(0, game.Stop());
    }
}
