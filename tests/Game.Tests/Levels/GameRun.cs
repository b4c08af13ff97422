using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Tests.Levels;

/// <summary>
/// The game started headless on a mode's main scene (the crowd's unless told), with the stored
/// level of that mode set beforehand and the autoplayer as the world's input. The data folder is a fresh one unless a test passes its
/// own, which then outlives the run (a restart is a new run on the same folder).
/// </summary>
public sealed class GameRun : IDisposable
{
    /// <summary>Frames a level may take at most, its end sequence included (90 s of game time).</summary>
    public const int LevelFrames = 60 * 90;

    /// <param name="contentRoot">The content folder to play; the game's own unless given.</param>
    public GameRun(int? storedLevel = null, AutoplayMode mode = AutoplayMode.BestLine, string? dataFolder = null, int seed = 1,
        string scene = "Count", string levelEntry = "CurrentLevel", string? contentRoot = null)
    {
        LevelEntryName = levelEntry;
        Host = new HeadlessHost(seed: seed, dataFolder: dataFolder);
        TypeCatalog.Register(typeof(UniversalGameManager).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        Library = ContentLibrary.Use(Host.World, new FolderContentSource(contentRoot ?? ContentFilesTests.ContentRoot));
        Player = new Autoplayer(mode, Host.Input);
        Host.World.InputSource = Player;
        var startup = new GameStartup(Host.World).ScanOnly(typeof(Program).Assembly);
        if (storedLevel is { } level)
            startup.Add(StartupPhase.BeforeSceneLoad, () => LevelEntry.Set(level));
        var first = startup.Boot(scene);
        Assert.True(first.Ok, first.Message);
    }

    public HeadlessHost Host { get; }

    public ContentLibrary Library { get; }

    public Autoplayer Player { get; }

    public PAVO_Database Database => Library.LoadAsset<PAVO_Database>("data/main_db.json")!;

    /// <summary>The database entry that holds this mode's level.</summary>
    public string LevelEntryName { get; }

    public IntData LevelEntry => Database.Get<IntData>(LevelEntryName)!;

    public IntData Entry(string name) => Database.Get<IntData>(name)!;

    public UniversalGameManager Manager => GameObject.FindFirstObjectOfType<UniversalGameManager>()!;

    public CharacterControl_Count Crowd => GameObject.FindFirstObjectOfType<CharacterControl_Count>()!;

    public CharacterControl_BigBrain Brain => GameObject.FindFirstObjectOfType<CharacterControl_BigBrain>()!;

    public CharacterControl_ShootRunner Shooters => GameObject.FindFirstObjectOfType<CharacterControl_ShootRunner>()!;

    /// <summary>The level object the manager put on the road (named "Level n").</summary>
    public string? LevelName => GameObject.FindObjectsOfType<Transform>()
        .Select(t => t.GameObject.Name).FirstOrDefault(n => n.StartsWith("Level ", StringComparison.Ordinal));

    /// <summary>The level banner's text, as the player reads it.</summary>
    public string? Banner => SceneManager.For(Host.World).FindById("levelBannerText")?.GetComponent<Text>()?.Value;

    public bool PanelShown(string id) => SceneManager.For(Host.World).FindById(id) is { } panel && panel.ActiveInHierarchy;

    /// <summary>Runs until the win or the lose panel is up.</summary>
    public string PlayToEnd(int maxFrames = LevelFrames)
    {
        Host.RunUntil(() => PanelShown("winPanel") || PanelShown("losePanel"), maxFrames, "the end of the level");
        return PanelShown("winPanel") ? "win" : "lose";
    }

    public void Dispose() => Host.Dispose();
}
