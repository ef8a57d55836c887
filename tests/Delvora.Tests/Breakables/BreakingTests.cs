using System.Numerics;
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Breakables;

/// <summary>What breaks a breakable in a generated cave, and what the player sees and hears when it does.</summary>
public class BreakingTests
{
    // Caves whose breakable of each kind stands at the end of two dry cells of floor (the first such
    // seeds of the shipped content, found without a scene, so a change of rooms keeps the fixtures).
    static readonly int PotSeed = BreakableCave.SeedWithNook(PrizeOpen.PotName), ChestSeed = BreakableCave.SeedWithNook(PrizeOpen.ChestName);

    static PrizeOpen Nook(BreakableCave cave, string kind)
    {
        var b = cave.Find(kind);
        Assert.NotNull(b);
        return b!;
    }

    [Fact]
    public void A_pot_struck_by_the_blade_breaks_once_with_its_sound_its_animation_and_eight_coins()
    {
        using var cave = new BreakableCave(PotSeed);
        var pot = Nook(cave, PrizeOpen.PotName);
        var box = pot.GetComponent<BoxCollider2D>()!;
        var potSound = cave.Sound.potSound!;
        int coinsBefore = cave.Insta.coinCount;

        // Standing by it with the blade in reach breaks nothing while no attack is on.
        cave.StandAt(pot, -0.5f);
        cave.Host.RunSeconds(0.5f);
        Assert.False(pot.broken);
        Assert.Equal(PrizeOpen.WholeState, pot.anim!.state);
        Assert.Empty(cave.CoinsOut);

        cave.Combat.PressButtonAtack();
        cave.Host.Step();
        Assert.True(pot.broken);
        Assert.False(box.enabled);
        Assert.Equal(PrizeOpen.BreakState, pot.anim.state);
        Assert.True(potSound.isPlaying);
        Assert.Equal(1, potSound.PlayCount);
        // The press is not used up by the pot: an enemy in reach would still be struck.
        Assert.True(cave.Combat.ButtonAtackDown);
        // coinNum 5 + 3 coins, out of the pool in ring order, at the pot, not yet to be taken.
        Assert.Equal(8, cave.CoinsOut.Count);
        Assert.Equal(coinsBefore + 8, cave.Insta.coinCount);
        Assert.All(cave.CoinsOut, c => Assert.Equal("Untagged", c.tag));
        Assert.All(cave.CoinsOut, c => Assert.True(Vector2.Distance(Flat(c.transform.position), Flat(pot.transform.position)) < 0.2f));

        cave.Combat.UnPressButtonAtack();
        cave.Host.RunSeconds(1f);
        // The rubble stays; the coins have flown apart and lie on the floor of the nook.
        Assert.Equal(PrizeOpen.BreakState, pot.anim.state);
        Assert.True(pot.anim.isFinished);
        float floor = BreakableCave.FloorOf(pot);
        Assert.All(cave.CoinsOut, c => Assert.InRange(c.transform.position.Y, floor, floor + 1f));
        Assert.True(cave.CoinsOut.Select(c => c.transform.position.X).Distinct().Count() > 1, "the coins did not scatter");

        // Striking the rubble again gives nothing more.
        int coinCount = cave.Insta.coinCount, plays = pot.anim.plays;
        cave.Swing();
        cave.Rest();
        cave.Swing();
        cave.Host.Step(5);
        Assert.Equal(coinCount, cave.Insta.coinCount);
        Assert.Equal(plays, pot.anim.plays);
        Assert.Equal(1, potSound.PlayCount);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Theory]
    [InlineData(PrizeOpen.PotName, "potSound")]
    [InlineData(PrizeOpen.ChestName, "chestOpenSound")]
    [InlineData("Box(Clone)", "woodBreak|barrelBreak")]
    [InlineData("Barrel(Clone)", "woodBreak|barrelBreak")]
    public void Each_kind_breaks_with_its_own_sound(string kind, string sounds)
    {
        using var cave = new BreakableCave(BreakableCave.SeedWithNook(kind));
        var b = Nook(cave, kind);
        var sources = new Dictionary<string, AudioSource>
        {
            ["potSound"] = cave.Sound.potSound!,
            ["chestOpenSound"] = cave.Sound.chestOpenSound!,
            ["woodBreak"] = cave.Sound.woodBreak!,
            ["barrelBreak"] = cave.Sound.barrelBreak!,
        };
        cave.StandAt(b, -0.5f);
        cave.Swing();

        Assert.True(b.broken);
        Assert.Equal(b.coinNum + PrizeOpen.ExtraCoins, cave.CoinsOut.Count);
        var expected = sounds.Split('|');
        Assert.Equal(1, expected.Sum(s => sources[s].PlayCount));
        Assert.All(sources.Keys.Except(expected), s => Assert.Equal(0, sources[s].PlayCount));
    }

    [Fact]
    public void A_chest_holds_more_coins_than_a_pot()
    {
        using var cave = new BreakableCave(ChestSeed);
        var chest = Nook(cave, PrizeOpen.ChestName);
        cave.StandAt(chest, -0.5f);
        cave.Swing();
        Assert.Equal(BreakableKind.Default.Single(k => k.name == "Chest").coinNum + 3, cave.CoinsOut.Count);
        Assert.Equal(12, cave.CoinsOut.Count);
    }

    [Fact]
    public void The_blade_reaches_a_pot_in_front_of_the_hero_but_not_one_behind_him()
    {
        using var cave = new BreakableCave(PotSeed);
        var pot = Nook(cave, PrizeOpen.PotName);
        cave.StandAt(pot, -0.5f);
        // Turned away, as the controller turns him: the pot is behind his back.
        cave.Hero.transform.localScale = new Vector3(-1, 1, 1);
        cave.Hero.direction = -1;
        cave.Host.Step(3);
        cave.Swing();
        Assert.False(pot.broken);

        cave.Rest();
        cave.Hero.transform.localScale = new Vector3(1, 1, 1);
        cave.Hero.direction = 1;
        cave.Host.Step(3);
        cave.Swing();
        Assert.True(pot.broken);
    }

    [Fact]
    public void One_swing_breaks_every_breakable_in_reach()
    {
        using var cave = new BreakableCave(PotSeed);
        var pot = Nook(cave, PrizeOpen.PotName);
        // A second breakable from the pools, placed as the object placer places one, beside the first.
        var placer = cave.Engine.FindObjectOfType<makeAllTerrainShit>()!;
        int kinds = cave.Insta.BreakableKinds;
        int box = Enumerable.Range(0, kinds).Single(k => placer.BreakableName(k) == "Box");
        int next = cave.Insta.breakCount[box];
        placer.PlaceBreakable(box, pot.transform.position - new Vector3(0.45f, 0, 0));
        var second = cave.Insta.transform.GetChild(4).GetChild(box).GetChild(next).gameObject.GetComponent<PrizeOpen>()!;
        Assert.False(second.broken);

        cave.StandAt(pot, -0.9f);
        cave.Swing();
        Assert.True(pot.broken);
        Assert.True(second.broken);
        Assert.Equal(pot.coinNum + second.coinNum + 2 * PrizeOpen.ExtraCoins, cave.CoinsOut.Count);
    }

    // The pot's nook wall is two cells thick in every cave of the mended rooms: an arrow (0.3 units a
    // step) that flies on from the broken pot used to cross the wall's outline between two steps and
    // fly on inside the rock.
    [Fact]
    public void A_projectile_breaks_a_pot_and_bursts_on_it()
    {
        // Weapon 4, the short bow, shoots arrows.
        using var cave = new BreakableCave(PotSeed, r => r.weapon = 4);
        var pot = Nook(cave, PrizeOpen.PotName);
        cave.StandAt(pot, -2 * BreakableCave.Cell);
        Assert.True(cave.Hero.isBulet());
        cave.Combat.PressButtonAtack();
        cave.Combat.UnPressButtonAtack();
        // The flag is off at once: only the arrow can break the pot.
        Assert.False(cave.Combat.ButtonAtackDown);
        var arrow = cave.Hero.bulets![0];
        Assert.True(cave.Host.RunUntil(() => pot.broken, 20), "the arrow did not break the pot");
        Assert.Equal(8, cave.CoinsOut.Count);
        cave.Host.Step(3);
        Assert.False(arrow.activeSelf);
    }

    [Fact]
    public void An_unkillable_hazard_sliding_into_a_pot_breaks_it_and_other_things_do_not()
    {
        using var cave = new BreakableCave(PotSeed);
        var pot = Nook(cave, PrizeOpen.PotName);
        var start = new Vector3(pot.transform.position.X - 2 * BreakableCave.Cell, BreakableCave.FloorOf(pot) + 0.2f, 0);
        GameObject Slide(string name, string tag)
        {
            var go = cave.Engine.CreateObject(name);
            go.tag = tag;
            go.transform.position = start;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.freezeRotation = true;
            rb.velocity = new Vector2(4, 0);
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.3f, 0.3f);
            box.sharedMaterial = new PhysicsMaterial2D { friction = 0 };
            return go;
        }

        var rock = Slide("Rock", "Untagged");
        cave.Host.RunSeconds(1f);
        Assert.True(rock.transform.position.X > pot.transform.position.X - 0.1f, "the rock did not reach the pot");
        Assert.False(pot.broken);
        Component.Destroy(rock);
        cave.Host.Step();

        Slide("Dropper", Tags.Hazard);
        Assert.True(cave.Host.RunUntil(() => pot.broken, 100), "the hazard did not break the pot");
        Assert.Equal(8, cave.CoinsOut.Count);
    }

    [Fact]
    public void A_broken_breakable_is_whole_again_when_the_pools_hand_it_out_for_the_next_cave()
    {
        using var cave = new BreakableCave(PotSeed);
        var pot = Nook(cave, PrizeOpen.PotName);
        var sr = pot.GetComponent<Delvora.Platform.Drawing.SpriteRenderer>()!;
        var whole = sr.sprite;
        cave.StandAt(pot, -0.5f);
        cave.Swing();
        cave.Host.RunSeconds(1f);
        Assert.True(pot.broken);
        Assert.NotSame(whole, sr.sprite);

        // The next cave: the pools hide every copy, then the placer activates this one again.
        cave.Insta.disablePools();
        Assert.Empty(cave.CoinsOut);
        pot.gameObject.SetActive(true);
        Assert.False(pot.broken);
        Assert.True(pot.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(PrizeOpen.WholeState, pot.anim!.state);
        Assert.Same(whole, sr.sprite);

        cave.Rest();
        cave.Swing();
        Assert.True(pot.broken);
        Assert.Equal(8, cave.CoinsOut.Count);
    }

    [Fact]
    public void A_breakable_outside_the_pools_still_breaks_and_says_it_has_no_coins()
    {
        using var cave = new BreakableCave(PotSeed);
        var pot = Nook(cave, PrizeOpen.PotName);
        // A copy made from the template itself, not handed out by the pools: it knows no coin pool.
        var loose = cave.Engine.Instantiate("Breakables/Pot", pot.transform.position)!.GetComponent<PrizeOpen>()!;
        Assert.Null(loose.insta);
        pot.gameObject.SetActive(false);
        cave.StandAt(loose, -0.5f);
        IReadOnlyList<string> lines;
        using (var log = new LogCapture(anyThread: true))
        {
            cave.Swing();
            lines = log.Lines;
        }
        Assert.True(loose.broken);
        Assert.Equal(PrizeOpen.BreakState, loose.anim!.state);
        Assert.Empty(cave.CoinsOut);
        Assert.Contains(lines, l => l.Contains("\"Pot(Clone)\" has no coin pool"));
    }
}
