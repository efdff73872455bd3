using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// A wall of bricks across the boss's road with a reward multiplier on it. The launched boss breaks it
/// once: its multiplier becomes the level's unless the boss broke a higher one, a gold wall pays 10 gold and
/// sends coins to the gold counter, the label flies off and the bricks burst out under physics.
/// </summary>
public class BrickWaillController : Component
{
    public WorldText? multiplerText;
    public float rate;
    public bool isGold;
    public SceneObject? goldObj;
    public ParticleSystem? goldEffect;
    public bool actv;

    /// <summary>Push on each released brick, from where the boss hit, fading out to nothing at <see cref="burstRadius"/>.</summary>
    public float burstForce = 100f;
    public float burstRadius = 5f;

    /// <summary>Speed, units per second, of the part of the burst that flies towards the camera.</summary>
    public float towardsCamera = 5f;

    /// <summary>How long the label takes to fly off before it is hidden; 0 hides it at once.</summary>
    public float labelFlySeconds = 0.6f;

    /// <summary>
    /// Gives the bricks their shapes now (at load) and returns how many there are, so that the burst makes none; with
    /// spare simulation bodies kept for them, the burst allocates nothing.
    /// </summary>
    public int MakeAhead()
    {
        int bricks = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).Owner.GetComponent<RigidBody>() is not { Enabled: false } brick) continue;
            brick.MakeAhead();
            bricks++;
        }
        return bricks;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (actv || !other.CompareTag(GameTags.Boss)) return;
        actv = true;
        GameSound.WallSmash(rate);
        if (multiplerText != null) FlyOffLabel(multiplerText);

        // The highest wall broken decides, not the last: a boss that tumbles back after landing keeps its reward.
        if (CanvasManager.instance is { IsAlive: true } canvas)
        {
            canvas.multi = canvas.brokenWalls == 0 ? rate : MathF.Max(canvas.multi, rate);
            canvas.brokenWalls++;
        }

        if (isGold)
        {
            if (SaveController.Instance is { } save) save.Gold += FinishTuning.GoldWallPay;
            else Prefs.SetInt(SaveDataName.TOTAL_GOLD, Prefs.GetInt(SaveDataName.TOTAL_GOLD, 0) + FinishTuning.GoldWallPay);
            goldObj?.SetActive(false);
            goldEffect?.Play();
            GameSound.Play(Sfx.GoldCoins);
            SendCoins();
        }

        var from = other.Transform.Position;
        // Some of the burst comes out towards the camera, so the smash flies at the player instead of away.
        var toCamera = Vector3.Zero;
        if (Camera.Main is { } cam)
        {
            var d = cam.Transform.Position - Transform.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-4f) toCamera = Vector3.Normalize(d) * towardsCamera;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Owner;
            if (child.GetComponent<RigidBody>() is not { } brick) continue;
            // A level may park its bricks until the wall breaks.
            if (child.GetComponent<Collider>() is { Enabled: false } shape) shape.Enabled = true;
            brick.Enabled = true;
            brick.IsKinematic = false;
            brick.AddExplosionForce(burstForce, from, burstRadius, 1f);
            float share = 0.5f + 0.5f * MathF.Abs(MathF.Sin(i * 12.9898f));
            brick.Velocity += toCamera * share + new Vector3(0f, towardsCamera * 0.5f * share, 0f);
        }
        FlightShow.Live?.WallBroken(this);
    }

    // The label's fade, made when the wall wakes (a copy's own) so that breaking it makes nothing.
    Func<float>? _labelAlpha;
    Action<float>? _setLabelAlpha;
    Action? _hideLabel;

    protected override void Awake()
    {
        _labelAlpha = () => multiplerText!.Color.A;
        _setLabelAlpha = a => multiplerText!.Color = multiplerText.Color.WithAlpha(a);
        _hideLabel = () => multiplerText!.Owner.SetActive(false);
    }

    void FlyOffLabel(WorldText label)
    {
        if (labelFlySeconds <= 0f)
        {
            label.Owner.SetActive(false);
            return;
        }
        var t = label.Transform;
        Tween.MoveY(t, t.Position.Y + 3f, labelFlySeconds).SetEase(Ease.OutCubic);
        Tween.Scale(t, t.LocalScale * 2.2f, labelFlySeconds).SetEase(Ease.OutBack);
        Tween.To(_labelAlpha!, _setLabelAlpha!, 0f, labelFlySeconds)
            .SetEase(Ease.InQuad)
            .SetTarget(label)
            .OnComplete(_hideLabel!);
    }

    /// <summary>The paid gold flies from the wall's place on the screen to the gold counter.</summary>
    void SendCoins()
    {
        if (CanvasManager.instance is not { IsAlive: true } canvas || Camera.Main is not { } cam) return;
        var screen = cam.WorldToScreenPoint(Transform.Position + new Vector3(0f, 2f, 0f));
        if (screen.Z <= 0f) return;
        // A wall far down the road may project off the screen: start the coins at its edge instead.
        var size = cam.ScreenSize;
        canvas.AddCoinPoint(new Vector3(Math.Clamp(screen.X, 0f, size.X), Math.Clamp(screen.Y, 0f, size.Y), 0f), FinishTuning.GoldWallPay);
    }
}
