using Delvora.Platform;
using Delvora.Platform.Audio;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>
/// Turns the engine's audio state into sound once a frame. A source plays a Raylib sound made
/// from its clip's PCM (a looping source streams its clip round and round instead, so the loop
/// has no gap); it is restarted whenever its play count changes and stopped when the engine says
/// it no longer plays. Volume (source volume × mixer group level) and pitch follow every frame.
/// One-shots play on a few shared voices per clip. A looping clip whose samples are not in memory
/// yet (music on a first start, before its render is done) is loaded on a worker and starts, at
/// the place the engine's clock has reached, once it is there, so the frame never waits for it.
/// A long looping clip lets its samples go once no voice streams it (the next cave's music takes
/// over, the Ghost's layer ends) and loads them the same way when it plays again, so pieces heard
/// once do not pile up in memory. Without an audio device it does nothing.
/// </summary>
sealed class RaylibAudio : IDisposable
{
    /// <summary>One-shot voices per clip; a further overlapping one-shot cuts the oldest.</summary>
    public const int OneShotVoices = 4;

    /// <summary>Frames a looping stream is fed with at a time.</summary>
    public const int StreamChunkFrames = 4096;

    /// <summary>A looping clip this long or longer (in seconds) is not kept in memory while unheard.</summary>
    public const float LongClipSeconds = 10f;

    readonly bool debug;
    readonly Dictionary<AudioClip, ClipSound> clips = new();
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly List<AudioSource> gone = new();
    readonly HashSet<AudioClip> loading = new();
    // Long clips whose samples this brought into memory; let go once no voice wants them.
    readonly HashSet<AudioClip> held = new();
    readonly List<AudioClip> letGo = new();
    readonly short[] chunk = new short[StreamChunkFrames];
    int stamp;

    RaylibAudio(bool ready, bool debug)
    {
        Ready = ready;
        this.debug = debug;
    }

    /// <summary>True when a device was opened; false when the game runs silent.</summary>
    public bool Ready { get; }

    public static RaylibAudio Open(bool debug)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (ready)
            Log.Info("audio device ready");
        else
            Log.Warn("no audio device could be opened: the game runs silent");
        return new RaylibAudio(ready, debug);
    }

    public void Update(Engine engine)
    {
        if (!Ready)
            return;
        var audio = engine.Audio;
        stamp++;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!voices.TryGetValue(s, out var v))
                voices[s] = v = new Voice(this);
            v.Stamp = stamp;
            UpdateVoice(s, v, audio);
        }
        foreach (var (s, v) in voices)
            if (v.Stamp != stamp)
                gone.Add(s);
        foreach (var s in gone)
        {
            voices[s].Release();
            voices.Remove(s);
        }
        gone.Clear();
        if (held.Count > 0)
            LetGoOfUnwanted();

        var shots = audio.OneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            var sound = Clip(shot.Clip).NextOneShot();
            Raylib.SetSoundVolume(sound, audio.EffectiveVolume(shot.Source) * shot.VolumeScale);
            Raylib.SetSoundPitch(sound, PitchOf(shot.Source));
            Raylib.PlaySound(sound);
            if (debug)
                Log.Info($"audio: one-shot {shot.Clip.name} from {shot.Source}");
        }
    }

    void UpdateVoice(AudioSource s, Voice v, AudioSystem audio)
    {
        bool playing = s.isPlaying;
        if (s.PlayCount != v.PlayCount)
        {
            v.PlayCount = s.PlayCount;
            v.Stop();
            v.Pending = playing && s.clip != null;
            v.PendingClip = v.Pending ? s.clip : null;
        }
        if (v.Pending && playing && s.clip != null && (!s.loop || Loaded(s.clip)))
        {
            v.Pending = false;
            v.PendingClip = null;
            v.Start(s.clip, s.loop, (int)(s.PlaybackPosition * s.clip.frequency));
            if (debug)
                Log.Info($"audio: {s.clip.name} started on {s}{(s.loop ? " (loop)" : "")}");
        }
        if (!playing)
        {
            v.Stop();
            return;
        }
        float volume = audio.EffectiveVolume(s), pitch = PitchOf(s);
        if (v.Streaming)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
            Feed(v);
        }
        else if (v.HasSound)
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    // True when the clip's samples are in memory; else starts loading them on a worker (once).
    bool Loaded(AudioClip clip)
    {
        if (clip.IsLoaded)
        {
            loading.Remove(clip);
            return true;
        }
        if (loading.Add(clip))
        {
            Hold(clip);
            Task.Run(() => _ = clip.Pcm);
        }
        return false;
    }

    void Hold(AudioClip clip)
    {
        if (clip.CanRelease && clip.length >= LongClipSeconds)
            held.Add(clip);
    }

    // Raylib cannot play backwards or at pitch 0; those play at the slowest pitch it accepts.
    static float PitchOf(AudioSource s) => Math.Clamp(MathF.Abs(s.pitch), 0.01f, 8f);

    unsafe void Feed(Voice v)
    {
        var samples = v.Clip!.Pcm;
        if (samples.Length == 0)
            return;
        // A stream has two buffers; refilling more than both in one frame would only spin on a
        // device that takes samples faster than real time.
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(v.Stream); n++)
        {
            for (int filled = 0; filled < chunk.Length;)
            {
                int n2 = Math.Min(chunk.Length - filled, samples.Length - v.Cursor);
                samples.AsSpan(v.Cursor, n2).CopyTo(chunk.AsSpan(filled));
                filled += n2;
                v.Cursor = v.Cursor + n2 == samples.Length ? 0 : v.Cursor + n2;
            }
            fixed (short* p = chunk)
                Raylib.UpdateAudioStream(v.Stream, p, chunk.Length);
        }
    }

    // A long clip that no voice streams or waits for lets its samples go. One still loading on a
    // worker is looked at again once loaded (a cave left before its music was read, say); one
    // that also has a sound of its own keeps them (the sound was made from them).
    void LetGoOfUnwanted()
    {
        foreach (var clip in held)
        {
            if (!clip.IsLoaded)
            {
                if (!loading.Contains(clip))
                    letGo.Add(clip);
                continue;
            }
            if (clips.ContainsKey(clip) || Wanted(clip))
                continue;
            clip.Release();
            letGo.Add(clip);
            if (debug)
                Log.Info($"audio: {clip.name} let go until it plays again");
        }
        foreach (var clip in letGo)
        {
            held.Remove(clip);
            loading.Remove(clip);
        }
        letGo.Clear();
    }

    bool Wanted(AudioClip clip)
    {
        foreach (var v in voices.Values)
            if (v.Wants(clip))
                return true;
        return false;
    }

    ClipSound Clip(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var cs))
            clips[clip] = cs = new ClipSound(clip);
        return cs;
    }

    public void Dispose()
    {
        if (!Ready)
            return;
        foreach (var v in voices.Values)
            v.Release();
        voices.Clear();
        foreach (var c in clips.Values)
            c.Release();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A clip loaded as a Raylib sound, with its one-shot voices.</summary>
    sealed class ClipSound
    {
        readonly Sound[] shots = new Sound[OneShotVoices];
        int shotCount, nextShot;

        public unsafe ClipSound(AudioClip clip)
        {
            var pcm = clip.Pcm;
            if (pcm.Length == 0)
                pcm = [0];
            fixed (short* p = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.frequency,
                    SampleSize = 16,
                    Channels = 1,
                    Data = p,
                };
                Sound = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
        }

        public Sound Sound { get; }

        public Sound NewAlias() => Raylib.LoadSoundAlias(Sound);

        public Sound NextOneShot()
        {
            if (shotCount < shots.Length)
                shots[shotCount++] = NewAlias();
            var s = shots[nextShot];
            nextShot = (nextShot + 1) % shots.Length;
            return s;
        }

        public void Release()
        {
            for (int i = 0; i < shotCount; i++)
                Raylib.UnloadSoundAlias(shots[i]);
            Raylib.UnloadSound(Sound);
        }
    }

    /// <summary>What one source is playing on the device.</summary>
    sealed class Voice(RaylibAudio owner)
    {
        public int PlayCount;
        /// <summary>The clip a pending start waits for (its samples being loaded).</summary>
        public AudioClip? PendingClip;
        public int Stamp;
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound;
        public AudioStream Stream;
        public bool Streaming;
        public int Cursor;
        public bool Pending;
        AudioClip? soundClip;
        bool active;

        /// <summary>True while this voice streams <paramref name="clip"/> on the device, or waits to.</summary>
        public bool Wants(AudioClip clip) => (active && Streaming && Clip == clip) || (Pending && PendingClip == clip);

        public void Start(AudioClip clip, bool loop, int cursor)
        {
            Stop();
            Clip = clip;
            if (loop)
            {
                if (!Streaming || Stream.SampleRate != (uint)clip.frequency)
                {
                    ReleaseStream();
                    Stream = Raylib.LoadAudioStream((uint)clip.frequency, 16, 1);
                    Streaming = true;
                }
                owner.Hold(clip);
                int count = clip.Pcm.Length;
                Cursor = count == 0 ? 0 : ((cursor % count) + count) % count;
                owner.Feed(this);
                Raylib.PlayAudioStream(Stream);
                active = true;
                return;
            }
            ReleaseStream();
            if (!HasSound || soundClip != clip)
            {
                ReleaseSound();
                Sound = owner.Clip(clip).NewAlias();
                soundClip = clip;
                HasSound = true;
            }
            Raylib.PlaySound(Sound);
            active = true;
        }

        public void Stop()
        {
            if (!active)
                return;
            active = false;
            if (Streaming)
                Raylib.StopAudioStream(Stream);
            if (HasSound)
                Raylib.StopSound(Sound);
        }

        public void Release()
        {
            Stop();
            ReleaseStream();
            ReleaseSound();
        }

        void ReleaseStream()
        {
            if (!Streaming)
                return;
            Raylib.UnloadAudioStream(Stream);
            Streaming = false;
        }

        void ReleaseSound()
        {
            if (!HasSound)
                return;
            Raylib.UnloadSoundAlias(Sound);
            HasSound = false;
        }
    }
}
