/*
 * Tests Assets, which finds files under a root folder by paths without extension, on a small tree
 * written to the temp folder. xUnit creates an instance for each test case, so the constructor
 * builds a fresh tree and Dispose deletes it. The tree mixes good, cut-off and ignorable files,
 * which the tests look up, list and load.
 */
using Delvora.Platform;

namespace Delvora.Tests.Platform;

public class AssetsTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases running at the same time out of each other's tree.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "delvora-assets-" + Guid.NewGuid().ToString("N"));

    public AssetsTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Terrains", "Level0"));
        File.WriteAllText(Path.Combine(root, "Terrains", "Level0", "Moss.json"), "{\"Name\": \"Moss\", \"Depth\": 2}");
        File.WriteAllText(Path.Combine(root, "Terrains", "Level0", "Broken.json"), "{\"Name\": ");
        File.WriteAllText(Path.Combine(root, "Terrains", "Level0", "README.md"), "notes");
        File.WriteAllText(Path.Combine(root, "Terrains", "note.txt"), "hello");
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Target type for Moss.json. Its defaults, an empty name and 0, differ from the file's values,
    /// so a load that fills nothing in is noticed.
    /// </summary>
    sealed class Theme
    {
        public string Name { get; set; } = "";
        public int Depth { get; set; }
    }

    [Theory]
    [InlineData("Terrains\\Level0\\Moss")]
    [InlineData("Terrains/Level0/Moss")]
    [InlineData("/Terrains/Level0/Moss/")]
    public void Paths_with_either_separator_name_the_same_asset(string path)
    {
        var theme = new Assets(root).LoadData<Theme>(path);
        Assert.NotNull(theme);
        Assert.Equal(("Moss", 2), (theme.Name, theme.Depth));
    }

    [Fact]
    public void A_folder_lists_its_assets_in_name_order_without_author_notes()
    {
        var assets = new Assets(root);
        // Names come back with forward slashes and no extension, whichever separator was asked
        // with. Broken is listed because listing does not depend on the content; README.md is left
        // out.
        Assert.Equal(["Terrains/Level0/Broken", "Terrains/Level0/Moss"], assets.List("Terrains\\Level0"));
        Assert.Equal(2, assets.Count("Terrains/Level0"));
        // A folder that does not exist counts as empty and does not throw.
        Assert.Equal(0, assets.Count("Terrains/Level9"));
    }

    [Fact]
    public void Missing_and_malformed_assets_give_null_and_a_log_line_naming_them()
    {
        var assets = new Assets(root);
        IReadOnlyList<string> lines;
        using (var log = new LogCapture("Terrains"))
        {
            Assert.Null(assets.LoadData<Theme>("Terrains/Level0/Broken"));
            Assert.Null(assets.LoadData<Theme>("Terrains/Level0/Nowhere"));
            Assert.Null(assets.LoadText("Terrains/missing"));
            lines = log.Lines;
        }
        // One line for each of the three failed loads: cut-off JSON, absent data and absent text.
        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.Contains("Broken"));
        Assert.Equal("hello", assets.LoadText("Terrains\\note"));
    }
}
