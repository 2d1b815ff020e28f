using System.Numerics;
using Vantrel.Content;
using Vantrel.Content.RenderTest;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using RL = Raylib_cs.Raylib;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Vantrel.EndToEnd.Tests;

/// <summary>The real window under Xvfb: the test scene's picture, input driven by xdotool, closing, no display.</summary>
public sealed class WindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbDisplay _x;

    public WindowTests(XvfbFixture fixture) => _x = fixture.Display;

    private Dictionary<string, string?> Env() => new() { ["DISPLAY"] = _x.Display, ["PULSE_SERVER"] = "unix:/nonexistent" };

    /// <summary>Where the headless engine, with the same scene and window size, projects a world point (image pixels, y down).</summary>
    private static (int x, int y)[] Project(params Vector3[] points)
    {
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true }, new HeadlessBackend(450, 800));
        ContentRegistry.RegisterAll(engine);
        engine.Scenes.LoadScene(RenderTestLayout.SceneName);
        engine.Step();
        engine.Step();
        var cam = Camera.Main!;
        return points.Select(p =>
        {
            var s = cam.WorldToScreenPoint(p);
            return ((int)MathF.Round(s.X), 800 - (int)MathF.Round(s.Y));
        }).ToArray();
    }

    private static (int r, int g, int b) Pixel(Raylib_cs.Image img, (int x, int y) at)
    {
        // Median of a 3x3 patch, against single-pixel edges.
        var rs = new List<int>(); var gs = new List<int>(); var bs = new List<int>();
        for (var dy = -1; dy <= 1; dy++)
        for (var dx = -1; dx <= 1; dx++)
        {
            var c = RL.GetImageColor(img, at.x + dx, at.y + dy);
            rs.Add(c.R); gs.Add(c.G); bs.Add(c.B);
        }
        rs.Sort(); gs.Sort(); bs.Sort();
        return (rs[4], gs[4], bs[4]);
    }

    private static void Near((int r, int g, int b) actual, Color expected, int tolerance, string what)
    {
        var (er, eg, eb, _) = expected.ToBytes();
        Assert.True(Math.Abs(actual.r - er) <= tolerance && Math.Abs(actual.g - eg) <= tolerance && Math.Abs(actual.b - eb) <= tolerance,
            $"{what}: pixel {actual} is not within {tolerance} of ({er}, {eg}, {eb})");
    }

    [WindowFact]
    public void Test_scene_screenshot_shows_sky_fog_and_lit_boxes_where_the_camera_says()
    {
        var dir = Harness.NewTempDir("shot");
        var shot = Path.Combine(dir, "sub", "frame 30.png");
        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--scene", RenderTestLayout.SceneName, "--fixed-step", "--frames", "40",
            "--screenshot", shot, "--screenshot-frame", "30", "--data-dir", dir], Env());
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(shot), "no screenshot written: " + err);

        var img = RL.LoadImage(shot);
        try
        {
            Assert.Equal((450, 800), (img.Width, img.Height));
            var lb = RenderTestLayout.LeftBox;
            var rb = RenderTestLayout.RightBox;
            var far = RenderTestLayout.FarBox;
            var p = Project(
                rb + new Vector3(0, 0, -1f),          // front face of the red box (faces the camera)
                lb + new Vector3(0, 0, -1f),          // front face of the blue box
                lb + new Vector3(1f, 0, 0.2f),        // right side of the blue box, turned away from the light
                far + new Vector3(2f, 0, -3f));       // front face of the black box in the fog

            // Sky at the top of the window.
            Near(Pixel(img, (225, 2)), RenderTestLayout.SkyTop, 8, "sky");

            // The red box at +x is on the right half, the blue one at -x on the left.
            Assert.True(p[0].x > 225 && p[1].x < 225, $"red at {p[0]}, blue at {p[1]}");
            var red = Pixel(img, p[0]);
            var blue = Pixel(img, p[1]);
            Assert.True(red.r > red.g + 80 && red.r > red.b + 80, $"red box pixel {red}");
            Assert.True(blue.b > blue.r + 80 && blue.b > blue.g + 40, $"blue box pixel {blue}");

            // Lit: the face toward the light is much brighter than the face turned away (ambient only).
            var shade = Pixel(img, p[2]);
            Assert.True(blue.b > shade.b * 1.6, $"lit face {blue} against shaded face {shade}");
            // Its blue is the box colour x (ambient + light x cos), tinted a little by the fog at its distance.
            var light = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(RenderTestLayout.LightEuler));
            var lit = RenderTestLayout.LeftColor.B * (0.48f + 0.9f * Vector3.Dot(-Vector3.UnitZ, -light));
            var near = Vector3.Distance(RenderTestLayout.CameraPosition, lb + new Vector3(0, 0, -1f));
            var fogNear = (near - RenderTestLayout.FogStart) / (RenderTestLayout.FogEnd - RenderTestLayout.FogStart);
            var expectB = 255f * (lit + (RenderTestLayout.Fog.B - lit) * fogNear);
            Assert.InRange(blue.b, expectB - 8, expectB + 8);

            // Fog: a black box shows the fog colour in proportion to its distance.
            var camPos = RenderTestLayout.CameraPosition;
            var d = Vector3.Distance(camPos, far + new Vector3(2f, 0, -3f));
            var f = (d - RenderTestLayout.FogStart) / (RenderTestLayout.FogEnd - RenderTestLayout.FogStart);
            Near(Pixel(img, p[3]), RenderTestLayout.Fog * f, 10, $"fogged black box at {d:0.0} (factor {f:0.00})");
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    [WindowFact("xdotool")]
    public void Clicks_keys_and_typing_reach_the_game_and_closing_the_window_ends_it()
    {
        var dir = Harness.NewTempDir("input");
        using var game = Harness.StartGame(["--scene", RenderTestLayout.InputSceneName, "--data-dir", dir], Env());
        var log = Path.Combine(dir, "input-test.txt");
        var wid = Xdo("search", "--sync", "--onlyvisible", "--name", "^Vantrel$").Trim().Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(wid), "the window did not appear: " + game.StdErr);
        WaitFor(log, "ready", game);
        Xdo("windowfocus", "--sync", wid);
        Xdo("mousemove", "--window", wid, "100", "200", "mousedown", "1", "sleep", "0.08", "mouseup", "1");
        WaitFor(log, "touch 0 Ended", game);
        Xdo("mousemove", "--window", wid, "300", "700");
        Xdo("key", "--delay", "60", "space");
        Xdo("key", "--delay", "60", "Escape");
        Xdo("type", "--delay", "60", "Hi");
        WaitFor(log, "text i", game);

        var lines = File.ReadAllLines(log);
        string Find(string what) => lines.FirstOrDefault(l => l.Contains(what)) ?? "";
        // The click: finger 0 down at the pointer, in window pixels with y growing upward.
        Assert.EndsWith("touch 0 Began 100 600", Find("touch 0 Began"));
        var spaceLine = Array.FindIndex(lines, l => l.EndsWith("key Space"));
        Assert.True(spaceLine >= 0, string.Join("\n", lines));
        // Space taps finger 0 at the pointer.
        Assert.Contains(lines.Skip(spaceLine - 1), l => l.EndsWith("touch 0 Began 300 100"));
        Assert.Contains(lines, l => l.EndsWith("key Escape"));
        Assert.Contains(lines, l => l.EndsWith(" back"));
        Assert.Contains(lines, l => l.EndsWith("text H"));

        X11.CloseWindow(_x.Display!, ulong.Parse(wid));
        var code = game.WaitForExit(15000);
        Assert.True(code == 0, $"closing the window should end the game cleanly, exit {code}: {game.StdErr}");
    }

    [WindowFact]
    public void Window_is_portrait_450_by_800_and_fits_the_screen()
    {
        Assert.Equal((450, 800), Engine.Raylib.RaylibBackend.FitWindow(null, null, 1280, 1024));
        Assert.Equal((405, 720), Engine.Raylib.RaylibBackend.FitWindow(null, null, 1280, 784));
        Assert.Equal((300, 200), Engine.Raylib.RaylibBackend.FitWindow(600, 400, 616, 264));
        var dir = Harness.NewTempDir("size");
        var shot = Path.Combine(dir, "s.png");
        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--scene", RenderTestLayout.SceneName, "--window", "300x500",
            "--frames", "3", "--screenshot", shot, "--screenshot-frame", "2", "--data-dir", dir], Env());
        Assert.True(code == 0, err);
        var img = RL.LoadImage(shot);
        Assert.Equal((300, 500), (img.Width, img.Height));
        RL.UnloadImage(img);
    }

    private const string UiTestScene = "ui-test";

    [WindowFact("xdotool", "import")]
    public void A_click_on_a_still_screen_shows_at_once()
    {
        // The test screen stands still (its frames come from a kept picture) until a click on a button writes the
        // button's name into the status line under the buttons.
        var dir = Harness.NewTempDir("still-click");
        using var game = Harness.StartGame(["--scene", UiTestScene, "--data-dir", dir], Env());
        var wid = Xdo("search", "--sync", "--onlyvisible", "--name", "^Vantrel$").Trim().Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(wid), "the window did not appear: " + game.StdErr);
        Thread.Sleep(1500);
        string Capture(string name)
        {
            var file = Path.Combine(dir, name + ".png");
            var (code, _, err) = Harness.Run("import", ["-window", wid, file], Env(), 20000);
            Assert.True(code == 0, $"import: exit {code} {err}");
            return file;
        }
        var before = Capture("before");
        Xdo("windowfocus", "--sync", wid);
        Xdo("mousemove", "--window", wid, "57", "100", "mousedown", "1", "sleep", "0.08", "mouseup", "1");
        Thread.Sleep(700);
        var after = Capture("after");
        var a = RL.LoadImage(before);
        var b = RL.LoadImage(after);
        try
        {
            int Changed(int y0, int y1)
            {
                var n = 0;
                for (var y = y0; y < y1; y++)
                for (var x = 0; x < a.Width; x++)
                {
                    var p = RL.GetImageColor(a, x, y);
                    var q = RL.GetImageColor(b, x, y);
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
                }
                return n;
            }
            Assert.True(Changed(140, 165) > 50, "the status line did not change after the click");
            Assert.True(Changed(400, 800) < 50, "the screen below the buttons changed");
        }
        finally
        {
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
        X11.CloseWindow(_x.Display!, ulong.Parse(wid));
        game.WaitForExit(15000);
    }

    [WindowFact]
    public void A_scene_drawn_again_round_what_moved_alone_looks_as_when_drawn_whole()
    {
        // The stick-man showcase: figures that move in front of a still camera. Drawn in this process twice, frame
        // for frame the same, once drawing only round what moved and once drawing every frame whole.
        var dir = Harness.NewTempDir("part");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // The window library reads the process's own environment, which Environment.SetEnvironmentVariable leaves alone.
        SetEnv("DISPLAY", _x.Display!, 1);
        try
        {
            (string file, int parts) Shot(bool inPart)
            {
                var file = Path.Combine(dir, inPart ? "part.png" : "whole.png");
                var backend = new Engine.Raylib.RaylibBackend(new Engine.Raylib.RaylibWindowOptions
                {
                    Width = 450, Height = 800, Msaa = false, ScreenshotFile = file, ScreenshotFrame = 90,
                }) { PartialRedraw = inPart };
                using (var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = 5, DataDirectory = Path.Combine(dir, inPart ? "p" : "w") }, backend))
                {
                    ContentRegistry.RegisterAll(engine);
                    engine.Scenes.LoadScene("stickman-test");
                    for (var i = 0; i < 92 && !backend.ScreenshotWritten; i++) engine.Step();
                }
                Assert.True(File.Exists(file), "no screenshot written");
                return (file, backend.PartFrames);
            }
            var whole = Shot(false);
            var part = Shot(true);
            Assert.Equal(0, whole.parts);
            Assert.InRange(part.parts, 60, 90);
            var a = RL.LoadImage(whole.file);
            var b = RL.LoadImage(part.file);
            try
            {
                for (var y = 0; y < a.Height; y++)
                for (var x = 0; x < a.Width; x++)
                {
                    var p = RL.GetImageColor(a, x, y);
                    var q = RL.GetImageColor(b, x, y);
                    Assert.True(p.R == q.R && p.G == q.G && p.B == q.B, $"pixel ({x}, {y}): whole ({p.R}, {p.G}, {p.B}), in part ({q.R}, {q.G}, {q.B})");
                }
            }
            finally
            {
                RL.UnloadImage(a);
                RL.UnloadImage(b);
            }
        }
        finally
        {
            if (display is null) UnsetEnv("DISPLAY");
            else SetEnv("DISPLAY", display, 1);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    [WindowFact]
    public void A_still_screen_shown_from_its_kept_picture_looks_as_when_drawn()
    {
        // The 2D test screen does not move: frame 2 is drawn (the frame before it showed the start picture), later
        // frames are shown from the picture kept of it. Blending into the kept picture may round a channel by one.
        var dir = Harness.NewTempDir("kept");
        string Shot(int frame, out string log)
        {
            var shot = Path.Combine(dir, $"f{frame}.png");
            var (code, stdout, err) = Harness.Run("dotnet", [Harness.AppDll, "--scene", UiTestScene,
                "--fixed-step", "--frames", frame.ToString(), "--screenshot", shot, "--screenshot-frame", frame.ToString(),
                "--verbose", "--data-dir", Path.Combine(dir, $"d{frame}")], Env());
            Assert.True(code == 0 && File.Exists(shot), $"exit {code}: {err}");
            log = stdout + err;
            return shot;
        }
        int Kept(string log) => CountInLog(log, "frames shown from a kept picture");
        var drawn = Shot(2, out var drawnLog);
        var kept = Shot(40, out var keptLog);
        Assert.Equal(0, Kept(drawnLog));
        Assert.InRange(Kept(keptLog), 30, 40);

        var (differ, pixels) = PixelsWithin(drawn, kept, "kept");
        Assert.True(differ < pixels / 1000, $"{differ} pixels differ by one");
    }

    [WindowFact]
    public void A_dim_blended_in_by_the_smoothing_pass_looks_as_when_drawn_as_a_quad()
    {
        // The built-in player falls early; the result screen's dim (a quad from the UI atlas over the whole window)
        // is then blended in by the smoothing pass. The same frame drawn with every saving off draws it as a quad.
        // Blending in one step instead of two may round a channel by one.
        LooksAsWithout("fold", "off", "backdrops folded into the smoothing pass", 700, 1, "--seed", "7", "--autoplay", "--autoplay-until", "5");
    }

    [WindowTheory]
    [InlineData(300)]
    [InlineData(700)]
    public void A_2D_layer_laid_over_from_a_kept_texture_looks_as_when_drawn(int frame)
    {
        // The title's buttons stay put while its coins spin; on the result screen the ranking board stands over a
        // moving scene: the start of the 2D layer is drawn once into a texture and laid over the scene by the
        // smoothing pass. The texture keeps weighted colours in 8 bits: each see-through quad stacked on another
        // there may round a channel by one more (two levels where a label lies on a panel).
        LooksAsWithout("layer", "no-layer", "2D layers laid over from a kept texture", frame, 2,
            frame == 300 ? ["--seed", "5"] : ["--seed", "7", "--autoplay", "--autoplay-until", "5"]);
    }

    /// <summary>The frame drawn with a saving on and with <paramref name="without"/> (a VANTREL_FRAME_SAVINGS value)
    /// matches within <paramref name="levels"/> in every channel, and the log says the saving was used (and only
    /// with it on).</summary>
    private void LooksAsWithout(string name, string without, string counted, int frame, int levels, params string[] args)
    {
        var dir = Harness.NewTempDir(name);
        string Shot(bool savings, out string log)
        {
            var shot = Path.Combine(dir, savings ? "on.png" : "off.png");
            var env = Env();
            env["VANTREL_FRAME_SAVINGS"] = savings ? null : without;
            var (code, stdout, err) = Harness.Run("dotnet", [Harness.AppDll, .. args, "--fixed-step", "--no-frame-cap",
                "--frames", (frame + 2).ToString(), "--screenshot", shot, "--screenshot-frame", frame.ToString(),
                "--verbose", "--data-dir", Path.Combine(dir, savings ? "d-on" : "d-off")], env);
            Assert.True(code == 0 && File.Exists(shot), $"exit {code}: {err}");
            log = stdout + err;
            return shot;
        }
        var on = Shot(true, out var onLog);
        var off = Shot(false, out var offLog);
        Assert.True(CountInLog(onLog, counted) > 0, $"no frame counted as \"{counted}\":\n" + onLog);
        Assert.Equal(0, CountInLog(offLog, counted));

        PixelsWithin(off, on, name, levels);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1(string? display)
    {
        var (code, stdout, err) = Harness.Run("dotnet", [Harness.AppDll, "--frames", "3"], new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(1, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "stderr: " + err + stdout);
        Assert.Contains("--headless", lines[0]);
    }

    private string Xdo(params string[] args)
    {
        var (code, stdout, err) = Harness.Run("xdotool", args, new Dictionary<string, string?> { ["DISPLAY"] = _x.Display }, 20000);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: exit {code} {err}");
        return stdout;
    }

    private static void WaitFor(string file, string text, RunningProcess game, int timeoutMs = 10000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(file))
            {
                try
                {
                    using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    if (new StreamReader(fs).ReadToEnd().Contains(text)) return;
                }
                catch (IOException)
                {
                }
            }
            if (game.Process.HasExited) break;
            Thread.Sleep(50);
        }
        var seen = File.Exists(file) ? File.ReadAllText(file) : "(no file)";
        Assert.Fail($"\"{text}\" did not arrive; log so far:\n{seen}\nstderr: {game.StdErr}");
    }

    /// <summary>Asserts that two pictures of one size differ by at most one level in any channel of any pixel, and
    /// gives how many pixels differ at all and how many there are.</summary>
    private static (int differ, int pixels) PixelsWithin(string drawnFile, string otherFile, string other, int levels = 1)
    {
        var a = RL.LoadImage(drawnFile);
        var b = RL.LoadImage(otherFile);
        try
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            var differ = 0;
            for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = RL.GetImageColor(a, x, y);
                var q = RL.GetImageColor(b, x, y);
                var d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                Assert.True(d <= levels, $"pixel ({x}, {y}): drawn ({p.R}, {p.G}, {p.B}), {other} ({q.R}, {q.G}, {q.B})");
                if (d > 0) differ++;
            }
            return (differ, a.Width * a.Height);
        }
        finally
        {
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
    }

    /// <summary>The number the window's verbose log gives after <paramref name="label"/> at exit.</summary>
    private static int CountInLog(string log, string label)
    {
        var m = System.Text.RegularExpressions.Regex.Match(log, System.Text.RegularExpressions.Regex.Escape(label) + @": (\d+)");
        Assert.True(m.Success, $"no \"{label}\" count in the log:\n" + log);
        return int.Parse(m.Groups[1].Value);
    }
}

public sealed class XvfbFixture : IDisposable
{
    public XvfbDisplay Display { get; } = new();
    public void Dispose() => Display.Dispose();
}
