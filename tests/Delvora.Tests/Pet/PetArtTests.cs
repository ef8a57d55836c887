using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Pet;

/// <summary>Every pet the catalogue sells has a definition whose four animations are drawn, standing where the trail puts it.</summary>
public class PetArtTests
{
    static readonly Assets Content = Assets.Default();

    public static TheoryData<string> CataloguePets()
    {
        var data = new TheoryData<string>();
        foreach (string p in Content.LoadData<HatList>(HatList.Path)!.pets)
            data.Add(p);
        return data;
    }

    [Fact]
    public void The_catalogue_sells_pets()
    {
        Assert.True(Content.LoadData<HatList>(HatList.Path)!.pets.Length >= 4);
    }

    [Theory]
    [MemberData(nameof(CataloguePets))]
    public void Each_pet_has_its_four_animations_drawn_from_one_sheet(string definition)
    {
        var pet = Content.LoadData<Enemie>(definition);
        Assert.NotNull(pet);
        Assert.Equal(4, pet.anims.Length);
        var sheets = pet.anims.SelectMany(a => a.sprites).Select(s => s[..s.LastIndexOf(':')]).Distinct().ToList();
        string sheetPath = Assert.Single(sheets);
        var sheet = SpriteSheetLoader.Load(Content, sheetPath);
        Assert.False(sheet.IsFallback, $"{sheetPath} did not load");
        for (int i = 0; i < pet.anims.Length; i++)
        {
            var a = pet.anims[i];
            Assert.NotEmpty(a.sprites);
            Assert.InRange(a.fps, 1, 16);
            foreach (string s in a.sprites)
                Assert.True(sheet.Frame(s[(s.LastIndexOf(':') + 1)..]) != null, $"{definition} animation {i}: {s} is not a frame of {sheetPath}");
        }
        // The sheet's own states, for the art review and the menu, match the definition's.
        foreach (string state in new[] { "idle", "move", "fall", "rest" })
            Assert.True(sheet.HasAnimation(state), $"{sheetPath} lacks {state}");
    }

    [Theory]
    [MemberData(nameof(CataloguePets))]
    public void The_pet_stands_on_the_trail_point_and_sleeps_on_the_ground(string definition)
    {
        var pet = Content.LoadData<Enemie>(definition)!;
        string first = pet.anims[0].sprites[0];
        var sheet = SpriteSheetLoader.Load(Content, first[..first.LastIndexOf(':')]);
        // The trail point is 0.3 below the hero's origin, 0.275 above the floor he stands on:
        // six and a half pixels, the pivot height, put the pet's bottom row on that floor.
        Assert.All(sheet.Frames, f =>
        {
            Assert.Equal((16, 16), (f.Width, f.Height));
            Assert.Equal((8f, 6.5f), (f.PivotX, f.PivotY));
        });
        Assert.Equal(0.275f, 6.5f / PaletteGrid.DefaultPixelsPerUnit, 2);
        // Asleep, even a flier lies on the ground: the bottom row has ink in every resting frame.
        foreach (string s in pet.anims[PetScript.Resting].sprites.Distinct())
        {
            var frame = sheet.Frame(s[(s.LastIndexOf(':') + 1)..])!;
            bool touches = Enumerable.Range(0, 16).Any(x => (frame.Image[x, 15] & 0xff) != 0);
            Assert.True(touches, $"{s} does not lie on the ground");
        }
    }
}
