using System.Reflection;

namespace SwoleSprint.Showcases.Tests;

/// <summary>The showcases stand on the game's projects, never the other way round, and draw nothing themselves.</summary>
public class LayeringTests
{
    static readonly Assembly Showcases = typeof(ShowcaseRegistry).Assembly;

    [Fact]
    public void The_showcases_reference_only_the_engine_the_game_and_its_content()
    {
        var ours = Showcases.GetReferencedAssemblies().Select(a => a.Name!).Where(n => n.StartsWith("SwoleSprint.") || n.StartsWith("Raylib")).Order();
        Assert.Equal(["SwoleSprint.Content", "SwoleSprint.Engine", "SwoleSprint.Game"], ours);
    }

    [Fact]
    public void Nothing_below_the_app_references_the_showcases()
    {
        // Walk everything the showcases stand on: none of it may lean back on them.
        var seen = new HashSet<string>();
        var queue = new Queue<Assembly>([Showcases]);
        while (queue.Count > 0)
            foreach (var name in queue.Dequeue().GetReferencedAssemblies().Where(n => n.Name!.StartsWith("SwoleSprint.")))
            {
                if (!seen.Add(name.Name!)) continue;
                var below = Assembly.Load(name);
                Assert.DoesNotContain(below.GetReferencedAssemblies(), r => r.Name == Showcases.GetName().Name);
                queue.Enqueue(below);
            }
        Assert.Equal(["SwoleSprint.Content", "SwoleSprint.Engine", "SwoleSprint.Game"], seen.Order());
    }
}
