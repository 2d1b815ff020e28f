/*
 * Opens the shared message dialog with option lists, closes it by tap, back key, button or scene
 * change, and checks layout, buttons and which callbacks ran. Options are alternating keys and
 * values. The fixture supplies the dialog manager, the input and the stepping; opening and closing
 * are animated, so a test has to let the dialog settle before it looks, and wait for the close
 * before it opens the next one. Callbacks only add their name to a list, which therefore shows
 * both the choice and the order.
 */
using System.Numerics;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Tests.Progress;

namespace Vantrel.Game.Tests.Framework.UI;

[Collection("Engine")]
public sealed class MessageDialogTests : IDisposable
{
    private readonly TitleFixture _f = new();
    private readonly List<string> _ran = new();

    public void Dispose() => _f.Dispose();

    private Action Cb(string name) => () => _ran.Add(name);

    [Fact]
    public void An_empty_list_opens_a_plain_centred_dialog_that_a_tap_or_the_back_key_closes()
    {
        var dm = _f.Dm;
        var defaultSize = dm.mDialog!.Dimensions;
        // Both ways of closing run on the same dialog, so the second pass also shows that the
        // first left no size, text or button behind.
        foreach (var close in new Action[] { () => _f.Tap(dm.mDialog.GameObject), _f.BackKey })
        {
            _f.OpenDialogAndSettle();
            Assert.True(dm.IsActive());
            Assert.Equal("", dm.mDialogText!.Text);
            Assert.Equal(defaultSize, dm.mDialog.Dimensions);
            Assert.Empty(dm.mDialogButton);
            Assert.Equal(Vector3.Zero, dm.mDialog.Transform.LocalPosition);
            Assert.True(dm.mTouchBlock!.GameObject.ActiveSelf);
            close();
            _f.StepUntilDialogClosed();
            Assert.False(dm.mTouchBlock.GameObject.ActiveSelf);
            Assert.False(dm.IsActive());
        }
        Assert.Empty(_ran);
    }

    /// <summary>
    /// Texts are joined with commas, so "," means two buttons with empty texts.
    /// </summary>
    public static TheoryData<string, int, bool, string, string> Combinations => new()
    {
        // case, buttons made, whole-dialog button enabled, sprites of the buttons, texts of the buttons
        { "two callbacks", 2, false, "common_yes,common_no", "," },
        { "one callback", 0, true, "", "" },
        { "non_button with three callbacks", 0, true, "", "" },
        { "labels without callbacks", 0, false, "", "" },
        { "a plain label", 1, false, "common_underlay", "Rate now" },
        { "three labels for two callbacks", 2, false, "common_rating_now,common_later", "," },
    };

    /// <summary>
    /// The theory passes only a case name because the member data is static, while the callbacks
    /// need the list of the running test object.
    /// </summary>
    private object?[] ListFor(string c) => c switch
    {
        "two callbacks" => [DM.PARAM_LIST.CALL_BACK, DM.List(Cb("a"), Cb("b"))],
        "one callback" => [DM.PARAM_LIST.CALL_BACK, Cb("a")],
        "non_button with three callbacks" => [DM.PARAM_LIST.CALL_BACK, DM.List(Cb("a"), Cb("b"), Cb("c")), DM.PARAM_LIST.NON_BUTTON, true],
        "labels without callbacks" => [DM.PARAM_LIST.BUTTON_TEXT, DM.List("Yes", "No")],
        "a plain label" => [DM.PARAM_LIST.BUTTON_TEXT, "Rate now", DM.PARAM_LIST.CALL_BACK, Cb("a")],
        "three labels for two callbacks" => [DM.PARAM_LIST.BUTTON_TEXT, DM.List("今すぐ評価", "あとで", "extra"), DM.PARAM_LIST.CALL_BACK, DM.List(Cb("a"), Cb("b"))],
        _ => throw new ArgumentException(c),
    };

    /// <summary>
    /// Two callbacks make two buttons, but a single one without a label makes the whole dialog the
    /// button, as NON_BUTTON does for any number here. Labels without callbacks make no button and
    /// also switch the whole-dialog button off. Surplus labels are dropped. The two known Japanese
    /// labels choose a sprite with its own lettering and leave the text empty; another label is
    /// written on the plain sprite.
    /// </summary>
    [Theory]
    [MemberData(nameof(Combinations))]
    public void Labels_and_callbacks_decide_the_buttons(string c, int buttons, bool whole, string sprites, string texts)
    {
        _f.OpenDialogAndSettle(ListFor(c));
        var dm = _f.Dm;
        Assert.Equal(buttons, dm.mDialogButton.Count);
        Assert.Equal(whole, dm.mDialogWholeButton!.Enabled);
        Assert.Equal(sprites, string.Join(",", dm.mDialogButton.Select(b => b.mTexture!.TextureName)));
        Assert.Equal(buttons == 0 ? "" : texts, string.Join(",", dm.mDialogButton.Select(b => b.mText!.Text)));
        for (var i = 0; i < buttons; i++)
        {
            // Names carry the index, which is also the index of the callback.
            Assert.Equal(DM.BUTTON_BASE_NAME + i, dm.mDialogButton[i].GameObject.Name);
            Assert.Equal(DMButton.BUTTON_WIDTH, dm.mDialogButton[i].GetWidth());
        }
    }

    [Fact]
    public void Closing_a_dialog_without_buttons_runs_every_callback_in_order_and_with_buttons_only_the_pressed_one()
    {
        _f.OpenDialogAndSettle(ListFor("non_button with three callbacks"));
        _f.Dm.ClickDialogButton();
        _f.StepUntilDialogClosed();
        Assert.Equal(["a", "b", "c"], _ran);

        _ran.Clear();
        // Here the whole-dialog button is off, so a tap must leave the dialog open. The back key
        // still closes it, with no callback to run.
        _f.OpenDialogAndSettle(ListFor("labels without callbacks"));
        _f.Tap(_f.Dm.mDialog!.GameObject, 40);
        Assert.True(_f.Dm.IsOpen());
        _f.BackKey();
        _f.StepUntilDialogClosed();
        Assert.Empty(_ran);
    }

    /// <summary>
    /// With n buttons the back key picks index n - 1, so three buttons give "b2". The labels matter
    /// for n = 1, where a callback alone would make no button.
    /// </summary>
    [Theory]
    [InlineData(1, "b0")]
    [InlineData(2, "b1")]
    [InlineData(3, "b2")]
    public void The_back_key_presses_the_last_button(int n, string expected)
    {
        var callbacks = Enumerable.Range(0, n).Select(i => Cb("b" + i)).ToArray();
        var labels = Enumerable.Range(0, n).Select(i => "L" + i).ToArray();
        _f.OpenDialogAndSettle(DM.PARAM_LIST.BUTTON_TEXT, labels, DM.PARAM_LIST.CALL_BACK, callbacks);
        Assert.Equal(n, _f.Dm.mDialogButton.Count);
        _f.BackKey();
        _f.StepUntilDialogClosed();
        Assert.Equal([expected], _ran);
        Assert.Empty(_f.Dm.mDialogButton);
        // After closing, the scene manager's close list must hold no delegate of the dialog, or a
        // later back key could still reach it.
        Assert.Null(SceneManager.Instance!.mLayerCloseList.Find(l => l.Target is DM));
    }

    /// <summary>
    /// DEDUCTION is the closing phase. Once "no" has started it, a press on "yes" must neither mark
    /// that button as clicked nor be accepted by the manager, so one opening gives one answer.
    /// </summary>
    [Fact]
    public void A_real_tap_on_a_button_runs_its_callback_and_a_second_press_while_closing_is_refused()
    {
        _f.OpenDialogAndSettle(DM.PARAM_LIST.CALL_BACK, DM.List(Cb("yes"), Cb("no")));
        var dm = _f.Dm;
        var no = dm.mDialogButton[1];
        _f.Tap(no.GameObject);
        Assert.Equal(DM.DIALOG_STATE.DEDUCTION, dm.State);
        var yes = dm.mDialogButton[0];
        yes.ClickButton();
        Assert.False(yes.mClick);
        Assert.False(dm.ClickButton(0));
        _f.StepUntilDialogClosed();
        Assert.Equal(["no"], _ran);
    }

    [Fact]
    public void A_press_during_the_opening_keeps_the_time_already_elapsed()
    {
        // One callback makes no button object, yet ClickButton(0) is accepted and runs it.
        _f.Dm.OpenDialog(DM.PARAM_LIST.CALL_BACK, Cb("a"));
        // Twelve frames are about 0.2 s, which is still inside the opening; the check for more
        // than 0.15 s leaves some room.
        _f.Step(12);
        Assert.Equal(DM.DIALOG_STATE.EXPAND, _f.Dm.State);
        Assert.True(_f.Dm.ClickButton(0));
        var elapsed = _f.Dm.mScalingTime;
        Assert.True(elapsed > 0.15f);
        // The closing curve starts where the opening stood: it ends sooner than a whole animation.
        var frames = 0;
        while (_f.Dm.State != DM.DIALOG_STATE.CLOSE) { _f.Step(); frames++; }
        // The limit is the rest of the animation in frames, rounded up, plus one. A close that
        // started from zero would take SCALING_TIME * 60 frames and go over it.
        Assert.InRange(frames, 1, (int)MathF.Ceiling((_f.Dm.SCALING_TIME - elapsed) * 60f) + 1);
        Assert.Equal(["a"], _ran);
    }

    /// <summary>
    /// Keys are matched in lower case and numbers become floats, so callers may write CHAR_SIZE
    /// with an int. The second half sends such a list through OpenDialog itself.
    /// </summary>
    [Fact]
    public void Numbers_and_names_are_normalised()
    {
        var dm = _f.Dm;
        var table = dm.CleanArgs(DM.Hash("CHAR_SIZE", 7, "Pos_X", 2.5, "dialog_text", "x")!);
        Assert.Equal(7f, Assert.IsType<float>(table["char_size"]));
        Assert.Equal(2.5f, Assert.IsType<float>(table["pos_x"]));
        _f.OpenDialogAndSettle("DIALOG_TEXT", "Hello", "char_size", 7);
        Assert.Equal("Hello", dm.mDialogText!.Text);
        Assert.Equal(7f, dm.mDialogText.CharacterSize);
    }

    [Fact]
    public void Bad_lists_and_values_are_refused_with_a_message()
    {
        var dm = _f.Dm;
        // Lets the messages through that the checks below look for.
        dm.SHOW_LOG = DM.SHOW_LOG_TYPE.VERVOSE;
        // A key without a value makes the list odd. It is refused before anything is shown, so
        // neither the dialog nor the touch block may be active.
        dm.OpenDialog(DM.PARAM_LIST.DIALOG_TEXT);
        Assert.True(_f.Logged("Tween Error: Hash requires an even number of arguments!"));
        Assert.False(dm.mDialog!.GameObject.ActiveSelf);
        Assert.False(dm.mTouchBlock!.GameObject.ActiveSelf);

        // A value of the wrong type is less serious: the dialog opens, and the option falls back
        // to its default.
        _f.OpenDialogAndSettle(DM.PARAM_LIST.POS_X, "far", DM.PARAM_LIST.CHAR_SIZE, "big");
        Assert.True(_f.Logged("型が違います : far"));
        Assert.Equal(0f, dm.mDialog.Transform.LocalPosition.X);
        Assert.Equal(dm.GetDefDialogTextSize(), dm.mDialogText!.CharacterSize);

        // The dialog is still open, so the second request is refused as a whole and the text stays
        // as it was.
        dm.OpenDialog(DM.PARAM_LIST.DIALOG_TEXT, "second");
        Assert.True(_f.Logged("ダイアログがActive状態"));
        Assert.Equal("", dm.mDialogText.Text);
    }

    [Fact]
    public void The_frame_grows_with_the_text_and_explicit_sizes_win()
    {
        var dm = _f.Dm;
        const string text = "A message that is long enough to measure";
        // This first opening only measures the text, so that the border below can be set relative
        // to it and no font size has to be assumed.
        _f.OpenDialogAndSettle(DM.PARAM_LIST.DIALOG_TEXT, text);
        var measured = dm.mDialogTextShowSize;
        var def = dm.mDefDialogSize;
        dm.ClickDialogButton();
        _f.StepUntilDialogClosed();

        // The text is 40 wider than this border and 500 lower than its height, so the frame must
        // grow by 40 in width and not at all in height.
        dm.DIALOG_RESIZE_BODER = new Vector3(measured.X - 40f, measured.Y + 500f, 0f);
        _f.OpenDialogAndSettle(DM.PARAM_LIST.DIALOG_TEXT, text);
        Assert.Equal(def.X + 40f, dm.mDialog!.Dimensions.X, 3);
        Assert.Equal(def.Y, dm.mDialog.Dimensions.Y, 3);
        dm.ClickDialogButton();
        _f.StepUntilDialogClosed();

        // DIALOG_SIZE beats both the measured text and the separate width, so the 900 has no
        // effect.
        _f.OpenDialogAndSettle(DM.PARAM_LIST.DIALOG_TEXT, text, DM.PARAM_LIST.DIALOG_SIZE, new Vector2(300f, 200f),
            DM.PARAM_LIST.DIALOG_SIZE_W, 900f);
        Assert.Equal(new Vector2(300f, 200f), dm.mDialog.Dimensions);
    }

    /// <summary>
    /// The dialog is placed from the centre, so half of the 720 x 1280 screen is taken off: 100 -
    /// 360 = -260 and 200 - 640 = -440. The collider gets the opposite offset and so stays centred
    /// on the screen while the frame moves.
    /// </summary>
    [Fact]
    public void Positions_are_taken_from_the_lower_left_corner_of_the_logical_screen()
    {
        var cam = GlobalCameraManager.Instance!;
        cam.STANDARD_RESOLUTION = new Vector2(720f, 1280f);
        var dm = _f.Dm;
        _f.OpenDialogAndSettle(DM.PARAM_LIST.POS, new Vector2(100f, 200f));
        Assert.Equal(new Vector3(-260f, -440f, 0f), dm.mDialog!.Transform.LocalPosition);
        Assert.Equal(new Vector2(260f, 440f), dm.mDialogCollider!.Center);
        dm.ClickDialogButton();
        _f.StepUntilDialogClosed();

        // Later groups apply on top of earlier ones.
        _f.OpenDialogAndSettle(DM.PARAM_LIST.POS_X, 100f, DM.PARAM_LIST.POS_Y_L, 5f, DM.PARAM_LIST.POS_H, 0.75f);
        Assert.Equal(new Vector3(-260f, 320f, 0f), dm.mDialog.Transform.LocalPosition);
    }

    /// <summary>
    /// The two buttons lie at equal distances on either side of the centre. The width is given
    /// explicitly, so the text cannot change the spacing.
    /// </summary>
    [Fact]
    public void Buttons_are_spaced_by_the_frame_and_template_widths()
    {
        _f.OpenDialogAndSettle(DM.PARAM_LIST.DIALOG_SIZE_W, 630f, DM.PARAM_LIST.CALL_BACK, DM.List(Cb("a"), Cb("b")),
            DM.PARAM_LIST.DIALOG_TEXT, "Two buttons");
        var b = _f.Dm.mDialogButton;
        Assert.Equal(-125.81f, b[0].Transform.LocalPosition.X, 2);
        Assert.Equal(125.81f, b[1].Transform.LocalPosition.X, 2);
        // The buttons sit BUTTON_UNDER_SPACE + half their height above the frame's bottom edge.
        var dm = _f.Dm;
        Assert.Equal(dm.BUTTON_UNDER_SPACE - dm.mDialog!.Dimensions.Y / 2f + b[0].GetSize().Y / 2f, dm.mButtonAnchor!.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_scene_change_takes_the_dialog_down_without_running_callbacks()
    {
        _f.OpenDialogAndSettle(DM.PARAM_LIST.CALL_BACK, DM.List(Cb("a"), Cb("b")));
        SceneManager.Instance!.NextScene(SceneManager.SceneType.MAIN_GAME);
        // The dialog goes first and the fade ends later. The extra 40 frames after that would
        // expose a callback that runs late.
        _f.StepUntil(() => !_f.Dm.mDialog!.GameObject.ActiveSelf);
        _f.StepUntil(() => !SceneManager.Instance!.GetFadeFlg());
        _f.Step(40);
        Assert.Empty(_ran);
        Assert.Empty(_f.Dm.mDialogButton);
        Assert.False(_f.Dm.IsOpen());
        Assert.False(_f.Dm.mDialog!.GameObject.ActiveSelf);
    }
}
