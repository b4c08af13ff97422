using Pavo.Engine;

namespace Pavo.Game;

/// <summary>Starts the game's content in a world: the start-up hooks of the game's assemblies around its first scene.</summary>
public static class GameBoot
{
    /// <summary>
    /// Runs start-up with <paramref name="scene"/> (a build-list name or content path) or the
    /// build's first scene. False, with the fault in the log, when the scene does not load.
    /// </summary>
    public static bool Start(World world, string? scene)
    {
        var loaded = new GameStartup(world)
            .ScanOnly(typeof(GameBoot).Assembly, typeof(Pavo.Toolkit.Actions.PAVO_Action).Assembly)
            .Boot(scene);
        if (!loaded.Ok)
            world.Log.Error($"pavo-runner: the scene '{scene ?? "(first of the build)"}' did not load: {loaded.Message}");
        return loaded.Ok;
    }
}
