/*
 * Covers the text notation for tracks: TryNote turns a single name into a frequency, and Parse
 * turns a list of strings into notes with a start step and a length, plus the total step count.
 * Problems go to a callback instead of being thrown, so parsing goes on after a bad token.
 */
using Delvora.Game.Audio;

namespace Delvora.Tests.Audio;

public class NotePatternTests
{
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.63)]
    [InlineData("A3", 220.0)]
    [InlineData("C#5", 554.37)]
    [InlineData("Db5", 554.37)]
    [InlineData("Bb3", 233.08)]
    [InlineData("B3", 246.94)]
    [InlineData("Cb4", 246.94)]
    [InlineData("E2", 82.41)]
    public void Note_names_give_equal_tempered_frequencies(string name, double hz)
    {
        Assert.True(NotePattern.TryNote(name, out float f));
        // The octave number belongs to the written letter, so Cb4 is one semitone below C4 and
        // equals B3.
        Assert.Equal(hz, f, 0.02);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C9")]
    [InlineData("c#x")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string name) => Assert.False(NotePattern.TryNote(name, out _));

    [Fact]
    public void Lengths_rests_holds_chords_and_velocities_are_read_in_steps()
    {
        var (notes, steps) = NotePattern.Parse(["C4*4 - E4+G4*2@0.5 | . x*3", "-*2 A4 . ."], _ => Assert.Fail("no problem expected"));

        Assert.Equal(4 + 1 + 2 + 1 + 3 + 2 + 1 + 2, steps);
        Assert.Equal(4, notes.Count);
        Assert.Equal((0, 4), (notes[0].Step, notes[0].Steps));
        // The chord starts after the rest and the hold lengthens it.
        Assert.Equal((5, 3), (notes[1].Step, notes[1].Steps));
        Assert.Equal(2, notes[1].Frequencies.Length);
        Assert.Equal(0.5f, notes[1].Velocity);
        Assert.Equal([0f], notes[2].Frequencies); // "x": the instrument's own pitch
        Assert.Equal((8, 3), (notes[2].Step, notes[2].Steps));
        // The second string continues the first: 11 steps came before it and its rest takes 2, so
        // A4 starts at 13 and two holds stretch it to 3.
        Assert.Equal((13, 3), (notes[3].Step, notes[3].Steps));
    }

    [Fact]
    public void A_hold_after_a_rest_lengthens_the_rest_not_the_note_before()
    {
        var (notes, steps) = NotePattern.Parse(["C4*2 - . E4"], _ => { });
        Assert.Equal(5, steps);
        Assert.Equal(2, notes[0].Steps);
        // C4 fills steps 0 and 1, the rest and its hold take 2 and 3.
        Assert.Equal(4, notes[1].Step);
    }

    [Theory]
    [InlineData("C4*0")]
    [InlineData("C4*x")]
    [InlineData("Q4")]
    [InlineData("C4@loud")]
    [InlineData("C4+")]
    public void An_unreadable_token_is_reported_and_keeps_the_track_in_time(string bad)
    {
        var problems = new List<string>();
        var (notes, steps) = NotePattern.Parse([$"C4*2 {bad} E4*2"], problems.Add);

        Assert.Single(problems);
        Assert.Contains(bad, problems[0]);
        // The bad token counts as one silent step: 2 + 1 + 2 = 5, so E4 still starts at step 3.
        Assert.Equal(5, steps);
        Assert.Equal(3, notes[1].Step);
    }
}
