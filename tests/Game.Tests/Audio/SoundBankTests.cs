/*
 * Checks the sound effects and music loops by reading their samples, and the pitch rules by
 * playing sounds in a headless host and reading what its mixer last played. The two clip tests
 * need no host: they take clips from SoundBank and Tunes and measure length, peak and the joins at
 * the ends. The third test creates its host first, because it reads the results of the static
 * GameSound calls from that world's audio. It steps frames between sounds, since the injector
 * pitch depends on how long ago the last one was.
 */
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests.Audio;

public class SoundBankTests
{
    // Fanfares and the few gestures that take their time (a fall, the slow motion, a knock-down, a morph).
    static readonly Sfx[] Long = [Sfx.WinFanfare, Sfx.LoseSting, Sfx.RewardCount, Sfx.FallOff, Sfx.SlowMotion, Sfx.RunnerKnockOut, Sfx.VariantChange];

    [Fact]
    public void Every_effect_is_made_sounds_is_finite_short_and_the_same_every_time()
    {
        var again = SoundBank.Build();
        foreach (var sfx in Enum.GetValues<Sfx>())
        {
            var clip = SoundBank.Get(sfx);
            Assert.Equal(sfx.ToString(), clip.Name);
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, $"{sfx}: {s}"));
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.True(peak > 0.3f, $"{sfx} peaks at {peak}");
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.05f, $"{sfx} clicks at an end");
            float limit = Long.Contains(sfx) ? 1.6f : 0.3f;
            Assert.True(clip.Length <= limit, $"{sfx} lasts {clip.Length:0.00} s");
            // The rebuilt bank is indexed by the effect's enum number, so Build has to return its
            // clips in enum order. The samples are compared value by value, so a clip made with
            // unseeded noise would fail here.
            Assert.Equal(clip.Samples, again[(int)sfx].Samples);
        }
    }

    [Fact]
    public void The_music_loops_are_seamless_bars_of_their_tempo_and_differ()
    {
        var cases = new (Tune Tune, float Bpm)[] { (Tune.Laboratory, 118f), (Tune.Run, 126f), (Tune.Duel, 128f) };
        foreach (var (tune, bpm) in cases)
        {
            var clip = Tunes.Get(tune);
            Assert.Equal(16 * 60f / bpm, clip.Length, 2);   // four bars of four beats
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 0.81f));
            // Seamless: the jump from the last sample to the first is no bigger than the loop's usual step.
            float wrap = MathF.Abs(clip.Samples[0] - clip.Samples[^1]);
            float usual = 0f;
            // Ends as the largest step between neighbouring samples, so the wrap passes when some
            // step inside the loop is at least as big.
            for (int i = 1; i < clip.Samples.Length; i++) usual = MathF.Max(usual, MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
            Assert.True(wrap <= usual, $"{tune} jumps {wrap} at its loop point");
            double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
            Assert.InRange(rms, 0.05, 0.4);
        }
        Assert.NotEqual(Tunes.Get(Tune.Run).Samples.Take(20000), Tunes.Get(Tune.Duel).Samples.Take(20000));
    }

    [Fact]
    public void Quick_injectors_rise_bigger_enemies_sound_deeper_better_zones_brighter_higher_walls_deeper()
    {
        using var host = new HeadlessHost();
        var mixer = host.World.Audio;
        var pitches = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            GameSound.Injector();
            pitches.Add(mixer.LastPlayed.Pitch);
            host.Step(20);   // a third of a second apart: one run
        }
        host.RunFor(GameSound.RunGapSeconds + 0.1f);
        GameSound.Injector();
        Assert.Equal(1f, pitches[0], 3);
        // Nine notes make eight rising pairs, so the top pitch is reached at index 8 and the last
        // three notes repeat it.
        Assert.True(pitches.Zip(pitches.Skip(1)).Take(8).All(p => p.Second > p.First), string.Join(", ", pitches));
        Assert.Equal(pitches[8], pitches[11]);   // it stops rising
        Assert.Equal(1f, mixer.LastPlayed.Pitch, 3);   // after a pause it starts again

        float Pitch(Action play) { host.Step(); play(); return mixer.LastPlayed.Pitch; }
        Assert.True(Pitch(() => GameSound.KnockOut(3)) > Pitch(() => GameSound.KnockOut(40)));
        Assert.True(Pitch(() => GameSound.WallSmash(1.2f)) > Pitch(() => GameSound.WallSmash(5f)));
        var stops = new[] { 0.8f, 1.2f, 1.6f, 2f }.Select(m => { host.Step(); GameSound.BarStop(m); return mixer.LastPlayed.Clip!; }).ToArray();
        Assert.Equal([SoundBank.Get(Sfx.BarStopRed), SoundBank.Get(Sfx.BarStopOrange), SoundBank.Get(Sfx.BarStopGreen), SoundBank.Get(Sfx.BarStopBest)], stops);
        // Brighter: more of the sound above 1 kHz, judged by how fast the signal moves.
        Assert.True(Motion(stops[3]) > Motion(stops[0]));
    }

    /// <summary>
    /// Divides the mean step between samples by the mean absolute sample, so loudness cancels out:
    /// 0, 1, 0, -1 gives 1 / 0.5 = 2, and the same wave at half volume gives 2 as well. A silent
    /// clip would give 0 / 0, which is NaN and fails the comparison.
    /// </summary>
    static double Motion(AudioClip c) =>
        c.Samples.Zip(c.Samples.Skip(1)).Average(p => Math.Abs(p.Second - p.First)) / c.Samples.Average(s => Math.Abs(s));
}
