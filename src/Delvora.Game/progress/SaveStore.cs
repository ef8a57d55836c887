using Delvora.Platform;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Game.Progress;

/// <summary>
/// The save store's logic without the engine: the one loaded record, loading it on demand from
/// "SavedData.dat" in the data directory (tamper check, list growth, fresh record), writing it,
/// and merging a downloaded cloud copy into it. The <see cref="SaveFile"/> component forwards to
/// one shared instance; tests drive it directly.
/// </summary>
public sealed class SaveStore
{
    public const string FileName = "SavedData.dat";

    readonly TimeProvider clock;
    readonly StoreFiles files;

    // Set when the file at the path could not be read: it is never written over in this run.
    bool writesBlocked;

    public SaveStore(string dataDirectory, CatalogueSizes sizes, TimeProvider? clock = null, SaveSettings? settings = null,
        StoreFiles? files = null)
    {
        this.dataDirectory = dataDirectory;
        this.sizes = sizes;
        this.clock = clock ?? TimeProvider.System;
        this.settings = settings ?? SaveSettings.Default;
        this.files = files ?? StoreFiles.Real;
        path = Path.Combine(dataDirectory, FileName);
    }

    public string dataDirectory { get; }
    public CatalogueSizes sizes { get; set; }
    public SaveSettings settings { get; }

    /// <summary>Where the cloud's counts are kept between a merge and the confirmed upload of its result (<see cref="CloudBase"/>); none when null.</summary>
    public Preferences? preferences { get; set; }

    /// <summary>Where <see cref="saveDataLater"/> queues its writes; without one it writes at once.</summary>
    public FileWriteQueue? writes { get; set; }

    /// <summary>The full path of the save file, recomputed before every load, write and delete.</summary>
    public string path { get; private set; }

    /// <summary>The loaded record; null until first use and after a reset.</summary>
    public SaveManager? sm { get; private set; }

    /// <summary>A scene the store asks for ("UserNameScene" after a fresh record, "MainMenu" after a reset).</summary>
    public event Action<string>? SceneRequested;

    /// <summary>Raised when the file could not be used: it was set aside (damaged, failed the tamper check) or left alone (unreadable).</summary>
    public event Action<FileProblem>? FileProblemFound;

    /// <summary>The last problem with the file in this run; null while there was none.</summary>
    public FileProblem? LoadProblem { get; private set; }

    /// <summary>True when the file could not be read: the game plays on a record in memory and leaves the file alone.</summary>
    public bool WritesBlocked => writesBlocked;

    /// <summary>Progress lines of the cloud merge, each ending with a line break.</summary>
    public event Action<string>? DebugText;

    /// <summary>The local date-time now, with the local kind.</summary>
    public DateTime Now => DateTime.SpecifyKind(clock.GetLocalNow().DateTime, DateTimeKind.Local);

    /// <summary>The load-on-demand step: the loaded record, loading or creating it first if needed.</summary>
    public SaveManager Record => sm ??= getData();

    // ---- getters and setters: each runs the load-on-demand step; setters change memory only ----

    public string? getSavedUserName() => Record.userName;
    public void saveUserName(string username) => Record.userName = TamperCheck.Utf8Safe(username);
    public int getSavedMainLevel() => Record.mainLevel;
    public void saveMainLevel(int level) => Record.mainLevel = level;
    public int getSavedLootKeys() => Record.lootKeys;
    public void saveLootKeys(int keys) => Record.lootKeys = keys;
    public int getSavedInitialLootKeys() => Record.initialLootKeys;
    public void saveInitialLootKeys(int keys) => Record.initialLootKeys = keys;
    public int getSavedLife() => Record.playerLife;
    public void saveLifeData(int life) => Record.playerLife = life;
    public int getSavedTime() => Record.KeyDay;
    public void saveCurrentTime(int keyday) => Record.KeyDay = keyday;
    public int getSavedPlayer() => Record.player;
    public void savePlayerData(int player) => Record.player = player;
    public int getSavedWeapon() => Record.weapon;
    public void saveWeaponData(int weapon) => Record.weapon = weapon;
    public int getSavedRecord() => Record.record;
    public void saveRecordData(int record) => Record.record = record;
    public int getSavedRecordCounter() => Record.recordCounter;
    public void saveRecordCounterData(int record) => Record.recordCounter = record;
    public int getSavedCoins() => Record.coins;
    public void saveCoinsData(int coins) => Record.coins = coins;
    public int getSavedInitialCoins() => Record.initialCoins;
    public void saveInitialCoinsData(int coins) => Record.initialCoins = coins;
    public int getSavedGems() => Record.gems;
    public void saveGemsData(int gems) => Record.gems = gems;
    public int getSavedInitialGems() => Record.initialGems;
    public void saveInitialGemsData(int gems) => Record.initialGems = gems;
    public int getSavedCurrentLevel() => Record.currentLevel;
    public void saveCurrentLevelData(int currentLevel) => Record.currentLevel = currentLevel;
    public int getSavedPotions() => Record.potions;
    public void savePotionsData(int potions) => Record.potions = potions;
    public int getSavedInitialPotions() => Record.initialPotions;
    public void saveInitialPotionsData(int potions) => Record.initialPotions = potions;
    public int getSavedMaxLife() => Record.maxLife;
    public void saveMaxLifeData(int maxlife) => Record.maxLife = maxlife;
    public bool getSavedHasRevived() => Record.hasRevived;
    public void saveHasRevivedData(bool hasRevived) => Record.hasRevived = hasRevived;
    public int[] getSavedHeroes() => Record.heroes;
    public void saveHeroesData(int[] heroes) => Record.heroes = heroes ?? [];
    public int[] getSavedHats() => Record.Hats;
    public void saveHatsData(int[] hats) => Record.Hats = hats ?? [];
    public int[] getSavedPets() => Record.pets;
    public void savePetsData(int[] pets) => Record.pets = pets ?? [];
    public int[] getSavedItems() => Record.Items;
    public void saveItemsData(int[] items) => Record.Items = items ?? [];
    public string? getHash() => Record.hash;

    // ---- the scramble ----

    /// <summary>The scramble of the tamper text with this store's addend bound.</summary>
    public string encode(string str, int pass) => Scramble.encode(str, pass, settings.addendBound);

    /// <summary>The tamper text a record must carry.</summary>
    public string TamperText(SaveManager record) => TamperCheck.Text(record, settings);

    /// <summary>True exactly when the record carries its own tamper text.</summary>
    public bool confirmHash(SaveManager sm1) => TamperCheck.Passes(sm1, settings);

    // ---- loading ----

    SaveManager getData()
    {
        SaveManager? loaded = getDataAux();
        if (loaded != null)
            return loaded;
        SaveManager fresh = createSavedFile();
        SceneRequested?.Invoke(SceneNames.UserNameScene);
        return fresh;
    }

    /// <summary>The record in the file after the tamper check and list growth; null when there is none or it is rejected.</summary>
    internal SaveManager? getDataAux()
    {
        path = Path.Combine(dataDirectory, FileName);
        if (writesBlocked)
            return null; // already found unreadable and reported in this run
        writes?.Flush(); // a queued write of the file comes first
        byte[]? bytes = SaveFileIO.Read(path, settings.maxFileBytes, files, out var outcome, out string? error);
        if (outcome == SaveReadOutcome.Missing)
            return null;
        if (outcome == SaveReadOutcome.Unreadable)
        {
            Unreadable(error ?? "it cannot be read");
            return null;
        }
        SaveManager? record = bytes == null ? null : SaveStreamReader.TryRead(bytes, settings.maxListLength, out error);
        var kind = FileProblemKind.Damaged;
        if (record != null && !confirmHash(record))
        {
            record = null;
            kind = FileProblemKind.FailedCheck;
            error = "it fails the tamper check";
        }
        if (record == null)
        {
            Reject(kind, error ?? "it cannot be decoded");
            return null;
        }
        checkForListsUpdates(record);
        return record;
    }

    // A rejected save is kept beside the new one rather than overwritten. When it cannot be kept
    // aside it stays where it is and is not written over: the run plays on a fresh record in memory.
    void Reject(FileProblemKind kind, string reason)
    {
        writes?.Flush();
        string? kept = SaveFileIO.MoveAside(path, Now, files);
        if (kept == null)
            writesBlocked = true;
        Log.Warn(kept != null
            ? $"save file {path} rejected ({reason}); kept as {Path.GetFileName(kept)}, starting a fresh record"
            : $"save file {path} rejected ({reason}); it could not be set aside, so it is left as it is and this run's progress is kept in memory only");
        Found(new FileProblem(kind, FileName, kept == null ? null : Path.GetFileName(kept), reason));
    }

    // An unreadable save may still hold the player's progress (a permission that can be mended):
    // it is neither moved nor written over, and the run plays on a fresh record in memory.
    void Unreadable(string reason)
    {
        writesBlocked = true;
        Log.Error($"save file {path} cannot be read ({reason}); it is left as it is and this run's progress is kept in memory only");
        Found(new FileProblem(FileProblemKind.Unreadable, FileName, null, reason));
    }

    void Found(FileProblem problem)
    {
        LoadProblem = problem;
        FileProblemFound?.Invoke(problem);
    }

    SaveManager createSavedFile()
    {
        path = Path.Combine(dataDirectory, FileName);
        var fresh = new SaveManager
        {
            modificationDate = default,
            userName = null,
            playerLife = 5,
            KeyDay = Now.Date.AddDays(-1).Day,
            maxLife = 7,
            heroes = new int[sizes.Heroes],
            Hats = new int[sizes.Hats],
            pets = new int[sizes.Pets],
            Items = new int[sizes.ItemSlots],
        };
        zeroList(fresh.heroes, fresh.heroes.Length, -20);
        zeroList(fresh.Hats, fresh.Hats.Length, 0);
        zeroList(fresh.pets, fresh.pets.Length, 0);
        zeroList(fresh.Items, fresh.Items.Length, 0);
        if (fresh.heroes.Length > 0)
            fresh.heroes[0] = 1;
        fresh.hash = TamperText(fresh);
        Write(fresh);
        return fresh;
    }

    /// <summary>Brings the record's lists to the catalogue sizes; the tamper text is left for the next write.</summary>
    internal void checkForListsUpdates(SaveManager record)
    {
        if (record.heroes.Length != sizes.Heroes)
            record.heroes = updateList(record.heroes, sizes.Heroes);
        if (record.Hats.Length != sizes.Hats)
            record.Hats = updateList(record.Hats, sizes.Hats);
        if (record.pets.Length != sizes.Pets)
            record.pets = updateList(record.pets, sizes.Pets);
        if (record.Items.Length != sizes.ItemSlots)
            record.Items = updateList(record.Items, sizes.ItemSlots);
    }

    /// <summary>A copy of the list at the new length: old entries that fit, then zeros.</summary>
    internal static int[] updateList(int[] list, int newLength)
    {
        var result = new int[Math.Max(0, newLength)];
        Array.Copy(list, result, Math.Min(list.Length, result.Length));
        return result;
    }

    internal static void zeroList(int[] list, int size, int num) => list.AsSpan(0, Math.Min(size, list.Length)).Fill(num);

    // ---- writing ----

    /// <summary>
    /// Stamps the record with the local date-time, recomputes its tamper text and writes it.
    /// Callers pass the loaded record.
    /// </summary>
    public bool saveData(SaveManager entrySM)
    {
        path = Path.Combine(dataDirectory, FileName);
        // Stamp and hash the record being written, so what reaches the file always passes the check.
        entrySM.modificationDate = Now;
        entrySM.userName = TamperCheck.Utf8Safe(entrySM.userName);
        entrySM.hash = TamperText(entrySM);
        return Write(entrySM);
    }

    /// <summary>
    /// <see cref="saveData"/> whose bytes are written by the store's write queue, so the frame
    /// (a scene change) does not wait for the disk: the record is stamped and encoded now, the
    /// file replaced atomically on the worker. A failure there is logged and keeps the old file;
    /// the record stays in memory and the next save writes it again.
    /// </summary>
    public void saveDataLater(SaveManager entrySM)
    {
        if (writes == null)
        {
            saveData(entrySM);
            return;
        }
        path = Path.Combine(dataDirectory, FileName);
        entrySM.modificationDate = Now;
        entrySM.userName = TamperCheck.Utf8Safe(entrySM.userName);
        entrySM.hash = TamperText(entrySM);
        if (writesBlocked)
        {
            Log.Warn($"save not written: {path} could not be read at start and is left as it is");
            return;
        }
        writes.Enqueue(path, SaveStreamWriter.ToBytes(entrySM, settings.libraryName), files);
    }

    bool Write(SaveManager record)
    {
        if (writesBlocked)
        {
            Log.Warn($"save not written: {path} could not be read at start and is left as it is");
            return false;
        }
        writes?.Flush(); // an older queued write must not land over this one
        return SaveFileIO.WriteAtomically(path, SaveStreamWriter.ToBytes(record, settings.libraryName), files);
    }

    /// <summary>The loaded record's check text without loading one; null when none is loaded.</summary>
    public string? print() => sm?.toString();

    /// <summary>Deletes the file, forgets the loaded record and asks for the main menu.</summary>
    public void ResetGame()
    {
        path = Path.Combine(dataDirectory, FileName);
        writes?.Flush();
        if (!writesBlocked && File.Exists(path))
            SaveFileIO.TryDelete(path);
        sm = null;
        SceneRequested?.Invoke(SceneNames.MainMenu);
    }

    public void resetUsername() => SceneRequested?.Invoke(SceneNames.UserNameScene);

    // ---- cloud side ----

    /// <summary>The loaded record as the save file's stream.</summary>
    public byte[] smToByteArray()
    {
        SaveManager record = Record;
        using var ms = new MemoryStream(512);
        Debug("Stream created\n");
        SaveStreamWriter.Write(ms, record, settings.libraryName);
        Debug("SM Serialized\n");
        byte[] bytes = ms.ToArray();
        Debug("stream to byte array\n");
        return bytes;
    }

    /// <summary>Merges a downloaded record into the store and writes the result.</summary>
    public void byteArrayToSm(byte[] bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            Debug("Bytes came empty from server\n");
            sm = getData();
            saveData(sm);
            return;
        }
        Debug("Byte array has data\n");
        if (bytes.Length > settings.maxFileBytes)
        {
            CloudRefused($"it is {bytes.Length} bytes, more than {settings.maxFileBytes}");
            return;
        }
        Debug("Deserializing data\n");
        SaveManager? smo = SaveStreamReader.TryRead(bytes, settings.maxListLength, out string? error);
        if (smo == null)
        {
            // A damaged download changes nothing here; the next upload replaces it.
            Log.Warn($"cloud save ignored: {error}");
            Debug("Cloud data could not be read\n");
            return;
        }
        SaveManager? smu = getDataAux();
        if (CloudRecordCheck.Refusal(smo, smu, smu == null ? null : CloudBase.Of(smu, preferences)) is { } refusal)
        {
            sm ??= smu;
            CloudRefused(refusal);
            return;
        }
        sm = smu;
        SaveManager newSM = smu != null ? chooseSaveManager(smo, smu) : Adopt(smo);
        checkForListsUpdates(newSM);
        sm = newSM;
        Debug("Replacing this.sm by newSM\n");
        if (saveData(sm))
            CloudBase.Remember(preferences, sm, smo);
        Debug("Saved\n");
    }

    // The local record is kept as it is, in memory and in its file.
    void CloudRefused(string reason)
    {
        Log.Warn($"cloud save refused ({reason}); the local record is kept");
        Debug("Cloud data refused\n");
    }

    // With no local record to merge, this device now holds exactly the cloud copy: its counts are
    // the base of the gains the next merge adds, whatever base the uploading device had.
    static SaveManager Adopt(SaveManager smo)
    {
        smo.initialCoins = smo.coins;
        smo.initialGems = smo.gems;
        smo.initialLootKeys = smo.lootKeys;
        smo.initialPotions = smo.potions;
        return smo;
    }

    /// <summary>What an upload sends: the stream of the loaded record, the record it was taken from and the currencies it carries.</summary>
    public sealed record CloudUpload(SaveManager source, byte[] bytes, string? hash, int coins, int gems, int lootKeys, int potions);

    /// <summary>Takes the loaded record's stream for an upload.</summary>
    public CloudUpload TakeUpload()
    {
        SaveManager record = Record;
        byte[] bytes = smToByteArray();
        return new CloudUpload(record, bytes, record.hash, record.coins, record.gems, record.lootKeys, record.potions);
    }

    /// <summary>
    /// The service has stored <paramref name="upload"/>: the currencies it carried become the
    /// local record's initial values, so the next merge adds only what was gained since (here or
    /// on another device), and merging this very copy back adds nothing. The file is written at
    /// once so the new base outlives the process. Returns the tamper text the record has after
    /// that when nothing else changed since the upload; null when the upload was taken from a
    /// record that has been replaced since (a merge or a reset), which keeps its own base.
    /// </summary>
    public string? uploadCommitted(CloudUpload upload)
    {
        if (sm == null || !ReferenceEquals(sm, upload.source))
        {
            Log.Info("cloud save stored, but the record it was taken from has been replaced since; its base is left as it is");
            return null;
        }
        SetBase(sm, upload);
        if (saveData(sm))
            CloudBase.Forget(preferences);
        SaveManager? sent = SaveStreamReader.TryRead(upload.bytes, settings.maxListLength, out _);
        if (sent == null)
            return null;
        SetBase(sent, upload);
        return TamperText(sent);
    }

    /// <summary>
    /// This device was moved from its own account to another: that account's cloud copy has none of this
    /// record's coins, gems, keys or potions, so all of them are gains the next merge adds to it
    /// (an upload made to the old account had made them the base, and the merge would drop them).
    /// Nothing is written when there is no record yet.
    /// </summary>
    public void joinedAnotherAccount()
    {
        var record = getDataAux();
        if (record == null)
            return;
        record.initialCoins = record.initialGems = record.initialLootKeys = record.initialPotions = 0;
        sm = record;
        if (saveData(record))
            CloudBase.Forget(preferences);
    }

    static void SetBase(SaveManager record, CloudUpload upload)
    {
        record.initialCoins = upload.coins;
        record.initialGems = upload.gems;
        record.initialLootKeys = upload.lootKeys;
        record.initialPotions = upload.potions;
    }

    /// <summary>The merge of a cloud record (smo) with the local one (smu): currencies add up, the best values win, ownership joins, a new run starts.</summary>
    internal SaveManager chooseSaveManager(SaveManager smo, SaveManager smu)
    {
        bool localNewer = smo.modificationDate.Ticks <= smu.modificationDate.Ticks;
        SaveManager newer = localNewer ? smu : smo;
        int mostRecent = localNewer ? 1 : 0;
        Debug($"Most recent smo is: {mostRecent}\n");
        var from = CloudBase.Of(smu, preferences);
        int lootKeys = CloudRecordCheck.Sum(smo.lootKeys, smu.lootKeys, from.lootKeys);
        int coins = CloudRecordCheck.Sum(smo.coins, smu.coins, from.coins);
        int gems = CloudRecordCheck.Sum(smo.gems, smu.gems, from.gems);
        int potions = CloudRecordCheck.Sum(smo.potions, smu.potions, from.potions);
        var merged = new SaveManager
        {
            modificationDate = Now,
            // The cloud's name, unless it has none (uploaded before the name screen, the name
            // typed while offline): a merge never makes the player type it again.
            userName = string.IsNullOrWhiteSpace(smo.userName) ? smu.userName : smo.userName,
            mainLevel = Math.Max(smo.mainLevel, smu.mainLevel),
            lootKeys = lootKeys,
            initialLootKeys = lootKeys,
            // A new run starts with 7 lives, but lives the player bought (an advert's +3) are kept.
            playerLife = Math.Max(7, smu.playerLife),
            KeyDay = newer.KeyDay,
            player = newer.player,
            weapon = 0,
            record = Math.Max(smo.record, smu.record),
            recordCounter = 0,
            coins = coins,
            initialCoins = coins,
            gems = gems,
            initialGems = gems,
            currentLevel = 0,
            maxLife = 7,
            hasRevived = false,
            heroes = mergeHeroes(smo.heroes, smu.heroes),
            Hats = adictiveConcat(smo.Hats, smu.Hats, mostRecent),
            pets = adictiveConcat(smo.pets, smu.pets, mostRecent),
            potions = potions,
            initialPotions = potions,
            Items = adictiveConcat(smo.Items, smu.Items, mostRecent),
        };
        merged.hash = TamperText(merged);
        return merged;
    }

    /// <summary>Joins two ownership lists (0 none, -1 owned, 1 selected), keeping the newer record's first selection.</summary>
    internal static int[] adictiveConcat(int[] smoList, int[] smuList, int mostRecent)
    {
        var result = new int[Math.Max(smoList.Length, smuList.Length)];
        int common = Math.Min(smoList.Length, smuList.Length);
        for (int i = 0; i < common; i++)
            result[i] = smoList[i] != 0 || smuList[i] != 0 ? -1 : 0;
        int selected = Array.IndexOf(mostRecent == 1 ? smuList : smoList, 1);
        if (selected >= 0)
            result[selected] = 1;
        return result;
    }

    /// <summary>
    /// Joins the hero lists entry by entry with the larger value: an owned hero (0 or more) stays
    /// owned, and of two locked entries the one with more totem pieces wins, so pieces are never
    /// counted twice. An entry held by one list only keeps that list's value.
    /// </summary>
    internal static int[] mergeHeroes(int[] smoList, int[] smuList)
    {
        int[] longer = smoList.Length >= smuList.Length ? smoList : smuList;
        var result = (int[])longer.Clone();
        int common = Math.Min(smoList.Length, smuList.Length);
        for (int i = 0; i < common; i++)
            result[i] = Math.Max(smoList[i], smuList[i]);
        return result;
    }

    void Debug(string line) => DebugText?.Invoke(line);
}
