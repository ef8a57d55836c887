using Delvora.Platform.Drawing;

namespace Delvora.Game;

/// <summary>The game's sorting layers, back to front, handed to the engine at start.</summary>
public static class SortingLayerTable
{
    public static readonly IReadOnlyList<string> Names =
        [SortingLayers.Default, "Background", "Terrain", "Objects", "Characters", "Effects", "Foreground"];

    /// <summary>Makes <see cref="Names"/> the engine's sorting layers.</summary>
    public static void Install() => SortingLayers.Use(Names);
}
