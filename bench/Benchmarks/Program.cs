using System.Reflection;
using BenchmarkDotNet.Running;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// A benchmark that can also run briefly and print its figures as <c>metric name value unit</c> lines.
/// Classes implementing it are found by reflection; their [Benchmark] methods serve the full run.
/// </summary>
public interface IQuickBenchmark
{
    /// <summary>Runs briefly and reports each figure through <paramref name="report"/> (name, value, unit).</summary>
    void RunQuick(Action<string, double, string> report);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var types = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IQuickBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .OrderBy(t => t.Name)
            .ToArray();

        if (args.Length > 0 && args[0] == "--quick")
        {
            string? filter = args.Length > 1 ? args[1] : null;
            foreach (var t in types)
            {
                if (filter != null && !t.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
                var bench = (IQuickBenchmark)Activator.CreateInstance(t)!;
                bench.RunQuick((name, value, unit) =>
                    Console.WriteLine($"metric {name} {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} {unit}"));
                (bench as IDisposable)?.Dispose();
            }
            return 0;
        }

        var withBenchmarks = types.Where(t => t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkDotNet.Attributes.BenchmarkAttribute>() != null)).ToArray();
        BenchmarkSwitcher.FromTypes(withBenchmarks).Run(args);
        return 0;
    }
}

/// <summary>Shared measuring helpers for the quick runs.</summary>
public static class Measure
{
    /// <summary>Median of <paramref name="samples"/> timings of <paramref name="action"/>, in microseconds.</summary>
    public static double MedianMicroseconds(Action action, int samples, int warmup = 10)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            action();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    /// <summary>Bytes this thread allocated per call of <paramref name="action"/>, averaged over <paramref name="calls"/>.</summary>
    public static double AllocatedBytesPerCall(Action action, int calls)
    {
        action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }
}
