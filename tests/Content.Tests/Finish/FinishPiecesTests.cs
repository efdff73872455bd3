/*
 * Sends physics bodies into the finish pieces of a built level and checks what breaks and what
 * stays whole. Each test builds its own LevelFixture, places a body tagged as the boss or the
 * player, runs the host and then reads the pieces' flags, colliders and rigid bodies. In the two
 * wall tests the key wall row is switched on and run for a second before the throw, since the
 * count of open walls decides whether the gold wall can be broken.
 */
using System.Numerics;
using SwoleSprint.Content.Finish;
using SwoleSprint.Content.Levels;
using SwoleSprint.Content.Tests.Levels;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Finish;

/// <summary>The level builder's end of the track carries the finish components.</summary>
public class FinishPiecesTests
{
    /// <summary>
    /// Gravity is off, so the body keeps the velocity it is given until it touches something. From
    /// 9 units up at 8 units a second it arrives in about 1.1 seconds.
    /// </summary>
    static RigidBody Thrown(string tag, Vector3 at, Vector3 velocity)
    {
        var o = new SceneObject(tag) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>(c => c.Radius = 0.6f);
        var body = o.AddComponent<RigidBody>(b => { b.UseGravity = false; b.Mass = 60f; });
        body.Velocity = velocity;
        return body;
    }

    [Fact]
    public void The_row_drops_in_when_shown_and_the_boss_breaks_the_gold_wall_for_ten()
    {
        // Nine walls open: the gold wall on mark 8 lies before the first locked one.
        using var f = new LevelFixture(p => p.SetInt(SaveDataName.WALL_OPEN, 9));
        var row = f.Level.End.KeyWalls;
        Assert.False(row.Owner.ActiveSelf);
        row.Owner.SetActive(true);
        f.Host.RunFor(1f);
        // With 9 saved as open, the 14 walls split into open ones at index 0 to 8, whose keys are
        // hidden, and locked ones at 9 to 13, whose keys still show.
        Assert.Equal((14, 9), (row.startWallCount, row.openWallCount));
        Assert.Equal(14, row.wallColliders.Count(w => w.Owner.ActiveSelf));
        Assert.All(row.keys.Take(9), k => Assert.False(k.ActiveSelf));
        Assert.All(row.keys.Skip(9).Take(5), k => Assert.True(k.ActiveSelf));

        int gold = f.World.Prefs.GetInt(SaveDataName.TOTAL_GOLD, 0);
        var wall = f.Level.End.BrickWalls.Single(w => w.isGold);
        var at = wall.Transform.Position;
        // Dropped onto it from above, the way the thrown boss comes down by its mark.
        Thrown(GameTags.Boss, at + new Vector3(0f, 9f, 0f), new Vector3(0f, -8f, 0f));
        // The run ends as soon as the wall reports itself broken, so the multiplier and the gold
        // must already be granted by then.
        Assert.True(f.Host.RunUntil(() => wall.actv, 120));
        Assert.Equal(3f, CanvasManager.instance.multi);
        Assert.Equal(gold + 10, f.World.Prefs.GetInt(SaveDataName.TOTAL_GOLD, 0));
        Assert.All(f.Level.BrickWalls.Single(b => b.IsGold).Bricks, b => Assert.False(b.IsKinematic));
        Assert.All(f.Level.End.BrickWalls.Where(w => !w.isGold), w => Assert.False(w.actv));
    }

    [Fact]
    public void A_wall_past_the_first_locked_key_wall_cannot_be_broken()
    {
        using var f = new LevelFixture();
        f.Level.End.KeyWalls.Owner.SetActive(true);
        f.Host.RunFor(1f);
        // Seven walls open by default: the locked eighth stands before the gold wall on mark 8.
        var wall = f.Level.End.BrickWalls.Single(w => w.isGold);
        Thrown(GameTags.Boss, wall.Transform.Position + new Vector3(0f, 9f, 0f), new Vector3(0f, -8f, 0f));
        // Two seconds outlast the fall of about 1.1, so the wall stays whole after the boss has
        // had time to reach it.
        f.Host.RunFor(2f);
        Assert.False(wall.actv);
        Assert.True(f.Level.End.BrickWalls.Single(w => !w.isGold).GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void The_character_breaks_a_box_of_the_level()
    {
        using var f = new LevelFixture();
        var box = Assert.Single(f.Level.End.Boxes);
        var runner = new SceneObject("Runner") { Tag = GameTags.Player };
        runner.Transform.Position = box.Transform.Position + new Vector3(0f, 0f, -3f);
        runner.AddComponent<RigidBody>(b => b.IsKinematic = true);
        runner.AddComponent<CapsuleCollider>(c => { c.Radius = 0.45f; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
        // A kinematic body isn't pushed by forces, so the tween carries it: 6 units in 1 second,
        // passing the box's centre at about 0.5. The 1.2 seconds below cover the whole pass.
        Tween.MoveZ(runner.Transform, box.Transform.Position.Z + 3f, 1f).SetEase(Ease.Linear);
        f.Host.RunFor(1.2f);
        Assert.True(box.partical!.ActiveSelf);
        Assert.All(box.pice, p => Assert.False(p.GetComponent<RigidBody>()!.IsKinematic));
    }
}
