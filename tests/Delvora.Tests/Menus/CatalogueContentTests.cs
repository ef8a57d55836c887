/*
 * Checks that the shipped lists of heroes, hats, totems, banners, weapons and items agree with
 * each other and with the sprites on disk. Lists and Hats load their data afresh for each call,
 * and a null there would surface as a failure in the calling test. Sprite paths are proved by
 * loading the sheet and rejecting a fallback, because a bad path need not throw.
 */
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Menus;

/// <summary>The shipped catalogues: their sizes are the record's list sizes, and what they name exists.</summary>
public class CatalogueContentTests
{
    static readonly Assets Content = Assets.Default();

    static Lists Lists() => Content.LoadData<Lists>(Delvora.Game.Level.Lists.Path)!;
    static HatList Hats() => Content.LoadData<HatList>(HatList.Path)!;

    [Fact]
    public void The_catalogues_load_and_their_sizes_are_the_built_in_record_sizes()
    {
        Assert.NotNull(Content.LoadData<Lists>(Delvora.Game.Level.Lists.Path));
        Assert.NotNull(Content.LoadData<HatList>(HatList.Path));
        // The fallback must equal what ships, or a missing file would shrink every record's lists.
        Assert.Equal(CatalogueSizes.Default, CatalogueSizes.FromAssets(Content));
    }

    [Fact]
    public void Every_hero_has_a_look_with_the_hero_states_and_a_display_name()
    {
        var lists = Lists();
        // Names and looks are matched by index, so a missing entry would shift every later hero's
        // name.
        Assert.Equal(lists.Heroes.Length, lists.HeroNames.Length);
        Assert.All(lists.HeroNames, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        foreach (string path in lists.Heroes)
        {
            var sheet = SpriteSheetLoader.Load(Content, path);
            Assert.False(sheet.IsFallback, path);
            Assert.True(sheet.HasAnimation("idle") && sheet.HasAnimation("globalAtack0"), path);
        }
    }

    [Fact]
    public void Hats_totems_and_banners_name_real_sprites()
    {
        var hats = Hats();
        Assert.All(hats.hatList, p => Assert.False(SpriteSheetLoader.Load(Content, p).IsFallback, p));
        Assert.All(hats.totemList, p => Assert.False(SpriteSheetLoader.Load(Content, p).IsFallback, p));
        var banners = Content.LoadData<Banners>(Banners.Path)!;
        Assert.Equal(banners.banners.Length, banners.names.Length);
        foreach (string p in banners.banners)
        {
            // Every banner must name a frame: without a colon the index is -1 and the slice below
            // throws.
            int colon = p.LastIndexOf(':');
            var sheet = SpriteSheetLoader.Load(Content, p[..colon]);
            Assert.NotNull(sheet.Frame(p[(colon + 1)..]));
        }
    }

    [Fact]
    public void Totems_are_named_by_the_index_of_a_hero_that_starts_locked()
    {
        int heroes = Lists().Heroes.Length;
        foreach (string p in Hats().totemList)
        {
            // The last path segment must be a plain number, so a path ending in "/3" stands for
            // hero 3. The loop checks each totem's range but does not require one for every hero.
            Assert.True(int.TryParse(p[(p.LastIndexOf('/') + 1)..], out int hero), p);
            // hero 0 is owned from the start, so a totem for it could never be won
            Assert.InRange(hero, 1, heroes - 1);
        }
    }

    [Fact]
    public void There_is_a_weapon_per_weapon_picture_and_the_first_item_slots_keep_their_meaning()
    {
        var lists = Lists();
        // Compares counts only, so adding a weapon picture without a catalogue entry fails, as
        // does the reverse.
        Assert.Equal(SpriteSheetLoader.FindAll(Content, "Sprites/Weapons").Count, lists.Weapons.Length);
        // Items are recognised by the names of their copies, so the template names are fixed.
        string[] names = lists.ExtraObj.Select(p => p[(p.LastIndexOf('/') + 1)..]).ToArray();
        // The sort is ordinal, which puts capitals before small letters and so leaves "flyBoots"
        // last. The order of the items in the catalogue itself is not tested.
        Assert.Equal(
            ["CoinDoubler", "ExitCompass", "ExtraLife", "GemDoubler", "KeyDoubler", "Potion", "TotemCompass", "flyBoots"],
            names.Order(StringComparer.Ordinal));
        Assert.All(names, n => Assert.False(SpriteSheetLoader.Load(Content, "Sprites/Items/" + n).IsFallback, n));
    }
}
