using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Game.Course;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Flow;

/// <summary>What each load of the main-game scene plays: an ordinary run, the day's tower, or a replay of a
/// recorded run. It fixes the random state the scene starts from (so that a daily tower is the same in every copy
/// and a replay is the run it recorded), records every run played, keeps the records, the daily bests and the
/// statistics when a run ends, and puts the player's progress back after a replay. Values live for the
/// application run, like the main-game mode.</summary>
public static class RunSession
{
    public enum Kind
    {
        Normal = 0,
        Daily = 1,
        Replay = 2,
    }

    private static Kind? nextKind;
    private static DateOnly nextDate;
    private static RunRecord? nextReplay;
    private static Kind lastPlayedKind = Kind.Normal;
    private static DateOnly lastPlayedDate;
    private static ulong? outerRng;
    private static string? outerPrefs;
    private static GameSaveData.MainGameMode outerMode = GameSaveData.MainGameMode.MAIN;
    private static int loadFrame;

    /// <summary>What the scene now loaded plays.</summary>
    public static Kind CurrentKind { get; private set; } = Kind.Normal;

    /// <summary>The day of the daily tower now played (or replayed).</summary>
    public static DateOnly CurrentDate { get; private set; }

    public static bool IsDaily => CurrentKind == Kind.Daily || (CurrentKind == Kind.Replay && Replaying?.Daily == true);
    public static bool IsReplay => CurrentKind == Kind.Replay;

    /// <summary>The record being played back, in a replay.</summary>
    public static RunRecord? Replaying { get; private set; }

    /// <summary>The run of this scene once it has ended (kept while its replays play); null before.</summary>
    public static RunRecord? LastRecord { get; private set; }

    /// <summary>The record the ghost of this daily run replays, when there is one.</summary>
    public static RunRecord? GhostRecord { get; private set; }

    /// <summary>The best height of the day before this daily run (null when none), for the result screen.</summary>
    public static float? DailyBestBefore { get; private set; }

    /// <summary>Frame (counted from the scene's load) on which the run started; -1 before.</summary>
    public static int RunStartFrame { get; private set; } = -1;

    /// <summary>The course signature of the scene now loaded.</summary>
    public static string CurrentCourse { get; private set; } = "";

    /// <summary>Puts everything back to the start of an application run (tests).</summary>
    public static void ResetRunValues()
    {
        nextKind = null;
        nextReplay = null;
        lastPlayedKind = Kind.Normal;
        outerRng = null;
        outerPrefs = null;
        CurrentKind = Kind.Normal;
        Replaying = null;
        LastRecord = null;
        GhostRecord = null;
        DailyBestBefore = null;
        RunStartFrame = -1;
        CurrentCourse = "";
    }

    /// <summary>The next load of the main-game scene plays the tower of <paramref name="date"/>.</summary>
    public static void RequestDaily(DateOnly date)
    {
        nextKind = Kind.Daily;
        nextDate = date;
        nextReplay = null;
    }

    /// <summary>The next load of the main-game scene plays an ordinary run.</summary>
    public static void RequestNormal()
    {
        nextKind = Kind.Normal;
        nextReplay = null;
    }

    /// <summary>The next load of the main-game scene replays <paramref name="record"/>.</summary>
    public static void RequestReplay(RunRecord record)
    {
        nextKind = Kind.Replay;
        nextReplay = record;
    }

    /// <summary>Starts today's tower from the title: the scene is loaded again for it.</summary>
    public static void PlayDaily()
    {
        RequestDaily(DailyTower.Today());
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        SceneManager.Instance?.NextScene(SceneManager.SceneType.MAIN_GAME, LoadingManager.FADE_TYPE.OUT, false, 0f);
    }

    /// <summary>Replays the run just played (the result screen's WATCH button).</summary>
    public static bool WatchLastRun()
    {
        var r = IsReplay ? Replaying : LastRecord;
        if (r is null)
        {
            ToastManager.Instance?.ShowToast("This run was too long to keep a replay.");
            return false;
        }
        if (SceneManager.Instance?.GetFadeFlg() == true) return false;
        RequestReplay(r);
        SceneManager.Instance?.NextScene(SceneManager.SceneType.MAIN_GAME, LoadingManager.FADE_TYPE.OUT, false, 0f);
        return true;
    }

    /// <summary>A replay that stopped on a wrong frame is left for the next run.</summary>
    public static void LeaveStoppedReplay()
    {
        if (SceneManager.Instance is { } sm)
        {
            if (sm.GetFadeFlg()) return;
            GameEngine.Current.Time.TimeScale = 1f;
            sm.NextScene(SceneManager.SceneType.MAIN_GAME, LoadingManager.FADE_TYPE.OUT, false, 0f);
        }
        else
        {
            LeaveReplay();
        }
    }

    private static RunRecorder Recorder => GameEngine.Current.GetSystem<RunRecorder>();
    private static RunReplayer Replayer => GameEngine.Current.GetSystem<RunReplayer>();

    /// <summary>Called first when the main-game scene is enabled, before anything of it draws a random number.</summary>
    public static void SceneStarting()
    {
        var engine = GameEngine.Current;
        var kind = nextKind;
        var replay = nextReplay;
        var date = nextKind == Kind.Daily ? nextDate : lastPlayedDate;
        nextKind = null;
        nextReplay = null;
        if (kind == Kind.Replay && replay is null) kind = null;
        if (CurrentKind == Kind.Replay && kind != Kind.Replay) LeaveReplay();
        Recorder.Stop();
        // A run that starts without the title plays what the last run played (the next daily attempt after a
        // daily run); a scene that opens on the title plays an ordinary run.
        kind ??= GameSaveData.CheckSelectMainGameMode(GameSaveData.MainGameMode.TITLE) ? Kind.Normal : lastPlayedKind;
        loadFrame = engine.Time.FrameCount;
        RunStartFrame = -1;
        GhostRecord = null;
        DailyBestBefore = null;
        Replaying = null;
        HudNote.Hide();
        switch (kind.Value)
        {
            case Kind.Normal:
                if (outerRng is { } s) engine.Random.State = s;
                outerRng = null;
                break;
            case Kind.Daily:
                outerRng ??= engine.Random.State;
                engine.Random.Seed(DailyTower.Seed(date));
                CurrentDate = date;
                DailyBestBefore = DailyProgress.GetBest(DailyTower.Key(date));
                break;
            case Kind.Replay:
                EnterReplay(engine, replay!);
                break;
        }
        CurrentKind = kind.Value;
        if (kind == Kind.Replay)
        {
            Replaying = replay;
            Recorder.Stop();
            Replayer.Begin(replay!);
            return;
        }
        Replayer.Stop();
        LastRecord = null; // until this scene's run ends (a run too long to record has none)
        lastPlayedKind = kind.Value;
        if (kind == Kind.Daily) lastPlayedDate = date;
        Recorder.Begin(new RunRecord
        {
            Daily = kind == Kind.Daily,
            Date = kind == Kind.Daily ? DailyTower.Key(date) : "",
            RngState = engine.Random.State,
            Title = GameSaveData.CheckSelectMainGameMode(GameSaveData.MainGameMode.TITLE),
            PrefsJson = engine.Prefs.ToJson(),
        });
    }

    private static void EnterReplay(GameEngine engine, RunRecord replay)
    {
        outerRng ??= engine.Random.State;
        if (outerPrefs is null)
        {
            engine.Prefs.Save();
            outerPrefs = engine.Prefs.ToJson();
            outerMode = GameSaveData.GetSelectMainGameMode();
        }
        engine.Prefs.SavingSuspended = true;
        if (replay.PrefsJson.Length > 0 && !engine.Prefs.TryLoadJson(replay.PrefsJson, out var why))
            Log.Warning("the replay's saved progress could not be read (" + why + "); it plays with the current one");
        GameSaveData.ResetHighLevelCache();
        GameSaveData.SetSelectMainGameMode(replay.Title ? GameSaveData.MainGameMode.TITLE : GameSaveData.MainGameMode.MAIN);
        engine.Random.State = replay.RngState;
        Analytics.Muted = true;
        if (replay.Daily && DailyTower.TryParse(replay.Date, out var d, out _))
        {
            CurrentDate = d;
            DailyBestBefore = DailyProgress.GetBest(replay.Date);
        }
        engine.Time.TimeScale = 1f;
    }

    /// <summary>Puts the player's own progress, random state and mode back after a replay.</summary>
    private static void LeaveReplay()
    {
        var engine = GameEngine.Current;
        Replayer.Stop();
        if (outerPrefs is not null && !engine.Prefs.TryLoadJson(outerPrefs, out var why))
            Log.Warning("could not put the saved progress back after the replay: " + why);
        outerPrefs = null;
        engine.Prefs.SavingSuspended = false;
        GameSaveData.ResetHighLevelCache();
        GameSaveData.SetSelectMainGameMode(outerMode);
        Analytics.Muted = false;
        engine.Time.TimeScale = 1f;
        CurrentKind = Kind.Normal;
        Replaying = null;
        HudNote.Hide();
    }

    /// <summary>Called by the main-game scene once its course, climber, camera and HUD are built.</summary>
    public static void SceneBuilt()
    {
        var stage = StageManager.InstanceQuiet?.Stage;
        var parts = stage?.PartTemplateNos;
        var sig = parts is null ? "" : string.Join(",", parts) + ";" + GameEngine.Current.Random.State.ToString("x16", CultureInfo.InvariantCulture);
        CurrentCourse = sig;
        var what = CurrentKind switch
        {
            Kind.Daily => "daily " + DailyTower.Key(CurrentDate),
            Kind.Replay => "replay",
            _ => "normal",
        };
        Log.Info($"course: {what} parts {sig}");
        if (Recorder.Current is { } rec) rec.Course = sig;
        if (CurrentKind == Kind.Replay)
        {
            Replayer.CheckCourse(sig);
            return;
        }
        if (CurrentKind == Kind.Daily) ShowGhost(sig);
    }

    private static void ShowGhost(string course)
    {
        var key = DailyTower.Key(CurrentDate);
        var best = DailyBestBefore;
        HudNote.Show(best is { } b ? $"DAILY {key}   today's best {b.ToString("0.0", CultureInfo.InvariantCulture)}" : $"DAILY {key}   first climb today");
        if (!DailyProgress.IsGhostOn()) return;
        var path = RunFiles.PathOf(RunFiles.DailyName(key));
        if (path is null) return;
        if (!RunFiles.TryRead(path, out var rec, out var error))
        {
            if (error.Length > 0) Tell("Today's ghost could not be read; you climb without it.", error);
            return;
        }
        if (!rec.Daily || rec.Date != key) { Tell("Today's ghost belongs to another day; you climb without it.", $"{path} is not a record of {key}"); return; }
        if (rec.Course != course) { Tell("Today's ghost was recorded on another build; you climb without it.", $"{path} was recorded on a course this build does not build"); return; }
        GhostRecord = rec;
        GhostClimber.Create(rec);
    }

    private static void Tell(string toast, string log)
    {
        Log.User(log);
        ToastManager.Instance?.ShowToast(toast);
    }

    /// <summary>Called by <see cref="MainGameManager.RunStart"/>.</summary>
    public static void RunStarted()
    {
        RunStartFrame = GameEngine.Current.Time.FrameCount - loadFrame;
        Recorder.MarkStart();
    }

    /// <summary>Run time of this frame for the ghost: seconds since the run started.</summary>
    public static float RunTime => Recorder.RunTime;

    /// <summary>A run played to its end: count it, keep its record, store the daily best.</summary>
    internal static void RunRecorded(RunRecord r)
    {
        LastRecord = r;
        if (CurrentKind == Kind.Replay) return;
        RunStatistics.CountRun(r.Height, r.Coins, r.Cause, false);
        RunFiles.Write(RunFiles.LastName, r);
        if (r.Height > GameSaveData.GetBestScore()) RunFiles.Write(RunFiles.BestName, r);
        if (r.Daily)
        {
            if (CurrentDate == DailyTower.Today()) DailyProgress.CountDay(CurrentDate, false);
            if (DailyProgress.SetBest(r.Date, r.Height, false)) RunFiles.Write(RunFiles.DailyName(r.Date), r);
        }
        PlayerPrefs.Save();
    }

    /// <summary>The replay reached the recorded end, frame for frame.</summary>
    internal static void ReplayFinished(RunRecord r)
    {
        Log.Info($"replay finished: frame {r.EndFrame}, height {r.Height.ToString("0.0", CultureInfo.InvariantCulture)}, as recorded");
        HudNote.Show("REPLAY  -  the end");
    }
}
