using System.Diagnostics;

namespace Vantrel.Engine.Core;

/// <summary>Milestones of the process's start (the window open, the atlas read, the first frame drawn ...), each
/// at its time since the process started; logged in one line by <see cref="Report"/> (with --verbose). Cheap
/// enough to leave in: a timestamp and a list entry each, from any thread.</summary>
public static class StartTimeline
{
    private static readonly List<(string what, long at)> s_marks = new();
    // Read when first asked for (a report): reading the process's start loads the process and time-zone code, a few
    // milliseconds that would otherwise come at the very start.
    private static long s_processStart;

    /// <summary>Notes that <paramref name="what"/> has just happened.</summary>
    public static void Mark(string what)
    {
        var now = Stopwatch.GetTimestamp();
        lock (s_marks) s_marks.Add((what, now));
    }

    /// <summary>Milliseconds from the process's start to now.</summary>
    public static double SinceProcessStart => MsAfterProcessStart(Stopwatch.GetTimestamp());

    /// <summary>Milliseconds from the process's start to <paramref name="timestamp"/> (a <see cref="Stopwatch"/>
    /// timestamp).</summary>
    public static double MsAfterProcessStart(long timestamp) => Stopwatch.GetElapsedTime(ProcessStart, timestamp).TotalMilliseconds;

    private static long ProcessStart
    {
        get
        {
            if (Volatile.Read(ref s_processStart) == 0) Interlocked.CompareExchange(ref s_processStart, ProcessStartTimestamp(), 0);
            return s_processStart;
        }
    }

    /// <summary>The milestones so far in order, each with its milliseconds since the process started.</summary>
    public static IReadOnlyList<(string what, double ms)> Marks
    {
        get
        {
            lock (s_marks)
            {
                var list = new List<(string, double)>(s_marks.Count);
                foreach (var (what, at) in s_marks) list.Add((what, MsAfterProcessStart(at)));
                list.Sort((a, b) => a.Item2.CompareTo(b.Item2));
                return list;
            }
        }
    }

    /// <summary>Logs the milestones so far in one line (information level) and forgets them.</summary>
    public static void Report()
    {
        var marks = Marks;
        if (marks.Count == 0) return;
        var parts = new List<string>(marks.Count);
        foreach (var (what, ms) in marks) parts.Add($"{ms:0} {what}");
        Log.Info("start (ms after the process started): " + string.Join(", ", parts));
        lock (s_marks) s_marks.Clear();
    }

    /// <summary>The process's start as a <see cref="Stopwatch"/> timestamp (now, where it cannot be read).</summary>
    private static long ProcessStartTimestamp()
    {
        var now = Stopwatch.GetTimestamp();
        if (AgeFromProc() is { } seconds) return now - (long)(seconds * Stopwatch.Frequency);
        try
        {
            using var self = Process.GetCurrentProcess();
            var age = DateTime.Now - self.StartTime;
            return now - (long)(age.TotalSeconds * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return now;
        }
    }

    /// <summary>On Linux, the process's age in seconds from the kernel's own figures (its start in clock ticks after
    /// boot, and the time since boot), without the process and time-zone code that <see cref="Process.StartTime"/>
    /// loads; null where they cannot be read.</summary>
    private static double? AgeFromProc()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            var uptime = File.ReadAllText("/proc/uptime");
            // The name in brackets may hold spaces: the fields are counted after its closing bracket, from the third.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            const double ticksPerSecond = 100; // USER_HZ, the unit of the start field on every Linux
            if (fields.Length > 19 && ulong.TryParse(fields[19], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var startTicks) &&
                double.TryParse(uptime.AsSpan(0, Math.Max(0, uptime.IndexOf(' '))), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var upSeconds))
            {
                var age = upSeconds - startTicks / ticksPerSecond;
                if (age >= 0) return age;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
