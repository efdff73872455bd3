/*
 * Checks how an arrow angle becomes a zone, a multiplier and a colour word, and how that
 * multiplier becomes the boss's flight. ZoneOf, Power and BestReach are called directly with plain
 * numbers, while the swing and the stop run on a panel that the nested Bar builds in its own host.
 * The angles in the data follow the bounds in DuelTuning.Zones, so a change to that table needs
 * matching changes here. An arrow placed with Point is read or stopped before the next step, since
 * the swing would move it on.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests.Combat;

/// <summary>The power bar's zones, its swing and stop, and how far a stop throws the boss.</summary>
public class HoldBarTests
{
    /// <summary>
    /// Bounds fall from zone to zone and the comparison is strict: 44.01 exceeds 44 and is zone 0,
    /// while 44 itself drops to zone 1. Multipliers peak at 2.0 in zone 6 and fall evenly on both
    /// sides, so zones 5 and 7 both give 1.8.
    /// </summary>
    [Theory]
    [InlineData(50f, 0, 0.8f, "Red")]
    [InlineData(44.01f, 0, 0.8f, "Red")]
    [InlineData(44f, 1, 1.0f, "Orange")]
    [InlineData(36.5f, 2, 1.2f, "Orange")]
    [InlineData(29.2f, 3, 1.4f, "Orange")]
    [InlineData(20.8f, 4, 1.6f, "Green")]
    [InlineData(8.01f, 4, 1.6f, "Green")]
    [InlineData(8f, 5, 1.8f, "Green")]
    [InlineData(0.56f, 5, 1.8f, "Green")]
    [InlineData(0.55f, 6, 2.0f, "Green")]
    [InlineData(-7.76f, 6, 2.0f, "Green")]
    [InlineData(-7.77f, 7, 1.8f, "Green")]
    [InlineData(-14.8f, 8, 1.6f, "Green")]
    [InlineData(-22.7f, 9, 1.4f, "Orange")]
    [InlineData(-30.7f, 10, 1.2f, "Orange")]
    [InlineData(-37.8f, 11, 1.0f, "Orange")]
    [InlineData(-44.9f, 12, 0.8f, "Red")]
    [InlineData(-49.99f, 12, 0.8f, "Red")]
    public void Each_angle_lands_in_the_first_zone_whose_bound_it_exceeds(float angle, int zone, float multiplier, string result)
    {
        var (z, m, r) = HoldBar.ZoneOf(angle);
        Assert.Equal((zone, multiplier, result), (z, m, r));
    }

    /// <summary>
    /// No bound is exceeded here, so the multiplier comes back null and a stop keeps the one it
    /// had.
    /// </summary>
    [Theory]
    [InlineData(-50f)]
    [InlineData(-120f)]
    public void At_minus_50_or_below_zone_0_shows_and_the_multiplier_stays(float angle) =>
        Assert.Equal((0, (float?)null, "Red"), HoldBar.ZoneOf(angle));

    public static TheoryData<int> Bounds()
    {
        var data = new TheoryData<int>();
        // The last zone is left out because none lies below it: an angle on its bound gives zone 0
        // and no multiplier.
        for (int i = 0; i < DuelTuning.Zones.Length - 1; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Bounds))]
    public void An_arrow_set_exactly_on_a_bound_reads_back_in_the_zone_below_it(int zone)
    {
        using var bar = new Bar();
        float bound = DuelTuning.Zones[zone].Above;
        bar.Point(bound);
        // This must be exact. The angle passes through a rotation and back, and a reading a hair
        // above 44 would land in zone 0 instead of 1.
        Assert.Equal(bound, bar.HoldBar.ArrowAngle);
        Assert.Equal(zone + 1, HoldBar.ZoneOf(bar.HoldBar.ArrowAngle).Zone);
        bar.Point(bound + 0.01f);
        Assert.Equal(zone, HoldBar.ZoneOf(bar.HoldBar.ArrowAngle).Zone);
    }

    sealed class Bar : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly HoldBar HoldBar;
        public readonly Text Power;

        public Bar(int? power = null)
        {
            // The saved power goes in before the panel exists, because the text is read right
            // after construction.
            if (power is int p) Host.World.Prefs.SetInt(SaveDataName.POWERLEVEL, p);
            Host.World.BeginDeferredAwake();
            var panel = new SceneObject("Hold Bar Panel");
            var arrow = new SceneObject("Arrow", panel.Transform);
            arrow.Transform.LocalRotation = MathEx.Euler(0f, 0f, 50f);
            Power = new SceneObject("Power", panel.Transform).AddComponent<Text>();
            // One image for each zone, 0 to 12, since a stop blinks the image at its zone's index.
            var images = Enumerable.Range(0, 13).Select(i => new SceneObject($"Zone {i}", panel.Transform).AddComponent<Image>()).ToArray();
            HoldBar = panel.AddComponent<HoldBar>(h => { h.arrow = arrow; h.holdImages = images; h.powerText = Power; });
            Host.World.EndDeferredAwake();
            Host.Step();
        }

        public void Point(float degrees) => HoldBar.arrow!.Transform.LocalRotation = MathEx.Euler(0f, 0f, degrees);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The bonus is one less than the power, so 5 gives +4. With nothing saved the power counts as
    /// 2, which gives +1.
    /// </summary>
    [Theory]
    [InlineData(null, "+1 Power")]
    [InlineData(5, "+4 Power")]
    public void The_bar_shows_the_bonus_of_the_saved_power(int? power, string text)
    {
        using var bar = new Bar(power);
        Assert.Equal(text, bar.Power.Value);
    }

    [Fact]
    public void The_arrow_swings_to_minus_49_in_a_second_and_back()
    {
        using var bar = new Bar();
        bar.Host.RunFor(0.5f);
        // Halfway between 50 and -49 is 0.5. The windows leave room because time moves in whole
        // frames and the constructor has already run one.
        Assert.InRange(bar.HoldBar.ArrowAngle, -0.5f - 2f, 0.5f + 2f);
        bar.Host.RunFor(0.5f);
        Assert.InRange(bar.HoldBar.ArrowAngle, -49.5f, -47f);
        bar.Host.RunFor(1f);
        Assert.InRange(bar.HoldBar.ArrowAngle, 48f, 50.1f);
    }

    [Fact]
    public void A_stop_read_as_350_degrees_is_minus_10_and_blinks_zone_7()
    {
        using var bar = new Bar();
        // 350 is the same rotation as -10, which lies between -7.77 and -14.8, in zone 7. Left as
        // 350 it would exceed 44 and read as zone 0.
        bar.Point(350f);
        Assert.Equal("Green", bar.HoldBar.StopAnim());
        Assert.Equal((7, 1.8f), (bar.HoldBar.StoppedZone, bar.HoldBar.attackMultiplier));
        Assert.False(bar.HoldBar.arrow!.ActiveSelf);
        var image = bar.HoldBar.holdImages[7];
        bar.Host.RunFor(0.1f);
        Assert.True(image.Alpha < 0.1f, $"alpha {image.Alpha}");
        bar.Host.RunFor(0.1f);
        Assert.True(image.Alpha > 0.9f, $"alpha {image.Alpha}");
        Assert.All(bar.HoldBar.holdImages.Where((_, i) => i != 7), i => Assert.Equal(1f, i.Alpha));
        // Stopped, the arrow stays where it was.
        bar.Host.RunFor(0.5f);
        Assert.Equal(-10f, bar.HoldBar.ArrowAngle, 0.01f);
    }

    [Fact]
    public void A_stop_past_minus_50_keeps_the_multiplier_and_blinks_zone_0()
    {
        using var bar = new Bar();
        bar.Point(-60f);
        Assert.Equal("Red", bar.HoldBar.StopAnim());
        // 2 is what the new bar starts with, as this stop brings no multiplier of its own.
        Assert.Equal((0, 2f), (bar.HoldBar.StoppedZone, bar.HoldBar.attackMultiplier));
        bar.Host.RunFor(0.1f);
        Assert.True(bar.HoldBar.holdImages[0].Alpha < 0.1f);
    }

    /// <summary>
    /// The index is the product rounded, halves to even: 1.25 * 2 = 2.5 gives 2, and 1.75 * 2 = 3.5
    /// gives 4. A product of 80 is held to 61. A negative power returns the fallback unscaled, 5
    /// and not 10.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 2, 0, 4f, 4)]        // the best zone at the default power
    [InlineData(1.4f, 2, 0, 2.8f, 3)]      // rounded for the mark, truncated for the walls
    [InlineData(0.8f, 2, 0, 1.6f, 2)]
    [InlineData(1.25f, 2, 0, 2.5f, 2)]     // a half goes to the even mark
    [InlineData(1.75f, 2, 0, 3.5f, 4)]
    [InlineData(2.0f, 40, 0, 61f, 61)]     // capped at the last mark
    [InlineData(2.0f, 0, 0, 0f, 0)]        // no power: the boss drops where it stands
    [InlineData(2.0f, -1, 5, 5f, 5)]       // a negative power falls back
    [InlineData(2.0f, -1, 1, 1f, 1)]
    public void The_flight_is_the_multiplier_times_the_power(float multiplier, int power, int fallback, float expected, int index)
    {
        float a = BossState.Power(multiplier, power, fallback, out int i);
        Assert.Equal(expected, a, 0.0001f);
        Assert.Equal(index, i);
    }

    /// <summary>
    /// A swing from 10 to 50 stops short of zones 5 and 6, so zone 4 is best, and its low end is
    /// raised from 8 to 10. From -49 to -20 it is zone 8, cut at -20.
    /// </summary>
    [Theory]
    [InlineData(-49f, 50f, -7.77f, 0.55f)]     // the whole bar: the middle green
    [InlineData(10f, 50f, 10f, 20.8f)]         // only the left half: the best zone it reaches, cut to the swing
    [InlineData(-49f, -20f, -22.7f, -20f)]
    public void The_bot_aims_for_the_best_zone_the_swing_reaches(float min, float max, float low, float high)
    {
        var (l, h) = AutoplayBot.BestReach(min, max);
        Assert.Equal(low, l, 0.001f);
        Assert.Equal(high, h, 0.001f);
    }
}
