/*
 * Walks the interface tree and paints it through Raylib in two separate passes, one for canvases
 * and one for labels placed in the world. In the canvas pass, DrawCanvases starts a recursion in
 * DrawChildren that hands alpha and a Press down by value, so a branch cannot disturb its
 * siblings. DrawImage and DrawText apply the press to a y-up screen rectangle, then flip it with
 * ToView. Labels go through the shared layout object, which must run before its placements are
 * read. Partly filled images narrow the scissor, so batched drawing is flushed around them.
 */
using System.Numerics;
using Raylib_cs;
using EColor = SwoleSprint.Engine.Color;
using EImage = SwoleSprint.Engine.Image;
using EText = SwoleSprint.Engine.Text;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// Draws canvases (in sort order, each depth-first so later children lie on top) and world-space labels,
/// in game-view pixels with y down. Fading groups multiply alpha down the tree; a pressed button draws
/// itself and its children shrunk about its centre and tinted.
/// </summary>
sealed class UiPainter(TextDrawer text, GpuResources gpu, InterfaceProgram program)
{
    const int CornerSegments = 10;

    /// <summary>Shadows drawn as their four layers, one over another (the same picture, four times the pixels).</summary>
    public bool LayeredShadows { get; set; }

    /// <summary>
    /// Measures with the same drawer and the same zero spacing that DrawWorldTexts paints with; if
    /// the two differed, badges would no longer fit their text.
    /// </summary>
    readonly WorldTextLayout _layout = new() { Measure = (s, px) => text.Measure(s, px, 0f) };

    /// <summary>
    /// Follows the order of the list and sorts nothing itself. A canvas's own FadeGroup is read
    /// here because DrawChildren looks only at the objects below its parent.
    /// </summary>
    public void DrawCanvases(RenderList list, GameView view)
    {
        var canvases = list.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            float alpha = c.GetComponent<FadeGroup>() is { IsActiveAndEnabled: true } g ? g.Alpha : 1f;
            DrawChildren(c.Transform, view, alpha, Press.None);
        }
    }

    readonly record struct Press(Vector2 Centre, float Scale, EColor Tint)
    {
        public static readonly Press None = new(Vector2.Zero, 1f, EColor.White);

        /// <summary>
        /// Moves the corner towards the centre and scales the size alike. With centre x 100 and
        /// scale 0.9, a rectangle from 60 to 140 becomes 64 to 136.
        /// </summary>
        public Rect Apply(Rect r) => Scale == 1f ? r : new Rect(
            Centre.X + (r.X - Centre.X) * Scale, Centre.Y + (r.Y - Centre.Y) * Scale, r.Width * Scale, r.Height * Scale);
    }

    void DrawChildren(Transform parent, GameView view, float alpha, Press press)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var obj = parent.GetChild(i).Owner;
            if (!obj.ActiveInHierarchy) continue;
            float a = alpha;
            if (obj.GetComponent<FadeGroup>() is { IsActiveAndEnabled: true } g) a *= g.Alpha;
            // Skips the object together with everything below it, not just its own graphic.
            if (a <= 0.001f) continue;
            var p = press;
            var tint = EColor.White;
            if (obj.GetComponent<Button>() is { IsActiveAndEnabled: true } b && b.Target is { } target)
            {
                var bt = b.CurrentTint;
                if (b.IsPressed)
                {
                    var r = p.Apply(target.Rect.ScreenRect);
                    p = new Press(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), b.PressedScale * p.Scale, p.Tint);
                }
                // When the button's target is its own object, the tint reaches that graphic alone.
                // Otherwise it joins the Press, and so colours this object and all its
                // descendants.
                if (target.Owner == obj) tint = bt;
                else if (bt != EColor.White) p = p with { Tint = p.Tint * bt };
            }
            var graphic = obj.GetComponent<Graphic>();
            if (graphic is { IsActiveAndEnabled: true })
            {
                if (graphic is EImage img) DrawImage(img, view, a, p, tint);
                else if (graphic is EText t) DrawText(t, view, a, p, tint);
            }
            // Recurses even when this object has no enabled graphic, so an empty object can still
            // group, fade or press its children.
            DrawChildren(obj.Transform, view, a, p);
        }
    }

    /// <summary>
    /// The top edge in y-down pixels is the height less the rectangle's upper edge: in a view 720
    /// high, y 100 with height 50 gives 570. The view's window offset is not included; Scissor adds
    /// it.
    /// </summary>
    static Rectangle ToView(Rect r, GameView view) => new(r.X, view.Height - r.Y - r.Height, r.Width, r.Height);

    static Raylib_cs.Color C(EColor c, float alpha) => TextDrawer.ToRaylib(c.WithAlpha(c.A * alpha));

    void DrawImage(EImage img, GameView view, float alpha, Press press, EColor tint)
    {
        var screen = press.Apply(img.Rect.ScreenRect);
        if (screen.Width <= 0f || screen.Height <= 0f) return;
        // Turns the image's own lengths into pixels, press included, so corners, shadow and border
        // shrink along with the rectangle.
        float k = img.Rect.PixelScale * press.Scale;
        var rect = ToView(screen, view);
        var color = img.Color * tint * press.Tint;
        float radius = img.CornerRadius * k;

        // Comes before the fill is looked at, so the shadow lies under the body and keeps the full
        // rectangle's shape however little is filled.
        if (img.ShadowColor.A > 0f)
        {
            var off = img.ShadowOffset * k;
            float soft = img.ShadowSoftness * k;
            // The alpha is shared among the layers because they overlap: 0.4 over four layers is
            // 0.1 each, which blends to about 0.34 where all of them meet.
            var layer = C(img.ShadowColor, alpha / SoftShadow.Layers);
            if (program.Active && !LayeredShadows) SoftShadow.Draw(program, rect, radius, off, soft, layer);
            else
                for (int i = 0; i < SoftShadow.Layers; i++)
                {
                    var sr = SoftShadow.Layer(rect, off, soft, i);
                    // The radius grows by half the added width, which keeps corners concentric: a
                    // layer 8 pixels wider gets 4 more.
                    Rounded(sr, radius + (sr.Width - rect.Width) * 0.5f, layer);
                }
        }

        if (img.Type == ImageType.Filled)
        {
            float fill = img.FillAmount;
            if (fill <= 0f) return;
            if (img.FillMethod == FillMethod.Radial)
            {
                var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
                // Angles are in degrees with y down, so -90 is the top and the sector grows
                // clockwise; a fill of 0.25 ends at the right with 12 segments. This path draws
                // neither sprite nor border.
                Raylib.DrawCircleSector(centre, r, -90f, -90f + 360f * fill, Math.Max(8, (int)(48 * fill)), C(color, alpha));
                return;
            }
            var clip = rect;
            if (img.FillMethod == FillMethod.Horizontal)
            {
                clip.Width = rect.Width * fill;
                if (img.FillFromEnd) clip.X = rect.X + rect.Width - clip.Width;
            }
            else
            {
                clip.Height = rect.Height * fill;
                // With y down, filling from the bottom means lowering the clip's top edge;
                // FillFromEnd leaves it at the top instead.
                if (!img.FillFromEnd) clip.Y = rect.Y + rect.Height - clip.Height;
            }
            // The whole body is drawn and then cut, so a partial fill neither squeezes the sprite
            // nor reshapes the corners.
            Scissor(clip, view);
            DrawBody(img, rect, radius, color, alpha, k);
            EndScissor();
            return;
        }
        DrawBody(img, rect, radius, color, alpha, k);
    }

    void DrawBody(EImage img, Rectangle rect, float radius, EColor color, float alpha, float k)
    {
        if (img.Sprite is { } sprite)
        {
            var tex = gpu.Get(sprite.Texture);
            var region = sprite.Region;
            // Sprite regions count from the bottom; Raylib's texture rows from the top.
            var src = new Rectangle(region.X, sprite.Texture.Height - region.Y - region.Height, region.Width, region.Height);
            Raylib.DrawTexturePro(tex, src, rect, Vector2.Zero, 0f, C(color, alpha));
        }
        else Rounded(rect, radius, C(color, alpha));
        if (img.BorderWidth > 0f && img.BorderColor.A > 0f)
        {
            float bw = img.BorderWidth * k;
            // Inset by half the border on each side, with the radius reduced by the same amount: a
            // 4 pixel border on a width of 100 gives 96, moved in by 2. A border as thick as the
            // shorter side leaves nothing and is skipped.
            var r = new Rectangle(rect.X + bw * 0.5f, rect.Y + bw * 0.5f, rect.Width - bw, rect.Height - bw);
            float min = MathF.Min(r.Width, r.Height);
            float inner = MathF.Max(0f, radius - bw * 0.5f);
            if (min > 0f) Raylib.DrawRectangleRoundedLinesEx(r, Roundness(inner, min), Segments(MathF.Min(inner + bw * 0.5f, min * 0.5f)), bw, C(img.BorderColor, alpha));
        }
    }

    /// <summary>
    /// Raylib wants the radius as a share of half the shorter side: 10 on a side of 40 is 0.5, and
    /// 20 or more is 1.
    /// </summary>
    static float Roundness(float radius, float min) => min <= 0f ? 0f : MathEx.Clamp01(2f * radius / min);

    static void Rounded(Rectangle r, float radius, Raylib_cs.Color c)
    {
        float min = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || min <= 1f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, Roundness(radius, min), Segments(MathF.Min(radius, min * 0.5f)), c);
    }

    /// <summary>
    /// Segments a quarter circle of this radius needs to stay within a sixth of a pixel of the arc: a badge over a
    /// far character needs three or four, a big button's corner the full ten.
    /// </summary>
    internal static int Segments(float radius)
    {
        const float Tolerance = 0.15f;
        // Keeps the division below away from zero and the arc cosine within its domain.
        if (radius <= Tolerance) return 1;
        // A chord spanning this angle strays from its arc by exactly the tolerance. Radius 6 gives
        // about 0.45 radians, so 4 segments; radius 40 gives about 0.17, so 10.
        float step = 2f * MathF.Acos(1f - Tolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step), 1, CornerSegments);
    }

    static void Scissor(Rectangle r, GameView view)
    {
        // Shapes already queued must reach the card first, or they would be clipped too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        int winH = Raylib.GetRenderHeight();
        // GL scissors count from the window's bottom-left.
        int x = view.X + (int)MathF.Floor(r.X);
        int w = (int)MathF.Ceiling(r.Width);
        int yTop = view.Y + (int)MathF.Floor(r.Y);
        int h = (int)MathF.Ceiling(r.Height);
        Rlgl.Scissor(x, winH - yTop - h, Math.Max(0, w), Math.Max(0, h));
    }

    static void EndScissor()
    {
        // Flushes while the test is still on; switching it off first would let the queued body be
        // drawn unclipped.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    void DrawText(EText t, GameView view, float alpha, Press press, EColor tint)
    {
        if (string.IsNullOrEmpty(t.Value)) return;
        var screen = press.Apply(t.Rect.ScreenRect);
        float k = t.Rect.PixelScale * press.Scale;
        var color = t.Color * tint * press.Tint;
        text.Draw(t.Value, ToView(screen, view), t.Alignment, t.FontSize * k, t.Spacing * k,
            color.WithAlpha(color.A * alpha), t.OutlineColor, t.OutlineWidth * k);
    }

    public void DrawWorldTexts(RenderList list, Camera cam, GameView view)
    {
        var labels = list.WorldTexts;
        if (labels.Count == 0) return;
        _layout.Run(labels, cam, view.Width, view.Height);
        var placed = _layout.Placed;
        // Farthest first, so nearer labels lie on top.
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            var (l, _, px, box, _, a) = placed[i];
            // The badge is centred on the text, so the text is centred in it: no need to measure it again.
            var badge = new Rectangle(box.X, box.Y, box.Width, box.Height);
            if (l.BadgeColor.A > 0f)
            {
                var color = TextDrawer.ToRaylib(l.BadgeColor.WithAlpha(l.BadgeColor.A * a));
                var shade = C(EColor.Black, 0.18f * a);
                float drop = px * 0.08f, radius = badge.Height * 0.35f;
                if (program.Active)
                {
                    var half = new Vector2(badge.Width * 0.5f, badge.Height * 0.5f);
                    // Must precede the quad, which needs the depth returned here. The shade goes
                    // in with the shape, so one quad paints badge and shadow, and its bottom
                    // reaches further down by the drop.
                    float depth = program.Badge(half, radius, drop, shade);
                    // A pixel wider all round, for the edge's soft pixel.
                    InterfaceProgram.Quad(badge.X - 1f, badge.Y - 1f, badge.X + badge.Width + 1f, badge.Y + badge.Height + drop + 1f,
                        new Vector2(badge.X, badge.Y) + half, depth, color);
                }
                else
                {
                    Rounded(new Rectangle(badge.X, badge.Y + drop, badge.Width, badge.Height), radius, shade);
                    Rounded(badge, radius, color);
                }
            }
            // The outline width is a fraction of the text size here: 0.1 at 20 pixels is 2 pixels.
            text.Draw(l.Value, badge, TextAlignment.Center, px, 0f, l.Color.WithAlpha(l.Color.A * a), l.OutlineColor.WithAlpha(l.OutlineColor.A * a), l.OutlineWidth * px);
        }
    }

}
