using System.Text.RegularExpressions;
using SwoleSprint.App;

namespace SwoleSprint.App.Tests;

/// <summary>Every showcase the help names opens and plays headless, and none of them touches the player's save.</summary>
public class ShowcaseRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "swole-showcase-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The names on the help's showcase line, as a player reads them.</summary>
    public static TheoryData<string> NamesInHelp()
    {
        var stdout = new StringWriter();
        Program.Run(["--help"], stdout, new StringWriter());
        var line = Regex.Match(stdout.ToString(), @"--showcase NAME\s+[^:\n]*:\s*(?<names>[^\n]+)");
        Assert.True(line.Success, "the help has no showcase line");
        return new TheoryData<string>(line.Groups["names"].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [MemberData(nameof(NamesInHelp))]
    public void The_showcase_plays_headless_and_leaves_the_save_as_it_was(string name)
    {
        // A save with progress in it, as a player's would be.
        Assert.Equal(0, InProcess.Run("--headless", "--frames", "1", "--data-dir", _dir, "--hack", "Gold=500", "--hack", "Level=3").Code);
        string prefs = Path.Combine(_dir, "prefs.json");
        string before = File.ReadAllText(prefs);

        // Long enough for the finish to pay its gold and the shop to buy.
        var (code, _, err) = InProcess.Run("--headless", "--showcase", name, "--frames", "720", "--seed", "1", "--data-dir", _dir);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Equal(before, File.ReadAllText(prefs));
    }
}
