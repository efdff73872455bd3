using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace SwoleSprint.Engine.Desktop;

/// <summary>The window could not be opened (no display, or no OpenGL 3.3).</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// Runs a world in a desktop window: opens a resizable window (portrait 540 × 960 by default), installs
/// the window's input source and the renderer, then runs one world frame per drawn frame at the real
/// frame time until the window closes or the frame limit is reached, and saves the last drawn frame
/// when asked. F11 toggles fullscreen. Raylib allows one window per process.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    static int _open;

    readonly DesktopOptions _options;
    readonly Stopwatch _clock = new();
    readonly RaylibAudioOutput? _audio;
    World _world;
    bool _disposed;
    GameView _view;

    /// <summary>Opens the window and runs <paramref name="world"/> in it; returns the exit code (0 done, 1 failed).</summary>
    public static int Run(World world, DesktopOptions options)
    {
        DesktopHost host;
        try
        {
            host = Open(world, options);
        }
        catch (DisplayUnavailableException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        using (host)
        {
            try
            {
                while (host.Step()) { }
                return host.Finish() ? 0 : 1;
            }
            catch (Exception e)
            {
                Log.Error($"the game stopped: {e}");
                return 1;
            }
        }
    }

    /// <summary>
    /// Why no window can open here, or none when one can (a display is set). With <paramref name="askServer"/>
    /// the X display is also opened once, before the window library sees it: that library crashes the
    /// process on a DISPLAY with no server behind it. A program asks once, before its first window.
    /// </summary>
    public static string? DisplayProblem(bool askServer = false)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return askServer ? X11Display.Problem(display) : null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no display: DISPLAY is not set (run under a desktop session or xvfb-run)";
    }

    public static DesktopHost Open(World world, DesktopOptions options)
    {
        if (DisplayProblem() is { } problem) throw new DisplayUnavailableException(problem);
        if (Interlocked.Exchange(ref _open, 1) == 1) throw new InvalidOperationException("A desktop window is already open in this process.");
        try
        {
            return new DesktopHost(world, options);
        }
        catch
        {
            _open = 0;
            throw;
        }
    }

    DesktopHost(World world, DesktopOptions options)
    {
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"The window needs a positive size, not {options.Width}x{options.Height}.");
        _options = options;
        _world = world;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new DisplayUnavailableException("the window could not be opened (is there a display with OpenGL 3.3?)");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        if (options.Fullscreen) ToggleFullscreen();

        Input = new DesktopInput();
        Gpu = CreateGpu(options);
        Renderer = new SceneRenderer(options.ResolveFontPath(), Gpu as GlGpuDevice);
        _audio = RaylibAudioOutput.TryOpen();
        Attach(world);
        _clock.Start();
    }

    public World World => _world;
    public DesktopInput Input { get; }
    public SceneRenderer Renderer { get; }

    /// <summary>Where the attached world's storage buffers and kernels run: the graphics card, or the CPU.</summary>
    public GpuDevice Gpu { get; }

    static GpuDevice CreateGpu(DesktopOptions options)
    {
        if (!options.GpuCompute)
        {
            Log.Info("gpu: switched off; mesh morph and painting run on the CPU");
            return GpuDevice.Cpu;
        }
        if (GlGpuDevice.TryCreate(out string reason) is { } device)
        {
            Log.Info($"gpu: {device.Description}: mesh morph and painting run on the graphics card");
            return device;
        }
        Log.Info($"gpu: {reason}; mesh morph and painting run on the CPU");
        return GpuDevice.Cpu;
    }

    /// <summary>Where each frame's game seconds come from instead of the clock (a replay brings its own); none for real time.</summary>
    public Func<float>? NextDelta { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The game view in window pixels.</summary>
    public GameView View => _view;

    /// <summary>Runs another world in the same window (tests and benchmarks); the old one is left as it is.</summary>
    public void Attach(World world)
    {
        if (_audio != null)
        {
            _world.Audio.RemoveSink(_audio);
            world.Audio.AddSink(_audio);
        }
        _world = world;
        world.InputSource = Input;
        world.Renderer = Renderer;
        world.Gpu = Gpu;
        if (_options.Mute) world.Audio.Muted = true;
        var (l, b, r, t) = _options.SafeAreaInsets;
        if (l != 0 || b != 0 || r != 0 || t != 0) Screen.SetSafeAreaInsets(world, l, b, r, t);
        UpdateView();
    }

    /// <summary>Draws one frame; false once the window was closed or the frame limit reached.</summary>
    public bool Step()
    {
        if (Raylib.WindowShouldClose()) return false;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        UpdateView();
        float dt = _options.FixedDelta ?? (float)_clock.Elapsed.TotalSeconds;
        _clock.Restart();
        if (FrameCount == 0 && _options.FixedDelta == null) dt = 1f / 60f;
        if (NextDelta != null) dt = NextDelta();
        Input.FrameSeconds = dt;
        bool last = _options.Frames > 0 && FrameCount + 1 >= _options.Frames;
        if (last && _options.ScreenshotPath != null) Renderer.CaptureNextFrame();
        _world.Frame(dt);
        FrameCount++;
        return !last;
    }

    /// <summary>Saves the screenshot if one was asked for, drawing the current state again when the window closed first.</summary>
    public bool Finish()
    {
        if (_options.ScreenshotPath is not { } path) return true;
        if (!Renderer.HasCapture)
        {
            Renderer.CaptureNextFrame();
            Renderer.Run(_world);
        }
        if (Renderer.SaveCapture(path)) return true;
        Log.Error($"could not save the screenshot to '{path}'");
        return false;
    }

    void UpdateView()
    {
        _view = GameView.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Input.View = _view;
        Renderer.View = _view;
    }

    void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_options.Width, _options.Height);
        }
    }

    /// <summary>Where a game-view point (pixels, y up) is in the window (pixels, y down).</summary>
    public Vector2 GameToWindow(Vector2 game) => _view.GameToWindow(game);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_world.Renderer == Renderer) _world.Renderer = null;
        if (_world.InputSource == Input) _world.InputSource = null;
        if (_world.Gpu == Gpu) _world.Gpu = GpuDevice.Cpu;
        if (_audio != null) _world.Audio.RemoveSink(_audio);
        Renderer.Dispose();
        (Gpu as IDisposable)?.Dispose();
        _audio?.Dispose();
        Raylib.CloseWindow();
        _open = 0;
    }
}
