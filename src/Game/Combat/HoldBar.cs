using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The power bar of the boss duel: an arrow swings across thirteen zones until the tap stops it; the zone
/// under it sets the attack multiplier and blinks.
/// </summary>
public class HoldBar : Component
{
    public const string Red = "Red", Orange = "Orange", Green = "Green";
    const float BlinkSeconds = 0.1f;

    public Text? powerText;

    /// <summary>One highlight per zone, in zone order.</summary>
    public Image[] holdImages = Array.Empty<Image>();

    /// <summary>The pointer: its local Z rotation is the arrow's angle.</summary>
    public SceneObject? arrow;

    public float attackMultiplier = 2f;
    public TweenHandle arrowAnim;

    TweenHandle _blink;
    int _tickZone = -1;

    /// <summary>The zone of the last stop, or −1 before it.</summary>
    public int StoppedZone { get; private set; } = -1;

    public bool Stopped => StoppedZone >= 0;

    protected override void Awake() => ShowPower();

    int _shownPower = -1;

    /// <summary>The saved power on the bar; the duel calls it when the level is built, before the bar first shows.</summary>
    public void ShowPower()
    {
        int power = Prefs.GetInt(SaveDataName.POWERLEVEL, LabTuning.StartPower);
        if (powerText == null || power == _shownPower) return;
        _shownPower = power;
        powerText.Value = string.Format("+{0} Power", power - 1);
    }

    // The blink's getter and setter, made with the bar.
    readonly Func<float> _blinkAlpha;
    readonly Action<float> _setBlinkAlpha;
    Image? _blinking;

    public HoldBar()
    {
        _blinkAlpha = () => _blinking!.Alpha;
        _setBlinkAlpha = v => _blinking!.Alpha = v;
    }

    protected override void Start() => PlayAnim();

    // The bar ticks each time the swinging arrow crosses into another zone.
    protected override void Update()
    {
        if (Stopped || arrow == null) return;
        int zone = ZoneOf(ArrowAngle).Zone;
        if (zone != _tickZone && _tickZone >= 0) GameSound.BarTick(zone, DuelTuning.Zones.Length);
        _tickZone = zone;
    }

    public void PlayAnim()
    {
        if (arrow == null) return;
        arrowAnim = Tween.RotateLocal(arrow.Transform, new Vector3(0f, 0f, DuelTuning.SwingEnd), DuelTuning.SwingSeconds)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.Linear);
    }

    /// <summary>The arrow's angle now, in −180..180.</summary>
    public float ArrowAngle => arrow == null ? 0f : SignedAngle(arrow.Transform.LocalEulerAngles.Z);

    /// <summary>
    /// An angle read as 0..360 turned into −180..180, to the hundredth of a degree the zone bounds are given in:
    /// an arrow set to −7.77 reads back from its rotation as 352.23 (−7.76999), which must still be −7.77.
    /// </summary>
    public static float SignedAngle(float z) => (float)Math.Round(z > 180f ? z - 360.0 : z, 2, MidpointRounding.AwayFromZero);

    /// <summary>The zone of an angle, and its multiplier; none at −50 or below, where zone 0 shows and the multiplier stays.</summary>
    public static (int Zone, float? Multiplier, string Result) ZoneOf(float a)
    {
        for (int i = 0; i < DuelTuning.Zones.Length; i++)
            if (a > DuelTuning.Zones[i].Above) return (i, DuelTuning.Zones[i].Multiplier, DuelTuning.Zones[i].Result);
        return (0, null, Red);
    }

    public string StopAnim()
    {
        arrowAnim.Kill();
        var (zone, multiplier, result) = ZoneOf(ArrowAngle);
        if (multiplier is float m) attackMultiplier = m;
        StoppedZone = zone;
        GameSound.BarStop(DuelTuning.Zones[zone].Multiplier);
        arrow?.SetActive(false);
        if (zone < holdImages.Length && holdImages[zone] is { } image)
        {
            _blink.Kill();
            _blinking = image;
            _blink = Tween.To(_blinkAlpha, _setBlinkAlpha, 0f, BlinkSeconds)
                .SetLoops(-1, LoopType.Yoyo)
                .SetTarget(image);
        }
        return result;
    }
}
