/*
 * Assembles the title overlay, profile panel, flag picker, options dialog and statistics panel as
 * trees of objects. Build makes sure the holder has a script and a root, then calls one builder
 * for each of the title, profile and options; the profile builder goes on to build the flag
 * picker, and the options builder the statistics. The builders take their positions from
 * TitlePlaces, bind buttons to script methods by name and store references in the scripts' fields,
 * so behaviour stays in those scripts. The order constants decide which panel covers which.
 */
using System.Numerics;
using Vantrel.Content.Layout;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Tween;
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
    /// <summary>
    /// Each panel owns a band of draw orders starting at its constant, and its parts add small
    /// offsets, at most 4 here. The flag dialog therefore ends at 34, just under the pause panel,
    /// which starts at 35, and the options at 40 cover both. A part with a larger offset could
    /// reach into the next band.
    /// </summary>
    public const int TitleOrder = 10;
    public const int ProfileOrder = 20;
    public const int FlagOrder = 30;
    public const int OptionOrder = 40;
    public const int StatsOrder = 50;

    /// <summary>Country buttons of the flag dialog: every flag the atlas has (at least 20).</summary>
    public static int CountryCount => FlagSprites.Count;

    /// <summary>
    /// The frame's width limits this: four cards 160 apart and 150 wide span 3 * 160 + 150 = 630 of
    /// the frame's 700 units, while five would need 790.
    /// </summary>
    public const int FlagColumns = 4;

    /// <summary>
    /// Adds to the holder without looking for panels built earlier, so a second call on the same
    /// holder would add a second set. The TitleScript has to be on the holder before BuildTitle
    /// runs, because that method looks it up there to hand over the daily button's info text.
    /// </summary>
    public static void Build(GameObject holder)
    {
        UiSprites.EnsureRegistered();
        var title = holder.GetComponent<TitleScript>() ?? holder.AddComponent<TitleScript>();
        // A root the scene has already provided is kept, with its active state untouched. Only a
        // root made here is switched off, so its parts are built while hidden.
        if (!title.rootObj.Alive())
        {
            var r = new GameObject("TitleRoot", holder.Transform);
            r.SetActive(false);
            title.rootObj = r;
        }
        var root = title.rootObj!.Transform;
        CentreScreen(root.GameObject);
        BuildTitle(root, holder);
        title.profileObj = BuildProfile(holder.Transform, holder);
        title.optionDialog = BuildOptions(holder.Transform);
    }

    /// <summary>
    /// Everything visible hangs on the root, while the target is the holder with the TitleScript,
    /// which receives the presses. The two differ, so hiding the root does not switch off the
    /// script.
    /// </summary>
    private static void BuildTitle(Transform root, GameObject target)
    {
        // Soft light wash at the top so the name reads on any sky (the 8 x 64 gradient stretched).
        Sprite(root, "TopWash", "gradient_v", P.Title.TopWash, TitleOrder, Color.White.WithAlpha(0.55f)).Scale =
            new Vector3(P.Title.TopWashSize.X / 8f, P.Title.TopWashSize.Y / 64f, 1f);
        var logo = Sprite(root, "Logo", TitleSprites.Logo, P.Title.Logo, TitleOrder + 1);
        // The name drops into place when the title first shows, then the tagline fades in under it.
        var drop = logo.GameObject.AddComponent<TweenPosition>();
        // The logo starts 90 units above its place, at y 1180, and comes down to 1090 in 0.45
        // seconds.
        drop.m_StartPosition = P.Title.Logo.Position + new Vector3(0f, P.Title.LogoDrop, 0f);
        drop.m_EndPosition = P.Title.Logo.Position;
        drop.m_TweenTime = P.Title.LogoDropTime;
        drop.m_PlayOnStart = true;
        logo.Transform.LocalPosition = drop.m_StartPosition; // where it waits until the title first shows
        Sliced(root, "TaglineBack", "panel_dark", P.Title.TaglineBack, TitleOrder + 1);
        var tagline = Text(root, "Tagline", TaglineEnglish, P.Title.Tagline, TitleOrder + 2, Color.White);
        Localized(tagline, TaglineJapanese, TaglineEnglish);
        var appear = tagline.GameObject.AddComponent<TweenColor>();
        appear.m_StartColor = Color.White.WithAlpha(0f);
        appear.m_EndColor = Color.White;
        // The delay equals the logo's drop time, so the fade starts as the logo lands: it runs
        // from 0.45 to 0.85 seconds. Changing LogoDropTime moves both together. The dark strip
        // behind the tagline has no tween and is there from the start.
        appear.m_Delay = P.Title.LogoDropTime;
        appear.m_TweenTime = P.Title.TaglineFadeTime;
        appear.m_PlayOnStart = true;
        tagline.Color = appear.m_StartColor; // unseen until it fades in

        var play = Sprite(root, "PlayButton", TitleSprites.PlayButton, P.Title.PlayButton, TitleOrder + 1);
        // The press is bound to an object and a method name, so the method must exist on a script
        // of that object; nameof lets the compiler catch a rename. The touch box is given
        // explicitly here, unlike for the other two buttons.
        var playButton = Button(play.GameObject, target, nameof(TitleScript.ClickPlayButton), P.Title.PlayTouchSize);

        var options = Sliced(root, "OptionButton", "button_blue", P.Title.OptionButton, TitleOrder + 1);
        Sprite(options.Transform, "Gear", "icon_gear", P.Title.OptionGear, TitleOrder + 2).Color = UiStyle.ButtonInk;
        Text(options.Transform, "Label", "OPTIONS", P.Title.OptionLabel, TitleOrder + 2, UiStyle.ButtonInk);
        var optionButton = Button(options.GameObject, target, nameof(TitleScript.ClickOptionButton));

        var daily = Sliced(root, "DailyButton", "button_orange", P.Title.DailyButton, TitleOrder + 1);
        Sprite(daily.Transform, "Star", "icon_star", P.Title.DailyStar, TitleOrder + 2).Color = UiStyle.ButtonInk;
        Text(daily.Transform, "Label", "DAILY TOWER", P.Title.DailyLabel, TitleOrder + 2, UiStyle.ButtonInk);
        var info = Text(daily.Transform, "Info", "", P.Title.DailyInfo, TitleOrder + 2, UiStyle.ButtonInk);
        var dailyButton = Button(daily.GameObject, target, nameof(TitleScript.ClickDailyButton));
        // The info line is created empty and its reference passed to the script. With no
        // TitleScript on the target the step is skipped, but Build has put one there.
        if (target.GetComponent<TitleScript>() is { } script) script.dailyInfo = info;
        // The first button given is the default, and the list after it holds the buttons that take
        // part, here from top to bottom; that is why the play button appears twice.
        Focus(root.GameObject, TitleOrder, playButton, playButton, optionButton, dailyButton);

        Sliced(root, "HintBack", "panel_dark", P.Title.HintBack, TitleOrder + 1);
        // The hand blinks: a tap is what the game wants.
        Sprite(root, "HintHand", "icon_hand", P.Title.HintHand, TitleOrder + 2).GameObject.AddComponent<FlashingScript>()
            .INTERVAL_FLASHING_TIME = P.Title.HintBlinkTime;
        var hint = Text(root, "Hint", HintEnglish, P.Title.Hint, TitleOrder + 2, Color.White);
        Localized(hint, HintJapanese, HintEnglish);
    }

    /// <summary>The title's texts in both languages; the English ones are shown (the game's language is English).</summary>
    public const string TaglineEnglish = "Jump.  Grab.  Climb higher.";
    public const string TaglineJapanese = "とんで、つかんで、もっと上へ。";
    public const string HintEnglish = "Click, tap or Space to jump\nEsc or P to pause";
    public const string HintJapanese = "クリック・タップ・スペースでジャンプ\nEscかPでポーズ";

    /// <summary>Gives a text its Japanese and English variants; the localizer picks one whenever it is enabled.</summary>
    private static void Localized(TextMesh text, string japanese, string english)
    {
        // The text already shows English when it is created, so the variants matter only once the
        // localizer picks one.
        var l = text.GameObject.AddComponent<TextLocalizer>();
        l.m_JapaneseText = japanese;
        l.m_EnglishText = english;
    }

    /// <summary>
    /// Returns the script, which sits on a child of the panel, not on the panel itself. The panel
    /// is left switched off, and the script's object is inactive with it until the panel is shown.
    /// The title argument is the holder, needed because the OK button reports to the TitleScript
    /// and not to the ProfileScript.
    /// </summary>
    private static ProfileScript BuildProfile(Transform parent, GameObject title)
    {
        var panel = new GameObject("ProfilePanel", parent);
        CentreScreen(panel);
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
        profile.nameButton = Button(nameButton.GameObject, profileGo, nameof(ProfileScript.ClickPlayerNameButton));
        profile.nameBox = nameButton.Transform;
        profile.nameMissingText = Text(t, "NameMissing", ProfileScript.NAME_MISSING, P.Profile.NameMissing, ProfileOrder + 2, UiStyle.Red);
        // The warning is built with the rest but stays hidden; the script holds the reference to
        // show it.
        profile.nameMissingText.GameObject.SetActive(false);

        Text(t, "CountryLabel", "COUNTRY", P.Profile.CountryLabel, ProfileOrder + 2, UiStyle.Blue);
        var flagButton = Sliced(t, "FlagButton", TitleSprites.FlagCard, P.Profile.FlagButton, ProfileOrder + 2);
        // The appended 0 picks the first flag's sprite, matching the selection frame, which also
        // starts on card 0.
        profile.nationalFlagSprite = Sprite(flagButton.Transform, "Flag", ProfileScript.FLAG_SPRITE_BASE + 0, P.Profile.Flag, ProfileOrder + 3);
        var flagPress = Button(flagButton.GameObject, profileGo, nameof(ProfileScript.ClickNationalFlag));
        Text(t, "FlagHint", "Tap the flag to change it", P.Profile.FlagHint, ProfileOrder + 2, UiStyle.Gray);

        var ok = LabelButton(t, "OkButton", "button_green", "OK", P.Profile.OkButton, ProfileOrder + 2, title,
            nameof(TitleScript.ClickProfileOKButton), P.Profile.OkTextSize);
        profile.okButton = ButtonOf(ok);
        // Focus is kept on the script here, unlike on the title and options, so the ProfileScript
        // can reach it later. OK is the default, though the list begins with the name.
        profile.focus = Focus(panel, ProfileOrder, profile.okButton, profile.nameButton, flagPress, profile.okButton);

        // The dialog is a child of the panel, so hiding the panel hides it too.
        BuildFlagDialog(t, profile, profileGo);
        panel.SetActive(false);
        return profile;
    }

    /// <summary>
    /// Makes one card per flag and gives the script the cards in flag order, so an index into
    /// nationalFlagButton is also the flag's number.
    /// </summary>
    private static void BuildFlagDialog(Transform parent, ProfileScript profile, GameObject profileGo)
    {
        var dialog = new GameObject("SelectNationalFlagDialog", parent);
        var t = dialog.Transform;
        Block(t, "Back", 0.45f, FlagOrder);
        Sliced(t, "Frame", "dialog_frame", P.Flags.Frame, FlagOrder + 1);
        Text(t, "Header", "<b>SELECT YOUR COUNTRY</b>", P.Flags.Header, FlagOrder + 2, UiStyle.Navy);

        var n = CountryCount;
        // Rounds up so a part-filled last row counts: 20 flags give 5 rows, 21 give 6. The rows
        // share a fixed height of 700, so 5 rows are 175 apart and 6 are 140. Seven rows, from 25
        // flags on, would be about 117 apart, less than a card's height of 122, and would overlap.
        var rows = (n + FlagColumns - 1) / FlagColumns;
        var buttons = new GameObject[n];
        // Starts with no default and no buttons, as none exist yet; the loop adds the cards, and
        // the close button follows last and becomes the default.
        var focus = Focus(dialog, FlagOrder, null);
        for (var i = 0; i < n; i++)
        {
            // For example, with 5 rows card 5 is in column 1 of row 1: x = 375 + (1 - 1.5) * 160 =
            // 295 and y = 1045 - 175 = 870.
            var card = Sliced(t, "Flag" + i, TitleSprites.FlagCard, P.Flags.CardAt(i, FlagColumns, rows), FlagOrder + 2);
            Sprite(card.Transform, "Picture", FlagSprites.Prefix + i, P.Flags.Picture, FlagOrder + 3);
            // CountryNames needs an entry for every flag index, in the same order as the sprites,
            // or the lookup fails or names the wrong flag.
            Text(card.Transform, "Name", FlagSprites.CountryNames[i], P.Flags.Name, FlagOrder + 3, UiStyle.Ink);
            // Each card carries its own small script with its number, and the press goes to the
            // card itself, since the bound method name alone could not tell which flag was chosen.
            var fb = card.GameObject.AddComponent<ProfileFlagButton>();
            fb.profile = profile;
            fb.no = i;
            focus.Add(Button(card.GameObject, card.GameObject, nameof(ProfileFlagButton.ClickFlag), null, 0.08f));
            buttons[i] = card.GameObject;
        }
        profile.nationalFlagButton = buttons;

        // One frame serves the whole grid. Its place is relative to the card it hangs on, and at
        // 164 x 136 it shows 7 units beyond the card on each side. Using card 0 requires at least
        // one flag.
        var frame = Sliced(buttons[0].Transform, "SelectFrame", TitleSprites.SelectFrame, P.Flags.SelectFrame, FlagOrder + 4, UiStyle.Orange);
        profile.nationalFlagSelectFlame = frame.GameObject;

        var close = ButtonOf(LabelButton(t, "CloseButton", "button_gray", "CLOSE", P.Flags.CloseButton, FlagOrder + 2, profileGo,
            nameof(ProfileScript.CloseSelectNationalFlagDialog), P.Flags.CloseTextSize));
        focus.Add(close);
        focus.defaultButton = close;
        profile.selectNationalFlagDialog = dialog;
    }

    /// <summary>
    /// The outer object with the OptionDialog stays active, while its backdrop and dialog are
    /// switched off separately.
    /// </summary>
    private static OptionDialog BuildOptions(Transform parent)
    {
        var go = new GameObject("OptionDialog", parent);
        CentreScreen(go);
        var option = go.AddComponent<OptionDialog>();
        option.OPEN_TIME = 0.35f;
        option.FADE_ALPHA = 0.5f;

        // The backdrop starts fully transparent; its 0.5 opacity is given to the script as
        // FADE_ALPHA instead of to the block, as the profile's fixed backdrop has it.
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
        var closeButton = Button(close.GameObject, go, nameof(OptionDialog.ClickCloseBtn));

        var ok = ButtonOf(LabelButton(d, "OkButton", "button_green", "OK", P.Options.OkButton, OptionOrder + 2, go, nameof(OptionDialog.ClickDesideBtn),
            P.Options.OkTextSize));
        var stats = ButtonOf(LabelButton(d, "StatsButton", "button_blue", "STATS", P.Options.StatsButton, OptionOrder + 2, go, nameof(OptionDialog.ClickStatsButton),
            P.Options.StatsTextSize));
        // The list runs from the close cross through the switch rows from top to bottom, then the
        // two lower buttons from left to right; OK is the default.
        Focus(dialog, OptionOrder, ok, closeButton, option.bgmButton?.Button, option.seButton?.Button, option.vibeButton?.Button, option.ghostButton?.Button, stats, ok);
        dialog.SetActive(false);
        // The statistics hang on the holder beside the options, not inside them, so switching off
        // the options' dialog object does not hide them.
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
        // Seven lines fill the space: they run from y 200 down to 200 - 6 * 62 = -172. An eighth
        // at -234 would have a band reaching down to -261, over the OK button, whose top is at
        // -242.
        const int lines = 7;
        stats.labels = new TextMesh[lines];
        stats.values = new TextMesh[lines];
        for (var i = 0; i < lines; i++)
        {
            var y = P.Stats.FirstLineY - P.Stats.LineStep * i;
            if (i % 2 == 0) Sliced(d, "LineBack" + i, "row_back", P.Stats.LineBack.Shifted(0f, y), StatsOrder + 2, Color.FromBytes(232, 242, 255));
            // Label and value share an index and start empty. They are anchored at x -240 and 240,
            // growing inward, so texts of different lengths keep straight outer edges.
            stats.labels[i] = Text(d, "Label" + i, "", P.Stats.Label.Shifted(0f, y), StatsOrder + 3, UiStyle.Navy, TextAnchor.MiddleLeft);
            stats.values[i] = Text(d, "Value" + i, "", P.Stats.Value.Shifted(0f, y), StatsOrder + 3, UiStyle.Darker(UiStyle.Orange, 0.2f), TextAnchor.MiddleRight);
        }
        var ok = ButtonOf(LabelButton(d, "OkButton", "button_green", "OK", P.Stats.OkButton, StatsOrder + 2, go, nameof(StatsDialog.ClickCloseBtn), P.Stats.OkTextSize));
        Focus(dialog, StatsOrder, ok, ok);
        dialog.SetActive(false);
        return stats;
    }

    /// <summary>
    /// Builds one switch row and returns its controller for the caller to store on the
    /// OptionDialog; no press method is bound here. The parts hang directly on the dialog, not on a
    /// row object, so each place is shifted by the row's height: for music at 70, the label lands
    /// at y 72.
    /// </summary>
    private static SpriteButtonController Toggle(Transform d, string label, string icon, float y, OptionDialog option)
    {
        Sliced(d, label + "Row", "row_back", P.Options.RowBack.Shifted(0f, y), OptionOrder + 2, Color.FromBytes(232, 242, 255));
        Sprite(d, label + "Icon", icon, P.Options.RowIcon.Shifted(0f, y), OptionOrder + 3, UiStyle.Blue);
        // The invariant form keeps the capitals the same under every system language; Turkish
        // rules would turn the i of Vibration into a dotted capital.
        Text(d, label + "Label", label.ToUpperInvariant(), P.Options.RowLabel.Shifted(0f, y), OptionOrder + 3, UiStyle.Navy, TextAnchor.MiddleLeft);
        var s = Sprite(d, label + "Button", OptionDialog.PAD_ON, P.Options.RowSwitch.Shifted(0f, y), OptionOrder + 3);
        // The collider is on the switch sprite alone, so the row's band, icon and label are not
        // part of its touch area.
        s.GameObject.AddComponent<UiBoxCollider>();
        var b = s.GameObject.AddComponent<SpriteButtonController>();
        b.pressedWaitTime = 0.08f;
        return b;
    }
}
