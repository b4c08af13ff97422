namespace Pavo.Engine;

/// <summary>
/// One load, with the files it reaches: the chain of files being built (to report cycles) and
/// the data assets used, which are enabled once the load succeeds.
/// </summary>
internal sealed class LoadSession(ContentLibrary library)
{
    private readonly List<string> _building = new();
    private readonly List<HashSet<DataAsset>> _used = [new(ReferenceEqualityComparer.Instance)];

    public ContentLibrary Library { get; } = library;

    /// <summary>
    /// A template that fails to load becomes a <see cref="BrokenContent"/> stand-in (reported in
    /// the log) instead of failing the whole load: set for scenes the running game loads.
    /// </summary>
    public bool StandInForBrokenTemplates { get; init; }

    /// <summary>The assets the whole load uses, directly or through templates and other assets.</summary>
    public HashSet<DataAsset> UsedAssets => _used[0];

    public void Use(DataAsset asset)
    {
        foreach (var set in _used)
            set.Add(asset);
    }

    public void Use(IEnumerable<DataAsset> assets)
    {
        foreach (var asset in assets)
            Use(asset);
    }

    /// <summary>Starts building <paramref name="path"/> inside the current one; a file already being built is a cycle.</summary>
    public void Enter(string path, Where where, string what)
    {
        if (_building.Contains(path))
        {
            var chain = string.Join(" -> ", _building.SkipWhile(p => p != path).Append(path));
            throw where.Fail($"cycle of {what}s: {chain}");
        }
        _building.Add(path);
        _used.Add(new HashSet<DataAsset>(ReferenceEqualityComparer.Instance));
    }

    /// <summary>Ends the innermost file and returns the assets it used.</summary>
    public HashSet<DataAsset> Leave()
    {
        _building.RemoveAt(_building.Count - 1);
        var used = _used[^1];
        _used.RemoveAt(_used.Count - 1);
        return used;
    }

    /// <summary>Enables every asset the load used that the world has not enabled yet.</summary>
    public void RegisterUsedAssets(World world)
    {
        foreach (var asset in UsedAssets)
        {
            if (!asset.IsDestroyed)
                world.RegisterAsset(asset);
        }
    }
}
