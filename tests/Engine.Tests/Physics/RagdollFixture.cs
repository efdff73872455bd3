/*
 * Builds the eleven-bone character that the ragdoll tests act on, and measures how well its parts
 * hold together. The constructor makes the scene objects parent first, collects one bone
 * description for each, and hands the list to the puppet once it is complete. Bones, descriptions
 * and parts share one index, so bone i can be compared with part i. The joint anchors are taken
 * from the build pose, and WorstJointGap later checks the moved parts against them.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

/// <summary>
/// A plain skeleton of scene objects standing at a point, feet near y = 0, facing +Z, and the ragdoll
/// description that fits it: hips, spine, head, upper and lower arms and legs.
/// </summary>
public sealed class Skeleton
{
    public readonly SceneObject Root;
    public readonly RagdollPuppet Puppet;
    public readonly List<Transform> Bones = new();
    readonly List<(int Child, int Parent, Vector3 LocalAnchor)> _joints = new();

    public Skeleton(Vector3 at)
    {
        Root = new SceneObject("Character");
        Root.Transform.Position = at;
        Root.Tag = "Boss";
        var model = new SceneObject("Model", Root.Transform);

        var defs = new List<RagdollBone>();
        // Adds to both lists in the same call, which keeps their indexes equal, so a parent has to
        // be made before its children. The world argument is an offset from the character's feet;
        // parentIndex points into defs and is -1 for the root.
        Transform Bone(string name, Transform parent, Vector3 world, int parentIndex, Action<RagdollBone> shape)
        {
            var o = new SceneObject(name, parent);
            o.Transform.Position = at + world;
            var def = new RagdollBone(o.Transform, parentIndex);
            shape(def);
            defs.Add(def);
            Bones.Add(o.Transform);
            return o.Transform;
        }

        var hips = Bone("Hips", model.Transform, new Vector3(0f, 1.0f, 0f), -1, d =>
        {
            d.Radius = 0.12f; d.Height = 0.36f; d.Axis = CapsuleAxis.X; d.Mass = 3f;
        });
        var spine = Bone("Spine", hips, new Vector3(0f, 1.1f, 0f), 0, d =>
        {
            d.Center = new Vector3(0f, 0.2f, 0f); d.Radius = 0.12f; d.Height = 0.42f; d.Mass = 3f;
            d.SwingLimit = 35f; d.TwistMin = -20f; d.TwistMax = 20f;
        });
        Bone("Head", spine, new Vector3(0f, 1.52f, 0f), 1, d =>
        {
            d.Center = new Vector3(0f, 0.12f, 0f); d.Radius = 0.11f; d.Height = 0.26f; d.Mass = 1.5f;
            d.SwingLimit = 40f;
        });
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            var upperArm = Bone("UpperArm" + s, spine, new Vector3(0.24f * side, 1.42f, 0f), 1, d =>
            {
                d.Center = new Vector3(0f, -0.14f, 0f); d.Radius = 0.05f; d.Height = 0.3f; d.Mass = 1f;
                d.JointAxis = -Vector3.UnitY; d.SwingLimit = 80f; d.TwistMin = -30f; d.TwistMax = 30f;
            });
            // The index argument is evaluated before the call adds the forearm, so defs.Count - 1
            // is still the upper arm just made: 3 on the left side, 5 on the right.
            Bone("LowerArm" + s, upperArm, new Vector3(0.24f * side, 1.13f, 0f), defs.Count - 1, d =>
            {
                d.Center = new Vector3(0f, -0.13f, 0f); d.Radius = 0.045f; d.Height = 0.28f; d.Mass = 0.8f;
                d.Joint = RagdollJointKind.Hinge; d.JointAxis = Vector3.UnitX; d.HingeMin = 0f; d.HingeMax = 130f;
            });
        }
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            var upperLeg = Bone("UpperLeg" + s, hips, new Vector3(0.1f * side, 0.95f, 0f), 0, d =>
            {
                d.Center = new Vector3(0f, -0.22f, 0f); d.Radius = 0.07f; d.Height = 0.46f; d.Mass = 2f;
                d.JointAxis = -Vector3.UnitY; d.SwingLimit = 60f; d.TwistMin = -20f; d.TwistMax = 20f;
            });
            Bone("LowerLeg" + s, upperLeg, new Vector3(0.1f * side, 0.5f, 0f), defs.Count - 1, d =>
            {
                d.Center = new Vector3(0f, -0.235f, 0f); d.Radius = 0.06f; d.Height = 0.46f; d.Mass = 1.5f;
                // The knee's range mirrors the elbow's about the same X axis, so the two bend
                // opposite ways.
                d.Joint = RagdollJointKind.Hinge; d.JointAxis = Vector3.UnitX; d.HingeMin = -130f; d.HingeMax = 0f;
            });
        }

        Puppet = Root.AddComponent<RagdollPuppet>();
        Root.AddComponent<RagdollFallBehaviour>(f => f.Enabled = false);
        Puppet.Build(defs);

        // Starts at 1 because the hips have no parent. Each child's pivot is kept in its parent's
        // local space; for the head that is 1.52 - 1.1 = 0.42 up the spine.
        for (int i = 1; i < defs.Count; i++)
        {
            int p = defs[i].Parent;
            _joints.Add((i, p, Bones[p].InverseTransformPoint(Bones[i].Position)));
        }
    }

    /// <summary>
    /// Throws when no bone has the name, so a misspelt one fails the test at once.
    /// </summary>
    public Transform Bone(string name) => Bones.First(b => b.Owner.Name == name);

    /// <summary>How far the worst joint has come apart: the child's pivot against where its parent holds it.</summary>
    public float WorstJointGap()
    {
        float worst = 0f;
        var parts = Puppet.Parts;
        foreach (var (child, parent, local) in _joints)
        {
            // A joint that holds keeps the child's pivot on this point however the parent moves or
            // turns, so the distance measures separation and not bending.
            var held = parts[parent].Transform.TransformPoint(local);
            worst = MathF.Max(worst, Vector3.Distance(held, parts[child].Transform.Position));
        }
        return worst;
    }

    /// <summary>The largest distance of a part's centre of mass from the hips'.</summary>
    public float Spread()
    {
        var hips = Puppet.Parts[0].WorldCenterOfMass;
        return Puppet.Parts.Max(p => Vector3.Distance(p.WorldCenterOfMass, hips));
    }
}
