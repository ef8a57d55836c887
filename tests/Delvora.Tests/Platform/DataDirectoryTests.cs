/*
 * Checks the folder `DataDirectory` picks: a given path is resolved in full and created, and the
 * Linux default is worked out from two strings alone, without touching the disk.
 */
using Delvora.Platform;

namespace Delvora.Tests.Platform;

public class DataDirectoryTests
{
    [Fact]
    public void An_explicit_folder_wins_and_is_created_on_first_use()
    {
        string dir = Path.Combine(Path.GetTempPath(), "delvora-dd-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            Assert.Equal(Path.GetFullPath(dir), DataDirectory.Resolve(dir));
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            // Removes the GUID-named parent, so both levels made by `Resolve` go, even when an
            // assertion failed.
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }

    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/Delvora")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/Delvora")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/Delvora")]
    public void On_linux_the_folder_follows_the_xdg_rule(string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataDirectory.LinuxPath(xdg, home));
}
