namespace Delvora.Game.Menus;

/// <summary>
/// The main catalogue (data asset "Catalogues/Lists"): heroes, weapons and the extra objects that
/// breakables drop, each by asset path; an entry's index is its number in the save record.
/// </summary>
public sealed class Lists
{
    public const string Path = "Catalogues/Lists";

    /// <summary>One animation controller per hero; its name is the hero's display name.</summary>
    public string[] Heroes { get; set; } = [];

    /// <summary>One weapon template per weapon number (named "Name-soundNumber").</summary>
    public string[] Weapons { get; set; } = [];

    /// <summary>The item objects pots and chests drop; the record's items have one slot fewer.</summary>
    public string[] ExtraObj { get; set; } = [];

    public string[] progressRoad { get; set; } = [];
}
