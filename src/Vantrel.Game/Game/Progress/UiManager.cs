using Vantrel.Game.Flow;

namespace Vantrel.Game.Progress;

/// <summary>The in-game HUD's singleton: the coin counter, the height display and the hidden gauges. The scene
/// component drives it.</summary>
public class UiManager : SingletonCustom<UiManager>
{
    private int scoreTextValue;
    private bool isShowStageUI;

    /// <summary>The coin total the counter shows.</summary>
    public int ScoreTextValue => scoreTextValue;

    /// <summary>True while the height display is shown.</summary>
    public bool IsShowStageUI => isShowStageUI;

    /// <summary>Called when the main-game scene is enabled, with the number of check points.</summary>
    public virtual void Init(int _checkPointNum)
    {
        isShowStageUI = false;
    }

    /// <summary>Shows a coin total on the counter.</summary>
    public virtual void SetScoreText(int _score)
    {
        scoreTextValue = _score;
    }

    /// <summary>Shows the height display.</summary>
    public virtual void ShowStageUI(int _stageNo, int _nextStageNo)
    {
        isShowStageUI = true;
    }

    /// <summary>Hides the height display.</summary>
    public virtual void HideStageUI()
    {
        isShowStageUI = false;
    }

    public virtual void ShowTutorial(int _no)
    {
    }

    /// <summary>Flashes the damage colour over the screen.</summary>
    public virtual void StartDamageAni()
    {
    }

    /// <summary>Fades in the boss mark.</summary>
    public virtual void ShowBossMark()
    {
    }

    public virtual void ShowUpgradeButton()
    {
    }

    public virtual void HideUpgradeButton()
    {
    }

    /// <summary>Hides the attack gauges; the climbers are not read.</summary>
    public virtual void AttackGaugeUpdate(Player.Player? _player, Player.Player[]? _enemy)
    {
    }

    /// <summary>Called every frame of a started, unended run.</summary>
    public virtual void UpdateMethod()
    {
    }

    /// <summary>Called after every frame of a started, unended run.</summary>
    public virtual void LateUpdateMethod()
    {
    }
}
