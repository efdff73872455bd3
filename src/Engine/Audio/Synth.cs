namespace SwoleSprint.Engine;

public enum Waveform { Sine, Square, Triangle, Noise, Saw }

/// <summary>Sounds made by code: the sample rate of everything made, and a quick one-note tone.</summary>
public static class Synth
{
    public const int SampleRate = AudioMixer.SampleRate;

    /// <summary>
    /// A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> over <paramref name="seconds"/>,
    /// rising in <paramref name="attack"/> seconds and fading after, peaking at <paramref name="volume"/>.
    /// </summary>
    public static AudioClip Tone(string name, float startHz, float endHz, float seconds, Waveform wave = Waveform.Sine,
        float attack = 0.005f, float volume = 0.6f, int seed = 1) =>
        new SoundCanvas(seconds)
            .Note(new Patch { Wave = wave, Attack = attack, Decay = seconds * 0.3f, Release = 0.005f }, 0f, seconds * 0.95f, startHz, 1f, endHz, seed)
            .ToClip(name, volume);
}
