/*
 * Builds the level canvas as scene 3 of a headless world and presses its buttons through touch
 * input, so that layout, hit testing and handlers are tested together. The constructor loads the
 * scene and steps one frame before a test begins; Tap then finds a control's place on the screen
 * and presses its centre. The scene's builder sets _canvas, so a reload replaces it.
 */
using System.Numerics;
using SwoleSprint.Content.Screens;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.App.Tests;

/// <summary>The level canvas as the level builder makes it, pressed by touches.</summary>
public class LevelCanvasTests : IDisposable
{
    readonly HeadlessHost _host = new();
    CanvasManager _canvas = null!;

    public LevelCanvasTests()
    {
        _host.World.Scenes.Register(3, "Canvas", _ => _canvas = LevelCanvasBuilder.Build());
        _host.World.Scenes.LoadNow(3);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    void Tap(SceneObject target)
    {
        var r = target.GetComponent<RectTransform>()!.ScreenRect;
        // Press and release fall in separate frames, with a step after each, so the game sees both
        // states of the touch.
        _host.Input.Press(1, new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        _host.Step();
        _host.Input.Release(1);
        _host.Step();
    }

    [Fact]
    public void The_canvas_wires_its_manager_and_the_haptics_toggle_flips_by_touch()
    {
        Assert.Same(_canvas, CanvasManager.instance);
        Assert.Equal("Lvl1", _canvas.levelText!.Value);
        Assert.Equal(10, _canvas.GemBursts.Count);
        Assert.Equal(2, _canvas.enemyLevelSprites.Length);
        Assert.True(_canvas.haptickOn!.ActiveSelf);

        Tap(_canvas.haptickOn);
        // The default is the opposite of the expected value, so a key that was not written fails
        // the test.
        Assert.Equal(0, _host.World.Prefs.GetInt(SaveKeys.Haptick, 1));
        Assert.False(_canvas.haptickOn.ActiveSelf);
        Assert.True(_canvas.haptickOff!.ActiveSelf);
        Tap(_canvas.haptickOff);
        Assert.Equal(1, _host.World.Prefs.GetInt(SaveKeys.Haptick, 0));
        Assert.True(_canvas.haptickOn.ActiveSelf);
    }

    [Fact]
    public void The_gem_counter_shows_the_level_gems()
    {
        _canvas.GemCollectingNew(3);
        _host.Step();
        Assert.Equal("3", _canvas.GemCounterText!.Value);
    }

    [Fact]
    public void The_lose_panel_retry_reloads_the_level_once_it_has_faded_in()
    {
        CanvasManager.EnableEndPanel(false);
        var retry = _canvas.LosePanel!.GetComponentInChildren<Button>()!.Owner;
        // A tap right after the panel opens must load nothing; after 0.6 seconds the same tap
        // counts, and for exactly one load.
        int loads = _host.World.Scenes.LoadCount;
        Tap(retry);
        Assert.Equal(loads, _host.World.Scenes.LoadCount);
        _host.RunFor(0.6f);
        Tap(retry);
        Assert.Equal(loads + 1, _host.World.Scenes.LoadCount);
        Assert.Equal(3, _host.World.Scenes.ActiveIndex);
    }
}
