using BenchmarkDotNet.Attributes;
using SwoleSprint.Engine;

namespace SwoleSprint.Benchmarks;

/// <summary>Reads happen every frame (gold on the HUD, settings), so they must cost nanoseconds and allocate nothing.</summary>
[MemoryDiagnoser]
public class PreferenceStoreBenchmarks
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

    [Benchmark]
    public int GetMissing() => _store.GetInt("NoSuchKey", -1);
}
