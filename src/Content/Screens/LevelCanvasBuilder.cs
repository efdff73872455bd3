/*
 * Builds a level's whole interface in one pass and returns the CanvasManager that runs it. Build
 * makes the labels, the haptics buttons, the gem burst and the hint, has the hold bar and the win
 * panel made by their own builders, and only then adds the manager, whose fields are filled with
 * the finished parts. The haptics listeners come last because they call the manager by method
 * name. The lose panel is built complete but switched off, and the gem burst is an inactive
 * template outside the canvas.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Content.Screens.UiParts;

namespace SwoleSprint.Content.Screens;

/// <summary>
/// The screen layer of a level, made by code: the level label, the gem counter, the haptics toggle, the
/// gem-pickup burst, the lose panel with its retry button, and the win panel.
/// </summary>
public static class LevelCanvasBuilder
{
    static readonly Color Ink = Palette.UiInk;
    static readonly Color Green = Palette.Green;
    static readonly Color Red = Palette.Red;
    static readonly Color Gem = Palette.Gem;
    static readonly Color Dim = new(0.06f, 0.09f, 0.16f, 0.6f);

    /// <summary>
    /// Tells players without a touch screen that keys and a stick steer too; shown in the first level of a
    /// run until the runner sets off.
    /// </summary>
    static void SteerHintCard(Transform canvas)
    {
        // Once the hint counts as shown, later levels get no card at all rather than a hidden one.
        if (SteerHint.Shown) return;
        var card = Ui("Steer Hint", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(900f, 190f));
        // The card is no touch target, so a drag that begins on it is not caught by the hint that
        // asks for it.
        card.AddComponent<Image>(i => { i.Color = Ink.WithAlpha(0.55f); i.CornerRadius = 48f; i.TouchTarget = false; });
        // Both lines start at the card's middle; offsets of 34 and -44 set them 78 apart, one
        // above the other.
        Label(card.Transform, "Steer Hint Top", "Tap and drag to steer", 64f, Color.White, 4f).Owner
            .GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 34f);
        Label(card.Transform, "Steer Hint Keys", "or LEFT / RIGHT keys, or a stick", 46f, Color.White.WithAlpha(0.85f)).Owner
            .GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -44f);
        card.AddComponent<SteerHint>();
    }

    /// <summary>Builds the canvas and its manager; the manager wakes once the scene's build is done.</summary>
    public static CanvasManager Build()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>(c => c.SortOrder = 10);
        var canvas = root.Transform;
        // Anchor at the middle of the top edge; y grows upwards, so the -110 used along this row
        // lies below the edge.
        var top = new Vector2(0.5f, 1f);

        // Level label, top centre.
        var levelCard = Ui("Level Label", canvas, top, new Vector2(0f, -110f), new Vector2(300f, 110f));
        levelCard.AddComponent<Image>(i => { i.Color = Color.White.WithAlpha(0.92f); i.CornerRadius = 55f; i.ShadowColor = Ink.WithAlpha(0.25f); i.TouchTarget = false; });
        var levelText = Label(levelCard.Transform, "Level Text", "Lvl1", 70f, Ink);

        // Gem counter, top left.
        var gemCard = Ui("Gem Counter", canvas, new Vector2(0f, 1f), new Vector2(40f, -110f), new Vector2(280f, 110f), new Vector2(0f, 0.5f));
        gemCard.AddComponent<Image>(i => { i.Color = Gem; i.CornerRadius = 55f; i.ShadowColor = Ink.WithAlpha(0.25f); i.TouchTarget = false; });
        var gemIcon = Ui("Gem Icon", gemCard.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(84f, 84f));
        gemIcon.AddComponent<Image>(i => { i.Sprite = GemSprite(); i.TouchTarget = false; });
        var gemTextObj = Ui("Gem Count", gemCard.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(160f, 96f), new Vector2(1f, 0.5f));
        // Right-aligned and pivoted on its right edge, so the number grows leftwards, towards the
        // icon, as it gains digits.
        var gemText = gemTextObj.AddComponent<Text>(t =>
        {
            t.Value = "0"; t.FontSize = 76f; t.Color = Color.White; t.Alignment = TextAlignment.Right;
            t.OutlineWidth = 4f; t.OutlineColor = Color.FromHex("#B0246A");
        });
        gemTextObj.AddComponent<GemCounterLabel>(g => g.label = gemText);

        // Haptics toggle, top right: one button shows while vibration is on, the other while it is off.
        var haptickOn = ToggleButton(canvas, "Haptick On", "VIBE ON", Green);
        // Both buttons take the same place and size, so only one of the pair should be active at a
        // time.
        var haptickOff = ToggleButton(canvas, "Haptick Off", "VIBE OFF", Ink.WithAlpha(0.55f));

        // The burst is a scene object of its own, with no parent under the canvas, since its
        // particles are measured in world units and not in interface pixels.
        var gemBurst = GemBurst();
        SteerHintCard(canvas);
        HoldBarPanelBuilder.Build(canvas);
        var lose = LosePanel(canvas);
        var win = WinPanelBuilder.Build(canvas);

        // Filled in through the setup callback, so every part it refers to has to exist by this
        // point.
        var manager = root.AddComponent<CanvasManager>(m =>
        {
            m.levelText = levelText;
            m.GemCounterText = gemText;
            m.haptickOn = haptickOn.Owner;
            m.haptickOff = haptickOff.Owner;
            m.gemParticals = gemBurst;
            m.LosePanel = lose;
            m.WinPanel = win;
            m.multi = 1f;   // the gems stand as they are until a brick wall sets its rate
            // The order matters to whoever picks by index: 0 is the green badge of an enemy the
            // runner beats, 1 the red badge of one that beats the runner.
            m.enemyLevelSprites = new[] { Badge("Badge Beatable", Green), Badge("Badge Stronger", Red) };
        });
        // Each button names the present state and a press leaves it, so "VIBE ON" calls
        // HaptickOff. The second listener then swaps the two buttons; without it the label would
        // keep showing the old state.
        haptickOn.AddListener(manager, nameof(CanvasManager.HaptickOff));
        haptickOn.AddListener(() => { haptickOn.Owner.SetActive(false); haptickOff.Owner.SetActive(true); });
        haptickOff.AddListener(manager, nameof(CanvasManager.HaptickOn));
        haptickOff.AddListener(() => { haptickOff.Owner.SetActive(false); haptickOn.Owner.SetActive(true); });
        return manager;
    }

    static Button ToggleButton(Transform canvas, string name, string label, Color color)
    {
        // Anchor and pivot both sit on the right, so -40 is the gap between the button and the
        // screen's right edge whatever the button's width.
        var o = Ui(name, canvas, new Vector2(1f, 1f), new Vector2(-40f, -110f), new Vector2(230f, 100f), new Vector2(1f, 0.5f));
        o.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = 50f; i.ShadowColor = Ink.WithAlpha(0.25f); });
        Label(o.Transform, "Label", label, 44f, Color.White, 3f);
        return o.AddComponent<Button>();
    }

    static SceneObject LosePanel(Transform canvas)
    {
        var panel = Ui("Lose Panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.GetComponent<RectTransform>()!.Stretch();
        panel.AddComponent<FadeGroup>();
        var dim = Ui("Dim", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        dim.GetComponent<RectTransform>()!.Stretch();
        dim.AddComponent<Image>(i => i.Color = Dim);   // the screen dims into the panel and takes stray touches

        var card = Ui("Card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(860f, 700f));
        card.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 24f; i.ShadowColor = Ink.WithAlpha(0.3f); });
        var title = Ui("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(800f, 120f));
        title.AddComponent<Text>(t => { t.Value = "Knocked out!"; t.FontSize = 96f; t.Color = Red; });
        var sub = Ui("Subtitle", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(800f, 80f));
        sub.AddComponent<Text>(t => { t.Value = "Pump up and try again"; t.FontSize = 52f; t.Color = Ink.WithAlpha(0.6f); });

        var retry = Ui("Retry Button", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(520f, 170f));
        // The nearly sharp shadow, 14 below the button, reads as its darker lower edge.
        retry.AddComponent<Image>(i =>
        {
            i.Color = Green; i.CornerRadius = 60f;
            i.ShadowColor = Color.FromHex("#1C7A37").WithAlpha(0.9f); i.ShadowOffset = new Vector2(0f, -14f); i.ShadowSoftness = 6f;
        });
        Label(retry.Transform, "Label", "RETRY", 80f, Color.White, 5f);
        var button = retry.AddComponent<Button>();
        var controller = retry.AddComponent<ButtonController>();
        // Bound by method name, so the controller has to be on the object before the listener is
        // added.
        button.AddListener(controller, nameof(ButtonController.Retry));
        retry.AddComponent<ButtonAnimController>(a => a.secondStep = new Vector3(1.12f));
        panel.AddComponent<FocusScope>();
        // Switched off only after its children and components are in place; the manager holds it
        // as LosePanel.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The pink sparkle of a gem pickup; the canvas manager pools copies of it.</summary>
    static ParticleSystem GemBurst()
    {
        // Inactive, and with PlayOnAwake off below, so the template itself shows nothing; only
        // copies are meant to play.
        var o = new SceneObject("Gem Burst", active: false);
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Duration = 0.5f;
            p.MaxParticles = 24;
            // All 16 particles leave at time 0, within the limit of 24. The longest lives 0.6,
            // slightly more than the duration of 0.5.
            p.Bursts.Add(new ParticleBurst(0f, 16));
            p.MinLifetime = 0.35f; p.MaxLifetime = 0.6f;
            p.MinSpeed = 2.5f; p.MaxSpeed = 5f;
            p.MinSize = 0.12f; p.MaxSize = 0.24f; p.EndSize = 0.1f;
            p.StartColor = Gem; p.EndColor = Color.White.WithAlpha(0f);
            p.Gravity = new Vector3(0f, -6f, 0f);
            p.Drag = 1.5f;
            p.ShapeRadius = 0.2f;
        });
    }

    static Sprite Badge(string name, Color color)
    {
        // One flat colour fills the texture, so 4 by 4 pixels are enough at any size.
        var tex = new Texture(4, 4, name);
        tex.Fill(color);
        return new Sprite(tex, name: name);
    }

    /// <summary>The gem icon of the counters and the win panel: a faceted white diamond, tinted where it is shown.</summary>
    public static Sprite GemSprite()
    {
        var tex = Texture.Generate(64, 64, uv =>
        {
            // Moves the origin to the gem's widest line and doubles the scale: x runs from -1 to 1
            // and y from -1.1 to 0.9.
            var p = (uv - new Vector2(0.5f, 0.55f)) * 2f;
            const float top = 0.42f;
            // From y 0 to 0.42 the half-width narrows from 0.9 to 0.6, which leaves a flat top.
            // Below 0 it shrinks evenly to a point at -1.05; halfway down, at -0.525, it is 0.45.
            bool inside = p.Y <= top && (p.Y >= 0f ? MathF.Abs(p.X) <= 0.9f - (p.Y / top) * 0.3f : MathF.Abs(p.X) <= 0.9f * (1f + p.Y / 1.05f));
            if (!inside || p.Y < -1.05f) return Color.Clear;
            // Four flat greys make the facets: a bright middle and darker sides above the widest
            // line, a light left and a dark right half below it. Keeping them grey lets a tint
            // colour the gem without losing the facets.
            float shade = p.Y >= 0f ? (MathF.Abs(p.X) < 0.3f ? 1f : 0.88f) : (p.X < 0f ? 0.97f : 0.8f);
            return new Color(shade, shade, shade);
        }, "Gem Icon");
        return new Sprite(tex);
    }
}
