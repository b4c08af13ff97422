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
/// tested against every other one. Pairs come out in volume order (by first, then second
/// index), whatever the cell size. Nothing is allocated once the buffers have grown to the scene.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>Groups are a layer (0 to 31) and a trigger flag.</summary>
    public const int GroupCount = 64;

    private const int MaxCellsPerVolume = 1024;
    private const int CellLimit = 1 << 20;

    /// <summary>Cell edge as a multiple of the volumes' mean largest bounds edge.</summary>
    private const float CellFactor = 2f;

    private struct Key
    {
        public int X, Y, Z, Group;
        /// <summary>First entry of this cell's list for the group, and the last one (lists keep insertion order).</summary>
        public int Head, Tail;
        /// <summary>Next cell holding the same group.</summary>
        public int NextOfGroup;
    }

    private struct Entry
    {
        public int Volume, Next;
    }

    private int[] _slots = new int[256];
    private Key[] _keys = new Key[128];
    private Entry[] _entries = new Entry[256];
    private int[] _minCells = new int[3 * 64];
    private int[] _large = new int[16];
    private bool[] _isLarge = new bool[64];
    private readonly int[] _groupFirstKey = new int[GroupCount];
    private readonly int[] _groupEntries = new int[GroupCount];
    private int[] _sortStart = new int[65];
    private int[] _sorted = new int[256];
    private int _keyCount;
    private int _entryCount;
    private int _largeCount;
    private int _slotMask;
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
        Build(bounds, group, members, memberCount, volumeCount);

        var keys = _keys;
        for (int ga = 0; ga < GroupCount; ga++)
        {
            if (_groupEntries[ga] == 0)
                continue;
            ulong meets = groupMeets[ga];
            if ((meets & (1UL << ga)) != 0)
            {
                for (int k = _groupFirstKey[ga]; k >= 0; k = keys[k].NextOfGroup)
                    PairsWithin(k, bounds, owner, ref pairs, ref pairCount);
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
                    ref readonly var key = ref keys[k];
                    int match = FindKey(key.X, key.Y, key.Z, other);
                    if (match >= 0)
                        PairsAcross(k, match, bounds, owner, ref pairs, ref pairCount);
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
        SortPairs(pairs, pairCount, volumeCount);
    }

    private void PairsWithin(int k, Aabb[] bounds, int[] owner, ref int[] pairs, ref int pairCount)
    {
        var entries = _entries;
        ref readonly var key = ref _keys[k];
        for (int e = key.Head; e >= 0; e = entries[e].Next)
        {
            int a = entries[e].Volume;
            for (int f = entries[e].Next; f >= 0; f = entries[f].Next)
            {
                int b = entries[f].Volume;
                if (owner[a] != owner[b] && Reports(a, b, key) && bounds[a].Overlaps(bounds[b]))
                    Add(ref pairs, ref pairCount, a, b);
            }
        }
    }

    private void PairsAcross(int k, int match, Aabb[] bounds, int[] owner, ref int[] pairs, ref int pairCount)
    {
        var entries = _entries;
        ref readonly var key = ref _keys[k];
        int otherHead = _keys[match].Head;
        for (int e = key.Head; e >= 0; e = entries[e].Next)
        {
            int a = entries[e].Volume;
            ref readonly var sa = ref bounds[a];
            for (int f = otherHead; f >= 0; f = entries[f].Next)
            {
                int b = entries[f].Volume;
                if (owner[a] != owner[b] && Reports(a, b, key) && sa.Overlaps(bounds[b]))
                    Add(ref pairs, ref pairCount, a, b);
            }
        }
    }

    /// <summary>Whether this cell holds the lowest corner of the two volumes' shared cells.</summary>
    private bool Reports(int a, int b, in Key cell)
    {
        var minCells = _minCells;
        return Math.Max(minCells[a * 3], minCells[b * 3]) == cell.X
            && Math.Max(minCells[a * 3 + 1], minCells[b * 3 + 1]) == cell.Y
            && Math.Max(minCells[a * 3 + 2], minCells[b * 3 + 2]) == cell.Z;
    }

    private static void Add(ref int[] pairs, ref int pairCount, int a, int b)
    {
        if (pairCount * 2 + 2 > pairs.Length)
            Array.Resize(ref pairs, Math.Max(64, pairs.Length * 2));
        pairs[pairCount * 2] = Math.Min(a, b);
        pairs[pairCount * 2 + 1] = Math.Max(a, b);
        pairCount++;
    }

    // By first index (counting), then by second within each first index (insertion, the runs are short).
    private void SortPairs(int[] pairs, int pairCount, int volumeCount)
    {
        if (pairCount < 2)
            return;
        if (_sortStart.Length < volumeCount + 1)
            _sortStart = new int[Math.Max(volumeCount + 1, _sortStart.Length * 2)];
        if (_sorted.Length < pairCount * 2)
            _sorted = new int[Math.Max(pairCount * 2, _sorted.Length * 2)];
        var start = _sortStart;
        Array.Clear(start, 0, volumeCount + 1);
        for (int p = 0; p < pairCount; p++)
            start[pairs[p * 2] + 1]++;
        for (int i = 0; i < volumeCount; i++)
            start[i + 1] += start[i];
        var sorted = _sorted;
        for (int p = 0; p < pairCount; p++)
        {
            int first = pairs[p * 2];
            int at = start[first]++;
            sorted[at * 2] = first;
            sorted[at * 2 + 1] = pairs[p * 2 + 1];
        }
        for (int p = 1; p < pairCount; p++)
        {
            int first = sorted[p * 2], second = sorted[p * 2 + 1];
            int q = p - 1;
            while (q >= 0 && sorted[q * 2] == first && sorted[q * 2 + 1] > second)
            {
                sorted[(q + 1) * 2 + 1] = sorted[q * 2 + 1];
                q--;
            }
            sorted[(q + 1) * 2 + 1] = second;
        }
        Array.Copy(sorted, pairs, pairCount * 2);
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

    private static int Hash(int x, int y, int z, int group)
        => (int)((uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(z * 83492791) ^ ((uint)group * 2654435761u));

    private int FindKey(int x, int y, int z, int group)
    {
        var slots = _slots;
        var keys = _keys;
        for (int s = Hash(x, y, z, group) & _slotMask; ; s = (s + 1) & _slotMask)
        {
            int k = slots[s];
            if (k < 0)
                return -1;
            ref readonly var key = ref keys[k];
            if (key.X == x && key.Y == y && key.Z == z && key.Group == group)
                return k;
        }
    }

    private void Insert(int x, int y, int z, int group, int volume)
    {
        var slots = _slots;
        int s = Hash(x, y, z, group) & _slotMask;
        int k;
        while (true)
        {
            k = slots[s];
            if (k < 0)
            {
                k = _keyCount++;
                slots[s] = k;
                _keys[k] = new Key { X = x, Y = y, Z = z, Group = group, Head = -1, Tail = -1, NextOfGroup = _groupFirstKey[group] };
                _groupFirstKey[group] = k;
                break;
            }
            ref readonly var key = ref _keys[k];
            if (key.X == x && key.Y == y && key.Z == z && key.Group == group)
                break;
            s = (s + 1) & _slotMask;
        }
        int e = _entryCount++;
        _entries[e] = new Entry { Volume = volume, Next = -1 };
        ref var cell = ref _keys[k];
        if (cell.Tail < 0)
            cell.Head = e;
        else
            _entries[cell.Tail].Next = e;
        cell.Tail = e;
        _groupEntries[group]++;
    }

    private void Build(Aabb[] bounds, int[] group, int[] members, int memberCount, int volumeCount)
    {
        _entryCount = 0;
        _keyCount = 0;
        _largeCount = 0;
        Array.Fill(_groupFirstKey, -1);
        Array.Clear(_groupEntries);
        if (_isLarge.Length < volumeCount)
        {
            _isLarge = new bool[Math.Max(volumeCount, _isLarge.Length * 2)];
            _minCells = new int[_isLarge.Length * 3];
        }

        // Cell ranges first, to size the tables.
        int needed = 0;
        var minCells = _minCells;
        for (int m = 0; m < memberCount; m++)
        {
            int i = members[m];
            ref readonly var s = ref bounds[i];
            int x0 = Cell(s.Min.X), y0 = Cell(s.Min.Y), z0 = Cell(s.Min.Z);
            minCells[i * 3] = x0;
            minCells[i * 3 + 1] = y0;
            minCells[i * 3 + 2] = z0;
            long cells = (long)(Cell(s.Max.X) - x0 + 1) * (Cell(s.Max.Y) - y0 + 1) * (Cell(s.Max.Z) - z0 + 1);
            bool large = cells > MaxCellsPerVolume;
            _isLarge[i] = large;
            if (large)
            {
                if (_largeCount == _large.Length)
                    Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = i;
            }
            else
                needed += (int)cells;
        }
        if (_entries.Length < needed)
            _entries = new Entry[Math.Max(needed, _entries.Length * 2)];
        if (_keys.Length < needed)
            _keys = new Key[Math.Max(needed, _keys.Length * 2)];
        int slotCount = _slots.Length;
        while (slotCount < needed * 2)
            slotCount *= 2;
        if (slotCount != _slots.Length)
            _slots = new int[slotCount];
        Array.Fill(_slots, -1);
        _slotMask = slotCount - 1;

        for (int m = 0; m < memberCount; m++)
        {
            int i = members[m];
            if (_isLarge[i])
                continue;
            ref readonly var s = ref bounds[i];
            int g = group[i];
            int x0 = minCells[i * 3], y0 = minCells[i * 3 + 1], z0 = minCells[i * 3 + 2];
            int x1 = Cell(s.Max.X), y1 = Cell(s.Max.Y), z1 = Cell(s.Max.Z);
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int z = z0; z <= z1; z++)
                        Insert(x, y, z, g, i);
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
