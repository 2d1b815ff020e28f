using System.Numerics;
using Vantrel.Content.Layout;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Progress;
using static Vantrel.Content.Title.TitleUi;
using P = Vantrel.Content.Title.TitlePlaces;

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
    public const int StatsOrder = 50;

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
        // Soft light wash at the top so the name reads on any sky (the 8 x 64 gradient stretched).
        Sprite(root, "TopWash", "gradient_v", P.Title.TopWash, TitleOrder, Color.White.WithAlpha(0.55f)).Scale =
            new Vector3(P.Title.TopWashSize.X / 8f, P.Title.TopWashSize.Y / 64f, 1f);
        Sprite(root, "Logo", TitleSprites.Logo, P.Title.Logo, TitleOrder + 1);
        Sliced(root, "TaglineBack", "panel_dark", P.Title.TaglineBack, TitleOrder + 1);
        Text(root, "Tagline", "Jump.  Grab.  Climb higher.", P.Title.Tagline, TitleOrder + 2, Color.White);

        var play = Sprite(root, "PlayButton", TitleSprites.PlayButton, P.Title.PlayButton, TitleOrder + 1);
        Button(play.GameObject, target, nameof(TitleScript.ClickPlayButton), P.Title.PlayTouchSize);

        var options = Sliced(root, "OptionButton", "button_blue", P.Title.OptionButton, TitleOrder + 1);
        Sprite(options.Transform, "Gear", "icon_gear", P.Title.OptionGear, TitleOrder + 2);
        Text(options.Transform, "Label", "OPTIONS", P.Title.OptionLabel, TitleOrder + 2, Color.White);
        Button(options.GameObject, target, nameof(TitleScript.ClickOptionButton));

        var daily = Sliced(root, "DailyButton", "button_orange", P.Title.DailyButton, TitleOrder + 1);
        Sprite(daily.Transform, "Star", "icon_star", P.Title.DailyStar, TitleOrder + 2);
        Text(daily.Transform, "Label", "DAILY TOWER", P.Title.DailyLabel, TitleOrder + 2, Color.White);
        var info = Text(daily.Transform, "Info", "", P.Title.DailyInfo, TitleOrder + 2, Color.White);
        Button(daily.GameObject, target, nameof(TitleScript.ClickDailyButton));
        if (target.GetComponent<TitleScript>() is { } script) script.dailyInfo = info;

        Sliced(root, "HintBack", "panel_dark", P.Title.HintBack, TitleOrder + 1);
        Sprite(root, "HintHand", "icon_hand", P.Title.HintHand, TitleOrder + 2);
        Text(root, "Hint", "Click, tap or Space to jump\nEsc to go back", P.Title.Hint, TitleOrder + 2, Color.White);
    }

    private static ProfileScript BuildProfile(Transform parent, GameObject title)
    {
        var panel = new GameObject("ProfilePanel", parent);
        var t = panel.Transform;
        Block(t, "Back", 0.5f, ProfileOrder);
        Sliced(t, "Frame", "dialog_frame", P.Profile.Frame, ProfileOrder + 1);
        Text(t, "Header", "<b>YOUR PROFILE</b>", P.Profile.Header, ProfileOrder + 2, UiStyle.Navy);
        Text(t, "Lead", "Shown on the ranking board", P.Profile.Lead, ProfileOrder + 2, UiStyle.Gray);

        var profileGo = new GameObject("Profile", t);
        var profile = profileGo.AddComponent<ProfileScript>();

        Text(t, "NameLabel", "NAME", P.Profile.NameLabel, ProfileOrder + 2, UiStyle.Blue);
        var nameButton = Sliced(t, "NameButton", "panel_dark", P.Profile.NameButton, ProfileOrder + 2);
        profile.nameText = Text(nameButton.Transform, "NameText", ProfileScript.PLACEHOLDER, P.Profile.NameText, ProfileOrder + 3, Color.White);
        Sprite(nameButton.Transform, "Pencil", "icon_person", P.Profile.Pencil, ProfileOrder + 3, Color.White.WithAlpha(0.6f));
        Button(nameButton.GameObject, profileGo, nameof(ProfileScript.ClickPlayerNameButton));

        Text(t, "CountryLabel", "COUNTRY", P.Profile.CountryLabel, ProfileOrder + 2, UiStyle.Blue);
        var flagButton = Sliced(t, "FlagButton", TitleSprites.FlagCard, P.Profile.FlagButton, ProfileOrder + 2);
        profile.nationalFlagSprite = Sprite(flagButton.Transform, "Flag", ProfileScript.FLAG_SPRITE_BASE + 0, P.Profile.Flag, ProfileOrder + 3);
        Button(flagButton.GameObject, profileGo, nameof(ProfileScript.ClickNationalFlag));
        Text(t, "FlagHint", "Tap the flag to change it", P.Profile.FlagHint, ProfileOrder + 2, UiStyle.Gray);

        LabelButton(t, "OkButton", "button_green", "OK", P.Profile.OkButton, ProfileOrder + 2, title,
            nameof(TitleScript.ClickProfileOKButton), P.Profile.OkTextSize);

        BuildFlagDialog(t, profile, profileGo);
        panel.SetActive(false);
        return profile;
    }

    private static void BuildFlagDialog(Transform parent, ProfileScript profile, GameObject profileGo)
    {
        var dialog = new GameObject("SelectNationalFlagDialog", parent);
        var t = dialog.Transform;
        Block(t, "Back", 0.45f, FlagOrder);
        Sliced(t, "Frame", "dialog_frame", P.Flags.Frame, FlagOrder + 1);
        Text(t, "Header", "<b>SELECT YOUR COUNTRY</b>", P.Flags.Header, FlagOrder + 2, UiStyle.Navy);

        var n = CountryCount;
        var rows = (n + FlagColumns - 1) / FlagColumns;
        var buttons = new GameObject[n];
        for (var i = 0; i < n; i++)
        {
            var card = Sliced(t, "Flag" + i, TitleSprites.FlagCard, P.Flags.CardAt(i, FlagColumns, rows), FlagOrder + 2);
            Sprite(card.Transform, "Picture", FlagSprites.Prefix + i, P.Flags.Picture, FlagOrder + 3);
            Text(card.Transform, "Name", FlagSprites.CountryNames[i], P.Flags.Name, FlagOrder + 3, UiStyle.Ink);
            var fb = card.GameObject.AddComponent<ProfileFlagButton>();
            fb.profile = profile;
            fb.no = i;
            Button(card.GameObject, card.GameObject, nameof(ProfileFlagButton.ClickFlag), null, 0.08f);
            buttons[i] = card.GameObject;
        }
        profile.nationalFlagButton = buttons;

        var frame = Sliced(buttons[0].Transform, "SelectFrame", TitleSprites.SelectFrame, P.Flags.SelectFrame, FlagOrder + 4, UiStyle.Orange);
        profile.nationalFlagSelectFlame = frame.GameObject;

        LabelButton(t, "CloseButton", "button_gray", "CLOSE", P.Flags.CloseButton, FlagOrder + 2, profileGo,
            nameof(ProfileScript.CloseSelectNationalFlagDialog), P.Flags.CloseTextSize);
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
        dialog.Transform.LocalPosition = P.Options.Dialog;
        option.dialog = dialog;
        var d = dialog.Transform;
        Sliced(d, "Frame", "dialog_frame", P.Options.Frame, OptionOrder + 1);
        Text(d, "Header", "<b>OPTIONS</b>", P.Options.Header, OptionOrder + 2, UiStyle.Navy);

        Sliced(d, "ScoreBack", "panel_cream", P.Options.ScoreBack, OptionOrder + 2);
        Sprite(d, "Trophy", "icon_trophy", P.Options.Trophy, OptionOrder + 3, UiStyle.Gold);
        Text(d, "BestLabel", "BEST", P.Options.BestLabel, OptionOrder + 3, UiStyle.Gray);
        option.highScore = Text(d, "HighScore", "0.0", P.Options.HighScore, OptionOrder + 3, UiStyle.Darker(UiStyle.Orange, 0.2f));

        option.bgmButton = Toggle(d, "Music", TitleSprites.MusicIcon, P.Options.MusicRowY, option);
        option.seButton = Toggle(d, "Sound", "icon_sound_on", P.Options.SoundRowY, option);
        option.vibeButton = Toggle(d, "Vibration", "icon_vibration", P.Options.VibrationRowY, option);
        option.ghostButton = Toggle(d, "Ghosts", "icon_person", P.Options.GhostRowY, option);

        var close = Sliced(d, "CloseButton", "button_red", P.Options.CloseButton, OptionOrder + 3);
        Sprite(close.Transform, "X", "icon_close", P.Options.CloseCross, OptionOrder + 4);
        Button(close.GameObject, go, nameof(OptionDialog.ClickCloseBtn));

        LabelButton(d, "OkButton", "button_green", "OK", P.Options.OkButton, OptionOrder + 2, go, nameof(OptionDialog.ClickDesideBtn),
            P.Options.OkTextSize);
        LabelButton(d, "StatsButton", "button_blue", "STATS", P.Options.StatsButton, OptionOrder + 2, go, nameof(OptionDialog.ClickStatsButton),
            P.Options.StatsTextSize);
        dialog.SetActive(false);
        option.statsDialog = BuildStats(parent);
        return option;
    }

    /// <summary>The statistics panel, above the options.</summary>
    private static StatsDialog BuildStats(Transform parent)
    {
        var go = new GameObject("StatsDialog", parent);
        var stats = go.AddComponent<StatsDialog>();
        stats.OPEN_TIME = 0.3f;
        stats.FADE_ALPHA = 0.35f;
        var back = Block(go.Transform, "Back", 0f, StatsOrder);
        stats.backGround = back.GameObject.AddComponent<SpriteController>();
        back.GameObject.SetActive(false);
        var dialog = new GameObject("Dialog", go.Transform);
        dialog.Transform.LocalPosition = P.Stats.Dialog;
        stats.dialog = dialog;
        var d = dialog.Transform;
        Sliced(d, "Frame", "dialog_frame", P.Stats.Frame, StatsOrder + 1);
        Text(d, "Header", "<b>STATISTICS</b>", P.Stats.Header, StatsOrder + 2, UiStyle.Navy);
        const int lines = 7;
        stats.labels = new TextMesh[lines];
        stats.values = new TextMesh[lines];
        for (var i = 0; i < lines; i++)
        {
            var y = P.Stats.FirstLineY - P.Stats.LineStep * i;
            if (i % 2 == 0) Sliced(d, "LineBack" + i, "row_back", P.Stats.LineBack.Shifted(0f, y), StatsOrder + 2, Color.FromBytes(232, 242, 255));
            stats.labels[i] = Text(d, "Label" + i, "", P.Stats.Label.Shifted(0f, y), StatsOrder + 3, UiStyle.Navy, TextAnchor.MiddleLeft);
            stats.values[i] = Text(d, "Value" + i, "", P.Stats.Value.Shifted(0f, y), StatsOrder + 3, UiStyle.Darker(UiStyle.Orange, 0.2f), TextAnchor.MiddleRight);
        }
        LabelButton(d, "OkButton", "button_green", "OK", P.Stats.OkButton, StatsOrder + 2, go, nameof(StatsDialog.ClickCloseBtn), P.Stats.OkTextSize);
        dialog.SetActive(false);
        return stats;
    }

    private static SpriteButtonController Toggle(Transform d, string label, string icon, float y, OptionDialog option)
    {
        Sliced(d, label + "Row", "row_back", P.Options.RowBack.Shifted(0f, y), OptionOrder + 2, Color.FromBytes(232, 242, 255));
        Sprite(d, label + "Icon", icon, P.Options.RowIcon.Shifted(0f, y), OptionOrder + 3, UiStyle.Blue);
        Text(d, label + "Label", label.ToUpperInvariant(), P.Options.RowLabel.Shifted(0f, y), OptionOrder + 3, UiStyle.Navy, TextAnchor.MiddleLeft);
        var s = Sprite(d, label + "Button", OptionDialog.PAD_ON, P.Options.RowSwitch.Shifted(0f, y), OptionOrder + 3);
        s.GameObject.AddComponent<UiBoxCollider>();
        var b = s.GameObject.AddComponent<SpriteButtonController>();
        b.pressedWaitTime = 0.08f;
        return b;
    }
}
