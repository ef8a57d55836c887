using System.Numerics;
using Delvora.Game;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;
using Delvora.Tests.Enemies;

namespace Delvora.Tests.Hazards;

/// <summary>
/// A small hand-made cave with real physics and what a level gives its traps and enemies: the hero
/// as the level builds him (three lives), the save store, the shared combat state with a
/// background map for the stains, an exit controller that only counts (its object stays
/// inactive), and every template generation spawns. The map is drawn top row first: '#' a solid
/// 0.68-unit cell, '.' open, 'H' the cell whose middle the hero's soles stand on at the start.
/// Cell (0, 0) is the bottom-left character, and its lower-left corner is the world's origin, so
/// <see cref="Cell"/> gives the world point the object placer would use. Frames are one fixed
/// step long, so a frame count is a step count.
/// </summary>
sealed class HazardCave : IDisposable
{
    public const float CellSize = HandMadeMap.Cell;

    public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
    public readonly NewPlayerMovement Hero;
    public readonly VerticalVar Combat;
    public readonly endGamePortal Exit;
    public readonly SaveStore Store;
    public readonly SaveFile Save;
    readonly LevelCombat level;
    readonly Tile solid = new() { name = "dirt" };

    public HazardCave(params string[] rows)
    {
        var engine = Host.Engine;
        SpriteAtlas.Register(engine.Assets);
        Store = SaveFile.Shared(engine);
        Store.Record.weapon = 0;
        Store.Record.recordCounter = 0;
        Store.Record.playerLife = 3;
        engine.BeginBuild();
        Save = SceneParts.SaveHolder(engine);
        Vector3 start = new(0, 100, 0);
        HandMadeMap.Build(engine, rows, solid, (c, x, y) =>
        {
            if (c == 'H')
                start = HandMadeMap.HeroStanding(x, y);
        });
        Hero = HeroBuilder.Build(engine, start);
        level = new LevelCombat(engine, Hero, Save);
        Combat = level.Combat;
        Exit = level.Exit;
        Layers.Configure(Physics2D.For(engine));
        LevelGenTemplates.Register(engine);
        engine.EndBuild();
        Hero.sf = Save;
        Hero.myStart();
    }

    public Engine Engine => Host.Engine;
    public Vector3 HeroAt => Hero.transform.position;

    /// <summary>The lower-left corner of cell (column, row): the placer's world point.</summary>
    public static Vector3 Cell(int column, int row) => new(column * CellSize, row * CellSize, 0);

    /// <summary>Spawns a template as the object placer does.</summary>
    public GameObject Spawn(string path, Vector3 at) => Engine.Instantiate(path, at) ?? throw new InvalidOperationException(path);

    /// <summary>Spawns an object with a definition holder as the placer does: fill the holder, activate, start it.</summary>
    public GameObject SpawnWithHolder(string path, Vector3 at)
    {
        var copy = Spawn(path, at);
        Fill(copy.GetComponent<EnemieSpeksHolder>()!, null);
        copy.SetActive(true);
        copy.GetComponent<EnemieSpeksHolder>()!.myStart();
        return copy;
    }

    /// <summary>Places a generic enemy of <paramref name="definition"/> the way the placer takes one from the pool.</summary>
    public EnemieManager PlaceEnemy(Enemie definition, Vector3 at)
    {
        var copy = Spawn(EnemyTemplates.GenericEnemy, Vector3.Zero);
        copy.SetActive(false);
        copy.transform.position = at;
        var holder = copy.GetComponent<EnemieSpeksHolder>()!;
        Fill(holder, definition);
        copy.SetActive(true);
        holder.myStart();
        return copy.GetComponent<EnemieManager>()!;
    }

    void Fill(EnemieSpeksHolder holder, Enemie? definition)
    {
        holder.enemie = definition ?? holder.enemie;
        level.Fill(holder);
    }

    /// <summary>Moves the hero (his origin, chest height) with no speed.</summary>
    public void PutHero(Vector3 at)
    {
        Hero.transform.position = at;
        Hero.rb.velocity = Vector2.Zero;
    }

    /// <summary>Puts the hero's soles on the middle of cell (column, row), or <paramref name="shift"/> beside it.</summary>
    public void StandHero(int column, int row, float shift = 0) =>
        PutHero(HandMadeMap.HeroStanding(column, row, shift));

    /// <summary>A trigger tagged "weapon" on the hero, as a blade reaching <paramref name="reach"/> in front of him.</summary>
    public GameObject Blade(float reach, float height = 0.5f, float up = -0.2f)
    {
        var blade = Engine.CreateObject("Blade", Hero.transform);
        blade.tag = "weapon";
        blade.transform.localPosition = new Vector3(0, up, 0);
        var box = blade.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(reach, height);
        return blade;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 2000) => Host.RunUntil(condition, maxFrames);

    public void Dispose() => Host.Dispose();
}
