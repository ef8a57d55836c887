/*
 * Turns a score into one mono sample buffer, by additive mixing of synth layers. Arrange flattens
 * the song into notes with absolute step positions, and StepSeconds gives the factor that turns
 * steps into time. Render then sizes a buffer with room for ringing tails, renders every
 * instrument into a bus of that size and sums the buses. The score's effects run on the sum, and a
 * loop has its tail folded back while a one-shot has it trimmed. Threads only read the shared note
 * list and instrument table, so both must be complete before the parallel part starts.
 */
using Delvora.Platform;

namespace Delvora.Game.Audio;

/// <summary>Renders a <see cref="MusicScore"/> to mono samples at 44100 Hz.</summary>
public static class MusicRenderer
{
    const int SampleRate = LayerRenderer.SampleRate;

    /// <summary>Longest piece we render (a runaway song list would otherwise eat memory).</summary>
    public const float MaxSeconds = 300f;

    /// <summary>One note of the whole song, with the instrument that plays it.</summary>
    public readonly record struct ScoredNote(string Instrument, int Step, int Steps, float[] Frequencies, float Velocity);

    /// <summary>
    /// Lays the song's patterns end to end. Problems (unknown patterns or instruments, unreadable
    /// tokens, tracks of unequal length) are logged under <paramref name="name"/> and skipped.
    /// </summary>
    public static (List<ScoredNote> Notes, int Steps) Arrange(MusicScore score, string name)
    {
        // Each pattern is parsed once with steps counted from its own start, so one that the song
        // repeats logs its problems only once.
        var parsed = new Dictionary<string, (List<ScoredNote> Notes, int Steps)>();
        foreach (var (patternName, tracks) in score.Patterns)
        {
            var notes = new List<ScoredNote>();
            int length = 0;
            var lengths = new Dictionary<string, int>();
            foreach (var (instrument, bars) in tracks)
            {
                if (!score.Instruments.ContainsKey(instrument))
                {
                    Log.Warn($"music \"{name}\" pattern \"{patternName}\": no instrument \"{instrument}\"; track left out");
                    continue;
                }
                var (trackNotes, steps) = NotePattern.Parse(bars, p => Log.Warn($"music \"{name}\" pattern \"{patternName}\" track \"{instrument}\" {p}"));
                notes.AddRange(trackNotes.Select(n => new ScoredNote(instrument, n.Step, n.Steps, n.Frequencies, n.Velocity)));
                lengths[instrument] = steps;
                length = Math.Max(length, steps);
            }
            // A second pass, since the pattern's length is known only after its longest track has
            // been parsed.
            foreach (var (instrument, steps) in lengths)
            {
                if (steps != length)
                    Log.Warn($"music \"{name}\" pattern \"{patternName}\" track \"{instrument}\" has {steps} steps, the pattern {length}; the rest is silent");
            }
            parsed[patternName] = (notes, length);
        }

        var song = new List<ScoredNote>();
        int at = 0;
        foreach (string patternName in score.Song)
        {
            // An unknown pattern takes no time: the next one starts where it would have.
            if (!parsed.TryGetValue(patternName, out var pattern))
            {
                Log.Warn($"music \"{name}\": the song names an unknown pattern \"{patternName}\"");
                continue;
            }
            // AddRange runs the lazy Select at once, so it must come before the position moves on.
            // After a 16-step pattern, step 0 of the next becomes 16.
            song.AddRange(pattern.Notes.Select(n => n with { Step = n.Step + at }));
            at += pattern.Steps;
        }
        return (song, at);
    }

    /// <summary>
    /// At tempo 120 with 4 steps per beat, 60 / 120 / 4 gives 0.125 s. The clamps also prevent
    /// division by zero.
    /// </summary>
    public static float StepSeconds(MusicScore score) =>
        60f / Math.Clamp(score.Tempo, 20f, 400f) / Math.Clamp(score.StepsPerBeat, 1, 16);

    /// <summary>Renders the score; <paramref name="parallelism"/> bounds the threads the instruments render on (-1: as many as there are cores).</summary>
    public static float[] Render(MusicScore score, string name = "music", int parallelism = -1)
    {
        var (notes, steps) = Arrange(score, name);
        float stepSeconds = StepSeconds(score);
        float songSeconds = steps * stepSeconds;
        if (songSeconds > MaxSeconds)
        {
            Log.Warn($"music \"{name}\" lasts {songSeconds:0} s; cut at {MaxSeconds:0} s");
            songSeconds = MaxSeconds;
        }
        // At least one sample, because WrapTail takes indices modulo this length and an empty song
        // has zero steps.
        int length = Math.Max(1, (int)MathF.Round(songSeconds * SampleRate));

        var instruments = new Dictionary<string, (MusicInstrument Def, List<(SynthLayer Layer, Waveform Wave)> Layers)>();
        float tail = 0f;
        foreach (var (instName, inst) in score.Instruments)
        {
            var layers = new List<(SynthLayer, Waveform)>();
            foreach (var layer in inst.Layers)
            {
                Waveform? wave = WaveformNames.Parse(layer.Wave);
                if (wave == null)
                {
                    Log.Warn($"music \"{name}\" instrument \"{instName}\": unknown wave \"{layer.Wave}\"; layer left out");
                    continue;
                }
                layers.Add((layer, wave.Value));
                tail = Math.Max(tail, Math.Max(layer.Release, 0f) + Math.Max(layer.Length, 0f));
            }
            instruments[instName] = (inst, layers);
            if (inst.Effects != null)
                tail = Math.Max(tail, MixEffects.EchoTail(inst.Effects) + 1f);
        }
        // The score's echo repeats whatever the instruments still ring, so its tail is added to
        // theirs rather than compared with it.
        tail += MixEffects.EchoTail(score.Effects) + 0.05f;
        int total = length + (int)MathF.Ceiling(Math.Min(tail, 8f) * SampleRate);

        // Each instrument renders into its own bus, in parallel; the buses are then summed in the
        // score's order, so the result does not depend on which thread finished first.
        var order = instruments.Keys.ToList();
        var buses = new float[order.Count][];
        Parallel.For(0, order.Count, new ParallelOptions { MaxDegreeOfParallelism = parallelism }, b =>
        {
            var (def, layers) = instruments[order[b]];
            var bus = new float[total];
            for (int n = 0; n < notes.Count; n++)
            {
                var note = notes[n];
                if (note.Instrument != order[b])
                    continue;
                // Odd steps are counted from the start of the song, not of the pattern. With 0.125
                // s steps and a swing of 0.3, step 3 starts at 0.375 + 0.0375 = 0.4125 s.
                float start = note.Step * stepSeconds + (note.Step % 2 == 1 ? score.Swing * stepSeconds : 0f);
                int startSample = (int)MathF.Round(start * SampleRate);
                // Skips rather than stops: notes are grouped by track, so a later entry may start
                // earlier.
                if (startSample >= length)
                    continue;
                float noteGate = note.Steps * stepSeconds * Math.Clamp(def.Legato, 0.05f, 1f);
                for (int l = 0; l < layers.Count; l++)
                {
                    var (layer, wave) = layers[l];
                    // A layer's own length can shorten the note's gate but not extend it.
                    float gate = layer.Length > 0f ? Math.Min(layer.Length, noteGate) : noteGate;
                    foreach (float noteFreq in note.Frequencies)
                    {
                        // An "x" hit arrives as frequency 0 and so falls back to the layer's own.
                        // A transpose of 12 doubles the note's frequency.
                        float freq = !layer.Pitched || noteFreq <= 0f ? layer.Freq : noteFreq * MathF.Pow(2f, layer.Transpose / 12f);
                        // The index runs over the whole song, so a repeated pattern gets fresh
                        // noise seeds, while the notes of one chord share theirs within a layer.
                        uint seed = NoiseGenerator.Mix((uint)score.Seed, (uint)n, (uint)l);
                        LayerRenderer.Render(layer, wave, bus, startSample, gate, freq, def.Volume * note.Velocity, seed);
                    }
                }
            }
            // Needs the finished bus, as drive and crush scale themselves by its peak.
            if (def.Effects != null)
                MixEffects.Apply(def.Effects, bus);
            buses[b] = bus;
        });
        // The first bus doubles as the mix, so the sum starts at the second.
        var mix = buses.Length > 0 ? buses[0] : new float[total];
        for (int b = 1; b < buses.Length; b++)
        {
            float[] bus = buses[b];
            for (int i = 0; i < total; i++)
                mix[i] += bus[i];
        }

        MixEffects.Apply(score.Effects, mix);
        if (!score.Loop)
        {
            // Normalising comes first so that TrimTail's fixed threshold applies to the final
            // level.
            MixEffects.Normalize(mix, score.Peak);
            return MixEffects.TrimTail(mix);
        }
        // Folding comes before normalising because the added tails can raise the peak.
        float[] loop = MixEffects.WrapTail(mix, length);
        MixEffects.Normalize(loop, score.Peak);
        return loop;
    }
}
