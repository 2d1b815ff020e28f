/*
 * Checks from outside how the built game meets damaged or odd files, wrong arguments and unusable
 * folders or displays: by its exit code, its stderr and what it leaves on disk. Each test prepares
 * a fresh temporary folder, runs the program through Harness.Run and splits the messages with
 * Lines, so "one message" means one non-blank line. SaveFileProblem judges the shape of the save
 * file and AssertValues its single values, while MakeSpecial builds the FIFO, link or huge file
 * put in the game's way. Exit code 0 means the game ran on, 2 that an argument or a file it named
 * was refused, 1 that the display was unusable or the data folder in use.
 */
using System.Text;
using System.Text.Json;

namespace Vantrel.EndToEnd.Tests.Robustness;

/// <summary>What a player or a packager gets wrong: a damaged save file, a data folder that cannot be written,
/// wrong arguments, no display. The built game is started as a separate process each time.</summary>
public sealed class BadInputTests
{
    /// <summary>
    /// Points sound at a socket that does not exist. The dictionary is shared between tests, so one
    /// that needs more variables copies it first; an entry added here would reach the others.
    /// </summary>
    private static readonly Dictionary<string, string?> NoSound = new() { ["PULSE_SERVER"] = "unix:/nonexistent" };

    /// <summary>
    /// Entries are trimmed before empty ones are dropped, so the final line break and lines of only
    /// spaces do not count: "a\n  \n" is one line.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Null when the file has the save file's shape: version 1 and three sections of the right types.</summary>
    internal static string? SaveFileProblem(string path)
    {
        // The result is text rather than a bool so that a failing Assert.Null shows what is wrong
        // with the file.
        if (!File.Exists(path)) return "missing";
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (!root.TryGetProperty("version", out var v) || v.GetInt32() != 1) return "no version 1";
            foreach (var (section, kind) in new[] { ("ints", JsonValueKind.Number), ("floats", JsonValueKind.Number), ("strings", JsonValueKind.String) })
            {
                // All three sections must be there, but each may be empty: {} passes.
                if (!root.TryGetProperty(section, out var s) || s.ValueKind != JsonValueKind.Object) return $"no \"{section}\" object";
                // An entry in "ints" must also fit 32 bits: 1.5 and 3000000000 are JSON numbers,
                // yet TryGetInt32 refuses both.
                foreach (var e in s.EnumerateObject())
                    if (e.Value.ValueKind != kind || (section == "ints" && !e.Value.TryGetInt32(out _))) return $"\"{section}.{e.Name}\" has the wrong type";
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Besides broken JSON this covers the typed reads: asking a list such as [1, 2, 3] for
            // a property throws InvalidOperationException, and a version of 1.5 throws
            // FormatException. Other errors, such as a refused read, still fail the test directly.
            return e.Message;
        }
    }

    /// <summary>
    /// The content is given as bytes because one case is not valid text and one is empty. The list
    /// and the version 7 file are well-formed JSON, so they get past a parser and are wrong only in
    /// shape or version. The first column merely names the case in failure messages.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("this is not a save file {{{") },
        { "cut short", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"HAVE_POINT\": 12") },
        { "a list instead of an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "an unknown version", Encoding.UTF8.GetBytes("{\"version\": 7, \"ints\": {}, \"floats\": {}, \"strings\": {}}") },
        { "not UTF-8", [0xFF, 0xFE, 0x00, 0x7B, 0x80, 0x81] },
        { "empty", [] },
    };

    /// <summary>
    /// Runs each damaged file through one short headless start, then checks three things together:
    /// a single message, the damaged file under a new name, and a valid save file in its old place.
    /// </summary>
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
        // The end of the new name varies, hence the search by pattern; Single also fails if the
        // file was set aside twice.
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        // The message must give the real new name, so that a player can find the file again.
        Assert.Contains(Path.GetFileName(aside[0]), lines[0]);
        Assert.Null(SaveFileProblem(prefs));
    }

    /// <summary>Save files with some bad values: each bad value is named in one message and gets its default (or is
    /// clamped or cleaned), every other value is kept, and the original file is kept aside, byte for byte, once.
    /// Columns: the file, the message's key, the repaired file's values (section.KEY=value, "-" for left out).</summary>
    public static TheoryData<string, string, string, string> BadValues => new()
    {
        { "a repeated key", """{"version":1,"ints":{"HAVE_POINT":1,"HAVE_POINT":1234,"PREF_UPGRADE":3}}""", "ints.HAVE_POINT", "ints.HAVE_POINT=1234 ints.PREF_UPGRADE=3" },
        { "a repeated section", """{"version":1,"ints":{"HAVE_POINT":5},"floats":{"PREF_BEST_SCORE":2.5},"ints":{"PREF_UPGRADE":3}}""", "\"ints\"", "ints.HAVE_POINT=5 ints.PREF_UPGRADE=3 floats.PREF_BEST_SCORE=2.5" },
        { "a repeated version", """{"version":1,"version":1,"ints":{"HAVE_POINT":5}}""", "\"version\"", "ints.HAVE_POINT=5" },
        { "coins below zero", """{"version":1,"ints":{"HAVE_POINT":-500,"PREF_UPGRADE":3}}""", "ints.HAVE_POINT", "ints.HAVE_POINT=0 ints.PREF_UPGRADE=3" },
        { "a level beyond the last", """{"version":1,"ints":{"PREF_HIGH_LEVEL":123456,"HAVE_POINT":7}}""", "ints.PREF_HIGH_LEVEL", "ints.PREF_HIGH_LEVEL=99999 ints.HAVE_POINT=7" },
        { "a best height beyond a float", """{"version":1,"ints":{"HAVE_POINT":42},"floats":{"PREF_BEST_SCORE":1e39}}""", "floats.PREF_BEST_SCORE", "floats.PREF_BEST_SCORE=- ints.HAVE_POINT=42" },
        { "a best height of 1e308", """{"version":1,"ints":{"HAVE_POINT":42},"floats":{"PREF_BEST_SCORE":1e308}}""", "floats.PREF_BEST_SCORE", "floats.PREF_BEST_SCORE=- ints.HAVE_POINT=42" },
        { "a whole number written with a fraction", """{"version":1,"ints":{"HAVE_POINT":1234.0,"PREF_UPGRADE":3}}""", "ints.HAVE_POINT", "ints.HAVE_POINT=1234 ints.PREF_UPGRADE=3" },
        { "a fraction where an int belongs", """{"version":1,"ints":{"HAVE_POINT":1.5,"PREF_UPGRADE":3}}""", "ints.HAVE_POINT", "ints.HAVE_POINT=- ints.PREF_UPGRADE=3" },
        { "a string where an int belongs", """{"version":1,"ints":{"HAVE_POINT":"12","PREF_UPGRADE":3}}""", "ints.HAVE_POINT", "ints.HAVE_POINT=- ints.PREF_UPGRADE=3" },
        { "coins stored under floats", """{"version":1,"ints":{"PREF_UPGRADE":3},"floats":{"HAVE_POINT":1234}}""", "floats.HAVE_POINT", "ints.HAVE_POINT=1234 floats.HAVE_POINT=- ints.PREF_UPGRADE=3" },
        { "a name with a direction override", """{"version":1,"ints":{"HAVE_POINT":9},"strings":{"PREF_PLAYER_NAME":"Mi\u202Eka\u0007"}}""", "strings.PREF_PLAYER_NAME", "strings.PREF_PLAYER_NAME=Mika ints.HAVE_POINT=9" },
    };

    /// <summary>
    /// The key has to appear in the one message, and the expected column is read by AssertValues.
    /// The same folder is then used for a second start, which shows that the repair was really
    /// written to disk and not just made in memory.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void Bad_values_in_a_save_file_are_recovered_one_by_one_and_the_rest_is_kept(string what, string content, string key, string expected)
    {
        var dir = Harness.NewTempDir("prefs-values");
        var prefs = Path.Combine(dir, "prefs.json");
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(prefs, bytes);

        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "60", "--data-dir", dir], NoSound);

        Assert.True(code == 0, $"{what}: exit {code}: {err}");
        // Single returns the only element and fails on none or several, so this both counts the
        // messages and picks the line for the checks below.
        var line = Assert.Single(Lines(err));
        Assert.Contains(key, line);
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.broken-*"));
        Assert.Contains(Path.GetFileName(aside), line);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Null(SaveFileProblem(prefs));
        AssertValues(prefs, expected, what);

        // Repaired once: the next start reads the file without a word and makes no second copy.
        (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "30", "--data-dir", dir], NoSound);
        // Here no line at all is allowed: a repaired file that still held something to complain
        // about would show up now.
        Assert.True(code == 0 && Lines(err).Length == 0, $"{what}: second start: exit {code}: {err}");
        Assert.Single(Directory.GetFiles(dir, "prefs.json.broken-*"));
    }

    /// <summary>A name 10 million characters long is cut to the name entry's five characters.</summary>
    [Fact]
    public void A_huge_name_is_cut_to_the_name_limit_with_one_message()
    {
        // Prepares a save file of about 10 MB with one oversized value next to a normal one; the
        // normal one must survive the cut.
        var dir = Harness.NewTempDir("prefs-name");
        var prefs = Path.Combine(dir, "prefs.json");
        var content = "{\"version\":1,\"ints\":{\"HAVE_POINT\":9},\"strings\":{\"PREF_PLAYER_NAME\":\"" + new string('n', 10_000_000) + "\"}}";
        File.WriteAllText(prefs, content);

        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "60", "--data-dir", dir], NoSound);

        Assert.True(code == 0, $"exit {code}: {err}");
        var line = Assert.Single(Lines(err));
        Assert.Contains("PREF_PLAYER_NAME", line);
        // The limit shows that the message does not echo the name. The failure text is cut to 400
        // characters too, or it could print millions of them.
        Assert.True(line.Length < 400, "the message repeats the name: " + line[..Math.Min(400, line.Length)]);
        AssertValues(prefs, "strings.PREF_PLAYER_NAME=nnnnn ints.HAVE_POINT=9", "huge name");
        // The content is pure ASCII and is written as UTF-8 without a byte order mark, so its
        // length in characters equals the file's length in bytes.
        Assert.Equal(content.Length, new FileInfo(Assert.Single(Directory.GetFiles(dir, "prefs.json.broken-*"))).Length);
    }

    /// <summary>
    /// Checks a list of section.KEY=value pairs against a save file. Pairs are separated by single
    /// spaces, so a value in the list cannot contain one. Keys that are in the file but not in the
    /// list are ignored.
    /// </summary>
    private static void AssertValues(string prefs, string expected, string what)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        foreach (var pair in expected.Split(' '))
        {
            // Both cuts are made at the first separator, so "floats.PREF_BEST_SCORE=2.5" gives the
            // path floats.PREF_BEST_SCORE and the value 2.5; the dot inside the value does no harm
            // because the path is split off first.
            var (path, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            var (section, key) = (path[..path.IndexOf('.')], path[(path.IndexOf('.') + 1)..]);
            // GetProperty throws when the section is missing, so even a key expected to be left
            // out needs its section in the file.
            var found = doc.RootElement.GetProperty(section).TryGetProperty(key, out var v);
            if (value == "-")
            {
                Assert.False(found, $"{what}: {path} should be left out");
                continue;
            }
            Assert.True(found, $"{what}: {path} is missing");
            // Numbers are compared as they are written in the file: where 1234 is expected, 1234.0
            // fails. Strings are compared after their escapes are decoded.
            Assert.Equal(value, v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText());
        }
    }

    /// <summary>
    /// DevZero means the device's own path, which works only where the path is an argument, as with
    /// --input. Where the game expects a file at a fixed place, LinkToDevZero brings the device
    /// there.
    /// </summary>
    public enum SpecialFile { Fifo, DevZero, LinkToDevZero, Huge }

    /// <summary>A FIFO, a device, a link to a device or a huge file where the save file belongs: moved aside as it is
    /// (never opened for reading where that could hang or fill memory), one message, a fresh save file.</summary>
    [Theory]
    [InlineData(SpecialFile.Fifo, "FIFO")]
    [InlineData(SpecialFile.LinkToDevZero, "character device")]
    [InlineData(SpecialFile.Huge, "bytes, more than")]
    public void A_special_or_huge_file_as_the_save_file_is_moved_aside_as_it_is(SpecialFile kind, string reason)
    {
        var dir = Harness.NewTempDir("prefs-special");
        var prefs = Path.Combine(dir, "prefs.json");
        MakeSpecial(prefs, kind);

        // The 30 second limit is the test for a hang: a game stuck on reading is killed, and
        // Harness.Run returns -1 instead of 0.
        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "60", "--data-dir", dir], NoSound, 30000);

        Assert.True(code == 0, $"{kind}: exit {code}: {err}");
        var line = Assert.Single(Lines(err));
        Assert.Contains(reason, line);
        Assert.Contains("moved it to", line);
        // Looks for entries of any kind, since what was moved aside may be a FIFO or a link and
        // not a regular file.
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.broken-*"));
        // Each kind has its own proof that it was moved and not copied or read out: the FIFO is
        // still a FIFO, the link still has its target, the huge file its full length.
        switch (kind)
        {
            case SpecialFile.Fifo: Assert.True(IsFifo(aside)); break;
            case SpecialFile.LinkToDevZero: Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget); break;
            case SpecialFile.Huge: Assert.Equal(HugeBytes, new FileInfo(aside).Length); break;
        }
        Assert.Null(SaveFileProblem(prefs));
    }

    /// <summary>
    /// 104,857,600 bytes. Both the making and the check of the huge file use it, and it must stay
    /// above the game's size limit for a save file, or the expected message does not come.
    /// </summary>
    private const long HugeBytes = 100L * 1024 * 1024;

    /// <summary>
    /// Creates the given kind at a path that must still be free, as both mkfifo and the creation of
    /// a link fail on an existing name.
    /// </summary>
    private static void MakeSpecial(string path, SpecialFile kind)
    {
        switch (kind)
        {
            case SpecialFile.Fifo:
                // A failure of the tool ends the test here with the tool's own message, before the
                // game is started.
                var (code, _, err) = Harness.Run("mkfifo", [path]);
                Assert.True(code == 0, err);
                break;
            // Nothing to create: the device already exists, and the test that needs it passes
            // /dev/zero itself.
            case SpecialFile.DevZero:
                break;
            case SpecialFile.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case SpecialFile.Huge:
                using (var fs = File.Create(path)) fs.SetLength(HugeBytes); // sparse: no disk is used
                break;
        }
    }

    /// <summary>
    /// Asks stat for the type in words. The path must not be opened to find out, since opening a
    /// FIFO for reading waits until there is a writer.
    /// </summary>
    private static bool IsFifo(string path)
    {
        var (_, stdout, _) = Harness.Run("stat", ["-c", "%F", path]);
        return stdout.Contains("fifo");
    }

    /// <summary>A FIFO or a device (or a link to one) as the analytics log or as --input: no hang, no memory blow-up,
    /// a clear message. The log is only appended to (a run starts, so a report is written); --input exits 2.</summary>
    [Theory]
    [InlineData("analytics", SpecialFile.Fifo, "FIFO")]
    [InlineData("analytics", SpecialFile.LinkToDevZero, "symbolic link")]
    [InlineData("input", SpecialFile.Fifo, "FIFO")]
    [InlineData("input", SpecialFile.DevZero, "character device")]
    [InlineData("input", SpecialFile.LinkToDevZero, "character device")]
    [InlineData("input", SpecialFile.Huge, "bytes, more than")]
    public void A_special_file_as_the_analytics_log_or_the_input_gets_a_message_and_no_hang(string which, SpecialFile kind, string reason)
    {
        var dir = Harness.NewTempDir("special-" + which);
        // The log has a fixed name inside the data folder, whereas the recording may have any name
        // because its path is passed as an argument.
        var target = which == "analytics" ? Path.Combine(dir, "analytics.jsonl") : Path.Combine(dir, "taps");
        if (kind == SpecialFile.DevZero) target = "/dev/zero";
        else MakeSpecial(target, kind);
        var args = new List<string> { Harness.AppDll, "--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "300" };
        if (which == "analytics")
        {
            // Index 3 is the value after --data-dir. For the log the data folder becomes dir
            // itself, so that the prepared analytics.jsonl is the one the game meets; this breaks
            // if the list above is reordered.
            args[3] = dir;
            args.AddRange(["--scene", "main-run"]);
        }
        else args.AddRange(["--input", target]);

        var (code, stdout, err) = Harness.Run("dotnet", args, NoSound, 30000);

        // The log is a side matter, so the run must still end with 0; an unusable --input leaves
        // nothing to play and must give 2.
        Assert.True(code == (which == "analytics" ? 0 : 2), $"{which} {kind}: exit {code}: {err}");
        var line = Assert.Single(Lines(err));
        Assert.Contains(reason, line);
        Assert.Contains(which == "analytics" ? "analytics" : "--input", line);
        Assert.Equal("", stdout);
    }

    /// <summary>A FIFO where the painted atlas is cached: the cache is only a shortcut, so the game paints the atlas
    /// again and starts, without hanging on the read.</summary>
    [Fact]
    public void A_fifo_in_the_cache_folder_does_not_hang_the_start()
    {
        var cache = Harness.NewTempDir("cache");
        Directory.CreateDirectory(Path.Combine(cache, "vantrel"));
        // The folder and file name must match the ones the game uses for its cache, or the start
        // never meets the FIFO and the test proves nothing.
        MakeSpecial(Path.Combine(cache, "vantrel", "atlas-UiAtlas.bin"), SpecialFile.Fifo);
        var env = new Dictionary<string, string?>(NoSound) { ["XDG_CACHE_HOME"] = cache };

        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "60", "--data-dir", Path.Combine(cache, "data")], env, 30000);

        Assert.True(code == 0, $"exit {code}: {err}");
        // Falling back to painting must be silent: no message is allowed at all.
        Assert.Empty(Lines(err));
    }

    /// <summary>
    /// The log path is taken by a folder, so it cannot be opened for writing. The run must go on to
    /// exit code 0, with a single line of complaint for the whole run.
    /// </summary>
    [Fact]
    public void A_failing_analytics_log_is_reported_once_on_the_console()
    {
        var dir = Harness.NewTempDir("analytics-dir");
        Directory.CreateDirectory(Path.Combine(dir, "analytics.jsonl")); // a folder in the way
        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--autoplay-until", "3", "--frames", "3000", "--data-dir", dir], NoSound);
        Assert.True(code == 0, $"exit {code}: {err}");
        var line = Assert.Single(Lines(err));
        Assert.Contains("analytics: cannot write", line);
    }

    /// <summary>
    /// Counterpart of the damaged file for a whole folder: the file inside shows that the folder
    /// was renamed with its contents and not emptied or deleted.
    /// </summary>
    [Fact]
    public void A_folder_where_the_save_file_belongs_is_moved_aside_with_its_contents()
    {
        var dir = Harness.NewTempDir("prefs-dir");
        var prefs = Path.Combine(dir, "prefs.json");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "keep.txt"), "mine");

        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "120", "--data-dir", dir], NoSound);

        Assert.True(code == 0, $"exit {code}: {err}");
        // With a filter, Single counts only the matching lines, so unlike in the neighbouring
        // tests another message would not fail here.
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
        // The name has exactly five characters, the most that is kept, and includes a space and a
        // character outside ASCII; a cut one too short or a wrong encoding would change it.
        File.WriteAllText(prefs, "{\"version\": 1, \"ints\": {\"HAVE_POINT\": 42}, \"floats\": {\"PREF_BEST_SCORE\": 7.5}, \"strings\": {\"PREF_PLAYER_NAME\": \"Mik ✓\"}}");

        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "120", "--data-dir", dir], NoSound);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Empty(Lines(err));
        // No copy may be set aside, which would mean that the game took the good file for a
        // damaged one.
        Assert.Empty(Directory.GetFileSystemEntries(dir, "prefs.json.broken-*"));
        Assert.Null(SaveFileProblem(prefs));
        // Values are compared after parsing, so the game may write the file with another layout or
        // with further keys.
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(42, doc.RootElement.GetProperty("ints").GetProperty("HAVE_POINT").GetInt32());
        Assert.Equal(7.5, doc.RootElement.GetProperty("floats").GetProperty("PREF_BEST_SCORE").GetDouble());
        Assert.Equal("Mik ✓", doc.RootElement.GetProperty("strings").GetProperty("PREF_PLAYER_NAME").GetString());
    }

    /// <summary>
    /// Three ways to have no usable folder: a --data-dir below a regular file, the same through
    /// XDG_DATA_HOME with no --data-dir given, and /proc, which exists but takes no new files.
    /// </summary>
    public enum Unwritable { UnderAFile, XdgUnderAFile, SystemFolder }

    [Theory]
    [InlineData(Unwritable.UnderAFile)]
    [InlineData(Unwritable.XdgUnderAFile)]
    [InlineData(Unwritable.SystemFolder)]
    public void A_data_folder_that_cannot_be_written_is_reported_once_and_the_game_runs_on(Unwritable where)
    {
        // Running as root, permissions do not stop writes, so the folder is one that cannot exist or take files.
        var tmp = Harness.NewTempDir("ro");
        // A path that leads through a regular file cannot be created by any user, root included.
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
                // Without --data-dir the game has to derive its folder from the environment, so
                // this case covers the default path.
                env["XDG_DATA_HOME"] = file;
                break;
            case Unwritable.SystemFolder:
                args.AddRange(["--data-dir", "/proc"]);
                break;
        }

        var (code, _, err) = Harness.Run("dotnet", args, env);

        Assert.True(code == 0, $"exit {code}: {err}");
        // One line for the saves; where the folder is there but takes no files, one more for the reports.
        var lines = Lines(err);
        Assert.True(lines.Length >= 1 && (lines[0].Contains("not be saved") || lines[0].Contains("could not save")), $"stderr was:\n{err}");
        // A second line is accepted only for /proc and only if it is about the log; in the other
        // two cases one line has to cover everything.
        Assert.True(lines.Length == 1 || (lines.Length == 2 && where == Unwritable.SystemFolder && lines[1].Contains("analytics: cannot write")), $"stderr was:\n{err}");
        // The message must name the file in the way and not just the folder that could not be
        // made.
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
    [InlineData("--record|", "--record needs a file name", true)]
    [InlineData("--record|@", "is a folder", true)]
    [InlineData("--screenshot|@shot.png|--screenshot-frame|3", "cannot be used with --headless", true)]
    [InlineData("--record|/proc/no/run.taps", "cannot be written", false)]
    [InlineData("--scene|nope", "no such scene", false)]
    public void Wrong_arguments_exit_2_with_a_message_and_touch_nothing(string args, string message, bool usage)
    {
        var dir = Harness.NewTempDir("args");
        var data = Path.Combine(dir, "data");
        File.WriteAllText(Path.Combine(dir, "malformed"), "taps: 1, 2, 3\n");
        File.WriteAllText(Path.Combine(dir, "badline"), "vantrel-taps 1\nseed 5\ntap ten\n");
        // A valid recording, so that with --autoplay the only thing wrong is the combination.
        File.WriteAllText(Path.Combine(dir, "good"), "vantrel-taps 1\nseed 5\ntap 10\n");
        var argv = args.Split('|').Select(a => a == "@" ? dir : a.StartsWith('@') ? Path.Combine(dir, a[1..]) : a).ToList();
        // Goes in front because dotnet takes its first argument as the program to run. The data
        // folder is not created here, so a save file in it could come only from the game.
        argv.InsertRange(0, [Harness.AppDll, "--headless", "--data-dir", data]);

        var (code, stdout, err) = Harness.Run("dotnet", argv, NoSound, 30000);

        Assert.True(code == 2, $"{args}: exit {code}: {err}");
        Assert.Contains(message, err);
        Assert.StartsWith("vantrel: ", err);
        // Checked both ways: the usage must appear for wrong arguments and must be absent where
        // only a file or a name is at fault, or it would bury the real message.
        Assert.Equal(usage, err.Contains("usage: vantrel"));
        Assert.DoesNotContain("Unhandled exception", err);
        Assert.Equal("", stdout);
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "the game started and saved despite the error");
    }

    [Fact]
    public void An_unwritable_screenshot_path_exits_2_before_the_window_opens()
    {
        // --headless is left out because it cannot be combined with --screenshot. The display is
        // set to empty instead, and a game that got as far as opening its window would then exit
        // with 1; exit code 2 therefore shows that the path was checked first.
        var dir = Harness.NewTempDir("shot");
        File.WriteAllText(Path.Combine(dir, "a-file"), "in the way");
        foreach (var target in new[] { "/proc/no/shot.png", Path.Combine(dir, "a-file", "shot.png") })
        {
            var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--screenshot", target, "--screenshot-frame", "3", "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?>(NoSound) { ["DISPLAY"] = "" });
            Assert.True(code == 2, $"{target}: exit {code}: {err}");
            var line = Assert.Single(Lines(err));
            Assert.Contains("--screenshot", line);
            Assert.Contains("cannot be written", line);
        }
    }

    /// <summary>Links planted where the game writes (the old fixed temporary name of the save, the report log, the
    /// recording) are never written through: the file they point at is left as it was.</summary>
    [Fact]
    public void Links_planted_where_the_game_writes_are_never_followed()
    {
        // All three links lead to one victim file, so a single comparison at the end covers the
        // save, the log and the recording.
        var dir = Harness.NewTempDir("links");
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "mine");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, "prefs.json.tmp"), victim);
        File.CreateSymbolicLink(Path.Combine(data, "analytics.jsonl"), victim);
        var record = Path.Combine(dir, "run.taps");
        File.CreateSymbolicLink(record, victim);

        var (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--autoplay-until", "3", "--frames", "2400", "--data-dir", data, "--record", record], NoSound);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Equal("mine", File.ReadAllText(victim));
        // Only the log gives a message, since it is not written through a link. The save and the
        // recording must succeed without a word.
        var line = Assert.Single(Lines(err));
        Assert.Contains("analytics", line);
        Assert.Contains("symbolic link", line);
        Assert.Null(SaveFileProblem(Path.Combine(data, "prefs.json")));
        // No link target means that a regular file now stands where the link was: the recording
        // replaced the link and did not write through it.
        Assert.Null(new FileInfo(record).LinkTarget);
        Assert.StartsWith("vantrel-taps 1\n", File.ReadAllText(record));
    }

    /// <summary>One game at a time on a data folder: a second one says so in one line and exits 1 without touching
    /// the folder; once the first has gone (even killed), the folder is free again.</summary>
    [Fact]
    public void A_second_game_on_the_same_data_folder_exits_1_in_one_line()
    {
        var dir = Harness.NewTempDir("lock");
        // The frame count is far more than the test needs, so the first game is still running when
        // the second starts. The using ends it even if an assertion fails.
        using var first = Harness.StartGame(["--headless", "--autoplay", "--frames", "10000000", "--data-dir", dir], NoSound);
        var lockFile = Path.Combine(dir, "vantrel.lock");
        // Waiting for the file alone would be too early: the lock counts as taken once the file
        // holds the first game's process number.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Read with cat: a .NET reader would itself ask for a shared lock on the file and be refused.
        while (DateTime.UtcNow < deadline && !(File.Exists(lockFile) && Harness.Run("cat", [lockFile]).stdout.Trim() == first.Process.Id.ToString()))
            Thread.Sleep(100);
        Assert.True(File.Exists(lockFile), "the first game took no lock: " + first.StdErr);
        var before = File.Exists(Path.Combine(dir, "prefs.json")) ? File.ReadAllBytes(Path.Combine(dir, "prefs.json")) : null;

        var (code, stdout, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "60", "--data-dir", dir], NoSound);

        Assert.True(code == 1, $"exit {code}: {err}");
        // Both streams are joined, so the one line may come on either, but nothing else may come
        // on the other.
        var line = Assert.Single(Lines(err + stdout));
        Assert.Contains("in use by another game", line);
        Assert.Contains(first.Process.Id.ToString(), line);
        // The second start must not disturb the first, so the first has to be alive still.
        Assert.False(first.Process.HasExited, "the first game stopped: " + first.StdErr);

        // A killed process cannot clean up, so the last start below shows that a lock file left
        // behind does not block the folder.
        first.Process.Kill(true);
        first.Process.WaitForExit();
        // The first game went on running and may have saved again, so the file is checked for its
        // shape and not against its earlier bytes.
        if (before is not null) Assert.Null(SaveFileProblem(Path.Combine(dir, "prefs.json")));
        (code, _, err) = Harness.Run("dotnet", [Harness.AppDll, "--headless", "--frames", "60", "--data-dir", dir], NoSound);
        Assert.True(code == 0 && Lines(err).Length == 0, $"after the first was killed: exit {code}: {err}");
    }

    /// <summary>
    /// An empty name, a name of the wrong form, and a well-formed name with no X server behind it
    /// must all end in the same way.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a display")]
    [InlineData("localhost:987")]
    public void Without_a_usable_display_the_game_says_so_in_one_line_and_exits_1(string display)
    {
        var dir = Harness.NewTempDir("nodisplay");
        // The null entry makes the harness remove WAYLAND_DISPLAY from the child's environment, so
        // that a Wayland session on the machine cannot give the game a display after all.
        var (code, stdout, err) = Harness.Run("dotnet", [Harness.AppDll, "--frames", "3", "--data-dir", dir],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["PULSE_SERVER"] = "unix:/nonexistent" });
        Assert.True(code == 1, $"exit {code}: {err}");
        var lines = Lines(err + stdout);
        // The line must mention --headless, the way to run without any display.
        Assert.True(lines.Length == 1 && lines[0].StartsWith("vantrel: ") && lines[0].Contains("--headless"), "output was:\n" + err + stdout);
    }
}
