/*
 * Forwards each call to the preference store of whichever world is current at that moment, holding
 * no state of its own, so the same key can reach a different store once World.Current changes.
 */
namespace SwoleSprint.Engine;

/// <summary>The current world's preference store, for components.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up afresh on every call and not cached; with no current world, even a read throws and
    /// does not return its default.
    /// </summary>
    static PreferenceStore S => (World.Current ?? throw new InvalidOperationException("No world is running.")).Prefs;

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);

    /// <summary>Several writes of one player action saved as one (see <see cref="PreferenceStore.Batch"/>).</summary>
    public static void Batch(Action changes) => S.Batch(changes);
}
