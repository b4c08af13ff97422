using System.Text;

namespace Pavo.Engine;

/// <summary>
/// Small file operations for saves and settings: UTF-8 text without a byte-order mark, and
/// writes that replace a file atomically so a process killed at any moment leaves either the
/// old file or the new one, never a torn one.
/// </summary>
public static class FileStore
{
    /// <summary>The suffix of the temporary sibling a write goes through.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// The temporary sibling this process writes <paramref name="path"/> through:
    /// <c>path.&lt;process id&gt;.tmp</c>. Unique per writer, so two games on one folder never
    /// rename each other's half-written file; within a process writes of one file are serial.
    /// </summary>
    public static string TempPathFor(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + TempSuffix;
    }

    /// <summary>True for a temporary sibling as <see cref="TempPathFor"/> names them (of any process).</summary>
    public static bool IsTempFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!path.EndsWith(TempSuffix, StringComparison.Ordinal))
            return false;
        var stem = path.AsSpan(0, path.Length - TempSuffix.Length);
        int dot = stem.LastIndexOf('.');
        if (dot < 0 || dot == stem.Length - 1)
            return false;
        foreach (char c in stem[(dot + 1)..])
        {
            if (c is < '0' or > '9')
                return false;
        }
        return true;
    }

    /// <summary>The largest data file (save, settings, preferences, content) that is read; larger ones are refused unread.</summary>
    public const long MaxDataFileBytes = 16L * 1024 * 1024;

    /// <summary>UTF-8 without a byte-order mark; invalid bytes read as U+FFFD rather than throwing.</summary>
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>
    /// Reads the whole file. False when it does not exist; other I/O faults (no permission,
    /// a folder in the way, a file over <see cref="MaxDataFileBytes"/>, which is
    /// <see cref="FileTooLargeException"/>) throw, so the caller can report them. A leading
    /// byte-order mark is skipped.
    /// </summary>
    public static bool TryReadAllText(string path, out string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // Checked on the open file, so a file that grows after the check is still cut off below.
            if (stream.CanSeek && stream.Length > MaxDataFileBytes)
                throw new FileTooLargeException(path, stream.Length);
            using var reader = new StreamReader(stream, Utf8, detectEncodingFromByteOrderMarks: true);
            text = stream.CanSeek ? reader.ReadToEnd() : ReadBounded(reader, path);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            text = "";
            return false;
        }
    }

    // A pipe or device has no length to check first: it is read until the limit.
    private static string ReadBounded(StreamReader reader, string path)
    {
        var text = new StringBuilder();
        var buffer = new char[81920];
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (text.Length + read > MaxDataFileBytes)
                throw new FileTooLargeException(path, text.Length + read);
            text.Append(buffer, 0, read);
        }
        return text.ToString();
    }

    /// <summary>
    /// Writes <paramref name="text"/> to <see cref="TempPathFor"/>, flushes it to the disk, then renames it
    /// over <paramref name="path"/> (an atomic replace on Linux). The parent folder is created.
    /// On failure the temporary file is removed and the exception propagates; the old file is
    /// left as it was.
    /// </summary>
    /// <param name="durable">
    /// Flush to the disk before the rename (the default). A copy that only backs up another
    /// file may skip it: a killed process still leaves the whole file, and only a power cut
    /// could leave it short.
    /// </param>
    public static void WriteAllTextAtomic(string path, string text, bool durable = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytesAtomic(path, Utf8.GetBytes(text), durable);
    }

    /// <summary>The byte form of <see cref="WriteAllTextAtomic"/>.</summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        Replace(full, TempPathFor(full), Path.GetDirectoryName(full) ?? "", bytes, durable);
    }

    // The handle is opened and written directly (no stream, no buffer of its own): the bytes are
    // whole in memory already, and a save in a frame should allocate no more than the handle.
    internal static void Replace(string full, string temp, string folder, ReadOnlySpan<byte> bytes, bool durable)
    {
        try
        {
            // Asked first, because making a folder that exists still allocates.
            if (folder.Length != 0 && !Directory.Exists(folder))
                Directory.CreateDirectory(folder);
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, fileOffset: 0);
                if (durable)
                    RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>Renames a file, replacing <paramref name="destination"/> atomically if it exists.</summary>
    public static void Rename(string source, string destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        File.Move(source, destination, overwrite: true);
    }

    /// <summary>Deletes the file; nothing happens when it (or its folder) does not exist.</summary>
    public static void Delete(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            File.Delete(path);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>Creates the folder and any missing parents; nothing happens when it exists.</summary>
    public static void CreateFolder(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Directory.CreateDirectory(path);
    }

    private static void TryDeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch
        {
            // The original fault is the one worth reporting.
        }
    }
}
