using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Faces the same way as its target (a billboard for the camera), optionally riding above a head.</summary>
public class LookAt : Component
{
    public Transform? target;
    public Transform? headEndPos;
    public float ofset;
    public bool isPole;

    protected override void Awake()
    {
        if (target == null) target = Camera.Main?.Transform;
    }

    protected override void Update()
    {
        // Without a target (no main camera yet) there is nothing to face.
        if (target == null || target.Owner.IsDestroyed) return;
        Transform.LookAt(Transform.Position + target.Forward, target.Up);
        if (headEndPos != null)
        {
            var p = Transform.Position;
            Transform.Position = p with { Y = headEndPos.Position.Y + ofset };
        }
    }
}
