using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vantrel.Engine.Core;

/// <summary>Reading and writing the game's own files in folders that others may share: the data folder, a
/// screenshot or a recording path.
/// <list type="bullet">
/// <item>Reads open without blocking, check that the file is a regular file no larger than a limit before reading a
/// byte, and never read past that limit: a FIFO, a device (or a link to one) or a huge file is refused at once.</item>
/// <item>Whole-file writes go to a temporary file of a unique name in the same folder, created exclusively (a link or
/// file placed at that name is never followed or truncated), flushed to disk, then renamed over the target (which
/// replaces a link at the target instead of writing through it); the folder is flushed after.</item>
/// <item>Appends never follow a link, and only go to a regular file with one name.</item>
/// </list>
/// Every refusal or failure is an <see cref="IOException"/> (an <see cref="UnsafeFileException"/> for a file of
/// the wrong kind) with a message that can be shown as it is.</summary>
public static class SafeFile
{
    /// <summary>Opens <paramref name="path"/> for reading: a regular file of at most <paramref name="maxBytes"/>
    /// bytes, checked before anything is read; the stream ends at that limit even if the file grows.</summary>
    public static Stream OpenRead(string path, long maxBytes)
    {
        // Looked at by name first, so that a device is never even opened; then again on the open file.
        if (StatPath(path) is { } before) Check(path, before.kind, before.size, maxBytes);
        var handle = OpenHandle(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC, 0);
        try
        {
            var (kind, size, _) = Describe(handle, path);
            Check(path, kind, size, maxBytes);
            return new BoundedStream(new FileStream(handle, FileAccess.Read, 64 * 1024), maxBytes);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static void Check(string path, FileKind kind, long size, long maxBytes)
    {
        if (kind != FileKind.Regular) throw new UnsafeFileException(path, $"it is {KindName(kind)}, not a regular file");
        if (size > maxBytes) throw new UnsafeFileException(path, $"it is {size:N0} bytes, more than the {maxBytes:N0} a file of this kind may hold");
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/> bytes (see <see cref="OpenRead"/>).</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var s = OpenRead(path, maxBytes);
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        if (s is BoundedStream { HitLimit: true })
            throw new UnsafeFileException(path, $"it grew past the {maxBytes:N0} bytes a file of this kind may hold while it was read");
        return ms.ToArray();
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically: a crash leaves the old file
    /// or the new one, never a torn one, and no link is followed (see the class summary).</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? throw new IOException($"{path} has no folder");
        if (Directory.Exists(full)) throw new UnsafeFileException(full, "it is a folder, not a file");
        var tmp = TempNameFor(full);
        FileStream created;
        try
        {
            created = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(Directory.Exists(dir) ? $"no new file can be made in {dir} ({e.Message})" : $"the folder {dir} does not exist", e);
        }
        try
        {
            using (var fs = created)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* nothing of ours is left to remove */ }
            throw;
        }
        FsyncDirectory(dir);
    }

    /// <summary>Appends <paramref name="bytes"/> to <paramref name="path"/> (made if missing): never through a link,
    /// never to a FIFO, a device or a file with a second name.</summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        using var handle = OpenHandle(path, O_WRONLY | O_APPEND | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC, 0x1A4 /* 0644 */);
        var (kind, _, links) = Describe(handle, path);
        if (kind != FileKind.Regular) throw new UnsafeFileException(path, $"it is {KindName(kind)}, not a regular file");
        if (links > 1) throw new UnsafeFileException(path, "it has another name (a hard link); the game does not write through links");
        if (!OperatingSystem.IsLinux())
        {
            using var fs = new FileStream(handle, FileAccess.Write, 1);
            fs.Write(bytes);
            return;
        }
        unsafe
        {
            fixed (byte* p = bytes)
            {
                var done = 0;
                while (done < bytes.Length)
                {
                    var n = write(handle, p + done, (nint)(bytes.Length - done));
                    if (n < 0)
                    {
                        var errno = Marshal.GetLastPInvokeError();
                        if (errno == EINTR) continue;
                        throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
                    }
                    done += (int)n;
                }
            }
        }
    }

    /// <summary>Why a file could not be written at <paramref name="path"/> (its folder made if missing), or null
    /// when it can: found out by making and removing a temporary file of its own in the nearest existing folder.</summary>
    public static string? WhyCannotCreate(string path)
    {
        string full;
        try
        {
            if (path.Length == 0) return "no file name was given";
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "it is not a valid path";
        }
        if (Directory.Exists(full)) return "it is a folder";
        var dir = Path.GetDirectoryName(full);
        while (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
        {
            if (File.Exists(dir)) return $"{dir} is a file, not a folder";
            dir = Path.GetDirectoryName(dir);
        }
        if (string.IsNullOrEmpty(dir)) return "its folder cannot be found";
        var probe = TempNameFor(Path.Combine(dir, Path.GetFileName(full)));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"nothing can be written in {dir} ({e.Message})";
        }
    }

    /// <summary>A fresh name beside <paramref name="fullPath"/> for a temporary file: hidden, unique to this write.</summary>
    public static string TempNameFor(string fullPath)
    {
        var dir = Path.GetDirectoryName(fullPath) ?? ".";
        // Unique, not secret: the non-cryptographic source (the cryptographic one loads the system's TLS library,
        // megabytes of it, into every game).
        Span<byte> r = stackalloc byte[6];
        Random.Shared.NextBytes(r);
        return Path.Combine(dir, $".{Path.GetFileName(fullPath)}.{Environment.ProcessId}-{Convert.ToHexStringLower(r)}.tmp");
    }

    /// <summary>Removes temporary files that <see cref="WriteAtomic"/> left beside <paramref name="fullPath"/> in a
    /// process that has ended (killed while writing); those of a live process are left alone.</summary>
    public static void RemoveStaleTemporaries(string fullPath)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.GetDirectoryName(fullPath);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        var prefix = "." + Path.GetFileName(fullPath) + ".";
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(f)[prefix.Length..^4];
                var dash = middle.IndexOf('-');
                if (dash <= 0 || !int.TryParse(middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
                if (pid == Environment.ProcessId || Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture))) continue;
                try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for later */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder: nothing to tidy.
        }
    }

    /// <summary>Flushes a folder's entries (a rename in it) to disk; does nothing where that cannot be done.</summary>
    public static void FsyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var fd = open(dir, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the rename itself is still atomic.
        }
    }

    internal enum FileKind { Regular, Directory, Fifo, CharDevice, BlockDevice, Socket, Link, Unknown }

    internal static string KindName(FileKind k) => k switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Link => "a symbolic link",
        _ => "not a file",
    };

    /// <summary>Opens with the given flags; a failure becomes an IOException naming the reason.</summary>
    internal static SafeFileHandle OpenHandle(string path, int flags, int mode)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere: the plain .NET open (the checks that need the C library are skipped).
            var fm = (flags & O_CREAT) != 0 ? FileMode.OpenOrCreate : FileMode.Open;
            var fa = (flags & (O_WRONLY | O_RDWR)) == 0 ? FileAccess.Read : (flags & O_RDWR) != 0 ? FileAccess.ReadWrite : FileAccess.Write;
            return File.OpenHandle(path, (flags & O_APPEND) != 0 ? FileMode.Append : fm, fa, FileShare.ReadWrite);
        }
        int fd;
        do fd = open(path, flags, mode);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        var errno = Marshal.GetLastPInvokeError();
        throw errno switch
        {
            ELOOP when (flags & O_NOFOLLOW) != 0 => new UnsafeFileException(path, "it is a symbolic link; the game does not write through links"),
            ENXIO => new UnsafeFileException(path, "it is a FIFO (named pipe) or a device, not a regular file"),
            ENOENT when (flags & O_CREAT) != 0 => new IOException("it cannot be made there (no such folder, or one that takes no new files)"),
            ENOENT => new FileNotFoundException("no such file", path),
            EACCES or EPERM => new UnauthorizedAccessException(Marshal.GetPInvokeErrorMessage(errno)),
            _ => new IOException(Marshal.GetPInvokeErrorMessage(errno)),
        };
    }

    /// <summary>Kind and size of what a path names, links followed; null where that cannot be told (no such file, no statx).</summary>
    internal static unsafe (FileKind kind, long size)? StatPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buf = stackalloc byte[256];
        try
        {
            if (statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_NLINK | STATX_SIZE, buf) != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        var (kind, size, _) = Decode(buf);
        return (kind, size);
    }

    private static unsafe (FileKind kind, long size, int links) Decode(byte* buf)
    {
        var nlink = *(uint*)(buf + 16);
        var mode = *(ushort*)(buf + 28);
        var size = *(long*)(buf + 40);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            0xA000 => FileKind.Link,
            _ => FileKind.Unknown,
        };
        return (kind, size, (int)nlink);
    }

    /// <summary>Kind, size and number of names of an open file (statx on Linux).</summary>
    internal static unsafe (FileKind kind, long size, int links) Describe(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var len = RandomAccess.GetLength(handle);
            return (FileKind.Regular, len, 1);
        }
        var buf = stackalloc byte[256];
        int rc;
        try
        {
            rc = statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE | STATX_NLINK | STATX_SIZE, buf);
        }
        catch (EntryPointNotFoundException)
        {
            rc = -1;
        }
        if (rc != 0)
        {
            // No statx: the length is still known; the non-blocking open and the bounded read keep a special file harmless.
            return (FileKind.Regular, RandomAccess.GetLength(handle), 1);
        }
        return Decode(buf);
    }

    // open(2) flags: the generic values, and those that differ on arm64.
    internal const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_APPEND = 0x400, O_NONBLOCK = 0x800;
    internal static readonly int O_DIRECTORY = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;
    internal static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    internal const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000, AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1, STATX_NLINK = 0x4, STATX_SIZE = 0x200;
    internal const int EPERM = 1, ENOENT = 2, EINTR = 4, ENXIO = 6, EAGAIN = 11, EACCES = 13, EEXIST = 17, ELOOP = 40;

    [DllImport("libc", SetLastError = true)]
    internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint write(SafeFileHandle fd, byte* buf, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buf);

    [DllImport("libc", SetLastError = true)]
    internal static extern int flock(SafeFileHandle fd, int operation);

    /// <summary>A read-only view of a stream that ends after a number of bytes.</summary>
    private sealed class BoundedStream(Stream inner, long limit) : Stream
    {
        private long _read;

        public bool HitLimit { get; private set; }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var left = limit - _read;
            if (left <= 0)
            {
                // One byte more tells a file that grew past the limit from one that ends on it.
                Span<byte> probe = stackalloc byte[1];
                if (inner.Read(probe) > 0) HitLimit = true;
                return 0;
            }
            var n = inner.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
            _read += n;
            return n;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
