using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Tests.Data;

/// <summary>A behaviour that holds a database reference, as gameplay behaviours do.</summary>
public sealed class DatabaseHolderProbe : Behaviour
{
    public PAVO_Database? Database;
}

/// <summary>The data store's start-up hooks, run by the game's start-up around the first scene.</summary>
public class DataStartupTests
{
    private static MemoryContentSource Content() => new MemoryContentSource()
        .Add("build.json", """{ "format": 1, "kind": "build", "scenes": [ { "name": "Main", "file": "scenes/main.json" } ] }""")
        .Add("data/db.json", """
            { "format": 1, "kind": "asset", "class": "PAVO_Database", "name": "BootDB",
              "fields": { "databaseKey": "boot", "entries": [ { "kind": "IntData", "DataName": "Coins", "InitialValue": 3 } ] } }
            """)
        .Add("scenes/main.json", """
            { "format": 1, "kind": "scene", "name": "Main", "objects": [
                { "id": "holder", "components": [ { "class": "DatabaseHolderProbe", "fields": { "Database": { "asset": "data/db.json" } } } ] } ] }
            """);

    [Fact]
    public void Start_up_empties_the_registry_loads_the_scene_databases_hooks_quit_and_creates_one_saver()
    {
        using var fixture = new DataStoreFixture();
        var world = fixture.Host.World;
        ContentLibrary.Use(world, Content());
        var stale = fixture.Loaded("Stale", DataStoreFixture.Int(0, "Old"));

        var booted = new GameStartup(world).ScanOnly(typeof(PAVO_Database).Assembly).Boot();

        Assert.True(booted.Ok, booted.Message);
        var db = GameObject.FindFirstObjectOfType<DatabaseHolderProbe>()!.Database!;
        Assert.Equal([db], PAVO_Database.GetLoadedDatabases());
        Assert.DoesNotContain(stale, PAVO_Database.GetLoadedDatabases());
        Assert.Equal((0, 3), (db.Get<IntData>("Coins")!.id, db.Get<IntData>("Coins")!.value));
        var saver = Assert.Single(GameObject.FindObjectsOfType<DatabaseSaver>());
        Assert.Same(world.PersistentScene, saver.GameObject.Scene);

        // A listed database that is neither a loaded asset nor subscribed itself, with the saver
        // gone: only the quit hook installed by start-up saves it.
        EngineObject.DestroyImmediate(saver.GameObject);
        DataStoreState.Of(world).Loaded.Add(DataStoreFixture.Database("Extra", DataStoreFixture.Int(0, "Gems")));
        world.Quit();

        Assert.True(File.Exists(Path.Combine(fixture.Folder, "PAVO", "Extra.json")));
    }
}
