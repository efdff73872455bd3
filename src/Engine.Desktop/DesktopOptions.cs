namespace SwoleSprint.Engine.Desktop;

/// <summary>How the desktop window runs a world.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    public bool Mute { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>Stop after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>Where to save the last drawn frame as PNG; none to save nothing.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames to save on the way as well, each beside <see cref="ScreenshotPath"/> with "-frame" before its extension.</summary>
    public IReadOnlyList<int> ShotFrames { get; set; } = [];

    public string Title { get; set; } = "Swole Sprint";

    /// <summary>Where the window opens (pixels of the desktop); none leaves it to the system.</summary>
    public (int X, int Y)? Position { get; set; }

    /// <summary>The window's icon, rows from the bottom as every texture; none keeps the system's.</summary>
    public Texture? Icon { get; set; }

    /// <summary>The window pauses the game when it loses the focus (not in a bot's run, which nobody watches over).</summary>
    public bool PauseOnFocusLoss { get; set; }

    /// <summary>The window's size and place are written to the world's settings when it closes.</summary>
    public bool RememberPlace { get; set; }

    /// <summary>The game's TrueType font; by default Fonts/Comfortaa-Bold.ttf beside the program.</summary>
    public string? FontPath { get; set; }

    /// <summary>Pixels of the game view kept clear of a pretend notch: left, bottom, right, top.</summary>
    public (int Left, int Bottom, int Right, int Top) SafeAreaInsets { get; set; }

    /// <summary>Game seconds per frame instead of the real frame time (repeatable runs and benchmarks).</summary>
    public float? FixedDelta { get; set; }

    /// <summary>
    /// Storage buffers and compute kernels on the graphics card when its OpenGL has them (4.3); off, or
    /// with SWOLE_GPU=cpu in the environment, they run on the CPU as without such a card.
    /// </summary>
    public bool GpuCompute { get; set; } = Environment.GetEnvironmentVariable("SWOLE_GPU") != "cpu";

    internal string ResolveFontPath() =>
        FontPath ?? Path.Combine(AppContext.BaseDirectory, "Fonts", "Comfortaa-Bold.ttf");
}
