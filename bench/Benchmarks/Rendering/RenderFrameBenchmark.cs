using System.Diagnostics;
using SwoleSprint.Content;
using SwoleSprint.Engine;
using SwoleSprint.Engine.Desktop;
using SwoleSprint.Game;
using SwoleSprint.Showcases;

namespace SwoleSprint.Benchmarks.Rendering;

/// <summary>
/// Whole frames in a 540 × 960 window under the display at hand (world frame, draw and buffer swap,
/// vsync off), all in one window so the figures compare: an empty world, the render showcase, and the
/// densest level with the bot playing. Reports medians and the bytes a frame allocates. Needs a
/// display; without one it says so and reports nothing.
/// </summary>
public sealed class RenderFrameBenchmark : IQuickBenchmark
{
    const int Frames = 300;
    const int LevelFrames = 600, Warmup = 60;

    public void RunQuick(Action<string, double, string> report)
    {
        if (DesktopHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"render frame benchmark skipped: {problem}");
            return;
        }
        using var empty = new World(1);
        using var host = DesktopHost.Open(empty, new DesktopOptions { VSync = false, Mute = true, FixedDelta = 1f / 60f });
        report("empty_frame_ms", MedianFrameMs(host, warmup: 30), "ms");

        using var showcase = new World(1);
        var idx = ShowcaseRegistry.RegisterAll(showcase.Scenes);
        showcase.Scenes.LoadNow(idx["render"]);
        host.Attach(showcase);
        report("showcase_frame_ms", MedianFrameMs(host, warmup: 60), "ms");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) host.Step();
        report("showcase_frame_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames, "B");

        Level(host, report);
    }

    /// <summary>
    /// The densest level, the bot playing it to the end: the frame and where it goes over 600 frames of the
    /// run, and the last 600 frames (the duel and the throw down the road of bricks).
    /// </summary>
    static void Level(DesktopHost host, Action<string, double, string> report)
    {
        int densest = LevelLoadBenchmark.Densest();
        using var world = new World(1) { RethrowComponentExceptions = false };
        GameBootstrap.CreateServices(world);
        GameScenes.RegisterAll(world.Scenes);
        world.Scenes.LoadNow(densest);
        host.Attach(world);
        var bot = new AutoplayBot(world, levels: 1);
        world.InputSource = bot;

        const int MaxFrames = 60 * 120;
        var frame = new double[MaxFrames];
        var submit = new double[MaxFrames];
        var present = new double[MaxFrames];
        var draws = new double[MaxFrames];
        var triangles = new double[MaxFrames];
        var updates = new double[MaxFrames];
        long allocated = 0, cache = 0;
        int n = 0, entries = LevelSimBenchmark.TypeCheckEntries();
        for (; n < MaxFrames && !bot.Done; n++)
        {
            bot.ScreenSize = host.Input.ScreenSize;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            frame[n] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The win panel's next button builds the next level: that frame is load, not play.
            if (world.Scenes.ActiveIndex != densest) break;
            if (n >= Warmup) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // The runtime's cache of type checks growing, counted in the figure above and told apart beside it.
            if (LevelSimBenchmark.TypeCheckEntries() is var grown && grown != entries)
            {
                if (n >= Warmup) cache += LevelSimBenchmark.TypeCheckTableBytes(grown);
                entries = grown;
            }
            var s = host.Renderer.Stats;
            submit[n] = s.SubmitMs;
            present[n] = s.PresentMs;
            draws[n] = s.DrawCalls;
            triangles[n] = s.Triangles;
            updates[n] = s.BufferUpdates;
        }
        int run = Math.Min(LevelFrames, n - Warmup);
        report("level_frame_ms", Median(frame, Warmup, run), "ms");
        report("level_frame_draw_calls", Median(draws, Warmup, run), "draws");
        report("level_frame_triangles", Median(triangles, Warmup, run), "triangles");
        report("level_frame_buffer_updates", Median(updates, Warmup, run), "buffers");
        report("level_frame_submit_ms", Median(submit, Warmup, run), "ms");
        report("level_frame_present_ms", Median(present, Warmup, run), "ms");
        int last = Math.Max(Warmup, n - LevelFrames);
        report("level_finish_frame_ms", Median(frame, last, n - last), "ms");
        report("level_finish_draw_calls", Median(draws, last, n - last), "draws");
        report("level_finish_triangles", Median(triangles, last, n - last), "triangles");
        report("level_frame_alloc_bytes", allocated / (double)Math.Max(1, n - Warmup), "B");
        report("level_frame_runtime_cache_bytes", cache, "B");
        report("level_frames", n, "frames");
        report("level_frame_again_alloc_bytes", AgainAllocated(host, world, densest), "B");
    }

    /// <summary>
    /// The bytes a frame allocates over the level played again in the same window after the same warm-up, as every
    /// level after a player's first is: the first play pays the process's first draws (holders, glyphs, first calls).
    /// </summary>
    static double AgainAllocated(DesktopHost host, World world, int level)
    {
        world.Scenes.LoadNow(level);
        var bot = new AutoplayBot(world, levels: 1);
        world.InputSource = bot;
        long allocated = 0;
        int n = 0;
        for (; n < 60 * 120 && !bot.Done; n++)
        {
            bot.ScreenSize = host.Input.ScreenSize;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (world.Scenes.ActiveIndex != level) break;
            if (n >= Warmup) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return allocated / (double)Math.Max(1, n - Warmup);
    }

    static double Median(double[] values, int start, int count)
    {
        if (count <= 0) return double.NaN;
        var part = values.AsSpan(start, count).ToArray();
        Array.Sort(part);
        return part[count / 2];
    }

    static double MedianFrameMs(DesktopHost host, int warmup)
    {
        for (int i = 0; i < warmup; i++) host.Step();
        var times = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return Median(times, 0, Frames);
    }
}
