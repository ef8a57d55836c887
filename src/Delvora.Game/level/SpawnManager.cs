using System.Globalization;
using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// The level manager of "Jogo". When created it arms the hero with the saved weapon and resets his
/// controller; when the layout generator has built the cave it calls <see cref="MyStart"/>, which
/// dresses and places the hero, the portals and the pet and shows lives, coins and gems. It also
/// serves the pause, continue, retry, exit and look buttons and the app's pause and quit events.
/// </summary>
public partial class SpawnManager : Component
{

    // The world point a block is entered at, fitted to 0.68-unit cells with the cave's first
    // column at tile −15: about the middle of each 6.8-unit block.
    public const float BlockWidth = 6.7325f;
    public const float FirstBlockX = -6.47f;

    // ----- scene values
    public GameObject? endCard;
    public Text? lifeText, coinText, gemText;
    public CameraFollow? virtualCamera;
    public SaveFile sf = null!;
    public GameObject? playerObj;
    public GameObject? pauseObj;
    public GameObject? playHolder;
    public HatList hatList = new();
    public Lists lists = new();
    public GameObject? startPortal, endPortal;
    public GameObject? player;
    public Transform? pet;
    public NewPlayerMovement plMov = null!;
    public GameObject? reaper;
    public MessageManager? msg;
    public Text? ghostTimerText;
    public GameObject? ghostTimerObj;

    // ----- run-time values, the block ones written by the layout generator
    public int life;
    public int linha, coluna;
    public int endlinha, endcoluna;
    public int blockNumX, blockNumY;

    /// <summary>True once <see cref="MyStart"/> has run: the hero stands in the cave.</summary>
    public bool started { get; private set; }

    protected override void Awake()
    {
        // The game-speed assist slows game time in the level; the interface keeps its own pace.
        Time.timeScale = PlaySpeed;
        setWeapon(sf.getSavedWeapon());
        plMov.myStart();
        life = sf.getSavedLife();
    }

    /// <summary>The layout generator's last step: the cave is built, the level can begin.</summary>
    public void MyStart()
    {
        instaPlayer();
        invLife();
        updateLife();
        coinGemUpdate(0, 0);
        startReaperCountdown();
        started = true;
    }

    /// <summary>The reaper's countdown, which the reaper's part of this class supplies.</summary>
    partial void startReaperCountdown();

    /// <summary>Hands the chosen pet's definition to the companion, which the pet's part of this class supplies.</summary>
    partial void givePet(int index);

    // ----- displays

    /// <summary>Shows the lives left; a blow bigger than the lives (the Ghost's) never shows below 0.</summary>
    public void updateLife()
    {
        if (lifeText != null)
            lifeText.text = Math.Max(0, life).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the saved totals plus what was taken in this level and not yet saved.</summary>
    public void coinGemUpdate(int coins, int gems)
    {
        if (coinText != null)
            coinText.text = (coins + sf.getSavedCoins()).ToString();
        if (gemText != null)
            gemText.text = (gems + sf.getSavedGems()).ToString();
    }

    // ----- weapon

    public void setWeapon(int weap)
    {
        plMov.weapSound = giveWeapSoundNum(weap);
        var body = BodyOf(plMov.gameObject);
        if (body == null)
        {
            Log.Warn("the hero has no body object: the weapon is not given");
            return;
        }
        var bodyAnim = body.GetComponent<HeroAnimator>();
        if (bodyAnim != null)
            bodyAnim.runtimeAnimatorController = bodyAnim.runtimeAnimatorController;
        if (body.transform.childCount == 0)
        {
            Log.Warn("the hero has no weapon holder: the weapon is not given");
            return;
        }
        var swordHolder = body.transform.GetChild(0);
        var template = giveWeap(weap);
        if (template == null)
            return;
        var copy = Instantiate(template, Vector3.Zero);
        positionWeap(copy, swordHolder);
    }

    /// <summary>The weapon template of catalogue index <paramref name="weap"/>; null (with a log line) when there is none.</summary>
    public ObjectTemplate? giveWeap(int weap)
    {
        if (weap < 0 || weap >= lists.Weapons.Length)
        {
            Log.Warn($"weapon {weap} is not in the catalogue of {lists.Weapons.Length} weapons");
            return null;
        }
        return Engine.Templates.Get(lists.Weapons[weap]);
    }

    public void positionWeap(GameObject obj, Transform swordHolder)
    {
        obj.transform.position = swordHolder.position;
        obj.transform.SetParent(swordHolder);
        obj.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        obj.transform.rotation = swordHolder.rotation;
    }

    /// <summary>The number after the first "-" of the weapon's name ("Sword-3" gives 3); −1 without one.</summary>
    public int giveWeapSoundNum(int weap)
    {
        if (weap < 0 || weap >= lists.Weapons.Length)
            return -1;
        string path = lists.Weapons[weap].Replace('\\', '/');
        return WeapSoundNum(path[(path.LastIndexOf('/') + 1)..]);
    }

    public static int WeapSoundNum(string weaponName)
    {
        int dash = weaponName.IndexOf('-');
        if (dash < 0)
            return -1;
        if (int.TryParse(weaponName.AsSpan(dash + 1), out int n))
            return n;
        Log.Warn($"weapon \"{weaponName}\": \"{weaponName[(dash + 1)..]}\" is not a sound number");
        return -1;
    }

    // ----- hero, portals, pet

    public void instaPlayer()
    {
        if (playerObj != null)
            givePlayer(playerObj, sf.getSavedPlayer());
    }

    /// <summary>Gives the hero his look and the lowest-numbered hat he owns.</summary>
    public void givePlayer(GameObject pl, int n)
    {
        var body = BodyOf(pl);
        var anim = body?.GetComponent<HeroAnimator>();
        if (anim != null && n >= 0 && n < lists.Heroes.Length)
            anim.runtimeAnimatorController = Engine.Assets.Load<SpriteAtlas>(lists.Heroes[n]);
        else if (n < 0 || n >= lists.Heroes.Length)
            Log.Warn($"hero {n} is not in the catalogue of {lists.Heroes.Length} heroes");

        int hat = FirstOwned(sf.getSavedHats());
        if (hat < 0 || body == null || body.transform.childCount < 2)
            return;
        var hatRenderer = body.transform.GetChild(1).gameObject.GetComponent<SpriteRenderer>();
        if (hatRenderer == null)
            return;
        if (hat < hatList.hatList.Length)
            hatRenderer.sprite = Engine.Assets.Load<Sprite>(hatList.hatList[hat]);
        else
            Log.Warn($"hat {hat} is not in the catalogue of {hatList.hatList.Length} hats");
    }

    public void invLife()
    {
        life = plMov.life;
        var start = EntryPoint(linha, coluna);
        if (player != null)
            player.transform.position = start;
        if (startPortal != null)
            startPortal.transform.position = start;
        if (endPortal != null)
            endPortal.transform.position = EntryPoint(endlinha, endcoluna);

        int p = FirstOwned(sf.getSavedPets());
        if (p < 0 || pet == null)
            return;
        givePet(p);
        pet.position = (player?.transform.position ?? start) + new Vector3(0, -0.4f, 0);
        pet.gameObject.SetActive(true);
    }

    /// <summary>The height a block row is entered at; rows past the third stand at 0.</summary>
    public float endPortalHeight(int lin) => PortalHeight(lin);

    /// <summary>The world point block (<paramref name="lin"/>, <paramref name="col"/>) is entered at: where its portal stands and the hero appears.</summary>
    public static Vector3 EntryPoint(int lin, int col) => new(col * BlockWidth + FirstBlockX, PortalHeight(lin), 0);

    /// <summary>The height portals stand at in a block row.</summary>
    public static float PortalHeight(int lin) => lin switch
    {
        0 => 6.83f,
        1 => 0f,
        2 => -6.77f,
        _ => 0f,
    };

    static int FirstOwned(int[]? marks) => marks == null ? -1 : Array.IndexOf(marks, 1);

    static GameObject? BodyOf(GameObject hero) => hero.transform.childCount > 0 ? hero.transform.GetChild(0).gameObject : null;

    // ----- buttons

    public void Pause()
    {
        Engine.FindObjectOfType<Player.HitStop>()?.Cancel();
        Time.timeScale = 0;
        pauseObj?.SetActive(true);
        playHolder?.SetActive(false);
        StartCoroutine(SilenceLoops());
    }

    IEnumerator<Wait> SilenceLoops()
    {
        yield return Wait.EndOfFrame;
        var sound = plMov.sound;
        if (sound == null)
            yield break;
        sound.StopdoorOpenSound();
        sound.stopRockSlideSound();
        sound.stopWallSlideSound();
    }

    /// <summary>The time scale while the level is not paused: 1, or the slower game-speed assist.</summary>
    public float PlaySpeed => Access.AssistSettings.SpeedFactor(Engine.Preferences);

    public void Continue()
    {
        Time.timeScale = PlaySpeed;
        pauseObj?.SetActive(false);
        playHolder?.SetActive(true);
    }

    /// <summary>A fresh cave: the saved level already holds the next level's seed.</summary>
    public void Retry()
    {
        Time.timeScale = 1;
        Engine.Scenes.LoadScene(SceneNames.Jogo);
    }

    public void Exit()
    {
        Time.timeScale = 1;
        var music = plMov.sound?.transform.childCount > 0 ? plMov.sound.transform.GetChild(0).gameObject.GetComponent<AudioSource>() : null;
        music?.Stop();

        var exit = FindWithTag(Tags.EndPortal)?.GetComponent<ILevelExit>();
        if (exit != null)
            sf.saveRecordCounterData(exit.currentTotem);
        else
            Log.Warn("no level exit controller: the run's depth and gains are not banked");
        sf.saveLifeData(Math.Max(0, life));
        exit?.saveCoinsGemsAndKills();
        if (Runs.SpecialRuns.BeatsRecord(Engine, sf))
            PlayGamesManager.addScoreToLeaderboard(Engine, sf.getSavedRecordCounter());
        exit?.checkForRecord();
        ClearItems();
        Engine.Scenes.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Items last one level: every slot is emptied when the player leaves.</summary>
    public void ClearItems()
    {
        var items = sf.getSavedItems();
        Array.Clear(items);
        sf.saveItemsData(items);
    }

    public void lookDownEnter() => SetLook(-3f);
    public void lookUpEnter() => SetLook(2f);
    public void lookExit() => SetLook(-0.5f);

    void SetLook(float y)
    {
        if (virtualCamera != null)
            virtualCamera.offset = virtualCamera.offset with { Y = y };
    }

    // ----- app events

    bool EndCardShown => endCard != null && endCard.activeInHierarchy;

    // Whether the app goes to the background or comes back, the level pauses.
    protected override void OnApplicationPause(bool paused)
    {
        if (!EndCardShown)
            Pause();
    }

    protected override void OnApplicationQuit()
    {
        if (!EndCardShown)
            Pause();
        if (Runs.SpecialRuns.BeatsRecord(Engine, sf))
            PlayGamesManager.addScoreToLeaderboard(Engine, sf.getSavedRecordCounter());
    }
}
