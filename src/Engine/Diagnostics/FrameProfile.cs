using System.Diagnostics;

namespace Pavo.Engine;

/// <summary>
/// The last <see cref="Capacity"/> frames' times, in milliseconds: the physics step, the rest
/// of the engine frame before drawing (update: input, loads, behaviours, routines, destructions,
/// end of frame), and drawing, which the front end reports itself. The world fills it only while
/// <see cref="DebugView"/> is on; when it is off the frame takes no time stamps at all.
/// </summary>
public sealed class FrameProfile
{
    public const int Capacity = 240;

    private readonly float[] _update = new float[Capacity];
    private readonly float[] _physics = new float[Capacity];
    private readonly float[] _draw = new float[Capacity];
    private int _next;
    private long _frameStart, _physicsStart;

    /// <summary>Frames recorded so far (at most <see cref="Capacity"/> are kept).</summary>
    public long Frames { get; private set; }

    /// <summary>Frames kept, oldest first through <see cref="Sample"/>.</summary>
    public int Count => (int)Math.Min(Frames, Capacity);

    /// <summary>The <paramref name="age"/>-th oldest frame kept (0 is the oldest).</summary>
    public (float Update, float Physics, float Draw) Sample(int age)
    {
        if ((uint)age >= (uint)Count)
            throw new ArgumentOutOfRangeException(nameof(age));
        int i = (int)((Frames - Count + age) % Capacity);
        return (_update[i], _physics[i], _draw[i]);
    }

    /// <summary>The latest frame's figures (zeros before the first).</summary>
    public (float Update, float Physics, float Draw) Last => Count == 0 ? default : Sample(Count - 1);

    /// <summary>Means over the frames kept.</summary>
    public (float Update, float Physics, float Draw) Mean()
    {
        int n = Count;
        if (n == 0)
            return default;
        float u = 0, p = 0, d = 0;
        for (int i = 0; i < n; i++)
        {
            var s = Sample(i);
            u += s.Update;
            p += s.Physics;
            d += s.Draw;
        }
        return (u / n, p / n, d / n);
    }

    internal void BeginFrame()
    {
        _next = (int)(Frames % Capacity);
        _update[_next] = _physics[_next] = _draw[_next] = 0f;
        Frames++;
        _frameStart = Stopwatch.GetTimestamp();
    }

    internal void BeginPhysics() => _physicsStart = Stopwatch.GetTimestamp();

    internal void EndPhysics() => _physics[_next] = Milliseconds(_physicsStart);

    /// <summary>The engine's part of the frame is over: what is not physics is update.</summary>
    internal void EndUpdate() => _update[_next] = MathF.Max(0f, Milliseconds(_frameStart) - _physics[_next]);

    /// <summary>The front end's drawing time of the current frame (its own work, not the wait for the display).</summary>
    public void RecordDraw(float milliseconds)
    {
        if (Frames > 0)
            _draw[_next] = milliseconds;
    }

    private static float Milliseconds(long since) => (float)Stopwatch.GetElapsedTime(since).TotalMilliseconds;
}
