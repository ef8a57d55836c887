/*
 * Builds the main menu as a tree of engine objects and hands their references to the components
 * that run it. Register files Build under the scene's name; Build then makes the backdrop, hero
 * and pet, and calls one helper per part of the screen. MainSpawnManager is the hub: the helpers
 * fill its fields with the labels, bars and panels they create and bind buttons to its methods.
 * The order in Build matters, because the no-lives card needs the play selector and the adverts
 * component made by earlier helpers. No state is kept here: once Build returns, the components own
 * the screen.
 */
using System.Numerics;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// "MainMenu": the hero figure (three times his size) with his weapon and pet on the cave's
/// ledge; the player card top left (rank pennant, name, level and its bar); the purse top right
/// (coins, gems, keys, lives and the lives offer); the title, the play and mode buttons and the
/// best run on the right; a row of buttons along the bottom. Over it: the rank road, the no-lives
/// card, the online screens, the notice and the loading screen.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    /// <summary>Where the hero figure stands: on the ledge, left of the middle.</summary>
    public static readonly Vector3 HeroAt = new(-3.4f, MenuScenery.LedgeTop + 3 * HeroFigureSole, 0);

    // The figure's origin is his chest, 0.56 above his soles, and he is drawn three times his size.
    const float HeroFigureSole = 0.56f;

    /// <summary>
    /// Stores the builder only; no object is created until the scene manager runs Build, so this
    /// has to come before any request to load the scene by name.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    static void Build(Engine engine)
    {
        // The save component comes first because the chest holder, the purse, the play selector
        // and the menu hub are all given it or its object.
        var sf = MenuScenery.SaveStore(engine);
        MenuScenery.Build(engine);
        engine.CreateObject("PlayGames").AddComponent<PlayGamesManager>();
        // A data file that loads as null is replaced by an empty object, here and in the next two
        // lines, so the helpers below can read the lists without testing for null.
        var lists = engine.Assets.LoadData<Lists>(Lists.Path) ?? new Lists();
        var hats = engine.Assets.LoadData<HatList>(HatList.Path) ?? new HatList();
        var banners = engine.Assets.LoadData<Banners>(Banners.Path) ?? new Banners();

        // An empty object that only marks the hero's place; the menu hub gets it as plHolder
        // together with the registered figure, so moving HeroAt moves the holder.
        var holder = engine.CreateObject("Hero holder");
        holder.transform.position = HeroAt;
        var pet = engine.CreateObject("Pet");
        // The pets' feet are 6.5 px below their pivot: at scale 2 that stands them on the ledge.
        pet.transform.position = new Vector3(-1.5f, MenuScenery.LedgeTop + 2 * 6.5f / 23.5294f, 0);
        pet.transform.localScale = new Vector3(2, 2, 1);
        var petSr = pet.AddComponent<SpriteRenderer>();
        petSr.sortingLayerName = "Characters";
        var petAnim = pet.AddComponent<FigureAnimator>();
        petAnim.sr = petSr;
        // The pet starts hidden with no sprite or animation chosen; the menu hub receives its
        // animator below and through it can reach the object.
        pet.SetActive(false);

        // The fields are filled after the component is added, and the helpers below add more, so
        // the wiring is complete only when Build has returned.
        var menu = engine.CreateObject("Main menu").AddComponent<MainSpawnManager>();
        menu.SaveFile = sf.gameObject;
        menu.plHolder = holder.transform;
        menu.player = MenuHeroFigure.Register(engine);
        menu.petAnim = petAnim;
        menu.lists = lists;
        menu.hatList = hats;
        menu.banners = banners;

        var canvas = MenuSkin.Canvas(engine, "Canvas");
        var root = canvas.transform;
        // Made before the widgets because the chest holder and the online screens both take this
        // same notice to show their messages.
        var msg = MenuSkin.Notice(engine);

        PlayerCard(engine, root, menu);
        // The chest holder under the player card: its key meter ("3/10") turns gold and the chest jiggles once a chest can be opened.
        Level.LootChestWidget.Build(engine, root, sf, MenuSkin.TopLeft, new Vector2(4, -50)).msg = msg;
        // Both results are kept because the no-lives card binds its two buttons to them: the
        // advert to offer, the closing to play.
        var offer = Purse(engine, root, menu, sf);
        var play = PlayColumn(engine, root, menu, sf);
        BottomRow(engine, root, menu, msg, banners);
        RankRoad(engine, menu, banners);
        // The card and the play selector refer to each other: the card's close button needs play,
        // and play needs the finished card. So the selector is made first and its lifeCard is set
        // once the card exists.
        var lifeCard = NoLivesCard(engine, play, offer);
        play.lifeCard = lifeCard;
        play.gameCanvas = canvas.gameObject;
        play.loadCanvas = LoadingScreen(engine);

        // Clicking the hero makes him swing.
        var heroButton = MenuSkin.Rect(root, "Hero figure", MenuSkin.Center, new Vector2(-80, -22), new Vector2(40, 52));
        // The hero is a world object, not part of the canvas, so a clear image takes the click for
        // him. Its place is typed in by hand: at the 23.5294 px per unit used for the pet,
        // HeroAt's x of -3.4 is -80. Move both together.
        var hit = heroButton.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var swing = hit.gameObject.AddComponent<Button>();
        swing.onClick.AddListener(menu.player_atack);
        // An invisible click area over the figure, not a choice of the menu.
        swing.navigable = false;
    }

    /// <summary>
    /// Lays out the card and leaves its texts blank or zero; the labels, the bar and the pennant
    /// image go into the menu hub's fields, which is how they get their values.
    /// </summary>
    static void PlayerCard(Engine engine, Transform root, MainSpawnManager menu)
    {
        // The card spans 4 to 46 units below the top edge, so the chest holder that Build puts at
        // 50 clears it by 4. A taller card needs that offset changed too.
        var card = MenuSkin.Box(root, "Player card", MenuSkin.TopLeft, new Vector2(4, -4), new Vector2(120, 42)).transform;
        var pennant = MenuSkin.Picture(card, "Banner", null, MenuSkin.Left, new Vector2(6, 0), new Vector2(20, 26));
        menu.bannerHolder = pennant;
        var open = pennant.gameObject.AddComponent<Button>();
        // The pennant is a picture turned into a button, so it must be set to receive pointer hits
        // or the click would not reach it.
        pennant.raycastTarget = true;
        open.pressedColor = new Color(0.85f, 0.85f, 0.85f);
        open.onClick.AddListener(menu.toggleBannerScroll);

        menu.nameText = MenuSkin.Label(card, "Name", "", MenuSkin.TopLeft, new Vector2(30, -5), new Vector2(86, 9), 8, MenuSkin.White,
            TextAlignment.MiddleLeft);
        // A name can be longer than the 86 units it has here; it is cut with an ellipsis rather
        // than running out of the card.
        menu.nameText.fit = TextFit.Ellipsis;
        MenuSkin.Label(card, "Level label", "LV", MenuSkin.TopLeft, new Vector2(30, -16), new Vector2(12, 9), 8, MenuSkin.Gold,
            TextAlignment.MiddleLeft);
        menu.level = MenuSkin.Label(card, "Level", "0", MenuSkin.TopLeft, new Vector2(42, -16), new Vector2(16, 9), 8, MenuSkin.PaleGold,
            TextAlignment.MiddleLeft);
        menu.rankText = MenuSkin.Label(card, "Rank", "", MenuSkin.TopLeft, new Vector2(58, -16), new Vector2(60, 9), 8, MenuSkin.Bone,
            TextAlignment.MiddleLeft);
        menu.levelSlider = MenuSkin.Bar(card, "Level bar", MenuSkin.TopLeft, new Vector2(30, -30), new Vector2(50, 6), "green");
        menu.levelSliderText = MenuSkin.Label(card, "Level bar text", "", MenuSkin.TopLeft, new Vector2(82, -29), new Vector2(34, 8), 8,
            MenuSkin.Bone, TextAlignment.MiddleLeft);
    }

    /// <summary>
    /// Returns the adverts component so the no-lives card can offer the same reward as the plate
    /// here.
    /// </summary>
    static AddInicializer Purse(Engine engine, Transform root, MainSpawnManager menu, SaveFile sf)
    {
        // Coins and gems have room for five digits at full size (more shrink to fit); the keys are on the chest holder's meter.
        var purse = MenuSkin.Box(root, "Purse", MenuSkin.TopRight, new Vector2(-4, -4), new Vector2(172, 20), MenuSkin.Well).transform;
        // Each counter takes a 12-unit icon and a label 13 units in. Coins at 4 with width 34 fill
        // 17 to 51, which leaves 3 before the gems at 54; widening one means shifting those after
        // it.
        menu.coinText = Counter(engine, purse, "Coins", "Sprites/UI/HUD/coin", 4, 34);
        menu.gemText = Counter(engine, purse, "Gems", "Sprites/UI/HUD/gem", 54, 34);
        menu.lifeText = Counter(engine, purse, "Lives", "Sprites/UI/HUD/heart", 104, 14);

        // The lives offer sits by the hearts: a small gold "+3" plate.
        var col = MenuSkin.Rect(purse, "Extra life offer", MenuSkin.Right, new Vector2(-3, 0), new Vector2(40, 14)).transform;
        var button = MenuSkin.Button(col, "Extra life", "+3", MenuSkin.Center, Vector2.Zero, new Vector2(40, 14), ButtonLook.Gold);
        // The menu hub and the adverts component both hold this holder and this button, so they
        // act on the same two objects; a change to the nesting has to suit both.
        menu.extraLifeButCol = col.gameObject;
        menu.extraLifeButton = button.gameObject;

        // The component is passed in with its fields already set, unlike the others here, which
        // are added first and filled afterwards.
        var ads = engine.CreateObject("Adverts").AddComponent(new AddInicializer
        {
            sf = sf,
            lifeHolder = col.gameObject,
            lifeButton = button.gameObject,
        });
        MenuSkin.AdTag(button, inside: true).onClick.AddListener(ads.displayRewardAdLifes);
        return ads;
    }

    /// <summary>
    /// Adds an icon and its number to the purse and returns only the number's label, the part that
    /// changes; x is measured from the purse's left edge.
    /// </summary>
    static Text Counter(Engine engine, Transform purse, string name, string icon, float x, float width)
    {
        MenuSkin.Picture(purse, name + " icon", MenuSkin.Frame(engine, icon), MenuSkin.Left, new Vector2(x, 0), new Vector2(12, 12));
        return MenuSkin.Label(purse, name, "0", MenuSkin.Left, new Vector2(x + 13, 0), new Vector2(width, 9), 8, MenuSkin.White,
            TextAlignment.MiddleLeft);
    }

    /// <summary>
    /// Stacks the title, the two buttons and the best run around x = 78, and returns the play
    /// selector so Build can give it the card and canvases it still lacks.
    /// </summary>
    static CallLevelSelector PlayColumn(Engine engine, Transform root, MainSpawnManager menu, SaveFile sf)
    {
        MenuSkin.Picture(root, "Title", MenuSkin.Frame(engine, "Sprites/UI/title"), MenuSkin.Center, new Vector2(78, 44), new Vector2(131, 30));
        var play = engine.CreateObject("Play").AddComponent<CallLevelSelector>();
        play.sf = sf;
        var playButton = MenuSkin.Button(root, "Play", "PLAY", MenuSkin.Center, new Vector2(78, 6), new Vector2(96, 26), ButtonLook.Gold, 16);
        playButton.onClick.AddListener(play.callLevelSelector);
        playButton.mainChoice = true;
        var mode = MenuSkin.Button(root, "Mode", "GAME MODE", MenuSkin.Center, new Vector2(78, -20), new Vector2(96, 16));
        mode.onClick.AddListener(menu.callGameTypeSelector);

        // The column's heights are set by hand: the mode button ends at -28 and this box, 16 high
        // around -40, starts at -32, leaving a gap of 4.
        var best = MenuSkin.Box(root, "Best run", MenuSkin.Center, new Vector2(78, -40), new Vector2(96, 16), MenuSkin.Well).transform;
        MenuSkin.Picture(best, "Skull", MenuSkin.Frame(engine, "Sprites/UI/HUD/skull"), MenuSkin.Left, new Vector2(4, 0), new Vector2(10, 10));
        MenuSkin.Label(best, "Best label", "BEST RUN", MenuSkin.Left, new Vector2(16, 0), new Vector2(48, 9), 8, MenuSkin.Bone,
            TextAlignment.MiddleLeft);
        menu.RecordText = MenuSkin.Label(best, "Record", "0", MenuSkin.Right, new Vector2(-6, 0), new Vector2(30, 9), 8, MenuSkin.PaleGold,
            TextAlignment.MiddleRight);
        return play;
    }

    /// <summary>
    /// Builds the row of buttons, then the online panel that two of them open.
    /// </summary>
    static void BottomRow(Engine engine, Transform root, MainSpawnManager menu, MessageManager msg, Banners banners)
    {
        // The width is the sum of the row's contents: seven buttons of 42, 32, 42, 36, 36, 36 and
        // 32 make 256, and six gaps of 2 make 268. Adding or resizing a button means changing this
        // number, or the row is no longer centred.
        var row = MenuSkin.Rect(root, "Buttons", MenuSkin.Bottom, new Vector2(0, 4), new Vector2(268, 18)).transform;
        float x = 0;
        // Places a button at the running x and moves x on by its width plus a gap of 2, so the
        // order of the calls is the order on screen: HEROES at 0, SHOP at 44, POWERS at 78.
        Button Add(string name, string label, float width, ButtonLook look = ButtonLook.Blue)
        {
            var b = MenuSkin.Button(row, name, label, MenuSkin.Left, new Vector2(x, 0), new Vector2(width, 18), look);
            x += width + 2;
            return b;
        }

        Add("Heroes", "HEROES", 42).onClick.AddListener(menu.callArmourStore);
        var store = engine.CreateObject("Store").AddComponent<CallStore>();
        Add("Shop", "SHOP", 32).onClick.AddListener(store.callStore);
        MenuSkin.ComingSoon(Add("Powers", "POWERS", 42)).onClick.AddListener(menu.callPowerStore);
        Add("Settings", "SETUP", 36).onClick.AddListener(menu.callSettings);

        var online = engine.CreateObject("Online screens").AddComponent<OnlineScreens>();
        // Must be set before OnlinePanel is called, since that method reads online.msg to build
        // the link card.
        online.msg = msg;
        Add("Leaderboard", "BOARD", 36).onClick.AddListener(online.leaderboardPressed);
        Add("Achievements", "RANKS", 36).onClick.AddListener(online.achievementsPressed);
        var quit = Add("Quit", "QUIT", 32, ButtonLook.Red);
        quit.onClick.AddListener(() => QuitGame.Request(engine));
        OnlinePanel(engine, online, banners);
    }

    /// <summary>
    /// Builds one panel shared by the leaderboard and the ranks screen. Title and body start empty,
    /// and the parts that differ are handed to OnlineScreens as separate references.
    /// </summary>
    static void OnlinePanel(Engine engine, OnlineScreens online, Banners banners)
    {
        var canvas = MenuSkin.Canvas(engine, "Online canvas", 6).transform;
        var dim = MenuSkin.Shade(canvas, "Dim", MenuSkin.Outline.WithAlpha(0.6f));
        var panel = MenuSkin.Box(dim.transform, "Panel", MenuSkin.Center, Vector2.Zero, new Vector2(190, 150)).transform;
        online.title = MenuSkin.Title(panel, "Title", "", MenuSkin.Top, new Vector2(0, -8), new Vector2(180, 16), 8);
        online.body = MenuSkin.Label(panel, "Body", "", MenuSkin.Top, new Vector2(0, -24), new Vector2(170, 60), 8, MenuSkin.Bone);
        online.body.alignment = TextAlignment.UpperCenter;
        // This number and the rank grid below share the middle of the panel, so only one of them
        // can be shown legibly at a time. The skull hangs from the number and so goes with it.
        online.bigNumber = MenuSkin.Title(panel, "Deepest", "", MenuSkin.Center, new Vector2(0, 0), new Vector2(180, 20));
        MenuSkin.Picture(online.bigNumber.transform, "Skull", MenuSkin.Frame(engine, "Sprites/UI/HUD/skull"), MenuSkin.Bottom,
            new Vector2(0, -20), new Vector2(16, 16));
        online.body.wrap = true;
        // The fourteen ranks as their pennants, two rows of seven.
        var grid = MenuSkin.Rect(panel, "Ranks", MenuSkin.Center, new Vector2(0, -10), new Vector2(168, 56));
        var icons = new List<Image>();
        for (int rank = 1; rank <= PlayGamesManager.Ranks; rank++)
        {
            // Ranks count from 1, so 1 is taken off before splitting into columns and rows. Rank 9
            // gives column 1, row 1, and so the point (-48, -17). More than fourteen ranks would
            // start a third row at -48, below the 56-unit grid.
            int col = (rank - 1) % 7, row = (rank - 1) / 7;
            var at = new Vector2(-72 + col * 24, 14 - row * 31);
            // With no pennants in the data the plain well frame is drawn, which avoids indexing an
            // empty array. IndexFor turns the rank into an array index, so ranks and pennants need
            // not match one to one.
            var icon = MenuSkin.Picture(grid.transform, "Rank " + rank,
                MenuSkin.Frame(engine, banners.banners.Length == 0 ? MenuSkin.Well : banners.banners[banners.IndexFor(rank)]),
                MenuSkin.Center, at + new Vector2(0, 3), new Vector2(15, 20));
            icons.Add(icon);
            MenuSkin.Label(grid.transform, "Number " + rank, rank.ToString(System.Globalization.CultureInfo.InvariantCulture), MenuSkin.Center,
                at - new Vector2(0, 11), new Vector2(20, 8), 8, MenuSkin.PaleGold);
        }
        online.rankGrid = grid.gameObject;
        // The array follows the loop's order, so the icon of rank r is at index r - 1.
        online.rankIcons = icons.ToArray();
        online.signInButton = MenuSkin.Button(panel, "Sign in", "SIGN IN", MenuSkin.Bottom, new Vector2(0, 28), new Vector2(70, 18));
        var close = MenuSkin.Button(panel, "Close", "CLOSE", MenuSkin.Bottom, new Vector2(0, 6), new Vector2(60, 16), ButtonLook.Red);
        // The same pair of settings is on the close buttons of the rank road and the no-lives
        // card, so all three overlays are left in the same way.
        close.control = Controls.pause;
        close.cancels = true;
        close.onClick.AddListener(online.close);
        // The shade is handed over, not the box inside it, so hiding the panel also takes away the
        // dimming.
        online.panel = dim.gameObject;
        // Linking needs a server: the button shows only while signed in to one.
        online.linkCard = LinkDeviceCard.Build(engine, canvas, online.msg);
        // A successful link closes the online panel. The card is built on the canvas rather than
        // under the shade, so it does not depend on the panel being shown.
        online.linkCard.onLinked = online.close;
        online.linkButton = MenuSkin.Button(panel, "Link", "LINK", MenuSkin.BottomLeft, new Vector2(8, 6), new Vector2(40, 16));
        online.linkButton.onClick.AddListener(online.linkPressed);
    }

    /// <summary>The strip of every rank's pennant, opened from the player card: the reached rank sits in the middle.</summary>
    static void RankRoad(Engine engine, MainSpawnManager menu, Banners banners)
    {
        var canvas = MenuSkin.Canvas(engine, "Rank road canvas", 4).transform;
        var dim = MenuSkin.Shade(canvas, "Dim", MenuSkin.Outline.WithAlpha(0.6f));
        var panel = MenuSkin.Box(dim.transform, "Panel", MenuSkin.Center, Vector2.Zero, new Vector2(300, 92), MenuSkin.PanelWood).transform;
        MenuSkin.Title(panel, "Title", "RANKS", MenuSkin.Top, new Vector2(0, -7), new Vector2(120, 16), 8);
        // The strip is laid out 600 units per pennant and drawn at a tenth of that size.
        var view = MenuSkin.Rect(panel, "View", MenuSkin.Center, new Vector2(0, 2), new Vector2(2800, 500));
        // Everything under the view shrinks to a tenth: 2800 by 500 becomes 280 by 50 inside the
        // 300 by 92 panel, a pennant of 200 by 260 becomes 20 by 26, and text of size 80 reads as
        // 8.
        view.transform.localScale = new Vector3(0.1f, 0.1f, 1);
        var content = MenuSkin.Rect(view.transform, "Content", MenuSkin.Center, Vector2.Zero, new Vector2(100, 500));
        for (int k = 0; k < banners.banners.Length; k++)
        {
            // Index 7 lands on 0, the middle of the strip: 600 * 7 - 4200 = 0. Index 0 is at -4200
            // and index 14 at 4200, so fifteen pennants lie evenly around the centre; another
            // count needs another offset.
            float x = 600 * k - 4200;
            MenuSkin.Picture(content.transform, "Pennant " + k, MenuSkin.Frame(engine, banners.banners[k]), MenuSkin.Center,
                new Vector2(x, 60), new Vector2(200, 260));
            // The numbers here are the array indexes and start at 0, unlike the online panel's
            // grid, which starts at 1.
            MenuSkin.Label(content.transform, "Number " + k, k.ToString(System.Globalization.CultureInfo.InvariantCulture),
                MenuSkin.Center, new Vector2(x, -130), new Vector2(200, 80), 80, MenuSkin.PaleGold);
        }
        var window = content.gameObject.AddComponent<RankRoadWindow>();
        // Half the view's width after scaling: 2800 * 0.1 / 2 = 140. It has to follow any change
        // to the view's size or scale.
        window.viewHalfWidth = 140;
        window.banners = banners;
        window.rankName = MenuSkin.Label(panel, "Rank name", "", MenuSkin.Bottom, new Vector2(0, 10), new Vector2(200, 9), 8, MenuSkin.Gold);
        var close = MenuSkin.Button(panel, "Close", "X", MenuSkin.TopRight, new Vector2(-5, -5), new Vector2(14, 14), ButtonLook.Red);
        close.control = Controls.pause;
        close.cancels = true;
        // The same toggle as on the player card's pennant: one method both opens and closes the
        // strip.
        close.onClick.AddListener(menu.toggleBannerScroll);
        menu.bannerScroll = dim.gameObject;
        // The hub gets the moving strip apart from the whole overlay, so it can shift the pennants
        // without moving the panel.
        menu.bannerContent = content;
    }

    /// <summary>
    /// Builds the card shown when no lives are left and returns its shade, switched off. play is
    /// used only for its close handler, so its lifeCard may still be unset here.
    /// </summary>
    static GameObject NoLivesCard(Engine engine, CallLevelSelector play, AddInicializer ads)
    {
        var canvas = MenuSkin.Canvas(engine, "No lives canvas", 7).transform;
        var dim = MenuSkin.Shade(canvas, "Dim", MenuSkin.Outline.WithAlpha(0.65f));
        var card = MenuSkin.Picture(dim.transform, "Card", null, MenuSkin.Center, Vector2.Zero, new Vector2(160, 120));
        card.preserveAspect = false;
        card.color = Color.white;
        var anim = card.gameObject.AddComponent<ImageAnimator>();
        // The card picture is created without a frame; this sheet supplies what is drawn,
        // stretched to 160 by 120 because the aspect is not preserved.
        anim.sheet = engine.Assets.Load<SpriteSheet>("Sprites/UI/cardArise");
        var body = card.transform;
        MenuSkin.Title(body, "Title", "NO LIVES LEFT", MenuSkin.Top, new Vector2(0, -10), new Vector2(150, 16), 8);
        MenuSkin.Picture(body, "Heart", MenuSkin.Frame(engine, "Sprites/UI/HUD/heart"), MenuSkin.Center, new Vector2(0, 16), new Vector2(24, 24));
        MenuSkin.Label(body, "Text", "Watch an advert to get\n3 more lives.", MenuSkin.Center, new Vector2(0, -10), new Vector2(150, 22), 8,
            MenuSkin.Bone);
        var watch = MenuSkin.Button(body, "Watch", "WATCH (+3)", MenuSkin.Bottom, new Vector2(-34, 8), new Vector2(64, 16), ButtonLook.Gold);
        // Runs the same handler as the purse's "+3" plate, so both offers follow one path to the
        // reward.
        MenuSkin.AdTag(watch).onClick.AddListener(ads.displayRewardAdLifes);
        watch.mainChoice = true;
        var close = MenuSkin.Button(body, "Close", "LATER", MenuSkin.Bottom, new Vector2(36, 8), new Vector2(56, 16), ButtonLook.Red);
        close.control = Controls.pause;
        close.cancels = true;
        close.onClick.AddListener(play.closeLifeCard);
        // Switched off only after every child is in place; the caller keeps the returned object to
        // show it later.
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    /// <summary>
    /// Builds the loading picture on a canvas of its own and returns that canvas switched off; the
    /// play selector gets it as loadCanvas, beside the menu's canvas as gameCanvas.
    /// </summary>
    static GameObject LoadingScreen(Engine engine)
    {
        var canvas = MenuSkin.Canvas(engine, "Loading canvas", 10);
        var root = canvas.transform;
        var screen = MenuSkin.Picture(root, "Loading screen", MenuSkin.Frame(engine, "Sprites/UI/loadingScreen"), MenuSkin.Center,
            Vector2.Zero, new Vector2(320, 180));
        screen.preserveAspect = false;
        // The picture takes pointer hits over its whole 320 by 180 area, so while it is up a click
        // does not fall through to the menu's buttons.
        screen.raycastTarget = true;
        var spinner = MenuSkin.Picture(root, "Spinner", null, MenuSkin.Bottom, new Vector2(-50, 14), new Vector2(10, 10));
        spinner.gameObject.AddComponent<ImageAnimator>().sheet = engine.Assets.Load<SpriteSheet>("Sprites/UI/loadingSpinner");
        MenuSkin.Label(root, "Text", "Digging a new cave...", MenuSkin.Bottom, new Vector2(8, 14), new Vector2(100, 10), 8, MenuSkin.Bone,
            TextAlignment.MiddleLeft);
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }
}
