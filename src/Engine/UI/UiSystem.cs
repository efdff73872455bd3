using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// Routes touches to the user interface before the world sees them. It runs right after input is read.
/// A finger that goes down on a touch target belongs to the interface until it lifts: the topmost
/// target (last drawn) takes it, a button on it or above it is pressed, and lifting over the button
/// clicks it. While the primary finger belongs to the interface, <see cref="InputState.WorldBlocked"/>
/// is set, so the world's input reads no touches. A finger that went down on the world stays the world's.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    readonly Dictionary<int, Owned> _owned = new();
    readonly List<int> _lifted = new();

    sealed class Owned
    {
        public Graphic? Graphic;
        public Button? Button;
    }

    readonly Stack<Owned> _spare = new();

    /// <summary>The world's interface system, installed in <see cref="World.UserInterface"/> when it has none.</summary>
    public static UiSystem For(World world)
    {
        if (world.UserInterface is UiSystem u) return u;
        if (world.UserInterface != null)
            throw new InvalidOperationException("The world's user-interface slot holds another system.");
        u = new UiSystem();
        world.UserInterface = u;
        return u;
    }

    /// <summary>The keyboard's and the gamepad's focus on the open panel's buttons.</summary>
    public KeyboardFocus Focus { get; } = new();

    /// <summary>True when the finger belongs to the interface.</summary>
    public bool Owns(int fingerId) => _owned.ContainsKey(fingerId);

    public void Run(World world)
    {
        var input = world.Input;
        var canvases = RenderList.Of(world).CanvasList;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began)
            {
                var hit = HitTest(canvases, t.Position);
                if (hit == null) continue;
                var o = _spare.Count > 0 ? _spare.Pop() : new Owned();
                o.Graphic = hit;
                o.Button = ButtonAbove(hit);
                if (o.Button != null && !o.Button.AcceptsTouches) o.Button = null;
                if (o.Button != null)
                {
                    o.Button.IsPressed = true;
                    o.Button.Owner.GetComponent<Slider>()?.SetFromScreenPoint(t.Position);
                }
                _owned[t.FingerId] = o;
                continue;
            }
            if (!_owned.TryGetValue(t.FingerId, out var own)) continue;
            var b = own.Button;
            bool over = b != null && b.IsAlive && b.Owner.ActiveInHierarchy && b.Target?.Rect.ContainsScreenPoint(t.Position) == true;
            if (t.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                if (b != null) b.IsPressed = over;
                if (b != null && b.IsAlive && t.Phase == TouchPhase.Moved) b.Owner.GetComponent<Slider>()?.SetFromScreenPoint(t.Position);
            }
            else
            {
                if (b != null)
                {
                    b.IsPressed = false;
                    if (t.Phase == TouchPhase.Ended && over) b.Click();
                }
                _lifted.Add(t.FingerId);
            }
        }
        input.WorldBlocked = input.TouchCount > 0 && _owned.ContainsKey(input.GetTouch(0).FingerId);
        foreach (var id in _lifted)
        {
            if (_owned.Remove(id, out var o)) { o.Graphic = null; o.Button = null; _spare.Push(o); }
        }
        _lifted.Clear();
        Focus.Run(world);
    }

    /// <summary>The topmost graphic at a screen point that takes touches, or none.</summary>
    public static Graphic? HitTest(World world, Vector2 point) => HitTest(RenderList.Of(world).CanvasList, point);

    static Graphic? HitTest(List<Canvas> canvases, Vector2 point)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var hit = HitChildren(c.Transform, point, blocks: FadeGroup.BlocksAt(c.Owner));
            if (hit != null) return hit;
        }
        return null;
    }

    static Graphic? HitChildren(Transform parent, Vector2 point, bool blocks)
    {
        // Later children draw on top: test them first, each one's own children before itself.
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).Owner;
            if (!child.ActiveInHierarchy) continue;
            bool b = blocks && (child.GetComponent<FadeGroup>() is not { IsActiveAndEnabled: true, BlocksTouches: false });
            var hit = HitChildren(child.Transform, point, b);
            if (hit != null) return hit;
            if (!b) continue;
            var g = child.GetComponent<Graphic>();
            if (g != null && g.IsActiveAndEnabled && g.TouchTarget && g.Rect.ContainsScreenPoint(point)) return g;
        }
        return null;
    }

    static Button? ButtonAbove(Graphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Canvas>() != null) return t.Owner.GetComponent<Button>();
            if (t.Owner.GetComponent<Button>() is { } b) return b;
        }
        return null;
    }
}
