using System.Globalization;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Progress;

/// <summary>Counts over every run played, kept in the save file: runs, height climbed, coins collected, and how
/// runs ended. The best height is the stored best; the daily streak is the daily tower's.</summary>
public static class RunStatistics
{
    public const string PREF_STAT_RUNS = "PREF_STAT_RUNS";
    public const string PREF_STAT_HEIGHT = "PREF_STAT_HEIGHT";
    public const string PREF_STAT_COINS = "PREF_STAT_COINS";
    public const string PREF_STAT_NEEDLE = "PREF_STAT_NEEDLE";
    public const string PREF_STAT_FALL = "PREF_STAT_FALL";

    public static int Runs => PlayerPrefs.GetInt(PREF_STAT_RUNS, 0);
    public static float TotalHeight => PlayerPrefs.GetFloat(PREF_STAT_HEIGHT, 0f);
    public static int Coins => PlayerPrefs.GetInt(PREF_STAT_COINS, 0);
    public static int ByNeedle => PlayerPrefs.GetInt(PREF_STAT_NEEDLE, 0);
    public static int ByFall => PlayerPrefs.GetInt(PREF_STAT_FALL, 0);

    private static int Add(int a, int b) => (int)Math.Clamp((long)a + Math.Max(0, b), 0, int.MaxValue);

    /// <summary>Counts one finished run: its best height, the coins it collected and what ended it ("needle",
    /// "fell" or anything else, which counts only as a run).</summary>
    public static void CountRun(float height, int coins, string cause, bool _save)
    {
        PlayerPrefs.SetInt(PREF_STAT_RUNS, Add(Runs, 1));
        var total = TotalHeight + MathF.Max(0f, height);
        PlayerPrefs.SetFloat(PREF_STAT_HEIGHT, float.IsFinite(total) ? total : TotalHeight);
        PlayerPrefs.SetInt(PREF_STAT_COINS, Add(Coins, coins));
        if (cause == "needle") PlayerPrefs.SetInt(PREF_STAT_NEEDLE, Add(ByNeedle, 1));
        else if (cause == "fell") PlayerPrefs.SetInt(PREF_STAT_FALL, Add(ByFall, 1));
        if (_save) PlayerPrefs.Save();
    }

    /// <summary>The statistics as lines of label and value, for the panel that shows them.</summary>
    public static List<(string label, string value)> Lines(DateOnly today)
    {
        var inv = CultureInfo.InvariantCulture;
        var streak = DailyProgress.Streak(today);
        return new List<(string, string)>
        {
            ("Runs played", Runs.ToString("N0", inv)),
            ("Height climbed", TotalHeight.ToString("N1", inv)),
            ("Best height", GameSaveData.GetBestScore().ToString("N1", inv)),
            ("Coins collected", Coins.ToString("N0", inv)),
            ("Ended by a needle", ByNeedle.ToString("N0", inv)),
            ("Ended by a fall", ByFall.ToString("N0", inv)),
            ("Daily streak", streak == 1 ? "1 day" : streak.ToString(inv) + " days"),
        };
    }
}
