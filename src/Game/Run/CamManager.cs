using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The level's cameras: switches the game camera with the pole and jump cameras, raises the game camera as
/// arms, legs and hips grow, brings in the boss camera and lets go of the runner when it dies.
/// </summary>
public class CamManager : Component
{
    static readonly WorldSlot<CamManager> InstanceSlot = new();

    /// <summary>The current world's last one created; nothing clears it.</summary>
    public static CamManager? instance => InstanceSlot.Current;

    /// <summary>The runner's body; its limbs decide the camera height. The body sets it when it starts.</summary>
    public ShapeSystem? player;

    public VirtualCamera? cineCam;
    public VirtualCamera? cineCamBoss;
    public VirtualCamera? cineCamBossFinish;
    public VirtualCamera? cinePole;
    public VirtualCamera? cineJump;

    /// <summary>What holds the game camera's follow offset: the game camera itself.</summary>
    public VirtualCamera? cineTransposer;

    public float ortalamaY;
    public System.Numerics.Vector3 newPos;

    TweenHandle _camTween;
    Func<float>? _offsetY;
    Action<float>? _setOffsetY;

    public int curentLeftArmLevel => Math.Min(player!.leftArmManager!.steroidLevel, 2);
    public int curentRightArmLevel => Math.Min(player!.rightArmManager!.steroidLevel, 2);
    public int curentLeftLegLevel => Math.Min(player!.leftLegManager!.steroidLevel, 3);
    public int curentRigtLegLevel => Math.Min(player!.rightLegManager!.steroidLevel, 3);
    public int curentHipsLevel => Math.Min(player!.hipsManager!.steroidLevel, 3);

    protected override void Awake()
    {
        InstanceSlot.Set(World, this);
        _offsetY = OffsetY;
        _setOffsetY = SetOffsetY;
    }

    protected override void OnEnable() => cineTransposer ??= cineCam;

    float OffsetY() => cineTransposer!.FollowOffset.Y;

    void SetOffsetY(float y) => cineTransposer!.FollowOffset = cineTransposer.FollowOffset with { Y = y };

    /// <summary>Pole and rope camera on, game camera off, or back.</summary>
    public void CinePole(bool isActive) => Switch(cinePole, isActive);

    public void CineJump(bool isActive) => Switch(cineJump, isActive);

    // A level without poles or jumps has no such camera; the game camera then simply stays on.
    void Switch(VirtualCamera? special, bool isActive)
    {
        if (special == null) return;
        special.Owner.SetActive(isActive);
        cineCam!.Owner.SetActive(!isActive);
    }

    /// <summary>How many growth steps have asked for the next framing in this scene.</summary>
    public int RaiseRequests { get; private set; }

    /// <summary>Raises the game camera for the body's new shape, until it has passed a height of 8.</summary>
    public void NextGameCamera()
    {
        RaiseRequests++;
        if (BossState.instance is { end: true }) return;

        int la = curentLeftArmLevel, ra = curentRightArmLevel;
        int ll = curentLeftLegLevel, rl = curentRigtLegLevel;
        int h = curentHipsLevel;

        float f = la != 0
            ? (h == 0 ? 0.125f : 0.09f)
            : (h == 0 ? 0.2f : 0.3f);

        var body = player!;
        float r;
        if (la + ra != 0)
        {
            float arms = (body.leftArmManager!.Transform.LocalScale.Y + body.rightArmManager!.Transform.LocalScale.Y) / 2f;
            r = f * (arms - 1f);
        }
        else if (ll + rl != 0)
        {
            float legs = (body.leftLegManager!.Transform.LocalScale.Y + body.rightLegManager!.Transform.LocalScale.Y) / 2f;
            int n = (ll + rl) / 2;
            r = f * (legs - 1f) * n;
        }
        else
        {
            r = f * (body.hipsManager!.Transform.LocalScale.Y - 1f) * h;
        }

        var offset = cineTransposer!.FollowOffset;
        ortalamaY = r;
        newPos = offset with { Y = offset.Y + r };
        if (offset.Y > RunTuning.GameCameraRaiseCeiling) return;
        _camTween.Kill();
        _camTween = Tween.To(_offsetY!, _setOffsetY!, newPos.Y, 0.5f).SetEase(Ease.Linear);
    }

    /// <summary>The boss camera takes over for the approach.</summary>
    public void BossCamTranspoze(float posX) => cineCamBoss!.Priority = RunTuning.BossCameraApproachPriority;

    /// <summary>The cameras stay where they are while the runner falls.</summary>
    public void GameFaild()
    {
        Release(cineCam);
        Release(cineCamBoss);
        Release(cinePole);
        // A fall in the middle of a jump would otherwise be followed all the way down.
        Release(cineJump);
    }

    static void Release(VirtualCamera? cam)
    {
        if (cam == null) return;
        cam.Follow = null;
        cam.LookAt = null;
    }
}
