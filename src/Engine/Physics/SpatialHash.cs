namespace Pavo.Engine;

/// <summary>
/// Broad phase for trigger contacts: a uniform grid hashed into buckets, rebuilt every step
/// from the volumes' world bounds. A pair sharing several cells is reported once, from the
/// cell that holds the lowest corner of the two bounds' intersection. Volumes that would span
/// too many cells are kept aside and tested against every other one. Nothing is allocated once
/// the buffers have grown to the scene.
/// </summary>
internal sealed class SpatialHash
{
    private const int MaxCellsPerVolume = 1024;
    private const int CellLimit = 1 << 20;

    /// <summary>Cell edge as a multiple of the volumes' mean largest bounds edge.</summary>
    private const float CellFactor = 2f;

    private struct Entry
    {
        public int X, Y, Z, Volume, Next;
    }

    private int[] _heads = new int[256];
    private Entry[] _entries = new Entry[256];
    private int[] _minCells = new int[3 * 64];
    private int[] _large = new int[16];
    private bool[] _isLarge = new bool[64];
    private int _entryCount;
    private int _largeCount;
    private float _inverseCell;
    private int _sizedFor = -1;
    private int _buildsSinceSized;

    /// <summary>The cell edge used by the last build.</summary>
    public float CellSize { get; private set; }

    /// <summary>
    /// Finds every pair (i, j), i &lt; j, of the first <paramref name="count"/> shapes whose
    /// bounds overlap and of which at least one has <paramref name="wanted"/> set, and appends
    /// it to <paramref name="pairs"/> (two ints per pair). Pairs of the same owner, or of layers
    /// that do not meet (<paramref name="layerMasks"/> by layer), are passed over before their
    /// bounds are compared: a packed crowd puts thousands of its own volumes in each other's cells.
    /// </summary>
    public void FindPairs(Aabb[] shapes, bool[] wanted, int[] owner, int[] layer, int[] layerMasks, int count, ref int[] pairs, out int pairCount)
    {
        pairCount = 0;
        if (count < 2)
            return;
        // The typical size drifts slowly; measuring it every few steps is enough.
        if (count != _sizedFor || ++_buildsSinceSized >= 30)
        {
            ChooseCellSize(shapes, count);
            _sizedFor = count;
            _buildsSinceSized = 0;
        }
        Build(shapes, count);

        var entries = _entries;
        var minCells = _minCells;
        // Pairs that share a cell, reported from the cell of the intersection's lowest corner.
        for (int e = 0; e < _entryCount; e++)
        {
            ref readonly var first = ref entries[e];
            int a = first.Volume;
            for (int f = first.Next; f >= 0; f = entries[f].Next)
            {
                ref readonly var second = ref entries[f];
                if (second.X != first.X || second.Y != first.Y || second.Z != first.Z)
                    continue;
                int b = second.Volume;
                if (!(wanted[a] || wanted[b]) || owner[a] == owner[b] || (layerMasks[layer[a]] & (1 << layer[b])) == 0)
                    continue;
                if (Math.Max(minCells[a * 3], minCells[b * 3]) != first.X
                    || Math.Max(minCells[a * 3 + 1], minCells[b * 3 + 1]) != first.Y
                    || Math.Max(minCells[a * 3 + 2], minCells[b * 3 + 2]) != first.Z)
                    continue;
                if (!shapes[a].Overlaps(shapes[b]))
                    continue;
                Add(ref pairs, ref pairCount, a, b);
            }
        }

        // Oversized volumes against everything (each large pair once).
        for (int l = 0; l < _largeCount; l++)
        {
            int a = _large[l];
            ref readonly var sa = ref shapes[a];
            for (int b = 0; b < count; b++)
            {
                if (b == a || (_isLarge[b] && b < a))
                    continue;
                if (!(wanted[a] || wanted[b]) || !sa.Overlaps(shapes[b]))
                    continue;
                Add(ref pairs, ref pairCount, a, b);
            }
        }
    }

    private static void Add(ref int[] pairs, ref int pairCount, int a, int b)
    {
        if (pairCount * 2 + 2 > pairs.Length)
            Array.Resize(ref pairs, Math.Max(64, pairs.Length * 2));
        pairs[pairCount * 2] = Math.Min(a, b);
        pairs[pairCount * 2 + 1] = Math.Max(a, b);
        pairCount++;
    }

    // A multiple of the typical largest edge of the bounds (their geometric mean, so a few
    // large volumes such as gates or zones do not coarsen the grid for the many small ones).
    private void ChooseCellSize(Aabb[] shapes, int count)
    {
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            var size = shapes[i].Max - shapes[i].Min;
            sum += MathF.Log(MathF.Max(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 1e-3f));
        }
        float cell = CellFactor * MathF.Exp((float)(sum / count));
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

    private void Build(Aabb[] shapes, int count)
    {
        _entryCount = 0;
        _largeCount = 0;
        if (_isLarge.Length < count)
        {
            _isLarge = new bool[Math.Max(count, _isLarge.Length * 2)];
            _minCells = new int[_isLarge.Length * 3];
        }
        Array.Clear(_isLarge, 0, count);

        // Cell ranges first, to size the table.
        int needed = 0;
        var minCells = _minCells;
        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref shapes[i];
            int x0 = Cell(s.Min.X), y0 = Cell(s.Min.Y), z0 = Cell(s.Min.Z);
            minCells[i * 3] = x0;
            minCells[i * 3 + 1] = y0;
            minCells[i * 3 + 2] = z0;
            long cells = (long)(Cell(s.Max.X) - x0 + 1) * (Cell(s.Max.Y) - y0 + 1) * (Cell(s.Max.Z) - z0 + 1);
            if (cells > MaxCellsPerVolume)
            {
                if (_largeCount == _large.Length)
                    Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = i;
                _isLarge[i] = true;
            }
            else
                needed += (int)cells;
        }
        if (_entries.Length < needed)
            _entries = new Entry[Math.Max(needed, _entries.Length * 2)];
        int buckets = _heads.Length;
        while (buckets < needed * 2)
            buckets *= 2;
        if (buckets != _heads.Length)
            _heads = new int[buckets];
        Array.Fill(_heads, -1);
        int mask = buckets - 1;

        var entries = _entries;
        var heads = _heads;
        for (int i = 0; i < count; i++)
        {
            if (_isLarge[i])
                continue;
            ref readonly var s = ref shapes[i];
            int x0 = minCells[i * 3], y0 = minCells[i * 3 + 1], z0 = minCells[i * 3 + 2];
            int x1 = Cell(s.Max.X), y1 = Cell(s.Max.Y), z1 = Cell(s.Max.Z);
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        int e = _entryCount++;
                        int bucket = ((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & mask;
                        entries[e] = new Entry { X = x, Y = y, Z = z, Volume = i, Next = heads[bucket] };
                        heads[bucket] = e;
                    }
                }
            }
        }
    }
}

/// <summary>World bounds of one volume, kept apart from its shape so the broad phase reads little memory.</summary>
internal struct Aabb
{
    public System.Numerics.Vector3 Min;
    public System.Numerics.Vector3 Max;

    public readonly bool Overlaps(in Aabb other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
