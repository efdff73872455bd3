using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using SwoleSprint.Content;
using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// Loading the densest level: reading and checking its file, building its track, pieces, pickups and the
/// end of the track, and the first frame, in which physics takes in every collider.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmark : IQuickBenchmark, IDisposable
{
    HeadlessHost _host = null!;
    int _densest;

    /// <summary>The level with the most things to build: item placements and sections.</summary>
    public static int Densest()
    {
        int best = LevelLibrary.FirstLevel, most = -1;
        for (int i = LevelLibrary.FirstLevel; i <= LevelLibrary.LastLevel; i++)
        {
            var level = LevelLibrary.Shipped.Load(i);
            int count = level.Items.Sum(it => it.Count) + level.Track.Count;
            if (count > most) (best, most) = (i, count);
        }
        return best;
    }

    [GlobalSetup]
    public void Setup()
    {
        _densest = Densest();
        _host = new HeadlessHost(seed: 1);
        GameScenes.RegisterAll(_host.World.Scenes);
    }

    [Benchmark]
    public void LoadDensestLevel()
    {
        _host.World.Scenes.LoadNow(_densest);
        _host.Step();
    }

    public void RunQuick(Action<string, double, string> report)
    {
        Setup();
        for (int i = 0; i < 3; i++) LoadDensestLevel();
        var times = new double[15];
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            LoadDensestLevel();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        report("level_load_ms", times[times.Length / 2], "ms");
    }

    [GlobalCleanup]
    public void Dispose() => _host?.Dispose();
}
