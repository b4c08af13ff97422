/*
 * Holds the content-format page to the loader by using the page itself as test data. A regular
 * expression cuts the fenced json blocks out of the page, and their offsets tell whether they lie
 * in the action lists section. Blocks outside it go through Examples() into The_example_loads,
 * which lays each one over the game's real content and has the library check it. Another test runs
 * a deliberately wrong scene the same way and compares the message with the one quoted on the
 * page.
 */
using System.Text.RegularExpressions;
using Pavo.Engine;

namespace Pavo.Game.Tests;

/// <summary>
/// The examples of docs/content-format.md load against the game's own content, so the page
/// cannot drift from the loader; and the error it quotes is the one the loader gives.
/// </summary>
public partial class ContentFormatDocTests
{
    private static readonly string DocPath = Path.Combine(ContentFilesTests.ContentRoot, "..", "..", "..", "docs", "content-format.md");

    /// <summary>
    /// Multiline lets ^ match at each line start and Singleline lets the dot cross lines; the lazy
    /// group ends at the first closing fence that begins a line. The pattern wants a bare \n after
    /// "json", so match it against Page, whose line ends are normalised.
    /// </summary>
    [GeneratedRegex(@"^```json\n(.*?)^```", RegexOptions.Singleline | RegexOptions.Multiline)]
    private static partial Regex JsonBlock();

    private static string Page => File.ReadAllText(DocPath).ReplaceLineEndings("\n");

    // The action lists' examples are components, loaded by ActionContentTests; all others are whole files.
    private static int ActionListsStart => Page.IndexOf("\n## Action lists", StringComparison.Ordinal);

    /// <summary>
    /// The search starts one past the heading's own newline, or it would find that heading again. A
    /// deeper "###" heading does not end the section, and -1 comes back when no section follows.
    /// </summary>
    private static int ActionListsEnd => Page.IndexOf("\n## ", ActionListsStart + 1, StringComparison.Ordinal);

    public static TheoryData<int, string> Examples()
    {
        var data = new TheoryData<int, string>();
        var blocks = JsonBlock().Matches(Page);
        for (int i = 0; i < blocks.Count; i++)
        {
            // The number counts all blocks on the page, skipped ones too: if blocks 3 and 4 are
            // action lists, the cases are 1, 2, 5 and so on.
            if (blocks[i].Index < ActionListsStart || blocks[i].Index > ActionListsEnd)
                data.Add(i + 1, blocks[i].Groups[1].Value);
        }
        return data;
    }

    [Fact]
    public void Every_example_is_a_whole_file_but_the_action_lists_components()
    {
        // A missing heading gives -1, which would make the offset comparisons below meaningless.
        Assert.True(ActionListsStart > 0 && ActionListsEnd > ActionListsStart, "the page has an action lists section");
        foreach (Match block in JsonBlock().Matches(Page))
        {
            bool inActions = block.Index > ActionListsStart && block.Index < ActionListsEnd;
            bool wholeFile = block.Groups[1].Value.Contains("\"format\": 1", StringComparison.Ordinal);
            Assert.True(inActions ? block.Groups[1].Value.TrimStart().StartsWith("{ \"class\": \"PAVO_Action\"", StringComparison.Ordinal) : wholeFile,
                $"this example is neither a whole file nor an action list:\n{block.Groups[1].Value}");
        }
    }

    [Fact]
    public void The_page_has_an_example_of_every_kind_of_file()
    {
        // A block without a kind adds an empty string, which does no harm: the page may hold more
        // than the five kinds, but not fewer.
        var kinds = Examples().Select(row => Regex.Match((string)row[1], "\"kind\": \"(\\w+)\"").Groups[1].Value).ToHashSet();
        Assert.Superset(new HashSet<string> { "scene", "template", "asset", "build", "settings" }, kinds);
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void The_example_loads(int number, string text)
    {
        using var host = Host(("docs/example.json", text));
        var result = ContentLibrary.For(host.World).TryCheck("docs/example.json");
        Assert.True(result.Ok, $"example {number}: {result.Message}\n{text}");
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_quoted_error_is_the_loaders_own()
    {
        // Group 1 is empty when no indented line starts with this path, so the next assertion
        // catches a quote that was removed.
        var quoted = Regex.Match(File.ReadAllText(DocPath), @"^    (scenes/count\.json, .*)$", RegexOptions.Multiline).Groups[1].Value;
        Assert.NotEmpty(quoted);
        using var host = Host(("scenes/count.json", """
            { "format": 1, "kind": "scene", "name": "Count", "objects": [
              { "id": "gate1", "template": "templates/gates/gate.json",
                "overrides": { "gate": { "components": [ { "class": "PAVO_Gate", "fields": { "GateText": 10 } } ] } } } ] }
            """));
        var result = ContentLibrary.For(host.World).TryCheck("scenes/count.json");
        Assert.False(result.Ok);
        Assert.Equal(quoted, result.Message);
    }

    private static HeadlessHost Host(params (string Path, string Text)[] extra)
    {
        var host = new HeadlessHost();
        TypeCatalog.Register(typeof(Pavo.Toolkit.Actions.PAVO_Action).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        ContentLibrary.Use(host.World, new OverlaySource(new FolderContentSource(ContentFilesTests.ContentRoot), extra));
        return host;
    }

    /// <summary>The game's content with some files added or replaced.</summary>
    private sealed class OverlaySource(ContentSource under, (string Path, string Text)[] files) : ContentSource
    {
        public override bool TryRead(string path, out string text)
        {
            // Added files are tried first, so one with the same path hides the game's own.
            foreach (var f in files)
            {
                if (f.Path == path)
                {
                    text = f.Text;
                    return true;
                }
            }
            return under.TryRead(path, out text);
        }

        /// <summary>
        /// Union lists a replaced path once.
        /// </summary>
        public override IReadOnlyList<string> List() => under.List().Union(files.Select(f => f.Path)).ToArray();

        public override string Describe() => "the game's content and the page's examples";
    }
}
