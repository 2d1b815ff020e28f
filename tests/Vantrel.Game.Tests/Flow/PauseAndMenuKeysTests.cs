using System.Numerics;
using System.Reflection;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;
using Vantrel.Game.Progress;
using Vantrel.Game.Tests.Progress;

namespace Vantrel.Game.Tests.Flow;

/// <summary>The game's flow by keys and by focus: the title, the profile panel, a run, its pause, the back key on
/// every screen and the end of a run by quitting.</summary>
public sealed class PauseAndMenuKeysTests : IDisposable
{
    private readonly TitleFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static PauseManager Pause => PauseManager.Instance!;
    private static MenuFocus Focus => MenuFocus.Instance!;
    private static Vector2 Centre => new(225, 400);

    /// <summary>A key in the next frame, then a few frames for the screen to answer (a button's click waits a
    /// little in real time).</summary>
    private void Press(Key k, int frames = 20)
    {
        _f.Input.At(_f.Frame + 1, s =>
        {
            s.TapKey(k);
            // As the window does: Space also taps with finger 0, marked as made by a key.
            if (k == Key.Space) s.TouchDown(0, Centre, fromKey: true);
        });
        if (k == Key.Space) _f.Input.At(_f.Frame + 2, s => s.TouchUp(0, Centre));
        _f.Step(frames);
    }

    private void StartRunByKeys()
    {
        Press(Key.Enter);                   // PLAY (the title's default)
        Assert.True(_f.ProfilePanel.ActiveSelf);
        Assert.Same(_f.Profile.nameButton, Focus.Focused); // no name yet: the name box is the default
        Press(Key.Enter);                   // opens the text entry
        Assert.True(_f.Keyboard.IsOpen);
        _f.TypeAndKey("Ann", Key.Enter);
        _f.Step(3);
        Assert.Equal("Ann", GameSaveData.GetPlayerName());
        Assert.True(_f.ProfilePanel.ActiveSelf);      // the Enter that confirmed the name did not also press OK
        Assert.Same(_f.Profile.okButton, Focus.Focused);
        Press(Key.Enter);                   // OK
        Assert.Equal(MainGameManager.StateType.RUN, CAC.MGM!.ST);
        Assert.False(_f.ProfilePanel.ActiveSelf);
        _f.StepUntil(() => CAC.PM!.GetPlayer(0)!.JumpNo == 0 && Pause.CanPause(), 120);
        _f.Step(40); // the run's start delay
    }

    private static Vantrel.Game.Player.Player Climber => CAC.PM!.GetPlayer(0)!;

    [Fact]
    public void Keys_alone_start_a_run_and_the_back_key_pauses_it_with_game_time_stopped_and_the_menus_running()
    {
        StartRunByKeys();
        Press(Key.Space, 6);
        Assert.Equal(1, Climber.JumpNo);
        _f.StepUntil(() => Climber.JumpNo == 0, 300);
        _f.Step(10);

        Press(Key.Escape, 2);
        Assert.True(Pause.IsPaused);
        Assert.True(Pause.panelRoot!.ActiveSelf);
        Assert.Equal(0f, _f.Engine.Time.TimeScale);
        var pos = Climber.Transform.Position;
        var gameTime = Time.CurrentTime;
        // Space presses the panel's default (RESUME) when it has the focus; move to OPTIONS first.
        Press(Key.Down);
        Assert.Equal("OptionButton", Focus.Focused!.Name);
        Assert.True(Focus.IsShown);
        Press(Key.Enter, 40);
        // The options dialog opens and animates on real time while the game's time stands still.
        Assert.True(_f.Options.IsBtnActive());
        Assert.Equal(pos, Climber.Transform.Position);
        Assert.Equal(gameTime, Time.CurrentTime);
        Press(Key.Escape, 40);
        Assert.False(_f.Options.IsOpen());
        Assert.True(Pause.IsPaused);

        // Back on the panel, its default has the focus again; Space presses it and is no jump.
        Assert.Equal("ResumeButton", Focus.Focused!.Name);
        Press(Key.Space, 30);
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, _f.Engine.Time.TimeScale);
        Assert.Equal(0, Climber.JumpNo);
        Assert.True(Time.CurrentTime > gameTime);
        Press(Key.Space, 4);
        Assert.Equal(1, Climber.JumpNo);

        // The gamepad: start pauses, east (the back key) resumes.
        Press(Key.GamepadStart, 2);
        Assert.True(Pause.IsPaused);
        Press(Key.GamepadEast, 2);
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_a_tap_on_resume_is_no_jump()
    {
        StartRunByKeys();
        _f.Input.At(_f.Frame + 1, s => s.WindowFocused = false);
        _f.Input.At(_f.Frame + 2, s => s.WindowFocused = false);
        _f.Step(3);
        Assert.True(Pause.IsPaused);
        Assert.Equal(1, Pause.PauseCount);
        // Staying unfocused does not pause again; coming back does not resume by itself.
        _f.Input.At(_f.Frame + 1, s => s.WindowFocused = true);
        _f.Step(5);
        Assert.True(Pause.IsPaused);

        var resume = Pause.panelRoot!.Transform.Find("ResumeButton")!.GameObject;
        _f.Tap(resume, 30);
        Assert.False(Pause.IsPaused);
        Assert.Equal(0, Climber.JumpNo);
        Assert.Equal(1, Pause.PauseCount);

        // Minimising pauses too.
        _f.Input.At(_f.Frame + 1, s => s.WindowMinimized = true);
        _f.Step(2);
        Assert.True(Pause.IsPaused);
    }

    [Fact]
    public void The_back_key_on_each_screen()
    {
        // Title: "Quit?"; the back key (NO) stays.
        Press(Key.Escape, 40);
        Assert.True(_f.Dm.IsOpen());
        Assert.Equal(TitleScript.QUIT_TEXT, _f.Dm.mDialogText!.Text);
        Assert.Equal("NO", Focus.Focused is { } f ? f.GetComponent<DMButton>()!.mText!.Text : null);
        Press(Key.Escape, 40);
        Assert.False(_f.Dm.IsOpen());
        Assert.False(_f.Engine.QuitRequested);
        Assert.True(_f.Title.IsActive());

        // Profile panel, and the flag dialog over it: each back key closes the top one.
        Press(Key.Enter);
        Assert.True(_f.ProfilePanel.ActiveSelf);
        _f.Profile.ClickNationalFlag();
        Assert.True(_f.Profile.selectNationalFlagDialog!.ActiveSelf);
        Press(Key.Escape, 2);
        Assert.False(_f.Profile.selectNationalFlagDialog.ActiveSelf);
        Assert.True(_f.ProfilePanel.ActiveSelf);
        Press(Key.Escape, 2);
        Assert.False(_f.ProfilePanel.ActiveSelf);
        Assert.True(_f.Title.IsActive());

        // The options dialog.
        _f.Title.ClickOptionButton();
        _f.Step(40);
        Press(Key.Escape, 40);
        Assert.False(_f.Options.IsOpen());

        // The result screen: back to the title, as on a fresh launch.
        _f.Title.GameStart();
        _f.Step(2);
        CAC.MGM!.GameEnd();
        _f.StepUntil(() => CAC.MGM!.Result is { IsEndProduction: true }, 200);
        Assert.True(CAC.MGM!.Result!.IsActive());
        var oldMgm = CAC.MGM;
        Press(Key.Escape, 2);
        _f.StepUntil(() => CAC.MGM != oldMgm && !_f.Scenes.GetFadeFlg(), 300);
        _f.Step(2);
        Assert.True(_f.Title.rootObj!.ActiveSelf);
        Assert.Equal(MainGameManager.StateType.TITLE, CAC.MGM!.ST);

        // Quit? YES ends the game.
        Press(Key.Escape, 40);
        Press(Key.Left);
        Press(Key.Enter, 40);
        Assert.True(_f.Engine.QuitRequested);
    }

    [Fact]
    public void Every_menu_screen_has_its_default_and_the_arrows_reach_every_button()
    {
        Assert.Equal("PlayButton", Focus.Focused!.Name);
        Assert.False(Focus.IsShown);                  // no frame until a key is used
        Press(Key.Down);
        Assert.Equal("OptionButton", Focus.Focused!.Name);
        Assert.True(Focus.IsShown);
        // The frame stands round the focused button, above it.
        var frame = Focus.frame!;
        var box = MenuFocus.WorldRect(Focus.Focused);
        Assert.True(frame.GameObject.ActiveSelf);
        Assert.Equal(box.Center.X, frame.Transform.Position.X, 0.5f);
        Assert.Equal(box.Center.Y, frame.Transform.Position.Y, 0.5f);
        Assert.True(frame.Dimensions.X > box.Width && frame.Dimensions.Y > box.Height);
        Assert.True(frame.SortingOrder > Focus.Focused.GetComponent<ToolkitRenderer>()!.SortingOrder);
        Press(Key.Down);
        Assert.Equal("DailyButton", Focus.Focused!.Name);
        Press(Key.Tab);                     // Tab goes round the list
        Assert.Equal("PlayButton", Focus.Focused!.Name);
        Press(Key.GamepadDown);             // the D-pad as the arrows
        Assert.Equal("OptionButton", Focus.Focused!.Name);
        Press(Key.GamepadUp);
        Assert.Equal("PlayButton", Focus.Focused!.Name);
        // A tap of the mouse hides the frame again.
        _f.Input.At(_f.Frame + 1, s => s.TouchDown(0, new Vector2(5, 5)));
        _f.Input.At(_f.Frame + 2, s => s.TouchUp(0, new Vector2(5, 5)));
        _f.Step(3);
        Assert.False(Focus.IsShown);

        _f.Title.ClickOptionButton();
        _f.Step(40);
        Assert.Equal("OkButton", Focus.Focused!.Name);
        var seen = new HashSet<string>();
        Press(Key.Left, 2);                 // STATS stands beside OK
        Assert.Equal("StatsButton", Focus.Focused!.Name);
        Press(Key.Right, 2);
        Assert.Equal("OkButton", Focus.Focused!.Name);
        for (var i = 0; i < 7; i++)
        {
            Press(Key.Up, 2);
            seen.Add(Focus.Focused!.Name);
        }
        Assert.Superset(new HashSet<string> { "MusicButton", "SoundButton", "VibrationButton", "GhostsButton", "CloseButton", "OkButton" }, seen);
        Assert.Equal(6, seen.Count);
        _f.Options.ClickCloseBtn();
        _f.Step(40);

        _f.Title.ClickPlayButton();
        _f.Step(2);
        _f.Profile.ClickNationalFlag();
        _f.Step(2);
        Assert.Equal("CloseButton", Focus.Focused!.Name);
        Press(Key.Up, 2);                   // from CLOSE up into the grid of flags
        Assert.StartsWith("Flag", Focus.Focused!.Name);
        var flag = Focus.Focused.Name;
        Press(Key.Right, 2);
        Assert.NotEqual(flag, Focus.Focused!.Name);
        var picked = Focus.Focused!.Name;
        Press(Key.Enter, 20);               // picks that flag and closes the dialog
        Assert.False(_f.Profile.selectNationalFlagDialog!.ActiveSelf);
        Assert.Equal(int.Parse(picked[4..]), GameSaveData.GetPlayerCountry());
    }

    [Fact]
    public void Ok_without_a_name_shakes_the_name_box_and_says_what_is_missing()
    {
        _f.Title.ClickPlayButton();
        _f.Step(2);
        var box = _f.Profile.nameBox!;
        var x = box.LocalPosition.X;
        _f.Title.ClickProfileOKButton();
        Assert.True(_f.Profile.IsShaking);
        Assert.True(_f.Profile.nameMissingText!.GameObject.ActiveInHierarchy);
        Assert.Equal(ProfileScript.NAME_MISSING, _f.Profile.nameMissingText.Text);
        Assert.Equal(MainGameManager.StateType.TITLE, CAC.MGM!.ST);
        var moved = false;
        for (var i = 0; i < 10; i++)
        {
            _f.Step();
            moved |= MathF.Abs(box.LocalPosition.X - x) > 1f;
        }
        Assert.True(moved);
        _f.Step(40);
        Assert.False(_f.Profile.IsShaking);
        Assert.Equal(x, box.LocalPosition.X);
        // A name hides the line.
        _f.Profile.ClickPlayerNameButton();
        _f.TypeAndKey("Bo", Key.Enter);
        _f.Step(2);
        Assert.False(_f.Profile.nameMissingText.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_caret_stands_before_the_placeholder_and_after_the_typed_text()
    {
        _f.Title.ClickPlayButton();
        _f.Step(2);
        _f.Profile.ClickPlayerNameButton();
        _f.Step(2);
        var k = _f.Keyboard;
        var caret = k.caretMesh!.Transform.Position.X;
        var placeholder = k.placeholderMesh!;
        var left = placeholder.Transform.Position.X + placeholder.GetLocalBounds().XMin;
        Assert.True(placeholder.GameObject.ActiveInHierarchy);
        Assert.True(caret < left, $"caret at {caret}, placeholder from {left}");
        _f.TypeAndKey("Mika");
        _f.Step();
        var right = k.textMesh!.Transform.Position.X + k.textMesh.GetLocalBounds().XMax;
        Assert.True(k.caretMesh.Transform.Position.X > right, $"caret at {k.caretMesh.Transform.Position.X}, text to {right}");
    }

    [Theory]
    [InlineData("title")]
    [InlineData("quit")]
    public void A_run_ended_by_quitting_keeps_its_height_and_reports_the_finish(string how)
    {
        _f.Title.GameStart();
        _f.Step(60);
        typeof(Vantrel.Game.Player.PlayerManager).GetField("reachDistance", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(CAC.PM, 12.5f);
        if (how == "title")
        {
            Pause.Pause();
            _f.Step();
            Pause.ClickTitle();
            var oldMgm = CAC.MGM;
            _f.StepUntil(() => CAC.MGM != oldMgm && !_f.Scenes.GetFadeFlg(), 300);
            _f.Step(2);
            Assert.True(_f.Title.rootObj!.ActiveSelf);
            Assert.Equal(StateBaseClass.PAUSE_LEVEL.NONE, StateBaseClass.mPauseFlg);
        }
        else
        {
            _f.Engine.QuitRequested = true;
            _f.Engine.Run();
            Assert.False(CAC.MGM!.IsRunUnrecorded);
        }
        Assert.Equal(12.5f, GameSaveData.GetBestScore());
        // A second quit adds nothing.
        Assert.False(CAC.MGM!.QuitRun());
    }
}
