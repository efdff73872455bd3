/*
 * Hands sample clips to a world's mixer, which does the actual mixing. The static calls go to
 * whichever world is current and throw when there is none. A source component uses its own world's
 * mixer and keeps the handle of the voice it started, through which it later changes volume, stops
 * or asks whether it still plays; one-shots keep no handle.
 */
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
    /// <summary>
    /// Seconds at pitch 1: 22050 samples at 44100 Hz give 0.5.
    /// </summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}

/// <summary>The current world's sound, for components.</summary>
public static class Audio
{
    static AudioMixer M => (World.Current ?? throw new InvalidOperationException("No world is running.")).Audio;

    public static bool Muted { get => M.Muted; set => M.Muted = value; }
    public static float Volume { get => M.Volume; set => M.Volume = value; }
    public static int Play(AudioClip clip, float volume = 1f, float pitch = 1f) => M.Play(clip, volume, pitch);
}

/// <summary>Plays a clip from an object: play, stop, volume, pitch, loop, and one-shots over it.</summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// Mixer handle, 0 for none. It goes stale when the clip ends or its voice is taken; the mixer
    /// then finds no match and ignores it.
    /// </summary>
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
            if (_voice != 0) World.Audio.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && World.Audio.IsPlaying(_voice);

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        // Must precede the new handle, or a looping old voice could no longer be stopped from
        // here.
        Stop();
        _voice = World.Audio.Play(Clip, _volume, Pitch, Loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        World.Audio.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        World.Audio.Play(clip, _volume * volumeScale, Pitch);

    protected override void OnDisable() => Stop();
}
