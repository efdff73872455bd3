using Raylib_cs;

namespace SwoleSprint.Engine.Desktop.Tests;

/// <summary>
/// The window's place remembered, the frame counter's switch, quit. Fullscreen and back is checked by
/// bench/keyboard-run with F11: switching a virtual display's window to fullscreen here now and then kept
/// the next test's window from opening.
/// </summary>
public class WindowSettingsTests
{
    [SkippableFact]
    public void The_window_opens_where_asked_keeps_its_place_at_close_and_stops_when_the_game_quits()
    {
        Display.Require();
        using var world = new World(1);
        var options = new DesktopOptions { FixedDelta = 1f / 60f, VSync = false, Mute = true, Width = 360, Height = 640, Position = (40, 30), RememberPlace = true, Icon = Texture.White };
        using (var host = DesktopHost.Open(world, options))
        {
            host.Step();
            Assert.Equal((360, 640), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            world.Settings.FrameCounter = true;
            Assert.True(host.FrameCounterVisible);
            world.RequestQuit();
            Assert.False(host.Step());
        }
        Assert.Equal((360, 640, 40, 30), world.Settings.WindowPlace);
    }
}
