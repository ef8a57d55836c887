using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.Physics;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>The level scene's run: what makes a level a run that can be won and lost (see <see cref="RunObjects"/>).</summary>
public sealed partial class JogoScene
{
    /// <summary>
    /// The run's objects, added around the level manager, which must hold the hero, the
    /// save store, the exit portal, the end card (under the play screen's canvas), the in-play
    /// controls and the notice display. <paramref name="keySpot"/> gives, once the cave is built,
    /// where the object placer put the totem key.
    /// </summary>
    public RunObjects Run(Func<Vector3?>? keySpot = null)
    {
        run = new RunObjects();
        CombatState();
        RunHud();
        PlayButtons();
        HeroExtras();
        PickupReach();
        Reapers();
        TotemKey();
        Pickups(keySpot);
        Adverts();
        Card();
        ExitController();
        Compasses();
        if (LaunchOptions.Of(engine).debug)
            run.debug = RunDebug.Build(engine, hero, keyObj.transform, portal.transform);
        return run;
    }

    // ----- what the run's steps hand on to the later ones
    Transform canvas = null!, buttons = null!, hud = null!;
    Image indicator = null!, pickPicture = null!, bootsIcon = null!;
    GameObject worn = null!, ring = null!, pickObj = null!, keyObj = null!, smoke = null!, cardObj = null!, portal = null!;
    AudioSource cry = null!;

    /// <summary>The shared combat state, and the templates of projectiles and pickups.</summary>
    void CombatState()
    {
        ProjectileTemplates.Register(engine);
        PickupTemplates.Register(engine);

        var vv = engine.CreateObject("VerticalVar");
        vv.tag = Tags.VerticalVar;
        run.vertVar = vv.AddComponent(new VerticalVar { plmov = hero, sf = sf });
        hero.vertVar = run.vertVar;
    }

    /// <summary>The run's displays: the ghost timer, the totems, the doublers' and the star power's sliders.</summary>
    void RunHud()
    {
        canvas = spawn.endCard?.transform.parent ?? UiBuilder.Canvas(engine, "RunCanvas").transform;
        buttons = spawn.playHolder?.transform ?? canvas;
        run.hud = UiBuilder.Group(canvas, "RunHud", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().gameObject;
        hud = run.hud.transform;

        // The ghost timer, top middle, below the notice band.
        var timer = UiBuilder.Image(hud, "GhostTimer", new Vector2(0.5f, 1), new Vector2(-16, -10), new Vector2(12, 12));
        timer.raycastTarget = false;
        var timerSheet = engine.Assets.Load<SpriteSheet>("Sprites/UI/HUD/ghostTimer");
        timer.sprite = timerSheet?.First;
        timer.gameObject.AddComponent<UiStateAnimator>().sheet = timerSheet;
        run.ghostTimer = timer.gameObject;
        run.ghostTimerText = ScreenKit.Label(timer.transform, "Time", "", new Vector2(1, 0.5f), new Vector2(30, 0), new Vector2(34, 10), 8, Menus.MenuSkin.White);

        // The run's totems, top right beside the pause button; the indicator glows once this cave's is taken.
        var totemIcon = Icon(engine, hud, "TotemIcon", "Sprites/UI/HUD/totem", new Vector2(1, 1), new Vector2(-58, -16));
        run.totemText = ScreenKit.Label(totemIcon.transform, "Count", "0", new Vector2(0, 0.5f), new Vector2(-12, 0), new Vector2(20, 10), 8, GameOverCard.Gold);
        indicator = Icon(engine, hud, "TotemTaken", "Sprites/Totems/TotemIndicator", new Vector2(1, 1), new Vector2(-40, -16));
        indicator.gameObject.SetActive(false);

        // The doublers' sliders under the counters, the star power's under the timer.
        run.coinDoubler = TimerSlider(engine, hud, "CoinDoubler", "Sprites/UI/HUD/coinDoubler", 0);
        run.gemDoubler = TimerSlider(engine, hud, "GemDoubler", "Sprites/UI/HUD/gemDoubler", 1);
        run.keyDoubler = TimerSlider(engine, hud, "KeyDoubler", "Sprites/UI/HUD/keyDoubler", 2);
        run.star = UiBuilder.Slider(hud, "StarPower", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(60, 4), GameOverCard.Gold, handleWidth: 0);
        run.star.interactable = false;
        run.star.gameObject.SetActive(false);
    }

    /// <summary>The play buttons beside the level's own controls.</summary>
    void PlayButtons()
    {
        // Play buttons: attack left of jump, pick above attack, potion above jump, boots' drop above run.
        run.attack = ScreenKit.Control(engine, buttons, "attack", new Vector2(1, 0), new Vector2(-52, 20));
        run.attack.BindPress(run.vertVar.PressButtonAtack, run.vertVar.UnPressButtonAtack, Controls.attack);
        run.pickButton = ScreenKit.Control(engine, buttons, "pick", new Vector2(1, 0), new Vector2(-52, 48));
        pickPicture = UiBuilder.Image(run.pickButton.transform, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 24));
        pickPicture.raycastTarget = false;
        pickPicture.preserveAspect = true;
        run.pickButton.gameObject.SetActive(false);
        run.potionButton = ScreenKit.Control(engine, buttons, "potion", new Vector2(1, 0), new Vector2(-22, 48));
        run.potionText = ScreenKit.Label(run.potionButton.transform, "Count", "0", new Vector2(1, 0), new Vector2(-3, 4), new Vector2(12, 8), 8, Menus.MenuSkin.White);
        run.potionButton.gameObject.SetActive(false);
        run.bootsDrop = ScreenKit.MenuButton(buttons, "DropBoots", "DROP", new Vector2(-123, -42), new Vector2(30, 12), Menus.ButtonLook.Blue);
        bootsIcon = Icon(engine, hud, "Boots", "Sprites/Items/bootsWorn", new Vector2(0, 0), new Vector2(74, 48));
        run.bootsDrop.gameObject.SetActive(false);
        bootsIcon.gameObject.SetActive(false);
    }

    /// <summary>What the hero wears for the run: the boots and the star power's ring.</summary>
    void HeroExtras()
    {
        var body = hero.transform.childCount > 0 ? hero.transform.GetChild(0) : hero.transform;
        worn = ScreenKit.Figure(engine, body, "WornBoots", "Sprites/Items/bootsWorn", "Characters", Vector3.Zero, 3, stateAnimator: true);
        worn.SetActive(false);
        ring = ScreenKit.Figure(engine, hero.transform, "StarRing", "Sprites/Totems/TotemIndicator", "Effects", new Vector3(0, -0.25f, 0), 0, stateAnimator: true);
        ring.transform.localScale = new Vector3(2, 2, 1);
        ring.GetComponent<SpriteRenderer>()!.color = new Color(1, 0.9f, 0.4f, 0.55f);
        ring.SetActive(false);
        hero.starSlider = run.star;
        hero.potionButton = run.potionButton.gameObject;
        hero.potionCircle = ring;
    }

    /// <summary>The hero's pickup reach: the trigger his builder gave him, or one added.</summary>
    void PickupReach()
    {
        var reach = hero.gameObject.GetComponentsInChildren<BoxCollider2D>(includeInactive: true).FirstOrDefault(c => c.CompareTag(Tags.CoinPick))?.gameObject;
        if (reach == null)
        {
            Log.Warn("the hero has no pickup reach (a trigger tagged \"coinPick\"); one is added");
            reach = engine.CreateObject("Pick", hero.transform);
            reach.tag = Tags.CoinPick;
            reach.layer = Layers.Hero;
            var box = reach.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = HeroBuilder.BodySize;
            box.offset = HeroBuilder.BodyOffset;
        }
        pickObj = reach;
    }

    /// <summary>The striking reaper comes at the totem; the Ghost at the start, when the clock runs out.</summary>
    void Reapers()
    {
        run.ghost = ReaperBuilder.Build(engine, "Ghost", ghost: true, hero);
        run.reaper = ReaperBuilder.Build(engine, "Reaper", ghost: false, hero);
        spawn.reaper = run.ghost.gameObject;
        spawn.ghostTimerObj = run.ghostTimer;
        spawn.ghostTimerText = run.ghostTimerText;
    }

    /// <summary>The totem key's object: its trigger, its picture, the reaper's smoke and cry.</summary>
    void TotemKey()
    {
        keyObj = engine.CreateObject("KeyHolder");
        keyObj.tag = Tags.Key;
        var keyBox = keyObj.AddComponent<BoxCollider2D>();
        keyBox.isTrigger = true;
        keyBox.size = RunObjects.KeyBoxSize;
        var totemFigure = ScreenKit.Figure(engine, keyObj.transform, "Totem", "Sprites/Totems/TotemKey", "Objects", Vector3.Zero, 0, stateAnimator: true);
        // The glow goes with the figure when the totem is taken.
        LevelGen.Glows.Add(totemFigure, LevelGen.Glows.Totem);
        smoke = ScreenKit.Figure(engine, keyObj.transform, "Smoke", "Sprites/Effects/Smoke", "Effects", new Vector3(0, 0.4f, 0), 0, stateAnimator: true);
        smoke.SetActive(false);
        cry = keyObj.AddComponent<AudioSource>();
        cry.outputAudioMixerGroup = Audio.MixerLevels.SfxVol;
    }

    /// <summary>The pickup reach's component, its buttons, and the key's holder that the reach opens.</summary>
    void Pickups(Func<Vector3?>? keySpot)
    {
        run.pick = pickObj.AddComponent(new pickCollider
        {
            sf = sf,
            plMov = hero,
            spawn = spawn,
            msg = spawn.msg,
            bootsObj = engine.Templates.Get(PickupTemplates.BootsPath),
            plBoots = worn,
            CoinDoubSlider = run.coinDoubler,
            GemDoubSlider = run.gemDoubler,
            KeyDoubSlider = run.keyDoubler,
            potionButton = run.potionButton.gameObject,
            potion = run.potionButton.gameObject,
            potionText = run.potionText,
            reaper = run.reaper.gameObject,
            totem = indicator.gameObject,
            KeyHoldSmoke = smoke,
            KeyHoldReaperAudio = cry,
            pickButton = run.pickButton.gameObject,
            picksp = pickPicture,
            bootButton = bootsIcon.gameObject,
            bootClickButton = run.bootsDrop.gameObject,
        });
        hero.pickCollider = run.pick;
        run.pickButton.onClick.AddListener(run.pick.activateTotemPicker);
        run.potionButton.BindPress(run.pick.appleButtonClick, () => { }, Controls.potion);
        run.pickButton.control = Controls.pick;
        run.bootsDrop.onClick.AddListener(() => run.pick.dropBoots(true));
        run.key = keyObj.AddComponent(new TotemKeyHolder { pick = run.pick, spot = keySpot });
    }

    /// <summary>The rewarded adverts.</summary>
    void Adverts()
    {
        var adsObj = engine.CreateObject("Adverts");
        run.ads = adsObj.AddComponent(new AddInicializer { sf = sf });
    }

    /// <summary>The game-over card and the loading screen, inside the level's end card.</summary>
    void Card()
    {
        cardObj = spawn.endCard ?? engine.CreateObject("EndCard", canvas);
        run.card = GameOverCard.Build(engine, cardObj, sf, hero, run.ads);
    }

    /// <summary>The exit controller on the exit portal, with its door and trigger.</summary>
    void ExitController()
    {
        portal = spawn.endPortal ?? engine.CreateObject("ExitPortal");
        portal.tag = Tags.EndPortal;
        var door = DoorAnimator(engine, portal);
        var portalBox = portal.AddComponent<BoxCollider2D>();
        portalBox.isTrigger = true;
        portalBox.size = RunObjects.PortalBoxSize;
        run.exit = portal.AddComponent(new endGamePortal
        {
            sf = sf,
            ghost = run.ghost.gameObject,
            totemText = run.totemText,
            endCard = cardObj,
            victoryObj = run.card.title.gameObject,
            keepPlayingManager = run.card.keepPlaying,
            doubleManager = run.card.doubleOffer,
            loadScreen = run.card.loadScreen,
            coinsAndGems = run.card.coinsAndGems,
            assistedMark = run.card.assisted,
            anim = door,
            LoadlayerText = run.card.loadText,
            RecordCount = run.card.recordCount,
            RewardText = run.card.reward,
            timerText = run.card.timer,
            gameCanvas = run.hud,
            clickCanvas = spawn.playHolder,
            msg = spawn.msg,
            playerMov = hero,
        });
        hero.endGamePortal = run.exit;
        run.pick.endPortal = run.exit;
    }

    /// <summary>The compass arrows, and the links the exit controller closes.</summary>
    void Compasses()
    {
        var canvasRef = canvas.gameObject.GetComponent<Canvas>()?.referenceResolution.Y ?? 180f;
        float pixelsPerUnit = canvasRef / (2 * ScreenKit.TargetOrthoSize);
        run.totemCompass = Compass(engine, hud, "TotemArrow", "Sprites/UI/HUD/totemArrow", RunObjects.TotemArrowX, pixelsPerUnit, keyObj.transform);
        run.exitCompass = Compass(engine, hud, "ExitArrow", "Sprites/UI/HUD/exitArrow", RunObjects.ExitArrowX, pixelsPerUnit, portal.transform);
        foreach (var arrow in new[] { run.totemCompass, run.exitCompass })
            Menus.ClearOfPlay.Guard(arrow.gameObject, spawn.player?.transform, spawn.startPortal?.transform);
        run.pick.totemCompass = run.totemCompass.gameObject;
        run.pick.exitCompass = run.exitCompass.gameObject;
        run.card.retryEvent.exit = run.exit;
    }

    /// <summary>The portal's door: its picture plays "doorOpen" and stays open.</summary>
    static SpriteStateAnimator? DoorAnimator(Engine engine, GameObject portal)
    {
        var sr = portal.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sr == null)
            return null;
        // The picture's idle loop gives way to the door's own states.
        if (sr.gameObject.GetComponent<FrameCycler>() is { } cycler)
            cycler.enabled = false;
        var anim = sr.gameObject.AddComponent<SpriteStateAnimator>();
        anim.atlas = engine.Assets.Load<SpriteAtlas>("Sprites/Portals/ExitPortal");
        anim.restState = null;
        return anim;
    }

    /// <summary>
    /// A compass arrow, hidden until its compass is owned. It stands where the compass measures
    /// from, so it points at its target on the screen: <paramref name="x"/> interface pixels right
    /// of the middle is <c>xDeviation</c> world units at the camera's usual size.
    /// </summary>
    static CompassGuide Compass(Engine engine, Transform hud, string name, string sheet, float x, float pixelsPerUnit, Transform target)
    {
        var img = Icon(engine, hud, name, sheet, new Vector2(0.5f, 0.5f), new Vector2(x, CompassGuide.ReferenceHeight * pixelsPerUnit));
        var guide = img.gameObject.AddComponent(new CompassGuide
        {
            myTransform = img.transform,
            target = target,
            xDeviation = x / pixelsPerUnit,
        });
        img.gameObject.SetActive(false);
        return guide;
    }

    static Image Icon(Engine engine, Transform parent, string name, string sheet, Vector2 anchor, Vector2 position)
    {
        var img = UiBuilder.Image(parent, name, anchor, position, new Vector2(12, 12));
        img.raycastTarget = false;
        img.preserveAspect = true;
        img.sprite = engine.Assets.Load<SpriteSheet>(sheet)?.First;
        return img;
    }

    static Slider TimerSlider(Engine engine, Transform hud, string name, string icon, int row)
    {
        float y = -48 - 12 * row;
        var s = UiBuilder.Slider(hud, name, new Vector2(0, 1), new Vector2(44, y), new Vector2(40, 4), GameOverCard.Gold, handleWidth: 0);
        s.interactable = false;
        s.minValue = 0;
        s.maxValue = 1;
        var img = Icon(engine, s.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(-10, 0));
        img.rectTransform.sizeDelta = new Vector2(16, 12);
        s.gameObject.SetActive(false);
        return s;
    }
}
