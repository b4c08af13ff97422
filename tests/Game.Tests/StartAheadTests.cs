/*
 * Covers two things that happen behind the loader: CodeWarmup plays scenes ahead, and
 * ContentPreloader loads templates ahead. GameBoot.StartBehindLoader opens the Boot scene first
 * and the wanted scene after it. The tests with a preloader wait for its Listing, make the world
 * current again, then run frames until Done. Ready comes later, once the warm-up has finished too
 * and the collection has run behind the loader's bar.
 */
using Pavo.Engine;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Tests;

/// <summary>What the window readies while the loader shows: the scenes played ahead, and the build's templates loaded ahead.</summary>
public class StartAheadTests
{
    /// <summary>
    /// Taken from the warm-up's own list, so a scene added there is tested without a change here.
    /// </summary>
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
        /// <summary>
        /// A set holds each path once, however often it is read, so it tells which files were asked
        /// for and not how many times. Paths are added before the inner read, so a failed try is
        /// recorded too.
        /// </summary>
        public readonly HashSet<string> Read = new(StringComparer.Ordinal);

        public override bool TryRead(string path, out string text)
        {
            // Guards against reads on other threads; the test takes the same lock when it clears
            // the set.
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
        // The test may resume on another thread after the await, so the world is made current
        // again before frames run.
        host.World.MakeCurrent();
        host.RunUntil(() => preloader.Done, 600, "the templates loaded ahead");
        // The crowd's levels, the other modes' levels and their pieces.
        Assert.InRange(preloader.Loaded, 50, 1000);
        // Forgets the reads of the start and the preload, so that what follows shows only what
        // loading the scenes asks for.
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

    /// <summary>
    /// Recognises the collection by the start of its debug log line, so a change to that wording
    /// must be made here as well.
    /// </summary>
    private static bool Collected(HeadlessHost host) =>
        host.Log.Lines(LogLevel.Debug).Any(line => line.StartsWith("pavo-runner: memory sorted out behind the loader", StringComparison.Ordinal));

    /// <summary>
    /// The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost NewGame()
    {
        var host = new HeadlessHost();
        ContentLibrary.Use(host.World, new FolderContentSource(ContentFilesTests.ContentRoot));
        return host;
    }

    /// <summary>
    /// A scene may be given by name or by path. With no scene, or with Boot itself, the loader
    /// leads on to Home.
    /// </summary>
    [Theory]
    [InlineData("Gun", "Gun")]
    [InlineData("scenes/shoot.json", "Shoot")]
    [InlineData("Brain", "Brain")]
    [InlineData(null, "Home")]
    [InlineData("Boot", "Home")]
    public void A_scene_asked_for_comes_after_the_boot_scenes_loader(string? asked, string shown)
    {
        using var host = NewGame();
        Assert.True(GameBoot.StartBehindLoader(host.World, asked));
        // Boot is active as soon as the call returns, before a frame has run.
        Assert.Equal("Boot", host.World.ActiveScene.Name);
        host.RunUntil(() => host.World.ActiveScene.Name != "Boot", 600, "the scene after the loader");
        Assert.Equal(shown, host.World.ActiveScene.Name);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_scene_that_is_not_in_the_build_is_refused_at_once_with_its_name()
    {
        using var host = NewGame();
        Assert.False(GameBoot.StartBehindLoader(host.World, "NoSuchScene"));
        Assert.Contains(host.Log.Lines(LogLevel.Error), line => line.Contains("the scene 'NoSuchScene' did not load", StringComparison.Ordinal));
    }

    [Fact]
    public async Task With_the_warm_up_the_loader_waits_for_it_and_the_collector_runs_once_behind_its_bar()
    {
        using var host = NewGame();
        Assert.True(GameBoot.StartBehindLoader(host.World, "Gun"));
        var loader = GameObject.FindFirstObjectOfType<Loader>()!;
        var warmup = new CodeWarmup.Progress();
        var preloader = ContentPreloader.Start(host.World, warmup);
        await preloader.Listing.WaitAsync(TimeSpan.FromMinutes(2));
        host.World.MakeCurrent();

        // The templates in, and 6 s more: the bar's time and its hold are long over, the warm-up is not done.
        host.RunUntil(() => preloader.Done, 1200, "the templates loaded ahead");
        host.RunSeconds(6f);
        Assert.Equal("Boot", host.World.ActiveScene.Name);
        // The bar is held short of full while the warm-up is unfinished, even with the templates
        // loaded.
        Assert.InRange(loader.currentProgress, 0.7f, 0.95f);
        Assert.False(Collected(host));
        // The save database must not be loaded yet; it comes in only after the warm-up is done.
        Assert.DoesNotContain(host.World.LoadedAssets, asset => asset is PAVO_Database);

        warmup.Finish();
        // The collection must follow within 5 frames of the warm-up's end, while Boot is still the
        // active scene.
        host.RunUntil(() => preloader.Ready, 5, "the collection once the warm-up is done");
        Assert.Equal("Boot", host.World.ActiveScene.Name);
        Assert.True(Collected(host));
        // The level's save database has read its file behind the bar, not in the level's first frame.
        Assert.Single(host.World.LoadedAssets, asset => asset is PAVO_Database);
        // The full bar is held for its two seconds, then the level takes over.
        int shown = host.RunUntil(() => host.World.ActiveScene.Name == "Gun", 200, "the gun scene");
        // Two seconds at 60 frames a second are 120 frames; the range leaves a few either way.
        Assert.InRange(shown, 118, 125);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public async Task A_level_shown_straight_away_is_not_stopped_for_a_collection()
    {
        using var host = NewGame();
        // Start goes to the level without the loader, so there is no bar to hide a pause behind.
        Assert.True(GameBoot.Start(host.World, "Gun"));
        var warmup = new CodeWarmup.Progress();
        warmup.Finish();
        var preloader = ContentPreloader.Start(host.World, warmup);
        await preloader.Listing.WaitAsync(TimeSpan.FromMinutes(2));
        host.World.MakeCurrent();
        host.RunUntil(() => preloader.Done, 1200, "the templates loaded ahead");
        host.RunFrames(10);
        // Templates and warm-up are both done and ten more frames have run, yet Ready stays false
        // because no collection took place.
        Assert.False(preloader.Ready);
        Assert.False(Collected(host));
    }
}
