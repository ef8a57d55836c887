using Delvora.Platform;

namespace Delvora.Game.Audio;

/// <summary>Turns a <see cref="SoundPatch"/> into mono samples at 44100 Hz, always the same for the same patch.</summary>
public static class SoundSynth
{
    const int SampleRate = LayerRenderer.SampleRate;

    /// <summary>Longest one-shot we render; a patch asking for more is cut here.</summary>
    public const float MaxSeconds = 20f;

    /// <summary>
    /// Renders the patch. Layers with bad values are left out and reported to the log under
    /// <paramref name="name"/>; a patch with nothing usable gives a short silence.
    /// </summary>
    public static float[] Render(SoundPatch patch, string name = "sound")
    {
        var layers = new List<(SynthLayer Layer, Waveform Wave, int Index)>();
        for (int i = 0; i < patch.Layers.Count; i++)
        {
            SynthLayer layer = patch.Layers[i];
            string? problem = Problem(layer, patch.Loop);
            Waveform? wave = WaveformNames.Parse(layer.Wave);
            if (wave == null)
                problem ??= $"unknown wave \"{layer.Wave}\" (sine, square, triangle, saw, noise)";
            if (problem != null)
            {
                Log.Warn($"sound \"{name}\" layer {i}: {problem}; layer left out");
                continue;
            }
            layers.Add((layer, wave!.Value, i));
        }

        float loopSeconds = Math.Clamp(patch.LoopLength, 0.05f, MaxSeconds);
        float crossfade = Math.Clamp(patch.LoopCrossfade, 0.005f, loopSeconds / 2f);
        float renderSeconds = patch.Loop ? loopSeconds + crossfade : 0f;
        if (!patch.Loop)
        {
            foreach (var (layer, _, _) in layers)
                foreach (var (start, _, _) in Triggers(layer, 0f))
                    renderSeconds = Math.Max(renderSeconds, start + LayerRenderer.Duration(layer, OneShotGate(layer)));
            renderSeconds = Math.Min(renderSeconds + MixEffects.EchoTail(patch.Effects), MaxSeconds);
        }

        var mix = new float[Math.Max(1, (int)MathF.Ceiling(renderSeconds * SampleRate))];
        foreach (var (layer, wave, index) in layers)
        {
            int k = 0;
            foreach (var (start, pitch, gain) in Triggers(layer, renderSeconds))
            {
                float gate = patch.Loop && layer.Length <= 0f ? renderSeconds - start : OneShotGate(layer);
                uint seed = NoiseGenerator.Mix((uint)patch.Seed, (uint)index, (uint)k++);
                LayerRenderer.Render(layer, wave, mix, (int)MathF.Round(start * SampleRate), gate, layer.Freq * pitch, gain, seed);
            }
        }

        MixEffects.Apply(patch.Effects, mix);
        if (patch.Loop)
            mix = MixEffects.CrossfadeLoop(mix, (int)MathF.Round(loopSeconds * SampleRate), (int)MathF.Round(crossfade * SampleRate));
        MixEffects.Normalize(mix, patch.Peak);
        return patch.Loop ? mix : MixEffects.TrimTail(mix);
    }

    // A one-shot layer without a length is a pluck: its gate closes when the decay ends.
    static float OneShotGate(SynthLayer layer) =>
        layer.Length > 0f ? layer.Length : Math.Max(layer.Attack, 0f) + Math.Max(layer.Decay, 0f);

    /// <summary>Start time, pitch factor and gain of each trigger; <paramref name="until"/> bounds open-ended repeats.</summary>
    static IEnumerable<(float Start, float Pitch, float Gain)> Triggers(SynthLayer layer, float until)
    {
        int count = layer.Repeat <= 0f ? 1
            : layer.Repeats > 0 ? layer.Repeats
            : until > 0f ? Math.Max(1, (int)MathF.Ceiling((until - layer.Start) / layer.Repeat))
            : 1;
        count = Math.Min(count, 1000);
        for (int k = 0; k < count; k++)
            yield return (layer.Start + k * layer.Repeat, MathF.Pow(2f, k * layer.RepeatPitch / 12f), MathF.Pow(layer.RepeatGain, k));
    }

    static string? Problem(SynthLayer layer, bool loop)
    {
        if (layer.Start < 0f || layer.Length < 0f || layer.Attack < 0f || layer.Decay < 0f || layer.Release < 0f)
            return "negative time";
        if (layer.Start > MaxSeconds || layer.Length > MaxSeconds || layer.Release > MaxSeconds)
            return $"times above {MaxSeconds} s";
        if (!float.IsFinite(layer.Freq) || layer.Freq < 0f || layer.Freq > 20000f)
            return $"frequency {layer.Freq} outside 0..20000 Hz";
        if (!loop && layer.Length <= 0f && layer.Attack + layer.Decay <= 0f)
            return "no length and no attack or decay: it would not sound";
        return null;
    }
}
