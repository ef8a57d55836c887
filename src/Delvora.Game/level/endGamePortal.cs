using System.Globalization;
using Delvora.Game.Audio;
using Delvora.Game.Enemies;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// The exit controller on the level's exit portal. At the start of each level it draws the next
/// level's seed and loads the next "Jogo" in the background. The portal opens once the totem is
/// taken: entering it banks the level's gains, opens the door, fades the hero out and switches to
/// the preloaded level behind the loading screen. Losing the last life shows the game-over card
/// with the run's time and "NEW RECORD" or "GAME OVER", banks the same gains, and offers a second
/// chance, a doubled reward, a retry and the way back to the menu.
/// </summary>
// Starts after the cave has read this level's seed, which it then replaces with the next one.
[ExecutionOrder(100)]
public sealed class endGamePortal : Component, ILevelExit
{
    public const string NoKeyNotice = "Get the TOTEM First";
    public const string NewRecordTitle = "NEW RECORD";
    public const string GameOverTitle = "GAME OVER";
    // The palette's light red: the darker red it once was could not be read on the ribbon.
    public static readonly Color GameOverColor = new(0xf8 / 255f, 0x8a / 255f, 0x74 / 255f, 1);
    public const int NextSeedMin = -1000000, NextSeedMax = 1000000;

    // ----- tuning
    public float doorSeconds = 1.667f;
    public int fadeFrames = 100;
    public float fadeStep = 0.02f;
    public int loadScreenFrames = 5;
    public float ghostPauseSeconds = 8f;
    public int doubleCoins = 300, doubleGems = 30, doubleExperience = 5;

    // ----- scene values
    public SaveFile sf = null!;
    public GameObject? ghost;
    public Text? totemText;
    public GameObject? shadows;
    public GameObject? endCard;
    public GameObject? victoryObj;
    public GameObject? keepPlayingManager, doubleManager;
    public GameObject? loadScreen;
    public GameObject? coinsAndGems;
    /// <summary>The card's "ASSISTED RUN" mark, shown when the run was played with an assist on.</summary>
    public GameObject? assistedMark;
    public SpriteStateAnimator? anim;
    public Text? LoadlayerText, RecordCount, RewardText, timerText;
    public GameObject? gameCanvas, clickCanvas;
    public MessageManager? msg;
    public SpriteRenderer? plSP;
    public Rigidbody2D? plRB;
    public NewPlayerMovement? playerMov;

    /// <summary>The generator of the next level's seed; a fresh clock-seeded one unless the scene gives one.</summary>
    public System.Random? seedRandom;

    /// <summary>The clock the run's time is read from.</summary>
    public TimeProvider clock = TimeProvider.System;

    // ----- run-time values
    public Text? victoryText;
    public SpriteRenderer? weapSP, hatSP, leftBootSp, rightBootSp;
    public GameObject? player;
    public int kills;
    public int totalGems;
    public int totalKeys;
    public int currentTotem { get; set; }
    public bool hasKey;
    public SceneLoad? gameScene;
    public bool isDone;
    public SoundManager? sound;

    /// <summary>The seed this level's cave was built from (the saved level before the next one replaced it).</summary>
    public int levelSeed { get; private set; }

    /// <summary>The run's depth when this level began.</summary>
    public int levelStartTotem { get; private set; }

    /// <summary>The seed drawn for the next level.</summary>
    public int nextSeed { get; private set; }

    /// <summary>True once the hero has gone through the open portal.</summary>
    public bool exiting { get; private set; }

    // What of the hero's and this level's counts has already reached the record, so a level that
    // ends twice (a game over, a second chance, then the portal) banks each gain once.
    int bankedCoins, bankedGems, bankedKills, bankedKeys;

    protected override void Start()
    {
        victoryText = victoryObj?.GetComponentInChildren<Text>(includeInactive: true);
        currentTotem = sf.getSavedRecordCounter();
        levelStartTotem = currentTotem;
        if (totemText != null)
            totemText.text = currentTotem.ToString(CultureInfo.InvariantCulture);
        RequiredLink.Check(this, playerMov, nameof(playerMov));
        weapSP = playerMov?.weaponRenderer;
        hatSP = playerMov?.hatSp;
        leftBootSp = playerMov?.leftBootSp;
        rightBootSp = playerMov?.rightBootSp;
        sound = SoundManager.Of(Engine);

        levelSeed = sf.getSavedCurrentLevel();
        nextSeed = seedRandom?.Next(NextSeedMin, NextSeedMax) ?? ClockRandom.Of(Engine).Next(NextSeedMin, NextSeedMax);
        sf.saveCurrentLevelData(nextSeed);

        StartCoroutine(LoadFuckingGame());
        HeroAtDoor.StopLoops(sound);

        player = FindWithTag(Tags.Player);
        playerMov = player?.GetComponent<NewPlayerMovement>() ?? playerMov;
        plSP ??= playerMov?.spriteRenderer;
        plRB ??= playerMov?.rb;
    }

    IEnumerator<Wait> LoadFuckingGame()
    {
        yield return Wait.NextFrame;
        gameScene = Engine.Scenes.LoadSceneAsync(SceneNames.Jogo);
        gameScene.allowSceneActivation = false;
        while (!gameScene.cancelled && gameScene.progress < 0.9f)
            yield return Wait.NextFrame;
        isDone = !gameScene.cancelled;
    }

    // ----- the portal

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || exiting)
            return;
        if (!hasKey)
        {
            msg?.Notify(NoKeyNotice);
            return;
        }
        exiting = true;
        playerMov?.updateweap();
        weapSP = playerMov?.weaponRenderer;
        if (playerMov != null)
            sf.saveLifeData(Math.Max(0, playerMov.life));
        endGame();
        HeroAtDoor.Hold(plRB, playerMov, anim);
        StartCoroutine(HeroAtDoor.FadeOut(doorSeconds, fadeFrames, fadeStep, [plSP, weapSP, hatSP, leftBootSp, rightBootSp], callNewLevel));
        sound?.PlaydoorOpenSound();
    }

    public void endGame()
    {
        gameCanvas?.SetActive(false);
        clickCanvas?.SetActive(false);
        if (LoadlayerText != null)
            LoadlayerText.text = (currentTotem + 1).ToString(CultureInfo.InvariantCulture);
        sf.saveRecordCounterData(currentTotem);
        HeroAtDoor.StopLoops(sound);
        saveCoinsGemsAndKills();
    }

    /// <summary>Adds what the hero took and killed in this level to the record, each gain once however often the level ends.</summary>
    public void saveCoinsGemsAndKills()
    {
        int coins = playerMov?.coins ?? 0;
        int gems = playerMov?.gems ?? 0;
        sf.saveCoinsData(sf.getSavedCoins() + (coins - bankedCoins));
        sf.saveGemsData(sf.getSavedGems() + (gems - bankedGems));
        sf.saveMainLevel(sf.getSavedMainLevel() + (kills - bankedKills));
        sf.saveLootKeys(sf.getSavedLootKeys() + (totalKeys - bankedKeys));
        bankedCoins = coins;
        bankedGems = gems;
        bankedKills = kills;
        bankedKeys = totalKeys;
    }

    public void checkForRecord()
    {
        if (Runs.SpecialRuns.BeatsRecord(Engine, sf))
            sf.saveRecordData(sf.getSavedRecordCounter());
    }

    public void callNewLevel()
    {
        sound?.StopambientMusic();
        gameCanvas?.SetActive(false);
        endCard?.SetActive(false);
        loadScreen?.SetActive(true);
        if (LoadlayerText != null)
            LoadlayerText.text = (sf.getSavedRecordCounter() + 1).ToString(CultureInfo.InvariantCulture);
        StartCoroutine(TryTillDone());
    }

    /// <summary>Lets the preloaded level in once it is ready and the loading screen has been drawn <see cref="loadScreenFrames"/> times.</summary>
    IEnumerator<Wait> TryTillDone()
    {
        for (int i = 0; i < loadScreenFrames; i++)
            yield return Wait.NextFrame;
        while (!isDone)
        {
            if (gameScene == null || gameScene.cancelled)
            {
                // The preload was dropped (another load came first): load the level now instead.
                Log.Warn("the next level's background load was dropped; loading it now");
                Engine.Scenes.LoadScene(SceneNames.Jogo);
                yield break;
            }
            yield return Wait.NextFrame;
        }
        gameScene!.allowSceneActivation = true;
    }

    // ----- game over

    public void GameOver()
    {
        player?.SetActive(false);
        if (RecordCount != null)
            RecordCount.text = currentTotem.ToString(CultureInfo.InvariantCulture);
        if (timerText != null)
            timerText.text = RunTime(RunStart(), clock.GetLocalNow().DateTime);
        endCard?.SetActive(true);
        assistedMark?.SetActive(Access.AssistSettings.IsAssisted(Engine.Preferences));
        endCard?.GetComponentInChildren<CardArise>()?.Play(CardArise.State);
        endGame();

        if (Runs.SpecialRuns.BeatsRecord(Engine, sf))
        {
            sound?.PlayvictoryMusic();
            if (victoryText != null)
                victoryText.text = NewRecordTitle;
            PlayGamesManager.addScoreToLeaderboard(Engine, sf.getSavedRecordCounter());
        }
        else
        {
            sound?.PlaydefeatSound();
            if (victoryText != null)
            {
                victoryText.text = GameOverTitle;
                victoryText.color = GameOverColor;
            }
        }

        if (sf.getSavedHasRevived())
        {
            keepPlayingManager?.SetActive(false);
            doubleManager?.SetActive(false);
        }
        else
        {
            doubleManager?.SetActive(false);
            keepPlayingManager?.SetActive(true);
        }
        checkForRecord();
        Log.Info($"game over: \"{victoryText?.text}\" at depth {currentTotem}, run time {timerText?.text}");
    }

    /// <summary>When the run began, from the tick count under "startdate"; now when it is missing or unreadable.</summary>
    DateTime RunStart()
    {
        var now = clock.GetLocalNow().DateTime;
        string text = Engine.Preferences.GetString(PrefKeys.StartDate, "");
        if (text.Length == 0)
            return now;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks) && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
            return new DateTime(ticks);
        Log.Warn($"the run's start \"{text}\" is not a tick count; the run time shows 0:00");
        return now;
    }

    /// <summary>
    /// The run's time as whole minutes and two-digit seconds ("3:07", "75:05"): the minutes go on
    /// past an hour, and a start in the future (the clock was set back) counts as no time.
    /// </summary>
    public static string RunTime(DateTime start, DateTime now)
    {
        var span = now - start;
        if (span < TimeSpan.Zero)
            span = TimeSpan.Zero;
        long minutes = (long)span.TotalMinutes;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + span.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    // ----- second chance and doubled reward (granted by the rewarded advert)

    public void keepPlaying()
    {
        StartCoroutine(GhostFlicker());
        if (playerMov == null)
        {
            Log.Warn("second chance without a hero controller");
            return;
        }
        playerMov.remakeWeap();
        StartCoroutine(playerMov.killAllNear());
        sf.saveHasRevivedData(true);
        player?.SetActive(true);
        playerMov.StartCoroutine(playerMov.UpdateHit());
        playerMov.life = 1;
        playerMov.UnPressButtonLeft();
        playerMov.UnPressButtonRight();
        var spawn = playerMov.spawn;
        if (spawn != null)
        {
            spawn.life = 1;
            var weapon = playerMov.WeaponObject();
            var holder = playerMov.SwordHolder();
            if (weapon != null && holder != null)
                spawn.positionWeap(weapon, holder);
            spawn.updateLife();
        }
        endCard?.SetActive(false);
        gameCanvas?.SetActive(true);
        clickCanvas?.SetActive(true);
    }

    /// <summary>The Ghost neither moves nor hurts for <see cref="ghostPauseSeconds"/>, then takes up the hunt where it was.</summary>
    IEnumerator<Wait> GhostFlicker()
    {
        var reaper = ghost?.GetComponent<ReaperScript>();
        var contact = ghost != null && ghost.transform.childCount > 1 ? ghost.transform.GetChild(1).gameObject.GetComponent<PolygonCollider2D>() : null;
        if (contact != null)
            contact.enabled = false;
        if (reaper != null)
            reaper.follow = false;
        yield return Wait.Seconds(ghostPauseSeconds);
        if (reaper != null)
            reaper.follow = true;
        if (contact != null)
            contact.enabled = true;
    }

    public void doubleReward()
    {
        sf.saveCoinsData(sf.getSavedCoins() + doubleCoins);
        sf.saveGemsData(sf.getSavedGems() + doubleGems);
        sf.saveMainLevel(sf.getSavedMainLevel() + doubleExperience);
        if (RewardText != null)
            RewardText.text = $"+{doubleCoins}                +{doubleGems}                +{doubleExperience} XP";
        coinsAndGems?.SetActive(true);
    }

    public void ocludeShadows()
    {
        if (shadows != null)
            shadows.SetActive(!shadows.activeSelf);
    }
}
