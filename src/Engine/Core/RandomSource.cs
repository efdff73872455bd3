using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>The one seedable source of randomness (xoshiro128**): the same seed gives the same run.</summary>
public sealed class RandomSource
{
    uint _a, _b, _c, _d;

    public RandomSource(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong s = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _a = (uint)SplitMix(ref s);
        _b = (uint)SplitMix(ref s);
        _c = (uint)SplitMix(ref s);
        _d = (uint)SplitMix(ref s);
    }

    static ulong SplitMix(ref ulong s)
    {
        ulong z = s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_b * 5, 7) * 9;
        uint t = _b << 9;
        _c ^= _a;
        _d ^= _b;
        _b ^= _c;
        _a ^= _d;
        _c ^= t;
        _d = BitOperations.RotateLeft(_d, 11);
        return result;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>An int in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        return min + (int)((ulong)NextUInt() * (ulong)(maxExclusive - min) >> 32);
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
}

/// <summary>The current world's random source, for components.</summary>
public static class GameRandom
{
    static RandomSource R => (World.Current ?? throw new InvalidOperationException("No world is running.")).Random;

    public static float Value => R.Value;
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
}
