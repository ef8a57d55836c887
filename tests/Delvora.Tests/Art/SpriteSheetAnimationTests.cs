/*
 * Covers sprite animations in two halves: reading the .anim text into states, and choosing the
 * frame to show at a given time. The reading tests go through Parse against one shared list of
 * frames and collect faults in a list the caller owns. The timing tests build SpriteSheetAnimation
 * directly, so they don't depend on the reader.
 */
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Art;

public class SpriteSheetAnimationTests
{
    /// <summary>
    /// Frame names are what the .anim text refers to. The order matters as well: the timing tests
    /// take the first three as a three-frame animation.
    /// </summary>
    static readonly IReadOnlyList<SpriteSheetFrame> Frames = new[] { "idle0", "idle1", "run0", "run1", "run2", "hit" }
        .Select((n, i) => new SpriteSheetFrame("t", n, i, new PixelImage(1, 1), 0, 0, 16))
        .ToList();

    static List<SpriteSheetAnimation> Parse(string text, List<PaletteGridError> errors) =>
        SpriteSheetAnimationReader.Parse(text, "t.anim", Frames, errors);

    [Fact]
    public void StatesReadWithRangesHoldsAndModes()
    {
        var errors = new List<PaletteGridError>();
        var states = Parse("""
            # state fps mode frames
            idle   5   loop  idle0 idle1*2   # hold idle1
            run   12   loop  run0..2
            hit   10   once  hit
            nothing 1  once
            """, errors);

        Assert.Empty(errors);
        Assert.Equal(["idle", "run", "hit", "nothing"], states.Select(s => s.Name));
        // "idle1*2" holds a frame by listing it twice, so the state has three entries and the hold
        // needs no timing of its own.
        Assert.Equal(["idle0", "idle1", "idle1"], states[0].Frames.Select(f => f.Name));
        Assert.Equal(["run0", "run1", "run2"], states[1].Frames.Select(f => f.Name));
        Assert.Equal((12f, true), (states[1].Fps, states[1].Loop));
        Assert.False(states[2].Loop);
        // A state with no frames is valid and reads without a fault.
        Assert.Empty(states[3].Frames);
    }

    /// <summary>
    /// Columns count from 1 and point at the start of the faulty word: "run7" begins after 17
    /// characters, hence 18. In "run0..4" the first missing frame, run3, is named, but the column
    /// is that of the whole range.
    /// </summary>
    public static TheoryData<string, string, int> DamagedFiles => new()
    {
        // text, fragment, column
        { "run 12 loop run0 run7", "frame \"run7\" does not exist", 18 },
        { "run 12 loop run0..4", "frame \"run3\" does not exist", 13 },
        { "run 12 loop run2..0", "not a range", 13 },
        { "run 12 loop run0*0", "hold after '*'", 13 },
        { "run 12 loop run0*x", "hold after '*'", 13 },
        { "run fast loop run0", "rate \"fast\"", 5 },
        { "run 0 loop run0", "rate \"0\"", 5 },
        { "run 12 forever run0", "should be loop or once", 8 },
        { "run 12", "needs a rate and loop or once", 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedLinesAreReportedAndTheirStateDropped(string line, string fragment, int column)
    {
        var errors = new List<PaletteGridError>();
        var states = Parse("idle 5 loop idle0\n" + line + "\n", errors);

        PaletteGridError e = Assert.Single(errors);
        Assert.Contains(fragment, e.Message);
        Assert.Equal(("t.anim", 2, column), (e.File, e.Line, e.Column));
        Assert.Equal(["idle"], states.Select(s => s.Name));
    }

    [Fact]
    public void ADuplicateStateIsAFault()
    {
        var errors = new List<PaletteGridError>();
        Parse("idle 5 loop idle0\nidle 6 loop idle1\n", errors);
        Assert.Contains("defined twice", Assert.Single(errors).Message);
    }

    /// <summary>
    /// Three frames at 10 per second last 0.3 s. At 1.05 s the count is 10, and 10 mod 3 gives
    /// frame 1; exactly 0.3 s is back at 0. A negative time gives frame 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.099, 0)]
    [InlineData(0.1, 1)]
    [InlineData(0.25, 2)]
    [InlineData(0.3, 0)]
    [InlineData(1.05, 1)]
    [InlineData(-1.0, 0)]
    public void ALoopWrapsAround(double seconds, int expected)
    {
        var a = new SpriteSheetAnimation("run", Frames.Take(3).ToList(), 10, loop: true);
        Assert.Equal(expected, a.FrameIndexAt(seconds));
        Assert.False(a.IsFinished(100));
    }

    /// <summary>
    /// The same 0.3 s length, but the index stops at 2. At 0.29 s the last frame is already showing
    /// though the animation isn't finished; that turns true at exactly 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0, false)]
    [InlineData(0.15, 1, false)]
    [InlineData(0.29, 2, false)]
    [InlineData(0.3, 2, true)]
    [InlineData(5.0, 2, true)]
    public void AOneShotHoldsItsLastFrame(double seconds, int expected, bool finished)
    {
        var a = new SpriteSheetAnimation("hit", Frames.Take(3).ToList(), 10, loop: false);
        Assert.Equal(expected, a.FrameIndexAt(seconds));
        Assert.Equal(finished, a.IsFinished(seconds));
    }

    [Fact]
    public void AnEmptyStateShowsNothing()
    {
        var a = new SpriteSheetAnimation("nothing", [], 1, loop: false);
        // With no frames there is no valid index, so callers get -1 and a null frame, even long
        // after the end.
        Assert.Equal(-1, a.FrameIndexAt(3));
        Assert.Null(a.FrameAt(3));
    }
}
