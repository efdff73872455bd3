/*
 * Drives keyboard and gamepad focus through a small panel of four buttons and checks which button
 * is focused, pressed or clicked. Each test builds a Panel, feeds keys to the host's input and
 * steps frames, since focus, presses and clicks are worked out during a step. The Clicks list
 * records button names in click order, so an empty list proves that a key reached no button. Later
 * tests open a second scope, release the focus and put a slider on a focused button.
 */
using System.Numerics;

namespace SwoleSprint.Engine.Tests.UI;

public class KeyboardFocusTests
{
    /// <summary>A panel of three buttons in a column (top to bottom) and one to the right of the middle one.</summary>
    sealed class Panel
    {
        public readonly HeadlessHost Host = new();
        public readonly Button Top, Middle, Bottom, Side;
        public readonly FocusScope Scope;
        public readonly List<string> Clicks = new();

        /// <summary>
        /// The creation order Top, Middle, Bottom, Side is also the hierarchy order that Tab
        /// follows, so reordering these calls changes the expected results of the Tab cases. The
        /// closing step lets the scope take the focus before a test looks at it.
        /// </summary>
        public Panel(bool arrowsMove = true)
        {
            Host.Step();
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("Panel", canvas.Transform);
            panel.AddComponent<RectTransform>().Stretch();
            Top = Make(panel, "Top", new Vector2(0, 300));
            Middle = Make(panel, "Middle", new Vector2(0, 0));
            Bottom = Make(panel, "Bottom", new Vector2(0, -300));
            Side = Make(panel, "Side", new Vector2(400, 0));
            Scope = panel.AddComponent<FocusScope>(s => s.ArrowsMove = arrowsMove);
            Host.Step();
        }

        /// <summary>
        /// The button's name doubles as its entry in Clicks and as the expected value in the arrow
        /// tests, so names must stay distinct within the panel.
        /// </summary>
        Button Make(SceneObject parent, string name, Vector2 at)
        {
            var o = new SceneObject(name, parent.Transform);
            o.AddComponent<RectTransform>(r => { r.AnchoredPosition = at; r.SizeDelta = new Vector2(300, 150); });
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            b.AddListener(() => Clicks.Add(name));
            return b;
        }

        public KeyboardFocus Focus => UiSystem.For(Host.World).Focus;

        /// <summary>
        /// Uses two frames, one that sees the key down and one that sees it up, because a click
        /// comes only on release. Other keys already held, such as Shift, stay held.
        /// </summary>
        public void Tap(Key key)
        {
            Host.Input.HoldKey(key);
            Host.Step();
            Host.Input.ReleaseKey(key);
            Host.Step();
        }
    }

    [Fact]
    public void An_open_scope_focuses_its_first_button_and_the_ring_goes_round_it()
    {
        var p = new Panel();
        Assert.Same(p.Top, p.Focus.Focused);
        var ring = p.Host.World.FindObject("Ring")!.GetComponent<Image>()!;
        var r = ring.Rect.ScreenRect;
        // A point one pixel inside the target's corner must lie within the ring, and the ring must
        // be wider than the target, so it surrounds the button instead of matching it.
        Assert.True(r.Contains(new Vector2(p.Top.Target!.Rect.ScreenRect.X + 1, p.Top.Target.Rect.ScreenRect.Y + 1)));
        Assert.True(r.Width > p.Top.Target.Rect.ScreenRect.Width);
    }

    /// <summary>
    /// Focus starts on Top, so three Tabs pass Middle and Bottom to reach Side, and a fourth wraps
    /// to Top. Arrows go by position instead: Side is reached with Right from Middle, and Up from
    /// Top does not wrap.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Down }, "Middle")]
    [InlineData(new[] { Key.Down, Key.Down }, "Bottom")]
    [InlineData(new[] { Key.Down, Key.Right }, "Side")]
    [InlineData(new[] { Key.Down, Key.Right, Key.Left }, "Middle")]
    [InlineData(new[] { Key.Up }, "Top")]                       // nothing above: it stays
    [InlineData(new[] { Key.GamepadDown, Key.GamepadDown }, "Bottom")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab }, "Side")]   // hierarchy order
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "Top")]
    public void Arrows_the_dpad_and_tab_move_the_focus(Key[] keys, string expected)
    {
        var p = new Panel();
        foreach (var k in keys) p.Tap(k);
        Assert.Equal(expected, p.Focus.Focused!.Name);
    }

    [Fact]
    public void Shift_tab_goes_back_and_wraps()
    {
        var p = new Panel();
        // Shift is held before Tab and not let go, so both frames of the tap see it. Going back
        // from Top, the first button, wraps to Side, the last.
        p.Host.Input.HoldKey(Key.Shift);
        p.Tap(Key.Tab);
        Assert.Same(p.Side, p.Focus.Focused);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadA)]
    public void The_tap_key_presses_the_focused_button_and_clicks_it_on_release(Key key)
    {
        var p = new Panel();
        p.Tap(Key.Down);
        p.Host.Input.HoldKey(key);
        p.Host.Step();
        Assert.True(p.Middle.IsPressed);
        // Holding the key only presses the button; the click has to wait for the release, as it
        // does for a finger.
        Assert.Empty(p.Clicks);
        p.Host.Input.ReleaseKey(key);
        p.Host.Step();
        Assert.False(p.Middle.IsPressed);
        Assert.Equal(["Middle"], p.Clicks);
    }

    [Fact]
    public void Without_an_open_scope_keys_reach_no_button()
    {
        var p = new Panel();
        p.Scope.Enabled = false;
        p.Tap(Key.Space);
        Assert.Null(p.Focus.Focused);
        Assert.Empty(p.Clicks);
        // The pattern is false both when no ring exists and when it exists but is inactive, so
        // either way of hiding it passes.
        Assert.False(p.Host.World.FindObject("Ring") is { ActiveInHierarchy: true });
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_is_skipped_and_a_scope_opened_later_takes_the_focus()
    {
        var p = new Panel();
        p.Top.Interactable = false;
        p.Host.Step();
        // Focus moves on by itself when its button stops being interactable; one step is enough
        // and no key is needed.
        Assert.Same(p.Middle, p.Focus.Focused);

        var canvas = new SceneObject("Dialog");
        canvas.AddComponent<Canvas>(c => c.SortOrder = 5);
        var ok = new SceneObject("Ok", canvas.Transform);
        ok.AddComponent<RectTransform>();
        ok.AddComponent<Image>();
        var okButton = ok.AddComponent<Button>();
        canvas.AddComponent<FocusScope>();
        p.Host.Step();
        Assert.Same(okButton, p.Focus.Focused);
        // Closing the dialog hands the focus back to the first scope, which lands on Middle
        // because Top is still not interactable.
        canvas.SetActive(false);
        p.Host.Step();
        Assert.Same(p.Middle, p.Focus.Focused);
    }

    [Fact]
    public void A_released_focus_leaves_the_tap_to_the_scene_until_tab_asks_again()
    {
        var p = new Panel(arrowsMove: false);
        p.Tap(Key.Down);
        Assert.Same(p.Top, p.Focus.Focused);   // arrows are the scene's here
        // After the release, Space neither clicks Top nor brings the focus back. Only Tab does,
        // and it starts at Top again instead of advancing to Middle.
        p.Focus.Release();
        p.Tap(Key.Space);
        Assert.Null(p.Focus.Focused);
        Assert.Empty(p.Clicks);
        p.Tap(Key.Tab);
        Assert.Same(p.Top, p.Focus.Focused);
    }

    [Fact]
    public void A_focused_slider_steps_with_left_and_right_and_follows_a_finger()
    {
        var p = new Panel();
        var slider = p.Middle.Owner.AddComponent<Slider>(s => s.Fill = p.Middle.Owner.GetComponent<Image>());
        slider.Show(0.5f);
        // Starts outside the slider's range, so the later check fails if Changed never fires.
        float told = -1f;
        slider.Changed += v => told = v;
        p.Tap(Key.Down);
        p.Tap(Key.Right);
        // One key press moves the value by 0.1: Right takes 0.5 to 0.6, and two Lefts take it to
        // 0.4.
        Assert.Equal(0.6f, slider.Value, 3);
        Assert.Equal(0.6f, told, 3);
        p.Tap(Key.Left);
        p.Tap(Key.Left);
        Assert.Equal(0.4f, slider.Value, 3);
        Assert.Same(p.Middle, p.Focus.Focused);   // left and right stepped it instead of moving on

        var r = p.Middle.Target!.Rect.ScreenRect;
        // A touch sets the value from its place across the rectangle, so a quarter of the width
        // gives 0.25 whatever the value was before; dragging to nine tenths gives 0.9, and the
        // fill image follows.
        p.Host.Input.Press(0, new Vector2(r.X + r.Width * 0.25f, r.Y + r.Height / 2));
        p.Host.Step();
        Assert.Equal(0.25f, slider.Value, 2);
        p.Host.Input.Move(0, new Vector2(r.X + r.Width * 0.9f, r.Y + r.Height / 2));
        p.Host.Step();
        Assert.Equal(0.9f, slider.Value, 2);
        Assert.Equal(0.9f, ((Image)p.Middle.Target).FillAmount, 2);
    }
}
