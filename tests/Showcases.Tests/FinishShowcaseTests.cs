using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Showcases.Tests;

/// <summary>The finish showcase without a window: the pieces the builders made play their parts together.</summary>
public class FinishShowcaseTests
{
    [Fact]
    public void The_boss_flies_over_the_bricks_onto_the_gold_wall_and_its_coins_reach_the_counter()
    {
        using var host = new HeadlessHost(seed: 5);
        host.World.Prefs.SetInt(SaveDataName.TOTAL_GOLD, 40);
        var idx = ShowcaseRegistry.RegisterAll(host.World.Scenes);
        host.World.Scenes.LoadNow(idx["finish"]);
        host.Step();

        var w = host.World;
        var walls = w.FindObjectsOfType<BrickWaillController>();
        var gold = walls.Single(b => b.isGold);
        var coins = w.FindObjectOfType<CoinManager>()!;
        var row = w.FindObjectOfType<WallOpen>()!;
        var box = w.FindObjectOfType<BoxCOntroller>()!;
        var mage = w.FindObjectOfType<MagicAttack>()!;
        var boss = BossState.instance!.BossRigid!;
        Assert.Equal(6, walls.Count);
        Assert.Equal(40, coins.Coins);

        float top = 0f;
        host.RunUntil(() => { top = MathF.Max(top, boss.Position.Y); return gold.actv; }, 60 * 9);
        Assert.True(gold.actv, "the gold wall never broke");
        Assert.True(top > 20f, $"the boss only rose to {top}");
        Assert.True(box.partical!.ActiveSelf, "the runner went through the box");
        Assert.True(mage.lightningBuff!.ActiveSelf, "the mage cast");
        Assert.Equal(12, row.startWallCount);
        Assert.All(row.wallColliders.Take(6), c => Assert.True(c.IsTrigger));
        Assert.False(row.wallColliders[6].IsTrigger);

        host.RunFor(1.5f);
        Assert.Equal(50, coins.Coins);
        Assert.Equal("50", coins.coinUIText!.Value);
        Assert.Equal(50, w.Prefs.GetInt(SaveDataName.TOTAL_GOLD));
        Assert.Contains(walls, b => b.actv && b.rate == CanvasManager.instance.multi);
    }
}
