namespace Delvora.Game.Audio;

/// <summary>The whole-mix effects and the finishing steps every rendered clip goes through.</summary>
public static class MixEffects
{
    const int SampleRate = LayerRenderer.SampleRate;

    /// <summary>Seconds an echo needs to die below -60 dB, capped so a careless feedback cannot run on.</summary>
    public static float EchoTail(SynthEffects fx)
    {
        if (fx.EchoDelay <= 0f || fx.EchoMix <= 0f)
            return 0f;
        float feedback = Math.Clamp(fx.EchoFeedback, 0f, 0.95f);
        if (feedback <= 0.001f)
            return fx.EchoDelay;
        float repeats = MathF.Log(0.001f) / MathF.Log(feedback);
        return Math.Min(fx.EchoDelay * (repeats + 1f), 6f);
    }

    public static void Apply(SynthEffects fx, float[] mix)
    {
        if (fx.Drive > 0f)
        {
            float norm = 1f / MathF.Tanh(1f + fx.Drive);
            float peak = Peak(mix);
            float pre = peak > 0f ? (1f + fx.Drive) / peak : 0f;
            for (int i = 0; i < mix.Length; i++)
                mix[i] = MathF.Tanh(mix[i] * pre) * norm;
        }
        if (fx.Bits > 0 || fx.Downsample > 1)
            Crush(mix, fx.Bits, Math.Max(1, fx.Downsample));
        if (fx.Lowpass > 0f)
        {
            var filter = new StateVariableFilter();
            filter.SetCutoff(fx.Lowpass, 0.707f, SampleRate);
            for (int i = 0; i < mix.Length; i++)
                mix[i] = filter.Process(mix[i], out _);
        }
        if (fx.EchoDelay > 0f && fx.EchoMix > 0f)
            Echo(mix, fx.EchoDelay, Math.Clamp(fx.EchoFeedback, 0f, 0.95f), fx.EchoMix);
    }

    static void Crush(float[] mix, int bits, int downsample)
    {
        float peak = Peak(mix);
        float steps = bits > 0 ? (1 << Math.Clamp(bits, 1, 16)) / 2f : 0f;
        float held = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            if (i % downsample == 0)
            {
                held = mix[i];
                if (steps > 0f && peak > 0f)
                    held = MathF.Round(held / peak * steps) / steps * peak;
            }
            mix[i] = held;
        }
    }

    static void Echo(float[] mix, float delay, float feedback, float wet)
    {
        int d = Math.Max(1, (int)MathF.Round(delay * SampleRate));
        var line = new float[d];
        int pos = 0;
        for (int i = 0; i < mix.Length; i++)
        {
            float delayed = line[pos];
            line[pos] = mix[i] + delayed * feedback;
            mix[i] += delayed * wet;
            pos = pos + 1 == d ? 0 : pos + 1;
        }
    }

    public static float Peak(ReadOnlySpan<float> mix)
    {
        float peak = 0f;
        foreach (float v in mix)
            peak = Math.Max(peak, MathF.Abs(v));
        return peak;
    }

    /// <summary>Scales the clip so its loudest sample sits at <paramref name="target"/>.</summary>
    public static void Normalize(float[] mix, float target)
    {
        float peak = Peak(mix);
        if (peak < 1e-9f)
            return;
        float scale = Math.Clamp(target, 0.01f, 0.99f) / peak;
        for (int i = 0; i < mix.Length; i++)
            mix[i] *= scale;
    }

    /// <summary>
    /// Makes the first <paramref name="length"/> samples loop without a seam: the material past the
    /// loop point is faded into the start (equal power, since most loops are noise).
    /// </summary>
    public static float[] CrossfadeLoop(float[] raw, int length, int crossfade)
    {
        var loop = new float[length];
        Array.Copy(raw, loop, length);
        crossfade = Math.Min(crossfade, Math.Min(length, raw.Length - length));
        for (int i = 0; i < crossfade; i++)
        {
            float u = (i + 0.5f) / crossfade * (MathF.PI / 2f);
            loop[i] = raw[i] * MathF.Sin(u) + raw[length + i] * MathF.Cos(u);
        }
        return loop;
    }

    /// <summary>
    /// Folds everything past <paramref name="length"/> back onto the start, as a looping player
    /// would hear the previous pass's tails ring into the next one. Returns the loop.
    /// </summary>
    public static float[] WrapTail(float[] raw, int length)
    {
        var loop = new float[length];
        for (int i = 0; i < raw.Length; i++)
            loop[i % length] += raw[i];
        return loop;
    }

    /// <summary>Cuts trailing near-silence off a one-shot and fades its last milliseconds to zero.</summary>
    public static float[] TrimTail(float[] mix, float threshold = 0.0003f)
    {
        int end = mix.Length;
        while (end > 1 && MathF.Abs(mix[end - 1]) < threshold)
            end--;
        var trimmed = end == mix.Length ? mix : mix[..end];
        int fade = Math.Min(trimmed.Length, SampleRate / 500);
        for (int i = 0; i < fade; i++)
            trimmed[trimmed.Length - 1 - i] *= i / (float)fade;
        return trimmed;
    }
}
