using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vantrel.Bench;

/// <summary>Process start to the first drawn frame (the start picture) and to the first frame of the title, for
/// one or more builds of the game started in turn in the window (needs DISPLAY). The builds are given in
/// VANTREL_STARTUP_CMDS as "label=command;label=command" (default: the game beside this bench, run by dotnet);
/// argument: starts per build (default 5). Each build's --version (a start that opens no window) is timed beside
/// it as the floor of starting a process of that kind, and, for builds that say so, what the JIT compiled by the title.</summary>
public sealed partial class StartupBench : IBenchmark
{
    public string Name => "startup";
    public string Description => "process start to the first frame and to the title, builds side by side; args: starts per build (needs DISPLAY)";

    [GeneratedRegex(@"start picture drawn (\d+) ms")]
    private static partial Regex StartPicture();

    [GeneratedRegex(@"first frame of the main-game scene drawn (\d+) ms")]
    private static partial Regex Title();

    [GeneratedRegex(@"compiled at run time by then: (\d+) methods in (\d+) ms")]
    private static partial Regex Jitted();

    [GeneratedRegex(@"start \(ms after the process started\): (.*)")]
    private static partial Regex Timeline();

    public void Run(BenchReport report)
    {
        if (!BenchBuilds.HasDisplay(report)) return;
        var starts = Program.Arguments.Length > 0 && int.TryParse(Program.Arguments[0], out var n) && n > 0 ? n : 5;
        var builds = BenchBuilds.From("VANTREL_STARTUP_CMDS");
        report.Line($"machine: {Environment.ProcessorCount} cores; load average at start {BenchBuilds.LoadAverage()}");
        var timelines = new string[builds.Count];
        var results = builds.Select(_ => (first: new List<double>(), title: new List<double>(), version: new List<double>(), jitMethods: new List<double>(), jitMs: new List<double>())).ToList();
        var data = Path.Combine(Path.GetTempPath(), $"vantrel-startup-{Environment.ProcessId}");
        // Each build keeps its own cache folder (builds of other code paint other atlases: sharing one, every start
        // would paint again), filled by one start that is not counted.
        for (var b = 0; b < builds.Count; b++) Start(builds[b].command, $"--frames 20 --data-dir {data}-{b}", $"{data}-cache-{b}");
        for (var round = 0; round < starts; round++)
            for (var b = 0; b < builds.Count; b++)
            {
                var (_, command) = builds[b];
                var t = Stopwatch.StartNew();
                Start(command, "--version", $"{data}-cache-{b}");
                results[b].version.Add(t.Elapsed.TotalMilliseconds);
                var output = Start(command, $"--verbose --frames 20 --data-dir {data}-{b}", $"{data}-cache-{b}");
                if (StartPicture().Match(output) is { Success: true } m1) results[b].first.Add(double.Parse(m1.Groups[1].Value, CultureInfo.InvariantCulture));
                if (Title().Match(output) is { Success: true } m2) results[b].title.Add(double.Parse(m2.Groups[1].Value, CultureInfo.InvariantCulture));
                if (Jitted().Match(output) is { Success: true } m4)
                {
                    results[b].jitMethods.Add(double.Parse(m4.Groups[1].Value, CultureInfo.InvariantCulture));
                    results[b].jitMs.Add(double.Parse(m4.Groups[2].Value, CultureInfo.InvariantCulture));
                }
                if (round == starts - 1 && Timeline().Match(output) is { Success: true } m3) timelines[b] = m3.Groups[1].Value;
            }
        foreach (var d in Directory.GetDirectories(Path.GetTempPath(), $"vantrel-startup-{Environment.ProcessId}-*"))
            try { Directory.Delete(d, true); } catch (IOException) { }
        for (var b = 0; b < builds.Count; b++)
        {
            var r = results[b];
            report.Line($"{builds[b].label,-14} --version {Median(r.version),5:0} ms   first frame {Median(r.first),5:0} ms   title {Median(r.title),5:0} ms   " +
                        $"(medians of {starts}; first frame {Range(r.first)}, title {Range(r.title)})" +
                        (r.jitMethods.Count > 0 ? $"; by the title the JIT compiled {Median(r.jitMethods):0} methods in {Median(r.jitMs):0} ms (all threads)" : ""));
        }
        for (var b = 0; b < builds.Count; b++)
            if (timelines[b] is { } line) report.Line($"{builds[b].label,-14} last start, ms: {line}");
        report.Line($"load average at the end {BenchBuilds.LoadAverage()}");
    }

    private static string Start(string command, string args, string cache)
    {
        var parts = command.Split(' ', 2);
        var psi = new ProcessStartInfo(parts[0], (parts.Length > 1 ? parts[1] + " " : "") + args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["XDG_CACHE_HOME"] = cache;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + err.Result;
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var a = v.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }

    private static string Range(List<double> v) => v.Count == 0 ? "none seen" : $"{v.Min():0}-{v.Max():0}";
}
