namespace Pavo.Engine;

/// <summary>
/// Pair keys to record numbers for <see cref="ContactTracker"/>: an open table probed
/// linearly, emptied by shifting back, so that a standing pair is found with one or two
/// reads and nothing is allocated once it has grown. Key 0 is never a pair (ids start at 1)
/// and marks an empty place.
/// </summary>
internal sealed class PairIndex
{
    private ulong[] _keys = new ulong[128];
    private int[] _values = new int[128];
    private int _count;
    private int _shift = 64 - 7;

    public int Count => _count;

    private int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

    /// <summary>The value stored for <paramref name="key"/>, added as 0 when missing (<paramref name="found"/> false).</summary>
    public ref int GetOrAdd(ulong key, out bool found)
    {
        if ((_count + 1) * 2 > _keys.Length)
            Grow();
        int mask = _keys.Length - 1;
        for (int s = Home(key); ; s = (s + 1) & mask)
        {
            ulong k = _keys[s];
            if (k == key)
            {
                found = true;
                return ref _values[s];
            }
            if (k == 0)
            {
                _keys[s] = key;
                _values[s] = 0;
                _count++;
                found = false;
                return ref _values[s];
            }
        }
    }

    /// <summary>Sets the value of a key that is present.</summary>
    public void Set(ulong key, int value) => GetOrAdd(key, out _) = value;

    public void Remove(ulong key)
    {
        int mask = _keys.Length - 1;
        int s = Home(key);
        while (_keys[s] != key)
        {
            if (_keys[s] == 0)
                return;
            s = (s + 1) & mask;
        }
        _count--;
        // Shift back the entries of the run after the hole that may live there.
        int hole = s;
        for (int next = (hole + 1) & mask; _keys[next] != 0; next = (next + 1) & mask)
        {
            int home = Home(_keys[next]);
            // The entry may move to the hole when its home is not in (hole, next], cyclically.
            bool stays = hole <= next ? home > hole && home <= next : home > hole || home <= next;
            if (stays)
                continue;
            _keys[hole] = _keys[next];
            _values[hole] = _values[next];
            hole = next;
        }
        _keys[hole] = 0;
    }

    public void EnsureCapacity(int count)
    {
        while (count * 2 > _keys.Length)
            Grow();
    }

    private void Grow()
    {
        var keys = _keys;
        var values = _values;
        _keys = new ulong[keys.Length * 2];
        _values = new int[keys.Length * 2];
        _shift--;
        int mask = _keys.Length - 1;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] == 0)
                continue;
            int s = Home(keys[i]);
            while (_keys[s] != 0)
                s = (s + 1) & mask;
            _keys[s] = keys[i];
            _values[s] = values[i];
        }
    }
}
