/*
 * Plays through the review prompt, the options dialog and the toast on a title scene supplied by
 * TitleFixture. Tests open a dialog, step frames until it accepts input, press a button or the
 * back key, and step again until it has closed. That order matters because dialogs open and close
 * over several frames. Results are read from the dialog objects, from stored preferences and from
 * the fixture's list of opened addresses.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;
using Vantrel.Game.Shared;
using Vantrel.Game.Tests.Progress;

namespace Vantrel.Game.Tests.Framework.UI;

[Collection("Engine")]
public sealed class SimpleDialogTests : IDisposable
{
    private readonly TitleFixture _f = new();

    public void Dispose()
    {
        // The override is static and is set by the vibration test, so it must not reach the next
        // test.
        VibrationManager.SupportOverride = null;
        _f.Dispose();
    }

    /// <summary>
    /// Button 1 is "Not now". The dialog already counts as open while it is still appearing, so the
    /// click waits for the OPEN state.
    /// </summary>
    private void AnswerLater()
    {
        Assert.True(_f.Dm.IsOpen());
        _f.StepUntil(() => _f.Dm.State == DM.DIALOG_STATE.OPEN, 120);
        Assert.True(_f.Dm.ClickButton(1));
        _f.StepUntilDialogClosed();
    }

    /// <summary>
    /// Calls are counted in the preferences, and the prompt appears at count 3 and at multiples of
    /// 10. Each shown prompt is answered before the next call, because a call made under an open
    /// dialog would not be counted.
    /// </summary>
    [Fact]
    public void The_review_prompt_shows_at_the_third_and_every_tenth_call_until_the_player_rates()
    {
        var shown = new List<int>();
        for (var call = 1; call <= 31; call++)
        {
            if (!ReviewDialog.Show()) continue;
            shown.Add(call);
            Assert.True(ReviewDialog.IsOpen());
            Assert.Equal(ReviewDialog.TEXT_EN, _f.Dm.mDialogText!.Text);
            Assert.Equal(["Rate now", "Not now"], _f.Dm.mDialogButton.Select(b => b.mText!.Text));
            Assert.Equal(new System.Numerics.Vector2(630f, 550f), _f.Dm.mDialog!.Dimensions);
            AnswerLater();
            Assert.False(ReviewDialog.IsOpen());
        }
        Assert.Equal([3, 10, 20, 30], shown);
        Assert.Empty(_f.Opened);

        // Calls while a message dialog is open are not counted.
        _f.OpenDialogAndSettle(DM.PARAM_LIST.DIALOG_TEXT, "busy");
        for (var i = 0; i < 20; i++) Assert.False(ReviewDialog.Show());
        // Still 31 after twenty refused calls, so the next prompt is due at 40: calls 32 to 39
        // return false and the one after them shows it.
        Assert.Equal(31, PlayerPrefs.GetInt(ReviewDialog.CountKey));
        _f.Dm.ClickDialogButton();
        _f.StepUntilDialogClosed();

        // "Rate now" opens the store page once and ends the prompts.
        for (var call = 32; call < 40; call++) Assert.False(ReviewDialog.Show());
        Assert.True(ReviewDialog.Show());
        _f.StepUntil(() => _f.Dm.State == DM.DIALOG_STATE.OPEN, 120);
        _f.Dm.ClickButton(0);
        _f.StepUntilDialogClosed();
        Assert.Equal([Define.URL_ANDROID_STORE], _f.Opened);
        Assert.Equal(1, PlayerPrefs.GetInt(ReviewDialog.FlagKey));
        Assert.False(ReviewDialog.IsOpen());
        for (var i = 0; i < 30; i++) Assert.False(ReviewDialog.Show());
        // Once the flag is set the counter stands still too: thirty more calls leave it at 40.
        Assert.Equal(40, PlayerPrefs.GetInt(ReviewDialog.CountKey));
    }

    [Fact]
    public void The_back_key_on_the_review_prompt_is_not_now()
    {
        // With 9 stored, the next call is the tenth and shows the prompt at once.
        PlayerPrefs.SetInt(ReviewDialog.CountKey, 9);
        Assert.True(ReviewDialog.Show());
        _f.StepUntil(() => _f.Dm.State == DM.DIALOG_STATE.OPEN, 120);
        _f.BackKey();
        _f.StepUntilDialogClosed();
        Assert.False(ReviewDialog.IsOpen());
        Assert.Empty(_f.Opened);
        // The flag stays 0, so the prompt will come again at a later count.
        Assert.Equal(0, PlayerPrefs.GetInt(ReviewDialog.FlagKey));
    }

    [Fact]
    public void The_store_opener_refuses_what_is_not_a_web_address()
    {
        // The first is a well-formed address with another scheme, the second no address at all;
        // both must return false.
        Assert.False(ReviewDialog.OpenWithDesktop("file:///etc/passwd"));
        Assert.False(ReviewDialog.OpenWithDesktop("; rm -rf /"));
        Assert.StartsWith("https://", Define.URL_ANDROID_STORE);
    }

    /// <summary>
    /// IsOpen is true right after the click, but the buttons react only once the opening has
    /// finished, so callers get the dialog when it can be pressed.
    /// </summary>
    private OptionDialog OpenOptions()
    {
        var o = _f.Options;
        _f.Title.ClickOptionButton();
        Assert.True(o.IsOpen());
        _f.StepUntil(() => o.IsBtnActive(), 120);
        return o;
    }

    [Fact]
    public void The_back_key_closes_the_options_but_not_while_they_are_opening()
    {
        var o = _f.Options;
        _f.Title.ClickOptionButton();
        // Three frames land in the middle of the opening animation. The key pressed there is
        // dropped, not kept for later: the dialog finishes opening at full scale and needs a
        // second press to close.
        _f.Step(3);
        Assert.True(o.IsDialogAnimation);
        _f.BackKey();
        _f.StepUntil(() => !o.IsDialogAnimation, 120);
        Assert.True(o.IsOpen());
        Assert.Equal(1f, o.dialog!.Transform.LocalScale.X, 3);

        _f.BackKey();
        Assert.True(o.IsDialogAnimation);
        _f.StepUntil(() => !o.IsOpen(), 120);
        Assert.False(o.backGround!.GameObject.ActiveSelf);
        Assert.False(o.IsActive());
    }

    [Fact]
    public void The_options_show_the_best_score_and_the_stored_flags()
    {
        // Score and effects flag are set before the dialog opens, since the test checks what it
        // shows on opening. The score appears with a group separator and one decimal, so 12345.67
        // reads 12,345.7.
        GameSaveData.SetBestScore(12345.67f, false);
        AudioManager.Instance!.SetSeFlg(false);
        var o = OpenOptions();
        Assert.Equal("12,345.7", o.highScore!.Text);
        Assert.Equal(OptionDialog.PAD_ON, o.bgmButton!.TextureName);
        Assert.Equal(OptionDialog.PAD_OFF, o.seButton!.TextureName);
        Assert.Equal(OptionDialog.PAD_OFF, o.vibeButton!.TextureName);
    }

    [Fact]
    public void Turning_effects_off_stops_the_playing_ones_and_silences_the_click()
    {
        var audio = AudioManager.Instance!;
        var o = OpenOptions();
        audio.SePlay(AudioManager.SE_INDEX.COIN, true);
        _f.Step(2);
        Assert.True(audio.IsSePlaying(AudioManager.SE_INDEX.COIN));

        o.ClickToggleButton(OptionDialog.ButtonType.SE);
        _f.Step(3);
        Assert.False(audio.IsSeFlg());
        // The default of 1 makes a 0 proof that the switch was really stored.
        Assert.Equal(0, PlayerPrefs.GetInt(AudioManager.PREF_SE_FLG, 1));
        Assert.Equal(OptionDialog.PAD_OFF, o.seButton!.TextureName);
        Assert.False(audio.IsSePlaying(AudioManager.SE_INDEX.COIN));
        // The click sound follows the new state of the flag: switching off is silent, switching on
        // is heard.
        Assert.False(audio.IsSePlaying(AudioManager.SE_INDEX.BUTTON_COMMON));

        o.ClickToggleButton(OptionDialog.ButtonType.SE);
        _f.Step(3);
        Assert.True(audio.IsSeFlg());
        Assert.True(audio.IsSePlaying(AudioManager.SE_INDEX.BUTTON_COMMON));
    }

    [Fact]
    public void The_music_button_switches_the_music_flag()
    {
        var o = OpenOptions();
        o.ClickToggleButton(OptionDialog.ButtonType.BGM);
        Assert.False(AudioManager.Instance!.IsBgmFlg());
        Assert.Equal(OptionDialog.PAD_OFF, o.bgmButton!.TextureName);
    }

    /// <summary>
    /// Without support the press changes no setting and only shows the toast; once the override
    /// reports support, the same press flips the stored flag and shows none.
    /// </summary>
    [Fact]
    public void Vibration_on_a_device_without_it_explains_in_a_toast_that_takes_no_tap()
    {
        var o = OpenOptions();
        var before = GameSaveData.IsPlayVibe();
        o.ClickToggleButton(OptionDialog.ButtonType.VIBE);
        Assert.Equal("Your device\nis not supported.", _f.Toast.Current);
        Assert.False(_f.Dm.IsOpen());
        Assert.Equal(before, GameSaveData.IsPlayVibe());
        // The toast is no layer and no touch box: the options still take the next press at once.
        Assert.True(o.IsBtnActive());
        Assert.Empty(_f.Toast.GetComponentsInChildren<UiBoxCollider>(true));
        // It fades on real time, also while the game's time stands still (over the pause panel).
        StateBaseClass.SetPauseFlg(StateBaseClass.PAUSE_LEVEL.GAME);
        _f.StepUntil(() => _f.Toast.Current is null, 600);
        StateBaseClass.SetPauseFlg(StateBaseClass.PAUSE_LEVEL.NONE);
        Assert.Null(_f.Toast.Current);

        VibrationManager.SupportOverride = () => true;
        o.ClickToggleButton(OptionDialog.ButtonType.VIBE);
        Assert.Null(_f.Toast.Current);
        Assert.Equal(!before, GameSaveData.IsPlayVibe());
    }

    /// <summary>
    /// The button opens a copy of its template, so the fixture's own dialog stays untouched. After
    /// closing, the copy is destroyed and the reference cleared, and the next press makes another
    /// one.
    /// </summary>
    [Fact]
    public void The_option_button_makes_a_fresh_dialog_and_destroys_it_after_closing()
    {
        var holder = new GameObject("OptionButtonHolder");
        var button = holder.AddComponent<OptionButton>();
        button.dialogTemplate = _f.Options;
        button.OpenDialog();
        var first = button.dialog!;
        Assert.NotSame(_f.Options, first);
        _f.StepUntil(() => first.IsBtnActive(), 120);
        first.ClickCloseBtn();
        _f.StepUntil(() => !first.Alive(), 120);
        Assert.Null(button.dialog);
        button.OpenDialog();
        Assert.True(button.dialog.Alive());
        Assert.NotSame(first, button.dialog);
    }

    [Fact]
    public void Three_toasts_in_one_frame_follow_each_other()
    {
        var t = _f.Toast;
        t.ShowToast("one");
        t.ShowToast("two");
        t.ShowToast("three");
        // One message takes a fade in, a stay and a fade out. If FADE_TIME were 0.5 and
        // FADE_INTERVAL 1, a cycle would last 2 seconds and the midpoints would fall at 1, 3 and 5
        // seconds.
        var cycle = 2f * t.FADE_TIME + t.FADE_INTERVAL;
        var seen = new List<string>();
        float peak = 0f;
        var midChecks = 0;
        // Three cycles at 60 frames per second, plus half a second for the last fade to end.
        for (var frame = 0; frame < (int)(3 * cycle * 60f) + 30; frame++)
        {
            _f.Step();
            // A name is added only when it differs from the last one, so the list shows the order
            // of messages, not their frames.
            if (t.Current is { } c && (seen.Count == 0 || seen[^1] != c)) seen.Add(c);
            peak = MathF.Max(peak, t.mBackFade!.Color.A);
            var time = (frame + 1) / 60f;
            // Halfway through each message's stay it is fully shown.
            for (var k = 0; k < 3; k++)
            {
                var mid = k * cycle + t.FADE_TIME + t.FADE_INTERVAL / 2f;
                // The window is one frame wide, so at most one frame matches per message; the
                // count of 3 after the loop proves that no midpoint was skipped.
                if (MathF.Abs(time - mid) < 0.5f / 60f)
                {
                    Assert.Equal(new[] { "one", "two", "three" }[k], t.mToastText!.Text);
                    Assert.Equal(t.FADE_ALPHA, t.mBackFade.Color.A, 3);
                    Assert.Equal(1f, t.mToastText.Color.A, 3);
                    midChecks++;
                }
            }
        }
        Assert.Equal(3, midChecks);
        Assert.Equal(["one", "two", "three"], seen);
        Assert.Null(t.Current);
        Assert.Equal(0f, t.mBackFade!.Color.A);
        // The highest opacity equals that of a single message, so queued toasts do not add up.
        Assert.Equal(t.FADE_ALPHA, peak, 3);
    }
}
