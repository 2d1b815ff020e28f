/*
 * Checks scene changes, the stack of layer close callbacks and the loading overlay on a started
 * game. A test calls NextScene and steps until GetFadeFlg is false; meanwhile the overlay covers
 * the screen, the trees are switched and the overlay clears again. The main game's tree is
 * destroyed when it is left or reloaded, while the title's is only deactivated. Dialogs push a
 * close callback, and the one on top receives the back key. StartUp has to run before a test uses
 * the scene tree.
 */
using Vantrel.Content.Framework;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.Core;
using static Vantrel.Game.Framework.Core.SceneManager;

namespace Vantrel.Game.Tests.Framework.Core;

/// <summary>A layer like a dialog: pushes its close callback and records what it is asked.</summary>
public sealed class LayerProbe : Behaviour
{
    [NonSerialized] public List<LayerCloseType> Closes = new();
    public void Open() => SceneManager.Instance!.AddNowLayerCloseCallBack(LayerEnd);
    /// <summary>
    /// Delegates are equal when both target and method match, so this is true only while this very
    /// probe is on top.
    /// </summary>
    public bool IsActive() => Equals(SceneManager.Instance!.GetNowLayerCloseCallBack(), (LayerClose)LayerEnd);
    private void LayerEnd(LayerCloseType t) => Closes.Add(t);
}

[Collection("Engine")]
public sealed class SceneManagerTests : IDisposable
{
    private readonly GameFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up on each use, because a reload replaces the tree; a test that needs the old one
    /// must keep its own reference.
    /// </summary>
    private GameObject MainTree => _f.Scenes.GetSceneObject(SceneType.MAIN_GAME)!;

    [Fact]
    public void Start_up_builds_the_main_game_under_a_transparent_overlay_and_sets_the_application_switches()
    {
        var sawOpaque = false;
        // Watches the first frames one by one, since an overlay that showed briefly would be gone
        // by the end of StartUp. The pattern below also copes with frames in which no manager or
        // overlay exists yet.
        for (var i = 0; i < 6; i++)
        {
            _f.Step();
            if (SceneManager.Instance is { mLoadingManager: { } lm } && lm.Alpha > 0) sawOpaque = true;
        }
        _f.StartUp();
        Assert.False(sawOpaque);
        Assert.Equal(SceneType.MAIN_GAME, _f.Scenes.GetNowScene());
        Assert.Same(_f.Scenes.Transform, MainTree.Transform.Parent);
        Assert.NotNull(MainTree.GetComponentInChildren<Vantrel.Game.Flow.Scene_MainGame>());
        Assert.Equal(0, _f.Engine.Settings.VSyncCount);
        Assert.Equal(60, _f.Engine.Settings.TargetFrameRate);
        Assert.False(_f.Engine.Settings.GyroEnabled || _f.Engine.Settings.CompassEnabled);
        Assert.False(Log.Enabled);
        Assert.Equal(1f, _f.Engine.Time.TimeScale);
        Assert.Equal(StateBaseClass.PAUSE_LEVEL.NONE, StateBaseClass.mPauseFlg);
        // The main game's layer, and the title's over it.
        var driver = MainTree.GetComponentInChildren<Vantrel.Game.Flow.Scene_MainGame>()!;
        Assert.Equal(2, _f.Scenes.mLayerCloseList.Count);
        Assert.True(driver.title!.IsActive());
    }

    [Fact]
    public void Reloading_the_main_game_rebuilds_its_tree_while_the_screen_is_covered_in_real_time()
    {
        _f.StartUp();
        // Kept so that the loop can tell when this tree dies and does not mistake it for the
        // rebuilt one.
        var old = MainTree;
        var lm = _f.Loading;
        _f.Scenes.NextScene(SceneType.MAIN_GAME, LoadingManager.FADE_TYPE.OUT);
        Assert.True(_f.Scenes.GetFadeFlg());
        // Game time stands still for the whole change and is restored at the end, so the overlay
        // has to use real time.
        Assert.Equal(0f, _f.Engine.Time.TimeScale);
        Assert.Equal(0f, lm.LOADING_TIME); // its tree exists: no loading pause

        var alphas = new List<float>();
        GameObject? rebuilt = null;
        // No alpha is negative, so -1 means not seen yet.
        float alphaWhenOldGone = -1, alphaWhenBuilt = -1;
        var frames = 0;
        // The limit of 300 frames ends the loop if the fade never does; otherwise frames counts
        // the steps of the fade.
        while (_f.Scenes.GetFadeFlg() && frames++ < 300)
        {
            _f.Step();
            // One sample per step, so neighbours differ by one frame of the fade, about 0.056 for
            // 0.3 s.
            alphas.Add(lm.Alpha);
            if (alphaWhenOldGone < 0 && !old.Alive()) alphaWhenOldGone = lm.Alpha;
            if (rebuilt is null && _f.Scenes.GetSceneObject(SceneType.MAIN_GAME) is { } t && t != old)
            {
                rebuilt = t;
                alphaWhenBuilt = lm.Alpha;
            }
        }
        // Both the removal and the rebuilding must fall in frames with full cover, or the player
        // would see the switch.
        Assert.Equal(1f, alphaWhenOldGone);
        Assert.Equal(1f, alphaWhenBuilt);
        Assert.NotNull(rebuilt);
        Assert.NotSame(old, rebuilt);
        Assert.Equal(0f, lm.Alpha);
        // The fade runs at real speed although game time stands still: one step of 1/60 s over 0.3 s.
        Assert.Equal(1f / 60f / lm.FADE_TIME, alphas[1] - alphas[0], 3);
        // 0.3 s out, the switch, 0.1 s, 0.3 s in: about 45 frames, not more.
        Assert.InRange(frames, 40, 50);
        Assert.Equal(1f, _f.Engine.Time.TimeScale);
        Assert.Equal(SceneType.MAIN_GAME, _f.Scenes.GetPrevScene());
    }

    [Fact]
    public void A_second_request_during_a_fade_is_ignored()
    {
        _f.StartUp();
        _f.Scenes.NextScene(SceneType.MAIN_GAME);
        // Three frames put the second request in the middle of the first fade.
        _f.Step(3);
        _f.Scenes.NextScene(SceneType.TITLE);
        // The later request neither replaces the target nor waits in line: the main game is still
        // the scene after the fade.
        Assert.Equal(SceneType.MAIN_GAME, _f.Scenes.GetNextScene());
        _f.StepUntil(() => !_f.Scenes.GetFadeFlg());
        Assert.Equal(SceneType.MAIN_GAME, _f.Scenes.GetNowScene());
    }

    [Fact]
    public void The_back_key_reaches_only_the_top_layer_and_plays_the_click()
    {
        _f.StartUp();
        var main = MainTree.GetComponentInChildren<Vantrel.Game.Flow.Scene_MainGame>()!;
        var dialog = new GameObject("Dialog").AddComponent<LayerProbe>();
        dialog.Open();
        Assert.True(dialog.IsActive());
        Assert.False(main.IsActive());
        _f.PressBackKey(_f.Frame + 1);
        // The first step delivers the key; the second lets the click start, as effects begin a
        // frame after the call.
        _f.Step(2);
        Assert.Equal([LayerCloseType.BACK_KEY], dialog.Closes);
        Assert.True(AudioManager.Instance!.IsSePlaying(AudioManager.SE_INDEX.BUTTON_COMMON));

        // Takes the dialog's callback off the stack, so the title's layer is on top again.
        _f.Scenes.CloseComplete();
        Assert.True(main.title!.IsActive());
        _f.PressBackKey(_f.Frame + 1);
        _f.Step();
        // Still the one entry from the first press: the second key went to the title's layer.
        Assert.Single(dialog.Closes);
    }

    [Fact]
    public void A_scene_change_closes_dialogs_empties_the_stack_and_stops_effects()
    {
        _f.StartUp();
        var dialog = new GameObject("Dialog").AddComponent<LayerProbe>();
        dialog.Open();
        var closedWith = new List<LayerCloseType>();
        void OnClose(LayerCloseType t) => closedWith.Add(t);
        // The event is static, so the handler must be removed even when a check fails, or it would
        // be called in later tests.
        CloseAllDialogs += OnClose;
        try
        {
            AudioManager.Instance!.SePlay(AudioManager.SE_INDEX.CHEER_JOY);
            _f.Step(2);
            Assert.True(AudioManager.Instance.IsSePlaying(AudioManager.SE_INDEX.CHEER_JOY));
            _f.Scenes.NextScene(SceneType.MAIN_GAME);
            // During the fade only the overlay's layer takes the back key.
            _f.PressBackKey(_f.Frame + 2);
            _f.StepUntil(() => !_f.Scenes.GetFadeFlg());
        }
        finally
        {
            CloseAllDialogs -= OnClose;
        }
        // The scene change is announced once through the event, with its own close type.
        Assert.Equal([LayerCloseType.CHANGE_SCENE], closedWith);
        // The probe's callback is dropped from the stack without being called, and the back key
        // during the fade does not reach it either.
        Assert.Empty(dialog.Closes);
        Assert.False(AudioManager.Instance.IsSePlaying(AudioManager.SE_INDEX.CHEER_JOY));
        // Only the new scene's layers are on the stack: the main game's and its title's.
        Assert.Equal(2, _f.Scenes.mLayerCloseList.Count);
        Assert.True(MainTree.GetComponentInChildren<Vantrel.Game.Flow.Scene_MainGame>()!.title!.IsActive());
    }

    [Fact]
    public void Other_scenes_keep_their_tree_deactivated_and_come_back_without_a_loading_pause()
    {
        _f.StartUp();
        _f.Scenes.NextScene(SceneType.TITLE);
        // The title has no tree yet, so half a second of loading is planned.
        Assert.Equal(0.5f, _f.Loading.LOADING_TIME);
        _f.StepUntil(() => !_f.Scenes.GetFadeFlg());
        var title = _f.Scenes.GetSceneObject(SceneType.TITLE)!;
        Assert.True(title.ActiveInHierarchy);
        // The main game's tree is gone after leaving it, unlike the title's further down.
        Assert.Null(_f.Scenes.GetSceneObject(SceneType.MAIN_GAME));

        _f.Scenes.NextScene(SceneType.MAIN_GAME);
        _f.StepUntil(() => !_f.Scenes.GetFadeFlg());
        Assert.False(title.ActiveInHierarchy);
        Assert.True(title.Alive());

        _f.Scenes.NextScene(SceneType.TITLE);
        // The title's tree was kept, so no loading pause is needed.
        Assert.Equal(0f, _f.Loading.LOADING_TIME);
        _f.StepUntil(() => !_f.Scenes.GetFadeFlg());
        Assert.Same(title, _f.Scenes.GetSceneObject(SceneType.TITLE));
        Assert.True(title.ActiveInHierarchy);
        Assert.Equal(SceneType.TITLE, _f.Scenes.GetNowScene());
        Assert.Equal(SceneType.MAIN_GAME, _f.Scenes.GetPrevScene());
        // The visits were main game, title, main game, title, so the scene before the previous one
        // is the title again.
        Assert.Equal(SceneType.TITLE, _f.Scenes.GetBeforePrevScene());
    }

    [Fact]
    public void The_loading_picture_shows_during_a_loading_pause_unless_hidden_for_that_pause()
    {
        _f.StartUp();
        var picture = new GameObject("Picture", _f.Loading.Transform);
        picture.AddComponent<LoadingObject>();
        picture.SetActive(false);
        _f.Loading.mLoading = picture;

        // Changes scene and reports whether the picture was active in any frame of the change. The
        // hide request has to come before NextScene, and the predicate of StepUntil doubles as the
        // sampler that runs between frames.
        bool ShownDuring(SceneType to, bool hide)
        {
            if (hide) _f.Scenes.HideLoadingText();
            _f.Scenes.NextScene(to);
            var shown = false;
            _f.StepUntil(() =>
            {
                shown |= picture.ActiveSelf;
                return !_f.Scenes.GetFadeFlg();
            });
            Assert.False(picture.ActiveSelf);
            return shown;
        }

        Assert.True(ShownDuring(SceneType.TITLE, hide: false));
        Assert.False(ShownDuring(SceneType.CONNECT, hide: true));
        // The hide request was used up by the previous change, so the picture shows again.
        Assert.True(ShownDuring(SceneType.SKIN_SELECT, hide: false));
        // A reload has no loading pause: no picture.
        Assert.False(ShownDuring(SceneType.SKIN_SELECT, hide: false));
    }
}
