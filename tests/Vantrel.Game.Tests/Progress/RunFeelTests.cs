/*
 * Plays the real main-game scene to check what the player sees and hears during a run and on its
 * result screen. Most tests start a run, wait with WaitForTaps until the climber stands ready,
 * then call Jump directly or plant a height, and step a frame or two before reading the HUD.
 * Stored values such as the best height, the coins and the music option are written before the run
 * starts, so that the scene picks them up. Durations in seconds become steps at 60 a second, with
 * a couple of steps to spare.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Tests.Progress;

/// <summary>The run's lessons and progress marks in the real main-game scene: "Tap to start", the second-jump
/// hint until it has been used, the best-height line, the result screen's cause, height, coins and new best, and
/// the music by the option.</summary>
[Collection("Engine")]
public sealed class RunFeelTests : IDisposable
{
    private readonly ProgressFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up on each use and not cached, because the HUD belongs to the running scene and
    /// exists only after start-up.
    /// </summary>
    private static HudFeel Feel => ProgressFixture.Hud.hudFeel!;
    private static Game.Player.Player Climber => CAC.PM!.GetPlayer(0);

    /// <summary>Steps until the run takes taps and the climber stands on its start floor.</summary>
    private void WaitForTaps() => _f.StepUntil(() => CAC.PM!.StateDelay <= 0f && Climber.JumpNo == 0 && Climber.rigid!.Velocity.Y == 0f, 240);

    [Fact]
    public void Tap_to_start_pulses_while_the_run_waits_and_goes_with_the_first_jump()
    {
        // StartUp alone stops at the title, which is what the first check needs; StartRun goes on
        // into the run.
        _f.StartUp();
        _f.Step(3);
        Assert.False(Feel.IsTapToStartShown, "not over the title");
        _f.StartRun();
        WaitForTaps();
        _f.Step(1);
        Assert.True(Feel.IsTapToStartShown);
        Assert.Equal(HudFeel.TAP_TO_START, Feel.tapToStart!.Text);
        Climber.Jump();
        _f.Step(1);
        Assert.False(Feel.IsTapToStartShown);
    }

    [Fact]
    public void The_second_jump_hint_comes_with_first_jumps_until_the_second_jump_has_been_used_three_times()
    {
        _f.StartRun();
        WaitForTaps();
        // A hop without a second tap: the hint comes with it and stays a moment after it, long enough to read.
        Climber.Jump();
        _f.Step(1);
        Assert.True(Feel.IsJumpHintShown);
        // Waits for the landing, so that the linger time is measured from the end of the hop.
        _f.StepUntil(() => Climber.JumpNo == 0, 240);
        _f.Step(2);
        Assert.True(Feel.IsJumpHintShown, "still there just after the hop");
        _f.Step((int)(Feel.HINT_LINGER * 60f) + 2);
        Assert.False(Feel.IsJumpHintShown);

        // Runs one pass more than the limit: with a limit of 3, passes 0 to 2 must show the hint
        // and pass 3 must not.
        for (var used = 0; used <= HudFeel.SECOND_JUMP_HINT_UNTIL; used++)
        {
            Assert.False(Feel.IsJumpHintShown, "not while the climber stands");
            Climber.Jump();
            _f.Step(1);
            // The comparison with < binds tighter than ==, so this reads: shown exactly when used
            // is below the limit.
            Assert.True(Feel.IsJumpHintShown == used < HudFeel.SECOND_JUMP_HINT_UNTIL, $"second jumps used {used}");
            // Made one step after the first jump, while the climber is still in the air, so it
            // counts as the second jump.
            Climber.Jump();
            Assert.Equal(2, Climber.JumpNo);
            _f.Step(1);
            Assert.False(Feel.IsJumpHintShown, "gone once the second jump is made");
            // The stored count stops at the limit instead of growing with later jumps.
            Assert.Equal(Math.Min(used + 1, HudFeel.SECOND_JUMP_HINT_UNTIL), GameSaveData.GetSecondJumpCount());
            // A fall also ends the wait, so a missed landing fails at the next check instead of
            // using up the step limit.
            _f.StepUntil(() => Climber.JumpNo == 0 || Climber.IsDrop, 240);
            Assert.False(Climber.IsDrop);
            _f.Step(2);
        }
        // The count is kept in the preference store, so the next start remembers it.
        Assert.Equal(HudFeel.SECOND_JUMP_HINT_UNTIL, _f.Engine.Prefs.GetInt(GameSaveData.PREF_SECOND_JUMP_COUNT, 0));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(12.4f, true)]
    public void The_best_line_stands_at_the_stored_best_height(float best, bool shown)
    {
        // Stored before the run starts, because the line is placed from it. Passing false skips
        // the flush, and the value in memory is enough here.
        GameSaveData.SetBestScore(best, false);
        _f.StartRun();
        _f.Step(2);
        var line = CAC.PM!.GetComponentInChildren<BestHeightLine>(true)!;
        Assert.Equal(shown, line.IsShown);
        // With no stored best the line object still exists but is not shown, so its position is
        // not checked.
        if (!shown) return;
        var anchorY = CAC.PM!.PlayerAnchor!.Position.Y;
        // One world unit counts as two of height, so a best of 12.4 stands 6.2 units above the
        // anchor. Going back, 6.2 * 20 = 124 is floored and divided by 10 to give 12.4; the 1e-3
        // keeps float error from making it 123.
        Assert.Equal(anchorY + best / 2f, line.Transform.Position.Y, 4);
        // A climber standing on the line records the best height.
        Assert.Equal(best, MathF.Floor((line.Transform.Position.Y - anchorY) * 20f + 1e-3f) / 10f, 3);
    }

    [Fact]
    public void A_banner_greets_each_hundred_of_height_and_the_stored_best_once_passed()
    {
        GameSaveData.SetBestScore(150f, false);
        _f.StartRun();
        WaitForTaps();
        ProgressFixture.SetReachDistance(99.9f);
        _f.Step(2);
        Assert.False(Feel.IsBannerShown);
        ProgressFixture.SetReachDistance(100.3f);
        _f.Step(2);
        Assert.True(Feel.IsBannerShown);
        // The banner names the hundred that was passed, not the height of 100.3.
        Assert.Equal("100!", Feel.BannerText);
        _f.Step((int)(Feel.BANNER_TIME * 60f) + 2);
        Assert.False(Feel.IsBannerShown);
        // 150.1 lies between two hundreds, so a banner now can only come from beating the stored
        // 150.
        ProgressFixture.SetReachDistance(150.1f);
        _f.Step(2);
        Assert.Equal(HudFeel.NEW_BEST_BANNER, Feel.BannerText);
        Assert.Equal("BEST 150.1", Feel.bestText!.Text);
    }

    [Theory]
    [InlineData(true, ResultManager.CAUSE_NEEDLE)]
    [InlineData(false, ResultManager.CAUSE_FELL)]
    public void The_result_screen_names_the_cause_and_shows_the_height_and_the_coins_of_the_run(bool needle, string cause)
    {
        // With 40 coins already owned, "+2" on the result screen shows that only the run's coins
        // are counted.
        PlayerPrefs.SetInt(GameSaveData.HAVE_POINT, 40);
        GameSaveData.SetBestScore(50f, false);
        _f.StartRun();
        WaitForTaps();
        CAC.PM!.AddCoin(1);
        CAC.PM!.AddCoin(1);
        ProgressFixture.SetReachDistance(12.5f);
        // EndRun calls GameEnd again without a cause, so the needle case also checks that the
        // first cause is kept. The other case makes only the plain call, which must read as a
        // fall.
        if (needle) CAC.MGM!.GameEnd(MainGameManager.EndCause.NEEDLE);
        var result = _f.EndRun();
        Assert.Equal(cause, result.causeText!.Text);
        Assert.Equal("12.5", result.heightText!.Text);
        Assert.Equal("+2", result.runCoinsText!.Text);
        Assert.False(result.IsNewRecord);
        Assert.False(result.newBest!.ActiveSelf);
        // The always-0 score is not shown as if it were the coins.
        Assert.False(result.totalScore!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(12.5f, false)]
    [InlineData(12.6f, true)]
    public void A_new_best_is_celebrated_only_when_the_stored_best_was_beaten(float height, bool celebrated)
    {
        // The planted heights sit on the edge: equalling 12.5 is no new best, 12.6 is.
        GameSaveData.SetBestScore(12.5f, false);
        _f.StartRun();
        ProgressFixture.SetReachDistance(height);
        var result = _f.EndRun();
        Assert.Equal(celebrated, result.IsNewRecord);
        Assert.Equal(celebrated, result.newBest!.ActiveSelf);
        Assert.Equal(celebrated, result.confetti!.IsPlaying);
    }

    [Fact]
    public void The_title_plays_its_music_the_run_cross_fades_to_its_own_and_the_option_switches_it_off_and_on()
    {
        _f.StartUp();
        _f.Step(3);
        var audio = AudioManager.Instance!;
        Assert.True(audio.IsBgmPlaying(AudioManager.BGM_INDEX.MENU));
        Assert.False(audio.IsBgmPlaying(AudioManager.BGM_INDEX.MAIN_GAME));
        _f.StartRun();
        _f.Step(10);
        // Both sound while they cross-fade; then only the run's.
        Assert.True(audio.IsBgmPlaying(AudioManager.BGM_INDEX.MENU) && audio.IsBgmPlaying(AudioManager.BGM_INDEX.MAIN_GAME));
        // Together with the 10 steps before, this gives the cross-fade 80 steps to finish.
        _f.Step(70);
        Assert.False(audio.IsBgmPlaying(AudioManager.BGM_INDEX.MENU));
        Assert.True(audio.IsBgmPlaying(AudioManager.BGM_INDEX.MAIN_GAME));

        var options = GameEngine.FindFirstObjectOfType<Scene_MainGame>()!.title!.optionDialog!;
        options.OpenDialog();
        _f.Step(30);
        options.ClickToggleButton(Game.Framework.UI.OptionDialog.ButtonType.BGM);
        _f.Step(2);
        Assert.False(audio.IsBgmPlaying(AudioManager.BGM_INDEX.MAIN_GAME));
        // The default is the opposite of the expected value, so a key that was never written would
        // fail; the check after switching on uses 0 for the same reason.
        Assert.Equal(0, PlayerPrefs.GetInt(AudioManager.PREF_BGM_FLG, 1));
        options.ClickToggleButton(Game.Framework.UI.OptionDialog.ButtonType.BGM);
        _f.Step(2);
        Assert.True(audio.IsBgmPlaying(AudioManager.BGM_INDEX.MAIN_GAME));
        Assert.Equal(1, PlayerPrefs.GetInt(AudioManager.PREF_BGM_FLG, 0));
    }

    [Fact]
    public void With_the_music_switched_off_nothing_plays_on_the_title_or_in_the_run()
    {
        PlayerPrefs.SetInt(AudioManager.PREF_BGM_FLG, 0);
        _f.StartRun();
        _f.Step(30);
        var audio = AudioManager.Instance!;
        Assert.False(audio.IsBgmPlaying(AudioManager.BGM_INDEX.MENU));
        Assert.False(audio.IsBgmPlaying(AudioManager.BGM_INDEX.MAIN_GAME));
        // The manager still keeps the run's track as the wanted one although nothing sounds.
        Assert.Equal(AudioManager.BGM_INDEX.MAIN_GAME, audio.WantedBgm);
    }

    [Fact]
    public void What_comes_into_view_under_the_hud_is_more_than_a_second_of_climbing_above_the_climber()
    {
        _f.StartRun();
        WaitForTaps();
        _f.Step(2);
        var cam = CAC.CM!.CameraObj!;
        var c = Climber;
        // The lowest point of the HUD's top panels, as a window point.
        var panel = ProgressFixture.Hud.reachDistanceBack!.GameObject.GetComponent<Vantrel.Engine.Ui2D.ToolkitSlicedSprite>()!;
        // The lower edge of the panel is the limit of the clear view; anything above it may be
        // hidden behind the HUD.
        var bottom = panel.GetWorldBounds().YMin;
        var screen = Vantrel.Engine.Ui2D.ToolkitCamera.Main!.WorldToScreenPoint(new System.Numerics.Vector3(0, bottom, 0));
        // The world height seen there, in the climber's plane: along the ray through that point.
        var near = cam.ScreenToWorldPoint(new System.Numerics.Vector3(screen.X, screen.Y, 1f));
        // Two depths on the same camera ray define the line along which the world is seen at that
        // window point.
        var far = cam.ScreenToWorldPoint(new System.Numerics.Vector3(screen.X, screen.Y, 30f));
        // The share of the way from near to far at which the ray crosses the climber's depth. With
        // near at Z -9, far at 20 and the climber at 0, it is 9 / 29, about 0.31, and the height
        // is interpolated by the same share.
        var k = (c.Transform.Position.Z - near.Z) / (far.Z - near.Z);
        var seenY = near.Y + (far.Y - near.Y) * k;
        // The most the climber can rise in one second: two full jumps.
        var g = MathF.Abs(Vantrel.Engine.Physics.Physics.Gravity.Y);
        var up = c.JumpPower * 0.8944f;
        // A jump at speed v rises v * v / (2g), counted twice for the two jumps. A speed of 10
        // with gravity 20 gives 2 * 100 / 40 = 5 units.
        var reach = 2f * up * up / (2f * g);
        // Measured from the top of the body, not its base, since the head reaches an obstacle
        // first.
        var clear = seenY - (c.Transform.Position.Y + c.Body.BodySize.Y);
        Assert.True(clear > reach, $"clear view above the head {clear:0.00} units, reach in a second {reach:0.00}");
    }
}
