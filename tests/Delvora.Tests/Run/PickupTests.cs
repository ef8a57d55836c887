/*
 * Puts items beside the hero and checks what he takes on touch, what needs the pick button, and
 * how long the effects last. A test starts a RunFixture, places an item with Drop and moves the
 * hero with Put, which also steps the physics so that contacts are found. For button items
 * PressPick only notes the wish; a following step with contact carries it out. Effects are read
 * from the hero, from the item slots in the record and from the display, and slots filled before
 * Start stand for items brought from an earlier cave.
 */
using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;

namespace Delvora.Tests.Run;

/// <summary>What the hero's pickup reach takes: on touch, with the pick button, and what follows.</summary>
public class PickupTests
{
    static readonly Vector3 Spot = RunFixture.Away;

    /// <summary>
    /// Creates the item at the given place or else at Spot. It does not move the hero, so nothing
    /// is taken until he is put there, unless he stands there already.
    /// </summary>
    static GameObject Drop(RunFixture f, string template, Vector3? at = null) =>
        f.Engine.Instantiate(template, at ?? Spot)!;

    /// <summary>
    /// A coin is worth 3 here. The doubler adds one and does not multiply, so the result is 4, not
    /// 6.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    public void A_coin_gives_coinPerCoin_and_one_more_while_the_coin_doubler_runs(int doubler, int gained)
    {
        using var f = new RunFixture().Start();
        f.Record.Items[pickCollider.CoinDoublerSlot] = doubler;
        var coin = Drop(f, "Pickups/Coin");
        f.Put(Spot);
        Assert.Equal(gained, f.Hero.coins);
        Assert.False(coin.activeSelf);
        // Staying on the spot for more steps must not count the same coin again.
        f.Host.Step(3);
        Assert.Equal(gained, f.Hero.coins);
        // Coins picked up stay with the hero until the level ends, so the record is still empty.
        Assert.Equal(0, f.Record.coins);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 2, 2)]
    public void Gems_and_chest_keys_count_one_more_while_their_doubler_runs(int doubler, int gems, int keys)
    {
        using var f = new RunFixture().Start();
        f.Record.Items[pickCollider.GemDoublerSlot] = doubler;
        f.Record.Items[pickCollider.KeyDoublerSlot] = doubler;
        Drop(f, "Pickups/Gem");
        // Slightly beside the gem, yet near enough for both to be reached from the same spot.
        var key = Drop(f, "Pickups/Key", Spot + new Vector3(0.1f, 0, 0));
        Assert.Equal("Key(Clone)", key.name);
        f.Put(Spot);
        Assert.Equal(gems, f.Hero.gems);
        Assert.Equal(keys, f.Exit.totalKeys);
        // A key is destroyed when taken, whereas a coin is only deactivated.
        Assert.True(key.IsDestroyed);
    }

    [Fact]
    public void The_totem_is_taken_only_with_the_pick_button_while_touching_it()
    {
        using var f = new RunFixture().Start();
        var button = f.Run.pickButton.gameObject;
        var key = f.Run.key.gameObject;

        // Walking onto it shows the button and takes nothing.
        f.Put(RunFixture.KeyAt);
        Assert.False(f.Exit.hasKey);
        Assert.True(button.activeSelf);

        // Pressed, then walking away before the next physics step: the press is forgotten.
        f.PressPick();
        f.Hero.transform.position = RunFixture.Away;
        f.Host.Step(3);
        Assert.False(f.Exit.hasKey);
        // If the press were kept, the next walk onto the totem would take it without a new press.
        Assert.False(f.Pick.pickPressed);
        Assert.False(button.activeSelf);

        // Touching it for a while without pressing: still not taken.
        f.Put(RunFixture.KeyAt, steps: 50);
        Assert.False(f.Exit.hasKey);

        // Pressed while touching: taken at the next contact step.
        int totems = f.Exit.currentTotem;
        f.PressPick();
        f.Host.Step();
        Assert.True(f.Exit.hasKey);
        Assert.True(f.Pick.hasKey);
        Assert.Equal(totems + 1, f.Exit.currentTotem);
        Assert.Equal((totems + 1).ToString(), f.Run.totemText.text);
        Assert.False(button.activeSelf);
        // The key object itself remains and only its first child is hidden; its second child is
        // needed for the smoke afterwards.
        Assert.False(key.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal("RUN", f.NoticeText.text);

        // Touching it again does nothing more.
        f.PressPick();
        // The hero still touches the key, so this press meets a contact and must be refused
        // because the totem is already taken.
        f.Host.Step(3);
        Assert.Equal(totems + 1, f.Exit.currentTotem);
        Assert.False(button.activeSelf);
    }

    [Fact]
    public void Taking_the_totem_brings_the_striking_reaper_out_above_it_two_seconds_later()
    {
        using var f = new RunFixture().Start();
        var reaper = f.Run.reaper.gameObject;
        f.TakeTotem();
        Assert.Equal(RunFixture.KeyAt, f.Pick.keyPos);
        // The delay is measured from here, right after the totem was taken, and compared to one
        // decimal place.
        float taken = f.Engine.Time.time;
        Assert.True(f.Run.key.transform.GetChild(1).gameObject.activeSelf, "no smoke at the key");
        Assert.True(f.Host.RunUntil(() => reaper.activeSelf, 200));
        Assert.Equal(2f, f.Engine.Time.time - taken, 1);
        // The reaper appears one unit above the key, not where the hero stands.
        Assert.Equal(new Vector3(RunFixture.KeyAt.X, RunFixture.KeyAt.Y + 1, 0), reaper.transform.position);
        Assert.False(f.Run.key.transform.GetChild(1).gameObject.activeSelf);
    }

    [Theory]
    [InlineData("Items/CoinDoubler", pickCollider.CoinDoublerSlot, "You found a Coin Doubler")]
    [InlineData("Items/GemDoubler", pickCollider.GemDoublerSlot, "You found a Gem Doubler")]
    [InlineData("Items/KeyDoubler", pickCollider.KeyDoublerSlot, "You found a Key Doubler")]
    public void A_doubler_is_taken_on_touch_and_runs_thirty_seconds_with_its_slider(string template, int slot, string notice)
    {
        using var f = new RunFixture().Start();
        var item = Drop(f, template);
        f.Put(Spot);
        Assert.True(item.IsDestroyed);
        Assert.Equal(notice, f.NoticeText.text);
        Assert.Equal(1, f.Record.Items[slot]);
        // The sliders stand in an array of three while the key doubler's slot is 5, so that slot
        // is mapped to index 2; the others serve as the index directly.
        var slider = new[] { f.Run.coinDoubler, f.Run.gemDoubler, f.Run.keyDoubler }[slot == 5 ? 2 : slot];
        Assert.True(slider.gameObject.activeSelf);
        f.Host.RunSeconds(15);
        // Half of the thirty seconds is gone, so the slider stands near 0.5. The second wait
        // brings the total to 30.1, just past the end.
        Assert.InRange(slider.value, 0.45f, 0.55f);
        f.Host.RunSeconds(15.1f);
        Assert.Equal(0, f.Record.Items[slot]);
        Assert.False(slider.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(pickCollider.CoinDoublerSlot)]
    [InlineData(pickCollider.GemDoublerSlot)]
    [InlineData(pickCollider.KeyDoublerSlot)]
    public void A_doubler_carried_into_the_next_cave_stays_in_force_without_a_timer(int slot)
    {
        using var f = new RunFixture();
        // Set before Start and without a pickup, so the effect is on but no countdown belongs to
        // it.
        f.Record.Items[slot] = 1;
        f.Start();
        Assert.False(new[] { f.Run.coinDoubler, f.Run.gemDoubler, f.Run.keyDoubler }[slot == 5 ? 2 : slot].gameObject.activeSelf);

        // Twice the normal thirty seconds, so a timer started by mistake would have cleared the
        // slot by now.
        f.Host.RunSeconds(60);
        Assert.Equal(1, f.Record.Items[slot]);
        Drop(f, "Pickups/Coin");
        f.Put(Spot);
        // Only the coin doubler changes a coin's worth; with the gem or key doubler it stays 3.
        Assert.Equal(slot == pickCollider.CoinDoublerSlot ? 4 : 3, f.Hero.coins);
    }

    [Fact]
    public void A_doubler_timer_stopped_by_the_heros_deactivation_starts_afresh_when_he_comes_back()
    {
        using var f = new RunFixture().Start();
        Drop(f, "Items/CoinDoubler");
        f.Put(Spot);
        Assert.Equal(1, f.Record.Items[pickCollider.CoinDoublerSlot]);
        f.Host.RunSeconds(10);

        f.Hero.gameObject.SetActive(false);
        // With the 10 seconds before, 50 have passed, more than the doubler's thirty. It is still
        // in force on his return because the countdown does not run while he is inactive.
        f.Host.RunSeconds(40);
        f.Hero.gameObject.SetActive(true);
        Assert.Equal(1, f.Record.Items[pickCollider.CoinDoublerSlot]);
        Assert.True(f.Run.coinDoubler.gameObject.activeSelf);
        // Long enough for one full new period, after which the slot must be empty.
        f.Host.RunSeconds(30.1f);
        Assert.Equal(0, f.Record.Items[pickCollider.CoinDoublerSlot]);
    }

    [Fact]
    public void An_extra_life_adds_one_to_the_hero_and_the_display()
    {
        using var f = new RunFixture().Start();
        Drop(f, "Items/ExtraLife");
        f.Put(Spot);
        // The hero starts with three lives, and the display's own count has to follow his.
        Assert.Equal(4, f.Hero.life);
        Assert.Equal(4, f.Spawn.life);
        Assert.Equal("You found an Extra Life", f.NoticeText.text);
    }

    [Fact]
    public void A_potion_taken_during_the_star_power_is_kept_and_using_one_then_does_nothing()
    {
        using var f = new RunFixture().Start();
        // Without a potion the button must do nothing; otherwise the star would be had for free.
        f.Pick.appleButtonClick();
        Assert.False(f.Hero.hasStar);

        Drop(f, "Items/Potion");
        f.Put(Spot);
        Assert.Equal(1, f.Record.potions);
        Assert.True(f.Run.potionButton.gameObject.activeSelf);
        Assert.Equal("1", f.Run.potionText.text);

        f.Pick.appleButtonClick();
        Assert.True(f.Hero.hasStar);
        Assert.Equal(0, f.Record.potions);
        Assert.False(f.Run.potionButton.gameObject.activeSelf);

        // The hero is still at Spot, so the potion is taken without another Put.
        Drop(f, "Items/Potion", Spot + new Vector3(0, 0.1f, 0));
        f.Host.Step(2);
        Assert.Equal(1, f.Record.potions);
        f.Pick.appleButtonClick();
        // The star from the first potion is still running, so the click must not use up the second
        // one.
        Assert.Equal(1, f.Record.potions);
    }

    [Fact]
    public void Boots_and_compasses_need_the_pick_button_and_dropping_the_boots_leaves_them_on_the_ground()
    {
        using var f = new RunFixture().Start();
        var boots = Drop(f, "Items/flyBoots");
        f.Put(Spot);
        Assert.False(boots.IsDestroyed);
        Assert.True(f.Run.pickButton.gameObject.activeSelf);
        // The scale belongs to the picture on the pick button, which is set to suit the offered
        // item.
        Assert.Equal(0.7f, f.Pick.picksp!.transform.localScale.X, 3);

        f.PressPick();
        f.Host.Step(2);
        Assert.True(boots.IsDestroyed);
        Assert.Equal(1, f.Record.Items[pickCollider.BootsSlot]);
        var legs = f.Hero.GetComponentInChildren<LegsCollider>()!;
        Assert.True(legs.hasBoots);
        Assert.True(f.Run.bootsDrop.gameObject.activeSelf);
        Assert.Equal("You found Flying Boots", f.NoticeText.text);

        f.Pick.dropBoots(true);
        Assert.False(legs.hasBoots);
        Assert.Equal(0, f.Record.Items[pickCollider.BootsSlot]);
        // The pair picked up was destroyed above, so the one found here is newly put on the
        // ground.
        Assert.NotNull(f.Engine.Find("flyBoots(Clone)"));
        Assert.False(f.Run.bootsDrop.gameObject.activeSelf);
    }

    [Fact]
    public void Boots_worn_from_the_last_cave_are_put_on_at_the_start()
    {
        using var f = new RunFixture();
        // Start reads the slot and puts the boots on, so it has to be filled before.
        f.Record.Items[pickCollider.BootsSlot] = 1;
        f.Start();
        Assert.True(f.Hero.GetComponentInChildren<LegsCollider>()!.hasBoots);
        Assert.True(f.Run.bootsDrop.gameObject.activeSelf);
    }

    [Fact]
    public void Swapping_weapons_twice_on_the_same_ground_weapon_brings_the_first_back()
    {
        using var f = new RunFixture();
        f.Record.weapon = 0;
        f.Start();
        // Built by hand so that its number is known. It needs the tag, the weapVar with the
        // number, a picture to swap and a trigger collider to be touched.
        var ground = f.Engine.CreateObject("GroundWeapon");
        ground.tag = "weapPick";
        ground.transform.position = Spot;
        ground.AddComponent<Delvora.Platform.Drawing.SpriteRenderer>();
        ground.AddComponent<weapVar>().num = 3;
        ground.AddComponent<Delvora.Platform.Physics.BoxCollider2D>().isTrigger = true;
        f.Put(Spot);
        Assert.True(f.Run.pickButton.gameObject.activeSelf);
        // Read before the swap, since the hero's weapon object is a different one afterwards.
        var oldPicture = f.Hero.WeaponObject()!.GetComponentInChildren<Delvora.Platform.Drawing.SpriteRenderer>()!.sprite;
        Assert.NotNull(oldPicture);

        f.PressPick();
        f.Host.Step(2);
        Assert.Equal(3, f.Record.weapon);
        // The weapon left on the ground shows the one the hero put down.
        Assert.Same(oldPicture, ground.GetComponent<Delvora.Platform.Drawing.SpriteRenderer>()!.sprite);
        // The two numbers change places: the hero goes from 0 to 3 and the ground weapon from 3 to
        // 0. The second press reverses this without the hero having to step away and come back.
        Assert.Equal(0, ground.GetComponent<weapVar>()!.num);
        Assert.Equal("Axe-1(Clone)", f.Hero.WeaponObject()!.name);
        Assert.Equal("You picked a new weapon", f.NoticeText.text);

        f.PressPick();
        f.Host.Step(2);
        Assert.Equal(0, f.Record.weapon);
        Assert.Equal(3, ground.GetComponent<weapVar>()!.num);
        Assert.Equal("Sword-0(Clone)", f.Hero.WeaponObject()!.name);
        // The holder must contain one weapon only; those put down may not pile up under it.
        Assert.Single(f.Hero.SwordHolder()!.Children);
    }
}
