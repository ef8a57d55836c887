using System.Numerics;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// "ArmourStore": one hero at a time stands on the cave floor left of the middle, three times his
/// size, over his shadow, with the arrows either side; his card on the right shows his name and
/// the frame button with his price, his totem pieces or "SELECT". The gems purse sits top right;
/// the gems-advert card pops up when an advert would make up the price.
/// </summary>
public static class ArmourStoreScene
{
    public const string Name = SceneNames.ArmourStore;

    // The figure's frame shrinks the store's layout units (a figure scaled 50, slides of 300) to the
    // world: 50 × 0.06 draws the hero three times his size, and a slide starts 18 units out of view.
    const float FrameScale = 0.06f;
    // The figure's origin is his chest, 0.56 above his soles: standing at 22.75 in the frame puts
    // his soles 0.315 under the frame.
    // The chamber without its ledge: a flat floor for the figures to slide over.
    static readonly float FlatFloor = -4 * MenuScenery.CellSize;
    static readonly Vector3 FrameAt = new(-2.4f, FlatFloor + 0.315f, 0);

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    static void Build(Engine engine)
    {
        var sf = MenuScenery.SaveStore(engine);
        MenuScenery.Build(engine, floor: false);
        MenuSkin.Notice(engine);
        var lists = engine.Assets.LoadData<Lists>(Lists.Path) ?? new Lists();
        var hats = engine.Assets.LoadData<HatList>(HatList.Path) ?? new HatList();
        var ads = engine.CreateObject("Adverts").AddComponent(new AddInicializer { sf = sf });

        var frame = engine.CreateObject("Frame");
        frame.transform.position = FrameAt;
        frame.transform.localScale = new Vector3(FrameScale, FrameScale, 1);
        var store = engine.CreateObject("Armour store").AddComponent(new ArmourStoreManager
        {
            sf = sf,
            frame = frame.transform,
            player = MenuHeroFigure.Register(engine),
            lists = lists,
            totList = hats,
            gemSprite = MenuSkin.Frame(engine, "Sprites/UI/HUD/gem"),
            thisShadow = Shadow(engine, frame.transform),
            lastShadow = Shadow(engine, frame.transform),
        });

        var root = MenuSkin.Canvas(engine, "Canvas").transform;
        MenuSkin.Title(root, "Title", "HEROES", MenuSkin.Top, new Vector2(0, -6), new Vector2(200, 18));
        PurseCounter.Box(root, "Purse", MenuSkin.TopRight, new Vector2(-4, -4), 44, ("Sprites/UI/HUD/gem", sf => sf.getSavedGems()));

        // The hero stands left of the middle between the arrows; his card is on the right.
        var leftArrow = MenuSkin.Button(root, "Left", "<", MenuSkin.Center, new Vector2(-104, -42), new Vector2(20, 24));
        leftArrow.BindPress(store.pressLeft, store.unPressLeft);
        var rightArrow = MenuSkin.Button(root, "Right", ">", MenuSkin.Center, new Vector2(-16, -42), new Vector2(20, 24));
        rightArrow.BindPress(store.pressRight, store.unPressRight);
        Paging.Bind(root, leftArrow, rightArrow);

        var card = MenuSkin.Box(root, "Hero card", MenuSkin.Center, new Vector2(76, -12), new Vector2(128, 104), MenuSkin.PanelWood).transform;
        var plate = MenuSkin.Box(card, "Name plate", MenuSkin.Top, new Vector2(0, -8), new Vector2(108, 16), MenuSkin.Well);
        plate.raycastTarget = false;
        var name = MenuSkin.Label(plate.transform, "Name", "", MenuSkin.Center, new Vector2(-2, 0), new Vector2(106, 12), 8, MenuSkin.PaleGold);
        store.nameObj = name.gameObject;
        var hint = MenuSkin.Label(card, "Hint", "Buy heroes with gems.\nTotem heroes join you\nonce 20 totem pieces\nare found in chests.",
            MenuSkin.Top, new Vector2(0, -30), new Vector2(116, 40), 8, MenuSkin.Bone);
        hint.alignment = TextAlignment.UpperCenter;

        foreach (var choice in FrameButton(engine, card, store))
            (choice.leftButton, choice.rightButton, choice.mainChoice) = (leftArrow, rightArrow, true);
        store.coinVideoCard = GemsCard(engine, store, ads);

        var back = engine.CreateObject("Back").AddComponent<backButton>();
        MenuSkin.BackButton(root, back.callMain);
    }

    static Transform Shadow(Engine engine, Transform frame)
    {
        var go = engine.CreateObject("Shadow", frame);
        // Under the soles: 0.315 world units under the frame, in the frame's units.
        go.transform.localPosition = new Vector3(0, -0.315f / FrameScale + 1.5f, 0);
        go.transform.localScale = new Vector3(3 / FrameScale, 3 / FrameScale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = engine.Assets.Load<Sprite>("Sprites/Stores/shadow");
        sr.color = Color.white.WithAlpha(0.45f);
        sr.sortingLayerName = "Objects";
        return go.transform;
    }

    /// <summary>The frame button: a blue plate, or a gold one for the selected hero, with the state text and its icon.</summary>
    static Button[] FrameButton(Engine engine, Transform root, ArmourStoreManager store)
    {
        var holder = MenuSkin.Rect(root, "Frame button", MenuSkin.Bottom, new Vector2(0, 8), new Vector2(92, 20)).transform;
        var gray = MenuSkin.Button(holder, "Gray button", "", MenuSkin.Center, Vector2.Zero, new Vector2(92, 20));
        gray.onClick.AddListener(store.click);
        var yellow = MenuSkin.Button(holder, "Yellow button", "", MenuSkin.Center, Vector2.Zero, new Vector2(92, 20), ButtonLook.Gold);
        yellow.onClick.AddListener(store.click);
        store.grayButton = gray.gameObject;
        store.yelowButton = yellow.gameObject;
        var text = MenuSkin.Label(holder, "Frame text", "", MenuSkin.Center, new Vector2(0, 1), new Vector2(90, 12), 8, MenuSkin.White);
        store.frameTextObj = text.gameObject;
        store.totSP = MenuSkin.Picture(holder, "Icon", null, MenuSkin.Center, new Vector2(-22, 1), new Vector2(12, 12));
        return [gray, yellow];
    }

    static GameObject GemsCard(Engine engine, ArmourStoreManager store, AddInicializer ads)
    {
        var canvas = MenuSkin.Canvas(engine, "Gems card canvas", 7).transform;
        var dim = MenuSkin.Shade(canvas, "Dim", MenuSkin.Outline.WithAlpha(0.65f));
        var card = MenuSkin.Picture(dim.transform, "Card", null, MenuSkin.Center, Vector2.Zero, new Vector2(160, 120));
        card.preserveAspect = false;
        card.color = Color.white;
        card.raycastTarget = true;
        card.gameObject.AddComponent<ImageAnimator>().sheet = engine.Assets.Load<SpriteSheet>("Sprites/UI/cardArise");
        var body = card.transform;
        MenuSkin.Title(body, "Title", "NOT ENOUGH GEMS", MenuSkin.Top, new Vector2(0, -10), new Vector2(150, 16), 8);
        MenuSkin.Picture(body, "Gem", MenuSkin.Frame(engine, "Sprites/UI/HUD/gem"), MenuSkin.Center, new Vector2(0, 16), new Vector2(24, 24));
        MenuSkin.Label(body, "Text", "Watch an advert to get\n" + AddInicializer.gemPrize + " more gems.", MenuSkin.Center,
            new Vector2(0, -8), new Vector2(150, 22), 8, MenuSkin.Bone);
        var watch = MenuSkin.Button(body, "Watch", "WATCH", MenuSkin.Bottom, new Vector2(-28, 12), new Vector2(50, 16), ButtonLook.Gold);
        MenuSkin.AdTag(watch).onClick.AddListener(ads.displayRewardAdGems);
        watch.onClick.AddListener(store.closeCard);
        watch.mainChoice = true;
        var close = MenuSkin.Button(body, "Close", "LATER", MenuSkin.Bottom, new Vector2(28, 12), new Vector2(50, 16), ButtonLook.Red);
        close.onClick.AddListener(store.closeCard);
        close.cancels = true;
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }
}
