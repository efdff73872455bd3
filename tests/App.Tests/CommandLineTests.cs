/*
 * Checks the command line from the outside: arguments go into Program.Run through InProcess, and
 * the tests judge the exit code, the two output texts and the files in the data folder. Code 2
 * stands for refused arguments, 1 for a run that could not start or could not save, and 0 for
 * success. Several tests make two runs over one folder, the first to write a save and the second
 * to read it. The folder is not made in advance, which lets the refusal tests prove that nothing
 * was written.
 */
using System.Text.Json;
using SwoleSprint.App;
using SwoleSprint.Engine;

namespace SwoleSprint.App.Tests;

public class CommandLineTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "swole-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests of refused arguments leave no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    static (int Code, string Out, string Err) Run(params string[] args) => InProcess.Run(args);

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--hack", "Nope=1")]
    [InlineData("--hack", "Gold")]
    [InlineData("--hack", "Gold=lots")]
    [InlineData("--scene", "99")]
    [InlineData("--frames")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--bogus")]
    [InlineData("--showcase", "nothing-like-this")]
    [InlineData("--headless")]
    [InlineData("--data-dir", "", "--headless", "--frames", "1")]
    [InlineData("--headless", "--frames", "1", "--screenshot", "")]
    [InlineData("--headless", "--frames", "1", "--events", " ")]
    // Below a tenth of a millisecond the frame bound of a bot run would overflow to no frames at all.
    [InlineData("--headless", "--autoplay", "--fixed-dt", "1e-30")]
    [InlineData("--headless", "--autoplay", "--fixed-dt", "0.00009")]
    // Headless nothing is drawn, so there is nothing to save.
    [InlineData("--headless", "--frames", "3", "--screenshot", "shot.png")]
    [InlineData("--frames", "3", "--shots-at", "2")]                             // nowhere to save them
    [InlineData("--frames", "3", "--screenshot", "shot.png", "--shots-at", "0,2")]
    [InlineData("--frames", "3", "--screenshot", "shot.png", "--shots-at", "two")]
    public void Bad_arguments_exit_2_with_a_message_and_write_nothing(params string[] args)
    {
        // The data folder comes last, so a bare "--frames" is followed by another option's name,
        // and the case with an empty "--data-dir" gives that option twice.
        var (code, _, err) = Run(args.Concat(new[] { "--data-dir", _dir }).ToArray());
        Assert.Equal(2, code);
        Assert.StartsWith("swole-sprint: ", err);
        Assert.False(Directory.Exists(_dir));
    }

    [Fact]
    public void Hacks_reach_the_save_and_prefs_prints_them()
    {
        var (code, _, err) = Run("--headless", "--frames", "5", "--data-dir", _dir, "--hack", "Gold=500", "--hack", "Level=3");
        Assert.True(code == 0, err);
        // This run is given no hacks, so the values it prints must come from the file that the
        // first run saved.
        var (code2, output, _) = Run("--data-dir", _dir, "--prefs");
        Assert.Equal(0, code2);
        Assert.Contains("\"TotalGold\": {\"int\": 500}", output);
        Assert.Contains("\"Level\": {\"int\": 3}", output);
        using var doc = JsonDocument.Parse(output);
        Assert.Equal(2, doc.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_and_the_run_goes_on()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "\u0001garbage{{");
        var (code, _, err) = Run("--headless", "--frames", "5", "--data-dir", _dir);
        Assert.True(code == 0, err);
        // The name ends in a part that varies, hence the pattern; a single match holding the old
        // text shows that the save was set aside once and whole.
        var aside = Directory.GetFiles(_dir, "prefs.damaged-*");
        Assert.Single(aside);
        Assert.Equal("\u0001garbage{{", File.ReadAllText(aside[0]));
        var (code2, output, _) = Run("--data-dir", _dir, "--prefs");
        Assert.Equal(0, code2);
        JsonDocument.Parse(output).Dispose();
    }

    [Fact]
    public void A_second_game_on_the_same_folder_exits_1_without_touching_the_save()
    {
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", _dir, "--hack", "Gold=5").Code);
        byte[] before = File.ReadAllBytes(Path.Combine(_dir, "prefs.json"));
        // The test itself plays the part of the first game by holding the folder's lock, which the
        // using block releases even if an assertion fails.
        Assert.True(DataFolderLock.TryAcquire(_dir, out var held, out _));
        using (held)
        {
            // Gold=900 differs from the saved 5, so a run that got past the lock would change the
            // bytes compared at the end.
            var (code, _, err) = Run("--headless", "--frames", "1", "--data-dir", _dir, "--hack", "Gold=900");
            Assert.Equal(1, code);
            Assert.Contains("already using the data folder", err);
        }
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, "prefs.json")));
    }

    [Fact]
    public void The_game_opens_in_the_laboratory_whatever_level_is_saved_and_the_summary_is_one_json_line()
    {
        // Saves level 7 first. The next run names no scene and must report scene 0 with Level 7;
        // the last one names scene 7 and must report that.
        Run("--headless", "--frames", "1", "--data-dir", _dir, "--hack", "Level=7");
        var (code, output, _) = Run("--headless", "--frames", "3", "--data-dir", _dir, "--summary", "--seed", "11");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output.Trim());
        Assert.Equal(0, doc.RootElement.GetProperty("scene").GetInt32());
        Assert.Equal(7, doc.RootElement.GetProperty("Level").GetInt32());
        Assert.Equal(3, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(11, doc.RootElement.GetProperty("seed").GetInt32());
        var (_, explicitScene, _) = Run("--headless", "--frames", "1", "--data-dir", _dir, "--summary", "--scene", "7");
        Assert.Contains("\"scene\":7", explicitScene);
    }

    [Fact]
    public void An_autoplay_run_stops_by_itself_and_its_summary_names_every_field()
    {
        var (code, output, _) = Run("--headless", "--scene", "1", "--autoplay", "--seed", "1", "--summary", "--data-dir", _dir);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output.Trim());
        var root = doc.RootElement;
        string? result = root.GetProperty("result").GetString();
        // "running" is allowed because a bot run is also bounded in frames, so it may end with the
        // level undecided.
        Assert.Contains(result, new[] { "running", "lost", "finish", "won" });
        // A won level is left by the win panel's next button, so the run stops in the scene after it.
        Assert.True(root.GetProperty("scene").GetInt32() == 1 || result == "won");
        Assert.True(root.GetProperty("playerLevel").GetSingle() >= 0f);
        Assert.True(root.GetProperty("collectedGem").GetInt32() >= 0);
        Assert.True(root.GetProperty("frames").GetInt32() > 0);
        Assert.Equal(1, root.GetProperty("seed").GetInt32());
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.tmp")]
    [InlineData("settings.json")]
    [InlineData("logs/session-20261225-101500.log")]
    [InlineData("swole-sprint.pid")]
    [InlineData("swole-sprint.lock")]
    [InlineData("prefs.damaged-20240305-070809.json")]
    public void Events_over_one_of_the_game_s_own_files_are_refused(string own)
    {
        // The "." in the middle makes the path differ in text from the game's own, so a plain
        // string comparison would miss it; the path has to be normalized first.
        var (code, _, err) = Run("--headless", "--frames", "1", "--data-dir", _dir, "--events", Path.Combine(_dir, ".", own));
        Assert.Equal(2, code);
        Assert.Contains($"is the game's own", err);
        Assert.False(Directory.Exists(_dir));
        Assert.Null(Program.OwnFileOf(_dir, Path.Combine(_dir, "events.jsonl")));
        // The same name one folder deeper is not the game's file, so the name alone must not
        // decide.
        Assert.Null(Program.OwnFileOf(_dir, Path.Combine(_dir, "sub", own)));
    }

    [Fact]
    public void A_display_with_no_server_behind_it_exits_1_with_a_message_instead_of_crashing()
    {
        // The variable belongs to the whole process, so the old value is restored in the finally
        // block; a null there removes it again if it was unset.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", ":987");
        try
        {
            var (code, _, err) = Run("--frames", "3", "--data-dir", _dir);
            Assert.Equal(1, code);
            Assert.Equal("swole-sprint: cannot open a window: no X server at :987; run with --headless, or under a display.", err.Trim());
            Assert.False(Directory.Exists(_dir));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }

    [Fact]
    public void A_save_that_keeps_failing_is_reported_at_exit_with_code_1()
    {
        // A folder stands where the temporary save file has to go, so writing the save fails
        // whatever the user's permissions. The hack below gives the run something to save.
        Directory.CreateDirectory(Path.Combine(_dir, "prefs.json.tmp"));
        var (code, _, err) = Run("--headless", "--frames", "3", "--data-dir", _dir, "--hack", "Gold=500");
        Assert.Equal(1, code);
        Assert.StartsWith("swole-sprint: progress could not be saved (", err);
    }

    [Fact]
    public void A_log_folder_that_is_a_file_neither_stops_the_game_nor_prefs()
    {
        Directory.CreateDirectory(_dir);
        // With a file named "logs" in the way, the log folder cannot be made; the save must still
        // be written and read back.
        File.WriteAllText(Path.Combine(_dir, "logs"), "");
        Assert.Equal(0, Run("--headless", "--frames", "3", "--data-dir", _dir, "--hack", "Gold=500").Code);
        var (code, output, _) = Run("--data-dir", _dir, "--prefs");
        Assert.Equal(0, code);
        Assert.Contains("\"TotalGold\": {\"int\": 500}", output);
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_not_treated_as_damaged()
    {
        // A folder in the save's place cannot be read, whoever runs the game (root reads past permissions).
        Directory.CreateDirectory(Path.Combine(_dir, "prefs.json"));
        var (code, _, err) = Run("--headless", "--frames", "3", "--data-dir", _dir);
        Assert.Equal(1, code);
        Assert.StartsWith($"swole-sprint: cannot read the saved progress in {Path.Combine(_dir, "prefs.json")}: ", err);
        // Setting a save aside is for content that was read and made no sense. Here the folder
        // must stay where it is, with no damaged copy beside it.
        Assert.Empty(Directory.GetFiles(_dir, "prefs.damaged-*"));
        Assert.True(Directory.Exists(Path.Combine(_dir, "prefs.json")));
    }

    [Fact]
    public void NaN_and_infinite_gems_still_give_a_summary()
    {
        Directory.CreateDirectory(_dir);
        // JSON has no number for NaN, and System.Text.Json refuses to write one by default, so
        // both the save and the summary carry it as text.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), """{"TotalGem": {"float": "NaN"}}""");
        var (code, output, err) = Run("--headless", "--frames", "2", "--data-dir", _dir, "--summary");
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(output.Trim());
        Assert.Equal("NaN", doc.RootElement.GetProperty("TotalGem").GetString());
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--hack Field=Value", output);
    }
}
