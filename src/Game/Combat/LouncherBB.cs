using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// A developer's test throw: hold the developer key (T, bound only in development builds) to aim <see cref="ball"/> (a part of a ragdoll) at <see cref="_target"/>; the
/// ragdoll dies 0.1 s after the key goes down. The flight time is three times the time since the component started.
/// </summary>
public class LouncherBB : Component
{
    public SceneObject? ball;
    public SceneObject? _target;
    public float timer;

    protected override void Update()
    {
        timer += 3f * Time.Delta;
        if (Input.ActionDown(InputAction.DeveloperThrow)) Invoke(nameof(Deaded), 0.1f);
        if (Input.ActionHeld(InputAction.DeveloperThrow) && ball?.GetComponent<RigidBody>() is { } body && _target != null)
            body.Velocity = CalculateVelocity(_target.Transform.Position, ball.Transform.Position, timer);
    }

    /// <summary>The velocity that carries a body from <paramref name="origin"/> to <paramref name="target"/> in <paramref name="time"/> under the scene's gravity.</summary>
    public Vector3 CalculateVelocity(Vector3 target, Vector3 origin, float time)
    {
        var across = new Vector3(target.X - origin.X, 0f, target.Z - origin.Z);
        float sxz = across.Length();
        float sy = target.Y - origin.Y;
        float vxz = sxz / time;
        float vy = sy / time + 0.5f * MathF.Abs(Physics.Gravity.Y) * time;
        var flat = sxz > 0f ? across / sxz * vxz : Vector3.Zero;
        return flat with { Y = vy };
    }

    void Deaded()
    {
        if (ball?.GetComponentInParent<RagdollPuppet>() is { } puppet) puppet.State = PuppetState.Dead;
    }
}
