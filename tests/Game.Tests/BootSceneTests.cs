using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Tests;

/// <summary>The game's own boot scene, from its content files.</summary>
public class BootSceneTests
{
    [Fact]
    public void The_boot_scene_fills_its_bar_then_hands_over_to_the_game_scene()
    {
        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(Loader).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        ContentLibrary.Use(host.World, new FolderContentSource(ContentFilesTests.ContentRoot));
        var first = new GameStartup(host.World).ScanOnly(typeof(Program).Assembly).Boot();
        Assert.True(first.Ok, first.Message);
        Assert.Equal("Boot", host.World.ActiveScene.Name);

        var loader = GameObject.FindFirstObjectOfType<Loader>()!;
        var bar = SceneManager.For(host.World).FindById("bar")!.GetComponent<Image>()!;
        Assert.Same(bar, loader.loadingBar);

        host.RunSeconds(1.5f);
        Assert.InRange(bar.FillAmount, 0.3f, 0.5f);
        Assert.Equal(loader.currentProgress, bar.FillAmount);
        host.RunUntil(() => host.World.ActiveScene.Name == "Count", 400, "the game scene");
        Assert.False(loader);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_privacy_policy_address_of_the_build_is_one_the_button_opens()
    {
        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(Loader).Assembly);
        var library = ContentLibrary.Use(host.World, new FolderContentSource(ContentFilesTests.ContentRoot));
        var settings = library.LoadAsset<BuildSettings>("data/build_settings.json");
        Assert.NotNull(settings);
        Assert.True(WebAddress.TryParse(settings.PrivacyPolicyUrl, out _), settings.PrivacyPolicyUrl);
    }
}
