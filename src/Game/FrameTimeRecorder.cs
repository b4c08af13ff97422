using System.Diagnostics;
using System.Globalization;
using Pavo.Engine;

namespace Pavo.Game;

/// <summary>
/// Keeps every frame's time, split into its physics step, its drawing (showing the picture
/// included), the wait for the window's pace and the rest of the engine frame, and writes them
/// as CSV when the game quits (--frame-times). The frame time is the time from the end of one
/// frame to the end of the next: what the player sees. A frame over its interval whose wait is
/// 0 and whose other parts are small was held up outside the game (the system, the display).
/// The collector's pauses are counted apart too, though they fall inside the other parts, with
/// the number of collections the frame held and how many of them were full ones.
/// </summary>
internal sealed class FrameTimeRecorder
{
    public const string Header = "frame,scene,ms,update_ms,physics_ms,draw_ms,wait_ms,gc_pause_ms,collections,full_collections";

    private readonly string _path;
    private readonly List<(string Scene, double Ms, double Physics, double Draw, double Wait, double Collector, int Collections, int Full)> _frames = new();
    private readonly Func<double>? _waited;
    private long _lastEnd;
    private long _drawStart;
    private TimeSpan _paused;
    private int _collections;
    private int _full;

    private FrameTimeRecorder(string path, Func<double>? waited)
    {
        _path = path;
        _waited = waited;
    }

    /// <summary>
    /// Starts recording <paramref name="world"/>'s frames into <paramref name="path"/>; add it
    /// after the window's drawing, so that its last mark follows the picture and the wait.
    /// <paramref name="waited"/> tells how long the last frame waited for the window's pace
    /// (none without a window).
    /// </summary>
    public static FrameTimeRecorder Attach(World world, string path, Func<double>? waited = null)
    {
        var recorder = new FrameTimeRecorder(path, waited);
        world.AddSystem(FramePhase.EndOfFrame, new Mark(w => recorder._drawStart = Stopwatch.GetTimestamp()));
        world.AddSystem(FramePhase.Draw, new Mark(recorder.EndFrame));
        recorder._lastEnd = Stopwatch.GetTimestamp();
        recorder._paused = GC.GetTotalPauseDuration();
        recorder._collections = GC.CollectionCount(0);
        recorder._full = GC.CollectionCount(GC.MaxGeneration);
        world.Quitting += recorder.Write;
        return recorder;
    }

    private void EndFrame(World world)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_lastEnd, now).TotalMilliseconds;
        double wait = _waited?.Invoke() ?? 0;
        double draw = Math.Max(0, Stopwatch.GetElapsedTime(_drawStart, now).TotalMilliseconds - wait);
        _lastEnd = now;
        // The collector's pauses stop every thread: a part of the frame, inside whichever of the others it fell.
        var paused = GC.GetTotalPauseDuration();
        double collector = (paused - _paused).TotalMilliseconds;
        _paused = paused;
        // Every collection counts in the young generation's count, a full one in the oldest's as well.
        int collections = GC.CollectionCount(0), full = GC.CollectionCount(GC.MaxGeneration);
        var scene = world.ActiveScene.Name;
        _frames.Add((scene, ms, PhysicsWorld.Of(world).LastStepMilliseconds, draw, wait, collector, collections - _collections, full - _full));
        (_collections, _full) = (collections, full);
    }

    private void Write()
    {
        try
        {
            using var writer = new StreamWriter(_path);
            writer.WriteLine(Header);
            for (int i = 0; i < _frames.Count; i++)
            {
                var (scene, ms, physics, draw, wait, collector, collections, full) = _frames[i];
                double update = Math.Max(0, ms - physics - draw - wait);
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1},{scene},{ms:F3},{update:F3},{physics:F3},{draw:F3},{wait:F3},{collector:F3},{collections},{full}"));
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
