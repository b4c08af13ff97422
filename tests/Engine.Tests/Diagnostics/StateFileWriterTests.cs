/*
 * Runs a state writer as an end-of-frame system and parses the JSON lines it leaves behind. Each
 * line stands alone as a document with the scene, the frame and the published values.
 */
using System.Text.Json;

namespace Pavo.Engine.Tests.Diagnostics;

public class StateFileWriterTests
{
    [Fact]
    public void Writes_a_line_per_second_of_the_scene_frame_and_published_values()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolderPath, "state.jsonl");
        // The writer is disposed before the file is read, so that its lines are complete and the
        // file is released.
        using (var writer = new StateFileWriter(path))
        {
            host.World.AddSystem(FramePhase.EndOfFrame, writer);
            GameState.Publish("crowd.count", 12);
            GameState.Publish("crowd.x", 1.5f);
            GameState.Publish("level", "Level 3");
            host.RunSeconds(2.5f);
            writer.Write(host.World);
        }
        var lines = File.ReadAllLines(path);
        // Three lines come from the 2.5 seconds of frames and the fourth from the explicit Write.
        Assert.Equal(4, lines.Length);
        using var last = JsonDocument.Parse(lines[^1]);
        var root = last.RootElement;
        Assert.Equal("Untitled", root.GetProperty("scene").GetString());
        // 2.5 seconds at 60 frames a second.
        Assert.Equal(150, root.GetProperty("frame").GetInt32());
        Assert.Equal(12, root.GetProperty("values").GetProperty("crowd.count").GetInt32());
        Assert.Equal(1.5f, root.GetProperty("values").GetProperty("crowd.x").GetSingle());
        Assert.Equal("Level 3", root.GetProperty("values").GetProperty("level").GetString());
    }
}
