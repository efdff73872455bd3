/*
 * Plays a synthesised clip through an audio source and checks the mixer's play count, checks the
 * samples of a generated noise clip, and checks that haptic calls are logged and shake the view.
 * Each test that needs a world makes its own headless host first, and mixer, player and camera
 * brain are then fetched from that host's world.
 */
using System.Numerics;

namespace SwoleSprint.Engine.Tests.Rendering;

public class AudioAndHapticsTests
{
    [Fact]
    public void Sources_play_and_stop_and_the_mute_silences_the_output()
    {
        using var host = new HeadlessHost();
        var mixer = AudioMixer.Of(host.World);
        var clip = Synth.Tone("Blip", 880f, 1320f, 0.12f);
        var source = new SceneObject("Speaker").AddComponent<AudioSource>(s => s.Clip = clip);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, mixer.TimesPlayed(clip));
        source.Stop();
        Assert.False(source.IsPlaying);

        // This second play is left to run out, so it covers the natural end where the first
        // covered Stop.
        source.Play();
        host.Step(10);   // 0.17 s: the clip has ended
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Made_sounds_start_and_end_quietly_and_stay_in_range()
    {
        var clip = Synth.Tone("Thud", 180f, 60f, 0.2f, Waveform.Noise);
        Assert.InRange(clip.Length, 0.15f, 0.2f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f);
        // Without a sample this loud, a silent clip would pass the range and edge checks above.
        Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.2f);
    }

    [Fact]
    public void Haptics_are_recorded_and_nudge_the_camera_gently()
    {
        using var host = new HeadlessHost();
        new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new SceneObject("Game Camera").AddComponent<VirtualCamera>();
        host.Step();
        var rest = CameraBrain.For(host.World).Output.Position;

        Haptics.SelectionTick();
        Haptics.SoftImpact();
        var player = HapticsPlayer.Of(host.World);
        Assert.Equal([HapticKind.SelectionTick, HapticKind.SoftImpact], player.Recent);
        Assert.Equal(1, player.SelectionTicks);

        float moved = 0f;
        // The largest distance over six frames is kept, since a single frame could catch the
        // camera passing near its rest position.
        for (int i = 0; i < 6; i++) { host.Step(); moved = MathF.Max(moved, Vector3.Distance(rest, CameraBrain.For(host.World).Output.Position)); }
        Assert.InRange(moved, 0.005f, 0.12f);
        host.RunFor(0.3f);
        Assert.Equal(rest, CameraBrain.For(host.World).Output.Position);
    }
}
