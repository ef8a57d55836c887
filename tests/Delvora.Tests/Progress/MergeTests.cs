/*
 * Checks how a store joins a cloud record with the local one. Some tests call chooseSaveManager
 * directly with two records from Record, cloud first and local second, and pin the rule for a
 * group of fields. Others send serialised records through byteArrayToSm, which decodes, checks,
 * merges and writes the save file. Both rely on the base counts (initialCoins and its siblings)
 * that tell what a device gained since the last merge; these must move with a merge or a confirmed
 * upload, or gains would be counted twice.
 */
using Delvora.Game;
using Delvora.Game.Progress;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Tests.Progress;

public class MergeTests
{
    static readonly DateTime Earlier = new(2024, 5, 1, 8, 0, 0, DateTimeKind.Local);
    static readonly DateTime Later = new(2024, 5, 2, 8, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Builds a record whose run fields (lives, weapon, level, revive flag) differ from what a
    /// merge resets them to, so a reset shows. The change runs last and can override any value set
    /// here, including the date.
    /// </summary>
    static SaveManager Record(Action<SaveManager>? change = null)
    {
        var sm = new SaveManager
        {
            userName = "Local",
            playerLife = 3,
            maxLife = 9,
            weapon = 4,
            recordCounter = 6,
            currentLevel = 777,
            hasRevived = true,
            heroes = [1, -20, -20],
            Hats = [0, 0],
            pets = [0],
            Items = [0, 0],
            modificationDate = Earlier,
        };
        change?.Invoke(sm);
        return sm;
    }

    /// <summary>
    /// The merged count is cloud + local - localInitial: 130 + 130 - 100 = 160 in the second row,
    /// 50 + 20 - 40 = 30 in the last.
    /// </summary>
    [Theory]
    [InlineData(100, 130, 100, 130)]
    [InlineData(130, 130, 100, 160)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(50, 20, 40, 30)] // the local side spent coins since the last merge
    public void Currencies_add_what_each_side_gained_since_the_last_merge(int cloud, int local, int localInitial, int merged)
    {
        using var f = new SaveFixture();
        var smo = Record(s => { s.coins = cloud; s.gems = cloud; s.lootKeys = cloud; s.potions = cloud; });
        var smu = Record(s =>
        {
            s.coins = local; s.initialCoins = localInitial;
            s.gems = local; s.initialGems = localInitial;
            s.lootKeys = local; s.initialLootKeys = localInitial;
            s.potions = local; s.initialPotions = localInitial;
        });

        var m = f.Store.chooseSaveManager(smo, smu);

        // The base moves to the merged count too, so the next merge starts with no gain on this
        // side.
        Assert.Equal((merged, merged), (m.coins, m.initialCoins));
        Assert.Equal((merged, merged), (m.gems, m.initialGems));
        Assert.Equal((merged, merged), (m.lootKeys, m.initialLootKeys));
        Assert.Equal((merged, merged), (m.potions, m.initialPotions));
    }

    [Theory]
    [InlineData(50, 40, 50)]
    [InlineData(40, 50, 50)]
    public void Experience_and_record_take_the_larger(int cloud, int local, int merged)
    {
        using var f = new SaveFixture();
        var m = f.Store.chooseSaveManager(
            Record(s => { s.mainLevel = cloud; s.record = cloud; }),
            Record(s => { s.mainLevel = local; s.record = local; }));

        Assert.Equal(merged, m.mainLevel);
        Assert.Equal(merged, m.record);
    }

    /// <summary>
    /// An entry is 0 for not owned, -1 for owned and 1 for owned and selected. With the cloud
    /// newer, index 3 is 0 there and 1 locally, so it becomes -1: ownership is kept but the
    /// selection stays at index 2.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0, -1, -1, 1 })]
    [InlineData(false, new[] { 0, -1, 1, -1 })]
    public void Hats_join_ownership_and_keep_the_newer_selection(bool localNewer, int[] expected)
    {
        using var f = new SaveFixture();
        var smo = Record(s => { s.Hats = [0, -1, 1, 0]; s.modificationDate = localNewer ? Earlier : Later; });
        var smu = Record(s => { s.Hats = [0, 0, -1, 1]; s.modificationDate = localNewer ? Later : Earlier; });

        var m = f.Store.chooseSaveManager(smo, smu);

        Assert.Equal(expected, m.Hats);
        Assert.Equal(localNewer ? "Most recent smo is: 1\n" : "Most recent smo is: 0\n", Assert.Single(f.Debug));
    }

    /// <summary>
    /// The third argument names the list whose selection wins, 0 for smo and 1 for smu. In the
    /// first row smu is newer, so its selected entry at index 3 survives although smo ends at index
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, 0 }, new[] { 0, 0, 0, 1 }, 1, new[] { -1, 0, 0, 1 })]
    [InlineData(new[] { -1, 0 }, new[] { 0, 0, -1, 1 }, 0, new[] { -1, 0, 0, 0 })] // beyond the shorter list: 0
    [InlineData(new[] { 0, 0, 1 }, new[] { 0 }, 0, new[] { 0, 0, 1 })]
    [InlineData(new[] { 1, 1 }, new[] { 0, 1 }, 0, new[] { 1, -1 })] // only the first 1 stays selected
    [InlineData(new int[0], new int[0], 1, new int[0])]
    public void Lists_of_different_lengths_take_the_longer_length(int[] smo, int[] smu, int mostRecent, int[] expected)
    {
        Assert.Equal(expected, SaveStore.adictiveConcat(smo, smu, mostRecent));
    }

    /// <summary>
    /// Both dates are Earlier. The fields checked follow the newer side, so in pets the cloud's
    /// selected 1 gives way to the local -1.
    /// </summary>
    [Fact]
    public void Equal_dates_count_the_local_record_as_newer()
    {
        using var f = new SaveFixture();
        var smo = Record(s => { s.player = 1; s.KeyDay = 11; s.pets = [1]; });
        var smu = Record(s => { s.player = 2; s.KeyDay = 22; s.pets = [-1]; });

        var m = f.Store.chooseSaveManager(smo, smu);

        Assert.Equal(2, m.player);
        Assert.Equal(22, m.KeyDay);
        Assert.Equal([-1], m.pets);
    }

    /// <summary>
    /// The local record is the newer one here and still the cloud name wins. The date comes from
    /// the fixture's clock, and the hash has to fit the merged values, not those of either input.
    /// </summary>
    [Fact]
    public void A_merge_starts_a_new_run_with_the_cloud_name_and_its_own_tamper_text()
    {
        using var f = new SaveFixture();
        f.Clock.Local = new DateTime(2024, 7, 7, 7, 7, 7);
        var m = f.Store.chooseSaveManager(Record(s => s.userName = "Cloud"), Record(s => s.modificationDate = Later));

        Assert.Equal(7, m.playerLife);
        Assert.Equal(7, m.maxLife);
        Assert.Equal(0, m.weapon);
        Assert.Equal(0, m.recordCounter);
        Assert.Equal(0, m.currentLevel);
        Assert.False(m.hasRevived);
        Assert.Equal("Cloud", m.userName);
        Assert.Equal(new DateTime(2024, 7, 7, 7, 7, 7), m.modificationDate);
        Assert.True(f.Store.confirmHash(m));
    }

    /// <summary>
    /// The larger number wins at each index: -12 beats -20, and 0 beats -3. Past the end of the
    /// shorter list the longer one's entries are taken as they are, whichever side it is on.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, -20, -5 }, new[] { 1, -12, -20 }, new[] { 1, -12, -5 })] // most totem pieces win
    [InlineData(new[] { 1, 0, -20 }, new[] { 1, -3, 0 }, new[] { 1, 0, 0 })] // owned on either side stays owned
    [InlineData(new[] { 1, -20 }, new[] { 1, -20, -20, -9 }, new[] { 1, -20, -20, -9 })] // extra heroes keep their state
    [InlineData(new[] { 1, -20, -20, 0 }, new[] { 1, 0 }, new[] { 1, 0, -20, 0 })]
    public void Heroes_merge_entry_by_entry_without_unlocking_heroes_nobody_owns(int[] cloud, int[] local, int[] merged)
    {
        using var f = new SaveFixture();
        var m = f.Store.chooseSaveManager(Record(s => s.heroes = cloud), Record(s => s.heroes = local));

        Assert.Equal(merged, m.heroes);
    }

    /// <summary>
    /// The exact results would be 2147483648, 4294967294 and -800; each is held between 0 and
    /// int.MaxValue. The base is clamped to the same value as the count.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, 0, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, 0, int.MaxValue)]
    [InlineData(0, 200, 1000, 0)] // the local side spent more than the cloud copy holds
    public void Sums_saturate_instead_of_wrapping(int cloud, int local, int localInitial, int merged)
    {
        using var f = new SaveFixture();
        var m = f.Store.chooseSaveManager(Record(s => s.coins = cloud), Record(s => { s.coins = local; s.initialCoins = localInitial; }));

        Assert.Equal((merged, merged), (m.coins, m.initialCoins));
    }

    [Theory]
    [InlineData(3, 7)]
    [InlineData(7, 7)]
    [InlineData(10, 10)] // lives bought with an advert are kept
    public void A_merge_gives_seven_lives_but_never_fewer_than_the_local_record_holds(int local, int merged)
    {
        using var f = new SaveFixture();
        var m = f.Store.chooseSaveManager(Record(s => s.playerLife = 2), Record(s => s.playerLife = local));

        Assert.Equal(merged, m.playerLife);
    }

    /// <summary>
    /// Each row pairs the field name expected in the log message with the change that puts it out
    /// of range. The last two overflow only once the local gain is added.
    /// </summary>
    public static TheoryData<string, Action<SaveManager>> OutOfRange() => new()
    {
        { "coins", s => s.coins = -1 },
        { "gems", s => s.gems = -5 },
        { "lootKeys", s => s.lootKeys = int.MinValue },
        { "initialPotions", s => s.initialPotions = -1 },
        { "mainLevel", s => s.mainLevel = -100 },
        { "coins", s => s.coins = int.MaxValue }, // with the local 234 gained, more than 32 bits hold
        { "gems", s => s.gems = int.MaxValue - 5 }, // the local 6 gained make one too many
    };

    /// <summary>
    /// byteArrayToSm turns down a sum over int.MaxValue that chooseSaveManager on its own would
    /// clamp. The byte comparison also shows that the file was not rewritten with a new date.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_download_out_of_range_is_refused_and_the_local_file_kept(string field, Action<SaveManager> change)
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());
        byte[] before = File.ReadAllBytes(f.SavePath);
        var cloud = f.Sample("Cloud");
        change(cloud);

        var log = Logged(() => f.Store.byteArrayToSm(SaveStreamWriter.ToBytes(cloud, "x")));

        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
        Assert.Equal(("Ann", 1234), (f.Store.Record.userName, f.Store.Record.coins));
        Assert.Contains("Cloud data refused\n", f.Debug);
        Assert.Contains(log, l => l.StartsWith("cloud save refused (its " + field + " ") && l.EndsWith("the local record is kept"));
        Assert.Empty(f.RejectedFiles());
    }

    /// <summary>
    /// The limit is 1048576 bytes and the array is one byte longer. The record at its front is
    /// complete, so size is the reason for the refusal, and the missing Deserializing message shows
    /// that the check runs before the decoder.
    /// </summary>
    [Fact]
    public void A_download_larger_than_a_save_file_may_be_is_refused_before_decoding()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());
        byte[] bytes = SaveStreamWriter.ToBytes(f.Sample("Cloud"), "x");
        Array.Resize(ref bytes, SaveSettings.Default.maxFileBytes + 1); // a whole record followed by padding

        var log = Logged(() => f.Store.byteArrayToSm(bytes));

        Assert.Equal("Ann", f.Store.Record.userName);
        Assert.DoesNotContain("Deserializing data\n", f.Debug);
        Assert.Contains(log, l => l.StartsWith("cloud save refused (it is 1048577 bytes"));
    }

    [Fact]
    public void A_download_with_a_list_beyond_the_file_limit_is_refused()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());
        var cloud = f.Sample("Cloud");
        cloud.Hats = new int[SaveSettings.Default.maxListLength + 1];

        f.Store.byteArrayToSm(SaveStreamWriter.ToBytes(cloud, "x"));

        Assert.Equal(("Ann", 2), (f.Store.Record.userName, f.Store.Record.Hats.Length));
        Assert.Contains("Cloud data could not be read\n", f.Debug);
    }

    /// <summary>
    /// With no local file the cloud record is taken over and its base is raised from 1000 to 1234.
    /// If it stayed at 1000, the second download would see a local gain of 234 and end at 1234 +
    /// 234 = 1468.
    /// </summary>
    [Fact]
    public void A_download_that_replaces_a_missing_local_record_is_the_base_of_the_next_merge()
    {
        using var f = new SaveFixture();
        var cloud = f.Sample("Cloud"); // 1234 coins, uploaded by a device whose base was 1000

        f.Store.byteArrayToSm(SaveStreamWriter.ToBytes(cloud, "x"));
        Assert.Equal((1234, 1234), (f.ReadFile().coins, f.ReadFile().initialCoins));

        f.NewStore().byteArrayToSm(SaveStreamWriter.ToBytes(cloud, "x"));
        Assert.Equal(1234, f.Store.Record.coins);
    }

    /// <summary>
    /// The base becomes the uploaded 1234, not the current 1300, so the 66 coins earned meanwhile
    /// still count as gain at the next merge. ResetGame puts another record in place, so confirming
    /// the second upload returns null and leaves the base at 0.
    /// </summary>
    [Fact]
    public void A_confirmed_upload_moves_the_base_of_the_record_it_was_taken_from_only()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());
        var upload = f.Store.TakeUpload();
        f.Store.saveCoinsData(1300); // earned while the upload was on its way

        Assert.NotNull(f.Store.uploadCommitted(upload));
        Assert.Equal((1300, 1234), (f.ReadFile().coins, f.ReadFile().initialCoins));
        Assert.Equal((56, 3, 2), (f.ReadFile().initialGems, f.ReadFile().initialLootKeys, f.ReadFile().initialPotions));

        var second = f.Store.TakeUpload();
        f.Store.ResetGame();
        Assert.Null(f.Store.uploadCommitted(second));
        Assert.Equal(0, f.Store.Record.initialCoins);
    }

    /// <summary>
    /// The kept text holds four initial values, a bar, and the four cloud counts they stand for,
    /// coins first. The counts are used when the initial values equal those of the local record:
    /// 1234 matches and gives 1000, while 1300 does not and falls back to initialCoins.
    /// </summary>
    [Theory]
    [InlineData("1234,50,1,1|1000,40,0,0", 1000)] // the merge this record's base comes from is not uploaded yet
    [InlineData("1300,50,1,1|1000,40,0,0", 1234)] // kept for other initial values: the record has moved on since
    [InlineData("", 1234)]
    [InlineData("1234,50,1|1000,40,0,0", 1234)] // damaged: ignored
    [InlineData("garbage", 1234)]
    public void The_base_of_the_local_gains_is_the_kept_cloud_count_only_for_the_initial_values_it_stands_for(string kept, int baseCoins)
    {
        using var f = new SaveFixture();
        var prefs = new Delvora.Platform.Preferences(Path.Combine(f.Directory, "prefs.json"));
        prefs.SetString(PrefKeys.CloudBase, kept);
        var local = f.Sample();
        local.initialCoins = 1234;

        Assert.Equal(baseCoins, CloudBase.Of(local, prefs).coins);
        Assert.Equal(local.initialGems, CloudBase.Of(local, null).gems);
    }

    /// <summary>
    /// Returns a copy of the lines, made before the capture is disposed on leaving the method.
    /// </summary>
    static List<string> Logged(Action act)
    {
        using var log = new LogCapture(anyThread: true);
        act();
        return log.Lines.ToList();
    }

    /// <summary>
    /// The cloud name wins unless it is null or blank. The date does not decide: the local record
    /// is newer in each row.
    /// </summary>
    [Theory]
    [InlineData(null, "Local", "Local")]
    [InlineData("", "Local", "Local")]
    [InlineData("  ", "Local", "Local")]
    [InlineData("Cloud", "Local", "Cloud")]
    [InlineData(null, null, null)]
    public void A_cloud_record_without_a_name_keeps_the_local_name(string? cloud, string? local, string? merged)
    {
        using var f = new SaveFixture();
        var m = f.Store.chooseSaveManager(Record(s => s.userName = cloud), Record(s => { s.userName = local; s.modificationDate = Later; }));
        Assert.Equal(merged, m.userName);
        Assert.True(f.Store.confirmHash(m));
    }

    /// <summary>
    /// Each round stands for one start: download, merge, upload of the result. In the first the
    /// cloud copy has no name; from the second on it carries the name merged before, so the local
    /// name must reach the file as well as the record.
    /// </summary>
    [Fact]
    public void A_name_typed_while_offline_survives_the_next_starts_against_a_nameless_cloud_copy()
    {
        using var f = new SaveFixture();
        // The cloud holds the record a first start uploaded before the name screen.
        var nameless = f.Sample();
        nameless.userName = null;
        var upload = SaveStreamWriter.ToBytes(nameless, "x");
        var local = f.Sample("Mara");
        local.modificationDate = Later;
        f.WriteFile(local);

        for (int start = 0; start < 3; start++)
        {
            f.Store.byteArrayToSm(upload);
            Assert.Equal("Mara", f.Store.Record.userName);
            Assert.Equal("Mara", f.ReadFile().userName);
            upload = SaveStreamWriter.ToBytes(f.Store.Record, "x");
        }
    }

    /// <summary>
    /// Sample holds 1234 coins with a base of 1000, so the local gain is 234 and the merge gives
    /// 2234. The exact message list pins the order of steps: decode, merge, replace, save.
    /// </summary>
    [Fact]
    public void A_download_is_merged_with_the_local_file_and_written()
    {
        using var f = new SaveFixture();
        var local = f.Sample();
        f.WriteFile(local);
        var cloud = f.Sample("Cloud");
        cloud.coins = 2000;
        cloud.Hats = [0, 0, 0]; // written by a build with one more hat
        f.Clock.Local = new DateTime(2024, 8, 1, 12, 0, 0);

        f.Store.byteArrayToSm(SaveStreamWriter.ToBytes(cloud, "any library"));

        var sm = f.Store.Record;
        Assert.Equal(2000 + 1234 - 1000, sm.coins);
        Assert.Equal("Cloud", sm.userName);
        Assert.Equal(2, sm.Hats.Length); // back to the catalogue size
        Assert.Equal(new DateTime(2024, 8, 1, 12, 0, 0), sm.modificationDate);
        Assert.Equal(sm.toString(), f.ReadFile().toString());
        Assert.True(f.Store.confirmHash(f.ReadFile()));
        Assert.Equal(["Byte array has data\n", "Deserializing data\n", "Most recent smo is: 1\n", "Replacing this.sm by newSM\n", "Saved\n"], f.Debug);
        Assert.Empty(f.Scenes);
    }

    /// <summary>
    /// Changing coins after Sample has filled in the hash makes the local file invalid, so it is
    /// kept aside and there is nothing to merge with. The cloud record keeps its own counts and run
    /// state, and the written file gets a hash that fits.
    /// </summary>
    [Fact]
    public void Without_a_valid_local_file_the_download_replaces_it_unchanged_but_for_list_sizes()
    {
        using var f = new SaveFixture();
        var tampered = f.Sample();
        tampered.coins = 5;
        f.WriteFile(tampered);
        var cloud = f.Sample("Cloud");
        cloud.hash = "not checked";
        cloud.heroes = [1];

        f.Store.byteArrayToSm(SaveStreamWriter.ToBytes(cloud, "x"));

        var sm = f.Store.Record;
        Assert.Equal("Cloud", sm.userName);
        Assert.Equal(1234, sm.coins);
        Assert.Equal(4, sm.recordCounter); // no merge, so no new run either
        Assert.Equal([1, 0, 0], sm.heroes);
        Assert.Single(f.RejectedFiles());
        Assert.True(f.Store.confirmHash(f.ReadFile()));
        Assert.DoesNotContain(f.Debug, l => l.StartsWith("Most recent"));
    }

    /// <summary>
    /// An empty reply is not an error: the local record stays and is still saved, which stamps it
    /// with the clock's time.
    /// </summary>
    [Fact]
    public void Empty_bytes_keep_the_local_record_and_write_it()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());

        f.Store.byteArrayToSm([]);

        Assert.Equal(["Bytes came empty from server\n"], f.Debug);
        Assert.Equal(1234, f.Store.Record.coins);
        Assert.Equal(f.Clock.Local, f.ReadFile().modificationDate);
    }

    /// <summary>
    /// One download is cut after 100 bytes; the other is a whole stream whose class name differs in
    /// its last letter.
    /// </summary>
    [Theory]
    [InlineData("damaged")]
    [InlineData("other class")]
    public void Unreadable_downloads_change_nothing(string kind)
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());
        byte[] before = File.ReadAllBytes(f.SavePath);
        byte[] bytes = kind == "damaged"
            ? SaveStreamWriter.ToBytes(f.Sample(), "x")[..100]
            : StreamEdits.RenameClass(SaveStreamWriter.ToBytes(f.Sample(), "x"), "SaveFile+SaveManagex");

        f.Store.byteArrayToSm(bytes);

        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
        Assert.Equal(1234, f.Store.Record.coins);
        Assert.Empty(f.RejectedFiles());
        Assert.Contains("Cloud data could not be read\n", f.Debug);
    }

    /// <summary>
    /// Loading and serialising must leave the record as it was read, date included, or the bytes
    /// would differ from the file.
    /// </summary>
    [Fact]
    public void The_upload_bytes_are_the_save_file_stream_of_the_loaded_record()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());

        byte[] bytes = f.Store.smToByteArray();

        Assert.Equal(File.ReadAllBytes(f.SavePath), bytes);
        Assert.Equal(["Stream created\n", "SM Serialized\n", "stream to byte array\n"], f.Debug);
    }
}
