/*
 * Checks how touches fed through an input source appear in UiTouches after an engine step: their
 * phase, their positions in UI units and window pixels, and the slot limit. A test hands Step a
 * callback that writes the touches of one frame; Script runs it when the engine feeds its sources,
 * and Step returns the Touches object of the Ui2DSystem.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Engine.Tests.Ui2D;

/// <summary>The engine's one classification of the frame's touches, in the UI camera's world.</summary>
[Collection("Engine")]
public sealed class UiTouchesTests : Ui2DTestBase
{
    private sealed class Script : IInputSource
    {
        public Action<InputState>? Next;
        public void Feed(GameEngine engine, InputState input)
        {
            // Next is cleared before it runs, so a callback acts in one frame and a Step without
            // an argument feeds nothing.
            var a = Next;
            Next = null;
            a?.Invoke(input);
        }
    }

    private readonly Script _in = new();

    // A 375 x 667 window onto the 750 x 1334 design area: one window pixel is two UI units.
    public UiTouchesTests() : base(375, 667)
    {
        Engine.AddInputSource(_in);
        Engine.GetSystem<Ui2DSystem>();
    }

    private UiTouches Step(Action<InputState>? write = null)
    {
        _in.Next = write;
        Engine.Step();
        return Engine.GetSystem<Ui2DSystem>().Touches;
    }

    [Fact]
    public void A_touch_is_pressed_held_and_released_with_its_points_in_ui_units()
    {
        var touches = Engine.GetSystem<Ui2DSystem>().Touches;
        touches.Camera = AddCamera();
        var t = Step(i => i.TouchDown(0, new Vector2(100, 200)));
        // The step updates the object fetched before it, so a reference held by a caller stays
        // current.
        Assert.Same(touches, t);
        Assert.True(t.IsPressed(0) && !t.IsHeld(0) && !t.IsReleased(0));
        Assert.Equal(new Vector3(200, 400, 0), t.PressPosition(0));
        Assert.Equal(t.PressPosition(0), t.HoldPosition(0)); // a drag measures from the press
        Assert.Equal(Vector3.Zero, t.Delta(0));
        Assert.Equal(new Vector2(100, 200), t.ScreenPosition(0));

        // The finger moves by (10, 30) pixels, so the hold point goes from (200, 400) to (220,
        // 460) and the delta is (20, 60).
        t = Step(i => i.TouchDown(0, new Vector2(110, 230)));
        Assert.True(t.IsHeld(0));
        Assert.Equal(new Vector3(220, 460, 0), t.HoldPosition(0));
        Assert.Equal(new Vector3(20, 60, 0), t.Delta(0));
        Assert.Equal(new Vector3(200, 400, 0), t.PreviousPosition(0));

        t = Step(i => i.TouchUp(0, new Vector2(120, 240), canceled: true));
        Assert.True(t.IsReleased(0) && t.IsCanceled(0));
        Assert.Equal(new Vector3(240, 480, 0), t.ReleasePosition(0));

        t = Step();
        Assert.False(t.HasTouch(0));
        Assert.Equal(new Vector3(200, 400, 0), t.PressPosition(0)); // kept after the touch ends
        Assert.False(t.HasTouch(-1) || t.HasTouch(UiTouches.SlotCount));
    }

    [Fact]
    public void Without_a_camera_the_ui_units_are_window_pixels_and_a_fifth_touch_is_ignored()
    {
        var t = Step(i =>
        {
            for (var f = 0; f < 5; f++) i.TouchDown(f, new Vector2(10 * f, 5));
        });
        // Slots 0 to 3 must hold fingers 0 to 3 at x = 0 to 30; finger 4 at x = 40 must not
        // displace any of them.
        for (var f = 0; f < UiTouches.SlotCount; f++)
        {
            Assert.True(t.IsPressed(f));
            Assert.Equal(new Vector3(10 * f, 5, 0), t.PressPosition(f));
        }
        Assert.Equal(4, UiTouches.SlotCount);
    }
}
