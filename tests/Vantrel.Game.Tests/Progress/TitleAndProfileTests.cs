/*
 * Drives the title screen, profile panel, options dialog and name entry of a started game through
 * TitleFixture, and tests the text rules of TextEntryKeyboard by itself. The game tests mix real
 * taps and keys with direct calls to the click handlers, then read the outcome from GameSaveData,
 * PlayerPrefs and the panels. Taps and keys are queued for a coming frame, so frames must be
 * stepped before a result is read. The keyboard tests start no game and call the object directly.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Tests.Progress;

[Collection("Engine")]
public sealed class TitleAndProfileTests : IDisposable
{
    private readonly TitleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Opens the name entry, sends the text in one frame and the end key in the next, then steps
    /// two more frames so that the profile can take the result. The entry starts with the stored
    /// name, so the text is added to it and does not replace it.
    /// </summary>
    private void TypeName(string text, Key end = Key.Enter)
    {
        _f.Profile.ClickPlayerNameButton();
        Assert.True(_f.Keyboard.IsOpen);
        _f.TypeAndKey(text);
        _f.TypeAndKey("", end);
        _f.Step(2);
    }

    [Theory]
    [InlineData("Ann", true, "Ann")]       // letters open the name entry and go into it, once
    [InlineData("7", true, "7")]
    [InlineData(" ", false, "")]           // Space presses the focused button; alone it types nothing
    [InlineData("\t", false, "")]
    public void Typing_on_the_profile_panel_opens_the_name_entry_with_what_was_typed(string typed, bool opens, string name)
    {
        // With no confirmed profile, play opens the panel instead of starting the run, which gives
        // the keys below a panel to act on.
        _f.Tap(_f.Title.rootObj!.Transform.Find("PlayButton")!.GameObject);
        Assert.True(_f.ProfilePanel.ActiveSelf);
        Assert.False(_f.Keyboard.IsOpen);

        _f.TypeAndKey(typed);
        _f.Step(2);
        Assert.Equal(opens, _f.Keyboard.IsOpen);
        if (!opens) return;
        _f.TypeAndKey("", Key.Enter);
        _f.Step(2);
        Assert.False(_f.Keyboard.IsOpen);
        Assert.Equal(name, GameSaveData.GetPlayerName());
    }

    [Fact]
    public void The_first_play_asks_for_a_profile_and_its_ok_starts_the_run_once_a_name_is_given()
    {
        var title = _f.Title;
        Assert.True(title.rootObj!.ActiveSelf);
        Assert.False(_f.ProfilePanel.ActiveSelf);

        // A real tap on the play button opens the panel; the run waits.
        _f.Tap(title.rootObj.Transform.Find("PlayButton")!.GameObject);
        Assert.True(_f.ProfilePanel.ActiveSelf);
        Assert.Equal(MainGameManager.StateType.TITLE, CAC.MGM!.ST);

        // Pressing play again draws the country again, each time from 0 to 19.
        var drawn = new HashSet<int>();
        // Twelve even draws from 20 countries would all be equal with a chance of 1 in 20 to the
        // power of 11, so asking for more than one distinct value below is a dependable check.
        for (var i = 0; i < 12; i++)
        {
            title.ClickPlayButton();
            var c = GameSaveData.GetPlayerCountry();
            Assert.InRange(c, 0, TitleScript.RANDOM_COUNTRY_NUM - 1);
            drawn.Add(c);
        }
        Assert.True(drawn.Count > 1);

        // OK with the placeholder does nothing.
        Assert.True(_f.Profile.IsBlankSpace());
        title.ClickProfileOKButton();
        // A refused OK has to leave all three as they were: the panel open, the mode at TITLE and
        // the preference at 0, so that pressing play again still asks for a profile.
        Assert.True(_f.ProfilePanel.ActiveSelf);
        Assert.True(GameSaveData.CheckSelectMainGameMode(GameSaveData.MainGameMode.TITLE));
        Assert.Equal(0, PlayerPrefs.GetInt(TitleScript.PREF_OPEN_PROFILE));

        TypeName("Mika");
        Assert.Equal("Mika", GameSaveData.GetPlayerName());
        title.ClickProfileOKButton();
        Assert.False(_f.ProfilePanel.ActiveSelf);
        Assert.False(title.rootObj.ActiveSelf);
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM.ST);
        Assert.True(GameSaveData.CheckSelectMainGameMode(GameSaveData.MainGameMode.MAIN));
        // The accepted OK stores 1 here, and with that value a later press of play starts the run
        // without showing the panel.
        Assert.Equal(1, PlayerPrefs.GetInt(TitleScript.PREF_OPEN_PROFILE));

        // The next load of the scene in this run skips the title.
        var oldMgm = CAC.MGM;
        SceneManager.Instance!.NextScene(SceneManager.SceneType.MAIN_GAME);
        // Both conditions are needed. The fade flag can be false before the change of scene has
        // begun, and a new manager alone does not mean that the fade is over.
        _f.StepUntil(() => !SceneManager.Instance!.GetFadeFlg() && CAC.MGM != oldMgm);
        _f.Step(2);
        Assert.False(_f.Title.rootObj!.ActiveSelf);
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM!.ST);
    }

    [Fact]
    public void After_a_confirmed_profile_play_starts_at_once_and_keeps_the_country()
    {
        // Stands for a profile confirmed earlier. Play then goes straight to RUN and skips the
        // random draw, which would replace the 7 in 19 of 20 cases.
        PlayerPrefs.SetInt(TitleScript.PREF_OPEN_PROFILE, 1);
        GameSaveData.SetPlayerCountry(7, false);
        _f.Title.ClickPlayButton();
        Assert.False(_f.ProfilePanel.ActiveSelf);
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM!.ST);
        Assert.Equal(7, GameSaveData.GetPlayerCountry());
    }

    [Fact]
    public void A_name_of_spaces_is_stored_empty_and_leaves_the_placeholder()
    {
        _f.Title.ClickPlayButton();
        // Three spaces count as no name: an empty string is stored, the label goes back to the
        // placeholder at half opacity, and OK is refused as it is before a name is typed.
        TypeName("   ");
        Assert.Equal("", GameSaveData.GetPlayerName());
        Assert.Equal(ProfileScript.PLACEHOLDER, _f.Profile.nameText!.Text);
        Assert.Equal(0.5f, _f.Profile.nameText.Color.A);
        _f.Title.ClickProfileOKButton();
        Assert.True(_f.ProfilePanel.ActiveSelf);
    }

    [Fact]
    public void A_cancelled_keyboard_changes_nothing_and_the_limit_keeps_five_characters()
    {
        GameSaveData.SetPlayerName("Ann", false);
        _f.Title.ClickPlayButton();
        Assert.Equal("Ann", _f.Profile.nameText!.Text);

        // Escape comes after Bob has been typed, so this shows that the typed text is dropped, not
        // merely that nothing was entered.
        TypeName("Bob", Key.Escape);
        Assert.False(_f.Keyboard.IsOpen);
        Assert.Equal("Ann", GameSaveData.GetPlayerName());
        Assert.Equal("Ann", _f.Profile.nameText.Text);
        // The back key went to the keyboard, not to a layer below it.
        Assert.True(_f.ProfilePanel.ActiveSelf);

        // The limit counts the name already there: Ann takes three of the five places, so only the
        // first two letters of xandra fit.
        TypeName("xandra");
        Assert.Equal("Annxa", GameSaveData.GetPlayerName());
        Assert.Equal(1f, _f.Profile.nameText.Color.A);
        // The same input is taken once: a later name written elsewhere is not overwritten by it.
        GameSaveData.SetPlayerName("Zed", false);
        _f.Step(5);
        Assert.Equal("Zed", GameSaveData.GetPlayerName());
    }

    [Fact]
    public void A_stored_country_beyond_the_buttons_shows_flag_zero_and_a_pick_moves_the_frame()
    {
        GameSaveData.SetPlayerCountry(99, false);
        _f.Title.ClickPlayButton();
        // Play has just drawn a random country over the first 99, so it is written again. Hiding
        // and showing the panel then makes it read the stored value anew.
        GameSaveData.SetPlayerCountry(99, false);
        _f.ProfilePanel.SetActive(false);
        _f.ProfilePanel.SetActive(true);
        var p = _f.Profile;
        Assert.Equal(ProfileScript.FLAG_SPRITE_BASE + "0", p.nationalFlagSprite!.SpriteName);
        Assert.Same(p.nationalFlagButton[0].Transform, p.nationalFlagSelectFlame!.Transform.Parent);
        // Falling back to flag 0 affects the display only; the stored 99 stays until a flag is
        // picked.
        Assert.Equal(99, GameSaveData.GetPlayerCountry());
        // The random draw gives 0 to 19, so at least 20 buttons are needed for each drawn country
        // to have its own.
        Assert.True(p.nationalFlagButton.Length >= 20);

        p.ClickNationalFlag();
        Assert.True(p.selectNationalFlagDialog!.ActiveSelf);
        _f.Tap(p.nationalFlagButton[13]);
        Assert.False(p.selectNationalFlagDialog.ActiveSelf);
        Assert.Equal(13, GameSaveData.GetPlayerCountry());
        Assert.Equal(ProfileScript.FLAG_SPRITE_BASE + "13", p.nationalFlagSprite.SpriteName);
        var frame = p.nationalFlagSelectFlame.Transform;
        Assert.Same(p.nationalFlagButton[13].Transform, frame.Parent);
        // The frame is a child of the picked button, so zero X and Y centre it there. Z is not
        // compared, which leaves its depth free.
        Assert.Equal(0f, frame.LocalPosition.X);
        Assert.Equal(0f, frame.LocalPosition.Y);
    }

    [Fact]
    public void The_options_open_from_the_title_and_block_its_buttons()
    {
        _f.Tap(_f.Title.rootObj!.Transform.Find("OptionButton")!.GameObject);
        Assert.True(_f.Options.IsOpen());
        _f.StepUntil(() => _f.Options.IsBtnActive(), 120);
        // The tap goes to the play button's screen position while the options are up. If it got
        // through, the profile panel would open, since no profile is confirmed yet.
        _f.Tap(_f.Title.rootObj.Transform.Find("PlayButton")!.GameObject);
        Assert.False(_f.ProfilePanel.ActiveSelf);
        Assert.Equal(MainGameManager.StateType.TITLE, CAC.MGM!.ST);

        _f.Tap(_f.Options.seButton!.GameObject);
        Assert.Equal(OptionDialog.PAD_OFF, _f.Options.seButton.TextureName);
        _f.Tap(_f.Options.dialog!.Transform.Find("OkButton")!.GameObject);
        _f.StepUntil(() => !_f.Options.IsOpen(), 120);
    }
}

public sealed class TextEntryKeyboardTests
{
    /// <summary>
    /// The rows show three rules. The limit includes the start text, and 0 means no limit. Control
    /// characters such as tab are dropped. An emoji counts as one character although it takes two
    /// UTF-16 units, so six emoji under a limit of 5 leave five whole ones.
    /// </summary>
    [Theory]
    [InlineData("", "Mika", 5, "Mika")]
    [InlineData("", "Alexandra", 5, "Alexa")]
    [InlineData("Ann", "xandra", 5, "Annxa")]
    [InlineData("", "a\tb\u0001c", 0, "abc")]
    [InlineData("", "😀😀😀😀😀😀", 5, "😀😀😀😀😀")]
    public void Typing_takes_printable_characters_up_to_the_limit(string start, string typed, int limit, string expected)
    {
        var k = new TextEntryKeyboard(new KeyboardRequest(start, 0, false, false, false, false, ""));
        k.CharacterLimit = limit;
        k.Type(typed);
        Assert.Equal(expected, k.Text);
        Assert.Equal(KeyboardStatus.Visible, k.Status);
    }

    [Fact]
    public void Backspace_removes_one_character_and_the_ends_freeze_the_text()
    {
        var k = new TextEntryKeyboard(new KeyboardRequest("Mi😀", 0, false, false, false, false, ""));
        // One call removes both UTF-16 units of the emoji; taking only one would leave half a
        // character behind Mi. The result tells whether anything was removed, so empty text gives
        // false.
        Assert.True(k.Backspace());
        Assert.Equal("Mi", k.Text);
        k.Done();
        Assert.False(k.Active);
        // Whichever end comes first is final: after Done, typing is refused and Cancel changes
        // neither the status nor the text.
        Assert.False(k.Type("x"));
        k.Cancel();
        Assert.Equal(KeyboardStatus.Done, k.Status);
        Assert.Equal("Mi", k.Text);
        var empty = new TextEntryKeyboard(new KeyboardRequest("", 0, false, false, false, false, ""));
        Assert.False(empty.Backspace());
    }
}
