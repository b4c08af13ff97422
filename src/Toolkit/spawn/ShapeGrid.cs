namespace Pavo.Toolkit.Spawn;

/// <summary>
/// A drawn shape: a grid of cells, each holding an object (a template to place there), marked
/// as triggered, or empty. Cell (x, y) is list entry x + y * columns, row after row. The two
/// lists are kept exactly columns * rows long, and a state agrees with its cell, at every
/// access, so a grid that was resized or loaded from older or damaged data is always whole.
///
/// In content the grid is best written as a drawing: <see cref="Drawing"/> holds one text per
/// row, one character per cell (spaces ignored), '.' for an empty cell, '*' for a triggered one
/// and any other character for the object <see cref="Legend"/> gives it.
/// </summary>
public sealed class ShapeGrid : IContentChecked
{
    public enum CellState
    {
        Empty = 0,
        Triggered = 1,
        Prefab = 2,
    }

    public const char EmptyMark = '.';
    public const char TriggeredMark = '*';

    public int columns = 3;
    public int rows = 3;
    public bool UseMiniIcon;
    [Setting] private List<EngineObject?>? cells = new();
    [Setting] private List<CellState>? states = new();

    /// <summary>The grid as rows of characters, first row first; read when content loads.</summary>
    public List<string>? Drawing;

    /// <summary>The object each character of <see cref="Drawing"/> stands for.</summary>
    public Dictionary<string, EngineObject?>? Legend;

    public int Count => Math.Max(columns, 1) * Math.Max(rows, 1);

    public bool InBounds(int x, int y) => x >= 0 && x < columns && y >= 0 && y < rows;

    public int Index(int x, int y) => x + y * columns;

    public EngineObject? Get(int x, int y)
    {
        EnsureSize();
        return InBounds(x, y) ? Alive(cells![Index(x, y)]) : null;
    }

    public T? Get<T>(int x, int y) where T : EngineObject => Get(x, y) as T;

    public CellState GetState(int x, int y)
    {
        EnsureSize();
        if (!InBounds(x, y))
            return CellState.Empty;
        int i = Index(x, y);
        if (Alive(cells![i]) is not null)
            return CellState.Prefab;
        return states![i] == CellState.Prefab ? CellState.Empty : states[i];
    }

    public bool IsTriggered(int x, int y) => GetState(x, y) == CellState.Triggered;

    public void Set(int x, int y, EngineObject? value)
    {
        EnsureSize();
        if (!InBounds(x, y))
            return;
        int i = Index(x, y);
        cells![i] = value;
        states![i] = Alive(value) is not null ? CellState.Prefab : CellState.Empty;
    }

    public void SetTriggered(int x, int y, bool triggered)
    {
        EnsureSize();
        if (!InBounds(x, y) || Alive(cells![Index(x, y)]) is not null)
            return;
        states![Index(x, y)] = triggered ? CellState.Triggered : CellState.Empty;
    }

    public void ToggleTriggered(int x, int y)
    {
        EnsureSize();
        if (!InBounds(x, y) || Alive(cells![Index(x, y)]) is not null)
            return;
        int i = Index(x, y);
        states![i] = states[i] == CellState.Triggered ? CellState.Empty : CellState.Triggered;
    }

    public void ClearCell(int x, int y)
    {
        EnsureSize();
        if (!InBounds(x, y))
            return;
        cells![Index(x, y)] = null;
        states![Index(x, y)] = CellState.Empty;
    }

    public void ClearAll()
    {
        EnsureSize();
        for (int i = 0; i < cells!.Count; i++)
        {
            cells[i] = null;
            states![i] = CellState.Empty;
        }
    }

    /// <summary>Changes the size; with <paramref name="preserve"/> every cell inside both sizes keeps its coordinates.</summary>
    public void Resize(int newColumns, int newRows, bool preserve)
    {
        EnsureSize();
        int oldColumns = columns, oldRows = rows;
        var oldCells = cells!;
        var oldStates = states!;
        columns = Math.Max(newColumns, 1);
        rows = Math.Max(newRows, 1);
        int n = columns * rows;
        cells = new List<EngineObject?>(n);
        states = new List<CellState>(n);
        for (int i = 0; i < n; i++)
        {
            cells.Add(null);
            states.Add(CellState.Empty);
        }
        if (!preserve)
            return;
        for (int y = 0; y < Math.Min(oldRows, rows); y++)
        {
            for (int x = 0; x < Math.Min(oldColumns, columns); x++)
            {
                var cell = Alive(oldCells[x + y * oldColumns]);
                var state = oldStates[x + y * oldColumns];
                int i = Index(x, y);
                cells[i] = cell;
                states[i] = cell is not null ? CellState.Prefab : state == CellState.Prefab ? CellState.Empty : state;
            }
        }
    }

    /// <summary>Every cell holding an object, row by row.</summary>
    public IEnumerable<(int x, int y, EngineObject value)> EnumerateFilled()
    {
        EnsureSize();
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                if (Alive(cells![Index(x, y)]) is { } value)
                    yield return (x, y, value);
            }
        }
    }

    /// <summary>Every triggered cell without an object, row by row.</summary>
    public IEnumerable<(int x, int y)> EnumerateTriggered()
    {
        EnsureSize();
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                int i = Index(x, y);
                if (Alive(cells![i]) is null && states![i] == CellState.Triggered)
                    yield return (x, y);
            }
        }
    }

    /// <summary>Brings the size and both lists back in line: at least one column and row, lists of exactly columns * rows, states that agree with their cells.</summary>
    public void EnsureSize()
    {
        if (columns < 1)
            columns = 1;
        if (rows < 1)
            rows = 1;
        int n = columns * rows;
        cells ??= new List<EngineObject?>(n);
        states ??= new List<CellState>(n);
        Fit(cells, n, null);
        Fit(states, n, CellState.Empty);
        for (int i = 0; i < n; i++)
        {
            if (Alive(cells[i]) is not null)
                states[i] = CellState.Prefab;
            else if (states[i] == CellState.Prefab || !Enum.IsDefined(states[i]))
                states[i] = CellState.Empty;
        }
    }

    private static void Fit<T>(List<T> list, int n, T empty)
    {
        if (list.Count > n)
            list.RemoveRange(n, list.Count - n);
        while (list.Count < n)
            list.Add(empty);
    }

    // A destroyed object counts as no object.
    private static EngineObject? Alive(EngineObject? o) => o ? o : null;

    /// <summary>Builds the cells from <see cref="Drawing"/> when there is one, then normalises.</summary>
    string? IContentChecked.ContentLoaded()
    {
        if (Drawing is null)
        {
            EnsureSize();
            return null;
        }
        string? problem = ReadDrawing();
        if (problem is null)
            EnsureSize();
        return problem;
    }

    private string? ReadDrawing()
    {
        var legend = new Dictionary<char, EngineObject?>();
        foreach (var (key, value) in Legend ?? new())
        {
            if (key.Length != 1 || key[0] == EmptyMark || key[0] == TriggeredMark || key[0] == ' ')
                return $"Legend key '{key}' must be one character other than '{EmptyMark}', '{TriggeredMark}' and space";
            legend[key[0]] = value;
        }
        if (Drawing!.Count == 0)
            return "Drawing has no rows";
        var rowsRead = Drawing.Select(r => (r ?? "").Replace(" ", "", StringComparison.Ordinal)).ToList();
        int width = rowsRead[0].Length;
        if (width == 0)
            return "row 1 of the Drawing is empty";
        for (int y = 0; y < rowsRead.Count; y++)
        {
            if (rowsRead[y].Length != width)
                return $"row {y + 1} of the Drawing (\"{Drawing[y]}\") has {rowsRead[y].Length} cells, but row 1 has {width}";
        }
        var known = string.Join(", ", legend.Keys.Order().Select(k => $"'{k}'"));
        var newCells = new List<EngineObject?>(width * rowsRead.Count);
        var newStates = new List<CellState>(width * rowsRead.Count);
        for (int y = 0; y < rowsRead.Count; y++)
        {
            for (int x = 0; x < width; x++)
            {
                char c = rowsRead[y][x];
                if (c == EmptyMark || c == TriggeredMark)
                {
                    newCells.Add(null);
                    newStates.Add(c == TriggeredMark ? CellState.Triggered : CellState.Empty);
                }
                else if (legend.TryGetValue(c, out var value))
                {
                    newCells.Add(value);
                    newStates.Add(value ? CellState.Prefab : CellState.Empty);
                }
                else
                    return $"row {y + 1}, cell {x + 1} of the Drawing: '{c}' is not in the Legend (it has {(known.Length == 0 ? "no keys" : known)}; '{EmptyMark}' is empty, '{TriggeredMark}' triggered)";
            }
        }
        columns = width;
        rows = rowsRead.Count;
        cells = newCells;
        states = newStates;
        return null;
    }
}
