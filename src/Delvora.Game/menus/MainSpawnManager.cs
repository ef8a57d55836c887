using System.Globalization;
using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;
using Delvora.Platform.Services;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The main menu ("MainMenu"), the hub between runs. On entry it ends any run (depth and weapon
/// back to 0), shows the chosen hero with his hat and the first weapon, the pet, the player level
/// with its bar and rank pennant, the best record and the purse, tops the lives up to the maximum,
/// plays the lobby music, reports newly reached ranks, and sends a player without a name to the
/// name screen and a first-time player to the tutorial. Its buttons lead to the other scenes.
/// </summary>
public sealed class MainSpawnManager : Component
{
    /// <summary>The animation of a pet's definition that the menu plays.</summary>
    public const int PetMenuAnimation = 3;

    // ----- scene values
    public bool tutMode;
    public PlayGamesManager? playGamesManager;
    public Text? DebugText;
    public Text? RecordText;
    public GameObject? SaveFile;
    public FigureAnimator? petAnim;
    public GameObject? bannerScroll;
    public Transform? plHolder;
    public GameObject? extraLifeButton, extraLifeButCol;
    public ObjectTemplate? player;
    public Text? level;
    public Slider? levelSlider;
    public Text? levelSliderText;
    public Banners banners = new();
    public Image? bannerHolder;
    public HatList hatList = new();
    public RectTransform? bannerContent;
    public Lists lists = new();
    public AudioMixer? musicMixer, sfxMixer, uiMixer;

    /// <summary>One more than the number of lobby pieces ("Music\lobby0", "Music\lobby1").</summary>
    public int ambientMusicNum = 3;

    public float lobbyVolume = MusicSource.LobbyVolume;

    /// <summary>Seconds after entry at which the pet starts moving.</summary>
    public float petStartDelay = 0.501f;

    // ----- the purse and the name, shown beside the level
    public Text? nameText, coinText, gemText, keyText, lifeText, rankText;

    // ----- set by the component
    public SaveFile? sf;
    public int life;
    public SoundManager? sound;
    public GameObject? pl;
    public int main, count, levelnum, dispLevel, levelcount;

    /// <summary>The scene this entry sent the player on to (the name screen or the tutorial), or null.</summary>
    public string? redirectedTo { get; private set; }

    protected override void Start()
    {
        // 1. The level's object pools stay idle in the menu.
        var pools = FindWithTag(Tags.Instantiaters);
        if (pools != null)
            for (int i = 1; i < pools.transform.childCount; i++)
                pools.transform.GetChild(i).gameObject.SetActive(false);

        // 2. The run is over: no weapon picked up any more.
        sf = SaveFile?.GetComponent<SaveFile>() ?? Progress.SaveFile.Of(Engine);
        if (sf == null)
        {
            Log.Error("main menu: no save store in the scene; the menu cannot show the player's progress");
            return;
        }
        sf.saveWeaponData(0);
        bannerScroll?.SetActive(false);
        life = sf.getSavedLife();

        // 3. The stored volumes hold from the first scene on.
        musicMixer ??= Engine.Audio.Mixer;
        sfxMixer ??= Engine.Audio.Mixer;
        uiMixer ??= Engine.Audio.Mixer;
        var prefs = Engine.Preferences;
        MixerLevels.Apply(musicMixer, MixerLevels.MusicVol, prefs.GetFloat(PrefKeys.MusicVolume, MixerLevels.DefaultVolume));
        MixerLevels.Apply(sfxMixer, MixerLevels.SfxVol, prefs.GetFloat(PrefKeys.SfxVolume, MixerLevels.DefaultVolume));
        MixerLevels.Apply(uiMixer, MixerLevels.UiVol, prefs.GetFloat(PrefKeys.UiVolume, MixerLevels.DefaultVolume));

        // 4 and 5. The hero figure with his hat and weapon.
        SpawnHero();
        // 6.
        LobbyMusic();
        // 7.
        displayBanner();
        // 8.
        sf.saveRecordCounterData(0);
        if (RecordText != null)
            RecordText.text = sf.getSavedRecord().ToString(CultureInfo.InvariantCulture);
        // 9. The next walk starts from the first block again (written on the write queue, so the menu's first frame does not wait for the disk).
        prefs.SetInt(PrefKeys.FirstLinha, 0);
        prefs.SetInt(PrefKeys.FirstColuna, 0);
        prefs.SaveLater();
        // 10 and 11.
        resetBuffers();
        if (life > sf.getSavedMaxLife())
        {
            extraLifeButCol?.SetActive(false);
            extraLifeButton?.SetActive(false);
        }
        showPurse();
        Log.Info($"main menu: {sf.getSavedUserName() ?? "(no name)"}, level {levelnum}, {sf.getSavedLife()} lives, best run {sf.getSavedRecord()}");
        // 12.
        displayPet();
        // 13.
        Redirect();
        // 14.
        StartCoroutine(StartPet());
    }

    // ----- hero figure

    void SpawnHero()
    {
        if (player == null || sf == null)
            return;
        pl = Instantiate(player, Vector3.Zero);
        var body = pl.transform.childCount > 0 ? pl.transform.GetChild(0).gameObject : null;
        int hero = sf.getSavedPlayer();
        var animator = body?.GetComponent<HeroAnimator>();
        if (animator != null)
        {
            if (hero >= 0 && hero < lists.Heroes.Length)
                animator.runtimeAnimatorController = Engine.Assets.Load<SpriteAtlas>(lists.Heroes[hero]);
            else
                Log.Warn($"main menu: hero {hero} is not in the catalogue of {lists.Heroes.Length} heroes");
        }
        var controller = pl.GetComponent<NewPlayerMovement>();
        if (controller != null)
            controller.enabled = false;
        var rb = pl.GetComponent<Rigidbody2D>();
        if (rb != null)
            rb.bodyType = RigidbodyType2D.Static;
        if (plHolder != null)
            pl.transform.SetParent(plHolder);
        for (int i = 4; i >= 3; i--)
            if (pl.transform.childCount > i)
                pl.transform.GetChild(i).gameObject.SetActive(false);
        // (3, 3, 1): a zero depth scale would make the figure's matrix singular for the children placed under it.
        pl.transform.localScale = new Vector3(3, 3, 1);
        if (plHolder != null)
            pl.transform.position = plHolder.position;

        int hat = Array.IndexOf(sf.getSavedHats(), 1);
        if (hat >= 0 && body != null && body.transform.childCount > 1)
        {
            var hatRenderer = body.transform.GetChild(1).gameObject.GetComponent<SpriteRenderer>();
            if (hatRenderer != null && hat < hatList.hatList.Length)
                hatRenderer.sprite = Engine.Assets.Load<Sprite>(hatList.hatList[hat]);
        }

        if (body == null || body.transform.childCount == 0)
            return;
        var holder = body.transform.GetChild(0);
        var weapon = WeaponFigure.Spawn(Engine, lists, sf.getSavedWeapon());
        if (weapon == null)
            return;
        weapon.transform.position = holder.position;
        weapon.transform.SetParent(holder);
        weapon.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        weapon.transform.rotation = holder.rotation;
    }

    /// <summary>The hero figure swings: "globalAtack0" on his body's animator (and on the weapon figure's).</summary>
    public void player_atack()
    {
        if (pl == null || pl.transform.childCount == 0)
            return;
        var body = pl.transform.GetChild(0).gameObject;
        body.GetComponent<HeroAnimator>()?.Play("globalAtack0");
        WeaponFigure.Swing(body);
    }

    /// <summary>A developer's shortcut: 2000 experience points.</summary>
    public void sheet() => sf?.saveMainLevel(2000);

    // ----- music

    void LobbyMusic()
    {
        var sounds = FindWithTag(Tags.Sounds);
        sound = sounds?.GetComponent<SoundManager>();
        DateTime today = sf?.Store.Now ?? DateTime.Now;
        Random.InitState(today.Year + today.Day * today.Month);
        var ambient = sound != null && sound.transform.childCount > 0
            ? sound.transform.GetChild(0).gameObject.GetComponent<AudioSource>()
            : null;
        if (ambient == null || ambient.isPlaying)
            return;
        int n = Random.Range(1, ambientMusicNum) - 1;
        var clip = Engine.Assets.Load<AudioClip>("Music\\lobby" + n.ToString(CultureInfo.InvariantCulture));
        ambient.clip = clip;
        ambient.volume = lobbyVolume;
        sound!.PlayambientMusic();
        sound.StopdoorOpenSound();
        sound.stopRockSlideSound();
        sound.stopWallSlideSound();
    }

    // ----- level and banner

    /// <summary>The level rule on the saved experience; fills <see cref="levelnum"/>, <see cref="count"/>, <see cref="levelcount"/> and <see cref="main"/>.</summary>
    public PlayerLevel giveLevel()
    {
        var l = PlayerLevel.Of(sf?.getSavedMainLevel() ?? 0);
        (levelnum, count, levelcount, main) = (l.levelnum, l.count, l.levelcount, l.main);
        return l;
    }

    public void displayBanner()
    {
        var l = giveLevel();
        if (level != null)
            level.text = levelnum.ToString(CultureInfo.InvariantCulture);
        dispLevel = levelnum / 5;
        reportRanks();
        setBannerContent();
        if (levelSlider != null)
        {
            levelSlider.maxValue = levelcount;
            levelSlider.value = l.progress;
        }
        if (levelSliderText != null)
            levelSliderText.text = l.progress.ToString(CultureInfo.InvariantCulture) + "/" + levelcount.ToString(CultureInfo.InvariantCulture);
        if (rankText != null)
            rankText.text = banners.NameFor(dispLevel);
    }

    // Ranks reached since the last report go to the achievements in increasing order. The mark
    // moves on only while signed in: a rank reached offline is reported at the next signed-in entry
    // rather than lost.
    void reportRanks()
    {
        var prefs = Engine.Preferences;
        int last = prefs.GetInt(PrefKeys.LastLevel, 0);
        if (last >= dispLevel)
            return;
        if (Engine.GetService<IOnlineGamesService>() is not { IsAuthenticated: true })
        {
            Log.Info($"main menu: rank {dispLevel} reached while signed out; it is reported at the next signed-in visit");
            return;
        }
        for (int rank = last + 1; rank <= dispLevel; rank++)
            PlayGamesManager.addRankToAchivements(Engine, rank);
        prefs.SetInt(PrefKeys.LastLevel, dispLevel);
    }

    /// <summary>The pennant of the rank, and the strip of every pennant moved so the rank's one is in the middle.</summary>
    public void setBannerContent()
    {
        int index = banners.IndexFor(dispLevel);
        if (bannerHolder != null && index >= 0)
        {
            bannerHolder.sprite = MenuSkin.Frame(Engine, banners.banners[index]);
            bannerHolder.color = Color.white;
        }
        if (bannerContent != null)
            bannerContent.anchoredPosition = new Vector2(4200 - 600 * dispLevel, 0);
    }

    /// <summary>Opens or closes the strip of every rank's pennant.</summary>
    public void toggleBannerScroll() => bannerScroll?.SetActive(!bannerScroll.activeSelf);

    // ----- lives and purse

    public int getTotalLife() => sf?.getSavedMaxLife() ?? 0;

    /// <summary>A new visit to the menu: no second chance used, the lives at least at the maximum, no negative keys.</summary>
    public void resetBuffers()
    {
        if (sf == null)
            return;
        sf.saveHasRevivedData(false);
        if (sf.getSavedLife() < getTotalLife())
            sf.saveLifeData(getTotalLife());
        if (sf.getSavedLootKeys() < 0)
            sf.saveLootKeys(0);
    }

    /// <summary>Refreshes the name, coins, gems, keys and lives (also after an advert grants lives).</summary>
    public void showPurse()
    {
        if (sf == null)
            return;
        Set(nameText, string.IsNullOrWhiteSpace(sf.getSavedUserName()) ? "Delver" : sf.getSavedUserName()!);
        Set(coinText, sf.getSavedCoins().ToString(CultureInfo.InvariantCulture));
        Set(gemText, sf.getSavedGems().ToString(CultureInfo.InvariantCulture));
        Set(keyText, sf.getSavedLootKeys().ToString(CultureInfo.InvariantCulture));
        Set(lifeText, sf.getSavedLife().ToString(CultureInfo.InvariantCulture));
    }

    static void Set(Text? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    protected override void Update()
    {
        // Adverts and the cloud merge change the purse while the menu is open.
        if (Time.frameCount % 15 == 0)
            showPurse();
    }

    // ----- pet

    public void displayPet()
    {
        if (sf == null || petAnim == null)
            return;
        int pet = Array.IndexOf(sf.getSavedPets(), 1);
        if (pet < 0)
            return;
        if (pet >= hatList.pets.Length)
        {
            Log.Warn($"main menu: pet {pet} is not in the catalogue of {hatList.pets.Length} pets");
            return;
        }
        var definition = Engine.Assets.LoadData<Enemie>(hatList.pets[pet]);
        if (definition == null || definition.anims.Length <= PetMenuAnimation)
        {
            Log.Warn($"main menu: pet \"{hatList.pets[pet]}\" has no menu animation (animation 3); the pet is not shown");
            return;
        }
        petAnim.anims = definition.anims
            .Select(a => ((IReadOnlyList<Sprite>)a.sprites.Select(s => Engine.Assets.Load<Sprite>(s)).OfType<Sprite>().ToList(), (float)a.fps))
            .ToList();
        petAnim.current = PetMenuAnimation;
        var frames = petAnim.anims[PetMenuAnimation].frames;
        if (frames.Count == 0)
            return;
        petAnim.gameObject.SetActive(true);
        if (petAnim.sr != null)
            petAnim.sr.sprite = frames[0];
        else if (petAnim.GetComponent<SpriteRenderer>() is { } sr)
            sr.sprite = frames[0];
    }

    IEnumerator<Wait> StartPet()
    {
        yield return Wait.Seconds(petStartDelay);
        if (petAnim != null && petAnim.gameObject.activeInHierarchy)
            petAnim.Begin();
    }

    // ----- where a first-time player goes

    void Redirect()
    {
        var prefs = Engine.Preferences;
        // A record without a name has not been through the name screen yet (a fresh or reset save):
        // the name comes first, whichever reply or request asked for which scene before.
        if (string.IsNullOrWhiteSpace(sf!.getSavedUserName()))
        {
            redirectedTo = SceneNames.UserNameScene;
            Engine.Scenes.LoadScene(SceneNames.UserNameScene);
            return;
        }
        if (tutMode)
            prefs.SetInt(PrefKeys.Tutorial, 0);
        if (prefs.GetInt(PrefKeys.Tutorial, 0) == 0)
        {
            redirectedTo = SceneNames.Tutorial;
            Engine.Scenes.LoadScene(SceneNames.Tutorial);
        }
    }

    // ----- buttons

    public void callArmourStore() => Engine.Scenes.LoadScene(SceneNames.ArmourStore);
    public void callPowerStore() => Engine.Scenes.LoadScene(SceneNames.PowersStore);
    public void callSettings() => Engine.Scenes.LoadScene(SceneNames.Settings);
    public void callGameTypeSelector() => Engine.Scenes.LoadScene(SceneNames.GameTypeSelector);
}
