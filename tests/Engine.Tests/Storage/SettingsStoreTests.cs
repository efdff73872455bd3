/*
 * Checks that SettingsStore keeps the volumes in a file of its own, saves them as they are set,
 * and carries along settings it was not asked to change. Each test writes the file by hand, opens
 * the store on the scratch folder, and then looks at the values and at the files left behind. One
 * bad value costs only that value, while a file that does not parse to an object is moved aside
 * whole.
 */
namespace SwoleSprint.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    readonly ScratchFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Volumes_are_kept_in_their_own_file_and_read_back_and_unknown_settings_survive()
    {
        File.WriteAllText(_folder.File(SettingsStore.FileName), """{"fullscreen": true, "windowWidth": 800}""");
        var settings = SettingsStore.Open(_folder.Path);
        Assert.Equal((SettingsStore.DefaultMusicVolume, SettingsStore.DefaultEffectsVolume), (settings.MusicVolume, settings.EffectsVolume));
        settings.MusicVolume = 0.25f;
        // 1.5 is stored as 1, and the reopened store must give 1 as well.
        settings.EffectsVolume = 1.5f;   // kept in range
        Assert.Equal((0.25f, 1f), (settings.MusicVolume, settings.EffectsVolume));

        var again = SettingsStore.Open(_folder.Path);
        Assert.Equal((0.25f, 1f), (again.MusicVolume, again.EffectsVolume));
        Assert.True(again.GetBool("fullscreen", false));
        // 800 lies between 90 and 16384, so it comes back instead of the default 540.
        Assert.Equal(800, again.GetInt("windowWidth", 540, 90, 16384));
        Assert.Equal([SettingsStore.FileName], _folder.Names());
    }

    [Fact]
    public void A_bad_value_falls_back_on_its_own_and_a_damaged_file_is_moved_aside()
    {
        File.WriteAllText(_folder.File(SettingsStore.FileName), """{"musicVolume": "loud", "effectsVolume": 7, "x": 0.5}""");
        var settings = SettingsStore.Open(_folder.Path);
        // "loud" has the wrong type and 7 is out of range. Both give the default when read from
        // the file, whereas the setter pulls an excessive value back to the limit.
        Assert.Equal((SettingsStore.DefaultMusicVolume, SettingsStore.DefaultEffectsVolume), (settings.MusicVolume, settings.EffectsVolume));
        Assert.Equal(0.5f, settings.GetFloat("x", 0f));

        // The first is cut off before its closing brace; the second is valid JSON but not an
        // object.
        foreach (string damaged in new[] { "{\"musicVolume\": 0.3", "[1, 2]" })
        {
            File.WriteAllText(_folder.File(SettingsStore.FileName), damaged);
            var lines = new List<string>();
            using (var world = new World())
            {
                // Subscribed before the store opens, since the message is logged during Open.
                world.LogWritten += lines.Add;
                Assert.Equal(SettingsStore.DefaultMusicVolume, SettingsStore.Open(_folder.Path).MusicVolume);
            }
            Assert.Contains(lines, l => l.Contains("settings") && l.Contains("moved the file"));
            string aside = Assert.Single(_folder.Names(), n => n.StartsWith("settings.damaged-"));
            Assert.Equal(damaged, File.ReadAllText(_folder.File(aside)));
            // Removed so that the next pass again finds exactly one moved file.
            File.Delete(_folder.File(aside));
            Assert.False(File.Exists(_folder.File(SettingsStore.FileName)));
        }
    }
}
