using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vantrel.Engine.Core;

/// <summary>One game at a time holds a data folder: an exclusive lock on "vantrel.lock" in it, released by the system
/// when the process ends in any way (a crash or kill -9 leaves no stale lock). The file holds the holder's process
/// id, for the message a second game shows.</summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "vantrel.lock";

    /// <summary>The problem <see cref="TryAcquire"/> gives when another game holds the folder.</summary>
    public const string HeldByAnother = "held by another game";
    private const int LOCK_EX = 2, LOCK_NB = 4, LOCK_UN = 8;
    private SafeFileHandle? _handle;

    private DataFolderLock(SafeFileHandle handle, string path)
    {
        _handle = handle;
        FilePath = path;
    }

    /// <summary>The lock file's path.</summary>
    public string FilePath { get; }

    /// <summary>Takes the lock on <paramref name="directory"/>; null with the reason when another game holds it
    /// (<paramref name="heldBy"/>: its process id when known) or the lock file cannot be made.</summary>
    public static DataFolderLock? TryAcquire(string directory, out string problem, out int heldBy)
    {
        problem = "";
        heldBy = 0;
        var path = Path.Combine(directory, FileName);
        SafeFileHandle handle;
        try
        {
            handle = SafeFile.OpenHandle(path, SafeFile.O_RDWR | SafeFile.O_CREAT | SafeFile.O_NOFOLLOW | SafeFile.O_NONBLOCK | SafeFile.O_CLOEXEC, 0x1A4);
            var (kind, _, _) = SafeFile.Describe(handle, path);
            if (kind != SafeFile.FileKind.Regular)
            {
                handle.Dispose();
                problem = $"{path} is {SafeFile.KindName(kind)}, not a regular file";
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot make the lock file {path}: {e.Message}";
            return null;
        }
        if (!OperatingSystem.IsLinux()) return new DataFolderLock(handle, path);
        if (SafeFile.flock(handle, LOCK_EX | LOCK_NB) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            heldBy = ReadPid(handle);
            handle.Dispose();
            problem = errno == SafeFile.EAGAIN ? HeldByAnother : Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        try
        {
            RandomAccess.SetLength(handle, 0);
            RandomAccess.Write(handle, System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"), 0);
        }
        catch (IOException)
        {
            // The pid is only for the message; the lock holds without it.
        }
        return new DataFolderLock(handle, path);
    }

    private static int ReadPid(SafeFileHandle handle)
    {
        try
        {
            Span<byte> b = stackalloc byte[16];
            var n = RandomAccess.Read(handle, b, 0);
            return int.TryParse(System.Text.Encoding.ASCII.GetString(b[..n]).Trim(), out var pid) ? pid : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Releases the lock (the file stays; the next game takes it).</summary>
    public void Dispose()
    {
        if (_handle is null) return;
        if (OperatingSystem.IsLinux()) SafeFile.flock(_handle, LOCK_UN);
        _handle.Dispose();
        _handle = null;
    }
}
