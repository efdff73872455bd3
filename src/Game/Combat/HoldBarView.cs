using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// How the hold bar looks while it plays: the card slides in, the needle's dots follow the arrow's turn (the
/// interface draws no rotations), and the stop flashes the screen in the zone's colour.
/// </summary>
public sealed class HoldBarView : Component
{
    const float SlideFrom = -700f;   // from below the screen
    const float SlideSeconds = 0.35f;
    const float FlashAlpha = 0.5f;
    const float FlashSeconds = 0.6f;

    public HoldBar? Bar;
    public RectTransform? Card;
    public RectTransform[] Needle = Array.Empty<RectTransform>();
    public RectTransform? Tip;
    public Image? Flash;
    /// <summary>From the arrow's pivot to the straight bar, in canvas units; the panel's builder sets it.</summary>
    public float PivotToBar;
    /// <summary>The flash colour of each of <see cref="DuelTuning.Zones"/>.</summary>
    public Color[] ZoneColors = Array.Empty<Color>();

    Vector2 _cardHome;
    bool _flashed;

    // The tweens' getters and setters, made with the panel: it first shows in the duel.
    readonly Func<float> _cardY, _flashAlpha;
    readonly Action<float> _setCardY, _setFlashAlpha;

    public HoldBarView()
    {
        _cardY = () => Card!.AnchoredPosition.Y;
        _setCardY = y => Card!.AnchoredPosition = Card.AnchoredPosition with { Y = y };
        _flashAlpha = () => Flash!.Alpha;
        _setFlashAlpha = v => Flash!.Alpha = v;
    }

    protected override void Awake()
    {
        if (Card != null) _cardHome = Card.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        if (Card == null || Bar is { Stopped: true }) return;
        var card = Card;
        card.AnchoredPosition = _cardHome + new Vector2(0f, SlideFrom);
        Tween.To(_cardY, _setCardY, _cardHome.Y, SlideSeconds)
            .SetEase(Ease.OutBack)
            .SetTarget(card);
    }

    protected override void LateUpdate()
    {
        if (Bar == null) return;
        if (Bar.Stopped)
        {
            if (!_flashed) FlashZone();
            return;
        }
        float a = Bar.ArrowAngle * MathEx.Deg2Rad;
        // The arrow meets the straight bar farther out the more it leans.
        float reach = PivotToBar / MathF.Max(0.3f, MathF.Cos(a));
        var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        for (int i = 0; i < Needle.Length; i++)
            Needle[i].AnchoredPosition = dir * (reach * (0.14f + 0.8f * i / Needle.Length));
        if (Tip != null) Tip.AnchoredPosition = dir * reach;
    }

    void FlashZone()
    {
        _flashed = true;
        if (Flash == null) return;
        var image = Flash;
        int zone = Bar!.StoppedZone;
        if (zone < 0 || zone >= ZoneColors.Length) return;
        image.Color = ZoneColors[zone].WithAlpha(FlashAlpha);
        // In real time: the slow motion starts at the same moment.
        Tween.To(_flashAlpha, _setFlashAlpha, 0f, FlashSeconds).SetEase(Ease.InQuad).SetUnscaled().SetTarget(image);
    }
}
