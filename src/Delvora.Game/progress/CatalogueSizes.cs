using System.Text.Json;
using Delvora.Platform;

namespace Delvora.Game.Progress;

/// <summary>
/// The lengths of the catalogue arrays that fix the record's list lengths: <c>heroes</c> follows
/// <see cref="Heroes"/>, <c>Hats</c> <see cref="Hats"/>, <c>pets</c> <see cref="Pets"/> and
/// <c>Items</c> one fewer than <see cref="ExtraObj"/>.
/// </summary>
public sealed record CatalogueSizes(int Heroes, int Hats, int Pets, int ExtraObj)
{
    public const string ListsPath = "Catalogues/Lists";
    public const string HatListPath = "Catalogues/HatList";

    /// <summary>
    /// The sizes of the shipped catalogues, used when their data assets cannot be read (so a
    /// missing file never shrinks a record's lists): five hero looks, sixteen hats, four pets and
    /// eight extra objects (the six item slots, the extra life and the potion).
    /// </summary>
    public static readonly CatalogueSizes Default = new(5, 16, 4, 8);

    public int ItemSlots => Math.Max(0, ExtraObj - 1);

    /// <summary>
    /// Reads the array lengths from the catalogue data assets; any catalogue or array that is
    /// missing keeps the matching value of <paramref name="fallback"/>.
    /// </summary>
    public static CatalogueSizes FromAssets(Assets assets, CatalogueSizes? fallback = null)
    {
        fallback ??= Default;
        var lists = assets.FindFile(ListsPath, ".json") != null ? assets.LoadData<ListsShape>(ListsPath) : null;
        var hats = assets.FindFile(HatListPath, ".json") != null ? assets.LoadData<HatListShape>(HatListPath) : null;
        return new CatalogueSizes(
            lists?.Heroes?.Length ?? fallback.Heroes,
            hats?.hatList?.Length ?? fallback.Hats,
            hats?.pets?.Length ?? fallback.Pets,
            lists?.ExtraObj?.Length ?? fallback.ExtraObj);
    }

    // Only the lengths matter here, so the entries are read as untyped JSON.
    internal sealed class ListsShape
    {
        public JsonElement[]? Heroes { get; set; }
        public JsonElement[]? ExtraObj { get; set; }
    }

    internal sealed class HatListShape
    {
        public JsonElement[]? hatList { get; set; }
        public JsonElement[]? pets { get; set; }
    }
}
