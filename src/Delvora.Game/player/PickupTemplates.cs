using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Player;

/// <summary>
/// The things the hero picks up, as templates whose copies bear the names the pickup collider
/// knows ("CoinDoubler(Clone)", "Key(Clone)", …): coins and gems, chest keys, the items taken on
/// touch and those taken with the pick button, and the flying boots a hero drops.
/// </summary>
public static class PickupTemplates
{
    public const float Reach = 0.5f;

    /// <summary>Template path, tag, picture.</summary>
    public static readonly (string path, string tag, string sheet)[] All =
    [
        ("Pickups/Coin", Tags.Coins, "Sprites/Pickups/coin"),
        ("Pickups/Gem", Tags.Gem, "Sprites/Pickups/gem"),
        ("Pickups/Key", Tags.Untagged, "Sprites/Pickups/chestKey"),
        ("Items/CoinDoubler", Tags.PickObj, "Sprites/Items/CoinDoubler"),
        ("Items/GemDoubler", Tags.PickObj, "Sprites/Items/GemDoubler"),
        ("Items/KeyDoubler", Tags.PickObj, "Sprites/Items/KeyDoubler"),
        ("Items/ExtraLife", Tags.PickObj, "Sprites/Items/ExtraLife"),
        ("Items/Potion", Tags.PickObj, "Sprites/Items/Potion"),
        ("Items/flyBoots", Tags.PickObj, "Sprites/Items/flyBoots"),
        ("Items/ExitCompass", Tags.PickObj, "Sprites/Items/ExitCompass"),
        ("Items/TotemCompass", Tags.PickObj, "Sprites/Items/TotemCompass"),
    ];

    public const string BootsPath = "Items/flyBoots";

    public static void Register(Engine engine)
    {
        foreach (var (path, tag, sheet) in All)
            if (!engine.Templates.Contains(path))
                engine.Templates.Register(path, go => Build(go, tag, sheet));
    }

    public static void Build(GameObject go, string tag, string sheet)
    {
        go.tag = tag;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Objects";
        var anim = go.AddComponent<SpriteStateAnimator>();
        anim.atlas = go.Engine.Assets.Load<SpriteAtlas>(sheet);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(Reach, Reach);
        LevelGen.Glows.Add(go, LevelGen.Glows.Item);
    }
}
