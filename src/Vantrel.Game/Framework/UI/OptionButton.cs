/*
 * Creates an options panel from a template when OpenDialog is called and runs a timed hint bubble.
 * OpenDialog reuses a panel that is still alive, fills it, opens it and hands it Close as the
 * callback that destroys it. The bubble does not depend on the panel: Awake starts its tweens, and
 * DestroyPop removes it when the fade completes or the button is disabled.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Tweening;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.UI;

/// <summary>A button that makes an option dialog from a template on demand, destroys it once it has closed, and
/// shows a pulsing hint bubble that fades away after a while.</summary>
public class OptionButton : BehaviourBase
{
    public const float POP_FADE_TIME = 2.0f;
    /// <summary>
    /// The fade waits for this delay first, so the bubble is gone 13 + 2 = 15 seconds after
    /// PopAnimation starts.
    /// </summary>
    public const float POP_FADE_DELAY = 13.0f;

    public OptionDialog? dialogTemplate;
    public Transform? dialogAnchor;
    /// <summary>The hint bubble (optional).</summary>
    public GameObject? pop_auto;
    [NonSerialized] public OptionDialog? dialog;

    protected override void Awake() => PopAnimation();

    protected override void OnDisable()
    {
        base.OnDisable();
        DestroyPop();
    }

    public void OpenDialog()
    {
        if (SceneManager.Instance is { } sm && sm.GetFadeFlg()) return;
        if (!dialog.Alive())
        {
            if (!dialogTemplate.Alive())
            {
                Log.Error("OptionButton: no dialog template");
                return;
            }
            dialog = Instantiate(dialogTemplate.GameObject, dialogAnchor).GetComponent<OptionDialog>();
            if (dialog is null) return;
        }
        dialog.LoadParams();
        dialog.Open();
        dialog.OnCloseComplete = Close;
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
    }

    public void Close()
    {
        if (!dialog.Alive()) return;
        TableTween.StopChildren(dialog.GameObject);
        Destroy(dialog.GameObject);
        dialog = null;
    }

    public void PopAnimation()
    {
        if (!pop_auto.Alive()) return;
        // The callback is found by its name as text, so renaming DestroyPop means changing this
        // string too.
        TableTween.ColorTo(pop_auto, TableTween.Hash("color", new Color(1f, 1f, 1f, 0f), "delay", POP_FADE_DELAY,
            "time", POP_FADE_TIME, "includechildren", true, "oncomplete", "DestroyPop", "oncompletetarget", GameObject));
        // The ping-pong scale has no end of its own, so it runs until DestroyPop stops it.
        TableTween.ScaleTo(pop_auto, TableTween.Hash("x", 1.1f, "y", 1.1f, "time", 1f, "easetype", EaseType.EaseInOutSine,
            "looptype", LoopType.PingPong));
    }

    public void DestroyPop()
    {
        if (!pop_auto.Alive()) return;
        TableTween.StopChildren(pop_auto);
        Destroy(pop_auto);
        pop_auto = null;
    }
}
