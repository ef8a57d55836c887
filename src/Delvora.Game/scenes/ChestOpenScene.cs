using System.Numerics;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// "ChestOpen": the chest in the middle of the cave bursts open and the two prizes stand on either
/// side of it, each in a wooden frame with its name under it. After a moment the gold "DOUBLE"
/// button offers an advert that doubles both, and the "CONTINUE" button goes back to the menu.
/// </summary>
public static class ChestOpenScene
{
    public const string Name = SceneNames.ChestOpen;

    // A chest try gives a totem piece about one time in three while a totem hero is still locked.
    const float TotemChance = 35;

    const string ChestSheet = "Sprites/Stores/BigChest";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    static void Build(Engine engine)
    {
        var sf = MenuScenery.SaveStore(engine);
        MenuScenery.Build(engine);
        var lists = engine.Assets.LoadData<Lists>(Lists.Path) ?? new Lists();
        var hats = engine.Assets.LoadData<HatList>(HatList.Path) ?? new HatList();
        var ads = engine.CreateObject("Adverts").AddComponent(new AddInicializer { sf = sf });

        var root = MenuSkin.Canvas(engine, "Canvas").transform;
        MenuSkin.Title(root, "Title", "TREASURE!", MenuSkin.Top, new Vector2(0, -8), new Vector2(200, 18));
        PurseCounter.Box(root, "Purse", MenuSkin.TopLeft, new Vector2(4, -4), 40,
            ("Sprites/UI/HUD/coin", sf => sf.getSavedCoins()), ("Sprites/UI/HUD/gem", sf => sf.getSavedGems()));
        PurseCounter.Box(root, "Stock", MenuSkin.TopRight, new Vector2(-4, -4), 30,
            ("Sprites/UI/HUD/heart", sf => sf.getSavedLife()), ("Sprites/UI/HUD/potion", sf => sf.getSavedPotions()));

        var glow = MenuSkin.Picture(root, "Glow", null, MenuSkin.Center, new Vector2(0, 16), new Vector2(96, 96));
        glow.color = Color.white;
        glow.gameObject.AddComponent<ImageAnimator>().sheet = engine.Assets.Load<SpriteSheet>("Sprites/Stores/ChestGlow");
        var chestPicture = MenuSkin.Picture(root, "Chest", MenuSkin.Frame(engine, ChestSheet), MenuSkin.Center,
            new Vector2(0, 8), new Vector2(64, 64));
        var chestAnim = chestPicture.gameObject.AddComponent<ImageAnimator>();
        chestAnim.sheet = engine.Assets.Load<SpriteSheet>(ChestSheet);

        var holder = engine.CreateObject("Chest scene");
        holder.tag = Tags.Chest;
        var chest = holder.AddComponent(new SceneChestOpen
        {
            sf = sf,
            totList = hats,
            totProb = TotemChance,
            otherPrizes = ChestPrizes.Register(engine),
        });

        var slot1 = Slot(root, "Prize 1", -96, chest, 1, lists, out chest.image1);
        var slot2 = Slot(root, "Prize 2", 96, chest, 2, lists, out chest.image2);
        holder.AddComponent(new ChestReveal { chest = chestAnim, slots = [slot1, slot2, glow.gameObject] });

        var doubleIt = MenuSkin.Button(root, "Double", "DOUBLE IT!", MenuSkin.Bottom, new Vector2(0, 30), new Vector2(96, 18), ButtonLook.Gold);
        doubleIt.onClick.AddListener(ads.displayRewardAdDoubleChestScene);
        MenuSkin.AdTag(doubleIt);
        chest.doubleButton = doubleIt.gameObject;
        doubleIt.gameObject.SetActive(false);

        var leave = MenuSkin.Button(root, "Continue", "CONTINUE", MenuSkin.Bottom, new Vector2(0, 6), new Vector2(96, 18), ButtonLook.Green);
        leave.control = Controls.pause;
        leave.cancels = true;
        leave.mainChoice = true;
        leave.onClick.AddListener(chest.screenClicked);
        chest.BigButton = leave.gameObject;
        leave.gameObject.SetActive(false);
    }

    /// <summary>A prize slot: a wooden frame with a sunken well for the picture and the prize's name under it.</summary>
    static GameObject Slot(Transform root, string name, float x, SceneChestOpen chest, int slot, Lists lists, out Image? image)
    {
        var frame = MenuSkin.Box(root, name, MenuSkin.Center, new Vector2(x, 8), new Vector2(84, 92), MenuSkin.PanelWood);
        var well = MenuSkin.Box(frame.transform, "Well", MenuSkin.Top, new Vector2(0, -8), new Vector2(60, 56), MenuSkin.Well);
        image = MenuSkin.Picture(well.transform, "Picture", null, MenuSkin.Center, Vector2.Zero, new Vector2(48, 48));
        var title = MenuSkin.Label(frame.transform, "Caption", "", MenuSkin.Bottom, new Vector2(0, 15), new Vector2(80, 9), 8, MenuSkin.PaleGold);
        var detail = MenuSkin.Label(frame.transform, "Detail", "", MenuSkin.Bottom, new Vector2(0, 5), new Vector2(80, 9), 8, MenuSkin.Bone);
        frame.gameObject.AddComponent(new ChestPrizeCaption { chest = chest, slot = slot, title = title, detail = detail, lists = lists });
        return frame.gameObject;
    }
}
