namespace Pavo.Engine;

/// <summary>
/// Values that game code publishes for outside observers (the state file of the game program,
/// tests that drive the game from outside): the crowd's size, the level, the currency.
/// Only what is published here leaves the process that way. Numbers and flags are kept as
/// they are, so a value published every frame costs no allocation; they are boxed only when
/// read.
/// </summary>
public sealed class GameState
{
    private readonly SortedDictionary<string, Slot> _values = new(StringComparer.Ordinal);

    /// <summary>The current world's published values.</summary>
    public static GameState Current => World.Current.GetOrAddService(_ => new GameState());

    /// <summary>Publishes a number, a bool or a text under <paramref name="key"/> (replacing the last one).</summary>
    public static void Publish(string key, object value)
    {
        if (World.CurrentOrNull is null)
            return;
        Current.Set(key, value);
    }

    public static void Publish(string key, int value)
    {
        if (World.CurrentOrNull is not null)
            Current.Set(key, value);
    }

    public static void Publish(string key, float value)
    {
        if (World.CurrentOrNull is not null)
            Current.Set(key, value);
    }

    public static void Publish(string key, bool value)
    {
        if (World.CurrentOrNull is not null)
            Current.Set(key, value);
    }

    /// <summary>
    /// Makes the place of a value published later (at a level's end, say) while the level starts,
    /// so that publishing it allocates nothing; nothing is published under the key until then.
    /// </summary>
    public static void Reserve(string key)
    {
        if (World.CurrentOrNull is not null)
        {
            var state = Current;
            lock (state._values)
                state.SlotOf(key);
        }
    }

    public void Set(string key, object value)
    {
        lock (_values)
            SlotOf(key).SetObject(value);
    }

    public void Set(string key, int value)
    {
        lock (_values)
            SlotOf(key).SetInt(value);
    }

    public void Set(string key, float value)
    {
        lock (_values)
            SlotOf(key).SetFloat(value);
    }

    public void Set(string key, bool value)
    {
        lock (_values)
            SlotOf(key).SetBool(value);
    }

    public object? Get(string key)
    {
        lock (_values)
            return _values.TryGetValue(key, out var slot) && slot.IsSet ? slot.Value : null;
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (_values)
            return _values.Where(p => p.Value.IsSet).Select(p => new KeyValuePair<string, object>(p.Key, p.Value.Value)).ToArray();
    }

    private Slot SlotOf(string key)
    {
        if (!_values.TryGetValue(key, out var slot))
            _values[key] = slot = new Slot();
        return slot;
    }

    private sealed class Slot
    {
        // A reserved slot holds nothing until a value is set.
        private const byte Unset = 4;

        private object? _object;
        private int _int;
        private float _float;
        private byte _kind = Unset;

        public bool IsSet => _kind != Unset;

        public object Value => _kind switch
        {
            1 => _int,
            2 => _float,
            3 => _int != 0,
            _ => _object!,
        };

        public void SetObject(object value)
        {
            _object = value;
            _kind = 0;
        }

        public void SetInt(int value)
        {
            _int = value;
            _kind = 1;
        }

        public void SetFloat(float value)
        {
            _float = value;
            _kind = 2;
        }

        public void SetBool(bool value)
        {
            _int = value ? 1 : 0;
            _kind = 3;
        }
    }
}
