using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Lab;

/// <summary>
/// The laboratory's screen: gold and gems at the top, the level label, the injector buy button, the start
/// button, the tutorial hands and the transition panel that fades in before the level loads.
/// </summary>
static class LabCanvas
{
    static readonly Color Ink = LabLook.Ink;
    static readonly Color Green = LabLook.Green;

    public static void Build(LabScene lab, LabLook look)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>(c => c.SortOrder = 10);
        var canvas = root.Transform;

        var levelCard = Ui("Level Label", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(300f, 110f));
        levelCard.AddComponent<Image>(i => { i.Color = Color.White.WithAlpha(0.92f); i.CornerRadius = 55f; i.ShadowColor = Ink.WithAlpha(0.25f); i.TouchTarget = false; });
        var levelText = Label(levelCard.Transform, "Level Text", "Lvl1", 70f, Ink);

        Counter(canvas, "Gold Counter", new Vector2(0f, 1f), new Vector2(40f, -110f), new Vector2(0f, 0.5f), LabLook.Gold, Color.FromHex("#B07A00"), LabLook.CoinSprite(), SaveDataName.TOTAL_GOLD, whole: true);
        Counter(canvas, "Gem Counter", new Vector2(1f, 1f), new Vector2(-40f, -110f), new Vector2(1f, 0.5f), LabLook.Gem, Color.FromHex("#B0246A"), LabLook.GemSprite(), SaveDataName.TOTAL_GEM, whole: false);

        // The shop's place: until the market lands, one plain button that hands out an injector.
        var buyPanel = Ui("Buy Panel", canvas, new Vector2(0f, 0f), new Vector2(60f, 500f), new Vector2(330f, 200f), new Vector2(0f, 0.5f));
        var buy = Ui("Buy Button", buyPanel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330f, 200f));
        buy.AddComponent<Image>(i =>
        {
            i.Color = LabLook.Blue; i.CornerRadius = 40f;
            i.ShadowColor = Color.FromHex("#1F4FA8").WithAlpha(0.9f); i.ShadowOffset = new Vector2(0f, -12f); i.ShadowSoftness = 6f;
        });
        var buyTitle = Label(buy.Transform, "Title", "BUY", 64f, Color.White, 4f);
        buyTitle.Owner.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 34f);
        var buyPrice = Label(buy.Transform, "Price", "INJECTOR", 44f, Color.White.WithAlpha(0.9f));
        buyPrice.Owner.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -40f);
        lab.BuyButton = buy.AddComponent<Button>();
        var marketObj = new SceneObject("Market");
        lab.Market = marketObj.AddComponent<MarketManager>(m => m.buyButton = lab.BuyButton);
        lab.BuyButton.AddListener(lab.Market, nameof(MarketManager.GetInjector));

        var start = Ui("Start Button", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(560f, 180f));
        start.AddComponent<Image>(i =>
        {
            i.Color = Green; i.CornerRadius = 64f;
            i.ShadowColor = Color.FromHex("#1C7A37").WithAlpha(0.9f); i.ShadowOffset = new Vector2(0f, -14f); i.ShadowSoftness = 6f;
        });
        Label(start.Transform, "Label", "START", 92f, Color.White, 5f);
        lab.StartButton = start.AddComponent<Button>();
        start.AddComponent<ButtonAnimController>(a => a.secondStep = new Vector3(1.1f));

        var panel = Ui("Transition Panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.GetComponent<RectTransform>()!.Stretch();
        panel.AddComponent<FadeGroup>(g => g.Alpha = 0f);
        panel.AddComponent<Image>(i => i.Color = Color.FromHex("#5EC8FF"));
        Label(panel.Transform, "Label", "GET READY!", 110f, Color.White, 6f);
        panel.SetActive(false);

        lab.Canvas = root.AddComponent<CanvasManager>(m =>
        {
            m.lab = true;
            m.levelText = levelText;
            m.goGameButton = lab.StartButton;
            m.startButton = lab.StartButton;
            m.panel = panel;
        });
        lab.StartButton.AddListener(lab.Canvas, nameof(CanvasManager.GoGame));
        lab.TransitionPanel = panel;

        // Hands in tutorial order: the buy button, the rack to the right arm, the start button.
        var sprite = LabLook.HandSprite();
        var buyHand = Hand(canvas, "Tutorial Hand 0", sprite);
        buyHand.AddComponent<TutorialHand>(h => h.uiTarget = buy.GetComponent<RectTransform>());
        var injectHand = Hand(canvas, "Tutorial Hand 1", sprite);
        injectHand.AddComponent<TutorialHand>(h =>
        {
            h.worldFrom = lab.Tray.Transform;
            h.worldTo = lab.Figure.RightLowerArm;
        });
        var startHand = Hand(canvas, "Tutorial Hand 2", sprite);
        startHand.AddComponent<TutorialHand>(h => h.uiTarget = start.GetComponent<RectTransform>());
        lab.Hands = [buyHand, injectHand, startHand];
    }

    static SceneObject Hand(Transform canvas, string name, Sprite sprite)
    {
        // Drawn over everything and never in the way of a touch.
        var o = Ui(name, canvas, Vector2.Zero, Vector2.Zero, new Vector2(160f, 160f), new Vector2(0.5f, 1f));
        o.AddComponent<Image>(i => { i.Sprite = sprite; i.TouchTarget = false; });
        o.SetActive(false);
        return o;
    }

    static void Counter(Transform canvas, string name, Vector2 anchor, Vector2 at, Vector2 pivot, Color color, Color outline, Sprite icon, string key, bool whole)
    {
        var card = Ui(name, canvas, anchor, at, new Vector2(280f, 110f), pivot);
        card.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = 55f; i.ShadowColor = Ink.WithAlpha(0.25f); i.TouchTarget = false; });
        var iconObj = Ui("Icon", card.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(84f, 84f));
        iconObj.AddComponent<Image>(i => { i.Sprite = icon; i.TouchTarget = false; });
        var textObj = Ui("Count", card.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(160f, 96f), new Vector2(1f, 0.5f));
        var text = textObj.AddComponent<Text>(t =>
        {
            t.Value = "0"; t.FontSize = 76f; t.Color = Color.White; t.Alignment = TextAlignment.Right;
            t.OutlineWidth = 4f; t.OutlineColor = outline;
        });
        textObj.AddComponent<SavedCountLabel>(l => { l.label = text; l.key = key; l.whole = whole; });
    }

    static SceneObject Ui(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>(r =>
        {
            r.Anchor = anchor;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        });
        return o;
    }

    static Text Label(Transform parent, string name, string value, float size, Color color, float outline = 0f)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Color = color; t.OutlineWidth = outline; });
    }
}

/// <summary>A saved balance on a label, rewritten only when it changes.</summary>
sealed class SavedCountLabel : Component
{
    public Text label = null!;
    public string key = "";
    public bool whole;
    float _shown = float.NaN;

    protected override void Update()
    {
        float v = whole ? Prefs.GetInt(key, 0) : Prefs.GetFloat(key, 0f);
        if (v == _shown) return;
        _shown = v;
        label.Value = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A tutorial hand: it taps at a button, or glides from one place in the room to another (the rack to the
/// limb) and starts over, its fingertip on the point.
/// </summary>
sealed class TutorialHand : Component
{
    public RectTransform? uiTarget;
    public Transform? worldFrom;
    public Transform? worldTo;
    public Vector3 worldToOffset;
    RectTransform _rect = null!;
    Canvas? _canvas;
    float _t;

    const float GlideSeconds = 1.3f;
    const float PauseSeconds = 0.5f;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>()!;
        _canvas = GetComponentInParent<Canvas>();
    }

    protected override void OnEnable() => _t = 0f;

    protected override void LateUpdate()
    {
        _t += Time.UnscaledDelta;
        float scale = _canvas?.ScaleFactor ?? 1f;
        Vector2 screen;
        if (uiTarget != null)
        {
            var r = uiTarget.ScreenRect;
            // Pointing at the lower middle of the button, bobbing as if tapping.
            float tap = 0.5f + 0.5f * MathF.Sin(_t * 6f);
            screen = new Vector2(r.X + r.Width * 0.62f, r.Y + r.Height * 0.25f - tap * 24f * scale);
        }
        else if (worldFrom != null && worldTo != null && Camera.Main is { } cam)
        {
            float cycle = _t % (GlideSeconds + PauseSeconds);
            float k = MathEx.Clamp01(cycle / GlideSeconds);
            k = k * k * (3f - 2f * k);
            var a = cam.WorldToScreenPoint(worldFrom.Position);
            var b = cam.WorldToScreenPoint(worldTo.Position + worldToOffset);
            screen = Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), k);
        }
        else return;
        _rect.AnchoredPosition = screen / scale;
    }
}
