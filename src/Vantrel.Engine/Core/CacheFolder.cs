namespace Vantrel.Engine.Core;

/// <summary>The folder of things the game can make again but keeps to start faster (the painted UI atlas, the
/// renderer seen last): $XDG_CACHE_HOME/vantrel, else ~/.cache/vantrel. Nothing in it is trusted blindly: a
/// missing, unreadable or damaged file is made again.</summary>
public static class CacheFolder
{
    /// <summary>The folder (not created here), or null when there is no home to put it in.</summary>
    public static string? Path
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "vantrel");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return string.IsNullOrEmpty(home) ? null : System.IO.Path.Combine(home, ".cache", "vantrel");
        }
    }

    /// <summary>Reads a cache file; null when it is missing or cannot be read.</summary>
    public static byte[]? TryRead(string name, int maxBytes)
    {
        if (Path is not { } dir) return null;
        try
        {
            var file = System.IO.Path.Combine(dir, name);
            var info = new FileInfo(file);
            if (!info.Exists || (info.Attributes & FileAttributes.ReparsePoint) != 0) return null;
            // A FIFO or a device put there would hang or fill the read: only a regular file within the size is read.
            return SafeFile.ReadAllBytes(file, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Opens a cache file to read, ending at <paramref name="maxBytes"/>; null when it is missing, not a
    /// regular file (a FIFO or a device is never waited on), larger than that or cannot be opened.</summary>
    public static Stream? TryOpen(string name, long maxBytes)
    {
        if (Path is not { } dir) return null;
        try
        {
            var file = System.IO.Path.Combine(dir, name);
            var info = new FileInfo(file);
            if (!info.Exists || (info.Attributes & FileAttributes.ReparsePoint) != 0) return null;
            return SafeFile.OpenRead(file, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes a cache file whole (a temporary file renamed over the old one); false when it cannot be
    /// written (the game runs on without it).</summary>
    public static bool TryWrite(string name, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        return TryWrite(name, s => s.Write(copy));
    }

    /// <summary>Writes a cache file through <paramref name="write"/> (a temporary file renamed over the old one).</summary>
    public static bool TryWrite(string name, Action<Stream> write)
    {
        if (Path is not { } dir) return false;
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(dir);
            var file = System.IO.Path.Combine(dir, name);
            tmp = System.IO.Path.Combine(dir, $".{name}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
                write(fs);
            File.Move(tmp, file, true);
            tmp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"cache file {name} not written: {e.Message}");
            return false;
        }
        finally
        {
            if (tmp is not null) try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
