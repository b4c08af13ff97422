using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Tests;

/// <summary>What the window readies while the loader shows: the scenes played ahead, and the build's templates loaded ahead.</summary>
public class StartAheadTests
{
    public static TheoryData<string> PlayedScenes => new(CodeWarmup.Scenes);

    [Theory]
    [MemberData(nameof(PlayedScenes))]
    public void Each_scene_the_warm_up_plays_is_in_the_build_and_plays_its_frames_without_a_fault(string scene)
    {
        Assert.True(CodeWarmup.Play(scene, new FolderContentSource(ContentFilesTests.ContentRoot)), scene);
    }

    /// <summary>Counts the reads of each content file.</summary>
    private sealed class CountingSource(ContentSource inner) : ContentSource
    {
        public readonly HashSet<string> Read = new(StringComparer.Ordinal);

        public override bool TryRead(string path, out string text)
        {
            lock (Read)
                Read.Add(path);
            return inner.TryRead(path, out text);
        }

        public override IReadOnlyList<string> List() => inner.List();

        public override string Describe() => inner.Describe();
    }

    [Fact]
    public async Task Once_the_builds_templates_are_loaded_ahead_a_mode_picked_later_reads_no_template_file()
    {
        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(Loader).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        var source = new CountingSource(new FolderContentSource(ContentFilesTests.ContentRoot));
        ContentLibrary.Use(host.World, source);
        var booted = new GameStartup(host.World).ScanOnly(typeof(Program).Assembly).Boot();
        Assert.True(booted.Ok, booted.Message);

        var preloader = ContentPreloader.Start(host.World);
        await preloader.Listing.WaitAsync(TimeSpan.FromMinutes(2));
        host.World.MakeCurrent();
        host.RunUntil(() => preloader.Done, 600, "the templates loaded ahead");
        // The crowd's levels, the other modes' levels and their pieces.
        Assert.InRange(preloader.Loaded, 50, 1000);
        lock (source.Read)
            source.Read.Clear();

        foreach (var scene in new[] { "Count", "Gun", "Shoot", "Brain" })
        {
            var loaded = SceneManager.For(host.World).LoadSceneNow(scene);
            Assert.True(loaded.Ok, loaded.Message);
        }

        // Its scene file and the small data files it names, read as the scene loads.
        Assert.Contains("scenes/count.json", source.Read);
        Assert.DoesNotContain(source.Read, path => path.StartsWith("templates/", StringComparison.Ordinal));
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }
}
