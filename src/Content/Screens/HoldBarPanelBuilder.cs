using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Content.Screens.UiParts;

namespace SwoleSprint.Content.Screens;

/// <summary>
/// The boss duel's hold-bar panel: a card with the thirteen zones as a straight bar, red at the ends, orange,
/// then green in the middle, and under it the pivot of the swinging arrow. The whole screen is the tap
/// area. Hidden until the approach to the boss shows it.
/// </summary>
public static class HoldBarPanelBuilder
{
    static readonly Color Ink = Palette.UiInk;
    public static readonly Color Green = Palette.Green;
    public static readonly Color Orange = Palette.Orange;
    public static readonly Color Red = Palette.Red;

    /// <summary>From the arrow's pivot up to the bar, in reference pixels.</summary>
    public const float PivotToBar = 330f;
    const float BarHeight = 84f;
    const float PivotY = -200f;
    const float BarY = PivotY + PivotToBar;
    const float CardWidth = 940f, CardHeight = 500f;

    public static Color ColorOf(string result) => result switch
    {
        HoldBar.Green => Green,
        HoldBar.Orange => Orange,
        _ => Red,
    };

    /// <summary>Where the arrow at angle <paramref name="a"/> meets the bar, across the bar from its middle.</summary>
    public static float BarX(float a) => -PivotToBar * MathF.Tan(a * MathEx.Deg2Rad);

    public static HoldBar Build(Transform canvas)
    {
        var panel = Ui("Hold Bar Panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.GetComponent<RectTransform>()!.Stretch();
        // The whole screen takes the tap; the press strikes at once.
        panel.AddComponent<Image>(i => i.Color = Color.Clear);
        panel.AddComponent<Button>(b => { b.PressedScale = 1f; b.PressedTint = Color.White; b.ShowsFocusRing = false; });
        panel.AddComponent<HoldBarTap>();
        panel.AddComponent<FocusScope>();   // the tap key strikes too

        var flash = Ui("Flash", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        flash.GetComponent<RectTransform>()!.Stretch();
        var flashImage = flash.AddComponent<Image>(i => { i.Color = Color.Clear; i.TouchTarget = false; });

        // Low on the screen, so the runner and the boss stay in sight above it.
        var card = Ui("Power Card", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f + CardHeight * 0.5f), new Vector2(CardWidth, CardHeight));
        card.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 24f; i.ShadowColor = Ink.WithAlpha(0.3f); });
        var title = Label(card.Transform, "Title", "TAP TO HIT!", 96f, Color.White, new Vector2(0f, CardHeight * 0.5f + 70f), new Vector2(900f, 120f));
        title.OutlineWidth = 7f;
        title.OutlineColor = Ink;

        // The zones, from the left end (zone 0, where the swing starts) to the right one (zone 12).
        var images = new Image[DuelTuning.Zones.Length];
        for (int i = 0; i < images.Length; i++)
        {
            float hi = i == 0 ? DuelTuning.SwingStart : DuelTuning.Zones[i - 1].Above;
            float lo = DuelTuning.Zones[i].Above;
            float left = BarX(hi), right = BarX(lo);
            var (_, multiplier, result) = DuelTuning.Zones[i];
            bool best = i == 6;
            var zone = Ui($"Zone {i}", card.Transform, new Vector2(0.5f, 0.5f), new Vector2((left + right) * 0.5f, BarY),
                new Vector2(right - left - 4f, best ? BarHeight + 24f : BarHeight));
            images[i] = zone.AddComponent<Image>(img =>
            {
                img.Color = ColorOf(result);
                img.CornerRadius = i is 0 or 12 ? 20f : 8f;
                img.TouchTarget = false;
                if (best) { img.BorderWidth = 5f; img.BorderColor = Color.White; }
            });
            // Every other zone is labelled: the middle ones are too narrow for a label each.
            if (i % 2 == 0)
                Label(card.Transform, $"Zone {i} Label", "x" + multiplier.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
                    best ? 44f : 32f, Ink.WithAlpha(best ? 1f : 0.7f), new Vector2((left + right) * 0.5f, BarY + BarHeight * 0.5f + (best ? 46f : 34f)), new Vector2(110f, 50f));
        }

        // The arrow: its turn about Z is read by the bar; the needle's dots are laid along it.
        const float pivotY = PivotY;
        var arrow = Ui("Arrow", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, pivotY), Vector2.Zero);
        arrow.Transform.LocalRotation = MathEx.Euler(0f, 0f, DuelTuning.SwingStart);
        var dots = new RectTransform[12];
        for (int i = 0; i < dots.Length; i++)
        {
            float size = MathEx.Lerp(40f, 22f, i / (float)(dots.Length - 1));
            var dot = Ui($"Needle {i}", arrow.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            dot.AddComponent<Image>(img => { img.Color = Ink; img.CornerRadius = 999f; img.TouchTarget = false; });
            dots[i] = dot.GetComponent<RectTransform>()!;
        }
        var tip = Ui("Needle Tip", arrow.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54f, 54f));
        tip.AddComponent<Image>(img => { img.Color = Color.White; img.CornerRadius = 999f; img.TouchTarget = false; img.BorderWidth = 9f; img.BorderColor = Ink; });
        var hub = Ui("Pivot", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, pivotY), new Vector2(70f, 70f));
        hub.AddComponent<Image>(img => { img.Color = Ink; img.CornerRadius = 999f; img.TouchTarget = false; img.BorderWidth = 8f; img.BorderColor = Color.White; });

        // The bonus of the saved power, on a pill under the card.
        var pill = Ui("Power Pill", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(CardWidth * 0.5f - 190f, PivotY), new Vector2(320f, 96f));
        pill.AddComponent<Image>(i => { i.Color = Green; i.CornerRadius = 55f; i.ShadowColor = Ink.WithAlpha(0.3f); i.TouchTarget = false; });
        var power = Label(pill.Transform, "Power Text", "+1 Power", 56f, Color.White, Vector2.Zero, new Vector2(300f, 90f));
        power.OutlineWidth = 4f;
        power.OutlineColor = Color.FromHex("#1C7A37");

        var bar = panel.AddComponent<HoldBar>(h =>
        {
            h.powerText = power;
            h.holdImages = images;
            h.arrow = arrow;
        });
        panel.AddComponent<HoldBarView>(v =>
        {
            v.Bar = bar;
            v.Card = card.GetComponent<RectTransform>();
            v.Needle = dots;
            v.Tip = tip.GetComponent<RectTransform>();
            v.Flash = flashImage;
            v.PivotToBar = PivotToBar;
            v.ZoneColors = Array.ConvertAll(DuelTuning.Zones, z => ColorOf(z.Result));
        });
        panel.SetActive(false);
        return bar;
    }

    static Text Label(Transform parent, string name, string value, float size, Color color, Vector2 at, Vector2 box)
    {
        var o = Ui(name, parent, new Vector2(0.5f, 0.5f), at, box);
        return o.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Color = color; });
    }
}
