using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Run;

/// <summary>
/// The catalogue's weapons and extra objects against what the level scene really has: each entry
/// is a template there, its copy bears the name the game recognises it by, and every extra object
/// a pot or chest drops is one the hero can take.
/// </summary>
public class CatalogueTemplateTests
{
    static readonly Lists Shipped = Assets.Default().LoadData<Lists>(Lists.Path)!;

    public static TheoryData<string> ExtraObjects() => new(Shipped.ExtraObj);

    [Fact]
    public void Every_weapon_and_extra_object_of_the_catalogue_is_a_template_of_the_level_scene_with_a_picture()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = 3 });
        JogoScene.Register(engine);
        engine.Scenes.Register(SceneNames.MainMenu, e => { });
        host.Load(JogoScene.Name);
        host.Step();

        Assert.NotEmpty(Shipped.Weapons);
        Assert.NotEmpty(Shipped.ExtraObj);
        foreach (string path in Shipped.Weapons.Concat(Shipped.ExtraObj))
        {
            Assert.True(engine.Templates.Contains(path), $"\"{path}\" names no template of the level scene");
            var copy = engine.Instantiate(path, new System.Numerics.Vector3(0, 100, 0))!;
            Assert.Equal(path[(path.LastIndexOf('/') + 1)..] + "(Clone)", copy.name);
            var picture = copy.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            Assert.True(picture?.sprite != null, $"the copy of \"{path}\" shows nothing");
        }
    }

    [Theory]
    [MemberData(nameof(ExtraObjects))]
    public void Every_extra_object_a_breakable_drops_is_taken_by_the_hero_with_its_notice(string path)
    {
        using var f = new RunFixture().Start();
        var item = f.Engine.Instantiate(path, RunFixture.Away);
        Assert.NotNull(item);
        f.Put(RunFixture.Away);
        // Items taken on touch are gone now; the others wait for the pick button.
        if (!item.IsDestroyed)
        {
            Assert.True(f.Run.pickButton.gameObject.activeSelf, $"\"{path}\" neither taken on touch nor offered to the pick button");
            f.PressPick();
            f.Host.Step(2);
        }
        Assert.True(item.IsDestroyed);
        // An unknown name is destroyed by the pick button too, but nothing is taken and nothing said.
        Assert.StartsWith("You found", f.NoticeText.text);
    }
}
