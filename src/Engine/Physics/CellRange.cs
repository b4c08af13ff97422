namespace Pavo.Engine;

/// <summary>The grid cells a volume's bounds cover, both corners included.</summary>
internal struct CellRange
{
    public int X0, Y0, Z0, X1, Y1, Z1;

    public readonly long CellCount => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);

    /// <summary>Bit n set: cell (x, y, z) is the range's lowest on axis n (x, y, z).</summary>
    public readonly int LowestAt(int x, int y, int z) => (x == X0 ? 1 : 0) | (y == Y0 ? 2 : 0) | (z == Z0 ? 4 : 0);
}
