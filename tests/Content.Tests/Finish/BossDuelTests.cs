/*
 * Plays the end of a level on a headless fixture, from the finish trigger to the win panel.
 * AtTheBar brings the duel to the point where the hold bar waits for a touch; each test then sets
 * the arrow's angle by hand, touches the screen and checks what follows. One test covers how the
 * angle and the saved power choose the target, the other the timing of the blow, the throw and the
 * panel. Steps of the host move the game clock, so times are compared on that clock.
 */
using System.Numerics;
using SwoleSprint.Content.Tests.Levels;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Finish;

/// <summary>The duel on a built level: the finish starts it and a touch on the hold-bar panel strikes.</summary>
public class BossDuelTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it. A null power leaves the saved
    /// value untouched, while 0 is written like any other number.
    /// </summary>
    static (LevelFixture F, BossState Duel, HoldBar Bar) AtTheBar(int? power = null)
    {
        var f = new LevelFixture();
        if (power is int p) f.World.Prefs.SetInt(SaveDataName.POWERLEVEL, p);
        var duel = f.Level.End.Duel;
        // As at the finish trigger: the runner past it, the key-wall row shown, the approach started.
        var finish = f.Level.Finish.Transform.Position;
        f.Level.Runner.Transform.Position = finish + new Vector3(0f, 0f, 1f);
        f.Level.KeyWalls.Root.SetActive(true);
        duel.Finish();
        f.Host.RunFor(0.3f);
        return (f, duel, f.Level.End.HoldBar!);
    }

    /// <summary>
    /// Press and release each get a step of their own, so the game sees the touch begin in one
    /// frame and end in another.
    /// </summary>
    static void Tap(LevelFixture f)
    {
        var centre = f.World.Input.ScreenSize * 0.5f;
        f.Host.Input.Press(0, centre);
        f.Host.Step();
        f.Host.Input.Release(0);
        f.Host.Step();
    }

    /// <summary>
    /// An angle near zero is the best stop and 47 a poor one: at the default power they give marks
    /// 4 and 2. With 40 saved, the same good stop reaches mark 61 and counts 61 walls, yet only 7
    /// open.
    /// </summary>
    [Theory]
    [InlineData(-3f, null, 4, 4, 4)]
    [InlineData(25f, null, 3, 2, 2)]
    [InlineData(47f, null, 2, 1, 1)]
    [InlineData(-3f, 40, 61, 61, 7)]       // only the seven unlocked walls open
    [InlineData(-3f, 0, 0, 0, 0)]
    public void The_zone_of_the_stop_and_the_saved_power_pick_the_mark_and_the_open_walls(float angle, int? power, int mark, int walls, int opened)
    {
        var (f, duel, bar) = AtTheBar(power);
        using var _ = f;
        // Placed by hand right before the touch, so the result does not depend on how far the
        // arrow has swung.
        bar.arrow!.Transform.LocalRotation = MathEx.Euler(0f, 0f, angle);
        Tap(f);
        // Longer than the 0.9 s from blow to throw that the other test measures, so mark and walls
        // are settled by now.
        f.Host.RunFor(1.2f);

        Assert.Equal((mark, walls), (duel.FlightIndex, duel.WallCount));
        Assert.Same(f.Level.RoadEnd.Datas[mark], f.Level.End.Launcher.target);
        // An open wall is one whose collider has become a trigger.
        Assert.Equal(opened, f.Level.End.KeyWalls.wallColliders.Count(w => w.IsTrigger));
    }

    [Fact]
    public void The_final_blow_slows_time_brings_the_close_up_then_the_combo_the_throw_and_the_win_panel_7_s_later()
    {
        var (f, duel, bar) = AtTheBar();
        using var _ = f;
        var end = f.Level.End;
        Assert.True(bar.Owner.ActiveInHierarchy);
        Assert.True(duel.isPlayerAttack && duel.end);
        Assert.Equal(1, end.CloseUp.Priority);
        var canvas = CanvasManager.instance;
        var runner = f.World.FindObjectOfType<InteractionSystem>()!.GetComponent<Animator>()!;

        bar.arrow!.Transform.LocalRotation = MathEx.Euler(0f, 0f, -3f);
        f.Host.Input.Press(0, f.World.Input.ScreenSize * 0.5f);
        f.Host.Step();
        // Taken just after the frame that registers the touch; the later durations are counted
        // from here.
        float t0 = f.World.Clock.Now;
        Assert.True(bar.Stopped);
        Assert.Equal(DuelTuning.BlowSlowScale, f.World.Clock.Scale);
        Assert.Equal(50, end.CloseUp.Priority);
        // A second touch strikes no more: one call per duel.
        f.Host.Input.Release(0);
        f.Host.Step();
        f.Host.Input.Press(0, f.World.Input.ScreenSize * 0.5f);
        f.Host.Step();
        f.Host.Input.Release(0);

        f.Host.RunUntil(() => f.World.Clock.Scale == 1f, 600);
        Assert.Equal(DuelTuning.BlowSlowSeconds, f.World.Clock.Now - t0, 0.02f);
        Assert.Equal(1, end.CloseUp.Priority);
        // The combo must not have begun when the slow motion ends; it starts a little later, 0.9 s
        // after the blow.
        Assert.False(runner.GetInteger("ArmId") == 10);

        f.Host.RunUntil(() => runner.GetInteger("ArmId") == 10, 60);
        Assert.Equal(0.9f, f.World.Clock.Now - t0, 0.02f);       // the combo
        Assert.Equal(duel.ThrownAt, f.World.Clock.Now, 0.001f);
        Assert.True(end.Flight.Owner.ActiveSelf);
        Assert.False(duel.vCamGame!.Owner.ActiveSelf);
        f.Host.RunFor(0.25f);
        Assert.Equal(30, CamManager.instance!.cineCamBossFinish!.Priority);
        Assert.False(bar.Owner.ActiveInHierarchy);   // gone 0.3 s after the slow motion

        // Stops 0.05 s short of the deadline, then runs 0.1 s on, so the panel has to open within
        // that narrow window.
        f.Host.RunUntil(() => f.World.Clock.Now >= duel.ThrownAt + DuelTuning.WinPanelDelay - 0.05f, 1000);
        Assert.False(canvas.WinPanel!.ActiveInHierarchy);
        f.Host.RunFor(0.1f);
        Assert.True(canvas.WinPanel!.ActiveInHierarchy);
        Assert.False(canvas.LosePanel!.ActiveInHierarchy);
        // Inactive objects are included because the bar is hidden by now. One fired tap in total
        // confirms that the second touch did nothing.
        Assert.Equal(1, f.World.FindObjectsOfType<HoldBarTap>(includeInactive: true).Count(t => t.Fired));
    }
}
