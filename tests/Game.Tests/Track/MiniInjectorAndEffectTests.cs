/*
 * Steps a HeadlessHost frame by frame to check how the syringe, the ice piece and the lightning
 * line behave over time. Each test creates its host first, then builds its scene objects, and
 * steps the host so that timed changes can take place. The Syringe and Lightning helpers return
 * the pieces the assertions need to reach. Expected values follow from the positions, step lengths
 * and point counts set in the tests, so changing one of those means working out the assertions
 * again.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests.Track;

public class MiniInjectorAndEffectTests
{
    /// <summary>
    /// Liquid, glass and needle are children of the syringe root, so moving or parking the root
    /// carries them along. The body starts kinematic, which keeps the syringe from falling until a
    /// test releases it.
    /// </summary>
    static (InjectorMini Syringe, MeshRenderer Liquid, MeshRenderer[] Parts) Syringe()
    {
        var o = new SceneObject("Injector Mini");
        MeshRenderer Part(string name)
        {
            var p = new SceneObject(name, o.Transform);
            return p.AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Box(new Vector3(0.1f, 0.1f, 0.5f)));
        }
        var liquid = Part("Liquid");
        MeshRenderer[] parts = [Part("Glass"), Part("Needle")];
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.08f; c.Height = 0.6f; c.Axis = CapsuleAxis.Z; });
        var rb = o.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.Mass = 0.05f; });
        var mini = o.AddComponent<InjectorMini>(m => { m.rb = rb; m.injectorInMesh = liquid; m.injectorMeshs = parts; });
        return (mini, liquid, parts);
    }

    [Fact]
    public void A_syringe_sticks_drops_and_parks_far_off_the_track_for_reuse()
    {
        using var host = new HeadlessHost();
        var body = new SceneObject("Arm");
        body.Transform.Position = new Vector3(1f, 1.5f, 10f);
        var (syringe, liquid, parts) = Syringe();
        host.Step();

        // Stuck in the body: shown, full, held.
        syringe.Transform.SetParent(body.Transform, false);
        syringe.InjectorOpen(true);
        syringe.InjectorPlay(true);
        Assert.All(parts, p => Assert.True(p.Enabled));
        Assert.True(liquid.Enabled);
        Assert.True(syringe.rb!.IsKinematic);
        host.Step(10);
        Assert.Equal(body.Transform.Position, syringe.Transform.Position);

        // Released: empty, and it falls.
        syringe.Transform.SetParent(null, true);
        syringe.InjectorPlay(false);
        Assert.False(liquid.Enabled);
        // Read after the detach, so the measured drop holds nothing but the fall itself.
        float y = syringe.Transform.Position.Y;
        host.RunFor(0.5f);
        Assert.True(syringe.Transform.Position.Y < y - 0.5f);

        // Hidden: parked at (0, 0, -1000), and it stays there instead of falling on.
        syringe.InjectorOpen(false);
        Assert.All(parts, p => Assert.False(p.Enabled));
        // A full second of stepping gives a body that still fell time to leave the parking spot,
        // and the exact comparison would show it.
        host.RunFor(1f);
        Assert.Equal(new Vector3(0f, 0f, -1000f), syringe.Transform.Position);
    }

    [Fact]
    public void A_syringe_hidden_while_still_attached_parks_all_the_same()
    {
        using var host = new HeadlessHost();
        var body = new SceneObject("Leg");
        body.Transform.Position = new Vector3(-1f, 0.8f, 30f);
        var (syringe, _, _) = Syringe();
        syringe.Transform.SetParent(body.Transform, false);
        host.Step();
        syringe.InjectorOpen(false);
        // No step comes between hiding and this check, so the parking has to happen within the
        // call. It must also be a world position: taken as local to the leg it would read (-1,
        // 0.8, -970).
        Assert.Equal(new Vector3(0f, 0f, -1000f), syringe.Transform.Position);
    }

    [Fact]
    public void An_ice_piece_grows_to_full_size_in_0_4_seconds()
    {
        using var host = new HeadlessHost();
        var ice = new SceneObject("Ice");
        ice.Transform.LocalScale = new Vector3(0.1f);
        var piece = ice.AddComponent<IceActive>();
        host.Step();
        piece.Open();
        host.RunFor(0.2f);
        // Half way through the growth the range is wide, so it holds for different easing curves.
        // The next run brings the total to 0.45 s, just past the 0.4 s the growth may take.
        Assert.InRange(ice.Transform.LocalScale.X, 0.2f, 0.99f);
        host.RunFor(0.25f);
        Assert.Equal(Vector3.One, ice.Transform.LocalScale);
    }

    static (ElectricLine Line, Transform Start, Transform End) Lightning(int points, float jitter)
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        a.Position = new Vector3(-3f, 2f, 5f);
        b.Position = new Vector3(3f, 2f, 5f);
        var line = new SceneObject("Line").AddComponent<ElectricLine>(e =>
        {
            e.startPoint = a;
            e.endPoint = b;
            e.pointCount = points;
            e.randomValue = jitter;
            e.electricMat = new Material("Electric");
        });
        return (line, a, b);
    }

    [Fact]
    public void A_two_point_line_is_straight_between_its_ends_and_follows_them()
    {
        using var host = new HeadlessHost();
        // With two points both are ends, so the jitter of 0.5 has no inner point to move.
        var (line, a, b) = Lightning(2, 0.5f);
        host.Step(10);
        Assert.Equal(2, line.line!.PositionCount);
        Assert.Equal(a.Position, line.line.GetPosition(0));
        Assert.Equal(b.Position, line.line.GetPosition(1));
        b.Position += new Vector3(0f, 4f, 0f);
        host.Step();
        Assert.Equal(b.Position, line.line.GetPosition(1));
    }

    [Fact]
    public void Inner_points_jitter_every_0_05_seconds_and_hold_their_shape_in_between()
    {
        // Steps of 0.01 s are finer than the 0.05 s jitter interval. The shape is captured at
        // about 0.07 s and compared at 0.09 s, before the next change is due; another 0.06 s then
        // crosses it.
        using var host = new HeadlessHost(seed: 9, fixedDelta: 0.01f);
        var (line, _, b) = Lightning(8, 0.3f);
        host.Step();
        // Shaped from the first frame: no point waits at the world origin.
        for (int i = 0; i < 8; i++) Assert.NotEqual(Vector3.Zero, line.line!.GetPosition(i));
        host.RunFor(0.06f);
        // Of the eight points, 0 and 7 are the ends and follow their transforms at once, so the
        // held shape is compared on 1 to 6.
        var shape = Enumerable.Range(1, 6).Select(i => line.line!.GetPosition(i)).ToArray();
        b.Position += new Vector3(0f, 0f, 2f);
        host.Step(2);
        Assert.Equal(shape, Enumerable.Range(1, 6).Select(i => line.line!.GetPosition(i)));
        Assert.Equal(b.Position, line.line!.GetPosition(7));
        host.RunFor(0.06f);
        Assert.NotEqual(shape, Enumerable.Range(1, 6).Select(i => line.line!.GetPosition(i)));
    }

    [Fact]
    public void Without_jitter_the_walk_steps_evenly_from_the_start_to_where_the_end_is_now()
    {
        using var host = new HeadlessHost(fixedDelta: 0.02f);
        var (line, a, b) = Lightning(5, 0f);
        host.Step();
        b.Position = new Vector3(-3f, 7f, 5f);
        host.RunFor(0.1f);
        for (int i = 1; i <= 3; i++)
        {
            // Five points make four equal segments. With the start at height 2 and the end moved
            // to height 7, points 1 to 3 belong at 3.25, 4.5 and 5.75.
            var expected = a.Position + (b.Position - a.Position) * (i / 4f);
            Assert.True(Vector3.Distance(expected, line.line!.GetPosition(i)) < 1e-4f, $"point {i}");
        }
    }
}
