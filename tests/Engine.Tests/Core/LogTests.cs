using System.Text.RegularExpressions;

namespace SwoleSprint.Engine.Tests.Core;

public class LogTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "swole-logs-" + Guid.NewGuid().ToString("N"));
    readonly bool _toStandardError = Log.ToStandardError;

    public LogTests() => Log.ToStandardError = false;

    public void Dispose()
    {
        Log.CloseFile();
        Log.ToStandardError = _toStandardError;
        Log.MaxFileBytes = 8L * 1024 * 1024;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Each_session_has_a_file_of_its_own_with_every_line_timestamped_and_the_last_ten_are_kept()
    {
        var old = new List<string>();
        Directory.CreateDirectory(_dir);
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
        for (int i = 0; i < 200; i++) Log.Info($"line {i} of a session that talks too much");
        Log.CloseFile();
        var text = File.ReadAllText(path);
        Assert.True(text.Length < 2200, $"{text.Length} characters");
        Assert.Contains("line 0 of", text);
        Assert.Contains("reached its cap", text);
        Assert.DoesNotContain("line 199", text);
    }
}
