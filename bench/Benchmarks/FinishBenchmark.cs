using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using SwoleSprint.Showcases;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// Frames of the end of the first level, played by the finish showcase: the boss's ragdoll thrown, steered and
/// flying free over the road of bricks while the runner's combo goes on, and ten coins flying to the gold counter
/// over the broken walls. Both are steady play and must allocate nothing; the flight is also counted in a fresh world
/// (`boss_flight_first_frame_alloc_bytes`), whose physics tables still grow to the heap's size the first time.
/// </summary>
public class FinishBenchmark : IQuickBenchmark, IDisposable
{
    const float Dt = 1f / 60f;

    HeadlessHost _host = null!;

    int _finish;

    void Load()
    {
        _host?.Dispose();
        _host = new HeadlessHost(seed: 1);
        _finish = ShowcaseRegistry.RegisterAll(_host.World.Scenes)["finish"];
        _host.World.Scenes.LoadNow(_finish);
        _host.Step();
    }

    // The same world again, as a player's next level is: its tables have their room from the first time.
    void Again()
    {
        _host.World.Scenes.LoadNow(_finish);
        _host.Step();
    }

    void Frame() => _host.World.Frame(Dt);

    /// <summary>Just after the throw: the steered second, then free flight.</summary>
    void ToFlight(bool again = false)
    {
        if (again) Again(); else Load();
        _host.RunUntil(() => !float.IsNaN(BossState.instance!.ThrownAt), 60 * 10);
        _host.RunFor(0.3f);
    }

    /// <summary>Well after the gold wall broke and its coins landed, ten more take off.</summary>
    void ToCoins()
    {
        Load();
        var gold = _host.World.FindObjectsOfType<BrickWaillController>().First(b => b.isGold);
        _host.RunUntil(() => gold.actv, 60 * 12);
        _host.RunFor(3f);
        _host.World.FindObjectOfType<CoinManager>()!.AddCoins(new Vector3(540f, 700f, 0f), 10);
        _host.Step();
    }

    public void RunQuick(Action<string, double, string> report)
    {
        // 50 frames from the throw on; coins are measured before the first can land (0.5 s), since each landing writes the count.
        ToFlight();
        report("boss_flight_first_frame_alloc_bytes", Measure.AllocatedBytesPerCall(Frame, 50), "B");
        ToFlight(again: true);
        report("boss_flight_frame_alloc_bytes", Measure.AllocatedBytesPerCall(Frame, 50), "B");
        ToFlight();
        report("boss_flight_frame_us", Measure.MedianMicroseconds(Frame, samples: 50, warmup: 1), "us");
        ToCoins();
        report("coin_flight_frame_alloc_bytes", Measure.AllocatedBytesPerCall(Frame, 25), "B");
        ToCoins();
        report("coin_flight_frame_us", Measure.MedianMicroseconds(Frame, samples: 25, warmup: 1), "us");
    }

    public void Dispose() => _host?.Dispose();
}
