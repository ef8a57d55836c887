using Delvora.Game.Audio;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Progress;

/// <summary>
/// The save store of a scene, on the object tagged "SaveFile": the one way the game reads and
/// changes progress. Every store of a run shares the engine's one <see cref="SaveStore"/> (the
/// loaded record survives scene changes), and each store writes the record when it is destroyed,
/// that is at every scene change and at quit.
/// </summary>
public partial class SaveFile : Component
{
    /// <summary>The store on the object tagged "SaveFile", or null where the scene has none.</summary>
    public static SaveFile? Of(Engine engine) => engine.FindWithTag(Tags.SaveFile)?.GetComponent<SaveFile>();

    /// <summary>Frames per second the game aims for, set by every store when it is created.</summary>
    public int targetFrameRate = 90;

    /// <summary>The display density used until the settings have stored one.</summary>
    public float defaultDPI = 0.5f;

    SaveStore? store;

    /// <summary>The sound effects, found before the first update on the object tagged "Sounds"; may be missing.</summary>
    public SoundManager? sound;

    /// <summary>The scene's debug text, set by the scene where it has one; the cloud merge appends its progress lines.</summary>
    public Text? DebugText;

    /// <summary>The shared logic; found on first use, so other components may call the store before it wakes.</summary>
    public SaveStore Store => store ??= Shared(Engine);

    /// <summary>The engine's one save store, made on first use with the catalogue sizes of its assets.</summary>
    public static SaveStore Shared(Engine engine)
    {
        return engine.GetService<SaveStore>()
            ?? Install(engine, new SaveStore(engine.DataDirectory, CatalogueSizes.FromAssets(engine.Assets)));
    }

    /// <summary>Makes <paramref name="store"/> the engine's save store; its scene requests become scene loads.</summary>
    public static SaveStore Install(Engine engine, SaveStore store)
    {
        store.SceneRequested += engine.Scenes.LoadScene;
        store.preferences ??= engine.Preferences;
        store.writes ??= engine.Writes;
        engine.SetService(store);
        return store;
    }

    public string path => Store.path;

    protected override void Awake()
    {
        var screen = Screen.Of(Engine);
        screen.vSyncCount = 0;
        screen.targetFrameRate = targetFrameRate;
        screen.resolutionScalingFixedDPIFactor = Menus.SettingsManager.UsableDpi(Engine.Preferences.GetFloat(PrefKeys.Dpi, defaultDPI));
        Store.DebugText += AppendDebug;
    }

    protected override void Start() => sound = SoundManager.Of(Engine);

    protected override void OnDestroy()
    {
        Store.DebugText -= AppendDebug;
        // Most often the scene is changing: the frame that changes it does not wait for the disk.
        Store.saveDataLater(Store.Record);
    }

    void AppendDebug(string line)
    {
        if (DebugText != null)
            DebugText.text += line;
    }

    // ---- getters and setters (each loads the record on first use) ----

    public string? getSavedUserName() => Store.getSavedUserName();
    public void saveUserName(string username) => Store.saveUserName(username);
    public int getSavedMainLevel() => Store.getSavedMainLevel();
    public void saveMainLevel(int level) => Store.saveMainLevel(level);
    public int getSavedLootKeys() => Store.getSavedLootKeys();
    public void saveLootKeys(int keys) => Store.saveLootKeys(keys);
    public int getSavedInitialLootKeys() => Store.getSavedInitialLootKeys();
    public void saveInitialLootKeys(int keys) => Store.saveInitialLootKeys(keys);
    public int getSavedLife() => Store.getSavedLife();
    public void saveLifeData(int life) => Store.saveLifeData(life);
    public int getSavedTime() => Store.getSavedTime();
    public void saveCurrentTime(int keyday) => Store.saveCurrentTime(keyday);
    public int getSavedPlayer() => Store.getSavedPlayer();
    public void savePlayerData(int player) => Store.savePlayerData(player);
    public int getSavedWeapon() => Store.getSavedWeapon();
    public void saveWeaponData(int weapon) => Store.saveWeaponData(weapon);
    public int getSavedRecord() => Store.getSavedRecord();
    public void saveRecordData(int record) => Store.saveRecordData(record);
    public int getSavedRecordCounter() => Store.getSavedRecordCounter();
    public void saveRecordCounterData(int record) => Store.saveRecordCounterData(record);
    public int getSavedCoins() => Store.getSavedCoins();
    public void saveCoinsData(int coins) => Store.saveCoinsData(coins);
    public int getSavedInitialCoins() => Store.getSavedInitialCoins();
    public void saveInitialCoinsData(int coins) => Store.saveInitialCoinsData(coins);
    public int getSavedGems() => Store.getSavedGems();
    public void saveGemsData(int gems) => Store.saveGemsData(gems);
    public int getSavedInitialGems() => Store.getSavedInitialGems();
    public void saveInitialGemsData(int gems) => Store.saveInitialGemsData(gems);
    public int getSavedCurrentLevel() => Store.getSavedCurrentLevel();
    public void saveCurrentLevelData(int currentLevel) => Store.saveCurrentLevelData(currentLevel);
    public int getSavedPotions() => Store.getSavedPotions();
    public void savePotionsData(int potions) => Store.savePotionsData(potions);
    public int getSavedInitialPotions() => Store.getSavedInitialPotions();
    public void saveInitialPotionsData(int potions) => Store.saveInitialPotionsData(potions);
    public int getSavedMaxLife() => Store.getSavedMaxLife();
    public void saveMaxLifeData(int maxlife) => Store.saveMaxLifeData(maxlife);
    public bool getSavedHasRevived() => Store.getSavedHasRevived();
    public void saveHasRevivedData(bool hasRevived) => Store.saveHasRevivedData(hasRevived);
    public int[] getSavedHeroes() => Store.getSavedHeroes();
    public void saveHeroesData(int[] heroes) => Store.saveHeroesData(heroes);
    public int[] getSavedHats() => Store.getSavedHats();
    public void saveHatsData(int[] hats) => Store.saveHatsData(hats);
    public int[] getSavedPets() => Store.getSavedPets();
    public void savePetsData(int[] pets) => Store.savePetsData(pets);
    public int[] getSavedItems() => Store.getSavedItems();
    public void saveItemsData(int[] items) => Store.saveItemsData(items);
    public string? getHash() => Store.getHash();

    // ---- other operations ----

    public bool saveData(SaveManager entrySM) => Store.saveData(entrySM);
    public string encode(string str, int pass) => Store.encode(str, pass);
    public string? print() => Store.print();
    public void ResetGame() => Store.ResetGame();
    public void resetUsername() => Store.resetUsername();
    public byte[] smToByteArray() => Store.smToByteArray();
    public void byteArrayToSm(byte[] bytes) => Store.byteArrayToSm(bytes);

    public void playButtonSound() => sound?.PlaybuttonSound();
    public void playAccessGrantedSound() => sound?.PlayAccessGranted();
    public void playAccessDeniedSound() => sound?.PlayAccessDenied();

    /// <summary>
    /// The colour of the day: the shared generator reseeded with year + month * day of today,
    /// then red, green and blue drawn in [0, 255]. Reseeding is part of the rule.
    /// </summary>
    public Color giveBackgroundColor()
    {
        DateTime today = Store.Now;
        Random.InitState(today.Year + today.Month * today.Day);
        float r = Random.Range(0f, 255f);
        float g = Random.Range(0f, 255f);
        float b = Random.Range(0f, 255f);
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    /// <summary>Paints the menu background (the object tagged "MenuBackground") with the colour of the day.</summary>
    public void colorBackground()
    {
        Color colour = giveBackgroundColor();
        var background = FindWithTag(Tags.MenuBackground)?.GetComponent<SpriteRenderer>();
        if (background != null)
            background.color = colour;
    }
}
