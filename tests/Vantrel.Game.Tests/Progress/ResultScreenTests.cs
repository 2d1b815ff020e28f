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
        if (best > 0) PlayerPrefs.SetFloat(GameSaveData.PREF_BEST_SCORE, best);
        _f.StartRun();
        ProgressFixture.SetReachDistance(h);
        var result = _f.EndRun();
        Assert.Equal(bestAfter, GameSaveData.GetBestScore());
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
        Assert.True(_f.Logged("終了:Level_1"));
    }

    [Fact]
    public void The_next_button_works_during_the_climb_and_repeated_presses_reload_the_scene_once()
    {
        _f.StartRun();
        ProgressFixture.SetReachDistance(42f);
        var result = _f.EndRun();
        var ranking = result.ranking!;
        Assert.True(ranking.IsProduction);
        var oldMgm = ProgressFixture.Mgm;
        var sm = SceneManager.Instance!;
        var button = result.nextButton!.GameObject;
        var toolkitButton = button.GetComponent<Engine.Ui2D.ToolkitButton>()!;
        var at = ProgressFixture.ScreenPoint(button);

        // A tap on the button alone starts the change, while the board is still climbing.
        _f.TapAt(at);
        _f.StepUntil(() => sm.GetFadeFlg(), 60);
        Assert.Equal(1, toolkitButton.ClickCount);
        Assert.True(ranking.IsProduction);

        // More presses while the screen fades out change nothing.
        result.ClickNextButton();
        _f.TapAt(at);
        _f.Step(4);
        result.ClickNextButton();
        _f.StepUntil(() => !sm.GetFadeFlg() && CAC.MGM != oldMgm, 300);
        _f.Step(30);
        Assert.Equal(1, _f.Logs.Count(l => l.text.StartsWith("SceneManager: next scene MAIN_GAME (OUT", StringComparison.Ordinal)));
        Assert.Equal(2, _f.Logs.Count(l => l.text == "SceneManager: built Scene_MainGame"));
        // The new scene starts the next run at once, without the title.
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM!.ST);
        Assert.Null(CAC.MGM.Result);
        Assert.Equal("0.0", CAC.UM!.reachDistanceText!.Text);
        Assert.True(CAC.UM.reachDistanceBack!.GameObject.ActiveSelf);
        Assert.Equal(["start Stage_1", "finish Stage_1 True 0", "start Stage_1"], _f.Reports.Lines);
    }

    [Fact]
    public void The_next_button_does_nothing_before_the_screen_is_shown()
    {
        _f.StartRun();
        var template = Resources.Load<GameObject>(Game.Shared.ResourceName.RESULT_MANAGER)!;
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
        _f.StepUntil(() => ProgressFixture.Mgm.Result is { IsEndProduction: true }, 120);
        var result = ProgressFixture.Mgm.Result!;
        var banner = result.gameOver!;
        Assert.True(banner.ActiveSelf);
        Assert.True(banner.Transform.LocalPosition.Y > 500f);
        Assert.Equal(ResultManager.RETRY_BUTTON, result.nextButton!.TextureName);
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
        _f.StepUntil(() => sm.GetFadeFlg(), 400);
        Assert.False(result.ranking!.IsProduction);
        var old = ProgressFixture.Mgm;
        _f.StepUntil(() => !sm.GetFadeFlg() && CAC.MGM != old, 300);
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM!.ST);
    }
}
