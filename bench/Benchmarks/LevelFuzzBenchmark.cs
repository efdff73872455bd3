using SwoleSprint.Content.Tests.Levels;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// Ten thousand damaged level files of the tests' seed through the level scene: how many end on the card,
/// how many play, and how many do anything else (which must be none). The slowest file is the figure to watch:
/// a file the reader lets through must not take the game down with it.
/// </summary>
public sealed class LevelFuzzBenchmark : IQuickBenchmark
{
    public const int Files = 10_000;

    public void RunQuick(Action<string, double, string> report)
    {
        using var fuzzer = new LevelFileFuzzer(LevelFileFuzzer.FixedSeed);
        // The first builds compile the builder; the slowest file should be slow for what it holds.
        for (int n = 0; n < 50; n++) fuzzer.Run(n);
        int rejected = 0, notUtf8 = 0, crowded = 0, playable = 0, other = 0;
        var slowest = new LevelFileFuzzer.Outcome(-1, "", "", 0);
        var times = new double[Files];
        for (int n = 0; n < Files; n++)
        {
            var o = fuzzer.Run(n);
            times[n] = o.Milliseconds;
            if (o.Milliseconds > slowest.Milliseconds) slowest = o;
            switch (o.Result)
            {
                case "rejected":
                    rejected++;
                    if (o.Problem.Contains("not UTF-8", StringComparison.Ordinal)) notUtf8++;
                    if (o.Problem.Contains("within 10 of road", StringComparison.Ordinal) || o.Problem.Contains("the level holds more than", StringComparison.Ordinal)) crowded++;
                    break;
                case "playable": playable++; break;
                default:
                    other++;
                    Console.Error.WriteLine($"file {n} ({o.Mutation}): {o.Result}");
                    break;
            }
        }
        Array.Sort(times);
        Console.Error.WriteLine($"slowest: file {slowest.Index} ({slowest.Mutation}), {slowest.Result}");
        report("level_fuzz_rejected", rejected, "files");
        report("level_fuzz_rejected_not_utf8", notUtf8, "files");
        report("level_fuzz_rejected_crowded", crowded, "files");
        report("level_fuzz_playable", playable, "files");
        report("level_fuzz_other", other, "files");
        report("level_fuzz_median_ms", times[Files / 2], "ms");
        report("level_fuzz_slowest_ms", slowest.Milliseconds, "ms");
    }
}
