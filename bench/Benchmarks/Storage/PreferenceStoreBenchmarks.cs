/*
 * Times reads from an in-memory store and measures what they allocate. Fill has to run first: the
 * full run calls it as global set-up and RunQuick calls it itself, so the keys are found among 200
 * others.
 */
using BenchmarkDotNet.Attributes;
using SwoleSprint.Engine;

namespace SwoleSprint.Benchmarks;

/// <summary>Reads happen every frame (gold on the HUD, settings), so they must cost nanoseconds and allocate nothing.</summary>
[MemoryDiagnoser]
public class PreferenceStoreBenchmarks : IQuickBenchmark
{
    readonly PreferenceStore _store = PreferenceStore.InMemory();

    [GlobalSetup]
    public void Fill()
    {
        for (int i = 0; i < 200; i++) _store.SetInt($"key{i}", i);
        _store.SetInt("TotalGold", 500);
        _store.SetFloat("TotalGem", 12.5f);
        _store.SetString("PlayerName", "Bo");
    }

    [Benchmark]
    public int GetInt() => _store.GetInt("TotalGold");

    [Benchmark]
    public float GetFloat() => _store.GetFloat("TotalGem");

    [Benchmark]
    public string GetString() => _store.GetString("PlayerName");

    /// <summary>
    /// Fill stores no such key, so this is the path of a failed lookup.
    /// </summary>
    [Benchmark]
    public int GetMissing() => _store.GetInt("NoSuchKey", -1);

    public void RunQuick(Action<string, double, string> report)
    {
        Fill();
        const int reads = 1000;
        // A single read is too short to time, so each sample holds 1000: a median of 20 µs gives
        // 20 × 1000 / 1000 = 20 ns a read.
        double us = Measure.MedianMicroseconds(() =>
        {
            for (int i = 0; i < reads; i++) GetInt();
        }, samples: 200);
        report("prefs_read_ns", us * 1000.0 / reads, "ns");
        report("prefs_read_alloc_bytes", Measure.AllocatedBytesPerCall(() => GetInt(), 10_000), "B");
    }
}
