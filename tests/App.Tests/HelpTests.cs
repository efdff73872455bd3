/*
 * Holds the program's help and version texts to the sources they must agree with: the showcase
 * registry, the code block in README.md and CommandLine.Version.
 */
using SwoleSprint.App;
using SwoleSprint.Showcases;

namespace SwoleSprint.App.Tests;

public class HelpTests
{
    static string Run(params string[] args)
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(args, stdout, new StringWriter()));
        // Line endings are made "\n" here and in the README, and the last one is cut because the
        // README slice stops before the closing fence's newline.
        return stdout.ToString().ReplaceLineEndings("\n").TrimEnd();
    }

    [Fact]
    public void Help_names_every_showcase_and_the_readme_shows_the_command_line_as_help_prints_it()
    {
        string help = Run("--help");
        Assert.Contains(string.Join(", ", ShowcaseRegistry.Names), help);
        Assert.DoesNotContain("physics", help);

        // Climbs from the test's output folder to the one that holds the solution file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SwoleSprint.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md")).ReplaceLineEndings("\n");
        int section = readme.IndexOf("## Command line", StringComparison.Ordinal);
        // The 4 is the length of the fence with its newline, so the slice starts at the help's
        // first character.
        int start = readme.IndexOf("```\n", section, StringComparison.Ordinal) + 4;
        int end = readme.IndexOf("\n```", start, StringComparison.Ordinal);
        Assert.Equal(help, readme[start..end]);
    }

    [Fact]
    public void Version_prints_the_programs_version()
    {
        string line = Run("--version");
        Assert.Matches(@"^swole-sprint \d+\.\d+\.\d+", line);
        Assert.Equal("swole-sprint " + CommandLine.Version, line);
    }
}
