/*
 * Compares GameScenes.Names with an engine's registered names sorted ordinally, so the two must
 * agree in order as well as content.
 */
using Delvora.Game.Scenes;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Menus;

public class GameScenesTests
{
    [Fact]
    public void The_scene_names_known_without_an_engine_are_exactly_the_registered_scenes()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Engine);

        Assert.Equal(host.Engine.Scenes.Names.Order(StringComparer.Ordinal), GameScenes.Names);
    }
}
