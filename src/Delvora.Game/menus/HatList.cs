namespace Delvora.Game.Menus;

/// <summary>The catalogue of hats, totems and pets (data asset "Catalogues/HatList").</summary>
public sealed class HatList
{
    public const string Path = "Catalogues/HatList";

    /// <summary>One sprite per hat.</summary>
    public string[] hatList { get; set; } = [];

    /// <summary>One sprite per totem hero; each sprite's name is its hero's index.</summary>
    public string[] totemList { get; set; } = [];

    /// <summary>One enemy definition per pet (animation 3 is its menu animation).</summary>
    public string[] pets { get; set; } = [];
}
