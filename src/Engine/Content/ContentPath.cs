namespace Pavo.Engine;

/// <summary>
/// Paths of content files: relative to the content folder, folders separated by '/'. A path
/// may not leave the content folder (no rooted paths, no "..").
/// </summary>
public static class ContentPath
{
    /// <summary>The path in its one spelling ("a/b.json"), or null when it is not a valid content path.</summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return null;
        var text = path.Replace('\\', '/');
        if (text.StartsWith('/') || text.Contains(':') || text.Contains('\0'))
            return null;
        var parts = new List<string>();
        foreach (var part in text.Split('/'))
        {
            if (part.Length == 0 || part == ".")
                continue;
            if (part == "..")
                return null;
            parts.Add(part);
        }
        return parts.Count == 0 ? null : string.Join('/', parts);
    }

    /// <summary>The file name without folders and extension: "scenes/Level3.json" gives "Level3".</summary>
    public static string NameOf(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        int dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}
