namespace Pavo.Engine;

/// <summary>
/// The objects of one file being built: ids (including "instance/child" ids inside template
/// instances) and the root objects made, which are destroyed if the build fails.
/// </summary>
internal sealed class FileScope(string path)
{
    public string Path { get; } = path;

    public Dictionary<string, GameObject> Ids { get; } = new(StringComparer.Ordinal);

    public List<GameObject> Roots { get; } = new();

    public void Discard()
    {
        foreach (var root in Roots)
        {
            if (!root.IsDestroyed)
                root.World.DestroyNow(root);
        }
        Roots.Clear();
        Ids.Clear();
    }
}
