/*
 * Checks that window settings survive reopening the store and that unusable stored sizes are
 * ignored. Each test works in its own GUID-named temp folder and deletes it in a `finally`, so
 * runs don't see each other's files.
 */
namespace SwoleSprint.Engine.Tests.Storage;

public class WindowSettingsTests
{
    [Fact]
    public void The_window_switches_and_place_are_stored_and_read_back_and_each_change_is_told()
    {
        string dir = Path.Combine(Path.GetTempPath(), "swole-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var s = SettingsStore.Open(dir);
            // The folder does not exist yet, so these are the defaults, with null for a window
            // that was never placed.
            Assert.Equal((false, true, false, null), (s.Fullscreen, s.VSync, s.FrameCounter, s.WindowPlace));
            var told = new List<string>();
            s.Changed += told.Add;
            s.Fullscreen = true;
            s.VSync = false;
            s.FrameCounter = true;
            // Order is width, height, x, y. A negative x is accepted, and this one assignment is
            // told as four keys.
            s.WindowPlace = (600, 1000, -20, 40);
            s.Fullscreen = true;   // unchanged: nothing told, nothing written
            Assert.Equal([SettingsStore.FullscreenKey, SettingsStore.VSyncKey, SettingsStore.FrameCounterKey,
                SettingsStore.WindowWidthKey, SettingsStore.WindowHeightKey, SettingsStore.WindowXKey, SettingsStore.WindowYKey], told);

            var again = SettingsStore.Open(dir);
            Assert.Equal((true, false, true, (600, 1000, -20, 40)), (again.Fullscreen, again.VSync, again.FrameCounter, again.WindowPlace));
        }
        finally
        {
            // The test never creates the folder itself, so if `Open` failed early, an unguarded
            // delete would throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A null width means no place at all. A size stored without a position still counts, with
    /// `int.MinValue` standing for the missing x.
    /// </summary>
    [Theory]
    [InlineData("""{"windowWidth": 20, "windowHeight": 900}""", null, null)]            // too small to be a window
    [InlineData("""{"windowWidth": 600, "windowHeight": 900}""", 600, int.MinValue)]   // a size without a place
    [InlineData("""{"windowWidth": 600, "windowHeight": 900, "windowX": 10, "windowY": 5}""", 600, 10)]
    public void A_remembered_place_out_of_range_is_no_place(string json, int? width, int? x)
    {
        string dir = Path.Combine(Path.GetTempPath(), "swole-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), json);
            var place = SettingsStore.Open(dir).WindowPlace;
            Assert.Equal(width, place?.Width);
            Assert.Equal(x, place?.X);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
