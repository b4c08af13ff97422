/*
 * Loads sound templates and data assets from memory and checks that what the files say arrives in
 * the live objects. The tests share the file set built by Files, whose main template sets a field
 * of every supported kind, and two of them add files of their own. Each test makes a fresh host
 * and source, because loading, invoking events and quitting change the assets and counters it then
 * reads. Besides plain values they cover shared assets, copies of a template, and instances with
 * overrides.
 */
using System.Numerics;
using static Pavo.Engine.Tests.Content.ContentFiles;

namespace Pavo.Engine.Tests.Content;

public class ContentValueTests
{
    /// <summary>
    /// The leading // comment and the trailing commas are part of the test: the loader has to
    /// accept both. References use ids from this same file, while "asset" and "template" name other
    /// files, which Files supplies. "Max" is left out of "Range" on purpose, to show that its
    /// default stays.
    /// </summary>
    private const string EveryKind = """
        // A template whose probe sets one field of every kind.
        {
          "format": 1,
          "kind": "template",
          "root": {
            "id": "root",
            "name": "Probe Root",
            "tag": "Character",
            "layer": "Enemy Zone",
            "active": false,
            "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
            "components": [
              {
                "class": "ContentProbe",
                "enabled": false,
                "fields": {
                  "Count": 7, "Speed": 2.5, "Flag": true, "Text": "hello", "Mood": "Angry",
                  "Offset": [0.5, -1, 4], "Turn": [0, 180, 0], "Tint": "#ff000080",
                  "Mask": [3, "Enemy Zone"],
                  "Curve": { "keys": [[0, 0], [1, 2, 0, 0]], "postWrap": "PingPong" },
                  "Numbers": [1, 2, 3], "Weights": [0.25, "Infinity"],
                  "Steps": [ { "kind": "ProbeWaitStep", "Duration": 1, "Label": "a" }, { "kind": "ProbeMoveStep", "By": [0, 1, 0] } ],
                  "Range": { "Min": 2 },
                  "Other": { "ref": "child" },
                  "Peer": { "ref": "root" },
                  "Anchor": { "ref": "child" },
                  "Data": { "asset": "data/probe.json" },
                  "Prefab": { "template": "templates/small.json" },
                  "OnFire": [ { "target": "root", "component": "ContentProbe", "method": "Hit" },
                              { "target": "root", "component": "ContentProbe", "method": "Add", "arg": 5 },
                              { "target": "root", "component": "ContentProbe", "method": "Scale", "arg": 0.5 },
                              { "target": "child", "method": "SetActive", "arg": true },
                              { "target": { "asset": "data/probe.json" }, "method": "Bump" } ],
                  "OnCount": [ { "target": "root", "component": "ContentProbe", "method": "Add" } ],
                  "Secret": 42,
                },
              },
            ],
            "children": [ { "id": "child", "transform": { "position": [0, 1, 0] } } ],
          },
        }
        """;

    /// <summary>
    /// Returns a new source on each call, so a test can add files without touching another test.
    /// The settings entry is what turns the layer name "Enemy Zone" into 7.
    /// </summary>
    private static MemoryContentSource Files() => new MemoryContentSource()
        .Add("templates/probe.json", EveryKind)
        .Add("templates/small.json", Template("""{ "id": "small", "components": [ { "class": "ContentMarker" } ] }"""))
        .Add("data/probe.json", Asset("ContentProbeAsset", """{ "Value": 3, "Names": ["a", "b"] }"""))
        .Add("settings.json", Settings("""{ "Enemy Zone": 7 }"""));

    [Fact]
    public void Every_kind_of_value_reaches_its_field()
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Use(host.World, Files());
        var result = library.TryLoadTemplate("templates/probe.json");
        // Passing the message makes a failed load print its reason instead of a bare false.
        Assert.True(result.Ok, result.Message);
        var root = result.Value;

        Assert.Equal(("Probe Root", "Character", 7, false), (root.Name, root.Tag, root.Layer, root.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // Compared with a tolerance because angles turned into a rotation and back pick up
        // rounding errors.
        Assert.Equal(new Vector3(0, 90, 0), root.Transform.LocalEulerAngles, new VectorClose());
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);

        var p = root.GetComponent<ContentProbe>()!;
        Assert.False(p.Enabled);
        Assert.Equal((7, 2.5f, true, "hello", ProbeMood.Angry), (p.Count, p.Speed, p.Flag, p.Text, p.Mood));
        Assert.Equal(new Vector3(0.5f, -1, 4), p.Offset);
        Assert.Equal(new Vector3(0, 180, 0), GameMath.ToEuler(p.Turn), new VectorClose());
        // Two hex digits per channel, alpha last: ff is 255/255 = 1, and 80 is 128, giving
        // 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        // The list mixes a number and a name: 3 is taken as it is, and "Enemy Zone" becomes 7
        // through settings.json.
        Assert.Equal(LayerMask.FromLayers(3, 7), p.Mask);
        Assert.Equal(2f, p.Curve.Evaluate(1f));
        Assert.Equal(CurveWrapMode.PingPong, p.Curve.PostWrapMode);
        Assert.Equal([1, 2, 3], p.Numbers);
        // JSON has no literal for infinity, so the file writes it as the text "Infinity" and the
        // float field must accept that.
        Assert.Equal([0.25f, float.PositiveInfinity], p.Weights);
        Assert.Equal("a", Assert.IsType<ProbeWaitStep>(p.Steps[0]).Label);
        Assert.Equal(Vector3.UnitY, Assert.IsType<ProbeMoveStep>(p.Steps[1]).By);
        // Min comes from the file, Max from the initializer in ProbeRange.
        Assert.Equal((2f, 1f), (p.Range.Min, p.Range.Max));
        var child = root.Transform.GetChild(0).GameObject;
        Assert.Same(child, p.Other);
        // All three references name an object by id, and the field's type decides what is stored:
        // the object itself for Other, its ContentProbe for Peer, its Transform for Anchor. Peer
        // names the probe's own object, so it must point back at p.
        Assert.Same(p, p.Peer);
        Assert.Same(child.Transform, p.Anchor);
        // The file gives no name, so "probe" is the file name data/probe.json without folder and
        // extension.
        Assert.Equal((3, "probe"), (p.Data!.Value, p.Data.Name));
        Assert.NotNull(p.Prefab!.GetComponent<ContentMarker>());
        Assert.Equal(42, p.Secret);
        // Loading a template sets its fields but must not wake its behaviours.
        Assert.Equal(0, p.Awakes);

        // Five connections run, though the probe is disabled and its object inactive. Three write
        // to Calls, in file order; the other two call SetActive on the child and Bump on the
        // asset. The OnCount connection has no "arg", so the 9 given to Invoke is passed on as
        // "add 9".
        p.OnFire.Invoke();
        p.OnCount.Invoke(9);
        Assert.Equal(["hit", "add 5", "scale 0.5", "add 9"], p.Calls);
        // The file's 3 plus one Bump.
        Assert.Equal(4, p.Data.Value);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void A_data_asset_is_loaded_once_shared_enabled_once_and_disabled_at_quit()
    {
        // data/probe.json is now reached by two routes, through Next of a.json and through the
        // Data field of the probe template, and both must end at one instance.
        var files = Files()
            .Add("data/a.json", Asset("ContentProbeAsset", """{ "Value": 1, "Next": { "asset": "data/probe.json" } }"""));
        using var host = new HeadlessHost();
        var library = ContentLibrary.Use(host.World, files);
        var a = library.TryLoadAsset<ContentProbeAsset>("data/a.json").Value;
        var probe = library.TryLoadTemplate("templates/probe.json").Value.GetComponent<ContentProbe>()!;

        Assert.Same(a.Next, probe.Data);
        // The path is normalized before the lookup: "./data//a.json" and "data/a.json" are the
        // same asset, so nothing is loaded a second time.
        Assert.Same(a, library.TryLoadAsset<ContentProbeAsset>("./data//a.json").Value);
        Assert.Equal((1, 1), (a.Enables, a.Next!.Enables));
        Assert.Equal(0, a.Disables);
        // Quit is called here, ahead of the host's disposal, so that the Disables counters can
        // still be checked inside the test.
        host.World.Quit();
        Assert.Equal((1, 1), (a.Disables, a.Next.Disables));
    }

    [Fact]
    public void Copies_of_a_loaded_template_keep_its_settings_and_wire_their_own_objects()
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Use(host.World, Files());
        var template = library.TryLoadTemplate("templates/probe.json").Value;
        var copy = EngineObject.Instantiate(template);
        // The template file says "active": false and the copy keeps that, so Awake runs only once
        // the copy is switched on. The template stays inactive, with its own count at 0.
        copy.SetActive(true);
        var p = copy.GetComponent<ContentProbe>()!;

        Assert.Equal(1, p.Awakes);
        // References to objects inside the template are redirected to the matching objects of the
        // copy, while the asset, which lies outside it, stays shared.
        Assert.Same(copy.Transform.GetChild(0).GameObject, p.Other);
        Assert.Same(template.GetComponent<ContentProbe>()!.Data, p.Data);
        Assert.Equal(0, template.GetComponent<ContentProbe>()!.Awakes);
        p.OnFire.Invoke();
        Assert.Equal(["hit", "add 5", "scale 0.5"], p.Calls);
        // Had the copied connections kept their old targets, the three calls would have been
        // recorded on the template.
        Assert.Empty(template.GetComponent<ContentProbe>()!.Calls);
    }

    [Fact]
    public void A_template_instance_takes_its_overrides_and_its_objects_are_reachable_by_path()
    {
        // The keys under "overrides" are ids from inside gate.json: "gate" is its root, although
        // the instance itself is called g1 in the level. From the level, an object inside an
        // instance is reached as instance id, slash, inner id, as in "g1/label".
        var files = Files()
            .Add("templates/gate.json", Template("""
                { "id": "gate", "components": [ { "class": "ContentMarker", "fields": { "Note": "+10" } } ],
                  "children": [ { "id": "label", "components": [ { "class": "ContentMarker", "fields": { "Note": "label" } } ] } ] }
                """))
            .Add("templates/level.json", Template("""
                { "id": "level", "components": [ { "class": "ContentProbe", "fields": {
                      "Other": { "ref": "g1/label" }, "Peer": { "ref": "probe2" } } } ],
                  "children": [
                    { "id": "g1", "template": "templates/gate.json", "name": "First Gate", "transform": { "position": [0, 0, 40] },
                      "overrides": {
                        "gate": { "components": [ { "class": "ContentMarker", "fields": { "Note": "x2" } } ] },
                        "label": { "active": false, "transform": { "position": [0, 3, 0] } } } },
                    { "id": "g2", "template": "templates/gate.json" },
                    { "id": "probe2", "components": [ { "class": "ContentProbe" } ] } ] }
                """));
        using var host = new HeadlessHost();
        var level = ContentLibrary.Use(host.World, files).TryLoadTemplate("templates/level.json").Value;

        // Children keep the order of the file: g1 is 0, g2 is 1 and probe2 is 2.
        var g1 = level.Transform.GetChild(0).GameObject;
        var g2 = level.Transform.GetChild(1).GameObject;
        Assert.Equal(("First Gate", new Vector3(0, 0, 40)), (g1.Name, g1.Transform.LocalPosition));
        // Both gates come from one template, so g2 still reading "+10" shows that the override
        // stayed with g1.
        Assert.Equal(("x2", "+10"), (g1.GetComponent<ContentMarker>()!.Note, g2.GetComponent<ContentMarker>()!.Note));
        var label = g1.Transform.GetChild(0).GameObject;
        Assert.Equal((false, new Vector3(0, 3, 0)), (label.ActiveSelf, label.Transform.LocalPosition));
        Assert.True(g2.Transform.GetChild(0).GameObject.ActiveSelf);
        var probe = level.GetComponent<ContentProbe>()!;
        Assert.Same(label, probe.Other);
        Assert.Same(level.Transform.GetChild(2).GetComponent<ContentProbe>(), probe.Peer);
        // The gate template itself is untouched by the overrides.
        var gate = ContentLibrary.For(host.World).TryLoadTemplate("templates/gate.json").Value;
        Assert.Equal("+10", gate.GetComponent<ContentMarker>()!.Note);
    }

    private sealed class VectorClose : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Equal means less than 0.001 apart.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that Equals accepts must have equal hash codes, and a tolerance leaves no usable
        /// hash, so all share 0.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
