using System.Diagnostics;
using System.Reflection;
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
        var physics = PhysicsWorld.Install(world);

        // The process's first play pays its one-time warm-up (first calls, the runtime's cache of type checks growing
        // to its full size); steady play is the level played again, as every level after the first is.
        var cold = Play(world, host, physics, densest, timed: true);
        var warm = Play(world, host, physics, densest, timed: false);

        report("level_sim_frame_us", cold.MedianMicroseconds, "us");
        report("level_alloc_bytes_per_frame", warm.Allocated / (double)Math.Max(1, warm.Played), "B");
        report("level_alloc_runtime_cache_bytes", cold.RuntimeCache + warm.RuntimeCache, "B");
        report("level_alloc_frames", warm.Allocating, "frames");
        report("level_alloc_first_play_bytes_per_frame", cold.Allocated / (double)Math.Max(1, cold.Played), "B");
        report("level_alloc_first_frames_bytes", cold.Start, "B");
        report("level_sim_frames", cold.Frames, "frames");
        report("level_sim_level", densest, "index");
    }

    readonly record struct Run(double MedianMicroseconds, long Allocated, long Start, int Frames, int Played, int Allocating, long RuntimeCache);

    // The runtime's cache of type checks (a private table of the core library) doubles when a check finds no room,
    // up to its fixed limit: a few times a process, in whatever frame meets it. Its growth is counted apart.
    static readonly FieldInfo? TypeCheckTable =
        typeof(object).Assembly.GetType("System.Runtime.CompilerServices.CastHelpers")?.GetField("s_table", BindingFlags.Static | BindingFlags.NonPublic);

    internal static int TypeCheckEntries() => TypeCheckTable?.GetValue(null) is int[] table ? table.Length : 0;

    // What the table took when it grew to this length: an int array's header and its entries.
    internal static long TypeCheckTableBytes(int length) => 24 + 4L * length;

    static Run Play(World world, HeadlessHost host, PhysicsWorld physics, int level, bool timed)
    {
        world.Scenes.LoadNow(level);
        var bot = new AutoplayBot(world, levels: 1);
        world.InputSource = bot;
        var times = new List<double>(8000);
        long allocated = 0, start = 0, cache = 0, firstStep = physics.StepCount;
        int frames = 0, played = 0, allocating = 0, entries = TypeCheckEntries();
        bool steady = false;
        for (int i = 0; i < 60 * 120 && !bot.Done; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(host.FixedDelta);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The bot leaves through the win panel's next button: that frame builds the next level, which is load, not play.
            if (world.Scenes.ActiveIndex != level) break;
            if (timed) times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            int grown = TypeCheckEntries();
            if (grown != entries)
            {
                long table = TypeCheckTableBytes(grown);
                cache += table;
                bytes -= table;
                entries = grown;
            }
            frames++;
            // The level's first frames (every Start, the first physics step taking in every collider) are load.
            if (!steady)
            {
                start += bytes;
                steady = physics.StepCount > firstStep;
                continue;
            }
            allocated += bytes;
            played++;
            if (bytes > 0) allocating++;
        }
        times.Sort();
        return new Run(times.Count > 0 ? times[times.Count / 2] : 0, allocated, start, frames, played, allocating, cache);
    }
}
