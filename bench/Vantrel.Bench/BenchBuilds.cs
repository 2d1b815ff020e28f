namespace Vantrel.Bench;

/// <summary>What the benches that start whole games share: a display to open windows on, the builds to compare
/// (an environment variable of "label=command;label=command", by default the game beside this bench run by dotnet)
/// and the machine's load.</summary>
internal static class BenchBuilds
{
    /// <summary>True when DISPLAY is set; otherwise says how to get one and returns false.</summary>
    public static bool HasDisplay(BenchReport report)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        report.Line("skipped: no DISPLAY (start one: Xvfb :91 & DISPLAY=:91 ...)");
        return false;
    }

    /// <summary>The builds named in <paramref name="variable"/>, or this bench's own game.</summary>
    public static List<(string label, string command)> From(string variable)
    {
        var builds = new List<(string label, string command)>();
        var commands = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(commands))
            builds.Add(("this build", "dotnet " + Path.Combine(AppContext.BaseDirectory, "vantrel.dll")));
        else
            foreach (var part in commands.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var eq = part.IndexOf('=');
                builds.Add(eq > 0 ? (part[..eq], part[(eq + 1)..]) : (part, part));
            }
        return builds;
    }

    /// <summary>The load average over 1, 5 and 15 minutes.</summary>
    public static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]); }
        catch (IOException) { return "unknown"; }
    }
}
