/*
 * Checks how transforms combine with their parents, in reading and in writing world poses, and how
 * reparenting, rotating and looking at a point change them. Scene objects are made without naming
 * a world, so each test instance holds one open in _world for as long as it runs. Most checks
 * allow a small distance for rounding; the last test compares exactly on purpose.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly World _world = new();
    public void Dispose() => _world.Dispose();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_scale_rotation_and_position()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale acts first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the yaw
        // turns it to (2, 0, 0), and the parent's place makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.WorldScale);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.Position = new Vector3(10, 4, 0);
        // Writing a world position converts it to the parent's space: the offset (0, 4, 0) divided
        // by the scale of 2 gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        parent.Transform.Position = new Vector3(0, 0, 0);   // children follow a moved parent
        // The local offset (0, 2, 0) is what stays fixed, and it is 4 units in the world again
        // from the parent's new place.
        Near(new Vector3(0, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.LocalScale = new Vector3(3, 3, 3);
        var kept = new SceneObject("kept");
        kept.Transform.Position = new Vector3(1, 1, 1);
        var reset = new SceneObject("reset");
        reset.Transform.Position = new Vector3(1, 1, 1);

        kept.Transform.SetParent(a.Transform, keepWorldPose: true);
        reset.Transform.SetParent(a.Transform, keepWorldPose: false);

        Near(new Vector3(1, 1, 1), kept.Transform.Position);
        // Keeping a world scale of 1 under a parent scaled by 3 means the local scale had to
        // become a third.
        Near(Vector3.One, kept.Transform.WorldScale);
        // Here the old numbers are kept as local ones: 5 + 3 × 1 = 8 along x, and 3 × 1 = 3 along
        // y and z.
        Near(new Vector3(8, 3, 3), reset.Transform.Position);
        // kept is already a child of a, so this would close a loop in which walking up the parents
        // has no end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(kept.Transform));
    }

    [Fact]
    public void Rotate_in_self_and_world_space_differ_under_a_tilt()
    {
        var self = new SceneObject("self");
        var world = new SceneObject("world");
        self.Transform.EulerAngles = world.Transform.EulerAngles = new Vector3(0, 0, 90);
        // After the roll of 90 the object's own up points to -X, so turning about it lifts forward
        // to +Y. Turning about the world's up swings forward to +X instead.
        self.Transform.Rotate(new Vector3(0, 90, 0), Space.Self);
        world.Transform.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(new Vector3(1, 0, 0), world.Transform.Forward);
        Near(new Vector3(0, 1, 0), self.Transform.Forward);
    }

    [Fact]
    public void Look_at_faces_the_target()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(0, 0, 0);
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), o.Transform.Forward);
        // The readback has to choose the plain yaw: (180, 0, 180) describes the same rotation but
        // would fail here.
        Near(new Vector3(0, 180, 0), o.Transform.EulerAngles);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setting_place_and_turn_together_is_setting_them_one_after_the_other(bool local)
    {
        // Bit for bit: the simulation's runs must not move when its bodies are placed through the one call.
        (Transform Parent, Transform Child, Transform Below) Rig()
        {
            var parent = new SceneObject("parent").Transform;
            parent.Position = new Vector3(3, 1, -2);
            parent.EulerAngles = new Vector3(10, 70, -20);
            // A turned parent with uneven scale makes the conversion to local space round, so a
            // different order of operations could show in the last bits.
            parent.LocalScale = new Vector3(1.5f, 0.5f, 2f);
            var child = new SceneObject("child", parent).Transform;
            return (parent, child, new SceneObject("below", child).Transform);
        }
        var position = new Vector3(0.7f, -1.3f, 4.1f);
        var rotation = Quaternion.Normalize(new Quaternion(0.2f, -0.5f, 0.1f, 0.8f));
        var apart = Rig();
        var together = Rig();
        int before = together.Below.Version;
        // Without this read there would be no earlier result for Below that could wrongly survive
        // the move.
        _ = together.Below.Position;   // worked out before the move: the move must mark it stale
        if (local)
        {
            apart.Child.LocalPosition = position;
            apart.Child.LocalRotation = rotation;
            together.Child.SetLocalPositionAndRotation(position, rotation);
        }
        else
        {
            apart.Child.Position = position;
            apart.Child.Rotation = rotation;
            together.Child.SetPositionAndRotation(position, rotation);
        }
        // No tolerance here: the values must match exactly, for the child and for the object
        // beneath it.
        Assert.Equal(apart.Child.LocalPosition, together.Child.LocalPosition);
        Assert.Equal(apart.Child.LocalRotation, together.Child.LocalRotation);
        Assert.Equal(apart.Below.Position, together.Below.Position);
        // Below was not touched itself, yet its version must change, so code that compares
        // versions notices a move higher up.
        Assert.NotEqual(before, together.Below.Version);
    }
}
