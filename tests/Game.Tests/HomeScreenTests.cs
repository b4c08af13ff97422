/*
 * Boots the game's real home scene in a headless host and works it through mouse input, then reads
 * the results from the scene, the log and a recording URL opener. The constructor registers the
 * types, the content and the opener, and each test then calls Boot before it looks anything up.
 * Find and Click address objects by their id in the content files, so renaming an id there breaks
 * these tests.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Tests;

/// <summary>The home screen from its content files, worked with the mouse as a player would.</summary>
public sealed class HomeScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingUrlOpener _opener = new();

    public HomeScreenTests()
    {
        TypeCatalog.Register(typeof(Loader).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        ContentLibrary.Use(_host.World, new FolderContentSource(ContentFilesTests.ContentRoot));
        // Set before Boot, so the addresses the game asks to open end up in _opener.Opened, where
        // the tests read them.
        _host.World.SetService<IUrlOpener>(_opener);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looks the object up afresh on each call, so it also works after a scene change, and a wrong
    /// id fails with its name.
    /// </summary>
    private GameObject Find(string id) => SceneManager.For(_host.World).FindById(id) ?? throw new InvalidOperationException("no object " + id);

    /// <summary>
    /// The optional action runs in the phase before the scene loads. Tests use it to change stored
    /// data that the home screen shows when it appears.
    /// </summary>
    private void Boot(Action? beforeLoad = null)
    {
        var startup = new GameStartup(_host.World).ScanOnly(typeof(Program).Assembly);
        if (beforeLoad is not null)
            startup.Add(StartupPhase.BeforeSceneLoad, beforeLoad);
        var first = startup.Boot("Home");
        Assert.True(first.Ok, first.Message);
        _host.RunFrames(2);
    }

    /// <summary>Presses and releases the mouse over the middle of <paramref name="id"/>'s rectangle, a frame apart.</summary>
    private void Click(string id)
    {
        // The pointer gets a frame to arrive before the press, and press and release get a frame
        // each, so the game sees them as separate steps.
        var rect = Find(id).GetComponent<RectTransform>()!.ScreenRect;
        _host.Input.MousePosition = rect.Center;
        _host.RunFrame();
        _host.Input.MouseDown();
        _host.RunFrame();
        _host.Input.MouseUp();
        _host.RunFrame();
    }

    [Theory]
    [InlineData("crowdMode", "Count")]
    [InlineData("headMode", "Brain")]
    [InlineData("gunMode", "Gun")]
    public void A_click_on_a_mode_button_starts_that_mode_whose_start_panel_leads_back_home(string button, string scene)
    {
        Boot();
        Assert.Equal("Home", _host.World.ActiveScene.Name);
        Click(button);
        _host.RunUntil(() => _host.World.ActiveScene.Name == scene, 30, "the mode's scene");
        Assert.NotNull(GameObject.FindFirstObjectOfType<UniversalGameManager>());
        _host.RunFrames(2);

        // This button is found in the mode's scene, which is active by now, not in the home scene.
        Click("homeButton");
        _host.RunUntil(() => _host.World.ActiveScene.Name == "Home", 30, "the home screen again");
        Assert.Empty(_host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Mode_buttons_stack_down_the_column_and_each_loads_a_mode_scene_of_the_build()
    {
        Boot();
        var modes = Find("modes").Transform;
        // With no buttons the loop below would check nothing and still pass.
        Assert.True(modes.ChildCount >= 1);
        var build = SceneManager.For(_host.World).BuildList.Scenes;
        float lastTop = float.NegativeInfinity;
        for (int i = 0; i < modes.ChildCount; i++)
        {
            var button = modes.GetChild(i).GameObject;
            var rect = button.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.Y > lastTop, $"mode button {i} is not below the one before");
            // Despite its name this holds the bottom edge less one unit of tolerance. A button at
            // 100 with height 50 gives 149, so the next may start at 150 but not at 149.
            lastTop = rect.Y + rect.Height - 1f;
            // Single fails when a button has no such connection or more than one; connections to
            // other methods are ignored.
            var click = button.GetComponent<Button>()!.OnClick.Connections.Single(c => c.Method == "LoadScence");
            int index = Convert.ToInt32(click.Argument.Value, System.Globalization.CultureInfo.InvariantCulture);
            // Checked before the index is used, so a wrong number in the content fails here with
            // its value and not as an exception on the next line.
            Assert.InRange(index, 0, build.Count - 1);
            Assert.DoesNotContain(build[index].Name, new[] { "Boot", "Home" });
        }
    }

    [Fact]
    public void The_home_screen_shows_the_stored_coins_and_opens_the_settings_panel()
    {
        Boot(() => ContentLibrary.For(_host.World).LoadAsset<PAVO_Database>("data/main_db.json")!.Get<IntData>("Coins")!.value = 125);
        Assert.Equal("125", Find("coinText").GetComponent<Text>()!.Value);
        // Shows that the panel starts closed, so it is the click that opens it.
        Assert.False(Find("settings").ActiveInHierarchy);
        Click("settingsButton");
        Assert.True(Find("settings").ActiveInHierarchy);
    }

    [Fact]
    public void The_privacy_button_with_the_placeholder_address_says_not_set_and_opens_nothing()
    {
        Boot();
        Assert.Equal(GameVersion.NotSetText, Find("privacyAddress").GetComponent<Text>()!.Value);
        Click("privacyButton");
        var privacy = Find("privacyButton").GetComponent<GameVersion>()!;
        // The click was counted as a request but opened nothing; the opener's empty list confirms
        // it from the outside.
        Assert.Equal((1, 0), (privacy.Requests, privacy.Opened));
        Assert.Empty(_opener.Opened);
        Assert.Contains(_host.Log.Lines(LogLevel.Warning), l => l.Contains("not set") && l.Contains("nothing is opened"));
    }

    [Fact]
    public void A_real_address_of_the_build_is_shown_and_opened()
    {
        Boot(() => ContentLibrary.For(_host.World).LoadAsset<BuildSettings>("data/build_settings.json")!.PrivacyPolicyUrl = "https://pavo-studio.net/privacy");
        // The label leaves out the scheme, while the opener must receive the full address.
        Assert.Equal("pavo-studio.net/privacy", Find("privacyAddress").GetComponent<Text>()!.Value);
        Click("privacyButton");
        Assert.Equal("https://pavo-studio.net/privacy", Assert.Single(_opener.Opened).OriginalString);
    }

    [Fact]
    public void The_autoplayer_chooses_the_crowd_mode_on_the_home_screen()
    {
        var player = new Pavo.Game.Autoplay.Autoplayer(Pavo.Game.Autoplay.AutoplayMode.BestLine, _host.Input);
        // Installed before Boot, so the autoplayer supplies the input from the first frame.
        _host.World.InputSource = player;
        Boot();
        _host.RunUntil(() => _host.World.ActiveScene.Name == "Count", 120, "the crowd mode chosen");
        // Without a tap the scene could have changed by itself, and the test would prove nothing
        // about the autoplayer.
        Assert.True(player.Taps >= 1);
    }
}
