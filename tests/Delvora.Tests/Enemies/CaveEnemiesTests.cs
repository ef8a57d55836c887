using Delvora.Game;
using Delvora.Game.Enemies;
using Delvora.Game.LevelGen;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Enemies;

/// <summary>The enemies of real caves, built from the shipped content as <c>--scene Jogo --seed N</c> builds them.</summary>
public class CaveEnemiesTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(12345)]
    [InlineData(900001)]
    public void Every_placed_enemy_is_alive_dressed_and_moving_by_its_definition(int seed)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var engine = host.Engine;
        engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = seed });
        JogoScene.Register(engine);
        host.Load(JogoScene.Name);
        host.Step(2);

        var placed = engine.FindObjectOfType<makeAllTerrainShit>()!.enemieTransform
            .Select(t => t.gameObject).Where(o => o.name == EnemieManager.GenericEnemyName).ToList();
        Assert.NotEmpty(placed);
        foreach (var enemy in placed)
        {
            var e = enemy.GetComponent<EnemieManager>()!;
            Assert.True(enemy.activeInHierarchy);
            Assert.NotNull(e.enem);
            Assert.Equal(Layers.LiveEnemy, enemy.layer);
            Assert.True(e.life >= e.enem!.maxLife);
            Assert.NotNull(e.player);
            Assert.NotNull(e.sr!.sprite);
            Assert.NotEqual("fallback", e.sr.sprite!.name); // the checker a missing sheet shows
            // The sawtooth that says it hurts on contact is still on it after its start.
            Assert.NotNull(enemy.GetComponentInChildren<HurtMark>());
            foreach (var kind in e.enem.components)
                if (EnemieBehaviours.TypeOf(kind) is { } type)
                    Assert.Contains(enemy.Components, c => c.GetType() == type);
        }

        host.Step(300);
        Assert.Equal(0, engine.ExceptionCount);
        // Nobody fell out of the cave.
        float bottom = (CaveGeometry.y_inicial - 1) * CaveGeometry.CellSize;
        Assert.All(placed.Where(o => o.activeInHierarchy), o => Assert.True(o.transform.position.Y > bottom, $"{o.GetComponent<EnemieManager>()!.enem!.name} fell to {o.transform.position}"));
    }
}
