using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Balancing on a pole: a drag rolls the runner about its forward axis, no finger lets it tip over on its own,
/// and a lean of 42 degrees or more to either side is a fall.
/// </summary>
public class Pole : Component
{
    /// <summary>Roll in degrees for a drag across the whole screen width.</summary>
    public float sensitivity;

    /// <summary>Which way the pole tips by itself, one way or the other with even odds.</summary>
    public Vector3 randomRot = new(0f, 0f, 1f);

    // Euler angles read back from a quaternion carry float noise; a lean set to exactly 42 must still count.
    const float AngleNoise = 1e-3f;

    InteractionSystem? _interaction;

    protected override void Awake()
    {
        if (World.Random.Range(0, 100) >= 50) randomRot = -randomRot;
    }

    /// <summary>Rolls by a drag of <paramref name="touchPos"/> pixels: a drag to the right leans the runner right.</summary>
    public void MoveOnHorizontal(SceneObject player, Vector2 touchPos)
    {
        // Degrees per screen width rather than per frame, so the same drag rolls the same at any frame rate.
        float angle = sensitivity * (touchPos.X / Input.ScreenSize.X);
        player.Transform.Rotate(Vector3.UnitZ, -angle, Space.Self);
        DownCheck(player);
    }

    public void AutoRotate(SceneObject player)
    {
        player.Transform.Rotate(randomRot * (Time.Delta * RunTuning.PoleAutoRollSpeed), Space.Self);
        DownCheck(player);
    }

    void DownCheck(SceneObject player)
    {
        float z = player.Transform.EulerAngles.Z;
        if (z >= RunTuning.PoleFallAngle - AngleNoise && z <= 360f - RunTuning.PoleFallAngle + AngleNoise)
        {
            _interaction ??= player.GetComponent<InteractionSystem>();
            _interaction!.PlayerDead(true);
        }
    }
}
