/*
 * Supplies in-memory game files and a headless host for the scene tests. Game builds the files
 * anew on each call, and Host puts them in use in a new world without loading a scene. Tests rely
 * on the exact ids, counts and values written here, so a change to one scene can break assertions
 * about names, progress or markers elsewhere. The broken scene is not in the build list and is
 * reached by its path.
 */
using Pavo.Engine.Tests.Content;
using static Pavo.Engine.Tests.Content.ContentFiles;

namespace Pavo.Engine.Tests.Scenes;

/// <summary>A small game's content: a boot scene, a main scene with template instances, and an extra level.</summary>
internal static class SceneFixtures
{
    /// <summary>
    /// The order in the build list gives the indexes Boot 0, Main 1 and Level2 2. The settings
    /// entry turns the player's layer name into layer 7. In the gate template the note and text are
    /// "+10"; gate1 overrides both with "x2" and gate2 keeps them. In broken.json object b refers
    /// to the id "nobody", which no object has.
    /// </summary>
    public static MemoryContentSource Game() => new MemoryContentSource()
        .Add("build.json", """
            { "format": 1, "kind": "build", "scenes": [
                { "name": "Boot", "file": "scenes/boot.json" },
                { "name": "Main", "file": "scenes/main.json" },
                { "name": "Level2", "file": "scenes/level2.json" } ] }
            """)
        .Add("settings.json", Settings("""{ "Enemy Zone": 7 }"""))
        .Add("data/db.json", Asset("ContentProbeAsset", """{ "Value": 5 }"""))
        .Add("templates/gate.json", Template("""
            { "id": "gate", "tag": "Gate", "components": [ { "class": "ContentMarker", "fields": { "Note": "+10" } } ],
              "children": [ { "id": "label", "components": [ { "class": "ContentProbe", "fields": { "Text": "+10" } } ] } ] }
            """))
        .Add("scenes/boot.json", Scene("""{ "id": "loader", "components": [ { "class": "ContentProbe" } ] }"""))
        .Add("scenes/main.json", Scene("""
            { "id": "player", "tag": "Character", "layer": "Enemy Zone",
              "components": [ { "class": "ContentProbe", "fields": {
                  "Data": { "asset": "data/db.json" },
                  "Prefab": { "template": "templates/gate.json" },
                  "Peer": { "ref": "gate2/label" },
                  "OnFire": [ { "target": "gate1/label", "component": "ContentProbe", "method": "Say", "arg": "fired" } ] } } ] },
            { "id": "gate1", "template": "templates/gate.json", "transform": { "position": [0, 0, 20] },
              "overrides": { "gate": { "components": [ { "class": "ContentMarker", "fields": { "Note": "x2" } } ] },
                             "label": { "components": [ { "class": "ContentProbe", "fields": { "Text": "x2" } } ] } } },
            { "id": "gate2", "template": "templates/gate.json", "transform": { "position": [0, 0, 40] } },
            { "id": "road", "children": [ { "id": "left" }, { "id": "right" } ] }
            """, name: "Main"))
        .Add("scenes/level2.json", Scene("""
            { "id": "a", "components": [ { "class": "ContentMarker" } ] },
            { "id": "b" }, { "id": "c" }, { "id": "d" },
            { "id": "e", "components": [ { "class": "ContentProbe", "fields": { "Data": { "asset": "data/db.json" } } } ] }
            """))
        .Add("scenes/broken.json", Scene("""{ "id": "a" }, { "id": "b", "components": [ { "class": "ContentProbe", "fields": { "Peer": { "ref": "nobody" } } } ] }"""));

    /// <summary>
    /// Pass files to test with altered content; null means a new Game. The caller must dispose the
    /// host.
    /// </summary>
    public static HeadlessHost Host(MemoryContentSource? files = null)
    {
        var host = new HeadlessHost();
        ContentLibrary.Use(host.World, files ?? Game());
        return host;
    }
}
