using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Vantrel.EndToEnd.Tests;

/// <summary>Finding tools, starting the built game and the programs around it.</summary>
public static class Harness
{
    /// <summary>The game built next to these tests.</summary>
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "vantrel.dll");

    public static bool HasTool(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, name))) return true;
        return false;
    }

    public static string NewTempDir(string tag)
    {
        var d = Path.Combine(Path.GetTempPath(), $"vantrel-e2e-{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Starts a program with its output collected; <paramref name="env"/> entries with a null value are removed.</summary>
    public static RunningProcess Start(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return new RunningProcess(Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {file}"));
    }

    /// <summary>Starts the game with <c>dotnet vantrel.dll ARGS</c>.</summary>
    public static RunningProcess StartGame(IEnumerable<string> args, IDictionary<string, string?>? env = null)
        => Start("dotnet", new[] { AppDll }.Concat(args), env);

    /// <summary>Runs a program to its end (or kills it after <paramref name="timeout"/>).</summary>
    public static (int code, string stdout, string stderr) Run(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 60000)
    {
        using var p = Start(file, args, env);
        var code = p.WaitForExit(timeoutMs);
        return (code, p.StdOut, p.StdErr);
    }

    [DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int sig);

    /// <summary>Sends SIGINT (programs that finish a file on it).</summary>
    public static void Interrupt(Process p) => Signal(p, 2);

    /// <summary>Sends a signal to a running program.</summary>
    public static void Signal(Process p, int signal)
    {
        if (!p.HasExited) kill(p.Id, signal);
    }
}

/// <summary>A started program whose output is collected as it runs; disposing ends it if it still runs.</summary>
public sealed class RunningProcess : IDisposable
{
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    public RunningProcess(Process p)
    {
        Process = p;
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_err) _err.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public Process Process { get; }
    public string StdOut { get { lock (_out) return _out.ToString(); } }
    public string StdErr { get { lock (_err) return _err.ToString(); } }

    /// <summary>Exit code, or -1 after killing it at the timeout.</summary>
    public int WaitForExit(int timeoutMs)
    {
        if (!Process.WaitForExit(timeoutMs))
        {
            Process.Kill(true);
            Process.WaitForExit();
            return -1;
        }
        Process.WaitForExit();
        return Process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited)
            {
                Process.Kill(true);
                Process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        Process.Dispose();
    }
}

/// <summary>A virtual X display of our own for the duration of a test class (VANTREL_TEST_DISPLAY=N picks the
/// number; otherwise Xvfb takes a free one).</summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly RunningProcess? _xvfb;

    public XvfbDisplay() : this("1280x1024x24")
    {
    }

    /// <summary>A display whose screen is <paramref name="screen"/> ("WxHxDEPTH").</summary>
    public XvfbDisplay(string screen)
    {
        if (!Harness.HasTool("Xvfb")) return;
        var fixedNumber = Environment.GetEnvironmentVariable("VANTREL_TEST_DISPLAY");
        var args = new List<string>();
        if (!string.IsNullOrEmpty(fixedNumber)) args.Add(":" + fixedNumber.TrimStart(':'));
        else { args.Add("-displayfd"); args.Add("1"); }
        args.AddRange(["-screen", "0", screen, "-nolisten", "tcp"]);
        _xvfb = Harness.Start("Xvfb", args);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !_xvfb.Process.HasExited)
        {
            var number = string.IsNullOrEmpty(fixedNumber) ? _xvfb.StdOut.Trim() : fixedNumber.TrimStart(':');
            if (number.Length > 0 && File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                Display = ":" + number;
                Thread.Sleep(200);
                return;
            }
            Thread.Sleep(50);
        }
        Problem = $"Xvfb did not start: {_xvfb.StdErr.Trim()}";
    }

    /// <summary>":N", or null when no display could be had (see <see cref="Problem"/>).</summary>
    public string? Display { get; }
    public string Problem { get; } = "Xvfb is not installed";

    public void Dispose() => _xvfb?.Dispose();
}

/// <summary>A fact that is skipped, with the reason, where Xvfb (and the other tools named) are missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools) => Skip = MissingTool(tools);

    /// <summary>Why a window test cannot run here (Xvfb or one of the tools missing), or null.</summary>
    internal static string? MissingTool(string[] tools)
    {
        foreach (var t in new[] { "Xvfb" }.Concat(tools))
            if (!Harness.HasTool(t)) return $"{t} is not installed (.ci/run installs it: apt-get install xvfb xdotool pulseaudio-utils)";
        return null;
    }
}

/// <summary>A theory that is skipped, with the reason, where Xvfb (and the other tools named) are missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools) => Skip = WindowFactAttribute.MissingTool(tools);
}
