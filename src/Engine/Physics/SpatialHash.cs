using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Broad phase for trigger contacts: a uniform grid hashed into a table of cells, rebuilt
/// every step from the volumes' world bounds. Each volume belongs to a group (its layer and
/// whether it is a trigger), and each cell keeps one list per group, so that only groups
/// that may meet are compared: a packed crowd whose volumes never meet each other puts
/// thousands of them in the same cells and costs nothing for it. Of two different groups,
/// the one with fewer entries looks up the other's list in the same cell.
///
/// A pair sharing several cells is reported once, from the cell that holds the lowest corner
/// of the two bounds' intersection. Volumes that would span too many cells are kept aside and
/// tested against every other one. Nothing is allocated once the buffers have grown to the scene.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>Groups are a layer (0 to 31) and a trigger flag.</summary>
    public const int GroupCount = 64;

    private const int MaxCellsPerVolume = 1024;
    /// <summary>Cell coordinates are clamped to ±this, so that a cell and group pack into 64 bits.</summary>
    private const int CellLimit = (1 << 17) - 1;
    private const int CoordinateBias = 1 << 17;

    /// <summary>Cell edge as a multiple of the volumes' mean largest bounds edge.</summary>
    private const float CellFactor = 3f;

    private struct Key
    {
        /// <summary>The cell's coordinates and the group, packed (see <see cref="Code"/>).</summary>
        public ulong Code;
        /// <summary>This cell's entries for the group: Count of them from Start, in volume order.</summary>
        public int Start, Count;
        /// <summary>Next cell holding the same group.</summary>
        public int NextOfGroup;
    }

    /// <summary>One volume in one cell, with what the pair tests read, so a cell's entries lie together.</summary>
    private struct Entry
    {
        public Aabb Bounds;
        public int Volume, Owner;
        /// <summary>Bit n set: this cell is the volume's lowest on axis n (x, y, z).</summary>
        public int Lowest;
    }

    private ulong[] _slotCodes = new ulong[256];
    private int[] _slotKeys = new int[256];
    /// <summary>Each member's cell range: x0, y0, z0, x1, y1, z1.</summary>
    private int[] _ranges = new int[6 * 64];
    private Key[] _keys = new Key[256];
    private Entry[] _entries = new Entry[256];
    private int[] _entryKeys = new int[256];
    private int[] _large = new int[16];
    private bool[] _isLarge = new bool[64];
    private readonly int[] _groupFirstKey = new int[GroupCount];
    private readonly int[] _groupEntries = new int[GroupCount];
    private int _keyCount;
    private int _lastEntries;
    private int _largeCount;
    private int _slotMask;
    private int _slotShift;
    private float _inverseCell;
    private int _sizedFor = -1;
    private int _buildsSinceSized;

    /// <summary>The cell edge used by the last build.</summary>
    public float CellSize { get; private set; }

    /// <summary>
    /// Finds every pair (i, j), i &lt; j, of the volumes listed in <paramref name="members"/>
    /// (ascending indices below <paramref name="volumeCount"/>) whose groups meet
    /// (<paramref name="groupMeets"/>: one bit per group, by group), whose owners differ and
    /// whose bounds overlap, and writes them to <paramref name="pairs"/> (two ints per pair).
    /// </summary>
    public void FindPairs(Aabb[] bounds, int[] group, int[] owner, ulong[] groupMeets, int[] members, int memberCount,
        int volumeCount, ref int[] pairs, out int pairCount)
    {
        pairCount = 0;
        if (memberCount < 2)
            return;
        // The typical size drifts slowly; measuring it every few steps is enough.
        if (memberCount != _sizedFor || ++_buildsSinceSized >= 30)
        {
            ChooseCellSize(bounds, members, memberCount);
            _sizedFor = memberCount;
            _buildsSinceSized = 0;
        }
        Build(bounds, group, owner, members, memberCount, volumeCount);

        var keys = _keys;
        for (int ga = 0; ga < GroupCount; ga++)
        {
            if (_groupEntries[ga] == 0)
                continue;
            ulong meets = groupMeets[ga];
            if ((meets & (1UL << ga)) != 0)
            {
                for (int k = _groupFirstKey[ga]; k >= 0; k = keys[k].NextOfGroup)
                    PairsWithin(k, ref pairs, ref pairCount);
            }
            // Each other group once, from the lower group number.
            ulong others = meets & ~((2UL << ga) - 1);
            while (others != 0)
            {
                int gb = BitOperations.TrailingZeroCount(others);
                others &= others - 1;
                if (_groupEntries[gb] == 0)
                    continue;
                int small = _groupEntries[ga] <= _groupEntries[gb] ? ga : gb;
                int other = small == ga ? gb : ga;
                for (int k = _groupFirstKey[small]; k >= 0; k = keys[k].NextOfGroup)
                {
                    int match = FindKey((keys[k].Code & ~(ulong)(GroupCount - 1)) | (uint)other);
                    if (match >= 0)
                        PairsAcross(k, match, ref pairs, ref pairCount);
                }
            }
        }

        // Oversized volumes against every member (each large pair once).
        for (int l = 0; l < _largeCount; l++)
        {
            int a = _large[l];
            ref readonly var sa = ref bounds[a];
            ulong meets = groupMeets[group[a]];
            for (int m = 0; m < memberCount; m++)
            {
                int b = members[m];
                if (b == a || (_isLarge[b] && b < a) || (meets & (1UL << group[b])) == 0 || owner[a] == owner[b])
                    continue;
                if (sa.Overlaps(bounds[b]))
                    Add(ref pairs, ref pairCount, a, b);
            }
        }
    }

    // The pair loops test without branching and write every pair, keeping the ones that pass:
    // about a third do, too many and too irregular to predict.
    private void PairsWithin(int k, ref int[] pairs, ref int pairCount)
    {
        ref readonly var key = ref _keys[k];
        var cell = new ReadOnlySpan<Entry>(_entries, key.Start, key.Count);
        for (int e = 0; e < cell.Length; e++)
        {
            ref readonly var a = ref cell[e];
            Reserve(ref pairs, pairCount + cell.Length);
            var output = pairs;
            int n = pairCount;
            for (int f = e + 1; f < cell.Length; f++)
            {
                ref readonly var b = ref cell[f];
                output[n * 2] = a.Volume;
                output[n * 2 + 1] = b.Volume;
                n += Passes(a, b) ? 1 : 0;
            }
            pairCount = n;
        }
    }

    private void PairsAcross(int k, int match, ref int[] pairs, ref int pairCount)
    {
        ref readonly var key = ref _keys[k];
        ref readonly var other = ref _keys[match];
        var cell = new ReadOnlySpan<Entry>(_entries, key.Start, key.Count);
        var otherCell = new ReadOnlySpan<Entry>(_entries, other.Start, other.Count);
        for (int e = 0; e < cell.Length; e++)
        {
            ref readonly var a = ref cell[e];
            Reserve(ref pairs, pairCount + otherCell.Length);
            var output = pairs;
            int n = pairCount;
            for (int f = 0; f < otherCell.Length; f++)
            {
                ref readonly var b = ref otherCell[f];
                output[n * 2] = a.Volume;
                output[n * 2 + 1] = b.Volume;
                n += Passes(a, b) ? 1 : 0;
            }
            pairCount = n;
        }
    }

    // Different owners, reported from the cell of the lowest corner of the two bounds'
    // intersection (there each is at its own lowest cell on an axis, or past the other's),
    // and bounds that overlap.
    private static bool Passes(in Entry a, in Entry b)
        => (a.Owner != b.Owner) & ((a.Lowest | b.Lowest) == 7)
        & (a.Bounds.Min.X <= b.Bounds.Max.X) & (a.Bounds.Max.X >= b.Bounds.Min.X)
        & (a.Bounds.Min.Y <= b.Bounds.Max.Y) & (a.Bounds.Max.Y >= b.Bounds.Min.Y)
        & (a.Bounds.Min.Z <= b.Bounds.Max.Z) & (a.Bounds.Max.Z >= b.Bounds.Min.Z);

    private static void Reserve(ref int[] pairs, int pairCount)
    {
        if (pairCount * 2 > pairs.Length)
            Array.Resize(ref pairs, Math.Max(pairCount * 2, pairs.Length * 2));
    }

    private static void Add(ref int[] pairs, ref int pairCount, int a, int b)
    {
        if (pairCount * 2 + 2 > pairs.Length)
            Array.Resize(ref pairs, Math.Max(64, pairs.Length * 2));
        pairs[pairCount * 2] = Math.Min(a, b);
        pairs[pairCount * 2 + 1] = Math.Max(a, b);
        pairCount++;
    }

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
        _ranges = new int[size * 6];
        if (_entries.Length < size * 2)
            GrowEntries(size * 2);
        int slotCount = _slotCodes.Length;
        while (slotCount < size * 3)
            slotCount *= 2;
        if (slotCount > _slotCodes.Length)
            GrowSlots(slotCount);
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

    // Two passes over the volumes' cells: the first finds each cell's key and counts its
    // entries, the second writes the entries of each key side by side.
    private void Build(Aabb[] bounds, int[] group, int[] owner, int[] members, int memberCount, int volumeCount)
    {
        _keyCount = 0;
        _largeCount = 0;
        Array.Fill(_groupFirstKey, -1);
        Array.Clear(_groupEntries);
        Reserve(volumeCount);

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
            int x0 = Cell(s.Min.X), y0 = Cell(s.Min.Y), z0 = Cell(s.Min.Z);
            int x1 = Cell(s.Max.X), y1 = Cell(s.Max.Y), z1 = Cell(s.Max.Z);
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            bool large = cells > MaxCellsPerVolume;
            _isLarge[i] = large;
            if (large)
            {
                if (_largeCount == _large.Length)
                    Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = i;
                continue;
            }
            ranges[m * 6] = x0;
            ranges[m * 6 + 1] = y0;
            ranges[m * 6 + 2] = z0;
            ranges[m * 6 + 3] = x1;
            ranges[m * 6 + 4] = y1;
            ranges[m * 6 + 5] = z1;
            if (e + cells > _entryKeys.Length)
                GrowEntries(e + (int)cells);
            int g = group[i];
            var written = _entryKeys;
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int z = z0; z <= z1; z++)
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

        var entries = _entries;
        e = 0;
        for (int m = 0; m < memberCount; m++)
        {
            int i = members[m];
            if (_isLarge[i])
                continue;
            int x0 = ranges[m * 6], y0 = ranges[m * 6 + 1], z0 = ranges[m * 6 + 2];
            int x1 = ranges[m * 6 + 3], y1 = ranges[m * 6 + 4], z1 = ranges[m * 6 + 5];
            var entry = new Entry { Bounds = bounds[i], Volume = i, Owner = owner[i] };
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        ref var key = ref keys[entryKeys[e++]];
                        entry.Lowest = (x == x0 ? 1 : 0) | (y == y0 ? 2 : 0) | (z == z0 ? 4 : 0);
                        entries[key.Start + key.Count++] = entry;
                    }
                }
            }
        }
    }
}

/// <summary>World bounds of one volume, kept apart from its shape so the broad phase reads little memory.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public readonly bool Overlaps(in Aabb other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
