using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Flow;

/// <summary>Where the publisher's game-start and game-finish reports go.</summary>
public interface IAnalyticsReporter
{
    void GameStart(string _levelName);
    void GameFinish(string _levelName, bool _completed, int _score);
}

/// <summary>The publisher's analytics. By default each report is logged and appended as one JSON line to
/// "analytics.jsonl" in the data folder of the running engine (only logged when the engine keeps no data folder).
/// A report never throws into the game.</summary>
public static class Analytics
{
    /// <summary>File name of the report log in the data folder.</summary>
    public const string FILE_NAME = "analytics.jsonl";

    private static IAnalyticsReporter reporter = new JsonLinesReporter();

    /// <summary>The reporter in use; setting none restores the default one.</summary>
    public static IAnalyticsReporter Reporter
    {
        get => reporter;
        set => reporter = value ?? new JsonLinesReporter();
    }

    /// <summary>The level name of a report: "Stage_" followed by the level number.</summary>
    public static string LevelName(int _level) => "Stage_" + _level.ToString(CultureInfo.InvariantCulture);

    /// <summary>While set (a replay plays a recorded run again), no report is made.</summary>
    public static bool Muted { get; set; }

    public static void GameStart(string _levelName)
    {
        if (Muted) return;
        try
        {
            reporter.GameStart(_levelName);
        }
        catch (Exception e)
        {
            Log.Warning("analytics report failed: " + e.Message);
        }
    }

    public static void GameFinish(string _levelName, bool _completed, int _score)
    {
        if (Muted) return;
        try
        {
            reporter.GameFinish(_levelName, _completed, _score);
        }
        catch (Exception e)
        {
            Log.Warning("analytics report failed: " + e.Message);
        }
    }
}

/// <summary>Logs each report and appends it as one JSON object a line to <see cref="Analytics.FILE_NAME"/> in a
/// folder (by default the current engine's data folder):
/// {"event":"start","level":"Stage_1","time":"2026-01-01T00:00:00.000Z"} and
/// {"event":"finish","level":"Stage_1","completed":true,"score":0,"time":"..."}. A folder that cannot be written
/// is reported once (per folder, on the console as a failing save is) and the reports are then only logged.</summary>
public sealed class JsonLinesReporter : IAnalyticsReporter
{
    private readonly string? fixedDirectory;
    private string? failedDirectory;

    /// <summary>A reporter writing into <paramref name="_directory"/>, or into the running engine's data folder
    /// when none is given.</summary>
    public JsonLinesReporter(string? _directory = null)
    {
        fixedDirectory = _directory;
    }

    /// <summary>Supplies the time stamp of a report (tests pin it).</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>The file the reports go to now, or null when there is no data folder.</summary>
    public string? FilePath
    {
        get
        {
            var dir = fixedDirectory ?? GameEngine.CurrentOrNull?.Settings.DataDirectory;
            return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, Analytics.FILE_NAME);
        }
    }

    public void GameStart(string _levelName)
    {
        Log.Info("analytics: start " + _levelName);
        Append(Line("start", _levelName, null, null));
    }

    public void GameFinish(string _levelName, bool _completed, int _score)
    {
        Log.Info($"analytics: finish {_levelName} completed={_completed} score={_score}");
        Append(Line("finish", _levelName, _completed, _score));
    }

    private string Line(string ev, string level, bool? completed, int? score)
    {
        using var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", ev);
            w.WriteString("level", level ?? "");
            if (completed is { } c) w.WriteBoolean("completed", c);
            if (score is { } s) w.WriteNumber("score", s);
            w.WriteString("time", Clock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Append(string line)
    {
        var path = FilePath;
        if (path is null) return;
        var dir = Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(dir);
            // Never through a link, never into a FIFO or a device (SafeFile.Append checks before writing).
            SafeFile.Append(path, Encoding.UTF8.GetBytes(line + "\n"));
            if (failedDirectory == dir) failedDirectory = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (failedDirectory == dir) return;
            failedDirectory = dir;
            // Said once, as a failing save is: the player's reports go nowhere until it can be written again.
            Log.User($"analytics: cannot write {path}: {e.Message}; reports are only logged");
        }
    }
}
