using System.Numerics;

namespace Pavo.Engine;

// The grid's table: cell sizes, keys packed from cells and groups, and the build of each step.
internal sealed partial class SpatialHash
{
    /// <summary>
    /// Grows the buffers for <paramref name="volumes"/> volumes of one or two cells each, so
    /// that a step after the scene grew allocates nothing; called as volumes join.
    /// </summary>
    public void Reserve(int volumes)
    {
        if (_isLarge.Length >= volumes)
            return;
        int size = Math.Max(volumes, _isLarge.Length * 2);
        _isLarge = new bool[size];
        _ranges = new CellRange[size];
        if (_entries.Length < size * 2)
            GrowEntries(size * 2);
        int slotCount = _slotCodes.Length;
        while (slotCount < size * 3)
            slotCount *= 2;
        if (slotCount > _slotCodes.Length)
            GrowSlots(slotCount);
    }

    /// <summary>
    /// Grows the buffers for <paramref name="entries"/> cell entries (and the keys, slots and
    /// occupancy bits as many entries take), so that a build in which small volumes shrink the
    /// cells and the large ones then cover more of them allocates nothing; called as a level starts.
    /// </summary>
    public void ReserveEntries(int entries)
    {
        if (_entries.Length < entries)
            GrowEntries(entries);
        int slotCount = _slotCodes.Length;
        while (slotCount < entries + entries / 2)
            slotCount *= 2;
        if (slotCount > _slotCodes.Length)
            GrowSlots(slotCount);
        int words = Math.Max(_occupied.Length, 16);
        while (words < entries)
            words *= 2;
        if (words > _occupied.Length)
            _occupied = new ulong[words];
    }

    // Keeps what the build has written so far: keys and their entries' key numbers.
    private void GrowEntries(int needed)
    {
        int size = Math.Max(needed, _entries.Length * 2);
        _entries = new Entry[size];
        Array.Resize(ref _entryKeys, size);
        Array.Resize(ref _keys, size);
    }

    private void SetSlotCount(int slotCount)
    {
        _slotMask = slotCount - 1;
        _slotShift = 64 - BitOperations.Log2((uint)slotCount);
    }

    // The table filled up during a build: twice the size, the keys so far placed again.
    private int AddKeyToLargerTable(ulong code, int group)
    {
        int slotCount = (_slotMask + 1) * 2;
        if (slotCount > _slotCodes.Length)
            GrowSlots(slotCount);
        else
            Array.Clear(_slotCodes, 0, slotCount);
        SetSlotCount(slotCount);
        for (int k = 0; k < _keyCount; k++)
        {
            int s = Slot(_keys[k].Code);
            while (_slotCodes[s] != 0)
                s = (s + 1) & _slotMask;
            _slotCodes[s] = _keys[k].Code;
            _slotKeys[s] = k;
        }
        return FindOrAddKey(code, group);
    }

    private void GrowSlots(int slotCount)
    {
        _slotCodes = new ulong[slotCount];
        _slotKeys = new int[slotCount];
    }

    // A multiple of the typical largest edge of the bounds (their geometric mean, so a few
    // large volumes such as gates or zones do not coarsen the grid for the many small ones).
    private void ChooseCellSize(Aabb[] bounds, int[] members, int memberCount)
    {
        double sum = 0;
        for (int m = 0; m < memberCount; m++)
        {
            ref readonly var b = ref bounds[members[m]];
            var size = b.Max - b.Min;
            sum += MathF.Log(MathF.Max(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 1e-3f));
        }
        float cell = CellFactor * MathF.Exp((float)(sum / memberCount));
        if (!float.IsFinite(cell) || cell < 1e-3f)
            cell = 1e-3f;
        CellSize = cell;
        _inverseCell = 1f / cell;
    }

    private int Cell(float coordinate)
    {
        float c = MathF.Floor(coordinate * _inverseCell);
        if (!(c > -CellLimit))
            return -CellLimit;
        return c < CellLimit ? (int)c : CellLimit;
    }

    // Coordinates biased to be positive (so no code is 0, the empty slot), 18 bits each, then the group.
    private static ulong Code(int x, int y, int z, int group)
        => ((ulong)(uint)(x + CoordinateBias) << 42) | ((ulong)(uint)(y + CoordinateBias) << 24) | ((ulong)(uint)(z + CoordinateBias) << 6) | (uint)group;

    // Fibonacci hashing: the top bits of the code times the golden ratio.
    private int Slot(ulong code) => (int)((code * 0x9E3779B97F4A7C15UL) >> _slotShift);

    private int FindKey(ulong code)
    {
        var codes = _slotCodes;
        for (int s = Slot(code); ; s = (s + 1) & _slotMask)
        {
            ulong c = codes[s];
            if (c == code)
                return _slotKeys[s];
            if (c == 0)
                return -1;
        }
    }

    private int FindOrAddKey(ulong code, int group)
    {
        var codes = _slotCodes;
        for (int s = Slot(code); ; s = (s + 1) & _slotMask)
        {
            ulong c = codes[s];
            if (c == code)
                return _slotKeys[s];
            if (c == 0)
            {
                if ((_keyCount + 1) * 3 > (_slotMask + 1) * 2)
                    return AddKeyToLargerTable(code, group);
                int k = _keyCount++;
                codes[s] = code;
                _slotKeys[s] = k;
                _keys[k] = new Key { Code = code, NextOfGroup = _groupFirstKey[group] };
                _groupFirstKey[group] = k;
                return k;
            }
        }
    }

    // The occupancy bits: 64 per key in the table or more, so that few empty cells share a bit with a filled one.
    private void MarkOccupied()
    {
        int words = 16;
        while (words < _keyCount)
            words *= 2;
        if (words > _occupied.Length)
            _occupied = new ulong[words];
        else
            Array.Clear(_occupied, 0, words);
        _occupiedShift = 64 - BitOperations.Log2((uint)(words * 64));
        var keys = _keys;
        for (int k = 0; k < _keyCount; k++)
        {
            int bit = OccupancyBit(keys[k].Code & ~(ulong)(GroupCount - 1));
            _occupied[bit >> 6] |= 1UL << bit;
        }
    }

    // A cell's code (group bits clear) hashed to its occupancy bit.
    private int OccupancyBit(ulong cell) => (int)((cell * 0x9E3779B97F4A7C15UL) >> _occupiedShift);

    /// <summary>Whether the table may have entries in the cell (group bits clear); false means surely none.</summary>
    private bool MayHold(ulong cell)
    {
        int bit = OccupancyBit(cell);
        return (_occupied[bit >> 6] & (1UL << bit)) != 0;
    }

    // Two passes over the volumes' cells: the first finds each cell's key and counts its
    // entries, the second writes the entries of each key side by side. Volumes of groups that
    // look their partners up get their cells worked out but join no cell.
    private void Build(TriggerCandidates c)
    {
        var bounds = c.Bounds;
        var group = c.Group;
        var owner = c.Owner;
        var members = c.Members;
        int memberCount = c.MemberCount;
        _keyCount = 0;
        _largeCount = 0;
        Array.Fill(_groupFirstKey, -1);
        Array.Clear(_groupEntries);
        Reserve(c.VolumeCount);

        // The table is sized from the last build (the scene changes little from step to step)
        // and grows on the way if this one needs more. Only the part in use is cleared.
        int slotCount = 256;
        while (slotCount < _lastEntries + _lastEntries / 2 || slotCount < memberCount * 2)
            slotCount *= 2;
        if (slotCount > _slotCodes.Length)
            GrowSlots(slotCount);
        else
            Array.Clear(_slotCodes, 0, slotCount);
        SetSlotCount(slotCount);

        var ranges = _ranges;
        int e = 0;
        for (int m = 0; m < memberCount; m++)
        {
            int i = members[m];
            ref readonly var s = ref bounds[i];
            var r = new CellRange
            {
                X0 = Cell(s.Min.X), Y0 = Cell(s.Min.Y), Z0 = Cell(s.Min.Z),
                X1 = Cell(s.Max.X), Y1 = Cell(s.Max.Y), Z1 = Cell(s.Max.Z),
            };
            long cells = r.CellCount;
            bool large = cells > MaxCellsPerVolume;
            _isLarge[i] = large;
            if (large)
            {
                if (_largeCount == _large.Length)
                    Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = i;
                continue;
            }
            ranges[m] = r;
            int g = group[i];
            if ((_lookingUp & (1UL << g)) != 0)
                continue;
            if (e + cells > _entryKeys.Length)
                GrowEntries(e + (int)cells);
            var written = _entryKeys;
            for (int x = r.X0; x <= r.X1; x++)
            {
                for (int y = r.Y0; y <= r.Y1; y++)
                {
                    for (int z = r.Z0; z <= r.Z1; z++)
                    {
                        int k = FindOrAddKey(Code(x, y, z, g), g);
                        _keys[k].Count++;
                        written[e++] = k;
                    }
                }
            }
            _groupEntries[g] += (int)cells;
        }
        _lastEntries = e;

        var keys = _keys;
        var entryKeys = _entryKeys;
        int start = 0;
        for (int k = 0; k < _keyCount; k++)
        {
            keys[k].Start = start;
            start += keys[k].Count;
            keys[k].Count = 0;
        }

        if (_lookingUp != 0)
            MarkOccupied();

        var entries = _entries;
        e = 0;
        for (int m = 0; m < memberCount; m++)
        {
            int i = members[m];
            if (_isLarge[i] || (_lookingUp & (1UL << group[i])) != 0)
                continue;
            ref readonly var r = ref ranges[m];
            var entry = new Entry { Bounds = bounds[i], Volume = i, Owner = owner[i] };
            for (int x = r.X0; x <= r.X1; x++)
            {
                for (int y = r.Y0; y <= r.Y1; y++)
                {
                    for (int z = r.Z0; z <= r.Z1; z++)
                    {
                        ref var key = ref keys[entryKeys[e++]];
                        entry.Lowest = r.LowestAt(x, y, z);
                        entries[key.Start + key.Count++] = entry;
                    }
                }
            }
        }
    }
}
