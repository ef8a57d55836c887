using System.Numerics;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// Builds the chest holder for a menu screen, in the menus' skin:
/// <code>
/// Chest holder (button, lootChest)      72 × 30
///   Dark back (well)  /  Yellow back (gold plate)
///   Chest (the chest's picture, ChestHolderAnimator)
///   Key icon, Keys ("3/10"), Keys bar (gold)
/// </code>
/// </summary>
public static class LootChestWidget
{
    public static readonly Vector2 Size = new(72, 30);
    public const string ChestPicture = "Sprites/Breakables/Chest:whole";
    public const string KeyIcon = "Sprites/UI/HUD/key";
    public const string YellowBack = "Sprites/UI/buttonGold:normal";

    /// <summary>The holder at <paramref name="position"/> from <paramref name="anchor"/> of <paramref name="parent"/> (a canvas or a group on one).</summary>
    public static lootChest Build(Engine engine, Transform parent, SaveFile? sf, Vector2 anchor, Vector2 position, int maxValue = 10)
    {
        var root = MenuSkin.Rect(parent, "Chest holder", anchor, position, Size);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var button = root.gameObject.AddComponent<Button>();

        var dark = MenuSkin.Box(root.transform, "Dark back", MenuSkin.Center, Vector2.Zero, Size, MenuSkin.Well);
        dark.raycastTarget = false;
        var yellow = MenuSkin.Box(root.transform, "Yellow back", MenuSkin.Center, Vector2.Zero, Size, YellowBack);
        yellow.raycastTarget = false;

        var chest = MenuSkin.Picture(root.transform, "Chest", MenuSkin.Frame(engine, ChestPicture), MenuSkin.Left, new Vector2(4, 1), new Vector2(24, 24));
        var jiggle = chest.gameObject.AddComponent<ChestHolderAnimator>();

        MenuSkin.Picture(root.transform, "Key icon", MenuSkin.Frame(engine, KeyIcon), MenuSkin.Left, new Vector2(30, 5), new Vector2(10, 10));
        var text = MenuSkin.Label(root.transform, "Keys", "0/" + maxValue, MenuSkin.Left, new Vector2(41, 5), new Vector2(30, 9), 8, MenuSkin.White,
            TextAlignment.MiddleLeft);
        var bar = MenuSkin.Bar(root.transform, "Keys bar", MenuSkin.Left, new Vector2(30, -6), new Vector2(38, 6), "gold");
        bar.minValue = 0;

        var holder = root.gameObject.AddComponent(new lootChest
        {
            sf = sf,
            maxValue = maxValue,
            darkBack = dark.gameObject,
            yellowBack = yellow.gameObject,
            keySlider = bar,
            valueText = text,
            anim = jiggle,
        });
        button.onClick.AddListener(holder.ChestHolderClick);
        return holder;
    }
}
