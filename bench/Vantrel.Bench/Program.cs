using System.Diagnostics;
using System.Reflection;

namespace Vantrel.Bench;

/// <summary>One benchmark: run with `dotnet run -c Release --project bench/Vantrel.Bench -- NAME`.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(BenchReport report);
}

/// <summary>Collects the figures a benchmark prints.</summary>
public sealed class BenchReport
{
    public void Line(string text) => Console.WriteLine(text);

    /// <summary>Times <paramref name="action"/> over <paramref name="iterations"/> runs after a warm-up and
    /// prints the median and 99th percentile per run, plus the bytes allocated per run.</summary>
    public (double medianUs, double p99Us, double bytesPerRun) Measure(string label, int warmup, int iterations, Action action)
    {
        for (var i = 0; i < warmup; i++) action();
        var samples = new double[iterations];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < iterations; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)iterations;
        Array.Sort(samples);
        var median = samples[iterations / 2];
        var p99 = samples[Math.Min(iterations - 1, (int)(iterations * 0.99))];
        Console.WriteLine($"{label,-48} median {median,10:0.00} us   p99 {p99,10:0.00} us   alloc {bytes,8:0} B/run");
        return (median, p99, bytes);
    }
}

public static class Program
{
    /// <summary>Numbers given after the benchmark names (a benchmark's own settings).</summary>
    public static string[] Arguments { get; private set; } = [];

    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IBenchmark).IsAssignableFrom(t))
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h" or "list")
        {
            Console.WriteLine("usage: Vantrel.Bench NAME... | all");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-20} {b.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        // Words after the benchmark names that are not names are the benchmarks' own arguments.
        var names = args.TakeWhile(a => a == "all" || all.Any(b => b.Name == a) || !char.IsDigit(a[0])).ToList();
        Arguments = args.Skip(names.Count).ToArray();
        var chosen = names.Contains("all") ? all : all.Where(b => names.Contains(b.Name)).ToList();
        var unknown = names.Where(a => a != "all" && all.All(b => b.Name != a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"unknown benchmark: {string.Join(", ", unknown)}");
            return 2;
        }
        var report = new BenchReport();
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run(report);
        }
        return 0;
    }
}
