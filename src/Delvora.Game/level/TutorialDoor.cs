using Delvora.Game.Audio;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// The exit of the tutorial ("Tutorial"). It announces the tutorial, opens its door only once the
/// hero has taken the totem (the exit controller's <c>hasKey</c>), fades the hero out and returns
/// to the main menu with the tutorial marked done; the skip button does the same at once; and a
/// hero who loses his last life here starts the tutorial again. It saves no gains and draws no seed.
/// </summary>
public sealed class TutorialDoor : Component, ITutorialGameOver
{
    public const string AnnounceNotice = "Tutorial Level";
    public const string NoTotemNotice = "Get the TOTEM First";

    // ----- tuning
    public float doorSeconds = 1.667f;
    public int fadeFrames = 100;
    public float fadeStep = 0.02f;

    // ----- scene values
    public GameObject? gameCanvas, clickCanvas;
    public endGamePortal? endPortal;
    public NewPlayerMovement? playerMov;
    public GameObject? backScreen;
    public SpriteRenderer? plSP;
    public MessageManager? msg;
    public Rigidbody2D? plRB;
    public SpriteStateAnimator? anim;
    public Text? totText;
    public SaveFile? sf;

    // ----- run-time values
    public SpriteRenderer? weapSP, hatSP, leftBootSp, rightBootSp;
    public SoundManager? sound;

    /// <summary>True from the moment the door began to open.</summary>
    public bool opening { get; private set; }

    protected override void Start()
    {
        weapSP = playerMov?.weaponRenderer;
        hatSP = playerMov?.hatSp;
        leftBootSp = playerMov?.leftBootSp;
        rightBootSp = playerMov?.rightBootSp;
        sound = SoundManager.Of(Engine);
        HeroAtDoor.StopLoops(sound);
        if (totText != null)
            totText.text = "0";
        msg?.Notify(AnnounceNotice);
        Log.Info("tutorial: started");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || opening)
            return;
        if (endPortal == null || !endPortal.hasKey)
        {
            msg?.Notify(NoTotemNotice);
            return;
        }
        Open();
    }

    // A hero who drops in from the steps above is let in once he stands, not caught in mid-air.
    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Player) && !opening && endPortal != null && endPortal.hasKey)
            Open();
    }

    void Open()
    {
        if (playerMov != null && !playerMov.onGround)
            return;
        opening = true;
        playerMov?.updateweap();
        weapSP = playerMov?.weaponRenderer;
        endGame();
        HeroAtDoor.Hold(plRB, playerMov, anim);
        StartCoroutine(HeroAtDoor.FadeOut(doorSeconds, fadeFrames, fadeStep, [plSP, weapSP, hatSP, leftBootSp, rightBootSp], Skip));
        sound?.PlaydoorOpenSound();
    }

    /// <summary>The in-play interface goes and the looping sounds stop.</summary>
    public void endGame()
    {
        gameCanvas?.SetActive(false);
        clickCanvas?.SetActive(false);
        HeroAtDoor.StopLoops(sound);
    }

    /// <summary>The skip button, and the end of the door: the tutorial is done, the run's items are cleared, the menu opens.</summary>
    public void Skip()
    {
        Log.Info("tutorial: done (marked so), back to the menu");
        var prefs = Engine.Preferences;
        prefs.SetInt(PrefKeys.Tutorial, 1);
        prefs.Save();
        var music = playerMov?.sound is { } s && s.transform.childCount > 0
            ? s.transform.GetChild(0).gameObject.GetComponent<AudioSource>()
            : MusicSource.Find(Engine);
        music?.Stop();
        if (sf != null)
        {
            var items = sf.getSavedItems();
            Array.Clear(items);
            sf.saveItemsData(items);
        }
        endGame();
        if (playerMov != null)
            playerMov.enabled = false;
        Engine.Scenes.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>The hero lost his last life in the tutorial: it starts again, still not done.</summary>
    public void GameOver()
    {
        backScreen?.SetActive(true);
        playerMov?.gameObject.SetActive(false);
        endGame();
        sound?.PlaydefeatSound();
        var prefs = Engine.Preferences;
        prefs.SetInt(PrefKeys.FirstLinha, 0);
        prefs.SetInt(PrefKeys.FirstColuna, 0);
        prefs.Save();
        Engine.Scenes.LoadScene(SceneNames.Tutorial);
    }
}
