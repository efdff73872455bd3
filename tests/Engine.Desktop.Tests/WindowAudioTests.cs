/*
 * Checks that stepping a windowed host mixes as much sound as the simulated time calls for, and
 * that the Mute option leaves it silent. Count is added as an extra sink on the world's mixer,
 * summing the floats it receives and keeping the loudest.
 */
namespace SwoleSprint.Engine.Desktop.Tests;

public class WindowAudioTests
{
    sealed class Count : IAudioSink
    {
        public long Samples;
        public float Loudest;
        public void Write(ReadOnlySpan<float> samples)
        {
            Samples += samples.Length;
            // Absolute values, so a negative peak counts as loud as a positive one.
            foreach (float s in samples) Loudest = MathF.Max(Loudest, MathF.Abs(s));
        }
    }

    [SkippableFact]
    public void In_a_window_the_frames_mix_their_time_of_sound_for_the_device_and_any_other_sink()
    {
        Display.Require();
        using var world = new World(1);
        var sink = new Count();
        world.Audio.AddSink(sink);
        using (var host = DesktopHost.Open(world, new DesktopOptions { FixedDelta = 1f / 60f, VSync = false }))
        {
            world.Audio.Play(Synth.Tone("Beep", 440f, 440f, 0.5f), 1f);
            for (int i = 0; i < 30; i++) host.Step();
        }
        // Thirty frames of 1/60 s are half a second, so half of SampleRate is expected.
        Assert.Equal(30 * AudioMixer.SampleRate / 60, sink.Samples);
        Assert.True(sink.Loudest > 0.3f, $"loudest sample {sink.Loudest}");
        Assert.False(world.Audio.Muted);

        // The mute of the options reaches the mixer.
        using var quiet = new World(2);
        var silent = new Count();
        quiet.Audio.AddSink(silent);
        using (var host = DesktopHost.Open(quiet, new DesktopOptions { FixedDelta = 1f / 60f, VSync = false, Mute = true }))
        {
            quiet.Audio.Play(Synth.Tone("Beep", 440f, 440f, 0.5f), 1f);
            for (int i = 0; i < 10; i++) host.Step();
        }
        Assert.Equal(0f, silent.Loudest);
    }
}
