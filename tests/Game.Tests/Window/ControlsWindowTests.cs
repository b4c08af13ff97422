using System.Text.Json;

namespace Pavo.Game.Tests.Window;

/// <summary>
/// The on-screen controls as a player finds them: the joystick switched on in the settings
/// panel, dragged with the mouse to steer the crowd, and the "+3" button pressed while it cools
/// down (nothing happens) and once it is ready again (it acts). The state file shows each step.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class ControlsWindowTests
{
    [WindowFact]
    public void A_player_switches_to_the_joystick_steers_with_it_and_uses_the_cooling_button()
    {
        // Level 3: long enough a road for the whole sequence, and "+15" unlocked.
        using var game = GameWindow.StartWith(ReachLevelThree);
        game.ChooseMode("Crowd Run");
        game.WaitForScene("Count", v => v.TryGetProperty("crowd.count", out _) && v.GetProperty("level").GetInt32() >= 3, "the main scene at level 3", 30);
        Assert.False(Value(game, "control.joystick.ready").GetBoolean());

        WaitFrames(game, 30);
        Click(game, 870, 101); // Settings, under the coins
        WaitFrames(game, 5);
        Click(game, 340, 441); // the "Joystick steering" switch
        WaitFrames(game, 5);
        Click(game, 480, 484); // Close
        WaitFrames(game, 5);
        Click(game, 480, 300); // a tap on the start panel
        var running = game.WaitForState(v => v.GetProperty("crowd.running").GetBoolean()
            && v.GetProperty("control.joystick.ready").GetBoolean(), "the crowd running with the joystick shown");
        float startX = running.GetProperty("values").GetProperty("crowd.x").GetSingle();

        // "+3" first, so that its cool-down runs while the joystick is tried.
        ClickUntil(game, 880, 430, v => v.GetProperty("control.rally.used").GetInt32() == 1
            && !v.GetProperty("control.rally.ready").GetBoolean(), "the \"+3\" button used once and cooling down");
        Click(game, 880, 430);
        var cooling = WaitFrames(game, 20);
        Assert.Equal(1, cooling.GetProperty("control.rally.used").GetInt32());

        // Drag the knob to the right and hold it there: the crowd moves right.
        game.Do("mousemove", "--window", game.WindowId, "200", "420", "mousedown", "1", "sleep", "0.1",
            "mousemove", "--window", game.WindowId, "230", "420", "sleep", "0.1",
            "mousemove", "--window", game.WindowId, "265", "420");
        game.WaitForState(v => v.GetProperty("control.joystick.x").GetSingle() > 0.5f
            && v.GetProperty("crowd.x").GetSingle() > startX + 0.5f, "the crowd steered right by the joystick");
        game.Do("mouseup", "1");

        game.WaitForState(v => v.GetProperty("control.rally.ready").GetBoolean(), "the button ready again", 15);
        ClickUntil(game, 880, 430, v => v.GetProperty("control.rally.used").GetInt32() == 2, "the button used again once ready");
        Assert.Equal(0, game.Stop());
    }

    /// <summary>Earlier sessions: the crowd mode played headless by its autoplayer until level 3 is stored.</summary>
    private static void ReachLevelThree(string dataFolder)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "pavo-runner.dll"), "--headless", "--frames", "2600", "--seed", "1", "--autoplay", "best", "--data-dir", dataFolder })
            start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the headless sessions did not end within two minutes");
        }
        Assert.True(process.ExitCode == 0, $"the headless sessions failed ({process.ExitCode}):\n{output.Result}\n{errors.Result}");
    }

    // Held 0.2 s: on a loaded machine a frame can take longer than a short press.
    private static void Click(GameWindow game, int x, int y) =>
        game.Do("mousemove", "--window", game.WindowId, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.2", "mouseup", "1");

    /// <summary>
    /// Clicks until the state shows <paramref name="condition"/> (three tries): a press the game
    /// missed is pressed again, and a second press of the button during its cool-down does nothing.
    /// </summary>
    private static void ClickUntil(GameWindow game, int x, int y, Func<JsonElement, bool> condition, string what)
    {
        for (int attempt = 1; ; attempt++)
        {
            Click(game, x, y);
            try
            {
                game.WaitForState(condition, what, attempt < 3 ? 4 : 10);
                return;
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }

    private static JsonElement Value(GameWindow game, string key) =>
        game.LastState()!.Value.GetProperty("values").GetProperty(key);

    /// <summary>Waits until the game has published a state at least <paramref name="frames"/> frames after the last one seen; returns its values.</summary>
    private static JsonElement WaitFrames(GameWindow game, int frames)
    {
        int from = game.LastState()!.Value.GetProperty("frame").GetInt32();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (game.LastState() is { } state && state.GetProperty("frame").GetInt32() >= from + frames)
                return state.GetProperty("values");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the game published no state {frames} frames after frame {from} within 10 s");
    }
}
