/*
 * Exercises FileStore on real files in a temporary folder: atomic writes, reads, deletes, renames
 * and folder creation. An atomic write puts the text in a temporary file next to the target and
 * then renames it, so the failure tests block one of these two steps by placing a folder at its
 * path. In both cases whatever stood at the target must survive.
 */
using System.Text;

namespace Pavo.Engine.Tests.Storage;

public class FileStoreTests
{
    [Fact]
    public void Atomic_write_creates_the_folder_writes_utf8_without_mark_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "PAVO", "deep", "k.json");

        FileStore.WriteAllTextAtomic(path, "{\"v\":\"é\"}");
        // The first write has to create two missing folders; the second has to replace an existing
        // file.
        FileStore.WriteAllTextAtomic(path, "{\"v\":\"ü\"}");

        // Bytes are compared because GetBytes adds no byte order mark, so a written one would show
        // up here.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"v\":\"ü\"}"), File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
        Assert.True(FileStore.TryReadAllText(path, out var text));
        Assert.Equal("{\"v\":\"ü\"}", text);
    }

    [Fact]
    public void Failed_write_removes_the_temporary_file_keeps_the_old_one_and_throws()
    {
        using var folder = new TempFolder();
        // A folder where the file should go makes the final rename fail.
        var blocked = folder.File("blocked.json");
        Directory.CreateDirectory(blocked);

        Assert.ThrowsAny<IOException>(() => FileStore.WriteAllTextAtomic(blocked, "new"));

        Assert.False(File.Exists(FileStore.TempPathFor(blocked)));
        Assert.True(Directory.Exists(blocked));
    }

    [Fact]
    public void Failed_write_of_the_temporary_file_leaves_the_old_file_intact()
    {
        using var folder = new TempFolder();
        var path = folder.File("k.json");
        FileStore.WriteAllTextAtomic(path, "old");
        // This blocks the step before the rename, so the target is not touched yet. The assertion
        // accepts any exception because .NET reports opening a folder as a file with
        // UnauthorizedAccessException, which is not an IOException.
        Directory.CreateDirectory(FileStore.TempPathFor(path));

        Assert.ThrowsAny<Exception>(() => FileStore.WriteAllTextAtomic(path, "new"));

        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void Reading_a_missing_file_is_false_and_a_byte_order_mark_is_skipped()
    {
        using var folder = new TempFolder();
        Assert.False(FileStore.TryReadAllText(folder.File("none.json"), out _));
        // A missing parent folder must give false just as a missing file does.
        Assert.False(FileStore.TryReadAllText(Path.Combine(folder.Path, "no", "such", "folder.json"), out _));

        File.WriteAllBytes(folder.File("bom.json"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.True(FileStore.TryReadAllText(folder.File("bom.json"), out var text));
        Assert.Equal("{}", text);
    }

    [Fact]
    public void Delete_rename_and_create_folder()
    {
        using var folder = new TempFolder();
        // Deleting what is not there is no error, even when its folder is missing too.
        FileStore.Delete(folder.File("missing.json"));
        FileStore.Delete(Path.Combine(folder.Path, "no", "such.json"));

        var sub = Path.Combine(folder.Path, "a", "b");
        FileStore.CreateFolder(sub);
        // Creating a folder that exists must do nothing.
        FileStore.CreateFolder(sub);
        Assert.True(Directory.Exists(sub));

        File.WriteAllText(folder.File("one"), "1");
        File.WriteAllText(folder.File("two"), "2");
        // The target already exists, and Rename must replace it: "two" ends up holding "1".
        FileStore.Rename(folder.File("one"), folder.File("two"));
        Assert.False(FileStore.Exists(folder.File("one")));
        Assert.Equal("1", File.ReadAllText(folder.File("two")));

        FileStore.Delete(folder.File("two"));
        Assert.False(FileStore.Exists(folder.File("two")));
    }
}
