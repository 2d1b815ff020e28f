using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Progress;

/// <summary>The profile panel: the player's name, typed on the on-screen keyboard, and the country flag picked
/// from a dialog of flag buttons, both stored at once. The ranking board shows them on the player's row. The panel
/// and the flag dialog each own a layer of the layer-close stack while shown, so the back key closes the dialog, then
/// the panel (back to the title).</summary>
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

    /// <summary>What OK with an empty name says.</summary>
    public const string NAME_MISSING = "Type your name first";

    /// <summary>Seconds and native units of the name box's shake when OK is pressed without a name.</summary>
    public const float SHAKE_TIME = 0.45f;
    public const float SHAKE_WIDTH = 18f;

    /// <summary>The name box that shakes (scene).</summary>
    public Transform? nameBox;
    /// <summary>The line that says the name is missing (scene); hidden until OK is pressed without a name.</summary>
    public TextMesh? nameMissingText;
    /// <summary>The panel's keyboard list and its two candidates for the default: the name button while the name is
    /// empty, OK once there is one (scene).</summary>
    public FocusList? focus;
    public ToolkitButton? nameButton;
    public ToolkitButton? okButton;

    private SceneManager.LayerClose? panelLayer;
    private SceneManager.LayerClose? flagLayer;
    private SceneManager.LayerClose PanelLayer => panelLayer ??= PanelLayerEnd;
    private SceneManager.LayerClose FlagLayer => flagLayer ??= FlagLayerEnd;
    private Coroutine? shake;
    private float nameBoxX;
    /// <summary>Letters typed on the panel this frame, for the name entry they opened, and that entry's text then.</summary>
    private string? typedToOpen;
    private string typedBase = "";
    /// <summary>A name entry was open at the end of the last frame or has been opened since (this frame's typing is its
    /// own, even if it closed).</summary>
    private bool entryWasOpen;

    protected override void Awake() => selectNationalFlagDialog?.SetActive(false);

    protected override void OnDisable()
    {
        var sm = SceneManager.InstanceQuiet;
        sm?.RemoveLayerCloseCallBack(FlagLayer);
        sm?.RemoveLayerCloseCallBack(PanelLayer);
        StopShake();
    }

    protected override void OnEnable()
    {
        var sm = SceneManager.Instance;
        if (sm is not null && !sm.mLayerCloseList.Contains(PanelLayer)) sm.AddNowLayerCloseCallBack(PanelLayer);
        if (nameMissingText.Alive()) nameMissingText.GameObject.SetActive(false);
        ShowName(GameSaveData.GetPlayerName());
        var c = GameSaveData.GetPlayerCountry();
        if (c < 0 || c >= nationalFlagButton.Length) c = 0;
        ShowFlag(c);
        MoveSelectFrame(c);
    }

    protected override void Update()
    {
        OpenOnTyping();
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

    /// <summary>Letters or digits typed while the panel is on top and no name entry is open open the entry with them, so
    /// that a player who starts typing is heard (Space, which presses the focused button, does not).</summary>
    private void OpenOnTyping()
    {
        typedToOpen = null;
        if (entryWasOpen || !IsActive() || keyboard is { Status: KeyboardStatus.Visible }) return;
        var typed = Input.InputString;
        if (string.IsNullOrEmpty(typed)) return;
        var any = false;
        foreach (var c in typed) any |= char.IsLetterOrDigit(c);
        if (!any) return;
        ClickPlayerNameButton();
        if (keyboard is not IEditableOnScreenKeyboard { Status: KeyboardStatus.Visible } editable) return;
        typedToOpen = typed;
        typedBase = editable.Text;
    }

    /// <summary>The letters that opened the entry go into it, unless the entry has taken this frame's typing itself.</summary>
    protected override void LateUpdate()
    {
        var typed = typedToOpen;
        typedToOpen = null;
        if (typed is not null && keyboard is TextEntryKeyboard entry && entry.Text == typedBase) entry.Type(typed);
        entryWasOpen = keyboard is { Status: KeyboardStatus.Visible };
    }

    public void ClickPlayerNameButton()
    {
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON, false, 0f, 1f);
        var request = new KeyboardRequest(GameSaveData.GetPlayerName(), KeyboardType.NAME_PHONE_PAD, false, false, false, false, PLACEHOLDER);
        keyboard = OnScreenKeyboard.Open(request);
        entryWasOpen = true;
        if (keyboard is IEditableOnScreenKeyboard editable) editable.CharacterLimit = NAME_LIMIT;
        else if (keyboard is null) Log.Warning("ProfileScript: no on-screen keyboard on this platform");
    }

    public void ClickNationalFlag()
    {
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON, false, 0f, 1f);
        selectNationalFlagDialog?.SetActive(true);
        var sm = SceneManager.Instance;
        if (sm is not null && !sm.mLayerCloseList.Contains(FlagLayer)) sm.AddNowLayerCloseCallBack(FlagLayer);
    }

    /// <summary>The back key on the panel: the panel closes and the title is there again.</summary>
    private void PanelLayerEnd(SceneManager.LayerCloseType _closeType)
    {
        if (_closeType != SceneManager.LayerCloseType.BACK_KEY) return;
        ClosePanel();
    }

    private void FlagLayerEnd(SceneManager.LayerCloseType _closeType)
    {
        if (_closeType == SceneManager.LayerCloseType.BACK_KEY) CloseSelectNationalFlagDialog();
    }

    /// <summary>Hides the panel (its object is this component's parent).</summary>
    public void ClosePanel()
    {
        var panel = Transform.Parent?.GameObject ?? GameObject;
        panel.SetActive(false);
    }

    /// <summary>The panel's layer is on top of the stack.</summary>
    public bool IsActive() => SceneManager.InstanceQuiet?.IsTopLayer(PanelLayer) == true;

    /// <summary>OK without a name: the name box shakes and the line under it says what is missing.</summary>
    public void ShowNameMissing()
    {
        if (nameMissingText.Alive())
        {
            nameMissingText.Text = NAME_MISSING;
            nameMissingText.GameObject.SetActive(true);
        }
        if (!nameBox.Alive() || !GameObject.ActiveInHierarchy) return;
        if (shake is null) nameBoxX = nameBox.LocalPosition.X;
        else StopCoroutine(shake);
        shake = StartCoroutine(Shake());
    }

    /// <summary>The name box's shake is running.</summary>
    public bool IsShaking => shake is not null;

    private System.Collections.IEnumerator Shake()
    {
        var t = 0f;
        while (t < SHAKE_TIME && nameBox.Alive())
        {
            var p = nameBox.LocalPosition;
            var dx = SHAKE_WIDTH * MathF.Sin(t * MathF.PI * 2f * 7f) * (1f - t / SHAKE_TIME);
            nameBox.LocalPosition = new Vector3(nameBoxX + dx, p.Y, p.Z);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        StopShake();
    }

    private void StopShake()
    {
        if (shake is null) return;
        StopCoroutine(shake);
        shake = null;
        if (nameBox.Alive()) nameBox.LocalPosition = nameBox.LocalPosition with { X = nameBoxX };
    }

    public void ClickSelectNationalFlag(int _no)
    {
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON, false, 0f, 1f);
        GameSaveData.SetPlayerCountry(_no, true);
        MoveSelectFrame(_no);
        selectNationalFlagDialog?.SetActive(false);
        SceneManager.InstanceQuiet?.RemoveLayerCloseCallBack(FlagLayer);
        ShowFlag(GameSaveData.GetPlayerCountry());
    }

    public void CloseSelectNationalFlagDialog()
    {
        selectNationalFlagDialog?.SetActive(false);
        SceneManager.InstanceQuiet?.RemoveLayerCloseCallBack(FlagLayer);
    }

    private void ShowName(string name)
    {
        if (!nameText.Alive()) return;
        var blank = string.IsNullOrEmpty(name) || name == PLACEHOLDER;
        nameText.Text = blank ? PLACEHOLDER : name;
        nameText.Color = Color.White.WithAlpha(blank ? 0.5f : 1f);
        if (!blank && nameMissingText.Alive()) nameMissingText.GameObject.SetActive(false);
        if (focus.Alive()) focus.defaultButton = blank ? nameButton : okButton;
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
