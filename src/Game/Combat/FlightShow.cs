using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// What makes the thrown boss's smash read: every wall it breaks shakes the camera and freezes the game for a
/// blink; the walls it comes down on run in slow motion with the level's multiplier big on the screen; the
/// landing throws up dust. The throw itself is the launcher's: this only watches and dresses it.
/// </summary>
public class FlightShow : Component
{
    static readonly WorldSlot<FlightShow> InstanceSlot = new();

    /// <summary>The current world's last one created; nothing clears it, so readers check that it is still alive.</summary>
    public static FlightShow? instance => InstanceSlot.Current;

    public static FlightShow? Live => instance is { IsAlive: true } s ? s : null;

    public launchertest? launcher;

    /// <summary>The road's walls: their labels wait for the throw, so they do not stack over the boss in the duel.</summary>
    public BrickWaillController[] walls = [];

    /// <summary>The big multiplier under the top bar, hidden until the boss comes down on its walls.</summary>
    public Text? bigMultiplier;

    /// <summary>Played where the boss comes to the ground.</summary>
    public ParticleSystem? landingDust;

    float _pause;
    float _slow;
    bool _slowDone;
    bool _timeHeld;
    float _written = 1f;
    TweenHandle _pop;

    /// <summary>Walls broken under this show.</summary>
    public int WallsSeen { get; private set; }

    // The big multiplier reads the rate of a wall of the road: their labels are made with the level.
    string[] _rateLabels = [];

    protected override void Awake()
    {
        InstanceSlot.Set(World, this);
        bigMultiplier?.Owner.SetActive(false);
        ShowLabels(false);
        _rateLabels = new string[walls.Length];
        for (int i = 0; i < walls.Length; i++) _rateLabels[i] = RateLabel(walls[i].rate);
    }

    static string RateLabel(float rate) => "x" + ScoreText.Round(rate, 2);

    string LabelOf(float multiplier)
    {
        for (int i = 0; i < walls.Length && i < _rateLabels.Length; i++)
            if (walls[i].rate == multiplier) return _rateLabels[i];
        return RateLabel(multiplier);
    }

    /// <summary>The boss is on its way: the road's multipliers come up.</summary>
    public void Thrown() => ShowLabels(true);

    void ShowLabels(bool show)
    {
        foreach (var w in walls)
            if (w.multiplerText is { } label && !w.actv) label.Alpha = show ? 1f : 0f;
    }

    /// <summary>A brick wall broke under the boss.</summary>
    public void WallBroken(BrickWaillController wall)
    {
        WallsSeen++;
        float rate = wall.rate;
        if (World.CameraBrain is CameraBrain brain) brain.Shake(0.25f + MathF.Min(rate, 8f) * 0.04f, 0.35f);
        _pause = DuelTuning.HitPauseSeconds;
        if (!_slowDone && IsLandingWall(wall))
        {
            _slowDone = true;
            _slow = DuelTuning.FlightSlowSeconds;
        }
        if (_slowDone) ShowMultiplier();
        Hold();
    }

    /// <summary>The boss comes down on the wall of its mark, or one past it: from there on the smash is the finale.</summary>
    bool IsLandingWall(BrickWaillController wall)
    {
        if (launcher?.target is not { } mark) return true;
        return wall.Transform.Position.Z >= mark.Transform.Position.Z - 4f;
    }

    void ShowMultiplier()
    {
        if (bigMultiplier == null || CanvasManager.instance is not { IsAlive: true } canvas) return;
        bigMultiplier.Value = LabelOf(canvas.multi);
        var o = bigMultiplier.Owner;
        if (!o.ActiveSelf) o.SetActive(true);
        _pop.Kill();
        o.Transform.LocalScale = new Vector3(0.4f);
        _pop = Tween.Scale(o.Transform, 1f, 0.35f).SetEase(Ease.OutBack).SetUnscaled();
    }

    /// <summary>The boss is down: dust where it lies.</summary>
    public void Landed(Vector3 at)
    {
        if (landingDust == null) return;
        landingDust.Transform.Position = at with { Y = at.Y - 0.5f };
        landingDust.Play();
        if (World.CameraBrain is CameraBrain brain) brain.Shake(0.3f, 0.3f);
    }

    /// <summary>Clears the big multiplier, as the win panel comes up.</summary>
    public void Hide() => bigMultiplier?.Owner.SetActive(false);

    protected override void Update()
    {
        if (!_timeHeld) return;
        // Someone else has the clock now (a pause): wait until it is given back as it was.
        if (Time.Scale != _written) return;
        float dt = Time.UnscaledDelta;
        if (_pause > 0f) _pause -= dt;
        else if (_slow > 0f) _slow -= dt;
        Hold();
    }

    // The hit pause beats the slow motion; with neither left the clock runs at full speed again.
    void Hold()
    {
        if (_pause > 0f) Time.Scale = _written = DuelTuning.HitPauseScale;
        else if (_slow > 0f) Time.Scale = _written = DuelTuning.FlightSlowScale;
        else
        {
            if (_timeHeld) Time.Scale = 1f;
            _timeHeld = false;
            return;
        }
        _timeHeld = true;
    }

    protected override void OnDestroy()
    {
        if (_timeHeld) Time.Scale = 1f;
    }
}
