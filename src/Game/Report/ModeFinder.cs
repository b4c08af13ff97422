using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Report;

/// <summary>
/// Finds the game's modes in its content: every scene of the build list is loaded headless,
/// and each whose level manager lists levels is a mode. A new mode's scene in the build list
/// shows up here with no change to code.
/// </summary>
public static class ModeFinder
{
    public static IReadOnlyList<GameMode> Find(string contentRoot, Action<string>? warn = null)
    {
        var names = new List<string>();
        using (var host = LevelPlay.NewHost(contentRoot, seed: 1))
        {
            var build = BuildList.Read(ContentLibrary.For(host.World));
            if (!build.Ok)
                throw new InvalidOperationException("the build list does not load: " + build.Message);
            names.AddRange(build.Value.Scenes.Select(s => s.Name));
        }
        var modes = new List<GameMode>();
        foreach (var name in names)
        {
            using var host = LevelPlay.NewHost(contentRoot, seed: 1);
            var booted = new GameStartup(host.World).ScanOnly(typeof(Program).Assembly).Boot(name);
            if (!booted.Ok)
            {
                warn?.Invoke($"scene '{name}' did not load, left out: {booted.Message}");
                continue;
            }
            var manager = GameObject.FindFirstObjectOfType<UniversalGameManager>(includeInactive: true);
            if (manager is not null && manager.LevelStoreType == LevelStoringType.Prefabs && manager.LevelsPrefs.Count > 0)
                modes.Add(new GameMode(name, manager.LevelDataName, manager.LevelsPrefs.Count));
        }
        return modes;
    }
}
