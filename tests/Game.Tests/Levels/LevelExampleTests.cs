/*
 * Cuts the level example out of the content format document and loads it through the real content
 * library, next to a copy of the shipped content. The copy lives in memory, so the example can
 * have a path under templates/levels without being written to disk. The loaded template is
 * instantiated, run for one frame and checked for its gates, its road marks and a log without
 * errors.
 */
using Pavo.Engine;
using Pavo.Toolkit.Combat;

namespace Pavo.Game.Tests.Levels;

/// <summary>The level file shown in the content format is one the game loads, built as a level file is.</summary>
public class LevelExampleTests
{
    [Fact]
    public void The_documented_level_loads_with_its_road_gates_crowd_and_block()
    {
        var document = File.ReadAllText(Path.Combine(ContentFilesTests.ContentRoot, "..", "..", "..", "docs", "content-format.md"));
        // The search runs heading, opening fence, closing fence, and start lies past the opening
        // fence so that the last search cannot find that one again.
        int section = document.IndexOf("### A level of the crowd mode", StringComparison.Ordinal);
        int start = document.IndexOf("```json", section, StringComparison.Ordinal) + "```json".Length;
        string example = document[start..document.IndexOf("```", start, StringComparison.Ordinal)];

        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(PAVO_Gate).Assembly);
        TypeCatalog.Register(typeof(Program).Assembly);
        var folder = new FolderContentSource(ContentFilesTests.ContentRoot);
        var files = new MemoryContentSource();
        foreach (var path in folder.List())
        {
            if (folder.TryRead(path, out var text))
                files.Add(path, text);
        }
        files.Add("templates/levels/example.json", example);
        var library = ContentLibrary.Use(host.World, files);

        var level = library.LoadTemplate("templates/levels/example.json");
        Assert.True(level is not null, string.Join("\n", host.Log.Entries.Select(e => e.Text)));
        var copy = EngineObject.Instantiate(level);
        host.RunFrame();
        // Order matters here: the first tagged gate must read "+10" and have the "+4" one as its
        // pair.
        var gates = copy.GetComponentsInChildren<PAVO_Gate>().Where(g => g.GameObject.CompareTag("Gate")).ToList();
        Assert.Equal(["+10", "+4"], gates.Select(g => g.GateText));
        Assert.Same(gates[1], gates[0].PairedGate);
        Assert.NotEmpty(copy.GetComponentInChildren<Level.RoadStrip>()!.Marks);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }
}
