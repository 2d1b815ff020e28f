/*
 * Checks that analytics reports are written as JSON lines when there is a usable data folder, and
 * are logged in every case tested here. Each test creates an engine, sets the static
 * Analytics.Reporter and sends reports through Analytics, then reads the file or the captured log.
 * The constructor hooks the log and silences its output; Dispose restores both and clears the
 * reporter.
 */
using System.Text.Json;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Tests.Progress;

[Collection("Engine")]
public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so runs cannot see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vantrel-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel level, string text)> _logs = new();

    public AnalyticsTests()
    {
        Log.Listener += OnLog;
        Log.Output = TextWriter.Null;
    }

    private void OnLog(LogLevel level, string text) => _logs.Add((level, text));

    public void Dispose()
    {
        Log.Listener -= OnLog;
        Log.Output = Console.Error;
        Analytics.Reporter = null!;
        // One test puts a plain file at this path, so both kinds are handled. A failed clean-up is
        // ignored, so that it does not fail the test.
        try { if (File.Exists(_dir)) File.Delete(_dir); else if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_start_and_a_finish_are_appended_as_json_lines_to_the_engines_data_folder_and_logged()
    {
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, DataDirectory = _dir });
        // A fixed clock with an offset of nine hours. 05:06 local time must be written as 20:06
        // UTC on the day before, with the 89 milliseconds kept.
        var when = new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.FromHours(9));
        Analytics.Reporter = new JsonLinesReporter { Clock = () => when };
        Analytics.GameStart(Analytics.LevelName(1));
        Analytics.GameFinish(Analytics.LevelName(1), true, 0);
        Analytics.GameStart("Stage_\"2\"");

        var lines = File.ReadAllLines(Path.Combine(_dir, Analytics.FILE_NAME));
        Assert.Equal(3, lines.Length);
        Assert.Equal("""{"event":"start","level":"Stage_1","time":"2026-03-03T20:06:07.089Z"}""", lines[0]);
        Assert.Equal("""{"event":"finish","level":"Stage_1","completed":true,"score":0,"time":"2026-03-03T20:06:07.089Z"}""", lines[1]);
        // Parsed back and not compared as text, so the test does not depend on how the quotes are
        // escaped.
        Assert.Equal("Stage_\"2\"", JsonDocument.Parse(lines[2]).RootElement.GetProperty("level").GetString());
        Assert.Contains(_logs, l => l.text == "analytics: start Stage_1");
        Assert.Contains(_logs, l => l.text == "analytics: finish Stage_1 completed=True score=0");
    }

    [Fact]
    public void An_unusable_data_folder_is_reported_once_and_the_reports_go_on_being_logged()
    {
        // A file occupies the path, so the folder cannot be created and writing fails.
        File.WriteAllText(_dir, "a file where the data folder should be");
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true });
        Analytics.Reporter = new JsonLinesReporter(_dir);
        Analytics.GameStart("Stage_1");
        Analytics.GameFinish("Stage_1", true, 0);
        Analytics.GameStart("Stage_1");
        // Three reports are sent but one warning is expected, while both start reports still reach
        // the log.
        Assert.Single(_logs, l => l.level == LogLevel.Warning && l.text.StartsWith("analytics: cannot write", StringComparison.Ordinal));
        Assert.Equal(2, _logs.Count(l => l.text == "analytics: start Stage_1"));
        Assert.True(File.Exists(_dir));
    }

    [Fact]
    public void Without_a_data_folder_the_reports_are_only_logged()
    {
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true });
        // Neither the engine nor the reporter is given a folder, so FilePath is null and there is
        // nothing to write to; that must not count as a warning.
        var reporter = new JsonLinesReporter();
        Assert.Null(reporter.FilePath);
        Analytics.Reporter = reporter;
        Analytics.GameFinish("Stage_1", true, 0);
        Assert.Contains(_logs, l => l.text == "analytics: finish Stage_1 completed=True score=0");
        Assert.DoesNotContain(_logs, l => l.level >= LogLevel.Warning);
    }
}
