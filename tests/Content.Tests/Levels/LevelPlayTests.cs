using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Levels;

/// <summary>Levels played by the autoplay bot, through touches only, from their shipped files.</summary>
public class LevelPlayTests
{
    [Fact]
    public void The_bot_runs_level_1_from_its_file_to_the_finish()
    {
        using var world = new World(seed: 1);
        GameScenes.RegisterAll(world.Scenes);
        world.Scenes.LoadNow(1);
        var bot = new AutoplayBot(world);
        world.InputSource = bot;
        for (int i = 0; i < 6000 && RunSummary.Capture(world).result == RunSummary.Running; i++) world.Frame(1f / 60f);

        var summary = RunSummary.Capture(world);
        Assert.Equal(RunSummary.Finish, summary.result);
        Assert.True(summary.playerLevel >= 5, $"the runner finished at level {summary.playerLevel}");
        Assert.True(summary.collectedGem > 0);
    }

    [Fact]
    public void The_bot_plays_level_1_from_its_file_through_the_duel_to_the_win_panel()
    {
        using var world = new World(seed: 1);
        GameScenes.RegisterAll(world.Scenes);
        world.Scenes.LoadNow(1);
        var bot = new AutoplayBot(world);
        world.InputSource = bot;
        var duel = world.FindObjectOfType<BossState>()!;
        var bar = duel.holdBar!;
        var win = CanvasManager.instance.WinPanel!;

        float markZ = duel.roadEnd!.Datas[4].Transform.Position.Z;
        float landedZ = float.NaN;
        bool overMark = false;
        float slowFrom = float.NaN, slowUntil = float.NaN, wonAt = float.NaN, widestX = 0f;
        int panelShows = 0;
        bool wasShown = false;
        for (int i = 0; i < 8000 && float.IsNaN(wonAt); i++)
        {
            world.Frame(1f / 60f);
            float now = world.Clock.Now;
            bool shown = bar.Owner.ActiveInHierarchy;
            if (shown && !wasShown) panelShows++;
            wasShown = shown;
            if (world.Clock.Scale == DuelTuning.BlowSlowScale && float.IsNaN(slowFrom)) slowFrom = now - world.Clock.Delta;
            if (!float.IsNaN(slowFrom) && float.IsNaN(slowUntil) && world.Clock.Scale == 1f) slowUntil = now;
            // Pinned while it flies (the ragdoll collapses for a moment first); over the mark it only drops and may tumble.
            if (now > duel.ThrownAt + duel.launcher!.waitBeforeForce + 0.02f && !overMark && duel.BossRigid is { } body)
            {
                widestX = MathF.Max(widestX, MathF.Abs(body.Position.X));
                overMark = MathF.Abs(body.Position.Z - markZ) <= 2.5f;
            }
            if (float.IsNaN(landedZ) && CanvasManager.instance.brokenWalls > 0) landedZ = duel.BossRigid!.Position.Z;
            if (win.ActiveInHierarchy) wonAt = now;
        }

        Assert.Equal(RunSummary.Won, RunSummary.Capture(world).result);
        Assert.Equal(1, panelShows);
        // The bot stops the arrow in the best zone: 2.0 times the default power 2 throws the boss to mark 4.
        Assert.Equal(6, bar.StoppedZone);
        Assert.Equal(2f, bar.attackMultiplier);
        Assert.Equal((4, 4), (duel.FlightIndex, duel.WallCount));
        Assert.InRange(slowUntil - slowFrom, DuelTuning.BlowSlowSeconds - 0.02f, DuelTuning.BlowSlowSeconds + 0.04f);
        Assert.InRange(wonAt - duel.ThrownAt, DuelTuning.WinPanelDelay, DuelTuning.WinPanelDelay + 0.05f);

        // The flight stays on the centre line and ends over the mark, through the open walls and bricks.
        var boss = duel.BossRigid!.Position;
        Assert.True(overMark);
        Assert.True(widestX < 0.01f, $"the boss strayed to x {widestX}");
        // Stopped 2.5 short of the landing point, which lies that far past the mark's wall: it drops into that wall,
        // and the tumble after it never carries it past the next mark.
        float wallZ = markZ - FinishTuning.LandingLead;
        Assert.True(MathF.Abs(landedZ - wallZ) <= 1f, $"the boss came down at z {landedZ}, the wall of mark 4 is at {wallZ}");
        Assert.InRange(boss.Z, wallZ - 3f, wallZ + 2f);
        // Its level badge flew with it.
        var badge = duel.TheBoss!.GetComponent<CharacterLevelController>()!.levelText.Transform.Position;
        Assert.InRange(badge.Z - boss.Z, -3f, 3f);
        var walls = duel.wallOpen!;
        Assert.All(walls.wallColliders.Take(4), w => Assert.True(w.IsTrigger));
        Assert.False(walls.wallColliders[4].IsTrigger);
        // It lands in the walls of marks 3 to 5 of the road (x1.75, x2, x2.25); the highest decides.
        Assert.Equal(2.25f, CanvasManager.instance.multi);
    }
}
