namespace Pavo.Engine;

/// <summary>
/// Values that game code publishes for outside observers (the state file of the game program,
/// tests that drive the game from outside): the crowd's size, the level, the currency.
/// Only what is published here leaves the process that way.
/// </summary>
public sealed class GameState
{
    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>The current world's published values.</summary>
    public static GameState Current => World.Current.GetOrAddService(_ => new GameState());

    /// <summary>Publishes a number, a bool or a text under <paramref name="key"/> (replacing the last one).</summary>
    public static void Publish(string key, object value)
    {
        if (World.CurrentOrNull is null)
            return;
        Current.Set(key, value);
    }

    public void Set(string key, object value)
    {
        lock (_values)
            _values[key] = value;
    }

    public object? Get(string key)
    {
        lock (_values)
            return _values.GetValueOrDefault(key);
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (_values)
            return _values.ToArray();
    }
}
