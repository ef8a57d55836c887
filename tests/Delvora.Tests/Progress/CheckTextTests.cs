/*
 * Pins the check text of a save record, which toString builds by joining the counted fields
 * without separators. A changed order, a dropped field or another number format would alter the
 * string and fail here.
 */
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Tests.Progress;

public class CheckTextTests
{
    [Fact]
    public void The_example_record_gives_the_example_check_text()
    {
        var sm = new SaveManager
        {
            userName = "Ann",
            playerLife = 5,
            KeyDay = 16,
            maxLife = 7,
            heroes = [1, -20, -20],
            Hats = [0, 0],
            pets = [0],
            Items = [0, 0],
        };

        // After the name come three zeros, 5, 16, eight zeros, maxLife 7 and False. The heroes
        // follow as 1-20-20, then seven zeros: two hats, two potion counts, one pet and two items.
        Assert.Equal("Ann000516000000007False1-20-200000000", sm.toString());
        Assert.Equal(sm.toString(), sm.ToString());
    }

    [Fact]
    public void Every_counted_field_appears_in_order_and_the_uncounted_ones_do_not()
    {
        // Nearly every field has its own value, so a swap would show. The date, currentLevel and
        // hash must leave no trace, and a null name adds nothing.
        var sm = new SaveManager
        {
            modificationDate = new DateTime(2030, 1, 2),
            userName = null,
            mainLevel = 1,
            lootKeys = -2,
            initialLootKeys = 3,
            playerLife = 4,
            KeyDay = 5,
            player = 6,
            weapon = 7,
            record = 8,
            recordCounter = 9,
            coins = 10,
            initialCoins = 11,
            gems = 12,
            initialGems = 13,
            currentLevel = 777777,
            maxLife = 14,
            hasRevived = true,
            heroes = [15, -16],
            Hats = [17],
            pets = [-18, 19],
            potions = 20,
            initialPotions = 21,
            Items = [int.MinValue],
            hash = "HASH",
        };

        // The potion counts come between Hats and pets, unlike in the initializer above.
        Assert.Equal("1-2345678910111213" + "14True" + "15-16" + "17" + "2021" + "-1819" + "-2147483648", sm.toString());
    }

    [Fact]
    public void Clone_copies_the_lists()
    {
        var sm = new SaveManager { heroes = [1, 2], Hats = [3], pets = [4], Items = [5] };
        var copy = sm.Clone();
        // Writing to the copy's elements would also change the source if both held the same
        // arrays.
        copy.heroes[0] = 9;
        copy.Items[0] = 9;

        Assert.Equal([1, 2], sm.heroes);
        Assert.Equal([5], sm.Items);
    }
}
