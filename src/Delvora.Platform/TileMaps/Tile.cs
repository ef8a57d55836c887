using System.Numerics;

namespace Delvora.Platform.TileMaps;

/// <summary>
/// A tile asset: the sprite drawn in a cell, its colour and transform, and whether the cell is solid
/// (a tile-map collider builds its outlines from solid cells only).
/// </summary>
public class Tile
{
    public string name { get; set; } = "Tile";

    /// <summary>The sprite drawn in the cell; the drawing layer decides its type. Null draws nothing.</summary>
    public object? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>The transform a cell gets when this tile is set into it.</summary>
    public Matrix4x4 transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Solid cells take part in the tile map's collider.</summary>
    public bool solid { get; set; } = true;

    public override string ToString() => name;
}
