using System.Text;
using System.Text.RegularExpressions;
using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The theme decision of a level: the difficulty from the run's depth, one theme of that difficulty,
/// whether its particles run and which music plays, drawn in that order from the shared generator.
/// The level scene applies the looks; tools use the decision as it is.
/// </summary>
public sealed class ThemeSelection
{
    public int level;
    public string name = "";
    public string path = "";
    public TerrainType theme = new();
    public bool particlesRun;

    /// <summary>The chosen entry of the theme's music, or −1 when it has none.</summary>
    public int musicIndex = -1;

    /// <summary>The difficulty: the run's depth while there are levels for it, a random level past them.</summary>
    public static int getDificultyLevel(SharedRandom random, int recordCounter, int levels) =>
        recordCounter < levels ? recordCounter : random.Range(0, levels);

    /// <summary>
    /// Chooses the theme. A forced level outside the list, or a theme that cannot be loaded, is logged
    /// and replaced by the first theme of level 0. <paramref name="startParticles"/> runs where the
    /// particle runner starts (its draws belong there).
    /// </summary>
    public static ThemeSelection decideTilemap(SharedRandom random, ThemeLibrary library, LevelNames[] mapNames, int recordCounter,
        int mapLevel = -1, string mapName = "", Action<Particles>? startParticles = null)
    {
        var s = new ThemeSelection { level = getDificultyLevel(random, recordCounter, mapNames.Length) };
        if (mapLevel >= 0)
            s.level = mapLevel;
        if (s.level >= mapNames.Length || s.level < 0)
        {
            Log.Warn($"difficulty level {s.level} has no themes; using level 0");
            s.level = 0;
        }
        string[] names = mapNames.Length > 0 ? mapNames[s.level].names : [];
        s.name = !string.IsNullOrEmpty(mapName) ? mapName
            : names.Length > 0 ? names[random.Range(0, names.Length)] : "";
        s.path = ThemePath(s.level, s.name);
        var theme = library.Theme(s.path);
        if (theme == null && mapNames.Length > 0 && mapNames[0].names.Length > 0)
        {
            Log.Warn($"cave theme \"{s.path}\" cannot be loaded; using the first theme of level 0");
            s.level = 0;
            s.name = mapNames[0].names[0];
            s.path = ThemePath(0, s.name);
            theme = library.Theme(s.path);
        }
        s.theme = theme ?? new TerrainType();

        if (s.theme.particleSettings is { } particles)
        {
            float r = random.Range(0f, 100f);
            if (r < s.theme.particleProb)
            {
                s.particlesRun = true;
                (startParticles ?? (p => MoteSpawn.FirstPositions(random, p)))(particles);
            }
        }
        if (s.theme.MusicPaths.Length > 0)
            s.musicIndex = random.Range(0, s.theme.MusicPaths.Length);
        return s;
    }

    static string ThemePath(int level, string name) => ThemeLibrary.ThemePath(level, name);

    /// <summary>The theme's name as shown: digits, dashes and underscores dropped, a blank between words (before each capital but the first).</summary>
    public static string DisplayName(string themePath)
    {
        string[] parts = themePath.Split('\\');
        string name = parts.Length > 2 ? parts[2] : parts[^1];
        name = Regex.Replace(name, @"[\d-]", "").Replace("_", "");
        var sb = new StringBuilder();
        foreach (char ch in name)
        {
            if (char.IsUpper(ch))
                sb.Append(' ');
            sb.Append(ch);
        }
        // The first capital starts the name: no blank before it (the notice reads "Cave 3 - Crystal Cave").
        return sb.ToString().TrimStart();
    }

    /// <summary>The notice shown when the cave starts.</summary>
    public static string Notice(int recordCounter, string themePath) => "Cave " + (recordCounter + 1) + " - " + DisplayName(themePath);
}
