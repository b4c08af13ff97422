using System.Diagnostics.Tracing;

namespace Pavo.Bench.Game;

/// <summary>
/// Marks the steady frames of a level (after its first second) in a trace, so a profile taken
/// with <c>dotnet-trace collect --providers Pavo-Bench,...</c> can be cut down to them, and
/// each steady frame's start, so that what allocated can be told frame by frame.
/// </summary>
[EventSource(Name = "Pavo-Bench")]
internal sealed class SteadyPlayEvents : EventSource
{
    public static readonly SteadyPlayEvents Log = new();

    [Event(1)]
    public void SteadyBegin() => WriteEvent(1);

    [Event(2)]
    public void SteadyEnd() => WriteEvent(2);

    /// <summary>A steady frame (its number in the level, from 0) starts; written only while traced.</summary>
    [Event(3)]
    public void FrameBegin(int frame)
    {
        if (IsEnabled())
            WriteEvent(3, frame);
    }
}
