using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The chest's prizes other than totem pieces, as templates named by their prize names ("+1 Life",
/// "CoinStack", "GemStack", "Potion") under "ChestPrizes/". Each is an interface picture of its
/// art, playing its idle state. The chest scales a copy by 130, so the picture is laid out at a
/// 130th of the size it is shown at: 48 reference pixels, three pixels per art pixel.
/// </summary>
public static class ChestPrizes
{
    public const string Folder = "ChestPrizes";
    public const float ShownSize = 48;

    static readonly (string name, string sheet)[] Prizes =
    [
        (SceneChestOpen.LifePrize, "Sprites/Items/ExtraLife"),
        (SceneChestOpen.CoinPrize, "Sprites/Stores/CoinStack"),
        (SceneChestOpen.GemPrize, "Sprites/Stores/GemStack"),
        (SceneChestOpen.PotionPrize, "Sprites/Items/Potion"),
    ];

    /// <summary>Registers the four prize templates and returns them in the order above.</summary>
    public static ObjectTemplate[] Register(Engine engine)
    {
        MenuSkin.Prepare(engine);
        return Prizes.Select(p => engine.Templates.Register(Folder + "/" + p.name, go => Build(go, p.sheet))).ToArray();
    }

    static void Build(GameObject go, string sheetPath)
    {
        var engine = go.Engine;
        go.AddComponent<RectTransform>().Anchor(0.5f, 0.5f, Vector2.Zero, new Vector2(ShownSize, ShownSize) / 130f);
        var image = go.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        var sheet = engine.Assets.Load<SpriteSheet>(sheetPath);
        image.sprite = sheet?.First;
        if (sheet != null)
            go.AddComponent(new ImageAnimator { sheet = sheet, image = image });
    }
}
