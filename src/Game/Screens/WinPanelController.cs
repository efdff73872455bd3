using System.Collections;
using System.Globalization;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The win panel: sends the win, fills the pot gauge that unlocks looks, shows the level's gems, swings the
/// arrow over the multiplier bar, multiplies the gems by the rate under it after a rewarded video, and banks
/// the gems when the player leaves.
/// </summary>
public class WinPanelController : Component
{
    public SceneObject? gemIconPos;
    public CanvasManager? canvasManager;
    public SceneObject? redPot, bluePot, yellowPot;
    public SceneObject? siluetPot;
    public Text? earnedGemText;
    public Image? midleInjector;
    public Button? nextButton;
    float _totalGem;
    public int injectorGem;
    public int availableInjector;
    public int curentLvl;
    float redPotCount, bluePotCount, yellowPotCount;
    int collectedGem;
    public Transform? arrow;
    public Transform[] selectColor = Array.Empty<Transform>();
    public Text? selectColorText;
    public Text?[] gemRateText = new Text?[2];
    TweenHandle _arrowTween;
    public Text? goldText;
    int _rate;
    int _imageCount;
    public bool isOpenTube;
    public SceneObject? rewarded, notRewarded;
    public SceneObject? rewardedLevel1, next, nextLevel1;
    public Text? gemRateTextLevel1;
    public Text?[] rateTexts = new Text?[3];
    int _earnedGem;
    bool _rewardDone;
    int _shownRate = -1;
    bool _shownAvailable;

    // The panel is made with the level and wakes at the win, in play: its callbacks are made with it, its placement and
    // its wait for a video when the level is built.
    readonly ZentrikSDKBehaviour.RewardedVideoResultDelegate _rewardedResult;
    readonly Func<float> _potFill;
    readonly Action<float> _setPotFill;
    readonly Action _arrowStep;
    Image? _pot;
    RoutineAhead _waitForVideo;
    string? _placement;
    int _placementLevel;

    public WinPanelController()
    {
        _rewardedResult = RewardedResult;
        _potFill = () => _pot!.FillAmount;
        _setPotFill = v => _pot!.FillAmount = v;
        _arrowStep = ArrowStep;
    }

    /// <summary>The level's gems after the brick-wall multiplier.</summary>
    public int CollectedGem => collectedGem;

    /// <summary>What leaving now adds to the gem balance.</summary>
    public int EarnedGem => _earnedGem;

    /// <summary>The rate under the arrow.</summary>
    public int Rate => _rate;

    /// <summary>The highlight of the zone under the arrow.</summary>
    public int ImageCount => _imageCount;

    /// <summary>True once a reward has multiplied the gems.</summary>
    public bool RewardDone => _rewardDone;

    public bool ArrowSwinging => _arrowTween.IsActive;

    /// <summary>The fill the shown pot is heading for.</summary>
    public float PotTarget => redPot is { ActiveSelf: true } ? redPotCount : bluePot is { ActiveSelf: true } ? bluePotCount : yellowPotCount;

    static bool FirstRun => Prefs.GetInt(SaveDataName.LEVEL, 1) == 1;

    protected override void Awake()
    {
        canvasManager ??= GetComponentInParent<CanvasManager>() ?? CanvasManager.instance;
        _totalGem = Prefs.GetFloat(SaveDataName.TOTAL_GEM, 0f);
        collectedGem = (int)(canvasManager.multi * canvasManager.collectedGem);
        injectorGem = Prefs.GetInt(SaveKeys.InjectorGem, 0);
        if (!FirstRun) return;
        SetText(rateTexts.Length > 0 ? rateTexts[0] : null, "3x");
        SetText(rateTexts.Length > 1 ? rateTexts[1] : null, "4x");
        SetText(rateTexts.Length > 2 ? rateTexts[2] : null, "3x");
        rewarded?.SetActive(false);
        rewardedLevel1?.SetActive(true);
        next?.SetActive(false);
    }

    protected override void Start()
    {
        KelmoEvent.Send(KelmoEventType.Win);
        curentLvl = Prefs.GetInt(SaveKeys.TotalLevel, 1);
        AddFill();
        _earnedGem = collectedGem;
        SetText(earnedGemText, NumberText.Of(collectedGem));
        RewardedBarOpen();
        SetText(goldText, NumberText.Of(Prefs.GetInt(SaveDataName.TOTAL_GOLD, 0)));
        // The first-level reward needs no video, so its layout keeps no stand-by button.
        if (!ZentrikSDK.Monetization.IsRewardedVideoAvailable && !FirstRun) StartReusedSequence(_waitForVideo.Take(this) ?? RewardButtonActive());
    }

    void AddFill()
    {
        GetComponentInChildren<Win_LevelIndicator>(includeInactive: true)?.Anim(Prefs.GetInt(SaveDataName.LEVEL, 1));
        int l = curentLvl;
        if (l <= 5)
        {
            if (l == 5)
            {
                Prefs.SetInt(SaveKeys.Pot, 1);
                isOpenTube = true;
            }
            redPotCount = l * 0.2f;
            ShowPot(redPot, (l - 1) * 0.2f, redPotCount);
        }
        else if (l <= 10)
        {
            if (l == 10)
            {
                Prefs.SetInt(SaveKeys.Pot, 2);
                isOpenTube = true;
            }
            bluePotCount = (l - 5) * 0.2f;
            ShowPot(bluePot, 0f, bluePotCount);
        }
        else if (l <= 20)
        {
            if (l == 20) Prefs.SetInt(SaveKeys.Pot, 3);
            yellowPotCount = MathF.Min((l - 10) * 0.1f, 1f);
            ShowPot(yellowPot, 0f, yellowPotCount);
        }
        else siluetPot?.SetActive(false);
    }

    void ShowPot(SceneObject? pot, float from, float to)
    {
        redPot?.SetActive(pot == redPot);
        bluePot?.SetActive(pot == bluePot);
        yellowPot?.SetActive(pot == yellowPot);
        if (pot?.GetComponent<Image>() is not { } fill) return;
        fill.FillAmount = from;
        GameSound.Play(Sfx.RewardCount);
        _pot = fill;
        Tween.To(_potFill, _setPotFill, to, 1f).SetTarget(fill);
    }

    void RewardedBarOpen()
    {
        if (arrow == null) return;
        _arrowTween = Tween.RotateLocal(arrow, new System.Numerics.Vector3(0f, 0f, -90f), 1f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(_arrowStep);
        ArrowStep();
    }

    /// <summary>
    /// The rate and highlight of the bar's zone at an arrow angle (degrees, −180..180); false past the far
    /// negative end, where both stay as they were.
    /// </summary>
    public static bool Zone(float z, bool firstRun, out int rate, out int imageCount)
    {
        (rate, imageCount) = z switch
        {
            > 51f => (2, 0),
            > 16.3f => (firstRun ? 3 : 4, 1),
            > -15.4f => (firstRun ? 4 : 6, 2),
            > -50f => (firstRun ? 3 : 4, 3),
            > -100f => (2, 3),
            _ => (0, -1),
        };
        return imageCount >= 0;
    }

    void ArrowStep()
    {
        if (arrow == null) return;
        float z = HoldBar.SignedAngle(arrow.LocalEulerAngles.Z);
        bool firstRun = FirstRun;
        if (Zone(z, firstRun, out int rate, out int image))
        {
            _rate = rate;
            _imageCount = image;
        }
        bool available = ZentrikSDK.Monetization.IsRewardedVideoAvailable;
        if (_rate == _shownRate && available == _shownAvailable) return;   // texts change only with the zone
        _shownRate = _rate;
        _shownAvailable = available;
        SetText(selectColorText, RateLabel(_rate));
        var gems = NumberText.Of(collectedGem * _rate);
        int slot = available ? 0 : 1;
        if (slot < gemRateText.Length) SetText(gemRateText[slot], gems);
        if (firstRun) SetText(gemRateTextLevel1, gems);
    }

    static readonly string[] RateLabels = ["0x", "1x", "2x", "3x", "4x", "5x", "6x"];

    static string RateLabel(int rate) => rate >= 0 && rate < RateLabels.Length ? RateLabels[rate] : string.Format(CultureInfo.InvariantCulture, "{0}x", rate);

    /// <summary>The rewarded-video button.</summary>
    public void Rewarded() => ZentrikSDK.Monetization.ShowRewardedVideo(Placement(curentLvl), _rewardedResult);

    /// <summary>Makes what the panel's buttons need; the canvas calls it when the level is built.</summary>
    public void MakeAhead()
    {
        Placement(Prefs.GetInt(SaveKeys.TotalLevel, 1));
        _waitForVideo.Make(this, RewardButtonActive());
    }

    string Placement(int level)
    {
        if (_placement == null || _placementLevel != level)
        {
            _placement = "ExtraGem Level " + level.ToString(CultureInfo.InvariantCulture);
            _placementLevel = level;
        }
        return _placement;
    }

    void RewardedResult(bool success)
    {
        if (!IsAlive) return;   // the level was left while the video played
        if (success) RewardedComplete();
        else Log.Info("Failed to complete rewarded video!");
    }

    public void RewardedComplete()
    {
        if (_rewardDone) return;   // one reward per win
        _rewardDone = true;
        _arrowTween.Kill();
        if (_imageCount >= 0 && _imageCount < selectColor.Length && selectColor[_imageCount] is { } highlight)
            Tween.Scale(highlight, 1.25f, 0.75f).SetLoops(-1, LoopType.Yoyo);
        _earnedGem = _rate * collectedGem;
        SetText(earnedGemText, NumberText.Of(_earnedGem));
        rewarded?.SetActive(false);
        notRewarded?.SetActive(false);
        arrow?.Owner.SetActive(false);
        if (FirstRun)
        {
            nextLevel1?.SetActive(true);
            rewardedLevel1?.SetActive(false);
        }
        if (earnedGemText != null) Tween.Scale(earnedGemText.Transform, 1.2f, 1f).SetLoops(-1, LoopType.Yoyo);
    }

    IEnumerator RewardButtonActive()
    {
        rewarded?.SetActive(false);
        notRewarded?.SetActive(true);
        while (!ZentrikSDK.Monetization.IsRewardedVideoAvailable) yield return null;
        if (_rewardDone) yield break;
        rewarded?.SetActive(true);
        notRewarded?.SetActive(false);
    }

    /// <summary>The next button: banks the gems on the balance read when the panel opened.</summary>
    public void NextLevelGem()
    {
        _totalGem += _earnedGem;
        Prefs.SetFloat(SaveDataName.TOTAL_GEM, _totalGem);
    }

    static void SetText(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }
}
