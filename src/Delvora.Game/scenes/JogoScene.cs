using System.Numerics;
using Delvora.Game.Access;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Runs;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// "Jogo", the level scene, built by the steps of <see cref="Build"/> read top to bottom: the save
/// store, the sound object, the hero, the portals and the pet, the camera rig, the play screen
/// (counters, notice, on-screen controls, pause screen, cover), the level manager, the run's
/// objects (<see cref="Run"/>, in JogoScene.Run.cs: combat state, pickups, key, reapers, exit
/// controller, game-over card) and the cave's generation rig. Objects are created in start order:
/// the level manager wakes before the theme selector seeds, and the exit controller starts after it.
/// A seed given on the command line (<c>--seed N</c>) becomes the saved current level, and the
/// walk starts from the first block as at the start of a run. Test fixtures build their levels
/// with the same steps, putting their own stand-ins in the parts before a step reads them.
/// </summary>
public sealed partial class JogoScene(Engine engine)
{
    public const string Name = SceneNames.Jogo;

    // A 10-unit fall widens the view from 3.6 to 4.0.
    public const float ZoomScaler = 0.04f;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    /// <summary>Blocks across the maze.</summary>
    public const int BlockNumX = 8;

    // ----- the parts, in the order the steps make them
    public SaveFile sf = null!;
    public NewPlayerMovement hero = null!;
    public GameObject startPortal = null!, endPortal = null!;
    public GameObject? pet;
    public CameraFollow? follow;
    public DPICorrection? fit;
    public Text? lifeText, coinText, gemText;
    public MessageManager? notice;
    public GameObject? pauseScreen, controls, endCard;
    public Lists lists = new();
    public HatList hatList = new();
    public SpawnManager spawn = null!;
    public RunObjects run = null!;
    public CaveRig? cave;
    PlayWidgets? screen;

    static void Build(Engine engine)
    {
        var level = new JogoScene(engine);
        level.LoadTimer();
        level.WarmedUp();
        level.SaveStore();
        SoundObject.Create(engine);
        level.Hero(Vector3.Zero);
        level.Portals();
        level.Pet();
        level.Camera();
        level.PlayScreen();
        level.Catalogues();
        level.LevelManager();
        level.BindPlayScreen();
        level.Run(() => level.cave?.placer.KeyHolder?.position);
        level.Cave();
    }

    void LoadTimer()
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        engine.CreateObject("LoadTimer").AddComponent(new SceneLoadTimer { startedAt = began, sceneName = Name });
    }

    // What a warm-up behind the menu prepared comes into the level's assets (or the warm-up stops).
    void WarmedUp() => LevelWarmUp.Of(engine)?.HandOver(engine.Assets);

    void SaveStore()
    {
        SpriteAtlas.Register(engine.Assets);
        Layers.Configure(Physics2D.For(engine));
        var saveObj = engine.CreateObject("SaveFile");
        saveObj.tag = Tags.SaveFile;
        sf = saveObj.AddComponent<SaveFile>();
        TakeLaunchSeed(engine, sf);
        DirectRunClock.StartIfDirect(engine, DateTime.Now);
    }

    /// <summary>The hero, holding the save store.</summary>
    public NewPlayerMovement Hero(Vector3 at)
    {
        hero = HeroBuilder.Build(engine, at);
        hero.sf = sf;
        return hero;
    }

    void Portals()
    {
        startPortal = ScreenKit.CentredFigure(engine, "StartPortal", "Sprites/Portals/StartPortal", "Objects");
        endPortal = ScreenKit.CentredFigure(engine, "ExitPortal", "Sprites/Portals/ExitPortal", "Objects");
        endPortal.tag = Tags.EndPortal;
    }

    void Pet() => pet = PetBuilder.Build(engine, hero.transform).gameObject;

    void Camera() => (follow, fit) = CameraRig(engine, hero);

    void PlayScreen()
    {
        screen = PlayScreen(engine, hero, fit!, sf);
        ClearOfPlay.Guard(screen.notice.shadow!, hero.transform, startPortal.transform);
        (lifeText, coinText, gemText, notice) = (screen.life, screen.coins, screen.gems, screen.notice);
        (pauseScreen, controls, endCard) = (screen.pause, screen.controls, screen.endCard);
    }

    void Catalogues()
    {
        lists = engine.Assets.LoadData<Lists>(Lists.Path) ?? new Lists();
        WeaponTemplates.Register(engine, lists);
        hatList = engine.Assets.LoadData<HatList>(HatList.Path) ?? new HatList();
    }

    /// <summary>The level manager, holding the parts made so far; <paramref name="configure"/> sees it before it wakes.</summary>
    public SpawnManager LevelManager(Action<SpawnManager>? configure = null)
    {
        var managerObj = engine.CreateObject("SpawnManager");
        managerObj.tag = Tags.SpawnManager;
        spawn = new SpawnManager
        {
            sf = sf,
            plMov = hero,
            player = hero.gameObject,
            playerObj = hero.gameObject,
            startPortal = startPortal,
            endPortal = endPortal,
            pet = pet?.transform,
            virtualCamera = follow,
            lifeText = lifeText,
            coinText = coinText,
            gemText = gemText,
            pauseObj = pauseScreen,
            playHolder = controls,
            endCard = endCard,
            msg = notice,
            lists = lists,
            hatList = hatList,
        };
        configure?.Invoke(spawn);
        managerObj.AddComponent(spawn);
        return spawn;
    }

    void BindPlayScreen() => screen!.Bind(spawn, hero);

    // The cave's generation, wired to this scene: its theme selector seeds and builds before
    // the first update and hands the start and end blocks to the level manager.
    void Cave()
    {
        cave = CaveRig.Build(engine, BlockNumX);
        cave.Wire(sf, spawn, hero.gameObject, notice);
        cave.terrainManager.vertVar = back => run.vertVar.backTileMap = back;
    }

    /// <summary>A seed from the command line is the level to play; the walk starts afresh.</summary>
    static void TakeLaunchSeed(Engine engine, SaveFile sf)
    {
        var seed = LaunchOptions.Of(engine).TakeSeed();
        if (seed == null)
            return;
        sf.saveCurrentLevelData(seed.Value);
        engine.Preferences.SetInt(PrefKeys.FirstLinha, 0);
        engine.Preferences.SetInt(PrefKeys.FirstColuna, 0);
    }

    /// <summary>The follow camera, its view's edges kept on the cave: its columns, and its rows with the solid row below them.</summary>
    static (CameraFollow, DPICorrection) CameraRig(Engine engine, NewPlayerMovement hero)
    {
        float cell = CaveGeometry.CellSize;
        return ScreenKit.CameraRig(engine, hero, ScreenKit.FollowOffset,
            new Vector2(CaveGeometry.x_inicial * cell, (CaveGeometry.x_inicial + BlockNumX * 10) * cell),
            new Vector2((CaveGeometry.y_inicial - 1) * cell, (CaveGeometry.y_inicial + CaveGeometry.blockNumY * 10) * cell),
            ZoomScaler);
    }

    /// <summary>The widgets of the play screen, bound to the hero and the level manager once both exist.</summary>
    sealed class PlayWidgets
    {
        public Text life = null!, coins = null!, gems = null!;
        public MessageManager notice = null!;
        public GameObject pause = null!, controls = null!, endCard = null!;
        public Button left = null!, right = null!, jump = null!, lookUp = null!, lookDown = null!, pauseButton = null!;
        public Button resume = null!, retry = null!, exit = null!;

        public void Bind(SpawnManager spawn, NewPlayerMovement hero)
        {
            var prefs = hero.Engine.Preferences;
            var run = HeldControl.Group(prefs, (hero.PressButtonLeft, hero.UnPressButtonLeft), (hero.PressButtonRight, hero.UnPressButtonRight));
            left.BindPress(run[0].Press, run[0].Release, Controls.left);
            right.BindPress(run[1].Press, run[1].Release, Controls.right);
            jump.BindPress(hero.PressButtonJump, hero.UnPressButtonJump, Controls.jump);
            var look = HeldControl.Group(prefs, (spawn.lookUpEnter, spawn.lookExit), (spawn.lookDownEnter, spawn.lookExit));
            lookUp.BindPress(look[0].Press, look[0].Release, Controls.lookUp);
            lookDown.BindPress(look[1].Press, look[1].Release, Controls.lookDown);
            pauseButton.control = Controls.pause;
            pauseButton.onClick.AddListener(spawn.Pause);
            resume.control = Controls.pause;
            resume.onClick.AddListener(spawn.Continue);
            retry.onClick.AddListener(spawn.Retry);
            exit.onClick.AddListener(spawn.Exit);
        }
    }

    static PlayWidgets PlayScreen(Engine engine, NewPlayerMovement hero, DPICorrection fit, SaveFile sf)
    {
        var s = new PlayWidgets();
        var canvas = UiBuilder.Canvas(engine, "Canvas").transform;

        // Counters, top left: lives, coins, gems.
        s.life = Counter(engine, canvas, "Life", "UI/HUD/heart", 0);
        s.coins = Counter(engine, canvas, "Coins", "UI/HUD/coin", 1);
        s.gems = Counter(engine, canvas, "Gems", "UI/HUD/gem", 2);

        // The notice band, top middle.
        var band = UiBuilder.Image(canvas, "NoticeBand", new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(200, 14));
        ScreenKit.Skin(engine, band, "Sprites/UI/noticeBar", "bar", sliced: true);
        band.raycastTarget = false;
        var noticeText = ScreenKit.Label(band.transform, "NoticeText", "", Vector2.Zero, Vector2.Zero, Vector2.Zero, 8, MenuSkin.White);
        noticeText.rectTransform.Stretch();
        var noticeObj = engine.CreateObject("Notice", canvas);
        s.notice = noticeObj.AddComponent(new MessageManager { text = noticeText, shadow = band.gameObject });

        // On-screen controls: run on the left, jump on the right, look and pause at the right edge.
        var controls = UiBuilder.Group(canvas, "Controls", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        controls.Stretch();
        s.controls = controls.gameObject;
        s.left = ScreenKit.Control(engine, controls.transform, "left", new Vector2(0, 0), new Vector2(22, 20));
        s.right = ScreenKit.Control(engine, controls.transform, "right", new Vector2(0, 0), new Vector2(52, 20));
        s.jump = ScreenKit.Control(engine, controls.transform, "jump", new Vector2(1, 0), new Vector2(-22, 20));
        s.lookUp = ScreenKit.Control(engine, controls.transform, "lookUp", new Vector2(1, 0.5f), new Vector2(-16, 14));
        s.lookDown = ScreenKit.Control(engine, controls.transform, "lookDown", new Vector2(1, 0.5f), new Vector2(-16, -14));
        s.pauseButton = ScreenKit.Control(engine, controls.transform, "pause", new Vector2(1, 1), new Vector2(-16, -16));
        controls.gameObject.AddComponent(new TouchControls { alwaysShown = [s.pauseButton.gameObject] });

        // The pause screen.
        // The pause screen: the same as the tutorial's, with the cave's code (and COPY) at its foot.
        const float ReviewFooter = 24;
        var (pause, pausePanel, resume, choices) = MenuSkin.PauseScreen(engine, ReviewFooter,
            ("Retry", "NEW CAVE", ButtonLook.Blue), ("Exit", "EXIT", ButtonLook.Red));
        (s.pause, s.resume, s.retry, s.exit) = (pause, resume, choices[0], choices[1]);
        float panelHeight = RectTransform.Of(pausePanel.gameObject).sizeDelta.Y;
        RunReview.Build(engine, pausePanel, canvas, sf, new Vector2(0, -panelHeight / 2 + ReviewFooter), 140, withReplay: false);

        // The game-over card is the level exit's; the level manager only needs to know whether it shows.
        s.endCard = engine.CreateObject("EndCard", canvas);
        s.endCard.SetActive(false);

        // The cover hides the view while the pixel-perfect camera is fitted.
        var cover = UiBuilder.Image(canvas, "Cover", Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.black);
        cover.rectTransform.Stretch();
        fit.blackScreen = cover.gameObject;

        if (SpeedrunClock.Enabled(engine))
            SpeedrunClock.Build(engine, canvas, MenuSkin.White, MenuSkin.Outline, s.endCard);

        if (LaunchOptions.Of(engine).debug)
        {
            var fps = UiBuilder.Text(canvas, "FrameRate", "", new Vector2(0, 0), new Vector2(40, 6), new Vector2(80, 10), 8, TextAlignment.MiddleLeft);
            fps.color = MenuSkin.White;
            fps.gameObject.AddComponent<FrameRate>().text = fps;
        }
        return s;
    }

    static Text Counter(Engine engine, Transform canvas, string name, string icon, int row)
    {
        var y = -8 - 13 * row;
        var img = UiBuilder.Image(canvas, name + "Icon", new Vector2(0, 1), new Vector2(10, y), new Vector2(12, 12));
        ScreenKit.Skin(engine, img, "Sprites/" + icon, "icon", sliced: false);
        img.raycastTarget = false;
        // The count starts a few pixels right of its icon, so the two read as one.
        return ScreenKit.Label(canvas, name, "0", new Vector2(0, 1), new Vector2(25, y), new Vector2(40, 10), 8, MenuSkin.White,
            alignment: TextAlignment.MiddleLeft);
    }
}
