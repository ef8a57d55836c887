using Delvora.Game.Menus;

namespace Delvora.Tests.Menus;

public class PlayerLevelTests
{
    [Theory]
    // experience, level, end of the level, width of the level, progress into it
    [InlineData(0, 0, 70, 70, 0)]
    [InlineData(70, 0, 70, 70, 70)]
    [InlineData(71, 1, 147, 77, 1)]
    [InlineData(147, 1, 147, 77, 77)]
    [InlineData(148, 2, 232, 85, 1)]
    [InlineData(952, 8, 952, 150, 150)]
    [InlineData(1299, 10, 1299, 182, 182)]
    [InlineData(2000, 14, 2227, 266, 39)]
    public void The_level_rule_gives_the_level_its_end_width_and_progress(int xp, int level, int count, int width, int progress)
    {
        var l = PlayerLevel.Of(xp);

        Assert.Equal((level, count, width, xp), (l.levelnum, l.count, l.levelcount, l.main));
        Assert.Equal(progress, l.progress);
    }

    [Fact]
    public void The_widths_follow_the_single_precision_product_with_halves_to_even()
    {
        // 85 × 1.1 is 93.5 exactly in decimals; the 32-bit product is a hair above, and either way the
        // rule gives 94. 165 × 1.1 = 181.5 gives 182. These are the documented first steps.
        int[] widths = [77, 85, 94, 103, 113, 124, 136, 150, 165, 182];
        int[] sums = [147, 232, 326, 429, 542, 666, 802, 952, 1117, 1299];
        for (int i = 0; i < widths.Length; i++)
        {
            var l = PlayerLevel.Of(sums[i]);
            Assert.Equal((i + 1, sums[i], widths[i]), (l.levelnum, l.count, l.levelcount));
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2000, 2)]
    [InlineData(int.MaxValue, -1)]
    public void The_rank_is_a_fifth_of_the_level_and_huge_totals_still_end(int xp, int rank)
    {
        var l = PlayerLevel.Of(xp);
        if (rank >= 0)
            Assert.Equal(rank, l.dispLevel);
        Assert.True(l.count >= Math.Min(xp, int.MaxValue));
        Assert.True(l.levelcount > 0);
    }
}
