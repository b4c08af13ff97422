/*
 * Serves content files from one disk folder; both lookups and listings use paths relative to that
 * folder, so a path from List can be handed back to TryRead.
 */
namespace Pavo.Engine;

/// <summary>Content files below a folder on disk.</summary>
public sealed class FolderContentSource : ContentSource
{
    public FolderContentSource(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>The content folder beside the game's executable.</summary>
    public static FolderContentSource BesideProgram() => new(Path.Combine(AppContext.BaseDirectory, "content"));

    public string Root { get; }

    public override bool TryRead(string path, out string text)
    {
        text = "";
        var normalized = ContentPath.Normalize(path);
        if (normalized is null)
            return false;
        // The joined path is resolved once more and must still begin with the root plus a
        // separator: with root "/g/content", "/g/content2/a.json" does not match.
        var full = Path.GetFullPath(Path.Combine(Root, normalized));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return false;
        return FileStore.TryReadAllText(full, out text);
    }

    public override IReadOnlyList<string> List()
    {
        // A missing folder counts as an empty source, since enumerating it would throw.
        if (!Directory.Exists(Root))
            return [];
        return Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    public override string Describe() => Root;
}
