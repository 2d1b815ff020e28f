namespace Vantrel.Engine.Core;

/// <summary>A file that the game refused to read or write, and why (a FIFO, a device, a link, too large...).
/// The message is ready to show: "it is a FIFO, not a regular file".</summary>
public sealed class UnsafeFileException(string path, string reason) : IOException(reason)
{
    /// <summary>The path that was refused.</summary>
    public string FilePath { get; } = path;
}
