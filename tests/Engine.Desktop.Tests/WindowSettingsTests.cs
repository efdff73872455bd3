using Raylib_cs;

namespace SwoleSprint.Engine.Desktop.Tests;

/// <summary>The window follows the settings: fullscreen and back to its size and place, its place remembered, quit.</summary>
public class WindowSettingsTests
{
    [SkippableFact]
    public void Fullscreen_from_the_settings_comes_back_to_the_size_and_place_the_window_had_and_the_place_is_remembered()
    {
        Display.Require();
        using var world = new World(1);
        var options = new DesktopOptions { FixedDelta = 1f / 60f, VSync = false, Mute = true, Width = 360, Height = 640, Position = (40, 30), RememberPlace = true, Icon = Texture.White };
        using (var host = DesktopHost.Open(world, options))
        {
            host.Step();
            var at = Raylib.GetWindowPosition();
            world.Settings.Fullscreen = true;
            host.Step();
            host.Step();
            Assert.True(Raylib.IsWindowFullscreen());
            Assert.True(host.View.Height > 640);

            world.Settings.Fullscreen = false;
            host.Step();
            host.Step();
            Assert.False(Raylib.IsWindowFullscreen());
            Assert.Equal((360, 640), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Assert.Equal(at, Raylib.GetWindowPosition());

            world.Settings.FrameCounter = true;
            Assert.True(host.FrameCounterVisible);
            world.RequestQuit();
            Assert.False(host.Step());
        }
        Assert.Equal(360, world.Settings.WindowPlace?.Width);
        Assert.Equal(640, world.Settings.WindowPlace?.Height);
    }
}
