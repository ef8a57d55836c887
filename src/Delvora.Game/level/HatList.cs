namespace Delvora.Game.Level;

/// <summary>
/// The catalogue of hats, totems and pets, a data asset at "Catalogues/HatList": hat and totem
/// sprites as sprite paths, pets as enemy definition paths.
/// </summary>
public sealed class HatList
{
    public const string Path = "Catalogues/HatList";

    public string[] hatList { get; set; } = [];
    public string[] totemList { get; set; } = [];
    public string[] pets { get; set; } = [];
}
