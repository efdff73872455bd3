namespace SwoleSprint.Engine;

/// <summary>
/// Scaled and unscaled frame time. Clocks accumulate in double so long runs keep exact waits;
/// the float views are what components read.
/// </summary>
public sealed class Clock
{
    float _scale = 1f;

    /// <summary>Longest frame the game simulates; a longer hitch is cut to this.</summary>
    public float MaxDelta { get; set; } = 0.1f;

    /// <summary>The fixed physics step.</summary>
    public float FixedDelta { get; set; } = 0.02f;

    public float Scale
    {
        get => _scale;
        set => _scale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.") : value;
    }

    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public double NowPrecise { get; private set; }
    public double RealNowPrecise { get; private set; }
    public float Now => (float)NowPrecise;
    public float RealNow => (float)RealNowPrecise;
    public int FrameCount { get; private set; }

    /// <summary>The real length of this frame, paused or not (the sound plays on through a pause).</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>Starts a frame; a paused frame moves neither clock.</summary>
    internal void BeginFrame(float frameSeconds, bool paused = false)
    {
        if (!(frameSeconds >= 0f)) frameSeconds = 0f;
        FrameCount++;
        FrameSeconds = frameSeconds;
        if (paused) frameSeconds = 0f;
        UnscaledDelta = frameSeconds;
        RealNowPrecise += frameSeconds;
        Delta = MathF.Min(frameSeconds, MaxDelta) * _scale;
        NowPrecise += Delta;
    }
}

/// <summary>The current world's clock, for components.</summary>
public static class Time
{
    static Clock C => (World.Current ?? throw new InvalidOperationException("No world is running.")).Clock;

    /// <summary>Game time of this frame, scaled.</summary>
    public static float Delta => C.Delta;
    public static float UnscaledDelta => C.UnscaledDelta;
    /// <summary>Game clock: seconds since start, scaled.</summary>
    public static float Now => C.Now;
    /// <summary>Real clock: seconds since start-up, unscaled.</summary>
    public static float RealNow => C.RealNow;
    public static float FixedDelta => C.FixedDelta;
    public static int FrameCount => C.FrameCount;

    public static float Scale
    {
        get => C.Scale;
        set => C.Scale = value;
    }
}
