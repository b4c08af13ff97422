/*
 * Loads the shipped main database through the real content path and checks the entries, ids and
 * bounds it holds. A throwaway data folder comes from the fixture, while the content is read from
 * the checkout itself, so a change to the database asset can fail this test with no code changed.
 * The load also initialises the database, which is why it is already registered and has a values
 * file without any save being called.
 */
using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Tests.Data;

/// <summary>The game's own database asset loads from its content file with the entries later features use.</summary>
public class GameDatabaseContentTests
{
    public const string AssetPath = "data/main_db.json";

    [Fact]
    public void The_main_database_loads_initialises_and_saves_its_progress_entries()
    {
        using var fixture = new DataStoreFixture();
        var library = ContentLibrary.Use(fixture.Host.World, new FolderContentSource(GameContentFolder()));

        var result = library.TryLoadAsset<PAVO_Database>(AssetPath);

        Assert.True(result.Ok, result.Message);
        // Safe to unwrap only after the Ok check above, which also puts the loader's message into
        // the failure output.
        var db = result.Value!;
        Assert.Equal(("MainDB", "main"), (db.Name, db.Key));
        Assert.Contains(db, PAVO_Database.GetLoadedDatabases());
        // Value, bound switch and bound are compared as one tuple, so a failure shows all three.
        Assert.Equal((1, true, 1), (db.Get<IntData>("CurrentLevel")!.value, db.Get<IntData>("CurrentLevel")!.EnableMin, db.Get<IntData>("CurrentLevel")!.MinValue));
        Assert.Equal(0, db.Get<IntData>("Coins")!.value);
        Assert.Equal(0, db.Get<IntData>("Score")!.value);
        Assert.Equal(1f, db.Get<FloatData>("ScoreMultiplier")!.value);
        // The head runner's mode keeps its own level.
        Assert.Equal((1, true, 1), (db.Get<IntData>("BrainLevel")!.value, db.Get<IntData>("BrainLevel")!.EnableMin, db.Get<IntData>("BrainLevel")!.MinValue));
        Assert.Equal((1, true, 1), (db.Get<IntData>("GunLevel")!.value, db.Get<IntData>("GunLevel")!.EnableMin, db.Get<IntData>("GunLevel")!.MinValue));
        Assert.Equal((1, true, 1), (db.Get<IntData>("ShootLevel")!.value, db.Get<IntData>("ShootLevel")!.EnableMin, db.Get<IntData>("ShootLevel")!.MinValue));
        // Compares ids in list order, not sorted, so adding, removing or reordering an entry in
        // the asset fails here.
        Assert.Equal("0,1,2,3,21,20,19", string.Join(",", db.Entries.Select(e => e!.id)));
        Assert.True(File.Exists(Path.Combine(fixture.Folder, "PAVO", "main.json")));
        Assert.Empty(fixture.Warnings);
    }

    /// <summary>src/Game/content of this checkout, found by walking up from the test's folder.</summary>
    internal static string GameContentFolder()
    {
        // Starts at the build output folder and climbs one parent at a time; Parent is null at the
        // root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "content");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("src/Game/content was not found above " + AppContext.BaseDirectory);
    }
}
