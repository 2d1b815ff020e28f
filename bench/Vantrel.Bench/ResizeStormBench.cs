/*
 * Measures how the game's resident memory reacts to many window resizes, reading it from /proc at
 * rest, straight after the storm and up to 40 seconds later. Run checks the tools, lists the
 * builds and prints one row per build, while Storm does the whole measurement for a single build.
 * Builds are measured one after another, each with its own display and data folder, and both
 * processes are stopped before the next build begins.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vantrel.Bench;

/// <summary>Resident memory of the game in its window before, during and after a storm of resizes (a person
/// dragging the window's corner about), on an Xvfb display of its own, resized with xdotool. The game built next to
/// the bench is measured; a second vantrel.dll named by VANTREL_COMPARE_DLL (an older build) is measured in the same
/// run, side by side. Needs Xvfb and xdotool.</summary>
public sealed class ResizeStormBench : IBenchmark
{
    public string Name => "resize-storm";
    public string Description => "resident memory in the window before and after 200 resizes (VANTREL_COMPARE_DLL: another build beside it; needs Xvfb, xdotool)";

    public void Run(BenchReport report)
    {
        foreach (var tool in new[] { "Xvfb", "xdotool" })
            if (!OnPath(tool))
            {
                report.Line($"skipped: {tool} is not installed");
                return;
            }
        var builds = new List<(string label, string dll)> { ("this build", Path.Combine(AppContext.BaseDirectory, "vantrel.dll")) };
        // An unset or empty variable, or a path with no file behind it, leaves just the one build
        // in the table.
        if (Environment.GetEnvironmentVariable("VANTREL_COMPARE_DLL") is { Length: > 0 } other && File.Exists(other)) builds.Add(("other build", other));
        report.Line($"load average at start: {File.ReadAllText("/proc/loadavg").Trim()} on {Environment.ProcessorCount} cores");
        report.Line($"{"build",-12} {"at rest",10} {"storm end",10} {"+10 s",10} {"+20 s",10} {"+40 s",10}   (MB resident, window back at 450x800 after the storm)");
        foreach (var (label, dll) in builds)
        {
            var r = Storm(dll, 200);
            report.Line(r is null ? $"{label,-12} failed to start" : $"{label,-12} {r.Value.rest,10:0.0} {r.Value.after,10:0.0} {r.Value.settled10,10:0.0} {r.Value.settled20,10:0.0} {r.Value.settled40,10:0.0}   {dll}");
        }
    }

    /// <summary>
    /// Returns null when no window shows up within 30 seconds or the game exits first, which Run
    /// prints as a failed start.
    /// </summary>
    private static (double rest, double after, double settled10, double settled20, double settled40)? Storm(string dll, int resizes)
    {
        // With -displayfd 1 Xvfb picks a free display number and writes it to standard output once
        // it is ready. The ReadLine below therefore also waits for the server, and a reply of 91
        // becomes ":91".
        using var xvfb = Start("Xvfb", ["-displayfd", "1", "-screen", "0", "2560x1600x24", "-nolisten", "tcp"], null);
        var display = ":" + xvfb.StandardOutput.ReadLine()?.Trim();
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["PULSE_SERVER"] = "unix:/nonexistent" };
        var data = Path.Combine(Path.GetTempPath(), "vantrel-storm-" + Guid.NewGuid().ToString("N"));
        using var game = Start("dotnet", [dll, "--data-dir", data], env);
        try
        {
            string? wid = null;
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (wid is null && DateTime.UtcNow < deadline && !game.HasExited)
            {
                // The anchored pattern accepts only the exact title. No match gives empty text and
                // so null, and the loop polls again after 200 ms.
                wid = Output("xdotool", ["search", "--onlyvisible", "--name", "^Vantrel$"], env).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (wid is null) Thread.Sleep(200);
            }
            if (wid is null) return null;
            // Lets startup work settle, so that the resting figure is not taken while the game is
            // still loading.
            Thread.Sleep(6000);
            var rest = Rss(game.Id);
            // A fixed seed sends every build through the same sizes, 300 to 1699 wide and 400 to
            // 1499 high, which fit the 2560x1600 screen.
            var rng = new Random(22);
            for (var i = 0; i < resizes; i++)
            {
                Output("xdotool", ["windowsize", wid, (300 + rng.Next(1400)).ToString(CultureInfo.InvariantCulture), (400 + rng.Next(1100)).ToString(CultureInfo.InvariantCulture)], env);
                Thread.Sleep(30);
            }
            // Returning to one fixed size makes the later readings comparable with each other and
            // between builds.
            Output("xdotool", ["windowsize", wid, "450", "800"], env);
            var after = Rss(game.Id);
            Thread.Sleep(10000);
            var s10 = Rss(game.Id);
            Thread.Sleep(10000);
            var s20 = Rss(game.Id);
            // The waits add up: 10 + 10 + 20 seconds gives the 40-second reading.
            Thread.Sleep(20000);
            return (rest, after, s10, s20, Rss(game.Id));
        }
        finally
        {
            // The game is stopped before its display, and the wait for its exit comes before the
            // folder is deleted so that it no longer writes there.
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit();
            if (!xvfb.HasExited) xvfb.Kill(true);
            xvfb.WaitForExit();
            // A folder that was never created also raises an IOException, so cleanup cannot
            // replace the result with that error.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static double Rss(int pid)
    {
        // The kernel gives this value in kB, so 204800 becomes 200.0 MB. A status without the line
        // yields NaN.
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    private static Process Start(string file, string[] args, Dictionary<string, string>? env)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {file}");
        // Xvfb's output is left unread here because Storm reads the display number from it, and
        // asynchronous and direct reads cannot be mixed on one stream. Other output is drained so
        // that a full pipe cannot block the child.
        if (file != "Xvfb") p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Runs a tool to its end and returns its standard output. The exit code is not checked, so
    /// callers judge by the text alone.
    /// </summary>
    private static string Output(string file, string[] args, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    private static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}
