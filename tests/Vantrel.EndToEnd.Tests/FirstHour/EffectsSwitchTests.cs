/*
 * Runs the real game twice on one data folder, records its sound through a PulseAudio server
 * started for the test, and compares how loud the two runs are. The attribute first settles
 * whether the needed tools and sound are present. Each session then goes from the title into
 * RecordPlay and a clean close; the second turns the effects off on the way. The server is created
 * before both sessions and outlives them, and the shared folder lets the stored switch be read
 * back at the end.
 */
using System.Diagnostics;
using Vantrel.Engine.Audio;
using Xunit.Abstractions;
using static Vantrel.EndToEnd.Tests.FirstHour.Screens;

namespace Vantrel.EndToEnd.Tests.FirstHour;

/// <summary>A window fact that needs xdotool, import and a PulseAudio server of our own; skipped with the reason otherwise.</summary>
public sealed class WindowSoundFactAttribute : FactAttribute
{
    public WindowSoundFactAttribute()
    {
        foreach (var t in new[] { "xdotool", "import" })
            if (!Harness.HasTool(t))
            {
                Skip = $"{t} is not installed (apt-get install xdotool imagemagick)";
                return;
            }
        // A null Skip lets the test run. The early return above keeps this assignment from
        // overwriting the missing-tool reason.
        Skip = new SoundFactAttribute().Skip;
    }
}

/// <summary>The options dialog's sound switch, heard through a null sink: jumps sound with the effects on and are
/// silent once they are switched off, and the choice is stored.</summary>
public sealed class EffectsSwitchTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbDisplay _x;
    private readonly ITestOutputHelper _out;

    public EffectsSwitchTests(XvfbFixture fixture, ITestOutputHelper output)
    {
        _x = fixture.Display;
        _out = output;
    }

    /// <summary>Records the sink while PLAY is tapped and the climber jumps for a few seconds; returns the RMS level.</summary>
    private static double RecordPlay(PlayerSession s, PulseServer pulse, string wav)
    {
        // The tap, the wait for the run and the jumps happen inside the callback, so the recording
        // spans them; the file is read only once Record has returned.
        pulse.Record(wav, () =>
        {
            s.Tap(Play.x, Play.y);
            s.WaitForLog("analytics: start", 1, 10000, what: "PLAY starting the run");
            var t = Stopwatch.StartNew();
            while (t.ElapsedMilliseconds < 4000)
            {
                s.Key("space");
                Thread.Sleep(250);
            }
        });
        var clip = AudioClip.FromWav("rec", File.ReadAllBytes(wav), out var error);
        Assert.True(clip is not null, $"the recording {wav} cannot be read: {error}");
        var data = clip!.Data;
        double sum = 0;
        // Squaring keeps positive and negative samples from cancelling: 0.1 and -0.1 give
        // sqrt(0.02 / 2) = 0.1, while pure silence gives 0.
        foreach (var x in data) sum += (double)x * x;
        // Without this check an empty or cut-off recording could pass for silence in the
        // effects-off run.
        Assert.True(clip.Length > 3, $"the recording is only {clip.Length:0.0} s long");
        return Math.Sqrt(sum / Math.Max(1, data.Length));
    }

    [WindowSoundFact]
    public void Switching_the_effects_off_in_the_options_silences_the_jumps_and_is_stored()
    {
        Assert.True(_x.Display is not null, _x.Problem);
        using var pulse = new PulseServer();
        Assert.True(pulse.Ready, pulse.Problem);
        var data = Harness.NewTempDir("effects-data");
        var shots = Harness.NewTempDir("effects-shots");
        // A player who has made a profile; music off, so that only the effects can sound.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"version":1,"ints":{"PREF_OPEN_PROFILE":1,"PREF_PLAYER_COUNTRY":7,"PREF_BGM_FLG":0},"strings":{"PREF_PLAYER_NAME":"Mika"}}""");
        var env = pulse.Env();

        double on, off;
        using (var s = new PlayerSession(_x.Display!, data, shots, ["--seed", "3"], env))
        {
            FirstHourTests.WaitForScreen(s, "on-title", p => PlayButton(p) > 0.5, p => $"play button {PlayButton(p):0.00}", "the title");
            // The prefs written above hold no PREF_SE_FLG, so this run relies on the effects being
            // on by default.
            on = RecordPlay(s, pulse, Path.Combine(data, "on.wav"));
            Assert.DoesNotContain("no sound device", s.Log);
            Assert.True(s.Close() == 0, "closing the window should exit 0");
        }

        using (var s = new PlayerSession(_x.Display!, data, shots, ["--seed", "3"], env))
        {
            FirstHourTests.WaitForScreen(s, "off-title", p => PlayButton(p) > 0.5, p => $"play button {PlayButton(p):0.00}", "the title");
            s.Tap(Options.x, Options.y);
            FirstHourTests.WaitForScreen(s, "off-options", p => OptionsDialog(p) > 0.6, p => $"options frame {OptionsDialog(p):0.00}", "the options dialog");
            Thread.Sleep(500); // its opening animation, during which it ignores taps
            s.Tap(OptionsSound.x, OptionsSound.y);
            // Waiting here, before OK is tapped, shows that the tap on the switch itself stores
            // the 0.
            s.WaitForPref("ints", "PREF_SE_FLG", v => v.GetInt32() == 0, "= 0 after switching the sound effects off");
            s.Tap(OptionsOk.x, OptionsOk.y);
            // The dialog must be gone as well, because RecordPlay taps PLAY straight away.
            FirstHourTests.WaitForScreen(s, "off-title-again", p => PlayButton(p) > 0.5 && OptionsDialog(p) < 0.2,
                p => $"play button {PlayButton(p):0.00}, options frame {OptionsDialog(p):0.00}", "the title after OK");
            off = RecordPlay(s, pulse, Path.Combine(data, "off.wav"));
            // A session that found no sound device would be silent too, and would pass the level
            // check for the wrong reason.
            Assert.DoesNotContain("no sound device", s.Log);
            Assert.True(s.Close() == 0, "closing the window should exit 0");
        }

        _out.WriteLine($"RMS with the effects on {on:0.00000}, off {off:0.00000}");
        Assert.True(on > 0.005, $"with the effects on, tapping PLAY and jumping should be heard: RMS {on:0.00000}");
        // The limit scales with the first run: at 0.02 with effects on, the second must stay below
        // 0.001.
        Assert.True(off < on / 20, $"with the effects off the recording should be (nearly) silent: RMS {off:0.00000} against {on:0.00000} with them on");
        // Read after the session has ended; a missing entry gives null, which is not 0, and fails
        // too.
        Assert.True(PlayerSession.Pref(data, "ints", "PREF_SE_FLG")?.GetInt32() == 0, "the effects switch was not kept at exit");
    }
}
