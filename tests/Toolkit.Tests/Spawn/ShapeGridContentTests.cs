/*
 * Checks that a shape grid can be written in JSON as rows of characters with a legend, and that a
 * formation places its cells. Load puts two small object templates and a formation holding the
 * given grid text into an in-memory source, then loads the formation. Tests read the grid from the
 * loaded template, instantiate it to see the placed children, or check the error message. Grids
 * stored as plain lists take the same path.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Spawn;
using static Pavo.Toolkit.Spawn.ShapeGrid;

namespace Pavo.Toolkit.Tests.Spawn;

/// <summary>A shape grid written in a template as a drawing, laid out by a formation.</summary>
public class ShapeGridContentTests
{
    private static ContentResult<GameObject> Load(HeadlessHost host, string grid)
    {
        // The file names must match those in Legend. In the formation text only {{grid}} is
        // inserted; single braces stay literal JSON.
        var files = new MemoryContentSource()
            .Add("coin.json", """{ "format": 1, "kind": "template", "root": { "id": "coin" } }""")
            .Add("block.json", """{ "format": 1, "kind": "template", "root": { "id": "block" } }""")
            .Add("formation.json", $$"""
                { "format": 1, "kind": "template", "root": { "id": "formation", "components": [
                    { "class": "PAVO_ShapeFormation", "fields": { "CellSize": [2, 3], "Grid": {{grid}} } } ] } }
                """);
        return ContentLibrary.Use(host.World, files).TryLoadTemplate("formation.json");
    }

    private const string Legend = """ "Legend": { "c": { "template": "coin.json" }, "x": { "template": "block.json" } } """;

    [Fact]
    public void A_drawing_gives_the_grid_its_size_cells_and_marks()
    {
        using var host = new HeadlessHost();
        // Spaces between marks are not cells, and the trailing comma is accepted. A dot is an
        // empty cell, a star a triggered one, and a letter stands for its legend template.
        var loaded = Load(host, $$"""{ {{Legend}}, "Drawing": [ "c . x", "* c .", ]}""");
        Assert.True(loaded.Ok, loaded.Message);
        var grid = loaded.Value!.GetComponent<PAVO_ShapeFormation>()!.Grid;
        Assert.Equal((3, 2), (grid.columns, grid.rows));
        Assert.Equal([(0, 0, "coin"), (2, 0, "block"), (1, 1, "coin")], grid.EnumerateFilled().Select(c => (c.x, c.y, c.value.Name)));
        Assert.Equal(CellState.Triggered, grid.GetState(0, 1));
        Assert.Equal(CellState.Empty, grid.GetState(1, 0));
    }

    [Fact]
    public void The_formation_lays_the_cells_out_with_the_first_row_farthest_and_centred()
    {
        using var host = new HeadlessHost();
        var loaded = Load(host, $$"""{ {{Legend}}, "Drawing": [ "c.x", ".c." ]}""");
        Assert.True(loaded.Ok, loaded.Message);
        var formation = EngineObject.Instantiate(loaded.Value!).GetComponent<PAVO_ShapeFormation>()!;
        // Cells are 2 wide and 3 deep, so three columns centre on 0 at -2, 0 and 2, and two rows
        // at 1.5 and -1.5. ToDictionary throws if two placed objects share a name.
        var placed = formation.Placed.ToDictionary(p => p.Name, p => p.Transform.LocalPosition);
        Assert.Equal(new Vector3(-2f, 0f, 1.5f), placed["coin (0,0)"]);
        Assert.Equal(new Vector3(2f, 0f, 1.5f), placed["block (2,0)"]);
        Assert.Equal(new Vector3(0f, 0f, -1.5f), placed["coin (1,1)"]);
        Assert.Equal(3, formation.Transform.ChildCount);
    }

    /// <summary>
    /// Rows and cells in the messages count from 1, so the 'q' at x = 2 is cell 3. A dot already
    /// marks an empty cell and is refused as a legend key, with the same message as a key that is
    /// too long.
    /// </summary>
    public static TheoryData<string, string> BadGrids => new()
    {
        { $$"""{ {{Legend}}, "Drawing": [ "c.x", "c." ] }""", "row 2 of the Drawing (\"c.\") has 2 cells, but row 1 has 3" },
        { $$"""{ {{Legend}}, "Drawing": [ "c.q" ] }""", "row 1, cell 3 of the Drawing: 'q' is not in the Legend (it has 'c', 'x'" },
        { """{ "Drawing": [] }""", "Drawing has no rows" },
        { """{ "Drawing": [ "  " ] }""", "row 1 of the Drawing is empty" },
        { """{ "Legend": { "cc": null }, "Drawing": [ "." ] }""", "Legend key 'cc' must be one character" },
        { """{ "Legend": { ".": null }, "Drawing": [ "." ] }""", "Legend key '.' must be one character" },
    };

    [Theory]
    [MemberData(nameof(BadGrids))]
    public void A_bad_drawing_fails_the_load_naming_the_file_object_field_and_row(string grid, string message)
    {
        using var host = new HeadlessHost();
        var loaded = Load(host, grid);
        Assert.False(loaded.Ok);
        Assert.Contains("formation.json", loaded.Message);
        Assert.Contains("'formation'", loaded.Message);
        Assert.Contains("Grid", loaded.Message);
        Assert.Contains(message, loaded.Message);
    }

    [Fact]
    public void Stored_lists_of_the_wrong_length_load_whole()
    {
        using var host = new HeadlessHost();
        // Zero columns load as 1, so 1 x 2 = 2 of the four cells remain. The second has no object,
        // and its stored Prefab becomes Empty.
        var loaded = Load(host, """{ "columns": 0, "rows": 2, "Cells": [ { "template": "coin.json" }, null, null, null ], "States": [ "Prefab", "Prefab" ] }""");
        Assert.True(loaded.Ok, loaded.Message);
        var grid = loaded.Value!.GetComponent<PAVO_ShapeFormation>()!.Grid;
        Assert.Equal((1, 2), (grid.columns, grid.rows));
        Assert.Equal(CellState.Prefab, grid.GetState(0, 0));
        Assert.Equal(CellState.Empty, grid.GetState(0, 1));
    }
}
