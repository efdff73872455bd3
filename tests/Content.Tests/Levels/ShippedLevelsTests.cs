/*
 * Checks the shipped level files from two sides. A theory loads one scene per level index into a
 * headless host and looks at the objects that result, while the facts read the parsed level data
 * directly, without a host. Those facts share one static array in which level n sits at index n -
 * 1. Whether a level can be won or lost comes from the planner; difficulty is measured by counting
 * items and track sections.
 */
using SwoleSprint.Content.Levels;
using SwoleSprint.Game;
using SwoleSprint.Engine;
using Xunit.Abstractions;

namespace SwoleSprint.Content.Tests.Levels;

/// <summary>The 24 level files that ship with the game: they load, they build, and they make a course.</summary>
public class ShippedLevelsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Range takes a count as its second argument, so this spans first to last only while
    /// FirstLevel is 1. The messages below rely on the same base when they print i + 1.
    /// </summary>
    static readonly LevelFile[] Levels = Enumerable.Range(LevelLibrary.FirstLevel, LevelLibrary.LastLevel)
        .Select(i => LevelLibrary.Shipped.Load(i)).ToArray();

    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        for (int i = LevelLibrary.FirstLevel; i <= LevelLibrary.LastLevel; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_level_builds_headless_and_runs(int index)
    {
        using var host = new HeadlessHost(seed: index);
        // The scenes must be registered before LoadNow can find one by index. The thirty steps
        // after it run the built objects, so a failure in their updates shows up too, not only one
        // in the build.
        GameScenes.RegisterAll(host.World.Scenes);
        host.World.Scenes.LoadNow(index);
        host.Step(30);

        Assert.Equal(index, host.World.Scenes.ActiveIndex);
        Assert.Null(host.World.FindObject("Level Error"));
        Assert.NotNull(host.World.FindObject("Player Spawn"));
        Assert.Single(host.World.FindObjectsOfType<Game.FinishInterection>());
        Assert.Equal(FinishTuning.RoadEndMarks, host.World.FindObjectOfType<Game.RoadEndData>()!.Datas.Count);
    }

    [Fact]
    public void Every_level_can_be_won_and_lost()
    {
        // Problems are gathered instead of asserted one by one, so a single run names all the
        // levels that need work.
        var problems = new List<string>();
        for (int i = 0; i < Levels.Length; i++)
        {
            var plan = LevelPlanner.Run(Levels[i]);
            output.WriteLine($"{i + 1,2} {Levels[i].Name,-18} length {Levels[i].Length,4:0}  best level at the finish {plan.BestFinishLevel,5:0}  " +
                             $"losses: {string.Join("; ", plan.Losses.Take(3))}");
            if (!plan.Winnable) problems.Add($"level {i + 1} cannot be won: {plan.DeathOnBestCourse}");
            if (!plan.Losable) problems.Add($"level {i + 1} cannot be lost");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Each_special_piece_appears_in_at_least_three_levels()
    {
        var pieces = new Dictionary<string, Func<LevelFile, bool>>
        {
            ["jump ramp"] = l => l.Items.Any(i => i.Kind == ItemKind.Ramp),
            ["fan jump"] = l => l.Items.Any(i => i.Kind == ItemKind.Fan),
            ["rope swing"] = l => l.Items.Any(i => i.Kind == ItemKind.Rope),
            ["pole"] = l => l.Track.Any(s => s.Kind == SectionKind.Pole),
            ["ice slope"] = l => l.Track.Any(s => s.Kind == SectionKind.Ice),
            ["side walls"] = l => l.Track.Any(s => s.Kind == SectionKind.Walls),
            ["edges"] = l => l.Track.Any(s => s.Kind == SectionKind.Edges),
        };
        foreach (var (name, has) in pieces)
        {
            // Counts levels, not pieces: five ramps in one level still add one.
            int count = Levels.Count(has);
            Assert.True(count >= 3, $"the {name} appears in {count} levels");
        }
    }

    [Fact]
    public void Levels_rise_in_difficulty()
    {
        // The first teaches steering and pickups; enemies come next; special pieces after; later levels are longer and denser.
        Assert.DoesNotContain(Levels[0].Items, i => i.Kind == ItemKind.Enemy);
        Assert.Contains(Levels[1].Items, i => i.Kind == ItemKind.Enemy);
        // Edges are allowed this early, although the test above lists them among the special
        // pieces; jumps and the other section kinds are not.
        Assert.True(Levels.Take(3).All(l => l.Track.All(s => s.Kind is SectionKind.Straight or SectionKind.Edges) && !l.Items.Any(i => i.IsJump)),
            "the first three levels hold no special piece");
        for (int i = 1; i < Levels.Length; i++)
            Assert.True(Levels[i].Length >= Levels[i - 1].Length, $"level {i + 1} is shorter than level {i}");
        static int Hazards(LevelFile l) =>
            l.Items.Count(i => i.Kind is ItemKind.Enemy or ItemKind.Block || i.IsJump) + l.Track.Count(s => s.Kind != SectionKind.Straight);
        // Indexes 0 to 7 are levels 1 to 8, and skipping 16 starts at level 17. With an early
        // average of 5, the late one must be above 10; exactly 10 fails.
        double early = Levels.Take(8).Average(Hazards), late = Levels.Skip(16).Average(Hazards);
        Assert.True(late > 2 * early, $"levels 17 to 24 hold {late:0.#} hazards on average, levels 1 to 8 {early:0.#}");
    }
}
