using System.Numerics;
using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;
using Delvora.Platform.Services;
using Delvora.Platform.UI;

namespace Delvora.Tests.Run;

/// <summary>
/// A level scene "Jogo" without a cave: the save store, a quiet sound object, the hero, the
/// portals, the play screen's canvas with the notice, controls and end card, the level manager,
/// and everything the level scene's <see cref="JogoScene.Run"/> adds. No gravity and no walls, so the hero stays
/// where a test puts him; frames are one physics step long. The level starts in block (1, 0),
/// where the hero and later the Ghost appear (<see cref="HeroStart"/>), and ends in block (1, 7)
/// with the exit portal (<see cref="ExitAt"/>); the totem key lies at <see cref="KeyAt"/>, between
/// them, so nothing touches until a test moves the hero. The scene is registered, so the exit's
/// background load really builds the next level; "MainMenu" is an empty scene.
/// </summary>
sealed class RunFixture : IDisposable
{
    public static readonly Vector3 HeroStart = new(-6.47f, 0, 0);
    public static readonly Vector3 ExitAt = new(7 * 6.7325f - 6.47f, 0, 0);
    public static readonly Vector3 KeyAt = new(20, 0, 0);
    public static readonly Vector3 Away = new(20, 30, 0);

    public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
    public readonly SaveStore Store;
    public readonly List<string> Scenes = new();
    public readonly LocalAdsService Ads;
    public int nextSeed = 424242;

    public SpawnManager Spawn = null!;
    public NewPlayerMovement Hero = null!;
    public RunObjects Run = null!;
    public MessageManager Notice = null!;
    public Text NoticeText = null!;
    public SoundManager Sound = null!;
    public GameObject Controls = null!;

    public RunFixture(LocalAdsSettings? ads = null)
    {
        Physics2D.For(Engine).gravity = Vector2.Zero;
        SpriteAtlas.Register(Engine.Assets);
        Store = SaveFile.Shared(Engine);
        Ads = LocalAdsService.Install(Engine, ads ?? new LocalAdsSettings { advertSeconds = 0.5f, readyDelayFrames = 2 });
        Engine.SetService<IOnlineGamesService>(new Level.RecordingOnlineService(Scenes));
        Weapon("Weapons/Sword-0", "Sprites/Weapons/weapon00");
        Weapon("Weapons/Club-1", "Sprites/Weapons/weapon01");
        Weapon("Weapons/FireStaff-2", "Sprites/Weapons/weapon02");
        Weapon("Weapons/Axe-1", "Sprites/Weapons/weapon03");
        Weapon("Weapons/Bow-2", "Sprites/Weapons/weapon04");
        Engine.Scenes.Register(SceneNames.MainMenu, e => Scenes.Add("scene MainMenu"));
        Engine.Scenes.Register(SceneNames.Jogo, e =>
        {
            Scenes.Add("scene Jogo");
            Build(e);
        });
        Engine.Scenes.Register("Tutorial", Build);
        Record.playerLife = 3;
    }

    public Engine Engine => Host.Engine;
    public SaveFile.SaveManager Record => Store.Record;
    public endGamePortal Exit => Run.exit;
    public pickCollider Pick => Run.pick;
    public string Title => Run.card.title.text;
    public bool CardShown => Spawn.endCard!.activeInHierarchy;

    /// <summary>Loads the level scene and runs its first frame.</summary>
    public RunFixture Start(string scene = SceneNames.Jogo)
    {
        Host.Load(scene);
        Host.Step();
        return this;
    }

    void Build(Engine e)
    {
        // The level scene's own steps, with stand-ins for the parts this fixture leaves out.
        var level = new JogoScene(e) { sf = SceneParts.SaveHolder(e) };

        Sound = e.CreateObject("Sounds").AddComponent<SoundManager>();
        Sound.gameObject.tag = Tags.Sounds;
        Sound.ambientMusic = SceneParts.Silence(Sound.transform, "music", 1, loop: true);
        Sound.doorOpenSound = SceneParts.Silence(Sound.transform, "door", 1);

        Hero = level.Hero(HeroStart);
        level.startPortal = e.CreateObject("StartPortal");
        level.endPortal = e.CreateObject("ExitPortal");
        e.CreateObject("Picture", level.endPortal.transform).AddComponent<SpriteRenderer>();

        var canvas = UiBuilder.Canvas(e, "Canvas").transform;
        NoticeText = UiBuilder.Text(canvas, "NoticeText", "", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Notice = level.notice = e.CreateObject("Notice", canvas).AddComponent(new MessageManager { text = NoticeText });
        Controls = level.controls = UiBuilder.Group(canvas, "Controls", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().gameObject;
        level.endCard = e.CreateObject("EndCard", canvas);
        level.endCard.SetActive(false);

        level.lists = new Lists { Weapons = ["Weapons/Sword-0", "Weapons/Club-1", "Weapons/FireStaff-2", "Weapons/Axe-1", "Weapons/Bow-2"] };
        Spawn = level.LevelManager();
        Layers.Configure(Physics2D.For(e));
        Run = level.Run(() => KeyAt);
        Run.exit.seedRandom = new FixedSeed(nextSeed);
        e.CreateObject("LevelStart").AddComponent(new LevelStart { spawn = Spawn });
    }

    /// <summary>A weapon as the catalogue's templates make them: a picture of its sheet, no animator of its own.</summary>
    void Weapon(string path, string sheet) => Engine.Templates.Register(path, go =>
        go.AddComponent<SpriteRenderer>().sprite = go.Engine.Assets.Load<SpriteAtlas>(sheet)?.First);

    /// <summary>Puts the hero at a point and lets the contacts of two physics steps happen.</summary>
    public void Put(Vector3 at, int steps = 2)
    {
        Hero.transform.position = at;
        Host.Step(steps);
    }

    /// <summary>Presses and releases the pick button as a finger would.</summary>
    public void PressPick() => Pick.activateTotemPicker();

    public void TakeTotem()
    {
        Put(KeyAt);
        PressPick();
        Host.Step(2);
        Assert.True(Exit.hasKey, "the totem was not taken");
    }

    /// <summary>Hurts the hero until he has no life left, waiting out each blink.</summary>
    public void Die()
    {
        for (int i = 0; i < 20 && Hero.life > 0; i++)
        {
            Hero.hit();
            Host.Step(Hero.blinkSteps + 1);
        }
        Assert.True(Hero.life <= 0);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Stands in for the layout generator: the cave is built, the level manager starts.</summary>
    sealed class LevelStart : Component
    {
        public SpawnManager spawn = null!;

        protected override void Start()
        {
            spawn.linha = 1;
            spawn.coluna = 0;
            spawn.endlinha = 1;
            spawn.endcoluna = 7;
            spawn.MyStart();
        }
    }

    /// <summary>A "clock-seeded" generator that draws the seed a test chose.</summary>
    sealed class FixedSeed(int seed) : System.Random
    {
        public override int Next(int minValue, int maxValue) => seed;
    }
}
