namespace SwoleSprint.Engine;

/// <summary>
/// How one synthesised note sounds: a waveform (with some noise mixed in), a pitch that can fall from above,
/// an attack-decay-sustain-release envelope and a pair of one-pole filters whose low-pass can sweep.
/// Effects and the music's instruments are all patches.
/// </summary>
public readonly record struct Patch
{
    public Waveform Wave { get; init; }
    /// <summary>0 pure tone, 1 pure noise.</summary>
    public float Noise { get; init; }
    public float Attack { get; init; }
    /// <summary>Seconds for the level to fall by about two thirds towards <see cref="Sustain"/>.</summary>
    public float Decay { get; init; }
    public float Sustain { get; init; }
    /// <summary>Seconds for the level to fall by about two thirds after the note ends.</summary>
    public float Release { get; init; }
    /// <summary>The note starts this many times its pitch and falls to it over <see cref="DropSeconds"/> (a kick, a zap).</summary>
    public float Drop { get; init; }
    public float DropSeconds { get; init; }
    /// <summary>Low-pass cutoff at the note's start and end, in Hz; 0 leaves the sound unfiltered.</summary>
    public float Lowpass { get; init; }
    public float LowpassEnd { get; init; }
    public float Highpass { get; init; }
    /// <summary>Vibrato depth as a fraction of the pitch, at 6 Hz.</summary>
    public float Vibrato { get; init; }
    /// <summary>A second oscillator this fraction above the first (a fatter bass or lead).</summary>
    public float Detune { get; init; }

    public Patch()
    {
        Wave = Waveform.Sine;
        Attack = 0.003f;
        Decay = 0.1f;
        Release = 0.03f;
        Drop = 1f;
    }
}

/// <summary>A buffer sounds are drawn into; a looping one wraps what runs over its end back to its start.</summary>
public sealed class SoundCanvas
{
    readonly float[] _samples;
    readonly bool _wrap;

    public SoundCanvas(float seconds, bool wrap = false)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), "A sound lasts some time.");
        _samples = new float[Math.Max(1, (int)MathF.Round(seconds * Synth.SampleRate))];
        _wrap = wrap;
    }

    public int Length => _samples.Length;
    public float Seconds => _samples.Length / (float)Synth.SampleRate;

    /// <summary>
    /// Draws one note at <paramref name="at"/> seconds, held for <paramref name="seconds"/> (then released),
    /// gliding exponentially from <paramref name="hz"/> to <paramref name="endHz"/> over the held part.
    /// </summary>
    // Runs once per note at start-up, before tiered compilation would get to it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public SoundCanvas Note(in Patch p, float at, float seconds, float hz, float velocity = 1f, float endHz = 0f, int seed = 1)
    {
        if (endHz <= 0f) endHz = hz;
        int start = (int)MathF.Round(at * Synth.SampleRate);
        int held = Math.Max(1, (int)(seconds * Synth.SampleRate));
        int tail = (int)(Math.Max(p.Release, 0.001f) * 5f * Synth.SampleRate);
        int total = held + tail;
        if (!_wrap) total = Math.Min(total, _samples.Length - start);
        else total = Math.Min(total, _samples.Length);
        if (total <= 0) return this;

        uint rng = (uint)(seed * 747796405 + start * 2891336453u) | 1u;
        double phase = 0, phase2 = 0.25;
        float low = 0f, highState = 0f, lastIn = 0f, level = 0f;
        bool peaked = false;
        float noise = p.Wave == Waveform.Noise ? 1f : p.Noise;
        float sustainLevel = MathEx.Clamp01(p.Sustain);
        float decayK = p.Decay > 0f ? 1f - MathF.Exp(-1f / (p.Decay * Synth.SampleRate)) : 1f;
        float releaseK = 1f - MathF.Exp(-1f / (Math.Max(p.Release, 0.001f) * Synth.SampleRate));
        float hpK = p.Highpass > 0f ? MathF.Exp(-MathF.Tau * p.Highpass / Synth.SampleRate) : 0f;
        float lpEnd = p.LowpassEnd > 0f ? p.LowpassEnd : p.Lowpass;
        // Sweeps move by a constant factor per sample while the note is held; the drop decays the same way.
        float f = hz, fStep = MathF.Pow(endHz / hz, 1f / held);
        float cut = p.Lowpass, cutStep = p.Lowpass > 0f ? MathF.Pow(lpEnd / p.Lowpass, 1f / held) : 1f;
        bool drops = p.Drop != 1f && p.DropSeconds > 0f;
        float drop = p.Drop - 1f, dropStep = drops ? MathF.Exp(-1f / (p.DropSeconds * 0.3f * Synth.SampleRate)) : 0f;
        float lpA = 0f;
        const float Rate = Synth.SampleRate;
        for (int i = 0; i < total; i++)
        {
            float t = i / Rate;
            float fi = f;
            if (drops) { fi *= 1f + drop; drop *= dropStep; }
            if (p.Vibrato > 0f) fi *= 1f + p.Vibrato * MathF.Sin(MathF.Tau * 6f * t) * MathF.Min(1f, t * 4f);
            phase += fi / Rate;
            phase -= Math.Floor(phase);
            float x = Wave(p.Wave, (float)phase);
            if (p.Detune != 0f)
            {
                phase2 += fi * (1f + p.Detune) / Rate;
                phase2 -= Math.Floor(phase2);
                x = 0.5f * (x + Wave(p.Wave, (float)phase2));
            }
            if (noise > 0f)
            {
                rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                float n = (rng >> 8) * (2f / 16777216f) - 1f;
                x += (n - x) * noise;
            }
            if (p.Lowpass > 0f)
            {
                // The coefficient follows the sweeping cutoff every 32 samples, which the ear cannot tell apart.
                if ((i & 31) == 0) lpA = 1f - MathF.Exp(-MathF.Tau * MathF.Min(cut, 20000f) / Rate);
                low += (x - low) * lpA;
                x = low;
            }
            if (hpK > 0f)
            {
                highState = hpK * (highState + x - lastIn);
                lastIn = x;
                x = highState;
            }

            // Envelope: a linear rise, a fall towards the sustain level while held, then the release.
            if (i < held)
            {
                if (t < p.Attack) level = t / p.Attack;
                else if (!peaked) { level = 1f; peaked = true; }
                else level += (sustainLevel - level) * decayK;
                f *= fStep;
                cut *= cutStep;
            }
            else
            {
                level -= level * releaseK;
                if (level < 1e-5f) break;
            }
            // The first and last few samples fade so no note clicks.
            float edge = MathF.Min(1f, MathF.Min(i, total - 1 - i) / 64f);
            int to = start + i;
            if (to >= _samples.Length) to -= _samples.Length;
            _samples[to] += x * level * velocity * edge;
        }
        return this;
    }

    static float Wave(Waveform w, float p) => w switch
    {
        Waveform.Square => p < 0.5f ? 1f : -1f,
        Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
        Waveform.Saw => 2f * p - 1f,
        Waveform.Noise => 0f,
        _ => MathF.Sin(p * MathF.Tau),
    };

    /// <summary>
    /// The clip, scaled so its loudest sample is <paramref name="peak"/> (a silent canvas stays silent). A one-shot
    /// canvas ends where its tail falls below hearing (about −54 dB under the peak); a looping one keeps its length.
    /// </summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        float max = 0f;
        foreach (float s in _samples) max = MathF.Max(max, MathF.Abs(s));
        int length = _samples.Length;
        if (!_wrap && max > 0f)
            while (length > 1 && MathF.Abs(_samples[length - 1]) < max * 0.002f) length--;
        var copy = _samples.AsSpan(0, length).ToArray();
        if (max > 0f)
        {
            float g = peak / max;
            for (int i = 0; i < copy.Length; i++) copy[i] *= g;
        }
        return new AudioClip(name, copy, Synth.SampleRate);
    }
}
