using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// Stand-ins for components that are being built elsewhere; the real ones replace everything in this file.
// Each keeps only the members the interaction hub, the enemies, the screens and the bot use, doing what
// those members are meant to do, so the hub can be played and tested before the rest arrives.

public enum MoveType
{
    Run = 0,
    Jump = 1,
    Ice = 2,
    Pole = 3,
    Rope = 4,
    None = 5,
}

/// <summary>Stand-in: the movement controller's switches, bounds and knock-back.</summary>
public class InputAndMove : Component
{
    public static InputAndMove? Instance;

    public SceneObject? Player;
    public float Speed;
    public bool MoveForward;
    float _rightStartMax, _lefftStartMax;

    public MoveType MoveType { get; set; } = MoveType.None;
    public float RightMax { get; set; }
    public float LeftMax { get; set; }
    public bool WallStart { get; private set; }

    protected override void Awake() => Instance = this;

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

    /// <summary>Knocks the character back 5 units over 1 s.</summary>
    public void Back()
    {
        if (Player == null) return;
        var t = Player.Transform;
        Tween.MoveLocalZ(t, t.Position.Z - 5f, 1f);
    }
}

/// <summary>Stand-in: the level's virtual cameras and letting go of a dead character.</summary>
public class CamManager : Component
{
    public static CamManager? instance;

    public VirtualCamera? cineCam;
    public VirtualCamera? cineCamBoss;
    public VirtualCamera? cineCamBossFinish;
    public VirtualCamera? cinePole;
    public VirtualCamera? cineJump;

    protected override void Awake() => instance = this;

    public void GameFaild()
    {
        foreach (var cam in new[] { cineCam, cineCamBoss, cinePole })
        {
            if (cam == null) continue;
            cam.Follow = null;
            cam.LookAt = null;
        }
    }
}

/// <summary>Stand-in: an arm's growth manager; the hub reads its object's scale.</summary>
public class ArmManager : Component
{
}

/// <summary>Stand-in: the body controller's injection points, pickup count, growth step and attack choice.</summary>
public class ShapeSystem : Component
{
    public ArmManager? leftArmManager;
    public ArmManager? rightArmManager;
    public List<SceneObject> injectors = new();
    public List<string> attackAnimKeys = new();
    public int collectedSteroidCount;
    public string animAttackKeyKod = "";
    internal int _upgradeValue;

    public void MeshManiplator() => _upgradeValue++;

    public Vector3 GetAttackDistance()
    {
        if (attackAnimKeys.Count == 0) return Vector3.One;
        string key = attackAnimKeys[GameRandom.Range(0, attackAnimKeys.Count)];
        if (key == "LeftArmAttack" && leftArmManager != null)
        {
            animAttackKeyKod = key;
            return leftArmManager.Transform.LocalScale;
        }
        animAttackKeyKod = "RightArmAttack";
        return rightArmManager != null && key is "RightArmAttack" or "BodyAttack" ? rightArmManager.Transform.LocalScale : Vector3.One;
    }
}

/// <summary>Stand-in: one character's level number.</summary>
public class CharacterLevelController : Component
{
    public float characterLevel;

    public void PlayerLevel() { }

    public void GetOtherLevels(CharacterLevelController otherCharLevel)
    {
        float x = otherCharLevel.characterLevel;
        characterLevel += x;
        Tween.Scale(Transform, Transform.LocalScale + new Vector3(x * 0.0001f), 0f);
        PlayerLevel();
    }
}

/// <summary>Stand-in: the small syringe shown stuck in the body after a pickup.</summary>
public class InjectorMini : Component
{
    public RigidBody? rb;
    public Renderer? injectorInMesh;
    public Renderer[] injectorMeshs = Array.Empty<Renderer>();
    Vector3 _startPos = new(0f, 0f, -1000f);

    public void InjectorOpen(bool isActive)
    {
        foreach (var r in injectorMeshs) r.Enabled = isActive;
        if (!isActive) Transform.Position = _startPos;
    }

    public void InjectorPlay(bool isActive)
    {
        if (rb != null) rb.IsKinematic = isActive;
        if (injectorInMesh != null) injectorInMesh.Enabled = isActive;
    }
}

/// <summary>Stand-in: an ice piece that grows into view when a frozen enemy dies.</summary>
public class IceActive : Component
{
    public void Open() => Tween.Scale(Transform, 1f, 0.4f);
}
