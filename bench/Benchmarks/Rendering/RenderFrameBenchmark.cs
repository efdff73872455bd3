using System.Diagnostics;
using SwoleSprint.Content;
using SwoleSprint.Content.Showcases;
using SwoleSprint.Engine;
using SwoleSprint.Engine.Desktop;
using SwoleSprint.Game;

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
    const int LevelFrames = 600;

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

    /// <summary>The densest level, the bot playing: the frame and where it goes.</summary>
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

        var frame = new double[LevelFrames];
        var submit = new double[LevelFrames];
        var present = new double[LevelFrames];
        var draws = new double[LevelFrames];
        var triangles = new double[LevelFrames];
        var updates = new double[LevelFrames];
        for (int i = 0; i < 60; i++) { bot.ScreenSize = host.Input.ScreenSize; host.Step(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int n = 0;
        for (; n < LevelFrames && !bot.Done && world.Scenes.ActiveIndex == densest; n++)
        {
            bot.ScreenSize = host.Input.ScreenSize;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            frame[n] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var s = host.Renderer.Stats;
            submit[n] = s.SubmitMs;
            present[n] = s.PresentMs;
            draws[n] = s.DrawCalls;
            triangles[n] = s.Triangles;
            updates[n] = s.BufferUpdates;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        report("level_frame_ms", Median(frame, n), "ms");
        report("level_frame_draw_calls", Median(draws, n), "draws");
        report("level_frame_triangles", Median(triangles, n), "triangles");
        report("level_frame_buffer_updates", Median(updates, n), "buffers");
        report("level_frame_submit_ms", Median(submit, n), "ms");
        report("level_frame_present_ms", Median(present, n), "ms");
        report("level_frame_alloc_bytes", allocated / (double)Math.Max(1, n), "B");
        report("level_frame_frames", n, "frames");
    }

    static double Median(double[] values, int count)
    {
        if (count == 0) return double.NaN;
        Array.Sort(values, 0, count);
        return values[count / 2];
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
        return Median(times, Frames);
    }
}
