using Delvora.Game;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Physics;
using Delvora.Tests.Menus;

namespace Delvora.Tests.Physics;

/// <summary>The collision matrix <see cref="Layers.Configure"/> sets, as the scenes play with it.</summary>
public class LayerMatrixTests
{
    // The masks of layers 0..31 the level scene had when its templates and builders each set their
    // own rule: the matrix the game was tuned with.
    static readonly uint[] LevelMatrix =
    [
        0xFFFF9FFF, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF,
        0xFFFFFFFF, 0xFFFF17FF, 0xFFF797FF, 0xFFF791FF, 0xFFF79FFF, 0x00000100, 0x00000100, 0xFFF79DFF,
        0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF, 0x00000301, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF,
        0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF, 0xFFF79FFF,
    ];

    static uint[] Matrix(Engine e)
    {
        var p = Physics2D.For(e);
        return Enumerable.Range(0, 32).Select(l => (uint)p.GetLayerCollisionMask(l)).ToArray();
    }

    static MenuFixture Game(bool tutorialPlayed = true)
    {
        var f = new MenuFixture();
        StartupScene.Register(f.Engine);
        JogoScene.Register(f.Engine);
        f.WriteRecord();
        f.Prefs.SetInt(PrefKeys.Tutorial, tutorialPlayed ? 1 : 0);
        return f;
    }

    [Fact]
    public void Configure_sets_the_matrix_the_level_was_tuned_with_whatever_was_set_before()
    {
        using var host = new Delvora.Platform.Hosting.HeadlessHost();
        var physics = Physics2D.For(host.Engine);
        physics.IgnoreLayerCollision(3, 4);
        physics.SetLayerCollisionMask(Layers.Hero, 0);
        Layers.Configure(physics);
        Assert.Equal(LevelMatrix, Matrix(host.Engine));
    }

    [Theory]
    [InlineData(SceneNames.Jogo)]
    [InlineData(SceneNames.Tutorial)]
    public void A_scene_with_bodies_plays_with_the_whole_matrix_from_a_fresh_start(string scene)
    {
        using var f = Game(tutorialPlayed: scene != SceneNames.Tutorial);
        f.Host.Load(scene);
        f.Frames(10);
        Assert.Equal(scene, f.Scene);
        Assert.Equal(LevelMatrix, Matrix(f.Engine));
    }

    [Fact]
    public void The_matrix_carries_over_from_the_level_to_the_menu_and_the_tutorial()
    {
        using var f = Game();
        f.Host.Load(SceneNames.MainMenu);
        f.Frames(3);
        // The menu sets no rule of its own: no body of its meets another.
        Assert.All(Matrix(f.Engine), m => Assert.Equal(0xFFFFFFFF, m));
        foreach (string scene in (string[])[SceneNames.Jogo, SceneNames.MainMenu, SceneNames.Tutorial])
        {
            f.Host.Load(scene);
            f.Frames(3);
            Assert.Equal(scene, f.Scene);
            Assert.Equal(LevelMatrix, Matrix(f.Engine));
        }
    }

    [Fact]
    public void The_tutorial_puts_bodies_only_on_layers_it_always_met_alike()
    {
        // Before the table the tutorial ran with every pair meeting until a pot broke; its own
        // layers (the default, the terrain, the hero and loot) meet each other as they did then.
        using var f = Game(tutorialPlayed: false);
        f.Host.Load(SceneNames.Tutorial);
        f.Frames(10);
        var layers = f.Engine.AllObjects.Where(o => o.GetComponent<Collider2D>() != null).Select(o => o.layer).Distinct().ToList();
        Assert.Contains(Layers.Hero, layers);
        // And its slime, on the enemies' layer, which meets the others as it does in the caves.
        Assert.All(layers, l => Assert.Contains(l, (int[])[Layers.Default, Layers.Terrain, Layers.Hero, Layers.Loot, Layers.LiveEnemy]));
    }
}
