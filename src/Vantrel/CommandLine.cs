/*
 * Turns the argument array into a filled AppOptions or an exit code, in one pass through Parse.
 * System.CommandLine matches the options and prints help and version, while numbers, sizes and
 * choices are declared as strings so that the checks here decide what is valid and word the
 * errors. Those checks add to one list instead of stopping at the first problem, and Fail prints
 * the whole list with the usage text. The options object is assigned even when parsing fails and
 * may then be only partly filled, so a caller uses it only after a null result.
 */
using System.CommandLine;
using System.Globalization;

namespace Vantrel;

/// <summary>Parses the command line into <see cref="AppOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Printed by Fail after the errors; a help request prints the library's own text instead,
    /// built from the descriptions in Parse.
    /// </summary>
    public const string Usage =
        "usage: vantrel [--data-dir DIR] [--seed N] [--headless] [--frames N] [--fixed-step]\n" +
        "               [--autoplay] [--autoplay-until H] [--input FILE] [--record FILE]\n" +
        "               [--screenshot FILE --screenshot-frame N]\n" +
        "               [--window WxH] [--fullscreen] [--msaa auto|on|off] [--no-frame-cap]\n" +
        "               [--verbose] [--help] [--version]\n" +
        "               [--daily [YYYY-MM-DD]]";

    /// <summary>Parses; on success returns null and fills <paramref name="options"/>; on a help or version
    /// request or an error returns the exit code to end with (0 or 2) after printing.</summary>
    public static int? Parse(string[] args, out AppOptions options, TextWriter stdout, TextWriter stderr)
    {
        options = new AppOptions();
        var dataDir = new Option<string>("--data-dir") { Description = "folder for the save file and reports", HelpName = "DIR" };
        var seed = new Option<string>("--seed") { Description = "seed of the random source (a whole number)", HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "run the real loop with no window and no sound" };
        var frames = new Option<string>("--frames") { Description = "exit after N frames", HelpName = "N" };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "every frame lasts exactly 1/60 s" };
        var autoplay = new Option<bool>("--autoplay") { Description = "the built-in player taps" };
        var autoplayUntil = new Option<string>("--autoplay-until") { Description = "the built-in player stops tapping at height H", HelpName = "H" };
        var input = new Option<string>("--input") { Description = "replay a recorded tap file (implies --fixed-step)", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "record the seed and the frames of every tap", HelpName = "FILE" };
        var screenshot = new Option<string>("--screenshot") { Description = "write the window's picture as PNG", HelpName = "FILE" };
        var screenshotFrame = new Option<string>("--screenshot-frame") { Description = "frame at which to take the screenshot", HelpName = "N" };
        var window = new Option<string>("--window") { Description = "window size in pixels, such as 450x800", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "start in full screen" };
        var msaa = new Option<string>("--msaa") { Description = "smooth edges by multisampling: auto (on where a GPU draws, off on a software renderer), on or off", HelpName = "auto|on|off" };
        var noFrameCap = new Option<bool>("--no-frame-cap") { Description = "draw frames as fast as they come (no frame-rate cap, no vertical sync)" };
        var verbose = new Option<bool>("--verbose") { Description = "keep the engine log on" };
        var scene = new Option<string>("--scene") { Description = "start in a demonstration scene", HelpName = "NAME" };
        // ZeroOrOne makes a bare --daily legal, so whether the option was given and whether it has
        // a value are asked separately further down.
        var daily = new Option<string>("--daily")
        {
            Description = "play the day's tower (today in UTC, or the day given)", HelpName = "YYYY-MM-DD",
            Arity = ArgumentArity.ZeroOrOne,
        };

        var root = new RootCommand("Vantrel: a one-button tower climber.")
        {
            dataDir, seed, headless, frames, fixedStep, autoplay, autoplayUntil, input, record,
            screenshot, screenshotFrame, window, fullscreen, msaa, noFrameCap, verbose, scene, daily,
        };
        var result = root.Parse(args);
        var errors = new List<string>();
        foreach (var e in result.Errors) errors.Add(e.Message);

        // Looks at the raw arguments before any value is checked, so --help together with --frames
        // 0 prints the help and not an error. Program.Main tests for the same four tokens to avoid
        // loading the window's libraries, so the two lists belong together.
        if (errors.Count == 0 && (HasToken(args, "--help") || HasToken(args, "-h") || HasToken(args, "-?") || HasToken(args, "--version")))
        {
            var config = new InvocationConfiguration { Output = stdout, Error = stderr };
            // Even an exit code of 0 is returned as a value, not null, which is what makes Main
            // end instead of starting the game.
            return result.Invoke(config);
        }

        // The library's errors end the parse here, so the value checks below start from an empty
        // list.
        if (errors.Count > 0) return Fail(errors, stderr);
        var o = options;
        o.DataDir = result.GetValue(dataDir);
        if (o.DataDir is { Length: 0 }) errors.Add("--data-dir needs a folder");
        if (result.GetValue(seed) is { } s)
        {
            // NumberStyles.None takes digits only: "-1", "+5" and " 5" are refused, as is a number
            // too large for 64 bits. SeedGiven tells --seed 0 from no seed at all, for which
            // GameApp.Run takes the tick count.
            if (ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) { o.Seed = v; o.SeedGiven = true; }
            else errors.Add($"--seed takes a whole number from 0 to {ulong.MaxValue}, not '{s}'");
        }
        o.Headless = result.GetValue(headless);
        if (result.GetValue(frames) is { } f)
        {
            // Frames stays 0 when the option is absent, so an explicit 0 is refused.
            if (int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0) o.Frames = v;
            else errors.Add($"--frames takes a whole number above 0, not '{f}'");
        }
        o.FixedStep = result.GetValue(fixedStep);
        o.Autoplay = result.GetValue(autoplay);
        if (result.GetValue(autoplayUntil) is { } h)
        {
            // This style allows a sign, a decimal point and an exponent, so "1e2" means 100. It
            // also lets NaN and infinity parse, which is why IsFinite is needed beside the range
            // test.
            if (float.TryParse(h, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0)
            {
                o.AutoplayUntil = v;
                // A stop height implies the built-in player. This has to be set before the --input
                // check below, which then catches --autoplay-until as well.
                o.Autoplay = true;
            }
            else errors.Add($"--autoplay-until takes a height of 0 or more, not '{h}'");
        }
        o.InputFile = result.GetValue(input);
        o.RecordFile = result.GetValue(record);
        if (o.InputFile is { Length: 0 }) errors.Add("--input needs a file name");
        if (o.RecordFile is { Length: 0 }) errors.Add("--record needs a file name");
        else if (o.RecordFile is not null && Directory.Exists(o.RecordFile)) errors.Add($"--record takes a file name, and '{o.RecordFile}' is a folder");
        if (o.InputFile is { Length: > 0 })
        {
            if (!File.Exists(o.InputFile)) errors.Add($"--input: no such file '{o.InputFile}'");
            // Comes after the plain --fixed-step assignment, which would otherwise overwrite it
            // with false.
            o.FixedStep = true;
            if (o.Autoplay) errors.Add("--input and --autoplay cannot be used together");
        }
        o.ScreenshotFile = result.GetValue(screenshot);
        if (result.GetValue(screenshotFrame) is { } sf)
        {
            // ScreenshotFrame keeps its default of -1 unless a valid number arrives; the pairing
            // checks below read a negative value as no frame given.
            if (int.TryParse(sf, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 1) o.ScreenshotFrame = v;
            else errors.Add($"--screenshot-frame takes a frame number of 1 or more, not '{sf}'");
        }
        if (o.ScreenshotFile is { Length: 0 }) errors.Add("--screenshot needs a file name");
        else if (o.ScreenshotFile is not null && Directory.Exists(o.ScreenshotFile)) errors.Add($"--screenshot takes a file name, and '{o.ScreenshotFile}' is a folder");
        if (o.ScreenshotFile is not null && o.Headless) errors.Add("--screenshot takes the window's picture, so it cannot be used with --headless");
        if (o.ScreenshotFile is not null && o.ScreenshotFrame < 0) errors.Add("--screenshot needs --screenshot-frame N");
        if (o.ScreenshotFile is null && o.ScreenshotFrame >= 0) errors.Add("--screenshot-frame needs --screenshot FILE");
        if (result.GetValue(window) is { } w)
        {
            var parts = w.Split('x', 'X');
            // "450x800" splits into 450 and 800 and passes; "450" gives one part, "450x800x2"
            // gives three and "100x800" has a side below 120, so all three fail. Width and height
            // are set together or not at all.
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ww) &&
                int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var wh) &&
                ww is >= 120 and <= 16384 && wh is >= 120 and <= 16384)
            {
                o.WindowWidth = ww;
                o.WindowHeight = wh;
            }
            else errors.Add($"--window takes a size such as 450x800 (each side 120 to 16384), not '{w}'");
        }
        o.Fullscreen = result.GetValue(fullscreen);
        switch (result.GetValue(msaa))
        {
            // Msaa stays null here, which leaves the choice to the renderer. The match is
            // case-sensitive, so "ON" falls through to the error.
            case null or "auto": break;
            case "on": o.Msaa = true; break;
            case "off": o.Msaa = false; break;
            case var m: errors.Add($"--msaa takes auto, on or off, not '{m}'"); break;
        }
        o.NoFrameCap = result.GetValue(noFrameCap);
        o.Verbose = result.GetValue(verbose);
        // Not checked here, because the scene names are known only once the content is registered;
        // GameApp.Run refuses an unknown one.
        o.Scene = result.GetValue(scene);
        // Tests for the option itself, since an empty value alone could not tell a bare --daily
        // from none.
        if (result.GetResult(daily) is not null)
        {
            var day = result.GetValue(daily);
            if (string.IsNullOrEmpty(day)) o.Daily = Vantrel.Game.Flow.DailyTower.Today();
            else if (Vantrel.Game.Flow.DailyTower.TryParse(day, out var d, out var why)) o.Daily = d;
            else errors.Add("--daily: " + why);
            if (o.InputFile is not null) errors.Add("--daily and --input cannot be used together (a replay plays the tower it recorded)");
        }

        return errors.Count == 0 ? null : Fail(errors, stderr);
    }

    /// <summary>
    /// Gives 2 for any list of errors, the same code GameApp.Run returns for files it cannot use.
    /// </summary>
    private static int Fail(List<string> errors, TextWriter stderr)
    {
        foreach (var e in errors) stderr.WriteLine("vantrel: " + e);
        stderr.WriteLine(Usage);
        stderr.WriteLine("Try 'vantrel --help' for more.");
        return 2;
    }

    /// <summary>
    /// Matches a whole argument exactly, including case.
    /// </summary>
    private static bool HasToken(string[] args, string token) => Array.IndexOf(args, token) >= 0;
}
