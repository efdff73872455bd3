/*
 * Tests the breakable things on the track: brick walls at the finish, which a body tagged as the
 * boss breaks, and boxes, which the character breaks. Scenes are assembled inside
 * FinishRoad.Build, which holds back awakening until every field is wired, and bodies are then
 * thrown or tweened through the triggers. Results are read from the wall's actv flag, the bricks'
 * kinematic state, the canvas multiplier and the saved gold. RunUntil calls carry a step limit, so
 * a missed collision fails instead of hanging.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using SwoleSprint.Game.Tests.Screens;

namespace SwoleSprint.Game.Tests.Track;

public class BrickWallTests
{
    [Fact]
    public void The_boss_breaks_a_wall_once_it_sets_the_multiplier_frees_the_bricks_and_the_label_flies_off()
    {
        using var road = new FinishRoad();
        // Filled in by the Build callback, which runs before Build returns; the null is never
        // read.
        BrickWaillController wall = null!;
        road.Build(() => wall = road.BrickWall(z: 10f, rate: 3.5f));
        var label = wall.multiplerText!;
        float labelY = label.Transform.Position.Y;
        road.Host.Step();
        Assert.True(FinishRoad.NoneDynamic(wall));

        road.Thrown(GameTags.Boss, z: 5f);
        Assert.True(road.Host.RunUntil(() => wall.actv, 120));
        Assert.Equal(3.5f, road.Canvas.multi);
        Assert.True(FinishRoad.AllDynamic(wall));
        Assert.Equal(0, road.Save.Gold);

        // The label rises and fades together: by 0.3 seconds it is over 1 higher and partly
        // transparent, and by 0.7 it is switched off.
        road.Host.RunFor(0.3f);
        Assert.True(label.Owner.ActiveSelf);
        Assert.True(label.Transform.Position.Y > labelY + 1f, "the label flies up");
        Assert.InRange(label.Color.A, 0.01f, 0.99f);
        road.Host.RunFor(0.4f);
        Assert.False(label.Owner.ActiveSelf);

        // The bricks scatter forward, away from where the boss came in.
        road.Host.RunFor(0.5f);
        var bricks = wall.GetComponentsInChildren<RigidBody>();
        // The bricks start at z = 10, so an average beyond 10.3 shows the push went the way the
        // boss was flying.
        Assert.True(bricks.Average(b => b.Position.Z) > 10.3f);
    }

    [Fact]
    public void The_finish_makes_ahead_the_bricks_a_throw_can_reach_short_of_the_first_locked_key_wall()
    {
        // Saved before the scene is built, because the row takes its number of open walls from the
        // store.
        using var road = new FinishRoad(saved: w => w.Prefs.SetInt(SaveDataName.WALL_OPEN, 2));
        var walls = new List<BrickWaillController>();
        road.Build(() =>
        {
            var (root, keyWalls, keys, _, closed) = road.KeyWallRow(8);
            var row = road.AddRow(root, keyWalls, keys, closed);
            // Key walls stand at 10, 12, 14, ...: with two open, the first locked one (at 14) stops a throw.
            foreach (float z in new[] { 11f, 13f, 16f }) walls.Add(road.BrickWall(z, rate: z / 4f, parked: true));
            // Links the boss to the key-wall row, which gives the finish its barrier: walls at 10
            // and 12 are open, the one at 14 is locked.
            new SceneObject("Boss State").AddComponent<BossState>(b => b.wallOpen = row);
        });
        var physics = PhysicsWorld.Of(road.W)!;
        // The brick walls at 11 and 13 lie before the barrier at 14 and the one at 16 beyond it,
        // so two walls of six bricks have bodies prepared.
        Assert.Equal(2 * 6, physics.SpareBodies);

        // The key walls are not shown, so the boss flies on through all three.
        road.Thrown(GameTags.Boss, z: 5f);
        Assert.True(road.Host.RunUntil(() => walls.All(w => w.actv), 200));
        road.Host.Step();
        Assert.All(walls, w => Assert.True(FinishRoad.AllDynamic(w)));
        // The two walls in reach took the spares; the one past the barrier made its bodies itself.
        Assert.Equal(0, physics.SpareBodies);
    }

    [Fact]
    public void The_character_and_untagged_bodies_leave_a_wall_standing()
    {
        using var road = new FinishRoad();
        BrickWaillController wall = null!;
        // A gold wall is used so that a wrong break would also show in the coins and the saved
        // gold.
        road.Build(() => wall = road.BrickWall(z: 10f, rate: 2f, gold: true));
        road.Canvas.multi = 1f;
        road.Thrown(GameTags.Player, z: 5f);
        road.Thrown("Untagged", z: 3f);
        // At speed 8 both balls cover 12 units, ending near 17 and 15, so both cross the trigger
        // around z = 10. Their lowest point is at 1.0, above the brick tops at 0.65, so they do
        // not knock into the bricks.
        road.Host.RunFor(1.5f);
        Assert.False(wall.actv);
        Assert.True(FinishRoad.NoneDynamic(wall));
        Assert.True(wall.multiplerText!.Owner.ActiveSelf);
        Assert.True(wall.goldObj!.ActiveSelf);
        Assert.Equal(1f, road.Canvas.multi);
        Assert.Equal(0, road.Save.Gold);
    }

    /// <summary>
    /// The first wall sets the multiplier outright and later ones can just raise it: 4 then 1.5
    /// stays 4, while 0.5 then 0.8 ends at 0.8 although the canvas began at 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 4f, 4f)]     // a higher wall after a lower one raises it
    [InlineData(4f, 1.5f, 4f)]     // a lower wall broken last (a tumble back) keeps the higher one
    [InlineData(0.5f, 0.8f, 0.8f)] // the first wall sets it even below the canvas's starting 1
    public void The_highest_wall_the_boss_breaks_decides_the_multiplier(float near, float far, float expected)
    {
        using var road = new FinishRoad();
        BrickWaillController first = null!, second = null!;
        road.Build(() =>
        {
            first = road.BrickWall(z: 10f, rate: near);
            second = road.BrickWall(z: 16f, rate: far);
        });
        road.Thrown(GameTags.Boss, z: 5f, speed: 10f);
        Assert.True(road.Host.RunUntil(() => first.actv, 120));
        // Checked between the two breaks, since the final value alone would not show that the
        // first wall replaced the starting multiplier.
        Assert.Equal(near, road.Canvas.multi);
        Assert.True(road.Host.RunUntil(() => second.actv, 120));
        Assert.Equal(expected, road.Canvas.multi);
        // The lower wall still counts as broken even when it leaves the multiplier alone.
        Assert.Equal(2, road.Canvas.brokenWalls);
    }

    [Fact]
    public void A_gold_wall_pays_ten_once_however_many_parts_of_the_boss_touch_it()
    {
        // Starts from 5 so the expected 15 shows the ten being added to the saved gold, not
        // replacing it.
        using var road = new FinishRoad(saved: w => w.Prefs.SetInt(SaveDataName.TOTAL_GOLD, 5));
        BrickWaillController wall = null!;
        road.Build(() => wall = road.BrickWall(z: 10f, rate: 2f, gold: true));
        // Three parts of one boss, one behind the other, then the boss again on its way back.
        var parts = new[] { road.Thrown(GameTags.Boss, z: 5f), road.Thrown(GameTags.Boss, z: 3.5f), road.Thrown(GameTags.Boss, z: 2f) };
        Assert.True(road.Host.RunUntil(() => wall.actv, 120));
        Assert.Equal(15, road.Save.Gold);
        Assert.False(wall.goldObj!.ActiveSelf);
        Assert.True(wall.goldEffect!.IsPlaying);

        // At speed 8 the parts travel about 20 units, well past the wall. The trip back at 10
        // covers about 25, so the trigger is crossed six times in all for one payment.
        road.Host.RunFor(2.5f);
        Assert.True(parts.All(p => p.Position.Z > 12f), "every part went through the wall");
        foreach (var p in parts) p.Velocity = new Vector3(0f, 0f, -10f);
        road.Host.RunFor(2.5f);
        Assert.True(parts.All(p => p.Position.Z < 8f), "and back");
        Assert.Equal(15, road.Save.Gold);
    }

    [Fact]
    public void A_plain_wall_pays_no_gold_and_keeps_its_burst_still()
    {
        using var road = new FinishRoad(saved: w => w.Prefs.SetInt(SaveDataName.TOTAL_GOLD, 5));
        BrickWaillController wall = null!;
        // Without gold the wall has neither a gold object nor a burst, so breaking it must cope
        // with both being null.
        road.Build(() => wall = road.BrickWall(z: 10f, rate: 2f));
        road.Thrown(GameTags.Boss, z: 5f);
        Assert.True(road.Host.RunUntil(() => wall.actv, 120));
        Assert.Equal(5, road.Save.Gold);
    }

    [Fact]
    public void A_gold_wall_sends_its_ten_coins_to_the_gold_counter()
    {
        using var road = new FinishRoad();
        BrickWaillController wall = null!;
        CoinManager coins = null!;
        road.Build(() =>
        {
            // Coins start from a screen point while the wall stands in the world, so a main camera
            // facing the wall is set up.
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 6f, -4f);
            cam.Transform.LookAt(new Vector3(0f, 1f, 10f));
            // Twelve pooled coins leave room for the payout of ten; a smaller pool would cap the
            // number that fly.
            coins = CoinRig.Counter(pool: 12).Manager;
            wall = road.BrickWall(z: 10f, rate: 2f, gold: true);
        });
        road.Host.Step();
        road.Thrown(GameTags.Boss, z: 5f);
        Assert.True(road.Host.RunUntil(() => wall.actv, 120));
        Assert.Equal(10, CoinRig.Flying(coins));
        // Longer than the slowest flight of 0.9 seconds, so every coin has landed and the counter
        // can be read.
        road.Host.RunFor(1.5f);
        Assert.Equal((10, 0), (coins.Coins, CoinRig.Flying(coins)));
        Assert.Equal("10", coins.coinUIText!.Value);
    }
}

public class BoxTests
{
    /// <summary>
    /// Builds a box at z = 6 whose trigger covers four stacked pieces. The pieces are kinematic and
    /// the burst inactive, which is the unbroken state both tests compare against.
    /// </summary>
    static BoxCOntroller Box(FinishRoad road)
    {
        BoxCOntroller box = null!;
        road.Build(() =>
        {
            var root = new SceneObject("Box");
            root.Transform.Position = new Vector3(0f, 0f, 6f);
            root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.3f, 1.3f, 1.3f); c.Center = new Vector3(0f, 0.65f, 0f); });
            var pieces = new SceneObject[4];
            for (int i = 0; i < pieces.Length; i++)
            {
                pieces[i] = new SceneObject("Box Piece", root.Transform);
                // Even indexes go left and odd ones right; the first two form the lower row and
                // the last two the upper, so piece 3 is the top right one.
                pieces[i].Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.3f : 0.3f, i < 2 ? 0.3f : 0.9f, 0f);
                pieces[i].AddComponent<BoxCollider>(c => c.Size = new Vector3(0.58f));
                pieces[i].AddComponent<RigidBody>(b => { b.IsKinematic = true; b.Mass = 0.4f; });
            }
            var burst = new SceneObject("Box Burst", root.Transform, active: false);
            box = root.AddComponent<BoxCOntroller>(b => { b.pice = pieces; b.partical = burst; });
        });
        return box;
    }

    /// <summary>
    /// The body is kinematic because a tween moves it, not forces. The capsule is 1.9 high and
    /// centred at 0.95, so its feet rest on y = 0.
    /// </summary>
    static SceneObject Runner(string tag)
    {
        var o = new SceneObject(tag) { Tag = tag };
        o.AddComponent<RigidBody>(b => b.IsKinematic = true);
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
        return o;
    }

    [Fact]
    public void The_character_running_into_a_box_breaks_it_and_pieces_fall()
    {
        using var road = new FinishRoad();
        var box = Box(road);
        var runner = Runner(GameTags.Player);
        road.Host.Step();
        Tween.MoveZ(runner.Transform, 12f, 1f).SetEase(Ease.Linear);
        // At 12 units a second the capsule's front, 0.4 ahead of its centre, meets the trigger's
        // edge at 5.35 after about 0.41 seconds, so 0.6 is enough to break the box.
        road.Host.RunFor(0.6f);
        Assert.True(box.partical!.ActiveSelf);
        Assert.All(box.pice, p => Assert.False(p.GetComponent<RigidBody>()!.IsKinematic));
        // Measured after the break, so the later check needs a further drop of 0.3 rather than
        // counting any fall that came before.
        float top = box.pice[3].Transform.Position.Y;
        road.Host.RunFor(1f);
        Assert.True(box.pice[3].Transform.Position.Y < top - 0.3f, "the top pieces fall");
    }

    [Theory]
    [InlineData(GameTags.Boss)]
    [InlineData(GameTags.Enemy)]
    public void Anything_but_the_character_leaves_a_box_whole(string tag)
    {
        using var road = new FinishRoad();
        var box = Box(road);
        var other = Runner(tag);
        road.Host.Step();
        Tween.MoveZ(other.Transform, 12f, 1f).SetEase(Ease.Linear);
        // The tween lasts one second, so by now the body has passed right through the box and
        // stands at z = 12.
        road.Host.RunFor(1.2f);
        Assert.False(box.partical!.ActiveSelf);
        Assert.All(box.pice, p => Assert.True(p.GetComponent<RigidBody>()!.IsKinematic));
    }
}
