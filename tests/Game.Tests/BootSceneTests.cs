/*
 * Boots the game from its real content files and follows the boot scene until the home screen
 * takes over, then separately checks the privacy policy address in the build settings. Types are
 * registered and the content library is bound to the world before anything is loaded, because the
 * files name classes from those assemblies.
 */
using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Tests;

/// <summary>The game's own boot scene, from its content files.</summary>
public class BootSceneTests
{
    [Fact]
    public void The_boot_scene_fills_its_bar_then_hands_over_to_the_home_screen()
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
        // Exact equality holds because the bar shows the loader's own progress, not a separately
        // computed figure.
        Assert.Equal(loader.currentProgress, bar.FillAmount);
        host.RunUntil(() => host.World.ActiveScene.Name == "Home", 400, "the home screen");
        // The reference itself is not null; the engine object converts to false once it is
        // destroyed with its scene.
        Assert.False(loader);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_privacy_policy_address_of_the_build_is_a_web_address_shown_as_not_set_while_a_placeholder()
    {
        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(Loader).Assembly);
        var library = ContentLibrary.Use(host.World, new FolderContentSource(ContentFilesTests.ContentRoot));
        var settings = library.LoadAsset<BuildSettings>("data/build_settings.json");
        Assert.NotNull(settings);
        Assert.True(WebAddress.TryParse(settings.PrivacyPolicyUrl, out var address), settings.PrivacyPolicyUrl);
        // Until the studio publishes its page the build carries a placeholder, which the button refuses.
        Assert.Equal(GameVersion.IsPlaceholder(address), GameVersion.Shown(settings.PrivacyPolicyUrl) == GameVersion.NotSetText);
    }
}
