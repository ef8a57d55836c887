/*
 * Tests the tile map as a data structure, without stepping physics: conversion between cells and
 * world points, storage and bounds, per-cell matrices, and the two change counters. Most tests
 * take a map from NewMap on a HeadlessHost they own, edit it and read the result back. The grid
 * test instead builds its own hierarchy, because there the parent's position and cell size decide
 * the conversion.
 */
using System.Numerics;
using Delvora.Platform.Hosting;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.Physics;

public class TilemapTests
{
    /// <summary>
    /// The caller keeps the host and disposes it. The default cell of 0.68 is what the expected
    /// numbers of the conversion test rest on, such as 3 * 0.68 = 2.04.
    /// </summary>
    static Tilemap NewMap(HeadlessHost host, Vector3 at, float cell = 0.68f)
    {
        var go = host.Engine.CreateObject("map");
        go.transform.position = at;
        var map = go.AddComponent<Tilemap>();
        map.cellSize = new Vector3(cell, cell, 0);
        return map;
    }

    [Theory]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(3, 2, 2.04f, 1.36f)]
    [InlineData(-15, -15, -10.2f, -10.2f)]
    public void CellToWorld_gives_the_lower_left_corner_and_WorldToCell_inverts_it(int x, int y, float wx, float wy)
    {
        using var host = new HeadlessHost();
        var map = NewMap(host, Vector3.Zero);
        var w = map.CellToWorld(new CellPos(x, y));
        Assert.Equal(wx, w.X, 4);
        Assert.Equal(wy, w.Y, 4);
        var centre = map.GetCellCenterWorld(new CellPos(x, y));
        // The round trip starts from the centre, where rounding cannot tip the point into a
        // neighbour.
        Assert.Equal(new CellPos(x, y), map.WorldToCell(centre));
        // the corner itself belongs to the cell, the point just below-left to the neighbour
        Assert.Equal(new CellPos(x - 1, y - 1), map.WorldToCell(w - new Vector3(0.01f, 0.01f, 0)));
    }

    [Fact]
    public void Conversion_follows_the_map_transform_and_the_grid_cell_size()
    {
        using var host = new HeadlessHost();
        var gridObject = host.Engine.CreateObject("grid");
        var grid = gridObject.AddComponent<Grid>();
        grid.cellSize = new Vector3(0.5f, 0.25f, 0);
        gridObject.transform.position = new Vector3(10, 20, 0);
        var a = host.Engine.CreateObject("a", gridObject.transform).AddComponent<Tilemap>();
        var b = host.Engine.CreateObject("b", gridObject.transform).AddComponent<Tilemap>();

        // Cell 2 is 2 * 0.5 = 1 right and 2 * 0.25 = 0.5 up from the grid's position (10, 20).
        Assert.Equal(new Vector3(11, 20.5f, 0), a.CellToWorld(new CellPos(2, 2)));
        b.cellSize = new Vector3(1, 1, 0); // a map under a grid sets the grid's size: layers stay aligned
        // Read through a although b was changed, which shows that both layers use the grid's size.
        Assert.Equal(new Vector3(12, 22, 0), a.CellToWorld(new CellPos(2, 2)));
    }

    [Fact]
    public void Tiles_set_get_clear_and_bounds()
    {
        using var host = new HeadlessHost();
        var map = NewMap(host, Vector3.Zero);
        var tile = new Tile { name = "dirt" };
        Assert.True(map.cellBounds.isEmpty);

        map.SetTile(new CellPos(2, -1), tile);
        map.SetTile(new CellPos(-3, 4), tile);
        Assert.Same(tile, map.GetTile(new CellPos(2, -1)));
        Assert.Null(map.GetTile(new CellPos(0, 0)));
        // The upper bounds are exclusive: the largest x is 2 and the largest y is 4, giving 3 and
        // 5.
        Assert.Equal(new CellBounds(-3, -1, 3, 5), map.cellBounds);
        Assert.Equal(2, map.tileCount);

        map.SetTile(new CellPos(-3, 4), null);
        // Setting null removes the tile, and the bounds shrink to the one cell left instead of
        // keeping their widest extent.
        Assert.Equal(new CellBounds(2, -1, 3, 0), map.cellBounds);
        Assert.Equal(new[] { new CellPos(2, -1) }, map.tiles.Select(t => t.cell));

        map.ClearAllTiles();
        Assert.Equal(0, map.tileCount);
        Assert.True(map.cellBounds.isEmpty);
    }

    [Fact]
    public void Cell_matrix_is_kept_per_cell_and_reset_when_the_tile_is_set_again()
    {
        using var host = new HeadlessHost();
        var map = NewMap(host, Vector3.Zero);
        var tile = new Tile();
        var cell = new CellPos(1, 1);
        // The quaternion is not of unit length, so this is no pure rotation; the test needs only a
        // matrix that differs from the identity.
        var m = Matrix4x4.CreateFromQuaternion(new Quaternion(0, 0, 1, 1));

        map.SetTransformMatrix(cell, m); // empty cell: ignored
        Assert.Equal(Matrix4x4.Identity, map.GetTransformMatrix(cell));

        map.SetTile(cell, tile);
        map.SetTransformMatrix(cell, m);
        Assert.Equal(m, map.GetTransformMatrix(cell));
        Assert.Equal(Matrix4x4.Identity, map.GetTransformMatrix(new CellPos(2, 1)));

        // Even the same tile object resets the matrix, so a caller must set the tile first and its
        // matrix after.
        map.SetTile(cell, tile);
        Assert.Equal(Matrix4x4.Identity, map.GetTransformMatrix(cell));
    }

    [Fact]
    public void Version_counts_every_change_and_shape_version_only_solid_ones()
    {
        using var host = new HeadlessHost();
        var map = NewMap(host, Vector3.Zero);
        var solid = new Tile { solid = true };
        var deco = new Tile { solid = false };

        // Taken after NewMap, so changes made while setting up the map do not count. The checks
        // ask for a rise, not for a rise of exactly one.
        int v = map.version, s = map.shapeVersion;
        map.SetTile(new CellPos(0, 0), deco);
        Assert.True(map.version > v);
        Assert.Equal(s, map.shapeVersion);

        v = map.version;
        map.color = new Delvora.Platform.Color(0.5f, 0.5f, 0.5f);
        Assert.True(map.version > v);
        Assert.Equal(s, map.shapeVersion);

        // Solid replaces decoration in an occupied cell, so the shape changes though the number of
        // tiles does not.
        map.SetTile(new CellPos(0, 0), solid);
        Assert.True(map.shapeVersion > s);
        s = map.shapeVersion;
        map.SetTile(new CellPos(0, 0), solid);
        // Setting the same solid tile again leaves the shape version alone, so whoever compares it
        // has no cause to rebuild.
        Assert.Equal(s, map.shapeVersion);
        map.SetTile(new CellPos(0, 0), null);
        Assert.True(map.shapeVersion > s);
    }
}
