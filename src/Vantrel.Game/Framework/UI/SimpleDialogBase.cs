using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Tweening;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.UI;

/// <summary>Base of dialogs that are whole objects of a scene: opens with a scale-up and a backdrop fade, closes
/// with a scale-down, owns a layer of the layer-close stack while open (so the back key closes it) and refuses
/// button presses while it animates or while another layer is on top.</summary>
public class SimpleDialogBase : BehaviourBase
{
    /// <summary>Full-screen backdrop; no fade without one.</summary>
    public SpriteController? backGround;
    /// <summary>The dialog's root; its active flag is the open state.</summary>
    public GameObject? dialog;
    public float OPEN_TIME = 0.5f;
    [NonSerialized] public Color colorTemp;
    public float FADE_ALPHA = 0.5f;
    [NonSerialized] public bool isDialogAnimation;
    [NonSerialized] public Action? OnOpenComplete;
    [NonSerialized] public Action? OnCloseComplete;

    private SceneManager.LayerClose? layerEnd;

    private SceneManager.LayerClose LayerEndHandler => layerEnd ??= LayerEnd;

    public bool IsDialogAnimation => isDialogAnimation;

    public void SetDialog(GameObject? _dialog) => dialog = _dialog;
    public GameObject? GetDialog() => dialog;

    public virtual void Open()
    {
        if (!dialog.Alive() || dialog.ActiveSelf) return;
        OpenLayer();
        isDialogAnimation = true;
        if (backGround.Alive())
        {
            var bg = backGround.GameObject;
            TableTween.Stop(bg);
            colorTemp = backGround.Color.WithAlpha(FADE_ALPHA);
            backGround.ColorA = 0f;
            bg.SetActive(true);
            TableTween.ColorTo(bg, TableTween.Hash("color", colorTemp, "time", OPEN_TIME / 2f, "ignoretimescale", true));
        }
        TableTween.Stop(dialog);
        dialog.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        dialog.SetActive(true);
        TableTween.ScaleTo(dialog, TableTween.Hash("x", 1f, "y", 1f, "time", OPEN_TIME, "easetype", EaseType.EaseOutBack,
            "ignoretimescale", true, "oncomplete", "OpenComplete", "oncompletetarget", GameObject));
    }

    public virtual void Close()
    {
        if (!dialog.Alive()) return;
        isDialogAnimation = true;
        if (backGround.Alive())
        {
            var bg = backGround.GameObject;
            TableTween.Stop(bg);
            colorTemp = backGround.Color.WithAlpha(0f);
            TableTween.ColorTo(bg, TableTween.Hash("color", colorTemp, "time", OPEN_TIME, "ignoretimescale", true));
        }
        TableTween.Stop(dialog);
        dialog.Transform.LocalScale = Vector3.One;
        TableTween.ScaleTo(dialog, TableTween.Hash("x", 0f, "y", 0f, "time", OPEN_TIME, "easetype", EaseType.EaseInBack,
            "ignoretimescale", true, "oncomplete", "CloseComplete", "oncompletetarget", GameObject));
    }

    public void OpenComplete()
    {
        isDialogAnimation = false;
        OnOpenComplete?.Invoke();
    }

    public void CloseComplete()
    {
        if (backGround.Alive()) backGround.GameObject.SetActive(false);
        dialog?.SetActive(false);
        isDialogAnimation = false;
        SceneManager.Instance?.CloseComplete();
        OnCloseComplete?.Invoke();
    }

    /// <summary>The return button (and the back key): closes when the dialog may take input.</summary>
    public void ClickReturnButton()
    {
        if (IsBtnActive()) Close();
    }

    public void LayerEnd(SceneManager.LayerCloseType closeType) => ClickReturnButton();

    public void OpenLayer() => SceneManager.Instance?.AddNowLayerCloseCallBack(LayerEndHandler);

    public bool IsActive()
    {
        var top = SceneManager.Instance?.GetNowLayerCloseCallBack();
        return top is not null && top.Equals(LayerEndHandler);
    }

    public bool IsBtnActive() => IsActive() && dialog.Alive() && dialog.ActiveSelf && !isDialogAnimation;

    public bool IsOpen() => dialog.Alive() && dialog.ActiveSelf;
}
