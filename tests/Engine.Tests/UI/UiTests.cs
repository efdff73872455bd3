/*
 * Tests the UI from layout to touch: where anchored rectangles land on screens of different sizes,
 * which element or world component receives a finger, and how a copied button finds its listener.
 * The layout tests set a screen size, step once and compare screen rectangles in pixels, with y
 * pointing up. The touch tests share a Scene whose button lies over a world component that counts
 * touches, so each tap can be shown to reach one side and not the other. Input is queued on the
 * host and takes effect in the next step, so presses and releases need separate steps.
 */
using System.Numerics;

namespace SwoleSprint.Engine.Tests.UI;

public class AnchorTests
{
    /// <summary>
    /// Puts one element directly under a fresh canvas, so its anchors refer to the whole screen and
    /// the canvas scale is the only factor between its units and pixels.
    /// </summary>
    static RectTransform Element(HeadlessHost host, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Element", canvas.Transform);
        return o.AddComponent<RectTransform>(r => { r.AnchorMin = min; r.AnchorMax = max; r.Pivot = pivot; r.AnchoredPosition = pos; r.SizeDelta = size; });
    }

    /// <summary>
    /// Position is the screen size less the inset and the badge, both scaled. At scale 1, x = 1080
    /// - 20 - 200 = 860 and y = 1920 - 20 - 100 = 1800. At 0.5, x = 540 - 10 - 100 = 430 and y =
    /// 960 - 10 - 50 = 900. The third row's 220 and 120 are those same sums of inset and size.
    /// </summary>
    public static TheoryData<float, float, float, Rect> TopRightBadge => new()
    {
        // screen w, h, pixels per unit, expected rect (x, y up, w, h) of a 200 × 100 badge 20 units in from the top-right corner
        { 1080, 1920, 1f, new Rect(860, 1800, 200, 100) },
        { 540, 960, 0.5f, new Rect(430, 900, 100, 50) },
        // A taller phone: the scale blends width (1) and height (2340 / 1920) geometrically.
        { 1080, 2340, MathF.Sqrt(2340f / 1920f), new Rect(1080 - 220 * MathF.Sqrt(2340f / 1920f), 2340 - 120 * MathF.Sqrt(2340f / 1920f), 200 * MathF.Sqrt(2340f / 1920f), 100 * MathF.Sqrt(2340f / 1920f)) },
    };

    [Theory]
    [MemberData(nameof(TopRightBadge))]
    public void A_corner_anchored_element_keeps_to_its_corner_at_every_size(float w, float h, float scale, Rect expected)
    {
        using var host = new HeadlessHost();
        host.Input.ScreenSize = new Vector2(w, h);
        // The step carries the new screen size into the world before the canvas is laid out.
        host.Step();
        // Anchors and pivot all sit at the top-right corner, so the offset (-20, -20) is the gap
        // between the badge's own corner and the screen's.
        var r = Element(host, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
        Assert.Equal(scale, r.Canvas!.ScaleFactor, 4);
        AssertRect(expected, r.ScreenRect);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    public void A_stretched_element_fills_its_parent_less_its_inset(float w, float h)
    {
        using var host = new HeadlessHost();
        host.Input.ScreenSize = new Vector2(w, h);
        host.Step();
        var r = Element(host, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        r.Stretch(10f);
        float k = r.Canvas!.ScaleFactor;
        // The inset is in canvas units, so it shrinks with the scale: at 540 × 960 k is 0.5, and
        // 10 units leave 5 pixels on each side, a rectangle of 530 × 950.
        AssertRect(new Rect(10 * k, 10 * k, w - 20 * k, h - 20 * k), r.ScreenRect);

        // A child centred in it, scaled about its pivot by its own and its parent's scale.
        var child = new SceneObject("Child", r.Transform).AddComponent<RectTransform>(c => c.SizeDelta = new Vector2(100, 100));
        // The parent's scale of 2 turns the child's 100 units into 200, and being centred it
        // reaches 100 × k to each side of the middle. No step follows, so the rectangle must
        // reflect the new scale at once.
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(w / 2 - 100 * k, h / 2 - 100 * k, 200 * k, 200 * k), child.ScreenRect);
    }

    /// <summary>
    /// Allows a hundredth of a pixel per component, enough for the rounding left by the square-root
    /// scale.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Follows single fingers through press, move and release, and checks for each whether the UI or
/// the world gets them. Counters are cumulative within a test, so later assertions include the
/// earlier taps.
/// </summary>
public class TouchRoutingTests
{
    /// <summary>A canvas with a button at the bottom centre and a world component that counts the touches it sees.</summary>
    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Button Button;
        public readonly Transform Canvas;
        public readonly WorldTouches World;
        public int Clicks;

        /// <summary>
        /// World is a plain scene object outside the canvas; it sees a touch only when no UI
        /// element has taken it. The final step lets the new objects settle before a test sends
        /// input.
        /// </summary>
        public Scene()
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            Canvas = canvas.Transform;
            Button = MakeButton("Go", new Vector2(0, 200), () => Clicks++);
            World = new SceneObject("Runner").AddComponent<WorldTouches>();
            Host.Step();
        }

        /// <summary>
        /// Anchored to the bottom centre, so pos counts from there. A new button becomes the last
        /// sibling and so lies in front of earlier ones under the same parent, which the overlap
        /// test relies on.
        /// </summary>
        public Button MakeButton(string name, Vector2 pos, Action onClick, Transform? parent = null)
        {
            var o = new SceneObject(name, parent ?? Canvas);
            o.AddComponent<RectTransform>(r => { r.Anchor = new Vector2(0.5f, 0f); r.AnchoredPosition = pos; r.SizeDelta = new Vector2(400, 150); });
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            b.AddListener(onClick);
            return b;
        }

        /// <summary>
        /// Screen pixels with y up. The button at (0, 200) from the bottom centre covers x 340 to
        /// 740 and y 125 to 275 on a 1080-wide screen at scale 1, so OnButton is its middle and
        /// OnWorld lies well above it.
        /// </summary>
        public static readonly Vector2 OnButton = new(540, 200);
        public static readonly Vector2 OnWorld = new(540, 1000);

        public void Tap(Vector2 at)
        {
            Host.Input.Press(0, at);
            Host.Step();
            Host.Input.Release(0);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Counts the touches the world's input sees begin, and the frames it sees any.</summary>
    sealed class WorldTouches : Component
    {
        public int Frames, Began;
        /// <summary>
        /// Frames grows once per update with a touch, including the one in which the finger lifts,
        /// so a press, a move and a release count 3. Began grows only in the first of them.
        /// </summary>
        protected override void Update()
        {
            if (Engine.Input.TouchCount == 0) return;
            Frames++;
            if (Engine.Input.GetTouch(0).Phase == TouchPhase.Began) Began++;
        }
    }

    [Fact]
    public void The_default_click_sounds_in_the_world_that_set_it_only()
    {
        // The inner block disposes the first world before the second is created. The sound is set
        // through a static member, so the check for null shows that the value does not carry over
        // into the next world.
        using (var s = new Scene())
        {
            Button.DefaultClickSound = new AudioClip("click", new float[64]);
            s.Tap(Scene.OnButton);
            Assert.Equal(1, s.Host.World.Audio.PlayCount);
        }
        using var later = new Scene();
        Assert.Null(Button.DefaultClickSound);
        later.Tap(Scene.OnButton);
        // The click still counts in the later world; only the sound is missing.
        Assert.Equal((1, 0), (later.Clicks, later.Host.World.Audio.PlayCount));
    }

    [Fact]
    public void A_button_over_the_world_takes_the_touch_and_clicks_on_release()
    {
        using var s = new Scene();
        s.Host.Input.Press(0, Scene.OnButton);
        s.Host.Step();
        Assert.True(s.Button.IsPressed);
        // The world is blocked from the frame of the press, and its count of 0 after the lift
        // shows that the release did not leak through either.
        Assert.True(s.Host.World.Input.WorldBlocked);
        Assert.Equal(0, s.Clicks);
        s.Host.Input.Release(0);
        s.Host.Step();
        Assert.Equal(1, s.Clicks);
        Assert.False(s.Button.IsPressed);
        Assert.Equal(0, s.World.Frames);

        s.Tap(Scene.OnWorld);
        Assert.Equal(1, s.World.Began);
        Assert.Equal(1, s.Clicks);
    }

    /// <summary>
    /// The press decides who owns the finger until it lifts. Sliding off a button cancels its click
    /// without handing the touch to the world, and sliding onto a button from the world does not
    /// press it.
    /// </summary>
    [Fact]
    public void A_finger_keeps_to_where_it_went_down()
    {
        using var s = new Scene();
        // Down on the button, slid off and lifted: no click, and the world never saw it.
        s.Host.Input.Press(0, Scene.OnButton);
        s.Host.Step();
        s.Host.Input.Move(0, Scene.OnWorld);
        s.Host.Step();
        Assert.False(s.Button.IsPressed);
        s.Host.Input.Release(0);
        s.Host.Step();
        Assert.Equal(0, s.Clicks);
        Assert.Equal(0, s.World.Frames);

        // Down on the world, dragged over the button: still the world's steering drag.
        s.Host.Input.Press(0, Scene.OnWorld);
        s.Host.Step();
        s.Host.Input.Move(0, Scene.OnButton);
        s.Host.Step();
        s.Host.Input.Release(0);
        s.Host.Step();
        Assert.Equal(0, s.Clicks);
        Assert.Equal(3, s.World.Frames);   // down, moved, lifted
    }

    [Fact]
    public void The_topmost_of_overlapping_elements_takes_the_touch()
    {
        using var s = new Scene();
        int top = 0;
        s.MakeButton("Over", new Vector2(0, 200), () => top++);
        s.Host.Step();
        s.Tap(Scene.OnButton);
        // Both buttons share one spot, and only the later sibling, which lies in front, may click.
        Assert.Equal((1, 0), (top, s.Clicks));

        // A panel in front with no button still blocks both the button and the world.
        var panel = new SceneObject("Panel", s.Canvas);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>();
        // An image alone is enough to take touches, so both taps end at the panel and the three
        // counters keep their values.
        s.Tap(Scene.OnButton);
        s.Tap(Scene.OnWorld);
        Assert.Equal((1, 0, 0), (top, s.Clicks, s.World.Frames));

        // Sent to the back, the panel no longer covers the button in front of it.
        panel.Transform.SetSiblingIndex(0);
        s.Tap(Scene.OnButton);
        Assert.Equal((2, 0), (top, s.Clicks));
        Assert.Equal(0, panel.Transform.SiblingIndex);
    }

    [Fact]
    public void A_fading_group_that_blocks_nothing_lets_touches_through_to_the_world()
    {
        using var s = new Scene();
        var group = new SceneObject("Lose Panel", s.Canvas);
        group.AddComponent<RectTransform>().Stretch();
        // Alpha 0 on its own does not decide whether touches pass; BlocksTouches does, so the tap
        // on the world gets through the full-screen image.
        var fade = group.AddComponent<FadeGroup>(g => { g.Alpha = 0f; g.BlocksTouches = false; g.Interactable = false; });
        group.AddComponent<Image>();
        int retries = 0;
        s.MakeButton("Retry", new Vector2(0, 900), () => retries++, group.Transform);

        s.Tap(Scene.OnWorld);
        Assert.Equal((1, 0), (s.World.Began, retries));
        s.Tap(Scene.OnButton);   // the button under the non-blocking panel still works
        Assert.Equal(1, s.Clicks);

        // Blocking but not interactable: the panel takes touches, its button does not click.
        fade.BlocksTouches = true;
        // Aims at the middle of Retry. The world's count staying at 1 shows that the panel took
        // the touch, and retries staying at 0 that the button ignored it.
        s.Tap(new Vector2(540, 900));
        Assert.Equal((1, 0), (s.World.Began, retries));
        fade.Interactable = true;
        s.Tap(new Vector2(540, 900));
        Assert.Equal(1, retries);
    }

    /// <summary>
    /// A disabled button still covers the world, so the tap vanishes without a click. Only
    /// deactivating its object opens the way, and the next tap reaches the world.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_takes_the_touch_without_clicking()
    {
        using var s = new Scene();
        s.Button.Interactable = false;
        s.Tap(Scene.OnButton);
        Assert.Equal((0, 0), (s.Clicks, s.World.Frames));
        s.Button.Owner.SetActive(false);
        s.Tap(Scene.OnButton);
        Assert.Equal(1, s.World.Began);
    }

    [Fact]
    public void Canvases_with_a_higher_sort_order_are_on_top()
    {
        // The two buttons cover the same spot on different canvases, so only SortOrder can decide
        // between them. Dropping the overlay from 5 to -1 puts it below the first canvas, and the
        // next tap goes to the button there.
        using var s = new Scene();
        var overlay = new SceneObject("Overlay");
        overlay.AddComponent<Canvas>(c => c.SortOrder = 5);
        int over = 0;
        s.MakeButton("Over", new Vector2(0, 200), () => over++, overlay.Transform);
        s.Host.Step();
        s.Tap(Scene.OnButton);
        Assert.Equal((1, 0), (over, s.Clicks));
        overlay.GetComponent<Canvas>()!.SortOrder = -1;
        s.Tap(Scene.OnButton);
        Assert.Equal((1, 1), (over, s.Clicks));
    }
}

public class ButtonWiringTests
{
    sealed class Panel : Component
    {
        public int Nexts;
        /// <summary>
        /// Private on purpose of the test: a listener given by name must find a method that is not
        /// public.
        /// </summary>
        void Next() => Nexts++;
    }

    /// <summary>
    /// A listener given as target and method name is rebound when the hierarchy is cloned: the
    /// copy's button raises the copy's counter and leaves the template's at 0.
    /// </summary>
    [Fact]
    public void A_copied_button_calls_the_copied_panel_by_name()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Win Panel");
        var panel = template.AddComponent<Panel>();
        var buttonObj = new SceneObject("Next", template.Transform);
        var button = buttonObj.AddComponent<Button>();
        button.AddListener(panel, "Next");

        var copy = SceneObject.Instantiate(template);
        copy.Transform.GetChild(0).Owner.GetComponent<Button>()!.Click();
        Assert.Equal((0, 1), (panel.Nexts, copy.GetComponent<Panel>()!.Nexts));
        // An unknown method name fails as soon as the listener is added, not later at the click.
        Assert.Throws<ArgumentException>(() => button.AddListener(panel, "Missing"));
    }
}
