using SwoleSprint.Engine;

namespace SwoleSprint.Showcases;

/// <summary>
/// Feature showcase scenes by name (`--showcase NAME`): each builds one scene that shows a feature,
/// the same headless in a test and in a window for a person.
/// </summary>
public static class ShowcaseRegistry
{
    /// <summary>Showcases sit above the game's build indices.</summary>
    public const int FirstIndex = 100;

    static readonly SortedDictionary<string, Action<World>> Builders = new(StringComparer.Ordinal)
    {
        // name → builder; each showcase adds its line here.
        ["finish"] = FinishShowcase.Build,
        ["win"] = WinShowcase.Build,
        ["morph"] = MorphShowcase.Build,
        ["render"] = RenderShowcase.Build,
        ["character"] = CharacterShowcase.Build,
        ["shop"] = ShopShowcase.Build,
    };

    public static IEnumerable<string> Names => Builders.Keys;

    public static bool Exists(string name) => Builders.ContainsKey(name);

    /// <summary>Registers every showcase with the scene manager; returns the build index of each name.</summary>
    public static Dictionary<string, int> RegisterAll(SceneManager scenes)
    {
        var indices = new Dictionary<string, int>(StringComparer.Ordinal);
        int i = FirstIndex;
        foreach (var (name, build) in Builders)
        {
            scenes.Register(i, "Showcase " + name, build);
            indices[name] = i++;
        }
        return indices;
    }
}
