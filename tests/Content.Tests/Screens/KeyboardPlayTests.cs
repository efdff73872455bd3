/*
 * Drives the duel, the laboratory and the pause menu through scripted key presses, then checks the
 * game state those keys should have changed. A key only takes effect when the host steps, so the
 * tests alternate between setting input and stepping. Level tests add a pause menu themselves,
 * whereas the laboratory tests find one already in the world. Keyboard focus is read from the
 * world's UI system and shows which button would take the next key.
 */
using System.Numerics;
using SwoleSprint.Content.Tests.Lab;
using SwoleSprint.Content.Tests.Levels;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Screens;

/// <summary>The game's screens played by keys alone: the duel, the laboratory, the pause menu and its settings.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// Holds the key for one step and releases it for another. The second step lets the game see
    /// the key up, so two taps of the same key in a row count as two presses.
    /// </summary>
    static void Tap(ScriptedInput input, Action step, Key key)
    {
        input.HoldKey(key);
        step();
        input.ReleaseKey(key);
        step();
    }

    /// <summary>
    /// Builds the menu into the fixture's world and steps once, so that it has had a frame before a
    /// test opens it.
    /// </summary>
    static PauseMenu Menu(LevelFixture f)
    {
        var menu = Content.Screens.PauseMenuBuilder.Build();
        f.Host.Step();
        return menu;
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void The_tap_key_strikes_in_the_duel_where_the_arrow_is(Key key)
    {
        using var f = new LevelFixture();
        var duel = f.Level.End.Duel;
        f.Level.Runner.Transform.Position = f.Level.Finish.Transform.Position + new Vector3(0f, 0f, 1f);
        f.Level.KeyWalls.Root.SetActive(true);
        duel.Finish();
        f.Host.RunFor(0.3f);
        var bar = f.Level.End.HoldBar!;
        Assert.False(bar.Stopped);
        Assert.False(f.World.FindObject("Focus Ring") is { ActiveInHierarchy: true });   // no ring round the whole screen

        // Setting the arrow by hand just before the key goes down makes the outcome independent of
        // where 0.3 s of swinging left it: at -3 degrees the multiplier must be 2.
        bar.arrow!.Transform.LocalRotation = MathEx.Euler(0f, 0f, -3f);
        f.Host.Input.HoldKey(key);
        f.Host.Step();
        Assert.True(bar.Stopped);
        Assert.Equal(2f, bar.attackMultiplier);
        f.Host.Input.ReleaseKey(key);
        // The condition reads ThrownAt anew at each check and adds 0.1 s beyond the panel's delay.
        // The 2000 caps the wait; if it runs out, the panel assertion below is what fails.
        f.Host.RunUntil(() => f.World.Clock.Now >= duel.ThrownAt + DuelTuning.WinPanelDelay + 0.1f, 2000);
        Assert.True(CanvasManager.instance.WinPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void In_the_laboratory_arrows_choose_a_limb_space_injects_it_and_tab_brings_the_buttons_back()
    {
        // Starts with level 2 stored and two injectors in stock; the stock of 1 and the scene
        // index 2 checked below follow from these.
        using var f = new LabFixture((SaveDataName.LEVEL, 2), (SaveKeys.AvailableInjector, 2));
        var focus = UiSystem.For(f.World).Focus;
        var keys = f.World.FindObjectOfType<LabKeyboard>()!;
        Assert.Same(f.Lab.StartButton, focus.Focused);

        // Choosing a limb takes the focus off the start button. That matters for the next key:
        // Space with a button still focused could press it instead of injecting.
        Tap(f.Input, () => f.Step(), Key.Right);
        Assert.NotNull(keys.Chosen);
        Assert.Null(focus.Focused);
        var chosen = keys.Chosen!;
        var limb = chosen.GetComponent<LimbGrowthManager>()!;
        int before = limb.steroidLevel;
        Assert.True(f.World.FindObject("Limb Choice")!.ActiveInHierarchy);

        Tap(f.Input, () => f.Step(), Key.Space);
        f.RunFor(0.2f);
        Assert.Equal(before + 1, limb.steroidLevel);
        Assert.Equal(1f, f.Stock);
        Assert.Equal(GameScenes.Laboratory, f.World.Scenes.ActiveIndex);   // the tap went to the limb, not the start

        Tap(f.Input, () => f.Step(), Key.Left);
        Assert.NotSame(chosen, keys.Chosen);

        // Tab undoes the choice and returns the focus to the start button, so the Enter that
        // follows starts the level instead of acting on a limb.
        Tap(f.Input, () => f.Step(), Key.Tab);
        Assert.Same(f.Lab.StartButton, focus.Focused);
        Assert.Null(keys.Chosen);
        Tap(f.Input, () => f.Step(), Key.Enter);
        // The start is not immediate: the level is loaded only some time after the press, within
        // these 4.2 s.
        f.RunFor(4.2f);
        Assert.Equal(2, f.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Escape_in_the_laboratory_opens_the_menu_without_restart_and_stops_the_game_until_it_resumes()
    {
        using var f = new LabFixture((SaveDataName.LEVEL, 2), (SaveKeys.AvailableInjector, 2));
        var pause = f.World.FindObjectOfType<PauseMenu>()!;
        Tap(f.Input, () => f.Step(), Key.Escape);
        Assert.True(pause.IsOpen);
        Assert.True(f.World.Paused);
        Assert.False(pause.restartButton!.ActiveSelf);
        var focus = UiSystem.For(f.World).Focus;
        Assert.Equal("Resume Button", focus.Focused!.Name);
        // Stepping the host 30 times must leave the clock at exactly this value, which shows that
        // the pause stops game time while frames go on.
        float now = f.World.Clock.Now;
        f.Step(30);
        Assert.Equal(now, f.World.Clock.Now);

        // Arrows walk the menu here; the laboratory's limbs wait.
        Tap(f.Input, () => f.Step(), Key.Down);
        Assert.Equal("Settings Button", focus.Focused!.Name);
        Assert.Null(f.World.FindObjectOfType<LabKeyboard>()!.Chosen);
        Tap(f.Input, () => f.Step(), Key.P);
        Assert.False(pause.IsOpen);
        Assert.False(f.World.Paused);
        // The clock moves only when the host steps, so one more step is needed after closing
        // before it can be seen to advance.
        f.Step();
        Assert.True(f.World.Clock.Now > now);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_restart_reloads_the_level_at_full_speed()
    {
        using var f = new LevelFixture();
        var pause = Menu(f);
        // A restart loads the same level again, so the active index could not tell it from no load
        // at all; the load count can.
        int loads = f.World.Scenes.LoadCount;
        f.World.Clock.Scale = DuelTuning.BlowSlowScale;   // as in the final blow's slow motion
        // Lost window focus reaches the game as this flag, which the next step turns into an open
        // menu.
        f.World.PauseRequested = true;
        f.Host.Step();
        Assert.True(pause.IsOpen);
        Assert.True(pause.restartButton!.ActiveSelf);
        // Restart has to undo both the pause and the slow motion; a scale left over from the blow
        // would make the new run play slowly.
        pause.Restart();
        f.Host.Step();
        Assert.False(f.World.Paused);
        Assert.Equal(loads + 1, f.World.Scenes.LoadCount);
        Assert.Equal(1f, f.World.Clock.Scale);
    }

    [Fact]
    public void The_settings_card_stores_what_keys_change_and_shows_what_is_stored()
    {
        // A fresh folder per run means the panel starts from defaults, such as the 70% music
        // checked below, and runs cannot read each other's settings.
        string dir = Path.Combine(Path.GetTempPath(), "swole-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new LevelFixture())
            {
                // The store is put in place before the menu is built, so the changes made by keys
                // below end up in the folder that is reopened at the end.
                f.World.Settings = SettingsStore.Open(dir);
                var pause = Menu(f);
                pause.Open();
                pause.OpenSettings();
                f.Host.Step();
                var panel = f.World.FindObjectOfType<SettingsPanel>()!;
                var focus = UiSystem.For(f.World).Focus;
                Assert.Same(panel.musicSlider!.Owner.GetComponent<Button>(), focus.Focused);
                Assert.Equal("70%", panel.musicValue!.Value);

                // Down walks the rows in a fixed order, and Left lowers a volume by 0.1. Space
                // flips the fullscreen, frame counter and nudge rows; vsync is passed over
                // untouched, so its value at the end is the default.
                Tap(f.Host.Input, f.Host.Step, Key.Left);             // music 0.7 → 0.6
                Tap(f.Host.Input, f.Host.Step, Key.Down);             // effects
                Tap(f.Host.Input, f.Host.Step, Key.Left);             // effects 1 → 0.9
                Tap(f.Host.Input, f.Host.Step, Key.Down);             // fullscreen
                Tap(f.Host.Input, f.Host.Step, Key.Space);
                Tap(f.Host.Input, f.Host.Step, Key.Down);             // vsync
                Tap(f.Host.Input, f.Host.Step, Key.Down);             // frame counter
                Tap(f.Host.Input, f.Host.Step, Key.Space);
                Tap(f.Host.Input, f.Host.Step, Key.Down);             // camera nudge
                Tap(f.Host.Input, f.Host.Step, Key.Space);
                Assert.Equal(0.6f, f.World.Audio.MusicVolume, 3);
                Assert.Equal("OFF", panel.switchStates[(int)SettingSwitch.CameraNudge]!.Value);
                Assert.False(CanvasManager.instance.haptickOn!.ActiveSelf);   // the level's vibration button follows

                Tap(f.Host.Input, f.Host.Step, Key.Backspace);        // back to the menu
                Assert.False(pause.SettingsOpen);
                Assert.True(pause.IsOpen);
                // The nudge switch is kept in the preferences, not in the settings store. The
                // fallback of 1 makes a 0 proof that the value was written.
                Assert.Equal(0, f.World.Prefs.GetInt(SaveKeys.Haptick, 1));
            }

            var again = SettingsStore.Open(dir);
            // A second store opened on the same folder has only the disk to read from. The volumes
            // are compared exactly here, without the three-decimal tolerance used above. The last
            // item is negated, so false means the frame counter is on.
            Assert.Equal((0.6f, 0.9f, true, true, false), (again.MusicVolume, again.EffectsVolume, again.Fullscreen, again.VSync, !again.FrameCounter));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
