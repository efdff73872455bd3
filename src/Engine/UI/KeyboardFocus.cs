using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// A panel whose buttons the keyboard and the gamepad can reach. The scope on the topmost canvas (the one
/// opened last among equals) holds the focus; a screen with no open scope leaves every key to the world.
/// </summary>
public sealed class FocusScope : Component
{
    static long _opened;

    /// <summary>The arrows and the d-pad move the focus; off, only Tab does and the arrows stay the scene's.</summary>
    public bool ArrowsMove { get; set; } = true;

    /// <summary>The button focused when the scope opens; none focuses the first that can be pressed.</summary>
    public Button? DefaultButton { get; set; }

    internal long OpenedAt { get; private set; }

    protected override void Awake() => UiSystem.For(World);

    protected override void OnEnable()
    {
        OpenedAt = ++_opened;
        UiSystem.For(World).Focus.Scopes.Add(this);
    }

    protected override void OnDisable() => UiSystem.For(World).Focus.Scopes.Remove(this);
}

/// <summary>
/// The keyboard's and the gamepad's way into the user interface: a focus on one button of the open scope,
/// shown by a ring. Tab (Shift+Tab back) and, where the scope lets them, the arrows move it; the tap key
/// presses the focused button as a finger would, down on the key and clicking on its release; left and
/// right move a focused slider. Runs with the user interface, before the world's components, paused or not.
/// </summary>
public sealed class KeyboardFocus
{
    internal readonly List<FocusScope> Scopes = new();
    readonly List<Button> _buttons = new();
    FocusScope? _scope;
    Button? _pressed;
    bool _released;
    SceneObject? _ringObject;
    Image? _ring;

    /// <summary>The focused button, or none.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The scope holding the focus, or none.</summary>
    public FocusScope? Scope => _scope;

    /// <summary>Gives up the focus until Tab asks for it again or another scope opens (the laboratory's limbs take the arrows and the tap).</summary>
    public void Release()
    {
        Unpress();
        Focused = null;
        _released = true;
    }

    /// <summary>Focuses a button of the open scope.</summary>
    public void Focus(Button button)
    {
        Focused = button;
        _released = false;
    }

    internal void Run(World world)
    {
        var scope = Topmost();
        if (scope != _scope)
        {
            _scope = scope;
            Unpress();
            Focused = null;
            _released = false;
        }
        _buttons.Clear();
        if (scope != null)
        {
            if (scope.Owner.GetComponent<Button>() is { AcceptsTouches: true } own) _buttons.Add(own);   // a whole-panel tap area
            Collect(scope.Transform, _buttons);
        }
        if (scope == null || _buttons.Count == 0)
        {
            Unpress();
            Focused = null;
            PlaceRing(world);
            return;
        }

        var input = world.Input;
        if (Focused != null && !_buttons.Contains(Focused)) Focused = null;
        bool tab = input.ActionDown(InputAction.NextFocus);
        if (Focused == null && (!_released || tab))
        {
            _released = false;
            Focused = scope.DefaultButton is { } d && _buttons.Contains(d) ? d : _buttons[0];
        }
        else if (tab) Focused = _buttons[(_buttons.IndexOf(Focused!) + (input.KeyHeld(Key.Shift) ? _buttons.Count - 1 : 1)) % _buttons.Count];
        else if (Focused != null && scope.ArrowsMove) Navigate(input, Focused);

        if (Focused != null && input.ActionDown(InputAction.Tap))
        {
            Unpress();
            _pressed = Focused;
            _pressed.IsPressed = true;
        }
        else if (_pressed != null && !input.ActionHeld(InputAction.Tap))
        {
            var b = _pressed;
            Unpress();
            if (b == Focused) b.Click();
        }
        PlaceRing(world);
    }

    void Navigate(InputState input, Button from)
    {
        var slider = from.Owner.GetComponent<Slider>();
        if (input.ActionDown(InputAction.Left))
        {
            if (slider != null) slider.Nudge(-1);
            else Move(from, new Vector2(-1f, 0f));
        }
        else if (input.ActionDown(InputAction.Right))
        {
            if (slider != null) slider.Nudge(1);
            else Move(from, new Vector2(1f, 0f));
        }
        else if (input.ActionDown(InputAction.Up)) Move(from, new Vector2(0f, 1f));
        else if (input.ActionDown(InputAction.Down)) Move(from, new Vector2(0f, -1f));
    }

    /// <summary>To the nearest button whose centre lies that way, sideways distance counting double.</summary>
    void Move(Button from, Vector2 direction)
    {
        var origin = Centre(from);
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var b in _buttons)
        {
            if (b == from) continue;
            float score = WayScore(Centre(b) - origin, direction);
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        if (best != null) Focused = best;
    }

    /// <summary>
    /// How far a screen offset lies the <paramref name="way"/> (a unit vector) it is asked for: the distance that
    /// way plus twice the distance across; infinite for an offset that is not that way at all.
    /// </summary>
    public static float WayScore(Vector2 offset, Vector2 way)
    {
        float along = Vector2.Dot(offset, way);
        if (along <= 1f) return float.PositiveInfinity;
        return along + 2f * MathF.Abs(offset.X * way.Y - offset.Y * way.X);
    }

    static Vector2 Centre(Button b)
    {
        var r = (b.Target?.Rect ?? b.Owner.GetComponent<RectTransform>())?.ScreenRect ?? default;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    static void Collect(Transform t, List<Button> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<Button>() is { AcceptsTouches: true } b) into.Add(b);
            Collect(child.Transform, into);
        }
    }

    FocusScope? Topmost()
    {
        FocusScope? best = null;
        int bestOrder = int.MinValue;
        foreach (var s in Scopes)
        {
            if (!s.IsActiveAndEnabled) continue;
            int order = s.Owner.GetComponent<RectTransform>()?.Canvas?.SortOrder ?? s.Owner.GetComponent<Canvas>()?.SortOrder ?? 0;
            if (best == null || order > bestOrder || (order == bestOrder && s.OpenedAt > best.OpenedAt)) (best, bestOrder) = (s, order);
        }
        return best;
    }

    void Unpress()
    {
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = null;
    }

    // The ring: a bright rounded outline on a canvas of its own above every other, kept across scene loads.
    const float RingPad = 14f, RingWidth = 9f;

    void PlaceRing(World world)
    {
        var target = Focused is { ShowsFocusRing: true } f ? f.Target?.Rect : null;
        if (target == null)
        {
            if (_ringObject is { IsDestroyed: false }) _ringObject.SetActive(false);
            return;
        }
        if (_ringObject is not { IsDestroyed: false }) MakeRing();
        _ringObject!.SetActive(true);
        var canvas = _ringObject.GetComponent<Canvas>()!;
        float k = canvas.ScaleFactor;
        var r = target.ScreenRect;
        var rect = _ring!.Rect;
        rect.AnchoredPosition = new Vector2(r.X / k - RingPad, r.Y / k - RingPad);
        rect.SizeDelta = new Vector2(r.Width / k + 2f * RingPad, r.Height / k + 2f * RingPad);
        _ring.CornerRadius = (Focused!.Target is Image { CornerRadius: var cr } ? cr : 24f) + RingPad;
        // A slow glow draws the eye without flashing.
        float glow = 0.75f + 0.25f * MathF.Sin((float)world.Clock.FrameCount * 0.12f);
        _ring.BorderColor = RingColor.WithAlpha(glow);
    }

    public static readonly Color RingColor = Color.FromHex("#FFD23F");

    void MakeRing()
    {
        _ringObject = new SceneObject("Focus Ring");
        _ringObject.AddComponent<Canvas>(c => c.SortOrder = 10_000);
        SceneObject.KeepAcrossLoads(_ringObject);
        var o = new SceneObject("Ring", _ringObject.Transform);
        o.AddComponent<RectTransform>(r => { r.Anchor = Vector2.Zero; r.Pivot = Vector2.Zero; });
        _ring = o.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.TouchTarget = false;
            i.BorderWidth = RingWidth;
            i.BorderColor = RingColor;
        });
    }
}
