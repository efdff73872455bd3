/*
 * Tests that the steering hint stays visible until the runner starts, then hides and sets the
 * static Shown flag, which creating a new HeadlessHost clears.
 */
using SwoleSprint.Engine;
using SwoleSprint.Game;
using SwoleSprint.Game.Tests.Run;

namespace SwoleSprint.Game.Tests.Screens;

public class SteerHintTests
{
    [Fact]
    public void The_hint_stays_until_the_run_starts_and_is_then_marked_seen_for_that_run()
    {
        using var run = new RunFixture();
        var hint = new SceneObject("Steer Hint");
        hint.AddComponent<SteerHint>();
        run.Host.Step(3);
        Assert.True(hint.ActiveSelf);
        run.Mover.StartRuning();
        run.Host.Step();
        Assert.False(hint.ActiveSelf);
        Assert.True(SteerHint.Shown);
        using var next = new HeadlessHost();   // another run in the same process shows it again
        Assert.False(SteerHint.Shown);
    }
}
