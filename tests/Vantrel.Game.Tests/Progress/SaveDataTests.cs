/*
 * Checks how the saved game values behave over the preference store: defaults, limits, caching,
 * stored booleans and when a write reaches the disk. Tests often write a key straight through
 * PlayerPrefs to set up a state, then go through GameSaveData and compare what it returns with
 * what is stored. Some values are cached for the run, so ResetRunValues must be called before a
 * directly written key is sure to be seen. The save count and JSON of Engine.Prefs tell a write in
 * memory from a flush.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Progress;
using Vantrel.Game.Tools.Debug;
using Vantrel.Game.Tests.Flow;

namespace Vantrel.Game.Tests.Progress;

[Collection("Engine")]
public sealed class SaveDataTests : SpineTestBase
{
    /// <summary>
    /// Static because a base constructor argument can't use instance members. The tests of a
    /// process therefore share one folder with a unique name, which is deleted after each of them
    /// so the next starts with no stored file.
    /// </summary>
    private static readonly string s_dir = Path.Combine(Path.GetTempPath(), "vantrel-save-" + Guid.NewGuid().ToString("N"));

    public SaveDataTests() : base(s_dir)
    {
    }

    public override void Dispose()
    {
        base.Dispose();
        // The base is disposed first, so the engine has shut down before its folder goes. A test
        // that never flushed may have left no folder, and the resulting DirectoryNotFoundException
        // is an IOException.
        try { Directory.Delete(s_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        Assert.Equal(0, GameSaveData.GetHavePoint());
        Assert.Equal(0, GameSaveData.GetPrevHavePoint());
        Assert.Equal(1, GameSaveData.GetHighLevel());
        Assert.False(GameSaveData.IsPlayedTutorial());
        Assert.Equal(0f, GameSaveData.GetBestScore());
        Assert.Equal("", GameSaveData.GetPlayerName());
        Assert.Equal(0, GameSaveData.GetPlayerCountry());
        Assert.False(GameSaveData.IsPlayVibe()); // this desktop cannot vibrate
        Assert.Equal(0, GameSaveData.GetUpgradeNum());
        Assert.Equal(0, GameSaveData.GetSelectSkinNo());
        Assert.Equal(0, GameSaveData.GetSelectCharaColorNo());
        Assert.True(GameSaveData.CheckSelectMainGameMode(GameSaveData.MainGameMode.TITLE));
        Assert.Equal(-1, GameSaveData.GetDebugSelectStage());
    }

    /// <summary>
    /// The upper bound of 9999999 holds for adding and setting, even where the plain int sum would
    /// overflow, as in 9999999 + int.MaxValue. Reducing stops at 0, so 3 less 10 gives 0.
    /// </summary>
    [Theory]
    [InlineData(9999998, "add", 5, 9999999)]
    [InlineData(9999999, "add", int.MaxValue, 9999999)]
    [InlineData(10, "add", -15, -5)] // adding a negative is not guarded below
    [InlineData(3, "reduce", 10, 0)]
    [InlineData(30, "reduce", 10, 20)]
    [InlineData(0, "set", 20000000, 9999999)]
    [InlineData(0, "set", -4, -4)]
    public void Coins_owned_stay_within_their_bounds(int owned, string op, int arg, int expected)
    {
        // Written directly, so the starting amount doesn't depend on the setters under test.
        PlayerPrefs.SetInt(GameSaveData.HAVE_POINT, owned);
        switch (op)
        {
            case "add": GameSaveData.AddHavePoint(arg, true); break;
            case "reduce": GameSaveData.ReduceHavePoint(arg, true); break;
            default: GameSaveData.SetHavePoint(arg, true); break;
        }
        Assert.Equal(expected, GameSaveData.GetHavePoint());
    }

    [Fact]
    public void The_highest_level_is_capped_never_lowered_and_read_once_per_run()
    {
        // True means the level was raised; 100000 is stored as 99999.
        Assert.True(GameSaveData.SetHighLevel(100000, true));
        Assert.Equal(99999, PlayerPrefs.GetInt(GameSaveData.PREF_HIGH_LEVEL));
        Assert.Equal(99999, GameSaveData.GetHighLevel());

        // Drops the cached 99999, so that the 5 written next is the level that gets read.
        GameSaveData.ResetRunValues();
        PlayerPrefs.SetInt(GameSaveData.PREF_HIGH_LEVEL, 5);
        var saves = Engine.Prefs.SaveCount;
        // An equal level is not a raise: the call returns false and doesn't flush, although a
        // flush was asked for.
        Assert.False(GameSaveData.SetHighLevel(5, true));
        Assert.Equal(saves, Engine.Prefs.SaveCount);

        PlayerPrefs.SetInt(GameSaveData.PREF_HIGH_LEVEL, 40); // a change behind the cache's back
        // The earlier call has already cached 5, so the 40 in the store goes unseen until the run
        // values are reset.
        Assert.Equal(5, GameSaveData.GetHighLevel());
    }

    [Fact]
    public void Recording_mode_reports_level_27_whatever_is_stored()
    {
        PlayerPrefs.SetInt(GameSaveData.PREF_HIGH_LEVEL, 3);
        new GameObject("DebugManager").AddComponent<DebugManager>().IS_RECORD_VIDEO = true;
        Assert.Equal(27, GameSaveData.GetHighLevel());
        // The new level is compared with the reported 27, not the stored 3, so 20 is refused and
        // the store stays at 3, while 30 is accepted and then reported.
        Assert.False(GameSaveData.SetHighLevel(20, true));
        Assert.Equal(3, PlayerPrefs.GetInt(GameSaveData.PREF_HIGH_LEVEL));
        Assert.True(GameSaveData.SetHighLevel(30, true));
        Assert.Equal(30, GameSaveData.GetHighLevel());
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)] // only 1 is true
    public void Vibration_defaults_to_what_the_device_can_do(int? stored, bool supported, bool expected)
    {
        Engine.Input.SupportsVibration = supported;
        // A null case leaves the key absent, so the answer comes from the device; a stored value
        // wins over it.
        if (stored is { } v) PlayerPrefs.SetInt(GameSaveData.IS_PLAY_VIBE, v);
        Assert.Equal(expected, GameSaveData.IsPlayVibe());
    }

    [Fact]
    public void Stored_booleans_are_true_only_as_1()
    {
        PlayerPrefs.SetInt(GameSaveData.PREF_PLAY_TUTORIAL, 2);
        Assert.False(GameSaveData.IsPlayedTutorial());
        // The call returns false although the write takes effect, as the next check shows.
        Assert.False(GameSaveData.SetPlayedTutorial(true));
        Assert.True(GameSaveData.IsPlayedTutorial());
        GameSaveData.SetVibe(true, false);
        Assert.Equal(1, PlayerPrefs.GetInt(GameSaveData.IS_PLAY_VIBE));
    }

    /// <summary>
    /// Pairs each setter with an action that takes the flush flag. SetHighLevel uses 2 and then 3
    /// because repeating a level would be refused and would not flush: 2 beats the fresh level 1,
    /// and 3 beats 2.
    /// </summary>
    public static TheoryData<string, Action<bool>> Setters => new()
    {
        { "SetHavePoint", s => GameSaveData.SetHavePoint(1, s) },
        { "AddHavePoint", s => GameSaveData.AddHavePoint(1, s) },
        { "ReduceHavePoint", s => GameSaveData.ReduceHavePoint(1, s) },
        { "SetPrevHavePoint", s => GameSaveData.SetPrevHavePoint(1, s) },
        { "SetHighLevel", s => GameSaveData.SetHighLevel(s ? 3 : 2, s) },
        { "SetPlayedTutorial", s => GameSaveData.SetPlayedTutorial(s) },
        { "SetBestScore", s => GameSaveData.SetBestScore(1.5f, s) },
        { "SetPlayerName", s => GameSaveData.SetPlayerName("Ann", s) },
        { "SetPlayerCountry", s => GameSaveData.SetPlayerCountry(3, s) },
        { "SetVibe", s => GameSaveData.SetVibe(true, s) },
        { "AddUpgradeNum", s => GameSaveData.AddUpgradeNum(s) },
        { "SetSelectSkinNo", s => GameSaveData.SetSelectSkinNo(1, s) },
        { "SetSelectCharaColorNo", s => GameSaveData.SetSelectCharaColorNo(1, s) },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Every_setter_writes_and_flushes_exactly_when_asked(string name, Action<bool> set)
    {
        // The JSON snapshot reveals a write that wasn't flushed. Even ReduceHavePoint, which
        // leaves 0 coins at 0, must change it by adding its key.
        var keys = Engine.Prefs.ToJson();
        var saves = Engine.Prefs.SaveCount;
        set(false);
        Assert.Equal(saves, Engine.Prefs.SaveCount);
        Assert.NotEqual(keys, Engine.Prefs.ToJson()); // written even without a flush
        // Clears the cached values, so the second call works from the store again.
        GameSaveData.ResetRunValues();
        set(true);
        // One save exactly: none would mean the flag was ignored, and two that the setter flushes
        // more than it needs to.
        Assert.True(Engine.Prefs.SaveCount == saves + 1, name + " did not flush");
        Assert.True(File.Exists(Path.Combine(s_dir, PrefsStore.FileName)));
    }

    [Fact]
    public void The_main_game_mode_and_the_debug_stage_live_only_in_memory()
    {
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        Assert.Equal(GameSaveData.MainGameMode.MAIN, GameSaveData.GetSelectMainGameMode());
        GameSaveData.SetDebugSelectStage(4);
        Assert.Equal(4, GameSaveData.GetDebugSelectStage());
        Assert.Contains(Logs, l => l.text == "STAGE NO : 4");
        // Neither setter left a key behind: with spaces and line breaks removed, the store is
        // still the empty one.
        Assert.Equal("{\"version\":1,\"ints\":{},\"floats\":{},\"strings\":{}}", Engine.Prefs.ToJson().Replace(" ", "").Replace("\n", ""));
    }
}
