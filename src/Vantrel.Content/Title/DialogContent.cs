/*
 * Builds the dialog, toast, text entry panel and focus frame that lie over the game's screens, and
 * registers them with their scenes. TitleContentModule hands DialogContent.Build to the framework
 * scene, which supplies the holder object; Build then adds the four parts under it. Each part
 * pairs a controller component with the sprites, texts and colliders it drives, and the builder
 * fills the controller's fields. Controllers sit on objects that stay active, while what they show
 * starts inactive or transparent. Positions and sizes come from DialogPlaces, and the sorting
 * order constants decide what covers what.
 */
using System.Numerics;
using Vantrel.Content.Framework;
using Vantrel.Content.Layout;
using Vantrel.Content.Progress;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.UI;
using static Vantrel.Content.Title.TitleUi;
using P = Vantrel.Content.Title.DialogPlaces;

namespace Vantrel.Content.Title;

/// <summary>The framework scene's long-lived message dialog, toast and text entry panel, on its "DialogManager"
/// holder. They draw above every screen of the game (sorting orders 200 and up).</summary>
public static class DialogContent
{
    /// <summary>
    /// The bases lie 100 apart because each part stacks its pieces by adding small offsets: the
    /// dialog uses 200 to 204 and the keyboard panel 400 to 404. An offset of 100 or more would run
    /// into the next part.
    /// </summary>
    public const int DialogOrder = 200;
    public const int ToastOrder = 300;
    public const int KeyboardOrder = 400;

    /// <summary>Screen centre in native units.</summary>
    public static Vector3 Centre => P.Centre;

    /// <summary>
    /// These three values are copied into ToastManager when the toast is built, so they take effect
    /// from here and not from that class's own defaults.
    /// </summary>
    public const float ToastFadeTime = 0.25f;
    public const float ToastAlpha = 0.85f;
    public const float ToastInterval = 1.8f;

    /// <summary>
    /// The signature is the one SetPart takes, and the parts' return values are dropped here; each
    /// controller is reached through the object tree or its own class.
    /// </summary>
    public static void Build(GameObject holder)
    {
        UiSprites.EnsureRegistered();
        BuildDialog(holder.Transform);
        BuildToast(holder.Transform);
        BuildTextEntry(holder.Transform);
        BuildMenuFocus(holder.Transform);
    }

    /// <summary>Sorting order of the focus frame over a screen with no order of its own.</summary>
    public const int FocusOrder = 500;

    /// <summary>The keyboard's focus: a pulsing yellow frame drawn round the focused button.</summary>
    public static MenuFocus BuildMenuFocus(Transform parent)
    {
        var go = new GameObject("MenuFocus", parent);
        var focus = go.AddComponent<MenuFocus>();
        var frame = Sliced(go.Transform, "FocusFrame", TitleSprites.SelectFrame, new BoxPlace(0f, 0f, 100f, 100f), FocusOrder, UiStyle.Yellow);
        // With the centre left out, the button inside the frame stays visible although the frame
        // is drawn over it.
        frame.FillCenter = false;
        // The frame alone is switched off. MenuFocus sits on the parent object, which stays active
        // and can show the frame again.
        frame.GameObject.SetActive(false);
        focus.frame = frame;
        return focus;
    }

    /// <summary>The message dialog: touch block, frame with the text and the button anchor, and the button template.</summary>
    public static DM BuildDialog(Transform parent)
    {
        var go = new GameObject("DM", parent);
        go.Transform.LocalPosition = Centre;
        go.AddComponent<NativeAnchor>();
        var dm = go.AddComponent<DM>();
        dm.SHOW_LOG = DM.SHOW_LOG_TYPE.WARNING;

        // Fully transparent: the block is there for its collider, which takes touches meant for
        // the screen below, not to darken it.
        var block = Sprite(go.Transform, "TouchBlock", "white", new SpritePlace(0f, 0f), DialogOrder, Color.Black.WithAlpha(0f));
        // The "white" sprite is 8 by 8, so dividing by 8 makes it BlockSize units wide. This is
        // the sprite's own scale and not the transform's, so the collider below is given the full
        // BlockSize.
        block.Scale = new Vector3(BlockSize / 8f, BlockSize / 8f, 1f);
        block.GameObject.AddComponent<UiBoxCollider>().Size = new Vector2(BlockSize, BlockSize);
        dm.mTouchBlock = block.GameObject.AddComponent<SpriteController>();
        // The block and the frame are switched off one by one, leaving the object with the DM
        // component active.
        block.GameObject.SetActive(false);

        var frame = Sliced(go.Transform, "Dialog", "dialog_frame", P.DialogFrame, DialogOrder + 1);
        dm.mDialog = frame.GameObject.AddComponent<SlicedSpriteController>();
        var collider = frame.GameObject.AddComponent<UiBoxCollider>();
        // A whole native screen in size rather than the frame's, so a tap beside the frame can
        // also count as a click on the dialog.
        collider.Size = new Vector2(ToolkitCamera.DefaultNativeWidth, ToolkitCamera.DefaultNativeHeight);
        dm.mDialogCollider = collider;
        var whole = frame.GameObject.AddComponent<ToolkitButton>();
        // DM is on the parent object and not on the frame, so the message has to be aimed there.
        whole.Target = go;
        whole.MessageName = nameof(DM.ClickDialogButton);
        // A scale of 1 and zero times keep the large frame from shrinking under a press and add no
        // delay before the click is sent.
        whole.TargetScale = 1f;
        whole.ScaleTime = 0f;
        whole.PressedWaitTime = 0f;
        dm.mDialogWholeButton = whole;
        dm.mFocus = Focus(frame.GameObject, DialogOrder, null);

        var text = Text(frame.Transform, "Text", "", P.DialogText, DialogOrder + 2, UiStyle.Ink, TextAnchor.UpperCenter);
        text.CharacterSize = 7f;
        text.LineSpacing = 1.05f;
        dm.mDialogText = text;
        dm.DIALOG_RESIZE_BODER = new Vector3(480f, 180f, 0f);

        // A child of the frame, so whatever is placed under the anchor moves and hides with the
        // dialog.
        var anchor = new GameObject("ButtonAnchor", frame.Transform);
        dm.mButtonAnchor = anchor.Transform;
        frame.GameObject.SetActive(false);

        // The template is not placed under the dialog; DM keeps the reference to it.
        dm.mDialogButtonPref = BuildButtonTemplate();
        return dm;
    }

    /// <summary>
    /// Makes the pattern for one dialog button: sprite, collider, click message and label on one
    /// object, with DMButton holding references to them. Its orders, 3 and 4 above the base, put it
    /// over the dialog's frame and text.
    /// </summary>
    private static DMButton BuildButtonTemplate()
    {
        var go = GameObject.CreateTemplate("DialogButtonTemplate");
        var frame = go.AddComponent<ToolkitSlicedSprite>();
        frame.SetSprite(UiSprites.Collection, DMButton.SPRITE_UNDERLAY);
        frame.Dimensions = new Vector2(DMButton.BUTTON_WIDTH, P.ButtonHeight);
        frame.SortingOrder = DialogOrder + 3;
        var sliced = go.AddComponent<SlicedSpriteController>();
        var collider = go.AddComponent<UiBoxCollider>();
        // The same size as the sprite's Dimensions above; change both together, or the touch area
        // and the picture part.
        collider.Size = new Vector2(DMButton.BUTTON_WIDTH, P.ButtonHeight);
        var button = go.AddComponent<ToolkitButton>();
        // No Target is set on the template, unlike the dialog's own button; the method named is on
        // DMButton, which sits on this same object.
        button.MessageName = nameof(DMButton.ClickButton);
        button.PressedWaitTime = 0.1f;
        var b = go.AddComponent<DMButton>();
        b.mTexture = sliced;
        b.collider = collider;
        var label = Text(go.Transform, "Label", "", P.ButtonLabel, DialogOrder + 4, UiStyle.ButtonInk);
        // Label sizes are given in the dialog's character-size units (335 by default): scale them to a 36-unit line.
        label.Transform.LocalScale = new Vector3(0.0336f, 0.0336f, 1f);
        // This multiplies with the scale above: 335 × 0.0336 is about 11.26. Changing one without
        // the other changes the size of the label.
        label.CharacterSize = DMButton.DEF_CHAR_SIZE;
        b.mText = label;
        return b;
    }

    /// <summary>The toast: a dark rounded backdrop with a white text, near the bottom of the screen.</summary>
    public static ToastManager BuildToast(Transform parent)
    {
        var go = new GameObject("ToastManager", parent);
        go.Transform.LocalPosition = P.Toast;
        var anchor = go.AddComponent<NativeAnchor>();
        // Fraction (0.5, 0) is the middle of the bottom edge, and the offset lifts the toast by
        // P.Toast.Y, so its distance from the bottom holds when the screen's height differs.
        anchor.Fraction = new Vector2(0.5f, 0f);
        anchor.Offset = new Vector2(0f, P.Toast.Y);
        // Backdrop and text start at alpha 0 rather than inactive, so the toast is unseen until
        // its alpha is raised.
        var back = Sliced(go.Transform, "BackFade", "round_rect", P.ToastBack, ToastOrder, UiStyle.Navy.WithAlpha(0f));
        var text = Text(go.Transform, "ToastText", "", P.ToastText, ToastOrder + 1, Color.White.WithAlpha(0f));
        var toast = go.AddComponent<ToastManager>();
        toast.mBackFade = back;
        toast.mToastText = text;
        toast.FADE_TIME = ToastFadeTime;
        toast.FADE_ALPHA = ToastAlpha;
        toast.FADE_INTERVAL = ToastInterval;
        return toast;
    }

    /// <summary>The desktop's text entry panel in the upper half of the screen.</summary>
    public static TextEntryPanel BuildTextEntry(Transform parent)
    {
        var go = new GameObject("TextEntry", parent);
        go.Transform.LocalPosition = Centre;
        go.AddComponent<NativeAnchor>();
        // The visible parts go under this child, so the panel can be hidden while TextEntryPanel
        // on the outer object stays active.
        var root = new GameObject("Panel", go.Transform);
        // The entry reads its keys itself (Space is a character here): its list has no buttons and keeps the
        // keys from the screen below.
        Focus(root, KeyboardOrder, null);
        var panel = go.AddComponent<TextEntryPanel>();
        panel.panelRoot = root;

        // Blocks touches like the dialog's block, but at alpha 0.55 it also dims the screen behind
        // the panel.
        var block = Sprite(root.Transform, "Block", "white", new SpritePlace(0f, 0f), KeyboardOrder, Color.Black.WithAlpha(0.55f));
        block.Scale = new Vector3(BlockSize / 8f, BlockSize / 8f, 1f);
        block.GameObject.AddComponent<UiBoxCollider>().Size = new Vector2(BlockSize, BlockSize);

        var e = root.Transform;
        Sliced(e, "Frame", "dialog_frame", P.TextEntry.Frame, KeyboardOrder + 1);
        Text(e, "Header", "Type on your keyboard", P.TextEntry.Header, KeyboardOrder + 2, UiStyle.Navy);
        Sliced(e, "Field", "panel_dark", P.TextEntry.Field, KeyboardOrder + 2);
        // The typed text and the placeholder share one sorting order and lie above the field; the
        // caret is one higher, so neither covers it.
        panel.textMesh = Text(e, "Text", "", P.TextEntry.Text, KeyboardOrder + 3, Color.White);
        panel.placeholderMesh = Text(e, "Placeholder", "", P.TextEntry.Placeholder, KeyboardOrder + 3, Color.White.WithAlpha(0.4f));
        panel.caretMesh = Text(e, "Caret", "|", P.TextEntry.Caret, KeyboardOrder + 4, UiStyle.Yellow, TextAnchor.MiddleLeft);
        panel.counterMesh = Text(e, "Counter", "", P.TextEntry.Counter, KeyboardOrder + 2, UiStyle.Gray, TextAnchor.MiddleRight);
        Text(e, "Keys", "Enter: OK    Esc: cancel", P.TextEntry.Keys, KeyboardOrder + 2, UiStyle.Gray, TextAnchor.MiddleLeft);
        // Both buttons send to the outer object, where TextEntryPanel sits; nameof makes a renamed
        // handler a compile error here instead of a dead button.
        LabelButton(e, "CancelButton", "button_gray", "CANCEL", P.TextEntry.CancelButton, KeyboardOrder + 2, go,
            nameof(TextEntryPanel.ClickCancel), P.TextEntry.CancelTextSize);
        LabelButton(e, "OkButton", "button_green", "OK", P.TextEntry.OkButton, KeyboardOrder + 2, go,
            nameof(TextEntryPanel.ClickDone), P.TextEntry.OkTextSize);
        // Hides the whole panel in one step, block included, so that its collider does not catch
        // touches while nothing is being typed.
        root.SetActive(false);
        return panel;
    }
}

/// <summary>Puts the dialogs into the framework scene and the title screen into the main-game scene.</summary>
internal sealed class TitleContentModule : IContentModule
{
    /// <summary>
    /// Ten above the atlas module's -90. Register still makes sure of the atlas itself, so it does
    /// not rest on this number.
    /// </summary>
    public int Order => -80;

    public void Register(GameEngine engine)
    {
        UiSprites.EnsureRegistered();
        // SetPart receives the methods, not their results: nothing is built during registration.
        FrameworkScene.SetPart(FrameworkScene.DialogHolder, DialogContent.Build);
        MainGame.MainGameScene.SetPart(MainGame.MainGameScene.TitleHolder, TitleScreen.Build);
        MainGame.MainGameScene.SetPart(MainGame.MainGameScene.PauseHolder, PauseScreen.Build);
    }
}
