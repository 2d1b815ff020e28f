using System.Diagnostics;
using System.Text;
using Vantrel.Engine.Core;

namespace Vantrel.Bench;

/// <summary>Reading a long --input recording (2.5 million taps, about 60 MB, near the size a recording may have):
/// as the game reads it (a bounded stream, line by line) beside reading the whole text first, in the same run.
/// Prints the time, the bytes allocated and the managed memory the parsed recording holds.</summary>
public sealed class RecordingReadBench : IBenchmark
{
    public string Name => "recording-read";
    public string Description => "memory and time to read a 2.5-million-tap recording: bounded stream vs whole text";

    public void Run(BenchReport report)
    {
        var path = Path.Combine(Path.GetTempPath(), $"vantrel-taps-{Guid.NewGuid():N}");
        const int taps = 2_500_000;
        using (var w = new StreamWriter(path, false, new UTF8Encoding(false)))
        {
            w.Write("vantrel-taps 1\nseed 5\n");
            for (var i = 1; i <= taps; i++) w.Write($"tap {i * 7} 225.5 400.25\n");
        }
        report.Line($"{taps:N0} taps, {new FileInfo(path).Length / 1048576.0:0.0} MB; load average {File.ReadAllText("/proc/loadavg").Trim()}");
        try
        {
            Measure(report, "bounded stream (the game's way)", () =>
            {
                using var s = SafeFile.OpenRead(path, TapRecording.MaxFileBytes);
                using var r = new StreamReader(s, new UTF8Encoding(false, true), false, 64 * 1024);
                return TapRecording.TryParse(r, out var rec, out _) ? rec : null;
            });
            Measure(report, "whole text first", () => TapRecording.TryParse(File.ReadAllText(path), out var rec, out _) ? rec : null);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void Measure(BenchReport report, string label, Func<TapRecording?> read)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        var baseHeap = GC.GetTotalMemory(true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var rec = read();
        var ms = sw.Elapsed.TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var held = GC.GetTotalMemory(true) - baseHeap;
        report.Line($"{label,-34} {ms,8:0} ms   allocated {allocated / 1048576.0,8:0.0} MB   held after {held / 1048576.0,7:0.0} MB   taps {rec?.TapFrames.Count ?? -1:N0}");
        GC.KeepAlive(rec);
    }
}
