using System.Globalization;
using System.Runtime.InteropServices;

namespace Vantrel.Bench;

/// <summary>Where a process's resident memory lies, from /proc/PID/smaps (Linux), and for this process the managed
/// heap and the C library's heap beside it.</summary>
public static partial class MemoryBreakdown
{
    /// <summary>Resident kilobytes of a process by kind of mapping: the C heap (brk), other anonymous memory (the
    /// managed heap, thread stacks, large native allocations, the GL driver's buffers), compiled code of the
    /// runtime (double-mapped JIT memory) and files (libraries, the runtime's assemblies). Null where smaps cannot
    /// be read.</summary>
    public static (long rss, long brk, long anon, long jit, long files, long shared)? Of(int pid)
    {
        string[] lines;
        try { lines = File.ReadAllLines($"/proc/{pid}/smaps"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        long rss = 0, brk = 0, anon = 0, jit = 0, files = 0, shared = 0;
        var name = "";
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            if (char.IsAsciiHexDigit(line[0]) && IsMapping(line, out var n))
            {
                name = n;
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            var kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            rss += kb;
            if (name == "[heap]") brk += kb;
            else if (name.StartsWith("/memfd:doublemapper", StringComparison.Ordinal)) jit += kb;
            else if (name.Length == 0 || name.StartsWith('[')) anon += kb;
            else if (name.StartsWith("/SYSV", StringComparison.Ordinal) || name.StartsWith("/dev/", StringComparison.Ordinal) || name.StartsWith("/memfd:", StringComparison.Ordinal)) shared += kb;
            else files += kb;
        }
        return (rss, brk, anon, jit, files, shared);
    }

    private static bool IsMapping(string line, out string name)
    {
        // "start-end perms offset dev inode [name]"
        name = "";
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 5 || !parts[0].Contains('-') || parts[1].Length != 4) return false;
        name = parts.Length == 6 ? parts[5].Trim() : "";
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallInfo();

    /// <summary>One line on this process: resident memory by kind, the managed heap (live after the last
    /// collection, and committed) and the C heap (in use, and held from the system).</summary>
    public static string Line()
    {
        var parts = new List<string>();
        if (Of(Environment.ProcessId) is { } m)
            parts.Add($"RSS {m.rss / 1024} MB = C heap {m.brk / 1024} + anonymous {m.anon / 1024} + JIT code {m.jit / 1024} + files {m.files / 1024} + shared {m.shared / 1024}");
        var gc = GC.GetGCMemoryInfo();
        parts.Add($"managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MB (committed {gc.TotalCommittedBytes / 1048576.0:0.0})");
        try
        {
            var mi = MallInfo();
            parts.Add($"malloc in use {(long)(mi.Uordblks + mi.Hblkhd) / 1048576.0:0.0} MB (of which mmapped {(long)mi.Hblkhd / 1048576.0:0.0}; free in heap {(long)mi.Fordblks / 1048576.0:0.0})");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return string.Join("; ", parts);
    }
}
