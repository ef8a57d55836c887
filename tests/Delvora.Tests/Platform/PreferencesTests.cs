/*
 * Checks that preferences reach the disk and come back, and that an unreadable file costs only its
 * values. The first test writes through one host and reads through a second on the same folder, so
 * nothing can be carried in memory. The second plants a bad preferences.json before a Preferences
 * object opens it, then follows the fallback, the log line, the file set aside and a new save.
 */
using Delvora.Platform;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Platform;

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_restart_of_the_host()
    {
        string dir = Path.Combine(Path.GetTempPath(), "delvora-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                var p = host.Engine.Preferences;
                p.SetInt("firstLinha", 2);
                p.SetFloat("MusicVolume", 0.75f);
                p.SetString("startdate", "2026-12-23");
                p.Save();
            }
            using (var again = new HeadlessHost(dir))
            {
                var p = again.Engine.Preferences;
                Assert.Equal(2, p.GetInt("firstLinha"));
                Assert.Equal(0.75f, p.GetFloat("MusicVolume"));
                Assert.Equal("2026-12-23", p.GetString("startdate"));
                Assert.Equal(7, p.GetInt("missing", 7));
                // A key read with the wrong type gives the default rather than a converted value.
                Assert.Equal(-1, p.GetInt("startdate", -1));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The cases fail at different depths: text that does not parse, a root that is an array, an
    /// int entry holding text, an entry of kind "colour", and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"DPI\": {\"int\": \"x\"}}")]
    [InlineData("{\"DPI\": {\"colour\": 3}}")]
    [InlineData("")]
    public void A_damaged_file_gives_defaults_a_log_line_and_is_kept_aside(string content)
    {
        string dir = Path.Combine(Path.GetTempPath(), "delvora-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "preferences.json");
        File.WriteAllText(file, content);
        // The path contains a fresh GUID, so a log line naming it belongs to this case.
        var log = new LogCapture(file, anyThread: true);
        try
        {
            var p = new Preferences(file);
            Assert.Equal(5, p.GetInt("DPI", 5));
            Assert.Contains(log.Lines, l => l.Contains("is damaged"));
            Assert.Single(Directory.GetFiles(dir, "preferences.damaged-*.json"));
            // The object that met the damage must stay usable: its save is read back by a new
            // instance as 1, not as a default.
            p.SetInt("DPI", 1);
            p.Save();
            Assert.Equal(1, new Preferences(file).GetInt("DPI"));
        }
        finally
        {
            log.Dispose();
            Directory.Delete(dir, true);
        }
    }
}
