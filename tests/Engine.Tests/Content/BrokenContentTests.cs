/*
 * Feeds faulty content files, held in memory, to the content library and checks the message that
 * comes back. Two tables drive the theories: one holds whole scene files for TryCheck, the other
 * data asset files for TryLoadAsset and LoadAsset, and both compare the full text, so any
 * rewording in the loader must be repeated here. A third test sends seeded random text through
 * TryCheck and checks only how the message begins. Each test builds its own HeadlessHost and
 * attaches a library to that host's world before it loads anything. The JSON comes mostly from the
 * ContentFiles builders, and the faults aim at fields of the probe classes.
 */
using static Pavo.Engine.Tests.Content.ContentFiles;

namespace Pavo.Engine.Tests.Content;

/// <summary>Each broken file yields one message naming where the fault is and what was expected, and no exception.</summary>
public class BrokenContentTests
{
    /// <summary>
    /// FIELDS stands outside quotes because ProbeScene swaps it, by plain text replacement, for a
    /// whole JSON object. The match is case-sensitive, so the "fields" key survives. The id p and
    /// the class ContentProbe reappear in the expected messages; changing either here means
    /// changing those rows too.
    /// </summary>
    private const string Probe = """{ "id": "p", "components": [ { "class": "ContentProbe", "fields": FIELDS } ] }""";

    /// <summary>
    /// The text in more lands directly behind the probe object inside the "objects" list, so it has
    /// to bring its own leading comma: `, { "id": "q" }` gives a scene with the two objects p and
    /// q, and the empty default leaves p alone.
    /// </summary>
    private static string ProbeScene(string fields, string more = "") =>
        Scene(Probe.Replace("FIELDS", fields) + more);

    /// <summary>
    /// Each row is a label, the text of scenes/s.json and the exact message. Columns count from 1:
    /// in the first row the stray } is character 54 of the line. List positions count from 0, so
    /// 'Steps[1].By' is the field of the second step. A fault is reported in the file that holds
    /// it, not the one being checked: in the cycle row the scene places a.json, a.json places
    /// b.json, and b.json names a.json again, so the message starts with templates/b.json. Rows
    /// that name templates, assets or layers rely on the extra files added by the test below.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "not JSON",
            "{ \"format\": 1, \"kind\": \"scene\", \"objects\": [ { \"id\": } ] }",
            "scenes/s.json: not readable JSON at line 1, column 54: '}' is an invalid start of a value."
        },
        {
            "format not first",
            """{ "kind": "scene", "format": 1 }""",
            "scenes/s.json: the first key must be \"format\" (this game reads format 1)"
        },
        {
            "newer format",
            """{ "format": 2, "kind": "scene" }""",
            "scenes/s.json, field 'format': the file has format 2, newer than this game reads (1)"
        },
        {
            "unknown class",
            Scene("""{ "id": "p", "components": [ { "class": "NoSuchBehaviour" } ] }"""),
            "scenes/s.json, object 'p', component NoSuchBehaviour: unknown component class 'NoSuchBehaviour'"
        },
        {
            "unknown field",
            ProbeScene("""{ "Speeed": 1 }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'Speeed': unknown field 'Speeed' of ContentProbe; did you mean 'Speed'?"
        },
        {
            "private state is not a setting",
            ProbeScene("""{ "_state": 1 }"""),
            "scenes/s.json, object 'p', component ContentProbe, field '_state': '_state' of ContentProbe is run-time state, not a setting content can set"
        },
        {
            "wrong type",
            ProbeScene("""{ "Count": "seven" }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'Count': expected a whole number, found the text \"seven\""
        },
        {
            "wrong type deep in a list",
            ProbeScene("""{ "Steps": [ { "kind": "ProbeWaitStep" }, { "kind": "ProbeMoveStep", "By": [1, 2] } ] }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'Steps[1].By': expected a list of 3 numbers [x, y, z], found a list of 2"
        },
        {
            "enum by an unknown name",
            ProbeScene("""{ "Mood": "Sleepy" }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'Mood': expected one of Calm, Angry, found the text \"Sleepy\""
        },
        {
            "abstract record without kind",
            ProbeScene("""{ "Steps": [ { "Duration": 1 } ] }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'Steps[0]': missing \"kind\": name a class derived from ProbeStep"
        },
        {
            "unknown kind",
            ProbeScene("""{ "Steps": [ { "kind": "ProbeJumpStep" } ] }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'Steps[0].kind': unknown kind 'ProbeJumpStep': expected a class derived from ProbeStep"
        },
        {
            "reference that does not resolve",
            ProbeScene("""{ "Other": { "ref": "ghost" } }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'Other': the reference 'ghost' does not resolve: no object in scenes/s.json has that id"
        },
        {
            "reference to a missing component",
            ProbeScene("""{ "Peer": { "ref": "q" } }""", """, { "id": "q" }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'Peer': object 'q' has no ContentProbe component, which the field needs"
        },
        {
            "missing asset file",
            ProbeScene("""{ "Data": { "asset": "data/none.json" } }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'Data': no content file 'data/none.json' (looked in memory)"
        },
        {
            "asset of the wrong class",
            ProbeScene("""{ "Data": { "asset": "data/other.json" } }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'Data': the asset 'data/other.json' is a OtherProbeAsset, but the field needs ContentProbeAsset"
        },
        {
            "path leaving the content folder",
            ProbeScene("""{ "Data": { "asset": "../secrets.json" } }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'Data': '../secrets.json' is not a content path (relative to the content folder, with no '..')"
        },
        {
            "duplicate id",
            Scene("""{ "id": "a", "children": [ { "id": "b" }, { "id": "a" } ] }"""),
            "scenes/s.json, object 'a': duplicate id 'a': ids must be unique in the file"
        },
        {
            "missing method for a connection",
            ProbeScene("""{ "OnFire": [ { "target": "p", "component": "ContentProbe", "method": "Explode" } ] }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'OnFire[0].method': ContentProbe has no public method 'Explode' taking no argument"
        },
        {
            "connection without its component",
            ProbeScene("""{ "OnFire": [ { "target": "p", "method": "Hit" } ] }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'OnFire[0].method': GameObject has no public method 'Hit' taking no argument; name the component that has it (ContentProbe)"
        },
        {
            "connection argument of the wrong type",
            ProbeScene("""{ "OnFire": [ { "target": "p", "component": "ContentProbe", "method": "Add", "arg": "five" } ] }"""),
            "scenes/s.json, object 'p', component ContentProbe, field 'OnFire[0].arg': expected a whole number, found the text \"five\""
        },
        {
            "template cycle",
            Scene("""{ "id": "i", "template": "templates/a.json" }"""),
            "templates/b.json, object 'b', field 'template': cycle of templates: templates/a.json -> templates/b.json -> templates/a.json"
        },
        {
            "override of an id the template lacks",
            Scene("""{ "id": "i", "template": "templates/leaf.json", "overrides": { "nope": { "name": "x" } } }"""),
            "scenes/s.json, object 'i/nope': the template 'templates/leaf.json' has no object with id 'nope' (its ids are leaf)"
        },
        {
            "unknown layer name",
            Scene("""{ "id": "a", "layer": "Water" }"""),
            "scenes/s.json, object 'a', field 'layer': unknown layer name 'Water' (the names in settings.json are Enemy Zone)"
        },
        {
            "unknown key on an object",
            Scene("""{ "id": "a", "postion": [1, 2, 3] }"""),
            "scenes/s.json, object 'a': unknown key \"postion\" in an object (expected id, name, tag, layer, active, transform, components, children)"
        },
    };

    /// <summary>
    /// The label in fault is printed if a scene unexpectedly passes the check. The closing look at
    /// Limbo also holds when it is empty, which suits rows that never load a template.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_gives_its_message_and_leaves_the_world_as_it_was(string fault, string scene, string message)
    {
        using var host = new HeadlessHost();
        // The extra files are the same for every row: a.json and b.json name each other to form
        // the cycle, leaf.json is a sound template whose id the override row misses,
        // data/other.json has a class that does not fit the Data field, and settings.json defines
        // the one layer name quoted in the unknown layer message.
        var files = new MemoryContentSource()
            .Add("scenes/s.json", scene)
            .Add("templates/a.json", Template("""{ "id": "a", "children": [ { "id": "b", "template": "templates/b.json" } ] }"""))
            .Add("templates/b.json", Template("""{ "id": "b", "template": "templates/a.json" }"""))
            .Add("templates/leaf.json", Template("""{ "id": "leaf" }"""))
            .Add("data/other.json", Asset("OtherProbeAsset", "{}"))
            .Add("settings.json", Settings("""{ "Enemy Zone": 7 }"""));
        var library = ContentLibrary.Use(host.World, files);
        // Counted after the library is attached and before the check, so the later comparison
        // measures the check alone.
        int roots = host.World.ActiveScene.RootCount;

        var result = library.TryCheck("scenes/s.json");

        Assert.False(result.Ok, fault);
        Assert.Equal(message, result.Message);
        Assert.Equal(roots, host.World.ActiveScene.RootCount);
        // Only templates that loaded cleanly stay detached; nothing of the broken file is left.
        Assert.All(host.World.Limbo.RootObjects, r => Assert.Equal("leaf", r.Name));
    }

    /// <summary>
    /// Each row is the text of data/x.json and the exact message. No object is named in these
    /// messages, since a data asset stands outside any scene object. The path is fixed because the
    /// cycle row depends on it: Next points at data/x.json, the file being loaded, which gives a
    /// cycle of length one. The number 1.5 is refused for the int field Value, not rounded. The
    /// last row is a well-formed file whose only fault is its kind.
    /// </summary>
    public static TheoryData<string, string> BrokenAssets => new()
    {
        { Asset("NoSuchAsset", "{}"), "data/x.json, component NoSuchAsset: unknown data asset class 'NoSuchAsset'" },
        { Asset("ContentProbeAsset", """{ "Value": 1.5 }"""), "data/x.json, component ContentProbeAsset, field 'Value': expected a whole number, found the number 1.5" },
        { Asset("ContentProbeAsset", """{ "Next": { "ref": "p" } }"""), "data/x.json, component ContentProbeAsset, field 'Next': a data asset cannot refer to scene objects; use {\"asset\": path} or {\"template\": path}" },
        { Asset("ContentProbeAsset", """{ "Next": { "asset": "data/x.json" } }"""), "data/x.json, component ContentProbeAsset, field 'Next': cycle of data assets: data/x.json -> data/x.json" },
        { Template("""{ "id": "t" }"""), "data/x.json: expected a asset file, but it is a template file" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_broken_data_asset_gives_its_message_and_is_not_enabled(string file, string message)
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Use(host.World, new MemoryContentSource().Add("data/x.json", file));
        // The Try form hands the message back in its result, while LoadAsset further down returns
        // null and leaves the message in the log.
        var result = library.TryLoadAsset<ContentProbeAsset>("data/x.json");
        Assert.Equal(message, result.Message);
        // A refused asset must not be registered with the world, even when the fault lies in one
        // field of a known class.
        Assert.Empty(host.World.LoadedAssets);
        Assert.Null(library.LoadAsset<ContentProbeAsset>("data/x.json"));
        // The list must hold exactly this one line after both calls, so the failure may not be
        // logged twice, and the second attempt on the same path has to arrive at the same message
        // as the first.
        Assert.Equal(["Content failed to load: " + message], host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Random_bytes_in_any_content_file_give_a_message_not_an_exception()
    {
        // The fixed seed repeats the same 200 inputs on every run, so a failing round can be
        // reproduced.
        var random = new Random(7);
        using var host = new HeadlessHost();
        for (int i = 0; i < 200; i++)
        {
            // The upper bound is exclusive, so lengths run from 0 to 63. A length of 0 in an even
            // round makes the whole file empty text.
            var bytes = new byte[random.Next(0, 64)];
            random.NextBytes(bytes);
            // Latin1 turns every byte into exactly one character, so no byte sequence is rejected
            // before it reaches the loader. Even rounds are noise from the first character; odd
            // rounds begin with a valid format and kind, so that the noise is met only after the
            // header.
            var text = i % 2 == 0 ? System.Text.Encoding.Latin1.GetString(bytes) : "{ \"format\": 1, \"kind\": \"scene\", " + System.Text.Encoding.Latin1.GetString(bytes);
            // The world is shared by all rounds but the path is always x.json, so every round
            // attaches a new library whose source holds only that round's text.
            var library = ContentLibrary.Use(host.World, new MemoryContentSource().Add("x.json", text));
            var result = library.TryCheck("x.json");
            Assert.False(result.Ok);
            // Only the start is compared, because the rest depends on which random character stops
            // the reader.
            Assert.StartsWith("x.json", result.Message);
        }
    }
}

/// <summary>
/// Needs no members: it only has to be a data asset that is not a ContentProbeAsset. Content names
/// it by its class name, which the wrong class row also expects in its message, so a rename must
/// reach both.
/// </summary>
public sealed class OtherProbeAsset : DataAsset
{
}
