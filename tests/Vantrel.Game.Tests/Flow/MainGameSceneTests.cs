/*
 * Follows the game's own main scene from start-up to the title, into a run and through a retry. It
 * checks two things along the way: which layer takes the input, and which objects are replaced or
 * kept when the scene is loaded again. GameFixture supplies the engine and the stepping, and the
 * static run values are reset around it so that one test's game mode does not decide how the next
 * one starts.
 */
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

    /// <summary>
    /// Looked up at each use, because a retry builds a new scene and a stored reference would still
    /// point to the old driver.
    /// </summary>
    private static Scene_MainGame Driver => GameEngine.FindFirstObjectOfType<Scene_MainGame>()!;

    [Fact]
    public void The_first_start_shows_the_title_and_a_retry_runs_at_once_with_fresh_objects()
    {
        _f.StartUp();
        _f.Step(2);
        var title = Driver.title!;
        // The title's layer lies over the main game's until the run starts.
        Assert.True(title.IsActive());
        Assert.False(Driver.IsActive());
        Assert.True(title.rootObj!.ActiveSelf);
        Assert.Equal(MainGameManager.StateType.TITLE, CAC.MGM!.ST);
        var body = CAC.PM!.GetPlayer(0)!.stickMan[0];
        Assert.Equal("Start", body.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(body.BodySize.Y > 1f);
        var skins = SkinListManager.Instance!;
        Assert.Same(_f.Engine.Scenes.Persistent, skins.GameObject.Scene);
        Assert.Equal(3, skins.GetNum());

        // Another layer above the title takes the input away from it.
        var sm = SceneManager.Instance!;
        // Opens a layer with an empty close callback; CloseComplete below takes it away again, and
        // the input returns to the title.
        sm.AddNowLayerCloseCallBack(_ => { });
        Assert.False(title.IsActive());
        sm.CloseComplete();
        Assert.True(title.IsActive());

        title.GameStart();
        // The title's layer went with the title: the main game takes the input.
        Assert.True(Driver.IsActive());
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM.ST);
        Assert.False(title.rootObj.ActiveSelf);
        var oldMgm = CAC.MGM;
        sm.NextScene(SceneManager.SceneType.MAIN_GAME);
        // The fade flag alone could be false before the change has begun, so the wait also asks
        // for a new manager.
        _f.StepUntil(() => !sm.GetFadeFlg() && CAC.MGM != oldMgm);
        _f.Step(2);
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM!.ST);
        Assert.False(Driver.title!.rootObj!.ActiveSelf);
        Assert.True(Driver.IsActive());
        Assert.Same(skins, SkinListManager.Instance);
        Assert.Single(_f.Engine.Scenes.FindObjectsOfType<SkinListManager>());
    }
}
