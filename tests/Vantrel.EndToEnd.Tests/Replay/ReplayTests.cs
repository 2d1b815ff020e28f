/*
 * Runs the built game headless in separate processes and compares what they write to stderr, so
 * equal results cannot come from state shared inside one process. Game starts the program, insists
 * on exit code 0 and passes stderr to Summary, whose text the tests compare; DailyCourse does the
 * same for the line that describes a day's course. Each test gives its processes separate data
 * folders below one temporary folder, so the recording is the only thing handed from one run to
 * the next. That folder is deleted only after all assertions have held, which leaves it for
 * inspection after a failure.
 */
using System.Text.RegularExpressions;

namespace Vantrel.EndToEnd.Tests.Replay;

/// <summary>A recorded run replayed in other processes is the same run, frame for frame.</summary>
public sealed class ReplayTests
{
    private static string Summary(string stderr)
    {
        // The dot stops at the line break, so the group holds the rest of that one line; if there
        // were several summaries, the first would count.
        var m = Regex.Match(stderr, @"run summary: (.*)");
        Assert.True(m.Success, "no run summary in the log:\n" + stderr);
        return m.Groups[1].Value.Trim();
    }

    private static string Game(params string[] args)
    {
        // A run that exceeds the four minutes is killed and comes back as -1, so a hang fails on
        // the exit code below.
        var (code, _, err) = Harness.Run("dotnet", new[] { Harness.AppDll }.Concat(args), timeoutMs: 240000);
        Assert.True(code == 0, $"exit {code}:\n{err}");
        return Summary(err);
    }

    [Fact]
    public void A_recorded_run_replays_the_same_in_two_separate_processes()
    {
        var dir = Harness.NewTempDir("replay");
        var rec = Path.Combine(dir, "run.taps");
        const string frames = "2400";
        // The built-in player gets through the title and the profile on a fresh data folder, climbs and plays on.
        var played = Game("--headless", "--fixed-step", "--seed", "21", "--frames", frames, "--autoplay",
            "--record", rec, "--data-dir", Path.Combine(dir, "a"), "--verbose");
        Assert.True(File.Exists(rec));
        Assert.Contains("tap ", File.ReadAllText(rec));
        // The replays get neither --seed nor --autoplay, so whatever makes them equal to the first
        // run has to come from the recording.
        var first = Game("--headless", "--input", rec, "--frames", frames, "--data-dir", Path.Combine(dir, "b"), "--verbose");
        var second = Game("--headless", "--input", rec, "--frames", frames, "--data-dir", Path.Combine(dir, "c"), "--verbose");
        Assert.Equal(played, first);
        Assert.Equal(first, second);
        // The first digit must be 1 to 9: a height of 0.8 fails. Without this, runs that all stood
        // still would count as equal.
        Assert.Matches(@"height=[1-9]", played); // it really climbed
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string DailyCourse(string day, string dir)
    {
        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--daily", day, "--frames", "30", "--verbose", "--data-dir", dir]);
        Assert.True(code == 0, $"exit {code}:\n{err}");
        var m = Regex.Match(err, @"course: daily " + day + @" parts (\S+)");
        Assert.True(m.Success, "no course line in the log:\n" + err);
        return m.Groups[1].Value;
    }

    [Fact]
    public void The_days_tower_is_the_same_in_two_fresh_processes_and_another_day_builds_another()
    {
        var dir = Harness.NewTempDir("daily");
        var a = DailyCourse("2026-03-01", Path.Combine(dir, "a"));
        var b = DailyCourse("2026-03-01", Path.Combine(dir, "b"));
        var c = DailyCourse("2026-03-02", Path.Combine(dir, "c"));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // This day has the right form but is not in the calendar, so checking the pattern of
        // digits alone would not refuse it.
        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--daily", "2026-02-30", "--data-dir", Path.Combine(dir, "d")]);
        Assert.Equal(2, code);
        Assert.Contains("--daily: a day is written YYYY-MM-DD", err);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_run_kept_in_the_data_folder_replays_in_another_process_and_a_damaged_one_is_refused()
    {
        var dir = Harness.NewTempDir("vrun");
        var played = Game("--headless", "--autoplay-until", "15", "--seed", "7", "--frames", "700", "--data-dir", Path.Combine(dir, "a"), "--verbose");
        var file = Path.Combine(dir, "a", "replays", "last.vrun");
        Assert.True(File.Exists(file), "no last.vrun: " + played);
        // Takes the second field of the first entry: "ends=[412:37.5:" would give "37.5".
        var height = Regex.Match(played, @"ends=\[\d+:([\d.]+):").Groups[1].Value;
        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--input", file, "--frames", "700", "--data-dir", Path.Combine(dir, "b"), "--verbose"], timeoutMs: 240000);
        Assert.True(code == 0, err);
        Assert.Contains($"replay finished: frame", err);
        Assert.Contains($"height {height}, as recorded", err);
        var bad = Path.Combine(dir, "bad.vrun");
        // Cuts the recording in the middle. It must have at least 2000 characters, or the slice
        // itself throws.
        File.WriteAllText(bad, File.ReadAllText(file)[..2000]);
        (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--input", bad, "--frames", "10", "--data-dir", Path.Combine(dir, "c")]);
        Assert.Equal(2, code);
        Assert.Contains("is not usable", err);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
