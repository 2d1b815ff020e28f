using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Progress;

/// <summary>The title overlay of the main-game scene, shown on the first load of the scene in an application run:
/// a play button and an options button. The first play on a device opens the profile panel instead of the run;
/// its OK button starts the run, and the panel never opens again. While it is shown the title owns a layer of the
/// layer-close stack: the back key asks "Quit?" (YES ends the game, NO or the back key stays).</summary>
public class TitleScript : BehaviourBase
{
    /// <summary>Stored key of the first-play flag: 1 once the profile panel has been confirmed with a name.</summary>
    public const string PREF_OPEN_PROFILE = "PREF_OPEN_PROFILE";

    /// <summary>Countries the first play draws from: 0 to 19.</summary>
    public const int RANDOM_COUNTRY_NUM = 20;

    /// <summary>Root of the title screen's objects.</summary>
    public GameObject? rootObj;
    public OptionDialog? optionDialog;
    /// <summary>The profile panel's component; its parent object is the panel shown and hidden here.</summary>
    public ProfileScript? profileObj;

    /// <summary>Today's best on the daily button.</summary>
    public TextMesh? dailyInfo;

    /// <summary>The question of the back key on the title, and its two answers.</summary>
    public const string QUIT_TEXT = "Quit?";
    public const string QUIT_YES = "YES";
    public const string QUIT_NO = "NO";

    private SceneManager.LayerClose? layerEnd;
    private SceneManager.LayerClose LayerEndHandler => layerEnd ??= LayerEnd;

    public virtual void Show()
    {
        rootObj?.SetActive(true);
        ShowDailyInfo();
        CAC.UM?.ShowUpgradeButton();
        // The title has its own music (the run's cross-fades in when the run starts).
        AudioManager.Instance?.BgmCrossFade(AudioManager.BGM_INDEX.MENU, Player.GameDataParams.BGM_VOLUME);
        var sm = SceneManager.Instance;
        if (sm is not null && !sm.mLayerCloseList.Contains(LayerEndHandler)) sm.AddNowLayerCloseCallBack(LayerEndHandler);
    }

    public virtual void Hide()
    {
        rootObj?.SetActive(false);
        CAC.UM?.HideUpgradeButton();
        SceneManager.InstanceQuiet?.RemoveLayerCloseCallBack(LayerEndHandler);
    }

    /// <summary>The title's layer is on top of the stack (no panel or dialog over it).</summary>
    public bool IsActive() => SceneManager.InstanceQuiet?.IsTopLayer(LayerEndHandler) == true;

    private void LayerEnd(SceneManager.LayerCloseType _closeType)
    {
        if (_closeType == SceneManager.LayerCloseType.BACK_KEY) AskQuit();
    }

    /// <summary>Asks "Quit?" in the message dialog; YES ends the game, NO (also the back key) closes the question.</summary>
    public void AskQuit()
    {
        var dm = DM.Instance;
        if (dm is null || dm.IsActive()) return;
        dm.OpenDialog(DM.PARAM_LIST.DIALOG_TEXT, QUIT_TEXT, DM.PARAM_LIST.BUTTON_TEXT, new[] { QUIT_YES, QUIT_NO },
            DM.PARAM_LIST.CALL_BACK, new Action?[] { QuitGame, static () => { } }, DM.PARAM_LIST.SHOW_BACK_FADE, true);
    }

    /// <summary>Ends the game cleanly (the loop stops after this frame).</summary>
    public void QuitGame()
    {
        Log.Info("TitleScript: quit");
        if (GameEngine.CurrentOrNull is { } e) e.QuitRequested = true;
    }

    private GameObject? ProfilePanel => profileObj.Alive() ? profileObj.Transform.Parent?.GameObject ?? profileObj.GameObject : null;

    public void ClickPlayButton()
    {
        dailyAfterProfile = false;
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON, false, 0f, 1f);
        if (PlayerPrefs.GetInt(PREF_OPEN_PROFILE, 0) != 0)
        {
            GameStart();
            return;
        }
        GameSaveData.SetPlayerCountry(Rng.Range(0, RANDOM_COUNTRY_NUM), true);
        ProfilePanel?.SetActive(true);
    }

    public void ClickProfileOKButton()
    {
        if (!profileObj.Alive()) return;
        if (profileObj.IsBlankSpace())
        {
            profileObj.ShowNameMissing();
            return;
        }
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON, false, 0f, 1f);
        if (dailyAfterProfile)
        {
            ProfilePanel?.SetActive(false);
            PlayerPrefs.SetInt(PREF_OPEN_PROFILE, 1);
            RunSession.PlayDaily();
            return;
        }
        GameStart();
        ProfilePanel?.SetActive(false);
        PlayerPrefs.SetInt(PREF_OPEN_PROFILE, 1);
    }

    /// <summary>Today's best height and the streak of days, on the daily button.</summary>
    public void ShowDailyInfo()
    {
        if (!dailyInfo.Alive()) return;
        var today = DailyTower.Today();
        var best = DailyProgress.GetBest(DailyTower.Key(today));
        var streak = DailyProgress.Streak(today);
        var text = best is { } b ? "today's best " + b.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : "not climbed yet today";
        if (streak > 1) text += "  -  " + streak.ToString(System.Globalization.CultureInfo.InvariantCulture) + " days";
        dailyInfo.Text = text;
    }

    /// <summary>Plays today's tower (the first play on a device asks for the profile first, as PLAY does).</summary>
    public void ClickDailyButton()
    {
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON, false, 0f, 1f);
        if (PlayerPrefs.GetInt(PREF_OPEN_PROFILE, 0) == 0)
        {
            dailyAfterProfile = true;
            GameSaveData.SetPlayerCountry(Rng.Range(0, RANDOM_COUNTRY_NUM), true);
            ProfilePanel?.SetActive(true);
            return;
        }
        RunSession.PlayDaily();
    }

    [NonSerialized] private bool dailyAfterProfile;

    public void ClickOptionButton()
    {
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON, false, 0f, 1f);
        optionDialog?.OpenDialog();
    }

    /// <summary>Starts the run; every later load of the main-game scene in this application run skips the title.</summary>
    public virtual void GameStart()
    {
        CAC.MGM?.RunStart();
        Hide();
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
    }
}
