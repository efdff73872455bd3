/*
 * Plays the finish scene in a headless host from loading to the win panel, then past the restart.
 * The flight, camera, walls and coins are checked once the panel is open, because they are results
 * of the whole sequence. Two preference stores are involved: the one held before loading and the
 * one the world uses afterwards.
 */
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Showcases.Tests;

/// <summary>The finish showcase without a window: the first level's own end plays from the finish to the win panel.</summary>
public class FinishShowcaseTests
{
    [Fact]
    public void The_boss_flies_on_the_games_flight_camera_breaks_its_walls_pays_gold_in_memory_and_the_scene_starts_over()
    {
        using var host = new HeadlessHost(seed: 5);
        // Held before the scene loads. The scene's gold goes to the store in w.Prefs, and the 7
        // written here must still be there at the end.
        var saved = host.World.Prefs;
        saved.SetInt(SaveDataName.TOTAL_GOLD, 7);
        var idx = ShowcaseRegistry.RegisterAll(host.World.Scenes);
        host.World.Scenes.LoadNow(idx["finish"]);
        host.Step();

        var w = host.World;
        var duel = BossState.instance!;
        var boss = duel.BossRigid!;
        var walls = w.FindObjectsOfType<BrickWaillController>();
        var coins = w.FindObjectOfType<CoinManager>()!;
        Assert.Equal(FinishShowcase.Gold, coins.Coins);

        float top = 0f;
        // The condition also records the boss's highest point as the run goes on, since he may be
        // lower again when the panel opens. The limit is 900 frames.
        host.RunUntil(() => { top = MathF.Max(top, boss.Position.Y); return CanvasManager.instance.WinPanel!.ActiveInHierarchy; }, 60 * 15);
        Assert.True(CanvasManager.instance.WinPanel!.ActiveInHierarchy, "the win panel never opened");
        Assert.Equal(4, duel.FlightIndex);   // the green's best zone at the default power
        Assert.True(top > 20f, $"the boss only rose to {top}");
        Assert.Equal("CM Boss Flight", CameraBrain.For(w).Live?.Owner.Name);
        Assert.All(walls.Take(duel.WallCount), b => Assert.True(b.actv));
        Assert.True(coins.Coins > FinishShowcase.Gold, "no coin reached the counter");
        Assert.True(w.Prefs.GetInt(SaveDataName.TOTAL_GOLD) >= coins.Coins, "the gold walls paid nothing");
        Assert.Equal(7, saved.GetInt(SaveDataName.TOTAL_GOLD));

        var director = w.FindObjectOfType<FinishDirector>()!;
        host.RunFor(FinishShowcase.WinPanelSeconds + 0.2f);
        Assert.False(director.IsAlive);
        // NaN marks a director that has not been tapped, so the one found now belongs to the
        // restarted scene.
        Assert.True(float.IsNaN(w.FindObjectOfType<FinishDirector>()!.TappedAt));
    }
}
