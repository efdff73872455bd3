using Xunit.Abstractions;

namespace SwoleSprint.Content.Tests.Levels;

/// <summary>
/// Damaged level files end on the card or as a level that runs, never in a crash. The 10,000-file run of the
/// same seed is the level fuzz benchmark (bench/Benchmarks, "LevelFuzz").
/// </summary>
public class LevelFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Three_hundred_damaged_files_each_end_rejected_or_playable()
    {
        using var fuzzer = new LevelFileFuzzer(LevelFileFuzzer.FixedSeed);
        var outcomes = Enumerable.Range(0, 300).Select(n => fuzzer.Run(n)).ToList();

        var bad = outcomes.Where(o => o.Result is not ("rejected" or "playable")).ToList();
        foreach (var o in bad.Take(10)) output.WriteLine($"file {o.Index} ({o.Mutation}): {o.Result}");
        Assert.Empty(bad);
        // The damage is varied enough to reach both ends.
        Assert.Contains(outcomes, o => o.Result == "playable");
        Assert.Contains(outcomes, o => o.Result == "rejected");
    }
}
