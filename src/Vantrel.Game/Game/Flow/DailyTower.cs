using System.Globalization;
using System.Text;

namespace Vantrel.Game.Flow;

/// <summary>The day's tower: one seed per UTC calendar day, the same in every copy of the game, so that every
/// player climbs the same course that day.</summary>
public static class DailyTower
{
    /// <summary>The written form of a day: "YYYY-MM-DD".</summary>
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>The clock the day is read from (tests pin it).</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Today's date in UTC.</summary>
    public static DateOnly Today() => DateOnly.FromDateTime(UtcNow());

    public static string Key(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a day written as YYYY-MM-DD (a real calendar day from year 2000 to 9999); otherwise a
    /// message saying what is wrong.</summary>
    public static bool TryParse(string? text, out DateOnly date, out string error)
    {
        date = default;
        error = "";
        if (string.IsNullOrWhiteSpace(text) || text.Length != 10 ||
            !DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date))
        {
            error = $"a day is written YYYY-MM-DD, such as 2026-12-25, not '{text}'";
            return false;
        }
        if (date.Year < 2000)
        {
            error = $"the daily tower starts in the year 2000, not '{text}'";
            return false;
        }
        return true;
    }

    /// <summary>The seed of the day's course: a fixed hash (FNV-1a, then a SplitMix64 finish) of the day's key,
    /// the same on every machine and in every run of the game.</summary>
    public static ulong Seed(DateOnly date)
    {
        var h = 14695981039346656037UL;
        foreach (var b in Encoding.ASCII.GetBytes("vantrel-daily-" + Key(date)))
        {
            h ^= b;
            h = unchecked(h * 1099511628211UL);
        }
        h = unchecked(h + 0x9E3779B97F4A7C15UL);
        h = unchecked((h ^ (h >> 30)) * 0xBF58476D1CE4E5B9UL);
        h = unchecked((h ^ (h >> 27)) * 0x94D049BB133111EBUL);
        return h ^ (h >> 31);
    }
}
