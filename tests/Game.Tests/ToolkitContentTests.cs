/*
 * Loads a database asset and a template with an action list from JSON held in memory, and checks
 * that they become the toolkit's own classes. The toolkit's assembly is registered first, because
 * the files name their classes as text. Values, concrete entry types and an object reference are
 * then compared with the JSON.
 */
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Data;

namespace Pavo.Game.Tests;

/// <summary>The content format carries the toolkit's real shapes: typed database entries and action lists.</summary>
public class ToolkitContentTests
{
    /// <summary>
    /// In both lists "kind" picks the concrete class of an entry, while "class" names the asset's
    /// or component's type.
    /// </summary>
    private static MemoryContentSource Files() => new MemoryContentSource()
        .Add("data/db.json", """
            { "format": 1, "kind": "asset", "class": "PAVO_Database", "name": "MainDB",
              "fields": { "databaseKey": "content-test", "entries": [
                  { "kind": "IntData", "DataName": "CurrentLevel", "id": 1, "InitialValue": 1, "EnableMin": true, "MinValue": 1 },
                  { "kind": "StringData", "DataName": "Player", "id": 2, "InitialValue": "anon" } ] } }
            """)
        .Add("templates/shaker.json", """
            { "format": 1, "kind": "template", "root": {
                "id": "shaker", "children": [ { "id": "camera" } ],
                "components": [ { "class": "PAVO_Action", "fields": { "actions": [
                    { "kind": "PAVOAction_CameraShake", "ActionName": "Hit Shake", "ShakeDuration": 0.25, "TargetCamera": { "ref": "camera" } } ] } } ] } }
            """);

    [Fact]
    public void A_database_asset_and_an_action_list_load_into_the_toolkit_classes()
    {
        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(PAVO_Action).Assembly);
        var library = ContentLibrary.Use(host.World, Files());

        var db = library.TryLoadAsset<PAVO_Database>("data/db.json");
        Assert.True(db.Ok, db.Message);
        Assert.Equal(("MainDB", "content-test"), (db.Value.Name, db.Value.databaseKey));
        // Entries keep the order of the file, so index 0 is the IntData and index 1 the
        // StringData.
        var level = Assert.IsType<IntData>(db.Value.entries[0]);
        Assert.Equal(("CurrentLevel", 1, 1, true), (level.DataName, level.id, level.InitialValue, level.EnableMin));
        Assert.Equal("anon", Assert.IsType<StringData>(db.Value.entries[1]).InitialValue);
        // A loaded asset is also listed by the world, not just returned to the caller.
        Assert.Contains(db.Value, host.World.LoadedAssets);

        var shaker = library.TryLoadTemplate("templates/shaker.json");
        Assert.True(shaker.Ok, shaker.Message);
        var shake = Assert.IsType<PAVOAction_CameraShake>(shaker.Value.GetComponent<PAVO_Action>()!.actions[0]);
        // The JSON gives no ShakeStrength, so 0.5 is the class's own default, which loading must
        // leave alone.
        Assert.Equal(("Hit Shake", 0.25f, 0.5f), (shake.ActionName, shake.ShakeDuration, shake.ShakeStrength));
        // The reference "camera" must resolve to the transform of the template's own child, the
        // same object and not an equal copy.
        Assert.Same(shaker.Value.Transform.GetChild(0), shake.TargetCamera);
    }
}
