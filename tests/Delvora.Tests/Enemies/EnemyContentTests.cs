/*
 * Holds the shipped enemy assets to the sizes and names the enemy code relies on. Definitions
 * lists the paths under "Enemies" and feeds them one by one to the two theories, so a newly added
 * asset is checked without touching the tests. Content prepares the assets, Load turns a path into
 * a definition, and the theories then compare its animations, outlines and leg height with
 * EnemyTemplates and Jump. The last test works out a jump height from the frog's speed alone, with
 * no physics run.
 */
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Kind = Delvora.Game.Enemies.Enemie.component;

namespace Delvora.Tests.Enemies;

/// <summary>The shipped enemy definitions and their art fit the bodies and legs the behaviours expect.</summary>
public class EnemyContentTests
{
    static Assets Content()
    {
        var assets = Assets.Default();
        SpriteAtlas.Register(assets);
        return assets;
    }

    public static TheoryData<string> Definitions()
    {
        var data = new TheoryData<string>();
        foreach (string path in Assets.Default().List("Enemies"))
            data.Add(path);
        return data;
    }

    static Enemie Load(Assets assets, string path) => assets.LoadData<Enemie>(path) ?? throw new Xunit.Sdk.XunitException($"{path} does not load");

    [Fact]
    public void The_ten_enemies_are_defined()
    {
        Assert.True(Definitions().Count >= 10);
    }

    [Theory]
    [MemberData(nameof(Definitions))]
    public void Every_frame_a_definition_names_is_drawn(string path)
    {
        var assets = Content();
        var def = Load(assets, path);
        var missing = new List<string>();
        foreach (var anim in def.anims.Append(def.AtackAnim).Append(def.DieAnim))
        {
            Assert.InRange(anim.fps, 1, 30);
            foreach (string reference in anim.sprites)
            {
                // A reference is cut at its last colon into sheet and frame. Without a colon the
                // index is -1: Math.Max keeps the range valid, and the colon < 0 test below lists
                // the reference as missing.
                int colon = reference.LastIndexOf(':');
                var sheet = assets.Load<SpriteSheet>(reference[..Math.Max(0, colon)]);
                if (colon < 0 || sheet == null || sheet.Frame(reference[(colon + 1)..]) == null)
                    missing.Add(reference);
            }
        }
        Assert.True(missing.Count == 0, $"{path}: {string.Join(", ", missing)}");
        Assert.NotEmpty(def.anims);
        foreach (var entry in def.components)
            Assert.NotNull(EnemieBehaviours.TypeOf(entry));
    }

    [Theory]
    [MemberData(nameof(Definitions))]
    public void Ground_enemies_stand_on_the_bottom_of_their_frame_and_jumpers_are_wider_than_their_legs(string path)
    {
        var assets = Content();
        var def = Load(assets, path);
        bool walks = def.components.Any(c => c is Kind.Walker or Kind.Chaser or Kind.Jump);
        // A definition with none of these three behaviours passes here unchecked, as it needs no
        // ground under it.
        if (!walks)
            return;
        foreach (var anim in def.anims)
            foreach (string reference in anim.sprites)
            {
                var outline = SpriteOutline.Of(assets.Load<Sprite>(reference)!)!;
                // The leg sensors hang from legHeight and must reach into the ground under the body.
                Assert.Equal(-0.34f, outline.Min(p => p.Y), 2);
                // legHeight is the middle of the sensor, so half its height is taken off to find
                // the lower edge. That edge must lie more than 0.02 below the outline's bottom at
                // -0.34.
                Assert.True(def.legHeight - EnemyTemplates.LegSize.Y / 2 < -0.36f, $"{path}: legs do not reach the ground");
                if (def.components.Contains(Kind.Jump))
                    Assert.True(outline.Max(p => p.X) > Jump.LegX + EnemyTemplates.LegSize.X / 2,
                        $"{reference}: a wall would meet the jumper's legs before its body");
            }
    }

    [Fact]
    public void A_jumper_hops_about_two_cells_high()
    {
        var def = Load(Content(), "Enemies/Frog");
        // An impulse of speed × (1, gravity scale 3) on a body of 0.2.
        float vy = def.speed * 3 / 0.2f;
        // Rise is vy² / 2g with gravity tripled. A speed of 0.6, for example, gives vy = 9 and 81
        // / 58.86 ≈ 1.38, about two cells of 0.68.
        float height = vy * vy / (2 * 9.81f * 3);
        Assert.InRange(height, 0.68f, 3 * 0.68f);
    }
}
