using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Level;

/// <summary>
/// The templates of what breakables throw out: the pooled coin at "Coin" (tag "Coins", spinning,
/// with the loot body and the delayed catch, so a coin flung out of a pot can be taken only a
/// moment after the hero first touches it) and the weapon pickup at <see cref="WeaponHolderPath"/>
/// (tag "weapPick", with its <see cref="weapVar"/>, taken with the pick button). Each is registered
/// only when no other part has registered its own.
/// </summary>
public static class LootTemplates
{
    public const string CoinPath = "Coin";
    public const string CoinSheet = "Sprites/Pickups/coin";
    public const string WeaponHolderPath = "Loot/weapHolder";

    // The coin is drawn 10 pixels square; its solid part is a little narrower, so it rests with its
    // picture on the rock. The reach the hero's pickup collider must touch is its whole picture.
    public static readonly Vector2 CoinSolid = new(0.3f, 0.42f);
    public static readonly Vector2 CoinReach = new(0.42f, 0.42f);
    // A weapon lies on the grip point of its 32-pixel picture; the blade reaches up and right of it.
    public static readonly Vector2 WeaponSolid = new(0.5f, 0.5f);
    public static readonly Vector2 WeaponReach = new(0.8f, 0.8f);
    // In front of the broken breakable they came out of, on the same sorting layer.
    public const int SortingOrder = 1;

    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        if (!t.Contains(CoinPath))
            t.Register(CoinPath, BuildCoin);
        if (!t.Contains(WeaponHolderPath))
            t.Register(WeaponHolderPath, BuildWeaponHolder);
    }

    static void BuildCoin(GameObject go)
    {
        go.tag = Tags.Coins;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Objects";
        sr.sortingOrder = SortingOrder;
        var anim = go.AddComponent<SpriteStateAnimator>();
        anim.atlas = LoadAtlas(go.Engine, CoinSheet);
        sr.sprite = anim.atlas?.First;
        Reach(go, CoinReach);
        LootBody.Add(go, CoinSolid, LootBody.CoinMass);
        go.AddComponent<waitAndCatch>();
        LevelGen.Glows.Add(go, LevelGen.Glows.Coin);
    }

    static void BuildWeaponHolder(GameObject go)
    {
        go.tag = Tags.WeaponPickup;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Objects";
        sr.sortingOrder = SortingOrder;
        go.AddComponent<weapVar>();
        Reach(go, WeaponReach);
        LootBody.Add(go, WeaponSolid, LootBody.ItemMass);
    }

    static void Reach(GameObject go, Vector2 size)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
    }

    static SpriteAtlas? LoadAtlas(Engine engine, string sheet)
    {
        try
        {
            return engine.Assets.Load<SpriteAtlas>(sheet);
        }
        catch (InvalidOperationException)
        {
            // No sprite loader in this run (headless without drawing): the coin works without its picture.
            return null;
        }
    }
}
