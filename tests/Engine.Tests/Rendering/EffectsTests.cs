/*
 * Checks particle bursts, trails and lines by stepping a headless host and reading the components'
 * own data, with no drawing. Burst builds the particle system that three tests share, and two of
 * them adjust it before the first step, when emission begins. The times are chosen around
 * lifetimes and cycle lengths, so a change to Burst's defaults can shift the expected counts.
 */
using System.Numerics;

namespace SwoleSprint.Engine.Tests.Rendering;

public class EffectsTests
{
    /// <summary>
    /// A host must already exist when this is called. Speed is zero, so gravity alone moves the
    /// particles, and equal lifetime bounds make them die together at 0.5 s.
    /// </summary>
    static ParticleSystem Burst(HeadlessHost host, int count = 20)
    {
        var o = new SceneObject("Burst");
        o.Transform.Position = new Vector3(0, 5, 0);
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.2f;
            p.Bursts.Add(new ParticleBurst(0f, count));
            p.MinLifetime = p.MaxLifetime = 0.5f;
            p.Gravity = new Vector3(0, -10, 0);
            p.MinSpeed = p.MaxSpeed = 0f;
        });
    }

    [Fact]
    public void A_burst_emits_falls_under_gravity_and_dies_at_the_end_of_its_lifetime()
    {
        using var host = new HeadlessHost();
        var ps = Burst(host);
        host.Step();
        Assert.Equal(20, ps.ParticleCount);
        host.RunFor(0.3f);
        foreach (var p in ps.Particles) Assert.True(p.Position.Y < 5f);
        Assert.True(ps.ColorOf(ps.Particles[0]).A < 1f);   // fading over life
        host.RunFor(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsShowing);   // a one-shot system is done
    }

    [Fact]
    public void A_looping_system_bursts_every_cycle_and_stops_emitting_when_stopped()
    {
        using var host = new HeadlessHost();
        var ps = Burst(host, 5);
        ps.Looping = true;
        ps.Duration = 0.25f;
        ps.MaxParticles = 8;
        host.RunFor(0.3f);
        // Bursts fall at 0 and 0.25 s. The first five particles live 0.5 s, so they still hold
        // places when the second burst comes, leaving room for three.
        Assert.Equal(8, ps.ParticleCount);   // two bursts of 5, capped by the pool
        ps.Stop();
        host.RunFor(1f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_are_the_same_in_two_runs_with_the_same_seed()
    {
        Vector3[] Run()
        {
            using var host = new HeadlessHost(seed: 7);
            var ps = Burst(host);
            // A speed range brings the random source into play; at Burst's fixed zero speed, the
            // positions would match under different seeds too.
            ps.MinSpeed = 1f; ps.MaxSpeed = 3f;
            host.Step(5);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_trail_records_where_its_object_went_and_forgets_old_points()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Orb");
        var trail = o.AddComponent<TrailRenderer>(t => { t.Time = 0.25f; t.MinVertexDistance = 0.1f; });
        // The object moves one unit a frame, well over MinVertexDistance, and the ten frames fit
        // within the 0.25 s memory, so no point is skipped or expired.
        for (int i = 0; i < 10; i++) { o.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        Assert.InRange(trail.PointCount, 10, 17);   // a quarter second at 60 frames per second
        Assert.Equal(new Vector3(9, 0, 0), trail.GetPoint(trail.PointCount - 1));
        trail.Emitting = false;
        host.RunFor(0.3f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_line_gives_its_points_in_world_space()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Laser");
        o.Transform.Position = new Vector3(0, 1, 0);
        var line = o.AddComponent<LineRenderer>(l => { l.SetPositions([Vector3.Zero, new Vector3(0, 0, 4)]); l.UseWorldSpace = false; });
        // With UseWorldSpace off, the local point (0, 0, 4) is carried by the object's position
        // (0, 1, 0).
        Assert.Equal(new Vector3(0, 1, 4), line.GetWorldPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(2));
    }
}
