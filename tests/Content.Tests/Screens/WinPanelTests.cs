/*
 * Pins down the win panel's rules: the rate under the swinging arrow, the pot gauge, the level
 * markers, and what the next button saves and loads. Most tests store level counts and gold, open
 * the panel through the fixture, press buttons by name and compare preferences and the active
 * scene. The rate table is also tested directly as a static function of the angle. Tests with the
 * SDK answer the ad by hand, so they control when and how a video ends.
 */
using System.Numerics;
using System.Text.Json;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Screens;

/// <summary>The win panel as the level canvas builds it, opened directly, and the road to the next scene.</summary>
public class WinPanelTests
{
    /// <summary>
    /// Four numbers decide most outcomes: level picks the scene, totalLevel drives the pots,
    /// first-run rules and ad names, and gold with bought decides whether the laboratory comes
    /// next.
    /// </summary>
    static Dictionary<string, int> Saved(int level = 3, int totalLevel = 4, int gold = 0, int bought = 0) => new()
    {
        [SaveDataName.LEVEL] = level, [SaveKeys.TotalLevel] = totalLevel, [SaveDataName.TOTAL_GOLD] = gold, [SaveDataName.STEROID_COUNTER] = bought,
    };

    /// <summary>
    /// Rows sit on both sides of each bound: 51 already belongs to the lower zone, 51.01 does not.
    /// Below -50 the rate drops to 2 while the highlight stays at 3, so rate and highlight do not
    /// change together everywhere.
    /// </summary>
    [Theory]
    // angle, rate, first-run rate, highlight; the lower side of each zone is strict
    [InlineData(80f, 2, 2, 0)]
    [InlineData(51.01f, 2, 2, 0)]
    [InlineData(51f, 4, 3, 1)]
    [InlineData(16.31f, 4, 3, 1)]
    [InlineData(16.3f, 6, 4, 2)]
    [InlineData(-15.39f, 6, 4, 2)]
    [InlineData(-15.4f, 4, 3, 3)]
    [InlineData(-49.99f, 4, 3, 3)]
    [InlineData(-50f, 2, 2, 3)]
    [InlineData(-99.99f, 2, 2, 3)]
    public void The_rate_table_by_arrow_angle(float z, int rate, int firstRunRate, int image)
    {
        Assert.True(WinPanelController.Zone(z, firstRun: false, out int r, out int i));
        Assert.Equal((rate, image), (r, i));
        Assert.True(WinPanelController.Zone(z, firstRun: true, out r, out i));
        Assert.Equal((firstRunRate, image), (r, i));
    }

    [Theory]
    // An arrow set on a bound reads back from its rotation a hair inside the zone above, unless rounded.
    [InlineData(-15.4f, 4, 3)]
    [InlineData(16.3f, 6, 2)]
    [InlineData(51f, 4, 1)]
    [InlineData(-50f, 2, 3)]
    public void An_arrow_set_on_a_bound_reads_back_in_the_zone_below_it(float z, int rate, int image)
    {
        using var f = new WinFlowFixture(Saved());
        var panel = f.Open();
        var arrow = f.Child("Arrow").Transform;
        // The swing tween would go on turning the arrow, so it is stopped before the angle is set
        // by hand.
        Tween.Kill(arrow);
        arrow.LocalRotation = MathEx.Euler(0f, 0f, z);
        // Compared without tolerance, since a tiny error changes the prize: a hair above -15.4 the
        // rate is 6, on it 4.
        Assert.Equal(z, HoldBar.SignedAngle(arrow.LocalEulerAngles.Z));
        Assert.True(WinPanelController.Zone(HoldBar.SignedAngle(arrow.LocalEulerAngles.Z), firstRun: false, out int r, out int i));
        Assert.Equal((rate, image), (r, i));
    }

    [Fact]
    public void Past_the_far_end_the_zone_is_kept_and_the_swinging_arrow_reads_it_off_its_angle()
    {
        // From -100 downwards there is no zone and the function returns false, which tells the
        // caller to keep the one it had.
        Assert.False(WinPanelController.Zone(-100f, false, out _, out _));
        Assert.False(WinPanelController.Zone(-170f, false, out _, out _));

        using var f = new WinFlowFixture(Saved());
        var panel = f.Open(gems: 7, multi: 2.5f);
        Assert.Equal(17, panel.CollectedGem);   // 2.5 × 7, truncated
        var arrow = f.Child("Arrow").Transform;
        var rateLabel = f.Child("Rate Under Arrow").GetComponent<Text>()!;
        var seen = new HashSet<int>();
        // 130 frames are a little over two seconds, long enough for the arrow to cross all three
        // rates, as the set checked after the loop demands. Each frame the expected rate is worked
        // out from the arrow's own angle, so panel and label may not lag behind it.
        for (int frame = 0; frame < 130; frame++)
        {
            f.Host.Step();
            float z = HoldBar.SignedAngle(arrow.LocalEulerAngles.Z);
            WinPanelController.Zone(z, false, out int expected, out _);
            Assert.Equal(expected, panel.Rate);
            Assert.Equal($"{expected}x", rateLabel.Value);
            seen.Add(panel.Rate);
        }
        Assert.Equal(new[] { 2, 4, 6 }, seen.Order());
        // No video without the publisher SDK: the stand-by look shows the gems at the rate.
        Assert.Equal((17 * panel.Rate).ToString(), panel.gemRateText[1]!.Value);
        Assert.True(f.Child("Not Rewarded").ActiveSelf);
    }

    /// <summary>
    /// Red and blue fill in fifths over levels 1 to 5 and 6 to 10, yellow in tenths from 11 to 20,
    /// so level 15 gives 0.5. Red starts from the previous level's fill, 0.8 at level 5, but blue
    /// and yellow start from empty. A full pot stores its number, 1 to 3.
    /// </summary>
    [Theory]
    // TotalLevel, pot shown, fill at once, fill after the tween, "Pot" stored (0: untouched)
    [InlineData(1, "Red Pot", 0f, 0.2f, 0)]
    [InlineData(5, "Red Pot", 0.8f, 1f, 1)]
    [InlineData(6, "Blue Pot", 0f, 0.2f, 0)]
    [InlineData(10, "Blue Pot", 0f, 1f, 2)]
    [InlineData(15, "Yellow Pot", 0f, 0.5f, 0)]
    [InlineData(20, "Yellow Pot", 0f, 1f, 3)]
    public void The_pot_gauge_fills_by_the_total_level(int totalLevel, string pot, float from, float to, int stored)
    {
        using var f = new WinFlowFixture(Saved(totalLevel: totalLevel));
        f.Open();
        foreach (var name in new[] { "Red Pot", "Blue Pot", "Yellow Pot" })
            Assert.Equal(name == pot, f.Child(name).ActiveSelf);
        var fill = f.Child(pot).GetComponent<Image>()!;
        // Opening the panel already ran one frame, so the tween may have moved the fill slightly
        // past its start.
        Assert.InRange(fill.FillAmount, from, from + 0.05f);
        // Outlasts the fill tween, so the value compared next is the final one.
        f.Host.RunFor(1.1f);
        Assert.Equal(to, fill.FillAmount, 3);
        Assert.Equal(to, f.Panel.PotTarget, 3);
        Assert.Equal(stored, f.W.Prefs.GetInt(SaveKeys.Pot, 0));
        Assert.True(f.Child("Pot Silhouette").ActiveSelf);
    }

    [Fact]
    public void Past_the_twentieth_level_the_silhouette_goes_and_no_pot_changes()
    {
        using var f = new WinFlowFixture(Saved(totalLevel: 21));
        // A full yellow pot is stored beforehand, to show that opening the panel past level 20
        // leaves it alone.
        f.W.Prefs.SetInt(SaveKeys.Pot, 3);
        f.Open();
        Assert.False(f.Child("Pot Silhouette").ActiveSelf);
        Assert.All(new[] { "Red Pot", "Blue Pot", "Yellow Pot" }, n => Assert.False(f.Child(n).ActiveSelf));
        Assert.Equal(3, f.W.Prefs.GetInt(SaveKeys.Pot));
    }

    /// <summary>
    /// The markers point at the level to come, not the one won. After level 12 comes 13, the third
    /// in the block 11 to 15: numbers start at 11, three are filled and the third pulses. After
    /// level 4 comes 5, the block's last place, which is the diamond.
    /// </summary>
    [Theory]
    // scene won, marker numbers, filled markers, pulsing marker (0: the diamond)
    [InlineData(1, 1, 2, 2)]
    [InlineData(4, 1, 4, 0)]
    [InlineData(5, 6, 1, 1)]
    [InlineData(9, 6, 4, 0)]
    [InlineData(12, 11, 3, 3)]
    public void The_level_markers_show_the_place_in_a_block_of_five(int level, int firstNumber, int filled, int pulsing)
    {
        using var f = new WinFlowFixture(Saved(level: level));
        f.Open();
        var indicator = f.WinPanel.GetComponentInChildren<Win_LevelIndicator>()!;
        Assert.Equal(Enumerable.Range(firstNumber, 4).Select(n => n.ToString()), indicator.LevelTexts.Select(t => t!.Value));
        Assert.Equal(filled, indicator.BluePanels.Count(p => p!.ActiveSelf));
        // The count alone would accept gaps; this requires the filled markers to be the first
        // ones.
        Assert.All(indicator.BluePanels.Take(filled), p => Assert.True(p!.ActiveSelf));
        f.Host.RunFor(0.5f);
        // Pulsing numbers start at 1, so 0 matches none of the four markers and leaves the pulse
        // to the diamond.
        for (int i = 0; i < 4; i++)
            Assert.Equal(i + 1 == pulsing, indicator.BluePanels[i]!.Transform.LocalScale.X > 1.01f);
        Assert.Equal(pulsing == 0, indicator.Diamond!.Transform.LocalScale.X > 1.01f);
    }

    /// <summary>
    /// The price depends on how many were bought: with none 10 gold is enough, and after 13 it
    /// takes 50, so 49 fails. Having exactly the price counts as affordable.
    /// </summary>
    [Theory]
    // gold, injectors bought, goes to the laboratory
    [InlineData(9, 0, false)]
    [InlineData(10, 0, true)]
    [InlineData(19, 4, false)]
    [InlineData(20, 6, true)]
    [InlineData(39, 12, false)]
    [InlineData(49, 13, false)]
    [InlineData(50, 13, true)]
    public void Next_goes_to_the_laboratory_once_the_next_injector_is_affordable(int gold, int bought, bool lab)
    {
        using var f = new WinFlowFixture(Saved(level: 5, totalLevel: 2, gold: gold, bought: bought));
        f.Open();
        f.Press(f.Child("Next"));
        Assert.Equal(lab ? 0 : 6, f.W.Scenes.ActiveIndex);
        // Level and total count advance on both routes, so a detour through the laboratory does
        // not lose the win.
        Assert.Equal(6, f.W.Prefs.GetInt(SaveDataName.LEVEL));
        Assert.Equal(3, f.W.Prefs.GetInt(SaveKeys.TotalLevel));
    }

    [Theory]
    [InlineData(4, 5)]
    // At the largest count it stays there instead of turning negative.
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Next_saves_the_gems_and_both_level_counts_in_one_write(int totalLevel, int after)
    {
        using var f = new WinFlowFixture(Saved(level: 3, totalLevel: totalLevel), onDisk: true);
        // Must be set before the panel opens, because the panel adds its gems to the total it read
        // at that moment.
        f.W.Prefs.SetFloat(SaveDataName.TOTAL_GEM, 100f);
        f.Open(gems: 7, multi: 1f);
        // Taken after opening, so that only saves caused by the click are counted.
        int saves = f.W.Prefs.SaveCount;

        // Clicks the button directly instead of using Press, which would also run a frame and the
        // scene load with it.
        Assert.True(f.Child("Next").GetComponent<Button>()!.Click());

        Assert.Equal(saves + 1, f.W.Prefs.SaveCount);
        // A second store on the same folder shows what reached the disk, not what the first holds
        // in memory. The keys are written out as literals, so renaming one, which would orphan
        // players' saves, fails here. 100 stored plus 7 earned gives 107.
        var disk = PreferenceStore.Open(f.Dir);
        Assert.Equal((4, after, 107f), (disk.GetInt("Level"), disk.GetInt("TotalLevel"), disk.GetFloat("TotalGem")));
    }

    [Fact]
    public void Next_past_the_last_level_draws_a_level_from_10_to_23_or_leaves_25_for_the_laboratory()
    {
        var drawn = new HashSet<int>();
        for (int run = 0; run < 12; run++)
        {
            using var f = new WinFlowFixture(Saved(level: 24, totalLevel: 30));
            // A seed per run makes the draws repeatable while still varying between runs; twelve
            // runs must give at least four different levels.
            f.Host.World.Random.Reseed(run);
            f.Open();
            f.Press(f.Child("Next"));
            int scene = f.W.Scenes.ActiveIndex;
            Assert.InRange(scene, 10, 23);
            Assert.Equal(scene, f.W.Prefs.GetInt(SaveDataName.LEVEL));
            Assert.Equal(31, f.W.Prefs.GetInt(SaveKeys.TotalLevel));
            drawn.Add(scene);
        }
        Assert.True(drawn.Count > 3, "the level past the last should be drawn, not fixed");

        // Ten gold buys the first injector, so the laboratory comes first. No level is drawn on
        // this route and the stored number stays at 24 + 1.
        using var toLab = new WinFlowFixture(Saved(level: 24, gold: 10));
        toLab.Open();
        toLab.Press(toLab.Child("Next"));
        Assert.Equal(0, toLab.W.Scenes.ActiveIndex);
        Assert.Equal(25, toLab.W.Prefs.GetInt(SaveDataName.LEVEL));

        // A stray stored level below the first opens the first.
        using var stray = new WinFlowFixture(Saved(level: -4));
        // Adding one to -4 gives -3, still below the first level, so both the scene and the stored
        // number must be raised to 1.
        stray.Open();
        stray.Press(stray.Child("Next"));
        Assert.Equal(1, stray.W.Scenes.ActiveIndex);
        Assert.Equal(1, stray.W.Prefs.GetInt(SaveDataName.LEVEL));
    }

    [Fact]
    public void A_watched_video_multiplies_the_gems_by_the_rate_under_the_frozen_arrow_and_next_banks_them()
    {
        using var f = new WinFlowFixture(Saved(totalLevel: 6), withSdk: true);
        f.W.Prefs.SetFloat(SaveDataName.TOTAL_GEM, 100f);
        var panel = f.Open(gems: 7, multi: 2f);
        var rewarded = f.Child("Rewarded");
        // The video needs time to load; until then the panel shows its stand-by look. Both
        // conditions together mean the swap is complete.
        f.RunUntil(() => rewarded.ActiveSelf && !f.Child("Not Rewarded").ActiveSelf);
        f.Press(rewarded);
        Assert.Equal(new AdPanel(AdFormat.RewardedVideo, "ExtraGem Level 6"), f.Presenter.Showing);
        // Read while the ad is up, when the arrow should already be frozen. If it swung on, the
        // prize checked below could differ from this rate.
        int rate = panel.Rate;
        Assert.True(f.Presenter.Press(AdButton.Success));
        f.RunUntil(() => panel.RewardDone, 3f);
        Assert.False(panel.ArrowSwinging);
        Assert.False(f.Child("Arrow").ActiveSelf);
        Assert.False(rewarded.ActiveSelf);
        // 7 gems at a multiplier of 2 make 14, and the video multiplies that by the rate: at rate
        // 6 it would be 84.
        Assert.Equal(14 * rate, panel.EarnedGem);
        Assert.Equal((14 * rate).ToString(), f.Child("Earned Gem Text").GetComponent<Text>()!.Value);
        f.Host.RunFor(0.5f);
        Assert.True(f.Child("Earned Gem Text").Transform.LocalScale.X > 1.01f);

        f.W.Prefs.SetFloat(SaveDataName.TOTAL_GEM, 5f);   // spent elsewhere while the panel is open: not seen
        f.Press(f.Child("Next"));
        // The base is the 100 read when the panel opened, so the 5 written since is overwritten;
        // at rate 6 the total would be 184.
        Assert.Equal(100f + 14 * rate, f.W.Prefs.GetFloat(SaveDataName.TOTAL_GEM));
        Assert.Equal(4, f.W.Scenes.ActiveIndex);
        // From the third level on, leaving asks for the "Game End" interstitial.
        Assert.Equal(new AdPanel(AdFormat.Interstitial, "Game End"), f.Presenter.Showing);
    }

    [Fact]
    public void A_closed_video_changes_nothing_and_next_banks_the_level_gems()
    {
        using var f = new WinFlowFixture(Saved(totalLevel: 2), withSdk: true);
        var panel = f.Open(gems: 7, multi: 2f);
        f.RunUntil(() => f.Child("Rewarded").ActiveSelf);
        f.Press(f.Child("Rewarded"));
        Assert.True(f.Presenter.Press(AdButton.Close));
        // A closed video leaves the panel as it was, so there is nothing on it to wait for; the
        // log line is the sign that the answer has arrived.
        f.RunUntil(() => f.LogLines.Contains("Failed to complete rewarded video!"), 8f);
        Assert.False(panel.RewardDone);
        Assert.True(panel.ArrowSwinging);
        Assert.Equal(14, panel.EarnedGem);
        f.Press(f.Child("Next"));
        Assert.Equal(14f, f.W.Prefs.GetFloat(SaveDataName.TOTAL_GEM));
        Assert.Null(f.Presenter.Showing);   // no interstitial before the third level

        // The win reached the events file as a complete progression with the level's strings.
        var wins = File.ReadAllLines(f.EventsPath).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "progression" && e.GetProperty("status").GetString() == "complete")
            .Select(e => string.Join("|", e.GetProperty("progression").EnumerateArray().Select(s => s.GetString())))
            .ToList();
        // Comparing the whole list also proves that the win was reported once, not twice.
        Assert.Equal(new[] { "Level_2|. Level |" }, wins);
    }

    [Fact]
    public void The_first_level_offers_a_free_claim_at_the_first_run_rates_then_its_own_next()
    {
        using var f = new WinFlowFixture(Saved(level: 1, totalLevel: 1));
        var panel = f.Open(gems: 5, multi: 1f);
        // First-run rates replace the usual 4, 6 and 4 on the labels, in line with the first-run
        // column of the rate table.
        Assert.Equal(new[] { "3x", "4x", "3x" }, panel.rateTexts.Select(t => t!.Value));
        Assert.False(f.Child("Rewarded").ActiveSelf);
        Assert.False(f.Child("Not Rewarded").ActiveSelf);
        Assert.False(f.Child("Next").ActiveSelf);
        Assert.True(f.Child("Rewarded Level 1").ActiveSelf);
        f.Host.RunFor(0.3f);
        Assert.InRange(panel.Rate, 2, 4);
        Assert.Equal((5 * panel.Rate).ToString(), panel.gemRateTextLevel1!.Value);

        // No SDK is set up here, so the claim must pay at once, without a video.
        f.Press(f.Child("Rewarded Level 1"));
        Assert.True(panel.RewardDone);
        Assert.Equal(5 * panel.Rate, panel.EarnedGem);
        Assert.False(f.Child("Rewarded Level 1").ActiveSelf);
        // Copied before leaving, because the next press loads another scene and this panel goes
        // with the old one.
        float earned = panel.EarnedGem;
        // Press fails on a hidden button, so this also checks that the claim brought the first
        // level's own next button into view.
        f.Press(f.Child("Next Level 1"));
        Assert.Equal(earned, f.W.Prefs.GetFloat(SaveDataName.TOTAL_GEM));
        Assert.Equal(2, f.W.Prefs.GetInt(SaveDataName.LEVEL));
    }
}
