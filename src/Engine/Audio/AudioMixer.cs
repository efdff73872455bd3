namespace SwoleSprint.Engine;

/// <summary>Which volume a voice answers to.</summary>
public enum AudioBus { Effects, Music }

/// <summary>Takes the mixer's output as it is made: a device, a recording.</summary>
public interface IAudioSink
{
    /// <summary>Mono samples in −1..1 at <see cref="AudioMixer.SampleRate"/>; the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> samples);
}

/// <summary>
/// The world's sound: mixes every playing voice into mono samples as the world's real time passes and hands
/// them to its sinks. Voices are capped (a new sound takes the place of the quietest effect), a sound started
/// again in the same frame plays once, loud effects duck the music, and a limiter keeps the sum from
/// clipping. Mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 24;
    const int Block = 512;
    const float Ceiling = 0.9f;
    // Per-sample smoothing: limiter release about 80 ms, duck attack 10 ms and release 300 ms.
    static readonly float LimiterRelease = 1f - MathF.Exp(-1f / (0.08f * SampleRate));
    static readonly float DuckAttack = 1f - MathF.Exp(-1f / (0.01f * SampleRate));
    static readonly float DuckRelease = 1f - MathF.Exp(-1f / (0.3f * SampleRate));

    struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public float Pitch, Gain, Target, Step;
        public bool Loop, StopAtSilence;
        public AudioBus Bus;
        public int Id, Frame;
    }

    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly float[] _effects = new float[Block];
    readonly float[] _music = new float[Block];
    readonly float[] _out = new float[Block];
    readonly List<IAudioSink> _sinks = new();
    readonly Dictionary<AudioClip, int> _played = new(ReferenceEqualityComparer.Instance);
    double _owed;
    float _limiterGain = 1f, _duckLevel;
    int _nextId, _frame;
    bool _muted;
    float _musicVolume = 1f, _effectsVolume = 1f, _master = 1f;

    /// <summary>The world's mixer.</summary>
    public static AudioMixer Of(World world) => world.Audio;

    public bool Muted { get => _muted; set => _muted = value; }

    /// <summary>
    /// Nobody will hear this world (a headless run that records no sound): nothing plays and nothing is mixed,
    /// so the game need not make its sounds at all.
    /// </summary>
    public bool Silent { get; set; }
    public float Volume { get => _master; set => _master = MathEx.Clamp01(value); }
    public float MusicVolume { get => _musicVolume; set => _musicVolume = MathEx.Clamp01(value); }
    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = MathEx.Clamp01(value); }

    /// <summary>How far loud effects hold the music down, 0 (not at all) to 1 (silent).</summary>
    public float DuckDepth { get; set; } = 0.55f;

    /// <summary>Samples mixed so far.</summary>
    public long SamplesMixed { get; private set; }

    /// <summary>Sounds started, counting a repeat in the same frame once.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Sounds that took a busy voice's place because all were in use.</summary>
    public int StolenCount { get; private set; }

    /// <summary>The last sound started: its clip, volume and pitch.</summary>
    public (AudioClip? Clip, float Volume, float Pitch) LastPlayed { get; private set; }

    /// <summary>How many times <paramref name="clip"/> started (what tests check instead of timing).</summary>
    public int TimesPlayed(AudioClip clip) => _played.TryGetValue(clip, out int n) ? n : 0;

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in _voices.AsSpan()) if (v.Clip != null) n++;
            return n;
        }
    }

    public void AddSink(IAudioSink sink) => _sinks.Add(sink ?? throw new ArgumentNullException(nameof(sink)));
    public bool RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    /// <summary>
    /// Starts a voice and returns its handle (0 when the world is silent, or every voice is music and this is an effect). The same
    /// clip started again in this frame returns the first voice, louder if the second asked for more.
    /// </summary>
    public int Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false, AudioBus bus = AudioBus.Effects,
        float fadeInSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Silent) return 0;
        volume = MathEx.Clamp01(volume);
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip != clip || v.Frame != _frame) continue;
            if (volume > v.Target) v.Target = v.Gain = volume;
            return v.Id;
        }
        int slot = FreeSlot(bus);
        if (slot < 0) return 0;   // every voice is music: an effect has no room
        ref var voice = ref _voices[slot];
        voice = new Voice
        {
            Clip = clip,
            Pitch = MathF.Max(0.05f, pitch),
            Target = volume,
            Gain = fadeInSeconds > 0f ? 0f : volume,
            Step = fadeInSeconds > 0f ? volume / (fadeInSeconds * SampleRate) : 0f,
            Loop = loop,
            Bus = bus,
            Id = ++_nextId,
            Frame = _frame,
        };
        PlayCount++;
        LastPlayed = (clip, volume, voice.Pitch);
        _played[clip] = TimesPlayed(clip) + 1;
        return voice.Id;
    }

    int FreeSlot(AudioBus bus)
    {
        int quietest = -1;
        float quietestGain = float.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null) return i;
            // Music keeps its voices; among effects the one with the least left to play (volume times what remains) gives way.
            if (v.Bus == AudioBus.Music && bus == AudioBus.Effects) continue;
            float left = v.Target * (v.Loop ? 1f : 1f - (float)(v.Position / v.Clip.Samples.Length));
            if (left < quietestGain) { quietestGain = left; quietest = i; }
        }
        if (quietest >= 0) StolenCount++;
        return quietest;
    }

    /// <summary>Stops a voice, at once or fading out over <paramref name="fadeSeconds"/>.</summary>
    public void Stop(int voice, float fadeSeconds = 0f)
    {
        int i = Find(voice);
        if (i < 0) return;
        ref var v = ref _voices[i];
        if (fadeSeconds <= 0f) { v = default; return; }
        v.Target = 0f;
        v.Step = MathF.Max(v.Gain, 1e-4f) / (fadeSeconds * SampleRate);
        v.StopAtSilence = true;
    }

    /// <summary>Moves a voice's volume, at once or over <paramref name="fadeSeconds"/>.</summary>
    public void SetVolume(int voice, float volume, float fadeSeconds = 0f)
    {
        int i = Find(voice);
        if (i < 0) return;
        ref var v = ref _voices[i];
        v.Target = MathEx.Clamp01(volume);
        if (fadeSeconds <= 0f) v.Gain = v.Target;
        else v.Step = MathF.Max(MathF.Abs(v.Target - v.Gain), 1e-4f) / (fadeSeconds * SampleRate);
    }

    public bool IsPlaying(int voice) => Find(voice) >= 0;

    int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Id == id && _voices[i].Clip != null) return i;
        return -1;
    }

    /// <summary>Mixes <paramref name="seconds"/> of sound (the frame's real time) and hands it to the sinks; ends the frame.</summary>
    public void Advance(float seconds)
    {
        if (Silent)
        {
            _frame++;
            return;
        }
        if (seconds > 0f) _owed += seconds * SampleRate;
        int n = (int)_owed;
        _owed -= n;
        while (n > 0)
        {
            int count = Math.Min(n, Block);
            var chunk = _out.AsSpan(0, count);
            Render(chunk);
            foreach (var sink in _sinks) sink.Write(chunk);
            n -= count;
        }
        _frame++;
    }

    /// <summary>Mixes the next samples into <paramref name="output"/> (overwritten) and moves every voice on.</summary>
    public void Render(Span<float> output)
    {
        for (int start = 0; start < output.Length; start += Block)
        {
            var part = output.Slice(start, Math.Min(Block, output.Length - start));
            RenderBlock(part);
        }
    }

    void RenderBlock(Span<float> output)
    {
        int n = output.Length;
        var fx = _effects.AsSpan(0, n);
        var music = _music.AsSpan(0, n);
        fx.Clear();
        music.Clear();
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null) continue;
            MixVoice(ref v, v.Bus == AudioBus.Music ? music : fx);
        }

        float master = _muted ? 0f : _master;
        float fxGain = master * _effectsVolume, musicGain = master * _musicVolume;
        float duck = _duckLevel, limiter = _limiterGain, depth = DuckDepth;
        for (int i = 0; i < n; i++)
        {
            float e = fx[i] * fxGain;
            float level = MathF.Abs(e);
            duck += (level - duck) * (level > duck ? DuckAttack : DuckRelease);
            float x = e + music[i] * musicGain * (1f - depth * MathF.Min(1f, duck * 2f));
            float a = MathF.Abs(x) * limiter;
            if (a > Ceiling) limiter = Ceiling / MathF.Abs(x);
            else limiter += (1f - limiter) * LimiterRelease;
            output[i] = Math.Clamp(x * limiter, -Ceiling, Ceiling);
        }
        _duckLevel = duck;
        _limiterGain = limiter;
        SamplesMixed += n;
    }

    static void MixVoice(ref Voice v, Span<float> into)
    {
        var s = v.Clip!.Samples;
        int length = s.Length;
        double pos = v.Position;
        double step = v.Pitch * (v.Clip.SampleRate / (double)SampleRate);
        float gain = v.Gain, target = v.Target, fade = v.Step;
        for (int i = 0; i < into.Length; i++)
        {
            if (pos >= length)
            {
                if (!v.Loop || length == 0) { v = default; return; }
                pos -= length;
            }
            int k = (int)pos;
            float f = (float)(pos - k);
            float a = s[k];
            float b = k + 1 < length ? s[k + 1] : (v.Loop ? s[0] : 0f);
            if (gain != target)
            {
                gain = gain < target ? MathF.Min(target, gain + fade) : MathF.Max(target, gain - fade);
                if (gain <= 0f && v.StopAtSilence) { v = default; return; }
            }
            into[i] += (a + (b - a) * f) * gain;
            pos += step;
        }
        if (pos >= length && !v.Loop) { v = default; return; }
        v.Position = pos;
        v.Gain = gain;
    }
}
