using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// The boss duel: the bot watches the arrow swing once to learn how far it goes, then taps the panel while
// the arrow is well inside the best zone it can reach.
public sealed partial class AutoplayBot
{
    const float GiveUpOnBarSeconds = 4f;

    HoldBar? _bar;
    float _arrowMin, _arrowMax, _lastAngle, _lastStep;
    bool _sawTurn;
    double _barSince = -1;
    bool _barTapped;

    /// <summary>The zone range the bot aims for once it knows the swing, or none yet.</summary>
    public (float Low, float High)? DuelAim { get; private set; }

    /// <summary>True while the power bar needs the bot: the finger stays the duel's.</summary>
    bool Duel(BossState duel)
    {
        var bar = duel.holdBar;
        if (bar == null || !bar.Owner.ActiveInHierarchy || bar.Stopped) return false;
        if (!ReferenceEquals(bar, _bar)) StartWatching(bar);
        if (_down)
        {
            // Lift first: only a touch that begins on the panel strikes, and the tap is one touch.
            Release();
            return true;
        }
        if (_barTapped) return true;

        float a = bar.ArrowAngle, now = _world.Clock.Now;
        float step = a - _lastAngle;
        if (step != 0f && _lastStep != 0f && MathF.Sign(step) != MathF.Sign(_lastStep)) _sawTurn = true;
        if (step != 0f) _lastStep = step;
        _lastAngle = a;
        _arrowMin = MathF.Min(_arrowMin, a);
        _arrowMax = MathF.Max(_arrowMax, a);

        bool stuck = now - _barSince > GiveUpOnBarSeconds;
        if (!_sawTurn && !stuck) return true;
        DuelAim ??= BestReach(_arrowMin, _arrowMax);
        var (lo, hi) = DuelAim.Value;
        // Far enough inside that one frame of lag still lands in the zone.
        float margin = MathF.Min(MathF.Abs(step) + 0.1f, (hi - lo) * 0.45f);
        if (TapAim(lo, hi) is float meant && Math.Clamp(meant, _arrowMin + 0.5f, _arrowMax - 0.5f) is var aim)
        {
            // A person's tap: when the arrow passes the point it meant, early or late by its timing.
            if (stuck || MathF.Abs(a - aim) <= MathF.Abs(step) * 0.5f + 0.01f) Tap(bar);
        }
        else if (stuck || (a > lo + margin && a < hi - margin)) Tap(bar);
        return true;
    }

    void StartWatching(HoldBar bar)
    {
        _bar = bar;
        _lastAngle = bar.ArrowAngle;
        _arrowMin = _arrowMax = _lastAngle;
        _lastStep = 0f;
        _sawTurn = false;
        _barTapped = false;
        DuelAim = null;
        _barSince = _world.Clock.Now;
    }

    void Tap(HoldBar bar)
    {
        var rect = bar.Owner.GetComponent<RectTransform>()?.ScreenRect;
        var at = rect is { } r ? new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f) : ScreenSize * 0.5f;
        Press(at);
        _barTapped = true;
    }

    /// <summary>
    /// The angles of the best multiplier within the swing <paramref name="min"/>..<paramref name="max"/>: of the
    /// zones the swing crosses, the one with the highest multiplier, cut to the part the arrow reaches.
    /// </summary>
    public static (float Low, float High) BestReach(float min, float max)
    {
        (float Low, float High) best = (min, max);
        float bestValue = float.NegativeInfinity;
        for (int i = 0; i < DuelTuning.Zones.Length; i++)
        {
            float lo = DuelTuning.Zones[i].Above;
            float hi = i == 0 ? 180f : DuelTuning.Zones[i - 1].Above;
            float from = MathF.Max(lo, min), to = MathF.Min(hi, max);
            if (to <= from) continue;
            float value = DuelTuning.Zones[i].Multiplier;
            // Of two equal zones, the wider reach is the safer aim.
            if (value > bestValue || (value == bestValue && to - from > best.High - best.Low))
            {
                bestValue = value;
                best = (from, to);
            }
        }
        return best;
    }
}
