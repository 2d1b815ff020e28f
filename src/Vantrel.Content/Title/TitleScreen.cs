using System.Numerics;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Progress;
using static Vantrel.Content.Title.TitleUi;

namespace Vantrel.Content.Title;

/// <summary>The title overlay of the main-game scene: the game's name, the play and options buttons and a hint of
/// the controls; the profile panel with its flag selection dialog; the options dialog. Built on the scene's
/// "Title" holder, whose <see cref="TitleScript"/> and root object the main-game scene provides.</summary>
public static class TitleScreen
{
    public const int TitleOrder = 10;
    public const int ProfileOrder = 20;
    public const int FlagOrder = 30;
    public const int OptionOrder = 40;

    /// <summary>Country buttons of the flag dialog: every flag the atlas has (at least 20).</summary>
    public static int CountryCount => FlagSprites.Count;

    public const int FlagColumns = 4;

    public static void Build(GameObject holder)
    {
        UiSprites.EnsureRegistered();
        var title = holder.GetComponent<TitleScript>() ?? holder.AddComponent<TitleScript>();
        if (!title.rootObj.Alive())
        {
            var r = new GameObject("TitleRoot", holder.Transform);
            r.SetActive(false);
            title.rootObj = r;
        }
        var root = title.rootObj!.Transform;
        BuildTitle(root, holder);
        title.profileObj = BuildProfile(holder.Transform, holder);
        title.optionDialog = BuildOptions(holder.Transform);
    }

    private static void BuildTitle(Transform root, GameObject target)
    {
        // Soft light wash at the top so the name reads on any sky.
        Sprite(root, "TopWash", "gradient_v", 375f, 1110f, 1f, TitleOrder, Color.White.WithAlpha(0.55f)).Scale = new Vector3(750f / 8f, 480f / 64f, 1f);
        Sprite(root, "Logo", TitleSprites.Logo, 375f, 1090f, 1f, TitleOrder + 1);
        Sliced(root, "TaglineBack", "panel_dark", 375f, 948f, 470f, 66f, TitleOrder + 1);
        Text(root, "Tagline", "Jump.  Grab.  Climb higher.", 375f, 950f, 32, TitleOrder + 2, Color.White);

        var play = Sprite(root, "PlayButton", TitleSprites.PlayButton, 375f, 560f, 1f, TitleOrder + 1);
        Button(play.GameObject, target, nameof(TitleScript.ClickPlayButton), new Vector2(360f, 150f));

        var options = Sliced(root, "OptionButton", "button_blue", 375f, 405f, 300f, 96f, TitleOrder + 1);
        Sprite(options.Transform, "Gear", "icon_gear", -96f, 4f, 0.6f, TitleOrder + 2);
        Text(options.Transform, "Label", "OPTIONS", 28f, 5f, 40, TitleOrder + 2, Color.White);
        Button(options.GameObject, target, nameof(TitleScript.ClickOptionButton));

        Sliced(root, "HintBack", "panel_dark", 375f, 160f, 600f, 124f, TitleOrder + 1);
        Sprite(root, "HintHand", "icon_hand", 130f, 160f, 0.62f, TitleOrder + 2);
        Text(root, "Hint", "Click, tap or Space to jump\nEsc to go back", 400f, 162f, 32, TitleOrder + 2, Color.White);
    }

    private static ProfileScript BuildProfile(Transform parent, GameObject title)
    {
        var panel = new GameObject("ProfilePanel", parent);
        var t = panel.Transform;
        Block(t, "Back", 0.5f, ProfileOrder);
        Sliced(t, "Frame", "dialog_frame", 375f, 700f, 620f, 620f, ProfileOrder + 1);
        Text(t, "Header", "<b>YOUR PROFILE</b>", 375f, 945f, 48, ProfileOrder + 2, UiStyle.Navy);
        Text(t, "Lead", "Shown on the ranking board", 375f, 893f, 28, ProfileOrder + 2, UiStyle.Gray);

        var profileGo = new GameObject("Profile", t);
        var profile = profileGo.AddComponent<ProfileScript>();

        Text(t, "NameLabel", "NAME", 375f, 845f, 28, ProfileOrder + 2, UiStyle.Blue);
        var nameButton = Sliced(t, "NameButton", "panel_dark", 375f, 783f, 440f, 96f, ProfileOrder + 2);
        profile.nameText = Text(nameButton.Transform, "NameText", ProfileScript.PLACEHOLDER, 0f, 2f, 46, ProfileOrder + 3, Color.White);
        Sprite(nameButton.Transform, "Pencil", "icon_person", 180f, 0f, 0.42f, ProfileOrder + 3, Color.White.WithAlpha(0.6f));
        Button(nameButton.GameObject, profileGo, nameof(ProfileScript.ClickPlayerNameButton));

        Text(t, "CountryLabel", "COUNTRY", 375f, 705f, 28, ProfileOrder + 2, UiStyle.Blue);
        var flagButton = Sliced(t, "FlagButton", TitleSprites.FlagCard, 375f, 628f, 190f, 124f, ProfileOrder + 2);
        profile.nationalFlagSprite = Sprite(flagButton.Transform, "Flag", ProfileScript.FLAG_SPRITE_BASE + 0, 0f, 2f, 1.5f, ProfileOrder + 3);
        Button(flagButton.GameObject, profileGo, nameof(ProfileScript.ClickNationalFlag));
        Text(t, "FlagHint", "Tap the flag to change it", 375f, 545f, 24, ProfileOrder + 2, UiStyle.Gray);

        LabelButton(t, "OkButton", "button_green", "OK", 375f, 462f, 260f, 100f, ProfileOrder + 2, title,
            nameof(TitleScript.ClickProfileOKButton), 48);

        BuildFlagDialog(t, profile, profileGo);
        panel.SetActive(false);
        return profile;
    }

    private static void BuildFlagDialog(Transform parent, ProfileScript profile, GameObject profileGo)
    {
        var dialog = new GameObject("SelectNationalFlagDialog", parent);
        var t = dialog.Transform;
        Block(t, "Back", 0.45f, FlagOrder);
        Sliced(t, "Frame", "dialog_frame", 375f, 667f, 700f, 1060f, FlagOrder + 1);
        Text(t, "Header", "<b>SELECT YOUR COUNTRY</b>", 375f, 1140f, 40, FlagOrder + 2, UiStyle.Navy);

        var n = CountryCount;
        var rows = (n + FlagColumns - 1) / FlagColumns;
        var buttons = new GameObject[n];
        for (var i = 0; i < n; i++)
        {
            var col = i % FlagColumns;
            var row = i / FlagColumns;
            var x = 375f + (col - (FlagColumns - 1) / 2f) * 160f;
            var y = 1045f - row * (700f / Math.Max(1, rows - 1));
            var card = Sliced(t, "Flag" + i, TitleSprites.FlagCard, x, y, 150f, 122f, FlagOrder + 2);
            Sprite(card.Transform, "Picture", FlagSprites.Prefix + i, 0f, 12f, 1f, FlagOrder + 3);
            Text(card.Transform, "Name", FlagSprites.CountryNames[i], 0f, -42f, 17, FlagOrder + 3, UiStyle.Ink);
            var fb = card.GameObject.AddComponent<ProfileFlagButton>();
            fb.profile = profile;
            fb.no = i;
            Button(card.GameObject, card.GameObject, nameof(ProfileFlagButton.ClickFlag), null, 0.08f);
            buttons[i] = card.GameObject;
        }
        profile.nationalFlagButton = buttons;

        var frame = Sliced(buttons[0].Transform, "SelectFrame", TitleSprites.SelectFrame, 0f, 0f, 164f, 136f, FlagOrder + 4, UiStyle.Orange);
        profile.nationalFlagSelectFlame = frame.GameObject;

        LabelButton(t, "CloseButton", "button_gray", "CLOSE", 375f, 215f, 240f, 88f, FlagOrder + 2, profileGo,
            nameof(ProfileScript.CloseSelectNationalFlagDialog), 38);
        profile.selectNationalFlagDialog = dialog;
    }

    private static OptionDialog BuildOptions(Transform parent)
    {
        var go = new GameObject("OptionDialog", parent);
        var option = go.AddComponent<OptionDialog>();
        option.OPEN_TIME = 0.35f;
        option.FADE_ALPHA = 0.5f;

        var back = Block(go.Transform, "Back", 0f, OptionOrder);
        option.backGround = back.GameObject.AddComponent<SpriteController>();
        back.GameObject.SetActive(false);

        var dialog = new GameObject("Dialog", go.Transform);
        dialog.Transform.LocalPosition = new Vector3(375f, 680f, 0f);
        option.dialog = dialog;
        var d = dialog.Transform;
        Sliced(d, "Frame", "dialog_frame", 0f, 0f, 620f, 780f, OptionOrder + 1);
        Text(d, "Header", "<b>OPTIONS</b>", 0f, 322f, 50, OptionOrder + 2, UiStyle.Navy);

        Sliced(d, "ScoreBack", "panel_cream", 0f, 200f, 500f, 130f, OptionOrder + 2);
        Sprite(d, "Trophy", "icon_trophy", -185f, 200f, 0.8f, OptionOrder + 3, UiStyle.Gold);
        Text(d, "BestLabel", "BEST", 40f, 232f, 28, OptionOrder + 3, UiStyle.Gray);
        option.highScore = Text(d, "HighScore", "0.0", 40f, 184f, 60, OptionOrder + 3, UiStyle.Darker(UiStyle.Orange, 0.2f));

        option.bgmButton = Toggle(d, "Music", TitleSprites.MusicIcon, 70f, option);
        option.seButton = Toggle(d, "Sound", "icon_sound_on", -40f, option);
        option.vibeButton = Toggle(d, "Vibration", "icon_vibration", -150f, option);

        var close = Sliced(d, "CloseButton", "button_red", 270f, 350f, 88f, 88f, OptionOrder + 3);
        Sprite(close.Transform, "X", "icon_close", 0f, 3f, 0.5f, OptionOrder + 4);
        Button(close.GameObject, go, nameof(OptionDialog.ClickCloseBtn));

        LabelButton(d, "OkButton", "button_green", "OK", 0f, -292f, 260f, 100f, OptionOrder + 2, go, nameof(OptionDialog.ClickDesideBtn), 46);
        dialog.SetActive(false);
        return option;
    }

    private static SpriteButtonController Toggle(Transform d, string label, string icon, float y, OptionDialog option)
    {
        Sliced(d, label + "Row", "row_back", 0f, y, 500f, 96f, OptionOrder + 2, Color.FromBytes(232, 242, 255));
        Sprite(d, label + "Icon", icon, -205f, y, 0.5f, OptionOrder + 3, UiStyle.Blue);
        Text(d, label + "Label", label.ToUpperInvariant(), -160f, y + 2f, 36, OptionOrder + 3, UiStyle.Navy, TextAnchor.MiddleLeft);
        var s = Sprite(d, label + "Button", OptionDialog.PAD_ON, 160f, y, 1f, OptionOrder + 3);
        s.GameObject.AddComponent<UiBoxCollider>();
        var b = s.GameObject.AddComponent<SpriteButtonController>();
        b.pressedWaitTime = 0.08f;
        return b;
    }
}
