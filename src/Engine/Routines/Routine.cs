using System.Collections;

namespace Pavo.Engine;

/// <summary>
/// A running routine: an enumerator stepped by the world, owned by the behaviour that
/// started it. Yielding another enumerator runs it inside this one.
/// </summary>
public sealed class Routine
{
    // The innermost enumerator, and the ones it runs inside (made only when a routine nests
    // another, so that starting a plain routine costs no more than the routine itself).
    internal IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    internal object? _wait;
    internal int _yieldFrame;
    internal double _resumeAt;
    // In the world's list of routines: a routine is started again only once it has left it.
    internal bool _listed;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    // A routine made ahead of its first start, not running (see Behaviour.ReadyRoutine).
    internal Routine(Behaviour owner)
    {
        Owner = owner;
        IsRunning = false;
    }

    // Runs body from its start, as a routine just made for it.
    internal void Restart(IEnumerator body)
    {
        _top = body;
        _outer?.Clear();
        _wait = null;
        _yieldFrame = 0;
        _resumeAt = 0;
        IsRunning = true;
    }

    internal void Push(IEnumerator nested)
    {
        (_outer ??= new Stack<IEnumerator>(2)).Push(_top!);
        _top = nested;
    }

    /// <summary>Drops the innermost enumerator; false when none is left.</summary>
    internal bool Pop()
    {
        _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
        return _top is not null;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        _top = null;
        _outer?.Clear();
        _wait = null;
        Owner._routineCount--;
    }
}
