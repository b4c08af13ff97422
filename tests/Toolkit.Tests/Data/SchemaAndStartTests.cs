/*
 * Follows a database through its start and its end: the stored schema is merged into the asset's
 * entries, stored values are loaded over them, the database joins the registry, and quitting saves
 * it. The order matters, since values are matched by id and need their entry to exist first. Most
 * tests put files in the data folder before loading, or load twice under one key to play a second
 * start. Registry and quit hooks are static state shared between tests, so tests that depend on
 * them reset them.
 */
using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Tests.Data;

/// <summary>Initialisation when the database is loaded: schema merge, values, registry and quit hooks.</summary>
public class SchemaAndStartTests
{
    [Fact]
    public void On_a_fresh_device_the_initial_values_are_written_at_once_and_the_schema_by_the_first_save()
    {
        using var fixture = new DataStoreFixture();
        var coins = DataStoreFixture.Int(-1, "Coins", initial: 40);
        var db = fixture.Loaded("Progress", coins);

        // The entry came in with id -1 and is given 0, and the initial 40 fills both the value and
        // the highest value.
        Assert.Equal((0, 40, 40, true), (coins.id, coins.value, coins.HighestValue, db.Initialized));
        Assert.Same(db, coins.Owner);
        // Compared as exact text, so the field order and the empty lists for unused kinds are part
        // of the check.
        Assert.Equal("""{"version":1,"ints":[{"id":0,"v":40,"h":40}],"floats":[],"strings":[],"bools":[]}""", File.ReadAllText(db.SavePath));
        Assert.False(File.Exists(db.SchemaPath));
        Assert.Contains(db, PAVO_Database.GetLoadedDatabases());
        // The first values were written during the load itself, so no delayed save is left
        // pending.
        Assert.False(db.SaveScheduled);
        Assert.Empty(fixture.Warnings);
    }

    [Fact]
    public void A_later_start_loads_the_stored_values_over_the_asset()
    {
        using var fixture = new DataStoreFixture();
        var first = fixture.Loaded("Progress", DataStoreFixture.Int(0, "Coins", initial: 40));
        // Raises 40 to 100; the explicit save below puts it on disk before the second load.
        first.Get<IntData>("Coins")!.Add(60);
        first.Save();

        // A fresh entry object with the same id, as a new start would build it; it can reach 100
        // only through the file.
        var coins = DataStoreFixture.Int(0, "Coins", initial: 40);
        var db = fixture.Loaded("Progress", coins);

        Assert.Equal((100, 100, true), (coins.value, coins.HighestValue, db.Initialized));
    }

    [Fact]
    public void An_entry_the_schema_lists_but_the_asset_lacks_is_recreated_before_the_values_load()
    {
        using var fixture = new DataStoreFixture();
        // Never loaded: it only supplies the paths, so the files can be in place before the real
        // database starts.
        var probe = DataStoreFixture.Database("Progress");
        WriteSchema(probe, """{"version":1,"ints":[{"id":7,"name":"Gems","start":10,"minE":false,"min":0,"maxE":true,"max":50}]}""");
        ValuesStoreTests.WriteValues(probe, """{"version":1,"ints":[{"id":0,"v":3,"h":3},{"id":7,"v":35,"h":44}]}""");

        var db = fixture.Loaded("Progress", DataStoreFixture.Int(0, "Coins"));

        var gems = db.Get<IntData>("Gems");
        Assert.NotNull(gems);
        // Value 35 and highest 44 come from the values file, the initial 10 and the bound 50 from
        // the schema. Were values loaded before the merge, the record with id 7 would find no
        // entry to fill.
        Assert.Equal((7, 35, 44, 10, true, 50), (gems.id, gems.value, gems.HighestValue, gems.InitialValue, gems.EnableMax, gems.MaxValue));
        Assert.Same(db, gems.Owner);
        Assert.Equal(3, db.Get<IntData>("Coins")!.value);
        Assert.Empty(fixture.Warnings);
    }

    [Fact]
    public void The_schema_wins_over_the_asset_for_initial_values_and_bounds_but_never_renames_an_entry()
    {
        using var fixture = new DataStoreFixture();
        var first = fixture.Loaded("Progress", DataStoreFixture.Int(0, "Level", initial: 1, max: 100), new StringData { id = 1, DataName = "Nick" });
        first.Save();

        // A later build raised the bound and renamed the text entry in the asset: the renamed
        // entry is the one the game now looks up, so the stored definition of the old name is dropped.
        var level = DataStoreFixture.Int(0, "Level", initial: 1, max: 500);
        var nick = new StringData { id = 1, DataName = "Nickname", InitialValue = "Ann" };
        var db = fixture.Loaded("Progress", level, nick);

        // The same name at id 0 lets the stored bound of 100 beat the asset's 500. At id 1 the
        // names differ, so the whole record is dropped and the asset's name and initial text both
        // stay.
        Assert.Equal((100, "Nickname", "Ann"), (level.MaxValue, nick.DataName, nick.InitialValue));
        Assert.Single(fixture.Warnings, w => w.Contains("the record strings[0] (\"Nick\", id 1) does not fit the entries of 'Progress'"));
        // The schema is written from the current entries, so one save replaces the old name on
        // disk.
        db.Save();
        Assert.Equal("Nickname", db.LoadSchema()!.strings.Single().name);
    }

    [Theory]
    [InlineData("""{"version":1,"ints":[{"id":0,"name":"CurrentLevelX","start":1}]}""", "ints[0]")]   // renamed
    [InlineData("""{"version":1,"ints":[{"id":0,"name":"CurrentLevel","start":"one"}]}""", "ints[0]")] // a text value
    [InlineData("""{"version":1,"ints":[{"id":5,"name":"CurrentLevel","start":1}]}""", "ints[0]")]    // a second entry of the name
    [InlineData("""{"version":1,"floats":[{"id":0,"name":"CurrentLevel","start":1}]}""", "floats[0]")] // the name under another kind
    [InlineData("""{"version":1,"ints":{"id":0}}""", "ints")]
    public void A_schema_record_that_does_not_fit_is_dropped_and_the_content_entry_plays_on(string schema, string record)
    {
        using var fixture = new DataStoreFixture();
        var probe = DataStoreFixture.Database("main");
        WriteSchema(probe, schema);
        // A good values file beside each bad schema: reaching 12 shows that a dropped schema
        // record does not stop the stored progress from loading.
        ValuesStoreTests.WriteValues(probe, """{"version":1,"ints":[{"id":0,"v":12,"h":12}]}""");

        var level = DataStoreFixture.Int(0, "CurrentLevel", initial: 1);
        var db = fixture.Loaded("main", level);

        Assert.Same(level, db.Get<IntData>("CurrentLevel"));
        Assert.Equal(12, level.value);
        // Guards against a misfit record being appended as a second entry.
        Assert.Single(db.Entries);
        var warning = Assert.Single(fixture.Warnings);
        Assert.Contains(db.SchemaPath, warning);
        Assert.Contains(record, warning);
        // Nothing of the bad record is written back.
        db.Save();
        Assert.Equal("CurrentLevel", db.LoadSchema()!.ints.Single().name);
        Assert.Equal(0, db.LoadSchema()!.ints.Single().id);
        Assert.Empty(db.LoadSchema()!.floats);
    }

    /// <summary>
    /// Calls the merge directly, without a load. Coins wants id 0, which the flag holds, and moves
    /// to 1; Nick's 4 is free and kept. The initial 5 is clamped to 3 for the value only, while
    /// InitialValue and the highest value stay 5. A null text start becomes an empty value. The
    /// Sound record matches the flag by kind and id, so here it does take over the name; a load
    /// drops such a record, as the test of renamed entries shows.
    /// </summary>
    [Fact]
    public void A_schema_entry_whose_identifier_another_kind_holds_is_appended_and_renumbered()
    {
        var flag = new BoolData { id = 0, DataName = "Music" };
        var db = DataStoreFixture.Database("k", flag);
        var schema = new PAVO_Database.UserSchema();
        schema.ints.Add(new PAVO_Database.UserInt { id = 0, name = "Coins", start = 5, maxE = true, max = 3 });
        schema.strings.Add(new PAVO_Database.UserString { id = 4, name = "Nick", start = null! });
        schema.bools.Add(new PAVO_Database.UserBool { id = 0, name = "Sound", start = true });

        db.MergeSchemaEntries(schema);

        var coins = db.Get<IntData>("Coins")!;
        Assert.Equal((1, 3, 5, 5), (coins.id, coins.value, coins.InitialValue, coins.HighestValue));
        Assert.Equal(("Sound", true, false), (flag.DataName, flag.InitialValue, flag.value));
        Assert.Equal(("", 4), (db.Get<StringData>("Nick")!.value, db.Get<StringData>("Nick")!.id));
        Assert.All(db.Entries, e => Assert.Same(db, e!.Owner));
    }

    /// <summary>
    /// The rows fail at different depths: text that is not JSON, JSON whose root is not a record,
    /// and a readable file with one bad record. Each gives a single warning and leaves a schema the
    /// next save replaces.
    /// </summary>
    [Theory]
    [InlineData("{not json", "cannot be read (it is not JSON (line 1, byte 2))")]
    [InlineData("\"text\"", "cannot be read (it holds a text, not a record)")]
    [InlineData("{\"ints\":[{\"id\":\"seven\"}]}", "the record ints[0] does not fit and is dropped")]
    public void An_unreadable_schema_warns_is_not_merged_and_is_rewritten_by_the_next_save(string text, string problem)
    {
        using var fixture = new DataStoreFixture();
        var probe = DataStoreFixture.Database("Progress");
        WriteSchema(probe, text);

        var db = fixture.Loaded("Progress", DataStoreFixture.Int(0, "Coins"));
        var warning = Assert.Single(fixture.Warnings);
        Assert.StartsWith("[PAVO] ", warning);
        Assert.Contains("the schema file '" + db.SchemaPath + "'", warning);
        Assert.Contains(problem, warning);

        db.Save();
        Assert.Equal("Coins", db.LoadSchema()!.ints.Single().name);
    }

    [Fact]
    public void A_database_with_no_entries_and_no_stored_schema_writes_no_schema()
    {
        using var fixture = new DataStoreFixture();
        var db = fixture.Loaded("Empty");
        db.Save();
        // Values are written even with nothing to store; only the schema file is left out.
        Assert.True(File.Exists(db.SavePath));
        Assert.False(File.Exists(db.SchemaPath));
    }

    [Fact]
    public void Initialisation_happens_once_and_quitting_saves_through_every_hook()
    {
        using var fixture = new DataStoreFixture();
        // Clears registry and hooks left by earlier tests, which the single-entry check below
        // depends on.
        PAVO_Database.ResetStatics();
        PAVO_Database.HookQuit();
        PAVO_Database.HookQuit();
        var coins = DataStoreFixture.Int(0, "Coins");
        var db = fixture.Loaded("Progress", coins);
        // The load has already initialised the database, so this call must not register it again.
        db.TryRuntimeInit();
        Assert.Single(PAVO_Database.GetLoadedDatabases());

        coins.value = 77; // not through an operation, so nothing is scheduled
        // With the file gone, the 77 read back below can only have been written by the quit.
        File.Delete(db.SavePath);
        fixture.Host.World.Quit();

        Assert.Contains("\"v\":77", File.ReadAllText(db.SavePath));
        Assert.Empty(PAVO_Database.GetLoadedDatabases()); // the disable at quit leaves the registry
    }

    [Fact]
    public void The_quit_hook_saves_every_loaded_database_and_the_reset_removes_it()
    {
        using var fixture = new DataStoreFixture();
        var a = fixture.Loaded("A", DataStoreFixture.Int(0, "Coins"));
        var b = fixture.Loaded("B", DataStoreFixture.Int(0, "Coins"));
        PAVO_Database.HookQuit();
        // Removing both files makes their later existence proof that SaveAllLoaded wrote them.
        File.Delete(a.SavePath);
        File.Delete(b.SavePath);

        PAVO_Database.SaveAllLoaded();
        Assert.True(File.Exists(a.SavePath) && File.Exists(b.SavePath));

        PAVO_Database.ResetStatics();
        Assert.Empty(PAVO_Database.GetLoadedDatabases());
    }

    private static void WriteSchema(PAVO_Database db, string text)
    {
        // The probe was never loaded, so its folder may not exist yet; creating an existing one
        // does nothing.
        Directory.CreateDirectory(db.BaseDir);
        File.WriteAllText(db.SchemaPath, text);
    }
}
