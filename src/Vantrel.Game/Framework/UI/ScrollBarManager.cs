/*
 * Turns touches into a knob position between two anchors and converts that position to and from a
 * fraction. Update starts a hold on a press, moves the knob through FollowTouch while the finger
 * moves, and ends the hold on release. ScrollManager polls isKnobTouch and GetScrollValue while
 * the knob is held, and otherwise places the knob with SetKnobValue.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>A scroll bar: a knob between two ends that shows a scroll area's position; the knob can be dragged,
/// and a tap on the bar jumps the knob there.</summary>
public class ScrollBarManager : Behaviour
{
    public Transform? scrollStartAnchor;
    public Transform? scrollEndAnchor;
    public Transform? knob;
    public Transform? background;
    public float knobSize;
    public bool isKnobTouch;
    public bool isKnobSlide;
    public float barLength;

    protected override void Awake() => isKnobTouch = false;

    protected override void Start() => UpdateBarLength();

    protected override void Update()
    {
        if (knob is null) return;
        var touch = TouchManager.InstanceQuiet;
        if (touch is null) return;
        var type = touch.GetTouchType(0);
        if (type == TouchManager.TOUCH_TYPE.DOWN)
        {
            // A press on the knob leaves it in place until the finger moves; a press on the
            // background moves it at once.
            if (touch.CheckHitObject(knob.GameObject, 0)) isKnobTouch = true;
            else if (background is not null && touch.CheckHitObject(background.GameObject, 0))
            {
                isKnobTouch = true;
                FollowTouch(touch.GetTouchPos(TouchManager.TOUCH_TYPE.MAX, 0));
            }
        }
        else if (type == TouchManager.TOUCH_TYPE.UP)
        {
            isKnobTouch = false;
            isKnobSlide = false;
        }
        else if (isKnobTouch)
        {
            // A resting finger keeps isKnobTouch but clears isKnobSlide, which is true only while
            // the finger moves.
            if (touch.GetDeltaPos(0) != Vector3.Zero)
            {
                FollowTouch(touch.GetTouchPos(TouchManager.TOUCH_TYPE.MAX, 0));
                isKnobSlide = true;
            }
            else isKnobSlide = false;
        }
    }

    private void FollowTouch(Vector3 p)
    {
        if (knob is null || scrollStartAnchor is null || scrollEndAnchor is null) return;
        var a = scrollStartAnchor.Position;
        var b = scrollEndAnchor.Position;
        var k = knob.Position;
        // Min and Max let either anchor be the lower one. On a level bar both anchors share one Y,
        // so the knob moves in X alone.
        k.X = Math.Clamp(p.X, MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
        k.Y = Math.Clamp(p.Y, MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
        knob.Position = k;
    }

    public void UpdateBarLength()
    {
        // GetScrollValue divides by this stored length, so call this again after moving an anchor.
        barLength = scrollStartAnchor is not null && scrollEndAnchor is not null
            ? Vector3.Distance(scrollStartAnchor.Position, scrollEndAnchor.Position)
            : 0f;
    }

    /// <summary>The knob's distance from the start end as a fraction of the bar.</summary>
    public float GetScrollValue()
    {
        if (knob is null || scrollStartAnchor is null) return 0f;
        return Vector3.Distance(scrollStartAnchor.Position, knob.Position) / (barLength == 0f ? 1f : barLength);
    }

    public void SetKnobValue(float _value)
    {
        if (knob is null || scrollStartAnchor is null || scrollEndAnchor is null) return;
        var a = scrollStartAnchor.Position;
        // The fraction is not clamped: with ends at 0 and 200, 0.25 gives 50 and -0.05 gives -10,
        // past the start.
        knob.Position = a + (scrollEndAnchor.Position - a) * _value;
    }

    public bool GetIsKnobSlide() => isKnobSlide;
    public bool GetIsKnobTouch() => isKnobTouch;
}
