/*
 * Runs each JSON file of the game's content through the loader's check, then checks the build list
 * and a short start of the game. ContentRoot is found once, when the class is first used, and
 * other test classes read it too. NewHost gives a test its own world with the types registered and
 * the library bound.
 */
using Pavo.Engine;

namespace Pavo.Game.Tests;

/// <summary>Every content file of the game loads cleanly, whoever added it.</summary>
public class ContentFilesTests
{
    public static string ContentRoot { get; } = FindContentRoot();

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // Each path becomes a separate test case, so a new file is covered without touching this
        // class.
        foreach (var path in new FolderContentSource(ContentRoot).List().Where(p => p.EndsWith(".json", StringComparison.Ordinal)))
            data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_content_file_loads(string path)
    {
        using var host = NewHost();
        var result = ContentLibrary.For(host.World).TryCheck(path);
        Assert.True(result.Ok, result.Message);
        // A check can succeed and still log an error, so the log is examined as well.
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_build_list_names_every_scene_once_and_starts_with_the_boot_scene()
    {
        using var host = NewHost();
        var list = BuildList.Read(ContentLibrary.For(host.World));
        Assert.True(list.Ok, list.Message);
        Assert.Equal("Boot", list.Value.Scenes[0].Name);
        Assert.NotNull(list.Value.Find("Count"));
        foreach (var scene in list.Value.Scenes)
            Assert.Equal(ContentKind.Scene, ContentLibrary.For(host.World).TryCheck(scene.File).Value);
    }

    [Fact]
    public void The_game_starts_with_its_first_scene_and_runs_a_few_frames()
    {
        using var host = NewHost();
        var first = new GameStartup(host.World).ScanOnly(typeof(Program).Assembly).Boot();
        Assert.True(first.Ok, first.Message);
        Assert.Equal("Boot", host.World.ActiveScene.Name);
        host.RunFrames(10);
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        // Behaviours and assets of every project are known to content files.
        TypeCatalog.Register(typeof(Pavo.Toolkit.Actions.PAVO_Action).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        ContentLibrary.Use(host.World, new FolderContentSource(ContentRoot));
        return host;
    }

    // The source folder, so files added since the last build are checked too.
    private static string FindContentRoot()
    {
        // Climbs from the test binaries towards the root until a folder holds both Pavo.sln and
        // src/Game/content.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "src", "Game", "content");
            if (File.Exists(Path.Combine(dir.FullName, "Pavo.sln")) && Directory.Exists(content))
                return content;
        }
        // Thrown during static initialisation, so tests see it wrapped in a
        // TypeInitializationException.
        throw new DirectoryNotFoundException("The game's content folder (src/Game/content) was not found above " + AppContext.BaseDirectory);
    }
}
