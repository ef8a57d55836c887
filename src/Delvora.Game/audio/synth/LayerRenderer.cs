namespace Delvora.Game.Audio;

/// <summary>Renders one trigger of a layer (one note, one hit) and adds it into a mix buffer.</summary>
public static class LayerRenderer
{
    public const int SampleRate = 44100;

    // Filter coefficients are refreshed this often while a cutoff sweeps; tan() per sample is wasted work.
    const int FilterUpdateInterval = 16;
    const float MinAttack = 0.0005f;
    const float MinRelease = 0.002f;

    /// <summary>Seconds a trigger sounds in all: its gate and its release.</summary>
    public static float Duration(SynthLayer layer, float gate) => gate + Math.Max(layer.Release, MinRelease);

    /// <summary>Envelope level at time t of a trigger whose gate lasts <paramref name="gate"/> seconds.</summary>
    public static float Envelope(SynthLayer layer, float t, float gate)
    {
        if (t < 0f)
            return 0f;
        if (t < gate)
            return HeldLevel(layer, t);
        float release = Math.Max(layer.Release, MinRelease);
        float x = (t - gate) / release;
        if (x >= 1f)
            return 0f;
        float fall = 1f - x;
        return HeldLevel(layer, gate) * fall * fall;
    }

    static float HeldLevel(SynthLayer layer, float t)
    {
        float attack = Math.Max(layer.Attack, MinAttack);
        if (t < attack)
            return t / attack;
        float sustain = Math.Clamp(layer.Sustain, 0f, 1f);
        if (layer.Decay > 0f && t < attack + layer.Decay)
        {
            float fall = 1f - (t - attack) / layer.Decay;
            return sustain + (1f - sustain) * fall * fall;
        }
        return sustain;
    }

    /// <summary>
    /// Adds one trigger into <paramref name="mix"/> from sample <paramref name="startSample"/>.
    /// <paramref name="freq"/> is the start frequency (the layer's own, or a note's), <paramref name="gain"/>
    /// scales the layer's gain, <paramref name="seed"/> seeds its noise.
    /// </summary>
    public static void Render(SynthLayer layer, Waveform wave, float[] mix, int startSample, float gate, float freq, float gain, uint seed)
    {
        float duration = Duration(layer, gate);
        int count = (int)MathF.Ceiling(duration * SampleRate);
        int first = Math.Max(0, -startSample);
        int last = Math.Min(count, mix.Length - startSample);
        if (last <= first)
            return;

        float endFreq = layer.Slide != 0f ? freq * MathF.Pow(2f, layer.Slide / 12f)
            : layer.FreqEnd > 0f && layer.Freq > 0f ? layer.FreqEnd * (freq / layer.Freq)
            : freq;
        float slideTime = layer.SlideTime > 0f ? layer.SlideTime : Math.Max(gate, 1f / SampleRate);
        float slideLog = freq > 0f && endFreq > 0f ? MathF.Log(endFreq / freq) : 0f;
        float jumpFactor = MathF.Pow(2f, layer.Jump / 12f);
        float dutyEnd = layer.DutyEnd > 0f ? layer.DutyEnd : layer.Duty;

        bool lowpass = layer.Lowpass > 0f;
        bool highpass = layer.Highpass > 0f;
        float lowEnd = layer.LowpassEnd > 0f ? layer.LowpassEnd : layer.Lowpass;
        float lowLog = lowpass ? MathF.Log(lowEnd / layer.Lowpass) : 0f;
        var low = new StateVariableFilter();
        var high = new StateVariableFilter();
        if (highpass)
            high.SetCutoff(layer.Highpass, 0.707f, SampleRate);

        float attack = Math.Max(layer.Attack, MinAttack);
        float invAttack = 1f / attack;
        float invDecay = layer.Decay > 0f ? 1f / layer.Decay : 1e30f;
        float sustain = Math.Clamp(layer.Sustain, 0f, 1f);
        float invRelease = 1f / Math.Max(layer.Release, MinRelease);
        float heldAtGate = HeldLevel(layer, gate);

        bool vibrato = layer.VibratoDepth != 0f && layer.VibratoRate > 0f;
        float vibratoScale = layer.VibratoDepth / 12f * MathF.Log(2f);
        float vibratoOmega = 2f * MathF.PI * layer.VibratoRate;
        float vibratoFactor = 1f;
        bool sweep = lowpass && lowLog != 0f;
        if (lowpass && !sweep)
            low.SetCutoff(layer.Lowpass, layer.Resonance, SampleRate);

        var noise = new NoiseGenerator(seed);
        float held = noise.Next();
        float phase = 0f;
        float amp = layer.Gain * gain;
        const float dt = 1f / SampleRate;

        for (int i = first; i < last; i++)
        {
            float t = i * dt;
            float env;
            if (t < attack)
                env = t * invAttack;
            else if (t < gate)
            {
                float x = (t - attack) * invDecay;
                env = x < 1f ? sustain + (1f - sustain) * (1f - x) * (1f - x) : sustain;
            }
            else
            {
                float x = (t - gate) * invRelease;
                env = x < 1f ? heldAtGate * (1f - x) * (1f - x) : 0f;
            }
            if (t < attack && t >= gate)
                env = Envelope(layer, t, gate); // a gate shorter than the attack: rare, take the slow path

            float f = freq;
            if (slideLog != 0f)
                f *= MathF.Exp(slideLog * Math.Min(t / slideTime, 1f));
            if (layer.Jump != 0f && t >= layer.JumpTime)
                f *= jumpFactor;
            if (vibrato && t >= layer.VibratoDelay)
            {
                // The vibrato factor changes slowly; refreshing it every few samples is inaudible and much cheaper.
                if ((i & 7) == 0)
                    vibratoFactor = MathF.Exp(vibratoScale * MathF.Sin(vibratoOmega * (t - layer.VibratoDelay)));
                f *= vibratoFactor;
            }

            float inc = Math.Clamp(f * dt, 0f, 0.5f);
            float v;
            switch (wave)
            {
                case Waveform.Sine:
                    v = MathF.Sin(2f * MathF.PI * phase);
                    break;
                case Waveform.Triangle:
                    v = 4f * MathF.Abs(phase - 0.5f) - 1f;
                    break;
                case Waveform.Saw:
                    v = 2f * phase - 1f - PolyBlep(phase, inc);
                    break;
                case Waveform.Square:
                    {
                        float duty = Math.Clamp(layer.Duty + (dutyEnd - layer.Duty) * (t / duration), 0.05f, 0.95f);
                        v = phase < duty ? 1f : -1f;
                        v += PolyBlep(phase, inc);
                        float shifted = phase - duty;
                        if (shifted < 0f)
                            shifted += 1f;
                        v -= PolyBlep(shifted, inc);
                        v -= 2f * duty - 1f; // a narrow pulse sits off centre; keep it around zero
                        break;
                    }
                default:
                    v = held;
                    break;
            }

            phase += inc;
            if (phase >= 1f)
            {
                phase -= 1f;
                if (wave == Waveform.Noise)
                    held = noise.Next();
            }
            if (wave == Waveform.Noise && freq <= 0f)
                held = noise.Next();

            if (layer.TremoloDepth > 0f)
                v *= 1f - layer.TremoloDepth * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * layer.TremoloRate * t));

            if (lowpass)
            {
                if (sweep && (i - first) % FilterUpdateInterval == 0)
                    low.SetCutoff(layer.Lowpass * MathF.Exp(lowLog * (t / duration)), layer.Resonance, SampleRate);
                v = low.Process(v, out _);
            }
            if (highpass)
            {
                high.Process(v, out float h);
                v = h;
            }

            mix[startSample + i] += v * env * amp;
        }
    }

    // Smooths the jump of a saw or square edge over one sample, taking the worst of the aliasing out.
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
            return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
