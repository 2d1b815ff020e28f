using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Ui2D;

/// <summary>The frame's touches, classified once a frame right after input is sampled (frame step 2), before any
/// component runs: for each of the first <see cref="SlotCount"/> touches of the engine's input, whether it went
/// down this frame, is held, or went up (or was cancelled) this frame; where it is in window pixels and in UI units
/// (the world of <see cref="Camera"/>, y up); and, per slot, the points last recorded for a press, a hold and a
/// release. Slot i is the engine's i-th touch of this frame, not a stable finger. The 2D layer's buttons
/// (<see cref="Ui2DSystem"/>) and the game's touch manager read this one table.</summary>
public sealed class UiTouches
{
    /// <summary>The number of slots: the engine's most simultaneous touches.</summary>
    public const int SlotCount = InputState.MaxTouches;

    private readonly Slot[] _slots = new Slot[SlotCount];

    private struct Slot
    {
        public bool Active, Pressed, Released, Canceled, FromKey;
        public Vector2 Screen;
        public Vector3 Press, Hold, Release, Previous, Delta;
    }

    /// <summary>The 2D camera whose world the UI units are. Null: the UI units are window pixels (y up).</summary>
    public ToolkitCamera? Camera { get; set; }

    /// <summary>The frame number of the last classification (−1 before the first).</summary>
    public int Frame { get; private set; } = -1;

    /// <summary>Window pixels (y up) to UI units (z 0) through <see cref="Camera"/>.</summary>
    public Vector3 ScreenToUi(Vector2 screen)
        => Camera is { } cam && cam.Alive() ? cam.ScreenToWorldPoint(screen) : new Vector3(screen.X, screen.Y, 0f);

    /// <summary>Reads this frame's touches: a touch that began is a press (its point is also the held point, so that
    /// a drag measures from the press), one that moved or stood still is held, one that ended or was cancelled is a
    /// release; the other slots hold no touch. The previous point of a press is the press itself.</summary>
    internal void Classify(InputState input, int frame)
    {
        Frame = frame;
        var count = input.TouchCount;
        for (var i = 0; i < SlotCount; i++)
        {
            ref var s = ref _slots[i];
            s.Pressed = s.Released = s.Canceled = false;
            s.Active = i < count;
            if (!s.Active) continue;
            var t = input.GetTouch(i);
            s.Screen = t.Position;
            s.FromKey = t.FromKey;
            var p = ScreenToUi(t.Position);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    s.Pressed = true;
                    s.Previous = p;
                    s.Delta = Vector3.Zero;
                    s.Press = p;
                    s.Hold = p;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    s.Released = true;
                    s.Canceled = t.Phase == TouchPhase.Canceled;
                    s.Previous = s.Release;
                    s.Release = p;
                    break;
                default:
                    s.Previous = s.Hold;
                    s.Delta = p - s.Hold;
                    s.Hold = p;
                    break;
            }
        }
    }

    private static bool Valid(int slot) => (uint)slot < SlotCount;

    /// <summary>The slot holds a touch this frame (pressed, held or released).</summary>
    public bool HasTouch(int slot) => Valid(slot) && _slots[slot].Active;

    /// <summary>The touch of the slot went down this frame.</summary>
    public bool IsPressed(int slot) => Valid(slot) && _slots[slot].Active && _slots[slot].Pressed;

    /// <summary>The touch of the slot went down in an earlier frame and is still down (moved or not).</summary>
    public bool IsHeld(int slot) => Valid(slot) && _slots[slot].Active && !_slots[slot].Pressed && !_slots[slot].Released;

    /// <summary>The touch of the slot went up, or was cancelled, this frame.</summary>
    public bool IsReleased(int slot) => Valid(slot) && _slots[slot].Active && _slots[slot].Released;

    /// <summary>The release of this frame was a cancel (the touch was taken away, not lifted).</summary>
    public bool IsCanceled(int slot) => Valid(slot) && _slots[slot].Active && _slots[slot].Canceled;

    /// <summary>The slot's touch is made by a key (Space or the gamepad's south button standing in for a tap), not a
    /// pointer: it has no place on the screen that means anything.</summary>
    public bool IsFromKey(int slot) => Valid(slot) && _slots[slot].Active && _slots[slot].FromKey;

    /// <summary>Where the slot's touch is this frame, in window pixels (y up); zero for a slot outside 0..3.</summary>
    public Vector2 ScreenPosition(int slot) => Valid(slot) ? _slots[slot].Screen : Vector2.Zero;

    /// <summary>The point of the slot's last press, in UI units (kept after the touch ends).</summary>
    public Vector3 PressPosition(int slot) => Valid(slot) ? _slots[slot].Press : Vector3.Zero;

    /// <summary>The slot's last held point (its press point until it is held), in UI units.</summary>
    public Vector3 HoldPosition(int slot) => Valid(slot) ? _slots[slot].Hold : Vector3.Zero;

    /// <summary>The point of the slot's last release, in UI units.</summary>
    public Vector3 ReleasePosition(int slot) => Valid(slot) ? _slots[slot].Release : Vector3.Zero;

    /// <summary>The point recorded before this frame's for the same kind (press: the press itself), in UI units.</summary>
    public Vector3 PreviousPosition(int slot) => Valid(slot) ? _slots[slot].Previous : Vector3.Zero;

    /// <summary>The held touch's movement this frame in UI units (zero at the press; a release keeps the last).</summary>
    public Vector3 Delta(int slot) => Valid(slot) ? _slots[slot].Delta : Vector3.Zero;
}
