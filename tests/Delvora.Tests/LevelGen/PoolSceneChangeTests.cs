using Delvora.Game;
using Delvora.Game.LevelGen;
using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.LevelGen;

/// <summary>The pool holder outlives scenes; what a level placed from it must not outlive the level.</summary>
public class PoolSceneChangeTests
{
    static List<GameObject> DrawnPoolCopies(Engine engine)
    {
        var pools = engine.FindWithTag(Tags.Instantiaters)!;
        return pools.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Where(r => r.gameObject.activeInHierarchy && r.enabled)
            .Select(r => r.gameObject)
            .ToList();
    }

    [Fact]
    public void A_cave_left_in_its_first_frame_for_the_name_scene_leaves_nothing_of_its_pools_drawn()
    {
        // No save file: the level's first use of the store makes a fresh record and asks for a name.
        using var host = new HeadlessHost();
        JogoScene.Register(host.Engine);
        UserNameSceneBuilder.Register(host.Engine);
        int placedWhenLeft = -1; // the cave did place its chests, pots and enemies before it was left
        host.Engine.Scenes.SceneUnloading += s =>
        {
            if (s == SceneNames.UserNameScene && placedWhenLeft < 0)
                placedWhenLeft = DrawnPoolCopies(host.Engine).Count;
        };
        host.Load(JogoScene.Name);

        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == SceneNames.UserNameScene, 5));
        host.Step(2);
        Assert.True(placedWhenLeft > 10, $"{placedWhenLeft} pool copies drawn when the cave was left");

        Assert.Empty(DrawnPoolCopies(host.Engine).Select(o => o.name));
    }

    [Fact]
    public void The_next_cave_shows_the_pools_again()
    {
        using var host = new HeadlessHost();
        JogoScene.Register(host.Engine);
        UserNameSceneBuilder.Register(host.Engine);
        host.Load(JogoScene.Name);
        host.Step();
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == SceneNames.UserNameScene, 5);

        host.Load(JogoScene.Name);
        host.Step();

        Assert.NotEmpty(DrawnPoolCopies(host.Engine));
    }
}
