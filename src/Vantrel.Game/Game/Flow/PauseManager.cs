using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Flow;

/// <summary>The pause of a run. The back key on the main game (Escape, the gamepad's east button), P, the gamepad's
/// start button, and the window losing the focus or being minimised pause a run that is going: the game's time
/// stops (the <c>GAME</c> pause level, so physics, sequences and tweens of the run stand still) while the panel and
/// every dialog run on real time. The panel offers RESUME, OPTIONS and TITLE; it owns a layer of the layer-close
/// stack, so the back key resumes. A tap that closes the panel is not also a jump.</summary>
public class PauseManager : SingletonCustom<PauseManager>
{
    /// <summary>The panel shown while paused (scene).</summary>
    public GameObject? panelRoot;

    /// <summary>The scene's driver, whose layer must be on top for a pause to begin (scene).</summary>
    public Scene_MainGame? scene;

    [NonSerialized] private bool isPaused;
    [NonSerialized] private int resumeFrame = -1;
    [NonSerialized] private bool wasFocused = true;
    [NonSerialized] private bool wasMinimized;
    private SceneManager.LayerClose? layerEnd;
    private SceneManager.LayerClose LayerEndHandler => layerEnd ??= LayerEnd;

    /// <summary>The run is paused.</summary>
    public bool IsPaused => isPaused;

    /// <summary>Number of pauses so far in this scene.</summary>
    public int PauseCount { get; private set; }

    protected override void Awake() => panelRoot?.SetActive(false);

    protected override void OnDisable()
    {
        SceneManager.InstanceQuiet?.RemoveLayerCloseCallBack(LayerEndHandler);
        base.OnDisable();
    }

    /// <summary>A run is going and nothing is over the main game: a pause may begin.</summary>
    public bool CanPause()
    {
        if (isPaused) return false;
        var mgm = CAC.MGM;
        if (mgm is null || !mgm.IsGameStart || mgm.IsGameEnd) return false;
        if (!mgm.CheckState(MainGameManager.StateType.RUN) && !mgm.CheckState(MainGameManager.StateType.BATTLE)) return false;
        if (SceneManager.InstanceQuiet is { } sm && sm.GetFadeFlg()) return false;
        return scene.Alive() ? scene.IsActive() : true;
    }

    /// <summary>The run must not take this frame's tap: it is paused, or it was resumed this frame.</summary>
    public bool BlocksRunTap() => isPaused || Time.FrameCount == resumeFrame;

    protected override void Update()
    {
        var input = GameEngine.Current.Input;
        var lostFocus = wasFocused && !input.WindowFocused;
        var minimised = !wasMinimized && input.WindowMinimized;
        wasFocused = input.WindowFocused;
        wasMinimized = input.WindowMinimized;
        if (!CanPause()) return;
        if (input.GetKeyDown(Key.P) || input.GetKeyDown(Key.GamepadStart)) Pause(true);
        else if (lostFocus || minimised) Pause(false);
    }

    /// <summary>Pauses the run (when <see cref="CanPause"/>); <paramref name="_sound"/> plays the button sound.</summary>
    public void Pause(bool _sound = true)
    {
        if (!CanPause()) return;
        isPaused = true;
        PauseCount++;
        StateBaseClass.SetPauseFlg(StateBaseClass.PAUSE_LEVEL.GAME);
        panelRoot?.SetActive(true);
        SceneManager.Instance?.AddNowLayerCloseCallBack(LayerEndHandler);
        if (_sound) AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
        Log.Info("run paused");
    }

    /// <summary>The panel's layer is on top of the stack (no dialog over it).</summary>
    public bool IsActive() => SceneManager.InstanceQuiet?.IsTopLayer(LayerEndHandler) == true;

    private void LayerEnd(SceneManager.LayerCloseType _closeType)
    {
        if (_closeType == SceneManager.LayerCloseType.BACK_KEY) ResumeRun();
    }

    /// <summary>RESUME: the panel closes and the game's time runs again.</summary>
    public void ClickResume()
    {
        if (!IsActive()) return;
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
        ResumeRun();
    }

    /// <summary>Ends the pause (also the back key on the panel).</summary>
    public void ResumeRun()
    {
        if (!isPaused || !IsActive()) return;
        isPaused = false;
        resumeFrame = Time.FrameCount;
        panelRoot?.SetActive(false);
        SceneManager.Instance?.RemoveLayerCloseCallBack(LayerEndHandler);
        StateBaseClass.SetPauseFlg(StateBaseClass.PAUSE_LEVEL.NONE);
        Log.Info("run resumed");
    }

    /// <summary>OPTIONS: the options dialog over the panel (the title's dialog, which lives in the scene).</summary>
    public void ClickOption()
    {
        if (!IsActive()) return;
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
        var title = scene.Alive() ? scene.title : null;
        (title.Alive() ? title : GameEngine.FindFirstObjectOfType<TitleScript>())?.optionDialog?.OpenDialog();
    }

    /// <summary>TITLE: the run ends as a quit (its height counts), and the main game loads again with the title.</summary>
    public void ClickTitle()
    {
        if (!IsActive()) return;
        var sm = SceneManager.Instance;
        if (sm is null || sm.GetFadeFlg()) return;
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
        CAC.MGM?.QuitRun();
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.TITLE);
        sm.NextScene(SceneManager.SceneType.MAIN_GAME, LoadingManager.FADE_TYPE.OUT, false, 0f);
    }
}
