/*
 * Tests how MainGameManager takes a run from loading through its start and end to the result
 * screen, and how it keeps scores. The flow tests load the recording scene and compare its
 * journal, the manager's state and the logs frame by frame. Values that the load reads, such as
 * the game mode or the stored points, must be set before LoadScene. The wait before the result is
 * counted in frames, 60 to the second. The score tests need no scene and call a lone manager
 * directly.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Flow;
using Vantrel.Game.Progress;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Tests.Flow;

[Collection("Engine")]
public sealed class MainGameFlowTests : FlowTestBase
{
    [Fact]
    public void The_first_load_initialises_in_order_shows_the_title_and_drives_nothing_for_one_frame()
    {
        // Stored before the load so that 42 can be followed to two places: the score text, written
        // last, and the previous points.
        PlayerPrefs.SetInt(GameSaveData.HAVE_POINT, 42);
        LoadScene();
        Assert.Equal(
            ["MGM.Init", "SM.Init", "PM.Init", "UM.HideStageUI", "CM.Init:Climber", "UM.Init:0", "Title.Show", "UM.SetScoreText:42"],
            At(1));
        Assert.Equal(MainGameManager.StateType.TITLE, Mgm.ST);
        Assert.Equal(0, Mgm.NowStageNo);
        Assert.False(Mgm.IsGameStart);
        Assert.Empty(Reports.Reports);
        Assert.Equal(42, GameSaveData.GetPrevHavePoint());

        Frames(1);
        Assert.True(Mgm.IsGameStart);
        Assert.Equal(["CM.Late", "UM.Late"], At(2)); // the after-frame calls start one frame before the others
        Frames(1);
        Assert.Equal(["MGM.Update", "PM.Update", "UM.Update", "SM.Update", "CM.Late", "UM.Late"], At(3));
        Assert.Equal(MainGameManager.StateType.TITLE, Mgm.ST); // nothing starts the run but the title
    }

    [Fact]
    public void After_a_retry_the_run_starts_on_enable_without_the_title()
    {
        // This mode is what makes the load start the run itself: PM.RunStart and Title.Hide then
        // fall in frame 1, where the first load has Title.Show.
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        LoadScene();
        Assert.Equal(
            ["MGM.Init", "SM.Init", "PM.Init", "UM.HideStageUI", "CM.Init:Climber", "UM.Init:0", "UM.ShowStageUI:0,-1", "PM.RunStart", "Title.Hide", "UM.SetScoreText:0"],
            At(1));
        Assert.Equal(["start Stage_1"], Reports.Reports);
        Assert.Equal(MainGameManager.StateType.RUN, Mgm.ST);
        Assert.False(CAC.PM!.IsVibe);
        Assert.Equal(0.5f, CAC.PM.StateDelay);
    }

    [Fact]
    public void The_run_start_reports_the_stored_level_and_the_vibration_setting()
    {
        PlayerPrefs.SetInt(GameSaveData.PREF_HIGH_LEVEL, 12);
        GameSaveData.SetVibe(true, false);
        LoadScene();
        // The mode is not set here, so the load stops at the title and the run has to be started
        // by hand.
        Mgm.RunStart(); // as the title's start action does
        Assert.Equal(["start Stage_12"], Reports.Reports);
        Assert.True(CAC.PM!.IsVibe);
        Assert.Equal(MainGameManager.StateType.RUN, Mgm.ST);
    }

    [Fact]
    public void After_the_end_only_the_course_is_driven_and_the_result_comes_once_a_second_later()
    {
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        LoadScene();
        // This reaches frame 3, the first in which all the managers are driven, so the calls
        // missing after the end are missing because of it.
        Frames(2);
        Mgm.GameEnd();
        Frames(30);
        Mgm.GameEnd(); // a fall out of the screen right after a deadly contact
        Assert.Equal(["SM.Update"], At(Engine.Time.FrameCount));
        Assert.Equal(MainGameManager.StateType.RUN, Mgm.ST); // the end is carried by the flag alone
        // 59 frames have now passed since the first end. The second GameEnd came after 30 of them
        // and must not restart the wait.
        Frames(29);
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("Result."));
        Frames(1); // one second of game time after the first end
        Assert.Equal(["Result.Show:False"], Journal.Lines.Where(l => l.StartsWith("Result.")).Select(l => l[..l.IndexOf('@')]));
        // A result of the second GameEnd's own would be due 90 frames after the first end; this
        // runs to 150, so it would be seen.
        Frames(90);
        Assert.Single(Journal.Lines, l => l.StartsWith("Result."));

        var ui = CAC.UM!;
        var result = Assert.Single(ui.GetComponentsInChildren<ResultManager>(true));
        Assert.Same(ui.Transform, result.Transform.Parent);
        Assert.Equal(ui.Transform.Position, result.Transform.Position);
        Assert.Same(result, Mgm.Result);
    }

    [Fact]
    public void The_lost_end_poses_the_climber_hides_the_gauges_and_blocks_every_later_end()
    {
        LoadScene();
        // The first end wins: it sets the end flag, and the three calls after it return without a
        // log line or a second result.
        Mgm.GameOver();
        Mgm.GameEnd();
        Mgm.TimeUpEnd();
        Mgm.HpEnd();
        Assert.Contains(Journal.Lines, l => l.StartsWith("UM.AttackGauge:Climber"));
        Assert.Single(Logs, l => l.text == "GameOver");
        Assert.DoesNotContain(Logs, l => l.text is "TimeUpEnd" or "HpEnd");
        Frames(61);
        Assert.Single(Journal.Lines, l => l.StartsWith("Result.Show:True"));
    }

    [Theory]
    [InlineData("TimeUpEnd")]
    [InlineData("HpEnd")]
    public void The_other_ends_log_and_end_normally(string which)
    {
        LoadScene();
        if (which == "TimeUpEnd") Mgm.TimeUpEnd();
        else Mgm.HpEnd();
        Assert.True(Mgm.IsGameEnd);
        Assert.Single(Logs, l => l.text == which);
        Frames(61);
        // These ends show the result with False, as GameEnd does; GameOver passes True.
        Assert.Single(Journal.Lines, l => l.StartsWith("Result.Show:False"));
    }

    [Fact]
    public void A_missing_result_resource_is_reported_and_nothing_breaks()
    {
        // This takes the place of the fixture's template. A string cannot be made into a result
        // screen, so the manager reports an error and Result stays null.
        Engine.Resources.Register(ResourceName.RESULT_MANAGER, () => "not a template");
        LoadScene();
        Mgm.GameEnd();
        Frames(61);
        Assert.Contains(Errors, e => e.Contains("result screen cannot be created"));
        Assert.Null(Mgm.Result);
    }
}

[Collection("Engine")]
public sealed class ScoreTests : SpineTestBase
{
    private readonly MainGameManager _m = new GameObject("M").AddComponent<MainGameManager>();

    /// <summary>
    /// Sums are held to the range 0 to 99999. The int.MaxValue row matters because 50 +
    /// int.MaxValue wraps to a negative number in plain int arithmetic, which a later clamp would
    /// turn into 0.
    /// </summary>
    [Theory]
    [InlineData(0, 100000, 99999)]
    [InlineData(0, -5, 0)]
    [InlineData(99990, 20, 99999)]
    [InlineData(50, int.MaxValue, 99999)]
    [InlineData(10, -4, 6)]
    public void Scores_stay_within_0_and_99999(int start, int add, int expected)
    {
        _m.SetScore(1, start);
        _m.AddScore(1, add);
        Assert.Equal(expected, _m.GetScore(1));
        Assert.Equal(0, _m.GetScore(0));
    }

    [Fact]
    public void Set_clamps_and_a_bad_player_number_is_ignored()
    {
        _m.SetScore(3, -1);
        Assert.Equal(0, _m.GetScore(3));
        _m.SetScore(2, 123456);
        Assert.Equal(99999, _m.GetScore(2));
        // Player numbers 4 and -1 are out of range: writing to them does nothing, and reading 4
        // gives 0 instead of throwing.
        _m.SetScore(4, 5);
        _m.AddScore(-1, 5);
        Assert.Equal(0, _m.GetScore(4));
    }

    /// <summary>
    /// Points depend on the distance d from the result to the target or to its mirror, 100 -
    /// target, whichever is nearer. The rows give 100 points at d = 0, 30 at 6, 20 at 10, 10 at 15,
    /// 5 at 20 and 0 from 21. For 40 and 75 the mirror is 60, so d is 15 and not 35.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 100)]
    [InlineData(30, 70, 100)] // mirrored to 70
    [InlineData(50, 60, 20)] // 50 never mirrors
    [InlineData(60, 50, 20)]
    [InlineData(40, 75, 10)] // mirrored to 60, d = 15
    [InlineData(0, 21, 0)]
    [InlineData(0, 20, 5)]
    [InlineData(50, 0, 0)]
    [InlineData(49, 51, 100)]
    [InlineData(100, 0, 100)]
    [InlineData(10, 16, 30)]
    public void CalcScore_gives_points_for_closeness(int target, int result, int expected)
        => Assert.Equal(expected, _m.CalcScore(target, result));

    [Fact]
    public void The_volume_of_a_closed_mesh_is_its_enclosed_volume()
    {
        // A 2 x 1 x 3 box, faces wound either way: the volume does not depend on the winding.
        var v = new System.Numerics.Vector3[8];
        // The bits of i choose the corner: bit 0 sets x to 0 or 2, bit 1 sets y to 0 or 1, bit 2
        // sets z to 0 or 3. Corner 5 is (2, 0, 3).
        for (var i = 0; i < 8; i++) v[i] = new((i & 1) * 2, (i >> 1) & 1, ((i >> 2) & 1) * 3);
        int[] tris = [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5];
        Assert.Equal(6f, MainGameManager.VolumeOfMesh(v, tris), 0.001f);
        // Reversing the whole list also reverses the corners within each triangle, so all the
        // faces turn over and a signed volume would change from one sign to the other.
        Array.Reverse(tris);
        Assert.Equal(6f, MainGameManager.VolumeOfMesh(v, tris), 0.001f);
        Assert.Equal(0f, MainGameManager.VolumeOfMesh(null, null));
        Assert.Equal(0f, MainGameManager.VolumeOfMesh(null));
        Assert.Equal(6f, MainGameManager.VolumeOfMesh(Primitives.Box(new(1f, 2f, 3f), Color.White)), 0.001f);
        // Index 99 is beyond the eight corners; the answer is 0, not an exception.
        Assert.Equal(0f, MainGameManager.VolumeOfMesh(v, [0, 1, 99]));
    }
}
