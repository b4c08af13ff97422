using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Data;

namespace Pavo.Bench.Game;

/// <summary>What the level benchmarks of every mode share: a level booted as the game boots it, and how it ended.</summary>
internal static class ModeLevel
{
    /// <summary>
    /// Boots <paramref name="scene"/> at <paramref name="level"/> (set in the database entry
    /// <paramref name="levelEntry"/> before the scene loads) with <paramref name="player"/>
    /// steering; the scenes, or null when the scene does not boot.
    /// </summary>
    public static SceneManager? Boot(HeadlessHost host, string content, string scene, string levelEntry, int level, IInputSource player)
    {
        TypeCatalog.Register(typeof(CharacterControl_Count).Assembly);
        TypeCatalog.Register(typeof(Autoplayer).Assembly);
        var library = ContentLibrary.Use(host.World, new FolderContentSource(content));
        host.World.InputSource = player;
        var startup = new GameStartup(host.World).ScanOnly(typeof(Autoplayer).Assembly);
        startup.Add(StartupPhase.BeforeSceneLoad, () => library.LoadAsset<PAVO_Database>("data/main_db.json")!.Get<IntData>(levelEntry)!.Set(level));
        return startup.Boot(scene).Ok ? SceneManager.For(host.World) : null;
    }

    /// <summary>"win" or "lose" once the level's panel for it shows, null while it plays.</summary>
    public static string? Outcome(SceneManager scenes)
    {
        if (scenes.FindById("winPanel") is { ActiveInHierarchy: true })
            return "win";
        if (scenes.FindById("losePanel") is { ActiveInHierarchy: true })
            return "lose";
        return null;
    }

    /// <summary>The level a traced replay asks for (<see cref="AllocationTypes.ReplayArgument"/> N), if these arguments are one.</summary>
    public static bool IsReplay(string[] args, out int level)
    {
        level = 0;
        return args.Length == 2 && args[0] == AllocationTypes.ReplayArgument
            && int.TryParse(args[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out level);
    }
}
