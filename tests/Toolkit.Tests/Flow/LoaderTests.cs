using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Toolkit.Tests.Flow;

public class LoaderTests
{
    /// <summary>
    /// A boot scene whose loader (with its own bar image) loads "Count". A "Blocker" scene loaded
    /// first in the background, with its activation held, keeps the queue of background loads
    /// (and so the game scene's load) at progress 0 until it is released.
    /// </summary>
    private sealed class Boot : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly SceneManager Scenes;
        public SceneLoadOperation? Blocker;

        public Boot(string loaderFields = "", bool blocked = false)
        {
            string Scene(string name, string objects) => $$"""{ "format": 1, "kind": "scene", "name": "{{name}}", "objects": [ {{objects}} ] }""";
            var files = new MemoryContentSource()
                .Add("build.json", """
                    { "format": 1, "kind": "build", "scenes": [
                        { "name": "Boot", "file": "scenes/boot.json" },
                        { "name": "Count", "file": "scenes/count.json" },
                        { "name": "Blocker", "file": "scenes/blocker.json" } ] }
                    """)
                .Add("scenes/boot.json", Scene("Boot", $$"""
                    { "id": "loader", "components": [ { "class": "Image", "fields": { "FillAmount": 0.7 } },
                        { "class": "Loader", "fields": { {{loaderFields}} } } ] }
                    """))
                .Add("scenes/count.json", Scene("Count", """{ "id": "manager" }"""))
                .Add("scenes/blocker.json", Scene("Blocker", """{ "id": "stone" }"""));
            ContentLibrary.Use(Host.World, files);
            Scenes = SceneManager.For(Host.World);
            var booted = Scenes.LoadSceneNow("Boot");
            Assert.True(booted.Ok, booted.Message);
            if (blocked)
            {
                Blocker = Scenes.LoadSceneAsync("Blocker", LoadSceneMode.Additive);
                Blocker.AllowSceneActivation = false;
            }
            Loader = Scenes.FindById("loader")!.GetComponent<Loader>()!;
            Bar = Loader.GetComponent<Image>()!;
        }

        public Loader Loader { get; }

        public Image Bar { get; }

        public bool CountShown => Host.World.Scenes.Any(s => s.Name == "Count");

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void With_the_defaults_the_bar_fills_in_3_seconds_and_the_game_scene_takes_over_2_seconds_later()
    {
        using var boot = new Boot();
        Assert.Equal(("Count", 3f, 2f), (boot.Loader.targetSceneName, boot.Loader.loadDuration, boot.Loader.minLoadTime));
        var loader = boot.Loader;
        int full = boot.Host.RunUntil(() => loader.currentProgress >= 1f, 400, "a full bar");
        Assert.InRange(full, 180, 181);
        Assert.Equal(1f, boot.Bar.FillAmount);
        Assert.False(boot.CountShown);
        int shown = boot.Host.RunUntil(() => boot.CountShown, 400, "the game scene");
        Assert.InRange(shown, 120, 122);
        Assert.Equal(["Count"], boot.Host.World.Scenes.Select(s => s.Name));
        Assert.False(loader);
    }

    [Fact]
    public void The_bar_follows_time_and_never_runs_ahead_of_it()
    {
        using var boot = new Boot();
        for (int frame = 1; frame <= 180; frame++)
        {
            boot.Host.RunFrame();
            float t = MathF.Min(1f, frame / 180f);
            Assert.True(boot.Loader.currentProgress <= t + 1e-5f, $"frame {frame}: {boot.Loader.currentProgress} ahead of {t}");
            Assert.Equal(boot.Loader.currentProgress, boot.Bar.FillAmount);
        }
    }

    [Fact]
    public void A_load_still_at_0_halfway_through_shows_a_bar_of_035()
    {
        using var boot = new Boot("\"loadDuration\": 2", blocked: true);
        boot.Host.RunFrames(60);
        Assert.Equal(1f, boot.Loader.timer, 3);
        Assert.Equal(0f, boot.Loader.asyncLoadOp!.Progress);
        Assert.Equal(0.35f, boot.Loader.currentProgress, 4);
        Assert.Equal(0.35f, boot.Bar.FillAmount, 4);
    }

    [Fact]
    public void A_load_duration_of_0_shows_a_full_bar_at_once_and_switches_after_the_minimum_time()
    {
        using var boot = new Boot("\"loadDuration\": 0");
        boot.Host.RunFrame();
        Assert.Equal(1f, boot.Loader.currentProgress);
        int shown = boot.Host.RunUntil(() => boot.CountShown, 300, "the game scene");
        Assert.InRange(shown, 119, 122);
    }

    [Fact]
    public void A_slow_load_keeps_the_game_scene_away_until_it_has_finished()
    {
        using var boot = new Boot(blocked: true);
        boot.Host.RunFrames(360); // 6 s: the bar is full and the hold is over
        Assert.Equal(1f, boot.Loader.currentProgress);
        Assert.True(boot.Loader.asyncLoadOp!.AllowSceneActivation);
        Assert.False(boot.CountShown);
        Assert.True(boot.Loader);

        boot.Blocker!.AllowSceneActivation = true;
        boot.Host.RunUntil(() => boot.CountShown, 10, "the game scene once its load finishes");
        Assert.Equal(["Count"], boot.Host.World.Scenes.Select(s => s.Name));
    }

    [Fact]
    public void The_games_own_preparation_keeps_the_bar_moving_short_of_full_and_the_game_scene_away_until_it_is_done()
    {
        using var boot = new Boot();
        float prepared = 0f;
        boot.Loader.preparation = () => prepared;
        boot.Host.RunFrames(240); // 4 s: past the bar's 3 s
        // Time is up and the scene is built: the bar stands 30% of the way back from full.
        Assert.Equal(0.7f, boot.Loader.currentProgress, 3);
        prepared = 0.5f;
        boot.Host.RunFrame();
        Assert.Equal(0.85f, boot.Loader.currentProgress, 3);
        boot.Host.RunFrames(300);
        Assert.False(boot.CountShown);
        Assert.False(boot.Loader.asyncLoadOp!.AllowSceneActivation);

        prepared = 1f;
        Assert.InRange(boot.Host.RunUntil(() => boot.Loader.currentProgress >= 1f, 10, "a full bar"), 1, 2);
        // The hold starts once the preparation is done.
        Assert.InRange(boot.Host.RunUntil(() => boot.CountShown, 400, "the game scene"), 119, 122);
    }

    [Fact]
    public void SetProgress_limits_the_value_to_0_to_1()
    {
        using var boot = new Boot();
        boot.Host.RunFrame();
        boot.Loader.SetProgress(1.7f);
        Assert.Equal(1f, boot.Bar.FillAmount);
        boot.Loader.SetProgress(-2f);
        Assert.Equal((0f, 0f), (boot.Loader.currentProgress, boot.Bar.FillAmount));
    }

    [Fact]
    public void The_home_screen_loads_a_scene_by_its_build_index()
    {
        using var boot = new Boot("\"loadDuration\": 100");
        var home = new GameObject("home").AddComponent<GameHomeController>();
        home.LoadScence(1);
        boot.Host.RunFrame();
        Assert.Equal(["Count"], boot.Host.World.Scenes.Select(s => s.Name));
    }
}
