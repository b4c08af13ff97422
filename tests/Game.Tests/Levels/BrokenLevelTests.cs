/*
 * Copies the game's content into a temporary folder, spoils one file there and runs the game on
 * the copy. The first test breaks level 2 in several ways, expects its message on screen and in
 * the log, and then wins levels 1 and 3 from the same spoiled folder. The second empties the home
 * scene, so that the boot scene loads but the one after it fails, and expects the world's fault on
 * screen.
 */
using Pavo.Engine;

namespace Pavo.Game.Tests.Levels;

/// <summary>
/// The game's own content with one mistake put in: a broken level stops only itself, with its
/// message on screen, and a scene the loader cannot load at all says so instead of leaving the
/// loading bar full forever.
/// </summary>
public sealed class BrokenLevelTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "pavo-content-" + Guid.NewGuid().ToString("N"));

    public BrokenLevelTests()
    {
        // Each test case gets a full copy, so a mistake never reaches the real content or another
        // case.
        foreach (var file in Directory.EnumerateFiles(ContentFilesTests.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_content, Path.GetRelativePath(ContentFilesTests.ContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private void Break(string path, string from, string to)
    {
        var full = Path.Combine(_content, path);
        var text = File.ReadAllText(full);
        // Replace does nothing when the text is not found, and the test would then run on sound
        // content. This makes a changed level file fail here instead.
        Assert.Contains(from, text);
        File.WriteAllText(full, text.Replace(from, to));
    }

    /// <summary>
    /// Each row holds a name for the failure message, the text to find and the text to put in. The
    /// reference row includes the position, so that only the gate pair placed there is changed.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        { "a misspelled field", "\"GateText\": \"+3\"", "\"GateTxt\": \"+3\"" },
        { "a missing reference", "\"template\": \"templates/gates/gate_pair.json\", \"transform\": { \"position\": [0, 0, 14] }", "\"template\": \"templates/gates/gate_pairs.json\", \"transform\": { \"position\": [0, 0, 14] }" },
        { "bad JSON", "\"GateText\": \"+3\"", "\"GateText\": +3\"" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_in_one_level_stops_only_that_level_with_its_message_on_screen(string mistake, string from, string to)
    {
        Break("templates/levels/level02.json", from, to);

        // The block disposes the broken run before the neighbouring levels start.
        using (var broken = new GameRun(storedLevel: 2, contentRoot: _content))
        {
            broken.Host.RunFrames(5);
            var shown = GameObject.FindFirstObjectOfType<BrokenContent>();
            Assert.True(shown is not null, mistake);
            Assert.StartsWith("This level cannot be played:\ntemplates/levels/level02.json", shown.Label!.Value);
            Assert.Contains(broken.Host.Log.Lines(LogLevel.Error), l => l.StartsWith("Content failed to load: templates/levels/level02.json", StringComparison.Ordinal));
        }
        foreach (int level in new[] { 1, 3 })
        {
            using var run = new GameRun(storedLevel: level, contentRoot: _content);
            Assert.Equal("Level " + level, run.LevelName);
            Assert.Equal("win", run.PlayToEnd());
        }
    }

    [Fact]
    public void A_scene_the_loader_cannot_load_shows_its_message_instead_of_a_full_loading_bar()
    {
        // The boot scene's loader brings in the home screen.
        File.WriteAllText(Path.Combine(_content, "scenes/home.json"), "");
        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(Pavo.Toolkit.Flow.UniversalGameManager).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        ContentLibrary.Use(host.World, new FolderContentSource(_content));
        var first = new GameStartup(host.World).ScanOnly(typeof(Program).Assembly).Boot("Boot");
        // Booting succeeds because only the home scene is spoiled; the fault comes later, when the
        // loader reaches it.
        Assert.True(first.Ok, first.Message);

        host.RunUntil(() => host.World.Fault is not null, 60 * 20, "the fault of the home scene");
        // One more frame runs between the fault being set and the search for its message on
        // screen.
        host.RunFrame();

        Assert.StartsWith("the scene 'Home' did not load: scenes/home.json", host.World.Fault);
        var shown = GameObject.FindFirstObjectOfType<BrokenContent>()!;
        Assert.Equal("The game cannot go on:\n" + host.World.Fault, shown.Label!.Value);
    }
}
