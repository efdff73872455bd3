/*
 * Tests what the player sees around a level: haptics toggle, level label, gem bursts, win and lose
 * panels, pulsing buttons, anchors projected into the world, and the run summary. Each test builds
 * a HubScene, using its extra callback for state that must be in place before the scene's
 * components start. It then calls handlers directly or sends taps through the host's input, steps
 * time, and reads the canvas, preferences or hub. Several checks depend on exact delays, so
 * changing an animation time can move them.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests.Screens;

public class LevelScreensTests
{
    static Vector2 CentreOf(Button b)
    {
        var r = b.Target!.Rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>
    /// Press and release are stepped separately, so the interface handles them in different frames;
    /// a caller's timing therefore moves on by two frames per tap.
    /// </summary>
    static void Tap(HubScene s, Vector2 at)
    {
        s.Host.Input.Press(7, at);
        s.Host.Step();
        s.Host.Input.Release(7);
        s.Host.Step();
    }

    /// <summary>
    /// A missing setting counts as on. Of the stored values tried, 1 means on, while 0 and 2 both
    /// mean off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_haptics_toggle_shows_the_button_of_the_stored_setting(int? haptick, bool on)
    {
        using var s = new HubScene(extra: scene =>
        {
            if (haptick is int h) scene.W.Prefs.SetInt(SaveKeys.Haptick, h);
        });
        Assert.Equal(on, s.Canvas.haptickOn!.ActiveSelf);
        Assert.Equal(!on, s.Canvas.haptickOff!.ActiveSelf);
    }

    [Fact]
    public void The_haptics_handlers_store_the_setting_the_hub_and_enemies_read()
    {
        using var s = new HubScene();
        s.Canvas.HaptickOff();
        // The fallback is the opposite of the expected value, so a handler that stored nothing
        // would fail here. The later read does the same with 0.
        Assert.Equal(0, s.W.Prefs.GetInt(SaveKeys.Haptick, 1));
        // The same hub action is run under both settings: no haptic call while off, then one soft
        // impact once on, without reloading the scene.
        s.Hub.InjectorOpen(1);
        Assert.Equal(0, s.Haptics.CallCount);
        s.Canvas.HaptickOn();
        Assert.Equal(1, s.W.Prefs.GetInt(SaveKeys.Haptick, 0));
        s.Hub.InjectorOpen(1);
        Assert.Equal(1, s.Haptics.SoftImpacts);
    }

    [Fact]
    public void The_level_label_shows_the_total_level()
    {
        using var s = new HubScene(extra: scene => scene.W.Prefs.SetInt(SaveKeys.TotalLevel, 12));
        Assert.Equal("Lvl12", s.Canvas.levelText!.Value);
        // With no total level stored, the label starts from 1.
        using var fresh = new HubScene();
        Assert.Equal("Lvl1", fresh.Canvas.levelText!.Value);
    }

    [Fact]
    public void Ten_pooled_gem_bursts_play_in_turn_and_the_eleventh_gem_replays_the_first()
    {
        using var s = new HubScene();
        var bursts = s.Canvas.GemBursts;
        Assert.Equal(10, bursts.Count);
        Assert.All(bursts, b => Assert.Equal("Gems Particles Parent", b.Transform.Parent!.Owner.Name));
        Assert.All(bursts, b => Assert.True(b.Owner.ActiveInHierarchy && !b.IsPlaying));
        // Indexes 0 to 10 make eleven gems: the six even ones add 1 and the five odd ones add 3,
        // giving 21. Each burst is placed at x = i, so burst 0 moves from 0 to 10 when it is
        // reused while burst 1 stays at 1.
        for (int i = 0; i < 11; i++)
        {
            s.Canvas.GemCollectingNew(i % 2 == 0 ? 1 : 3);
            s.Canvas.GemPartical(new Vector3(i, 0f, 0f));
        }
        Assert.Equal(6 * 1 + 5 * 3, s.Canvas.collectedGem);
        Assert.Equal(new Vector3(10f, 0f, 0f), bursts[0].Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), bursts[1].Transform.Position);
        // This amount goes to totalGem, a different field from the collectedGem checked above.
        s.Canvas.GemCollecting(2.5f);
        Assert.Equal(2.5f, s.Canvas.totalGem);
    }

    [Fact]
    public void A_canvas_without_a_burst_template_counts_gems_without_bursts()
    {
        // Removing the template leaves an empty pool, and picking up a gem must still work with no
        // burst to play.
        using var s = new HubScene(extra: scene => scene.Canvas.gemParticals = null);
        Assert.Empty(s.Canvas.GemBursts);
        var gem = s.Pickup(GameTags.Gem, new Vector3(0f, 0.5f, 1f));
        s.Host.Step();
        s.PlaceRunner(new Vector3(0f, 0f, 1f));
        Assert.Equal(1, s.Canvas.collectedGem);
    }

    [Fact]
    public void The_lose_panel_ignores_taps_while_it_fades_in_then_retry_reloads_the_same_level_with_progress_kept()
    {
        using var s = new HubScene();
        // The two progress values differ, so a retry that swapped, advanced or reset either of
        // them would be noticed.
        s.W.Prefs.SetInt(SaveDataName.LEVEL, 4);
        s.W.Prefs.SetInt(SaveKeys.TotalLevel, 9);
        // Kept so the end of the test can show that the reload built a new, living hub instead of
        // reviving this one.
        var dead = s.Hub;
        dead.PlayerDead(false);
        // At 0.55 seconds the panel is already active but still fading in, so the first tap must
        // not count as a click. Another half second is enough for Retry to accept one.
        s.Host.RunFor(0.55f);
        Assert.True(s.Canvas.LosePanel!.ActiveInHierarchy);
        int loads = s.W.Scenes.LoadCount;

        Tap(s, CentreOf(s.Retry));
        Assert.Equal(0, s.Retry.ClickCount);
        s.Host.RunFor(0.5f);
        Tap(s, CentreOf(s.Retry));
        Assert.Equal(loads + 1, s.W.Scenes.LoadCount);
        Assert.Equal(1, s.W.Scenes.ActiveIndex);
        Assert.Equal(4, s.W.Prefs.GetInt(SaveDataName.LEVEL));
        Assert.Equal(9, s.W.Prefs.GetInt(SaveKeys.TotalLevel));
        var hub = s.W.FindObjectOfType<InteractionSystem>()!;
        Assert.NotSame(dead, hub);
        Assert.False(hub.Dead);
    }

    [Fact]
    public void The_win_panel_opens_on_a_win()
    {
        using var s = new HubScene();
        // A static call, whose effect is read on this scene's canvas without stepping a frame.
        CanvasManager.EnableEndPanel(true);
        Assert.True(s.Canvas.WinPanel!.ActiveSelf);
        Assert.False(s.Canvas.LosePanel!.ActiveSelf);
    }

    [Fact]
    public void A_button_pulses_for_ever_from_half_a_second_after_it_first_becomes_pressable()
    {
        using var s = new HubScene();
        var o = new SceneObject("Next", s.Canvas.Transform);
        o.AddComponent<RectTransform>();
        o.AddComponent<Image>();
        // Starts unpressable, so the pulse has to wait: one second passes with the scale still at
        // 1.
        var button = o.AddComponent<Button>(b => b.Interactable = false);
        var pulse = o.AddComponent<ButtonAnimController>();
        s.Host.RunFor(1f);
        Assert.False(pulse.IsPulsing);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);

        button.Interactable = true;
        s.Host.Step();
        Assert.True(pulse.IsPulsing);
        // Pulsing is flagged at once but the scale holds for half a second. At 0.45 it is still 1;
        // at 1.0, half a second into the growth, it is above 1.45. The next half second shrinks it
        // back, so a full cycle takes about one second.
        s.Host.RunFor(0.45f);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        s.Host.RunFor(0.55f);
        Assert.True(o.Transform.LocalScale.X > 1.45f);
        button.Interactable = false;   // once started it never stops
        s.Host.RunFor(0.5f);
        Assert.True(o.Transform.LocalScale.X < 1.05f);
        s.Host.RunFor(0.5f);
        Assert.True(o.Transform.LocalScale.X > 1.45f);
    }

    [Fact]
    public void A_user_interface_anchor_finds_the_world_point_under_it_or_stays_at_zero()
    {
        using var s = new HubScene(extra: scene =>
        {
            // No virtual camera moves the main one here; the manager itself stays, as the runner reports to it.
            foreach (var vc in scene.Cams.Owner.GetComponentsInChildren<VirtualCamera>(true)) vc.Owner.SetActive(false);
            // The camera aims at (50, 0, 0), which lies on the top face of the ground box: centre
            // at -0.5 plus half its height of 1. The box is just 4 by 4, so a ray through the
            // screen corner misses it.
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(50f, 6f, -8f);
            cam.Transform.LookAt(new Vector3(50f, 0f, 0f));
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(50f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 1f, 4f));
        });
        UiToWorldPosition Anchor(Vector2 at)
        {
            var ui = new SceneObject("Anchor", s.Canvas.Transform);
            var rect = ui.AddComponent<RectTransform>(r => { r.Anchor = Vector2.Zero; r.AnchoredPosition = at; });
            return new SceneObject("Projector").AddComponent<UiToWorldPosition>(p => p.uiPosition = rect);
        }
        // The screen centre, whose ray must meet the point the camera looks at. The corner anchor
        // hits nothing and must report zero.
        var middle = Anchor(new Vector2(540f, 960f));
        var corner = Anchor(new Vector2(5f, 5f));
        s.Host.Step();
        var hit = middle.WorldPos();
        Assert.True(Vector3.Distance(new Vector3(50f, 0f, 0f), hit) < 0.01f, $"got {hit}");
        Assert.Equal(Vector3.Zero, corner.WorldPos());
    }

    [Fact]
    public void The_run_summary_says_running_finish_lost_or_won()
    {
        // The start level is given so the summary can be matched against a known 3; the last scene
        // below leaves it out and reports 5.
        using var s = new HubScene(startLevel: 3f);
        s.Canvas.GemCollectingNew(3);
        var summary = RunSummary.Capture(s.W);
        Assert.Equal(("running", 3f, 3, 1, 1), (summary.result, summary.playerLevel, summary.collectedGem, summary.scene, summary.seed));
        Assert.Equal(s.W.Clock.FrameCount, summary.frames);

        s.Move.MoveForward = true;
        // Finishing does not stop the runner immediately: it still moves forward after 0.05
        // seconds and has stopped by 0.15.
        s.Boss!.Finish();
        s.Host.RunFor(0.05f);
        Assert.True(s.Move.MoveForward);
        s.Host.RunFor(0.1f);
        Assert.False(s.Move.MoveForward);
        Assert.Equal("finish", RunSummary.ResultOf(s.W));
        // Opening the win panel turns the result from "finish" into "won", so the order of these
        // steps matters.
        CanvasManager.EnableEndPanel(true);
        Assert.Equal("won", RunSummary.ResultOf(s.W));

        using var lost = new HubScene();
        lost.Hub.PlayerDead(true);
        var json = RunSummary.Capture(lost.W).ToJson();
        Assert.Contains("\"result\":\"lost\"", json);
        Assert.Contains("\"playerLevel\":5", json);
    }
}
