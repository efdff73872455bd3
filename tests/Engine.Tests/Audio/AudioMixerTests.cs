/*
 * Checks the audio mixer by its output samples and its recorder by the bytes of the file. Most
 * clips hold one constant value, so a sample of the mix equals that value times the volumes in
 * force and can be compared with simple arithmetic. Sound is drawn in two ways: Render fills a
 * buffer directly, while Advance turns frame time into samples and hands them to the added sinks.
 * Plays of one clip between two advances count as the same frame, so tests that need many voices
 * use many clips.
 */
namespace SwoleSprint.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The sample count is seconds times the mixer's rate, cut to a whole number.
    /// </summary>
    static AudioClip Constant(string name, float value, float seconds = 1f) =>
        new(name, Enumerable.Repeat(value, (int)(seconds * AudioMixer.SampleRate)).ToArray());

    /// <summary>
    /// Collects what Advance sends out, one Write after another. The span cannot be stored in a
    /// field, so its samples are copied during the call.
    /// </summary>
    sealed class Capture : IAudioSink
    {
        public readonly List<float> Samples = new();
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
    }

    /// <summary>
    /// Consecutive calls continue the same voices: a second Mix picks up where the first stopped.
    /// </summary>
    static float[] Mix(AudioMixer mixer, int samples)
    {
        var out_ = new float[samples];
        mixer.Render(out_);
        return out_;
    }

    [Fact]
    public void A_silent_mixer_starts_no_voice_and_hands_its_sinks_nothing()
    {
        var sink = new Capture();
        var mixer = new AudioMixer { Silent = true };
        mixer.AddSink(sink);
        // An id of 0 means no voice was started, so even looping music does not wait to be heard
        // later.
        Assert.Equal(0, mixer.Play(Constant("tone", 0.5f), loop: true, bus: AudioBus.Music));
        mixer.Advance(0.1f);
        Assert.Equal((0, 0, 0), (mixer.PlayCount, mixer.ActiveVoices, sink.Samples.Count));

        // Silence is a switch, not an end: the same mixer plays and feeds its sink again, a tenth
        // of a second giving a tenth of the rate in samples.
        mixer.Silent = false;
        Assert.NotEqual(0, mixer.Play(Constant("tone", 0.5f)));
        mixer.Advance(0.1f);
        Assert.Equal(AudioMixer.SampleRate / 10, sink.Samples.Count);
    }

    [Fact]
    public void Volumes_buses_and_the_mute_scale_what_is_mixed()
    {
        // Expected is 0.2 × master × the volume of the voice's bus × voice. The fourth row gives
        // 0.2 × 1 × 0.25 × 1 = 0.05, and the effects volume of 0.5 has no part in it.
        var cases = new (float Master, float Effects, float Music, bool Muted, AudioBus Bus, float Voice, float Expected)[]
        {
            (1f, 1f, 1f, false, AudioBus.Effects, 0.5f, 0.1f),
            (0.5f, 1f, 1f, false, AudioBus.Effects, 1f, 0.1f),
            (1f, 0.5f, 1f, false, AudioBus.Effects, 1f, 0.1f),
            (1f, 0.5f, 0.25f, false, AudioBus.Music, 1f, 0.05f),
            (1f, 0f, 1f, false, AudioBus.Effects, 1f, 0f),
            (1f, 1f, 1f, true, AudioBus.Music, 1f, 0f),
        };
        foreach (var c in cases)
        {
            // A new mixer per row keeps the last row's voice out of the sum.
            var mixer = new AudioMixer { Volume = c.Master, EffectsVolume = c.Effects, MusicVolume = c.Music, Muted = c.Muted };
            mixer.Play(Constant("level", 0.2f), c.Voice, bus: c.Bus);
            float[] s = Mix(mixer, 2000);
            Assert.True(MathF.Abs(s[1000] - c.Expected) < 1e-4f, $"{c}: {s[1000]}");
        }
    }

    [Fact]
    public void The_same_sound_played_many_times_in_a_frame_plays_once_and_again_next_frame()
    {
        var mixer = new AudioMixer();
        var clip = Constant("pop", 0.1f, 0.2f);
        int first = mixer.Play(clip, 0.5f);
        // The volumes rise from 0.3 to 0.7, first below and then above the opening 0.5. Each
        // repeat returns the first voice's id, and that voice ends up at 0.1 × 0.7 = 0.07.
        for (int i = 0; i < 9; i++) Assert.Equal(first, mixer.Play(clip, 0.3f + i * 0.05f));
        Assert.Equal((1, 1), (mixer.PlayCount, mixer.ActiveVoices));
        // The loudest request wins: ten pops at once are one pop, not ten times as loud.
        Assert.Equal(0.1f * 0.7f, Mix(mixer, 10)[5], 4);

        // Advancing closes the frame, so the next Play opens a second voice. The first is still
        // sounding because its clip lasts 0.2 s, which is why two are active.
        mixer.Advance(1f / 60f);
        Assert.NotEqual(first, mixer.Play(clip));
        Assert.Equal((2, 2, 2), (mixer.PlayCount, mixer.ActiveVoices, mixer.TimesPlayed(clip)));
    }

    [Fact]
    public void Voices_are_capped_and_music_keeps_its_voice_when_effects_crowd_in()
    {
        var mixer = new AudioMixer();
        int music = mixer.Play(Constant("loop", 0.01f), 1f, loop: true, bus: AudioBus.Music);
        // Different clips are needed here, since repeats of one clip in a frame would merge into a
        // single voice.
        var clips = Enumerable.Range(0, AudioMixer.MaxVoices * 2).Select(i => Constant($"hit {i}", 0.01f)).ToArray();
        int quiet = mixer.Play(clips[0], 0.05f);
        for (int i = 1; i < clips.Length; i++) mixer.Play(clips[i], 0.5f);

        Assert.Equal(AudioMixer.MaxVoices, mixer.ActiveVoices);
        // With M as the cap, 2M effects and one music voice were asked for, and M remain, so M + 1
        // gave way.
        Assert.Equal(clips.Length + 1 - AudioMixer.MaxVoices, mixer.StolenCount);
        Assert.True(mixer.IsPlaying(music));
        Assert.False(mixer.IsPlaying(quiet));   // the quietest gave way first
    }

    [Fact]
    public void The_limiter_keeps_a_pile_of_loud_sounds_under_full_scale_and_lets_quiet_ones_through()
    {
        var mixer = new AudioMixer();
        // Six clips at 0.9 and six at -0.2 sum to 5.4 - 1.2 = 4.2, far over full scale. The range
        // is checked from the first sample on, so the limiter may not let even a short peak
        // through.
        for (int i = 0; i < 12; i++) mixer.Play(Constant($"loud {i}", i % 2 == 0 ? 0.9f : -0.2f), 1f);
        float[] loud = Mix(mixer, 4410);
        Assert.All(loud, s => Assert.InRange(s, -0.9f, 0.9f));
        Assert.True(loud[^1] > 0.85f);   // held at the ceiling, not squashed to nothing

        // A separate mixer, so no gain reduction lingers from the loud one; 0.3 must come out
        // unchanged.
        var calm = new AudioMixer();
        calm.Play(Constant("calm", 0.3f), 1f);
        Assert.Equal(0.3f, Mix(calm, 100)[50], 4);
    }

    [Fact]
    public void Loud_effects_duck_the_music_and_it_comes_back_after()
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant("loop", 0.2f, 2f), 1f, loop: true, bus: AudioBus.Music);
        Assert.Equal(0.2f, Mix(mixer, 100)[99], 4);
        mixer.Play(Constant("bang", 0.5f, 0.3f), 1f);
        // A quarter second ends before the 0.3 s bang does, so its 0.5 is still in the last sample
        // and taking it off leaves the music alone. Together they reach at most 0.7, under the
        // limiter's 0.9.
        float during = Mix(mixer, (int)(0.25f * AudioMixer.SampleRate))[^1] - 0.5f;
        Assert.InRange(during, 0.05f, 0.15f);
        // The bang has 0.05 s left, which leaves almost two seconds for the music to climb back to
        // 0.2.
        float after = Mix(mixer, 2 * AudioMixer.SampleRate)[^1];
        Assert.Equal(0.2f, after, 2);
    }

    [Fact]
    public void Advance_mixes_the_frame_time_in_samples_without_drift_and_ends_voices_and_fades()
    {
        var mixer = new AudioMixer();
        var sink = new Capture();
        mixer.AddSink(sink);
        int voice = mixer.Play(Constant("half", 0.1f, 0.5f));
        int loop = mixer.Play(Constant("loop", 0.1f, 0.1f), loop: true, bus: AudioBus.Music);
        // Thirty frames are half a second, exactly the voice's length, while the 0.1 s loop has
        // gone round several times.
        for (int i = 0; i < 30; i++) mixer.Advance(1f / 60f);
        Assert.False(mixer.IsPlaying(voice));
        Assert.True(mixer.IsPlaying(loop));
        mixer.Stop(loop, fadeSeconds: 0.2f);
        for (int i = 0; i < 30; i++) mixer.Advance(1f / 60f);
        Assert.False(mixer.IsPlaying(loop));
        for (int i = 0; i < 7; i++) mixer.Advance(1f / 7f);   // a second in frames that do not divide it
        // The frames add up to two seconds. Rounding may leave the last sample for the next frame,
        // but the mixer must not run ahead.
        Assert.InRange(sink.Samples.Count, 2 * AudioMixer.SampleRate - 1, 2 * AudioMixer.SampleRate);
        Assert.Equal(sink.Samples.Count, mixer.SamplesMixed);
        // The fade ended at about 0.7 s, so everything after the first second has to be exactly
        // zero.
        Assert.All(sink.Samples.Skip(AudioMixer.SampleRate + 100), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Pitch_plays_a_clip_faster_and_a_muted_mixer_writes_silence_but_keeps_time()
    {
        var mixer = new AudioMixer { Muted = true };
        // At pitch 2 the 0.2 s clip lasts 0.1 s. It would still be playing if the pitch were
        // ignored or if muting stopped the clock, as a muted mixer, unlike a silent one, does
        // start voices.
        int v = mixer.Play(Constant("tone", 0.5f, 0.2f), pitch: 2f);
        var sink = new Capture();
        mixer.AddSink(sink);
        for (int i = 0; i < 7; i++) mixer.Advance(1f / 60f);   // 0.117 s: over by double speed
        Assert.False(mixer.IsPlaying(v));
        Assert.All(sink.Samples, s => Assert.Equal(0f, s));
    }
}

/// <summary>
/// Records a known ramp through a real file and reads the header and samples back byte by byte.
/// </summary>
public class WavRecorderTests
{
    [Fact]
    public void A_recording_is_a_valid_mono_16_bit_wav_of_exactly_what_was_mixed()
    {
        // A fresh name for each run keeps test runs going on side by side off each other's file.
        string path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            var mixer = new AudioMixer();
            mixer.Play(new AudioClip("ramp", Enumerable.Range(0, 1000).Select(i => i / 1000f - 0.5f).ToArray()));
            // The recorder is disposed before the file is read, so the sizes in the header are the
            // final ones.
            using (var wav = new WavRecorder(path))
            {
                mixer.AddSink(wav);
                for (int i = 0; i < 90; i++) mixer.Advance(1f / 60f);   // 1.5 s, past a header refresh
                Assert.Equal(1.5, wav.Seconds, 3);
            }
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            // The RIFF size leaves out the first eight bytes, the tag and the size itself.
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            // In order: format 1 for plain PCM, one channel, the sample rate and 16 bits a sample.
            Assert.Equal((1, 1, AudioMixer.SampleRate, 16), (BitConverter.ToInt16(bytes, 20), BitConverter.ToInt16(bytes, 22), BitConverter.ToInt32(bytes, 24), BitConverter.ToInt16(bytes, 34)));
            int data = BitConverter.ToInt32(bytes, 40);
            // A 1/60 s frame is 735 samples of two bytes, so 90 frames make 132300 bytes.
            Assert.Equal(90 * 735 * 2, data);
            Assert.Equal(44 + data, bytes.Length);
            Assert.Equal((short)MathF.Round(-0.5f * 32767f), BitConverter.ToInt16(bytes, 44));
            // Sample 750 of the ramp is 750 / 1000 - 0.5 = 0.25. Sample 2000, checked next, lies
            // past the ramp's 1000 and must be silence.
            Assert.InRange(BitConverter.ToInt16(bytes, 44 + 750 * 2), 0.25f * 32767f - 40f, 0.25f * 32767f + 40f);
            Assert.Equal(0, BitConverter.ToInt16(bytes, 44 + 2000 * 2));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
