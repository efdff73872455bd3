using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Tests.Characters;

/// <summary>A headless world at the physics rate, with characters built in it and a look at their skin.</summary>
public class RigKit : IDisposable
{
    protected readonly HeadlessHost Host = new(fixedDelta: 0.02f);

    public void Dispose() => Host.Dispose();

    protected CharacterRig Build(CharacterBlueprint blueprint)
    {
        var rig = CharacterFactory.Build(Host.World, blueprint);
        Host.Step();   // awake, started, posed once
        return rig;
    }

    /// <summary>The posed vertices of a renderer, copied (the renderer reuses its arrays).</summary>
    protected static Vector3[] Pose(SkinnedMeshRenderer r) => (Vector3[])r.GetPose().Vertices.Clone();

    /// <summary>Whether a vertex is moved at all by any bone of <paramref name="bones"/>.</summary>
    protected static bool Touches(in BoneWeight w, HashSet<int> bones) =>
        (w.Weight0 > 0f && bones.Contains(w.Bone0)) || (w.Weight1 > 0f && bones.Contains(w.Bone1)) ||
        (w.Weight2 > 0f && bones.Contains(w.Bone2)) || (w.Weight3 > 0f && bones.Contains(w.Bone3));

    /// <summary>The skinned bones that make up a growable part (its manager's object and everything it carries).</summary>
    protected static HashSet<int> BonesOf(BodyPart part)
    {
        string[] names = part switch
        {
            BodyPart.Hips => [BoneNames.Hips, BoneNames.Spine1, BoneNames.Spine2, BoneNames.Neck],
            BodyPart.LeftArm => [BoneNames.LeftShoulder, BoneNames.LeftUpperArm, BoneNames.LeftLowerArm, BoneNames.LeftHand],
            BodyPart.RightArm => [BoneNames.RightShoulder, BoneNames.RightUpperArm, BoneNames.RightLowerArm, BoneNames.RightHand],
            BodyPart.LeftLeg => [BoneNames.LeftUpperLeg, BoneNames.LeftLowerLeg, BoneNames.LeftFoot],
            _ => [BoneNames.RightUpperLeg, BoneNames.RightLowerLeg, BoneNames.RightFoot],
        };
        return names.Select(n => Array.IndexOf(BoneNames.All, n)).ToHashSet();
    }

    /// <summary>Distance of a point from the segment a–b.</summary>
    protected static float FromSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    protected static Vector3 Local(CharacterRig rig, Transform bone) => rig.Root.Transform.InverseTransformPoint(bone.Position);
}

/// <summary>Writes down the animation events that reach its object, with the animator's state at the time.</summary>
public sealed class EventLog : Component
{
    public readonly List<(string Name, float Time)> Calls = new();
    public Action<string>? OnCall;

    void Record(string name)
    {
        Calls.Add((name, Time.Now));
        OnCall?.Invoke(name);
    }

    void Hit() => Record("Hit");
    void BodyAttack() => Record("BodyAttack");
    void BossAttackAnimation() => Record("BossAttackAnimation");
    void RightHand() => Record("RightHand");
    void LeftHand() => Record("LeftHand");
    void RightFoot() => Record("RightFoot");
    void LeftFoot() => Record("LeftFoot");

    public int Count(string name) => Calls.Count(c => c.Name == name);
}
