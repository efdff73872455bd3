using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace SwoleSprint.Engine.Desktop;

/// <summary>The window could not be opened (no display, or no OpenGL 3.3).</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// Runs a world in a desktop window: opens a resizable window (portrait 540 × 960 by default), installs
/// the window's input source and the renderer, then runs one world frame per drawn frame at the real
/// frame time until the window closes, the game quits or the frame limit is reached, and saves the last
/// drawn frame when asked. The window follows the world's settings: fullscreen (F11 too, coming back to
/// the size and place it had), vsync and the frame counter (F3); losing the focus asks the game to pause.
/// Raylib allows one window per process.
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
    SettingsStore? _settings;
    bool _fullscreenAsked, _vsyncAsked;
    bool _wasFocused;
    (int W, int H, Vector2 At)? _windowed;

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

    const int OpenAttempts = 3;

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
        // A busy X server now and then refuses a window; a failed start leaves the library shut down, so try again.
        for (int attempt = 1; attempt < OpenAttempts && !Raylib.IsWindowReady(); attempt++)
        {
            Thread.Sleep(250);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        if (!Raylib.IsWindowReady())
            throw new DisplayUnavailableException("the window could not be opened (is there a display with OpenGL 3.3?)");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        if (options.Icon is { } icon) SetIcon(icon);
        if (options.Position is var (x, y)) PlaceWindow(x, y);
        if (options.Fullscreen) ToggleFullscreen();
        _wasFocused = Raylib.IsWindowFocused();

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

    /// <summary>Whether the frame counter overlay should show (the settings' switch, F3 toggles it).</summary>
    public bool FrameCounterVisible => _world.Settings.FrameCounter;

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
        Watch(world.Settings);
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
        if (Raylib.WindowShouldClose() || _world.QuitRequested) return false;
        if (_settings != _world.Settings) Watch(_world.Settings);
        ApplySettings();
        Renderer.ShowFrameCounter = FrameCounterVisible;
        bool focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused && _options.PauseOnFocusLoss) _world.PauseRequested = true;
        _wasFocused = focused;
        UpdateView();
        float dt = _options.FixedDelta ?? (float)_clock.Elapsed.TotalSeconds;
        _clock.Restart();
        if (FrameCount == 0 && _options.FixedDelta == null) dt = 1f / 60f;
        if (NextDelta != null) dt = NextDelta();
        Input.FrameSeconds = dt;
        bool last = _options.Frames > 0 && FrameCount + 1 >= _options.Frames;
        bool shot = _options.ScreenshotPath != null && _options.ShotFrames.Contains(FrameCount + 1);
        if (shot || (last && _options.ScreenshotPath != null)) Renderer.CaptureNextFrame();
        _world.Frame(dt);
        FrameCount++;
        if (shot && !Renderer.SaveCapture(ShotPath(_options.ScreenshotPath!, FrameCount)))
            Log.Error($"could not save the screenshot of frame {FrameCount}");
        var input = _world.Input;
        if (input.ActionDown(InputAction.Fullscreen))
        {
            _world.Settings.Fullscreen = !Raylib.IsWindowFullscreen();
            _fullscreenAsked = true;   // also when the setting already said so (a run started with --fullscreen)
        }
        if (input.ActionDown(InputAction.FrameCounter)) _world.Settings.FrameCounter = !_world.Settings.FrameCounter;
        return !last && !_world.QuitRequested;
    }

    void Watch(SettingsStore settings)
    {
        if (_settings != null) _settings.Changed -= OnSettingChanged;
        _settings = settings;
        settings.Changed += OnSettingChanged;
    }

    void OnSettingChanged(string key)
    {
        if (key == SettingsStore.FullscreenKey) _fullscreenAsked = true;
        else if (key == SettingsStore.VSyncKey) _vsyncAsked = true;
    }

    /// <summary>The window follows a switch the player changed, between frames.</summary>
    void ApplySettings()
    {
        var settings = _world.Settings;
        if (_fullscreenAsked && settings.Fullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
        if (_vsyncAsked)
        {
            if (settings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        _fullscreenAsked = _vsyncAsked = false;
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

    /// <summary>"shots/x.png" at frame 120 is "shots/x-120.png".</summary>
    public static string ShotPath(string path, int frame) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{frame}{Path.GetExtension(path)}");

    void UpdateView()
    {
        _view = GameView.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Input.View = _view;
        Renderer.View = _view;
    }

    /// <summary>To fullscreen on the window's monitor, or back to the size and place it had before.</summary>
    void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            var (w, h, at) = _windowed ?? (_options.Width, _options.Height, Raylib.GetWindowPosition());
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((int)at.X, (int)at.Y);
        }
        UpdateView();
    }

    /// <summary>Moves the window, keeping a corner of it on the current monitor whatever the remembered place.</summary>
    static void PlaceWindow(int x, int y)
    {
        int m = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(m);
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        const int keep = 64;
        x = Math.Clamp(x, (int)origin.X - Raylib.GetScreenWidth() + keep, (int)origin.X + mw - keep);
        y = Math.Clamp(y, (int)origin.Y, (int)origin.Y + mh - keep);
        Raylib.SetWindowPosition(x, y);
    }

    static void SetIcon(Texture icon) => WithImage(icon, Raylib.SetWindowIcon);

    /// <summary>Writes a texture as a PNG file (no window needed); false when it could not be written.</summary>
    public static bool SavePng(Texture texture, string path)
    {
        bool saved = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WithImage(texture, image => saved = Raylib.ExportImage(image, path));
        return saved;
    }

    /// <summary>Lends a texture to Raylib as an image, rows from the top down as Raylib's run.</summary>
    static unsafe void WithImage(Texture texture, Action<Raylib_cs.Image> use)
    {
        var rows = new Color32[texture.Pixels.Length];
        for (int y = 0; y < texture.Height; y++) Array.Copy(texture.Pixels, y * texture.Width, rows, (texture.Height - 1 - y) * texture.Width, texture.Width);
        fixed (Color32* p = rows)
            use(new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>The window's size and place when out of fullscreen, as the settings keep them.</summary>
    void RememberPlace()
    {
        if (!_options.RememberPlace) return;
        bool full = Raylib.IsWindowFullscreen();
        if (full && _windowed == null) return;   // opened fullscreen: no window place to keep
        var (w, h, at) = full ? _windowed!.Value : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());
        if (w > 0 && h > 0) _world.Settings.WindowPlace = (w, h, (int)at.X, (int)at.Y);
    }

    /// <summary>Where a game-view point (pixels, y up) is in the window (pixels, y down).</summary>
    public Vector2 GameToWindow(Vector2 game) => _view.GameToWindow(game);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RememberPlace();
        if (_settings != null) _settings.Changed -= OnSettingChanged;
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
