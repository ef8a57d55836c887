using System.Numerics;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// Builds the game-over card inside the level's end-card object, and the loading screen:
/// <code>
/// EndCard
///   Shade (dims the play behind the card)
///   Card (CardArise): Banner with the title, depth, run time, the second-chance offer (with
///     "no thanks", which brings the doubled-reward offer), the doubled reward's figures, RETRY, MENU
/// LoadCanvas (over everything)
///   LoadScreen: picture, "CAVE n", spinner
/// </code>
/// </summary>
public static class GameOverCard
{
    // The menus' colours: labels in bone, figures in gold, outlines in ink.
    public static readonly Color Bone = MenuSkin.Bone;
    public static readonly Color Gold = MenuSkin.Gold;
    public static readonly Color Ink = MenuSkin.Outline;
    public const int LoadCanvasOrder = 100;
    public const string AssistedText = "ASSISTED RUN";

    public sealed class Parts
    {
        public GameObject card = null!;
        public Text title = null!, recordCount = null!, timer = null!, reward = null!;
        public GameObject keepPlaying = null!, doubleOffer = null!, coinsAndGems = null!, assisted = null!;
        public Button secondChance = null!, noThanks = null!, doubleButton = null!, retry = null!, menu = null!;
        public EndRetryEvent retryEvent = null!;
        public EndNextEvent nextEvent = null!;
        public RunReview review = null!;
        public GameObject loadScreen = null!;
        public Text loadText = null!;
    }

    public static Parts Build(Engine engine, GameObject endCard, SaveFile sf, NewPlayerMovement hero, AddInicializer ads)
    {
        var p = new Parts();
        var root = endCard.transform;
        // The play goes on dimly behind the card.
        var shade = UiBuilder.Image(root, "Shade", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.03f, 0.08f, 0.55f));
        shade.rectTransform.Stretch();
        var card = UiBuilder.Image(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(190, 170));
        ScreenKit.Skin(engine, card, "Sprites/UI/panel", "panel", sliced: true);
        card.gameObject.AddComponent<CardArise>();
        p.card = card.gameObject;

        var banner = UiBuilder.Image(card.transform, "Banner", new Vector2(0.5f, 1), new Vector2(0, 4), new Vector2(96, 40));
        banner.raycastTarget = false;
        var bannerSheet = engine.Assets.Load<SpriteSheet>("Sprites/UI/endCardBanner");
        banner.sprite = bannerSheet?.First;
        var ribbon = banner.gameObject.AddComponent<UiStateAnimator>();
        ribbon.sheet = bannerSheet;
        // On the band below the skull ring (the ring reaches 21 of the banner's 40 rows).
        p.title = ScreenKit.Label(banner.transform, "Title", endGamePortal.GameOverTitle, new Vector2(0.5f, 0.5f), new Vector2(0, -5), new Vector2(90, 12), 8, Gold);

        ScreenKit.Label(card.transform, "DepthLabel", "TOTEMS", new Vector2(0.5f, 1), new Vector2(-34, -32), new Vector2(60, 10), 8, Bone);
        p.recordCount = ScreenKit.Label(card.transform, "RecordCount", "0", new Vector2(0.5f, 1), new Vector2(-34, -44), new Vector2(60, 12), 8, Gold);
        ScreenKit.Label(card.transform, "TimeLabel", "TIME", new Vector2(0.5f, 1), new Vector2(34, -32), new Vector2(60, 10), 8, Bone);
        p.timer = ScreenKit.Label(card.transform, "Timer", "0:00", new Vector2(0.5f, 1), new Vector2(34, -44), new Vector2(60, 12), 8, Gold);

        // The offers share the middle of the card: the second chance first, the doubled reward after "no thanks".
        var keep = UiBuilder.Group(card.transform, "KeepPlaying", new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(180, 20));
        p.keepPlaying = keep.gameObject;
        p.secondChance = ScreenKit.MenuButton(keep.transform, "SecondChance", "SECOND CHANCE", new Vector2(-30, 0), new Vector2(104, 16), ButtonLook.Green);
        p.noThanks = ScreenKit.MenuButton(keep.transform, "NoThanks", "NO THANKS", new Vector2(56, 0), new Vector2(64, 16), ButtonLook.Blue);
        var doubleGroup = UiBuilder.Group(card.transform, "DoubleReward", new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(180, 20));
        p.doubleOffer = doubleGroup.gameObject;
        p.doubleButton = ScreenKit.MenuButton(doubleGroup.transform, "Double", "DOUBLE REWARD", Vector2.Zero, new Vector2(108, 16), ButtonLook.Gold);
        p.doubleOffer.SetActive(false);
        var figures = UiBuilder.Group(card.transform, "CoinsAndGems", new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(180, 14));
        p.coinsAndGems = figures.gameObject;
        p.reward = ScreenKit.Label(figures.transform, "Reward", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 12), 8, Gold);
        p.coinsAndGems.SetActive(false);

        MenuSkin.AdTag(p.secondChance).onClick.AddListener(ads.displayKeepPlayingAd);
        MenuSkin.AdTag(p.doubleButton);
        p.noThanks.onClick.AddListener(() =>
        {
            p.keepPlaying.SetActive(false);
            p.doubleOffer.SetActive(true);
        });
        p.doubleButton.onClick.AddListener(() =>
        {
            p.doubleOffer.SetActive(false);
            ads.displayRewardAdDouble();
        });

        // The cave's code, its replay and its map, between the offers and the way on.
        p.review = RunReview.Build(engine, card.transform, root, sf, new Vector2(0, -8), 168, withReplay: true);

        p.retry = ScreenKit.MenuButton(card.transform, "Retry", "RETRY", new Vector2(-40, -61), new Vector2(70, 16), ButtonLook.Blue);
        p.menu = ScreenKit.MenuButton(card.transform, "Menu", "MENU", new Vector2(40, -61), new Vector2(70, 16), ButtonLook.Red);
        // Under the buttons: the mark of a run played with an assist, which reaches no board.
        p.assisted = ScreenKit.Label(card.transform, "Assisted", AssistedText, new Vector2(0.5f, 0.5f), new Vector2(0, -76), new Vector2(120, 8), 8,
            Bone).gameObject;
        p.assisted.SetActive(false);
        // Retry is where Enter lands (an advert is never one key away); Escape leaves for the menu.
        p.retry.mainChoice = true;
        p.menu.cancels = true;
        p.retryEvent = p.retry.gameObject.AddComponent(new EndRetryEvent { sf = sf, button = p.retry.gameObject });
        p.retry.onClick.AddListener(p.retryEvent.endRetryEvent);
        p.nextEvent = p.menu.gameObject.AddComponent(new EndNextEvent { sf = sf, plMov = hero });
        p.menu.onClick.AddListener(p.nextEvent.exitGame);

        var loadCanvas = UiBuilder.Canvas(engine, "LoadCanvas", sortingOrder: LoadCanvasOrder);
        var screen = UiBuilder.Image(loadCanvas.transform, "LoadScreen", Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.black);
        screen.rectTransform.Stretch();
        var picture = UiBuilder.Image(screen.transform, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 180));
        ScreenKit.Skin(engine, picture, "Sprites/UI/loadingScreen", "screen", sliced: false);
        picture.preserveAspect = true;
        // On the picture's own corner, so a window wider or taller than it keeps them on the card.
        p.loadText = ScreenKit.Label(picture.transform, "Cave", "", new Vector2(1, 0), new Vector2(-44, 12), new Vector2(70, 12), 8, MenuSkin.White);
        var spinner = UiBuilder.Image(picture.transform, "Spinner", new Vector2(1, 0), new Vector2(-10, 12), new Vector2(10, 10));
        var spin = spinner.gameObject.AddComponent<UiStateAnimator>();
        spin.sheet = engine.Assets.Load<SpriteSheet>("Sprites/UI/loadingSpinner");
        p.loadScreen = screen.gameObject;
        p.loadScreen.SetActive(false);
        return p;
    }
}
