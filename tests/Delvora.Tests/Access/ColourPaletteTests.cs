using Delvora.Game.Access;
using Delvora.Game.LevelGen;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Xunit.Abstractions;

namespace Delvora.Tests.Access;

/// <summary>
/// The gallery of hazards, enemies, pickups and terrain drawn through each palette (by the
/// remap the backend draws with) and seen through a simulation of each condition: every figure
/// of one class must stay a minimum colour distance (CIE76 ΔE in Lab) from every figure of the
/// others, and lava, acid and water from one another.
/// </summary>
public class ColourPaletteTests(ITestOutputHelper output)
{
    /// <summary>Below about 10 ΔE two flat colours on a small sprite start to pass for one.</summary>
    const double MinimumDistance = 10;

    static readonly (string cls, string sheet, string? frame)[] Figures =
    [
        ("hazard", "Sprites/Hazards/spikes", null),
        ("hazard", "Sprites/Hazards/fireball", null),
        ("hazard", "Sprites/Hazards/spit", null),
        ("hazard", "Sprites/Hazards/dropper", null),
        ("hazard", "Sprites/Hazards/chaseBlock", null),
        ("hazard", "Sprites/Hazards/spider", null),
        ("liquid", "Sprites/Terrain/liquids", "lava"),
        ("liquid", "Sprites/Terrain/liquids", "acid"),
        ("liquid", "Sprites/Terrain/liquids", "water"),
        ("enemy", "Sprites/Enemies/bat", null),
        ("enemy", "Sprites/Enemies/beetle", null),
        ("enemy", "Sprites/Enemies/fireImp", null),
        ("enemy", "Sprites/Enemies/fish", null),
        ("enemy", "Sprites/Enemies/frog", null),
        ("enemy", "Sprites/Enemies/ghoul", null),
        ("enemy", "Sprites/Enemies/iceBat", null),
        ("enemy", "Sprites/Enemies/rat", null),
        ("enemy", "Sprites/Enemies/slime", null),
        ("enemy", "Sprites/Enemies/spitter", null),
        ("enemy", "Sprites/Reaper/Ghost", null),
        ("pickup", "Sprites/Pickups/coin", null),
        ("pickup", "Sprites/Pickups/gem", null),
        ("pickup", "Sprites/Pickups/chestKey", null),
        ("pickup", "Sprites/Items/ExtraLife", null),
        ("pickup", "Sprites/Items/Potion", null),
        ("hero", "Sprites/Hero/hero0", null),
    ];

    internal sealed record Figure(string cls, string name, (double L, double a, double b) lab);

    /// <summary>A figure as drawn: its opaque pixels (the dark outline left out) and the tint it is drawn with.</summary>
    internal sealed record Raw(string cls, string name, byte[] rgba, Color tint);

    internal static List<Raw> RawFigures(Assets assets)
    {
        var list = new List<Raw>();
        foreach (var (cls, path, frame) in Figures)
        {
            var sheet = assets.Load<SpriteSheet>(path)!;
            Assert.False(sheet.IsFallback, path);
            var f = frame == null ? sheet.First : sheet.Frame(frame)!;
            list.Add(new Raw(cls, frame ?? sheet.Name, Opaque(f.Image.Rgba), Color.white));
        }
        // The terrain and the rock behind it of every cave, tinted by the cave's theme as the tile maps are.
        var themes = new ThemeLibrary(assets);
        var dirt = Opaque(assets.Load<SpriteSheet>("Sprites/Terrain/dirt")!.First.Image.Rgba);
        var back = Opaque(assets.Load<SpriteSheet>("Sprites/Terrain/back")!.First.Image.Rgba);
        for (int level = 0; level < 3; level++)
            foreach (string name in Directory.GetFiles(Path.Combine(assets.Root, "Terrains", "Level" + level), "*.json").Select(Path.GetFileNameWithoutExtension).Order()!)
            {
                var theme = themes.Theme(ThemeLibrary.ThemePath(level, name!))!;
                list.Add(new Raw("terrain", name + " ground", dirt, theme.terrainColor));
                list.Add(new Raw("terrain", name + " back", back, theme.backgroundColor));
            }
        return list;
    }

    static byte[] Opaque(byte[] rgba)
    {
        var kept = new List<byte>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            bool outline = rgba[i] == 0x14 && rgba[i + 1] == 0x0c && rgba[i + 2] == 0x1c;
            if (rgba[i + 3] >= 128 && !outline)
                kept.AddRange([rgba[i], rgba[i + 1], rgba[i + 2], 255]);
        }
        return kept.ToArray();
    }

    /// <summary>Each figure drawn through <paramref name="remap"/> (as the backend draws: pictures and tints each through it) and seen through <paramref name="eye"/>.</summary>
    internal static List<Figure> Seen(List<Raw> raws, ColourMatrix remap, ColourMatrix eye) =>
        raws.Select(r => new Figure(r.cls, r.name, Seen(r.rgba, r.tint, remap, eye))).ToList();

    internal static List<Figure> Gallery(Assets assets, ColourVision vision, ColourVision seen) =>
        Seen(RawFigures(assets), ColourPalettes.Remap(vision), ColourPalettes.Simulation(seen));

    static (double, double, double) Seen(byte[] rgba, Color tint, ColourMatrix remap, ColourMatrix eye)
    {
        var drawn = new byte[rgba.Length];
        remap.ApplyRgba(rgba, drawn);
        var t = remap.Apply(tint);
        double r = 0, g = 0, b = 0;
        int n = rgba.Length / 4;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            r += ColourMatrix.ToLinear(drawn[i] / 255f * t.r);
            g += ColourMatrix.ToLinear(drawn[i + 1] / 255f * t.g);
            b += ColourMatrix.ToLinear(drawn[i + 2] / 255f * t.b);
        }
        var (sr, sg, sb) = eye.ApplyLinear((float)(r / n), (float)(g / n), (float)(b / n));
        return Lab(Math.Clamp(sr, 0, 1), Math.Clamp(sg, 0, 1), Math.Clamp(sb, 0, 1));
    }

    internal static (double L, double a, double b) Lab(double r, double g, double b)
    {
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    internal static double Distance(Figure p, Figure q) =>
        Math.Sqrt(Math.Pow(p.lab.L - q.lab.L, 2) + Math.Pow(p.lab.a - q.lab.a, 2) + Math.Pow(p.lab.b - q.lab.b, 2));

    // What the player must tell apart: what hurts (hazards, enemies, lava, acid), what is taken
    // (pickups) and what is stood on or swum in (terrain, water); and lava, acid and water among themselves.
    static string Role(Figure f) => f.cls switch
    {
        "hazard" or "enemy" => "harm",
        "liquid" => f.name == "water" ? "terrain" : "harm",
        _ => f.cls,
    };

    internal static bool MustDiffer(Figure p, Figure q) => Role(p) != Role(q) || (p.cls == "liquid" && q.cls == "liquid");

    /// <summary>The closest pair of figures that must be told apart: of different classes, or two liquids.</summary>
    static (double distance, string pair) Closest(List<Figure> gallery)
    {
        var best = (double.MaxValue, "");
        for (int i = 0; i < gallery.Count; i++)
            for (int j = i + 1; j < gallery.Count; j++)
            {
                var (p, q) = (gallery[i], gallery[j]);
                if (!MustDiffer(p, q))
                    continue;
                double d = Distance(p, q);
                if (d < best.Item1)
                    best = (d, $"{p.name} ({p.cls}) / {q.name} ({q.cls})");
            }
        return best;
    }

    /// <summary>Pairs of figures of different roles that the standard colours keep this far apart must stay apart.</summary>
    const double DistinctInStandard = 15;

    /// <summary>
    /// Figures that say what they are by shape as well: every enemy, the spider, the chasing block
    /// and the dropper wear the hurt mark, spikes their white edge, lava and acid their patterns.
    /// </summary>
    static readonly HashSet<string> ShapeCued =
        ["bat", "beetle", "fireImp", "fish", "frog", "ghoul", "iceBat", "rat", "slime", "spitter", "spider", "chaseBlock", "dropper", "spikes", "lava", "acid"];

    /// <summary>The pairs the standard colours tell apart that <paramref name="seen"/> sees closer than <see cref="MinimumDistance"/> when drawn with <paramref name="palette"/>.</summary>
    static List<(Figure p, Figure q, double d)> Lost(Assets assets, ColourVision palette, ColourVision seen, out double closest)
    {
        var standard = Gallery(assets, ColourVision.Standard, ColourVision.Standard);
        var drawn = Gallery(assets, palette, seen);
        var lost = new List<(Figure, Figure, double)>();
        closest = double.MaxValue;
        for (int i = 0; i < standard.Count; i++)
            for (int j = i + 1; j < standard.Count; j++)
            {
                if (!MustDiffer(standard[i], standard[j]) || Distance(standard[i], standard[j]) < DistinctInStandard)
                    continue;
                double d = Distance(drawn[i], drawn[j]);
                closest = Math.Min(closest, d);
                if (d < MinimumDistance)
                    lost.Add((drawn[i], drawn[j], d));
            }
        return lost;
    }

    static string Names(IEnumerable<(Figure p, Figure q, double d)> pairs) => string.Join("; ", pairs.Select(l => $"{l.p.name} / {l.q.name} {l.d:0.0}"));


    [Theory]
    [InlineData(ColourVision.Deuteranopia)]
    [InlineData(ColourVision.Protanopia)]
    [InlineData(ColourVision.Tritanopia)]
    public void Each_palette_keeps_the_classes_apart_for_its_eye_and_shapes_carry_the_rest(ColourVision vision)
    {
        using var host = new HeadlessHost();
        SpriteAtlas.Register(host.Engine.Assets);
        var lostWith = Lost(host.Engine.Assets, vision, vision, out double closestWith);
        var lostWithout = Lost(host.Engine.Assets, ColourVision.Standard, vision, out double closestWithout);
        output.WriteLine($"{vision}: with its palette the closest pair is {closestWith:0.0} ΔE and {lostWith.Count} pairs come under {MinimumDistance} ({Names(lostWith)}); "
            + $"with the standard colours {closestWithout:0.0} ΔE and {lostWithout.Count} ({Names(lostWithout)})");
        // The closest pair at least twice as far apart as the standard colours leave it for this eye.
        Assert.True(closestWith >= 2 * closestWithout, $"{vision}: {closestWith:0.0} against {closestWithout:0.0}: {Names(lostWith)}");
        Assert.True(lostWith.Count * 2 <= lostWithout.Count, $"{vision}: the palette leaves {lostWith.Count} close pairs of {lostWithout.Count}");
        // What colour no longer separates, shape does: one of each close pair wears its cue.
        Assert.All(lostWith, l => Assert.True(ShapeCued.Contains(l.p.name) || ShapeCued.Contains(l.q.name), $"{vision}: {l.p.name} / {l.q.name}"));
    }

    [Theory]
    [InlineData(ColourVision.Standard)]
    [InlineData(ColourVision.Deuteranopia)]
    [InlineData(ColourVision.Protanopia)]
    [InlineData(ColourVision.Tritanopia)]
    public void Lava_acid_and_water_keep_apart_in_every_palette(ColourVision vision)
    {
        using var host = new HeadlessHost();
        SpriteAtlas.Register(host.Engine.Assets);
        var liquids = Gallery(host.Engine.Assets, vision, vision).Where(f => f.cls == "liquid").ToList();
        Assert.Equal(3, liquids.Count);
        foreach (var (p, q) in new[] { (0, 1), (0, 2), (1, 2) })
        {
            double d = Distance(liquids[p], liquids[q]);
            output.WriteLine($"{vision}: {liquids[p].name} / {liquids[q].name} {d:0.0} ΔE");
            Assert.True(d >= DistinctInStandard, $"{vision}: {liquids[p].name} and {liquids[q].name} are {d:0.0} ΔE apart");
        }
    }
}
