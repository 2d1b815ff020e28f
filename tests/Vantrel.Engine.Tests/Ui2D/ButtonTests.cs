/*
 * Feeds scripted touches to an engine with a 750 x 1334 screen and checks which ToolkitButton
 * takes a press, when it clicks and how its scale moves. Button creates a panel with a collider
 * and points its message at the one Receiver, which logs each call with its frame number. Tests
 * set Down or Up on _touch and then run frames, because a touch takes effect only when the engine
 * steps. Times are counted at about 60 frames a second.
 */
using System.Numerics;
using Vantrel.Engine.Ui2D;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tests.Ui2D;

[Collection("Engine")]
public sealed class ButtonTests : Ui2DTestBase
{
    /// <summary>
    /// Its methods are called by name: ButtonClick is what a button sends when MessageName is left
    /// alone, Other is chosen by setting it.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<(string what, int frame)> Calls = new();
        public void ButtonClick() => Calls.Add(("click", Time.FrameCount));
        public void Other() => Calls.Add(("other", Time.FrameCount));
    }

    private readonly ScriptedTouch _touch = new();
    private readonly Receiver _receiver;

    public ButtonTests() : base(750, 1334)
    {
        Engine.AddInputSource(_touch);
        AddCamera();
        _receiver = new GameObject("Receiver").AddComponent<Receiver>();
    }

    /// <summary>A 200 x 100 button centred at (x, y), z given, sending to the receiver.</summary>
    private ToolkitButton Button(string name, float x, float y, float z = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        var s = go.AddComponent<ToolkitSlicedSprite>();
        s.SetSprite(Atlas, "panel");
        // A button at (300, 600) therefore covers x from 200 to 400 and y from 550 to 650, which
        // decides what the touch points below hit.
        s.Dimensions = new Vector2(200, 100);
        go.AddComponent<UiBoxCollider>();
        var b = go.AddComponent<ToolkitButton>();
        b.Target = _receiver.GameObject;
        return b;
    }

    /// <summary>
    /// Returns one frame after the release is set. The click may come later, after PressedWaitTime,
    /// so callers run more frames before they check.
    /// </summary>
    private void Tap(Vector2 down, Vector2 up, int holdFrames = 2)
    {
        _touch.Down = down;
        Frames(holdFrames);
        _touch.Up = up;
        Frames(1);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button()
    {
        var a = Button("A", 200, 600);
        var b = Button("B", 500, 600);
        // With no wait, the ten frames run before each check are enough for a click to arrive.
        a.PressedWaitTime = 0;
        b.PressedWaitTime = 0;
        Frames(1);

        Tap(new(200, 600), new(210, 620));  // press and release on A
        Tap(new(200, 600), new(500, 600));  // press on A, release on B
        Tap(new(500, 900), new(500, 600));  // press on nothing, release on B
        Tap(new(500, 600), new(700, 900));  // press on B, release off it
        Frames(10);
        Assert.Equal(1, a.ClickCount);
        Assert.Equal(0, b.ClickCount);
        // One message in total: none of the three broken press and release pairs reached the
        // receiver.
        Assert.Single(_receiver.Calls);

        // A press and a release that arrive within one frame still click.
        _touch.Down = new(500, 600);
        _touch.Up = new(500, 600);
        Frames(10);
        Assert.Equal(1, b.ClickCount);

        // A disabled button ignores touches.
        b.Enabled = false;
        Tap(new(500, 600), new(500, 600));
        Frames(10);
        Assert.Equal(1, b.ClickCount);
    }

    [Fact]
    public void Only_the_top_most_button_under_the_touch_takes_it_and_a_bare_collider_blocks()
    {
        // A smaller z is nearer. Back and Front cover the same area and Later spans x from 300 to
        // 500, so x = 350 lies on all three.
        var back = Button("Back", 300, 600, z: 1);
        var front = Button("Front", 300, 600, z: 0);
        var later = Button("Later", 400, 600, z: 1);
        foreach (var b in new[] { back, front, later }) b.PressedWaitTime = 0;
        Frames(1);
        Tap(new(350, 600), new(350, 600)); // on all three: the nearest takes it
        Frames(10);
        Assert.Equal((0, 1, 0), (back.ClickCount, front.ClickCount, later.ClickCount));

        // At the same depth the one drawn later (later in the hierarchy) is on top.
        front.GameObject.SetActive(false);
        Tap(new(350, 600), new(350, 600));
        Frames(10);
        Assert.Equal((0, 1, 1), (back.ClickCount, front.ClickCount, later.ClickCount));
        front.GameObject.SetActive(true);

        // A collider without a button drawn above (a touch block) swallows the touch.
        var block = new GameObject("Block");
        // Centred on the screen and as large as it, at a z nearer than Front's 0.
        block.Transform.LocalPosition = new Vector3(375, 667, -5);
        block.AddComponent<UiBoxCollider>().Size = new Vector2(750, 1334);
        Tap(new(300, 600), new(300, 600));
        Frames(10);
        // Still the one click from the first tap, although Front is active again and under the
        // touch.
        Assert.Equal(1, front.ClickCount);
        Assert.Same(block.GetComponent<UiBoxCollider>(), Engine.GetSystem<Ui2DSystem>().HitTest(new Vector2(300, 600)));
    }

    [Fact]
    public void Press_feedback_grows_over_the_scale_time_and_the_message_follows_the_wait()
    {
        var b = Button("B", 300, 600);
        b.TargetScale = 1.2f;
        b.ScaleTime = 0.1f;        // 6 frames
        b.PressedWaitTime = 0.25f; // 15 frames
        b.MessageName = "Other";
        // Starts from a scale other than 1 to show that TargetScale multiplies the button's own
        // scale: 2 * 1.2 gives 2.4.
        b.Transform.LocalScale = new Vector3(2, 2, 1);
        var clicked = 0;
        b.Clicked += _ => clicked++;
        Frames(1);

        _touch.Down = new(300, 600);
        // This frame only registers the press; growth is counted from the next one, so three more
        // frames give 1.1 and six give 1.2.
        Frames(1);
        Assert.True(b.IsPressed);
        Frames(3);
        Near(2 * 1.1f, b.Transform.LocalScale.X, 0.01f); // half-way after 3 of 6 frames
        Frames(3);
        Near(2 * 1.2f, b.Transform.LocalScale.X, 1e-4f);
        Frames(5);
        Near(2 * 1.2f, b.Transform.LocalScale.X, 1e-4f); // stays grown while held
        Assert.Empty(_receiver.Calls);

        _touch.Up = new(300, 600);
        // The release is handled in the next step, hence the added one.
        var releaseFrame = Engine.Time.FrameCount + 1;
        // One frame short of the 15-frame wait, so the click is pending: no message yet, but
        // IsBusy is set.
        Frames(14);
        Assert.Empty(_receiver.Calls);
        Assert.True(b.IsBusy);
        Frames(2);
        var (what, frame) = Assert.Single(_receiver.Calls);
        Assert.Equal("other", what);
        Assert.InRange(frame - releaseFrame, 15, 16);
        Assert.Equal(1, clicked);
        // More than the six frames that shrinking takes.
        Frames(7);
        Near(2, b.Transform.LocalScale.X, 1e-4f); // back to its own scale
        Assert.False(b.IsBusy);
        Assert.Equal(1f, b.Transform.LocalScale.Z);
    }

    [Fact]
    public void Sliding_off_while_held_shrinks_back_and_releasing_there_does_not_click()
    {
        var b = Button("B", 300, 600);
        // Zero scale time makes the size jump at once. TargetScale is not set here, so the 1.1
        // checked below is its default.
        b.ScaleTime = 0;
        Frames(1);
        _touch.Down = new(300, 600);
        Frames(2);
        Near(1.1f, b.Transform.LocalScale.X, 1e-4f);
        // A new Down position without an Up in between moves the held touch.
        _touch.Down = new(600, 1000);
        Frames(2);
        Near(1f, b.Transform.LocalScale.X, 1e-4f);
        _touch.Up = new(600, 1000);
        // Long enough for a delayed click to show up if the release had wrongly started one.
        Frames(30);
        Assert.Equal(0, b.ClickCount);
        Assert.False(b.IsPressed);
    }

    private sealed class KeyTap : IInputSource
    {
        public int Frame = -1;
        public Vector2 At;

        /// <summary>
        /// Presses on Frame and releases one frame later. The test is for equality, so Frame must
        /// be set before that frame is stepped. The fromKey mark is what tells this press from a
        /// finger's at the same spot.
        /// </summary>
        public void Feed(GameEngine engine, InputState input)
        {
            if (engine.Time.FrameCount == Frame) input.TouchDown(0, At, fromKey: true);
            if (engine.Time.FrameCount == Frame + 1) input.TouchUp(0, At);
        }
    }

    [Fact]
    public void A_key_made_tap_presses_no_button_and_a_click_from_a_key_does_what_a_tap_does()
    {
        var a = Button("A", 200, 600);
        a.PressedWaitTime = 0;
        var keys = new KeyTap { At = new Vector2(200, 600) };
        Engine.AddInputSource(keys);
        Frames(1);
        // Aims at the next step, since the current frame has already taken its input.
        keys.Frame = Time.FrameCount + 1;
        Frames(20);
        Assert.Empty(_receiver.Calls);
        Assert.Equal(0, a.ClickCount);

        Assert.True(a.Click());
        // The refused call is dropped, not queued: after 20 frames there is still one message and
        // one click.
        Assert.False(a.Click()); // busy with that click
        Frames(20);
        Assert.Single(_receiver.Calls);
        Assert.Equal(1, a.ClickCount);
        a.Enabled = false;
        // Disabling blocks Click as well as touches, and the false result tells the caller that
        // nothing was started.
        Assert.False(a.Click());
    }
}
