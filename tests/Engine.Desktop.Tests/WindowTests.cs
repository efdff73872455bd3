/*
 * Tests the desktop window with the render showcase scene: the picture it draws, clicks on its
 * button, mesh uploads in steady frames, and the exit codes of DesktopHost.Run. The window tests
 * draw on Showcase and Options for their set-up, and those that hold an open host drive it by
 * hand: set input or ask for a capture, call Step, then read the outcome of that frame.
 * GameViewTests needs no window and checks the arithmetic that fits a 9:16 picture into a window
 * and converts points between the two.
 */
using System.Numerics;
using SwoleSprint.Showcases;

namespace SwoleSprint.Engine.Desktop.Tests;

public class WindowTests
{
    /// <summary>
    /// The caller owns the returned world and disposes it; the scene is already loaded when a host
    /// opens on it.
    /// </summary>
    static World Showcase()
    {
        var world = new World(1);
        var idx = ShowcaseRegistry.RegisterAll(world.Scenes);
        world.Scenes.LoadNow(idx["render"]);
        return world;
    }

    static DesktopOptions Options(string? shot = null, int frames = 0) =>
        new() { FixedDelta = 1f / 60f, VSync = false, Mute = true, ScreenshotPath = shot, Frames = frames };

    [SkippableFact]
    public void The_showcase_renders_a_real_picture()
    {
        Display.Require();
        using var world = Showcase();
        using var host = DesktopHost.Open(world, Options());
        for (int i = 0; i < 90; i++) host.Step();
        // The request comes before the step, because it is the next frame drawn that gets kept.
        host.Renderer.CaptureNextFrame();
        host.Step();
        var pixels = host.Renderer.CapturedPixels(out int w, out int h);
        Assert.Equal((540, 960), (w, h));

        var distinct = new HashSet<Color32>(pixels);
        Assert.True(distinct.Count > 500, $"only {distinct.Count} colours: a blank or flat picture");
        // The sky at the top edge is blue, the track in the middle is near white, the button below is green.
        var sky = pixels[5 * w + w / 2];
        Assert.True(sky.B > 200 && sky.B > sky.R + 40, $"sky pixel {sky}");
        // The button's height is given on a 1920-high layout, from the bottom: at h = 960 that is
        // 125 pixels up, row 835. The column is 270 - 80 = 190.
        var button = pixels[(h - (int)(250f * h / 1920f)) * w + w / 2 - 80];
        Assert.True(button.G > 150 && button.G > button.R + 60 && button.G > button.B + 40, $"button pixel {button}");

        // The process number keeps test runs going on at once from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"swole-render-{Environment.ProcessId}.png");
        try
        {
            Assert.True(host.Renderer.SaveCapture(path));
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            Assert.True(bytes.Length > 20_000, $"{bytes.Length} bytes is too small for the showcase");
        }
        finally { File.Delete(path); }
    }

    [SkippableFact]
    public void A_click_on_the_showcase_button_raises_its_count()
    {
        Display.Require();
        using var world = Showcase();
        using var host = DesktopHost.Open(world, Options());
        host.Step();
        var button = world.FindObject(RenderShowcase.ClickButtonName)!;
        var counter = button.GetComponent<ClickCounter>()!;
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        // ScreenRect is in game points, while the synthetic pointer takes window points, hence the
        // conversion.
        var centre = host.GameToWindow(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));

        for (int click = 1; click <= 2; click++)
        {
            host.Input.SetSyntheticPointer(centre);
            host.Step();
            Assert.True(button.GetComponent<Button>()!.IsPressed);
            // The count is checked only after this release has been stepped; the press alone is
            // seen as IsPressed.
            host.Input.SetSyntheticPointer(null);
            host.Step();
            Assert.Equal(click, counter.Count);
        }
        Assert.Equal("TAP ME · 2", counter.Label!.Value);

        // A press on the track above reaches the world, not the button.
        host.Input.SetSyntheticPointer(host.GameToWindow(new Vector2(270, 480)));
        host.Step();
        // Read while the pointer is still down, since the release follows.
        Assert.False(world.Input.WorldBlocked);
        host.Input.SetSyntheticPointer(null);
        host.Step();
        Assert.Equal(2, counter.Count);
    }

    [SkippableFact]
    public void Steady_frames_upload_no_meshes_and_only_rewrite_the_skinned_buffers()
    {
        Display.Require();
        using var world = Showcase();
        using var host = DesktopHost.Open(world, Options());
        for (int i = 0; i < 10; i++) host.Step();
        // Taken after ten warm-up frames, so first-time uploads do not count against the steady
        // ones.
        int uploads = host.Renderer.MeshUploads, updates = host.Renderer.BufferUpdates;
        for (int i = 0; i < 30; i++) host.Step();
        Assert.Equal(uploads, host.Renderer.MeshUploads);
        // One skinned arm with one sub-mesh, whose pose changes every frame.
        Assert.Equal(updates + 30, host.Renderer.BufferUpdates);
    }

    [SkippableFact]
    public void Running_with_a_frame_limit_saves_the_last_frame_and_exits_0()
    {
        Display.Require();
        var path = Path.Combine(Path.GetTempPath(), $"swole-run-{Environment.ProcessId}.png");
        try
        {
            using var world = Showcase();
            Assert.Equal(0, DesktopHost.Run(world, Options(path, frames: 12)));
            Assert.Equal(12, world.Clock.FrameCount);
            Assert.True(new FileInfo(path).Length > 20_000);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Without_a_display_the_host_says_why_instead_of_crashing()
    {
        if (DesktopHost.DisplayProblem() == null) return;   // only meaningful where there is none
        using var world = new World();
        Assert.Equal(1, DesktopHost.Run(world, Options()));
    }
}

public class GameViewTests
{
    /// <summary>
    /// For 1280 x 720 the height limits: width 720 * 9 / 16 = 405, and the 875 left over puts x at
    /// 437, the half dropped. For 1000 x 2000 the width limits: 1777.8 rounds to 1778, leaving 111
    /// above.
    /// </summary>
    [Theory]
    // window w, h → view x, y (from the top-left), w, h
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1280, 720, 437, 0, 405, 720)]
    [InlineData(1000, 2000, 0, 111, 1000, 1778)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void The_game_view_is_the_largest_centred_9_16_picture(int ww, int wh, int x, int y, int w, int h) =>
        Assert.Equal(new GameView(x, y, w, h), GameView.Fit(ww, wh));

    [Fact]
    public void Window_points_map_to_game_points_from_the_bottom_left()
    {
        var view = GameView.Fit(1280, 720);
        // Window y runs down and game y runs up, so the picture's top left corner is (0, 720) in
        // game points.
        Assert.Equal(new Vector2(0, 720), view.WindowToGame(new Vector2(437, 0)));
        Assert.Equal(new Vector2(405, 0), view.WindowToGame(new Vector2(842, 720)));
        Assert.Equal(new Vector2(100, 50), view.WindowToGame(view.GameToWindow(new Vector2(100, 50))));
        Assert.False(view.ContainsWindowPoint(new Vector2(100, 300)));   // in the bar beside the picture
    }
}
