using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The object templates generation spawns: the pool holder, the breakables and the liquid bodies;
/// and plain stand-ins for the generic enemy, the themes' objects (spiders, webs, spikes, droppers,
/// chasing blocks), the coin, the gem and the chest key, registered only when no other part has
/// registered its own.
/// </summary>
public static class LevelGenTemplates
{
    public const float WaterScale = 0.5f;
    public static readonly Vector2 LowLiquidSize = new(6f, 2.6f);

    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        LootTemplates.Register(engine);
        var lists = engine.Assets.LoadData<Lists>(Lists.Path) ?? new Lists();
        t.Register(Instantiaters.TemplatePath, go =>
        {
            go.tag = Tags.Instantiaters;
            go.AddComponent<Instantiaters>();
        });
        foreach (var kind in BreakableKind.Default)
            t.Register("Breakables/" + kind.name, go =>
            {
                go.AddComponent<SpriteRenderer>().sortingLayerName = "Objects";
                Sprite(go, "Sprites/Breakables/" + kind.name);
                var box = go.AddComponent<BoxCollider2D>();
                box.isTrigger = true;
                // Placement stands a breakable 0.3 above the floor of its cell; the sprite's pivot
                // (7 px up) and the centred box put both on the floor.
                box.size = new Vector2(0.55f, 0.6f);
                box.offset = Vector2.Zero;
                var prize = go.AddComponent<PrizeOpen>();
                prize.lists = lists;
                prize.coinNum = kind.coinNum;
                prize.extraProbability = kind.extraProbability;
                prize.weapProb = kind.weapProb;
            });
        foreach (string liquid in (string[])["Water", "Lava", "Acid"])
            t.Register("Liquids/" + liquid, go =>
            {
                go.tag = Tags.Water;
                var sr = go.AddComponent<SpriteRenderer>();
                // Behind the rock, so the walls of the pool cover its edges.
                sr.sortingLayerName = "Terrain";
                sr.sortingOrder = -1;
                sr.drawMode = SpriteDrawMode.Tiled;
                Sprite(go, "Sprites/Terrain/liquids:" + liquid.ToLowerInvariant());
                var box = go.AddComponent<BoxCollider2D>();
                box.isTrigger = true;
                if (liquid == PoolRows.WaterName)
                {
                    // Water is sized by the pool placer in local units of this half scale: (12, h) shows
                    // 6 units wide and h / 2 high, its surface level 0.5 h is the body's top.
                    go.transform.localScale = new Vector3(WaterScale, WaterScale, 1);
                    box.usedByEffector = true;
                    go.AddComponent<BuoyancyEffector2D>();
                }
                else
                {
                    // Lava and acid fill rows 6-9 of their block from the point they are spawned at
                    // (above the middle of those rows): the picture's pivot is moved to that point,
                    // so its top meets the stepping stones' tops and no liquid, nor its surface
                    // line, shows over the rock.
                    LowBody(sr, PoolBody.LowBodyRise(liquid));
                    box.size = LowLiquidSize - new Vector2(0.4f, 0.4f);
                }
            });
        EnemyTemplates.Register(engine);
        // The objects the themes place. Spiders and chasing blocks carry an enemy manager, so they carry
        // a definition holder too: the placer draws a stain for them, and the draw order counts on it.
        foreach (string name in RecordingWorld.HolderTemplates)
            RegisterIfMissing(t, "Objects/" + name, go =>
            {
                go.AddComponent<SpriteRenderer>().sortingLayerName = "Characters";
                go.AddComponent<EnemieSpeksHolder>();
            });
        foreach (string name in (string[])["Web", "Spikes", "Dropper"])
            RegisterIfMissing(t, "Objects/" + name, go => go.AddComponent<SpriteRenderer>().sortingLayerName = "Objects");
        RegisterIfMissing(t, "Key", go =>
        {
            Pickup(go, "Sprites/Pickups/chestKey");
            Glows.Add(go, Glows.Item);
        });
        RegisterIfMissing(t, "Coin", go => Pickup(go, "Sprites/Pickups/coin"));
        RegisterIfMissing(t, "Gem", go =>
        {
            Pickup(go, "Sprites/Pickups/gem");
            Glows.Add(go, Glows.Gem);
        });
        HazardTemplates.Register(engine);
    }

    static void RegisterIfMissing(Templates t, string path, Action<GameObject> build)
    {
        if (!t.Contains(path))
            t.Register(path, build);
    }

    static void Pickup(GameObject go, string sprite)
    {
        go.AddComponent<SpriteRenderer>().sortingLayerName = "Objects";
        Sprite(go, sprite);
        go.AddComponent<CircleCollider2D>().isTrigger = true;
    }

    static void LowBody(SpriteRenderer sr, float rise)
    {
        sr.size = new Vector2(LowLiquidSize.X, PoolBody.LowBodyHeight);
        if (sr.sprite is not { } s)
            return;
        sr.sprite = new Sprite(s.texture, s.rect, new Vector2(s.pivot.X, s.rect.height * rise / PoolBody.LowBodyHeight), s.pixelsPerUnit, s.name, s.border);
    }

    static void Sprite(GameObject go, string reference)
    {
        if (go.GetComponent<SpriteRenderer>() is not { } sr)
            return;
        try
        {
            sr.sprite = go.Engine.Assets.Load<Sprite>(reference);
        }
        catch (InvalidOperationException)
        {
            // No sprite loader in this run (headless without drawing): the object works without its picture.
        }
    }
}
