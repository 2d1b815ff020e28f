/*
 * Plays the game in a hand-stepped engine and checks that a recorded run, fed back in, gives the
 * same course, heights and positions. Start builds the engine and loads the first scene, StepUntil
 * advances it to a condition, and PlayOneRun returns the record of a finished run, which tests
 * then replay, damage or race as a ghost. RunSession, GameSaveData, PlayerManager and Log are
 * static and shared, so one engine lives at a time and both Start and Dispose reset run values. A
 * second class checks saved daily bests, streaks and the ranking row without playing.
 */
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;
using Vantrel.Automation;

namespace Vantrel.Game.Tests.Flow;

/// <summary>The whole game, headless with fixed frames: the day's tower, recorded runs replayed through the real
/// loop, the ghost of the day's best, and what a damaged record does.</summary>
[Collection("Engine")]
public sealed class RunReplayTests : IDisposable
{
    /// <summary>
    /// The same day appears below as the literal 2026-03-01 in keys, file names and records, so
    /// both must change together.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 3, 1);
    private readonly List<string> _dirs = new();
    /// <summary>
    /// Start disposes the engine held here before making the next, so an engine returned earlier is
    /// dead after a second Start.
    /// </summary>
    private GameEngine? _engine;

    /// <summary>
    /// The engine goes first, then the static values it worked with, which would otherwise carry
    /// over into the next test.
    /// </summary>
    public void Dispose()
    {
        _engine?.Dispose();
        Log.Output = Console.Error;
        GameSaveData.ResetRunValues();
        RunSession.ResetRunValues();
        Analytics.Muted = false;
        // A name handed out by NewDir but never created on disk throws DirectoryNotFoundException,
        // which is an IOException and is swallowed here too.
        foreach (var d in _dirs) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only makes up a unique path and notes it for deletion; the directory itself is not created
    /// here.
    /// </summary>
    private string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), $"vantrel-run-test-{Guid.NewGuid():N}");
        _dirs.Add(d);
        return d;
    }

    /// <summary>A fresh game (a fresh install when <paramref name="dataDir"/> is new), started on the title or,
    /// with <paramref name="daily"/>, straight into that day's tower, with the built-in player when asked.</summary>
    private GameEngine Start(ulong seed, string? dataDir, DateOnly? daily = null, bool bot = true, float stopAt = 15f)
    {
        // Old engine, static resets, new engine, content, input, then scene: each step relies on
        // the ones before it. Anything wanted from the previous engine must be read before this
        // call.
        _engine?.Dispose();
        GameSaveData.ResetRunValues();
        RunSession.ResetRunValues();
        Log.Output = TextWriter.Null;
        _engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = seed, DataDirectory = dataDir });
        ContentRegistry.RegisterAll(_engine);
        if (bot)
        {
            var player = new AutoPlayer { StopAtHeight = stopAt };
            foreach (var m in BotMenus.All()) player.Menus.Add(m);
            _engine.AddInputSource(player);
        }
        // The day is requested after the resets above and before the scene loads, so the first
        // scene already starts with it.
        if (daily is { } d)
        {
            RunSession.RequestDaily(d);
            GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        }
        _engine.Scenes.LoadScene(ContentRegistry.StartScene);
        return _engine;
    }

    /// <summary>
    /// Checks before each step, so a condition that already holds costs no frame, and once more
    /// after the last step. With max 300 it makes at most 300 steps and 301 checks.
    /// </summary>
    private static bool StepUntil(GameEngine e, Func<bool> done, int max)
    {
        for (var i = 0; i < max; i++)
        {
            if (done()) return true;
            e.Step();
        }
        return done();
    }

    private static RunRecord PlayOneRun(GameEngine e)
    {
        // The record present beforehand is remembered so that an earlier run's result is not taken
        // for the new one. The limit of 7200 steps is two minutes at 60 frames a second.
        var before = RunSession.LastRecord;
        Assert.True(StepUntil(e, () => RunSession.LastRecord is { } r && r != before, 60 * 120), $"the run did not end: height {PlayerManager.InstanceQuiet?.ReachDistance}");
        return RunSession.LastRecord!;
    }

    /// <summary>
    /// Reads the static player manager, so the values belong to the engine started last.
    /// </summary>
    private static (float h, System.Numerics.Vector3 pos) Final()
    {
        var pm = PlayerManager.InstanceQuiet!;
        return (pm.ReachDistance, pm.player[0].stickMan[0].Transform.Position);
    }

    [Fact]
    public void The_days_tower_is_the_same_in_every_copy_and_another_day_builds_another()
    {
        // Returns the course as text, which outlives the engine that the next call disposes. No
        // bot is needed, since the course is there before anyone plays.
        string Course(ulong seed, DateOnly day)
        {
            var e = Start(seed, null, day, bot: false);
            Assert.True(StepUntil(e, () => PlayerManager.InstanceQuiet is not null && RunSession.CurrentCourse.Length > 0, 300));
            Assert.Equal(RunSession.Kind.Daily, RunSession.CurrentKind);
            return RunSession.CurrentCourse;
        }
        var a = Course(1, Day);
        var b = Course(987654321, Day); // another copy: its own random source, a fresh install
        var c = Course(1, Day.AddDays(1));
        // The first two differ only in engine seed, the first and third only in day, so the day
        // alone decides the course.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Equal(DailyTower.Seed(Day), DailyTower.Seed(new DateOnly(2026, 3, 1)));
        Assert.NotEqual(DailyTower.Seed(Day), DailyTower.Seed(Day.AddDays(1)));
    }

    [Fact]
    public void A_run_replayed_in_another_copy_reaches_the_same_end_frame_for_frame()
    {
        var e = Start(21, NewDir());
        var rec = PlayOneRun(e); // the first run: through the title and the profile panel
        // Makes sure the record really covers the title part; a run that began directly in the
        // tower would make this test prove less.
        Assert.True(rec.Title && rec.StartFrame > 0 && rec.Height > 0, $"title {rec.Title}, start {rec.StartFrame}, height {rec.Height}");
        // The expected end is taken from the record before the second Start disposes the engine
        // that played it.
        var (h, pos) = (rec.Height, rec.Poses[^1].Position);
        var text = rec.Serialize();

        // A fresh install with another seed, fed the record read back from its text.
        Assert.True(RunRecord.TryParse(text, out var back, out var why), why);
        // Without a bot the recorded input is the only one, and seed 99 instead of 21 shows that
        // the result does not hang on the engine's seed.
        var other = Start(99, null, bot: false);
        RunSession.RequestReplay(back);
        var replayer = other.GetSystem<RunReplayer>();
        // Stops on divergence as well as on the end, so the next assertion can name the frame and
        // the reason instead of a bare timeout.
        Assert.True(StepUntil(other, () => replayer.Finished || replayer.Diverged, back.FrameCount + 600), "the replay did not end");
        Assert.False(replayer.Diverged, $"diverged at frame {replayer.DivergedFrame}: {replayer.DivergedWhy}");
        var (h2, pos2) = Final();
        // Exact comparison without tolerance: one rounding difference anywhere in the run would
        // show here.
        Assert.Equal(h, h2);
        Assert.Equal(pos, pos2);
        // Nothing the replay did was kept: the fresh install still has no best height and no coins.
        Assert.True(other.Prefs.SavingSuspended);
    }

    [Fact]
    public void Watch_on_the_result_screen_replays_the_run_and_the_next_run_goes_on_from_where_it_was()
    {
        var dir = NewDir();
        var e = Start(7, dir);
        var rec = PlayOneRun(e);
        var coins = GameSaveData.GetHavePoint();
        // The run's record exists before the result screen has finished appearing, so the screen
        // is waited for separately.
        Assert.True(StepUntil(e, () => MainGameManager.InstanceQuiet?.Result?.IsEndProduction == true, 240));
        var bot = FindBot(e);
        // With the bot gone, the only press of the next button after the replay is the explicit
        // one below.
        e.RemoveInputSource(bot);
        var reports = Path.Combine(dir, Analytics.FILE_NAME);
        // The line count before the replay; the same count afterwards proves that nothing was
        // appended.
        var reported = File.ReadAllLines(reports).Length;
        Assert.True(RunSession.WatchLastRun());
        var replayer = e.GetSystem<RunReplayer>();
        // The replay starts some frames after it is asked for, so the replayer must hold a record
        // before its outcome is read.
        Assert.True(StepUntil(e, () => RunSession.IsReplay && replayer.Current is not null, 300));
        Assert.True(StepUntil(e, () => replayer.Finished || replayer.Diverged, rec.FrameCount + 600));
        Assert.False(replayer.Diverged, $"diverged at frame {replayer.DivergedFrame}: {replayer.DivergedWhy}");
        Assert.Equal(rec.Height, PlayerManager.InstanceQuiet!.ReachDistance);
        Assert.Equal(reported, File.ReadAllLines(reports).Length); // a replay reports no start and no finish
        // The replay's result screen comes as after the run; its next button starts a new run of the player's own.
        Assert.True(StepUntil(e, () => MainGameManager.InstanceQuiet?.Result?.IsEndProduction == true, 240));
        MainGameManager.InstanceQuiet!.Result!.ClickNextButton();
        // Waiting for the replay flag to clear as well keeps the replay's own running state from
        // being taken for the new run.
        Assert.True(StepUntil(e, () => !RunSession.IsReplay && MainGameManager.InstanceQuiet?.GetState() == MainGameManager.StateType.RUN, 300));
        Assert.False(e.Prefs.SavingSuspended);
        // The coins were read after the real run and before the replay, so equality shows that
        // watching earned nothing.
        Assert.Equal(coins, GameSaveData.GetHavePoint());
        Assert.NotEqual(rec.Course, RunSession.CurrentCourse);
        Assert.True(File.Exists(Path.Combine(dir, RunFiles.FolderName, RunFiles.LastName)));
        Assert.True(File.Exists(Path.Combine(dir, RunFiles.FolderName, RunFiles.BestName)));
        Assert.Equal(1, RunStatistics.Runs);                    // the replay was not counted as a run
        // The bot may end by either cause, so only the sum is fixed: one run, one ending.
        Assert.Equal(1, RunStatistics.ByFall + RunStatistics.ByNeedle);
        // Had the replay been counted, the total would be twice this height.
        Assert.Equal(rec.Height, RunStatistics.TotalHeight);
    }

    /// <summary>
    /// Reaches a private field by its name, so renaming _inputSources breaks this at run time, not
    /// at compile time. Single also throws unless exactly one bot is registered.
    /// </summary>
    private static AutoPlayer FindBot(GameEngine e)
    {
        var f = typeof(GameEngine).GetField("_inputSources", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return ((List<IInputSource>)f.GetValue(e)!).OfType<AutoPlayer>().Single();
    }

    /// <summary>Plays a record's input, frame by frame from the scene's load, as the player's own (no replay).</summary>
    private sealed class RecordedInput(RunRecord record, Func<int> frame) : IInputSource
    {
        /// <summary>
        /// Index of the first entry not yet played. It only moves forward, so the record's inputs
        /// must be in rising frame order.
        /// </summary>
        private int _next;

        public void Feed(GameEngine engine, InputState input)
        {
            var f = frame();
            input.ClearFrame();
            while (_next < record.Inputs.Count && record.Inputs[_next].Frame < f) _next++;
            // Nothing recorded for this frame: the entry stays in place for later. With entries at
            // frames 10 and 14, frame 12 returns here with _next still on 14.
            if (_next >= record.Inputs.Count || record.Inputs[_next].Frame != f) return;
            var fi = record.Inputs[_next++];
            foreach (var t in fi.Touches) input.SetTouch(t);
            foreach (var (key, held, down, up) in fi.Keys) input.SetKeyState(key, held, down, up);
        }
    }

    [Fact]
    public void The_ghost_of_the_days_best_moves_in_lock_step_with_its_recording_over_the_whole_run()
    {
        var dir = NewDir();
        var e = Start(3, dir, Day);
        var best = PlayOneRun(e);
        Assert.True(best.Daily && best.Date == "2026-03-01");
        // The finished run must be stored in two places: its height under the day's key and its
        // full record in the day's file.
        Assert.Equal(best.Height, DailyProgress.GetBest("2026-03-01"));
        Assert.True(File.Exists(Path.Combine(dir, RunFiles.FolderName, RunFiles.DailyName("2026-03-01"))));

        // The next attempt of the day, played with the very taps of the best one: the ghost and the climber are one.
        e.RemoveInputSource(FindBot(e));
        Assert.True(StepUntil(e, () => MainGameManager.InstanceQuiet?.Result?.IsEndProduction == true, 240));
        MainGameManager.InstanceQuiet!.Result!.ClickNextButton();
        // Minus one means no ghost yet. The frame count is taken inside the condition, on the
        // first check that sees the ghost record, and StepUntil returns without a further step, so
        // this count is frame zero of the new run.
        var load = -1;
        Assert.True(StepUntil(e, () =>
        {
            if (RunSession.GhostRecord is not null && load < 0) load = e.Time.FrameCount;
            return load >= 0;
        }, 300), "no ghost in the second daily run");
        // Subtracting the load frame turns the engine's running count into the record's own:
        // loaded at 900, engine frame 912 plays the inputs of frame 12.
        e.AddInputSource(new RecordedInput(best, () => e.Time.FrameCount - load));
        var ghost = GameObject.Find(GhostClimber.GhostName)!.GetComponent<GhostClimber>()!;
        var frames = 0;
        var lastShown = -1;
        // The ten spare frames let a run that ends late leave the loop and fail the checks below
        // instead of stepping for ever.
        while (MainGameManager.InstanceQuiet?.IsGameEnd != true && frames < best.FrameCount + 10)
        {
            e.Step();
            frames++;
            // A negative index means that no pose is shown yet, so there is nothing to compare.
            if (ghost.ShownIndex < 0) continue;
            // The first index seen is compared with itself and so passes at any value; after that
            // 4 must follow 3, and the check after the loop pins the last one.
            Assert.Equal(lastShown < 0 ? ghost.ShownIndex : lastShown + 1, ghost.ShownIndex); // one recorded frame per frame
            lastShown = ghost.ShownIndex;
            var pose = best.Poses[ghost.ShownIndex];
            Assert.Equal(pose.Position, ghost.Model!.Transform.Position);
            Assert.Equal(pose.Rotation, ghost.Model.Transform.Rotation);
            var body = PlayerManager.InstanceQuiet!.player[0].stickMan[0].Transform;
            // The same taps on the same course must put the living climber exactly where the ghost
            // is.
            Assert.Equal(body.Position, ghost.Model.Transform.Position);
        }
        Assert.Equal(best.Poses.Count - 1, lastShown);
        // Steps are counted from the load frame, so this says the repeated run ended on the very
        // frame the recorded one did.
        Assert.Equal(best.EndFrame, frames);

        // With ghosts switched off in the options the next attempt has none.
        DailyProgress.SetGhost(false, true);
        Assert.True(StepUntil(e, () => MainGameManager.InstanceQuiet?.Result?.IsEndProduction == true, 240));
        // The old manager can still answer for some frames after the click, so the wait asks for a
        // different instance in the running state.
        var previous = MainGameManager.InstanceQuiet;
        previous!.Result!.ClickNextButton();
        Assert.True(StepUntil(e, () => MainGameManager.InstanceQuiet is { } m && m != previous && m.GetState() == MainGameManager.StateType.RUN, 600));
        e.Step();
        Assert.Null(RunSession.GhostRecord);
        Assert.Null(GameObject.Find(GhostClimber.GhostName));
    }

    [Theory]
    [InlineData("garbage", "not a run record")]
    [InlineData("vantrel-run 2\nbuild x\n", "another format")]
    [InlineData("vantrel-taps 1\nseed 5\ntap 10\n", "not a run record")]
    [InlineData("cut", "cut short")]
    [InlineData("damage", "damaged")]
    public void A_damaged_or_foreign_record_is_refused_with_a_message(string what, string message)
    {
        // A minimal record: two frame times and a single pose, which belongs to frame 1 because
        // pose i is the one for frame PoseStart + i.
        var rec = new RunRecord { Daily = true, Date = "2026-03-01", RngState = 5, StartFrame = 0, EndFrame = 2, PoseStart = 1 };
        rec.FrameTimes.AddRange([1 / 60f, 1 / 60f]);
        rec.Poses.Add(new RunRecord.Pose(0.016f, System.Numerics.Vector3.One, System.Numerics.Quaternion.Identity, "Stand", 0.5f));
        var good = rec.Serialize();
        Assert.True(RunRecord.TryParse(good, out var back, out var err), err);
        // Comparing text with text covers whatever the format writes, without listing fields here.
        Assert.Equal(good, back.Serialize());
        // Two of the names stand for damage done to the good text; other values are parsed as they
        // are. If poses were no longer written as "p 0.016", the replacement would change nothing
        // and the refusal check would fail.
        var text = what switch
        {
            "cut" => good[..(good.Length / 2)],
            "damage" => good.Replace("p 0.016", "p zz"),
            _ => what,
        };
        Assert.False(RunRecord.TryParse(text, out _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_damaged_ghost_file_is_reported_and_the_daily_run_goes_on_without_a_ghost()
    {
        var dir = NewDir();
        Directory.CreateDirectory(Path.Combine(dir, RunFiles.FolderName));
        // The header and day are right but the text stops after the rng line, so the file is found
        // for this day and then fails to parse.
        File.WriteAllText(Path.Combine(dir, RunFiles.FolderName, RunFiles.DailyName("2026-03-01")), "vantrel-run 1\nbuild x\nkind daily 2026-03-01\nrng 12");
        var log = new StringWriter();
        var e = Start(3, dir, Day, bot: false);
        // Start silences the log, so the writer has to be set after it, and before the steps whose
        // message is checked.
        Log.Output = log;
        Assert.True(StepUntil(e, () => MainGameManager.InstanceQuiet?.GetState() == MainGameManager.StateType.RUN, 300));
        e.Step();
        Assert.Null(RunSession.GhostRecord);
        Assert.Null(GameObject.Find(GhostClimber.GhostName));
        Assert.Contains("is not usable", log.ToString());
    }

    [Fact]
    public void A_record_this_build_plays_differently_stops_and_says_so()
    {
        var e = Start(21, NewDir());
        var rec = PlayOneRun(e);
        // Moved poses stand for rules that changed: the climber no longer goes where the record says.
        var i = rec.Poses.Count / 2;
        var p = rec.Poses[i];
        // Only one pose moves, half a unit sideways, so all frames before it still match and the
        // divergence must be reported at exactly this one.
        rec.Poses[i] = p with { Position = p.Position + new System.Numerics.Vector3(0.5f, 0, 0) };
        var other = Start(99, null, bot: false);
        RunSession.RequestReplay(rec);
        var replayer = other.GetSystem<RunReplayer>();
        Assert.True(StepUntil(other, () => replayer.Finished || replayer.Diverged, rec.FrameCount + 600));
        Assert.True(replayer.Diverged);
        // Pose indexes count from PoseStart: with a start of 100 and index 40 the frame is 140.
        Assert.Equal(rec.PoseStart + i, replayer.DivergedFrame);
        Assert.Contains("no longer plays back", HudNote.Shown);
        // Another course is found before anything is shown.
        rec.Course = "0,1,2;0";
        Start(99, null, bot: false);
        RunSession.RequestReplay(rec);
        // The earlier replayer belonged to the engine just disposed, so it is looked up again in
        // the new one.
        replayer = _engine!.GetSystem<RunReplayer>();
        Assert.True(StepUntil(_engine, () => replayer.Diverged, 300));
        // The record still holds the moved pose, so frame 0 shows that the course is compared
        // before any pose.
        Assert.Equal(0, replayer.DivergedFrame);
    }
}

/// <summary>The daily tower's saved progress stays small and counts days in a row.</summary>
[Collection("Engine")]
public sealed class DailyProgressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own engine; the streak test
    /// relies on beginning at zero.
    /// </summary>
    private readonly GameEngine _engine = new(new EngineOptions());

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Only_the_last_days_are_kept_and_a_best_is_only_raised()
    {
        var day = new DateOnly(2026, 1, 1);
        // Each day's height is its index, 0 to 39, so a kept entry can be told by its number.
        for (var i = 0; i < 40; i++) DailyProgress.SetBest(DailyTower.Key(day.AddDays(i)), i, false);
        var kept = DailyProgress.Bests();
        Assert.Equal(DailyProgress.KEEP_DAYS, kept.Count);
        // Forty days were written and the oldest left is index 10, so this line holds only while
        // KEEP_DAYS is 30.
        Assert.Equal(DailyTower.Key(day.AddDays(10)), kept[0].day);
        Assert.Null(DailyProgress.GetBest(DailyTower.Key(day)));
        var last = DailyTower.Key(day.AddDays(39));
        // A lower height returns false and leaves 39 in place; 39.5 below returns true and
        // replaces it.
        Assert.False(DailyProgress.SetBest(last, 5f, false));
        Assert.Equal(39f, DailyProgress.GetBest(last));
        Assert.True(DailyProgress.SetBest(last, 39.5f, false));
        Assert.Equal(39.5f, DailyProgress.GetBest(last));
        // A damaged entry is dropped, the others stay.
        PlayerPrefs.SetString(DailyProgress.PREF_DAILY_BESTS, "2026-02-01=4.5;nonsense;2026-13-01=3;2026-02-02=x;2026-02-03=7");
        Assert.Equal([("2026-02-01", 4.5f), ("2026-02-03", 7f)], DailyProgress.Bests());
    }

    /// <summary>
    /// Rows count from zero at the top, so on a board of 30 the far ends are rows 0 and 29.
    /// </summary>
    [Theory]
    [InlineData(20f, 30f, 30, 0)]   // far above: the top row
    [InlineData(20f, 19f, 30, 8)]   // a little below: just under the player's row
    [InlineData(20f, 20f, 30, 7)]   // equal: passed, as a best equalled is not beaten
    [InlineData(20f, 21f, 30, 4)]
    [InlineData(0f, 5f, 22, 5)]     // a board of zeros: above the player when higher
    [InlineData(0f, 0f, 22, 7)]
    [InlineData(20f, 0f, 30, 29)]   // far below: the last row
    public void The_days_best_gets_the_row_of_its_height_on_the_ranking_board(float h, float best, int rows, int row)
        => Assert.Equal(row, Ranking.MarkRow(h, best, rows));

    [Fact]
    public void The_streak_counts_days_in_a_row_and_ends_when_a_day_is_missed()
    {
        var d = new DateOnly(2026, 5, 10);
        Assert.Equal(0, DailyProgress.Streak(d));
        // Counting the same day twice must add one day, not two.
        DailyProgress.CountDay(d, false);
        DailyProgress.CountDay(d, false);
        Assert.Equal(1, DailyProgress.Streak(d));
        DailyProgress.CountDay(d.AddDays(1), false);
        DailyProgress.CountDay(d.AddDays(2), false);
        Assert.Equal(3, DailyProgress.Streak(d.AddDays(2)));
        Assert.Equal(3, DailyProgress.Streak(d.AddDays(3)));  // today not played yet: the streak still stands
        Assert.Equal(0, DailyProgress.Streak(d.AddDays(4)));  // a day missed
        // After the gap the count starts again at one instead of going on from three.
        DailyProgress.CountDay(d.AddDays(4), false);
        Assert.Equal(1, DailyProgress.Streak(d.AddDays(4)));
    }
}
