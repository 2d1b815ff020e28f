using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Vantrel.EndToEnd.Tests.FirstHour.Screens;

namespace Vantrel.EndToEnd.Tests.FirstHour;

/// <summary>A new player's first sessions in the real window, from an empty data folder, driven only by clicks,
/// Space and typed keys; and the window changing size and going full screen during a run.</summary>
public sealed class FirstHourTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbDisplay _x;
    private readonly ITestOutputHelper _out;

    public FirstHourTests(XvfbFixture fixture, ITestOutputHelper output)
    {
        _x = fixture.Display;
        _out = output;
    }

    /// <summary>Takes screenshots until <paramref name="ok"/> holds for one; fails saying what was expected.</summary>
    internal static string WaitForScreen(PlayerSession s, string name, Func<Picture, bool> ok, Func<Picture, string> describe,
        string expected, int timeoutMs = 15000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        var seen = "";
        var tries = 0;
        while (true)
        {
            var file = s.Shot(name);
            using (var p = new Picture(file))
            {
                if (ok(p)) return file;
                seen = describe(p);
            }
            if (DateTime.UtcNow > deadline || s.HasExited) break;
            tries++;
            Thread.Sleep(150);
        }
        Assert.Fail($"expected {expected} within {timeoutMs / 1000} s; the last of {tries + 1} screenshots ({name}.png in {s.ShotDir}) " +
            $"showed {seen}{(s.HasExited ? "; the game exited" : "")}\nlog tail:\n{PlayerSession.Tail(s.Log)}");
        return "";
    }

    private static string Describe(Picture p)
        => string.Create(CultureInfo.InvariantCulture,
            $"play button {PlayButton(p):0.00}, dialog {Dialog(p):0.00}, dimmed {Dimmed(p):0.00}, next button {NextButton(p):0.00}, height panel {HeightPanel(p)}");

    private static void WaitForTitle(PlayerSession s, string name)
        => WaitForScreen(s, name, p => PlayButton(p) > 0.5 && Dialog(p) < 0.2, Describe, "the title with its green PLAY button and no dialog");

    private static void WaitForRunScreen(PlayerSession s, string name)
        // The panel is translucent: with coins behind it (the climb reaches them near 20) a third of it stays dark.
        => WaitForScreen(s, name, p => HeightPanel(p).inside > 0.25 && HeightPanel(p).beside < 0.3 && PlayButton(p) < 0.2 && Dialog(p) < 0.2 && NextButton(p) < 0.2,
            Describe, "the run: the HUD's height panel at the top centre (not a dark fade) and no title, dialog or result screen");

    /// <summary>Opens the options dialog from the title and returns the columns of its best-height text.</summary>
    private static (int first, int last) OpenOptions(PlayerSession s, string name)
    {
        s.Tap(Options.x, Options.y);
        WaitForScreen(s, name + "-opening", p => OptionsDialog(p) > 0.6 && PlayButton(p) < 0.2,
            p => $"options frame {OptionsDialog(p):0.00}; " + Describe(p), "the options dialog over the title");
        // The dialog scales in; its text stands still once two pictures in a row agree.
        (int, int) last = (-2, -2);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline)
        {
            using var p = new Picture(s.Shot(name));
            var now = BestText(p);
            if (now == last && now.first >= 0) return now;
            last = now;
            Thread.Sleep(150);
        }
        Assert.Fail($"the options dialog's best height did not settle into a readable text; last columns {last}");
        return default;
    }

    private static float SummaryHeight(string log)
    {
        var m = Regex.Match(log, @"run summary: frame=\d+ height=([0-9.]+)");
        Assert.True(m.Success, "no run summary at exit; log tail:\n" + PlayerSession.Tail(log));
        return float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static float Best(string dir) => PlayerSession.Pref(dir, "floats", "PREF_BEST_SCORE")?.GetSingle() ?? 0f;
    private static int Coins(string dir) => PlayerSession.Pref(dir, "ints", "HAVE_POINT")?.GetInt32() ?? 0;

    [WindowFact("xdotool", "import")]
    public void First_sessions_from_an_empty_data_folder_title_profile_run_result_next_and_later_starts()
    {
        Assert.True(_x.Display is not null, _x.Problem);
        var data = Harness.NewTempDir("first-hour-data");
        var shots = Harness.NewTempDir("first-hour-shots");
        _out.WriteLine("screenshots: " + shots);
        int coins;
        float best;
        (int first, int last) bestTextBefore;

        using (var s = new PlayerSession(_x.Display!, data, shots, ["--seed", "7"]))
        {
            WaitForTitle(s, "01-title");
            // The options dialog of a new player: best height 0.0.
            bestTextBefore = OpenOptions(s, "02-options-new");
            s.Tap(OptionsOk.x, OptionsOk.y);
            WaitForTitle(s, "03-title-again");

            // The first PLAY asks for the profile; no run starts yet.
            s.Tap(Play.x, Play.y);
            WaitForScreen(s, "04-profile", p => Dialog(p) > 0.6 && Dimmed(p) < 0.6, Describe, "the profile panel");
            Assert.True(s.Count("analytics: start") == 0, "a run started before the profile was confirmed");
            s.Tap(ProfileName.x, ProfileName.y);
            WaitForScreen(s, "05-name-entry", p => Dimmed(p) > 0.9, Describe, "the text entry, dimming everything behind it");
            s.Type("Mika");
            s.Key("Return");
            WaitForScreen(s, "06-named", p => Dialog(p) > 0.6 && Dimmed(p) < 0.6, Describe, "the profile panel again after Enter");
            s.Tap(ProfileOk.x, ProfileOk.y);
            s.WaitForLog("analytics: start", 1, 10000, what: "OK on the profile panel starts the run");
            s.WaitForPref("strings", "PREF_PLAYER_NAME", v => v.GetString() == "Mika", "= \"Mika\" (the typed name)");
            WaitForRunScreen(s, "07-run");

            // Taps climb: a few seconds of Space presses raise the HUD's height, then the window is closed mid-run.
            var climbing = Stopwatch.StartNew();
            while (climbing.ElapsedMilliseconds < 6000)
            {
                s.Key("space");
                Thread.Sleep(300);
            }
            WaitForRunScreen(s, "08-climbing");
            var code = s.Close();
            Assert.True(code == 0, $"closing the window should end the game with exit 0, got {code}; log tail:\n{PlayerSession.Tail(s.Log)}");
            var height = SummaryHeight(s.Log);
            Assert.True(height >= 3, $"six seconds of Space presses should climb at least 3 high, reached {height}");
        }

        // Second start on the same folder, the built-in player tapping: no profile panel (it would type its own
        // name), it climbs to 15 and then plays badly until it falls, the result screen shows the player's row, NEXT starts the
        // next run at once without the title.
        using (var s = new PlayerSession(_x.Display!, data, shots, ["--autoplay-until", "15", "--seed", "7", "--fixed-step"]))
        {
            s.WaitForLog("analytics: start", 1, 20000, what: "PLAY on a second start goes straight into a run");
            s.WaitForLog("analytics: finish", 1, 90000, what: "the built-in player climbing to 15, then falling behind the camera");
            WaitForScreen(s, "09-result", p => NextButton(p) > 0.5 && PlayerRow(p) > 0.03, Describe,
                "the result screen: the ranking board with the player's yellow row and the green NEXT button", 10000);
            s.Tap(Next.x, Next.y);
            s.WaitForLog("analytics: start", 2, 15000, what: "NEXT on the result screen starts another run");
            WaitForRunScreen(s, "10-next-run");
            Assert.True(s.Count("analytics: start") == 2, "more than one run started after NEXT");
            coins = Coins(data);
            best = Best(data);
            _out.WriteLine($"after the first finished run: coins {coins}, best height {best}");
            Assert.True(best > 0, $"the best height was not stored after the run; prefs: {File.ReadAllText(Path.Combine(data, "prefs.json"))}");
            Assert.True(coins > 0, "the run climbed through coins but none were counted");
            Assert.True(PlayerSession.Pref(data, "strings", "PREF_PLAYER_NAME")?.GetString() == "Mika",
                "the profile was asked for again (the built-in player typed its own name over \"Mika\")");
            Assert.True(s.Close() == 0, "closing the window should exit 0");
        }

        var analytics = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        // Closing the window mid-run ends that run as a fall would: its finish is reported too (both sessions were
        // closed during a run).
        Assert.True(analytics.Count(l => l.Contains("\"event\":\"start\"")) == 3 && analytics.Count(l => l.Contains("\"event\":\"finish\"")) == 3,
            "analytics.jsonl should hold three starts (one per session, one after NEXT) and three finishes (the closed run, the fall, the run closed after NEXT):\n" + string.Join('\n', analytics));

        // Third start: the title again, the options show the best height, the effects switch off
        // and on, PLAY goes straight into a run, and coins and best height are kept.
        using (var s = new PlayerSession(_x.Display!, data, shots, ["--seed", "8"]))
        {
            WaitForTitle(s, "11-title-third-start");
            var bestText = OpenOptions(s, "12-options-kept");
            var shown = best.ToString("N1", CultureInfo.InvariantCulture);
            if (shown.Length > 3)
                Assert.True(bestText.last - bestText.first > (bestTextBefore.last - bestTextBefore.first) * 1.15,
                    $"the options dialog should show the best height {shown}, wider than the new player's 0.0: text columns {bestText} against {bestTextBefore}");
            else Assert.NotEqual(bestTextBefore, bestText);

            s.Tap(OptionsSound.x, OptionsSound.y);
            s.WaitForPref("ints", "PREF_SE_FLG", v => v.GetInt32() == 0, "= 0 after switching the sound effects off");
            Thread.Sleep(300);
            s.Tap(OptionsSound.x, OptionsSound.y);
            s.WaitForPref("ints", "PREF_SE_FLG", v => v.GetInt32() == 1, "= 1 after switching them on again");
            s.Tap(OptionsOk.x, OptionsOk.y);
            WaitForTitle(s, "13-title-after-options");

            s.Tap(Play.x, Play.y);
            s.WaitForLog("analytics: start", 1, 10000, what: "PLAY on a third start goes straight into a run");
            WaitForRunScreen(s, "14-third-start-run");
            Assert.True(Coins(data) == coins, $"coins should be kept across starts: {coins} before, {Coins(data)} now");
            Assert.True(Best(data) == best, $"the best height should be kept across starts: {best} before, {Best(data)} now");
            Assert.True(PlayerSession.Pref(data, "strings", "PREF_PLAYER_NAME")?.GetString() == "Mika", "the profile name was lost");
            Assert.True(s.Close() == 0, "closing the window on the third start should exit 0");
        }
    }

    [WindowFact("xdotool", "import")]
    public void Resizing_and_full_screen_during_a_run_keep_the_hud_fitted_and_the_run_going()
    {
        Assert.True(_x.Display is not null, _x.Problem);
        var data = Harness.NewTempDir("resize-data");
        var shots = Harness.NewTempDir("resize-shots");
        _out.WriteLine("screenshots: " + shots);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"version":1,"ints":{"PREF_OPEN_PROFILE":1,"PREF_PLAYER_COUNTRY":7},"strings":{"PREF_PLAYER_NAME":"Mika"}}""");
        using var s = new PlayerSession(_x.Display!, data, shots, ["--autoplay-until", "15", "--seed", "7", "--fixed-step"]);
        s.WaitForLog("analytics: start", 1, 30000, what: "the built-in player getting through the menus");
        WaitForRunScreen(s, "01-run-450x800");

        void Fitted(string name, int w, int h)
        {
            var geometry = s.Geometry();
            Assert.True(geometry == (w, h), $"{name}: the window should be {w}x{h}, X reports {geometry}");
            WaitForScreen(s, name, p => p.Width == w && p.Height == h && HeightPanel(p).inside > 0.6 && HeightPanel(p).beside < 0.3,
                p => $"{p.Width}x{p.Height}, height panel {HeightPanel(p)}",
                $"a {w}x{h} picture with the HUD's height panel centred on its top edge at the fitted scale");
        }

        s.Resize(600, 700);
        Fitted("02-resized-600x700", 600, 700);
        s.Resize(360, 800);
        Fitted("03-resized-360x800", 360, 800);
        s.Key("F11");
        Fitted("04-full-screen", 1280, 1024);
        s.Key("F11");
        Fitted("05-windowed-again", 360, 800);
        Assert.False(s.HasExited, "the game ended while the window changed");

        // The run goes on in the changed window: the built-in player climbs to 15, then falls and the run ends.
        s.WaitForLog("analytics: finish", 1, 90000, what: "the run going on to its end in the changed window");
        Assert.True(s.Close() == 0, "closing the window should exit 0");
        var ends = Regex.Match(s.Log, @"ends=\[(\d+):([0-9.]+):(\w+)");
        Assert.True(ends.Success, "the run summary lists no ended run; log tail:\n" + PlayerSession.Tail(s.Log));
        var height = float.Parse(ends.Groups[2].Value, CultureInfo.InvariantCulture);
        _out.WriteLine($"first run ended at frame {ends.Groups[1].Value}, height {height}, {ends.Groups[3].Value}");
        Assert.True(height >= 15, $"the climber should have climbed to 15 in the changed window before its run ended, reached {height}");
    }
}
