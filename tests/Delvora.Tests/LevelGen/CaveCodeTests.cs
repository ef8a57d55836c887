/*
 * Checks the short text code that names a cave by seed, depth and start block, and the rule that
 * turns a date into a seed. `Sample` feeds the round-trip and typo tests with edge values first
 * and random caves after them. Encoding goes through `ToString` and decoding through `TryParse`,
 * which returns false with a message for text it refuses, while `ToString` throws for a cave
 * outside the ranges. The later tests tie codes to the cave command and daily seeds to codes.
 */
using System.Text.Json;
using Delvora.Game.LevelGen;
using Delvora.Tools;

namespace Delvora.Tests.LevelGen;

public class CaveCodeTests
{
    /// <summary>
    /// Yields 6 * 5 = 30 caves from edge seeds and depths, then 2000 random ones. The fixed
    /// generator seed makes each run see the same caves in the same order, so a failure can be
    /// repeated.
    /// </summary>
    static IEnumerable<CaveCode> Sample()
    {
        var rng = new Random(7);
        foreach (int seed in new[] { CaveCode.MinSeed, -1, 0, 1, 42, CaveCode.MaxSeed })
            foreach (int depth in new[] { 0, 1, 15, 40, CaveCode.MaxDepth })
                yield return new CaveCode(seed, depth, rng.Next(CaveCode.BlockRows), rng.Next(CaveCode.BlockColumns));
        // The upper bound of `Random.Next` is exclusive, so the + 1 is what lets `MaxSeed` and
        // `MaxDepth` themselves come up.
        for (int i = 0; i < 2000; i++)
            yield return new CaveCode(rng.Next(CaveCode.MinSeed, CaveCode.MaxSeed + 1), rng.Next(CaveCode.MaxDepth + 1),
                rng.Next(CaveCode.BlockRows), rng.Next(CaveCode.BlockColumns));
    }

    [Fact]
    public void Every_cave_round_trips_through_its_code()
    {
        foreach (var cave in Sample())
        {
            string text = cave.ToString();
            // The pattern allows 32 characters, the ten digits and 22 letters. I, L, O and U are
            // left out, which frees the first three to be read as digits.
            Assert.Matches("^[0-9A-HJKMNP-TV-Z]{4}-[0-9A-HJKMNP-TV-Z]{4}$", text);
            Assert.True(CaveCode.TryParse(text, out var read, out string error), error);
            Assert.Equal(cave, read);
        }
    }

    /// <summary>
    /// Goes through each depth and block in full for the lowest and highest seed, where a field
    /// spilling into its neighbour would show.
    /// </summary>
    [Fact]
    public void Every_depth_and_start_block_round_trips_for_the_edge_seeds()
    {
        foreach (int seed in new[] { CaveCode.MinSeed, CaveCode.MaxSeed })
            for (int depth = 0; depth <= CaveCode.MaxDepth; depth++)
                for (int linha = 0; linha < CaveCode.BlockRows; linha++)
                    for (int coluna = 0; coluna < CaveCode.BlockColumns; coluna++)
                    {
                        var cave = new CaveCode(seed, depth, linha, coluna);
                        Assert.True(CaveCode.TryParse(cave.ToString(), out var read, out _));
                        Assert.Equal(cave, read);
                    }
    }

    /// <summary>
    /// Replaces each of the 8 characters, the check character included, with each of the 31 others:
    /// 248 typos per cave, 74,400 in all. Being the first 300 samples, they include the 30 edge
    /// caves.
    /// </summary>
    [Fact]
    public void Every_single_character_typo_is_refused()
    {
        foreach (var cave in Sample().Take(300))
        {
            string text = cave.ToString().Replace("-", "");
            for (int i = 0; i < text.Length; i++)
                foreach (char c in CaveCode.Alphabet)
                {
                    if (c == text[i])
                        continue;
                    string typo = text[..i] + c + text[(i + 1)..];
                    Assert.False(CaveCode.TryParse(typo, out _, out string error), $"{typo} (from {text}) was accepted");
                    Assert.NotEmpty(error);
                }
        }
    }

    [Fact]
    public void Reading_ignores_case_dashes_and_spaces_and_reads_look_alikes_as_digits()
    {
        var cave = Sample().First(c => c.ToString().Contains('0') && c.ToString().Contains('1'));
        string code = cave.ToString();
        string typed = " " + code.ToLowerInvariant().Replace('0', 'o').Replace("1", "I").Replace("-", " - ") + " ";
        Assert.True(CaveCode.TryParse(typed, out var read, out string error), $"{typed}: {error}");
        Assert.Equal(cave, read);
        Assert.True(CaveCode.TryParse(code.Replace('1', 'l'), out read, out _));
        Assert.Equal(cave, read);
    }

    /// <summary>
    /// U has no digit it could stand for, so it is refused by name. In the last case only seven
    /// valid characters remain beside the '!', yet the message must name the character and not
    /// complain about the length.
    /// </summary>
    [Theory]
    [InlineData("", "type a cave code")]
    [InlineData("ABC", "this one has 3")]
    [InlineData("ABCD-EFGH-J", "this one is longer")]
    [InlineData("ABCD-EFGU", "'U' is not used")]
    [InlineData("ABCD!EFG", "'!' is not used")]
    public void A_malformed_code_gets_a_message_that_says_what_is_wrong(string typed, string expected)
    {
        Assert.False(CaveCode.TryParse(typed, out _, out string error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_well_formed_code_outside_the_caves_the_game_makes_is_refused()
    {
        // All-Z data decodes to block 31 and a seed past the range; exactly one check character
        // passes the typo check, and that code must still be refused.
        var errors = CaveCode.Alphabet.Select(check =>
        {
            Assert.False(CaveCode.TryParse("ZZZZZZZ" + check, out _, out string error));
            return error;
        }).ToList();
        // Of the 32 possible check characters 31 fail as typos. The one that fits must be stopped
        // by the range test, with a different message.
        Assert.Single(errors, e => e.Contains("names no cave"));
        Assert.Equal(31, errors.Count(e => e.Contains("typo")));
    }

    /// <summary>
    /// Each case breaks one limit by a single step. Blocks count from 0, so `BlockRows` and
    /// `BlockColumns` are themselves already outside. `ToString` must throw, because a code for
    /// such a cave would name another one or none.
    /// </summary>
    [Theory]
    [InlineData(CaveCode.MaxSeed + 1, 0, 0, 0)]
    [InlineData(0, CaveCode.MaxDepth + 1, 0, 0)]
    [InlineData(0, -1, 0, 0)]
    [InlineData(0, 0, CaveCode.BlockRows, 0)]
    [InlineData(0, 0, 0, CaveCode.BlockColumns)]
    public void A_cave_no_code_can_name_says_so(int seed, int depth, int linha, int coluna)
    {
        var cave = new CaveCode(seed, depth, linha, coluna);
        Assert.False(cave.Fits);
        Assert.Throws<InvalidOperationException>(() => cave.ToString());
    }

    /// <summary>
    /// A code must lead to the same seed, depth and start block as typing them out, so the two JSON
    /// texts have to be identical. The last check closes the circle: the built cave reports the
    /// code it was asked for.
    /// </summary>
    [Fact]
    public void The_cave_command_builds_the_cave_a_code_names()
    {
        var named = new CaveCode(1234, 15, 2, 5);
        Assert.True(CaveCommand.TryChooseCave(null, named.ToString(), null, 0, null, out int seed, out int record, out string? start, out _));
        var fromCode = new StringWriter();
        CaveCommand.Run(seed, record, start, 8, json: true, pngFile: null, contentDir: null, fromCode);
        var fromSeed = new StringWriter();
        CaveCommand.Run(1234, 15, "2,5", 8, json: true, pngFile: null, contentDir: null, fromSeed);
        Assert.Equal(fromSeed.ToString(), fromCode.ToString());
        using var doc = JsonDocument.Parse(fromCode.ToString());
        Assert.Equal(named.ToString(), doc.RootElement.GetProperty("code").GetString());
    }

    /// <summary>
    /// Exactly one way to choose is accepted, so giving both a seed and a code fails with the same
    /// "one of" message as giving nothing. A bad code is quoted with its option, and a bad date is
    /// answered with the expected form.
    /// </summary>
    [Theory]
    [InlineData(1, "ABCD", null, "one of")]
    [InlineData(null, null, null, "one of")]
    [InlineData(null, "ABCD-EFGZ", null, "--code ABCD-EFGZ:")]
    [InlineData(null, null, "25-12-2026", "YYYY-MM-DD")]
    public void The_cave_command_refuses_a_bad_choice_in_one_line(int? seed, string? code, string? daily, string expected)
    {
        Assert.False(CaveCommand.TryChooseCave(seed, code, daily, 0, null, out _, out _, out _, out string error));
        Assert.Contains(expected, error);
        Assert.DoesNotContain("\n", error);
    }
}

public class DailyCaveTests
{
    // The documented seeds (docs/replays.md): the rule must not drift, or yesterday's boards break.
    [Theory]
    [InlineData("2026-01-01", -94355)]
    [InlineData("2026-12-25", -281065)]
    [InlineData("2027-02-28", -88556)]
    public void The_daily_seed_of_a_date_is_the_documented_one(string date, int seed)
    {
        Assert.True(DailyCave.TryParseDate(date, out var day));
        Assert.Equal(seed, DailyCave.Seed(day));
        // A daily cave has depth 0 and starts in block (0, 0), so the date decides nothing but the
        // seed.
        Assert.Equal(new CaveCode(seed, 0, 0, 0), DailyCave.Of(day));
    }

    [Fact]
    public void Every_day_of_a_year_has_a_seed_in_range_and_neighbours_differ()
    {
        var day = new DateOnly(2026, 1, 1);
        // Starting from the day before makes the first comparison cross the turn of the year. The
        // 366 steps cross the next one as well, as the year has 365 days.
        int previous = DailyCave.Seed(day.AddDays(-1));
        for (int i = 0; i < 366; i++, day = day.AddDays(1))
        {
            int seed = DailyCave.Seed(day);
            Assert.InRange(seed, CaveCode.MinSeed, CaveCode.MaxSeed);
            Assert.NotEqual(previous, seed);
            previous = seed;
        }
    }

    [Fact]
    public void Today_is_the_utc_date_whatever_the_local_clock_says()
    {
        // The two times are 35 minutes apart on either side of midnight UTC. A clock one hour
        // ahead would already show the next day for the first, and one an hour behind the previous
        // day for the second.
        var utc = new DateTime(2026, 12, 25, 23, 30, 0, DateTimeKind.Utc);
        Assert.Equal(new DateOnly(2026, 12, 25), DailyCave.Today(utc));
        Assert.Equal(new DateOnly(2026, 12, 26), DailyCave.Today(new DateTime(2026, 12, 26, 0, 5, 0, DateTimeKind.Utc)));
    }
}
