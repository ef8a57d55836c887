/*
 * Builds the shop screen and hands its widgets to one ShopManager, whose methods the buttons call.
 * Build makes the manager and the adverts object first, then the pages as children of the
 * carousel, then a second canvas with the header, the arrows and the bottom row, and last the two
 * offers and the potions notice on canvases of their own. Header draws one dot per carousel child,
 * so the pages must exist before it runs. Cards are tied to the goods by index: the pet or hat
 * number set while building is what a click passes back.
 */
using System.Globalization;
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// "WeaponsStore", the shop: a carousel of pages between two arrows (the free pet, the pets, the
/// hats six to a page) under the page's name and the purse; along the bottom the way back, three
/// potions for coins and the daily extra chest. Over it: the gems and coins advert offers that
/// pop up when one advert would make up a shortfall, and the potions notice.
/// </summary>
public static class WeaponsStoreScene
{
    public const string Name = SceneNames.WeaponsStore;

    /// <summary>Three potions cost this many coins; under one coins advert, so it is always within reach.</summary>
    public const int PotionsPrice = 300;

    /// <summary>Each pet costs its index times this many gems.</summary>
    public const int PetPrice = 150;

    /// <summary>Width of the daily chest offer, in reference pixels.</summary>
    public const int OfferWidth = 128;

    /// <summary>Every fourth hat (3, 7, 11, 15) is a rarer one, priced in gems.</summary>
    public static bool HatInGems(int h) => h % 4 == 3;

    /// <summary>
    /// Holds three cards across and two hat rows: cards 74 wide at a step of 78 take 230 of the
    /// 236, and rows 56 high at a step of 59 take 115 of the 118.
    /// </summary>
    static readonly Vector2 PageSize = new(236, 118);

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    static void Build(Engine engine)
    {
        var sf = MenuScenery.SaveStore(engine);
        MenuScenery.Build(engine, floor: false);
        // Missing data gives a fresh HatList, so the page loops always have an object to read.
        var hats = engine.Assets.LoadData<HatList>(HatList.Path) ?? new HatList();

        var holder = engine.CreateObject("Shop");
        holder.tag = Tags.Store;
        var shop = holder.AddComponent<ShopManager>();
        shop.sf = sf;
        // Copied from the constant, so the price is changed in one place.
        shop.pet_price = PetPrice;
        // Made before the offers, whose watch buttons are bound to this object's methods.
        var ads = engine.CreateObject("Adverts").AddComponent(new AddInicializer { sf = sf });
        shop.AddManager = ads;
        shop.msg = MenuSkin.Notice(engine);

        var root = MenuSkin.Canvas(engine, "Canvas").transform;
        // The pages slide under the frame: the carousel is drawn first.
        var carousel = MenuSkin.Rect(root, "Carousel", MenuSkin.Center, new Vector2(0, 4), PageSize);
        // The manager gets the carousel itself, whose children are the pages, not the canvas above
        // it.
        shop.canvas = carousel.transform;
        FreePetPage(engine, carousel.transform, shop, hats);
        PetPage(engine, carousel.transform, shop, hats);
        // Steps by a whole page. With 14 hats and six to a page, first is 0, 6 and 12, and the
        // last page holds two; with no hats there is no hat page.
        for (int first = 0; first < hats.hatList.Length; first += ShopManager.HatsPerPage)
            HatPage(engine, carousel.transform, shop, hats, first);

        var chrome = MenuSkin.Canvas(engine, "Frame canvas", 1).transform;
        // The count covers the free pet page, the pet page and the hat pages, so 14 hats give 5.
        Header(engine, chrome, shop, pages: carousel.transform.childCount);
        Arrows(chrome, shop);
        BottomRow(engine, chrome, shop);
        shop.gemCanvas = Offer(engine, shop, "Gems", "NOT ENOUGH GEMS", "Sprites/UI/HUD/gem",
            $"Watch an advert for\n{AddInicializer.gemPrize} more gems?", ads.displayRewardAdGems, out shop.gemAnim);
        shop.coinCanvas = Offer(engine, shop, "Coins", "NOT ENOUGH COINS", "Sprites/UI/HUD/coin",
            $"Watch an advert for\n{AddInicializer.coinPrize} more coins?", ads.displayRewardAdCoins, out shop.coinAnim);
        shop.potionsNotify = PotionNotice(engine);
    }

    // ----- the pages

    static RectTransform NewPage(Transform carousel, string name) =>
        MenuSkin.Rect(carousel, name, MenuSkin.Center, Vector2.Zero, PageSize);

    static void FreePetPage(Engine engine, Transform carousel, ShopManager shop, HatList hats)
    {
        // The card is pet 0, so hats.pets must have at least one entry.
        var page = NewPage(carousel, "Free pet page").transform;
        // Slots 0 and 1 tell what the offer is; slot 2 is the card.
        MenuSkin.Title(page, "Ribbon", "A FRIEND\nFOR FREE", MenuSkin.Left, new Vector2(14, 26), new Vector2(120, 36), 16);
        var text = MenuSkin.Label(page, "Text", "Watch one advert and\nthis little friend\nfollows you into\nevery cave.",
            MenuSkin.Left, new Vector2(14, -22), new Vector2(120, 44), 8, MenuSkin.Bone, TextAlignment.UpperLeft);
        // The line breaks are written into the text, so wrapping would only add unwanted ones.
        text.wrap = false;
        var card = PetCardBox(engine, page, shop, hats, 0, MenuSkin.Right, new Vector2(-18, 0));
        // The advert price sits on the gold watch button, over the select button until the pet is owned.
        var watch = MenuSkin.Button(card, "Watch", "", MenuSkin.Bottom, new Vector2(0, 5), new Vector2(70, 16), ButtonLook.Gold);
        // Has the same anchor and offset as the card's select button, which starts hidden for pet
        // 0, so the two take turns in one place.
        MenuSkin.AdTag(watch).onClick.AddListener(shop.clickFreePetButton);
        // Relies on the label being the button's first child. The advert icon is added afterwards
        // and does not disturb that.
        var label = watch.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        label.text = ShopManager.WatchAd;
        // Set from the left, the label's trailing blanks fall beyond the plate where the icon stands.
        label.alignment = TextAlignment.MiddleLeft;
        // The plate is 70 wide, from -35 to 35 around its middle. A label 52 wide shifted by -6
        // covers -32 to 20, which leaves the right end to the 12 wide icon.
        label.rectTransform.sizeDelta = new Vector2(52, 10);
        label.rectTransform.anchoredPosition = new Vector2(-6, 0);
        label.color = MenuSkin.Outline;
        shop.freePetPrice = watch.gameObject;
        shop.freePetPriceText = label;
        var icon = MenuSkin.Picture(watch.transform, "Advert icon", MenuSkin.Frame(engine, "Sprites/UI/Shop/shopIcons:advert"),
            MenuSkin.Right, new Vector2(-3, 0), new Vector2(12, 12));
        shop.freePetAdIcon = icon.gameObject;
    }

    static void PetPage(Engine engine, Transform carousel, ShopManager shop, HatList hats)
    {
        var page = NewPage(carousel, "Pet page").transform;
        // Entry 0 is the free pet and is not counted here. Max keeps the count at zero for an
        // empty list.
        int count = Math.Max(0, hats.pets.Length - 1);
        for (int i = 1; i < hats.pets.Length; i++)
        {
            // Centres the row whatever the count: three pets stand at -78, 0 and 78, two at -39
            // and 39. The float division gives the half steps. A fourth card would reach 154 from
            // the middle, past the page's edge at 118.
            float x = (i - 1 - (count - 1) / 2f) * 78;
            PetCardBox(engine, page, shop, hats, i, MenuSkin.Center, new Vector2(x, 0));
        }
    }

    /// <summary>A pet's card: the pet on a well, its name, the select button with its label and the gem badge, the lock.</summary>
    static Transform PetCardBox(Engine engine, Transform page, ShopManager shop, HatList hats, int pet, Vector2 anchor, Vector2 at)
    {
        var box = MenuSkin.Box(page, "Pet " + pet, anchor, at, new Vector2(74, 114), MenuSkin.PanelWood);
        var card = box.transform;
        // Keeps the lock cover and its text, which are assigned near the end of this method.
        var petCard = box.gameObject.AddComponent<PetCard>();
        var well = MenuSkin.Box(card, "Well", MenuSkin.Top, new Vector2(0, -8), new Vector2(58, 56), MenuSkin.Well);
        well.raycastTarget = false;
        var figure = MenuSkin.Picture(well.transform, "Figure", null, MenuSkin.Center, new Vector2(0, 0), new Vector2(48, 48));
        PetFrames(engine, hats.pets[pet], figure);
        MenuSkin.Label(card, "Name", PetName(hats.pets[pet]), MenuSkin.Top, new Vector2(0, -67), new Vector2(70, 9), 8, MenuSkin.PaleGold);

        // Pet 0 goes the advert way and the others pass their index. The select plate and the gem
        // on it share this one action.
        Action click = pet == 0 ? shop.clickFreePetButton : () => shop.clickPetButton(pet);
        var select = MenuSkin.Button(card, "Select", "", MenuSkin.Bottom, new Vector2(0, 5), new Vector2(66, 16), ButtonLook.Green);
        select.onClick.AddListener(click);
        var label = select.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        // The buy button is the gem on the select plate, beside the price.
        var gem = MenuSkin.Picture(select.transform, "Buy", MenuSkin.Frame(engine, "Sprites/UI/HUD/gem"), MenuSkin.Center,
            new Vector2(-20, 1), new Vector2(12, 12));
        // The gem catches the pointer itself, so a press on it does not reach the plate below;
        // that is why it needs its own Button with the same action.
        gem.raycastTarget = true;
        var buy = gem.gameObject.AddComponent<Button>();
        buy.pressedColor = Color.white;
        buy.onClick.AddListener(click);
        buy.gameObject.SetActive(false);
        // The free pet shows the watch button in this place until it is owned, so its select
        // button starts hidden.
        if (pet == 0)
            select.gameObject.SetActive(false);
        // The manager's three arrays are filled by pet number, so each must reach index pet before
        // it is written. Pet 0 needs a length of 1, pet 3 a length of 4.
        Grow(ref shop.pets_text, pet + 1);
        Grow(ref shop.pets_select_buttons, pet + 1);
        Grow(ref shop.pets_buy_buttons, pet + 1);
        shop.pets_text[pet] = label;
        shop.pets_select_buttons[pet] = select.gameObject;
        shop.pets_buy_buttons[pet] = buy.gameObject;

        (petCard.lockOverlay, petCard.lockText) = LockOverlay(engine, card, new Vector2(74, 114));
        // A locked pet's level stands where its button would be.
        petCard.lockText.rectTransform.anchorMin = petCard.lockText.rectTransform.anchorMax = MenuSkin.Bottom;
        // Counted from the bottom of the cover, which is inset by 2, so 11 there is 13 above the
        // card's edge. That is the middle of the select button, which spans 5 to 21.
        petCard.lockText.rectTransform.anchoredPosition = new Vector2(0, 11);
        return card;
    }

    static void HatPage(Engine engine, Transform carousel, ShopManager shop, HatList hats, int first)
    {
        // Pages are named from 1: with six hats to a page, first = 6 gives "Hat page 2".
        var page = NewPage(carousel, "Hat page " + (first / ShopManager.HatsPerPage + 1)).transform;
        // Min stops at the end of the list when the last page is not full.
        for (int h = first; h < Math.Min(first + ShopManager.HatsPerPage, hats.hatList.Length); h++)
        {
            // Fills left to right, then down. Slot 4 is column 1, row 1, which lands at x = 0, y =
            // -30. The layout holds two rows; a seventh slot would fall at y = -89, below the
            // page.
            int slot = h - first, col = slot % 3, row = slot / 3;
            HatCardBox(engine, page, shop, hats, h, new Vector2((col - 1) * 78, 29 - row * 59));
        }
    }

    static void HatCardBox(Engine engine, Transform page, ShopManager shop, HatList hats, int h, Vector2 at)
    {
        var size = new Vector2(74, 56);
        var button = MenuSkin.Button(page, "Hat " + h, "", MenuSkin.Center, at, size);
        int num = h;
        // The whole card is the button, and the click passes the hat's index in hatList, not its
        // slot on the page.
        button.onClick.AddListener(() => shop.Click(num));
        var card = button.gameObject.AddComponent<HatCard>();
        var t = button.transform;
        var well = MenuSkin.Box(t, "Well", MenuSkin.Top, new Vector2(0, -5), new Vector2(40, 30), MenuSkin.Well);
        // Keeps the well from catching presses meant for the card's button behind it.
        well.raycastTarget = false;
        MenuSkin.Picture(well.transform, "Hat", MenuSkin.Frame(engine, hats.hatList[h]), MenuSkin.Center, new Vector2(0, -1),
            new Vector2(32, 24));

        bool gems = WeaponsStoreScene.HatInGems(h);
        var coin = MenuSkin.Picture(t, "Coin", MenuSkin.Frame(engine, "Sprites/UI/HUD/coin"), MenuSkin.Bottom, new Vector2(-18, 6),
            new Vector2(10, 10));
        var gem = MenuSkin.Picture(t, "Gem", MenuSkin.Frame(engine, "Sprites/UI/HUD/gem"), MenuSkin.Bottom, new Vector2(-18, 6),
            new Vector2(10, 10));
        // Both icons are built on the same spot and exactly one is switched on. For hat 3 that is
        // the gem, for hat 4 the coin.
        coin.gameObject.SetActive(!gems);
        gem.gameObject.SetActive(gems);
        card.coinIcon = coin.gameObject;
        card.gemIcon = gem.gameObject;
        // Left blank here; only the colour follows the currency.
        card.priceText = MenuSkin.Label(t, "Price", "", MenuSkin.Bottom, new Vector2(4, 6), new Vector2(50, 10), 8,
            gems ? MenuSkin.Pink : MenuSkin.PaleGold);
        var tick = MenuSkin.Picture(t, "Worn", MenuSkin.Frame(engine, "Sprites/UI/Shop/shopIcons:tick"), MenuSkin.TopRight,
            new Vector2(-3, -3), new Vector2(12, 12));
        tick.gameObject.SetActive(false);
        card.wornMark = tick.gameObject;
        (card.lockOverlay, card.lockText) = LockOverlay(engine, t, size);
    }

    /// <summary>A dark cover with a padlock and the level that opens the goods; hidden until the shop shows it.</summary>
    static (GameObject, Text) LockOverlay(Engine engine, Transform card, Vector2 size)
    {
        // Two units smaller than the card on each side, so 70 by 52 on a hat card. Both callers
        // add it after the card's other parts, so it is drawn over them.
        var cover = MenuSkin.Rect(card, "Lock", MenuSkin.Center, Vector2.Zero, size - new Vector2(4, 4)).gameObject.AddComponent<Image>();
        cover.color = MenuSkin.Outline.WithAlpha(0.8f);
        // It catches the pointer, so a locked card cannot be pressed.
        cover.raycastTarget = true;
        MenuSkin.Picture(cover.transform, "Padlock", MenuSkin.Frame(engine, "Sprites/UI/Shop/shopIcons:lock"), MenuSkin.Center,
            new Vector2(0, 6), new Vector2(24, 24));
        var text = MenuSkin.Label(cover.transform, "Level", "", MenuSkin.Center, new Vector2(0, -14), new Vector2(60, 10), 8, MenuSkin.Gold);
        cover.gameObject.SetActive(false);
        return (cover.gameObject, text);
    }

    static void PetFrames(Engine engine, string definitionPath, Image figure)
    {
        // Takes the menu animation if the definition has that many, otherwise its first one. No
        // definition or no animations gives null, which ends in the question mark below.
        var definition = engine.Assets.LoadData<Enemie>(definitionPath);
        var anim = definition == null ? null
            : definition.anims.Length > MainSpawnManager.PetMenuAnimation ? definition.anims[MainSpawnManager.PetMenuAnimation]
            : definition.anims.FirstOrDefault();
        // Sprites that cannot be found come back null and are dropped by OfType, so a partly
        // missing animation still plays with the frames it has.
        var frames = anim?.sprites.Select(s => MenuSkin.Frame(engine, s)).OfType<SpriteSheetFrame>().ToList() ?? [];
        if (frames.Count == 0)
        {
            // Without its drawing the pet still has a card: a shadow with a question mark.
            Log.Warn($"shop: pet \"{definitionPath}\" has no drawing; its card shows a shadow");
            MenuSkin.Title(figure.transform, "Unknown", "?", MenuSkin.Center, Vector2.Zero, new Vector2(20, 20));
            return;
        }
        // Shows the first frame at once, so the figure has a picture before the cycler's first
        // step.
        figure.sprite = frames[0];
        figure.color = Color.white;
        var cycler = figure.gameObject.AddComponent<PetCardFigure>();
        cycler.frames = frames;
        // Frames exist only if anim does, so it is not null here. A rate of zero or less is
        // replaced by 4.
        cycler.fps = anim!.fps > 0 ? anim.fps : 4;
    }

    /// <summary>
    /// Keeps what follows the last slash or backslash: "Pets/Bat" becomes "BAT". Without a
    /// separator the search gives -1, the start becomes 0 and the whole text is used.
    /// </summary>
    static string PetName(string definitionPath) =>
        definitionPath[(definitionPath.LastIndexOfAny(['/', '\\']) + 1)..].ToUpperInvariant();

    /// <summary>
    /// Lengthens the array to at least the given length, keeping its entries and leaving the new
    /// ones null. A longer array is left alone, so it never loses entries. The ref is needed
    /// because Resize puts a new array in the caller's field.
    /// </summary>
    static void Grow<T>(ref T?[] array, int length)
    {
        if (array.Length < length)
            Array.Resize(ref array, length);
    }

    // ----- the frame around the pages

    static void Header(Engine engine, Transform root, ShopManager shop, int pages)
    {
        MenuSkin.Title(root, "Title", "SHOP", MenuSkin.TopLeft, new Vector2(8, -4), new Vector2(60, 18));
        var plate = MenuSkin.Box(root, "Page name", MenuSkin.Top, new Vector2(0, -5), new Vector2(84, 16), MenuSkin.PanelWood);
        plate.raycastTarget = false;
        shop.pageTitle = MenuSkin.Label(plate.transform, "Text", "", MenuSkin.Center, Vector2.Zero, new Vector2(80, 10), 8, MenuSkin.Gold);

        var purse = MenuSkin.Box(root, "Purse", MenuSkin.TopRight, new Vector2(-4, -4), new Vector2(116, 20), MenuSkin.Well).transform;
        // The last argument is each counter's left edge inside the purse.
        shop.coinText = Counter(engine, purse, "Coins", "Sprites/UI/HUD/coin", 4);
        shop.gemText = Counter(engine, purse, "Gems", "Sprites/UI/HUD/gem", 44);
        shop.potionText = Counter(engine, purse, "Potions", "Sprites/UI/HUD/potion", 82);

        var dots = new Image?[pages];
        for (int p = 0; p < pages; p++)
        {
            // Under the cards (centred with them, whatever the window's shape).
            var dot = MenuSkin.Rect(root, "Page dot " + p, MenuSkin.Center, new Vector2((p - (pages - 1) / 2f) * 8, -61), new Vector2(4, 4))
                .gameObject.AddComponent<Image>();
            dot.raycastTarget = false;
            dots[p] = dot;
        }
        // The dots are stored in page order, so index p belongs to carousel child p.
        shop.pageDots = dots;
    }

    static Text Counter(Engine engine, Transform purse, string name, string icon, float x)
    {
        // The icon takes 12 units from x and the number starts one unit after it: for x = 44 the
        // icon ends at 56 and the number begins at 57.
        MenuSkin.Picture(purse, name + " icon", MenuSkin.Frame(engine, icon), MenuSkin.Left, new Vector2(x, 0), new Vector2(12, 12));
        return MenuSkin.Label(purse, name, "0", MenuSkin.Left, new Vector2(x + 13, 0), new Vector2(24, 9), 8, MenuSkin.White,
            TextAlignment.MiddleLeft);
    }

    static void Arrows(Transform root, ShopManager shop)
    {
        // Either side of the cards, so a wide window does not part them from the pages they turn.
        var left = MenuSkin.Button(root, "Left", "<", MenuSkin.Center, new Vector2(-143, 4), new Vector2(18, 30));
        // Bound to press and release instead of a click, so the manager learns how long the arrow
        // is held.
        left.BindPress(shop.pressLeft, shop.unPressLeft);
        var right = MenuSkin.Button(root, "Right", ">", MenuSkin.Center, new Vector2(143, 4), new Vector2(18, 30));
        right.BindPress(shop.pressRight, shop.unPressRight);
        Paging.Bind(root, left, right);
    }

    static void BottomRow(Engine engine, Transform root, ShopManager shop)
    {
        var back = engine.CreateObject("Back").AddComponent<backButton>();
        MenuSkin.BackButton(root, back.callMain);

        var potions = MenuSkin.Button(root, "Potions", "", MenuSkin.Bottom, new Vector2(-44, 5), new Vector2(82, 18), ButtonLook.Gold);
        // Passes the same constant the price label below prints, so the price shown and the price
        // sent to the manager cannot differ.
        potions.onClick.AddListener(() => shop.clickMidButton(PotionsPrice));
        potions.mainChoice = true;
        var p = potions.transform;
        MenuSkin.Picture(p, "Potion", MenuSkin.Frame(engine, "Sprites/UI/HUD/potion"), MenuSkin.Left, new Vector2(4, 0), new Vector2(12, 12));
        var count = MenuSkin.Label(p, "Count", "x3", MenuSkin.Left, new Vector2(17, 0), new Vector2(16, 9), 8, MenuSkin.Outline,
            TextAlignment.MiddleLeft);
        count.shadow = false;
        MenuSkin.Picture(p, "Coin", MenuSkin.Frame(engine, "Sprites/UI/HUD/coin"), MenuSkin.Left, new Vector2(38, 0), new Vector2(10, 10));
        var price = MenuSkin.Label(p, "Price", PotionsPrice.ToString(CultureInfo.InvariantCulture), MenuSkin.Left, new Vector2(50, 0),
            new Vector2(28, 9), 8, MenuSkin.Outline, TextAlignment.MiddleLeft);
        price.shadow = false;

        // The daily chest: the offer's button, or once taken the two signs that it is used up for today.
        // Wide enough for "NEW CHEST TOMORROW" (103 pixels in the interface font) beside the lock.
        var offer = MenuSkin.Rect(root, "Extra chest", MenuSkin.BottomRight, new Vector2(-6, 5), new Vector2(OfferWidth, 18)).transform;
        var chest = MenuSkin.Button(offer, "Chest offer", "", MenuSkin.Center, Vector2.Zero, new Vector2(OfferWidth, 18), ButtonLook.Green);
        MenuSkin.AdTag(chest).onClick.AddListener(shop.ExtraKeysClick);
        var c = chest.transform;
        MenuSkin.Picture(c, "Chest", MenuSkin.Frame(engine, "Sprites/Breakables/Chest"), MenuSkin.Left, new Vector2(3, 1), new Vector2(14, 14));
        MenuSkin.Label(c, "Text", "DAILY CHEST", MenuSkin.Left, new Vector2(19, 0), new Vector2(72, 9), 8, MenuSkin.White,
            TextAlignment.MiddleLeft);
        MenuSkin.Picture(c, "Advert", MenuSkin.Frame(engine, "Sprites/UI/Shop/shopIcons:advert"), MenuSkin.Right, new Vector2(-4, 0),
            new Vector2(12, 12));
        // The manager holds both faces of the offer: this button, and the "Used up" box built next
        // in the same place.
        shop.keyButton = chest.gameObject;

        var used = MenuSkin.Box(offer, "Used up", MenuSkin.Center, Vector2.Zero, new Vector2(OfferWidth, 18), MenuSkin.Well);
        used.raycastTarget = false;
        var sign = MenuSkin.Picture(used.transform, "Lock", MenuSkin.Frame(engine, "Sprites/UI/Shop/shopIcons:lock"), MenuSkin.Left,
            new Vector2(4, 0), new Vector2(12, 12));
        // Starts 18 from the left and is 106 wide, so it ends 4 short of the box and leaves room
        // for the 103 pixels of text.
        MenuSkin.Label(used.transform, "Text", "NEW CHEST TOMORROW", MenuSkin.Left, new Vector2(18, 0), new Vector2(OfferWidth - 22, 9), 8, MenuSkin.Bone,
            TextAlignment.MiddleLeft);
        used.gameObject.SetActive(false);
        shop.KeyAvail = used.gameObject;
        shop.KeyLock = sign.gameObject;
        // The lock is a child of the "Used up" box, so it shows only when both are switched on.
        sign.gameObject.SetActive(false);
    }

    // ----- over the shop

    static GameObject Offer(Engine engine, ShopManager shop, string name, string title, string icon, string text, Action watch,
        out ImageAnimator anim)
    {
        var canvas = MenuSkin.Canvas(engine, name + " offer canvas", 6).transform;
        // The parts of the offer hang under this shade, so switching it alone shows or hides the
        // whole offer.
        var dim = MenuSkin.Shade(canvas, "Dim", MenuSkin.Outline.WithAlpha(0.65f));
        var card = MenuSkin.Picture(dim.transform, "Card", null, MenuSkin.Center, Vector2.Zero, new Vector2(160, 120));
        card.preserveAspect = false;
        card.color = Color.white;
        // Handed out so the manager can restart the card's rising animation when it opens the
        // offer.
        anim = card.gameObject.AddComponent<ImageAnimator>();
        anim.sheet = engine.Assets.Load<SpriteSheet>("Sprites/UI/cardArise");
        var body = card.transform;
        MenuSkin.Title(body, "Title", title, MenuSkin.Top, new Vector2(0, -10), new Vector2(150, 16), 8);
        MenuSkin.Picture(body, "Icon", MenuSkin.Frame(engine, icon), MenuSkin.Center, new Vector2(0, 16), new Vector2(24, 24));
        MenuSkin.Label(body, "Text", text, MenuSkin.Center, new Vector2(0, -10), new Vector2(150, 22), 8, MenuSkin.Bone);
        var yes = MenuSkin.Button(body, "Watch", "WATCH AD", MenuSkin.Bottom, new Vector2(-34, 8), new Vector2(64, 16), ButtonLook.Gold);
        MenuSkin.AdTag(yes).onClick.AddListener(watch);
        // Added after the watch action, so the advert is asked for first and the offer closes
        // behind it.
        yes.onClick.AddListener(shop.closeOffers);
        yes.mainChoice = true;
        var no = MenuSkin.Button(body, "Close", "LATER", MenuSkin.Bottom, new Vector2(36, 8), new Vector2(56, 16), ButtonLook.Red);
        // The pause control also answers "LATER", so the offer can be closed without the pointer.
        no.control = Controls.pause;
        no.cancels = true;
        no.onClick.AddListener(shop.closeOffers);
        dim.gameObject.SetActive(false);
        // Returns the shade, not its canvas; the canvas stays active while the offer is hidden.
        return dim.gameObject;
    }

    static PotionNotify PotionNotice(Engine engine)
    {
        var canvas = MenuSkin.Canvas(engine, "Potion notice canvas", 5).transform;
        var band = MenuSkin.Box(canvas, "Potion notice", MenuSkin.Center, new Vector2(0, 10), new Vector2(110, 20), "Sprites/UI/noticeBar");
        band.raycastTarget = false;
        MenuSkin.Picture(band.transform, "Potion", MenuSkin.Frame(engine, "Sprites/UI/HUD/potion"), MenuSkin.Left, new Vector2(8, 0),
            new Vector2(12, 12));
        // The 3 is plain text, as is "x3" on the potions button; both have to be edited if the
        // amount changes.
        var text = MenuSkin.Label(band.transform, "Text", "+3 POTIONS", MenuSkin.Center, new Vector2(8, 0), new Vector2(80, 10), 8, MenuSkin.Gold);
        text.outline = true;
        text.outlineColor = MenuSkin.Outline;
        text.shadow = false;
        // The component sits on the band that is switched off next, so the manager has to reach it
        // through the returned reference.
        var notice = band.gameObject.AddComponent<PotionNotify>();
        band.gameObject.SetActive(false);
        return notice;
    }
}
