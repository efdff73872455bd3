/*
 * Kills each kind of fighter on a flat floor and checks how its ragdoll falls and comes to rest.
 * While the fighter lives, the puppet's parts follow the animated bones; once its state is Dead,
 * physics moves the parts and the bones follow them. Most limits are multiplied by the blueprint's
 * Size, so one set serves both enemies and boss.
 */
using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Characters;

public class RagdollFitTests : RigKit
{
    static void Floor()
    {
        var floor = new SceneObject("Floor");
        // A box one unit high centred at -0.5 puts the walking surface at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
    }

    public static TheoryData<string> Fighters => new() { "enemy0", "enemy1", "enemy2", "boss" };

    [Theory]
    [MemberData(nameof(Fighters))]
    public void A_killed_enemy_collapses_onto_the_floor_and_settles_in_one_piece(string look)
    {
        PhysicsWorld.Install(Host.World);
        Floor();
        // The last character of an enemy's name is its number: "enemy2" gives '2' - '0' = 2.
        var blueprint = look == "boss" ? CharacterBlueprint.Boss() : CharacterBlueprint.Enemy(look[^1] - '0');
        var rig = Build(blueprint);
        var puppet = rig.Puppet!;
        Assert.All(puppet.Parts, p => Assert.Equal(blueprint.Role == CharacterRole.Boss ? GameTags.Boss : GameTags.Enemy, p.Owner.Tag));
        Host.RunFor(0.6f);   // idling: the parts ride on the animated bones
        for (int i = 0; i < puppet.Parts.Count; i++)
            Assert.True(Vector3.Distance(puppet.Parts[i].Transform.Position, BonePosition(rig, puppet, i)) < 0.02f * blueprint.Size);

        // Measured before the kill, as the head's fall is judged against this height.
        float standing = rig.Head.Position.Y;
        rig.Animator.SetTrigger("Down");
        puppet.State = PuppetState.Dead;
        float lowest = float.MaxValue;
        // The boss, three times as tall, falls for longer.
        for (int i = 0; i < 300; i++)
        {
            Host.Step();
            // Keeps the minimum over the whole fall, so a part that dips through the floor and
            // comes back up is still caught.
            lowest = MathF.Min(lowest, puppet.Parts.Min(p => p.WorldCenterOfMass.Y));
        }
        Assert.True(rig.Head.Position.Y < standing * 0.45f, $"the head stays up at {rig.Head.Position.Y} of {standing}");
        Assert.True(lowest > -0.05f * blueprint.Size, $"a part sank to {lowest}");
        var hips = puppet.FirstBody!.WorldCenterOfMass;
        Assert.All(puppet.Parts, p =>
        {
            Assert.True(p.Velocity.Length() < 0.3f * blueprint.Size, $"{p.Name} still moves at {p.Velocity}");
            Assert.True(Vector3.Distance(p.WorldCenterOfMass, hips) < 1.2f * blueprint.Size, $"{p.Name} came off, {Vector3.Distance(p.WorldCenterOfMass, hips)} from the hips");
        });
        // The skin lies where the parts lie.
        Assert.True(Vector3.Distance(rig.Hips.Position, puppet.FirstBody.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Finds the first bone that the puppet assigns to this part, and throws if there is none.
    /// </summary>
    static Vector3 BonePosition(CharacterRig rig, RagdollPuppet puppet, int part) =>
        rig.Bones.First(b => puppet.PartOf(b) == puppet.Parts[part]).Position;
}
