namespace Delvora.Game.Audio;

/// <summary>One note (or chord, or hit) of a track: when, how long, which pitches, how loud.</summary>
public readonly record struct NoteEvent(int Step, int Steps, float[] Frequencies, float Velocity);

/// <summary>
/// The note notation of a music track. Tokens are separated by spaces; "|" is a bar line and
/// is ignored. Each token lasts one step unless it ends in "*n" (n steps):
/// <list type="bullet">
/// <item>"C4", "F#3", "Bb5": a note (A4 = 440 Hz); "C4+E4+G4": a chord;</item>
/// <item>"x": a hit at the instrument's own frequency (drums);</item>
/// <item>"-": a rest; ".": holds the previous note (or rest) one step longer;</item>
/// <item>"@v" after the length sets the velocity 0..1, as in "x*2@0.5".</item>
/// </list>
/// </summary>
public static class NotePattern
{
    static readonly int[] NaturalSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>
    /// Parses a track. Tokens it cannot read are reported through <paramref name="problem"/> and
    /// count as one-step rests, so the rest of the track stays in time. Returns the events and the
    /// track's length in steps.
    /// </summary>
    public static (List<NoteEvent> Notes, int Steps) Parse(IEnumerable<string> bars, Action<string> problem)
    {
        var notes = new List<NoteEvent>();
        int step = 0;
        bool lastWasNote = false;
        int bar = 0;
        foreach (string line in bars)
        {
            bar++;
            foreach (string token in line.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
            {
                if (token == "|")
                    continue;
                if (!TryToken(token, out float[]? freqs, out int steps, out float velocity, out bool hold))
                {
                    problem($"bar {bar}: cannot read \"{token}\"");
                    step += 1;
                    lastWasNote = false;
                    continue;
                }
                if (hold)
                {
                    if (lastWasNote)
                    {
                        var prev = notes[^1];
                        notes[^1] = prev with { Steps = prev.Steps + steps };
                    }
                }
                else if (freqs != null)
                {
                    notes.Add(new NoteEvent(step, steps, freqs, velocity));
                    lastWasNote = true;
                }
                else
                    lastWasNote = false;
                step += steps;
            }
        }
        return (notes, step);
    }

    static bool TryToken(string token, out float[]? freqs, out int steps, out float velocity, out bool hold)
    {
        freqs = null;
        steps = 1;
        velocity = 1f;
        hold = false;

        string head = token;
        int at = head.IndexOf('@');
        if (at >= 0)
        {
            if (!float.TryParse(head[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture, out velocity) || velocity < 0f || velocity > 4f)
                return false;
            head = head[..at];
        }
        int star = head.IndexOf('*');
        if (star >= 0)
        {
            if (!int.TryParse(head[(star + 1)..], out steps) || steps < 1 || steps > 4096)
                return false;
            head = head[..star];
        }

        switch (head)
        {
            case "-":
                return true;
            case ".":
                hold = true;
                return true;
            case "x":
                freqs = [0f];
                return true;
        }
        string[] parts = head.Split('+');
        freqs = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!TryNote(parts[i], out freqs[i]))
                return false;
        }
        return true;
    }

    /// <summary>Frequency of a note name such as "A4" (440 Hz), "C#3" or "Eb5".</summary>
    public static bool TryNote(string name, out float frequency)
    {
        frequency = 0f;
        if (name.Length < 2)
            return false;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G')
            return false;
        int semitone = NaturalSemitones[letter - 'A'];
        int pos = 1;
        if (name[pos] == '#')
        {
            semitone++;
            pos++;
        }
        else if (name[pos] == 'b')
        {
            semitone--;
            pos++;
        }
        if (!int.TryParse(name[pos..], out int octave) || octave < 0 || octave > 8)
            return false;
        int midi = 12 * (octave + 1) + semitone;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }
}
