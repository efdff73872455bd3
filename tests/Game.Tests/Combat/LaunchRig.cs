using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Combat;

/// <summary>
/// The end of a road for the boss launch: a floor, the boss standing at the origin (a five-part ragdoll, or a
/// single ball), the duel manager, the launcher and a landing mark. The boss body is the first rigid body
/// below the boss, as the duel hands it to the launcher.
/// </summary>
sealed class LaunchRig : IDisposable
{
    public readonly HeadlessHost Host;
    public World W => Host.World;
    public readonly SceneObject BossRoot;
    public readonly Boss Boss;
    public readonly RagdollFallBehaviour Fall;
    public readonly RagdollPuppet? Puppet;
    public readonly BossState Duel;
    public readonly launchertest Launcher;
    public readonly SceneObject Target;

    public LaunchRig(Vector3 target, bool ragdoll = true, float floorY = 0f)
    {
        Host = new HeadlessHost(seed: 2);
        W.BeginDeferredAwake();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, floorY - 0.5f, 40f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(30f, 1f, 200f));

        BossRoot = new SceneObject("Boss") { Tag = GameTags.Boss };
        Fall = BossRoot.AddComponent<RagdollFallBehaviour>(f => f.Enabled = false);
        if (ragdoll)
        {
            Puppet = BossRoot.AddComponent<RagdollPuppet>();
            Puppet.Build(Skeleton(BossRoot.Transform));
        }
        else
        {
            var ball = new SceneObject("Ball", BossRoot.Transform) { Tag = GameTags.Boss };
            ball.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            ball.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            ball.AddComponent<RigidBody>(b => { b.Mass = 20f; b.UseGravity = false; });
        }
        Boss = BossRoot.AddComponent<Boss>(b => b.fall = Fall);

        Target = new SceneObject("Road End 4");
        Target.Transform.Position = target;
        Duel = new SceneObject("BossState").AddComponent<BossState>();
        Launcher = new SceneObject("Launcher").AddComponent<launchertest>(l => l.target = Target);
        W.EndDeferredAwake();
        Host.Step();
    }

    public RigidBody Body => Duel.BossRigid!;

    public void Dispose() => Host.Dispose();

    /// <summary>Hips, spine and head, and two legs, about 1.8 tall, feet at the origin.</summary>
    static List<RagdollBone> Skeleton(Transform root)
    {
        var model = new SceneObject("Model", root);
        var bones = new List<RagdollBone>();
        Transform Bone(string name, Transform parent, Vector3 at, int parentIndex, float radius, float height, float mass, Vector3 center)
        {
            var o = new SceneObject(name, parent);
            o.Transform.Position = at;
            bones.Add(new RagdollBone(o.Transform, parentIndex) { Radius = radius, Height = height, Mass = mass, Center = center, SwingLimit = 40f });
            return o.Transform;
        }
        var hips = Bone("Hips", model.Transform, new Vector3(0f, 1f, 0f), -1, 0.15f, 0.4f, 4f, Vector3.Zero);
        bones[0].Axis = CapsuleAxis.X;
        var spine = Bone("Spine", hips, new Vector3(0f, 1.15f, 0f), 0, 0.15f, 0.45f, 4f, new Vector3(0f, 0.2f, 0f));
        Bone("Head", spine, new Vector3(0f, 1.6f, 0f), 1, 0.12f, 0.28f, 1.5f, new Vector3(0f, 0.12f, 0f));
        Bone("LegL", hips, new Vector3(-0.12f, 0.95f, 0f), 0, 0.08f, 0.9f, 2f, new Vector3(0f, -0.45f, 0f));
        Bone("LegR", hips, new Vector3(0.12f, 0.95f, 0f), 0, 0.08f, 0.9f, 2f, new Vector3(0f, -0.45f, 0f));
        return bones;
    }
}
