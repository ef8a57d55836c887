using Delvora.Game.Progress;

namespace Delvora.Tests.Progress;

public class ScrambleTests
{
    // The framework's seeded generator is the same subtractive generator with the same seeding
    // and scaling, which makes it an independent reference for ours.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(48213977)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Generator_draws_match_the_reference_subtractive_generator(int seed)
    {
        var ours = new SubtractiveGenerator(seed);
        var reference = new Random(seed);
        for (int i = 0; i < 2000; i++)
        {
            int max = 1 + i % 97;
            Assert.Equal(reference.Next(max), ours.next(max));
        }
    }

    [Fact]
    public void Seeds_of_equal_magnitude_and_the_most_negative_seed_share_sequences()
    {
        // Seeding takes the absolute value, and int.MinValue counts as int.MaxValue.
        Assert.Equal(Draws(new SubtractiveGenerator(12345)), Draws(new SubtractiveGenerator(-12345)));
        Assert.Equal(Draws(new SubtractiveGenerator(int.MaxValue)), Draws(new SubtractiveGenerator(int.MinValue)));
        Assert.NotEqual(Draws(new SubtractiveGenerator(12345)), Draws(new SubtractiveGenerator(12346)));
    }

    static int[] Draws(SubtractiveGenerator g) => Enumerable.Range(0, 20).Select(_ => g.Sample()).ToArray();

    [Theory]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("\uFFFF")]
    public void Texts_shorter_than_two_units_come_back_unchanged(string text)
    {
        Assert.Equal(text, Scramble.encode(text, 48213977, 17));
    }

    [Theory]
    [InlineData("Ab", 1, 17)]
    [InlineData("Ann000516000000007False1-20-200000000", 48213977, 17)]
    [InlineData("Ann000516000000007False1-20-200000000", -7, 3)]
    [InlineData("zzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzz", 99, 200)]
    public void Encode_is_the_seeded_shuffle_with_shifted_units(string text, int pass, int bound)
    {
        string result = Scramble.encode(text, pass, bound);

        Assert.Equal(text.Length, result.Length);
        Assert.Equal(Reference(text, pass, bound), result);
    }

    [Fact]
    public void Shifted_units_wrap_around_modulo_65536()
    {
        string text = new('\uFFFF', 64);
        string result = Scramble.encode(text, 5, 17);

        // Unit 0 is never moved to the back; every other unit is 0xFFFF plus a draw in 0..16.
        Assert.Equal('\uFFFF', result[0]);
        Assert.All(result.Skip(1), c => Assert.True(c == '\uFFFF' || c <= 15, $"unit {(int)c:X4}"));
        Assert.Contains(result.Skip(1), c => c < '\uFFFF'); // at least one draw above 0 wrapped round
        Assert.Equal(Reference(text, 5, 17), result);
    }

    [Fact]
    public void A_bound_of_one_only_shuffles()
    {
        string text = "abcdefghijklmnopqrstuvwxyz";
        string result = Scramble.encode(text, 42, 1);

        Assert.NotEqual(text, result);
        Assert.Equal(text.Order(), result.Order());
    }

    [Fact]
    public void The_built_in_tamper_text_of_the_example_check_text_never_changes()
    {
        // Changing the seed, the bound or the generator would reject every existing save.
        var store = new SaveStore(Path.GetTempPath(), SaveFixture.Sizes);

        Assert.Equal("2@:m14}|712-497=>8B?s?>xk:9P420N3<525",
            store.encode("Ann000516000000007False1-20-200000000", SaveSettings.Default.password));
    }

    // The scramble written out step by step over the framework's generator.
    static string Reference(string text, int pass, int bound)
    {
        char[] c = text.ToCharArray();
        var rng = new Random(pass);
        for (int m = c.Length; m >= 2; m--)
        {
            int k = rng.Next(m);
            int a = rng.Next(bound);
            char t = c[k];
            c[k] = c[m - 1];
            c[m - 1] = (char)((t + a) % 65536);
        }
        return new string(c);
    }
}
