/*
 * Checks the store that keeps numbers and texts in a JSON file, and then, in a second class, the
 * seeded random source and the engine clock. Each store test works in its own temporary folder and
 * often opens another store on it to see what really reached the disk. Loading happens in the
 * store's constructor, so a prepared file must be written first. Tests that expect warnings
 * silence the static log and restore it in a finally block.
 */
using System.Diagnostics;
using System.Text.Json;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tests.Core;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests and runs that overlap out of each other's folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vantrel-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, PrefsStore.FileName);

    public PrefsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error is left behind without failing
        // the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_round_trip_through_the_file_in_its_stable_shape()
    {
        var s = new PrefsStore(_dir);
        s.SetInt("PREF_COIN", 12);
        s.SetFloat("PREF_HIGH", 3.5f);
        // Quotes and characters beyond ASCII have to survive the escaping in JSON.
        s.SetString("PREF_NAME", "Mika \"ü\" 名前");
        s.SetInt("MOVED", 1);
        // A key lives in one section only: setting it as a string removes the integer, so GetInt
        // later falls back to its default.
        s.SetString("MOVED", "now a string");
        Assert.True(s.Save());

        using (var doc = JsonDocument.Parse(File.ReadAllText(FilePath)))
        {
            var r = doc.RootElement;
            Assert.Equal(1, r.GetProperty("version").GetInt32());
            Assert.Equal(12, r.GetProperty("ints").GetProperty("PREF_COIN").GetInt32());
            Assert.Equal(3.5, r.GetProperty("floats").GetProperty("PREF_HIGH").GetDouble());
            Assert.Equal("now a string", r.GetProperty("strings").GetProperty("MOVED").GetString());
            Assert.False(r.GetProperty("ints").TryGetProperty("MOVED", out _));
        }

        // A new store holds only what it reads from the file, so these values have been through
        // the disk.
        var back = new PrefsStore(_dir);
        Assert.Equal(12, back.GetInt("PREF_COIN"));
        Assert.Equal(3.5f, back.GetFloat("PREF_HIGH"));
        Assert.Equal("Mika \"ü\" 名前", back.GetString("PREF_NAME"));
        Assert.Equal(0, back.GetInt("MOVED", 0));
        Assert.True(back.HasKey("MOVED"));
        back.DeleteKey("MOVED");
        Assert.False(back.HasKey("MOVED"));
        back.DeleteAll();
        Assert.False(back.HasKey("PREF_COIN"));
        Assert.Equal(7, back.GetInt("PREF_COIN", 7));
        Assert.Null(back.MovedAsidePath);
    }

    /// <summary>
    /// Each of these makes the store give up the whole file, even the row where a PREF_COIN could
    /// still be read.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not JSON", "this is not json" },
        { "cut short", "{\"version\": 1, \"ints\": {\"PREF_COIN\": 1" },
        { "empty", "" },
        { "repeated version, one unknown", "{\"version\": 1, \"version\": 2, \"ints\": {\"PREF_COIN\": 1}}" },
        { "unknown version", "{\"version\": 7, \"ints\": {}}" },
        { "array at the top", "[1, 2, 3]" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_moved_aside_with_one_warning_and_the_store_starts_empty(string why, string content)
    {
        File.WriteAllText(FilePath, content);
        var warnings = new List<string>();
        // Counts errors as well as warnings, so an error beside the one warning would fail the
        // test.
        void L(LogLevel l, string m) { if (l >= LogLevel.Warning) warnings.Add(m); }
        Log.Listener += L;
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        PrefsStore s;
        try
        {
            s = new PrefsStore(_dir);
        }
        finally
        {
            Log.Listener -= L;
            Log.Output = output;
        }
        Assert.False(s.HasKey("PREF_COIN"), why);
        Assert.Single(warnings);
        Assert.NotNull(s.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(s.MovedAsidePath!));
        // Nothing takes the place of the moved file until Save is called.
        Assert.False(File.Exists(FilePath));
        s.SetInt("PREF_COIN", 3);
        Assert.True(s.Save());
        Assert.Equal(3, new PrefsStore(_dir).GetInt("PREF_COIN"));
    }

    /// <summary>Columns: the file, the key named in the one message, what the store then holds for PREF_COIN
    /// (null: left out), and that PREF_KEEP (7) survived.</summary>
    public static TheoryData<string, string, int?> BadValues => new()
    {
        { """{"version":1,"ints":{"PREF_COIN":"ten","PREF_KEEP":7}}""", "ints.PREF_COIN", null },
        { """{"version":1,"ints":{"PREF_COIN":1.5,"PREF_KEEP":7}}""", "ints.PREF_COIN", null },
        { """{"version":1,"ints":{"PREF_COIN":12.0,"PREF_KEEP":7}}""", "ints.PREF_COIN", 12 },
        { """{"version":1,"ints":{"PREF_COIN":-3,"PREF_KEEP":7}}""", "ints.PREF_COIN", 0 },
        { """{"version":1,"ints":{"PREF_COIN":1e12,"PREF_KEEP":7}}""", "ints.PREF_COIN", 100 },
        { """{"version":1,"ints":{"PREF_KEEP":7},"floats":{"PREF_COIN":40}}""", "floats.PREF_COIN", 40 },
        { """{"version":1,"ints":{"PREF_COIN":1,"PREF_KEEP":7,"PREF_COIN":2}}""", "ints.PREF_COIN", 2 },
        { """{"version":1,"ints":{"PREF_KEEP":7},"strings":{"PREF_COIN":"5"}}""", "strings.PREF_COIN", null },
        { """{"version":1,"ints":{"PREF_KEEP":7},"colours":{"PREF_COIN":5}}""", "colours", null },
        { """{"version":1,"ints":{"PREF_KEEP":7},"floats":[1]}""", "floats", null },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Bad_values_are_recovered_one_by_one_with_a_message_each_and_the_original_kept_aside(string content, string key, int? coin)
    {
        File.WriteAllText(FilePath, content);
        // PREF_COIN must lie between 0 and 100, so -3 becomes 0 and 1e12 becomes 100. The 12.0 and
        // the 40 from the floats section are taken as integers, while 1.5 and the text "5" are
        // dropped. Of two equal keys the last one counts.
        var schema = new PrefsSchema().Int("PREF_COIN", 0, 100).Int("PREF_KEEP");
        var messages = new List<string>();
        void L(LogLevel l, string m) { if (l >= LogLevel.Warning) messages.Add(m); }
        Log.Listener += L;
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        PrefsStore s;
        try
        {
            s = new PrefsStore(_dir, schema);
        }
        finally
        {
            Log.Listener -= L;
            Log.Output = output;
        }
        Assert.Contains(key, Assert.Single(messages));
        // A key that is present but not an integer would give -1 and so not pass for a missing
        // one.
        Assert.Equal(coin, s.HasKey("PREF_COIN") ? s.GetInt("PREF_COIN", -1) : null);
        Assert.Equal(7, s.GetInt("PREF_KEEP"));
        // The file name is spelled out here, so the pattern must follow PrefsStore.FileName and
        // the suffix the store adds.
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The repaired file is written at once, so the next load is quiet.
        Assert.Empty(new PrefsStore(_dir, schema).Recovered);
    }

    [Fact]
    public void A_text_is_cleaned_by_its_schema_on_load()
    {
        // The file holds the escape, which the JSON parser turns into the invisible right-to-left
        // override. Cleaning removes it and cuts the text to three characters, leaving "Abc".
        File.WriteAllText(FilePath, "{\"version\":1,\"strings\":{\"PREF_NAME\":\"Ab\\u202Ecdefg\"}}");
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        try
        {
            var s = new PrefsStore(_dir, new PrefsSchema().String("PREF_NAME", t => TextSafety.Clean(t, 3)));
            Assert.Equal("Abc", s.GetString("PREF_NAME"));
            // A text changed by cleaning is listed as recovered, like a repaired number.
            Assert.Single(s.Recovered);
        }
        finally
        {
            Log.Output = output;
        }
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_treated_as_broken()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        try
        {
            var s = new PrefsStore(_dir);
            Assert.False(s.HasKey("X"));
            Assert.NotNull(s.MovedAsidePath);
            s.SetInt("X", 1);
            // The save works because the folder was moved away and the file name is free again.
            Assert.True(s.Save());
        }
        finally
        {
            Log.Output = output;
        }
    }

    [Fact]
    public void A_failing_save_is_reported_once_and_the_values_stay_in_memory()
    {
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        // No folder can be created beneath a plain file, so each save fails whatever rights the
        // user has.
        var s = new PrefsStore(Path.Combine(blocker, "data"));
        var reports = new List<string>();
        // Takes messages of any level, so a second report could not slip by under a lower one.
        void L(LogLevel l, string m) => reports.Add(m);
        Log.Listener += L;
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        try
        {
            s.SetInt("PREF_COIN", 5);
            Assert.False(s.Save());
            Assert.False(s.Save());
            Assert.True(s.LastSaveFailed);
        }
        finally
        {
            Log.Listener -= L;
            Log.Output = output;
        }
        Assert.Single(reports);
        Assert.Equal(5, s.GetInt("PREF_COIN"));
    }

    [Fact]
    public void A_process_killed_while_saving_never_leaves_a_file_that_fails_to_load()
    {
        var probe = FindProbe();
        // The fixed seed repeats the same waits in every run, though the moment each kill lands
        // still depends on the machine.
        var rng = new Random(1234);
        var last = 0;
        const int kills = 200;
        for (var i = 0; i < kills; i++)
        {
            using var p = Process.Start(new ProcessStartInfo(probe, _dir)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // Waiting for this line puts the kill into the phase of saving and not into the start
            // of the process.
            var line = p.StandardOutput.ReadLine();
            Assert.Equal("saving", line);
            // Waits 0 to 7 ms, as the upper bound is exclusive, so that kills land at different
            // points of a save.
            Thread.Sleep(rng.Next(0, 8));
            p.Kill();
            // The process must be gone before the folder is read, or it could still be using the
            // file.
            p.WaitForExit();

            var output = Log.Output;
            Log.Output = TextWriter.Null;
            PrefsStore s;
            try { s = new PrefsStore(_dir); }
            finally { Log.Output = output; }
            // Null means the file was accepted as it stood. The folder is kept between rounds, so
            // each new process starts from what the last kill left.
            Assert.Null(s.MovedAsidePath);
            var n = s.GetInt("N");
            // Strictly greater: each process must complete at least one save that carries the
            // counter on, even after a wait of 0 ms.
            Assert.True(n > last, $"kill {i}: counter {n} after {last}");
            // The half and the text both follow from the counter, so a file mixed from two saves
            // would not agree with itself.
            Assert.Equal(n / 2f, s.GetFloat("HALF"));
            Assert.StartsWith($"n={n};", s.GetString("TEXT"));
            last = n;
        }
    }

    private static string FindProbe()
    {
        var here = AppContext.BaseDirectory; // tests/Vantrel.Engine.Tests/bin/<cfg>/net10.0/
        var dir = new DirectoryInfo(here);
        var tfm = dir.Name;
        var cfg = dir.Parent!.Name;
        // Four steps up from the framework folder: configuration, bin, test project, tests. The
        // probe is then looked up under the same configuration and framework.
        var tests = dir.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "Vantrel.PrefsProbe", "bin", cfg, tfm, "Vantrel.PrefsProbe");
        Assert.True(File.Exists(path), $"the probe is built with the tests: {path}");
        return path;
    }
}

[Collection("Engine")]
public sealed class RandomAndTimeTests
{
    [Fact]
    public void The_random_source_repeats_for_a_seed_and_keeps_its_ranges()
    {
        // Both sources must be asked for the same things in the same order, as each draw moves the
        // sequence on.
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seenMax = false;
        var seenMin = false;
        for (var i = 0; i < 10000; i++)
        {
            var x = a.Range(0, 3);
            Assert.Equal(x, b.Range(0, 3));
            // The upper bound of the integer range is exclusive, so 3 never appears; the float
            // check below accepts both ends.
            Assert.InRange(x, 0, 2);
            seenMin |= x == 0;
            seenMax |= x == 2;
            var f = a.Range(1f, 2f);
            Assert.Equal(f, b.Range(1f, 2f));
            Assert.InRange(f, 1f, 2f);
        }
        // Over 10000 draws both end values must have turned up, so a range that is too narrow
        // fails too.
        Assert.True(seenMin && seenMax);
        Assert.Equal(5, a.Range(5, 5));
        // An empty or reversed range gives the lower argument and no exception.
        Assert.Equal(5, a.Range(5, 2));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }

    [Fact]
    public void Fixed_frames_last_a_sixtieth_and_time_scale_zero_stops_game_time_only()
    {
        // This class has no engine from a base class, so it makes its own and disposes it.
        using var e = new GameEngine(new EngineOptions { FixedFrameTime = true });
        for (var i = 0; i < 60; i++) e.Step();
        Assert.Equal(1f, e.Time.Time, 4);
        Assert.Equal(60, e.Time.FrameCount);
        e.Time.TimeScale = 0;
        for (var i = 0; i < 60; i++) e.Step();
        Assert.Equal(1f, e.Time.Time, 4);
        // The second 60 frames add a second to the unscaled time only: 2 s against 1 s of game
        // time.
        Assert.Equal(2f, e.Time.UnscaledTime, 4);
        Assert.Equal(0f, e.Time.DeltaTime);
        Assert.Equal(1f / 60f, e.Time.UnscaledDeltaTime, 6);
        // A negative scale is held at 0, so game time cannot run backwards.
        e.Time.TimeScale = -3;
        Assert.Equal(0f, e.Time.TimeScale);
    }
}
