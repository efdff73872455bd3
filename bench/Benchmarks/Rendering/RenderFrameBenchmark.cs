using System.Diagnostics;
using SwoleSprint.Content.Showcases;
using SwoleSprint.Engine;
using SwoleSprint.Engine.Desktop;

namespace SwoleSprint.Benchmarks.Rendering;

/// <summary>
/// Whole frames in a 540 × 960 window under the display at hand: an empty world, then the render
/// showcase (world frame, draw and buffer swap, vsync off). Reports the median of 300 frames and the
/// bytes a showcase frame allocates. Needs a display; without one it says so and reports nothing.
/// </summary>
public sealed class RenderFrameBenchmark : IQuickBenchmark
{
    const int Frames = 300;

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
        Array.Sort(times);
        return times[Frames / 2];
    }
}
