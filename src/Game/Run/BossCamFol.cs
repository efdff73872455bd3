using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Makes its virtual camera follow and look at the boss's camera mark.</summary>
public class BossCamFol : Component
{
    public Transform? _target;
    VirtualCamera? _cam;
    bool _found;

    public int CamPriority
    {
        set => _cam!.Priority = value;
    }

    protected override void Awake() => _cam = GetComponent<VirtualCamera>();

    protected override void OnEnable()
    {
        if (_found) return;
        _found = true;
        var mark = SceneObject.FindObjectOfType<BossCamera>(includeInactive: true);
        if (mark == null) return;
        _target = mark.Transform;
        _cam!.Follow = _target;
        _cam.LookAt = _target;
    }
}

/// <summary>Marks the point on the boss that the boss camera follows.</summary>
public class BossCamera : Component
{
}
