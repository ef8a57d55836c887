using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.Hazards;

/// <summary>
/// A small hand-made cave with real physics, the hero as the level builds him (three lives, the
/// shared combat state) and the traps' templates. The map is drawn top row first: '#' a solid
/// 0.68-unit cell, '.' open, 'H' the cell whose middle the hero's soles stand on at the start.
/// Cell (0, 0) is the bottom-left character, and its lower-left corner is the world's origin, so
/// <see cref="Cell"/> gives the world point the object placer would use. Frames are one fixed
/// step long, so a frame count is a step count.
/// </summary>
sealed class HazardCave : IDisposable
{
    public const float CellSize = 0.68f;

    public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
    public readonly NewPlayerMovement Hero;
    public readonly VerticalVar Combat;
    readonly Tile solid = new() { name = "dirt" };

    public HazardCave(params string[] rows)
    {
        var engine = Host.Engine;
        SpriteAtlas.Register(engine.Assets);
        HazardTemplates.Register(engine);
        engine.BeginBuild();
        var grid = engine.CreateObject("Grid");
        grid.AddComponent<Grid>().cellSize = new Vector3(CellSize, CellSize, 0);
        var terrain = engine.CreateObject("Terrain", grid.transform);
        terrain.tag = "TileMap";
        terrain.layer = HeroBuilder.TerrainLayer;
        var map = terrain.AddComponent<Tilemap>();
        Vector3 start = new(0, 100, 0);
        for (int i = 0; i < rows.Length; i++)
        {
            int y = rows.Length - 1 - i;
            for (int x = 0; x < rows[i].Length; x++)
            {
                if (rows[i][x] == '#')
                    map.SetTile(new CellPos(x, y), solid);
                else if (rows[i][x] == 'H')
                    start = new Vector3((x + 0.5f) * CellSize, y * CellSize + HeroBuilder.SoleDepth + 0.01f, 0);
            }
        }
        terrain.AddComponent<TilemapCollider2D>();
        var combat = engine.CreateObject("VerticalVar");
        combat.tag = VerticalVar.Tag;
        Combat = combat.AddComponent<VerticalVar>();
        Hero = HeroBuilder.Build(engine, start);
        Hero.life = 3;
        Hero.vertVar = Combat;
        Combat.plmov = Hero;
        engine.EndBuild();
    }

    public Engine Engine => Host.Engine;
    public Vector3 HeroAt => Hero.transform.position;

    /// <summary>The lower-left corner of cell (column, row): the placer's world point.</summary>
    public static Vector3 Cell(int column, int row) => new(column * CellSize, row * CellSize, 0);

    /// <summary>Spawns a template as the object placer does.</summary>
    public GameObject Spawn(string path, Vector3 at) => Engine.Instantiate(path, at) ?? throw new InvalidOperationException(path);

    /// <summary>Moves the hero (his origin, chest height) with no speed.</summary>
    public void PutHero(Vector3 at)
    {
        Hero.transform.position = at;
        Hero.rb.velocity = Vector2.Zero;
    }

    /// <summary>Puts the hero's soles on the middle of cell (column, row).</summary>
    public void StandHero(int column, int row) =>
        PutHero(new Vector3((column + 0.5f) * CellSize, row * CellSize + HeroBuilder.SoleDepth + 0.01f, 0));

    public void Step(int frames = 1) => Host.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 2000) => Host.RunUntil(condition, maxFrames);

    public void Dispose() => Host.Dispose();
}
