namespace Pavo.Game.Tests.Window;

/// <summary>
/// A designer edits a level while the game runs in its window: F5 brings the change in; a
/// broken edit is refused with the loader's message on screen and the level goes on.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class LiveReloadWindowTests
{
    [WindowFact]
    public void An_edited_gate_shows_after_F5_and_a_broken_edit_is_refused_while_the_game_goes_on()
    {
        var content = Directory.CreateTempSubdirectory("pavo-content-").FullName;
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var level = Path.Combine(content, "templates", "levels", "level01.json");
        using var game = GameWindow.Start("--content", content, "--autoplay", "best");
        game.WaitForState(v => v.TryGetProperty("crowd.count", out _), "the main scene after the loader", 30);

        // The better gate of the first pair: +8 becomes +30. The autoplayer takes it after the reload.
        var text = File.ReadAllText(level);
        Assert.Contains("\"GateText\": \"+8\"", text);
        File.WriteAllText(level, text.Replace("\"GateText\": \"+8\"", "\"GateText\": \"+30\""));
        Press(game, "F5");
        game.WaitForState(v => v.TryGetProperty("reload.count", out var n) && n.GetInt32() == 1, "the reload after F5");
        // Without the edit no line of level 1 ever reaches 31 runners.
        game.WaitForState(v => v.GetProperty("crowd.count").GetInt32() >= 31, "the edited gate taken", 30);

        File.WriteAllText(level, File.ReadAllText(level).Replace("\"GateText\": \"+30\"", "\"GateTxt\": \"+30\""));
        Press(game, "F5");
        var refused = game.WaitForState(v => v.TryGetProperty("reload.error", out var e) && e.GetString()!.Contains("GateTxt"), "the refused reload");
        Assert.Contains("templates/levels/level01.json", refused.GetProperty("values").GetProperty("reload.error").GetString());
        int frame = refused.GetProperty("frame").GetInt32();
        game.WaitForState(v => v.GetProperty("reload.count").GetInt32() == 1, "the game going on");
        var later = game.WaitForStateLine(frame + 60);
        Assert.Equal(1, later.GetProperty("values").GetProperty("reload.count").GetInt32());
        Assert.Equal(0, game.Stop());
    }

    private static void Press(GameWindow game, string key) =>
        game.Do("keydown", "--window", game.WindowId, key, "sleep", "0.1", "keyup", "--window", game.WindowId, key);

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
