using System.Collections;

namespace Pavo.Engine;

/// <summary>
/// A running routine: an enumerator stepped by the world, owned by the behaviour that
/// started it. Yielding another enumerator runs it inside this one.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> _stack = new(2);
    internal object? _wait;
    internal int _yieldFrame;
    internal double _resumeAt;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        _stack.Clear();
        _wait = null;
        Owner._routineCount--;
    }
}
