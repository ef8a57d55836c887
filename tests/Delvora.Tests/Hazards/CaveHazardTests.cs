/*
 * Runs the shipped level scene headless with fixed seeds and checks the hazards that the generated
 * caves contain. The nested Game class prepares the save record and the launch options, loads the
 * scene and gives access to the hero and the active objects. Each test first checks how the
 * hazards are set up, then moves the hero out of reach to see them rest, and at last brings him
 * close to set one off.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Hazards;

/// <summary>The traps and special enemies of generated caves, in the shipped level scene "Jogo", headless.</summary>
public class CaveHazardTests
{
    /// <summary>
    /// The record, the seed and the scenes all have to be in place before Load, because the level
    /// is built from them. The main menu is registered with an empty builder, so its name is known
    /// to the engine.
    /// </summary>
    sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host = new(frameSeconds: 0.02f);

        public Game(int seed, int recordCounter)
        {
            var store = SaveFile.Shared(Engine);
            store.saveUserName("Tester");
            store.Record.recordCounter = recordCounter;
            Engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = seed });
            JogoScene.Register(Engine);
            Engine.Scenes.Register(SceneNames.MainMenu, e => { });
            Host.Load(JogoScene.Name);
            Host.Step();
        }

        public Engine Engine => Host.Engine;
        public NewPlayerMovement Hero => Engine.FindObjectOfType<NewPlayerMovement>()!;
        /// <summary>
        /// Takes active objects only and one component from each; OfType drops the nulls of objects
        /// without it.
        /// </summary>
        public List<T> All<T>() where T : class => Engine.Objects.Where(o => o.activeInHierarchy).Select(o => o.GetComponent<T>()).OfType<T>().ToList();

        /// <summary>
        /// Clears the speed as well, so that a fall does not carry on from the old place.
        /// </summary>
        public void PutHero(Vector3 at)
        {
            Hero.transform.position = at;
            Hero.rb.velocity = Vector2.Zero;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void In_a_mossy_cave_every_spider_hangs_ready_and_drops_when_the_hero_comes_below()
    {
        using var game = new Game(seed: 5, recordCounter: 0);
        var spiders = game.All<EnemieSpider>();
        Assert.NotEmpty(spiders);
        // Each spider must already know this hero, and its manager must have taken over the
        // spider's own life.
        Assert.All(spiders, s =>
        {
            Assert.Same(game.Hero.gameObject, s.em!.player);
            Assert.Same(game.Hero, s.em.plMov);
            Assert.Equal(s.life, s.em.life);
        });
        Assert.NotEmpty(game.All<WebScript>());

        // Parked far above the cave without gravity, he cannot set a spider off while its resting
        // height is measured.
        game.PutHero(new Vector3(0, 200, 0));
        game.Hero.rb.gravityScale = 0;
        game.Host.Step(60);
        var spider = spiders[0];
        float hanging = spider.transform.position.Y;
        var anchor = spider.webAncor!.position;
        Assert.InRange(anchor.Y - hanging, 0, 0.4f);

        // Gravity goes back on before he is put one unit under the anchor. A drop of more than 0.3
        // within 60 steps counts as falling and not as swaying.
        game.Hero.rb.gravityScale = HeroBuilder.GravityScale;
        game.PutHero(anchor - new Vector3(0, 1.0f, 0));
        Assert.True(game.Host.RunUntil(() => spider.transform.position.Y < hanging - 0.3f, 60), "the spider did not drop");
    }

    [Fact]
    public void In_a_magma_cave_lava_hurts_the_hero_shooters_carry_their_balls_and_droppers_hang_still()
    {
        using var game = new Game(seed: 25, recordCounter: 6);
        var liquids = game.All<WaterScript>();
        Assert.NotEmpty(liquids);
        Assert.All(liquids, l => Assert.Equal((Liquid.lava, true), (l.liquid, l.takeDamage)));
        // One more step runs before the shooters' balls are looked at.
        game.Host.Step();
        var shooters = game.All<BallShoot>();
        Assert.NotEmpty(shooters);
        Assert.All(shooters, s =>
        {
            Assert.NotNull(s.ball);
            Assert.Equal(("ball", Layers.Ball), (s.ball!.tag, s.ball.layer));
            Assert.Same(s.transform, s.ball.transform.parent);
        });
        var droppers = game.All<droperSense>();
        Assert.NotEmpty(droppers);
        // The list fixes the positions now. Left as a query, it would be read again after the wait
        // and compare equal to itself.
        var hung = droppers.Select(d => d.transform.position).ToList();

        game.PutHero(new Vector3(0, 200, 0));
        game.Hero.rb.gravityScale = 0;
        game.Host.Step(100);
        Assert.Equal(hung, droppers.Select(d => d.transform.position));

        // Read just before he is put into the lava, so only a loss within the next 5 steps counts.
        int life = game.Hero.life;
        game.Hero.rb.gravityScale = HeroBuilder.GravityScale;
        game.PutHero(liquids[0].transform.position);
        Assert.True(game.Host.RunUntil(() => game.Hero.life < life, 5), "the lava did not hurt");
    }
}
