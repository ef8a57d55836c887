using System.Numerics;
using Delvora.Game;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.Enemies;

/// <summary>
/// A small hand-made cave with real physics, the hero as the level builds him, the save store, the
/// shared combat state (with a background map for the stains), an exit controller that only counts
/// (its object stays inactive) and the enemy templates. The map is drawn top row first: '#' a solid
/// 0.68-unit cell, '.' open, 'H' the cell the hero stands in, 'E' a cell an enemy may stand in
/// (<see cref="Spot"/>). Cell (0, 0) is the bottom-left character. One frame is one fixed step.
/// </summary>
sealed class EnemyFixture : IDisposable
{
    public const float Cell = HandMadeMap.Cell;
    // A generic enemy's body stands 0.34 below its origin (a centred 16-pixel frame).
    public const float EnemyFeet = 0.34f;

    public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
    public readonly Tilemap Map;
    public readonly NewPlayerMovement Hero;
    public readonly VerticalVar Combat;
    public readonly endGamePortal Exit;
    public readonly SaveStore Store;
    public readonly Transform Back;
    readonly LevelCombat level;
    readonly List<Vector3> spots = new();
    readonly Tile solid = new() { name = "rock" };

    public EnemyFixture(params string[] rows)
    {
        var engine = Host.Engine;
        Physics2D.For(engine);
        SpriteAtlas.Register(engine.Assets);
        Store = SaveFile.Shared(engine);
        Record.weapon = 0;
        Record.recordCounter = 0;
        Record.playerLife = 3;
        engine.BeginBuild();
        var sf = SceneParts.SaveHolder(engine);

        Vector3 heroAt = new(-50, 0, 0);
        Map = HandMadeMap.Build(engine, rows, solid, (c, x, y) =>
        {
            if (c == 'H')
                heroAt = HandMadeMap.HeroStanding(x, y);
            else if (c == 'E')
                spots.Add(new Vector3((x + 0.5f) * Cell, y * Cell + EnemyFeet + 0.02f, 0));
        });

        Hero = HeroBuilder.Build(engine, heroAt);
        level = new LevelCombat(engine, Hero, sf);
        Combat = level.Combat;
        Back = Combat.backTileMap!;
        Exit = level.Exit;
        Layers.Configure(Physics2D.For(engine));
        EnemyTemplates.Register(engine);
        engine.EndBuild();
        Hero.sf = sf;
        Hero.myStart();
    }

    public Engine Engine => Host.Engine;
    public SaveFile.SaveManager Record => Store.Record;
    public SaveFile Save => SaveFile.Of(Engine)!;

    /// <summary>Where an enemy stands in the n-th 'E' cell (reading order).</summary>
    public Vector3 Spot(int n = 0) => spots[n];

    /// <summary>A definition made in the test: one standing and one moving animation of the shipped slime.</summary>
    public static Enemie Definition(params Enemie.component[] behaviours) => new()
    {
        name = "Test",
        components = behaviours,
        maxLife = 1,
        speed = 1,
        bloodColor = new Color(0.2f, 0.8f, 0.3f),
    };

    /// <summary>A pooled-style copy of the generic enemy, made once and kept inactive, as the pool holds it.</summary>
    public GameObject PoolCopy()
    {
        var copy = Engine.Instantiate(EnemyTemplates.GenericEnemy, Vector3.Zero)!;
        copy.SetActive(false);
        return copy;
    }

    /// <summary>Places a copy the way the object placer does: deactivate, fill the holder, move, activate, start.</summary>
    public EnemieManager Place(Enemie definition, Vector3 at, GameObject? copy = null)
    {
        copy ??= PoolCopy();
        copy.SetActive(false);
        copy.transform.position = at;
        var holder = copy.GetComponent<EnemieSpeksHolder>()!;
        holder.enemie = definition;
        level.Fill(holder);
        copy.SetActive(true);
        holder.myStart();
        return copy.GetComponent<EnemieManager>()!;
    }

    /// <summary>A trigger tagged "weapon" on the hero, reaching <paramref name="reach"/> in front of him.</summary>
    public GameObject Blade(float reach = 0.6f, int facing = 1)
    {
        var blade = Engine.CreateObject("Blade", Hero.transform);
        blade.tag = Tags.Weapon;
        blade.transform.localPosition = new Vector3(facing * reach / 2, -0.2f, 0);
        var box = blade.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(reach, 0.5f);
        return blade;
    }

    /// <summary>Moves the hero out of everyone's way, far beyond every enemy's reach.</summary>
    public void HeroAway() => Hero.transform.position = new Vector3(-200, 50, 0);

    public void Step(int frames = 1) => Host.Step(frames);
    public bool RunUntil(Func<bool> condition, int maxFrames = 2000) => Host.RunUntil(condition, maxFrames);

    public void Dispose() => Host.Dispose();
}
