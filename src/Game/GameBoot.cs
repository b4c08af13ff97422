using Pavo.Engine;
using Pavo.Toolkit.Flow;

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

    /// <summary>
    /// As <see cref="Start"/>, but a scene of the build list other than the first comes after
    /// the first one's loader, as the home screen does when the player picks a mode: the bar
    /// shows while the game readies itself and the scene is built behind it, instead of the
    /// scene's first seconds. Scenes outside the build list, and a first scene without a
    /// loader, start straight away.
    /// </summary>
    public static bool StartBehindLoader(World world, string? scene)
    {
        if (scene is null)
            return Start(world, null);
        var build = SceneManager.For(world).BuildList;
        var target = build.Find(scene) ?? build.FindByFile(scene);
        if (target is not { } asked || asked.Index == 0)
            return Start(world, scene);
        if (!Start(world, null))
            return false;
        if (FindLoader(world.ActiveScene) is { } loader)
        {
            loader.targetSceneName = asked.Name;
            return true;
        }
        var loaded = SceneManager.For(world).LoadSceneNow(asked.Name);
        if (!loaded.Ok)
            world.Log.Error($"pavo-runner: the scene '{scene}' did not load: {loaded.Message}");
        return loaded.Ok;
    }

    /// <summary>The loader of <paramref name="scene"/> (the boot scene's), if it has one.</summary>
    internal static Loader? FindLoader(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponentInChildren<Loader>() is { } loader)
                return loader;
        }
        return null;
    }
}
