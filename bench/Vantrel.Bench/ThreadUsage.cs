using System.Runtime.InteropServices;

namespace Vantrel.Bench;

/// <summary>This thread's involuntary context switches (the system gave its processor to another) and minor page
/// faults so far, from getrusage: what a slow frame with no collection in it lost its time to. Zeros where the
/// call is not there.</summary>
internal static partial class ThreadUsage
{
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UtimeSec, UtimeUsec, StimeSec, StimeUsec;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    private const int RusageThread = 1;
    private static bool s_missing;

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRUsage(int who, out RUsage usage);

    public static (long switches, long faults) Now()
    {
        if (s_missing || !OperatingSystem.IsLinux()) return (0, 0);
        try
        {
            return GetRUsage(RusageThread, out var u) == 0 ? (u.NivCsw, u.MinFlt) : (0, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
            return (0, 0);
        }
    }
}
