/*
 * Checks how a ragdoll puppet passes between following its bones and being simulated. The tests
 * build a Skeleton in the fixture's world, change the puppet's state, mode or fall behaviour, step
 * the host and compare bones with parts. While the puppet is alive and not falling, its kinematic
 * parts follow the bones; once it is simulated, the bones take the bodies' poses instead. The long
 * runs keep the worst value over all steps, since a joint that tears and closes again would look
 * sound at the end.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

public class RagdollTests : PhysicsFixture
{
    [Fact]
    public void An_alive_puppet_follows_its_animated_bones()
    {
        var s = new Skeleton(Vector3.Zero);
        Host.Step();
        Assert.All(s.Puppet.Parts, p => Assert.True(p.IsKinematic));
        // "Animate": walk forward and raise the left arm.
        for (int i = 0; i < 20; i++)
        {
            // 0.05 units in a step of 0.02 s is the 2.5 units per second expected below. The arm
            // turns in the same steps, down to -76 degrees, so rotation is tested along with
            // position.
            s.Root.Transform.Position += new Vector3(0f, 0f, 0.05f);
            s.Bone("UpperArmL").LocalRotation = MathEx.Euler(0f, 0f, -4f * i);
            Host.Step();
        }
        // Following the bones gives the parts the bones' velocity, which a collapse keeps.
        Near(2.5f, s.Puppet.FirstBody!.Velocity.Z, 0.05f);
        Host.Step();   // the parts take the pose at the next physics update
        for (int i = 0; i < s.Bones.Count; i++)
        {
            Near(s.Bones[i].Position, s.Puppet.Parts[i].Transform.Position);
            // The dot product of two equal unit quaternions is 1; a limit of 0.9999 lets the
            // rotations differ by about 1.6 degrees.
            Assert.True(Quaternion.Dot(s.Bones[i].Rotation, s.Puppet.Parts[i].Transform.Rotation) > 0.9999f);
        }
    }

    [Fact]
    public void The_first_rigid_body_among_the_characters_children_is_the_root_part()
    {
        var s = new Skeleton(Vector3.Zero);
        // The search starts at the character's root, so the parts must lie below it and the hips
        // must be the first body met.
        Assert.Same(s.Puppet.FirstBody, s.Root.GetComponentInChildren<RigidBody>());
        Assert.Equal("Hips", s.Puppet.FirstBody!.Name);
        Assert.All(s.Puppet.Parts, p => Assert.Equal("Boss", p.Owner.Tag));
    }

    [Fact]
    public void A_standing_character_killed_in_its_stride_collapses_onto_the_floor_and_settles_in_one_piece()
    {
        Floor();
        // The lowest capsule end lies 0.5 - 0.235 - 0.23 = 0.035 above the feet, so with the feet
        // at 0.02 the character starts clear of the floor instead of inside it.
        var s = new Skeleton(new Vector3(0f, 0.02f, 0f));
        for (int i = 0; i < 10; i++)
        {
            s.Root.Transform.Position += new Vector3(0f, 0f, 2f * Host.FixedDelta);
            Host.Step();
        }
        // No step lies between the walk and the death, so the parts go into the simulation
        // straight from a walk of 2 units per second.
        s.Puppet.State = PuppetState.Dead;
        Assert.True(s.Puppet.IsSimulated);
        float worstGap = 0f, worstSpread = 0f, lowest = float.MaxValue;
        // 250 steps are five seconds, time enough to fall and also to come to rest for the speed
        // checks after the loop.
        for (int i = 0; i < 250; i++)
        {
            Host.Step();
            worstGap = MathF.Max(worstGap, s.WorstJointGap());
            worstSpread = MathF.Max(worstSpread, s.Spread());
            lowest = MathF.Min(lowest, s.Puppet.Parts.Min(p => p.WorldCenterOfMass.Y));
        }
        Assert.True(s.Puppet.FirstBody!.WorldCenterOfMass.Y < 0.5f, $"the hips stay up at {s.Puppet.FirstBody.WorldCenterOfMass.Y}");
        Assert.True(lowest > 0f, $"a part sank to {lowest}");
        Assert.True(worstGap < 0.05f, $"a joint came {worstGap} apart");
        Assert.True(worstSpread < 1.2f, $"a part flew {worstSpread} from the hips");
        Assert.All(s.Puppet.Parts, p =>
        {
            Assert.True(p.Velocity.Length() < 0.2f, $"{p.Name} still moves at {p.Velocity}");
            Assert.True(p.AngularVelocity.Length() < 1f, $"{p.Name} still spins at {p.AngularVelocity}");
        });
        // The bones follow the bodies.
        for (int i = 0; i < s.Bones.Count; i++) Near(s.Puppet.Parts[i].Transform.Position, s.Bones[i].Position);
    }

    [Fact]
    public void A_dead_puppet_s_bones_show_the_bodies_even_while_an_animator_plays_on_them()
    {
        Floor();
        var s = new Skeleton(new Vector3(0f, 0.02f, 0f));
        var model = s.Root.Transform.Find("Model")!;
        var hips = s.Bone("Hips");
        var idle = new AnimationClip("idle", 1f, loop: true);
        // The clip holds the hips at standing height and unturned from start to end, so an
        // animator that won over the bodies would keep the bone near 1.02 and fail the height
        // check.
        idle.Bone("Hips").Move(0f, hips.LocalPosition).Move(1f, hips.LocalPosition).Rotate(0f, Vector3.Zero).Rotate(1f, Vector3.Zero);
        var controller = new AnimatorController("enemy");
        controller.State("Idle", idle.Done());
        model.Owner.AddComponent<Animator>(a => a.Controller = controller);
        Host.Step();
        s.Puppet.State = PuppetState.Dead;
        s.Puppet.FirstBody!.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        Host.RunFor(2f);
        Assert.True(hips.Position.Y < 0.5f, $"the hips bone stands at {hips.Position}");
        Near(s.Puppet.FirstBody.Transform.Position, hips.Position);
    }

    /// <summary>Steers the root part as a launch does: a set velocity every frame for a while.</summary>
    sealed class Launch : Component
    {
        public RigidBody Body = null!;
        public Vector3 Velocity;
        /// <summary>
        /// Seconds, counted from the first Update, during which the velocity is set.
        /// </summary>
        public float For;
        float _clock;

        protected override void Update()
        {
            // The clock moves on only after this check, so the first update sets the velocity for
            // any For above zero. Once the time is up the body is left to gravity and its joints.
            if (_clock < For) Body.Velocity = Velocity;
            _clock += Time.Delta;
        }
    }

    [Fact]
    public void A_dead_ragdoll_whose_root_is_driven_every_frame_flies_in_one_piece()
    {
        var s = new Skeleton(new Vector3(0f, 1f, 0f));
        var hips = s.Puppet.FirstBody!;
        hips.UseGravity = false;
        Host.Step();
        s.Puppet.State = PuppetState.Dead;
        Host.RunFor(0.25f);
        Physics.Gravity = new Vector3(0f, -18f, 0f);
        hips.UseGravity = true;
        // Read after the quarter second without gravity on the root, so that drift from that time
        // does not count as flight.
        var start = hips.WorldCenterOfMass;
        var launch = s.Root.AddComponent<Launch>(l => { l.Body = hips; l.Velocity = new Vector3(0f, 30f, 6f); l.For = 1f; });
        float worstGap = 0f, worstSpread = 0f;
        // 100 steps are two seconds: one driven at 30 up and 6 forward, then one of free flight
        // under -18. Alone, the root would rise about 30 + 30 - 9 = 51 and go 12 forward, so the
        // limits of 20 and 8 leave room for the pull of the limbs.
        for (int i = 0; i < 100; i++)
        {
            Host.Step();
            worstGap = MathF.Max(worstGap, s.WorstJointGap());
            worstSpread = MathF.Max(worstSpread, s.Spread());
        }
        var travelled = hips.WorldCenterOfMass - start;
        Assert.True(travelled.Y > 20f && travelled.Z > 8f, $"the root only went {travelled}");
        Assert.True(worstGap < 0.1f, $"a joint came {worstGap} apart");
        Assert.True(worstSpread < 1.2f, $"a part trailed {worstSpread} behind");
        // Every part moves with the root once it flies free.
        Assert.All(s.Puppet.Parts, p => Assert.True(Vector3.Distance(p.Velocity, hips.Velocity) < 3f, $"{p.Name} at {p.Velocity}, root at {hips.Velocity}"));
        Assert.False(launch.Body.IsKinematic);
    }

    [Fact]
    public void The_fall_behaviour_lets_an_alive_puppet_fall_and_gives_it_back_to_the_animation()
    {
        Floor();
        var s = new Skeleton(new Vector3(0f, 0.02f, 0f));
        Host.Step();
        var hips = s.Puppet.FirstBody!;
        // The checks that follow run before any step, so enabling has to release the parts at
        // once. The state stays Alive, which makes falling a second way into the simulation beside
        // dying.
        s.Puppet.FallBehaviour!.Enabled = true;
        Assert.Equal(PuppetState.Alive, s.Puppet.State);
        Assert.True(s.Puppet.IsSimulated);
        Assert.False(hips.IsKinematic);
        hips.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        Host.RunFor(2f);
        Assert.True(hips.WorldCenterOfMass.Y < 0.6f);
        Near(hips.Transform.Position, s.Bone("Hips").Position);   // the bones follow the fall

        s.Puppet.FallBehaviour.Enabled = false;
        // The bone still lies where the fall left it, so the test does the animation's work and
        // puts it back at standing height. The steps after it are needed because the parts take a
        // pose only at a physics update.
        s.Bone("Hips").Position = new Vector3(0f, 1.02f, 0f);
        Host.Step(2);
        Assert.True(hips.IsKinematic);
        Near(new Vector3(0f, 1.02f, 0f), hips.Transform.Position);
    }

    /// <summary>
    /// The columns are the mode, whether a dead puppet is then simulated, and whether its parts'
    /// objects stay active. Kinematic and Disabled both prevent simulation, but only Disabled
    /// switches the parts off.
    /// </summary>
    [Theory]
    [InlineData(PuppetMode.Kinematic, false, true)]
    [InlineData(PuppetMode.Disabled, false, false)]
    [InlineData(PuppetMode.Active, true, true)]
    public void Only_an_active_dead_puppet_is_simulated(PuppetMode mode, bool simulated, bool partsActive)
    {
        var s = new Skeleton(Vector3.Zero);
        s.Puppet.Mode = mode;
        s.Puppet.State = PuppetState.Dead;
        Host.Step();
        Assert.Equal(simulated, s.Puppet.IsSimulated);
        Assert.Equal(partsActive, s.Puppet.FirstBody!.Owner.ActiveInHierarchy);
        // Parts that are switched off are not asked for their kinematic flag.
        if (partsActive) Assert.Equal(!simulated, s.Puppet.FirstBody.IsKinematic);
    }

    [Fact]
    public void A_copy_of_a_character_gets_a_ragdoll_of_its_own()
    {
        Floor();
        var s = new Skeleton(new Vector3(0f, 0.02f, 0f));
        Host.Step();
        // The template has already built its parts by now, so a copy that merely kept the
        // references would drive the template's bodies.
        var copy = SceneObject.Instantiate(s.Root, new Vector3(3f, 0.02f, 0f), Quaternion.Identity);
        var puppet = copy.GetComponent<RagdollPuppet>()!;
        Assert.NotSame(s.Puppet.FirstBody, puppet.FirstBody);
        puppet.State = PuppetState.Dead;
        Host.RunFor(2f);
        Assert.True(puppet.FirstBody!.WorldCenterOfMass.Y < 0.5f);
        // The template's hips must still stand at (0, 1.02, 0), which shifted by 3 gives the
        // expected point; the copy's collapse may not pull them down.
        Near(new Vector3(3f, 1.02f, 0f), s.Puppet.FirstBody!.Transform.Position + new Vector3(3f, 0f, 0f), 1e-3f);
        // The copy's parts follow the copy's bones, not the template's.
        Near(puppet.FirstBody.Transform.Position, copy.Transform.Find("Model")!.Find("Hips")!.Position);
    }
}
