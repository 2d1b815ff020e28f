using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Progress;

/// <summary>The profile panel: the player's name, typed on the on-screen keyboard, and the country flag picked
/// from a dialog of flag buttons, both stored at once. The ranking board shows them on the player's row.</summary>
public class ProfileScript : BehaviourBase
{
    public const string PLACEHOLDER = "Player Name";
    public const string FLAG_SPRITE_BASE = "NationalFlag_";
    /// <summary>Written over the keyboard's text once its input has been taken, so that it is taken once.</summary>
    public const string SENTINEL = "AAAAAAAAAA";
    public const int NAME_LIMIT = 5;

    public TextMesh? nameText;
    public ToolkitSprite? nationalFlagSprite;
    public GameObject? selectNationalFlagDialog;
    public GameObject[] nationalFlagButton = [];
    public GameObject? nationalFlagSelectFlame;
    [NonSerialized] public IOnScreenKeyboard? keyboard;

    protected override void Awake() => selectNationalFlagDialog?.SetActive(false);

    protected override void OnEnable()
    {
        ShowName(GameSaveData.GetPlayerName());
        var c = GameSaveData.GetPlayerCountry();
        if (c < 0 || c >= nationalFlagButton.Length) c = 0;
        ShowFlag(c);
        MoveSelectFrame(c);
    }

    protected override void Update()
    {
        var kb = keyboard;
        if (kb is null || kb.Status != KeyboardStatus.Done || kb.Text == SENTINEL) return;
        var text = kb.Text ?? "";
        if (string.IsNullOrWhiteSpace(text)) text = "";
        GameSaveData.SetPlayerName(text, true);
        ShowName(text);
        if (kb is IEditableOnScreenKeyboard editable) editable.Text = SENTINEL;
        else keyboard = null;
    }

    /// <summary>The name is empty or the placeholder.</summary>
    public bool IsBlankSpace()
    {
        var t = nameText.Alive() ? nameText.Text : "";
        return string.IsNullOrEmpty(t) || t == PLACEHOLDER;
    }

    public void ClickPlayerNameButton()
    {
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON, false, 0f, 1f);
        var request = new KeyboardRequest(GameSaveData.GetPlayerName(), KeyboardType.NAME_PHONE_PAD, false, false, false, false, PLACEHOLDER);
        keyboard = OnScreenKeyboard.Open(request);
        if (keyboard is IEditableOnScreenKeyboard editable) editable.CharacterLimit = NAME_LIMIT;
        else if (keyboard is null) Log.Warning("ProfileScript: no on-screen keyboard on this platform");
    }

    public void ClickNationalFlag()
    {
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON, false, 0f, 1f);
        selectNationalFlagDialog?.SetActive(true);
    }

    public void ClickSelectNationalFlag(int _no)
    {
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON, false, 0f, 1f);
        GameSaveData.SetPlayerCountry(_no, true);
        MoveSelectFrame(_no);
        selectNationalFlagDialog?.SetActive(false);
        ShowFlag(GameSaveData.GetPlayerCountry());
    }

    public void CloseSelectNationalFlagDialog() => selectNationalFlagDialog?.SetActive(false);

    private void ShowName(string name)
    {
        if (!nameText.Alive()) return;
        var blank = string.IsNullOrEmpty(name) || name == PLACEHOLDER;
        nameText.Text = blank ? PLACEHOLDER : name;
        nameText.Color = Color.White.WithAlpha(blank ? 0.5f : 1f);
    }

    private void ShowFlag(int c)
    {
        if (nationalFlagSprite.Alive()) nationalFlagSprite.SetSprite(FLAG_SPRITE_BASE + c);
    }

    private void MoveSelectFrame(int c)
    {
        if (!nationalFlagSelectFlame.Alive() || (uint)c >= (uint)nationalFlagButton.Length || !nationalFlagButton[c].Alive()) return;
        var t = nationalFlagSelectFlame.Transform;
        t.SetParent(nationalFlagButton[c].Transform, false);
        t.LocalPosition = new Vector3(0f, 0f, t.LocalPosition.Z);
        t.LocalScale = Vector3.One;
    }
}
