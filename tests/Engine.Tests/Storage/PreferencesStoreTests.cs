/*
 * Checks the preferences store against real files in a temporary folder. Tests of persistence
 * write through one store and then open another on the same folder, so the values they compare
 * come from disk and not from memory. Damaged files are written as raw bytes before the open, and
 * a LogCapture installed ahead of it records whether loading warned. The last two tests go through
 * the static Preferences facade, which finds its store by the thread's data folder, so they first
 * point that folder at a temporary one.
 */
using System.Text;

namespace Pavo.Engine.Tests.Storage;

public class PreferencesStoreTests
{
    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // The block ends, and so disposes the writer, before the reopen below; the second store
        // therefore sees a finished file.
        using (var store = PreferencesStore.OpenIn(folder.Path))
        {
            store.SetInt("CharacterGun_MaxHealth", 3);
            store.SetInt("min", int.MinValue);
            // 0.1 has no exact binary form, so the exact comparison after the reopen passes only
            // if the written digits parse back to the same float.
            store.SetFloat("volume", 0.1f);
            store.SetFloat("whole", 2f);
            // JSON has no number for NaN or the infinities; they travel as texts in the floats
            // section and must come back as floats.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            // The value looks like a preferences file whose "ints" has the wrong type. It must
            // stay an opaque text, with its quotes escaped on the way out and restored on the way
            // in.
            store.SetString("PAVO_database_Keys_VALUES", "{\"version\":1,\"ints\":[]}");
            store.SetString("name", "Zoë \"quoted\"\n");
            store.Save();
        }

        var reopened = PreferencesStore.OpenIn(folder.Path);

        Assert.Equal(3, reopened.GetInt("CharacterGun_MaxHealth"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.Equal(2f, reopened.GetFloat("whole"));
        Assert.Equal(-1, reopened.GetInt("whole", -1)); // a float that looks whole stays a float
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("{\"version\":1,\"ints\":[]}", reopened.GetString("PAVO_database_Keys_VALUES"));
        Assert.Equal("Zoë \"quoted\"\n", reopened.GetString("name"));
        // Covers both opens: the first, when there was no file yet, and the reopen of the saved
        // one.
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_key_has_one_type_and_other_types_read_as_the_default()
    {
        using var folder = new TempFolder();
        var store = PreferencesStore.OpenIn(folder.Path);

        // The stored 5 is not converted for a reader of another type: GetFloat gives the caller's
        // 7 and GetString the caller's "d".
        store.SetInt("k", 5);
        Assert.Equal(7f, store.GetFloat("k", 7f));
        Assert.Equal("d", store.GetString("k", "d"));

        // Setting the same key as a text replaces the integer, so GetInt falls back to 0, its
        // result when no default is passed.
        store.SetString("k", "text");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("text", store.GetString("k"));

        // A null text is stored as an empty one. The key then exists, which is why the read gives
        // "" and not the default "d".
        store.SetString("null", null);
        Assert.Equal("", store.GetString("null", "d"));
        Assert.Equal(9, store.GetInt("absent", 9));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_reopen()
    {
        using var folder = new TempFolder();
        var store = PreferencesStore.OpenIn(folder.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store.Save();

        // The key is already in the saved file, so the next save has to drop it from there and not
        // only from memory.
        store.DeleteKey("a");
        // Deleting a key that was never set must pass without an exception and leave the other
        // keys alone.
        store.DeleteKey("never-set");
        store.Save();
        var afterDelete = PreferencesStore.OpenIn(folder.Path);
        Assert.False(afterDelete.HasKey("a"));
        Assert.True(afterDelete.HasKey("b"));
        Assert.Equal(["b", "c"], afterDelete.Keys);

        afterDelete.DeleteAll();
        Assert.False(afterDelete.HasKey("b"));
        // Without this save the file would still hold "b" and "c", and the open below would list
        // them.
        afterDelete.Save();
        Assert.Empty(PreferencesStore.OpenIn(folder.Path).Keys);
    }

    [Fact]
    public void Dispose_saves_changes_and_writes_nothing_when_nothing_changed()
    {
        using var folder = new TempFolder();
        // Reading a default does not count as a change, so disposing this store must not create a
        // file.
        using (var untouched = PreferencesStore.OpenIn(folder.Path))
            Assert.Equal(0, untouched.GetInt("x"));
        Assert.False(File.Exists(folder.File(PreferencesStore.FileName)));

        using (var store = PreferencesStore.OpenIn(folder.Path))
        {
            store.SetInt("x", 4);
            // Save is not called here: the pending change is written by Dispose at the end of the
            // block, and the open below finds 4.
            Assert.True(store.HasUnsavedChanges);
        }
        Assert.Equal(4, PreferencesStore.OpenIn(folder.Path).GetInt("x"));
    }

    /// <summary>
    /// Each row is a name, used in failure messages, and the raw bytes of a file that must be
    /// rejected as a whole.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        // The fixed seed gives the same 512 bytes on every run, so a failure can be repeated.
        var random = new byte[512];
        new Random(1234).NextBytes(random);
        var data = new TheoryData<string, byte[]> { { "random bytes", random } };
        // Several rows hold a readable part before or around the fault, yet nothing of it may be
        // kept: the truncated text has already given "a" the value 1, and the store must still be
        // empty. 3000000000 is a valid JSON number but lies above int.MaxValue, 2147483647.
        foreach (var (name, text) in new[]
        {
            ("empty", ""),
            ("truncated", "{\"version\":1,\"ints\":{\"a\":1"),
            ("top level array", "[1,2]"),
            ("top level null", "null"),
            ("section of wrong type", "{\"ints\":[1]}"),
            ("text where an integer goes", "{\"ints\":{\"a\":\"1\"}}"),
            ("fraction where an integer goes", "{\"ints\":{\"a\":1.5}}"),
            ("integer out of range", "{\"ints\":{\"a\":3000000000}}"),
            ("boolean where a float goes", "{\"floats\":{\"a\":true}}"),
            ("unknown word where a float goes", "{\"floats\":{\"a\":\"fast\"}}"),
            ("number where a text goes", "{\"strings\":{\"a\":1}}"),
            ("trailing garbage", "{\"ints\":{}} x"),
        })
            data.Add(name, Encoding.UTF8.GetBytes(text));
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_one_warning_and_an_empty_store_and_is_repaired_at_once(string name, byte[] bytes)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        File.WriteAllBytes(path, bytes);
        // Must be in place before the open, since the warning is logged while the file loads.
        using var log = new LogCapture();

        var store = PreferencesStore.OpenIn(folder.Path);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(path, warning);
        Assert.EndsWith("starting with empty preferences.", warning);
        Assert.Empty(store.Keys);
        // Repaired on the spot: the damaged bytes are kept aside, and the next start is quiet.
        Assert.Equal(bytes, File.ReadAllBytes(path + PreferencesStore.DamagedSuffix));
        // Drops the expected first warning, so the count below speaks only for the second open.
        log.Logger.Clear();
        Assert.Empty(PreferencesStore.OpenIn(folder.Path).Keys);
        Assert.True(log.Warnings.Count == 0, $"{name}: {string.Join(" | ", log.Warnings)}");

        // The store that met the bad file must remain usable: it saves a new value, and a later
        // open reads it without a warning.
        store.SetInt("fresh", 1);
        store.Save();
        log.Logger.Clear();
        Assert.Equal(1, PreferencesStore.OpenIn(folder.Path).GetInt("fresh"));
        Assert.True(log.Warnings.Count == 0, $"{name}: {string.Join(" | ", log.Warnings)}");
    }

    [Fact]
    public void Unknown_sections_and_a_missing_file_are_not_faults()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Assert.Empty(PreferencesStore.OpenIn(folder.Path).Keys);

        // Neither a different version number nor the unknown "bools" section makes the file bad;
        // the "ints" section beside them is still read.
        File.WriteAllText(folder.File(PreferencesStore.FileName), "{\"version\":2,\"bools\":{\"x\":true},\"ints\":{\"a\":1}}");
        Assert.Equal(1, PreferencesStore.OpenIn(folder.Path).GetInt("a"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Closing_a_folder_saves_its_store_and_the_next_use_reads_the_file_again()
    {
        using var folder = new TempFolder();
        using (DataFolder.UseOnThisThread(folder.Path))
        {
            var first = Preferences.Current;
            Preferences.SetInt("RMSound", 1);

            // Nothing has called Save, so the 1 read back below reaches the file only through
            // Close.
            Preferences.Close(folder.Path);

            Assert.NotSame(first, Preferences.Current);
            Assert.Equal(1, Preferences.GetInt("RMSound"));
            // Reading Current above opened a second store for this folder; it is closed while the
            // folder still exists.
            Preferences.Close(folder.Path);
        }
    }

    [Fact]
    public void Facade_uses_the_store_of_the_threads_data_folder_unless_one_is_set()
    {
        using var folder = new TempFolder();
        using (DataFolder.UseOnThisThread(folder.Path))
        {
            Preferences.SetInt("PAVO Haptic Toggle", 1);
            Preferences.SetFloat("f", 0.5f);
            Preferences.Save();
            Assert.Same(Preferences.Current, Preferences.Current);
            Assert.Equal(Path.Combine(folder.Path, "preferences.json"), Preferences.Current.FilePath);
        }
        // Opened directly, past the facade, to show that Preferences.Save wrote into the thread's
        // folder.
        var reopened = PreferencesStore.OpenIn(folder.Path);
        Assert.Equal(1, reopened.GetInt("PAVO Haptic Toggle"));
        Assert.Equal(0.5f, reopened.GetFloat("f"));

        using var other = new TempFolder();
        var own = PreferencesStore.OpenIn(other.Path);
        // From here the facade works on this store, so each change made through Preferences is
        // checked on the instance itself.
        Preferences.Current = own;
        try
        {
            Preferences.SetString("BGMusic", "on");
            Assert.True(Preferences.HasKey("BGMusic"));
            Assert.Equal("on", own.GetString("BGMusic"));
            Preferences.DeleteKey("BGMusic");
            Assert.False(own.HasKey("BGMusic"));
        }
        finally
        {
            // Undone even when an assertion fails; otherwise later tests could reach a store whose
            // folder has been deleted.
            Preferences.Current = null!;
        }
    }
}
