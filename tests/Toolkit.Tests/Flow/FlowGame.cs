using System.Text.Json;
using System.Text.Json.Nodes;
using Pavo.Engine;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Toolkit.Tests.Flow;

/// <summary>Marks a level's root object with its number.</summary>
public sealed class FlowLevelMarker : Behaviour
{
    public int Number;
}

/// <summary>
/// A small game for the level flow: a main scene with the manager, a win and a lose panel with
/// their buttons, three level templates, three level scenes (each with a manager of its own
/// for the one-scene-per-level form) and a database whose "CurrentLevel" starts at a given value.
/// </summary>
public sealed class FlowGame : IDisposable
{
    public FlowGame(int storedLevel, string managerFields = "", bool withMax = false, int max = 0, string levelManagerFields = "")
    {
        Host = new HeadlessHost();
        var entry = $$"""{ "kind": "IntData", "DataName": "CurrentLevel", "id": 0, "InitialValue": {{storedLevel}}, "EnableMax": {{(withMax ? "true" : "false")}}, "MaxValue": {{max}} }""";
        var files = new MemoryContentSource()
            .Add("build.json", """
                { "format": 1, "kind": "build", "scenes": [
                    { "name": "Main", "file": "scenes/main.json" },
                    { "name": "Level1", "file": "scenes/level1.json" },
                    { "name": "Level2", "file": "scenes/level2.json" },
                    { "name": "Level3", "file": "scenes/level3.json" } ] }
                """)
            .Add("data/db.json", $$"""
                { "format": 1, "kind": "asset", "class": "PAVO_Database", "name": "FlowDB",
                  "fields": { "databaseKey": "flow", "entries": [ {{entry}} ] } }
                """)
            .Add("scenes/main.json", Scene("Main", ManagerEntry(managerFields) + "," + Panels));
        for (int n = 1; n <= 3; n++)
        {
            files.Add($"templates/level{n}.json", $$"""
                { "format": 1, "kind": "template", "root": { "id": "level", "components": [ { "class": "FlowLevelMarker", "fields": { "Number": {{n}} } } ] } }
                """);
            string levelObjects = $$"""{ "id": "level", "components": [ { "class": "FlowLevelMarker", "fields": { "Number": {{n}} } } ] }""";
            if (levelManagerFields.Length > 0)
                levelObjects += "," + ManagerEntry(levelManagerFields) + "," + Panels;
            files.Add($"scenes/level{n}.json", Scene("Level" + n, levelObjects));
        }
        ContentLibrary.Use(Host.World, files);
        Scenes = SceneManager.For(Host.World);
        var loaded = Scenes.LoadSceneNow("Main");
        Assert.True(loaded.Ok, loaded.Message);
        Database = ContentLibrary.For(Host.World).LoadAsset<PAVO_Database>("data/db.json")!;
    }

    private static string Scene(string name, string objects) =>
        $$"""{ "format": 1, "kind": "scene", "name": "{{name}}", "objects": [ {{objects}} ] }""";

    private const string BaseFields = """
        {
            "DatabaseHolder": { "asset": "data/db.json" },
            "LevelsPrefs": [ { "template": "templates/level1.json" }, { "template": "templates/level2.json" }, { "template": "templates/level3.json" } ],
            "MainMenuPath": "Scenes/Main.scene",
            "LevelsScenePaths": [ "Scenes/Level1.scene", "Levels/v1.2/Level2", "Level3.scene" ],
            "Menus": [
                { "Name": "Win", "TargetObject": { "ref": "winPanel" }, "Listener": { "ref": "winButton", "component": "Button" }, "DeactivateAllOnEnable": true },
                { "Name": "Lose", "TargetObject": { "ref": "losePanel" }, "Listener": { "ref": "loseButton", "component": "Button" }, "DeactivateAllOnEnable": true },
                { "Name": "Shop", "TargetObject": { "ref": "shopPanel" }, "Listener": { "ref": "shopButton", "component": "Button" }, "DeactivateAllOnEnable": false } ],
            "OnWinMenuName": "Win",
            "OnLoseMenuName": "Lose"
        }
        """;

    /// <summary>The manager's object, with <paramref name="fields"/> ("Key": value, ...) replacing or adding to the base fields.</summary>
    private static string ManagerEntry(string fields)
    {
        var merged = JsonNode.Parse(BaseFields)!.AsObject();
        if (fields.Length > 0)
        {
            foreach (var (key, value) in JsonNode.Parse("{" + fields + "}")!.AsObject().ToList())
                merged[key] = value?.DeepClone();
        }
        return $$"""{ "id": "manager", "components": [ { "class": "UniversalGameManager", "fields": {{merged.ToJsonString()}} } ] }""";
    }

    private const string Panels = """
        { "id": "winPanel", "active": false }, { "id": "losePanel", "active": false }, { "id": "shopPanel", "active": false },
        { "id": "winButton", "components": [ { "class": "Button" } ] },
        { "id": "loseButton", "components": [ { "class": "Button" } ] },
        { "id": "shopButton", "components": [ { "class": "Button" } ] }
        """;

    public HeadlessHost Host { get; }

    public SceneManager Scenes { get; }

    public PAVO_Database Database { get; }

    public IntData Entry => Database.Get<IntData>("CurrentLevel")!;

    /// <summary>The manager of the scene now loaded (a new one after every reload).</summary>
    public UniversalGameManager Manager => GameObject.FindFirstObjectOfType<UniversalGameManager>()!;

    public GameObject Panel(string id) => Scenes.FindById(id)!;

    public Button Button(string id) => Panel(id).GetComponent<Button>()!;

    /// <summary>The numbers of the level objects in the world, in search order.</summary>
    public List<int> LevelsInWorld => GameObject.FindObjectsOfType<FlowLevelMarker>().Select(m => m.Number).ToList();

    /// <summary>The level number in the database's save file, as the next start of the game reads it.</summary>
    public int StoredLevel
    {
        get
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Database.SavePath));
            foreach (var i in doc.RootElement.GetProperty("ints").EnumerateArray())
            {
                if (i.GetProperty("id").GetInt32() == 0)
                    return i.GetProperty("v").GetInt32();
            }
            throw new InvalidOperationException("no level entry in the save file");
        }
    }

    public IReadOnlyList<string> Errors => Host.Log.Lines(LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
