using System.Text.Json;
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;

namespace Delvora.Tests.Platform;

/// <summary>
/// The catalogues read with the build-time reading code (<see cref="DataJson"/>) come out exactly
/// as the reflection reader makes them, from the shipped files and from odd or damaged ones.
/// </summary>
public class DataJsonTests
{
    static Assets Generated(string root)
    {
        var assets = new Assets(root);
        DataJson.Use(assets);
        return assets;
    }

    /// <summary>Both readers' results of one file, as JSON text ("null" when a reader refused it), with the log lines of each.</summary>
    static (string Generated, string Reflection, IReadOnlyList<string> GeneratedLog, IReadOnlyList<string> ReflectionLog) ReadBoth<T>(string root, string path)
        where T : class
    {
        IReadOnlyList<string> generatedLog, reflectionLog;
        T? generated, reflected;
        using (var log = new LogCapture(path))
        {
            generated = Generated(root).LoadData<T>(path);
            generatedLog = log.Lines;
        }
        using (var log = new LogCapture(path))
        {
            reflected = new Assets(root).LoadData<T>(path);
            reflectionLog = log.Lines;
        }
        return (JsonSerializer.Serialize(generated), JsonSerializer.Serialize(reflected), generatedLog, reflectionLog);
    }

    public static TheoryData<string> ShippedCatalogues() => [Lists.Path, HatList.Path, Banners.Path];

    [Theory]
    [MemberData(nameof(ShippedCatalogues))]
    public void The_shipped_catalogues_read_the_same_with_either_reader(string path)
    {
        string root = Assets.Default().Root;
        var read = path switch
        {
            Lists.Path => ReadBoth<Lists>(root, path),
            HatList.Path => ReadBoth<HatList>(root, path),
            _ => ReadBoth<Banners>(root, path),
        };
        Assert.NotEqual("null", read.Generated);
        Assert.Equal(read.Reflection, read.Generated);
        Assert.Empty(read.GeneratedLog);
        Assert.Equal(CatalogueSizes.FromAssets(Assets.Default()), CatalogueSizes.FromAssets(Generated(root)));
    }

    [Theory]
    // Comments, trailing commas, names in another case, unknown members and a missing array.
    [InlineData("""{ /* heroes */ "heroes": ["a", "b",], "WEAPONS": ["w"], "Unknown": 3, }""", true)]
    [InlineData("""{ "Heroes": null, "ExtraObj": [] }""", true)]
    [InlineData("{}", true)]
    // Damaged: cut short, a number where a list goes, not JSON at all, an empty file.
    [InlineData("""{ "Heroes": ["a", """, false)]
    [InlineData("""{ "Heroes": 5 }""", false)]
    [InlineData("garbage", false)]
    [InlineData("", false)]
    public void Odd_and_damaged_catalogues_come_out_as_the_reflection_reader_gives_them(string text, bool readable)
    {
        using var content = new ContentFolder().Write("Catalogues/Lists.json", text).Write("Catalogues/HatList.json", text);
        var lists = ReadBoth<Lists>(content.Root, Lists.Path);
        var hats = ReadBoth<HatList>(content.Root, HatList.Path);
        Assert.Equal(lists.Reflection, lists.Generated);
        Assert.Equal(hats.Reflection, hats.Generated);
        Assert.Equal(readable, lists.Generated != "null");
        // A damaged file is refused with one line naming it, whichever reader read it.
        Assert.Equal(readable ? 0 : 1, lists.GeneratedLog.Count);
        Assert.Equal(lists.ReflectionLog.Count, lists.GeneratedLog.Count);
        Assert.All(lists.GeneratedLog, l => Assert.Contains("\"Catalogues/Lists\" is not valid", l));
        // The record's list sizes keep their fallbacks for whatever cannot be read.
        Assert.Equal(CatalogueSizes.FromAssets(content.Assets), CatalogueSizes.FromAssets(Generated(content.Root)));
    }
}
