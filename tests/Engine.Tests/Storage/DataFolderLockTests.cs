/*
 * Checks that a data folder has one lock holder at a time and that taking the lock sweeps away
 * abandoned temporary files. The sweep and FileStore must agree on how such files are named, so
 * the naming rule is tested here as well.
 */
namespace Pavo.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void One_holder_at_a_time_and_the_lock_is_free_again_once_released()
    {
        using var folder = new TempFolder();
        Assert.True(DataFolderLock.TryAcquire(folder.Path, out var first, out _));
        // Both attempts come from one process, so the lock also keeps out a second holder within
        // it. Failure gives a null lock and a reason, not an exception.
        Assert.False(DataFolderLock.TryAcquire(folder.Path, out var second, out var reason));
        Assert.Null(second);
        Assert.Contains("another Pavo Runner is already using the data folder", reason);
        Assert.Contains(folder.Path, reason);

        first!.Dispose();
        Assert.True(DataFolderLock.TryAcquire(folder.Path, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void Taking_the_lock_removes_temporary_files_left_by_killed_writers_and_nothing_else()
    {
        using var folder = new TempFolder();
        var pavo = Directory.CreateDirectory(Path.Combine(folder.Path, "PAVO")).FullName;
        // A stale name ends in a number and .tmp. "notes.tmp" has no such part and "a.b.tmp" has a
        // letter there, so both are kept.
        var stale = new[] { Path.Combine(pavo, "main.json.4242.tmp"), Path.Combine(folder.Path, "preferences.json.17.tmp") };
        var kept = new[] { Path.Combine(pavo, "main.json"), Path.Combine(pavo, "notes.tmp"), Path.Combine(pavo, "a.b.tmp") };
        foreach (var file in stale.Concat(kept))
            File.WriteAllText(file, "x");

        Assert.True(DataFolderLock.TryAcquire(folder.Path, out var held, out _));
        using (held)
        {
            Assert.All(stale, f => Assert.False(File.Exists(f), f));
            Assert.All(kept, f => Assert.True(File.Exists(f), f));
        }
    }

    [Fact]
    public void Two_writers_of_one_file_go_through_temporary_files_of_their_own()
    {
        using var folder = new TempFolder();
        var path = folder.File("main.json");
        // The process id keeps two processes from writing to the same temporary file.
        Assert.Equal(path + "." + Environment.ProcessId + ".tmp", FileStore.TempPathFor(path));
        Assert.True(FileStore.IsTempFile(FileStore.TempPathFor(path)));
        Assert.False(FileStore.IsTempFile(path + ".tmp"));
    }
}
