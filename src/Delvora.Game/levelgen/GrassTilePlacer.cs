using Delvora.Platform;
using Delvora.Platform.TileMaps;

namespace Delvora.Game.LevelGen;

/// <summary>The top-grass placer: its tile map (tinted by the theme) and the theme's four grass tiles, or none.</summary>
public sealed class GrassTilePlacer : Component
{
    public Tilemap? tilemap;
    public string[]? grass;
}
