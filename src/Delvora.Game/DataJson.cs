using System.Text.Json;
using System.Text.Json.Serialization;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;

namespace Delvora.Game;

/// <summary>
/// Reading code made at build time for the catalogues the main menu reads at start, so the first
/// menu is not kept waiting while the reader inspects their types. Same reading options as every
/// data asset (<see cref="Assets.LoadData{T}"/>); the files are read exactly as before.
/// </summary>
public static partial class DataJson
{
    /// <summary>Makes <paramref name="assets"/> read these types with the generated code.</summary>
    public static void Use(Assets assets) => assets.UseDataTypes(Generated.Default);

    [JsonSourceGenerationOptions(
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true)]
    [JsonSerializable(typeof(Lists))]
    [JsonSerializable(typeof(HatList))]
    [JsonSerializable(typeof(Banners))]
    [JsonSerializable(typeof(CatalogueSizes.ListsShape))]
    [JsonSerializable(typeof(CatalogueSizes.HatListShape))]
    internal sealed partial class Generated : JsonSerializerContext
    {
    }
}
