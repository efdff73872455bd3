/*
 * Exercises level files given by path, through the whole program run in the test's process. One
 * test plays a copied file to a win, records it and replays it without the file; another checks
 * that a missing file is refused before the data folder is made; the last runs the checker over
 * good files and a broken one. Example finds the sample level by climbing from the test's output
 * folder.
 */
using SwoleSprint.Engine;

namespace SwoleSprint.App.Tests;

/// <summary>--level and --check-level: level files from anywhere, played and checked as the shipped ones are.</summary>
public class LevelFileOptionTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "swole-level-" + Guid.NewGuid().ToString("N"));

    public LevelFileOptionTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static (int Code, string Out, string Err) Run(params string[] args) => InProcess.Run(args);

    static string Example()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "docs", "example-level.json");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("docs/example-level.json is not above the test folder");
    }

    [Fact]
    public void The_example_level_plays_to_a_win_and_its_replay_carries_the_file()
    {
        string copy = Path.Combine(_dir, "mine.json");
        // The game plays a copy, so the file can be deleted before the replay without touching the
        // sample in the docs folder.
        File.Copy(Example(), copy);
        var (code, output, err) = Run("--headless", "--level", copy, "--autoplay", "--summary", "--seed", "1",
            "--record", Path.Combine(_dir, "run.swr"), "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 0, err);
        Assert.Contains("\"result\":\"won\"", output);
        Assert.Contains("\"wins\":1", output);

        // The replay needs no level file: the recording holds it.
        File.Delete(copy);
        var (replayed, again, replayErr) = Run("--headless", "--replay", Path.Combine(_dir, "run.swr"), "--summary", "--data-dir", Path.Combine(_dir, "watched"));
        Assert.True(replayed == 0, replayErr);
        // The summary is the last line of the output; comparing it whole covers the frame count
        // and the seed as well as the result.
        Assert.Equal(output.Trim().Split('\n')[^1], again.Trim().Split('\n')[^1]);
    }

    [Fact]
    public void A_level_file_that_is_not_there_is_a_bad_argument()
    {
        var (code, _, err) = Run("--headless", "--autoplay", "--level", Path.Combine(_dir, "none.json"), "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, code);
        Assert.Contains("no such file", err);
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")));
    }

    [Fact]
    public void Check_level_exits_0_for_good_files_and_2_with_a_line_per_problem()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Levels");
        var good = Directory.GetFiles(shipped, "Level*.json").Append(Example()).ToArray();
        var (ok, okOut, _) = Run(["--check-level", .. good]);
        Assert.Equal(0, ok);
        Assert.Equal("", okOut);

        string bad = Path.Combine(_dir, "level.json");
        // Three mistakes in one file: the road is 40 long, so the gem at 50 lies past its end; the
        // enemy at 9 is on the road but has no level; and there is no "end". The checker has to go
        // on after the first to report them all.
        File.WriteAllText(bad, """{ "format": 1, "track": [{ "type": "straight", "length": 40 }], "items": [{ "type": "Gem", "z": 50 }, { "type": "enemy", "z": 9 }] }""");
        var (code, output, err) = Run("--check-level", good[0], bad);
        Assert.Equal(2, code);
        Assert.Equal(
            [
                $"{bad}: $.items[0].z: 50 is past the end of the road (0 to 40)",
                $"{bad}: $.items[1].level: missing field \"level\"",
                $"{bad}: $.end: missing field \"end\"",
            ],
            output.TrimEnd('\n').Split('\n'));
        Assert.Contains("1 of 2 level files cannot be played", err);
    }
}
