using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Tests.Levels;

/// <summary>
/// The game started headless on the gun mode's scene, with its stored level set beforehand
/// and the gun autoplayer as the world's input. The data folder is a fresh one (a first
/// launch) unless a test passes its own, which then outlives the run.
/// </summary>
public sealed class GunRun : IDisposable
{
    public GunRun(int? storedLevel = null, AutoplayMode mode = AutoplayMode.BestLine, string? dataFolder = null, int seed = 1, int? coins = null,
        bool autoplay = true, Action? beforeLoad = null, string scene = "Gun")
    {
        Host = new HeadlessHost(seed: seed, dataFolder: dataFolder);
        TypeCatalog.Register(typeof(UniversalGameManager).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        Library = ContentLibrary.Use(Host.World, new FolderContentSource(ContentFilesTests.ContentRoot));
        Player = new GunAutoplayer(mode, Host.Input);
        if (autoplay)
            Host.World.InputSource = Player;
        var startup = new GameStartup(Host.World).ScanOnly(typeof(Program).Assembly);
        startup.Add(StartupPhase.BeforeSceneLoad, () =>
        {
            if (storedLevel is { } level)
                LevelEntry.Set(level);
            if (coins is { } c)
                Entry("Coins").Set(c);
            beforeLoad?.Invoke();
        });
        var first = startup.Boot(scene);
        Assert.True(first.Ok, first.Message);
    }

    public HeadlessHost Host { get; }

    public ContentLibrary Library { get; }

    public GunAutoplayer Player { get; }

    public PAVO_Database Database => Library.LoadAsset<PAVO_Database>("data/main_db.json")!;

    public IntData LevelEntry => Database.Get<IntData>("GunLevel")!;

    public IntData Entry(string name) => Database.Get<IntData>(name)!;

    public UniversalGameManager Manager => GameObject.FindFirstObjectOfType<UniversalGameManager>()!;

    public CharacterControl_Gun Gun => GameObject.FindFirstObjectOfType<CharacterControl_Gun>()!;

    public string? LevelName => GameObject.FindObjectsOfType<Transform>()
        .Select(t => t.GameObject.Name).FirstOrDefault(n => n.StartsWith("Level ", StringComparison.Ordinal));

    public GameObject? Find(string id) => SceneManager.For(Host.World).FindById(id);

    public bool PanelShown(string id) => Find(id) is { } panel && panel.ActiveInHierarchy;

    /// <summary>A click as a player makes it: press on the middle of the object's rectangle, release a frame later.</summary>
    public void Click(string id)
    {
        var rect = Find(id)!.GetComponent<RectTransform>()!;
        Host.Input.MousePosition = rect.ScreenRect.Center;
        Host.Input.MouseDown();
        Host.RunFrame();
        Host.Input.MouseUp();
        Host.RunFrame();
    }

    public string TextOf(string id) => Find(id)!.GetComponent<Text>()!.Value;

    /// <summary>Runs until the win or the lose panel is up.</summary>
    public string PlayToEnd(int maxFrames = GameRun.LevelFrames)
    {
        Host.RunUntil(() => PanelShown("winPanel") || PanelShown("losePanel"), maxFrames, "the end of the level");
        return PanelShown("winPanel") ? "win" : "lose";
    }

    public void Dispose() => Host.Dispose();
}
