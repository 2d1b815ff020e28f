using Vantrel.Game.Framework.Core;
using Vantrel.Game.Course;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Flow;

/// <summary>Drives the main-game scene: initialises the game-layer managers in order when the scene is enabled,
/// then calls their per-frame and after-frame methods itself.</summary>
public class Scene_MainGame : BehaviourBase
{
    /// <summary>The scene's title screen.</summary>
    public TitleScript? title;

    private SceneManager.LayerClose? layerEnd;
    private MainGameManager? mgm;
    private StageManager? sm;
    private PlayerManager? pm;
    private CameraManager? cm;
    private UiManager? um;

    protected override void OnEnable()
    {
        RunSession.SceneStarting();
        OpenLayer();
        mgm = CAC.MGM;
        sm = CAC.SM;
        pm = CAC.PM;
        cm = CAC.CM;
        um = CAC.UM;
        mgm?.Init();
        sm?.Init();
        pm?.Init();
        var players = pm?.Players;
        cm?.Init(players is { Length: > 0 } ? players[0] : null);
        um?.Init(0);
        RunSession.SceneBuilt();
        if (GameSaveData.CheckSelectMainGameMode(GameSaveData.MainGameMode.TITLE))
        {
            title?.Show();
        }
        else
        {
            mgm?.RunStart();
            title?.Hide();
        }
        um?.SetScoreText(GameSaveData.GetHavePoint());
        GameSaveData.SetPrevHavePoint(GameSaveData.GetHavePoint(), true);
    }

    protected override void Update()
    {
        if (mgm is null || !mgm.IsGameStart) return;
        if (!mgm.IsGameEnd)
        {
            mgm.UpdateMethod();
            pm?.UpdateMethod();
            um?.UpdateMethod();
        }
        sm?.UpdateMethod();
    }

    protected override void LateUpdate()
    {
        if (mgm is null || !mgm.IsGameStart || mgm.IsGameEnd) return;
        cm?.LateUpdateMethod();
        um?.LateUpdateMethod();
    }

    private void OpenLayer()
    {
        SceneManager.Instance?.AddNowLayerCloseCallBack(layerEnd ??= LayerEnd);
    }

    /// <summary>The back key on a running game pauses it.</summary>
    private void LayerEnd(SceneManager.LayerCloseType _closeType)
    {
        if (_closeType == SceneManager.LayerCloseType.BACK_KEY) PauseManager.InstanceQuiet?.Pause();
    }

    /// <summary>True while no layer has been opened above the main game.</summary>
    public bool IsActive()
    {
        var top = SceneManager.Instance?.GetNowLayerCloseCallBack();
        return top is not null && top.Equals(layerEnd ??= LayerEnd);
    }

    private void QuitGame()
    {
    }
}
