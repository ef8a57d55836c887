namespace Delvora.Game.Audio;

/// <summary>
/// One voice of a sound patch: an oscillator shaped by an envelope, a pitch path and filters.
/// Times are in seconds, frequencies in Hz, pitch offsets in semitones. Every field has the
/// default a patch file gets when it leaves the field out.
/// </summary>
public sealed class SynthLayer
{
    /// <summary>"sine", "square", "triangle", "saw" or "noise".</summary>
    public string Wave = "square";

    /// <summary>When the first trigger starts, from the start of the sound.</summary>
    public float Start;

    /// <summary>Gate time: attack, decay and sustain happen within it, the release follows it.
    /// Left out (0) in a loop or a music instrument, the gate lasts as long as the sound or the note.</summary>
    public float Length;

    /// <summary>Start frequency. For noise it is the sample-and-hold rate (0: a new value every sample).</summary>
    public float Freq = 440f;

    /// <summary>Frequency reached at the end of the slide (0: no slide). Ignored when <see cref="Slide"/> is set.</summary>
    public float FreqEnd;

    /// <summary>Pitch slide in semitones over <see cref="SlideTime"/> (0: none).</summary>
    public float Slide;

    /// <summary>Slide duration (0: the whole gate).</summary>
    public float SlideTime;

    /// <summary>A sudden pitch step in semitones after <see cref="JumpTime"/> (the classic two-note pickup).</summary>
    public float Jump;
    public float JumpTime;

    /// <summary>Pulse width of the square wave, 0..1, and where it ends up over the layer (PWM sweep; 0: constant).</summary>
    public float Duty = 0.5f;
    public float DutyEnd;

    public float Attack = 0.002f;
    public float Decay;
    public float Sustain = 1f;
    public float Release = 0.02f;

    /// <summary>Amplitude of this layer in the mix.</summary>
    public float Gain = 1f;

    /// <summary>Vibrato: rate in Hz, depth in semitones, and how long it waits before it starts.</summary>
    public float VibratoRate;
    public float VibratoDepth;
    public float VibratoDelay;

    /// <summary>Tremolo: rate in Hz, depth 0..1 of the amplitude.</summary>
    public float TremoloRate;
    public float TremoloDepth;

    /// <summary>Low-pass cutoff (0: off), its value at the end of the layer (0: constant), and resonance (Q).</summary>
    public float Lowpass;
    public float LowpassEnd;
    public float Resonance = 0.707f;

    /// <summary>High-pass cutoff (0: off).</summary>
    public float Highpass;

    /// <summary>Retrigger period (0: a single trigger) and how many triggers in all (0 with a period: until the sound ends).</summary>
    public float Repeat;
    public int Repeats;

    /// <summary>Pitch step in semitones added at each retrigger (rising or falling arpeggios).</summary>
    public float RepeatPitch;

    /// <summary>Gain factor applied at each retrigger (echoing knocks that die away).</summary>
    public float RepeatGain = 1f;

    /// <summary>Music only: pitch offset from the note, in semitones.</summary>
    public float Transpose;

    /// <summary>Music only: false keeps <see cref="Freq"/> whatever the note (drums).</summary>
    public bool Pitched = true;
}
