namespace Vantrel.Engine.Core;

/// <summary>How much a log message matters.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers (shown with --verbose only when the minimum level is lowered).</summary>
    Debug,
    /// <summary>What happened (start-up steps, scene loads).</summary>
    Info,
    /// <summary>Something went wrong and was handled.</summary>
    Warning,
    /// <summary>Something failed (a missing singleton, a throwing component).</summary>
    Error,
}

/// <summary>The engine log, to stderr. The game may switch it off; <see cref="KeepEnabled"/> (from --verbose) keeps it on.</summary>
public static class Log
{
    private static bool s_enabled = true;
    private static readonly object s_lock = new();

    /// <summary>Keep writing even when the game switches the log off (--verbose).</summary>
    public static bool KeepEnabled { get; set; }
    /// <summary>Messages below this level are not written (listeners still get them).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether messages are written: the game's switch, or <see cref="KeepEnabled"/>.</summary>
    public static bool Enabled
    {
        get => s_enabled || KeepEnabled;
        set => s_enabled = value;
    }

    /// <summary>Receives every message, whether or not output is enabled (tests and tools listen here).</summary>
    public static event Action<LogLevel, string>? Listener;

    /// <summary>Where messages are written (standard error by default).</summary>
    public static TextWriter Output { get; set; } = Console.Error;

    /// <summary>Logs a developer detail.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    /// <summary>Logs what happened.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>Logs a handled problem.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    /// <summary>Logs a failure.</summary>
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
