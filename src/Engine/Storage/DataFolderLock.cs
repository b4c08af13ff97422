namespace Pavo.Engine;

/// <summary>
/// One game at a time on a data folder: the holder keeps <see cref="FileName"/> in the folder
/// open for writing with no sharing (an exclusive lock the system drops when the process
/// ends, however it ends). Taking the lock also removes the temporary files that earlier,
/// killed writers left behind, since no other writer can be busy with them now.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pavo-runner.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string folder)
    {
        _stream = stream;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (created if missing). False, with the
    /// reason worded for the player, when another game holds it or the lock file cannot be made.
    /// </summary>
    public static bool TryAcquire(string folder, out DataFolderLock? held, out string reason)
    {
        ArgumentNullException.ThrowIfNull(folder);
        held = null;
        var path = System.IO.Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            reason = $"another Pavo Runner is already using the data folder '{folder}'; close it first, or give this one its own folder with --data-dir";
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            reason = $"the data folder '{folder}' cannot be locked: {LogText.Quote(e.Message)}";
            return false;
        }
        try
        {
            stream.SetLength(0);
            var pid = FileStore.Utf8.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // The number inside is a help for people looking at the folder; the lock is what counts.
        }
        held = new DataFolderLock(stream, folder);
        held.RemoveStaleTemporaryFiles();
        reason = "";
        return true;
    }

    private void RemoveStaleTemporaryFiles()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + FileStore.TempSuffix, SearchOption.AllDirectories))
            {
                if (FileStore.IsTempFile(file))
                    FileStore.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left-over temporary files take room but do no harm; the next start tries again.
        }
    }

    public void Dispose() => _stream.Dispose();
}
