using System.Text.Json.Serialization;
using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>
/// A cave theme, one data asset per theme at "Terrains\Level" + difficulty + "\" + name: its looks
/// (tints, background, top grass, decorative element, particles, music), what may be placed in it and
/// how often, and its pools.
/// </summary>
public sealed class TerrainType
{
    public nameElement[] MusicPaths { get; set; } = [];
    public terrainElement[] Enemies { get; set; } = [];
    public terrainElement[] Decoration { get; set; } = [];
    public terrainElement[] Objects { get; set; } = [];
    public terrainElement[] CrustedDeco { get; set; } = [];

    /// <summary>The background tile map is child <c>background</c> + 2 of the grid.</summary>
    public int background { get; set; }

    /// <summary>0: no top grass; k ≥ 1: the top grass uses tile set k − 1.</summary>
    public int groundTiles { get; set; }

    public Color backgroundColor { get; set; } = Color.white;
    public Color terrainColor { get; set; } = Color.white;
    public Color groundTilesColor { get; set; } = Color.white;

    /// <summary>Index of the decorative element to show; negative: none.</summary>
    public int element { get; set; } = -1;

    /// <summary>Percent chance that a closed-bottom block becomes a pool.</summary>
    public float poolProb { get; set; }

    /// <summary>The liquid body's template path; its last segment is the template's name ("Water", "Lava", "Acid").</summary>
    public string poolLiquid { get; set; } = "Liquids/Water";

    public float particleProb { get; set; }

    /// <summary>Path of the theme's <see cref="Particles"/> asset; null: no particles.</summary>
    public string? particles { get; set; }

    public float keyProb { get; set; }
    public float breakableProb { get; set; }

    /// <summary>The particle settings the path names, resolved when the theme is loaded.</summary>
    [JsonIgnore] public Particles? particleSettings { get; set; }

    /// <summary>The name of the liquid template (the last segment of <see cref="poolLiquid"/>).</summary>
    [JsonIgnore] public string LiquidName => poolLiquid.Replace('\\', '/').Split('/')[^1];
}

/// <summary>A placement candidate: an asset of the list's kind, where it may stand and how often it is tried.</summary>
public sealed class terrainElement
{
    /// <summary>An enemy definition, a tile or an object template, by asset path; may be empty.</summary>
    public string? thisObject { get; set; }

    /// <summary>The name of the constraint set under "Constraints\"; none means never placed.</summary>
    [JsonPropertyName("constraints")] public string? constraintsName { get; set; }

    /// <summary>Percent chance per cell.</summary>
    public float prob { get; set; }

    /// <summary>The constraint set, resolved when the theme is loaded.</summary>
    [JsonIgnore] public Constraints? constraints { get; set; }
}

/// <summary>The name of one music clip under "Music\".</summary>
public sealed class nameElement
{
    public string thisName { get; set; } = "";
}

/// <summary>The theme names of one difficulty level.</summary>
public sealed class LevelNames
{
    public string[] names { get; set; } = [];
}
