using Vantrel.Engine;

namespace Vantrel.Game.Flow;

/// <summary>Where the publisher's game-start and game-finish reports go.</summary>
public interface IAnalyticsReporter
{
    void GameStart(string _levelName);
    void GameFinish(string _levelName, bool _completed, int _score);
}

/// <summary>The publisher's analytics: reports go to the installed reporter (by default only the log).</summary>
public static class Analytics
{
    private static IAnalyticsReporter reporter = new LogReporter();

    /// <summary>The reporter in use; setting none restores the log-only one.</summary>
    public static IAnalyticsReporter Reporter
    {
        get => reporter;
        set => reporter = value ?? new LogReporter();
    }

    /// <summary>The level name of a report: "Stage_" followed by the level number.</summary>
    public static string LevelName(int _level) => "Stage_" + _level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void GameStart(string _levelName) => Guard(() => reporter.GameStart(_levelName));

    public static void GameFinish(string _levelName, bool _completed, int _score)
        => Guard(() => reporter.GameFinish(_levelName, _completed, _score));

    private static void Guard(Action report)
    {
        try
        {
            report();
        }
        catch (Exception e)
        {
            Log.Warning("analytics report failed: " + e.Message);
        }
    }

    private sealed class LogReporter : IAnalyticsReporter
    {
        public void GameStart(string _levelName) => Log.Info("analytics: start " + _levelName);

        public void GameFinish(string _levelName, bool _completed, int _score)
            => Log.Info($"analytics: finish {_levelName} completed={_completed} score={_score}");
    }
}
