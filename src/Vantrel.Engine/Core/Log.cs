namespace Vantrel.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine log, to stderr. The game may switch it off; <see cref="KeepEnabled"/> (from --verbose) keeps it on.</summary>
public static class Log
{
    private static bool s_enabled = true;
    private static readonly object s_lock = new();

    public static bool KeepEnabled { get; set; }
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static bool Enabled
    {
        get => s_enabled || KeepEnabled;
        set => s_enabled = value;
    }

    /// <summary>Receives every message, whether or not output is enabled (tests and tools listen here).</summary>
    public static event Action<LogLevel, string>? Listener;

    public static TextWriter Output { get; set; } = Console.Error;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A message for the person running the game: always written, whatever the switch.</summary>
    public static void User(string message)
    {
        Listener?.Invoke(LogLevel.Warning, message);
        lock (s_lock) Output.WriteLine("vantrel: " + message);
    }

    private static void Write(LogLevel level, string message)
    {
        Listener?.Invoke(level, message);
        if (!Enabled || level < MinimumLevel) return;
        var tag = level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        lock (s_lock) Output.WriteLine($"[{tag}] {message}");
    }
}
