/*
 * Runs the program in the test's process over a temporary folder, then reads back what it left:
 * the exit code, the error text, the settings and the recorded WAV files. Run appends the data
 * folder to the arguments, and Pcm turns a recording into samples after checking its header. The
 * test of silence goes round the program and applies the parsed options to a bare World instead.
 */
using SwoleSprint.Engine;

namespace SwoleSprint.App.Tests;

public class AudioOptionsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "swole-audio-" + Guid.NewGuid().ToString("N"));

    public AudioOptionsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    (int Code, string Err) Run(params string[] args)
    {
        var stderr = new StringWriter();
        // The log switch is static, so its old value is kept and put back in the finally block
        // even when the program throws; otherwise it would stay off for later tests.
        bool toStderr = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            int code = Program.Run([.. args, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), stderr);
            return (code, stderr.ToString());
        }
        finally
        {
            Log.ToStandardError = toStderr;
        }
    }

    static short[] Pcm(string wav, out int rate)
    {
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Format 1 is plain PCM, followed by one channel and 16 bits a sample; reading the data
        // straight into shorts below is right for that layout alone.
        Assert.Equal((1, 1, 16), (BitConverter.ToInt16(bytes, 20), BitConverter.ToInt16(bytes, 22), BitConverter.ToInt16(bytes, 34)));
        rate = BitConverter.ToInt32(bytes, 24);
        int data = BitConverter.ToInt32(bytes, 40);
        // The data must fill the file from the end of the 44-byte header, so a size field that was
        // not completed fails here.
        Assert.Equal(bytes.Length - 44, data);
        var samples = new short[data / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, data);
        return samples;
    }

    [Fact]
    public void Only_a_headless_run_that_records_no_sound_is_silent()
    {
        var cases = new (string[] Args, bool Silent)[]
        {
            (["--headless", "--frames", "10"], true),
            (["--headless", "--frames", "10", "--mute"], true),
            (["--headless", "--frames", "10", "--audio-out", Path.Combine(_dir, "s.wav")], false),
            (["--frames", "10"], false),
        };
        foreach (var (args, silent) in cases)
        {
            using var world = new World(1) { Settings = SettingsStore.InMemory() };
            // Apply may return null, hence the conditional dispose; the verdict is read from the
            // world's audio afterwards.
            AudioSetup.Apply(world, CommandLine.Parse(args, SwoleSprint.Game.Hacks.FieldNames.ToArray()))?.Dispose();
            Assert.True(silent == world.Audio.Silent, string.Join(' ', args));
        }
    }

    [Fact]
    public void Audio_out_records_the_whole_run_with_its_music_and_effects_and_mute_records_silence()
    {
        string wav = Path.Combine(_dir, "a.wav"), quiet = Path.Combine(_dir, "quiet.wav");
        Assert.Equal(0, Run("--headless", "--scene", "1", "--frames", "300", "--seed", "1", "--audio-out", wav).Code);
        var s = Pcm(wav, out int rate);
        Assert.Equal(AudioMixer.SampleRate, rate);
        Assert.Equal(300 * rate / 60, s.Length);   // five seconds at 1/60 s a frame
        // The seconds are checked one by one, so music that stopped halfway would fail. The cast
        // to int matters because Math.Abs throws on short.MinValue.
        for (int second = 0; second < 5; second++)
            Assert.Contains(s.Skip(second * rate).Take(rate), x => Math.Abs((int)x) > 1000);
        // A sample at either limit would suggest that the mix had clipped.
        Assert.DoesNotContain(s, x => x == short.MaxValue || x == short.MinValue);

        Assert.Equal(0, Run("--headless", "--scene", "1", "--frames", "300", "--seed", "1", "--mute", "--audio-out", quiet).Code);
        var silent = Pcm(quiet, out _);
        Assert.Equal(s.Length, silent.Length);
        Assert.All(silent, x => Assert.Equal(0, x));
    }

    [Fact]
    public void Volumes_given_once_are_kept_in_the_settings_not_in_the_progress_and_bad_ones_are_refused()
    {
        Assert.Equal(0, Run("--headless", "--frames", "2", "--music", "0.25", "--effects", "0.5").Code);
        var settings = SettingsStore.Open(Path.Combine(_dir, "data"));
        Assert.Equal((0.25f, 0.5f), (settings.MusicVolume, settings.EffectsVolume));
        string prefs = Path.Combine(_dir, "data", PreferenceStore.FileName);
        // A run this short may leave no progress file, and then the empty text passes.
        Assert.DoesNotContain("Volume", File.Exists(prefs) ? File.ReadAllText(prefs) : "", StringComparison.OrdinalIgnoreCase);

        // Silent music is silent: the laboratory's first second, before any effect, records nothing.
        string wav = Path.Combine(_dir, "lab.wav");
        Assert.Equal(0, Run("--headless", "--scene", "0", "--frames", "60", "--music", "0", "--audio-out", wav).Code);
        Assert.All(Pcm(wav, out _), x => Assert.Equal(0, x));

        foreach (var bad in new[] { new[] { "--music", "2" }, ["--effects", "-0.1"], ["--music", "loud"], ["--effects"] })
        {
            // Run adds "--data-dir" at the end, so a bare "--effects" is followed by another
            // option's name instead of a value.
            var (code, err) = Run(["--headless", "--frames", "2", .. bad]);
            Assert.Equal(2, code);
            Assert.Contains(bad[0], err);
        }
        var (failed, message) = Run("--headless", "--frames", "2", "--audio-out", Path.Combine(_dir, "no", "such", "dir", "a.wav"));
        Assert.Equal(1, failed);
        Assert.Contains("cannot write the sound recording", message);
    }
}
