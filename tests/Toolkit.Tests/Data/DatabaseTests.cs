/*
 * Pins down how a database numbers, names, finds, creates and seeds its entries. The pure rules
 * run on databases built in memory from short id lists, which the private Database helper parses
 * and Ids prints back in the same notation. Tests that touch files or loading take a
 * DataStoreFixture, whose temporary folder receives the writes. Creation tests read the entry and
 * the files straight after the call, with no frame in between, because creating an entry on a
 * loaded database writes at once.
 */
using Pavo.Toolkit.Data;
using static Pavo.Toolkit.Data.PAVO_Database;

namespace Pavo.Toolkit.Tests.Data;

public class DatabaseTests
{
    /// <summary>
    /// A new id is one above the highest met so far in list order. In "3,3,-1,4" the first 3 stays,
    /// the second becomes 4 and the -1 becomes 5, so the final 4 is now a duplicate and becomes 6.
    /// In "5,-1,2" the 2 is unused and stays, though it is lower. Empty slots remain empty, and
    /// after the largest int, where adding one would overflow, numbering goes on from 0.
    /// </summary>
    [Theory]
    [InlineData("3,3,-1,4", "3,4,5,6")]
    [InlineData("-1,-1,-1", "0,1,2")]
    [InlineData("5,-1,2", "5,6,2")]
    [InlineData("2,-1,0", "2,3,0")]
    [InlineData("0,1,5", "0,1,5")]
    [InlineData("1,_,1,_", "1,_,2,_")]
    [InlineData("2147483647,-1", "2147483647,0")]
    public void EnsureUniqueIds_renumbers_later_duplicates_and_unassigned_entries_above_all_seen_before(string before, string after)
    {
        var db = Database(before);
        db.EnsureUniqueIds();
        Assert.Equal(after, Ids(db));
    }

    /// <summary>
    /// Unlike EnsureUniqueIds this fills holes: "0,2,3" gives 1, not 4. Unassigned ids and empty
    /// slots occupy nothing, so "-1,0,_" also gives 1.
    /// </summary>
    [Theory]
    [InlineData("0,2,3", 1)]
    [InlineData("0,1,5", 2)]
    [InlineData("", 0)]
    [InlineData("-1,0,_", 1)]
    public void NextFreeId_fills_the_lowest_gap(string ids, int expected) => Assert.Equal(expected, Database(ids).NextFreeId());

    [Theory]
    [InlineData("My Save/1", "My_Save_1")]
    [InlineData("   ", "default")]
    [InlineData("", "default")]
    [InlineData(null, "default")]
    [InlineData("database-Keys", "database_Keys")]
    [InlineData("../../etc", "______etc")]
    [InlineData("Éclair ß 日本", "Éclair_ß_日本")]
    [InlineData("x\U0001D49Cy\U0001F600", "x\U0001D49Cy__")] // a letter beyond the basic plane stays, an emoji does not
    public void SanitizeKey_keeps_letters_and_digits_of_any_script(string? raw, string expected)
    {
        var sanitized = SanitizeKey(raw);
        Assert.Equal(expected, sanitized);
        // Each UTF-16 unit is kept or replaced by one underscore, which is why the emoji, a
        // surrogate pair, turns into two. Blank keys are left out because they become "default"
        // whatever their length.
        if (!string.IsNullOrWhiteSpace(raw))
            Assert.Equal(raw.Length, sanitized.Length);
    }

    [Theory]
    [InlineData("Progress", "Progress")]
    [InlineData("  ", "Levels_asset")]
    [InlineData("", "Levels_asset")]
    public void Key_is_the_database_key_or_the_asset_name_when_blank(string key, string expected)
    {
        var db = new PAVO_Database { databaseKey = key, Name = "Levels_asset" };
        Assert.Equal(expected, db.Key);
    }

    [Fact]
    public void The_default_key_names_the_files_and_preference_keys()
    {
        // The paths start from the data folder of the running host, so one must exist even though
        // this database is never loaded.
        using var fixture = new DataStoreFixture();
        var db = new PAVO_Database();
        var folder = Path.Combine(fixture.Folder, "PAVO");
        Assert.Equal(
            (folder, Path.Combine(folder, "database_Keys.json"), Path.Combine(folder, $"database_Keys.json.{Environment.ProcessId}.tmp"),
                Path.Combine(folder, "user_db_database_Keys.json"), Path.Combine(folder, $"user_db_database_Keys.json.{Environment.ProcessId}.tmp"),
                "PAVO_database_Keys_VALUES", "PAVO_database_Keys_SCHEMA"),
            (db.BaseDir, db.SavePath, db.TmpPath, db.SchemaPath, db.SchemaTmp, db.ValuesPrefsKey, db.SchemaPrefsKey));
    }

    [Fact]
    public void Lookups_return_the_first_match_in_list_order_and_filter_by_kind()
    {
        var coinsFloat = new FloatData { id = 4, DataName = "Coins" };
        var coinsInt = new IntData { id = 2, DataName = "Coins" };
        var later = new IntData { id = 3, DataName = "Coins" };
        var db = DataStoreFixture.Database("k", null, coinsFloat, coinsInt, later);

        // The untyped lookup takes the float because it comes first; the typed one below skips it
        // and takes the first int. The empty slot at the front is passed over.
        Assert.Same(coinsFloat, db.GetByName("Coins"));
        Assert.Null(db.GetByName("coins"));
        Assert.Same(coinsInt, db.Get<IntData>("Coins"));
        Assert.Same(coinsFloat, db.GetById(4));
        // Id 4 exists but belongs to a float, so asking for an int finds nothing.
        Assert.Null(db.Get<IntData>(4));
        Assert.True(db.TryGet<IntData>(3, out var found));
        Assert.Same(later, found);
        Assert.False(db.TryGet<BoolData>(3, out _));
    }

    [Fact]
    public void Creating_an_existing_name_follows_the_policy()
    {
        using var fixture = new DataStoreFixture();
        var coins = new IntData { id = 0, DataName = "Coins", InitialValue = 300 };
        var db = fixture.Loaded("k", coins);

        Assert.False(db.CreateInt("Coins", 5, policy: OnExistsPolicy.IgnoreIfExists));
        Assert.Single(db.Entries);

        Assert.True(db.CreateInt("Coins", 500, enableMax: true, max: 100, policy: OnExistsPolicy.OverrideIfExists));
        // The new start of 500 is clamped to 100 for the value but kept as the initial value. The
        // highest value stays at the 300 it received from the old initial value on loading.
        Assert.Equal((100, 500, 300, true, 100), (coins.value, coins.InitialValue, coins.HighestValue, coins.EnableMax, coins.MaxValue));

        // The default policy adds a second "Coins" with the next free id, 1. Lookups by name still
        // return the first, so the new entry is reached by its index.
        Assert.True(db.CreateInt("Coins", 7));
        Assert.Equal(2, db.Entries.Count);
        Assert.Same(coins, db.Get<IntData>("Coins"));
        Assert.Equal((1, 7), (db.Entries[1]!.id, ((IntData)db.Entries[1]!).value));
    }

    [Fact]
    public void A_created_entry_is_clamped_but_keeps_its_start_as_initial_and_highest_and_is_written_at_once()
    {
        using var fixture = new DataStoreFixture();
        var db = fixture.Loaded("k", new IntData { id = 1, DataName = "Level" });
        // Removes the values file left by loading, so the one read below can only come from
        // CreateInt.
        File.Delete(db.SavePath);

        Assert.True(db.CreateInt("Gems", 500, enableMax: true, max: 100));
        var gems = db.Get<IntData>("Gems")!;
        // Id 1 is taken by "Level", so the new entry fills the gap at 0.
        Assert.Equal((0, 100, 500, 500), (gems.id, gems.value, gems.InitialValue, gems.HighestValue));
        Assert.Same(db, gems.Owner);
        Assert.Contains("\"name\":\"Gems\"", File.ReadAllText(db.SchemaPath));
        Assert.Contains("{\"id\":0,\"v\":100,\"h\":500}", File.ReadAllText(db.SavePath));
    }

    [Fact]
    public void Every_kind_can_be_created_and_overridden()
    {
        using var fixture = new DataStoreFixture();
        var db = fixture.Loaded("k");

        Assert.True(db.CreateFloat("Speed", 2.5f, enableMin: true, min: 3f));
        Assert.True(db.CreateString("Name", "Ann"));
        Assert.True(db.CreateBool("Music", true));
        Assert.True(db.CreateString("Name", "Bo", OnExistsPolicy.OverrideIfExists));
        Assert.True(db.CreateBool("Music", false, OnExistsPolicy.OverrideIfExists));
        Assert.False(db.CreateFloat("Speed", 9f, policy: OnExistsPolicy.IgnoreIfExists));

        // The minimum lifts the value from 2.5 to 3, while the initial and highest values keep the
        // unclamped start; a highest value can therefore lie below the value.
        Assert.Equal((3f, 2.5f, 2.5f), (db.Get<FloatData>("Speed")!.value, db.Get<FloatData>("Speed")!.InitialValue, db.Get<FloatData>("Speed")!.HighestValue));
        Assert.Equal(("Bo", "Bo"), (db.Get<StringData>("Name")!.Value, db.Get<StringData>("Name")!.InitialValue));
        Assert.False(db.Get<BoolData>("Music")!.Value);
        // Overriding reuses the entry, so five successful calls leave three entries.
        Assert.Equal("0,1,2", Ids(db));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \t")]
    public void Creating_with_a_blank_name_is_refused_and_writes_nothing(string? name)
    {
        using var fixture = new DataStoreFixture();
        // Not loaded on purpose: loading writes files, and the missing folder checked below must
        // show that the refused calls wrote nothing.
        var db = DataStoreFixture.Database("k");
        Assert.False(db.CreateInt(name!));
        Assert.False(db.CreateFloat(name!));
        Assert.False(db.CreateString(name!));
        Assert.False(db.CreateBool(name!));
        Assert.Empty(db.Entries);
        Assert.False(Directory.Exists(db.BaseDir));
    }

    [Fact]
    public void Seeding_puts_every_kind_back_to_its_clamped_initial_value()
    {
        var i = new IntData { InitialValue = 500, EnableMax = true, MaxValue = 100, value = 3, HighestValue = 900 };
        var f = new FloatData { InitialValue = -1f, EnableMin = true, MinValue = 0f, value = 3f, HighestValue = 9f };
        var s = new StringData { InitialValue = "start", value = "x" };
        var b = new BoolData { InitialValue = true };
        // Seeding sets the highest value to the clamped start, so 900 drops to 100 and the float's
        // 9 to 0. This differs from creation, which keeps the unclamped start as the highest.
        DataStoreFixture.Database("k", i, null, f, s, b).SeedFromInitialValues();
        Assert.Equal((100, 100, 0f, 0f, "start", true), (i.value, i.HighestValue, f.value, f.HighestValue, s.value, b.value));
    }

    /// <summary>A database of integer entries with the given identifiers; "_" is an empty slot.</summary>
    private static PAVO_Database Database(string ids) => DataStoreFixture.Database("k",
        ids.Length == 0 ? [] : ids.Split(',').Select(x => x == "_" ? null : (MData)new IntData { id = int.Parse(x) }).ToArray());

    private static string Ids(PAVO_Database db) => string.Join(",", db.Entries.Select(e => e is null ? "_" : e.id.ToString()));
}
