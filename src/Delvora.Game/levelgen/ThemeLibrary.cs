using Delvora.Game.Enemies;
using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>
/// Loads cave themes with everything they name: constraint sets (by name under "Constraints\"),
/// particle settings and enemy definitions, each loaded once. Missing or malformed assets are logged
/// and left out, so a theme with a bad entry still builds a cave.
/// </summary>
public sealed class ThemeLibrary
{
    public const string MapNamesPath = "Terrains\\mapNames";
    public const string ConstraintsFolder = "Constraints\\";

    readonly Assets assets;
    readonly Dictionary<string, TerrainType?> themes = new();
    readonly Dictionary<string, Constraints?> sets = new();
    readonly Dictionary<string, Enemie?> enemies = new();

    public ThemeLibrary(Assets assets) => this.assets = assets;

    public Assets Assets => assets;

    public static string ThemePath(int level, string name) => "Terrains\\Level" + level + "\\" + name;

    /// <summary>The theme names of every difficulty level, from the shipped list.</summary>
    public LevelNames[] MapNames() => assets.LoadData<LevelNames[]>(MapNamesPath) ?? [];

    public TerrainType? Theme(string path)
    {
        if (themes.TryGetValue(path, out var cached))
            return cached;
        var theme = assets.LoadData<TerrainType>(path);
        if (theme != null)
        {
            foreach (var list in (terrainElement[][])[theme.Enemies, theme.Decoration, theme.Objects, theme.CrustedDeco])
                foreach (var e in list)
                    e.constraints = e.constraintsName is { Length: > 0 } n ? ConstraintSet(n) : null;
            if (theme.particles is { Length: > 0 } p)
            {
                theme.particleSettings = assets.LoadData<Particles>(p);
                if (theme.particleSettings == null)
                    Log.Warn($"theme \"{path}\" names particles \"{p}\" that cannot be loaded; it has none");
            }
        }
        themes[path] = theme;
        return theme;
    }

    /// <summary>A constraint set by name; malformed masks are logged (they never match).</summary>
    public Constraints? ConstraintSet(string name)
    {
        if (sets.TryGetValue(name, out var cached))
            return cached;
        var set = assets.LoadData<Constraints>(ConstraintsFolder + name);
        if (set != null)
        {
            set.name = name;
            for (int i = 0; i < set.constraints.Length; i++)
                if (!set.constraints[i].IsWellFormed)
                    Log.Warn($"constraint {i} of set \"{name}\" does not hold {set.constraints[i].size.x} columns of {set.constraints[i].size.y} rows; it never matches");
        }
        sets[name] = set;
        return set;
    }

    public Enemie? Definition(string path)
    {
        if (enemies.TryGetValue(path, out var cached))
            return cached;
        var e = assets.LoadData<Enemie>(path);
        if (e != null)
            e.name = path.Replace('\\', '/').Split('/')[^1];
        enemies[path] = e;
        return e;
    }
}
