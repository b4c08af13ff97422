/*
 * Checks the action list section of the format document against the real loader, in both
 * directions: its examples must load and its quoted error messages must match. Snippets are cut
 * out of the document with regular expressions, wrapped into a template by Template, and given to
 * a fresh world by Host as an extra in-memory file. TryLoadTemplate then either yields the actions
 * or a message to compare. A change to the document, an action kind or a loader message can
 * therefore fail a test here.
 */
using System.Text.RegularExpressions;
using Pavo.Engine;
using Pavo.Toolkit.Actions;

namespace Pavo.Game.Tests;

/// <summary>Every action kind is written in content as the format document shows, and mistakes in action lists are named.</summary>
public class ActionContentTests
{
    /// <summary>
    /// ContentRoot is src/Game/content under the solution folder, so three steps up lead to that
    /// folder and its docs.
    /// </summary>
    private static readonly string Document = File.ReadAllText(Path.Combine(ContentFilesTests.ContentRoot, "..", "..", "..", "docs", "content-format.md"));

    /// <summary>
    /// Both headings must exist in this order. A missing one makes IndexOf return -1, and the slice
    /// throws instead of giving an empty section.
    /// </summary>
    private static string Section => Document[Document.IndexOf("## Action lists", StringComparison.Ordinal)..Document.IndexOf("## When a file is wrong", StringComparison.Ordinal)];

    /// <summary>The game's content, with extra files on top.</summary>
    private static HeadlessHost Host(params (string Path, string Text)[] extra)
    {
        // The content folder is copied into memory so that a test can add files without writing to
        // disk. The caller owns the host and disposes it; the library is bound to its world before
        // it is returned.
        var host = new HeadlessHost();
        TypeCatalog.Register(typeof(PAVO_Action).Assembly);
        var folder = new FolderContentSource(ContentFilesTests.ContentRoot);
        var files = new MemoryContentSource();
        foreach (var path in folder.List())
        {
            if (folder.TryRead(path, out var text))
                files.Add(path, text);
        }
        foreach (var (path, text) in extra)
            files.Add(path, text);
        ContentLibrary.Use(host.World, files);
        return host;
    }

    /// <summary>
    /// Wraps one component's JSON in a complete template. The children supply ids that the action
    /// fields can refer to, with a Toggle and a Text on two of them. With the $$ prefix, double
    /// braces insert a value and single braces stay JSON.
    /// </summary>
    private static string Template(string rootId, string component) => $$"""
        { "format": 1, "kind": "template", "root": { "id": "{{rootId}}", "components": [ {{component}} ],
          "children": [
            { "id": "musicToggle", "components": [ { "class": "Toggle" } ] }, { "id": "iconOn" }, { "id": "iconOff" },
            { "id": "lookA" }, { "id": "lookB" }, { "id": "hud" },
            { "id": "coinLabel", "components": [ { "class": "Text" } ] } ] } }
        """;

    [Fact]
    public void The_documented_action_lists_load_and_show_every_kind()
    {
        var blocks = Regex.Matches(Section, "```json\n(.*?)```", RegexOptions.Singleline).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(3, blocks.Count);
        var kinds = new List<PAVO_ActionCore>();
        for (int i = 0; i < blocks.Count; i++)
        {
            using var host = Host(($"templates/doc{i}.json", Template("block", blocks[i])));
            var loaded = ContentLibrary.For(host.World).TryLoadTemplate($"templates/doc{i}.json");
            Assert.True(loaded.Ok, loaded.Message);
            kinds.AddRange(loaded.Value.GetComponent<PAVO_Action>()!.actions);
        }
        // The expected names come from reflection, so a new concrete action kind fails this test
        // until the document shows it. Both sides are sorted lists, not sets, so a kind shown
        // twice fails as well. The two camera kinds are left out by name.
        var expected = typeof(PAVO_ActionCore).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(PAVO_ActionCore)) && !t.IsAbstract && t.Name is not ("PAVOAction_CameraFollow" or "PAVOAction_CameraShake"))
            .Select(t => t.Name).Order();
        Assert.Equal(expected, kinds.Select(k => k.GetType().Name).Order());

        var pulse = Assert.IsType<PAVOAction_ScaleAnimation>(kinds.Single(k => k.ActionName == "Pulse"));
        Assert.Equal(CurveWrapMode.PingPong, pulse.AnimationCurve.y!.PostWrapMode);
        Assert.Equal((true, true), (pulse.PlayOnAwake, pulse.LoopCurve));
        var watch = Assert.IsType<PAVOAction_Collision_Trigger>(kinds.Single(k => k.ActionName == "Watch"));
        Assert.Single(watch.OnTriggerEnter.Connections);
        var reward = Assert.IsType<PAVOAction_UpdateData>(kinds.Single(k => k.ActionName == "Reward"));
        Assert.Equal((NumOpreation.Add, 5, "Coins"), (reward.IntOperation, reward.IntOperand, reward.DataName));
        Assert.Equal(180, Assert.IsType<PAVOAction_HapticFeedback>(kinds.Single(k => k.ActionName == "Buzz")).Android_HapticPattern[0].PulseStrength);
    }

    [Fact]
    public void The_documented_mistakes_read_as_the_loader_reports_them()
    {
        // Picks the lines indented by four spaces that begin with the template's path. They are
        // matched to the entries of wrong by position, so both must keep the same order, and the
        // messages are compared in full.
        var documented = Regex.Matches(Section, "^    (templates/gates/gate.json.*)$", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(2, documented.Count);
        var wrong = new[]
        {
            """{ "class": "PAVO_Action", "fields": { "actions": [ { "kind": "PAVOAction_Glow" } ] } }""",
            """{ "class": "PAVO_Action", "fields": { "actions": [ { "kind": "PAVOAction_Events" }, { "kind": "PAVOAction_HDRGlow", "GlowColour": "#ffffff" } ] } }""",
        };
        for (int i = 0; i < wrong.Length; i++)
        {
            using var host = Host(("templates/gates/gate.json", Template("gate", wrong[i])));
            var loaded = ContentLibrary.For(host.World).TryLoadTemplate("templates/gates/gate.json");
            Assert.False(loaded.Ok);
            Assert.Equal(documented[i], loaded.Message);
        }
    }

    /// <summary>
    /// Pairs of one action's JSON and a fragment its message must contain. The action is the sole
    /// entry of its list, hence actions[0]; a bad list element adds its own index, as in
    /// TargetLayers[0].
    /// </summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        { """{ "kind": "PAVOAction_UpdateData", "IntOperand": "five" }""", "field 'actions[0].IntOperand': expected a whole number" },
        { """{ "kind": "PAVOAction_UpdateData", "IntOperation": "Modulo" }""", "field 'actions[0].IntOperation'" },
        { """{ "kind": "PAVOAction_Burst", "SpawnCountRange": [6] }""", "field 'actions[0].SpawnCountRange'" },
        { """{ "kind": "PAVOAction_HDRGlow", "_glowTimer": 1 }""", "run-time state" },
        { """{ "ActionName": "No kind" }""", "missing \"kind\"" },
        { """{ "kind": "PAVOAction_Collision_Trigger", "TargetLayers": ["No Such Layer"] }""", "field 'actions[0].TargetLayers[0]'" },
        { """{ "kind": "PAVOAction_AudioSource", "AudioClip": { "asset": "data/sounds/none.json" } }""", "data/sounds/none.json" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_wrong_value_in_an_action_is_named_with_its_entry_and_field(string action, string expected)
    {
        using var host = Host(("templates/bad.json", Template("block", $$"""{ "class": "PAVO_Action", "fields": { "actions": [ {{action}} ] } }""")));
        var loaded = ContentLibrary.For(host.World).TryLoadTemplate("templates/bad.json");
        Assert.False(loaded.Ok);
        Assert.Contains("templates/bad.json", loaded.Message);
        Assert.Contains(expected, loaded.Message);
    }
}
