using BenchmarkDotNet.Attributes;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// One frame of a loud stretch of play: the duel's music loop, every voice the mixer has busy with the game's
/// effects at assorted pitches (a quarter of them started again each frame, some twice, as a burst of pickups
/// would), the ducking and the limiter, out to a sink. Steady play must allocate nothing. The reference is a
/// plain loop that adds as many samples as the voices hold, measured in the same run, so the ratio says how
/// far the mixer is from the bare arithmetic on whatever machine (shared or not) runs it.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmark : IQuickBenchmark
{
    const float Dt = 1f / 60f;
    const int FrameSamples = AudioMixer.SampleRate / 60;

    sealed class NullSink : IAudioSink
    {
        public float Last;
        public void Write(ReadOnlySpan<float> samples) => Last = samples[^1];
    }

    AudioMixer _mixer = null!;
    AudioClip[] _effects = null!;
    readonly float[] _reference = new float[FrameSamples];
    float[][] _sources = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer();
        _mixer.AddSink(new NullSink());
        _effects = SoundBank.All.ToArray();
        _mixer.Play(Tunes.Get(Tune.Duel), MusicDirector.Level, loop: true, bus: AudioBus.Music);
        for (int i = 0; i < AudioMixer.MaxVoices; i++) Retrigger(i);
        _sources = Enumerable.Range(0, AudioMixer.MaxVoices).Select(i => new float[FrameSamples + 1]).ToArray();
    }

    void Retrigger(int i) => _mixer.Play(_effects[i % _effects.Length], 0.8f, 0.75f + (i % 5) * 0.125f);

    [Benchmark]
    public void MixFrame()
    {
        _frame++;
        for (int i = 0; i < AudioMixer.MaxVoices / 4; i++) Retrigger(_frame * 7 + i);
        Retrigger(_frame * 7);   // the same sound twice in a frame plays once
        _mixer.Advance(Dt);
    }

    /// <summary>Adds every voice's samples for a frame into one buffer, and nothing else.</summary>
    [Benchmark(Baseline = true)]
    public void ReferenceSum()
    {
        Array.Clear(_reference);
        foreach (var s in _sources)
            for (int i = 0; i < FrameSamples; i++) _reference[i] += s[i] * 0.8f;
    }

    public void RunQuick(Action<string, double, string> report)
    {
        // Made once per process; the game starts on it beside its first frames.
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _ = SoundBank.All;
        report("audio_bank_build_ms", System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds, "ms");
        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var tune in new[] { Tune.Laboratory, Tune.Run, Tune.Duel }) _ = Tunes.Get(tune);
        report("audio_music_build_ms", System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds, "ms");

        Setup();
        double mix = Measure.MedianMicroseconds(MixFrame, samples: 1200, warmup: 120);
        double reference = Measure.MedianMicroseconds(ReferenceSum, samples: 1200, warmup: 120);
        report("audio_mix_us", mix, "us");
        report("audio_mix_to_plain_sum_ratio", mix / reference, "x");
        report("audio_alloc_bytes_per_frame", Measure.AllocatedBytesPerCall(MixFrame, 1200), "B");
        report("audio_voices", _mixer.ActiveVoices, "voices");
    }
}
