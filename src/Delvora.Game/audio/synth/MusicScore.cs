namespace Delvora.Game.Audio;

/// <summary>
/// A piece of music as authored in <c>content/Music/*.json</c>: instruments (patches whose pitched
/// layers follow the notes), patterns of note tracks per instrument, and the song, the order the
/// patterns play in. See <see cref="NotePattern"/> for the note notation.
/// </summary>
public sealed class MusicScore
{
    /// <summary>Beats per minute, and how many steps (the smallest note) make a beat.</summary>
    public float Tempo = 120f;
    public int StepsPerBeat = 4;

    /// <summary>Delay of every second step as a share of a step (0: straight, 0.3: lazy shuffle).</summary>
    public float Swing;

    /// <summary>A loop folds its ringing tails back onto its start, so the seam is inaudible.</summary>
    public bool Loop = true;

    public float Peak = 0.8f;
    public int Seed = 1;

    public Dictionary<string, MusicInstrument> Instruments = [];

    /// <summary>Pattern name → instrument name → the track, one string per bar (or any grouping).</summary>
    public Dictionary<string, Dictionary<string, List<string>>> Patterns = [];

    public List<string> Song = [];

    public SynthEffects Effects = new();
}

public sealed class MusicInstrument
{
    public float Volume = 1f;

    /// <summary>Share of a note's length its gate stays open (1: fully tied, 0.5: staccato).</summary>
    public float Legato = 0.9f;

    public List<SynthLayer> Layers = [];

    /// <summary>Effects on this instrument alone (an echo on the lead, not on the drums).</summary>
    public SynthEffects? Effects;
}
