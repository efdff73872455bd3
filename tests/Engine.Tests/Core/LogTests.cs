/*
 * Exercises the static Log against a scratch directory: session files and their pruning, the size
 * cap, and the routing of lines to worlds. Log's settings are shared by the whole process, so the
 * fields copy them before a test and Dispose puts them back. xUnit builds a new instance per test,
 * which gives each one its own directory name.
 */
using System.Text.RegularExpressions;

namespace SwoleSprint.Engine.Tests.Core;

public class LogTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "swole-logs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting as it was
    /// before the constructor turns it off.
    /// </summary>
    readonly bool _toStandardError = Log.ToStandardError;
    readonly long _maxFileBytes = Log.MaxFileBytes;

    public LogTests() => Log.ToStandardError = false;

    public void Dispose()
    {
        // The file is closed before the directory goes, since Windows refuses to delete a file
        // that is still open.
        Log.CloseFile();
        Log.ToStandardError = _toStandardError;
        Log.MaxFileBytes = _maxFileBytes;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Each_session_has_a_file_of_its_own_with_every_line_timestamped_and_the_last_ten_are_kept()
    {
        var old = new List<string>();
        Directory.CreateDirectory(_dir);
        // Names sort in the order they are made: i = 9 gives 20260100-000009 and i = 10 gives
        // 20260101-000000, so old[0] is the oldest.
        for (int i = 0; i < 12; i++)
        {
            // Older sessions, named as the log names them.
            string name = Path.Combine(_dir, $"session-2026010{i / 10}-0000{i % 10:00}.log");
            File.WriteAllText(name, "old\n");
            old.Add(name);
        }
        Assert.True(Log.OpenSession(_dir));
        string path = Log.FilePath!;
        Log.Info("first line");
        Log.Warning("second");
        Log.CloseFile();

        var files = Log.SessionFiles(_dir);
        // Twelve old files and the new one make 13, so opening the session must have pruned the
        // oldest.
        Assert.Equal(Log.SessionsKept, files.Length);
        Assert.Equal(path, files[^1]);
        Assert.DoesNotContain(old[0], files);
        Assert.Matches(@"session-\d{8}-\d{6}\.log$", path);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} first line$"), lines[0]);
        Assert.EndsWith(" warning: second", lines[1]);

        // Two sessions in one second do not share a file.
        Log.OpenSession(_dir);
        Assert.NotEqual(path, Log.FilePath);
    }

    [Fact]
    public void A_file_stops_at_its_cap_with_a_line_saying_so()
    {
        Log.MaxFileBytes = 2000;
        Log.OpenSession(_dir);
        string path = Log.FilePath!;
        // 200 lines of over 60 characters come to more than 12,000, far past the cap of 2000; the
        // check below leaves 200 characters for the closing line.
        for (int i = 0; i < 200; i++) Log.Info($"line {i} of a session that talks too much");
        Log.CloseFile();
        var text = File.ReadAllText(path);
        Assert.True(text.Length < 2200, $"{text.Length} characters");
        Assert.Contains("line 0 of", text);
        Assert.Contains("reached its cap", text);
        Assert.DoesNotContain("line 199", text);
    }

    [Fact]
    public void A_line_reaches_the_listeners_of_the_world_it_was_written_in_only()
    {
        var heardA = new List<string>();
        var heardB = new List<string>();
        using (var a = new World())
        {
            a.LogWritten += heardA.Add;
            using var b = new World();
            b.LogWritten += heardB.Add;
            Log.Info("in b");
            a.MakeCurrent();
            Log.Info("in a");
            // Makes b current again without MakeCurrent, so the next line goes to b's listeners.
            b.Frame(0.01f);   // a frame makes its world current
            Log.Info("in b again");
        }
        using (var later = new World())
        {
            // A line in a world made after another is gone reaches none of the old one's listeners.
            Log.Info("in a later world");
        }
        Log.Info("with no world");
        Assert.Equal(["in a"], heardA);
        Assert.Equal(["in b", "in b again"], heardB);
    }
}
