using System.Text.RegularExpressions;

namespace Vantrel.EndToEnd.Tests.Replay;

/// <summary>A recorded run replayed in other processes is the same run, frame for frame.</summary>
public sealed class ReplayTests
{
    private static string Summary(string stderr)
    {
        var m = Regex.Match(stderr, @"run summary: (.*)");
        Assert.True(m.Success, "no run summary in the log:\n" + stderr);
        return m.Groups[1].Value.Trim();
    }

    private static string Game(params string[] args)
    {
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
        var first = Game("--headless", "--input", rec, "--frames", frames, "--data-dir", Path.Combine(dir, "b"), "--verbose");
        var second = Game("--headless", "--input", rec, "--frames", frames, "--data-dir", Path.Combine(dir, "c"), "--verbose");
        Assert.Equal(played, first);
        Assert.Equal(first, second);
        Assert.Matches(@"height=[1-9]", played); // it really climbed
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
