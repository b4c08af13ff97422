namespace Pavo.Toolkit.Actions;

/// <summary>
/// One behaviour of a kind per scene, made on first use on an object of its own at the root of
/// that scene and gone with it: the keepers of kept copies (timed effects, a break's pieces, a
/// spawner's copies) each find theirs here.
/// </summary>
public static class SceneKeeper<T> where T : Behaviour, new()
{
    /// <summary>The keeper of <paramref name="scene"/>, made as <paramref name="name"/> on first use.</summary>
    public static T For(World world, Scene scene, string name)
    {
        var keepers = world.GetOrAddService(static _ => new Table());
        if (keepers.ByScene.TryGetValue(scene, out var known) && known)
            return known;
        // Keepers of scenes that have gone since are forgotten.
        foreach (var (gone, left) in keepers.ByScene)
        {
            if (!left)
                keepers.ByScene.Remove(gone);
        }
        var keeper = new GameObject(name, scene).AddComponent<T>();
        keepers.ByScene[scene] = keeper;
        return keeper;
    }

    private sealed class Table
    {
        public readonly Dictionary<Scene, T> ByScene = new();
    }
}
