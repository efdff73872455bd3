using SwoleSprint.Content.Levels;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Finish;

/// <summary>
/// The road of bricks at the end of every shipped level: wherever a throw lands it breaks a wall, the reward never
/// falls as the power rises, and the thrown boss honours the layout.
/// </summary>
public class BrickRoadTests
{
    static readonly LevelFile[] Levels = Enumerable.Range(LevelLibrary.FirstLevel, LevelLibrary.LastLevel)
        .Select(i => LevelLibrary.Shipped.Load(i)).ToArray();

    // The best, a middle and a poor stop of the power bar.
    static readonly float[] Zones = [2.0f, 1.4f, 0.8f];

    /// <summary>
    /// What a throw earns by the layout: it comes down on its mark, or in front of the first locked key wall when it
    /// was aimed past it, and breaks the walls from the mark before to the mark after, none past the locked wall;
    /// the highest rate decides.
    /// </summary>
    static float Designed(LevelFile file, int power, float zone, int wallOpen)
    {
        BossState.Power(zone, power, 1, out int index);
        int mark = Math.Min(index, wallOpen);
        float best = 1f;
        foreach (var b in file.End.Bricks)
            if (Math.Abs(b.Mark - mark) <= 1 && b.Mark <= wallOpen) best = Math.Max(best, b.Rate);
        return best;
    }

    [Fact]
    public void Every_level_has_a_wall_on_every_mark_with_rates_that_climb_and_gold_where_the_first_throws_land()
    {
        Assert.All(Levels, file =>
        {
            var marks = file.End.Bricks.Select(b => b.Mark).ToArray();
            Assert.Equal(Enumerable.Range(1, FinishTuning.RoadEndMarks - 1), marks);
            var rates = file.End.Bricks.Select(b => b.Rate).ToArray();
            Assert.All(rates.Zip(rates.Skip(1)), p => Assert.True(p.Second > p.First, $"{file.Name}: x{p.Second} follows x{p.First}"));
            // The starting power throws to marks 2 to 4, which break marks 1 to 5: all gold.
            Assert.All(file.End.Bricks.Where(b => b.Mark <= 5), b => Assert.True(b.Gold, $"{file.Name}: mark {b.Mark} is not gold"));
        });
    }

    [Fact]
    public void The_reward_never_falls_as_the_power_rises_in_any_level_zone_or_wall_upgrade()
    {
        var problems = new List<string>();
        foreach (var file in Levels)
            foreach (float zone in Zones)
                foreach (int wallOpen in new[] { 7, 13, 27, 61 })
                {
                    float last = 0f;
                    for (int power = 0; power <= 40; power++)
                    {
                        float m = Designed(file, power, zone, wallOpen);
                        if (m < last) problems.Add($"{file.Name}, zone x{zone}, WallOpen {wallOpen}: Power {power} gives x{m} after x{last}");
                        last = m;
                    }
                }
        Assert.Empty(problems);
    }

    [Fact]
    public void A_wall_upgrade_lets_a_strong_throw_reach_further()
    {
        var file = Levels[0];
        Assert.True(Designed(file, 20, 2f, 9) > Designed(file, 20, 2f, 7));
        Assert.Equal(Designed(file, 2, 2f, 7), Designed(file, 2, 2f, 9));
    }

    public static TheoryData<int, int, int?> Throws() => new()
    {
        { 1, 1, 21 }, { 1, 2, 21 }, { 1, 3, 21 }, { 1, 5, 21 }, { 1, 8, 21 },
        { 17, 2, 21 }, { 17, 6, 21 },
        { 1, 20, null },    // aimed past the first locked wall of the default row: caught in front of it
        { 12, 40, 15 },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void The_thrown_boss_lands_where_the_layout_says(int level, int power, int? wallOpen)
    {
        var r = ThrowProbe.Throw(level, power, angle: -3f, wallOpen);
        float designed = Designed(Levels[level - 1], power, 2f, wallOpen ?? 7);
        Assert.Equal(designed, r.Multiplier);
        Assert.True(r.Gold >= 10, $"level {level}, Power {power}: no gold");
    }
}
