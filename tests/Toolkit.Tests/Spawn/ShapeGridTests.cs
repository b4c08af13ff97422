/*
 * Checks the shape grid's storage rules: two private lists, cells and states, hold columns x rows
 * entries, row after row, and a Prefab state goes only with a live object. Stored and Store reach
 * those lists by reflection, so tests can plant damaged data and look at the result, and
 * AssertWhole checks the rules. The grid puts its lists in order on access, so a test calls a
 * member such as Get or GetState before AssertWhole.
 */
using System.Numerics;
using System.Reflection;
using Pavo.Engine;
using Pavo.Toolkit.Spawn;
using static Pavo.Toolkit.Spawn.ShapeGrid;

namespace Pavo.Toolkit.Tests.Spawn;

public sealed class ShapeGridTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so host and objects are not shared. Field
    /// initialisers run in the order written, which creates the host before the objects.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameObject A = GameObject.CreateDetached("a"), B = GameObject.CreateDetached("b");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the grid's own list, not a copy, and reading it this way repairs nothing. The field
    /// is found by its name as text, so renaming it in ShapeGrid still compiles and fails here at
    /// run time.
    /// </summary>
    private static List<T> Stored<T>(ShapeGrid grid, string name) =>
        (List<T>)typeof(ShapeGrid).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(grid)!;

    private static void Store<T>(ShapeGrid grid, string name, List<T>? value) =>
        typeof(ShapeGrid).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(grid, value);

    /// <summary>Both lists hold columns * rows entries and no state disagrees with its cell.</summary>
    private static void AssertWhole(ShapeGrid grid)
    {
        var cells = Stored<EngineObject?>(grid, "cells");
        var states = Stored<CellState>(grid, "states");
        Assert.Equal(grid.columns * grid.rows, cells.Count);
        Assert.Equal(cells.Count, states.Count);
        // A live object demands Prefab. Without one, a stored Prefab is compared with -1, which
        // cannot match; another state is compared with itself and passes.
        for (int i = 0; i < cells.Count; i++)
            Assert.Equal(cells[i] ? CellState.Prefab : states[i] == CellState.Prefab ? (CellState)(-1) : states[i], states[i]);
    }

    [Fact]
    public void A_new_grid_counts_nine_cells_and_its_first_read_makes_both_lists_whole()
    {
        var grid = new ShapeGrid();
        Assert.Equal(9, grid.Count);
        Assert.Null(grid.Get(0, 0));
        AssertWhole(grid);
    }

    public static TheoryData<int, int, int?, int?, int, int> StoredData => new()
    {
        // stored columns, rows, cells count (null: missing), states count (null: missing) -> normalised columns, rows
        { 3, 3, 4, 12, 3, 3 },     // too short and too long
        { 3, 3, null, null, 3, 3 }, // missing
        { 0, 2, 9, 9, 1, 2 },      // no columns loads as one
        { -4, -1, 0, 1, 1, 1 },
        { 4, 2, 8, 8, 4, 2 },
    };

    [Theory]
    [MemberData(nameof(StoredData))]
    public void Older_or_damaged_lists_are_normalised_on_the_first_access(int columns, int rows, int? cellCount, int? stateCount, int wantColumns, int wantRows)
    {
        var a = A;
        var grid = new ShapeGrid { columns = columns, rows = rows };
        // Entry 0 holds the only object; a null count stores no list at all.
        Store(grid, "cells", cellCount is { } c ? Enumerable.Range(0, c).Select(i => i == 0 ? (EngineObject?)a : null).ToList() : null);
        // A stray Prefab state without an object, and an undefined state number, must not survive.
        Store(grid, "states", stateCount is { } s ? Enumerable.Range(0, s).Select(i => i == 1 ? CellState.Prefab : i == 2 ? (CellState)7 : CellState.Triggered).ToList() : null);

        // This read is the first access and sets off the repair, so it must come before columns
        // and rows are compared.
        var state = grid.GetState(0, 0);
        Assert.Equal((wantColumns, wantRows), (grid.columns, grid.rows));
        AssertWhole(grid);
        // An object in entry 0 wins over the stored Triggered; without one that mark stays, as in
        // the -4 by -1 row. A null count compares as false, which leads to Empty.
        Assert.Equal(cellCount > 0 ? CellState.Prefab : stateCount > 0 ? CellState.Triggered : CellState.Empty, state);
    }

    [Fact]
    public void Cells_live_row_after_row_and_states_follow_their_objects()
    {
        var grid = new ShapeGrid();
        grid.Set(2, 0, A);
        grid.Set(0, 1, B);
        // Three wide, the index is y x 3 + x: (2, 0) is entry 2 and (0, 1) is entry 3.
        Assert.Same(A, Stored<EngineObject?>(grid, "cells")[2]);
        Assert.Same(B, Stored<EngineObject?>(grid, "cells")[3]);
        Assert.Equal([(2, 0), (0, 1)], grid.EnumerateFilled().Select(c => (c.x, c.y)));
        Assert.Same(B, grid.Get<GameObject>(0, 1));
        Assert.Null(grid.Get<Transform>(0, 1));

        grid.Set(1, 1, A);
        grid.SetTriggered(1, 1, true);
        Assert.Equal(CellState.Prefab, grid.GetState(1, 1));
        grid.ClearCell(1, 1);
        grid.ToggleTriggered(1, 1);
        Assert.True(grid.IsTriggered(1, 1));
        Assert.Equal([(1, 1)], grid.EnumerateTriggered());
        grid.ToggleTriggered(1, 1);
        Assert.Equal(CellState.Empty, grid.GetState(1, 1));

        // Setting an object clears a triggered mark; setting none leaves the cell empty.
        grid.SetTriggered(2, 2, true);
        grid.Set(2, 2, null);
        Assert.Equal(CellState.Empty, grid.GetState(2, 2));

        grid.ClearAll();
        Assert.Empty(grid.EnumerateFilled());
        AssertWhole(grid);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 3)]
    [InlineData(0, -1)]
    public void Outside_the_grid_readers_give_nothing_and_writers_change_nothing(int x, int y)
    {
        // For (3, 0) a check of the list index alone would not do: 0 x 3 + 3 is entry 3, the cell
        // (0, 1). The empty enumerations show that no such neighbour was written.
        var grid = new ShapeGrid();
        grid.Set(x, y, A);
        grid.SetTriggered(x, y, true);
        grid.ToggleTriggered(x, y);
        Assert.Null(grid.Get(x, y));
        Assert.Equal(CellState.Empty, grid.GetState(x, y));
        Assert.Empty(grid.EnumerateFilled());
        Assert.Empty(grid.EnumerateTriggered());
    }

    /// <summary>
    /// Sizes below 1 are raised to 1, so 0 by 0 keeps (0, 0). Results come in row order, which puts
    /// (2, 0) before (1, 1).
    /// </summary>
    public static TheoryData<int, int, bool, (int, int)[]> Resizes => new()
    {
        // new size, preserve -> cells of the 3x3 diagonal pattern (0,0) (1,1) (2,2) and (2,0) still filled
        { 2, 2, true, [(0, 0), (1, 1)] },
        { 4, 4, true, [(0, 0), (2, 0), (1, 1), (2, 2)] },
        { 4, 4, false, [] },
        { 1, 3, true, [(0, 0)] },
        { 0, 0, true, [(0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void Resize_keeps_coordinates_inside_both_sizes_and_drops_the_rest(int columns, int rows, bool preserve, (int, int)[] kept)
    {
        var grid = new ShapeGrid();
        foreach (var (x, y) in new[] { (0, 0), (1, 1), (2, 2), (2, 0) })
            grid.Set(x, y, A);
        grid.SetTriggered(0, 1, true);

        grid.Resize(columns, rows, preserve);
        AssertWhole(grid);
        Assert.Equal((Math.Max(columns, 1), Math.Max(rows, 1)), (grid.columns, grid.rows));
        Assert.Equal(kept, grid.EnumerateFilled().Select(c => (c.x, c.y)));
        Assert.Equal(preserve && rows >= 2, grid.IsTriggered(0, 1));
    }

    [Fact]
    public void Changing_the_width_directly_keeps_the_list_order_and_still_normalises()
    {
        var grid = new ShapeGrid();
        grid.Set(0, 1, A);
        // Two wide, three rows need 6 entries, so the next read also has to shorten the lists from
        // 9.
        grid.columns = 2;
        // List entry 3 was (0, 1) three wide; two wide it is (1, 1).
        Assert.Same(A, grid.Get(1, 1));
        AssertWhole(grid);
    }

    [Fact]
    public void A_destroyed_object_counts_as_an_empty_cell()
    {
        var grid = new ShapeGrid();
        var gone = new GameObject("gone");
        grid.Set(1, 0, gone);
        EngineObject.DestroyImmediate(gone);
        // Nothing tells the grid about the destruction, so the reader itself has to notice the
        // dead object in a cell that was set as filled.
        Assert.Equal(CellState.Empty, grid.GetState(1, 0));
        Assert.Empty(grid.EnumerateFilled());
    }
}
