namespace Pavo.Engine;

/// <summary>
/// A set of root objects loaded together. The world always has the persistent scene (objects
/// that survive scene loads) and a detached holding area for templates, which is not live.
/// </summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    internal Scene(World world, string name, bool live)
    {
        World = world;
        Name = name;
        IsLive = live;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for a scene not in it.</summary>
    public int BuildIndex { get; init; } = -1;

    /// <summary>The content file the scene came from, if any.</summary>
    public string Path { get; init; } = "";

    /// <summary>Objects of a live scene run their callbacks; the detached area's do not.</summary>
    public bool IsLive { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public int RootCount => _roots.Count;

    /// <summary>
    /// Makes room for <paramref name="more"/> root objects beyond those at the root now (kept
    /// copies that show at the root a while), so that the frames they arrive in allocate
    /// nothing here.
    /// </summary>
    public void ReserveRoots(int more) => _roots.EnsureCapacity(_roots.Count + Math.Max(0, more));

    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        go.World.SetSceneRecursive(go, this);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => Name;
}
