/*
 * Climbs from the test binaries to the folder holding Delvora.sln, then requires its README.md to
 * contain the default controls' Markdown table verbatim.
 */
using Delvora.Game;
using Delvora.Platform.Input;

namespace Delvora.Tests.Desktop;

public class ReadmeBindingTests
{
    [Fact]
    public void The_readme_shows_the_binding_table_the_game_uses()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Delvora.sln")))
            dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        // CRLF checkouts are compared as LF.
        string readme = File.ReadAllText(Path.Combine(dir, "README.md")).Replace("\r\n", "\n");
        Assert.Contains(Controls.Default().ToMarkdown(), readme);
    }
}
