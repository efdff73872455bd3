/*
 * Checks the engine's rotation helpers, its clamp for crossed bounds and its seeded random source.
 * Rotations are judged mainly by where they send known vectors, because a quaternion and its
 * negation describe the same turn and comparing components would tell them apart. Forward is +Z,
 * up is +Y and right is +X throughout.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// Compares by distance, so the rounding of several float rotations does not fail a test.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        var q = MathEx.Euler(90, 90, 90);
        // In a quaternion product the rightmost factor acts first, so this rolls about Z, pitches
        // about X and then yaws about Y. The vector (1, 2, 3) goes to (-2, 1, 3), then (-2, -3,
        // 1), then (1, -3, 2); another order would land elsewhere.
        var expected = MathEx.Euler(0, 90, 0) * MathEx.Euler(90, 0, 0) * MathEx.Euler(0, 0, 90);
        Near(expected.Rotate(new Vector3(1, 2, 3)), q.Rotate(new Vector3(1, 2, 3)));
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward to +X
    [InlineData(90, 0, 0, 0, -1, 0)]    // pitch down turns forward to -Y
    [InlineData(0, -90, 0, -1, 0, 0)]
    public void Forward_of_euler_rotations(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), MathEx.Euler(x, y, z).Rotate(Vector3.UnitZ));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 270)]
    [InlineData(45, 180, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(89, 300, 12)]
    public void Euler_reads_back_in_0_to_360(float x, float y, float z)
    {
        var e = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 359.9999f));
        // The rotations are compared, not the angles, because several angle triples can name one
        // rotation: (0, 180, 0) and (180, 0, 180) are the same turn.
        Assert.True(MathEx.Angle(MathEx.Euler(x, y, z), MathEx.Euler(e)) < 0.05f, $"{e}");
    }

    // Bounds read from the scene can cross; Math.Clamp would throw there.
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(0f, 1f, -1f, 1f)]      // crossed: below min gives min
    [InlineData(1f, 1f, -1f, -1f)]     // crossed: anything else gives max
    [InlineData(2f, 1f, -1f, -1f)]
    public void Unordered_clamp_asks_min_first_and_never_throws(float v, float min, float max, float expected) =>
        Assert.Equal(expected, MathEx.ClampUnordered(v, min, max));

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        // The direction passed in has length √2, so LookRotation has to cope with input that is
        // not normalized. Right comes out as up × forward, which is (1, 0, -1) before scaling.
        var q = MathEx.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), q.Rotate(Vector3.UnitZ));
        Near(Vector3.UnitY, q.Rotate(Vector3.UnitY));
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), q.Rotate(Vector3.UnitX));
    }

    [Fact]
    public void Random_source_repeats_per_seed_and_stays_in_range()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 1000; i++)
        {
            int v = a.Range(10, 24);
            Assert.Equal(v, b.Range(10, 24));
            Assert.InRange(v, 10, 23);
            Assert.InRange(a.Value, 0f, 0.99999f);
            // Reading a.Value advances a by one draw, so b discards one to stay in step for the
            // next Range comparison.
            b.NextUInt();
        }
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }
}
