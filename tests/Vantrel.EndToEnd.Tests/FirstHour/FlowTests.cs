using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Vantrel.EndToEnd.Tests.FirstHour.Screens;

namespace Vantrel.EndToEnd.Tests.FirstHour;

/// <summary>A finished game's flow in the real window: a first session by keys alone, the back key on every
/// screen, the pause by key and by the window losing its focus, SIGTERM during a run; screens centred in windows
/// of every shape and in full screen, and clicks too short for a frame.</summary>
public sealed partial class FlowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbDisplay _x;
    private readonly ITestOutputHelper _out;

    public FlowTests(XvfbFixture fixture, ITestOutputHelper output)
    {
        _x = fixture.Display;
        _out = output;
    }

    private static void WaitFor(PlayerSession s, string name, Func<Picture, bool> ok, Func<Picture, string> describe, string what, int timeoutMs = 15000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        var last = "";
        while (DateTime.UtcNow < deadline && !s.HasExited)
        {
            using var p = new Picture(s.Shot(name));
            if (ok(p)) return;
            last = describe(p);
            Thread.Sleep(150);
        }
        Assert.Fail($"expected {what} within {timeoutMs / 1000} s; the last screenshot ({name}.png in {s.ShotDir}) showed {last}" +
            (s.HasExited ? " (the game exited)" : "") + "\nlog tail:\n" + PlayerSession.Tail(s.Log));
    }

    private static string Describe(Picture p) =>
        $"play button {PlayButton(p):0.00}, dialog {Dialog(p):0.00}, dimmed {Dimmed(p):0.00}, quit dialog {QuitDialog(p):0.00}, resume {ResumeButton(p):0.00}";

    /// <summary>The "Quit?" message dialog's white frame above its text (450 x 800 window).</summary>
    private static double QuitDialog(Picture p) => p.Share(80, 322, 370, 350, White);

    /// <summary>The pause panel's green RESUME button (450 x 800 window).</summary>
    private static double ResumeButton(Picture p) => p.Share(150, 325, 300, 360, Green);

    [GeneratedRegex(@"run ended by quitting at height (\d+(?:\.\d+)?)")]
    private static partial Regex QuitHeightRe();

    private static float[] QuitHeights(string log)
        => QuitHeightRe().Matches(log).Select(m => float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();

    private static void Climb(PlayerSession s, int taps)
    {
        for (var i = 0; i < taps; i++)
        {
            s.Key("space");
            Thread.Sleep(280);
        }
    }

    [WindowFact("xdotool", "import")]
    public void A_first_session_by_keys_alone_with_the_back_key_the_pause_and_sigterm_keeping_the_best_height()
    {
        var data = Harness.NewTempDir("flow-keys");
        var shots = Harness.NewTempDir("flow-keys-shots");
        var record = Path.Combine(data, "taps.txt");
        _out.WriteLine("screenshots in " + shots);
        using var s = new PlayerSession(_x.Display!, data, shots, ["--seed", "11", "--record", record]);
        WaitFor(s, "01-title", p => PlayButton(p) > 0.5, Describe, "the title");

        // The back key on the title asks "Quit?"; the back key again (NO) stays.
        s.Key("Escape");
        WaitFor(s, "02-quit", p => QuitDialog(p) > 0.8, Describe, "the Quit? dialog");
        s.Key("Escape");
        WaitFor(s, "03-title-stays", p => PlayButton(p) > 0.5 && QuitDialog(p) < 0.3, Describe, "the title again after NO");

        // Enter presses PLAY; the back key closes the profile panel back to the title.
        s.Key("Return");
        WaitFor(s, "04-profile", p => Dialog(p) > 0.6 && Dimmed(p) < 0.6, Describe, "the profile panel");
        s.Key("Escape");
        WaitFor(s, "05-title-from-profile", p => PlayButton(p) > 0.5 && Dialog(p) < 0.3, Describe, "the title after the back key");

        // Enter again: the panel, then the name box (the default while no name is there), typing, Enter, and OK.
        s.Key("Return");
        WaitFor(s, "06-profile", p => Dialog(p) > 0.6 && Dimmed(p) < 0.6, Describe, "the profile panel");
        s.Key("Return");
        WaitFor(s, "07-name-entry", p => Dimmed(p) > 0.9, Describe, "the text entry");
        s.Type("Mika");
        s.Key("Return");
        WaitFor(s, "08-named", p => Dialog(p) > 0.6 && Dimmed(p) < 0.6, Describe, "the profile panel with the name");
        Assert.Equal(0, s.Count("analytics: start"));
        s.Key("Return");
        s.WaitForLog("analytics: start", 1, 10000, what: "Enter on OK starts the run");
        Climb(s, 8);

        // The back key pauses; the panel shows RESUME; the back key resumes.
        s.Key("Escape");
        s.WaitForLog("run paused", 1, 5000, what: "Escape during the run");
        WaitFor(s, "09-paused", p => ResumeButton(p) > 0.5, Describe, "the pause panel");
        s.Key("Escape");
        s.WaitForLog("run resumed", 1, 5000, what: "Escape on the pause panel");

        // The window losing its focus pauses; Enter (RESUME, the default) goes on.
        Climb(s, 3);
        s.Unfocus();
        s.WaitForLog("run paused", 2, 5000, what: "the window losing its focus");
        s.Refocus();
        s.Key("Return");
        s.WaitForLog("run resumed", 2, 5000, what: "Enter on the pause panel");

        // P pauses; TITLE (two steps down) ends the run as a quit and shows the title as on a fresh launch.
        Climb(s, 4);
        s.Key("p");
        s.WaitForLog("run paused", 3, 5000, what: "P during the run");
        s.Key("Down");
        s.Key("Down");
        s.Key("Return");
        s.WaitForLog("run ended by quitting", 1, 5000, what: "TITLE on the pause panel");
        WaitFor(s, "10-title-after-run", p => PlayButton(p) > 0.5, Describe, "the title after TITLE");
        var first = QuitHeights(s.Log)[0];
        s.WaitForPref("floats", "PREF_BEST_SCORE", v => Math.Abs(v.GetSingle() - first) < 0.05f, $"= {first} (the first run's height)");

        // The second run, by Enter on PLAY, ended by SIGTERM: the game ends with 0, keeps the better height, writes
        // the finish report and the recording.
        s.Key("Return");
        s.WaitForLog("analytics: start", 2, 10000, what: "Enter on PLAY starts the second run");
        Climb(s, 10);
        var code = s.Terminate();
        Assert.True(code == 0, $"SIGTERM during a run should end the game with 0, got {code}; log tail:\n{PlayerSession.Tail(s.Log)}");
        var heights = QuitHeights(s.Log);
        Assert.Equal(2, heights.Length);
        _out.WriteLine($"runs reached {heights[0]} and {heights[1]}");
        var best = PlayerSession.Pref(data, "floats", "PREF_BEST_SCORE")!.Value.GetSingle();
        Assert.Equal(Math.Max(heights[0], heights[1]), best, 0.05f);
        Assert.True(best >= 1f, $"eighteen jumps should climb, best {best}");
        var analytics = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        Assert.Equal(2, analytics.Count(l => l.Contains("\"event\":\"start\"")));
        Assert.Equal(2, analytics.Count(l => l.Contains("\"event\":\"finish\"")));
        var taps = File.ReadAllText(record);
        Assert.StartsWith("vantrel-taps 1", taps);
        Assert.Contains("key ", taps);
        Assert.Contains(" Space", taps);
    }

    /// <summary>The columns of the run of pixels that pass <paramref name="test"/> on row <paramref name="y"/> around
    /// column <paramref name="from"/> (gaps of a few pixels are bridged): (first, last), or (-1, -1) when the pixel
    /// there does not pass.</summary>
    private static (int first, int last) Run(Picture p, int y, Func<(int r, int g, int b), bool> test, int from)
    {
        if (!test(p.At(from, y))) return (-1, -1);
        const int gap = 4;
        int first = from, last = from;
        for (int x = from - 1, miss = 0; x >= 0 && miss <= gap; x--)
        {
            if (test(p.At(x, y))) { first = x; miss = 0; }
            else miss++;
        }
        for (int x = from + 1, miss = 0; x < p.Width && miss <= gap; x++)
        {
            if (test(p.At(x, y))) { last = x; miss = 0; }
            else miss++;
        }
        return (first, last);
    }

    /// <summary>Window row (from the top) of a design height (from the bottom) in a window of that size.</summary>
    private static int Row(int w, int h, float designY)
    {
        var s = Math.Min(w / 750f, h / 1334f);
        return (int)MathF.Round(h / 2f - (designY - 667f) * s);
    }

    /// <summary>The play button is centred on the window's centre column, wholly inside it, at its design size.</summary>
    private static bool PlayCentred(Picture p, out string why)
    {
        var s = Math.Min(p.Width / 750f, p.Height / 1334f);
        // Below the word, inside the button.
        var row = Row(p.Width, p.Height, Play.y - 45f);
        var (first, last) = Run(p, row, Green, p.Width / 2);
        var mid = (first + last) / 2f;
        why = $"{p.Width}x{p.Height}: green on row {row} from {first} to {last} (centre {mid}, window centre {p.Width / 2f}, scale {s:0.###})";
        return first > 0 && last < p.Width - 1 && MathF.Abs(mid - p.Width / 2f) <= Math.Max(3f, p.Width * 0.01f) && last - first > 250 * s;
    }

    [WindowFact("xdotool", "import")]
    public void Screens_stay_centred_in_every_window_shape_and_in_full_screen_and_a_quick_click_is_a_tap()
    {
        using var big = new XvfbDisplay("2600x1700x24");
        Assert.True(big.Display is not null, big.Problem);
        var data = Harness.NewTempDir("flow-shapes");
        var shots = Harness.NewTempDir("flow-shapes-shots");
        _out.WriteLine("screenshots in " + shots);
        using var s = new PlayerSession(big.Display!, data, shots, ["--seed", "5"]);

        s.Move(0, 0);
        var shapes = new (int w, int h)[] { (360, 640), (640, 360), (1280, 720), (900, 1600), (2560, 1440) };
        foreach (var (w, h) in shapes)
        {
            s.Resize(w, h);
            var why = "";
            WaitFor(s, $"shape-{w}x{h}", p =>
            {
                why = $"a {p.Width}x{p.Height} picture";
                return p.Width == w && p.Height == h && PlayCentred(p, out why);
            }, _ => why, $"the title's PLAY centred in {w}x{h}");
            _out.WriteLine(why);
        }

        // Full screen: the whole screen, the title still centred; F11 again returns to the window.
        s.Key("F11");
        var full = "";
        WaitFor(s, "shape-full-screen", p => p.Width == 2600 && p.Height == 1700 && PlayCentred(p, out full), _ => full, "the title centred in full screen");
        _out.WriteLine(full);
        s.Key("F11");
        WaitFor(s, "shape-back-from-full-screen", p => p.Width == 2560 && p.Height == 1440, p => $"a {p.Width}x{p.Height} picture",
            "the window's size from before full screen");

        // A click too short for a frame is a tap: on PLAY in a wide window it opens the profile panel, centred too.
        s.Resize(1280, 720);
        WaitFor(s, "wide", p => p.Width == 1280 && PlayCentred(p, out _), _ => "", "the title in 1280x720");
        var (px, py) = (640, Row(1280, 720, Play.y));
        s.QuickClick(px, py);
        var panel = "";
        WaitFor(s, "wide-profile", p =>
        {
            var row = Row(1280, 720, 990f);
            var (first, last) = Run(p, row, White, 640);
            var mid = (first + last) / 2f;
            panel = $"white on row {row} from {first} to {last}";
            return first > 0 && MathF.Abs(mid - 640f) <= 6f && last - first > 300f;
        }, _ => panel, "the profile panel centred after a quick click on PLAY");

        // The back key closes it; a quick click on OPTIONS opens the options, centred, and one on its OK closes them.
        s.Key("Escape");
        WaitFor(s, "wide-title", p => PlayCentred(p, out _), _ => "", "the title after the back key");
        var oy = Row(1280, 720, Options.y);
        s.QuickClick(640, oy);
        var options = "";
        WaitFor(s, "wide-options", p =>
        {
            var row = Row(1280, 720, 680f + 300f);
            var (first, last) = Run(p, row, White, 640);
            options = $"white on row {row} from {first} to {last}";
            return first > 0 && MathF.Abs((first + last) / 2f - 640f) <= 6f && last - first > 250f;
        }, _ => options, "the options dialog centred");
        Thread.Sleep(500);
        s.QuickClick((int)MathF.Round(640 + (OptionsOk.x - 375f) * Math.Min(1280 / 750f, 720 / 1334f)), Row(1280, 720, OptionsOk.y));
        WaitFor(s, "wide-title-again", p => PlayCentred(p, out _), _ => "", "the title after OK (the dialog no longer over PLAY)");
        Assert.True(s.Close() == 0, "closing the window should exit 0");
    }
}
