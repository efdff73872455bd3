/*
 * Checks how the camera brain picks a live virtual camera and moves the main camera to it, by
 * blend, cut, follow or shake. Each test builds a Rig, adds virtual cameras with priorities, steps
 * the host and reads the main camera's position. Changes to priority, activity or targets show
 * after the next step, so a step comes between a change and its check.
 */
using System.Numerics;

namespace SwoleSprint.Engine.Tests.Rendering;

public class CameraBrainTests
{
    /// <summary>
    /// Owns one host with a tagged main camera. The host's field initializer runs before the
    /// constructor body, so a world exists when the first SceneObject is made. Disposing the rig
    /// disposes the host.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Camera Main;

        public Rig()
        {
            Main = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        }

        public VirtualCamera Cam(string name, Vector3 at, int priority)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            return o.AddComponent<VirtualCamera>(v => v.Priority = priority);
        }

        public CameraBrain Brain => CameraBrain.For(Host.World);
        /// <summary>
        /// Reads the main camera's own transform, so the tests see what the brain wrote to it and
        /// not what it merely computed.
        /// </summary>
        public Vector3 Seen => Main.Transform.Position;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_live_camera_is_the_active_one_with_the_highest_priority()
    {
        using var rig = new Rig();
        var low = rig.Cam("Low", new Vector3(0, 0, 0), 5);
        var high = rig.Cam("High", new Vector3(10, 0, 0), 12);
        rig.Host.Step();
        Assert.Same(high, rig.Brain.Live);
        Assert.Equal(new Vector3(10, 0, 0), rig.Seen);   // the first live camera is cut to

        high.Owner.SetActive(false);
        rig.Host.Step();
        Assert.Same(low, rig.Brain.Live);

        // Raising a priority hands over without any activation.
        high.Owner.SetActive(true);
        // High is active again at 12, so Low has to be lifted from 5 to above 12 to win.
        low.Priority = 20;
        rig.Host.Step();
        Assert.Same(low, rig.Brain.Live);
    }

    [Fact]
    public void On_equal_priority_the_camera_activated_last_wins()
    {
        using var rig = new Rig();
        var a = rig.Cam("A", Vector3.Zero, 10);
        var b = rig.Cam("B", Vector3.One, 10);
        rig.Host.Step();
        Assert.Same(b, rig.Brain.Live);
        // Both objects were activated in creation order, which favours B. Switching A off and on
        // makes its activation the later one, even with no step in between.
        a.Owner.SetActive(false);
        a.Owner.SetActive(true);
        rig.Host.Step();
        Assert.Same(a, rig.Brain.Live);
    }

    /// <summary>
    /// With t = frames / 60 the weights are 3t² - 2t³: 15 frames give t = 0.25 and 0.1875 - 0.03125
    /// = 0.15625. At 60 frames the blend has ended, so IsBlending is expected to be false there.
    /// </summary>
    [Theory]
    // Ease in-out over one second: slow at both ends, half way at the middle.
    [InlineData(15, 0.15625f)]
    [InlineData(30, 0.5f)]
    [InlineData(45, 0.84375f)]
    [InlineData(60, 1f)]
    public void A_change_of_live_camera_blends_with_ease_in_out_over_a_second(int frames, float weight)
    {
        using var rig = new Rig();
        rig.Cam("A", Vector3.Zero, 10);
        var b = rig.Cam("B", new Vector3(0, 0, 10), 5);
        rig.Host.Step();
        // The step before this made A live. Without it B would be the first live camera, which is
        // cut to, and nothing would blend.
        b.Priority = 20;
        rig.Host.Step(frames + 1);   // the switch frame itself starts the blend at 0
        Assert.Equal(10f * weight, rig.Seen.Z, 2);
        Assert.Equal(frames < 60, rig.Brain.IsBlending);
    }

    [Fact]
    public void A_cut_when_asked_and_a_camera_that_blends_in_by_cutting_switch_at_once()
    {
        using var rig = new Rig();
        rig.Cam("A", Vector3.Zero, 10);
        var b = rig.Cam("B", new Vector3(0, 0, 10), 5);
        var c = rig.Cam("C", new Vector3(0, 5, 0), 1);
        c.BlendIn = CameraBlend.Cut;
        rig.Host.Step();

        // The cut is asked for before the step in which the priority change takes effect, so it
        // applies to that switch.
        rig.Brain.Cut();
        b.Priority = 20;
        rig.Host.Step();
        Assert.Equal(new Vector3(0, 0, 10), rig.Seen);

        // No Cut call is made here: the incoming camera's BlendIn decides that this switch is
        // immediate.
        c.Priority = 30;
        rig.Host.Step();
        Assert.Equal(new Vector3(0, 5, 0), rig.Seen);
        Assert.False(rig.Brain.IsBlending);
    }

    [Fact]
    public void Interrupting_a_blend_carries_on_from_where_the_camera_is()
    {
        using var rig = new Rig();
        var a = rig.Cam("A", Vector3.Zero, 10);
        var b = rig.Cam("B", new Vector3(0, 0, 10), 5);
        rig.Host.Step();
        b.Priority = 20;
        // One frame starts the blend and 30 more bring it to t = 0.5, so the camera is near Z = 5.
        // A blend restarted from B's place would jump to Z = 10.
        rig.Host.Step(31);
        var halfway = rig.Seen;
        b.Priority = 5;   // back to A mid-blend
        rig.Host.Step();
        Assert.True(Vector3.Distance(halfway, rig.Seen) < 0.05f, $"jumped from {halfway} to {rig.Seen}");
        rig.Host.Step(61);
        Assert.Equal(a.Transform.Position, rig.Seen);
    }

    [Fact]
    public void Following_keeps_the_offset_with_damping_and_looks_at_the_target()
    {
        using var rig = new Rig();
        var target = new SceneObject("Runner").Transform;
        var cam = rig.Cam("Game", Vector3.Zero, 10);
        cam.Follow = target;
        cam.LookAt = target;
        cam.FollowOffset = new Vector3(0, 6, -8);
        cam.Damping = new Vector3(0f, 0f, 0.5f);
        rig.Host.Step();
        Assert.Equal(new Vector3(0, 6, -8), rig.Seen);   // snaps on its first frame

        // The goal becomes (2, 6, 2), target plus offset, so Z has 10 units to travel from -8.
        // After one frame it must have moved at least 0.1 and still be at least 1 short.
        target.Position = new Vector3(2, 0, 10);
        rig.Host.Step();
        Assert.Equal(2f, rig.Seen.X, 4);                   // no damping on X
        Assert.InRange(rig.Seen.Z, -8f + 0.1f, 2f - 1f);    // Z lags behind
        rig.Host.RunFor(0.5f);
        Assert.InRange(rig.Seen.Z, 2f - 0.1f, 2f);           // within 1% of the 10-unit gap after the damping time

        var toTarget = Vector3.Normalize(target.Position - rig.Seen);
        Assert.True(Vector3.Dot(rig.Main.Transform.Forward, toTarget) > 0.999f);
    }

    [Fact]
    public void A_camera_without_targets_stays_where_its_object_is()
    {
        using var rig = new Rig();
        var target = new SceneObject("Runner").Transform;
        var cam = rig.Cam("Game", Vector3.Zero, 10);
        // FollowOffset is left unset; the final check, (0, 6, -3) for a target at Z = 5, relies on
        // it being (0, 6, -8). Zero damping puts the camera there in one step.
        cam.Follow = target;
        cam.Damping = Vector3.Zero;
        target.Position = new Vector3(0, 0, 5);
        rig.Host.Step();
        cam.Follow = null;   // the runner died: the camera lets go
        target.Position = new Vector3(0, -20, 5);
        rig.Host.Step(10);
        Assert.Equal(new Vector3(0, 6, -3), rig.Seen);
    }

    [Fact]
    public void A_shake_moves_the_camera_and_dies_away()
    {
        using var rig = new Rig();
        rig.Cam("A", new Vector3(1, 2, 3), 10);
        rig.Host.Step();
        rig.Brain.Shake(0.5f, 0.3f);
        float moved = 0f;
        // Ten frames are about 0.17 s, inside the 0.3 s shake. The further 0.3 s below passes its
        // end, after which the position must be exactly the unshaken one.
        for (int i = 0; i < 10; i++) { rig.Host.Step(); moved = MathF.Max(moved, Vector3.Distance(rig.Seen, new Vector3(1, 2, 3))); }
        Assert.InRange(moved, 0.05f, 0.5f);
        rig.Host.RunFor(0.3f);
        Assert.Equal(new Vector3(1, 2, 3), rig.Seen);
        Assert.False(rig.Brain.IsShaking);
    }
}
