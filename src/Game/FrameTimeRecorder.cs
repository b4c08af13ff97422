using System.Diagnostics;
using System.Globalization;
using Pavo.Engine;

namespace Pavo.Game;

/// <summary>
/// Keeps every frame's time, split into its physics step, its drawing (with the wait for the
/// window's pace) and the rest of the engine frame, and writes them as CSV when the game quits
/// (--frame-times). The frame time is the time from the end of one frame's drawing to the end
/// of the next one's: what the player sees.
/// </summary>
internal sealed class FrameTimeRecorder
{
    public const string Header = "frame,scene,ms,update_ms,physics_ms,draw_ms";

    private readonly string _path;
    private readonly List<(string Scene, double Ms, double Physics, double Draw)> _frames = new();
    private long _lastEnd;
    private long _drawStart;

    private FrameTimeRecorder(string path) => _path = path;

    /// <summary>
    /// Starts recording <paramref name="world"/>'s frames into <paramref name="path"/>; add it
    /// after the window's drawing, so that its last mark follows the picture.
    /// </summary>
    public static FrameTimeRecorder Attach(World world, string path)
    {
        var recorder = new FrameTimeRecorder(path);
        world.AddSystem(FramePhase.EndOfFrame, new Mark(w => recorder._drawStart = Stopwatch.GetTimestamp()));
        world.AddSystem(FramePhase.Draw, new Mark(recorder.EndFrame));
        recorder._lastEnd = Stopwatch.GetTimestamp();
        world.Quitting += recorder.Write;
        return recorder;
    }

    private void EndFrame(World world)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_lastEnd, now).TotalMilliseconds;
        double draw = Stopwatch.GetElapsedTime(_drawStart, now).TotalMilliseconds;
        _lastEnd = now;
        var scene = world.ActiveScene.Name;
        _frames.Add((scene, ms, PhysicsWorld.Of(world).LastStepMilliseconds, draw));
    }

    private void Write()
    {
        try
        {
            using var writer = new StreamWriter(_path);
            writer.WriteLine(Header);
            for (int i = 0; i < _frames.Count; i++)
            {
                var (scene, ms, physics, draw) = _frames[i];
                double update = Math.Max(0, ms - physics - draw);
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1},{scene},{ms:F3},{update:F3},{physics:F3},{draw:F3}"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"pavo-runner: the frame times could not be written to '{_path}': {e.Message}");
        }
    }

    private sealed class Mark(Action<World> run) : IFrameSystem
    {
        public void Run(World world) => run(world);
    }
}
