using System.Numerics;

namespace Delvora.Platform.TileMaps;

/// <summary>One set cell of a tile map: its position, tile and per-cell transform.</summary>
public readonly record struct TileCell(CellPos cell, Tile tile, Matrix4x4 matrix);
