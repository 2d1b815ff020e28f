using System.Text.Json;
using System.Text.RegularExpressions;
using RL = Raylib_cs.Raylib;

namespace Vantrel.EndToEnd.Tests.FirstHour;

/// <summary>One start of the game in its real window, driven the way a person drives it: clicks, Space and typed
/// keys from xdotool. Positions are given in the menus' design units (750 x 1334, y up), mapped into the default
/// 450 x 800 window the way the 2D camera fits them. The engine log (<c>--verbose</c>) is read from stderr.</summary>
public sealed partial class PlayerSession : IDisposable
{
    public const int Width = 450, Height = 800;
    private const float DesignWidth = 750, DesignHeight = 1334;

    private readonly string _display;
    private RunningProcess _game;

    /// <summary>How the first start ended when it ended at once and the game was started again.</summary>
    public string? FirstTry { get; private set; }

    public PlayerSession(string display, string dataDir, string shotDir, IEnumerable<string>? extraArgs = null,
        IDictionary<string, string?>? env = null)
    {
        _display = display;
        DataDir = dataDir;
        ShotDir = shotDir;
        var e = new Dictionary<string, string?> { ["DISPLAY"] = display, ["PULSE_SERVER"] = "unix:/nonexistent" };
        if (env is not null) foreach (var (k, v) in env) e[k] = v;
        var args = new[] { "--verbose", "--data-dir", dataDir }.Concat(extraArgs ?? []).ToArray();
        _game = Harness.StartGame(args, e);
        var started = DateTime.UtcNow;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (_game.Process.HasExited)
            {
                // A display that has only just come up may refuse the first connection: one more try then.
                if (FirstTry is not null || DateTime.UtcNow - started > TimeSpan.FromSeconds(5)) break;
                _game.Process.WaitForExit();
                FirstTry = $"exit {_game.Process.ExitCode}: {Tail(_game.StdErr)}";
                _game.Dispose();
                Thread.Sleep(500);
                _game = Harness.StartGame(args, e);
                continue;
            }
            var (code, stdout, _) = Harness.Run("xdotool", ["search", "--onlyvisible", "--name", "^Vantrel$"],
                new Dictionary<string, string?> { ["DISPLAY"] = display }, 5000);
            var first = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && first is not null)
            {
                Window = first.Trim();
                break;
            }
            Thread.Sleep(100);
        }
        if (Window.Length == 0 && _game.Process.HasExited) _game.Process.WaitForExit();
        Assert.True(Window.Length > 0, "the game's window \"Vantrel\" did not appear within 30 s" +
            (_game.Process.HasExited ? $" (it exited with {_game.Process.ExitCode})" : "") + "; stderr:\n" + Tail(_game.StdErr) +
            (FirstTry is null ? "" : "\nthe first start had ended: " + FirstTry));
        Xdo("windowfocus", "--sync", Window);
    }

    public string DataDir { get; }
    public string ShotDir { get; }
    public string Window { get; } = "";
    public string Log => _game.StdErr;
    public bool HasExited => _game.Process.HasExited;

    /// <summary>Window pixel (from the top-left) of a design point (from the bottom-left).</summary>
    public static (int x, int y) ToWindow(float designX, float designY)
    {
        var s = MathF.Min(Width / DesignWidth, Height / DesignHeight);
        var ox = (Width - DesignWidth * s) / 2;
        var oy = (Height - DesignHeight * s) / 2;
        return ((int)MathF.Round(ox + designX * s), (int)MathF.Round(Height - oy - designY * s));
    }

    /// <summary>A click held long enough for a game that samples input once a frame.</summary>
    public void Tap(float designX, float designY)
    {
        var (x, y) = ToWindow(designX, designY);
        Xdo("mousemove", "--window", Window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.08", "mouseup", "1");
    }

    public void Key(string key) => Xdo("key", "--delay", "40", key);

    /// <summary>A click as short as xdotool makes it (press and release at once, inside one frame of the game).</summary>
    public void QuickClick(int windowX, int windowY) => Xdo("mousemove", "--window", Window, windowX.ToString(), windowY.ToString(), "click", "1");

    /// <summary>Takes the keyboard focus away from the game's window, then gives it back.</summary>
    public void Unfocus() => X11.FocusNothing(_display);
    public void Refocus() => Xdo("windowfocus", "--sync", Window);

    /// <summary>Sends SIGTERM to the game and waits for it to end; the exit code.</summary>
    public int Terminate(int timeoutMs = 20000)
    {
        Harness.Signal(_game.Process, 15);
        return _game.WaitForExit(timeoutMs);
    }
    public void Type(string text) => Xdo("type", "--delay", "60", text);

    public void Resize(int w, int h) => Xdo("windowsize", Window, w.ToString(), h.ToString());

    /// <summary>Moves the window's top-left corner (so that a large window fits on the screen).</summary>
    public void Move(int x, int y) => Xdo("windowmove", Window, x.ToString(), y.ToString());

    /// <summary>Window size as X reports it.</summary>
    public (int w, int h) Geometry()
    {
        var m = GeometryRe().Match(Xdo("getwindowgeometry", Window));
        Assert.True(m.Success, "xdotool getwindowgeometry printed no size");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    [GeneratedRegex(@"Geometry: (\d+)x(\d+)")]
    private static partial Regex GeometryRe();

    /// <summary>The window's picture as a PNG file in the shot folder.</summary>
    public string Shot(string name)
    {
        var file = Path.Combine(ShotDir, name + ".png");
        var (code, _, err) = Harness.Run("import", ["-window", Window, file], new Dictionary<string, string?> { ["DISPLAY"] = _display }, 20000);
        Assert.True(code == 0 && File.Exists(file), $"import could not take the screenshot {name}: {err}");
        return file;
    }

    public int Count(string text) => Regex.Matches(Log, Regex.Escape(text)).Count;

    /// <summary>Waits until the log holds <paramref name="text"/> at least <paramref name="times"/> times; meanwhile
    /// <paramref name="whileWaiting"/> runs (pressing keys, say) between looks.</summary>
    public void WaitForLog(string text, int times = 1, int timeoutMs = 20000, Action? whileWaiting = null, string? what = null)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < deadline && !HasExited)
        {
            if (Count(text) >= times) return;
            if (whileWaiting is null) Thread.Sleep(100);
            else whileWaiting();
        }
        if (Count(text) >= times) return;
        Assert.Fail($"{what ?? "the game"}: expected \"{text}\" {times} time(s) in the log within {timeoutMs / 1000} s, " +
            $"saw it {Count(text)} time(s){(HasExited ? " (the game exited)" : "")}; log tail:\n{Tail(Log)}");
    }

    /// <summary>Asks the window to close as a window manager does and waits for the game to end.</summary>
    public int Close(int timeoutMs = 20000)
    {
        X11.CloseWindow(_display, ulong.Parse(Window));
        return _game.WaitForExit(timeoutMs);
    }

    /// <summary>The preference file as written, or null while it does not exist or is being replaced.</summary>
    public static JsonElement? Prefs(string dataDir)
    {
        var file = Path.Combine(dataDir, "prefs.json");
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    /// <summary>A value of the preference file by section ("ints", "floats", "strings") and key.</summary>
    public static JsonElement? Pref(string dataDir, string section, string key)
        => Prefs(dataDir) is { } p && p.TryGetProperty(section, out var s) && s.TryGetProperty(key, out var v) ? v : null;

    /// <summary>Waits until a preference satisfies <paramref name="ok"/>.</summary>
    public void WaitForPref(string section, string key, Func<JsonElement, bool> ok, string expected, int timeoutMs = 10000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < deadline)
        {
            if (Pref(DataDir, section, key) is { } v && ok(v)) return;
            Thread.Sleep(100);
        }
        var file = Path.Combine(DataDir, "prefs.json");
        Assert.Fail($"prefs.json: expected {section}.{key} {expected} within {timeoutMs / 1000} s; file:\n" +
            (File.Exists(file) ? File.ReadAllText(file) : "(none)"));
    }

    private string Xdo(params string[] args)
    {
        var (code, stdout, err) = Harness.Run("xdotool", args, new Dictionary<string, string?> { ["DISPLAY"] = _display }, 20000);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: exit {code} {err}");
        return stdout;
    }

    public static string Tail(string s, int lines = 25)
    {
        var all = s.Split('\n');
        return string.Join('\n', all.Skip(Math.Max(0, all.Length - lines)));
    }

    public void Dispose() => _game.Dispose();
}

/// <summary>Reading pixels of a screenshot (top-left origin).</summary>
public sealed class Picture : IDisposable
{
    private readonly Raylib_cs.Image _img;

    public Picture(string file)
    {
        _img = RL.LoadImage(file);
        Assert.True(_img.Width > 0, $"cannot read the screenshot {file}");
    }

    public int Width => _img.Width;
    public int Height => _img.Height;

    public (int r, int g, int b) At(int x, int y)
    {
        var c = RL.GetImageColor(_img, Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return (c.R, c.G, c.B);
    }

    /// <summary>Share of the pixels in the rectangle for which <paramref name="test"/> holds.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> test)
    {
        int hit = 0, all = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
        {
            all++;
            if (test(At(x, y))) hit++;
        }
        return all == 0 ? 0 : (double)hit / all;
    }

    public void Dispose() => RL.UnloadImage(_img);
}
