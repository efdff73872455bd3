namespace SwoleSprint.Engine;

public enum Waveform { Sine, Square, Triangle, Noise, Saw }

/// <summary>Short sounds made by code: a tone sweeping between two pitches under a quick envelope.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// A tone from <paramref name="startHz"/> to <paramref name="endHz"/> over <paramref name="seconds"/>,
    /// rising in <paramref name="attack"/> seconds and decaying exponentially after.
    /// </summary>
    public static AudioClip Tone(string name, float startHz, float endHz, float seconds, Waveform wave = Waveform.Sine,
        float attack = 0.005f, float volume = 0.6f, int seed = 1)
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var s = new float[n];
        double phase = 0;
        uint rng = (uint)seed * 2654435761u | 1u;
        float noiseHold = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float k = i / (float)n;
            // Exponential sweep sounds even to the ear.
            double hz = startHz * Math.Pow(endHz / (double)startHz, k);
            phase += hz / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Waveform.Square => p < 0.5f ? 0.6f : -0.6f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => 2f * p - 1f,
                Waveform.Noise => NextNoise(ref rng, ref noiseHold, i, hz),
                _ => MathF.Sin(p * MathF.Tau),
            };
            float env = (attack > 0f ? MathEx.Clamp01(t / attack) : 1f) * MathF.Exp(-5f * k) * (1f - k * k);
            s[i] = v * env * volume;
        }
        return new AudioClip(name, s);
    }

    static float NextNoise(ref uint rng, ref float hold, int i, double hz)
    {
        // Sample-and-hold noise: the "pitch" sets how often it changes, so a low sweep makes a thud.
        int period = Math.Max(1, (int)(SampleRate / Math.Max(1.0, hz)));
        if (i % period == 0)
        {
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            hold = (rng >> 8) * (2f / 16777216f) - 1f;
        }
        return hold;
    }

    /// <summary>Adds clips together, each starting at its offset in seconds.</summary>
    public static AudioClip Mix(string name, params (AudioClip Clip, float At)[] parts)
    {
        int n = 0;
        foreach (var (clip, at) in parts) n = Math.Max(n, (int)(at * SampleRate) + clip.Samples.Length);
        var s = new float[n];
        foreach (var (clip, at) in parts)
        {
            int o = (int)(at * SampleRate);
            for (int i = 0; i < clip.Samples.Length; i++) s[o + i] += clip.Samples[i];
        }
        for (int i = 0; i < n; i++) s[i] = MathEx.Clamp(s[i], -1f, 1f);
        return new AudioClip(name, s);
    }
}
