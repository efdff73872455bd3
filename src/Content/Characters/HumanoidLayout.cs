using System.Numerics;

namespace SwoleSprint.Content.Characters;

/// <summary>
/// Where the joints of one build stand at bind time, in the root's space (feet on y = 0, facing +Z).
/// Every bone starts unrotated, so clips read as plain turns: −X swings a limb forward, and a left
/// arm lifts sideways with −Z, a right one with +Z. Heights never change with the build, so clips that
/// move the hips fit every body.
/// </summary>
internal sealed class HumanoidLayout
{
    public const float HipsHeight = 0.92f;

    public readonly BodyBuild Build;
    public readonly Vector3[] Joints = new Vector3[BoneNames.All.Length];
    public static readonly int[] Parents = [-1, 0, 1, 2, 3, 2, 5, 6, 7, 2, 9, 10, 11, 0, 13, 14, 0, 16, 17];

    public const int Hips = 0, Spine1 = 1, Spine2 = 2, Neck = 3, Head = 4;

    public static int Shoulder(float side) => side < 0 ? 5 : 9;
    public static int UpperArm(float side) => side < 0 ? 6 : 10;
    public static int LowerArm(float side) => side < 0 ? 7 : 11;
    public static int Hand(float side) => side < 0 ? 8 : 12;
    public static int UpperLeg(float side) => side < 0 ? 13 : 16;
    public static int LowerLeg(float side) => side < 0 ? 14 : 17;
    public static int Foot(float side) => side < 0 ? 15 : 18;

    public HumanoidLayout(BodyBuild build)
    {
        Build = build;
        float w = build.Width, limbs = build.Limbs;
        // Thicker arms hang further out so they clear the chest.
        float arm = 0.05f * (limbs - 1f);
        float leg = 0.115f * (1f + 0.5f * (w - 1f)) + 0.03f * (limbs - 1f);
        Joints[Hips] = new Vector3(0f, HipsHeight, 0f);
        Joints[Spine1] = new Vector3(0f, 1.03f, -0.005f);
        Joints[Spine2] = new Vector3(0f, 1.21f, -0.01f);
        Joints[Neck] = new Vector3(0f, 1.43f, -0.01f);
        Joints[Head] = new Vector3(0f, 1.52f, 0f);
        foreach (float s in new[] { -1f, 1f })
        {
            Joints[Shoulder(s)] = new Vector3(s * (0.255f * w + arm), 1.355f, -0.01f);
            Joints[UpperArm(s)] = new Vector3(s * (0.275f * w + arm), 1.345f, -0.01f);
            Joints[LowerArm(s)] = new Vector3(s * (0.31f * w + arm * 1.3f), 1.045f, -0.02f);
            Joints[Hand(s)] = new Vector3(s * (0.335f * w + arm * 1.5f), 0.80f, 0f);
            Joints[UpperLeg(s)] = new Vector3(s * leg, 0.86f, 0f);
            Joints[LowerLeg(s)] = new Vector3(s * (leg + 0.005f), 0.49f, 0.015f);
            Joints[Foot(s)] = new Vector3(s * (leg + 0.005f), 0.105f, -0.02f);
        }
    }

    /// <summary>The sole's middle under a foot, where the leg's collider is kept.</summary>
    public Vector3 LegEnd(float side) => new(Joints[Foot(side)].X, 0f, 0.06f);

    public Matrix4x4[] BindPoses()
    {
        var poses = new Matrix4x4[Joints.Length];
        for (int i = 0; i < Joints.Length; i++) poses[i] = Matrix4x4.CreateTranslation(-Joints[i]);
        return poses;
    }
}
