using System.Runtime.CompilerServices;

namespace SwoleSprint.Engine;

/// <summary>A mono sound made of samples in −1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A sample rate is positive.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}

/// <summary>Where sounds are heard: the desktop's audio device, or nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns its handle (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    float MasterVolume { get; set; }
}

/// <summary>Plays nothing and remembers what it was asked to play; a voice lasts as long as its clip.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    readonly Dictionary<int, (double Ends, bool Loop)> _voices = new();
    readonly Func<double> _now;
    int _next;

    public SilentAudioOutput(Func<double>? clock = null) => _now = clock ?? (() => 0d);

    public int PlayCount { get; private set; }
    public AudioClip? LastClip { get; private set; }
    public float MasterVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        PlayCount++;
        LastClip = clip;
        _voices[++_next] = (_now() + clip.Length / MathF.Max(0.01f, pitch), loop);
        return _next;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || _now() < v.Ends);

    public void SetVolume(int voice, float volume) { }
}

/// <summary>
/// A world's sound settings and output: the master volume and the mute setting apply to every voice.
/// Muted sounds still "play" (silently), so they are heard again when the mute is lifted.
/// </summary>
public sealed class AudioMixer
{
    static readonly ConditionalWeakTable<World, AudioMixer> Table = new();

    IAudioOutput _output;
    bool _muted;
    float _volume = 1f;

    AudioMixer(World world) => _output = new SilentAudioOutput(() => world.Clock.RealNowPrecise);

    public static AudioMixer Of(World world) => Table.GetValue(world, w => new AudioMixer(w));

    public IAudioOutput Output
    {
        get => _output;
        set { _output = value ?? throw new ArgumentNullException(nameof(value)); Apply(); }
    }

    public bool Muted
    {
        get => _muted;
        set { _muted = value; Apply(); }
    }

    public float Volume
    {
        get => _volume;
        set { _volume = MathEx.Clamp01(value); Apply(); }
    }

    void Apply() => _output.MasterVolume = _muted ? 0f : _volume;

    public int Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false) =>
        _output.Play(clip, MathEx.Clamp01(volume), pitch, loop);
}

/// <summary>The current world's sound, for components.</summary>
public static class Audio
{
    static AudioMixer M => AudioMixer.Of(World.Current ?? throw new InvalidOperationException("No world is running."));

    public static bool Muted { get => M.Muted; set => M.Muted = value; }
    public static float Volume { get => M.Volume; set => M.Volume = value; }
    public static int Play(AudioClip clip, float volume = 1f, float pitch = 1f) => M.Play(clip, volume, pitch);
}

/// <summary>Plays a clip from an object: play, stop, volume, pitch, loop, and one-shots over it.</summary>
public sealed class AudioSource : Component
{
    int _voice;
    float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = MathEx.Clamp01(value);
            if (_voice != 0) AudioMixer.Of(World).Output.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && AudioMixer.Of(World).Output.IsPlaying(_voice);

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        Stop();
        _voice = AudioMixer.Of(World).Play(Clip, _volume, Pitch, Loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        AudioMixer.Of(World).Output.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        AudioMixer.Of(World).Play(clip, _volume * volumeScale, Pitch);

    protected override void OnDisable() => Stop();
}
