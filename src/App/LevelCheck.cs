using SwoleSprint.Content.Levels;

namespace SwoleSprint.App;

/// <summary>--check-level: every problem of every file on its own line, exit 0 when all can be played.</summary>
static class LevelCheck
{
    public static int Run(IReadOnlyList<string> files, TextWriter stdout, TextWriter stderr)
    {
        int bad = 0;
        foreach (string file in files)
        {
            var problems = LevelChecker.CheckFile(file);
            foreach (var p in problems) stdout.WriteLine($"{file}: {p.Path}: {p.Text}");
            if (problems.Count > 0) bad++;
        }
        string counted = $"{files.Count} level {(files.Count == 1 ? "file" : "files")}";
        stderr.WriteLine(bad == 0 ? $"{counted} checked: all can be played" : $"{bad} of {counted} cannot be played");
        return bad == 0 ? 0 : 2;
    }
}
