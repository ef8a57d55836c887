/*
 * Gives the physics tests a small world to build in and a way to see which contacts happened.
 * PhysicsScene owns a headless host and has helpers that place boxes, triggers and tile terrain in
 * its engine; a test then calls Steps to advance it and disposes the scene to end the host.
 * ContactLog is a component put on an object under test: its contact callbacks all go through Note
 * into one list, which the test queries by text and step number.
 */
using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.Physics;

/// <summary>Records every contact callback it gets as "phase:other's name" with the fixed step it came on.</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// Kept in the order the callbacks arrive, which FirstStep and LastStep rely on.
    /// </summary>
    public readonly List<(long step, string what)> Entries = new();

    void Note(string what) => Entries.Add((Time.fixedStepCount, what));

    protected override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter:" + other.name);
    protected override void OnTriggerStay2D(Collider2D other) => Note("TriggerStay:" + other.name);
    protected override void OnTriggerExit2D(Collider2D other) => Note("TriggerExit:" + other.name);
    protected override void OnCollisionEnter2D(Collision2D c) => Note("CollisionEnter:" + c.gameObject.name);
    protected override void OnCollisionStay2D(Collision2D c) => Note("CollisionStay:" + c.gameObject.name);
    protected override void OnCollisionExit2D(Collision2D c) => Note("CollisionExit:" + c.gameObject.name);

    /// <summary>
    /// The whole text must match, as in "TriggerEnter:near"; a name or phase alone counts nothing.
    /// </summary>
    public int Count(string what) => Entries.Count(e => e.what == what);
    /// <summary>
    /// Throws when there is no such entry, as LastStep does, so a contact that never came fails the
    /// test here.
    /// </summary>
    public long FirstStep(string what) => Entries.First(e => e.what == what).step;
    public long LastStep(string what) => Entries.Last(e => e.what == what).step;
}

/// <summary>A physics world to build small scenes in: one fixed step per frame.</summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Cell = 0.68f;

    public PhysicsScene()
    {
        // 0.02 seconds is one step at 50 steps a second, which lets Steps count frames as fixed
        // steps.
        Host = new HeadlessHost(frameSeconds: 0.02f);
        // Engine reads through Host, so Host must be set first.
        Physics = Physics2D.For(Engine);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Physics2D Physics { get; }

    /// <summary>
    /// Both tiles are static and shared by every scene, so a test that changed one would change it
    /// for the others.
    /// </summary>
    public static readonly Tile Ground = new() { name = "ground", solid = true };
    public static readonly Tile Decoration = new() { name = "decoration", solid = false };

    /// <summary>A terrain tile map of cell size 0.68 at the origin, tagged "TileMap", with a collider.</summary>
    public Tilemap Terrain(string name = "Terrain")
    {
        var go = Engine.CreateObject(name);
        go.tag = "TileMap";
        var map = go.AddComponent<Tilemap>();
        map.cellSize = new Vector3(Cell, Cell, 0);
        go.AddComponent<TilemapCollider2D>();
        return map;
    }

    /// <summary>
    /// Both ends are included: -3 to 3 sets seven tiles. If x0 is greater than x1, nothing is set.
    /// </summary>
    public static void FillRow(Tilemap map, int y, int x0, int x1)
    {
        for (int x = x0; x <= x1; x++)
            map.SetTile(new CellPos(x, y), Ground);
    }

    public static void FillColumn(Tilemap map, int x, int y0, int y1)
    {
        for (int y = y0; y <= y1; y++)
            map.SetTile(new CellPos(x, y), Ground);
    }

    /// <summary>
    /// The body's type is left as the component starts; a caller wanting a fixed box sets it to
    /// Static on the returned body.
    /// </summary>
    public (GameObject go, Rigidbody2D body, BoxCollider2D box) Box(string name, Vector2 at, Vector2 size, int layer = 0)
    {
        var go = Engine.CreateObject(name);
        go.layer = layer;
        go.transform.position = new Vector3(at, 0);
        var body = go.AddComponent<Rigidbody2D>();
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return (go, body, box);
    }

    /// <summary>
    /// Unlike Box, this adds no Rigidbody2D, only a collider.
    /// </summary>
    public (GameObject go, BoxCollider2D box) Trigger(string name, Vector2 at, Vector2 size, int layer = 0)
    {
        var go = Engine.CreateObject(name);
        go.layer = layer;
        go.transform.position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return (go, box);
    }

    public void Steps(int n) => Host.Step(n);

    public void Dispose() => Host.Dispose();
}
