using System.Reflection;

namespace Pavo.Engine;

/// <summary>
/// An event without an argument: listeners that code adds and connections that designers
/// make in content. Raising it with neither does nothing; a listener that throws is logged
/// and the rest still run.
/// </summary>
public sealed class GameEvent : IPreparedEvent
{
    private Action[] _listeners = [];

    /// <summary>Designer connections, called after the code listeners, in order.</summary>
    public List<EventConnection> Connections = new();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0)
            return;
        var list = _listeners.ToList();
        list.RemoveAt(i);
        _listeners = list.ToArray();
    }

    public void RemoveAllListeners() => _listeners = [];

    void IPreparedEvent.PrepareConnections()
    {
        foreach (var c in Connections)
            c.Prepare(null);
    }

    public void Invoke()
    {
        foreach (var listener in _listeners)
        {
            try { listener(); } catch (Exception e) { Log.Exception(e); }
        }
        if (Connections.Count > 0)
            EventDispatch.Connections(Connections);
    }
}

/// <summary>An event with one argument (bool, int, float, text, a pair of floats, ...); see <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T> : IPreparedEvent
{
    private Action<T>[] _listeners = [];

    public List<EventConnection> Connections = new();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0)
            return;
        var list = _listeners.ToList();
        list.RemoveAt(i);
        _listeners = list.ToArray();
    }

    public void RemoveAllListeners() => _listeners = [];

    void IPreparedEvent.PrepareConnections()
    {
        foreach (var c in Connections)
            c.Prepare(typeof(T));
    }

    public void Invoke(T argument)
    {
        foreach (var listener in _listeners)
        {
            try { listener(argument); } catch (Exception e) { Log.Exception(e); }
        }
        if (Connections.Count > 0)
            EventDispatch.Connections(Connections, argument);
    }
}

/// <summary>An event whose designer connections can be resolved ahead of its first raise.</summary>
internal interface IPreparedEvent
{
    void PrepareConnections();
}

internal static class EventDispatch
{
    public static void Connections(List<EventConnection> connections)
    {
        for (int i = 0; i < connections.Count; i++)
        {
            var c = connections[i];
            try
            {
                if (!c.Invoke(out var problem))
                    Report(c, problem);
            }
            catch (Exception e)
            {
                Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
    }

    public static void Connections<T>(List<EventConnection> connections, T argument)
    {
        for (int i = 0; i < connections.Count; i++)
        {
            var c = connections[i];
            try
            {
                if (!c.Invoke(argument, out var problem))
                    Report(c, problem);
            }
            catch (Exception e)
            {
                Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
    }

    // A row that does not resolve is named once; a row whose receiver was destroyed is silent.
    private static void Report(EventConnection c, string? problem)
    {
        if (c.IsDropped || c.Reported)
            return;
        c.Reported = true;
        Log.Warning($"Event connection to '{c.Method}' skipped: {problem}.");
    }
}
