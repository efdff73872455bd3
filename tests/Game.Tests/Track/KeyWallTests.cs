/*
 * Checks the row of walls at the finish: how many are shown and unlocked for a saved upgrade, how
 * they drop in, and which of them let a boss through. ShownRow builds a row with the saved value
 * in place and switches it on, which starts the drop; the tests then let simulated time pass and
 * look at the walls, padlocks and materials. Unlocked walls become passable only through
 * WallColliderOpen.
 */
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Track;

public class KeyWallTests
{
    /// <summary>A row of 14 walls (more than the default needs) shown when its root is switched on.</summary>
    static (FinishRoad Road, WallOpen Row, BoxCollider[] Walls, SceneObject[] Keys, Material Closed) ShownRow(int? saved, int count = 14)
    {
        // A null saved value writes nothing, so the row falls back on its default; a saved 0 is a
        // real value and unlocks none.
        var road = new FinishRoad(saved: w => { if (saved is int n) w.Prefs.SetInt(SaveDataName.WALL_OPEN, n); });
        WallOpen row = null!;
        BoxCollider[] walls = null!;
        SceneObject[] keys = null!;
        Material closed = null!;
        road.Build(() =>
        {
            var (root, w, k, _, c) = road.KeyWallRow(count);
            (walls, keys, closed) = (w, k, c);
            row = road.AddRow(root, walls, keys, closed);
        });
        // Done after the row is wired up, because switching it on starts the drop: the first wall
        // is visible before any frame has run.
        row.Owner.SetActive(true);
        return (road, row, walls, keys, closed);
    }

    /// <summary>
    /// Looks at inactive renderers too, since it is also asked about walls that are not shown.
    /// </summary>
    static bool Locked(BoxCollider wall, Material closed) =>
        wall.GetComponentsInChildren<MeshRenderer>(includeInactive: true).All(r => r.SharedMaterial == closed);

    [Theory]
    [InlineData(null, 7)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void The_saved_upgrade_unlocks_its_walls_and_five_locked_ones_follow(int? saved, int unlocked)
    {
        var (road, row, walls, keys, closed) = ShownRow(saved);
        // Variables from a deconstruction cannot be declared with using, so this extra one is
        // there just to dispose the road.
        using var _ = road;
        road.Host.RunFor(1f);
        Assert.Equal((unlocked + 5, unlocked), (row.startWallCount, row.openWallCount));
        for (int i = 0; i < walls.Length; i++)
        {
            bool shown = i < unlocked + 5;
            bool open = i < unlocked;
            Assert.True(shown == walls[i].Owner.ActiveSelf, $"wall {i} shown should be {shown}");
            // The padlock matters for shown walls only; for the others the right-hand side makes
            // the check pass.
            Assert.True(!open == keys[i].ActiveSelf || !shown, $"wall {i}: padlock shown should be {!open}");
            if (shown) Assert.True(open != Locked(walls[i], closed), $"wall {i} locked look should be {!open}");
            Assert.False(walls[i].IsTrigger);
        }
        // Index 13 is past the shown walls in all three cases, as the largest shows 7 + 5 = 12.
        Assert.False(Locked(walls[^1], closed));   // a wall past the shown ones keeps its look
    }

    /// <summary>
    /// Twelve walls are due, so the waves are 1, 5, 5 and 1. The checks fall at 0.05, 0.12, 0.22
    /// and 0.32 seconds, just after each wave, and 0.2 seconds later all have landed.
    /// </summary>
    [Fact]
    public void Wall_zero_drops_alone_then_the_rest_in_fives_a_tenth_apart()
    {
        var (road, _, walls, _, _) = ShownRow(null);
        using var __ = road;
        float rest = 1.5f;
        int Shown() => walls.Count(w => w.Owner.ActiveSelf);

        Assert.Equal(1, Shown());
        Assert.Equal(rest + 20f, walls[0].Transform.LocalPosition.Y, 3);
        road.Host.RunFor(0.05f);
        Assert.Equal(1, Shown());
        Assert.InRange(walls[0].Transform.LocalPosition.Y, rest, rest + 19f);   // on its way down

        road.Host.RunFor(0.07f);
        Assert.Equal(6, Shown());
        road.Host.RunFor(0.1f);
        Assert.Equal(11, Shown());
        road.Host.RunFor(0.1f);
        Assert.Equal(12, Shown());
        road.Host.RunFor(0.2f);
        Assert.All(walls.Take(12), w => Assert.Equal(rest, w.Transform.LocalPosition.Y, 3));
        Assert.Equal(12, Shown());
    }

    /// <summary>
    /// The number opened is the value held between 0 and the seven unlocked walls: 10 gives 7 and
    /// -2 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(10, 7)]      // never a locked wall
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void WallColliderOpen_lets_the_boss_through_the_unlocked_walls_it_reaches(int value, int opened)
    {
        var (road, row, walls, _, _) = ShownRow(null);
        using var _ = road;
        road.Host.Step();
        row.WallColliderOpen(value);
        for (int i = 0; i < walls.Length; i++) Assert.True((i < opened) == walls[i].IsTrigger, $"wall {i} open should be {i < opened}");
    }

    [Fact]
    public void A_saved_upgrade_past_the_row_shows_the_row_instead_of_failing()
    {
        var (road, row, walls, keys, closed) = ShownRow(20, count: 12);
        using var _ = road;
        road.Host.RunFor(1f);
        // The shown count is cut to the 12 walls there are, but the open count stays 20, so code
        // that indexes walls by it needs its own limit.
        Assert.Equal((12, 20), (row.startWallCount, row.openWallCount));
        Assert.All(walls, w => Assert.True(w.Owner.ActiveSelf));
        Assert.All(keys, k => Assert.False(k.ActiveSelf));
        Assert.DoesNotContain(walls, w => Locked(w, closed));
        row.WallColliderOpen(15);
        Assert.All(walls, w => Assert.True(w.IsTrigger));
    }

    [Fact]
    public void A_boss_stops_at_a_locked_wall_and_passes_an_opened_one()
    {
        var (road, row, walls, _, _) = ShownRow(1);
        using var _ = road;
        road.Host.RunFor(0.5f);
        // The request for five is held to the single unlocked wall, so wall 1 stays solid.
        row.WallColliderOpen(5);   // only wall 0 is unlocked
        var boss = road.Thrown(GameTags.Boss, z: 8f, speed: 10f);
        // At speed 10 the boss could cover 15 units in this time, so a stop between walls 0 and 1
        // is due to the locked wall.
        road.Host.RunFor(1.5f);
        float z = boss.Position.Z;
        Assert.InRange(z, walls[0].Transform.Position.Z, walls[1].Transform.Position.Z);
    }
}
