/*
 * Turns a built rig and its joint layout into capsule definitions and hands them to a puppet added
 * to the rig's root. Trunk capsules have fixed centres and take their size from the build's width
 * or head, while limb capsules are measured from joint to joint, so they follow the build. The
 * rig's bones must be filled in before the call; afterwards the puppet and the disabled fall
 * behaviour are found on the rig.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Characters;

/// <summary>The ragdoll of the humanoid: eleven capsules from hips to shins, sized by the build.</summary>
internal static class CharacterRagdoll
{
    public static void Fit(CharacterRig rig, HumanoidLayout layout)
    {
        var build = layout.Build;
        float w = build.Width, k = build.Limbs;
        bool boss = rig.Blueprint.Role == CharacterRole.Boss;
        float mass = boss ? 4f : 1f;
        var j = layout.Joints;
        // List order matters, since the second argument is the parent's index in this list: the
        // spine hangs from 0, the head and upper arms from 1, the thighs from 0.
        var defs = new List<RagdollBone>
        {
            new(rig.Hips) { Center = new Vector3(0f, -0.04f, 0f), Radius = 0.13f * w, Height = 0.4f * w, Axis = CapsuleAxis.X, Mass = 3f * mass },
            new(rig.Spine1, 0) { Center = new Vector3(0f, 0.2f, 0f), Radius = 0.16f * w, Height = 0.48f, Mass = 3f * mass, SwingLimit = 35f, TwistMin = -20f, TwistMax = 20f },
            new(rig.Head, 1) { Center = new Vector3(0f, 0.16f, 0.01f), Radius = 0.17f * build.Head, Height = 0.38f * build.Head, Mass = 1.5f * mass, SwingLimit = 40f },
        };
        foreach (float s in new[] { -1f, 1f })
        {
            int upper = HumanoidLayout.UpperArm(s), lower = HumanoidLayout.LowerArm(s), hand = HumanoidLayout.Hand(s);
            var d = j[lower] - j[upper];
            defs.Add(new RagdollBone(rig.Bones[upper], 1)
            {
                Center = d * 0.5f, Radius = 0.075f * k, Height = d.Length() + 0.06f, Mass = 1f * mass,
                JointAxis = -Vector3.UnitY, SwingLimit = 80f, TwistMin = -30f, TwistMax = 30f,
            });
            // The hands get no capsule of their own, so the forearm's reaches 0.12 below the wrist
            // joint to cover them.
            var e = j[hand] - j[lower] + new Vector3(0f, -0.12f, 0f);
            // The count is read before this bone is added, so the parent is the upper arm just
            // added: 3 on the left, 5 on the right.
            defs.Add(new RagdollBone(rig.Bones[lower], defs.Count - 1)
            {
                Center = e * 0.5f, Radius = 0.065f * k, Height = e.Length(), Mass = 0.8f * mass,
                Joint = RagdollJointKind.Hinge, JointAxis = Vector3.UnitX, HingeMin = 0f, HingeMax = 130f,
            });
        }
        foreach (float s in new[] { -1f, 1f })
        {
            int upper = HumanoidLayout.UpperLeg(s), lower = HumanoidLayout.LowerLeg(s), foot = HumanoidLayout.Foot(s);
            var d = j[lower] - j[upper];
            defs.Add(new RagdollBone(rig.Bones[upper], 0)
            {
                Center = d * 0.5f, Radius = 0.1f * k, Height = d.Length() + 0.08f, Mass = 2.5f * mass,
                JointAxis = -Vector3.UnitY, SwingLimit = 60f, TwistMin = -20f, TwistMax = 20f,
            });
            var e = j[foot] - j[lower] + new Vector3(0f, -0.06f, 0.04f);
            defs.Add(new RagdollBone(rig.Bones[lower], defs.Count - 1)
            {
                Center = e * 0.5f, Radius = 0.075f * k, Height = e.Length(), Mass = 1.5f * mass,
                Joint = RagdollJointKind.Hinge, JointAxis = Vector3.UnitX, HingeMin = -130f, HingeMax = 0f,
            });
        }
        rig.Puppet = rig.Root.AddComponent<RagdollPuppet>();
        rig.Fall = rig.Root.AddComponent<RagdollFallBehaviour>(f => f.Enabled = false);
        rig.Puppet.Build(defs);
    }
}
