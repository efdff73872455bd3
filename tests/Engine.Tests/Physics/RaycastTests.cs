/*
 * Checks what rays report: the distance, point and normal on each collider shape, the order of
 * hits, layer masks, and when a change to a collider becomes visible. The tests place colliders
 * along the Z axis and mostly cast from the origin, so an expected distance is the object's z less
 * its half depth. Switching a collider or object on or off and changing a layer are tested without
 * a step, while moving or scaling a collider already in use is followed by one. Two tests make a
 * host of their own, because the fixture's world has physics from the start.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

public class RaycastTests : PhysicsFixture
{
    static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>
    /// Each name is used twice: MakeShape picks the collider by it and names the object with it, so
    /// the test can tell that the ray met the intended shape.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        // Every shape stands on the ray's line at z = 10 and is hit on its near face.
        { "box 2 wide", 9f },
        { "box scaled by a parent", 8f },
        { "box off its centre", 7.5f },
        { "sphere radius 1.5", 8.5f },
        { "sphere with the largest scale axis", 7f },
        { "capsule lying along Z", 8.5f },
        { "capsule standing, hit on its side", 9.5f },
        { "capsule turned by its object", 8.5f },
    };

    static void MakeShape(string name)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0f, 0f, 10f);
        // A name with no case here leaves the object without a collider, and the test then fails
        // on a missed ray.
        switch (name)
        {
            case "box 2 wide": o.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f)); break;
            case "box scaled by a parent":
                var parent = new SceneObject("parent");
                parent.Transform.LocalScale = new Vector3(2f);
                o.Transform.SetParent(parent.Transform, keepWorldPose: false);
                // The local z of 10 under a parent of scale 2 has become a world z of 20, so the
                // world position is set again. The scale also doubles the size to 4, which puts
                // the near face at 10 - 2 = 8.
                o.Transform.Position = new Vector3(0f, 0f, 10f);
                o.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f));
                break;
            // The offset moves the middle of the box to z = 8, and half its depth brings the near
            // face to 7.5.
            case "box off its centre": o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f); c.Center = new Vector3(0f, 0f, -2f); }); break;
            case "sphere radius 1.5": o.AddComponent<SphereCollider>(c => c.Radius = 1.5f); break;
            case "sphere with the largest scale axis":
                // A sphere stays round under uneven scale by taking the largest factor: radius 1
                // becomes 3 and the near face lies at 7, although the scale along the ray is only
                // 0.5.
                o.Transform.LocalScale = new Vector3(1f, 3f, 0.5f);
                o.AddComponent<SphereCollider>(c => c.Radius = 1f);
                break;
            // Height spans the whole capsule, round ends included: 10 - 3 / 2 = 8.5. If the radius
            // came on top, the ray would meet it at 8.
            case "capsule lying along Z": o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; c.Axis = CapsuleAxis.Z; }); break;
            // With the axis left at its default the capsule stands along Y, so only the radius
            // counts: 10 - 0.5 = 9.5.
            case "capsule standing, hit on its side": o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; }); break;
            case "capsule turned by its object":
                o.Transform.Rotation = MathEx.Euler(90f, 0f, 0f);   // its Y axis now lies along Z
                o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; });
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_meets_each_shape_on_its_near_face(string shape, float distance)
    {
        MakeShape(shape);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit, 50f));
        Assert.Equal(shape, hit.SceneObject.Name);
        Near(distance, hit.Distance);
        Near(new Vector3(0f, 0f, distance), hit.Point);
        Near(-Forward, hit.Normal);
    }

    [Fact]
    public void A_ray_finds_the_nearest_hit_including_triggers_and_all_hits_in_order()
    {
        Box("wall", new Vector3(0f, 0f, 8f), new Vector3(4f, 4f, 1f));
        Box("pickup", new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 1f), trigger: true);
        Ball("enemy", new Vector3(0f, 0f, 5f), 0.5f);
        // Reaches from x = 2.5 to 3.5, so a ray along x = 0 passes it by and the full count below
        // is three.
        Box("aside", new Vector3(3f, 0f, 5f), new Vector3(1f, 1f, 1f));

        Assert.True(Physics.Raycast(Vector3.Zero, Forward * 3f, out var first));   // direction need not be unit length
        Assert.Equal("pickup", first.SceneObject.Name);
        // The distance is in world units, not in multiples of the direction: 3 - 0.5 = 2.5 even
        // though the direction is three long.
        Near(2.5f, first.Distance);

        var hits = new List<RaycastHit>();
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, Forward, hits, 20f));
        Assert.Equal(new[] { "pickup", "enemy", "wall" }, hits.Select(h => h.SceneObject.Name));
        // Rounded because these floats are compared exactly, without the tolerance that Near
        // gives.
        Assert.Equal(new[] { 2.5f, 4.5f, 7.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));

        Assert.False(Physics.Raycast(Vector3.Zero, Forward, out _, 2.4f));        // short of everything
        // A reach of 5 takes in the hits at 2.5 and 4.5 but not the wall at 7.5.
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Forward, hits, 5f));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));          // no direction, no hit
    }

    [Fact]
    public void A_ray_through_an_object_on_an_excluded_layer_hits_what_lies_behind_it()
    {
        var knockedOut = Ball("knocked out", new Vector3(0f, 0f, 3f), 0.5f);
        Box("wall", new Vector3(0f, 0f, 8f), new Vector3(4f, 4f, 1f)).Layer = 12;
        // All bits set but bit 6, so these rays meet every layer except that one.
        const int enemyRays = ~(1 << 6);

        Assert.Equal("knocked out", Hit(enemyRays));
        knockedOut.Layer = 6;                                   // a layer change is seen at once
        Assert.Equal("wall", Hit(enemyRays));
        Assert.Equal("wall", Hit(1 << 12));
        Assert.Null(Hit(1 << 11));

        knockedOut.Layer = Physics.IgnoreRaycastLayer;
        Assert.Equal("wall", Hit(Physics.DefaultRaycastLayers));
        // The object is still there for a mask that includes its layer; only the default mask
        // leaves it out.
        Assert.Equal("knocked out", Hit(Physics.AllLayers));

        // Null means a miss, which lets one helper serve both the hits and the empty layer.
        static string? Hit(int mask) => Physics.Raycast(Vector3.Zero, Forward, out var hit, 50f, mask) ? hit.SceneObject.Name : null;
    }

    [Fact]
    public void A_world_gets_physics_with_its_first_collider()
    {
        // The fixture's constructor has already installed physics in its own world, so a fresh
        // host is needed to see a world without it. Objects made from here on go into the newer
        // host's world.
        using var host = new HeadlessHost();
        Assert.Null(host.World.Physics);
        Box("first", new Vector3(0f, 0f, 4f), new Vector3(1f, 1f, 1f));
        var physics = Assert.IsType<PhysicsWorld>(host.World.Physics);
        // Installing again returns the physics the world already has, so the colliders registered
        // with it are not lost.
        Assert.Same(physics, PhysicsWorld.Install(host.World));
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Equal("first", hit.SceneObject.Name);
    }

    [Fact]
    public void Physics_put_into_a_world_takes_in_the_colliders_already_there()
    {
        using var host = new HeadlessHost();
        Box("early", new Vector3(0f, 0f, 4f), new Vector3(1f, 1f, 1f));
        host.World.Physics = null;             // as a host that swaps systems would leave it
        var physics = PhysicsWorld.Install(host.World);
        // Asked of the returned instance and not through the static Physics, so the answer comes
        // from the system that was just installed.
        Assert.True(physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Equal("early", hit.SceneObject.Name);
    }

    [Fact]
    public void A_ray_from_inside_a_collider_does_not_see_it()
    {
        Box("runner", Vector3.Zero, new Vector3(1f, 2f, 1f));
        Box("enemy", new Vector3(0f, 0f, 4f), new Vector3(1f, 1f, 1f));
        // The origin lies inside the runner's box, which spans -1 to 1 in height and -0.5 to 0.5
        // in depth, so a character can cast from within its own collider without hitting it.
        Assert.True(Physics.Raycast(new Vector3(0f, 0.5f, 0f), Forward, out var hit));
        Assert.Equal("enemy", hit.SceneObject.Name);
    }

    [Fact]
    public void Rays_see_colliders_as_they_are_enabled_moved_and_switched_off()
    {
        var target = Box("target", new Vector3(0f, 0f, 4f), new Vector3(1f, 1f, 1f));
        var collider = target.GetComponent<BoxCollider>()!;
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, 10f));
        collider.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Forward, 10f));
        collider.Enabled = true;                                 // seen at once, before any step
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, 10f));

        target.Transform.Position = new Vector3(0f, 0f, 6f);     // moved by code: seen from the next physics update
        Host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit, 10f));
        Near(5.5f, hit.Distance);
        // Three times the size makes the half depth 1.5, which brings the near face from 5.5 to 6
        // - 1.5 = 4.5.
        target.Transform.LocalScale = new Vector3(3f);
        Host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out hit, 10f));
        Near(4.5f, hit.Distance);
        target.SetActive(false);
        // No step comes before this cast: switching the object off removes its collider at once,
        // as disabling the collider did.
        Assert.False(Physics.Raycast(Vector3.Zero, Forward, 10f));
    }

    [Fact]
    public void A_copy_s_collider_changed_before_it_wakes_leaves_the_template_s_alone()
    {
        var wall = Box("wall", new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 0.5f));
        var shelf = new SceneObject("shelf", active: false);
        Host.Step();
        // Copied under an inactive parent, the copy sleeps with the template's fields.
        var copy = SceneObject.Instantiate(wall, shelf.Transform);
        var collider = copy.GetComponent<BoxCollider>()!;
        // If the copy shared its settings with the template, these lines would make the wall a
        // trigger and lift it to between y = 4 and 6, out of the ray's way.
        collider.IsTrigger = true;
        collider.Center = new Vector3(0f, 5f, 0f);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Same(wall, hit.SceneObject);
        Assert.False(hit.Collider.IsTrigger);

        copy.Transform.SetParent(null);                          // waking, it takes its own settings
        // With its centre offset the collider sits at (3, 5, 4), which is why the next ray starts
        // at height 5. No step is run first, so the newly woken collider must already be found
        // there.
        copy.Transform.Position = new Vector3(3f, 0f, 4f);
        Assert.True(Physics.Raycast(new Vector3(3f, 5f, 0f), Forward, out hit));
        Assert.Same(collider, hit.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out hit));
        Assert.Same(wall, hit.SceneObject);
    }

    [Fact]
    public void A_hit_on_a_body_s_child_collider_names_the_collider_and_the_body()
    {
        var root = new SceneObject("enemy");
        root.Transform.Position = new Vector3(0f, 0f, 5f);
        // Without gravity the body keeps its height while it is stepped, so the arm stays on the
        // ray's line.
        var body = Body(root, gravity: false);
        var arm = Box("arm", new Vector3(0f, 0f, 4f), new Vector3(0.5f, 0.5f, 0.5f));
        // Reparenting keeps the world position, so the arm stays at z = 4 with its near face at
        // 3.75. The body has no collider of its own, and the arm must be tied to it without a step
        // in between.
        arm.Transform.SetParent(root.Transform);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Same(arm.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(body, hit.RigidBody);
        Near(3.75f, hit.Distance);

        body.Velocity = new Vector3(0f, 0f, 5f);                 // the child rides along with its body
        // 5 units per second for 0.2 s moves the face by 1, from 3.75 to 4.75. One step covers
        // 0.1, so the tolerance of 0.02 still catches a step too many or too few.
        Host.RunFor(0.2f);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out hit));
        Near(4.75f, hit.Distance, 0.02f);
    }
}
