using System.Globalization;
using System.Numerics;
using System.Text;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

/// <summary>
/// The same scene and the same pushes play out the same in every process. The simulation keeps its broad
/// phase's pairs in a hash set seeded afresh by each process, and its tree's layout follows the order those
/// pairs come out in. Within one process, colliders that came and went before the scene leave the tree
/// numbering its nodes otherwise, which moves the same orders around.
/// </summary>
public class RepeatabilityTests : PhysicsFixture
{
    /// <summary>
    /// A tower of boxes comes to rest and sleeps; then every box is thrown through a trigger wall that several
    /// reach in one step, as the thrown boss reaches a wall of bricks. Returns the wall's trigger-enters and every
    /// box's pose at the end.
    /// </summary>
    static string ThrowTowerThroughWall(int collidersBefore)
    {
        using var host = new HeadlessHost(fixedDelta: 0.02f);
        var gone = new List<SceneObject>();
        for (int i = 0; i < collidersBefore; i++)
        {
            gone.Add(Box("gone", new Vector3(100f + 3f * i, 0f, 0f), Vector3.One));
            Body(gone[^1]);
        }
        host.Step();
        foreach (var o in gone) SceneObject.Destroy(o);
        host.Step();

        Floor();
        var wall = Box("wall", new Vector3(0f, 1f, 6f), new Vector3(12f, 4f, 0.4f), trigger: true);
        var log = wall.AddComponent<TriggerLog>();
        var boxes = new List<RigidBody>();
        foreach (int level in new[] { 3, 2, 5, 0, 4, 1 })
            boxes.Add(Body(Box("box " + level, new Vector3(0f, 0.5f + level, 0f), Vector3.One)));
        host.Step(200);
        Assert.All(boxes, b => Assert.True(b.IsSleeping, $"{b.Name} is still awake"));

        foreach (var b in boxes) b.Velocity = new Vector3(0f, 3f, 12f);
        int together = 0;
        for (int i = 0; i < 60; i++)
        {
            int before = log.Entered.Count;
            host.Step();
            together = Math.Max(together, log.Entered.Count - before);
        }
        Assert.True(together > 1, "the boxes should reach the wall in one step");

        var text = new StringBuilder(string.Join(", ", log.Entered)).AppendLine();
        foreach (var b in boxes)
        {
            var (p, q) = (b.Transform.Position, b.Transform.Rotation);
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{b.Name} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}"));
        }
        return text.ToString();
    }

    [Fact]
    public void A_thrown_tower_breaks_through_a_trigger_the_same_way_whatever_came_before()
    {
        string first = ThrowTowerThroughWall(0);
        for (int k = 1; k <= 12; k++) Assert.Equal(first, ThrowTowerThroughWall(k));
    }

    [Fact]
    public void Trigger_enters_of_one_step_arrive_in_the_colliders_creation_order()
    {
        // The boxes were made level by level in the order 3, 2, 5, 0, 4, 1; the wall is high enough for 0, 1 and 2.
        string enters = ThrowTowerThroughWall(0).Split('\n')[0];
        Assert.Equal("box 2, box 0, box 1", enters);
    }
}
