using System.Numerics;
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Breakables;

/// <summary>What comes out of a broken breakable, and what the hero can do with it.</summary>
public class ScatterTests
{
    // A cave with a pot the hero can stand beside (the first such seed of the content).
    static readonly int Seed = BreakableCave.SeedWithNook(PrizeOpen.PotName);

    static PrizeOpen Pot(BreakableCave cave) => cave.Find(PrizeOpen.PotName) ?? throw new InvalidOperationException("no pot with room");

    /// <summary>Prepares a placed breakable again with other chances, as the placer's activation does.</summary>
    static void Prepare(PrizeOpen b, float extra, float weapon, Lists? lists = null)
    {
        b.extraProbability = extra;
        b.weapProb = weapon;
        if (lists != null)
            b.lists = lists;
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
    }

    [Fact]
    public void Thrown_coins_are_taken_only_after_their_delay_and_each_gives_three_coins()
    {
        using var cave = new BreakableCave(Seed);
        var pot = Pot(cave);
        // Standing on the pot's spot, so the coins come out inside his pickup reach.
        cave.StandAt(pot);
        cave.Swing(1);
        var thrown = cave.CoinsOut;
        Assert.Equal(8, thrown.Count);

        // For the first quarter second after his reach first touched them, they cannot be taken.
        cave.Host.RunSeconds(0.2f);
        Assert.Equal(0, cave.Hero.coins);
        Assert.All(cave.CoinsOut, c => Assert.Equal("Untagged", c.tag));

        cave.Host.RunSeconds(1f);
        var taken = thrown.Where(c => !c.activeSelf).ToList();
        Assert.NotEmpty(taken);
        Assert.Equal(3 * taken.Count, cave.Hero.coins);
        Assert.Equal(cave.Hero.coins.ToString(), cave.Engine.FindObjectOfType<SpawnManager>()!.coinText!.text);
        // A coin taken wears its own tag again in the pool; one never reached still waits untagged.
        Assert.All(taken, c => Assert.Equal(Tags.Coins, c.tag));
        Assert.All(thrown.Where(c => c.activeSelf), c => Assert.Equal("Untagged", c.tag));

        // Walking over the coins that flew out of reach takes them too.
        foreach (var coin in thrown.Where(c => c.activeSelf).ToList())
        {
            cave.Hero.transform.position = coin.transform.position + new Vector3(0, 0.35f, 0);
            cave.Host.RunSeconds(0.6f);
        }
        Assert.All(thrown, c => Assert.False(c.activeSelf));
        Assert.Equal(3 * 8, cave.Hero.coins);
    }

    [Fact]
    public void A_coin_pool_that_runs_out_takes_back_the_oldest_coins_wherever_they_lie()
    {
        using var cave = new BreakableCave(Seed);
        var pot = Pot(cave);
        var insta = cave.Insta;
        var coins = cave.Coins;
        // Three coins left before the ring comes round; coin 0 lies elsewhere, already catchable.
        insta.coinCount = insta.coinAmount - 3;
        var far = new Vector3(pot.transform.position.X - 1.3f, BreakableCave.FloorOf(pot) + 0.3f, 0);
        coins[0].transform.position = far;
        coins[0].SetActive(true);
        coins[0].tag = Tags.Coins;

        cave.StandAt(pot, -0.5f);
        cave.Swing(1);
        var expected = new[] { insta.coinAmount - 3, insta.coinAmount - 2, insta.coinAmount - 1, 0, 1, 2, 3, 4 };
        Assert.Equal(expected.Select(i => coins[i]).ToHashSet(), cave.CoinsOut.ToHashSet());
        Assert.Equal(5, insta.coinCount);
        // Coin 0 was pulled back to the pot and has to wait for its delay again.
        Assert.True(Vector3.Distance(coins[0].transform.position, pot.transform.position) < 0.2f);
        Assert.Equal("Untagged", coins[0].tag);
    }

    [Fact]
    public void Without_luck_a_breakable_gives_only_coins()
    {
        using var cave = new BreakableCave(Seed);
        var pot = Pot(cave);
        Prepare(pot, extra: 0, weapon: 0);
        Assert.Null(pot.extra);
        Assert.Null(pot.weapon);
        int before = cave.Engine.FindGameObjectsWithTag(Tags.WeaponPickup).Count + cave.Engine.FindGameObjectsWithTag("PickObj").Count;
        cave.StandAt(pot, -0.5f);
        cave.Swing();
        Assert.Equal(8, cave.CoinsOut.Count);
        Assert.Equal(before, cave.Engine.FindGameObjectsWithTag(Tags.WeaponPickup).Count + cave.Engine.FindGameObjectsWithTag("PickObj").Count);
    }

    [Fact]
    public void A_prepared_item_and_weapon_stay_hidden_until_the_break_then_fly_out_and_land()
    {
        using var cave = new BreakableCave(Seed);
        var pot = Pot(cave);
        // The compass waits for the pick button, so it stays where it lands whoever touches it.
        var compass = new Lists { ExtraObj = ["Items/ExitCompass"], Weapons = pot.lists.Weapons };
        Prepare(pot, extra: 100, weapon: 100, compass);
        var item = pot.extra!;
        var weapon = pot.weapon!;
        Assert.False(item.activeSelf);
        Assert.False(weapon.activeSelf);
        Assert.Equal("ExitCompass(Clone)", item.name);

        cave.StandAt(pot, -0.5f);
        cave.Swing();
        Assert.True(item.activeSelf);
        Assert.True(weapon.activeSelf);
        cave.Host.RunSeconds(1.5f);
        float floor = BreakableCave.FloorOf(pot);
        foreach (var thing in new[] { item, weapon })
        {
            var rb = thing.GetComponent<Rigidbody2D>()!;
            Assert.True(rb.velocity.Length() < 0.05f, $"{thing.name} is still moving");
            Assert.InRange(thing.transform.position.Y, floor, floor + 0.8f);
            Assert.True(Math.Abs(thing.transform.position.X - pot.transform.position.X) < 3f);
        }
    }

    [Fact]
    public void A_weapon_from_a_chest_is_the_prepared_one_and_the_hero_can_take_it_with_the_pick_button()
    {
        using var cave = new BreakableCave(Seed);
        var pot = Pot(cave);
        // A deep run: the weapons offered are pulled toward number 14.
        cave.Save.saveRecordCounterData(28);
        Prepare(pot, extra: 0, weapon: 100);
        int number = pot.prize.weapon;
        Assert.Equal(14, number);
        var pickup = pot.weapon!;
        Assert.Equal(Tags.WeaponPickup, pickup.tag);
        Assert.Equal(number, pickup.GetComponent<weapVar>()!.num);
        var shown = pickup.GetComponent<SpriteRenderer>()!.sprite!;
        Assert.Equal("Sprites/Weapons/weapon14", shown.texture.name);

        cave.StandAt(pot, -0.5f);
        cave.Swing();
        cave.Host.RunSeconds(1.5f);
        cave.Hero.transform.position = pickup.transform.position + new Vector3(0, 0.3f, 0);
        cave.Host.RunSeconds(0.3f);
        var pick = cave.Engine.FindObjectOfType<pickCollider>()!;
        Assert.True(pick.pickButton!.activeSelf);
        pick.activateTotemPicker();
        cave.Host.Step(2);
        Assert.Equal(number, cave.Save.getSavedWeapon());
        // The hero's old weapon now lies there instead.
        Assert.Equal(0, pickup.GetComponent<weapVar>()!.num);
    }

    [Fact]
    public void An_extra_life_from_a_pot_gives_the_hero_a_life_when_he_touches_it()
    {
        using var cave = new BreakableCave(Seed);
        var pot = Pot(cave);
        var onlyLives = new Lists { ExtraObj = ["Items/ExtraLife"], Weapons = pot.lists.Weapons };
        Prepare(pot, extra: 100, weapon: 0, onlyLives);
        var life = pot.extra!;
        Assert.Equal("ExtraLife(Clone)", life.name);
        var spawn = cave.Engine.FindObjectOfType<SpawnManager>()!;
        int lives = cave.Hero.life;

        // Out of the pickup's reach but with the pot in the blade's.
        cave.StandAt(pot, -0.9f);
        cave.Swing();
        Assert.True(pot.broken);
        Assert.True(life.activeSelf);
        Assert.Equal(lives, cave.Hero.life);
        cave.Host.RunSeconds(1.5f);
        cave.Hero.transform.position = life.transform.position + new Vector3(0, 0.3f, 0);
        cave.Host.RunSeconds(0.3f);
        Assert.Equal(lives + 1, cave.Hero.life);
        Assert.Equal(lives + 1, spawn.life);
        Assert.Equal((lives + 1).ToString(), spawn.lifeText!.text);
        Assert.Equal("You found an Extra Life", cave.Engine.FindObjectOfType<MessageManager>()!.text!.text);
    }
}
