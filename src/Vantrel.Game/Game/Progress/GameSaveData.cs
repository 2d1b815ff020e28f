using Vantrel.Engine.Core;
using Vantrel.Game.Tools.Debug;

namespace Vantrel.Game.Progress;

/// <summary>All saved progress, over the engine's preference store, plus the main-game mode that lives only for
/// the application run. Every setter writes the value; with <c>_save</c> it also flushes the store to disk.</summary>
public static class GameSaveData
{
    /// <summary>Which way the main-game scene opens.</summary>
    public enum MainGameMode
    {
        TITLE = 0,
        MAIN = 1,
        NONE = 2,
    }

    public const int MAX_HAVE_POINT = 9999999;
    public const int START_POINT = 0;
    public const int MAX_STAGE = 99999;

    /// <summary>The level every run reports in recording mode.</summary>
    public const int RECORD_VIDEO_LEVEL = 27;

    public const string HAVE_POINT = "HAVE_POINT";
    public const string PREV_HAVE_POINT = "PREV_HAVE_POINT";
    public const string PREF_HIGH_LEVEL = "PREF_HIGH_LEVEL";
    public const string PREF_PLAY_TUTORIAL = "PREF_PLAY_TUTORIAL";
    public const string PREF_BEST_SCORE = "PREF_BEST_SCORE";
    public const string PREF_PLAYER_NAME = "PREF_PLAYER_NAME";
    public const string PREF_PLAYER_COUNTRY = "PREF_PLAYER_COUNTRY";
    public const string IS_PLAY_VIBE = "IS_PLAY_VIBE";
    public const string PREF_UPGRADE = "PREF_UPGRADE";
    public const string SELECT_SKIN_NO = "SELECT_SKIN_NO";
    public const string SELECT_CHARA_COLOR_NO = "SELECT_CHARA_COLOR_NO";
    /// <summary>How many second jumps (a tap in the air) the player has made, counted up to the hint's limit.</summary>
    public const string PREF_SECOND_JUMP_COUNT = "PREF_SECOND_JUMP_COUNT";

    /// <summary>What a stored key may hold, checked when the save file is loaded: the kind of every key the game
    /// and its framework store, the bounds that the setters keep (coins, level, upgrades, best height), and the
    /// name cleaned as the name entry would have typed it.</summary>
    public static PrefsSchema Schema { get; } = new PrefsSchema()
        .Int(HAVE_POINT, 0, MAX_HAVE_POINT)
        .Int(PREV_HAVE_POINT)
        .Int(PREF_HIGH_LEVEL, 1, MAX_STAGE)
        .Int(PREF_PLAY_TUTORIAL)
        .Float(PREF_BEST_SCORE, 0f)
        .String(PREF_PLAYER_NAME, CleanPlayerName)
        .Int(PREF_PLAYER_COUNTRY)
        .Int(IS_PLAY_VIBE)
        .Int(PREF_UPGRADE, 0)
        .Int(SELECT_SKIN_NO)
        .Int(SELECT_CHARA_COLOR_NO)
        .Int(Framework.Audio.AudioManager.PREF_BGM_FLG)
        .Int(Framework.Audio.AudioManager.PREF_SE_FLG)
        .Int(Framework.Audio.AudioManager.PREF_VOICE_FLG)
        .Int(Framework.Core.ControllerManager.PREF_IS_SHOW_VIRTUAL_STICK)
        .Int(Framework.UI.ReviewDialog.SAVE_REVIEW_COUNT)
        .Int(Framework.UI.ReviewDialog.SAVE_REVIEW_FLG)
        .Int(TitleScript.PREF_OPEN_PROFILE)
        .String(DailyProgress.PREF_DAILY_BESTS, DailyProgress.CleanBests)
        .Int(DailyProgress.PREF_DAILY_STREAK, 0)
        .String(DailyProgress.PREF_DAILY_LAST, DailyProgress.CleanDay)
        .Int(DailyProgress.PREF_GHOST)
        .Int(RunStatistics.PREF_STAT_RUNS, 0)
        .Float(RunStatistics.PREF_STAT_HEIGHT, 0f)
        .Int(RunStatistics.PREF_STAT_COINS, 0)
        .Int(RunStatistics.PREF_STAT_NEEDLE, 0)
        .Int(RunStatistics.PREF_STAT_FALL, 0);

    /// <summary>A player name as it may be kept and shown: at most <see cref="ProfileScript.NAME_LIMIT"/> characters,
    /// without control characters or marks that turn the text's direction.</summary>
    public static string CleanPlayerName(string _name) => TextSafety.Clean(_name, ProfileScript.NAME_LIMIT);

    private static MainGameMode selectMainGameMode = MainGameMode.TITLE;
    private static int highLevel = -1;
    private static int debugSelectStageNo = -1;

    /// <summary>Puts the run-only values back to their start-of-application state.</summary>
    internal static void ResetRunValues()
    {
        selectMainGameMode = MainGameMode.TITLE;
        highLevel = -1;
        debugSelectStageNo = -1;
    }

    /// <summary>Reads the highest level from the store again on its next use (the store was replaced).</summary>
    public static void ResetHighLevelCache() => highLevel = -1;

    public static void SetSelectMainGameMode(MainGameMode _mode) => selectMainGameMode = _mode;
    public static MainGameMode GetSelectMainGameMode() => selectMainGameMode;
    public static bool CheckSelectMainGameMode(MainGameMode _mode) => selectMainGameMode == _mode;

    public static int GetHavePoint() => PlayerPrefs.GetInt(HAVE_POINT, START_POINT);

    /// <summary>Writes the coins owned, capped at <see cref="MAX_HAVE_POINT"/>.</summary>
    public static void SetHavePoint(int _point, bool _save)
    {
        WriteInt(HAVE_POINT, Math.Min(_point, MAX_HAVE_POINT), _save);
    }

    public static void AddHavePoint(int _point, bool _save)
    {
        var sum = (long)GetHavePoint() + _point;
        WriteInt(HAVE_POINT, (int)Math.Clamp(sum, int.MinValue, MAX_HAVE_POINT), _save);
    }

    public static void ReduceHavePoint(int _point, bool _save)
    {
        var rest = (long)GetHavePoint() - _point;
        WriteInt(HAVE_POINT, (int)Math.Clamp(rest, 0, int.MaxValue), _save);
    }

    public static void SetPrevHavePoint(int _point, bool _save) => WriteInt(PREV_HAVE_POINT, _point, _save);
    public static int GetPrevHavePoint() => PlayerPrefs.GetInt(PREV_HAVE_POINT, 0);

    /// <summary>The highest level, read from the store once per application run (27 in recording mode).</summary>
    public static int GetHighLevel()
    {
        if (highLevel == -1)
        {
            highLevel = PlayerPrefs.GetInt(PREF_HIGH_LEVEL, 1);
            if (DebugManager.Instance?.IsRecordVideo == true) highLevel = RECORD_VIDEO_LEVEL;
        }
        return highLevel;
    }

    /// <summary>Raises the highest level (capped at <see cref="MAX_STAGE"/>); false and no write when it is not higher.</summary>
    public static bool SetHighLevel(int _level, bool _save)
    {
        if (GetHighLevel() >= _level) return false;
        highLevel = Math.Min(_level, MAX_STAGE);
        WriteInt(PREF_HIGH_LEVEL, highLevel, _save);
        return true;
    }

    public static bool IsPlayedTutorial() => PlayerPrefs.GetInt(PREF_PLAY_TUTORIAL, 0) == 1;

    public static bool SetPlayedTutorial(bool _save)
    {
        WriteInt(PREF_PLAY_TUTORIAL, 1, _save);
        return false;
    }

    public static float GetBestScore() => PlayerPrefs.GetFloat(PREF_BEST_SCORE, 0f);

    public static void SetBestScore(float _score, bool _save)
    {
        PlayerPrefs.SetFloat(PREF_BEST_SCORE, _score);
        if (_save) PlayerPrefs.Save();
    }

    public static string GetPlayerName() => PlayerPrefs.GetString(PREF_PLAYER_NAME, "");

    public static void SetPlayerName(string _name, bool _save)
    {
        PlayerPrefs.SetString(PREF_PLAYER_NAME, CleanPlayerName(_name ?? ""));
        if (_save) PlayerPrefs.Save();
    }

    public static int GetPlayerCountry() => PlayerPrefs.GetInt(PREF_PLAYER_COUNTRY, 0);
    public static void SetPlayerCountry(int _no, bool _save) => WriteInt(PREF_PLAYER_COUNTRY, _no, _save);

    public static void SetVibe(bool _value, bool _save) => WriteInt(IS_PLAY_VIBE, _value ? 1 : 0, _save);

    /// <summary>The vibration setting; when never stored, on exactly when the device can vibrate.</summary>
    public static bool IsPlayVibe()
    {
        var deflt = GameEngine.Current.Input.SupportsVibration ? 1 : 0;
        return PlayerPrefs.GetInt(IS_PLAY_VIBE, deflt) == 1;
    }

    public static int GetUpgradeNum() => PlayerPrefs.GetInt(PREF_UPGRADE, 0);
    public static void AddUpgradeNum(bool _save) => WriteInt(PREF_UPGRADE, GetUpgradeNum() + 1, _save);

    public static void SetSelectSkinNo(int _no, bool _save) => WriteInt(SELECT_SKIN_NO, _no, _save);
    public static int GetSelectSkinNo() => PlayerPrefs.GetInt(SELECT_SKIN_NO, 0);

    public static void SetSelectCharaColorNo(int _no, bool _save) => WriteInt(SELECT_CHARA_COLOR_NO, _no, _save);
    public static int GetSelectCharaColorNo() => PlayerPrefs.GetInt(SELECT_CHARA_COLOR_NO, 0);

    /// <summary>Second jumps made so far (never below 0).</summary>
    public static int GetSecondJumpCount() => Math.Max(0, PlayerPrefs.GetInt(PREF_SECOND_JUMP_COUNT, 0));

    /// <summary>Counts one more second jump, up to <paramref name="_limit"/>; beyond it nothing is written.</summary>
    public static void AddSecondJumpCount(int _limit, bool _save)
    {
        var n = GetSecondJumpCount();
        if (n >= _limit) return;
        WriteInt(PREF_SECOND_JUMP_COUNT, n + 1, _save);
    }

    public static void SetDebugSelectStage(int _stageNo)
    {
        Log.Info("STAGE NO : " + _stageNo);
        debugSelectStageNo = _stageNo;
    }

    public static int GetDebugSelectStage() => debugSelectStageNo;

    private static void WriteInt(string key, int value, bool save)
    {
        PlayerPrefs.SetInt(key, value);
        if (save) PlayerPrefs.Save();
    }
}

