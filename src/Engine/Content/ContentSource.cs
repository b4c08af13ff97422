namespace Pavo.Engine;

/// <summary>Where content files are read from: a folder on disk, or memory in tests and tools.</summary>
public abstract class ContentSource
{
    /// <summary>The text of the file at a normalized content path; false when there is no such file.</summary>
    public abstract bool TryRead(string path, out string text);

    /// <summary>Every content path the source holds, sorted.</summary>
    public abstract IReadOnlyList<string> List();

    /// <summary>How to name the source in messages.</summary>
    public abstract string Describe();
}
