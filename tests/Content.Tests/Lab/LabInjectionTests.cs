/*
 * Takes injectors from the rack with the scripted finger, carries them to a limb and checks what
 * the release does to the limb, the stock, the tray and the tutorial. The usual path is Take,
 * CarryTo, Lift and then a timed run, because the release starts an injection whose effect comes
 * later. CarryTo steers by the needle's tip, and the RayDedector's hit names the limb that will
 * receive the injection. The stock falls when the part grows, not when the injector is picked up
 * or let go.
 */
using SwoleSprint.Content.Lab;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Lab;

/// <summary>Injectors taken from the rack by a finger and carried onto the figure in the built laboratory.</summary>
public class LabInjectionTests
{
    const string Level = SaveDataName.LEVEL, Tutorial = SaveDataName.TUTORIAL, Stock = SaveKeys.AvailableInjector;

    /// <summary>
    /// Counts the injectors visible on the tray. While one is held this is one less than the saved
    /// stock, since the stock is not spent yet.
    /// </summary>
    static int ShownSlots(LabScene lab) => lab.Tray.injectors.Count(s => s.ActiveSelf);

    [Fact]
    public void The_tutorial_injection_grows_the_right_arm_at_0_75_s_spends_one_and_moves_to_the_start_step()
    {
        using var f = new LabFixture((Level, 1), (Tutorial, 1), (Stock, 2));
        var lab = f.Lab;
        Assert.Equal(2, ShownSlots(lab));
        // Holding an injector hides the button's parent, so that object is what has to be watched,
        // not the button.
        var buyParent = lab.BuyButton.Owner.Transform.Parent!.Owner;

        var handle = f.Take()!;
        Assert.NotNull(handle);
        f.Step();
        Assert.Equal(1, ShownSlots(lab));               // the held one left the tray
        Assert.False(buyParent.ActiveSelf);
        Assert.All(lab.Hands, h => Assert.False(h.ActiveSelf));

        f.CarryTo(handle, lab.RightArm.Owner);
        var dedector = handle.injector.GetComponent<RayDedector>()!;
        Assert.True(dedector.rayHit);
        Assert.Same(lab.RightArm.Owner, dedector.hit.Collider.Owner);

        f.Lift();
        // Lift runs one frame and this runs 41, so the check falls at 0.70 seconds. The 7 frames
        // of the next run bring it to about 0.82, on the other side of 0.75.
        f.RunFor(0.68f);
        Assert.Equal(0, lab.RightArm.steroidLevel);
        // Letting go has not spent anything yet: until the arm grows the stock still reads 2.
        Assert.Equal(2f, f.Stock);
        f.RunFor(0.12f);
        Assert.Equal(1, lab.RightArm.steroidLevel);
        Assert.Equal(1, f.World.Prefs.GetInt(SaveDataName.RIGHT_ARM));
        Assert.Equal(1f, f.Stock);
        Assert.Equal(1, f.World.Prefs.GetInt(Stock));
        Assert.Equal(2, f.World.Prefs.GetInt(Tutorial));
        Assert.True(lab.Hands[2].ActiveSelf);
        Assert.True(lab.StartButton.Interactable);
        Assert.Equal(1, ShownSlots(lab));

        Assert.True(dedector.rb.IsKinematic);
        // Thirty more frames bring the time since the release to about 1.32 seconds, just past the
        // fall at 1.25.
        f.RunFor(0.5f);
        Assert.False(dedector.rb.IsKinematic);          // the spent injector falls at 1.25 s
        Assert.True(buyParent.ActiveSelf);
    }

    [Fact]
    public void An_injection_and_a_purchase_are_each_one_save()
    {
        // A store on disk is needed to count saves and read them back. The random name keeps runs
        // from sharing a directory.
        string dir = Path.Combine(Path.GetTempPath(), "swole-lab-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var f = new LabFixture(PreferenceStore.Open(dir), (Level, 1), (Tutorial, 1), (Stock, 2), (SaveDataName.TOTAL_GOLD, 100));
            var handle = f.Take()!;
            f.Step();
            f.CarryTo(handle, f.Lab.RightArm.Owner);
            f.Lift();
            f.RunFor(0.68f);
            // Taken right before the arm grows, so the difference below covers the injection and
            // leaves out saves made while loading or carrying.
            int saves = f.World.Prefs.SaveCount;
            f.RunFor(0.12f);
            // The limb's level, both slots of the stock and the tutorial step.
            Assert.Equal(saves + 1, f.World.Prefs.SaveCount);
            // A second store opened on the same directory shows what has reached the disk, not
            // what the running world holds in memory.
            var disk = PreferenceStore.Open(dir);
            Assert.Equal((1, 1, 1f, 2), (disk.GetInt(SaveDataName.RIGHT_ARM), disk.GetInt(Stock), disk.GetFloat(Stock), disk.GetInt(Tutorial)));
        }
        finally
        {
            // The fixture is declared inside the try block, so it is disposed before this delete
            // runs.
            Directory.Delete(dir, recursive: true);
        }
        try
        {
            // The directory was just deleted, so this half starts from an empty store. One
            // purchase takes the stock from 2 to 3, the count bought from 1 to 2 and the gold from
            // 100 to 90, all in one save.
            using var f = new LabFixture(PreferenceStore.Open(dir), (Level, 4), (Tutorial, 3), (Stock, 2), (SaveDataName.TOTAL_GOLD, 100), (SaveDataName.STEROID_COUNTER, 1));
            int saves = f.World.Prefs.SaveCount;
            Assert.True(f.Lab.BuyButton.Click());
            // The stock, the count bought and the gold.
            Assert.Equal(saves + 1, f.World.Prefs.SaveCount);
            var disk = PreferenceStore.Open(dir);
            Assert.Equal((3, 2, 90), (disk.GetInt(Stock), disk.GetInt(SaveDataName.STEROID_COUNTER), disk.GetInt(SaveDataName.TOTAL_GOLD)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Growth and cost go together: a head at 2 grows to 3 and the stock falls from 2 to 1, while a
    /// head at 4 stays there and the stock stays at 2.
    /// </summary>
    [Theory]
    // A limb at its limit plays the needle and spends nothing; the head's injection happens in its own check.
    [InlineData(SaveDataName.RIGHT_ARM, 6f, 6f, 2f)]
    [InlineData(SaveDataName.HIPS, 6f, 6f, 2f)]
    [InlineData(SaveDataName.HEAD_STREOID_COUNT, 4f, 4f, 2f)]
    [InlineData(SaveDataName.HEAD_STREOID_COUNT, 2f, 3f, 1f)]
    [InlineData(SaveDataName.LEFT_LEG, 3f, 4f, 1f)]
    public void An_injection_spends_one_injector_only_when_the_part_grows(string part, float before, float after, float stockAfter)
    {
        using var f = new LabFixture((Level, 2), (Stock, 2), (part, before));
        var lab = f.Lab;
        var limb = part switch
        {
            SaveDataName.RIGHT_ARM => lab.RightArm.Owner,
            SaveDataName.HIPS => lab.Hips.Owner,
            SaveDataName.LEFT_LEG => lab.LeftLeg.Owner,
            _ => lab.Head.Owner,
        };
        var handle = f.Take()!;
        f.CarryTo(handle, limb);
        Assert.Same(limb, handle.injector.GetComponent<RayDedector>()!.hit.Collider.Owner);
        f.Lift();
        // Twice the 0.75 seconds an arm takes to grow, so the outcome is settled whether or not
        // the part could grow.
        f.RunFor(1.5f);

        // The head's level is saved as a float and the other parts' as ints, so each has to be
        // read with the matching getter.
        float saved = part == SaveDataName.HEAD_STREOID_COUNT ? f.World.Prefs.GetFloat(part) : f.World.Prefs.GetInt(part);
        Assert.Equal(after, saved);
        Assert.Equal(stockAfter, f.Stock);
        Assert.Equal((int)stockAfter, ShownSlots(lab));
        // The message is expected for a limb at 6. The head at 4 also refuses the injection, but
        // without logging it.
        Assert.Equal(before == 6f && part != SaveDataName.HEAD_STREOID_COUNT, f.LogLines.Contains("Reached grow-up limit"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drop_with_the_needle_tip_over_an_arm_injects_that_arm(bool left)
    {
        using var f = new LabFixture((Level, 2), (Stock, 2));
        var arm = left ? f.Lab.LeftArm : f.Lab.RightArm;
        var handle = f.Take()!;
        f.CarryTo(handle, arm.Owner);
        var dedector = handle.injector.GetComponent<RayDedector>()!;
        var tip = f.Screen(dedector.TipPoint);
        // CarryTo corrects the finger step by step from the distance left on the screen, so the
        // tip ends near the middle and not exactly on it; 12 pixels are allowed.
        Assert.True((tip - f.Screen(LabFixture.Middle(arm.Owner))).Length() < 12f, $"the tip is at {tip}");
        Assert.True(dedector.rayHit);
        Assert.Same(arm.Owner, dedector.hit.Collider.Owner);
        // A ray leaning 30 degrees down from the injector, as the aim once was, passes under the arm.
        var leaning = MathEx.Euler(30f, 0f, 0f).Rotate(handle.injector.Transform.Forward);
        // The same origin, length and layer mask as the real aim, so the direction alone makes
        // this ray miss the arm.
        bool leanHits = Physics.Raycast(handle.injector.Transform.Position, leaning, out var h, RayDedector.RayLength, dedector.layerMask)
            && h.Collider.Owner == arm.Owner;
        Assert.False(leanHits);
        // The arm under the needle glows, and only it.
        Assert.Equal([arm.Owner], f.World.FindObjectsOfType<LimbGlow>().Where(g => g.IsLit).Select(g => g.Owner));

        f.Lift();
        // The glow must be gone one frame after the release, well before the arm grows.
        Assert.DoesNotContain(f.World.FindObjectsOfType<LimbGlow>(), g => g.IsLit);
        f.RunFor(1.5f);
        Assert.Equal(1, arm.steroidLevel);
        Assert.Equal(1f, f.Stock);
    }

    [Fact]
    public void A_release_aimed_at_nothing_drops_the_injector_and_the_tray_shows_it_again()
    {
        using var f = new LabFixture((Level, 1), (Tutorial, 1), (Stock, 2));
        var lab = f.Lab;
        var handle = f.Take()!;
        f.Input.Move(0, new System.Numerics.Vector2(1000f, 1850f));   // up in the corner, over the wall
        f.Step(40);
        var dedector = handle.injector.GetComponent<RayDedector>()!;
        Assert.False(dedector.rayHit);
        Assert.False(lab.Hands[1].ActiveSelf);

        f.Lift();
        // The slot and the tutorial hand come back at the release, while the dropped injector is
        // still falling. It is destroyed within the next 0.6 seconds.
        Assert.Equal(2, ShownSlots(lab));
        Assert.True(lab.Hands[1].ActiveSelf);
        Assert.False(dedector.rb.IsKinematic);
        f.RunFor(0.6f);
        Assert.False(SceneObject.Exists(handle.Owner));
        Assert.Equal(2f, f.Stock);
        Assert.Equal(0, lab.RightArm.steroidLevel);

        // The tray hands out the next one as before.
        Assert.NotNull(f.Take());
    }

    [Fact]
    public void An_empty_stock_hides_the_take_control_and_every_slot_and_hands_out_nothing()
    {
        // No stock is seeded, which must behave like a stock of zero.
        using var f = new LabFixture((Level, 2));
        Assert.False(f.Lab.Tray.injButton.ActiveSelf);
        Assert.False(f.Lab.Tray.shapeSpawner.ActiveSelf);
        Assert.Equal(0, ShownSlots(f.Lab));
        Assert.Null(f.Take());

        // Buying one brings the rack back.
        f.Input.Release(0);
        // The failed take left the finger down. The release gets a frame of its own so that the
        // purchase does not happen during a press.
        f.Step();
        f.Lab.BuyButton.Click();
        Assert.True(f.Lab.Tray.injButton.ActiveSelf);
        Assert.Equal(1, ShownSlots(f.Lab));
    }
}
