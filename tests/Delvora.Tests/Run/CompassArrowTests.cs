using System.Numerics;
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.UI;

namespace Delvora.Tests.Run;

/// <summary>
/// The compass arrows of the shipped level scene: hidden until their compass is owned (taken with
/// the pick button here, or carried from the cave before), and then pointing, from where they
/// stand on the screen, at the exit portal and at the totem.
/// </summary>
public class CompassArrowTests
{
    sealed class Level : IDisposable
    {
        public readonly HeadlessHost Host = new();

        public Level(int seed, int ownedSlot = -1)
        {
            Engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = seed });
            JogoScene.Register(Engine);
            Engine.Scenes.Register(SceneNames.MainMenu, e => { });
            if (ownedSlot >= 0)
                SaveFile.Shared(Engine).Record.Items[ownedSlot] = 1;
            Host.Load(JogoScene.Name);
            // the pixel-perfect camera is fitted over the first frames
            Host.Step(20);
        }

        public Engine Engine => Host.Engine;
        public pickCollider Pick => Engine.FindObjectOfType<pickCollider>()!;
        public NewPlayerMovement Hero => Engine.FindObjectOfType<NewPlayerMovement>()!;
        public GameObject Arrow(string name) =>
            Engine.Find("RunHud")!.GetComponentsInChildren<CompassGuide>(includeInactive: true).Single(c => c.gameObject.name == name).gameObject;
        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<int, string, string, string> Compasses() => new()
    {
        { pickCollider.ExitCompassSlot, "Items/ExitCompass", "ExitArrow", Tags.EndPortal },
        { pickCollider.TotemCompassSlot, "Items/TotemCompass", "TotemArrow", Tags.Key },
    };

    /// <summary>The direction the arrow shows on the screen, in degrees anticlockwise from the x axis (its picture points at 45).</summary>
    static float Shown(GameObject arrow) => Normal(arrow.transform.eulerZ + 45);

    /// <summary>The direction from the arrow's middle on the screen to the target's place in the world, in the same measure.</summary>
    static float Wanted(Engine engine, GameObject arrow, Vector3 target)
    {
        var screen = Screen.Of(engine);
        var camera = Camera.Main(engine)!;
        var rect = arrow.GetComponent<RectTransform>()!.GetScreenRect(screen.width, screen.height)!.Value;
        float unitsPerPixel = 2 * camera.orthographicSize / screen.height;
        var at = new Vector2(
            camera.transform.position.X + (rect.center.X - screen.width / 2f) * unitsPerPixel,
            camera.transform.position.Y - (rect.center.Y - screen.height / 2f) * unitsPerPixel);
        return Normal(MathF.Atan2(target.Y - at.Y, target.X - at.X) * 180 / MathF.PI);
    }

    static float Normal(float degrees) => ((degrees % 360) + 360) % 360;

    static void AssertPointsAt(Level level, GameObject arrow, Vector3 target)
    {
        float off = MathF.Abs(Shown(arrow) - Wanted(level.Engine, arrow, target));
        off = MathF.Min(off, 360 - off);
        Assert.True(off < 3, $"{arrow.name} shows {Shown(arrow):0.#}°, the target is at {Wanted(level.Engine, arrow, target):0.#}° from it; view {Camera.Main(level.Engine)!.orthographicSize}, camera {Camera.Main(level.Engine)!.transform.position}, target {target}, hero {level.Hero.transform.position} v {level.Hero.rb.velocity}");
    }

    /// <summary>A point over a dry floor of the cave 3 to 6 units from a target, above the target's height where one is.</summary>
    static Vector3 DryFloorNear(Level level, Vector3 target)
    {
        var map = level.Engine.FindObjectOfType<Delvora.Game.LevelGen.BlockPlacer>()!.finalMap;
        const float cell = Delvora.Game.LevelGen.CaveGeometry.CellSize;
        Vector3? best = null;
        for (int r = 1; r + 1 < map.Length && map[r + 1] != null; r++)
            for (int c = 1; c + 1 < map[r].Length; c++)
            {
                if (map[r - 1][c] != 1 || map[r][c] is 1 or 3 || map[r + 1][c] is 1 or 3)
                    continue;
                var at = new Vector3((c + Delvora.Game.LevelGen.CaveGeometry.x_inicial + 0.5f) * cell,
                    (r + Delvora.Game.LevelGen.CaveGeometry.y_inicial) * cell + HeroBuilder.SoleDepth + 0.02f, 0);
                float d = Vector3.Distance(at, target);
                if (d >= 3 && d <= 6 && (best == null || at.Y > best.Value.Y))
                    best = at;
            }
        return best ?? throw new InvalidOperationException("no dry floor near the target");
    }

    [Theory]
    [MemberData(nameof(Compasses))]
    public void An_arrow_shows_only_once_its_compass_is_taken_and_points_at_its_target_as_the_hero_moves(int slot, string item, string arrowName, string targetTag)
    {
        using var level = new Level(seed: 21);
        var arrow = level.Arrow(arrowName);
        var other = level.Arrow(arrowName == "ExitArrow" ? "TotemArrow" : "ExitArrow");
        Assert.False(arrow.activeSelf);
        Assert.False(other.activeSelf);

        var hero = level.Hero.transform.position;
        var compass = level.Engine.Instantiate(item, hero)!;
        level.Host.Step(3);
        Assert.False(arrow.activeSelf, "the compass is taken with the pick button, not on touch");
        level.Pick.activateTotemPicker();
        Assert.True(level.Host.RunUntil(() => compass.IsDestroyed, 10), "the compass was not taken");
        Assert.Equal(1, level.Pick.sf!.getSavedItems()[slot]);
        Assert.True(arrow.activeInHierarchy);
        Assert.False(other.activeSelf);

        var target = level.Engine.FindWithTag(targetTag)!.transform.position;
        level.Host.Step(2);
        AssertPointsAt(level, arrow, target);

        // The hero somewhere else in the cave, the camera after him: the arrow turns with them.
        // The arrow measures from a point fixed to the camera's usual view, so compare once the hero
        // has landed and the fall's zoom has eased back.
        level.Hero.transform.position = DryFloorNear(level, target);
        // The cave's enemies are sent away so that nothing knocks him about while he settles.
        foreach (var enemy in level.Engine.FindWithTag(Delvora.Game.Tags.Instantiaters)!.transform.GetChild(1).Children)
            enemy.gameObject.SetActive(false);
        var camera = Camera.Main(level.Engine)!;
        level.Host.Step(30);
        Assert.True(level.Host.RunUntil(() => level.Hero.rb.velocity == Vector2.Zero && MathF.Abs(camera.orthographicSize - ScreenKit.TargetOrthoSize) < 0.01f, 1000),
            "the hero never came to rest");
        Assert.True(Vector3.Distance(camera.transform.position, hero) > 1, "the camera did not move");
        AssertPointsAt(level, arrow, target);
    }

    [Theory]
    [MemberData(nameof(Compasses))]
    public void A_compass_owned_from_the_cave_before_shows_its_arrow_from_the_start(int slot, string item, string arrowName, string targetTag)
    {
        Assert.NotEmpty(item);
        using var level = new Level(seed: 5, ownedSlot: slot);
        var arrow = level.Arrow(arrowName);
        Assert.True(arrow.activeInHierarchy);
        Assert.False(level.Arrow(arrowName == "ExitArrow" ? "TotemArrow" : "ExitArrow").activeSelf);
        AssertPointsAt(level, arrow, level.Engine.FindWithTag(targetTag)!.transform.position);
    }
}
