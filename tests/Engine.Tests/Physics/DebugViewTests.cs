/*
 * Checks that PhysicsDebugView reports colliders and contacts as the simulation holds them. One
 * scene mixes a static floor, a dynamic crate, a trigger and a kinematic capsule; it runs for a
 * second, then a single Capture fills the lists that the assertions read by collider name.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

public class DebugViewTests : PhysicsFixture
{
    [Fact]
    public void The_debug_view_lists_every_collider_where_the_simulation_has_it_and_the_contacts()
    {
        Floor(10f);
        var crate = Box("crate", new Vector3(2f, 0.6f, 0f), new Vector3(1f, 1f, 1f));
        Body(crate);
        Ball("gem", new Vector3(-2f, 1f, 0f), 0.4f, trigger: true);
        var arm = new SceneObject("arm");
        arm.Transform.Position = new Vector3(0f, 3f, 0f);
        arm.AddComponent<CapsuleCollider>(c => { c.Radius = 0.2f; c.Height = 1.4f; c.Axis = CapsuleAxis.X; c.Center = new Vector3(0.5f, 0f, 0f); });
        Body(arm, kinematic: true);
        // The crate starts 0.1 above its resting height, so it needs this time to land and make
        // the contacts checked below.
        Host.RunFor(1f);

        var view = new PhysicsDebugView();
        view.Capture(Sim);
        Assert.Equal(4, view.Colliders.Count);
        DebugCollider Of(string name) => view.Colliders.Single(c => c.Collider.Name == name);

        var floor = Of("floor");
        Assert.Equal((DebugShapeKind.Box, DebugBodyKind.Static), (floor.Kind, floor.Body));
        Near(new Vector3(10f, 1f, 10f), floor.Size);

        var box = Of("crate");
        Near(new Vector3(2f, 0.5f, 0f), box.Position, 0.02f);
        // After a second the crate may or may not have fallen asleep, so both states are accepted.
        Assert.Contains(box.Body, new[] { DebugBodyKind.Dynamic, DebugBodyKind.Sleeping });

        var gem = Of("gem");
        Assert.True(gem.IsTrigger);
        Assert.Equal(DebugShapeKind.Sphere, gem.Kind);
        Near(0.4f, gem.Size.X);

        var capsule = Of("arm");
        Assert.Equal(DebugShapeKind.Capsule, capsule.Kind);
        // The collider's own centre, 0.5 along X, must be added to the object's position.
        Near(new Vector3(0.5f, 3f, 0f), capsule.Position);
        // The view's capsules run along their local Y, so an X capsule must come with a rotation
        // that turns Y onto X, in either direction.
        Near(1f, MathF.Abs(capsule.Rotation.Rotate(Vector3.UnitY).X));
        Near(new Vector3(0.2f, 1.4f, 0f), capsule.Size);

        Assert.NotEmpty(view.Contacts);
        Assert.All(view.Contacts, c =>
        {
            Near(0f, c.Point.Y, 0.05f);
            Near(1f, MathF.Abs(c.Normal.Y), 0.01f);
        });
    }
}
