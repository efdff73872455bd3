using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// A user-interface rectangle placed in its parent rectangle: anchors (fractions of the parent) give
/// the reference box, the pivot is the point that <see cref="AnchoredPosition"/> moves, and
/// <see cref="SizeDelta"/> adds to the anchored size. Units are the canvas's; screen rectangles are
/// pixels from the bottom-left, y up, like touches. The object's local scale scales the rectangle
/// and its children about the pivot (button pulses).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { set { AnchorMin = value; AnchorMax = value; } }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>The canvas above this rectangle, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Owner.GetComponent<Canvas>() is { } c) return c;
            return Owner.GetComponent<Canvas>();
        }
    }

    /// <summary>The parent rectangle's component, or none when the parent is the canvas or the screen.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.Owner.GetComponent<Canvas>() != null) return null;
                if (t.Owner.GetComponent<RectTransform>() is { } r) return r;
            }
            return null;
        }
    }

    /// <summary>Screen pixels per canvas unit, times the scales of this rectangle and its parents.</summary>
    public float PixelScale
    {
        get
        {
            float s = Canvas?.ScaleFactor ?? 1f;
            for (var r = this; r != null; r = r.ParentRect) s *= ScaleOf(r);
            return s;
        }
    }

    /// <summary>The rectangle on the screen before any scaling of this rectangle or its parents.</summary>
    public Rect LayoutRect
    {
        get
        {
            Rect parent;
            float k;
            var pr = ParentRect;
            if (pr != null)
            {
                parent = pr.LayoutRect;
                k = pr.Canvas?.ScaleFactor ?? 1f;
            }
            else
            {
                var canvas = Canvas;
                var screen = canvas?.ScreenSize ?? World.Input.ScreenSize;
                parent = new Rect(0f, 0f, screen.X, screen.Y);
                k = canvas?.ScaleFactor ?? 1f;
            }
            return Place(parent, k);
        }
    }

    /// <summary>Where this rectangle is on the screen, scales included.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = LayoutRect;
            for (var t = this; t != null; t = t.ParentRect)
            {
                float s = ScaleOf(t);
                if (s == 1f) continue;
                var lr = t == this ? r : t.LayoutRect;
                var p = new Vector2(lr.X + lr.Width * t.Pivot.X, lr.Y + lr.Height * t.Pivot.Y);
                r = new Rect(p.X + (r.X - p.X) * s, p.Y + (r.Y - p.Y) * s, r.Width * s, r.Height * s);
            }
            return r;
        }
    }

    /// <summary>Places this rectangle in a parent rectangle given in pixels, with <paramref name="pixelsPerUnit"/>.</summary>
    public Rect Place(Rect parent, float pixelsPerUnit)
    {
        var pmin = new Vector2(parent.X, parent.Y);
        var psize = new Vector2(parent.Width, parent.Height);
        var amin = pmin + psize * AnchorMin;
        var amax = pmin + psize * AnchorMax;
        var size = (amax - amin) + SizeDelta * pixelsPerUnit;
        var reference = amin + (amax - amin) * Pivot;
        var min = reference + AnchoredPosition * pixelsPerUnit - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    static float ScaleOf(RectTransform r)
    {
        var s = r.Transform.LocalScale;
        return (s.X + s.Y) * 0.5f;
    }

    public bool ContainsScreenPoint(Vector2 point) => ScreenRect.Contains(point);
}
