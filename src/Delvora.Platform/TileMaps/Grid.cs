using System.Numerics;

namespace Delvora.Platform.TileMaps;

/// <summary>
/// The layout shared by the tile maps below it in the hierarchy: every child <see cref="Tilemap"/>
/// uses this cell size, so all layers of a level line up cell for cell.
/// </summary>
public sealed class Grid : Component
{
    /// <summary>Size of one cell in world units (z is the step between cell layers, usually 0).</summary>
    public Vector3 cellSize { get; set; } = new(1f, 1f, 0f);
}
