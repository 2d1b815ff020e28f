using Vantrel.Content.Layout;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;
using static Vantrel.Content.Title.TitleUi;

namespace Vantrel.Content.Title;

/// <summary>The pause panel of the main-game scene, on its "Pause" holder (whose <see cref="PauseManager"/> the
/// scene provides): a dimmed screen, a frame with the word and three buttons, RESUME (the default), OPTIONS and
/// TITLE. It draws over the HUD and the result screen and under the options dialog.</summary>
public static class PauseScreen
{
    public const int PauseOrder = 35;

    public static readonly BoxPlace Frame = new(375f, 667f, 560f, 640f);
    public static readonly TextPlace Header = new(375f, 900f, 56);
    public static readonly BoxPlace ResumeButton = new(375f, 760f, 380f, 110f);
    public static readonly BoxPlace OptionButton = new(375f, 620f, 380f, 100f);
    public static readonly BoxPlace TitleButton = new(375f, 490f, 380f, 100f);
    public static readonly TextPlace Keys = new(375f, 395f, 26);

    public static void Build(GameObject holder)
    {
        UiSprites.EnsureRegistered();
        var pause = holder.GetComponent<PauseManager>() ?? holder.AddComponent<PauseManager>();
        var panel = new GameObject("PausePanel", holder.Transform);
        CentreScreen(panel);
        var t = panel.Transform;
        Block(t, "Back", 0.55f, PauseOrder);
        Sliced(t, "Frame", "dialog_frame", Frame, PauseOrder + 1);
        Text(t, "Header", "<b>PAUSED</b>", Header, PauseOrder + 2, UiStyle.Navy);
        var resume = ButtonOf(LabelButton(t, "ResumeButton", "button_green", "RESUME", ResumeButton, PauseOrder + 2, holder,
            nameof(PauseManager.ClickResume), 50));
        var options = ButtonOf(LabelButton(t, "OptionButton", "button_blue", "OPTIONS", OptionButton, PauseOrder + 2, holder,
            nameof(PauseManager.ClickOption), 42));
        var title = ButtonOf(LabelButton(t, "TitleButton", "button_gray", "TITLE", TitleButton, PauseOrder + 2, holder,
            nameof(PauseManager.ClickTitle), 42));
        Text(t, "Keys", "Esc: resume", Keys, PauseOrder + 2, UiStyle.Gray);
        Focus(panel, PauseOrder, resume, resume, options, title);
        panel.SetActive(false);
        pause.panelRoot = panel;
    }
}
