/*
 * Checks what World.Paused holds still and what it lets through, by counting updates and sequence
 * steps over headless frames of 1/60 second. Counter stands for ordinary game components, and Menu
 * for those that carry IRunsWhilePaused. Each test runs some frames, takes a snapshot, pauses,
 * compares with the snapshot, and then resumes to see that things go on from there.
 */
using System.Collections;
using System.Numerics;

namespace SwoleSprint.Engine.Tests.Core;

public class PauseTests
{
    /// <summary>
    /// Counts through both routes a component can run by, Update and a sequence, so a pause that
    /// stopped just one of them would show.
    /// </summary>
    sealed class Counter : Component
    {
        public int Updates, Steps;
        protected override void Update() => Updates++;
        protected override void Start() => StartSequence(Count());
        IEnumerator Count()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    sealed class Menu : Component, IRunsWhilePaused
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_paused_world_stops_game_time_and_everything_on_it_and_resumes_where_it_was()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var o = new SceneObject("Thing");
        var counter = o.AddComponent<Counter>();
        var menu = new SceneObject("Menu").AddComponent<Menu>();
        Tween.MoveX(o.Transform, 10f, 1f).SetEase(Ease.Linear);
        // 30 frames are half a second, so the one-second linear tween is halfway, near x = 5, when
        // the pause begins.
        host.Step(30);
        float now = world.Clock.Now, real = world.Clock.RealNow, x = o.Transform.Position.X;
        int updates = counter.Updates, steps = counter.Steps, menuUpdates = menu.Updates;

        world.Paused = true;
        host.Step(60);
        Assert.Equal(now, world.Clock.Now);
        // Even the clock's real time stands still in a pause; only FrameSeconds keeps reporting
        // the frame length.
        Assert.Equal(real, world.Clock.RealNow);
        Assert.Equal(0f, world.Clock.Delta);
        Assert.Equal(1f / 60f, world.Clock.FrameSeconds, 5);   // the sound plays on
        Assert.Equal(x, o.Transform.Position.X);
        Assert.Equal(updates, counter.Updates);
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(menuUpdates + 60, menu.Updates);

        // A component made during the pause starts only when it ends; the menu's own kind starts at once.
        var late = new SceneObject("Late").AddComponent<Counter>();
        var lateMenu = new SceneObject("Late Menu").AddComponent<Menu>();
        host.Step();
        Assert.Equal(0, late.Updates);
        Assert.Equal(1, lateMenu.Updates);

        world.Paused = false;
        host.Step(30);
        Assert.Equal(now + 0.5f, world.Clock.Now, 3);
        // The tween had half a second left and gets exactly that, ending at 10. Had it counted the
        // 60 paused frames, it would have finished before this point.
        Assert.Equal(10f, o.Transform.Position.X, 3);
        Assert.Equal(updates + 30, counter.Updates);
        // The component made in the pause updates in the very first frame after it, so it gets all
        // 30.
        Assert.Equal(30, late.Updates);
    }

    [Fact]
    public void Physics_waits_through_a_pause()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<RigidBody>();
        host.Step(10);
        var at = ball.Transform.Position;
        world.Paused = true;
        host.Step(30);
        // An exact comparison: not even one small physics step may run during the pause. The ball
        // was already falling, so such a step would show.
        Assert.Equal(at, ball.Transform.Position);
        world.Paused = false;
        host.Step(10);
        Assert.True(ball.Transform.Position.Y < at.Y);
    }
}
