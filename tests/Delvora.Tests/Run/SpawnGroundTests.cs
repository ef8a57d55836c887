using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Run;

/// <summary>
/// The shipped level scene over several seeds and start blocks, as the next cave of a run starts
/// where the last one ended: the hero steps out of the start portal onto its floor (no drop into
/// the room below or a pool), stands there able to jump, and the exit portal stands on rock.
/// </summary>
public class SpawnGroundTests
{
    // Seeds 1, 42 and 1234 dropped the hero 15.8 and 5.6 units; 14 and 21 hung him over a gap.
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(42, 0, 0)]
    [InlineData(1234, 0, 0)]
    [InlineData(1234, 0, 1)]
    [InlineData(14, 0, 1)]
    [InlineData(14, 1, 2)]
    [InlineData(21, 0, 1)]
    [InlineData(21, 2, 2)]
    public void The_hero_lands_right_under_the_start_portal_and_the_exit_stands_on_rock(int seed, int linha, int coluna)
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Preferences.SetInt(PrefKeys.FirstLinha, linha);
        engine.Preferences.SetInt(PrefKeys.FirstColuna, coluna);
        SaveFile.Shared(engine).saveCurrentLevelData(seed);
        engine.SetService(new LaunchOptions { scene = JogoScene.Name });
        JogoScene.Register(engine);
        engine.Scenes.Register(SceneNames.MainMenu, _ => { });
        host.Load(JogoScene.Name);
        host.Step();

        var hero = engine.FindObjectOfType<NewPlayerMovement>()!;
        var layout = engine.FindObjectOfType<BlockPlacer>()!.layout!;
        Assert.Equal((linha, coluna), (layout.firstLinha, layout.firstColuna));
        var start = SpawnManager.EntryPoint(linha, coluna);
        Assert.True(host.RunUntil(() => hero.onGround, 60), "the hero never landed");
        host.Step(30);
        Assert.True(hero.onGround, "the hero does not stand on ground");
        float drop = start.Y - hero.transform.position.Y;
        Assert.InRange(drop, 0f, 0.3f);

        var exit = SpawnManager.EntryPoint(layout.lastLinha, layout.lastColuna);
        int column = (int)MathF.Floor(exit.X / CaveGeometry.CellSize) - layout.x_inicial;
        int row = (int)MathF.Floor(exit.Y / CaveGeometry.CellSize) - layout.y_inicial;
        Assert.NotEqual(1, layout.finalMap[row][column]);
        Assert.Equal(1, layout.finalMap[row - 2][column]);
    }
}
