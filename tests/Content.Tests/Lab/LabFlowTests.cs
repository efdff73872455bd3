/*
 * Checks the laboratory around the injections: what each tutorial step shows and locks, how the
 * start button leads to a level, which level that is, and how the drag injector spends the stock.
 * Each test builds a LabFixture with its saved progress, acts through button clicks or the
 * scripted finger, and runs game time forward. Timed events are checked shortly before and shortly
 * after they are due, so the order of the runs within a test matters.
 */
using System.Numerics;
using SwoleSprint.Content.Lab;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Lab;

/// <summary>The tutorial's hands and locked limbs, the start button's road into the level, and the drag injector beside the rack.</summary>
public class LabFlowTests
{
    const string Level = SaveDataName.LEVEL, Tutorial = SaveDataName.TUTORIAL, Stock = SaveKeys.AvailableInjector;

    /// <summary>
    /// The first four rows walk level 1 through steps 0 to 3. The last two show that the step stops
    /// mattering on later levels: level 5 with step 1 looks like a finished tutorial.
    /// </summary>
    [Theory]
    // level, step → hand shown (−1 none), other limbs locked, buy button shown, start usable
    [InlineData(1, 0, 0, true, true, false)]
    [InlineData(1, 1, 1, true, false, false)]
    [InlineData(1, 2, 2, false, false, true)]
    [InlineData(1, 3, -1, false, true, true)]
    [InlineData(2, 0, -1, false, true, true)]
    [InlineData(5, 1, -1, false, true, true)]
    public void The_tutorial_shows_its_step_and_keeps_the_other_limbs_out_of_reach(int level, int step, int hand, bool locked, bool buyShown, bool startUsable)
    {
        using var f = new LabFixture((Level, level), (Tutorial, step), (Stock, 1));
        var lab = f.Lab;
        // A hand of -1 matches no index, so in those rows all the hands must be hidden.
        for (int i = 0; i < lab.Hands.Length; i++) Assert.Equal(i == hand, lab.Hands[i].ActiveSelf);
        // Locking a limb moves it to another layer, and the right arm, the one the tutorial
        // injects, keeps the normal layer throughout.
        foreach (var limb in new[] { lab.LeftArm.Owner, lab.LeftLeg.Owner, lab.RightLeg.Owner, lab.Hips.Owner, lab.Head.Owner })
            Assert.Equal(locked ? TutorialManager.LockedLayer : GameLayers.LabLimb, limb.Layer);
        Assert.Equal(GameLayers.LabLimb, lab.RightArm.Owner.Layer);
        Assert.Equal(buyShown, lab.BuyButton.Owner.ActiveSelf);
        Assert.Equal(startUsable, lab.StartButton.AcceptsTouches);
    }

    [Fact]
    public void Locked_limbs_are_not_aimed_at_even_when_the_injector_points_straight_through_them()
    {
        // The stock of 1 is needed for the rack to hand out an injector at all. Step 1 is the
        // injection step, in which the left arm is locked.
        using var f = new LabFixture((Level, 1), (Tutorial, 1), (Stock, 1));
        var handle = f.Take()!;
        f.CarryTo(handle, f.Lab.LeftArm.Owner);
        Assert.False(handle.injector.GetComponent<RayDedector>()!.rayHit);
    }

    [Fact]
    public void Buying_the_first_injector_moves_the_tutorial_to_the_injection_step()
    {
        using var f = new LabFixture((Level, 1));
        // No gold is seeded here, and this first purchase still raises the stock to 1.
        f.Lab.BuyButton.Click();
        Assert.Equal(1, f.World.Prefs.GetInt(Tutorial));
        Assert.True(f.Lab.Hands[1].ActiveSelf);
        Assert.False(f.Lab.BuyButton.Owner.ActiveSelf);
        Assert.Equal(1f, f.Stock);
    }

    [Fact]
    public void Start_breaks_the_figure_free_reports_the_start_fades_in_at_2_s_and_loads_the_level_at_4_s()
    {
        using var f = new LabFixture((Level, 4), (SaveDataName.STEROID_COUNTER, 2));
        var lab = f.Lab;
        lab.StartButton.Click();
        Assert.True(lab.Figure.Animator.IsTriggerSet("Lab_Anim"));
        Assert.Contains("Track Progress:start", f.LogLines);
        Assert.False(lab.StartButton.AcceptsTouches);

        // The clock runs to 1.9, 2.1, 3.9 and 4.1 seconds, so each event is checked a tenth of a
        // second before and after it is due.
        f.RunFor(1.9f);
        Assert.False(lab.TransitionPanel.ActiveSelf);
        f.RunFor(0.2f);
        Assert.True(lab.TransitionPanel.ActiveSelf);
        f.RunFor(1.8f);
        Assert.Equal(GameScenes.Laboratory, f.World.Scenes.ActiveIndex);
        f.RunFor(0.2f);
        Assert.Equal(4, f.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_figure_bursts_its_cuffs_as_it_breaks_free()
    {
        using var f = new LabFixture((Level, 2));
        var rig = f.Lab.Figure;
        f.Lab.StartButton.Click();
        // At 1.6 seconds the cuffs have to be gone already, which is before the transition panel
        // covers the scene at 2.
        f.RunFor(1.6f);
        foreach (var cuff in new[] { rig.CuffRightHand, rig.CuffLeftHand, rig.CuffRightFoot, rig.CuffLeftFoot })
            Assert.False(cuff!.ActiveSelf);
    }

    /// <summary>
    /// Zero and negative values come out as level 1, and the corrected number is written back: -7
    /// loads scene 1 and leaves 1 saved.
    /// </summary>
    [Theory]
    // The saved level → the scene loaded and the level saved after it; past the last a late level is drawn.
    [InlineData(1, 1)]
    [InlineData(24, 24)]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    public void The_level_to_load_is_the_saved_one_and_never_a_scene_that_is_not_a_level(int saved, int expected)
    {
        using var f = new LabFixture((Level, saved));
        Assert.Equal(expected, CanvasManager.NextLevelScene());
        Assert.Equal(expected, f.World.Prefs.GetInt(Level));
    }

    [Fact]
    public void Past_the_last_level_a_random_level_from_10_to_23_is_drawn_and_saved()
    {
        using var f = new LabFixture((Level, 25));
        for (int i = 0; i < 40; i++)
        {
            // Each draw overwrites the saved level with its result, so it has to be put past the
            // end again. Otherwise the next call would find, say, 14 and return it without
            // drawing.
            f.World.Prefs.SetInt(Level, 25 + i);
            int scene = CanvasManager.NextLevelScene();
            Assert.InRange(scene, 10, 23);
            Assert.Equal(scene, f.World.Prefs.GetInt(Level));
        }
    }

    // --- the drag injector ---

    static void DragTo(LabFixture f, SceneObject limb)
    {
        // The finger goes down on the drag stand instead of the rack. One frame must pass for the
        // model to appear before the move has anything to carry, and ten more let it follow to the
        // limb.
        f.Input.Press(0, f.Screen(LabBuilder.QuickPosition + new Vector3(0f, 0.1f, 0f)));
        f.Step();
        Assert.NotNull(f.Lab.Drag.currentInjectorModel);
        f.Input.Move(0, f.Screen(LabFixture.Middle(limb)));
        f.Step(10);
        f.Lift();
    }

    [Fact]
    public void The_drag_injector_spends_from_the_same_stock_as_the_tray()
    {
        using var f = new LabFixture((Level, 2), (Stock, 2));
        DragTo(f, f.Lab.LeftArm.Owner);
        Assert.True(f.Lab.Drag.blockClick);
        // The arm is unchanged 1.4 seconds after the release and has grown by 1.7, so the growth
        // falls between the two. Clicks stay blocked until the injection is over.
        f.RunFor(1.4f);
        Assert.Equal(0, f.Lab.LeftArm.steroidLevel);
        f.RunFor(0.3f);
        Assert.Equal(1, f.Lab.LeftArm.steroidLevel);
        Assert.Equal(1, f.Lab.Drag.injectorCount);
        // One spent injector has to show everywhere the stock is held: the float and int
        // preferences, the market's total, the tray's slots and the drag injector's own count.
        Assert.Equal(1f, f.Stock);
        Assert.Equal(1, f.World.Prefs.GetInt(Stock));
        Assert.Equal(1f, f.Lab.Market.totalInjector);
        Assert.Equal(1, f.Lab.Tray.injectors.Count(s => s.ActiveSelf));
        Assert.False(f.Lab.Drag.blockClick);
        Assert.Null(f.Lab.Drag.currentInjectorModel);
    }

    [Fact]
    public void The_drag_injector_keeps_its_count_at_a_limit_and_over_nothing()
    {
        // Level 6 is the limb's limit, so the injection goes through its motions and both
        // injectors remain.
        using var f = new LabFixture((Level, 2), (Stock, 2), (SaveDataName.RIGHT_LEG, 6));
        DragTo(f, f.Lab.RightLeg.Owner);
        f.RunFor(1.8f);
        Assert.Equal(2f, f.Stock);
        Assert.Equal(2, f.Lab.Drag.injectorCount);

        f.Input.Press(0, f.Screen(LabBuilder.QuickPosition + new Vector3(0f, 0.1f, 0f)));
        f.Step();
        var model = f.Lab.Drag.currentInjectorModel!;
        // A point in the corner of the screen, away from the figure. The dropped model is
        // destroyed within 0.6 seconds and nothing is taken from the stock.
        f.Input.Move(0, new Vector2(1000f, 1850f));
        f.Step(5);
        f.Lift();
        f.RunFor(0.6f);
        Assert.False(SceneObject.Exists(model));
        Assert.Equal(2f, f.Stock);
    }

    [Fact]
    public void A_fresh_install_has_no_injector_for_either_way_and_the_drag_stand_waits_for_the_tutorial()
    {
        using var f = new LabFixture();
        Assert.Equal(0, f.Lab.Drag.injectorCount);
        Assert.False(f.Lab.DragBridge.takeSpot.ActiveSelf);
        f.Lab.BuyButton.Click();
        f.Step();
        // The count rises to 1 with the purchase although the stand stays hidden, so its
        // visibility must not be used as a sign of stock.
        Assert.False(f.Lab.DragBridge.takeSpot.ActiveSelf);   // the tutorial goes through the rack
        Assert.Equal(1, f.Lab.Drag.injectorCount);
    }
}
