/*
 * Checks how a PAVO_Database turns its entries into compact JSON and reads them back, either
 * through files in a DataStoreFixture folder or through Preferences. The usual path is to build
 * entries, save them with SaveToJson or plant a text with WriteValues, call LoadFromJson, and then
 * compare the entries, the Initialized flag and the warnings the fixture collected. A load resets
 * entries to their InitialValue, lays the stored records over that, and turns to the backup when
 * the values file cannot be read. Each test creates its fixture before it touches a database.
 */
using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Tests.Data;

/// <summary>The values store: its exact text, loading over the seeded baseline, and failures.</summary>
public class ValuesStoreTests
{
    /// <summary>
    /// The ids match the positions in Entries, which is why tests can cast Entries[0] to IntData or
    /// Entries[3] to BoolData. Each call builds new entries, so two databases made here share
    /// nothing but the key "Progress" and therefore the same stored data.
    /// </summary>
    private static PAVO_Database OneOfEachKind() => DataStoreFixture.Database("Progress",
        new IntData { id = 0, DataName = "Coins", value = 250, HighestValue = 900 },
        new FloatData { id = 1, DataName = "Multiplier", value = 0.5f, HighestValue = 0.75f },
        new StringData { id = 2, DataName = "Player", value = null! },
        new BoolData { id = 3, DataName = "Music", value = true });

    [Fact]
    public void The_values_file_is_compact_with_keys_in_declaration_order()
    {
        using var fixture = new DataStoreFixture();
        var db = OneOfEachKind();

        db.SaveToJson();

        // Records carry the id but not DataName, so a stored value finds its entry by id. Only the
        // number kinds have an "h" for the highest value, and the null string is written as "".
        Assert.Equal(
            """{"version":1,"ints":[{"id":0,"v":250,"h":900}],"floats":[{"id":1,"v":0.5,"h":0.75}],"strings":[{"id":2,"v":""}],"bools":[{"id":3,"v":true}]}""",
            File.ReadAllText(Path.Combine(fixture.Folder, "PAVO", "Progress.json")));
        // The write goes through a temporary file, which must be gone once the save has succeeded.
        Assert.False(File.Exists(db.TmpPath));
        // A successful save marks the database as initialised even though nothing was loaded.
        Assert.True(db.Initialized);
    }

    [Fact]
    public void The_schema_file_describes_every_entry_with_keys_in_declaration_order()
    {
        using var fixture = new DataStoreFixture();
        var db = OneOfEachKind();
        ((IntData)db.Entries[0]!).EnableMin = true;
        ((StringData)db.Entries[2]!).InitialValue = "Ann";

        // Save writes both the values and the schema, whereas SaveToJson writes the values alone.
        db.Save();

        // The schema holds start values and bounds, not current values: Coins holds 250 but is
        // written with "start":0. Bounds are written even while switched off, as "maxE":false
        // beside "max":100 shows.
        Assert.Equal(
            """{"version":1,"ints":[{"id":0,"name":"Coins","start":0,"minE":true,"min":0,"maxE":false,"max":100}],"floats":[{"id":1,"name":"Multiplier","start":0,"minE":false,"min":0,"maxE":false,"max":100}],"strings":[{"id":2,"name":"Player","start":"Ann"}],"bools":[{"id":3,"name":"Music","start":false}]}""",
            File.ReadAllText(Path.Combine(fixture.Folder, "PAVO", "user_db_Progress.json")));
    }

    [Fact]
    public void Saved_values_load_back_over_the_initial_values_inside_the_bounds()
    {
        using var fixture = new DataStoreFixture();
        var saved = OneOfEachKind();
        ((IntData)saved.Entries[0]!).value = 5000; // saved under wider bounds
        saved.SaveToJson();

        // This second database plays the next run of the program. Its floats and booleans start
        // from 0 and false during the load, so 0.5 and true further down can only come from the
        // file.
        var db = OneOfEachKind();
        var coins = (IntData)db.Entries[0]!;
        // The maximum itself keeps its default of 100, so switching it on is enough to bound the
        // stored 5000.
        coins.EnableMax = true;
        coins.InitialValue = 10;
        db.LoadFromJson();

        // The bound holds the current value to 100 but leaves the highest value at 5000, so a
        // record reached under wider bounds is not lost.
        Assert.Equal((100, 5000), (coins.value, coins.HighestValue));
        Assert.Equal((0.5f, 0.75f), (((FloatData)db.Entries[1]!).value, ((FloatData)db.Entries[1]!).HighestValue));
        Assert.Equal("", ((StringData)db.Entries[2]!).value);
        Assert.True(((BoolData)db.Entries[3]!).value);
        Assert.True(db.Initialized);
        Assert.Empty(fixture.Warnings);
    }

    [Theory]
    // The highest value is the larger of the pair, even below the seeded one.
    [InlineData("""{"ints":[{"id":0,"v":50,"h":20}]}""", 50, 50)]
    [InlineData("""{"ints":[{"id":0,"v":5,"h":20}]}""", 5, 20)]
    // Records of unknown identifiers or of another kind are skipped; unknown keys are ignored.
    [InlineData("""{"ints":[{"id":9,"v":5,"h":5}],"bools":[{"id":0,"v":true}]}""", 70, 70)]
    [InlineData("""{"version":7,"extra":[1,2],"ints":[{"id":0,"v":3,"h":4,"note":"x"},null]}""", 3, 4)]
    [InlineData("""{"ints":null}""", 70, 70)]
    public void A_values_record_applies_to_the_entry_of_its_identifier_and_kind(string json, int value, int highest)
    {
        using var fixture = new DataStoreFixture();
        // Value 1 and highest 100 both differ from InitialValue 70. A result of (70, 70) therefore
        // shows that the load resets both before applying records, and a highest of 20 or 50 shows
        // that the old 100 takes no part.
        var db = DataStoreFixture.Database("k", new IntData { id = 0, InitialValue = 70, value = 1, HighestValue = 100 });
        WriteValues(db, json);

        db.LoadFromJson();

        var e = (IntData)db.Entries[0]!;
        Assert.Equal((value, highest, true), (e.value, e.HighestValue, db.Initialized));
        // Skipping is silent for each of these texts, including the null list, the null record and
        // the version number 7.
        Assert.Empty(fixture.Warnings);
    }

    [Fact]
    public void A_record_of_an_unknown_identifier_is_dropped_by_the_next_save()
    {
        using var fixture = new DataStoreFixture();
        var db = DataStoreFixture.Database("k", new IntData { id = 0 });
        WriteValues(db, """{"version":1,"ints":[{"id":0,"v":1,"h":1},{"id":9,"v":5,"h":5}],"floats":[],"strings":[],"bools":[]}""");

        db.LoadFromJson();
        // The text is built from the database's entries and not from what was loaded, so the
        // stored value of an entry that has been removed is lost at this point.
        db.SaveToJson();

        Assert.Equal("""{"version":1,"ints":[{"id":0,"v":1,"h":1}],"floats":[],"strings":[],"bools":[]}""", File.ReadAllText(db.SavePath));
    }

    /// <summary>
    /// Positions count from one: the cut-off text is 23 bytes long, so its error is reported at
    /// byte 24, just past the end. Valid JSON is refused too when it is not a record or has no
    /// known key, which keeps a foreign file from passing as an empty save.
    /// </summary>
    [Theory]
    [InlineData("x", "it is not JSON (line 1, byte 1)")]
    [InlineData("[1,2]", "it holds a list, not a record")]
    [InlineData("{\"ints\":[{\"id\":0,\"v\":1}", "it is not JSON (line 1, byte 24)")]
    [InlineData("", "it is empty")]
    [InlineData("null", "it is empty")]
    [InlineData("{}", "it has none of the keys of this file")]
    [InlineData("{\"level\":12}", "it has none of the keys of this file")]
    public void An_unreadable_values_file_is_replaced_by_its_backup_with_one_warning(string text, string problem)
    {
        // Each text is tried with and without a backup. The fixture is declared inside the loop
        // body, so it is disposed after each pass and the second one starts with no warnings.
        foreach (bool withBackup in new[] { true, false })
        {
            using var fixture = new DataStoreFixture();
            var coins = new IntData { id = 0, InitialValue = 70, value = 12 };
            var db = DataStoreFixture.Database("Shop", coins);
            // One save is enough to create the backup too, and both files then hold 12.
            db.SaveToJson();
            if (!withBackup)
                File.Delete(db.BackupPath);
            // This overwrites the values file only, so the backup, if kept, still holds 12.
            WriteValues(db, text);

            db.LoadFromJson();

            string where = "the values file '" + db.SavePath + "' cannot be read (" + problem + ")";
            var warning = Assert.Single(fixture.Warnings);
            if (withBackup)
            {
                Assert.Equal("[PAVO] Load failed for 'Shop': " + where + ". Restored the backup '" + db.BackupPath + "'.", warning);
                // A restored backup counts as a successful load, so the database is initialised.
                Assert.Equal((12, true), (coins.value, db.Initialized));
            }
            else
            {
                Assert.Equal("[PAVO] Load failed for 'Shop': " + where + ", nor its backup (there is none). Using InitialValue baseline.", warning);
                // With nothing to read, value and highest value both fall back to 70, and
                // Initialized stays false to tell this from a real load.
                Assert.Equal((70, 70, false), (coins.value, coins.HighestValue, db.Initialized));
            }
            // The damaged text is kept aside; the next save replaces the values file and its backup.
            Assert.Equal(text, File.ReadAllText(db.SavePath + PAVO_Database.DamagedSuffix));
            db.SaveToJson();
            Assert.Equal(File.ReadAllText(db.SavePath), File.ReadAllText(db.BackupPath));
            // The saved number is 12 after a restore and 70 after the fallback to the baseline.
            Assert.Contains($"\"v\":{coins.value}", File.ReadAllText(db.SavePath));
        }
    }

    [Fact]
    public void A_values_file_deleted_by_hand_comes_back_from_its_backup()
    {
        using var fixture = new DataStoreFixture();
        var level = new IntData { id = 0, DataName = "CurrentLevel", InitialValue = 1 };
        var first = fixture.Loaded("main", level);
        level.Set(12);
        first.SaveToJson();
        // The probe is neither loaded nor saved. It only supplies the path that belongs to the key
        // "main".
        var probe = DataStoreFixture.Database("main");
        File.Delete(probe.SavePath);

        // A new entry starting at 1 ensures that the 12 comes from the backup and not from memory.
        var again = new IntData { id = 0, DataName = "CurrentLevel", InitialValue = 1 };
        fixture.Loaded("main", again);

        Assert.Equal(12, again.value);
        Assert.Contains(fixture.Warnings, w => w.Contains("(it is missing). Restored the backup", StringComparison.Ordinal));
    }

    /// <summary>
    /// 3000000000 is above int.MaxValue (2147483647), so it cannot be stored in an int entry. The
    /// warning names the record by its list and zero-based position, not by its id: the boolean
    /// with id 2 is "bools[0]".
    /// </summary>
    [Theory]
    [InlineData("""{"ints":[{"id":0,"v":"many"},{"id":1,"v":4,"h":4}]}""", "ints[0]")]
    [InlineData("""{"ints":[{"id":0,"v":3000000000},{"id":1,"v":4,"h":4}]}""", "ints[0]")]
    [InlineData("""{"ints":[{"id":1,"v":4,"h":4}],"bools":[{"id":2,"v":"yes"}]}""", "bools[0]")]
    public void A_record_that_does_not_fit_is_dropped_alone_with_a_warning_naming_file_and_record(string text, string record)
    {
        using var fixture = new DataStoreFixture();
        var coins = new IntData { id = 0, InitialValue = 70 };
        var level = new IntData { id = 1, InitialValue = 1 };
        var db = DataStoreFixture.Database("Shop", coins, level, new BoolData { id = 2 });
        WriteValues(db, text);

        db.LoadFromJson();

        Assert.Equal(["[PAVO] In the values file '" + db.SavePath + "', the record " + record + " does not fit and is dropped."], fixture.Warnings);
        // The dropped record leaves coins at its InitialValue, the sound record beside it still
        // applies, and the load counts as successful.
        Assert.Equal((70, 4, true), (coins.value, level.value, db.Initialized));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(7, 7)]
    [InlineData(int.MaxValue, 500)]
    public void Stored_values_outside_the_enabled_bounds_load_inside_them(int stored, int loaded)
    {
        using var fixture = new DataStoreFixture();
        var coins = DataStoreFixture.Int(1, "Coins", min: 0, max: 500);
        var db = DataStoreFixture.Database("main", coins);
        // The doubled dollar sign makes {{stored}} the interpolation, so the single braces of the
        // JSON stay literal.
        WriteValues(db, $$"""{"version":1,"ints":[{"id":1,"v":{{stored}},"h":{{stored}}}]}""");

        db.LoadFromJson();

        Assert.Equal(loaded, coins.value);
        // Pulling a value inside its bounds is silent, unlike dropping a record: int.MaxValue
        // still fits an int and simply becomes 500.
        Assert.Empty(fixture.Warnings);
    }

    [Fact]
    public void A_values_file_over_the_size_limit_is_refused_unread()
    {
        using var fixture = new DataStoreFixture();
        var coins = new IntData { id = 0, InitialValue = 70, value = 5 };
        var db = DataStoreFixture.Database("Shop", coins);
        db.SaveToJson();
        // SetLength makes a file one byte over the limit without composing its content. The using
        // block closes it before the load opens the same path.
        using (var big = File.Create(db.SavePath))
            big.SetLength(FileStore.MaxDataFileBytes + 1);

        db.LoadFromJson();

        var warning = Assert.Single(fixture.Warnings);
        // The message speaks of the size and not of bad JSON, so the check comes before any
        // parsing.
        Assert.Contains("more than the 16 MB a data file may have", warning);
        Assert.EndsWith("Restored the backup '" + db.BackupPath + "'.", warning);
        Assert.Equal(5, coins.value);
    }

    [Fact]
    public void The_preferences_store_mode_writes_no_file_but_still_creates_the_folder()
    {
        using var fixture = new DataStoreFixture();
        var db = OneOfEachKind();
        db.UseInternalStorage = true;

        db.Save();

        var folder = Path.Combine(fixture.Folder, "PAVO");
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        // No file exists in this mode, so both checks have to find their answer in Preferences.
        Assert.True(db.HasValuesStore());
        Assert.True(db.HasSchemaStore());
        Assert.StartsWith("{\"version\":1,\"ints\":[{\"id\":0,\"v\":250", Preferences.GetString("PAVO_Progress_VALUES"));
        Assert.StartsWith("{\"version\":1,\"ints\":[{\"id\":0,\"name\":\"Coins\"", Preferences.GetString("PAVO_Progress_SCHEMA"));
        Assert.False(Preferences.Current.HasUnsavedChanges); // flushed to disk at once

        // A second database with its value set to 0 shows that 250 is read back from Preferences.
        var again = OneOfEachKind();
        again.UseInternalStorage = true;
        ((IntData)again.Entries[0]!).value = 0;
        again.LoadFromJson();
        Assert.Equal(250, ((IntData)again.Entries[0]!).value);
        Assert.NotNull(again.LoadSchema());
    }

    [Fact]
    public void A_failed_write_warns_and_keeps_the_previous_file()
    {
        using var fixture = new DataStoreFixture();
        var db = OneOfEachKind();
        db.SaveToJson();
        var before = File.ReadAllText(db.SavePath);
        // A directory holding a child blocks the temporary path, since it can neither be opened as
        // a file nor removed as an empty folder.
        Directory.CreateDirectory(db.TmpPath + "/blocker"); // the temporary file cannot be written

        ((IntData)db.Entries[0]!).value = 1;
        db.SaveToJson();

        var warning = Assert.Single(fixture.Warnings);
        Assert.StartsWith("[PAVO] Save failed for 'Progress': ", warning);
        // The failure happens at the temporary file, before the values file is replaced, so the
        // old text survives.
        Assert.Equal(before, File.ReadAllText(db.SavePath));
        // The first save set the flag, and a later failure does not clear it.
        Assert.True(db.Initialized);
    }

    [Fact]
    public void When_the_folder_cannot_be_made_the_save_warns_and_the_database_stays_uninitialised()
    {
        using var fixture = new DataStoreFixture();
        File.WriteAllText(Path.Combine(fixture.Folder, "PAVO"), "a file where the folder should be");
        var db = OneOfEachKind();

        db.Save();

        // A failed values save does not stop the schema save, so Save reports two warnings in this
        // order.
        Assert.Equal(2, fixture.Warnings.Count);
        Assert.StartsWith("[PAVO] Save failed for 'Progress': ", fixture.Warnings[0]);
        Assert.StartsWith("[PAVO] Schema save failed for 'Progress': ", fixture.Warnings[1]);
        Assert.False(db.Initialized);
    }

    [Fact]
    public void Skipped_saves_write_nothing_until_used_up()
    {
        using var fixture = new DataStoreFixture();
        var db = OneOfEachKind();
        // Each SaveToJson call uses up one skip: 2 becomes 1, then 0, and the third call writes.
        db.SkipNextSaves = 2;
        db.SaveToJson();
        db.SaveToJson();
        Assert.False(File.Exists(db.SavePath));
        db.SaveToJson();
        Assert.True(File.Exists(db.SavePath));
    }

    /// <summary>
    /// Plants a raw text as the values file and replaces what was there, without touching the
    /// backup. The folder is created first because the database may not have saved anything yet.
    /// </summary>
    internal static void WriteValues(PAVO_Database db, string text)
    {
        Directory.CreateDirectory(db.BaseDir);
        File.WriteAllText(db.SavePath, text);
    }
}
