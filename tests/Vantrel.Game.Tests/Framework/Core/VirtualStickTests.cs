/*
 * Checks the on-screen controller: the left half of the screen acts as a movement stick, the right
 * half detects taps. The constructor builds a small scene with a touch manager, the controller and
 * its stick objects, plus a Driver that calls UpdateMethod once per frame. Each test feeds touches
 * through FrameInput, whose Step runs the given action inside that same frame, and then reads the
 * controller or the knob. A touch stays down across steps until TouchUp is written.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Game.Tests.Framework.Core;

[Collection("Engine")]
public sealed class VirtualStickTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });
    private readonly FrameInput _in;
    private readonly ControllerManager _cm;
    private readonly GameObject _back, _knob, _root;

    public VirtualStickTests()
    {
        _in = new FrameInput(_engine);
        // The stick reads the touches through the scene's touch manager; without a UI camera its units are pixels.
        new GameObject("touch").AddComponent<TouchManager>();
        var go = new GameObject("controller");
        _root = new GameObject("root", go.Transform);
        // The knob is a child of the back, so its local position is the offset from the stick's
        // centre.
        _back = new GameObject("back", _root.Transform);
        _knob = new GameObject("knob", _back.Transform);
        _cm = go.AddComponent<ControllerManager>();
        _cm.rootObj = _root;
        _cm.stickObj[0].back = _back;
        _cm.stickObj[0].stick = _knob;
        go.AddComponent<Driver>().cm = _cm;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Runs the controller's UpdateMethod in the engine's update phase, after that frame's input
    /// has been fed; the assertions after a Step rely on this.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public ControllerManager? cm;
        protected override void Update() => cm!.UpdateMethod();
    }

    private static Vector2 P(float x, float y) => new(x, y);

    [Fact]
    public void A_left_finger_becomes_the_stick_at_ten_units_and_the_knob_first_snaps_to_the_centre()
    {
        // Starts with the back hidden. The deflection theory leaves it active, and there the knob
        // is already displaced in the frame the stick takes hold.
        _back.SetActive(false);
        _knob.Transform.LocalPosition = new Vector3(40, 30, 5);
        _in.Step(i => i.TouchDown(0, P(100, 400)));
        // A move of 9 units stays below the threshold of 10, so no stick exists yet and the knob
        // is untouched.
        _in.Step(i => i.TouchDown(0, P(109, 400)));
        Assert.False(_cm.IsMove(0));
        Assert.Equal(0f, _cm.GetMoveLength(0));
        Assert.Equal(Vector3.Zero, _cm.GetMoveDir(0));
        Assert.Equal(new Vector3(40, 30, 5), _knob.Transform.LocalPosition);

        _in.Step(i => i.TouchDown(0, P(110, 400)));
        Assert.True(_cm.IsMove(0));
        // Only X and Y are centred; the knob keeps its own depth of 5.
        Assert.Equal(new Vector3(0, 0, 5), _knob.Transform.LocalPosition);
    }

    /// <summary>
    /// Length is distance / 85, capped at 1: 170 units would give 2 and reads 1, while 42.5 gives
    /// 0.5. The direction stays a unit vector whatever the length, and screen Y becomes world Z
    /// because the stick steers on the ground plane.
    /// </summary>
    [Theory]
    [InlineData(170f, 0f, 1f, 0f, 85f, 0f)]
    [InlineData(0f, 170f, 0f, 1f, 0f, 85f)]
    [InlineData(-42.5f, 0f, -1f, 0f, -42.5f, 0f)]
    public void Deflection_is_capped_at_full_and_moves_the_knob_at_most_85_units(float dx, float dy, float dirX, float dirZ, float knobX, float knobY)
    {
        _in.Step(i => i.TouchDown(0, P(200, 400)));
        _in.Step(i => i.TouchDown(0, P(200 + dx, 400 + dy)));
        Assert.Equal(MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy) / 85f), _cm.GetMoveLength(0), 5);
        var d = _cm.GetMoveDir(0);
        Assert.Equal(new Vector3(dirX, 0, dirZ), d);
        var k = _knob.Transform.LocalPosition;
        Assert.Equal(knobX, k.X, 3);
        Assert.Equal(knobY, k.Y, 3);
    }

    [Fact]
    public void Only_a_finger_lifted_in_the_right_half_leaves_a_tap_until_the_next_frame()
    {
        _in.Step(i => i.TouchDown(0, P(600, 400)));
        _in.Step();
        _in.Step(i => i.TouchUp(0));
        Assert.True(_cm.IsTap(0));
        // The finger goes down in the first frame, is held in the second and lifted in the third,
        // so two frame times of 1/60 s have passed.
        Assert.Equal(2f / 60f, _cm.GetTapTime(0), 4);
        // A tap lives for one frame only, so readers have to poll IsTap every frame.
        _in.Step();
        Assert.False(_cm.IsTap(0));

        // An equally short touch in the left half belongs to the stick side and leaves no tap.
        _in.Step(i => i.TouchDown(0, P(100, 400)));
        _in.Step(i => i.TouchUp(0));
        Assert.False(_cm.IsTap(0));
    }

    [Fact]
    public void A_right_finger_dragged_far_is_no_tap()
    {
        _in.Step(i => i.TouchDown(0, P(400, 400)));
        _in.Step(i => i.TouchDown(1, P(600, 400)));
        _in.Step(i => i.TouchDown(0, P(420, 400))); // finger 0 takes the stick
        // Finger 1 travels 80 units before it is lifted, too far for a tap. Finger 0 already holds
        // the stick and is never lifted, so IsMove stays true.
        _in.Step(i => i.TouchDown(1, P(600, 480)));
        _in.Step(i => i.TouchUp(1));
        Assert.False(_cm.IsTap(0));
        Assert.True(_cm.IsMove(0));
    }

    [Fact]
    public void Lifting_the_first_of_two_fingers_renumbers_the_second_from_1_to_0()
    {
        _in.Step(i => i.TouchDown(0, P(100, 400)));
        _in.Step(i => i.TouchDown(1, P(600, 400)));
        // The array is fetched once and read again after later frames, so the controller has to
        // update these slots in place.
        var slots = _cm.GetTouchData(0)!.touchData;
        Assert.Equal((0, 1), (slots[0].fingerNo, slots[1].fingerNo));

        // Once touch 0 is gone the engine's list closes up and the remaining finger moves from
        // index 1 to 0. The slot keeps its place in the array and only its fingerNo changes;
        // without that it would lose its finger.
        _in.Step(i => i.TouchUp(0));
        Assert.Equal(0, slots[1].fingerNo);
        Assert.True(slots[1].isTouch);

        // The renumbered slot still follows its finger, now the engine's touch 0.
        _in.Step(i => i.TouchDown(1, P(605, 400)));
        Assert.Equal(new Vector3(605, 400, 0), slots[1].nowPos);
        _in.Step(i => i.TouchUp(1));
        Assert.True(_cm.IsTap(0));
    }

    [Fact]
    public void The_visuals_follow_the_stored_show_flag()
    {
        Assert.True(ControllerManager.IsShowVirtualStick);
        ControllerManager.IsShowVirtualStick = false;
        // The fallback passed here is 1, so reading 0 proves the flag was really written.
        Assert.Equal(0, PlayerPrefs.GetInt(ControllerManager.PREF_IS_SHOW_VIRTUAL_STICK, 1));
        // The root object changes only when UpdateMethod runs, so a frame has to pass after the
        // flag is set.
        _in.Step();
        Assert.False(_root.ActiveSelf);
        ControllerManager.IsShowVirtualStick = true;
        _in.Step();
        Assert.True(_root.ActiveSelf);
    }

    [Fact]
    public void Touches_off_the_touch_area_are_ignored()
    {
        var area = new GameObject("area");
        area.AddComponent<Area>();
        _cm.touchArea = area;
        // The area accepts only y below 200, so a touch starting at y = 400 takes no slot, while
        // the later one at y = 100 does.
        _in.Step(i => i.TouchDown(0, P(600, 400)));
        Assert.False(_cm.GetTouchData(0)!.touchData[0].isTouch);
        _in.Step(i => i.TouchUp(0));
        _in.Step(i => i.TouchDown(0, P(100, 100)));
        Assert.True(_cm.GetTouchData(0)!.touchData[0].isTouch);
    }

    /// <summary>
    /// A width of 750 puts the border at 375, so 370 is left and 380 is right. Index 1 asks for the
    /// opposite half and must give the inverse answer at the same point.
    /// </summary>
    [Theory]
    [InlineData(750f, 370f, true)]
    [InlineData(750f, 380f, false)]
    [InlineData(1000f, 450f, true)]  // a wide window: the native area is 1000 wide, its half is at 500
    [InlineData(1000f, 510f, false)]
    public void The_stick_half_is_the_left_half_of_the_fitted_native_width(float nativeWidth, float x, bool left)
    {
        var gc = new GameObject("GlobalCameraManager").AddComponent<GlobalCameraManager>();
        gc.FIT_TO_WINDOW = false;
        gc.mMainCameraSprite = new GameObject("UICamera").AddComponent<Vantrel.Engine.Ui2D.ToolkitCamera>();
        gc.mMainCameraSprite.NativeWidth = nativeWidth;
        Assert.Equal(left, _cm.CheckLeftArea(0, new Vector3(x, 300, 0)));
        Assert.Equal(!left, _cm.CheckLeftArea(1, new Vector3(x, 300, 0)));
    }

    private sealed class Area : Component, IUiTouchArea
    {
        public bool ContainsWorldPoint(Vector3 p) => p.Y < 200;
    }
}
