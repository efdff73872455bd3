using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Characters;

/// <summary>
/// One pose of the rig: Euler turns per bone (degrees, from the unrotated bind pose) and where the hips
/// stand. Sides mirror through <see cref="Arm"/> and <see cref="Leg"/>: s is −1 for left, +1 for right,
/// and positive lift always raises a limb sideways away from the body.
/// </summary>
internal sealed class Pose
{
    public readonly Dictionary<string, Vector3> Turns = new();
    public Vector3 Hips = new(0f, HumanoidLayout.HipsHeight, 0f);

    public Pose Set(string bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        Turns[bone] = new Vector3(pitch, yaw, roll);
        return this;
    }

    static string Side(float s) => s < 0 ? "Left" : "Right";

    /// <summary>An arm: swing (− forward, + back), lift (sideways out), elbow (− bends the forearm up), twist.</summary>
    public Pose Arm(float s, float swing, float lift, float elbow, float twist = 0f, float shrug = 0f, float wrist = 0f)
    {
        string side = Side(s);
        Set(side + "Shoulder", 0f, 0f, s * shrug);
        Set(side + "UpperArm", swing, s * twist, s * lift);
        Set(side + "LowerArm", elbow, 0f, 0f);
        Set(side + "Hand", wrist, 0f, 0f);
        return this;
    }

    /// <summary>A leg: swing (− forward), knee (+ bends the shin back), foot (− toes up), spread (sideways out).</summary>
    public Pose Leg(float s, float swing, float knee, float foot = 0f, float spread = 0f)
    {
        string side = Side(s);
        Set(side + "UpperLeg", swing, 0f, s * spread);
        Set(side + "LowerLeg", knee, 0f, 0f);
        Set(side + "Foot", foot, 0f, 0f);
        return this;
    }

    /// <summary>The trunk: lean (+ forward), turn (+ to the right), tilt (+ to the left), split over hips and spine.</summary>
    public Pose Trunk(float lean, float turn = 0f, float tilt = 0f, float hipsTurn = 0f, float hipsTilt = 0f)
    {
        Set(BoneNames.Hips, 0f, hipsTurn, hipsTilt);
        Set(BoneNames.Spine1, lean * 0.5f, turn * 0.4f, tilt * 0.5f);
        Set(BoneNames.Spine2, lean * 0.5f, turn * 0.6f, tilt * 0.5f);
        return this;
    }

    public Pose Look(float pitch, float yaw = 0f, float roll = 0f)
    {
        Set(BoneNames.Neck, pitch * 0.4f, yaw * 0.4f, roll * 0.4f);
        Set(BoneNames.Head, pitch * 0.6f, yaw * 0.6f, roll * 0.6f);
        return this;
    }

    public Pose At(float y, float z = 0f, float x = 0f)
    {
        Hips = new Vector3(x, y, z);
        return this;
    }
}

/// <summary>Makes clips by sampling a pose function at evenly spaced keys.</summary>
internal static class ClipKit
{
    /// <summary>
    /// A clip of <paramref name="length"/> seconds; <paramref name="pose"/> gets the phase 0 → 1. A loop's
    /// pose function must end where it starts. Every clip keys every bone, so cross-fades never snap.
    /// </summary>
    public static AnimationClip Make(string name, float length, bool loop, int keys, Action<float, Pose> pose)
    {
        var clip = new AnimationClip(name, length, loop);
        for (int k = 0; k <= keys; k++)
        {
            float phase = k / (float)keys;
            var p = new Pose();
            pose(phase, p);
            float time = phase * length;
            foreach (var bone in BoneNames.All)
            {
                var turn = p.Turns.TryGetValue(bone, out var e) ? e : Vector3.Zero;
                clip.Bone(bone).Rotate(time, turn);
            }
            clip.Bone(BoneNames.Hips).Move(time, p.Hips);
        }
        return clip.Done();
    }

    public static float Sin(float phase, float cycles = 1f, float offset = 0f) => MathF.Sin(MathF.Tau * (phase * cycles + offset));
    public static float Cos(float phase, float cycles = 1f, float offset = 0f) => MathF.Cos(MathF.Tau * (phase * cycles + offset));

    /// <summary>0 before <paramref name="a"/>, 1 after <paramref name="b"/>, eased between.</summary>
    public static float Ramp(float phase, float a, float b) => Shaping.Smooth(a, b, phase);

    /// <summary>Rises over [a, b] and falls back over [c, d].</summary>
    public static float Hump(float phase, float a, float b, float c, float d) => Ramp(phase, a, b) * (1f - Ramp(phase, c, d));

    public static float Mix(float from, float to, float k) => from + (to - from) * k;
}
