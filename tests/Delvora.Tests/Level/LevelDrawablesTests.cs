using System.Numerics;
using Delvora.Game;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Tests.Platform;

namespace Delvora.Tests.Level;

/// <summary>
/// The shipped level scene, headless, while the hero runs about and is put in far places: at every
/// drawn frame the drawable index gives, for the camera's view, exactly what a walk over every
/// object keeps (pools, lights, enemies, bodies at their drawn poses), in the walk's order.
/// </summary>
public class LevelDrawablesTests
{
    /// <summary>At each drawing, compares the index with a walk for the main camera's view.</summary>
    sealed class Checker : IRenderer
    {
        public int Frames, Compared;
        public readonly List<string> Mismatches = new();

        public void Render(Engine engine)
        {
            Frames++;
            var camera = Camera.Main(engine);
            if (camera == null)
                return;
            var view = WorldView.For(camera);
            var half = new Vector2(view.worldWidth, view.worldHeight) * 0.5f;
            var walk = DrawableIndexTests.Walk(engine, view.center - half, view.center + half);
            var index = DrawableIndexTests.Indexed(engine, view.center - half, view.center + half);
            Compared += walk.Count;
            if (!walk.SequenceEqual(index) && Mismatches.Count < 5)
                Mismatches.Add($"frame {Frames} at {view.center}: the walk keeps {walk.Count}, the index {index.Count}: "
                    + string.Join(", ", walk.Except(index).Concat(index.Except(walk)).Select(c => $"{c.GetType().Name} of {c.gameObject.name}")));
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    public void Every_frame_of_a_cave_draws_from_what_a_walk_over_every_object_keeps(int seed)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 90f);
        var e = host.Engine;
        SaveFile.Shared(e).saveUserName("Tester");
        e.SetService(new LaunchOptions { scene = JogoScene.Name, seed = seed });
        JogoScene.Register(e);
        e.Scenes.Register(SceneNames.MainMenu, _ => { });
        host.Load(JogoScene.Name);
        host.Step();
        var checker = new Checker();
        e.Renderer = checker;
        var hero = e.FindObjectOfType<NewPlayerMovement>()!;
        var start = hero.transform.position;
        var rng = new Random(seed);
        for (int leg = 0; leg < 8; leg++)
        {
            // Now running from where he is, now put down somewhere else in the cave.
            if (leg % 2 == 1)
            {
                hero.transform.position = start + new Vector3(rng.Next(-20, 60), rng.Next(-30, 5), 0);
                hero.rb.velocity = Vector2.Zero;
            }
            else
                hero.rb.velocity = new Vector2(rng.Next(2) == 0 ? -9 : 9, 6);
            host.Step(45);
        }
        Assert.Equal(8 * 45, checker.Frames);
        Assert.True(checker.Compared > 8 * 45, "the views held hardly any drawables");
        Assert.True(checker.Mismatches.Count == 0, string.Join("\n", checker.Mismatches));
    }
}
