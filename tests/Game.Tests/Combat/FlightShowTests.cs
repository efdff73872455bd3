using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests.Combat;

public class FlightShowTests
{
    [Fact]
    public void A_broken_wall_pauses_then_slows_the_clock_and_a_pause_that_takes_the_clock_meanwhile_is_left_alone()
    {
        using var host = new HeadlessHost();
        var show = new SceneObject("Show").AddComponent<FlightShow>();
        var wall = new SceneObject("Wall").AddComponent<BrickWaillController>(w => w.rate = 2f);
        host.Step();
        var clock = host.World.Clock;

        show.WallBroken(wall);
        Assert.Equal(DuelTuning.HitPauseScale, clock.Scale);
        host.RunFor(0.1f * DuelTuning.HitPauseScale);   // about a tenth of a second of real time
        Assert.Equal(DuelTuning.FlightSlowScale, clock.Scale);

        // The game is paused: the show neither unpauses it nor runs its slow motion down meanwhile.
        clock.Scale = 0f;
        for (int i = 0; i < 120; i++) host.Step();
        Assert.Equal(0f, clock.Scale);
        clock.Scale = DuelTuning.FlightSlowScale;
        host.Step();
        Assert.Equal(DuelTuning.FlightSlowScale, clock.Scale);
        for (int i = 0; i < 70 && clock.Scale != 1f; i++) host.Step();
        Assert.Equal(1f, clock.Scale);
    }
}
