using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>One world label as it lands on the screen: its centre and box in view pixels (y down) and its text size.</summary>
public readonly record struct PlacedText(WorldText Label, Vector2 Centre, float Pixels, Rect Box, float Depth, float Alpha);

/// <summary>
/// Where the world labels go on the screen this frame. A label's size follows its distance but never grows past
/// <see cref="MaxHeightShare"/> of the view, so a badge right in front of the camera stays a badge; of labels in
/// one crowd only the nearest few show; and labels with a badge never overlap: nearer ones keep their place,
/// farther ones move up out of their way, and one of a crowd that would cover another badge is left out.
/// </summary>
public sealed class WorldTextLayout
{
    /// <summary>Tallest text, as a share of the view's height.</summary>
    public float MaxHeightShare { get; set; } = 0.04f;

    /// <summary>Smaller texts are not drawn at all.</summary>
    public float MinPixels { get; set; } = 2f;

    /// <summary>Pixels kept between two badges pushed apart.</summary>
    public float Gap { get; set; } = 3f;

    /// <summary>The text's width and height at a size; by default a rough guess of a bold sans.</summary>
    public Func<string, float, Vector2> Measure { get; set; } = Guess;

    readonly List<PlacedText> _placed = new();
    readonly List<(WorldText Label, Vector2 Screen, float Depth)> _seen = new();
    readonly Dictionary<string, int> _crowds = new();
    readonly Comparison<(WorldText Label, Vector2 Screen, float Depth)> _nearFirst = (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>The labels placed by the last <see cref="Run"/>: the single ones nearest first, then the crowds'.</summary>
    public IReadOnlyList<PlacedText> Placed => _placed;

    static Vector2 Guess(string text, float px) => new(text.Length * px * 0.6f, px);

    /// <summary>Places <paramref name="labels"/> as <paramref name="cam"/> sees them on a view of the given size.</summary>
    public void Run(IReadOnlyList<WorldText> labels, Camera cam, float viewWidth, float viewHeight)
    {
        _placed.Clear();
        _seen.Clear();
        _crowds.Clear();
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (string.IsNullOrEmpty(l.Value) || l.Alpha <= 0.01f) continue;
            var sp = cam.WorldToScreenPoint(l.Anchor);
            if (sp.Z <= cam.NearClip) continue;
            _seen.Add((l, new Vector2(sp.X, viewHeight - sp.Y), sp.Z));
        }
        _seen.Sort(_nearFirst);
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * MathEx.Deg2Rad);
        float maxPx = MaxHeightShare * viewHeight;
        // Characters' badges first, then the crowds around them.
        for (int pass = 0; pass < 2; pass++)
            foreach (var (l, screen, depth) in _seen)
                if ((l.Crowd != null) == (pass == 1)) Place(l, screen, depth, viewHeight / (2f * tan), maxPx);
    }

    void Place(WorldText l, Vector2 screen, float depth, float pixelsPerUnitAtOne, float maxPx)
    {
        int shown = 0;
        if (l.Crowd is { } crowd && _crowds.TryGetValue(crowd, out shown) && shown >= l.CrowdSize) return;
        float alpha = MathEx.Clamp01(l.Alpha);
        if (l.HideNearer > 0f) alpha *= MathEx.Clamp01((depth - l.HideNearer) / (l.HideNearer * 0.4f));
        if (alpha <= 0.01f) return;
        float px = MathF.Min(l.FontSize * pixelsPerUnitAtOne / depth, maxPx * l.MaxScale);
        if (px < MinPixels) return;
        var size = Measure(l.Value, px);
        float padX = l.BadgeColor.A > 0f ? l.BadgePadding * px : 4f;
        float padY = l.BadgeColor.A > 0f ? l.BadgePadding * px * 0.6f : 0f;
        var box = new Rect(screen.X - size.X * 0.5f - padX, screen.Y - size.Y * 0.5f - padY, size.X + padX * 2f, size.Y + padY * 2f);
        if (l.Crowd != null)
        {
            // One of many gives way instead of moving: a crowd pushed up would stack into a tower.
            if (l.BadgeColor.A > 0f && Covers(box)) return;
            _crowds[l.Crowd] = shown + 1;
        }
        else if (l.BadgeColor.A > 0f) box = Clear(box);
        _placed.Add(new PlacedText(l, new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f), px, box, depth, alpha));
    }

    // Moves a badge up above every nearer badge it would cover, until it covers none.
    Rect Clear(Rect box)
    {
        for (int pass = 0; pass < 8; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _placed.Count; i++)
            {
                var other = _placed[i];
                if (other.Label.BadgeColor.A <= 0f || !Overlap(box, other.Box)) continue;
                box = box with { Y = other.Box.Y - box.Height - Gap };
                moved = true;
            }
            if (!moved) break;
        }
        return box;
    }

    bool Covers(Rect box)
    {
        for (int i = 0; i < _placed.Count; i++)
            if (_placed[i].Label.BadgeColor.A > 0f && Overlap(box, _placed[i].Box)) return true;
        return false;
    }

    public static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
