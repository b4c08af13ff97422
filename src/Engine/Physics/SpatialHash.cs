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
internal sealed partial class SpatialHash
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
}
