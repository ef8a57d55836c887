namespace Delvora.Game.Menus;

/// <summary>
/// The rank pennants, a data asset at "Catalogues/Banners": one sprite ("path:frame") per rank
/// (player level / 5) and the rank's title. Past the last rank the last pennant stays.
/// </summary>
public sealed class Banners
{
    public const string Path = "Catalogues/Banners";

    public string[] banners { get; set; } = [];
    public string[] names { get; set; } = [];

    /// <summary>The index of the pennant shown for a rank: the rank itself, or the last one beyond the list.</summary>
    public int IndexFor(int rank) => banners.Length == 0 ? -1 : Math.Clamp(rank, 0, banners.Length - 1);

    public string NameFor(int rank) => names.Length == 0 ? $"Rank {rank}" : names[Math.Clamp(rank, 0, names.Length - 1)];
}
