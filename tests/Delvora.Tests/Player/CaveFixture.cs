using System.Numerics;
using Delvora.Game;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.Player;

/// <summary>
/// A small hand-made cave with real physics and the hero as the level builds him. The map is
/// drawn top row first: '#' a solid 0.68-unit cell, '.' open, 'H' the cell whose middle the
/// hero's soles stand on at the start. Cell (0, 0) is the bottom-left character. Frames are one
/// fixed step long unless a test asks otherwise, so a frame count is a step count.
/// </summary>
sealed class CaveFixture : IDisposable
{
    public const float Cell = HandMadeMap.Cell;

    public readonly HeadlessHost Host;
    public readonly Tilemap Map;
    public readonly NewPlayerMovement Hero;
    public readonly LegsCollider Legs;
    public readonly int Rows;
    readonly Tile solid = new() { name = "dirt" };

    public CaveFixture(string[] rows, float frameSeconds = 0.02f)
    {
        Host = new HeadlessHost(frameSeconds: frameSeconds);
        var engine = Host.Engine;
        Physics2D.For(engine);
        Rows = rows.Length;
        engine.BeginBuild();
        Vector3 start = Vector3.Zero;
        Map = HandMadeMap.Build(engine, rows, solid, (c, x, y) =>
        {
            if (c == 'H')
                start = HandMadeMap.HeroStanding(x, y);
        });
        Hero = HeroBuilder.Build(engine, start);
        Legs = Hero.GetComponentInChildren<LegsCollider>()!;
        engine.EndBuild();
    }

    public Engine Engine => Host.Engine;
    public Vector2 Velocity => Hero.rb.velocity;
    public Vector3 Position => Hero.transform.position;

    /// <summary>The world y of the soles.</summary>
    public float Feet => Position.Y - HeroBuilder.SoleDepth;

    public void Step(int frames = 1) => Host.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 2000) => Host.RunUntil(condition, maxFrames);

    /// <summary>Lets the hero settle on the ground.</summary>
    public void Settle() => Assert.True(RunUntil(() => Hero.onGround && MathF.Abs(Velocity.Y) < 0.01f, 300), "the hero never came to rest");

    /// <summary>A static wall box on the terrain layer (for gaps narrower than a cell).</summary>
    public void AddWall(float left, float bottom, float width, float height)
    {
        Engine.BeginBuild();
        var wall = Engine.CreateObject("Wall");
        wall.tag = "TileMap";
        wall.layer = Layers.Terrain;
        wall.transform.position = new Vector3(left + width / 2, bottom + height / 2, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(width, height);
        Engine.EndBuild();
    }

    public void Dispose() => Host.Dispose();
}
