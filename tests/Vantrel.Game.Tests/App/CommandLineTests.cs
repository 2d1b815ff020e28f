/*
 * Pins down how command line arguments become AppOptions or a refusal, and how recorded taps
 * survive being saved and replayed. The parser's code is null when the program should go on, 0
 * after help or version, and 2 for wrong arguments, with the reason on the error writer. The
 * recording tests send a TapRecording through text and back, then play one into an engine with
 * TapReplayer while a TapRecorder listens, and expect the same frame numbers to come out.
 */
using Vantrel.Engine.Core;

namespace Vantrel.Game.Tests.App;

public sealed class CommandLineTests
{
    /// <summary>
    /// Normal output goes to a writer that is dropped, so the help and version tests judge the exit
    /// code alone.
    /// </summary>
    private static (int? code, AppOptions o, string err) Parse(params string[] args)
    {
        var err = new StringWriter();
        var code = CommandLine.Parse(args, out var o, new StringWriter(), err);
        return (code, o, err.ToString());
    }

    [Theory]
    [InlineData("--frames abc", "--frames takes a whole number")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--seed x1", "--seed takes a whole number")]
    [InlineData("--window 450", "--window takes a size")]
    [InlineData("--window 10x10", "--window takes a size")]
    [InlineData("--screenshot a.png", "--screenshot needs --screenshot-frame")]
    [InlineData("--screenshot-frame 3", "--screenshot-frame needs --screenshot")]
    [InlineData("--autoplay-until nan", "--autoplay-until takes a height")]
    [InlineData("--input /nonexistent/file", "no such file")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--msaa 8x", "--msaa takes auto, on or off")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--daily 2026-02-30", "--daily: a day is written YYYY-MM-DD")]
    [InlineData("--daily tomorrow", "--daily: a day is written YYYY-MM-DD")]
    [InlineData("--daily 1999-12-31", "--daily: the daily tower starts in the year 2000")]
    [InlineData("--headless --screenshot a.png --screenshot-frame 3", "cannot be used with --headless")]
    [InlineData("--record /", "is a folder")]
    public void Wrong_arguments_exit_2_with_a_message_and_the_usage(string args, string message)
    {
        // Splitting on spaces makes the argument array, so a row cannot express an empty argument
        // or one with a space in it; empty file names therefore have a test of their own.
        var (code, _, err) = Parse(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(message, err);
        Assert.Contains("usage: vantrel", err);
    }

    [Theory]
    [InlineData("--record", "--record needs a file name")]
    [InlineData("--input", "--input needs a file name")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    public void An_empty_file_name_is_refused_when_parsing(string option, string message)
    {
        var (code, _, err) = Parse(option, "");
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void Good_arguments_fill_the_options()
    {
        var (code, o, _) = Parse("--headless", "--frames", "600", "--seed", "42", "--fixed-step", "--window", "600x900",
            "--autoplay-until", "200", "--data-dir", "/tmp/x", "--verbose", "--no-frame-cap");
        Assert.Null(code);
        Assert.True(o.Headless && o.FixedStep && o.Autoplay && o.Verbose && o.SeedGiven && o.NoFrameCap);
        Assert.False(Parse("--headless").o.NoFrameCap);
        // Msaa has three states: null stands both for an absent option and for auto, while on and
        // off give true and false.
        Assert.Equal(new bool?[] { null, null, true, false },
            new[] { Parse().o.Msaa, Parse("--msaa", "auto").o.Msaa, Parse("--msaa", "on").o.Msaa, Parse("--msaa", "off").o.Msaa });
        Assert.Equal((600, 42UL, 600, 900, 200f, "/tmp/x"), (o.Frames, o.Seed, o.WindowWidth!.Value, o.WindowHeight!.Value, o.AutoplayUntil!.Value, o.DataDir!));
    }

    [Fact]
    public void Daily_takes_a_day_or_today()
    {
        var (code, o, _) = Parse("--daily", "2026-03-01", "--headless");
        Assert.Null(code);
        Assert.Equal(new DateOnly(2026, 3, 1), o.Daily);
        (code, o, _) = Parse("--daily", "--headless");
        // The day is optional. The word after --daily is another option here, so the parser must
        // use today and still read --headless for itself.
        Assert.Null(code);
        Assert.Equal(Vantrel.Game.Flow.DailyTower.Today(), o.Daily);
        Assert.True(o.Headless);
    }

    [Fact]
    public void Help_and_version_exit_0()
    {
        Assert.Equal(0, Parse("--help").code);
        Assert.Equal(0, Parse("--version").code);
    }
}

/// <summary>
/// Test classes with the same collection name do not run in parallel with each other, which keeps
/// their engines from being stepped at the same time.
/// </summary>
[Collection("Engine")]
public sealed class TapRecordingTests
{
    [Fact]
    public void A_recording_round_trips_and_bad_ones_are_refused()
    {
        var r = new TapRecording { Seed = 99 };
        r.TapFrames.AddRange(new[] { 40, 41, 90 });
        Assert.True(TapRecording.TryParse(r.Serialize(), out var back, out _));
        Assert.Equal(99UL, back.Seed);
        Assert.Equal(new[] { 40, 41, 90 }, back.TapFrames);

        // In turn: empty text, an unknown first line, a missing seed, a tap frame given twice, and
        // a frame that is not a number.
        foreach (var bad in new[] { "", "hello", "vantrel-taps 1\ntap 3\n", "vantrel-taps 1\nseed 1\ntap 5\ntap 5\n", "vantrel-taps 1\nseed 1\ntap x\n" })
        {
            Assert.False(TapRecording.TryParse(bad, out _, out var why));
            Assert.NotEmpty(why);
        }
    }

    [Fact]
    public void Replayed_taps_begin_on_their_frames_and_are_recorded_again()
    {
        using var e = new Vantrel.Engine.Core.GameEngine(new EngineOptions { FixedFrameTime = true });
        var r = new TapRecording { Seed = 1 };
        // Frames 3 and 4 are neighbours on purpose: the first tap must be over in time for the
        // second to begin as a new touch. A finger simply kept down would give one Began instead
        // of two.
        r.TapFrames.AddRange(new[] { 3, 4, 10 });
        e.AddInputSource(new TapReplayer(r));
        var again = new TapRecorder(e, 1);
        var began = new List<int>();
        e.InputSampled += () =>
        {
            // Counting the Began phase alone notes a tap once, however many frames it lasts.
            if (e.Input.TouchCount > 0 && e.Input.GetTouch(0).Phase == TouchPhase.Began) began.Add(e.Time.FrameCount);
        };
        for (var i = 0; i < 12; i++) e.Step();
        Assert.Equal(new[] { 3, 4, 10 }, began);
        Assert.Equal(new[] { 3, 4, 10 }, again.Recording.TapFrames);
    }
}
