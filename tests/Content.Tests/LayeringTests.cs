using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Tests;

/// <summary>Content builds scenes; the behaviour it places lives in Game, and the showcases live in a project of their own.</summary>
public class LayeringTests
{
    static readonly System.Reflection.Assembly Content = typeof(LevelBuilder).Assembly;

    [Fact]
    public void Content_defines_no_component()
    {
        var components = Content.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .Select(t => t.Name).Order().ToArray();
        Assert.Empty(components);
    }

    [Fact]
    public void Content_holds_no_showcase_and_does_not_know_the_showcases()
    {
        Assert.Empty(Content.GetTypes().Where(t => t.FullName!.Contains("Showcase", StringComparison.OrdinalIgnoreCase)).Select(t => t.FullName));
        Assert.DoesNotContain(Content.GetReferencedAssemblies(), a => a.Name == "SwoleSprint.Showcases");
    }
}
