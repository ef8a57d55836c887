/*
 * Writes small JSON catalogues into a temporary folder and checks the sizes that
 * CatalogueSizes.FromAssets reads from them. xUnit creates a new instance for each test, so each
 * gets its own folder, made in the constructor and deleted in Dispose. A catalogue that a test
 * does not write is therefore really missing.
 */
using Delvora.Game.Progress;
using Delvora.Platform;

namespace Delvora.Tests.Progress;

public sealed class CatalogueSizesTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "delvora-catalogues-" + Guid.NewGuid().ToString("N"));

    public CatalogueSizesTests() => Directory.CreateDirectory(Path.Combine(root, "Catalogues"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    void Write(string name, string json) => File.WriteAllText(Path.Combine(root, "Catalogues", name + ".json"), json);

    [Fact]
    public void Sizes_are_the_lengths_of_the_catalogue_arrays()
    {
        Write("Lists", """{ "Heroes": ["Knight", "Rogue", {"name": "Mage"}], "Weapons": [1, 2], "ExtraObj": ["a", "b", "c", "d", "e"] }""");
        Write("HatList", """{ "hatList": [1, 2, 3, 4, 5, 6, 7, 8], "totemList": [], "pets": [{}, {}] }""");

        var sizes = CatalogueSizes.FromAssets(new Assets(root));

        // Entries count whatever their kind: two strings and an object make three heroes.
        Assert.Equal(new CatalogueSizes(3, 8, 2, 5), sizes);
        // One fewer than the five entries of ExtraObj.
        Assert.Equal(4, sizes.ItemSlots);
    }

    [Fact]
    public void Missing_catalogues_or_arrays_keep_the_fallback_sizes()
    {
        // Lists is absent as a file, and HatList lacks its pets array, so both kinds of gap are
        // covered.
        Write("HatList", """{ "hatList": [1] }""");

        var sizes = CatalogueSizes.FromAssets(new Assets(root));

        Assert.Equal(CatalogueSizes.Default with { Hats = 1 }, sizes);
    }

    [Fact]
    public void A_malformed_catalogue_keeps_the_fallback_sizes()
    {
        // The array and the object are never closed, so parsing fails and the defaults must come
        // back instead of an exception.
        Write("Lists", "{ Heroes: [");

        Assert.Equal(CatalogueSizes.Default, CatalogueSizes.FromAssets(new Assets(root)));
    }

    [Fact]
    public void The_built_in_sizes_give_an_item_slot_for_every_extra_object_but_one()
    {
        // coin and gem doublers, two compasses, boots, key doubler, and one slot no item uses
        Assert.Equal(7, CatalogueSizes.Default.ItemSlots);
    }
}
