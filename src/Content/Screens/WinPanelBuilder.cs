/*
 * Builds the win panel under a given canvas and returns it hidden, with a WinPanelController
 * holding references to all the parts that change. Build lays out the card from top to bottom,
 * leaving the level markers, pots and multiplier bar to their own methods, which pass their pieces
 * back through out parameters. The controller is attached only after those pieces exist, and the
 * button listeners follow because they need the controller. BarX ties the bar together: it sets
 * the zone edges, the arrow's first place and the arrow's later movement. Two small sprites, the
 * jar and the pointer, are drawn by formula.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Screens;

/// <summary>
/// The win panel, made by code: the level markers, the pot gauge, the gems earned and the gold, the
/// multiplier bar with its arrow, the rewarded-video button with its stand-by look, and the next button
/// (with the first level's own reward and next buttons). It starts hidden; the canvas manager shows it.
/// </summary>
public static class WinPanelBuilder
{
    static readonly Color Ink = Palette.UiInk;
    static readonly Color Green = Palette.Green;
    static readonly Color GreenShadow = Color.FromHex("#1C7A37");
    static readonly Color Blue = Palette.Blue;
    static readonly Color BlueShadow = Color.FromHex("#2458B0");
    static readonly Color Orange = Palette.Orange;
    static readonly Color Red = Palette.Red;
    static readonly Color Yellow = Palette.Gold;
    static readonly Color Gem = Palette.Gem;
    static readonly Color Pale = Color.FromHex("#DCE6F7");
    static readonly Color Grey = Color.FromHex("#AEB8C8");
    static readonly Color Dim = new(0.06f, 0.09f, 0.16f, 0.6f);

    /// <summary>The arrow's end angles: it swings from the left end of the bar to the right end and back.</summary>
    public const float ArrowLeft = 88f, ArrowRight = -90f;

    /// <summary>
    /// In canvas units, and also the scale of BarX: angle 88 gives -410, the left end, and -90
    /// gives 410, the right end. Changing it moves zones and arrow together.
    /// </summary>
    const float BarWidth = 820f;

    /// <summary>Where on the bar (canvas units from its centre) the arrow points at an angle.</summary>
    public static float BarX(float angle) => (ArrowLeft - angle) / (ArrowLeft - ArrowRight) * BarWidth - BarWidth * 0.5f;

    /// <summary>
    /// The panel comes back inactive, and the listeners are already attached, so the caller only
    /// has to switch it on.
    /// </summary>
    public static SceneObject Build(Transform canvas)
    {
        var panel = Ui("Win Panel", canvas, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<RectTransform>()!.Stretch();
        // Made before the card, so it is the earlier child of the panel and lies behind it.
        var dim = Ui("Dim", panel.Transform, Vector2.Zero, Vector2.Zero);
        dim.GetComponent<RectTransform>()!.Stretch();
        dim.AddComponent<Image>(i => i.Color = Dim);   // keeps taps off the level beneath

        var card = Ui("Card", panel.Transform, new Vector2(0f, 10f), new Vector2(940f, 1500f));
        card.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 24f; i.ShadowColor = Ink.WithAlpha(0.3f); });
        var c = card.Transform;
        Label(c, "Title", "Level complete!", new Vector2(0f, 640f), new Vector2(880f, 120f), 88f, Green, 0f);

        LevelIndicator(c);
        // The returned silhouette is the parent of the three coloured pots, so hiding it hides
        // them as well.
        var pots = Pots(c, out var red, out var blue, out var yellow);

        // Gems earned, beside the pot.
        var gemRow = Ui("Earned Gem", c, new Vector2(150f, 260f), new Vector2(460f, 170f));
        Icon(gemRow.Transform, "Gem Icon", new Vector2(-150f, 0f), 130f, LevelCanvasBuilder.GemSprite(), Gem);
        var earned = Label(gemRow.Transform, "Earned Gem Text", "0", new Vector2(70f, 0f), new Vector2(300f, 150f), 130f, Gem, 6f);
        earned.OutlineColor = Color.FromHex("#B0246A");
        // Left alignment keeps the number's first digit next to the gem icon however many digits
        // follow.
        earned.Alignment = TextAlignment.Left;
        var goldPill = Ui("Gold", c, new Vector2(150f, 130f), new Vector2(300f, 90f));
        // The radius of 45 is half the pill's height of 90, so its ends are half circles.
        goldPill.AddComponent<Image>(i => { i.Color = Yellow.WithAlpha(0.22f); i.CornerRadius = 45f; i.TouchTarget = false; });
        Coin(goldPill.Transform, new Vector2(-100f, 0f), 64f);
        var gold = Label(goldPill.Transform, "Gold Text", "0", new Vector2(40f, 0f), new Vector2(200f, 80f), 64f, Ink, 0f);
        gold.Alignment = TextAlignment.Left;

        // The zones, texts and arrow are handed out separately because the controller works on
        // them one by one; the bar object itself is not needed again.
        Bar(c, out var arrow, out var highlights, out var rateTexts, out var rateUnderArrow);

        // Reward buttons share one place; which shows depends on the level and on the video.
        var rewarded = BigButton(c, "Rewarded", Green, GreenShadow, "WATCH VIDEO", out var rewardedGems);
        // Stands in exactly the same place as the rewarded button, so only one of the two should
        // be active at a time.
        var notRewarded = BigButton(c, "Not Rewarded", Grey, Grey * 0.75f, "VIDEO LOADING", out var waitingGems);
        // The grey look alone would not stop a press, so the button is switched off as well.
        notRewarded.GetComponent<Button>()!.Interactable = false;
        notRewarded.SetActive(false);
        // The third button in the shared place; it starts hidden, leaving the ordinary rewarded
        // button as the one showing.
        var rewardedLevel1 = BigButton(c, "Rewarded Level 1", Green, GreenShadow, "CLAIM", out var level1Gems);
        rewardedLevel1.SetActive(false);

        var next = NextButton(c, "Next", Blue, BlueShadow);
        // Lies on top of the ordinary next button, in the same place and size, and differs only in
        // colour and in starting hidden.
        var nextLevel1 = NextButton(c, "Next Level 1", Green, GreenShadow);
        nextLevel1.SetActive(false);

        var win = panel.AddComponent<WinPanelController>(w =>
        {
            // This is the whole row with icon and number, not the icon alone.
            w.gemIconPos = gemRow;
            w.redPot = red;
            w.bluePot = blue;
            w.yellowPot = yellow;
            w.siluetPot = pots;
            w.earnedGemText = earned;
            w.nextButton = next.GetComponent<Button>();
            // The controller gets the arrow's Transform, while the ArrowOnBar component on the
            // same object gets the BarX function.
            w.arrow = arrow.Transform;
            w.selectColor = highlights;
            w.selectColorText = rateUnderArrow;
            // The same gem amount has to appear on the ready and the waiting button, so both texts
            // go in one array; the first level's button has its own field below.
            w.gemRateText = [rewardedGems, waitingGems];
            w.goldText = gold;
            w.rewarded = rewarded;
            w.notRewarded = notRewarded;
            w.rewardedLevel1 = rewardedLevel1;
            w.next = next;
            w.nextLevel1 = nextLevel1;
            w.gemRateTextLevel1 = level1Gems;
            w.rateTexts = rateTexts;
        });
        rewarded.GetComponent<Button>()!.AddListener(win, nameof(WinPanelController.Rewarded));
        // The first level's reward is a gift: it needs no video, so a player without ads is never stuck.
        rewardedLevel1.GetComponent<Button>()!.AddListener(win, nameof(WinPanelController.RewardedComplete));
        // Both next buttons get the same two listeners, so leaving the panel works alike on the
        // first level and on later ones. Each has its own ButtonController, and NextLevelGem is
        // added ahead of Next.
        foreach (var leave in new[] { next, nextLevel1 })
        {
            var button = leave.GetComponent<Button>()!;
            var flow = leave.AddComponent<ButtonController>();
            button.AddListener(win, nameof(WinPanelController.NextLevelGem));
            button.AddListener(flow, nameof(ButtonController.Next));
        }
        panel.AddComponent<FocusScope>();
        // Switched off last, once every component and listener is in place.
        panel.SetActive(false);
        return panel;
    }

    static Win_LevelIndicator LevelIndicator(Transform card)
    {
        // The four markers and the diamond share this row, spaced 170 apart from -340 to 340, with
        // the line behind them running 700 wide.
        var row = Ui("Level Indicator", card, new Vector2(0f, 480f), new Vector2(820f, 140f));
        var line = Ui("Line", row.Transform, Vector2.Zero, new Vector2(700f, 22f));
        line.AddComponent<Image>(i => { i.Color = Pale; i.CornerRadius = 11f; i.TouchTarget = false; });
        var texts = new Text?[4];
        var blues = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            // The centres fall at -340, -170, 0 and 170, and the diamond takes the fifth place at
            // 340.
            var marker = Ui($"Marker {i + 1}", row.Transform, new Vector2(-340f + i * 170f, 0f), new Vector2(120f, 120f));
            marker.AddComponent<Image>(m => { m.Color = Pale; m.CornerRadius = 60f; m.TouchTarget = false; });
            // The blue disc stretches over the pale one and starts hidden, so a marker is turned
            // blue by activating this object instead of recolouring the pale disc.
            var filled = Ui("Blue Panel", marker.Transform, Vector2.Zero, Vector2.Zero);
            filled.GetComponent<RectTransform>()!.Stretch();
            filled.AddComponent<Image>(m => { m.Color = Blue; m.CornerRadius = 60f; m.ShadowColor = BlueShadow.WithAlpha(0.5f); m.TouchTarget = false; });
            filled.SetActive(false);
            blues[i] = filled;
            // The number is a child of the marker and not of the blue disc, so it stays visible
            // while the disc is hidden. The texts start as 1 to 4 and are handed to
            // Win_LevelIndicator, which can replace them.
            texts[i] = Label(marker.Transform, "Level Text", (i + 1).ToString(), Vector2.Zero, new Vector2(120f, 120f), 64f, Color.White, 5f);
            texts[i]!.OutlineColor = Ink;
        }
        var diamondBack = Ui("Diamond Back", row.Transform, new Vector2(340f, 0f), new Vector2(140f, 140f));
        diamondBack.AddComponent<Image>(m => { m.Color = Gem.WithAlpha(0.18f); m.CornerRadius = 70f; m.TouchTarget = false; });
        var diamond = Icon(diamondBack.Transform, "Diamond", Vector2.Zero, 110f, LevelCanvasBuilder.GemSprite(), Gem);
        return row.AddComponent<Win_LevelIndicator>(w =>
        {
            w.LevelTexts = texts;
            w.BluePanels = blues;
            w.Diamond = diamond;
        });
    }

    /// <summary>The pot silhouette with the three coloured pots over it, all filling from the bottom.</summary>
    static SceneObject Pots(Transform card, out SceneObject red, out SceneObject blue, out SceneObject yellow)
    {
        // One sprite serves the silhouette and all three pots, so their outlines match exactly.
        var jar = JarSprite();
        var silhouette = Ui("Pot Silhouette", card, new Vector2(-250f, 265f), new Vector2(210f, 250f));
        silhouette.AddComponent<Image>(i => { i.Sprite = jar; i.Color = Pale; i.TouchTarget = false; });
        // Each pot stretches over the silhouette and starts empty and inactive. To show progress,
        // one has to be activated and its FillAmount raised from 0; doing just one of the two
        // shows nothing.
        SceneObject Pot(string name, Color color)
        {
            var pot = Ui(name, silhouette.Transform, Vector2.Zero, Vector2.Zero);
            pot.GetComponent<RectTransform>()!.Stretch();
            pot.AddComponent<Image>(i =>
            {
                i.Sprite = jar; i.Color = color; i.TouchTarget = false;
                i.Type = ImageType.Filled; i.FillMethod = FillMethod.Vertical; i.FillAmount = 0f;
            });
            pot.SetActive(false);
            return pot;
        }
        red = Pot("Red Pot", Red);
        blue = Pot("Blue Pot", Blue);
        yellow = Pot("Yellow Pot", Yellow);
        // The silhouette is 250 tall, so its lower edge is at -125 and a caption centred at -160
        // sits just beneath it.
        Label(silhouette.Transform, "Caption", "NEW LOOK", new Vector2(0f, -160f), new Vector2(260f, 60f), 40f, Ink.WithAlpha(0.55f), 0f);
        return silhouette;
    }

    /// <summary>Five zones whose widths follow the arrow's angles, the arrow above them with the rate it points at.</summary>
    static SceneObject Bar(Transform card, out SceneObject arrow, out Transform[] highlights, out Text?[] rateTexts, out Text rateUnderArrow)
    {
        // The bar's width must be BarWidth, since BarX measures from the bar's centre and its
        // results are used as local positions.
        var bar = Ui("Multiplier Bar", card, new Vector2(0f, -150f), new Vector2(BarWidth, 110f));
        (float From, float To, Color Color, string Label)[] zones =
        [
            (ArrowLeft, 51f, Red, "2x"), (51f, 16.3f, Orange, "4x"), (16.3f, -15.4f, Green, "6x"),
            (-15.4f, -50f, Orange, "4x"), (-50f, ArrowRight, Red, "2x"),
        ];
        var zoneImages = new Transform[zones.Length];
        // Three texts, for the zones at index 1 to 3, which read 4x, 6x and 4x; the two outer 2x
        // texts are not handed out.
        rateTexts = new Text?[3];
        for (int i = 0; i < zones.Length; i++)
        {
            var (from, to, color, label) = zones[i];
            // Angles fall from left to right, so from gives the left edge. The first zone runs
            // from 88 to 51 degrees: BarX gives -410 and about -239.6, so it is centred near
            // -324.8 and about 170.4 wide. Each zone must begin at the angle where the one before
            // it ends, or the bar shows a gap or an overlap.
            float left = BarX(from), right = BarX(to);
            // Taking 6 off the width leaves a thin gap between neighbours, 3 from each side,
            // without moving the zone's centre.
            var zone = Ui($"Zone {i}", bar.Transform, new Vector2((left + right) * 0.5f, 0f), new Vector2(right - left - 6f, 110f));
            zone.AddComponent<Image>(z => { z.Color = color; z.CornerRadius = 20f; z.TouchTarget = false; });
            var text = Label(zone.Transform, "Rate", label, Vector2.Zero, new Vector2(right - left, 110f), 58f, Color.White, 4f);
            text.OutlineColor = color * 0.6f;
            // Shifts the index by one: zone 1 goes to slot 0, zone 3 to slot 2.
            if (i >= 1 && i <= 3) rateTexts[i - 1] = text;
            zoneImages[i] = zone.Transform;
        }
        // Four highlights: the outer right zone shares its neighbour's.
        highlights = zoneImages[..4];

        // Starts at the left end, x = -410, and is turned to the matching angle below, so place
        // and rotation agree before the first movement.
        arrow = Ui("Arrow", bar.Transform, new Vector2(BarX(ArrowLeft), 110f), new Vector2(90f, 90f));
        arrow.Transform.LocalRotation = MathEx.Euler(0f, 0f, ArrowLeft);
        arrow.AddComponent<Image>(i => { i.Sprite = PointerSprite(); i.Color = Ink; i.TouchTarget = false; });
        rateUnderArrow = Label(arrow.Transform, "Rate Under Arrow", "2x", new Vector2(0f, 72f), new Vector2(200f, 80f), 68f, Ink, 0f);
        // Uses the very function that placed the zone edges, so the arrow's place on the bar and
        // the zone it points at cannot drift apart.
        arrow.AddComponent<ArrowOnBar>(a => a.PlaceOf = BarX);
        return bar;
    }

    /// <summary>
    /// The position is fixed because the callers stack these buttons in one place. The gem text is
    /// handed out so that the controller can write the amount, which starts at "0".
    /// </summary>
    static SceneObject BigButton(Transform card, string name, Color color, Color shadow, string caption, out Text gems)
    {
        var o = Ui(name, card, new Vector2(0f, -340f), new Vector2(720f, 190f));
        o.AddComponent<Image>(i =>
        {
            i.Color = color; i.CornerRadius = 60f;
            i.ShadowColor = shadow.WithAlpha(0.9f); i.ShadowOffset = new Vector2(0f, -14f); i.ShadowSoftness = 6f;
        });
        Label(o.Transform, "Caption", caption, new Vector2(0f, 48f), new Vector2(680f, 60f), 46f, Color.White, 3f).OutlineColor = shadow;
        Icon(o.Transform, "Gem Icon", new Vector2(-70f, -30f), 80f, LevelCanvasBuilder.GemSprite(), Gem);
        gems = Label(o.Transform, "Gems", "0", new Vector2(70f, -30f), new Vector2(220f, 100f), 84f, Color.White, 5f);
        gems.OutlineColor = shadow;
        gems.Alignment = TextAlignment.Left;
        // Build fetches this Button again with GetComponent and assumes it is there.
        o.AddComponent<Button>();
        o.AddComponent<ButtonAnimController>(a => a.secondStep = new Vector3(1.06f));
        return o;
    }

    static SceneObject NextButton(Transform card, string name, Color color, Color shadow)
    {
        var o = Ui(name, card, new Vector2(0f, -570f), new Vector2(480f, 150f));
        o.AddComponent<Image>(i =>
        {
            i.Color = color; i.CornerRadius = 50f;
            i.ShadowColor = shadow.WithAlpha(0.9f); i.ShadowOffset = new Vector2(0f, -12f); i.ShadowSoftness = 6f;
        });
        Label(o.Transform, "Label", "NEXT", Vector2.Zero, new Vector2(460f, 150f), 76f, Color.White, 5f).OutlineColor = shadow;
        o.AddComponent<Button>();
        return o;
    }

    static SceneObject Icon(Transform parent, string name, Vector2 position, float size, Sprite sprite, Color color)
    {
        var o = Ui(name, parent, position, new Vector2(size, size));
        o.AddComponent<Image>(i => { i.Sprite = sprite; i.Color = color; i.TouchTarget = false; });
        return o;
    }

    /// <summary>
    /// A corner radius of half the size turns the square into a disc: 64 wide gives a radius of 32.
    /// </summary>
    static void Coin(Transform parent, Vector2 position, float size)
    {
        var o = Ui("Coin", parent, position, new Vector2(size, size));
        o.AddComponent<Image>(i => { i.Color = Yellow; i.CornerRadius = size * 0.5f; i.BorderWidth = 6f; i.BorderColor = Color.FromHex("#D99A12"); i.TouchTarget = false; });
    }

    /// <summary>
    /// Draws the jar in shades of grey on a clear ground, so that each Image can give it its own
    /// colour.
    /// </summary>
    static Sprite JarSprite()
    {
        var tex = Texture.Generate(64, 80, uv =>
        {
            // Folds the width so that x is 0 on the middle line and 1 at either side, which makes
            // the shape symmetrical; y runs from 0 at the bottom to 1 at the top.
            float x = MathF.Abs(uv.X - 0.5f) * 2f, y = uv.Y;
            // Above y = 0.3 the sides are straight at x = 0.86. Below it they follow an ellipse
            // 0.86 wide and 0.3 deep, which meets the straight part without a step at 0.3. At y =
            // 0.1 the edge is near x = 0.64.
            bool body = y < 0.78f && (y > 0.3f ? x < 0.86f : (x * x) / (0.86f * 0.86f) + ((0.3f - y) * (0.3f - y)) / (0.3f * 0.3f) < 1f);
            bool neck = y >= 0.78f && y < 0.9f && x < 0.5f;
            // The lip is wider than the neck, 0.64 against 0.5, and stops at 0.99 to leave a clear
            // rim at the top.
            bool lip = y >= 0.9f && y < 0.99f && x < 0.64f;
            if (!(body || neck || lip)) return Color.Clear;
            // The highlight uses uv.X as well as the folded x, so it falls on the left side only,
            // from about 0.23 to 0.42 across; the rest is slightly darker at 0.9.
            float shine = x < 0.55f && uv.X < 0.42f && y > 0.35f && y < 0.7f ? 1f : 0.9f;
            return new Color(shine, shine, shine);
        }, "Pot");
        return new Sprite(tex);
    }

    static Sprite PointerSprite()
    {
        var tex = Texture.Generate(48, 48, uv =>
        {
            // A triangle pointing down at the bar.
            float half = uv.Y * 0.5f;
            // The half width grows with height: at uv.Y = 0.5 it is 0.25, so pixels from 0.25 to
            // 0.75 are filled. The lowest twentieth is left clear, which blunts the tip.
            return MathF.Abs(uv.X - 0.5f) <= half && uv.Y > 0.05f ? Color.White : Color.Clear;
        }, "Pointer");
        return new Sprite(tex);
    }

    /// <summary>
    /// Unlike the one in UiParts, it always anchors to the parent's centre and leaves the pivot at
    /// the RectTransform's own default.
    /// </summary>
    static SceneObject Ui(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>(r =>
        {
            r.Anchor = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return o;
    }

    /// <summary>
    /// Takes a place and a box size of its own, where the UiParts label fills its parent; size is
    /// the box and fontSize the letters.
    /// </summary>
    static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color, float outline)
    {
        var o = Ui(name, parent, position, size);
        return o.AddComponent<Text>(t => { t.Value = value; t.FontSize = fontSize; t.Color = color; t.OutlineWidth = outline; });
    }
}
