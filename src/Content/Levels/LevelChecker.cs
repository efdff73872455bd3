namespace SwoleSprint.Content.Levels;

/// <summary>
/// Checks a level file as an editor wants it checked: every problem the reader finds, each with its JSON path,
/// and, for a file that reads cleanly, whether any course reaches the finish alive.
/// </summary>
public static class LevelChecker
{
    public readonly record struct Problem(string Path, string Text);

    public static IReadOnlyList<Problem> CheckFile(string path)
    {
        LevelFile file;
        try
        {
            file = LevelFileReader.ReadFile(path);
        }
        catch (LevelFileException e)
        {
            return Problems(e);
        }
        catch (Exception e) when (LevelFileReader.Unforeseen(e))
        {
            return Problems(LevelFileReader.Unreadable(System.IO.Path.GetFileName(path), e));
        }
        var plan = LevelPlanner.Run(file);
        if (!plan.Winnable)
            return [new Problem("$", $"the level cannot be finished: every course dies before the finish (the best one: {plan.DeathOnBestCourse ?? "lost on the way"})")];
        return [];
    }

    static List<Problem> Problems(LevelFileException e) => e.All.Select(p => new Problem(p.Path, p.Problem)).ToList();
}
