namespace Pavo.Engine;

/// <summary>
/// One file that is always replaced whole, as <see cref="FileStore.WriteAllBytesAtomic"/> does
/// it, with its full path, its temporary sibling and its folder worked out once. A save that
/// runs in a frame writes through one of these, so the write itself allocates nothing but the
/// handle of the temporary file it opens.
/// </summary>
public sealed class AtomicFile
{
    public AtomicFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        FullPath = Path.GetFullPath(path);
        TempPath = FileStore.TempPathFor(FullPath);
        Folder = Path.GetDirectoryName(FullPath) ?? "";
    }

    /// <summary>The file, as a full path.</summary>
    public string FullPath { get; }

    /// <summary>The temporary sibling the write goes through (see <see cref="FileStore.TempPathFor"/>).</summary>
    public string TempPath { get; }

    /// <summary>The folder holding the file; created by a write when it is missing.</summary>
    public string Folder { get; }

    /// <summary>Replaces the file with <paramref name="bytes"/>; see <see cref="FileStore.WriteAllBytesAtomic"/>.</summary>
    public void Write(ReadOnlySpan<byte> bytes, bool durable = true) => FileStore.Replace(FullPath, TempPath, Folder, bytes, durable);

    public override string ToString() => FullPath;
}
