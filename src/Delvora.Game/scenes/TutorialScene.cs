/*
 * Assembles the playable tutorial level when its scene is opened. Build runs in dependency order:
 * services and templates, the cave, the hero, the camera and screen, the spawn manager, the totem
 * with the pickup reach, the door, the slime and the hints. Later objects take references to
 * earlier ones, and links that point the other way are filled in afterwards, so blocks cannot be
 * reordered freely. PlayScreen creates the widgets, and Screen.Bind connects the buttons to the
 * hero, the spawn manager and the door once those exist. The finished pieces are kept in a Parts
 * object held as an engine service.
 */
using System.Numerics;
using Delvora.Game.Access;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Input;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// "Tutorial": the hand-made cave of <see cref="TutorialCave"/> with the hero, his pickup reach,
/// the compass, the totem, a slime that cannot hurt him (to learn the attack on) and the exit door (its exit controller only holds the totem flag and
/// stays switched off, so the door draws no seed and banks nothing), the camera rig, the on-screen
/// controls, the hint box, the notice, the skip button and the pause screen.
/// </summary>
public static class TutorialScene
{
    public const string Name = SceneNames.Tutorial;

    /// <summary>
    /// Shared by the rock and the grass on it. BackTint is lower in all three channels (red 0.5
    /// against 0.86), which keeps the back wall darker than the rock in front.
    /// </summary>
    static readonly Color RockTint = new(0.86f, 0.8f, 0.7f);
    static readonly Color BackTint = new(0.5f, 0.44f, 0.42f);

    /// <summary>
    /// Hands Build over as a delegate; no object of the level is created by this call.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    /// <summary>What the tests and the level's start need of the built scene.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// Build publishes this object before filling it, so each field is null until its own step
        /// of Build has run. The null-forgiving marks only silence the compiler.
        /// </summary>
        public NewPlayerMovement hero = null!;
        public TutorialDoor door = null!;
        public endGamePortal exit = null!;
        public pickCollider pick = null!;
        public GameObject totem = null!, compass = null!;
        public Button pickButton = null!, skip = null!;
        /// <summary>
        /// Stays null when the map has no E cell, when the slime's definition is missing or when
        /// its template gives no object, so readers must test it.
        /// </summary>
        public Enemies.EnemieManager? enemy;
    }

    /// <summary>The parts of the last tutorial built on an engine.</summary>
    public static Parts? Last(Engine engine) => engine.GetService<Parts>();

    /// <summary>
    /// The map must hold at least one S, T, C and D cell, because First throws on an empty search;
    /// P and E cells are looped over and may be absent.
    /// </summary>
    static void Build(Engine engine)
    {
        var parts = new Parts();
        // Stored while still empty. Last hands out this same object, so what is assigned to it
        // further down is seen by its readers.
        engine.SetService(parts);
        Layers.Configure(Physics2D.For(engine));
        // This one SaveFile goes to the hero, the combat state, the spawn manager, the pickup
        // reach, the door and the slime, so they share one state. Handing one of them a different
        // instance would split it.
        var sf = MenuScenery.SaveStore(engine);
        MenuSkin.Prepare(engine);
        SoundObject.Create(engine);
        // The template registrations come before the Instantiate calls below, which ask for their
        // templates by name.
        PickupTemplates.Register(engine);
        // Missing data gives an empty Lists instead of null, so WeaponTemplates and the spawn
        // manager both receive an object.
        var lists = engine.Assets.LoadData<Lists>(Lists.Path) ?? new Lists();
        WeaponTemplates.Register(engine, lists);

        Cave(engine);

        // The first S cell is the start. The hero's origin is put SoleDepth above that cell's
        // floor point, not on it; without the offset he would start that much too low.
        var (sx, sy) = TutorialCave.Find('S').First();
        var hero = HeroBuilder.Build(engine, TutorialCave.Floor(sx, sy) + new Vector3(0, HeroBuilder.SoleDepth, 0));
        hero.sf = sf;
        parts.hero = hero;

        // The two pairs are the map's lower and upper limits in world units, first along x and
        // then along y. They leave out the 12 columns and 6 rows that Cave paints beyond each
        // edge.
        var (follow, fit) = ScreenKit.CameraRig(engine, hero, hero.transform.position + ScreenKit.FollowOffset,
            new Vector2(0, TutorialCave.Width * TutorialCave.CellSize), new Vector2(0, TutorialCave.Height * TutorialCave.CellSize));
        // Takes the camera's fit as well, because the cover built with the screen has to be handed
        // to it.
        var screen = PlayScreen(engine, fit);

        // The shared combat state the blade and the pot read: the tutorial teaches the attack on a pot.
        var vv = engine.CreateObject("VerticalVar");
        vv.tag = Tags.VerticalVar;
        // Must be set before screen.Bind runs: Bind connects the attack button only when
        // hero.vertVar is not null, so a later assignment would leave that button without a
        // handler.
        hero.vertVar = vv.AddComponent(new VerticalVar { plmov = hero, sf = sf });
        foreach (var (px, py) in TutorialCave.Find('P'))
            Pot(engine, TutorialCave.Floor(px, py));

        var managerObj = engine.CreateObject("SpawnManager");
        managerObj.tag = Tags.SpawnManager;
        // Comes after PlayScreen because it is given the life label, the pause screen, the
        // controls and the notice. player and playerObj are both the hero's root object, and
        // endCard is the same dark screen the door receives as backScreen.
        var spawn = managerObj.AddComponent(new SpawnManager
        {
            sf = sf,
            plMov = hero,
            player = hero.gameObject,
            playerObj = hero.gameObject,
            virtualCamera = follow,
            lifeText = screen.life,
            pauseObj = screen.pause,
            playHolder = screen.controls.gameObject,
            endCard = screen.backScreen,
            msg = screen.notice,
            lists = lists,
            hatList = engine.Assets.LoadData<HatList>(HatList.Path) ?? new HatList(),
        });

        // The totem, on its pedestal at the end of the high ledge.
        var (tx, ty) = TutorialCave.Find('T').First();
        // Gets its figure and trigger here but its TotemKeyHolder only further down, since that
        // component needs the pickup reach, which does not exist yet.
        var totem = engine.CreateObject("KeyHolder");
        totem.tag = Tags.Key;
        totem.transform.position = TutorialCave.Centre(tx, ty) + new Vector3(0, 0.06f, 0);
        var totemBox = totem.AddComponent<BoxCollider2D>();
        // As a trigger the box reports an overlap without blocking the hero, so he can stand in
        // the totem's place.
        totemBox.isTrigger = true;
        totemBox.size = new Vector2(0.6f, 0.8f);
        var totemFigure = ScreenKit.Figure(engine, totem.transform, "Totem", "Sprites/Totems/TotemKey", "Objects", Vector3.Zero);
        Glows.Add(totemFigure, Glows.Totem);
        parts.totem = totem;

        // The first C cell. Build does not use the compass again; it is kept in parts for callers.
        var (cx, cy) = TutorialCave.Find('C').First();
        parts.compass = engine.Instantiate("Items/ExitCompass", TutorialCave.Centre(cx, cy))!;

        // The hero's pickup reach.
        var pickObj = hero.gameObject.GetComponentsInChildren<BoxCollider2D>(includeInactive: true)
            .First(c => c.CompareTag(Tags.CoinPick)).gameObject;
        // Added to the object under the hero that already carries a BoxCollider2D tagged CoinPick.
        // Inactive objects are searched too, and First throws if no box has the tag. The endPortal
        // field is left open here and filled once the door has been made.
        var pick = pickObj.AddComponent(new pickCollider
        {
            sf = sf,
            plMov = hero,
            spawn = spawn,
            msg = screen.notice,
            pickButton = screen.pickButton.gameObject,
            picksp = screen.pickPicture,
            totem = screen.totemTaken,
        });
        hero.pickCollider = pick;
        screen.pickButton.onClick.AddListener(pick.activateTotemPicker);
        screen.pickButton.control = Controls.pick;
        totem.AddComponent(new TotemKeyHolder { pick = pick });
        parts.pick = pick;
        parts.pickButton = screen.pickButton;

        // The door: its exit controller holds the totem flag for the pickup reach and stays off.
        var (dx, dy) = TutorialCave.Find('D').First();
        // The root stands 0.68 above the floor and its picture 0.68 below the root, so the
        // picture's origin lies on the floor. The trigger, 1 high around the root, then spans from
        // 0.18 to 1.18 above the floor. Change both offsets together.
        var portal = engine.CreateObject("ExitPortal");
        portal.tag = Tags.EndPortal;
        portal.transform.position = TutorialCave.Floor(dx, dy) + new Vector3(0, 0.68f, 0);
        var picture = ScreenKit.Figure(engine, portal.transform, "Picture", "Sprites/Portals/ExitPortal", "Objects", new Vector3(0, -0.68f, 0));
        var doorAnim = picture.AddComponent<SpriteStateAnimator>();
        doorAnim.atlas = engine.Assets.Load<SpriteAtlas>("Sprites/Portals/ExitPortal");
        doorAnim.restState = null;
        // The renderer is the one on the picture child, not on the portal root. The same animator
        // goes to TutorialDoor as anim, so the door drives this picture.
        doorAnim.spriteRenderer = picture.GetComponent<SpriteRenderer>();
        var portalBox = portal.AddComponent<BoxCollider2D>();
        portalBox.isTrigger = true;
        portalBox.size = new Vector2(0.6f, 1f);
        var exit = portal.AddComponent(new endGamePortal { sf = sf, totemText = screen.totems, msg = screen.notice, playerMov = hero });
        // Switching the component off leaves its fields usable, which is what the pickup reach,
        // the hero, the door and the hints hold it for.
        exit.enabled = false;
        // Closes the loop between the two: the pickup reach was made before the portal and could
        // not be given it then.
        pick.endPortal = exit;
        hero.endGamePortal = exit;
        parts.exit = exit;

        // Sits on the same object as the exit controller and so shares its trigger box. plSP is
        // read from the hero's first child, so that child must be the one with his SpriteRenderer;
        // putting another child before it would hand over the wrong renderer or null.
        var door = portal.AddComponent(new TutorialDoor
        {
            gameCanvas = screen.hud,
            clickCanvas = screen.controls.gameObject,
            endPortal = exit,
            playerMov = hero,
            backScreen = screen.backScreen,
            plSP = hero.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>(),
            msg = screen.notice,
            plRB = hero.rb,
            anim = doorAnim,
            totText = screen.totems,
            sf = sf,
        });
        hero.tutorialDoor = door;
        parts.door = door;

        // Has to follow the hero's vertVar, the spawn manager and the door, because Bind takes
        // method references from all three.
        screen.Bind(spawn, hero, door);
        parts.skip = screen.skip;

        // A slime is made for each E cell, but parts.enemy keeps only the last result, and that is
        // the one the hints watch.
        foreach (var (ex, ey) in TutorialCave.Find('E'))
            parts.enemy = TrainingEnemy(engine, TutorialCave.Floor(ex, ey), hero, sf, vv, portal);

        var hints = engine.CreateObject("Hints").AddComponent<TutorialHints>();
        // Read after the loop above, so the hints get the final value, which can be null.
        hints.enemy = parts.enemy;
        hints.hero = hero.transform;
        hints.endPortal = exit;
        hints.text = screen.hintText;
        hints.box = screen.hintBox;
        hints.notice = screen.notice.shadow;
        ClearOfPlay.Guard(screen.hintBox, hero.transform, null);
        // The shadow is the notice band that PlayScreen assigned, so it is not null at this point.
        ClearOfPlay.Guard(screen.notice.shadow!, hero.transform, null);

        // Created last, when the references between the level's objects have been filled in.
        engine.CreateObject("Tutorial start").AddComponent(new TutorialStart { spawn = spawn });
    }

    // ----- the cave

    static void Cave(Engine engine)
    {
        // Any of the three atlases may be missing. Without back the wall stays empty; without
        // grass the rock has no top layer; without dirt there is neither rock nor grass, and so no
        // solid tile for the hero to stand on.
        var dirt = engine.Assets.Load<SpriteAtlas>("Sprites/Terrain/dirt");
        var grass = engine.Assets.Load<SpriteAtlas>("Sprites/Terrain/grass");
        var back = engine.Assets.Load<SpriteAtlas>("Sprites/Terrain/back");
        var grid = engine.CreateObject("Grid");
        grid.AddComponent<Grid>().cellSize = new Vector3(TutorialCave.CellSize, TutorialCave.CellSize, 0);

        // The three tilemaps hang under one Grid and so share its cell size. Only this one gets
        // the tile map tag, the terrain layer and, after the loop, a collider.
        var terrain = engine.CreateObject("Terrain", grid.transform).AddComponent<Tilemap>();
        terrain.sortingLayerName = "Terrain";
        terrain.color = RockTint;
        terrain.gameObject.tag = Tags.TileMap;
        terrain.gameObject.layer = Layers.Terrain;
        // A separate map, because grass and dirt occupy the same cell and one map holds one tile
        // per cell. Order 2 on the shared sorting layer draws the grass over the rock.
        var tops = engine.CreateObject("TopGrass", grid.transform).AddComponent<Tilemap>();
        tops.sortingLayerName = "Terrain";
        tops.sortingOrder = 2;
        tops.color = RockTint;
        var wall = engine.CreateObject("Background", grid.transform).AddComponent<Tilemap>();
        wall.sortingLayerName = "Background";
        wall.color = BackTint;
        // The back wall slides behind the rock as in the caves; its margin covers the shift.
        wall.gameObject.AddComponent(new TilePrespective { distance = CaveRig.BackWallDepth });

        // The four wall tiles are made once and reused for all cells. The empty array for a
        // missing atlas is what the length test in the loop relies on to avoid a remainder by
        // zero.
        var rocks = back == null ? [] : new[] { "rock0", "rock1", "rock2", "rock3" }.Select(f => Tile(back, f, solid: false)).ToArray();
        // Runs 6 rows and 12 columns past each edge of the map, so the view does not end at the
        // border. The neighbour tests reach one cell further, to x = -13 and y = -7, so
        // TutorialCave.Solid has to answer outside the map.
        for (int y = -6; y < TutorialCave.Height + 6; y++)
            for (int x = -12; x < TutorialCave.Width + 12; x++)
            {
                var cell = new CellPos(x, y);
                // Picks a rock from the cell's coordinates alone, so the wall looks the same on
                // each visit. The cast to uint keeps the remainder from going negative where x or
                // y is below zero. With four rocks, cell (1, 0) gives 6028 and then index 0, and
                // cell (0, 1) gives 2043 and then index 3.
                if (rocks.Length > 0)
                    wall.SetTile(cell, rocks[(int)((uint)(x * 73856093 ^ y * 19349663) % 9973) % rocks.Length]);
                // Open cells stop here with their back wall already set.
                if (!TutorialCave.Solid(x, y) || dirt == null)
                    continue;
                // The four flags are true where the neighbour is open, meaning that side of the
                // rock is exposed.
                bool above = !TutorialCave.Solid(x, y + 1), below = !TutorialCave.Solid(x, y - 1);
                bool left = !TutorialCave.Solid(x - 1, y), right = !TutorialCave.Solid(x + 1, y);
                // DirtTiles.For takes below, left, right, above, which is not the order the flags
                // are declared in. All four are bool, so a swap would compile and draw wrong
                // edges. Its result, as text, is the frame's name.
                terrain.SetTile(cell, Tile(dirt, DirtTiles.For(below, left, right, above).ToString(), solid: true));
                if (above && grass != null)
                {
                    // The grass ends on the left where the rock ends or where the cell up and to
                    // the left is rock, so it stops at a wall too. Rock with an open left side,
                    // rock on its right and open space above both gives leftEnd alone and so
                    // grassLeft.
                    bool leftEnd = left || TutorialCave.Solid(x - 1, y + 1);
                    bool rightEnd = right || TutorialCave.Solid(x + 1, y + 1);
                    string frame = leftEnd && rightEnd ? "grassIso" : rightEnd ? "grassRight" : leftEnd ? "grassLeft" : "grassMid";
                    tops.SetTile(cell, Tile(grass, frame, solid: false));
                }
            }
        // Added once the loop has placed the solid tiles, and to the terrain only; the grass and
        // the back wall have no collider.
        terrain.gameObject.AddComponent<TilemapCollider2D>();

        // A few torches and plants so the cave reads as a place.
        Deco(engine, "torch", 4, 5);
        // The decorations are placed by cell numbers written by hand, so they have to be moved
        // along when the cave's map changes.
        Deco(engine, "mushroom", 9, 2);
        Deco(engine, "torch", 17, 7);
        Deco(engine, "crystalHang", 26, 14);
        Deco(engine, "torch", 28, 8);
        Deco(engine, "rootHang", 34, 14);
        Deco(engine, "torch", 41, 14);
        Deco(engine, "flower", 37, 12);
        Deco(engine, "torch", 56, 6);
        Deco(engine, "mushroomTall", 53, 2);
    }

    /// <summary>
    /// A frame name the atlas does not know falls back to its first frame. The cell then shows the
    /// wrong picture but keeps its solid flag, so the cave stays walkable.
    /// </summary>
    static Tile Tile(SpriteAtlas atlas, string frame, bool solid) =>
        new() { name = frame, sprite = atlas.Frame(frame) ?? atlas.First, solid = solid };

    static void Deco(Engine engine, string frame, int x, int y)
    {
        // The text after the colon picks one frame of the deco sheet. A frame that is not found is
        // skipped without a warning.
        var sprite = engine.Assets.Load<Sprite>("Sprites/Terrain/deco:" + frame);
        if (sprite == null)
            return;
        var go = engine.CreateObject("Deco " + frame);
        go.transform.position = TutorialCave.Centre(x, y);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = "Background";
        // The same sorting layer as the back wall, whose order is not set; 30 puts the decoration
        // in front of it.
        sr.sortingOrder = 30;
        // A null result means this decoration does not glow.
        if (Glows.ForDecoration(frame) is { } glow)
            Glows.Add(go, glow.kind, glow.offset);
    }

    // ----- the play screen

    sealed class Screen
    {
        /// <summary>
        /// Filled by PlayScreen and read by Build and Bind; nothing here creates a widget.
        /// </summary>
        public GameObject hud = null!, pause = null!, backScreen = null!, hintBox = null!, totemTaken = null!;
        public RectTransform controls = null!;
        public Text life = null!, totems = null!, hintText = null!;
        public MessageManager notice = null!;
        public Button left = null!, right = null!, jump = null!, pickButton = null!, pauseButton = null!, skip = null!;
        public Button attack = null!, lookUp = null!, lookDown = null!;
        public Button resume = null!, skipFromPause = null!;
        public Image pickPicture = null!;

        /// <summary>
        /// Call once per screen: listeners are added, not replaced, so a second call would run the
        /// click actions twice.
        /// </summary>
        public void Bind(SpawnManager spawn, NewPlayerMovement hero, TutorialDoor door)
        {
            var prefs = hero.Engine.Preferences;
            // The order of the pairs fixes the indexes used below: run[0] is left and run[1] is
            // right.
            var run = HeldControl.Group(prefs, (hero.PressButtonLeft, hero.UnPressButtonLeft), (hero.PressButtonRight, hero.UnPressButtonRight));
            left.BindPress(run[0].Press, run[0].Release, Controls.left);
            right.BindPress(run[1].Press, run[1].Release, Controls.right);
            jump.BindPress(hero.PressButtonJump, hero.UnPressButtonJump, Controls.jump);
            if (hero.vertVar != null)
                attack.BindPress(hero.vertVar.PressButtonAtack, hero.vertVar.UnPressButtonAtack, Controls.attack);
            // Both look buttons release through the same lookExit, so only the press tells up from
            // down.
            lookUp.BindPress(spawn.lookUpEnter, spawn.lookExit, Controls.lookUp);
            lookDown.BindPress(spawn.lookDownEnter, spawn.lookExit, Controls.lookDown);
            pauseButton.control = Controls.pause;
            pauseButton.onClick.AddListener(spawn.Pause);
            // Shares its control with the pause button, so the input that pauses the game also
            // resumes it.
            resume.control = Controls.pause;
            resume.onClick.AddListener(spawn.Continue);
            skip.onClick.AddListener(door.Skip);
            skipFromPause.onClick.AddListener(() =>
            {
                // The pause is ended before the door's Skip runs, so the skip does not start from
                // a paused game.
                spawn.Continue();
                door.Skip();
            });
        }
    }

    static Screen PlayScreen(Engine engine, DPICorrection fit)
    {
        var s = new Screen();
        var canvas = MenuSkin.Canvas(engine, "Canvas").transform;
        // The hud and the controls are separate children of the canvas, which lets the door
        // receive them as two objects and hide one without the other.
        var hud = MenuSkin.Fill(canvas, "Hud");
        s.hud = hud.gameObject;

        // Lives and the totem count, top left; the skip button top right.
        var purse = MenuSkin.Box(hud.transform, "Counters", MenuSkin.TopLeft, new Vector2(4, -4), new Vector2(64, 18), MenuSkin.Well).transform;
        MenuSkin.Picture(purse, "Heart", MenuSkin.Frame(engine, "Sprites/UI/HUD/heart"), MenuSkin.Left, new Vector2(3, 0), new Vector2(12, 12));
        s.life = MenuSkin.Label(purse, "Lives", "0", MenuSkin.Left, new Vector2(16, 0), new Vector2(14, 9), 8, MenuSkin.White, TextAlignment.MiddleLeft);
        MenuSkin.Picture(purse, "Totem", MenuSkin.Frame(engine, "Sprites/UI/HUD/totem"), MenuSkin.Left, new Vector2(32, 0), new Vector2(12, 12));
        s.totems = MenuSkin.Label(purse, "Totems", "0", MenuSkin.Left, new Vector2(45, 0), new Vector2(14, 9), 8, MenuSkin.Gold, TextAlignment.MiddleLeft);
        var taken = MenuSkin.Picture(hud.transform, "Totem taken", MenuSkin.Frame(engine, "Sprites/Totems/TotemIndicator"), MenuSkin.TopLeft,
            new Vector2(70, -5), new Vector2(16, 16));
        taken.gameObject.SetActive(false);
        s.totemTaken = taken.gameObject;
        MenuSkin.Title(hud.transform, "Title", "TUTORIAL", MenuSkin.Top, new Vector2(0, -6), new Vector2(120, 10), 8);
        s.skip = MenuSkin.Button(hud.transform, "Skip", "SKIP", MenuSkin.TopRight, new Vector2(-28, -6), new Vector2(36, 14), ButtonLook.Red);
        // On the play screen: the focus stays away so Space jumps rather than skips (the pause screen skips by keys).
        s.skip.navigable = false;

        // The notice band under the title.
        var band = MenuSkin.Box(hud.transform, "Notice band", MenuSkin.Top, new Vector2(0, -20), new Vector2(200, 14), "Sprites/UI/noticeBar");
        // Lets touches pass through the band to whatever lies beneath it.
        band.raycastTarget = false;
        var noticeText = MenuSkin.Label(band.transform, "Notice", "", MenuSkin.Center, Vector2.Zero, new Vector2(194, 12), 8, MenuSkin.White);
        noticeText.outline = true;
        noticeText.outlineColor = MenuSkin.Outline;
        noticeText.shadow = false;
        // The manager lives on its own object beside the band, so switching the band off does not
        // switch the manager off.
        s.notice = engine.CreateObject("Notice", hud.transform).AddComponent(new MessageManager { text = noticeText, shadow = band.gameObject });

        // The hint box under the notice band, clear of the hero and the controls.
        var hint = MenuSkin.Box(hud.transform, "Hint", MenuSkin.Top, new Vector2(0, -36), new Vector2(248, 18), MenuSkin.PanelWood);
        hint.raycastTarget = false;
        s.hintText = MenuSkin.Label(hint.transform, "Text", "", MenuSkin.Center, Vector2.Zero, new Vector2(240, 12), 8, MenuSkin.PaleGold);
        s.hintBox = hint.gameObject;
        s.hintBox.SetActive(false);

        // The on-screen controls: run on the left, jump, attack and pick on the right, look and pause at the edge.
        s.controls = MenuSkin.Fill(canvas, "Controls");
        // Offsets count from the anchored corner. Jump and attack mirror left and right at 22 and
        // 52 from the edge, and pick stands 28 above attack.
        s.left = ScreenKit.Control(engine, s.controls.transform, "left", MenuSkin.BottomLeft, new Vector2(22, 20), pressedTint: Color.white);
        s.right = ScreenKit.Control(engine, s.controls.transform, "right", MenuSkin.BottomLeft, new Vector2(52, 20), pressedTint: Color.white);
        s.jump = ScreenKit.Control(engine, s.controls.transform, "jump", MenuSkin.BottomRight, new Vector2(-22, 20), pressedTint: Color.white);
        s.attack = ScreenKit.Control(engine, s.controls.transform, "attack", MenuSkin.BottomRight, new Vector2(-52, 20), pressedTint: Color.white);
        s.pickButton = ScreenKit.Control(engine, s.controls.transform, "pick", MenuSkin.BottomRight, new Vector2(-52, 48), pressedTint: Color.white);
        s.lookUp = ScreenKit.Control(engine, s.controls.transform, "lookUp", MenuSkin.Right, new Vector2(-16, 30), pressedTint: Color.white);
        s.lookDown = ScreenKit.Control(engine, s.controls.transform, "lookDown", MenuSkin.Right, new Vector2(-16, -30), pressedTint: Color.white);
        s.pickPicture = MenuSkin.Picture(s.pickButton.transform, "Picture", null, MenuSkin.Center, Vector2.Zero, new Vector2(24, 24));
        // Hidden at the start; the pickup reach is given this object and decides when it shows.
        s.pickButton.gameObject.SetActive(false);
        s.pauseButton = ScreenKit.Control(engine, s.controls.transform, "pause", MenuSkin.Right, new Vector2(-16, 0), pressedTint: Color.white);
        s.controls.gameObject.AddComponent(new TouchControls { alwaysShown = [s.pauseButton.gameObject] });

        // The pause screen.
        var (pause, resume, choices) = MenuSkin.PauseScreen(engine, ("Skip tutorial", "SKIP TUTORIAL", ButtonLook.Red));
        (s.pause, s.resume, s.skipFromPause) = (pause, resume, choices[0]);

        // The cover while the camera is fitted, and the dark screen of the tutorial's game over.
        var coverCanvas = MenuSkin.Canvas(engine, "Cover canvas", 9).transform;
        var cover = MenuSkin.Shade(coverCanvas, "Cover", Color.black);
        // The cover is left visible and handed to the camera's fit, while the back screen beside
        // it starts switched off.
        fit.blackScreen = cover.gameObject;
        var backScreen = MenuSkin.Shade(coverCanvas, "Back screen", MenuSkin.Outline);
        backScreen.gameObject.SetActive(false);
        s.backScreen = backScreen.gameObject;
        return s;
    }

    /// <summary>A pot to break with the blade: it holds nothing (the tutorial pays no coins), it only breaks.</summary>
    static void Pot(Engine engine, Vector3 floor)
    {
        var go = engine.CreateObject(PrizeOpen.PotName);
        // Half the height of the 0.6 box, so the box rests on the floor.
        go.transform.position = floor + new Vector3(0, 0.3f, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Objects";
        sr.sprite = engine.Assets.Load<SpriteAtlas>("Sprites/Breakables/Pot")?.First;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.55f, 0.6f);
        // The negative coinNum cancels ExtraCoins, bringing their sum to zero. Zero alone would
        // leave the extra coins in the pot.
        go.AddComponent(new PrizeOpen { coinNum = -PrizeOpen.ExtraCoins, extraProbability = 0, weapProb = 0 });
    }

    public const string TrainingEnemyPath = "Enemies/Slime";

    /// <summary>
    /// The enemy to learn the attack on: a slime of the caves, walking, taking blows and dying as
    /// there, but harmless, so touching it costs no life while the player finds the attack button.
    /// </summary>
    static Enemies.EnemieManager? TrainingEnemy(Engine engine, Vector3 floor, NewPlayerMovement hero, SaveFile sf, GameObject combat, GameObject exit)
    {
        // Registers only if this engine does not have the template yet, as an earlier scene may
        // have done so.
        if (!engine.Templates.Contains(Enemies.EnemyTemplates.GenericEnemy))
            Enemies.EnemyTemplates.Register(engine);
        var definition = engine.Assets.LoadData<Enemies.Enemie>(TrainingEnemyPath);
        if (definition == null)
        {
            Log.Warn($"the tutorial's enemy \"{TrainingEnemyPath}\" is missing; the tutorial goes on without it");
            return null;
        }
        definition.name = "Slime";
        // Lifts the slime so that the first point of its outline lies 0.02 above the floor. If
        // that point had Y = -0.4, the lift would be 0.42.
        var go = engine.Instantiate(Enemies.EnemyTemplates.GenericEnemy, floor + new Vector3(0, -Enemies.EnemyTemplates.DefaultOutline[0].Y + 0.02f, 0));
        if (go == null)
            return null;
        // Kept inactive while the holder is filled in, so nothing on it runs with half its
        // references missing. It is switched on again before myStart, which needs those
        // references.
        go.SetActive(false);
        var holder = go.GetComponent<Enemies.EnemieSpeksHolder>()!;
        holder.enemie = definition;
        holder.sf = sf;
        holder.verticalVar = combat;
        holder.player = hero.gameObject;
        holder.plRb = hero.rb;
        holder.plMov = hero;
        holder.endPortal = exit;
        holder.sound = engine.FindObjectOfType<SoundManager>();
        var manager = go.GetComponent<Enemies.EnemieManager>()!;
        // Set while the slime is still inactive, so it is harmless from its first active moment.
        manager.harmless = true;
        go.SetActive(true);
        holder.myStart();
        return manager;
    }
}
