using System.Diagnostics;
using SwoleSprint.Content;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// The simulation of one level frame while the bot plays the densest level: physics, the hub's rays,
/// movement, enemies, tweens and animators, the duel and the win panel, without a renderer.
/// </summary>
public sealed class LevelSimBenchmark : IQuickBenchmark
{
    public void RunQuick(Action<string, double, string> report)
    {
        int densest = LevelLoadBenchmark.Densest();
        using var host = new HeadlessHost(seed: 1);
        var world = host.World;
        world.RethrowComponentExceptions = false;
        GameBootstrap.CreateServices(world);
        GameScenes.RegisterAll(world.Scenes);
        world.Scenes.LoadNow(densest);
        var bot = new AutoplayBot(world, levels: 1);
        world.InputSource = bot;

        var physics = PhysicsWorld.Install(world);
        var times = new List<double>(8000);
        long allocated = 0, start = 0;
        int frames = 0, played = 0, allocating = 0;
        bool steady = false;
        for (int i = 0; i < 60 * 120 && !bot.Done; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(host.FixedDelta);
            // The bot leaves through the win panel's next button: that frame builds the next level, which is load, not play.
            if (world.Scenes.ActiveIndex != densest) break;
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            // The level's first frames (every Start, the first physics step taking in every collider) are load.
            if (!steady)
            {
                start += bytes;
                steady = physics.StepCount > 0;
                continue;
            }
            allocated += bytes;
            played++;
            if (bytes > 0) allocating++;
        }

        times.Sort();
        report("level_sim_frame_us", times[times.Count / 2], "us");
        report("level_alloc_bytes_per_frame", allocated / (double)Math.Max(1, played), "B");
        report("level_alloc_first_frames_bytes", start, "B");
        report("level_alloc_frames", allocating, "frames");
        report("level_sim_frames", frames, "frames");
        report("level_sim_level", densest, "index");
    }
}
