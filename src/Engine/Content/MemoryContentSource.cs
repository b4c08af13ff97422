/*
 * Keeps files in a dictionary whose keys are normalized on both writing and reading, so a file
 * added as "a\b.json" is found as "./a/b.json".
 */
namespace Pavo.Engine;

/// <summary>Content files held in memory, keyed by content path.</summary>
public sealed class MemoryContentSource : ContentSource
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public MemoryContentSource()
    {
    }

    public MemoryContentSource(IEnumerable<KeyValuePair<string, string>> files)
    {
        foreach (var (path, text) in files)
            Add(path, text);
    }

    /// <summary>Adds or replaces a file.</summary>
    public MemoryContentSource Add(string path, string text)
    {
        // An invalid path throws here, whereas TryRead treats one as a file that does not exist.
        var normalized = ContentPath.Normalize(path) ?? throw new ArgumentException($"'{path}' is not a content path.", nameof(path));
        // The indexer overwrites, so the last text added under a path wins.
        _files[normalized] = text;
        return this;
    }

    public override bool TryRead(string path, out string text)
    {
        var normalized = ContentPath.Normalize(path);
        if (normalized is not null && _files.TryGetValue(normalized, out var found))
        {
            text = found;
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>
    /// Returns a sorted copy of the keys, which later calls to Add leave unchanged.
    /// </summary>
    public override IReadOnlyList<string> List() => _files.Keys.Order(StringComparer.Ordinal).ToArray();

    public override string Describe() => "memory";
}
