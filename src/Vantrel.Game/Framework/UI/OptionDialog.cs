/*
 * Lets the player switch music, sound effects, vibration and the daily ghost, and shows the best
 * score. LoadParams copies the current settings into the fields and button pictures, so it runs
 * before the panel is opened; OpenDialog does both in that order. A tap then goes through
 * ClickToggleButton or ClickGhostButton, which change the picture and the setting together and ask
 * for the click sound. The click methods do nothing while IsBtnActive is false.
 */
using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Framework.UI;

/// <summary>The options panel: the best score and on/off buttons for music, sound effects and vibration.</summary>
public class OptionDialog : SimpleDialogBase
{
    public enum ButtonType
    {
        BGM = 0,
        SE = 1,
        VOICE = 2,
        VIBE = 3,
    }

    public const string PAD_ON = "on_button";
    public const string PAD_OFF = "off_button";

    /// <summary>What the vibration button says on a device that cannot vibrate.</summary>
    public const string NOT_SUPPORTED_EN = "Your device\nis not supported.";
    public const string NOT_SUPPORTED_JP = "お使いの端末は\nこの機能に\n対応していません";

    /// <summary>Shows the best score.</summary>
    public TextMesh? highScore;
    public SpriteButtonController? bgmButton;
    public SpriteButtonController? seButton;
    public SpriteButtonController? vibeButton;

    /// <summary>Shows the ghost of the day's best in daily runs, or not.</summary>
    public SpriteButtonController? ghostButton;

    /// <summary>The statistics panel its button opens.</summary>
    public StatsDialog? statsDialog;
    [NonSerialized] public bool isBgmPlay;
    [NonSerialized] public bool isSePlay;
    [NonSerialized] public bool isVibe;

    /// <summary>Whether the music button switches the music flag (the button always shows it).</summary>
    public bool BGM_BUTTON_TOGGLES = true;

    private bool bound;

    protected override void Awake() => BindButtons();

    private void BindButtons()
    {
        // A second call does nothing. Handlers added twice could switch a setting and straight
        // back again on a single tap.
        if (bound) return;
        bound = true;
        bgmButton?.AddClickEvent(() => ClickToggleButton(ButtonType.BGM));
        seButton?.AddClickEvent(() => ClickToggleButton(ButtonType.SE));
        vibeButton?.AddClickEvent(() => ClickToggleButton(ButtonType.VIBE));
        ghostButton?.AddClickEvent(ClickGhostButton);
    }

    public void OpenDialog()
    {
        LoadParams();
        Open();
    }

    public void LoadParams()
    {
        // The invariant culture keeps the separators the same in every system language: 1234.56
        // reads 1,234.6.
        if (highScore.Alive()) highScore.Text = GameSaveData.GetBestScore().ToString("N1", CultureInfo.InvariantCulture);
        var audio = AudioManager.Instance;
        // Without an AudioManager both sound buttons show as on.
        isBgmPlay = audio?.IsBgmFlg() ?? true;
        isSePlay = audio?.IsSeFlg() ?? true;
        isVibe = GameSaveData.IsPlayVibe();
        ChangeButtonSprite(bgmButton, isBgmPlay);
        ChangeButtonSprite(seButton, isSePlay);
        ChangeButtonSprite(vibeButton, isVibe);
        ChangeButtonSprite(ghostButton, DailyProgress.IsGhostOn());
    }

    /// <summary>Switches the daily runs' ghost on or off (stored at once).</summary>
    public void ClickGhostButton()
    {
        if (!IsBtnActive()) return;
        // The current value is read from DailyProgress at each tap, as no field here holds a copy
        // to keep in step.
        var on = !DailyProgress.IsGhostOn();
        DailyProgress.SetGhost(on, true);
        ChangeButtonSprite(ghostButton, on);
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
    }

    /// <summary>Opens the statistics over the options.</summary>
    public void ClickStatsButton()
    {
        // Without a live statistics panel the tap is dropped before the click sound. The options
        // stay open underneath.
        if (!IsBtnActive() || !statsDialog.Alive()) return;
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
        statsDialog.OpenDialog();
    }

    public void ChangeButtonSprite(SpriteButtonController? _button, bool _flg)
    {
        if (_button.Alive()) _button.TextureName = _flg ? PAD_ON : PAD_OFF;
    }

    /// <summary>Whether the device can vibrate.</summary>
    protected virtual bool DeviceSupportsVibration()
        => VibrationManager.SupportOverride?.Invoke() ?? GameEngine.CurrentOrNull?.Input.SupportsVibration ?? false;

    /// <summary>
    /// Flips one setting in its field, its picture and its store, in that order. VOICE has no case,
    /// so it only plays the click.
    /// </summary>
    public void ClickToggleButton(ButtonType _btnType)
    {
        if (!IsBtnActive()) return;
        var audio = AudioManager.Instance;
        switch (_btnType)
        {
            case ButtonType.BGM:
                if (BGM_BUTTON_TOGGLES)
                {
                    isBgmPlay = !isBgmPlay;
                    ChangeButtonSprite(bgmButton, isBgmPlay);
                    // The flag is set before the music is stopped or restarted, so AudioManager
                    // already holds the new choice when either call reaches it.
                    audio?.SetBgmFlg(isBgmPlay);
                    if (!isBgmPlay) audio?.BgmStop(AudioManager.BGM_INDEX.MAX_NUM, false);
                    else audio?.PlayWantedBgm();
                }
                break;
            case ButtonType.VIBE:
                // On a device without vibration neither isVibe nor the saved setting changes; the
                // player only gets the toast.
                if (DeviceSupportsVibration())
                {
                    isVibe = !isVibe;
                    ChangeButtonSprite(vibeButton, isVibe);
                    GameSaveData.SetVibe(isVibe, true);
                }
                else
                {
                    // A toast, not a message dialog: it must not take the next tap meant for a button.
                    ToastManager.Instance?.ShowToast(Define.IsEnglishLanguage() ? NOT_SUPPORTED_EN : NOT_SUPPORTED_JP);
                }
                break;
            case ButtonType.SE:
                isSePlay = !isSePlay;
                ChangeButtonSprite(seButton, isSePlay);
                audio?.SetSeFlg(isSePlay);
                if (!isSePlay) audio?.SeStop(AudioManager.SE_INDEX.MAX_NUM);
                break;
        }
        // Comes after the switch, so the click is requested under the new sound flag: after SeStop
        // when effects go off, and after SetSeFlg when they come on.
        audio?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
    }

    public void ClickCloseBtn()
    {
        if (!IsBtnActive()) return;
        Close();
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
    }

    public void ClickDesideBtn()
    {
        if (!IsBtnActive()) return;
        Close();
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
    }
}
