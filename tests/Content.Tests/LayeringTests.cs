using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Tests;

/// <summary>Content builds scenes; the behaviour it places lives in Game.</summary>
public class LayeringTests
{
    // The showcases' own helpers leave with the showcases.
    const string ShowcaseNamespace = "SwoleSprint.Content.Showcases";

    [Fact]
    public void Content_defines_no_component()
    {
        var components = typeof(LevelBuilder).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && t.Namespace != ShowcaseNamespace)
            .Select(t => t.Name).Order().ToArray();
        Assert.Empty(components);
    }
}
