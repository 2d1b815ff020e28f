using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;
using Vantrel.Game.Progress;
using Vantrel.Game.Tests.Framework;

namespace Vantrel.Game.Tests.Progress;

/// <summary>The whole game started as the application starts it, up to the title screen, with the review
/// prompt's opener replaced by a recorder.</summary>
public sealed class TitleFixture : GameFixture
{
    public readonly List<string> Opened = new();
    private readonly Func<string, bool> _opener = ReviewDialog.UrlOpener;

    public TitleFixture()
    {
        GameSaveData.ResetRunValues();
        ReviewDialog.ResetRunValues();
        ReviewDialog.UrlOpener = url => { Opened.Add(url); return true; };
        StartUp();
        Step(2);
    }

    public override void Dispose()
    {
        ReviewDialog.UrlOpener = _opener;
        ReviewDialog.ResetRunValues();
        base.Dispose();
        GameSaveData.ResetRunValues();
        OnScreenKeyboard.Provider = null;
    }

    public DM Dm => DM.Instance!;
    public TitleScript Title => Vantrel.Engine.Core.GameEngine.FindFirstObjectOfType<Scene_MainGame>()!.title!;
    public ProfileScript Profile => Title.profileObj!;
    public GameObject ProfilePanel => Profile.Transform.Parent!.GameObject;
    public OptionDialog Options => Title.optionDialog!;
    public ToastManager Toast => ToastManager.Instance!;
    public TextEntryPanel Keyboard => Vantrel.Engine.Core.GameEngine.FindFirstObjectOfType<TextEntryPanel>()!;

    /// <summary>Presses the back key in the next frame.</summary>
    public void BackKey()
    {
        PressBackKey(Frame + 1);
        Step();
    }

    /// <summary>Types text (and optionally a key) in the next frame.</summary>
    public void TypeAndKey(string text, Key key = Key.None)
    {
        Input.At(Frame + 1, s =>
        {
            s.Type(text);
            if (key != Key.None) s.TapKey(key);
        });
        Step();
    }

    /// <summary>Opens a message dialog and runs its opening animation to the end.</summary>
    public void OpenDialogAndSettle(params object?[] list)
    {
        Dm.OpenDialog(list);
        StepUntil(() => Dm.State == DM.DIALOG_STATE.OPEN, 120);
    }

    public void StepUntilDialogClosed() => StepUntil(() => Dm.State == DM.DIALOG_STATE.CLOSE && !Dm.mDialog!.GameObject.ActiveSelf, 120);

    /// <summary>Taps the window at the screen point of a 2D object (a touch down and up a few frames apart) and
    /// waits for the button's click.</summary>
    public void Tap(GameObject target, int frames = 16)
    {
        var cam = Engine.GetSystem<Ui2DSystem>().CameraFor(target.Layer);
        var p = cam.WorldToScreenPoint(target.Transform.Position);
        Input.At(Frame + 1, s => s.TouchDown(0, p));
        Input.At(Frame + 3, s => s.TouchUp(0, p));
        Step(frames);
    }
}
