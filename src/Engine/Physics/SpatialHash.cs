using System.Numerics;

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
    private const int MaxCellsPerVolume = 64;
    private const int CellLimit = 1 << 20;

    private int[] _heads = new int[256];
    private int[] _next = new int[256];
    private int[] _entryVolume = new int[256];
    private int[] _cellX = new int[256], _cellY = new int[256], _cellZ = new int[256];
    private int[] _large = new int[16];
    private bool[] _isLarge = new bool[256];
    private int _entries;
    private int _largeCount;
    private float _inverseCell;

    /// <summary>The cell edge used by the last build.</summary>
    public float CellSize { get; private set; }

    /// <summary>
    /// Finds every pair (i, j), i &lt; j, of the first <paramref name="count"/> shapes whose
    /// bounds overlap and of which at least one has <paramref name="wanted"/> set, and appends
    /// it to <paramref name="pairs"/> (two ints per pair).
    /// </summary>
    public void FindPairs(VolumeShape[] shapes, bool[] wanted, int count, ref int[] pairs, out int pairCount)
    {
        pairCount = 0;
        if (count < 2)
            return;
        ChooseCellSize(shapes, count);
        Build(shapes, count);

        // Pairs that share a cell.
        for (int e = 0; e < _entries; e++)
        {
            int a = _entryVolume[e];
            int cx = _cellX[e], cy = _cellY[e], cz = _cellZ[e];
            for (int f = _next[e]; f >= 0; f = _next[f])
            {
                if (_cellX[f] != cx || _cellY[f] != cy || _cellZ[f] != cz)
                    continue;
                int b = _entryVolume[f];
                if (!(wanted[a] || wanted[b]))
                    continue;
                ref readonly var sa = ref shapes[a];
                ref readonly var sb = ref shapes[b];
                if (!sa.BoundsOverlap(sb))
                    continue;
                // Report from one cell only: the one holding the intersection's lowest corner.
                var corner = Vector3.Max(sa.Min, sb.Min);
                if (Cell(corner.X) != cx || Cell(corner.Y) != cy || Cell(corner.Z) != cz)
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
                if (!(wanted[a] || wanted[b]) || !sa.BoundsOverlap(shapes[b]))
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

    // Twice the mean largest edge of the bounds: most volumes then sit in one to eight cells.
    private void ChooseCellSize(VolumeShape[] shapes, int count)
    {
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            var size = shapes[i].Max - shapes[i].Min;
            sum += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
        float cell = (float)(2.0 * sum / count);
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

    private void Build(VolumeShape[] shapes, int count)
    {
        _entries = 0;
        _largeCount = 0;
        if (_isLarge.Length < count)
            _isLarge = new bool[Math.Max(count, _isLarge.Length * 2)];
        Array.Clear(_isLarge, 0, count);
        int needed = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref shapes[i];
            long cells = (long)(Cell(s.Max.X) - Cell(s.Min.X) + 1) * (Cell(s.Max.Y) - Cell(s.Min.Y) + 1) * (Cell(s.Max.Z) - Cell(s.Min.Z) + 1);
            needed += cells > MaxCellsPerVolume ? 0 : (int)cells;
        }
        EnsureEntries(needed);
        int buckets = _heads.Length;
        while (buckets < needed * 2)
            buckets *= 2;
        if (buckets != _heads.Length)
            _heads = new int[buckets];
        Array.Fill(_heads, -1);
        int mask = buckets - 1;

        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref shapes[i];
            int x0 = Cell(s.Min.X), x1 = Cell(s.Max.X);
            int y0 = Cell(s.Min.Y), y1 = Cell(s.Max.Y);
            int z0 = Cell(s.Min.Z), z1 = Cell(s.Max.Z);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerVolume)
            {
                if (_largeCount == _large.Length)
                    Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = i;
                _isLarge[i] = true;
                continue;
            }
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        int e = _entries++;
                        _entryVolume[e] = i;
                        _cellX[e] = x;
                        _cellY[e] = y;
                        _cellZ[e] = z;
                        int bucket = Hash(x, y, z) & mask;
                        _next[e] = _heads[bucket];
                        _heads[bucket] = e;
                    }
                }
            }
        }
    }

    private static int Hash(int x, int y, int z) => (x * 73856093) ^ (y * 19349663) ^ (z * 83492791);

    private void EnsureEntries(int needed)
    {
        if (needed <= _next.Length)
            return;
        int size = _next.Length;
        while (size < needed)
            size *= 2;
        _next = new int[size];
        _entryVolume = new int[size];
        _cellX = new int[size];
        _cellY = new int[size];
        _cellZ = new int[size];
    }
}
