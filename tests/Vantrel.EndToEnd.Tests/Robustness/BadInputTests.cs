using System.Text;
using System.Text.Json;

namespace Vantrel.EndToEnd.Tests.Robustness;

/// <summary>What a player or a packager gets wrong: a damaged save file, a data folder that cannot be written,
/// wrong arguments, no display. The built game is started as a separate process each time.</summary>
public sealed class BadInputTests
{
    private static readonly Dictionary<string, string?> NoSound = new() { ["PULSE_SERVER"] = "unix:/nonexistent" };

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Null when the file has the save file's shape: version 1 and three sections of the right types.</summary>
    internal static string? SaveFileProblem(string path)
    {
        if (!File.Exists(path)) return "missing";
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (!root.TryGetProperty("version", out var v) || v.GetInt32() != 1) return "no version 1";
            foreach (var (section, kind) in new[] { ("ints", JsonValueKind.Number), ("floats", JsonValueKind.Number), ("strings", JsonValueKind.String) })
            {
                if (!root.TryGetProperty(section, out var s) || s.ValueKind != JsonValueKind.Object) return $"no \"{section}\" object";
                foreach (var e in s.EnumerateObject())
                    if (e.Value.ValueKind != kind || (section == "ints" && !e.Value.TryGetInt32(out _))) return $"\"{section}.{e.Name}\" has the wrong type";
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return e.Message;
        }
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("this is not a save file {{{") },
        { "cut short", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"HAVE_POINT\": 12") },
        { "a string where an int belongs", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"HAVE_POINT\": \"12\"}, \"floats\": {}, \"strings\": {}}") },
        { "a fraction where an int belongs", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"HAVE_POINT\": 1.5}, \"floats\": {}, \"strings\": {}}") },
        { "a list instead of an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "an unknown version", Encoding.UTF8.GetBytes("{\"version\": 7, \"ints\": {}, \"floats\": {}, \"strings\": {}}") },
        { "not UTF-8", [0xFF, 0xFE, 0x00, 0x7B, 0x80, 0x81] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_file_is_kept_aside_with_one_message_and_the_game_starts_and_saves_a_valid_one(string what, byte[] content)
    {
        var dir = Harness.NewTempDir("prefs");
        var prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllBytes(prefs, content);

        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "120", "--data-dir", dir], NoSound);

        Assert.True(code == 0, $"{what}: exit {code}: {err}");
        var lines = Lines(err);
        Assert.True(lines.Length == 1 && lines[0].Contains("could not be read") && lines[0].Contains("moved it to"), $"{what}: stderr was:\n{err}");
        // Nothing is lost: the damaged file sits beside the new one, byte for byte.
        var aside = Directory.GetFiles(dir, "prefs.json.broken-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Contains(Path.GetFileName(aside[0]), lines[0]);
        Assert.Null(SaveFileProblem(prefs));
    }

    [Fact]
    public void A_folder_where_the_save_file_belongs_is_moved_aside_with_its_contents()
    {
        var dir = Harness.NewTempDir("prefs-dir");
        var prefs = Path.Combine(dir, "prefs.json");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "keep.txt"), "mine");

        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "120", "--data-dir", dir], NoSound);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Single(Lines(err), l => l.Contains("is a folder") && l.Contains("moved it to"));
        var aside = Assert.Single(Directory.GetDirectories(dir, "prefs.json.broken-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        Assert.Null(SaveFileProblem(prefs));
    }

    [Fact]
    public void A_good_save_file_is_read_and_kept_without_a_message()
    {
        var dir = Harness.NewTempDir("prefs-good");
        var prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, "{\"version\": 1, \"ints\": {\"HAVE_POINT\": 42}, \"floats\": {\"PREF_BEST_SCORE\": 7.5}, \"strings\": {\"PREF_PLAYER_NAME\": \"Mika ✓\"}}");

        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "120", "--data-dir", dir], NoSound);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Empty(Lines(err));
        Assert.Empty(Directory.GetFileSystemEntries(dir, "prefs.json.broken-*"));
        Assert.Null(SaveFileProblem(prefs));
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(42, doc.RootElement.GetProperty("ints").GetProperty("HAVE_POINT").GetInt32());
        Assert.Equal(7.5, doc.RootElement.GetProperty("floats").GetProperty("PREF_BEST_SCORE").GetDouble());
        Assert.Equal("Mika ✓", doc.RootElement.GetProperty("strings").GetProperty("PREF_PLAYER_NAME").GetString());
    }

    public enum Unwritable { UnderAFile, XdgUnderAFile, SystemFolder }

    [Theory]
    [InlineData(Unwritable.UnderAFile)]
    [InlineData(Unwritable.XdgUnderAFile)]
    [InlineData(Unwritable.SystemFolder)]
    public void A_data_folder_that_cannot_be_written_is_reported_once_and_the_game_runs_on(Unwritable where)
    {
        // Running as root, permissions do not stop writes, so the folder is one that cannot exist or take files.
        var tmp = Harness.NewTempDir("ro");
        var file = Path.Combine(tmp, "a-file");
        File.WriteAllText(file, "in the way");
        var env = new Dictionary<string, string?>(NoSound);
        var args = new List<string> { Harness.AppDll, "--headless", "--autoplay", "--frames", "600" };
        switch (where)
        {
            case Unwritable.UnderAFile:
                args.AddRange(["--data-dir", Path.Combine(file, "data")]);
                break;
            case Unwritable.XdgUnderAFile:
                env["XDG_DATA_HOME"] = file;
                break;
            case Unwritable.SystemFolder:
                args.AddRange(["--data-dir", "/proc"]);
                break;
        }

        var (code, _, err) = Harness.Run("dotnet", args, env);

        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = Lines(err);
        Assert.True(lines.Length == 1 && (lines[0].Contains("not be saved") || lines[0].Contains("could not save")), $"stderr was:\n{err}");
        if (where != Unwritable.SystemFolder) Assert.Contains("a-file is a file", lines[0]);
        Assert.Equal("in the way", File.ReadAllText(file));
    }

    /// <summary>Argument errors show the usage; a recording file that is there but unreadable says what is wrong with it.</summary>
    [Theory]
    [InlineData("--bogus", "--bogus", true)]
    [InlineData("--frames|ten", "--frames takes a whole number", true)]
    [InlineData("--window|0x0", "--window takes a size", true)]
    [InlineData("--seed|-3", "--seed", true)]
    [InlineData("stray", "stray", true)]
    [InlineData("--input|@missing", "no such file", true)]
    [InlineData("--autoplay|--input|@good", "cannot be used together", true)]
    [InlineData("--input|@malformed", "not a tap recording", false)]
    [InlineData("--input|@badline", "line 3", false)]
    public void Wrong_arguments_exit_2_with_a_message_and_touch_nothing(string args, string message, bool usage)
    {
        var dir = Harness.NewTempDir("args");
        var data = Path.Combine(dir, "data");
        File.WriteAllText(Path.Combine(dir, "malformed"), "taps: 1, 2, 3\n");
        File.WriteAllText(Path.Combine(dir, "badline"), "vantrel-taps 1\nseed 5\ntap ten\n");
        File.WriteAllText(Path.Combine(dir, "good"), "vantrel-taps 1\nseed 5\ntap 10\n");
        var argv = args.Split('|').Select(a => a.StartsWith('@') ? Path.Combine(dir, a[1..]) : a).ToList();
        argv.InsertRange(0, [Harness.AppDll, "--headless", "--data-dir", data]);

        var (code, stdout, err) = Harness.Run("dotnet", argv, NoSound, 30000);

        Assert.True(code == 2, $"{args}: exit {code}: {err}");
        Assert.Contains(message, err);
        Assert.StartsWith("vantrel: ", err);
        Assert.Equal(usage, err.Contains("usage: vantrel"));
        Assert.DoesNotContain("Unhandled exception", err);
        Assert.Equal("", stdout);
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "the game started and saved despite the error");
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a display")]
    [InlineData("localhost:987")]
    public void Without_a_usable_display_the_game_says_so_in_one_line_and_exits_1(string display)
    {
        var dir = Harness.NewTempDir("nodisplay");
        var (code, stdout, err) = Harness.Run("dotnet", [Harness.AppDll, "--frames", "3", "--data-dir", dir],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["PULSE_SERVER"] = "unix:/nonexistent" });
        Assert.True(code == 1, $"exit {code}: {err}");
        var lines = Lines(err + stdout);
        Assert.True(lines.Length == 1 && lines[0].StartsWith("vantrel: ") && lines[0].Contains("--headless"), "output was:\n" + err + stdout);
    }
}
