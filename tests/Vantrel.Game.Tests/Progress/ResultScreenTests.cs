/*
 * Follows the result screen from the end of a run to the start of the next: the stored best
 * height, the analytics lines, the next and retry button, the options dialog and the scrolling
 * board. Tests start a run through the fixture, usually plant a height, and then end it with
 * EndRun or with a call of their own. Touches and wheel turns are queued for coming frames, so
 * they take effect only as the test steps the engine. Waits use StepUntil with a step limit, and a
 * reload is recognised by CAC.MGM becoming a different object.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Tests.Progress;

[Collection("Engine")]
public sealed class ResultScreenTests : IDisposable
{
    private readonly ProgressFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    // stored best, this run's height -> stored best after, new record
    [InlineData(10f, 10f, 10f, false)]
    [InlineData(10f, 10.1f, 10.1f, true)]
    [InlineData(10f, 9.9f, 10f, false)]
    [InlineData(0f, 3.5f, 3.5f, true)]
    [InlineData(0f, 0f, 0f, false)]
    public void A_run_replaces_the_best_height_only_when_it_beats_it(float best, float h, float bestAfter, bool newRecord)
    {
        // A best of 0 is not written, so those cases run with the key absent, as on a fresh
        // install.
        if (best > 0) PlayerPrefs.SetFloat(GameSaveData.PREF_BEST_SCORE, best);
        _f.StartRun();
        ProgressFixture.SetReachDistance(h);
        var result = _f.EndRun();
        Assert.Equal(bestAfter, GameSaveData.GetBestScore());
        // Only a strictly greater height counts: 10 against 10 is no record, 10.1 is, and 0 on a
        // fresh install is not.
        Assert.Equal(newRecord, result.IsNewRecord);
        Assert.True(result.rootObj!.ActiveSelf);
        Assert.Equal("0", result.totalScore!.Text);
        Assert.False(result.gameOver!.ActiveSelf);
        Assert.True(result.ranking!.rootObj!.ActiveSelf);
    }

    [Fact]
    public void A_fresh_install_reports_the_start_and_the_finish_of_Stage_1()
    {
        _f.StartRun();
        Assert.Equal(["start Stage_1"], _f.Reports.Lines);
        _f.EndRun();
        Assert.Equal(["start Stage_1", "finish Stage_1 True 0"], _f.Reports.Lines);
        // The log names the level Level_1, while the reports call it Stage_1.
        Assert.True(_f.Logged("終了:Level_1"));
    }

    [Fact]
    public void The_next_button_works_during_the_climb_and_repeated_presses_reload_the_scene_once()
    {
        _f.StartRun();
        ProgressFixture.SetReachDistance(42f);
        var result = _f.EndRun();
        var ranking = result.ranking!;
        // EndRun waits only for the screen's own entrance, so the board is still climbing here.
        Assert.True(ranking.IsProduction);
        // Kept to recognise the reload later: the fade flag is also clear before a change starts,
        // so it can't prove by itself that a new scene is in place.
        var oldMgm = ProgressFixture.Mgm;
        var sm = SceneManager.Instance!;
        var button = result.nextButton!.GameObject;
        var toolkitButton = button.GetComponent<Engine.Ui2D.ToolkitButton>()!;
        var at = ProgressFixture.ScreenPoint(button);

        // A tap on the button alone starts the change, while the board is still climbing.
        _f.TapAt(at);
        // The limit of 60 steps is well inside the climb of about 225, so the check that the board
        // is still climbing holds if the tap is taken promptly.
        _f.StepUntil(() => sm.GetFadeFlg(), 60);
        Assert.Equal(1, toolkitButton.ClickCount);
        Assert.True(ranking.IsProduction);

        // More presses while the screen fades out change nothing.
        result.ClickNextButton();
        // The direct call and the tap reach the button's handler by different ways, and both must
        // be ignored during the fade.
        _f.TapAt(at);
        _f.Step(4);
        result.ClickNextButton();
        _f.StepUntil(() => !sm.GetFadeFlg() && CAC.MGM != oldMgm, 300);
        _f.Step(30);
        Assert.Equal(1, _f.Logs.Count(l => l.text.StartsWith("SceneManager: next scene MAIN_GAME (OUT", StringComparison.Ordinal)));
        // One build is the start-up, the other the single reload.
        Assert.Equal(2, _f.Logs.Count(l => l.text == "SceneManager: built Scene_MainGame"));
        // The new scene starts the next run at once, without the title.
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM!.ST);
        Assert.Null(CAC.MGM.Result);
        Assert.Equal("0.0", CAC.UM!.reachDistanceText!.Text);
        Assert.True(CAC.UM.reachDistanceBack!.GameObject.ActiveSelf);
        // The reported score is 0 although the run reached 42; the height is not what the finish
        // report carries.
        Assert.Equal(["start Stage_1", "finish Stage_1 True 0", "start Stage_1"], _f.Reports.Lines);
    }

    [Fact]
    public void The_next_button_does_nothing_before_the_screen_is_shown()
    {
        _f.StartRun();
        var template = Resources.Load<GameObject>(Game.Shared.ResourceName.RESULT_MANAGER)!;
        // The screen is created straight from its template, outside the end of a run, so its
        // entrance has not played when the button is pressed.
        var screen = EngineObject.Instantiate(template, ProgressFixture.Hud.Transform).GetComponent<ResultManager>()!;
        screen.ClickNextButton();
        _f.Step(2);
        Assert.False(SceneManager.Instance!.GetFadeFlg());
        Assert.False(screen.rootObj!.ActiveSelf);
    }

    [Fact]
    public void A_lost_run_drops_the_banner_in_and_turns_the_button_into_retry()
    {
        _f.StartRun();
        ProgressFixture.Mgm.GameOver();
        // EndRun can't be used here because it calls GameEnd, which would end the run as completed
        // instead of lost. The same wait is therefore written out.
        _f.StepUntil(() => ProgressFixture.Mgm.Result is { IsEndProduction: true }, 120);
        var result = ProgressFixture.Mgm.Result!;
        var banner = result.gameOver!;
        Assert.True(banner.ActiveSelf);
        // The banner is caught high above its place; 75 steps later it must have dropped to
        // BannerY.
        Assert.True(banner.Transform.LocalPosition.Y > 500f);
        Assert.Equal(ResultManager.RETRY_BUTTON, result.nextButton!.TextureName);
        // The name kept by the button and the sprite actually drawn are checked separately, since
        // one could change without the other.
        Assert.Equal(ResultManager.RETRY_BUTTON, result.nextButton.GetComponent<Engine.Ui2D.ToolkitSprite>()!.SpriteName);
        Assert.False(result.ranking!.rootObj!.ActiveSelf);
        _f.Step(75);
        Assert.Equal(Vantrel.Content.Progress.ResultLayout.BannerY, banner.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_built_in_player_presses_next_once_the_board_has_climbed()
    {
        var bot = new Vantrel.Automation.AutoPlayer();
        bot.Menus.Add(new Vantrel.Automation.ResultScreenTapper());
        _f.Engine.AddInputSource(bot);
        _f.StartRun();
        var result = _f.EndRun();
        var sm = SceneManager.Instance!;
        // The limit of 400 steps leaves room for the whole climb. The next check then shows that
        // the tapper held back until the climb was over.
        _f.StepUntil(() => sm.GetFadeFlg(), 400);
        Assert.False(result.ranking!.IsProduction);
        var old = ProgressFixture.Mgm;
        _f.StepUntil(() => !sm.GetFadeFlg() && CAC.MGM != old, 300);
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM!.ST);
    }

    [Fact]
    public void The_ranking_board_scrolls_by_drag_and_by_wheel_once_its_climb_has_ended()
    {
        _f.StartRun();
        ProgressFixture.SetReachDistance(42f);
        var result = _f.EndRun();
        var ranking = result.ranking!;
        var rows = ranking.contentsAnchor!.Transform;
        // Scrolling stays off during the climb, so a drag can't move the list while the rows are
        // animated.
        Assert.False(ranking.scroll!.Enabled);
        _f.StepUntil(() => !ranking.IsProduction, 400);
        _f.Step(2);
        Assert.True(ranking.scroll.Enabled);
        var top = rows.LocalPosition.Y;
        var view = ranking.scroll.GameObject;
        var at = ProgressFixture.ScreenPoint(view);

        // A drag upward over the list brings the lower rows up.
        _f.Input.At(_f.Frame + 1, s => s.TouchDown(0, at));
        // Ten moves of 12 pixels on successive frames make a drag of 120. Frame doesn't advance
        // while input is queued, so the offsets count from the same frame and the release falls on
        // the one after the last move.
        for (var k = 1; k <= 10; k++)
        {
            // Each pass has its own p for the queued action to capture. Capturing k instead would
            // let the actions see its final value, 11.
            var p = at + new System.Numerics.Vector2(0, 12 * k);
            _f.Input.At(_f.Frame + 1 + k, s => s.TouchDown(0, p));
        }
        _f.Input.At(_f.Frame + 12, s => s.TouchUp(0, at + new System.Numerics.Vector2(0, 120)));
        // The touch is released at step 12; the remaining steps let the rows settle before their
        // position is read.
        _f.Step(80);
        var dragged = rows.LocalPosition.Y;
        Assert.True(dragged > top + 40f, $"rows at {dragged}, from {top}");

        // The wheel over the list: down goes on, up comes back; never past the top.
        _f.Input.At(_f.Frame + 1, s => { s.PointerPosition = at; s.WheelDelta = -1f; });
        _f.Step(2);
        Assert.True(rows.LocalPosition.Y > dragged);
        // Sixty notches are far more than the drag and the single notch need to be undone, so the
        // list must stop at its starting position.
        for (var k = 0; k < 60; k++) _f.Input.At(_f.Frame + 1 + k, s => { s.PointerPosition = at; s.WheelDelta = 1f; });
        _f.Step(62);
        Assert.Equal(top, rows.LocalPosition.Y, 0.01f);
        // The wheel elsewhere does nothing.
        _f.Input.At(_f.Frame + 1, s => { s.PointerPosition = new System.Numerics.Vector2(2, 2); s.WheelDelta = -3f; });
        _f.Step(2);
        Assert.Equal(top, rows.LocalPosition.Y, 0.01f);
        // Never past the last row either.
        for (var k = 0; k < 80; k++) _f.Input.At(_f.Frame + 1 + k, s => { s.PointerPosition = at; s.WheelDelta = -1f; });
        _f.Step(82);
        Assert.Equal(ranking.scroll.endPos.Y, rows.LocalPosition.Y, 0.01f);
        // Guards the check above: if the list fitted its view, the end and the top would coincide
        // and the lower limit would prove nothing.
        Assert.True(ranking.scroll.endPos.Y > top);
    }

    [Fact]
    public void A_run_quit_before_its_result_reports_the_finish_once_and_keeps_the_height()
    {
        _f.StartRun();
        ProgressFixture.SetReachDistance(8.5f);
        ProgressFixture.Mgm.GameEnd();
        // Five steps are too few for the result to appear, so the run is quit between its end and
        // its screen.
        _f.Step(5);
        Assert.True(ProgressFixture.Mgm.QuitRun());
        Assert.Equal(8.5f, GameSaveData.GetBestScore());
        // As many steps as EndRun allows for the screen to appear, which shows that quitting
        // cancels it rather than delays it.
        _f.Step(120);
        Assert.Null(ProgressFixture.Mgm.Result);
        Assert.Equal(["start Stage_1", "finish Stage_1 True 0"], _f.Reports.Lines);
        // A run that has been quit can't be quit again; the second call reports false.
        Assert.False(ProgressFixture.Mgm.QuitRun());
    }

    [Fact]
    public void Options_open_over_the_result_screen_with_the_board_aside_and_the_back_key_closes_them()
    {
        _f.StartRun();
        ProgressFixture.SetReachDistance(5f);
        var result = _f.EndRun();
        var board = result.ranking!.rootObj!;
        // The dialog belongs to the title and is reused here, so it is looked up there and not on
        // the result screen.
        var options = Engine.Core.GameEngine.FindFirstObjectOfType<TitleScript>()!.optionDialog!;
        // A tap on the button under NEXT.
        _f.TapAt(ProgressFixture.ScreenPoint(result.optionButton!.GameObject));
        _f.Step(70);
        // No fade means the tap hit the options button and not NEXT above it.
        Assert.False(SceneManager.Instance!.GetFadeFlg());
        Assert.True(options.IsBtnActive());
        Assert.False(board.ActiveSelf);
        Assert.False(result.IsActive());
        _f.PressBackKey(_f.Frame + 1);
        _f.Step(40);
        Assert.False(options.IsOpen());
        Assert.True(board.ActiveSelf);
        Assert.True(result.IsActive());
    }
}
