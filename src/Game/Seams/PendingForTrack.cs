using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// Stand-ins for the movement controller and the boss duel, with only what the track pieces call.
// The real components replace this file; until then these keep the mode, speed and flags the real
// ones keep, so the pieces can be played and tested.

/// <summary>The movement controller's mode.</summary>
public enum MoveType
{
    Run = 0,
    Jump = 1,
    Ice = 2,
    Pole = 3,
    Rope = 4,
    None = 5,
}

/// <summary>Stand-in for the movement controller: mode, speed and side-wall flag only.</summary>
public class InputAndMove : Component
{
    public static InputAndMove? Instance;

    float _runSpeed;
    float _poleSpeed;
    float _rightStartMax;
    float _lefftStartMax;

    public MoveType MoveType { get; set; } = MoveType.None;
    public SceneObject? Player;
    public float Speed;
    public SceneObject? wall;
    public float RightMax { get; set; }
    public float LeftMax { get; set; }
    public bool WallStart { get; private set; }

    /// <summary>The character's reach; the body controller's attack distance in the real one.</summary>
    public float ArmDist => 1f;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _poleSpeed = Speed * 0.35f;
        _runSpeed = Speed;
    }

    public void Jump(Vector3 startPos, Vector3 finishPos, bool isUpFinish, bool isFan, float upMax) => MoveType = MoveType.Jump;

    public void IceStart()
    {
        Speed = 9f;
        MoveType = MoveType.Ice;
    }

    public void IceFinish()
    {
        Speed = 6f;
        MoveType = MoveType.Run;
    }

    public void PoleStart(float posX)
    {
        if (Player != null) Tween.MoveLocalX(Player.Transform, posX, 0.5f);
        MoveType = MoveType.Pole;
        Speed = _poleSpeed;
    }

    public void PoleFinish() => MoveType = MoveType.Run;

    public void PoleFinishAnim() => Speed = _runSpeed;

    public void RopeStart() => MoveType = MoveType.Rope;

    public void RopeFinish() => MoveType = MoveType.Run;

    public void StartWall()
    {
        WallStart = true;
        _rightStartMax = RightMax;
        _lefftStartMax = LeftMax;
    }

    public void FinishWallRightLeft()
    {
        WallStart = false;
        RightMax = _rightStartMax;
        LeftMax = _lefftStartMax;
    }

    public void WallOpen() => wall?.SetActive(true);
}

/// <summary>Stand-in for the boss duel: the finish only marks the approach as begun.</summary>
public class BossState : Component
{
    public static BossState? instance;

    public bool end;

    protected override void Awake() => instance = this;

    public void Finish() => end = true;
}
