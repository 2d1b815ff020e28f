using System.Globalization;
using System.Text;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Progress;

/// <summary>The daily tower's saved progress: the best height of each day (only the last <see cref="KEEP_DAYS"/>
/// days are kept, so the save file stays small), the streak of days in a row with a daily run, and the ghost
/// switch.</summary>
public static class DailyProgress
{
    public const string PREF_DAILY_BESTS = "PREF_DAILY_BESTS";
    public const string PREF_DAILY_STREAK = "PREF_DAILY_STREAK";
    public const string PREF_DAILY_LAST = "PREF_DAILY_LAST";
    public const string PREF_GHOST = "PREF_GHOST";

    /// <summary>Days whose best height is kept.</summary>
    public const int KEEP_DAYS = 30;

    /// <summary>The stored list of daily bests as it may be kept: readable entries only, the newest
    /// <see cref="KEEP_DAYS"/> days.</summary>
    public static string CleanBests(string _stored) => Write(Parse(_stored));

    /// <summary>A stored day as it may be kept: a day written YYYY-MM-DD, or nothing.</summary>
    public static string CleanDay(string _stored) => DailyTower.TryParse(_stored, out _, out _) ? _stored : "";

    /// <summary>The kept days and their best heights, oldest first. Entries that cannot be read are dropped.</summary>
    public static List<(string day, float best)> Bests() => Parse(PlayerPrefs.GetString(PREF_DAILY_BESTS, ""));

    private static List<(string day, float best)> Parse(string stored)
    {
        var list = new List<(string day, float best)>();
        foreach (var entry in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = entry.IndexOf('=');
            if (eq <= 0) continue;
            var day = entry[..eq];
            if (!DailyTower.TryParse(day, out _, out _)) continue;
            if (!float.TryParse(entry[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var h) || !float.IsFinite(h) || h < 0) continue;
            var found = list.FindIndex(e => e.day == day);
            if (found >= 0) list[found] = (day, MathF.Max(list[found].best, h));
            else list.Add((day, h));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.day, b.day));
        while (list.Count > KEEP_DAYS) list.RemoveAt(0);
        return list;
    }

    private static string Write(List<(string day, float best)> list)
    {
        var sb = new StringBuilder();
        foreach (var (d, b) in list)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(d).Append('=').Append(b.ToString("0.0", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The best height of <paramref name="day"/>, or null when no daily run of that day is kept.</summary>
    public static float? GetBest(string day)
    {
        foreach (var (d, b) in Bests()) if (d == day) return b;
        return null;
    }

    /// <summary>Stores a new best of a day (only when higher) and keeps the newest <see cref="KEEP_DAYS"/> days;
    /// the daily records of days dropped are removed from the data folder. True when it was a new best.</summary>
    public static bool SetBest(string day, float height, bool _save)
    {
        var list = Bests();
        var i = list.FindIndex(e => e.day == day);
        if (i >= 0 && list[i].best >= height) return false;
        if (i >= 0) list[i] = (day, height);
        else list.Add((day, height));
        list.Sort((a, b) => string.CompareOrdinal(a.day, b.day));
        while (list.Count > KEEP_DAYS) list.RemoveAt(0);
        PlayerPrefs.SetString(PREF_DAILY_BESTS, Write(list));
        if (_save) PlayerPrefs.Save();
        var kept = new List<string>();
        foreach (var (d, _) in list) kept.Add(d);
        RunFiles.PruneDaily(kept);
        return list.Exists(e => e.day == day);
    }

    /// <summary>Counts a daily run played on <paramref name="today"/> into the streak of days in a row.</summary>
    public static void CountDay(DateOnly today, bool _save)
    {
        var key = DailyTower.Key(today);
        var last = PlayerPrefs.GetString(PREF_DAILY_LAST, "");
        if (last == key) return;
        var streak = PlayerPrefs.GetInt(PREF_DAILY_STREAK, 0);
        streak = DailyTower.TryParse(last, out var lastDay, out _) && lastDay.AddDays(1) == today ? Math.Max(streak, 0) + 1 : 1;
        PlayerPrefs.SetInt(PREF_DAILY_STREAK, streak);
        PlayerPrefs.SetString(PREF_DAILY_LAST, key);
        if (_save) PlayerPrefs.Save();
    }

    /// <summary>Days in a row with a daily run, up to today; 0 once a day has been missed.</summary>
    public static int Streak(DateOnly today)
    {
        if (!DailyTower.TryParse(PlayerPrefs.GetString(PREF_DAILY_LAST, ""), out var last, out _)) return 0;
        if (last != today && last.AddDays(1) != today) return 0;
        return Math.Max(0, PlayerPrefs.GetInt(PREF_DAILY_STREAK, 0));
    }

    /// <summary>Ghosts are shown in daily runs (on unless switched off in the options).</summary>
    public static bool IsGhostOn() => PlayerPrefs.GetInt(PREF_GHOST, 1) != 0;

    public static void SetGhost(bool _on, bool _save)
    {
        PlayerPrefs.SetInt(PREF_GHOST, _on ? 1 : 0);
        if (_save) PlayerPrefs.Save();
    }
}
