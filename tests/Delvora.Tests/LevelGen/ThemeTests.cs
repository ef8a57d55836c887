/*
 * Pins down the choices generation makes from a shared random stream: which theme a cave gets,
 * where pool bodies sit and what breakables drop. Many tests compare SharedRandom.Draws with an
 * exact count, because a draw added or removed shifts every later result for the same seed. Theme
 * tests use either the shipped library or a temporary ContentFolder holding minimal JSON, which
 * leaves only the draws under test. The drop tests instead sample thousands of results from one
 * seeded generator and check their range or frequency.
 */
using Delvora.Game.LevelGen;
using Delvora.Platform;

namespace Delvora.Tests.LevelGen;

public class ThemeTests
{
    static readonly ThemeLibrary Library = new(GameContent.Assets);

    /// <summary>
    /// Digits, dashes and underscores go first and spaces are then put before inner capitals:
    /// "Crystal_Cave-2" becomes "CrystalCave", then "Crystal Cave". "lava_lake" has no capitals to
    /// split at, so it ends as one word.
    /// </summary>
    [Theory]
    [InlineData("Terrains\\Level2\\Crystal_Cave-2", "Crystal Cave")]
    [InlineData("Terrains\\Level0\\lava_lake", "lavalake")]
    [InlineData("Terrains\\Level1\\Fungus_Grotto", "Fungus Grotto")]
    public void Display_names_drop_digits_dashes_and_underscores_and_space_the_capitals(string path, string shown)
    {
        Assert.Equal(shown, ThemeSelection.DisplayName(path));
    }

    [Fact]
    public void The_notice_counts_caves_from_one()
    {
        Assert.Equal("Cave 3 - Crystal Cave", ThemeSelection.Notice(2, "Terrains\\Level2\\Crystal_Cave-2"));
    }

    [Fact]
    public void Past_the_last_difficulty_every_cave_draws_its_level_and_the_seed_still_decides_it()
    {
        var names = Library.MapNames();
        var a = new SharedRandom(5);
        var withinLevels = ThemeSelection.decideTilemap(a, Library, names, 1);
        Assert.Equal(1, withinLevels.level);

        using (var content = new ContentFolder())
        {
            foreach (string level in (string[])["Level0", "Level1"])
            {
                Directory.CreateDirectory(Path.Combine(content.Root, "Terrains", level));
                // An empty theme names no particles and no music, so the only draws left to count
                // are those for the level and the name.
                File.WriteAllText(Path.Combine(content.Root, "Terrains", level, "Bare.json"), "{}");
            }
            var bare = new ThemeLibrary(content.Assets);
            LevelNames[] two = [new() { names = ["Bare"] }, new() { names = ["Bare"] }];
            // Each call starts a fresh generator, so the count belongs to that one decision.
            long Draws(int record)
            {
                var r = new SharedRandom(5);
                ThemeSelection.decideTilemap(r, bare, two, record);
                return r.Draws;
            }
            // One name draw; the difficulty draw only once the run is past the levels.
            Assert.Equal(1, Draws(1));
            // With two levels the last index is 1, so record 2 is the first one past the list.
            Assert.Equal(2, Draws(2));
        }

        // The assertion inside Select runs only when ToHashSet enumerates the query. Each seed is
        // used twice to prove the choice repeats.
        var levels = Enumerable.Range(0, 40).Select(seed =>
        {
            var x = ThemeSelection.decideTilemap(new SharedRandom(seed), Library, names, 10);
            var y = ThemeSelection.decideTilemap(new SharedRandom(seed), Library, names, 10);
            Assert.Equal((x.level, x.name), (y.level, y.name));
            return x.level;
        }).ToHashSet();
        // Across 40 seeds every level must turn up at least once, so the draw cannot be stuck on
        // the last level or leave one out.
        Assert.Equal(names.Length, levels.Count);
    }

    [Fact]
    public void A_theme_without_particles_or_music_makes_neither_draw()
    {
        using var content = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(content.Root, "Terrains", "Level0"));
        // The chance is 100 but no particles are named, so the roll must be skipped rather than
        // made and ignored.
        File.WriteAllText(Path.Combine(content.Root, "Terrains", "Level0", "Bare.json"), "{ \"particleProb\": 100 }");
        File.WriteAllText(Path.Combine(content.Root, "Terrains", "Level0", "Full.json"),
            "{ \"particleProb\": 0, \"particles\": \"P\", \"MusicPaths\": [ {\"thisName\": \"a\"}, {\"thisName\": \"b\"} ] }");
        File.WriteAllText(Path.Combine(content.Root, "P.json"), "{ \"particleAmount\": 3 }");
        var library = new ThemeLibrary(content.Assets);
        LevelNames[] names = [new() { names = ["Bare", "Full"] }];

        var bare = new SharedRandom(1);
        // Giving mapName also removes the name draw, which is why the expected count is zero.
        ThemeSelection.decideTilemap(bare, library, names, 0, mapName: "Bare");
        Assert.Equal(0, bare.Draws);

        // Particles named but not chosen (chance 0): one draw; music: one draw.
        var full = new SharedRandom(1);
        var s = ThemeSelection.decideTilemap(full, library, names, 0, mapName: "Full");
        Assert.False(s.particlesRun);
        Assert.Equal(2, full.Draws);
        Assert.InRange(s.musicIndex, 0, 1);
    }

    [Fact]
    public void Running_particles_draw_four_numbers_per_mote_before_the_music()
    {
        using var content = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(content.Root, "Terrains", "Level0"));
        // A chance slightly above 100 still passes if the roll comes out at exactly 100.
        File.WriteAllText(Path.Combine(content.Root, "Terrains", "Level0", "T.json"),
            "{ \"particleProb\": 100.001, \"particles\": \"P\", \"MusicPaths\": [ {\"thisName\": \"a\"} ] }");
        File.WriteAllText(Path.Combine(content.Root, "P.json"), "{ \"particleAmount\": 5 }");
        var random = new SharedRandom(1);
        var s = ThemeSelection.decideTilemap(random, new ThemeLibrary(content.Assets), [new LevelNames { names = ["T"] }], 0);
        Assert.True(s.particlesRun);
        // One draw for the name, even with a single name to choose from, one for the particle
        // roll, four for each of 5 motes and one for the music: 23 in all.
        Assert.Equal(1 + 1 + 5 * 4 + 1, random.Draws);
    }

    [Fact]
    public void A_missing_theme_or_a_forced_level_past_the_list_falls_back_to_the_first_theme_of_level_0()
    {
        var names = Library.MapNames();
        using var log = new LogCapture();
        // An unknown name and a level beyond the list must both fall back instead of throwing, and
        // each must leave a log line quoting the bad value.
        var missing = ThemeSelection.decideTilemap(new SharedRandom(1), Library, names, 0, mapName: "No_Such_Cave");
        Assert.Equal((0, names[0].names[0]), (missing.level, missing.name));
        var forced = ThemeSelection.decideTilemap(new SharedRandom(1), Library, names, 0, mapLevel: 42);
        Assert.Equal(0, forced.level);
        Assert.Contains(log.Lines, l => l.Contains("No_Such_Cave"));
        Assert.Contains(log.Lines, l => l.Contains("42"));
    }
}

public class PoolAndBreakableTests
{
    /// <summary>
    /// The first term of y is the row's base: -3.4 for row 1 against 3.4 for row 0 in the water
    /// test, a drop of 6.8 per block. Acid then sits 0.11 higher than lava.
    /// </summary>
    [Theory]
    [InlineData("Lava", 1, 2, 6.8f, -3.4f + 0.75f + 0.7f)]
    [InlineData("Acid", 1, 2, 6.8f, -3.4f + 0.75f + 0.81f)]
    public void Lava_and_acid_bodies_sit_over_their_block_at_fixed_offsets(string liquid, int linha, int coluna, float x, float y)
    {
        var body = PoolBody.Plan(new SharedRandom(3), linha, coluna, liquid);
        Assert.Equal(x, body.position.X, 4);
        Assert.Equal(y, body.position.Y, 4);
        Assert.False(body.sized);
    }

    [Fact]
    public void A_water_body_is_sized_to_its_drawn_height()
    {
        var random = new SharedRandom(8);
        var body = PoolBody.Plan(random, 0, 0, "Water");
        Assert.Equal(1, random.Draws);
        Assert.InRange(body.height, 3f, 6.8f);
        // All sizes follow from the single drawn height. A height of 4 puts the centre at 3.4 + 1
        // = 4.4, the sprite at 12 by 4, the collider at 11 by 3 and the surface 2 above the
        // centre.
        Assert.Equal(3.4f + 0.25f * body.height, body.position.Y, 4);
        Assert.Equal(new System.Numerics.Vector2(12, body.height), body.SpriteSize);
        Assert.Equal(new System.Numerics.Vector2(11, body.height - 1), body.ColliderSize);
        Assert.Equal(0.5f * body.height, body.SurfaceLevel);
    }

    [Theory]
    [InlineData(0f, 0f, 2)]       // neither roll passes: two draws
    [InlineData(100.1f, 0f, 4)]   // an item: two more for its index
    [InlineData(0f, 100.1f, 4)]   // a weapon: two more for its number
    [InlineData(100.1f, 100.1f, 6)]
    public void A_breakable_draws_its_rolls_in_a_fixed_number(float extra, float weapon, int draws)
    {
        var random = new SharedRandom(2);
        // A chance of 100.1 makes its roll certain to pass and 0 makes it fail, so the draw count
        // depends only on the chances, not on the seed. The 7 and 15 are the numbers of items and
        // weapons.
        var prize = BreakablePreparation.Prepare(random, extra, weapon, 7, 15, 0, 0);
        Assert.Equal(draws, random.Draws);
        // A negative index stands for no prize of that kind.
        Assert.Equal(extra > 100, prize.extra >= 0);
        Assert.Equal(weapon > 100, prize.weapon >= 0);
    }

    [Fact]
    public void At_the_start_of_a_run_a_dropped_weapon_is_never_above_a_fifth_of_the_weapons()
    {
        var random = new SharedRandom(4);
        for (int i = 0; i < 2000; i++)
        {
            var prize = BreakablePreparation.Prepare(random, 0, 100.1f, 7, 15, 0, 0);
            // A fifth of 15 weapons is 3, and the bound is inclusive.
            Assert.InRange(prize.weapon, 0, 3);
        }
    }

    [Fact]
    public void Deep_runs_pull_weapons_toward_fourteen_and_never_past_the_last()
    {
        var random = new SharedRandom(6);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
            seen.Add(BreakablePreparation.Prepare(random, 0, 100.1f, 7, 15, 40, 2).weapon);
        // Late in a run the result must reach the top two of 15 weapons without passing index 14.
        Assert.All(seen, w => Assert.InRange(w, 13, 14));

        // With only three weapons the pull toward fourteen must be cut to the last index, 2.
        var few = BreakablePreparation.Prepare(new SharedRandom(1), 0, 100.1f, 7, 3, 20, 0);
        Assert.Equal(2, few.weapon);
    }

    [Fact]
    public void Low_item_indices_are_likelier()
    {
        // The expected odds are those of the smaller of two even draws, which fits the two index
        // draws counted above.
        var random = new SharedRandom(9);
        var counts = new int[7];
        for (int i = 0; i < 14000; i++)
            counts[BreakablePreparation.Prepare(random, 100.1f, 0, 7, 15, 0, 0).extra]++;
        // Index k of n has probability (2(n - k) - 1) / n²: 13/49 for the first, 1/49 for the last.
        Assert.InRange(counts[0], 14000 * 13 / 49 * 0.85, 14000 * 13 / 49 * 1.15);
        // About 3714 hits are expected for index 0 but only about 285 for index 6. The rarer count
        // varies more in proportion, so it gets a 40 percent margin instead of 15.
        Assert.InRange(counts[6], 14000 / 49 * 0.6, 14000 / 49 * 1.4);
    }
}
