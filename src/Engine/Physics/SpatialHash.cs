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
/// A group that meets only groups much smaller than itself (a crowd's members, which meet a
/// level's few gates and blocks) is not put into the table at all: each of its volumes looks
/// up the cells it covers in the smaller groups' lists instead, which finds the same pairs.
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

    /// <summary>A group looks its partners up rather than joining the table when it has this many times their members.</summary>
    private const int LookupRatio = 4;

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
    /// <summary>Each member's cells, by its index among the members.</summary>
    private CellRange[] _ranges = new CellRange[64];
    private Key[] _keys = new Key[256];
    private Entry[] _entries = new Entry[256];
    private int[] _entryKeys = new int[256];
    /// <summary>
    /// One bit per hashed cell, set where the table has an entry of any group: most cells a
    /// looking-up volume covers hold none, and the bit says so without a probe of the table.
    /// </summary>
    private ulong[] _occupied = new ulong[64];
    private int _occupiedShift;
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
    /// <summary>The groups whose volumes look their partners up this step, one bit each.</summary>
    private ulong _lookingUp;

    /// <summary>The cell edge used by the last build.</summary>
    public float CellSize { get; private set; }

    /// <summary>Groups whose volumes looked their partners up at the last search instead of joining the table.</summary>
    public ulong LookingUpGroups => _lookingUp;

    /// <summary>
    /// Finds every pair (i, j) of the candidates' members whose groups meet, whose owners
    /// differ and whose bounds overlap, and writes them to <paramref name="pairs"/> (two ints per pair).
    /// </summary>
    public void FindPairs(TriggerCandidates c, ref int[] pairs, out int pairCount)
    {
        pairCount = 0;
        int memberCount = c.MemberCount;
        if (memberCount < 2)
            return;
        var bounds = c.Bounds;
        var members = c.Members;
        var groupMeets = c.GroupMeets;
        // The typical size drifts slowly; measuring it every few steps is enough.
        if (memberCount != _sizedFor || ++_buildsSinceSized >= 30)
        {
            ChooseCellSize(bounds, members, memberCount);
            _sizedFor = memberCount;
            _buildsSinceSized = 0;
        }
        _lookingUp = LookingUp(c);
        Build(c);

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
        if (_lookingUp != 0)
            LookUpPartners(c, ref pairs, ref pairCount);

        // Oversized volumes against every member (each large pair once).
        var group = c.Group;
        var owner = c.Owner;
        for (int l = 0; l < _largeCount; l++)
        {
            int a = _large[l];
            ref readonly var sa = ref bounds[a];
            ulong meets = groupMeets[group[a]];
            for (int m = 0; m < memberCount; m++)
            {
                int b = members[m];
                // The group first: it sorts out most members (a crowd's solid spheres never meet the road).
                if ((meets & (1UL << group[b])) == 0 || b == a || (_isLarge[b] && b < a) || owner[a] == owner[b])
                    continue;
                if (sa.Overlaps(bounds[b]))
                    Add(ref pairs, ref pairCount, a, b);
            }
        }
    }

    // A group looks up its partners when it does not meet itself and every group it meets
    // about is, all together, a small fraction of it.
    private static ulong LookingUp(TriggerCandidates c)
    {
        ulong present = 0;
        for (int g = 0; g < GroupCount; g++)
        {
            if (c.GroupSize[g] != 0)
                present |= 1UL << g;
        }
        ulong lookingUp = 0;
        for (ulong rest = present; rest != 0; rest &= rest - 1)
        {
            int g = BitOperations.TrailingZeroCount(rest);
            ulong partners = c.GroupMeets[g] & present;
            if (partners == 0 || (partners & (1UL << g)) != 0)
                continue;
            long partnerSize = 0;
            for (ulong p = partners; p != 0; p &= p - 1)
                partnerSize += c.GroupSize[BitOperations.TrailingZeroCount(p)];
            if (partnerSize * LookupRatio <= c.GroupSize[g])
                lookingUp |= 1UL << g;
        }
        return lookingUp;
    }

    // Each volume of a looking-up group visits the cells it covers and tests the entries its
    // partner groups have there, reporting a pair from the same cell the table search would.
    private void LookUpPartners(TriggerCandidates c, ref int[] pairs, ref int pairCount)
    {
        var members = c.Members;
        var group = c.Group;
        var ranges = _ranges;
        // Only the groups that have entries in the table can answer.
        ulong filled = 0;
        for (int g = 0; g < GroupCount; g++)
        {
            if (_groupEntries[g] != 0)
                filled |= 1UL << g;
        }
        for (int m = 0; m < c.MemberCount; m++)
        {
            int i = members[m];
            int g = group[i];
            if ((_lookingUp & (1UL << g)) == 0 || _isLarge[i])
                continue;
            ulong partners = c.GroupMeets[g] & filled;
            if (partners == 0)
                continue;
            ref readonly var r = ref ranges[m];
            var probe = new Entry { Bounds = c.Bounds[i], Volume = i, Owner = c.Owner[i] };
            for (int x = r.X0; x <= r.X1; x++)
            {
                for (int y = r.Y0; y <= r.Y1; y++)
                {
                    for (int z = r.Z0; z <= r.Z1; z++)
                    {
                        ulong cell = Code(x, y, z, 0);
                        if (!MayHold(cell))
                            continue;
                        probe.Lowest = r.LowestAt(x, y, z);
                        for (ulong p = partners; p != 0; p &= p - 1)
                        {
                            int gp = BitOperations.TrailingZeroCount(p);
                            int k = FindKey(cell | (uint)gp);
                            if (k >= 0)
                                PairsWith(probe, k, ref pairs, ref pairCount);
                        }
                    }
                }
            }
        }
    }

    private void PairsWith(in Entry a, int k, ref int[] pairs, ref int pairCount)
    {
        ref readonly var key = ref _keys[k];
        var cell = new ReadOnlySpan<Entry>(_entries, key.Start, key.Count);
        Reserve(ref pairs, pairCount + cell.Length);
        var output = pairs;
        int n = pairCount;
        for (int f = 0; f < cell.Length; f++)
        {
            ref readonly var b = ref cell[f];
            output[n * 2] = a.Volume;
            output[n * 2 + 1] = b.Volume;
            n += Passes(a, b) ? 1 : 0;
        }
        pairCount = n;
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
        var cell = new ReadOnlySpan<Entry>(_entries, key.Start, key.Count);
        for (int e = 0; e < cell.Length; e++)
            PairsWith(cell[e], match, ref pairs, ref pairCount);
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
