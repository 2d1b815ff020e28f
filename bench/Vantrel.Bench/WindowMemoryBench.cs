using System.Diagnostics;

namespace Vantrel.Bench;

/// <summary>Resident memory of the game in the window, for one or more builds side by side (needs DISPLAY): each
/// build is started on the title and left there, then started with the built-in player for a stretch of play
/// (runs, result screens, the next runs), its memory read from /proc every quarter second. The builds are given in
/// VANTREL_MEMORY_CMDS as "label=command;label=command" (default: the game beside this bench, run by dotnet).
/// Arguments: seconds of play (default 60), rounds (default 1).</summary>
public sealed class WindowMemoryBench : IBenchmark
{
    public string Name => "window-memory";
    public string Description => "resident memory on the title and over a stretch of play, builds side by side; args: seconds of play, rounds (needs DISPLAY)";

    public void Run(BenchReport report)
    {
        if (!BenchBuilds.HasDisplay(report)) return;
        var seconds = Program.Arguments.Length > 0 && double.TryParse(Program.Arguments[0], out var s) && s > 0 ? s : 60;
        var rounds = Program.Arguments.Length > 1 && int.TryParse(Program.Arguments[1], out var r) && r > 0 ? r : 1;
        var builds = BenchBuilds.From("VANTREL_MEMORY_CMDS");
        report.Line($"machine: {Environment.ProcessorCount} cores; load average at start {BenchBuilds.LoadAverage()}");
        var data = Path.Combine(Path.GetTempPath(), $"vantrel-memory-{Environment.ProcessId}");
        for (var round = 1; round <= rounds; round++)
        {
            report.Line($"round {round} (MB resident: the title after 6 s; then {seconds:0} s of play by the built-in player)");
            report.Line($"  {"build",-14} {"title",6}   {"play: median",12} {"p95",6} {"max",6} {"last",6}   {"growth",7}   where the most lay (MB)");
            foreach (var (label, command) in builds)
            {
                var title = Sample(command, $"--data-dir {data}", 6, out _);
                var play = Sample(command, $"--autoplay --data-dir {data}", seconds, out var atMax);
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                if (play.Count == 0)
                {
                    report.Line($"  {label,-14} did not start");
                    continue;
                }
                var sorted = play.ToArray();
                Array.Sort(sorted);
                // Growth: the highest of the last third over the highest of the middle third (the first third holds
                // the start and the first run, when every screen is seen for the first time).
                var third = play.Count / 3;
                var growth = third > 0 ? play.Skip(2 * third).Max() - play.Skip(third).Take(third).Max() : 0;
                report.Line($"  {label,-14} {(title.Count > 0 ? title[^1] : 0),6:0}   {sorted[sorted.Length / 2],12:0} {sorted[(int)(sorted.Length * 0.95)],6:0} {sorted[^1],6:0} {play[^1],6:0}   {growth,+7:+0;-0;0}   {atMax}");
            }
            report.Line($"  load average after round {round}: {BenchBuilds.LoadAverage()}");
        }
        foreach (var d in Directory.GetDirectories(Path.GetTempPath(), $"vantrel-memory-{Environment.ProcessId}-cache-*"))
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Starts the build with the arguments, samples its resident megabytes every quarter second for the
    /// time given, then ends it. <paramref name="atMax"/> tells where the memory lay at the highest sample.</summary>
    private static List<double> Sample(string command, string args, double seconds, out string atMax)
    {
        atMax = "";
        var parts = command.Split(' ', 2);
        var psi = new ProcessStartInfo(parts[0], (parts.Length > 1 ? parts[1] + " " : "") + args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each build keeps its own cache folder: builds of other code paint other atlases.
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Path.GetTempPath(), $"vantrel-memory-{Environment.ProcessId}-cache-{(uint)command.GetHashCode()}");
        var samples = new List<double>();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var t = Stopwatch.StartNew();
        var max = 0L;
        while (t.Elapsed.TotalSeconds < seconds && !p.HasExited)
        {
            Thread.Sleep(250);
            if (MemoryBreakdown.Of(p.Id) is not { } m || m.rss == 0) continue;
            samples.Add(m.rss / 1024.0);
            if (m.rss <= max) continue;
            max = m.rss;
            atMax = $"C heap {m.brk / 1024}, anonymous {m.anon / 1024}, JIT code {m.jit / 1024}, files {m.files / 1024}, shared {m.shared / 1024}";
        }
        if (!p.HasExited)
        {
            p.Kill();
            p.WaitForExit();
        }
        return samples;
    }

}
