namespace Delvora.Game.Level;

/// <summary>
/// The catalogue of heroes, weapons and extra objects, a data asset at "Catalogues/Lists": hero
/// looks as animation controller paths, weapons and extra objects as template paths. The record's
/// per-catalogue lists follow the lengths of these arrays.
/// </summary>
public sealed class Lists
{
    public const string Path = "Catalogues/Lists";

    public string[] Heroes { get; set; } = [];

    /// <summary>The display name of the hero at the same index of <see cref="Heroes"/>.</summary>
    public string[] HeroNames { get; set; } = [];
    public string[] Weapons { get; set; } = [];
    public string[] ExtraObj { get; set; } = [];
    public string[] progressRoad { get; set; } = [];
}
