using Vantrel.Engine.Core;
using Vantrel.Engine.Animation;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Progress;
using Vantrel.Game.Tests.Framework;

namespace Vantrel.Game.Tests.Flow;

[Collection("Engine")]
public sealed class MainGameSceneTests : IDisposable
{
    private readonly GameFixture _f;

    public MainGameSceneTests()
    {
        GameSaveData.ResetRunValues();
        _f = new GameFixture();
    }

    public void Dispose()
    {
        _f.Dispose();
        GameSaveData.ResetRunValues();
    }

    private static Scene_MainGame Driver => GameEngine.FindFirstObjectOfType<Scene_MainGame>()!;

    [Fact]
    public void The_first_start_shows_the_title_and_a_retry_runs_at_once_with_fresh_objects()
    {
        _f.StartUp();
        _f.Step(2);
        var title = Driver.title!;
        Assert.True(Driver.IsActive());
        Assert.True(title.rootObj!.ActiveSelf);
        Assert.Equal(MainGameManager.StateType.TITLE, CAC.MGM!.ST);
        var body = CAC.PM!.GetPlayer(0)!.stickMan[0];
        Assert.Equal("Start", body.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(body.BodySize.Y > 1f);
        var skins = SkinListManager.Instance!;
        Assert.Same(_f.Engine.Scenes.Persistent, skins.GameObject.Scene);
        Assert.Equal(3, skins.GetNum());

        // Another layer above the main game takes the input away from it.
        var sm = SceneManager.Instance!;
        sm.AddNowLayerCloseCallBack(_ => { });
        Assert.False(Driver.IsActive());
        sm.CloseComplete();
        Assert.True(Driver.IsActive());

        title.GameStart();
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM.ST);
        Assert.False(title.rootObj.ActiveSelf);
        var oldMgm = CAC.MGM;
        sm.NextScene(SceneManager.SceneType.MAIN_GAME);
        _f.StepUntil(() => !sm.GetFadeFlg() && CAC.MGM != oldMgm);
        _f.Step(2);
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM!.ST);
        Assert.False(Driver.title!.rootObj!.ActiveSelf);
        Assert.True(Driver.IsActive());
        Assert.Same(skins, SkinListManager.Instance);
        Assert.Single(_f.Engine.Scenes.FindObjectsOfType<SkinListManager>());
    }
}
