using SwoleSprint.Engine;

namespace SwoleSprint.Showcases;

/// <summary>A showcase's own progress: whatever it buys, wins or claims stays in memory and never reaches the player's save.</summary>
static class ShowcasePrefs
{
    public static PreferenceStore Use(World world)
    {
        var prefs = PreferenceStore.InMemory();
        world.Prefs = prefs;
        return prefs;
    }
}
