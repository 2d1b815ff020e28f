using Vantrel.Engine;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Progress;

/// <summary>The title overlay of the main-game scene, shown on the first load of the scene in an application run.</summary>
public class TitleScript : Behaviour
{
    /// <summary>Root of the title screen's objects.</summary>
    public GameObject? rootObj;

    public virtual void Show()
    {
        rootObj?.SetActive(true);
        CAC.UM?.ShowUpgradeButton();
    }

    public virtual void Hide()
    {
        rootObj?.SetActive(false);
        CAC.UM?.HideUpgradeButton();
    }

    /// <summary>Starts the run; every later load of the main-game scene in this application run skips the title.</summary>
    public virtual void GameStart()
    {
        CAC.MGM?.RunStart();
        Hide();
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
    }
}
