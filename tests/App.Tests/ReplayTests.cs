/*
 * Records runs with "--record", plays them back with "--replay" and demands the same summary line,
 * and in one test the same events too. Record makes the bot's run that one comparison starts from;
 * Run stays in the test's process, while RunProgram starts a separate one. The refusal tests
 * damage a good recording and expect exit code 2 with nothing written. The last test makes a run
 * fail on a chosen frame through the static Program.AfterFrame hook and replays what the game
 * kept.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using SwoleSprint.App;
using SwoleSprint.Engine;

namespace SwoleSprint.App.Tests;

public class ReplayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "swole-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The hook is static, so one left set by a failed test would throw in the runs of later
        // tests.
        Program.AfterFrame = null;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    string PathOf(string name) => Path.Combine(_dir, name);

    static (int Code, string Out, string Err) Run(params string[] args) => InProcess.Run(args);

    /// <summary>The game as its own process, as a player runs it.</summary>
    static (int Code, string Out, string Err) RunProgram(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "swole-sprint.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end;
        // reading one after the other could block for good if the program filled the pipe that was
        // waiting.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>
    /// Single throws when there is no summary line or more than one, so other output is passed over
    /// but a missing summary is not.
    /// </summary>
    static string SummaryOf(string stdout) => stdout.Split('\n').Single(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal));

    /// <summary>Records a bot's whole level into "run.swr" and returns its summary line.</summary>
    string Record(int scene, int seed)
    {
        var (code, output, err) = Run("--headless", "--scene", $"{scene}", "--autoplay", "--seed", $"{seed}", "--summary",
            "--record", PathOf("run.swr"), "--data-dir", PathOf("played"), "--events", PathOf("played.jsonl"));
        Assert.True(code == 0, err);
        return SummaryOf(output);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    [InlineData(5, 1)]
    [InlineData(5, 3)]
    public void A_replayed_level_ends_with_the_same_summary_save_and_events(int scene, int seed)
    {
        string recorded = Record(scene, seed);
        Assert.Contains("\"levelsPlayed\":1", recorded);

        // In a process of its own: anything that varies from one process to the next (hash seeds) shows.
        var (code, output, err) = RunProgram("--headless", "--replay", PathOf("run.swr"), "--summary",
            "--data-dir", PathOf("watched"), "--events", PathOf("watched.jsonl"));
        Assert.True(code == 0, err);
        Assert.Equal(recorded, SummaryOf(output));
        Assert.Equal(File.ReadAllLines(PathOf("played.jsonl")), File.ReadAllLines(PathOf("watched.jsonl")));
        // Watching leaves the player's own progress alone: the replay's save lived in memory.
        Assert.False(File.Exists(Path.Combine(PathOf("watched"), PreferenceStore.FileName)));
        Assert.False(File.Exists(Path.Combine(PathOf("played"), "run.swr")), "the game's own recording is gone after a clean exit");
    }

    /// <summary>The file with its checksum line made again, as an editor of the file would.</summary>
    static byte[] Resealed(byte[] bytes, Func<byte[], byte[]> edit)
    {
        // The file ends with a newline, so the backward search starts one byte before it and finds
        // the newline that ends the body. For the seven bytes "ab\nsum\n" it starts at index 5 and
        // finds index 2, so hashAt is 3 and the body is "ab\n".
        int hashAt = Array.LastIndexOf(bytes, (byte)'\n', bytes.Length - 2) + 1;
        var body = edit(bytes[..hashAt]);
        return [.. body, .. Encoding.ASCII.GetBytes("sha256 " + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n")];
    }

    /// <summary>
    /// The version and flag cases go through Resealed, so their checksum is right and the refusal
    /// has to come from a check of the content. The flipped byte and the cut leave the file without
    /// a matching checksum. The flag case finds the second newline and writes 0x80 into the byte
    /// after it, where the frames begin after two lines of text.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refusals => new()
    {
        {
            "another version",
            b => Resealed(b, body => Encoding.UTF8.GetBytes(Regex.Replace(Encoding.UTF8.GetString(body), "\"version\":\"[^\"]*\"", "\"version\":\"0.1.0-older\""))),
            "made by version 0.1.0-older"
        },
        { "a flipped byte", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; }, "damaged" },
        { "cut short", b => b[..(b.Length * 2 / 3)], "damaged or cut short" },
        { "not a replay", _ => Encoding.UTF8.GetBytes("{\"format\": 1}\n"), "not a replay" },
        { "a frame with unknown flags", b => Resealed(b, body => { var c = (byte[])body.Clone(); c[Array.IndexOf(c, (byte)'\n', Array.IndexOf(c, (byte)'\n') + 1) + 1] = 0x80; return c; }), "unknown flags" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_of_another_version_or_a_damaged_one_is_refused_with_exit_2(string what, Func<byte[], byte[]> damage, string message)
    {
        Assert.Equal(0, Run("--headless", "--scene", "1", "--frames", "90", "--seed", "2", "--record", PathOf("run.swr"), "--data-dir", PathOf("played")).Code);
        File.WriteAllBytes(PathOf("bad.swr"), damage(File.ReadAllBytes(PathOf("run.swr"))));

        var (code, _, err) = Run("--headless", "--replay", PathOf("bad.swr"), "--data-dir", PathOf("watched"));
        Assert.True(code == 2, $"{what}: exit {code}, {err}");
        Assert.Contains(message, err);
        Assert.False(Directory.Exists(PathOf("watched")), $"{what}: a refused replay touches nothing");
    }

    [Theory]
    [InlineData("--seed", "4")]
    [InlineData("--scene", "2")]
    [InlineData("--autoplay")]
    [InlineData("--hack", "Gold=5")]
    [InlineData("--width", "300")]
    public void A_replay_takes_no_options_that_would_change_its_run(params string[] extra)
    {
        // The test makes no "any.swr", so the refusal has to come from the options and not from
        // reading the file.
        var (code, _, err) = Run(["--headless", "--replay", PathOf("any.swr"), .. extra]);
        Assert.Equal(2, code);
        Assert.Contains("cannot be used with it", err);
    }

    [SkippableFact]
    public void A_window_run_with_real_frame_times_replays_the_same_headless_and_in_a_window()
    {
        // A null problem means that a display is there. Without one the test is skipped, unless
        // SWOLE_REQUIRE_DISPLAY is 1, which turns the skip into a failure so that a machine meant
        // to have a display cannot pass quietly.
        if (Engine.Desktop.DesktopHost.DisplayProblem() is string problem)
        {
            if (Environment.GetEnvironmentVariable("SWOLE_REQUIRE_DISPLAY") == "1") throw new InvalidOperationException("A display is required, but there is " + problem);
            Skip.If(true, "window test skipped: " + problem);
        }
        var (code, output, err) = Run("--scene", "1", "--autoplay", "--seed", "4", "--frames", "150", "--mute", "--summary",
            "--record", PathOf("run.swr"), "--data-dir", PathOf("played"));
        Assert.True(code == 0, err);
        string recorded = SummaryOf(output);

        // The recording was made in a window with real frame times; both replays must go by the
        // recorded times, not their own clock, to reach the same summary.
        foreach (var how in new[] { new[] { "--headless" }, new[] { "--mute" } })
        {
            var (replayed, again, replayErr) = Run([.. how, "--replay", PathOf("run.swr"), "--summary", "--data-dir", PathOf("watched")]);
            Assert.True(replayed == 0, $"{how[0]}: {replayErr}");
            Assert.Equal(recorded, SummaryOf(again));
        }
    }

    [Fact]
    public void A_run_that_stops_on_an_error_keeps_its_replay_beside_the_log()
    {
        Program.AfterFrame = frame =>
        {
            // Frames count from 0 here, so throwing on frame 40 means that 41 frames were played,
            // the number the replay must report.
            if (frame == 40) throw new InvalidOperationException("a test fault");
        };
        string data = PathOf("played");
        var (code, _, err) = Run("--headless", "--scene", "1", "--frames", "300", "--seed", "7", "--data-dir", data);
        // Cleared before the replay below, which also reaches frame 40 and would otherwise fail
        // there.
        Program.AfterFrame = null;
        Assert.Equal(1, code);
        Assert.Contains("a test fault", err);

        // Beside the session's log, which says where it is.
        string logs = Path.Combine(data, "logs");
        // The recording must end up as one crash file beside the log, with no "run.swr" left in
        // the data folder.
        string kept = Assert.Single(Directory.GetFiles(logs, "crash-*.swr"));
        Assert.False(File.Exists(Path.Combine(data, "run.swr")));
        Assert.Contains($"the replay of this run is kept at {kept}", File.ReadAllText(Log.SessionFiles(logs).Last()));

        // The replay plays the frames up to the fault and says how the run ended.
        var (replayed, output, replayErr) = Run("--headless", "--replay", kept, "--summary", "--data-dir", PathOf("watched"));
        Assert.True(replayed == 0, replayErr);
        Assert.Contains("stopped on an error after 41 frames: InvalidOperationException: a test fault", replayErr);
        Assert.Contains("\"frames\":41", output);
    }
}
