using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>The desktop's on-screen keyboard: an in-game panel that shows the text being typed with a caret, the
/// count against the limit and the placeholder, fed by the characters typed on the real keyboard. While it is up
/// it owns a layer of the layer-close stack, so the back key cancels it; a full-screen block keeps taps from the
/// game below.</summary>
public class TextEntryPanel : Behaviour, IOnScreenKeyboardProvider
{
    /// <summary>Clicks on the panel's buttons this soon after a Space key event are ignored: the desktop turns
    /// Space into a tap at the pointer, and a typed space must not press a button under it.</summary>
    public const float SPACE_GUARD_TIME = 0.6f;

    public GameObject? panelRoot;
    public TextMesh? textMesh;
    public TextMesh? placeholderMesh;
    public TextMesh? caretMesh;
    public TextMesh? counterMesh;
    public float caretGap = 6f;
    public float caretBlinkTime = 0.5f;

    [NonSerialized] public TextEntryKeyboard? current;
    private SceneManager.LayerClose? layerEnd;
    private float caretClock;
    private float lastSpaceTime = -100f;
    private string shownText = "\u0001";
    private int shownLimit = -1;

    private SceneManager.LayerClose LayerEndHandler => layerEnd ??= LayerEnd;

    private bool subscribed;

    protected override void Awake()
    {
        OnScreenKeyboard.Provider = this;
        panelRoot?.SetActive(false);
        SceneManager.CloseAllDialogs += OnSceneChange;
        subscribed = true;
    }

    protected override void OnEnable() => OnScreenKeyboard.Provider = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(OnScreenKeyboard.Provider, this)) OnScreenKeyboard.Provider = null;
        if (subscribed) SceneManager.CloseAllDialogs -= OnSceneChange;
        subscribed = false;
        current?.Cancel();
    }

    /// <summary>A scene change cancels the entry; the scene manager empties the stack itself.</summary>
    private void OnSceneChange(SceneManager.LayerCloseType closeType)
    {
        if (current is not { Active: true }) return;
        current.Cancel();
        Hide();
    }

    public IOnScreenKeyboard? Open(in KeyboardRequest request)
    {
        if (current is { Active: true })
        {
            current.Cancel();
            EndLayer();
        }
        current = new TextEntryKeyboard(request);
        caretClock = 0f;
        shownText = "\u0001";
        shownLimit = -1;
        panelRoot?.SetActive(true);
        SceneManager.Instance?.AddNowLayerCloseCallBack(LayerEndHandler);
        Refresh();
        return current;
    }

    public bool IsOpen => current is { Active: true };

    private void LayerEnd(SceneManager.LayerCloseType closeType)
    {
        if (closeType == SceneManager.LayerCloseType.NORMAL) return;
        current?.Cancel();
        if (closeType == SceneManager.LayerCloseType.BACK_KEY) EndLayer();
        Hide();
    }

    /// <summary>The panel's OK button.</summary>
    public void ClickDone()
    {
        if (SpaceGuard()) return;
        current?.Done();
    }

    /// <summary>The panel's cancel button.</summary>
    public void ClickCancel()
    {
        if (SpaceGuard()) return;
        current?.Cancel();
    }

    private bool SpaceGuard() => Time.UnscaledTime - lastSpaceTime < SPACE_GUARD_TIME;

    protected override void Update()
    {
        var kb = current;
        if (kb is null) return;
        if (kb.Active)
        {
            var input = GameEngine.Current.Input;
            if (input.GetKey(Key.Space) || input.GetKeyUp(Key.Space) || input.GetKeyDown(Key.Space)) lastSpaceTime = Time.UnscaledTime;
            // With a scene manager the back key reaches this panel through its layer.
            kb.Feed(input, readEscape: SceneManager.Instance is null);
        }
        if (!kb.Active)
        {
            EndLayer();
            Hide();
            return;
        }
        caretClock += Time.UnscaledDeltaTime;
        Refresh();
    }

    private void EndLayer()
    {
        var sm = SceneManager.Instance;
        if (sm is null) return;
        var top = sm.GetNowLayerCloseCallBack();
        if (top is not null && top.Equals(LayerEndHandler)) sm.CloseComplete();
        else sm.mLayerCloseList.Remove(LayerEndHandler);
    }

    private void Hide()
    {
        if (panelRoot.Alive() && panelRoot.ActiveSelf) panelRoot.SetActive(false);
    }

    private void Refresh()
    {
        var kb = current;
        if (kb is null) return;
        if (kb.Text != shownText || kb.CharacterLimit != shownLimit)
        {
            shownText = kb.Text;
            shownLimit = kb.CharacterLimit;
            if (textMesh.Alive()) textMesh.Text = shownText;
            if (placeholderMesh.Alive())
            {
                placeholderMesh.Text = kb.Request.Placeholder ?? "";
                placeholderMesh.GameObject.SetActive(shownText.Length == 0);
            }
            if (counterMesh.Alive())
                counterMesh.Text = shownLimit > 0 ? TextEntryKeyboard.Length(shownText) + " / " + shownLimit : "";
        }
        if (caretMesh.Alive() && textMesh.Alive())
        {
            var blink = caretBlinkTime <= 0f || (int)(caretClock / caretBlinkTime) % 2 == 0;
            caretMesh.Color = caretMesh.Color.WithAlpha(blink ? 1f : 0f);
            var cp = caretMesh.Transform.LocalPosition;
            float x;
            if (shownText.Length > 0 || !placeholderMesh.Alive() || !placeholderMesh.GameObject.ActiveSelf || placeholderMesh.Text.Length == 0)
            {
                // After the typed text (at the field's middle while it is empty).
                var b = textMesh.GetLocalBounds();
                var right = shownText.Length == 0 ? 0f : b.XMax * textMesh.Transform.LocalScale.X;
                x = textMesh.Transform.LocalPosition.X + right + caretGap;
            }
            else
            {
                // Nothing typed: the caret stands where typing begins, before the placeholder, never inside it.
                var pb = placeholderMesh.GetLocalBounds();
                var caretWidth = caretMesh.GetLocalBounds().Width * caretMesh.Transform.LocalScale.X;
                x = placeholderMesh.Transform.LocalPosition.X + pb.XMin * placeholderMesh.Transform.LocalScale.X - caretGap - caretWidth;
            }
            caretMesh.Transform.LocalPosition = new Vector3(x, cp.Y, cp.Z);
        }
    }
}
