namespace Delvora.Game.Audio;

/// <summary>
/// A sound effect as authored in <c>content/Sounds/*.json</c>: layers mixed together, then the
/// effects in the order drive, crush, echo, then normalised to <see cref="Peak"/>.
/// </summary>
public sealed class SoundPatch
{
    /// <summary>Seeds every noise source of the patch, so a file always renders the same samples.</summary>
    public int Seed = 1;

    /// <summary>Peak level the rendered sound is scaled to (0..1).</summary>
    public float Peak = 0.85f;

    /// <summary>A loop is rendered to exactly <see cref="LoopLength"/> seconds with its seam crossfaded.</summary>
    public bool Loop;
    public float LoopLength = 1f;
    public float LoopCrossfade = 0.1f;

    public List<SynthLayer> Layers = [];

    public SynthEffects Effects = new();
}

/// <summary>Simple effects applied to a whole mix.</summary>
public sealed class SynthEffects
{
    /// <summary>Soft saturation amount (0: clean; 1..10 warms up to gritty).</summary>
    public float Drive;

    /// <summary>Bit depth of a crush (0: off) and sample-rate division (1: off).</summary>
    public int Bits;
    public int Downsample = 1;

    /// <summary>Feedback echo: delay in seconds (0: off), feedback 0..0.95, wet level.</summary>
    public float EchoDelay;
    public float EchoFeedback = 0.35f;
    public float EchoMix = 0.3f;

    /// <summary>Low-pass on the whole mix (0: off).</summary>
    public float Lowpass;
}
