using System.Diagnostics;

namespace Pavo.Game.Tests.Window;

/// <summary>
/// The gun mode in the real window: a player who has earned coins in earlier sessions clicks
/// an upgrade in the shop on the start panel, sees the coins drop and the level rise (in the
/// state file the game writes), then taps below the shop to run.
/// Positions are those of the shop in scenes/gun.json at the window's first size (960x540).
/// </summary>
[Collection(GameProcessCollection.Name)]
public class GunWindowTests
{
    // The fire-rate card's buy button, and the free strip below the shop.
    private const string BuyX = "480", BuyY = "270", RunX = "480", RunY = "470";

    [WindowFact]
    public void A_player_buys_a_fire_rate_level_in_the_shop_and_starts_the_run()
    {
        using var game = GameWindow.StartWith(EarnCoins, "--scene", "Gun");
        var ready = game.WaitForState(v => v.TryGetProperty("gun.running", out _) && v.TryGetProperty("coins", out _), "the gun scene's start panel", 30);
        var values = ready.GetProperty("values");
        Assert.False(values.GetProperty("gun.running").GetBoolean());
        int coins = values.GetProperty("coins").GetInt32();
        int level = values.GetProperty("gun.fireRate.level").GetInt32();
        Assert.True(coins >= 50, $"the earlier sessions earned only {coins} coins");
        Assert.True(values.GetProperty("level").GetInt32() > 1, "the earlier sessions won no level");

        // Held 0.2 s, and pressed again if the game missed it: on a loaded machine a frame can outlast a short press.
        var bought = ClickUntil(game, BuyX, BuyY, v => v.GetProperty("gun.fireRate.level").GetInt32() == level + 1, "the fire rate one level up");
        Assert.Equal(coins - 50, bought.GetProperty("values").GetProperty("coins").GetInt32());
        // The shop took the click: the run has not started.
        Assert.False(bought.GetProperty("values").GetProperty("gun.running").GetBoolean());

        ClickUntil(game, RunX, RunY, v => v.GetProperty("gun.running").GetBoolean(), "the runner running after the tap");

        Assert.Equal(0, game.Stop());
        var last = game.LastState()!.Value.GetProperty("values");
        Assert.Equal(coins - 50, last.GetProperty("coins").GetInt32());
        Assert.Equal(level + 1, last.GetProperty("gun.fireRate.level").GetInt32());
    }

    /// <summary>Clicks (held 0.2 s) until the state shows <paramref name="condition"/>, three tries; a click the game took is seen within the first wait.</summary>
    private static System.Text.Json.JsonElement ClickUntil(GameWindow game, string x, string y, Func<System.Text.Json.JsonElement, bool> condition, string what)
    {
        for (int attempt = 1; ; attempt++)
        {
            game.Do("mousemove", "--window", game.WindowId, x, y, "mousedown", "1", "sleep", "0.2", "mouseup", "1");
            try
            {
                return game.WaitForState(condition, what, attempt < 3 ? 4 : 10);
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }

    /// <summary>Earlier sessions: the gun mode played headless by its autoplayer for two levels' worth of frames.</summary>
    private static void EarnCoins(string dataFolder)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "pavo-runner.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--scene", "Gun", "--headless", "--frames", "2000", "--seed", "1", "--autoplay", "best", "--data-dir", dataFolder })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the headless sessions did not end within two minutes");
        }
        Assert.True(process.ExitCode == 0, $"the headless sessions failed ({process.ExitCode}):\n{output.Result}\n{errors.Result}");
    }
}
