using static Pavo.Engine.Tests.Content.ContentFiles;

namespace Pavo.Engine.Tests.Content;

/// <summary>Templates loaded ahead of the scene that uses them: which ones, in what order, and what waits for the scene.</summary>
public class PreloadTests
{
    /// <summary>Counts the reads of each file, so a test can see what a load still had to read.</summary>
    private sealed class CountingSource(ContentSource inner) : ContentSource
    {
        public readonly Dictionary<string, int> Reads = new(StringComparer.Ordinal);

        public override bool TryRead(string path, out string text)
        {
            Reads[path] = Reads.GetValueOrDefault(path) + 1;
            return inner.TryRead(path, out text);
        }

        public override IReadOnlyList<string> List() => inner.List();

        public override string Describe() => inner.Describe();
    }

    // The level places a copy of "outer", which places a copy of "inner" and names "shot" in a
    // field; "inner" is named twice; "outer" uses a data asset. The other scene names a
    // template that does not exist as well.
    private static MemoryContentSource Files() => new MemoryContentSource()
        .Add("scenes/level.json", Scene("""
            { "id": "a", "template": "templates/outer.json" },
            { "id": "b", "template": "templates/inner.json" }
            """))
        .Add("scenes/other.json", Scene("""
            { "id": "a", "template": "templates/outer.json" },
            { "id": "c", "template": "templates/missing.json" }
            """))
        .Add("templates/outer.json", Template("""
            { "id": "outer", "components": [ { "class": "ContentProbe", "fields": { "Prefab": { "template": "templates/shot.json" }, "Data": { "asset": "data/probe.json" } } } ],
              "children": [ { "id": "in", "template": "templates/inner.json" } ] }
            """))
        .Add("templates/inner.json", Template("""{ "id": "inner", "components": [ { "class": "ContentMarker" } ] }"""))
        .Add("templates/shot.json", Template("""{ "id": "shot" }"""))
        .Add("data/probe.json", Asset("ContentProbeAsset", """{ "Value": 3 }"""));

    [Fact]
    public void A_scenes_templates_are_listed_once_each_after_the_ones_they_name_leaving_out_missing_files()
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Use(host.World, Files());

        Assert.Equal(["templates/shot.json", "templates/inner.json", "templates/outer.json"], library.TemplatesUsedBy("scenes/level.json"));
        Assert.Equal(["templates/shot.json", "templates/inner.json", "templates/outer.json"], library.TemplatesUsedBy("scenes/other.json"));
        Assert.Empty(library.TemplatesUsedBy("scenes/none.json"));
    }

    [Fact]
    public void A_scene_after_its_templates_were_preloaded_reads_only_its_own_file_and_enables_its_asset_as_it_joins()
    {
        using var host = new HeadlessHost();
        var source = new CountingSource(Files());
        var library = ContentLibrary.Use(host.World, source);
        foreach (var template in library.TemplatesUsedBy("scenes/level.json"))
            Assert.True(library.Preload(template), template);
        Assert.False(library.Preload("templates/missing.json"));

        // Loaded ahead, the template's data asset exists but has not woken.
        Assert.Empty(host.World.LoadedAssets);
        source.Reads.Clear();

        var scene = SceneManager.For(host.World).LoadSceneNow("scenes/level.json");

        Assert.True(scene.Ok, scene.Message);
        Assert.Equal(["scenes/level.json"], source.Reads.Keys.Where(k => k != BuildList.FileName));
        var probe = SceneManager.FindById(scene.Value, "a")!.GetComponent<ContentProbe>()!;
        Assert.Equal(1, probe.Data!.Enables);
        Assert.Same(probe.Data, Assert.Single(host.World.LoadedAssets));
    }
}
