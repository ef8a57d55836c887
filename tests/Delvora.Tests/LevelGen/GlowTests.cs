/*
 * Tests glows in a headless engine, from a single light up to a whole loaded cave. Apart from the
 * ring test, which asks a light for its radii directly, the tests set up objects, step the host so
 * that components run, and then read the resulting PointLight2D components. Lights gathers those
 * on live objects, and the colours in Glows tell one kind from another. DecorationGlows follows
 * its tilemap as frames pass, so a map change has to be followed by a step before the lights are
 * read.
 */
using System.Numerics;
using Delvora.Game.LevelGen;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.LevelGen;

/// <summary>The glows of torches, crystals, lava and pickups: where they stand, their pixel rings, and their flicker.</summary>
public class GlowTests
{
    /// <summary>
    /// Has 25 pixels to a world unit and the world origin at pixel (160, 90), the middle of the
    /// target.
    /// </summary>
    static readonly WorldView View = new(Vector2.Zero, 25f, 320, 180);

    /// <summary>
    /// The radii are equal shares of the radius in pixels, rounded: 1.2 × 25 = 30 in four bands
    /// gives 30, 22.5, 15 and 7.5, drawn as 30, 23, 15 and 8. A radius of 0.05 gives 1.25, 0.83 and
    /// 0.42, so the third ring rounds to 0 and is dropped.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 4, new[] { 30, 23, 15, 8 })]
    [InlineData(0.4f, 2, new[] { 10, 5 })]
    // Bands under a pixel are left out.
    [InlineData(0.05f, 3, new[] { 1, 1 })]
    [InlineData(0.01f, 3, new int[0])]
    public void A_light_is_drawn_as_rings_of_whole_target_pixels_outermost_first(float radius, int bands, int[] expected)
    {
        using var host = new HeadlessHost();
        var light = host.Engine.CreateObject("Light").AddComponent(new PointLight2D { radius = radius, bands = bands });
        // These offsets come to 13.25 and 6.75 pixels; the second must land on 6, so a centre
        // rounded to the nearest pixel would fail.
        light.transform.position = new Vector3(0.53f, -0.27f, 0);
        // Sized for the largest band count; only the first n entries are filled in for this light.
        Span<int> radii = stackalloc int[PointLight2D.MaxBands];
        int n = light.Rings(View, radii, out int cx, out int cy);
        Assert.Equal(expected, radii[..n].ToArray());
        // The centre on the pixel the light's point falls in: 0.53 × 25 right of the middle, 0.27 × 25 below it.
        Assert.Equal((160 + 13, 90 + 6), (cx, cy));
    }

    [Fact]
    public void Glowing_decoration_tiles_get_one_glow_each_and_a_changed_map_is_lit_afresh()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var grid = e.CreateObject("Grid").AddComponent<Grid>();
        grid.cellSize = new Vector3(0.68f, 0.68f, 0);
        var map = e.CreateObject("Decoration", grid.transform).AddComponent<Tilemap>();
        e.CreateObject("Glows").AddComponent(new DecorationGlows { tilemap = map });
        map.SetTile(new CellPos(2, 3), new Tile { name = "torch", solid = false });
        // Has no glow of its own, so three tiles must give two lights.
        map.SetTile(new CellPos(5, 3), new Tile { name = "grassTuft", solid = false });
        map.SetTile(new CellPos(7, 1), new Tile { name = "crystalHang", solid = false });
        host.Step();
        var lights = Lights(e);
        Assert.Equal(2, lights.Count);
        var torch = lights.Single(l => l.color == Glows.Torch.color);
        var torchOffset = Glows.ForDecoration("torch")!.Value.offset;
        Assert.True(Vector3.Distance(map.GetCellCenterWorld(new CellPos(2, 3)) + torchOffset, torch.transform.position) < 1e-4f);
        Assert.Equal(Glows.Torch.bands, torch.bands);

        // One glowing tile goes and another comes, so the count stays at two and only the colours
        // show that the lights were renewed.
        map.SetTile(new CellPos(7, 1), null);
        map.SetTile(new CellPos(9, 9), new Tile { name = "emberRock", solid = false });
        host.Step(2);
        lights = Lights(e);
        Assert.Equal(2, lights.Count);
        Assert.Contains(lights, l => l.color == Glows.Ember.color);
        Assert.DoesNotContain(lights, l => l.color == Glows.Crystal.color);
    }

    /// <summary>
    /// Skips inactive objects and those already being destroyed, so replaced glows are not counted
    /// beside their successors. It takes one light per object.
    /// </summary>
    static List<PointLight2D> Lights(Engine e) =>
        e.Objects.Where(o => o.activeInHierarchy && !o.IsDestroying).Select(o => o.GetComponent<PointLight2D>()).OfType<PointLight2D>().ToList();

    [Fact]
    public void A_flame_flickers_within_its_range_without_drawing_from_the_shared_generator()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 90f);
        var e = host.Engine;
        var torch = e.CreateObject("Torch");
        torch.transform.position = new Vector3(3.1f, -2.2f, 0);
        var light = Glows.Add(torch, Glows.Torch);
        // Read after the glow is added, so the comparison covers only the flickering frames. A
        // draw per frame would shift the later numbers taken from the shared generator.
        long draws = e.Random.Draws;
        var seen = new List<float>();
        // 180 frames at 90 a second cover two seconds of flicker.
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            seen.Add(light.intensity);
        }
        Assert.Equal(draws, e.Random.Draws);
        // The flame only dims: it stays between 75% and 100% of the torch's intensity, with a
        // small allowance for float rounding.
        Assert.All(seen, v => Assert.InRange(v, Glows.Torch.intensity * 0.75f - 1e-6f, Glows.Torch.intensity + 1e-6f));
        Assert.True(seen.Max() - seen.Min() > Glows.Torch.intensity * 0.1f, "the flame does not flicker");
        // Smooth: no frame jumps by more than a small share of the range.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(MathF.Abs(p.Second - p.First) < Glows.Torch.intensity * 0.05f));
    }

    [Fact]
    public void A_lava_pool_glows_along_its_surface_and_water_and_acid_do_not()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        LevelGenTemplates.Register(e);
        var lava = e.Instantiate("Liquids/Lava", new Vector3(4, 2, 0))!;
        var acid = e.Instantiate("Liquids/Acid", new Vector3(14, 2, 0))!;
        var water = e.Instantiate("Liquids/Water", new Vector3(24, 2, 0))!;
        host.Step();
        var glows = lava.GetComponentsInChildren<PointLight2D>();
        Assert.Equal(4, glows.Count);
        Assert.All(glows, g => Assert.Equal(Glows.Lava.color, g.color));
        // Spread over the low body's width, evenly.
        var xs = glows.Select(g => g.transform.position.X - 4f).OrderBy(x => x).ToArray();
        // Four glows sit at the middles of four equal quarters of the width, so the outermost are
        // 3/8 of it from the centre.
        Assert.Equal(-LevelGenTemplates.LowLiquidSize.X * 3 / 8, xs[0], 3);
        Assert.Equal(LevelGenTemplates.LowLiquidSize.X * 3 / 8, xs[^1], 3);
        // On its surface, so the light reaches the air over the pool and the banks, not only the lava's own depth.
        float top = lava.GetComponent<SpriteRenderer>()!.bounds.max.Y;
        Assert.All(glows, g => Assert.InRange(g.transform.position.Y, top - 0.3f, top));
        Assert.Empty(acid.GetComponentsInChildren<PointLight2D>());
        Assert.Empty(water.GetComponentsInChildren<PointLight2D>());
    }

    [Fact]
    public void A_crystal_cave_lights_each_of_its_glowing_decorations_and_its_totem()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var e = host.Engine;
        // Seed 8 four caves deep is a Crystal Cave.
        e.SetService(new LaunchOptions { scene = JogoScene.Name, seed = 8 });
        JogoScene.Register(e);
        // The record is saved before the scene loads, because the cave is chosen during loading
        // from the seed and this depth.
        Delvora.Game.Progress.SaveFile.Shared(e).saveRecordCounterData(4);
        host.Load(JogoScene.Name);
        host.Step(3);
        // Guards the colour checks below, which mean nothing in another kind of cave.
        Assert.Equal("Crystal_Cave", e.FindObjectOfType<TerrainManager>()!.selection!.name);
        var deco = e.FindObjectOfType<DecorationGlows>()!.tilemap!;
        int glowing = deco.tiles.Count(c => Glows.ForDecoration(c.tile.name) != null);
        // Keeps the equality below from passing on a cave with few or no glowing tiles.
        Assert.True(glowing > 5, $"{glowing} glowing decorations");
        var lights = Lights(e);
        // A glowing tile lit in a colour other than these three would make the counts differ.
        Assert.Equal(glowing, lights.Count(l => l.color == Glows.Crystal.color || l.color == Glows.PinkCrystal.color || l.color == Glows.Moss.color));
        Assert.Single(lights, l => l.color == Glows.Totem.color);
    }
}
