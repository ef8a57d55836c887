/*
 * Checks how a SaveStore loads, verifies and writes the save record, with a SaveFixture giving
 * each test a throwaway folder and a fixed clock. The store reads the disk when its record is
 * first needed, so tests put the file in place first, then go through Record or a getter and look
 * at the result, the requested scenes, the log and the files left behind. Loading has side
 * effects: a missing or refused file leads to a fresh record on disk and a request for the name
 * scene. NewStore plays a process restart over the same folder.
 */
using Delvora.Game.Progress;

namespace Delvora.Tests.Progress;

/// <summary>
/// NewStore also replaces f.Store, while the Scenes list is shared by the stores of one fixture. A
/// test that needs the earlier store after a restart must hold it in a local, and one that checks
/// the scenes of a second load must clear the list first.
/// </summary>
public class SaveStoreTests
{
    /// <summary>
    /// KeyDay starts as yesterday's day of the month by the store's clock, which stands one second
    /// past midnight here. 1 March 2024 gives 29 and 1 January gives 31, where taking one from the
    /// day number would give 0.
    /// </summary>
    [Theory]
    [InlineData(2024, 5, 17, 16)]
    [InlineData(2024, 3, 1, 29)] // leap year: yesterday was 29 February
    [InlineData(2023, 3, 1, 28)]
    [InlineData(2024, 1, 1, 31)] // yesterday was in the previous year
    [InlineData(2024, 5, 1, 30)]
    public void A_missing_file_gives_a_fresh_record_written_to_disk_and_the_name_scene(int y, int m, int d, int keyDay)
    {
        using var f = new SaveFixture(now: new DateTime(y, m, d, 0, 0, 1));

        var sm = f.Store.Record;

        Assert.Equal(keyDay, sm.KeyDay);
        Assert.Equal(5, sm.playerLife);
        Assert.Equal(7, sm.maxLife);
        Assert.Null(sm.userName);
        // Creating a record writes it to disk without a time stamp; it is saveData that sets
        // modificationDate.
        Assert.Equal(default, sm.modificationDate);
        Assert.Equal(DateTimeKind.Unspecified, sm.modificationDate.Kind);
        // List lengths follow the fixture's sizes (3, 2, 1, 3): three heroes, two hats, one pet.
        // The first hero starts at 1 and the others at -20.
        Assert.Equal([1, -20, -20], sm.heroes);
        Assert.Equal([0, 0], sm.Hats);
        Assert.Equal([0], sm.pets);
        Assert.Equal([0, 0], sm.Items); // one fewer than the three extra objects
        Assert.All(new[] { sm.mainLevel, sm.lootKeys, sm.initialLootKeys, sm.player, sm.weapon, sm.record, sm.recordCounter,
            sm.coins, sm.initialCoins, sm.gems, sm.initialGems, sm.currentLevel, sm.potions, sm.initialPotions }, v => Assert.Equal(0, v));
        Assert.False(sm.hasRevived);
        Assert.True(f.Store.confirmHash(sm));
        Assert.Equal(["UserNameScene"], f.Scenes);

        // ReadFile decodes the bytes without going through the store, so a match shows that the
        // load itself wrote the file, tamper text included.
        var onDisk = f.ReadFile();
        Assert.Equal(sm.toString(), onDisk.toString());
        Assert.Equal(sm.hash, onDisk.hash);
    }

    /// <summary>
    /// The values are strung together without separators. After the name come three zeros,
    /// playerLife 5, KeyDay 16 (the day before the 17th), eight zeros, maxLife 7, False for
    /// hasRevived, the heroes 1, -20, -20 and seven more zeros. The record exists because
    /// saveUserName loads it; print alone would give null.
    /// </summary>
    [Fact]
    public void A_fresh_record_of_the_example_shape_carries_the_example_check_text_once_named()
    {
        using var f = new SaveFixture(now: new DateTime(2024, 5, 17));
        f.Store.saveUserName("Ann");

        Assert.Equal("Ann000516000000007False1-20-200000000", f.Store.print());
    }

    [Fact]
    public void Getters_load_once_and_share_the_record_and_its_arrays()
    {
        using var f = new SaveFixture();
        Assert.Null(f.Store.print()); // print never loads

        // The getter hands out the record's own array, so the write to hats[1] below changes the
        // record without any setter.
        int[] hats = f.Store.getSavedHats();
        hats[1] = 1;
        f.Store.saveCoinsData(40);

        Assert.Same(hats, f.Store.getSavedHats());
        Assert.Equal(1, f.Store.Record.Hats[1]);
        Assert.Equal(40, f.Store.getSavedCoins());
        Assert.Single(f.Scenes); // one fresh record, one request
        Assert.Equal(0, f.ReadFile().coins); // setters never write
    }

    [Fact]
    public void A_written_record_loads_back_in_a_new_process_without_the_name_scene()
    {
        using var f = new SaveFixture();
        var store = f.Store;
        store.saveUserName("Bea");
        store.saveCoinsData(321);
        store.saveHeroesData([1, 0, -7]);
        store.saveHasRevivedData(true);
        store.saveCurrentLevelData(-123456);
        // The clock moves after the load and before the write, so the date found later can come
        // from saveData alone.
        f.Clock.Local = new DateTime(2024, 6, 2, 21, 15, 7);
        Assert.True(store.saveData(store.Record));
        // The first load found no file and asked for the name scene; that entry must go before the
        // restart is judged.
        f.Scenes.Clear();

        var loaded = f.NewStore().Record;

        Assert.Empty(f.Scenes);
        Assert.Equal("Bea", loaded.userName);
        Assert.Equal(321, loaded.coins);
        Assert.Equal([1, 0, -7], loaded.heroes);
        Assert.True(loaded.hasRevived);
        Assert.Equal(-123456, loaded.currentLevel);
        Assert.Equal(new DateTime(2024, 6, 2, 21, 15, 7), loaded.modificationDate);
        Assert.Equal(DateTimeKind.Local, loaded.modificationDate.Kind);
        Assert.Equal(store.Record.hash, loaded.hash);
    }

    /// <summary>
    /// Sample computes the tamper text first and WriteFile stores it as it stands, so an edit made
    /// in between leaves a text that no longer fits. The two accepted fields lie outside what the
    /// text covers.
    /// </summary>
    [Theory]
    [InlineData("coins", true)]
    [InlineData("userName", true)]
    [InlineData("heroes", true)]
    [InlineData("hasRevived", true)]
    [InlineData("Items", true)]
    [InlineData("currentLevel", false)]
    [InlineData("modificationDate", false)]
    public void Changing_a_field_in_the_file_without_its_tamper_text(string field, bool rejected)
    {
        using var f = new SaveFixture();
        var sm = f.Sample();
        switch (field)
        {
            case "coins": sm.coins += 1000; break;
            case "userName": sm.userName = "Anm"; break;
            case "heroes": sm.heroes[2] = 0; break;
            case "hasRevived": sm.hasRevived = !sm.hasRevived; break;
            case "Items": sm.Items[0] = 1; break;
            case "currentLevel": sm.currentLevel = 5; break;
            case "modificationDate": sm.modificationDate = sm.modificationDate.AddYears(3); break;
        }
        f.WriteFile(sm);
        // Taken before the load, because a rejection puts a fresh record at this path.
        byte[] tampered = File.ReadAllBytes(f.SavePath);

        var loaded = f.Store.Record;

        if (rejected)
        {
            Assert.Equal(0, loaded.coins);
            Assert.Null(loaded.userName);
            Assert.Equal(["UserNameScene"], f.Scenes);
            string kept = Assert.Single(f.RejectedFiles());
            Assert.Equal(tampered, File.ReadAllBytes(kept));
            // The name carries the fixture clock's local time, 2024-05-17 10:30:00. The pattern
            // ends right after the seconds, so a first rejection gets no extra suffix.
            Assert.Matches(@"SavedData\.rejected-20240517-103000\.dat$", kept);
            Assert.Contains(f.LogLines, l => l.Contains("tamper check") && l.Contains(Path.GetFileName(kept)));
            Assert.True(f.Store.confirmHash(f.ReadFile())); // the fresh record replaced it
        }
        else
        {
            Assert.Equal(sm.toString(), loaded.toString());
            Assert.Empty(f.Scenes);
            Assert.Empty(f.RejectedFiles());
        }
    }

    [Fact]
    public void A_record_without_a_tamper_text_is_rejected()
    {
        using var f = new SaveFixture();
        var sm = f.Sample();
        sm.hash = null;
        f.WriteFile(sm);

        Assert.False(f.Store.confirmHash(sm));
        Assert.Null(f.Store.Record.userName);
        Assert.Single(f.RejectedFiles());
    }

    /// <summary>
    /// The clock stands still, so the three rejections share one time stamp and their file names
    /// must be told apart in another way. The fourth byte marks each round's file, and overwriting
    /// the path in the loop replaces the fresh record that the previous load left there.
    /// </summary>
    [Fact]
    public void Rejections_in_the_same_second_keep_every_file()
    {
        using var f = new SaveFixture();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllBytes(f.SavePath, [1, 2, 3, (byte)i]);
            f.NewStore().getSavedCoins();
        }

        var kept = f.RejectedFiles().Order().ToArray();
        Assert.Equal(3, kept.Length);
        Assert.Equal(new byte[] { 0, 1, 2 }, kept.Select(k => File.ReadAllBytes(k)[3]).Order().ToArray());
    }

    /// <summary>
    /// The tamper check has to see the lists as stored, before they are resized: the hash still
    /// belongs to lengths 3, 2, 1 and 2. Items holds one entry fewer than its catalogue, so size 4
    /// gives three entries and size 1 gives none.
    /// </summary>
    [Fact]
    public void Lists_grow_and_shrink_to_the_catalogues_keeping_old_entries()
    {
        using var f = new SaveFixture();
        var sm = f.Sample();
        f.WriteFile(sm);

        var grown = f.NewStore(new CatalogueSizes(4, 3, 2, 4)).Record;

        Assert.Equal([1, 0, -13, 0], grown.heroes); // the new hero is owned at once (0)
        Assert.Equal([-1, 1, 0], grown.Hats);
        Assert.Equal([1, 0], grown.pets);
        Assert.Equal([0, 1, 0], grown.Items);
        Assert.Equal(sm.hash, grown.hash); // not recomputed until the next write

        var shrunk = f.NewStore(new CatalogueSizes(2, 1, 1, 1)).Record;
        Assert.Equal([1, 0], shrunk.heroes);
        Assert.Equal([-1], shrunk.Hats);
        Assert.Empty(shrunk.Items);
    }

    [Fact]
    public void Grown_lists_pass_the_check_after_the_next_write()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());
        var store = f.NewStore(new CatalogueSizes(5, 5, 5, 5));
        // Renews the tamper text over the resized lists. The next store uses the same sizes and
        // finds a text that fits them.
        store.saveData(store.Record);

        var again = f.NewStore(new CatalogueSizes(5, 5, 5, 5)).Record;
        Assert.Equal(5, again.heroes.Length);
        Assert.Empty(f.RejectedFiles());
    }

    /// <summary>
    /// The name shrinks from 20 characters to 2, so bytes left over from the first write would show
    /// in the file length.
    /// </summary>
    [Fact]
    public void A_second_shorter_record_leaves_a_readable_file_of_exactly_that_record()
    {
        using var f = new SaveFixture();
        f.Store.saveUserName("Maximiliana Josefina");
        f.Store.saveData(f.Store.Record);
        long longLength = new FileInfo(f.SavePath).Length;
        f.Store.saveUserName("Al");
        f.Store.saveData(f.Store.Record);

        Assert.True(new FileInfo(f.SavePath).Length < longLength);
        var loaded = f.NewStore().Record;
        Assert.Equal("Al", loaded.userName);
        Assert.True(f.Store.confirmHash(loaded));
        Assert.Equal(f.SavePath, Assert.Single(Directory.GetFiles(f.Directory))); // no temporary files left
    }

    [Fact]
    public void Bytes_after_the_end_record_are_ignored()
    {
        // Files written in place by older builds keep the tail of a longer earlier stream.
        using var f = new SaveFixture();
        var sm = f.Sample("Al");
        byte[] stream = SaveStreamWriter.ToBytes(sm, SaveSettings.Default.libraryName);
        byte[] longer = SaveStreamWriter.ToBytes(f.Sample("Maximiliana Josefina"), SaveSettings.Default.libraryName);
        // Lays the short stream over the start of the longer one, as an in-place write would. The
        // slice needs the second stream to be the longer, which the names ensure.
        File.WriteAllBytes(f.SavePath, [.. stream, .. longer.AsSpan(stream.Length)]);

        Assert.Equal("Al", f.Store.Record.userName);
        Assert.Empty(f.RejectedFiles());
    }

    /// <summary>
    /// The record stays in memory after the load, so saveData needs no existing file to replace.
    /// </summary>
    [Fact]
    public void A_file_that_disappeared_after_loading_is_written_anew()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());
        var sm = f.Store.Record;
        File.Delete(f.SavePath);

        Assert.True(f.Store.saveData(sm));
        Assert.Equal("Ann", f.NewStore().Record.userName);
    }

    [Fact]
    public void A_failed_write_reports_false_and_leaves_no_temporary_file()
    {
        using var f = new SaveFixture();
        var sm = f.Store.Record;
        // The load has just written a fresh file here; it must go before a folder can take its
        // name.
        File.Delete(f.SavePath);
        Directory.CreateDirectory(f.SavePath); // the save path is taken by a folder

        Assert.False(f.Store.saveData(sm));
        // GetFiles lists files and not folders, so the folder at the save path does not count and
        // a forgotten temporary file would.
        Assert.Empty(Directory.GetFiles(f.Directory));
        Assert.Contains(f.LogLines, l => l.Contains("could not write"));
    }

    /// <summary>
    /// saveData changes the record it is given, so the checks look at sm itself. The gems are
    /// changed because the date is not covered by the tamper text and a new time alone would not
    /// alter it.
    /// </summary>
    [Fact]
    public void Writing_stamps_the_local_time_and_renews_the_tamper_text()
    {
        using var f = new SaveFixture();
        var sm = f.Store.Record;
        string freshHash = sm.hash!;
        f.Store.saveGemsData(99);
        f.Clock.Local = new DateTime(2025, 12, 31, 23, 59, 59);

        f.Store.saveData(sm);

        Assert.Equal(new DateTime(2025, 12, 31, 23, 59, 59), sm.modificationDate);
        Assert.Equal(DateTimeKind.Local, sm.modificationDate.Kind);
        Assert.NotEqual(freshHash, sm.hash);
        Assert.True(f.Store.confirmHash(f.ReadFile()));
    }

    /// <summary>
    /// A name whose characters change in encoding would no longer fit its tamper text, and the load
    /// would reject the file; the empty list of rejected files rules that out. In the last case
    /// U+D7FF is an ordinary code point just below the surrogate range, followed by a low surrogate
    /// without its partner.
    /// </summary>
    [Theory]
    [InlineData("Zoë 🐉")] // a surrogate pair the shuffle splits apart in the tamper text
    [InlineData("\uD83D")] // a lone surrogate, which UTF-8 cannot carry
    [InlineData("名前\uD7FF\uDFFF")]
    public void Names_outside_plain_text_survive_a_write_and_a_load(string name)
    {
        using var f = new SaveFixture();
        f.Store.saveUserName(name);
        f.Store.saveData(f.Store.Record);

        var loaded = f.NewStore().Record;

        Assert.Empty(f.RejectedFiles());
        Assert.Equal(f.Store.Record.userName, loaded.userName);
    }

    /// <summary>
    /// The reset itself creates nothing: the file is gone and sm is null until the next getter
    /// loads. That load finds no file, so it writes a fresh record and asks for the name scene,
    /// which is why the getter call stands between the two scene checks.
    /// </summary>
    [Fact]
    public void ResetGame_deletes_the_file_forgets_the_record_and_starts_over_with_the_name_scene()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());
        Assert.Equal(1234, f.Store.getSavedCoins());

        f.Store.ResetGame();

        Assert.False(File.Exists(f.SavePath));
        Assert.Null(f.Store.sm);
        Assert.Equal(["MainMenu"], f.Scenes);
        Assert.Equal(0, f.Store.getSavedCoins());
        Assert.Equal(["MainMenu", "UserNameScene"], f.Scenes);
        Assert.True(File.Exists(f.SavePath));
    }

    [Fact]
    public void resetUsername_only_asks_for_the_name_scene()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());
        // Loads the named record first. That load asks for no scene, so the single request seen
        // below comes from resetUsername, which leaves the name in place.
        f.Store.getSavedCoins();

        f.Store.resetUsername();

        Assert.Equal(["UserNameScene"], f.Scenes);
        Assert.Equal("Ann", f.Store.getSavedUserName());
    }
}
