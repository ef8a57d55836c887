using Delvora.Game.Progress;
using Delvora.Platform;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Tests.Progress;

/// <summary>A clock fixed at a local date-time (the local zone is UTC), movable by tests.</summary>
sealed class FixedClock(DateTime now) : TimeProvider
{
    public DateTime Local { get; set; } = now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Local, DateTimeKind.Unspecified), TimeSpan.Zero);
}

/// <summary>A throwaway data directory with a store over it, and the log lines that mention it.</summary>
sealed class SaveFixture : IDisposable
{
    public static readonly CatalogueSizes Sizes = new(3, 2, 1, 3);

    readonly LogCapture log;

    public SaveFixture(CatalogueSizes? sizes = null, DateTime? now = null)
    {
        Directory = Path.Combine(Path.GetTempPath(), "delvora-save-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Clock = new FixedClock(now ?? new DateTime(2024, 5, 17, 10, 30, 0));
        Store = NewStore(sizes);
        log = new LogCapture(Directory, anyThread: true);
    }

    public string Directory { get; }
    public FixedClock Clock { get; }
    public SaveStore Store { get; private set; }
    public List<string> Scenes { get; } = [];
    public List<string> Debug { get; } = [];
    public string SavePath => Path.Combine(Directory, SaveStore.FileName);

    public IReadOnlyList<string> LogLines => log.Lines;

    /// <summary>A new store over the same folder, as a new process would have.</summary>
    public SaveStore NewStore(CatalogueSizes? sizes = null, StoreFiles? files = null)
    {
        Store = new SaveStore(Directory, sizes ?? Sizes, Clock, files: files);
        Store.SceneRequested += Scenes.Add;
        Store.DebugText += Debug.Add;
        return Store;
    }

    public string[] RejectedFiles() => System.IO.Directory.GetFiles(Directory, "SavedData.rejected-*");

    /// <summary>Waits for the game's queued writes before the file is read (set by a fixture that runs a game).</summary>
    public Action? BeforeRead { get; set; }

    /// <summary>The record currently in the file (once queued writes are done), decoded without any check.</summary>
    public SaveManager ReadFile()
    {
        BeforeRead?.Invoke();
        return SaveStreamReader.TryRead(File.ReadAllBytes(SavePath), 4096, out string? error)
            ?? throw new InvalidOperationException(error);
    }

    public void WriteFile(SaveManager sm) =>
        File.WriteAllBytes(SavePath, SaveStreamWriter.ToBytes(sm, SaveSettings.Default.libraryName));

    /// <summary>A record with some progress and a valid tamper text.</summary>
    public SaveManager Sample(string? name = "Ann")
    {
        var sm = new SaveManager
        {
            modificationDate = new DateTime(2024, 5, 1, 8, 0, 0, DateTimeKind.Local),
            userName = name,
            mainLevel = 150,
            lootKeys = 3,
            initialLootKeys = 1,
            playerLife = 6,
            KeyDay = 12,
            player = 1,
            weapon = 2,
            record = 9,
            recordCounter = 4,
            coins = 1234,
            initialCoins = 1000,
            gems = 56,
            initialGems = 50,
            currentLevel = 987654,
            maxLife = 7,
            hasRevived = true,
            heroes = [1, 0, -13],
            Hats = [-1, 1],
            pets = [1],
            potions = 2,
            initialPotions = 1,
            Items = [0, 1],
        };
        sm.hash = Store.TamperText(sm);
        return sm;
    }

    public void Dispose()
    {
        log.Dispose();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
