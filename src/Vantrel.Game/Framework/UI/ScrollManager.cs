/*
 * Moves one object between startPos and endPos by finger, scroll bar or mouse wheel. Two state
 * methods share the work: StateScrollCheck reads the inputs and applies inertia, and
 * StateAutoScroll glides to autoScrollPos and then hands back to StateScrollCheck. UpdateMethod
 * refreshes the nearest anchor and the bar's knob from the resulting position. Positions are local
 * to the object's parent, while the touch box is placed in world space around this component's own
 * transform. Start has to run first, because it sets the object, the range and the first state.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>Turns an object into a scroll area dragged with one finger along one to three axes between a start
/// and an end position: the drag starts inside a touch box after a set travel, follows the finger with an inertia
/// that decays by 0.9 a frame, may pull a little past either end, and after release glides back into range or
/// snaps or pages to an anchor. An optional <see cref="ScrollBarManager"/> shows and sets the position.</summary>
public class ScrollManager : StateBaseClass
{
    /// <summary>
    /// The values are separate bits, so isOver can hold limits of several axes at once. As an axis
    /// setting, the type names the side on which the end lies from the start: LEFT expects endPos.X
    /// below startPos.X, UP expects endPos.Y above startPos.Y.
    /// </summary>
    public enum SCROLL_TYPE { NONE = 0, UP = 2, DOWN = 4, LEFT = 8, RIGHT = 16, NEAR = 32, FAR = 64 }

    public enum SCROLL_DIR { VERTIVAL = 2, HORIZONTAL = 4, BACK = 8 }

    /// <summary>
    /// Applied once per StateScrollCheck and not scaled by time, so coasting lasts fewer seconds at
    /// a higher frame rate.
    /// </summary>
    public const float ACCELE_DECAY = 0.9f;
    public const float SCROLL_MOVE_LENGTH = 50f;
    public const string NO_ANCHOR_LOG = "アンカーがありません";

    [Serializable]
    public sealed class ScrollTourchArea
    {
        /// <summary>
        /// Offsets from this component's position, not sizes. Top must be above bottom and right
        /// above left, or no point can pass the test. The default of 50 and -50 gives a 100 by 100
        /// box centred on the component.
        /// </summary>
        public float top, bottom, left, right;

        public ScrollTourchArea(float top, float bottom, float left, float right)
        {
            this.top = top;
            this.bottom = bottom;
            this.left = left;
            this.right = right;
        }
    }

    public SCROLL_TYPE scrollTypeVertical = SCROLL_TYPE.NONE;
    public SCROLL_TYPE scrollTypeHorizon = SCROLL_TYPE.LEFT;
    public SCROLL_TYPE scrollTypeDepth = SCROLL_TYPE.NONE;
    public GameObject? scrollObj;
    public Transform? scrollObjParent;
    public Vector3 scrollObjPosBuf;
    public GameObject? endAnchor;
    public Vector3 startPos;
    public Vector3 endPos;
    public Vector3 maxScrollLength;
    /// <summary>
    /// Travel needed before a drag scrolls, and both axes must reach their value. With (10, 0) a
    /// travel of (12, 0) starts the scroll and (0, 12) does not, so a vertical area needs other
    /// values.
    /// </summary>
    public Vector2 effectiveNeedLength = new(10f, 0f);
    /// <summary>
    /// Share of the remaining gap closed per second, not a speed in units; see StateAutoScroll.
    /// </summary>
    public float autoScrollSpeed = 10f;
    /// <summary>
    /// How far in x the object must be from its anchor before ChooseAnchor pages to a neighbour.
    /// </summary>
    public float autoScrollNeedLength = 10f;
    /// <summary>
    /// Upper limit on the inertia at which a snap to an anchor may start. Without anchors a tenth
    /// of it, 3 by default, ends the coasting.
    /// </summary>
    public float startAutoScrollSpeed = 30f;
    public float stopAutoScrollLength = 1f;
    public bool isAutoScrollAnchor;
    public bool isAutoScroll;
    public Vector3[] autoScrollAnchor = [];
    public Vector3[] autoScrollAnchorBuf = [];
    public Vector3 autoScrollPos;
    /// <summary>
    /// Distance the object may be pulled past either end, per axis. The final glide uses no such
    /// margin, so the object comes back into range.
    /// </summary>
    public Vector3 scrollOverLength = new(10f, 0f, 0f);
    public Vector3 scrollOverLengthTemp;
    public bool isTouch;
    public Vector3 accele;
    /// <summary>
    /// Static, so it stops input for all scroll areas together, on top of each area's own
    /// isDisable.
    /// </summary>
    private static bool isAllDisable;
    public bool isDisable;
    /// <summary>
    /// Set once a drag has covered its travel and kept through coasting and gliding.
    /// StateAutoScroll clears it, and until then the wheel is ignored.
    /// </summary>
    public bool isScroll;
    public ScrollTourchArea scrollTourchArea = new(50f, -50f, -50f, 50f);
    public Vector3 scrollTouchAreaCenterBuf;
    public Vector3 scrollTouchAreaSizeBuf;
    public Color gizmosColor = new(0f, 1f, 0f, 0.3f);
    public Color gizmosWireColor = Color.Green;
    /// <summary>
    /// SCROLL_TYPE bits of the limits reached, rebuilt by IsOutScrollArea; 0 means strictly between
    /// the ends on the scrolling axes.
    /// </summary>
    public int isOver;
    public int nowAnchorNo;
    public int nowAnchorNoTemp;
    /// <summary>
    /// Nearest anchor when the touch began. ChooseAnchor compares it with the present one to see
    /// whether the drag has already reached another page.
    /// </summary>
    public int anchorNoWhenTouch;
    public float autoScrollAnchorDistance;
    public Vector3 touchDownObjPos;
    public bool isShowTouchArea;
    public bool isScrollTouchAreaEdit;
    public bool isShowScrollEndPos;
    public bool isScrollBar;
    public ScrollBarManager? scrollBarManager;
    /// <summary>
    /// Whether the knob was held at the last ScrollBarOperation. It lags behind the bar's own flag,
    /// which lets the release still be handled.
    /// </summary>
    public bool isTouchScrollBarKnob;
    public Action? scrollCompleteCallBack;

    private Transform Obj => scrollObj!.Transform;

    protected override void Start()
    {
        // Without a separate target the component scrolls its own object, and the touch box then
        // travels with it.
        scrollObj ??= GameObject;
        scrollObjParent = scrollObj.Transform.Parent;
        startPos = touchDownObjPos = Obj.LocalPosition;
        // The last anchor takes precedence over endAnchor. With neither, endPos keeps the value it
        // was given beforehand.
        if (autoScrollAnchor.Length > 0) endPos = autoScrollAnchor[^1];
        else if (endAnchor is not null) endPos = endAnchor.Transform.LocalPosition;
        // Lengths are unsigned; the direction comes from the scroll type of each axis.
        maxScrollLength = Vector3.Abs(endPos - startPos);
        isTouch = isAutoScroll = isDisable = isScroll = false;
        isOver = 0;
        nowAnchorNo = 0;
        autoScrollAnchorBuf = new Vector3[autoScrollAnchor.Length];
        if (HasBar) scrollBarManager!.SetKnobValue(0f);
        SetState(StateScrollCheck);
    }

    private bool HasBar => isScrollBar && scrollBarManager is not null;

    /// <summary>After the state step: the nearest anchor, then the bar's knob.</summary>
    public override void UpdateMethod()
    {
        if (scrollObj is null) return;
        nowAnchorNo = CheckNowScrollAnchorNo();
        // While the knob is held it drives the object, so writing it back here would work against
        // the finger. With several scrolling axes the last one written wins: depth over horizontal
        // over vertical.
        if (HasBar && !isTouchScrollBarKnob)
        {
            if (scrollTypeVertical != SCROLL_TYPE.NONE) scrollBarManager!.SetKnobValue(GetNowScrollPer(SCROLL_DIR.VERTIVAL, scrollTypeVertical));
            if (scrollTypeHorizon != SCROLL_TYPE.NONE) scrollBarManager!.SetKnobValue(GetNowScrollPer(SCROLL_DIR.HORIZONTAL, scrollTypeHorizon));
            if (scrollTypeDepth != SCROLL_TYPE.NONE) scrollBarManager!.SetKnobValue(GetNowScrollPer(SCROLL_DIR.BACK, scrollTypeDepth));
        }
    }

    public void StateScrollCheck()
    {
        // Disabling also pauses coasting, since accele is kept but not applied. A glide already in
        // StateAutoScroll carries on, because that state does not test these flags.
        if (isDisable || isAllDisable) return;
        ScrollBarOperation();
        ScrollOperation();
        WheelOperation();
    }

    /// <summary>Native units one notch of the mouse wheel moves the object while the pointer is over the touch area;
    /// 0 (the default): the wheel does nothing. Wheel up brings the start nearer.</summary>
    public float wheelStep;

    private void WheelOperation()
    {
        // A drag, its coasting and the glide after it all hold isScroll, so the wheel cannot
        // disturb them.
        if (wheelStep <= 0f || isScroll) return;
        var input = GameEngine.Current.Input;
        var w = input.WheelDelta;
        if (w == 0f || Engine.Ui2D.ToolkitCamera.Main is not { } cam) return;
        var p = cam.ScreenToWorldPoint(input.PointerPosition);
        var at = Transform.Position;
        var a = scrollTourchArea;
        // right - (right - left) / 2 is the middle of the two offsets, and the same goes for top
        // and bottom. The box is worked out anew because the component may have moved.
        var centre = new Vector3(at.X + a.right - (a.right - a.left) / 2f, at.Y + a.top - (a.top - a.bottom) / 2f, 0f);
        if (!CheckTouchInArea(p, centre, new Vector3(a.right - a.left, a.top - a.bottom, 0f))) return;
        var pos = Obj.LocalPosition;
        var d = w * wheelStep;
        // A positive delta moves toward the start. For UP with start 0, end 300 and wheelStep 40,
        // a delta of 1 takes the object from 100 to 60. The depth axis does not react to the
        // wheel.
        switch (scrollTypeVertical)
        {
            case SCROLL_TYPE.UP: pos.Y -= d; break;
            case SCROLL_TYPE.DOWN: pos.Y += d; break;
        }
        switch (scrollTypeHorizon)
        {
            case SCROLL_TYPE.LEFT: pos.X += d; break;
            case SCROLL_TYPE.RIGHT: pos.X -= d; break;
        }
        // Any speed left over would be added to this step on the next frame.
        accele = Vector3.Zero;
        Obj.LocalPosition = CheckScrollArea(pos, false);
    }

    /// <summary>
    /// Runs every frame, with or without a finger: the first part follows the touch, and the second
    /// applies speed and limits and decides when to settle.
    /// </summary>
    private void ScrollOperation()
    {
        var touch = TouchManager.InstanceQuiet;
        if (touch is null) return;
        var type = touch.GetTouchType(0);
        if (type == TouchManager.TOUCH_TYPE.DOWN)
        {
            // Recorded for a press anywhere, inside the box or not, because GetScrollLength
            // measures from here.
            touchDownObjPos = Obj.LocalPosition;
            anchorNoWhenTouch = nowAnchorNo;
            if (!isTouch)
            {
                var p = Transform.Position;
                var a = scrollTourchArea;
                scrollTouchAreaCenterBuf = new Vector3(p.X + a.right - (a.right - a.left) / 2f, p.Y + a.top - (a.top - a.bottom) / 2f, 0f);
                scrollTouchAreaSizeBuf = new Vector3(a.right - a.left, a.top - a.bottom, 0f);
                // Only a press that begins inside the box sets isTouch; sliding into it later does
                // not start a drag.
                if (CheckTouchInArea(touch.GetTouchPos(TouchManager.TOUCH_TYPE.MAX, 0), scrollTouchAreaCenterBuf, scrollTouchAreaSizeBuf)) isTouch = true;
            }
        }
        if (type == TouchManager.TOUCH_TYPE.UP)
        {
            isTouch = false;
            if (autoScrollAnchor.Length > 0)
            {
                // With anchors there is no coasting: the speed is dropped, so the test below is
                // met in this same call if a scroll was under way.
                isAutoScroll = true;
                accele = Vector3.Zero;
            }
        }
        else if (type == TouchManager.TOUCH_TYPE.MOVE && isTouch && !isScroll)
        {
            var travel = touch.MoveVec2Length(0);
            if (travel.X >= effectiveNeedLength.X && travel.Y >= effectiveNeedLength.Y)
            {
                isScroll = true;
                scrollObjPosBuf = Obj.LocalPosition;
            }
        }

        if (isTouch && isScroll)
        {
            var d = touch.GetDeltaPos(0);
            // UP, LEFT and FAR take the finger's delta as it is; DOWN, RIGHT and NEAR take its
            // negative. Depth has no direction on the screen, so it uses the vertical delta.
            switch (scrollTypeVertical)
            {
                case SCROLL_TYPE.DOWN: accele.Y = -d.Y; break;
                case SCROLL_TYPE.UP: accele.Y = d.Y; break;
            }
            switch (scrollTypeHorizon)
            {
                case SCROLL_TYPE.RIGHT: accele.X = -d.X; break;
                case SCROLL_TYPE.LEFT: accele.X = d.X; break;
            }
            switch (scrollTypeDepth)
            {
                case SCROLL_TYPE.NEAR: accele.Z = -d.Y; break;
                case SCROLL_TYPE.FAR: accele.Z = d.Y; break;
            }
        }

        // The decay applies during the drag too, so a finger delta of 10 gives a move of 9. After
        // release nothing sets accele again, and it falls 9, 8.1, 7.29 and so on.
        accele *= ACCELE_DECAY;
        Obj.Translate(accele, true);
        Obj.LocalPosition = CheckScrollArea(true);
        // Touching a limit on one axis stops the speed on all axes. A held drag can still leave
        // the limit, as it sets its speed afresh on each call.
        if (IsOutScrollArea()) accele = Vector3.Zero;

        if (isTouch || !isScroll) return;
        if (isAutoScroll)
        {
            if (accele.Length() <= startAutoScrollSpeed) ForcingMove(ChooseAnchor(true));
        }
        else if (accele.Length() <= startAutoScrollSpeed * 0.1f)
        {
            // Inside the range the target is the present position, so the glide ends on its first
            // step. Past an end it is that end: with endPos.X at -300, an object at -308 returns
            // to -300.
            autoScrollPos = CheckScrollArea(false);
            SetState(StateAutoScroll);
        }
    }

    private static bool CheckTouchInArea(Vector3 p, Vector3 center, Vector3 size)
        => p.X >= center.X - size.X / 2f && p.X <= center.X + size.X / 2f && p.Y >= center.Y - size.Y / 2f && p.Y <= center.Y + size.Y / 2f;

    /// <summary>The anchor to settle on after a release: the nearest one, or the next one over when the object
    /// is far enough from it in x (and, with <paramref name="sameAnchorOnly"/>, the drag has not already made
    /// another anchor the nearest).</summary>
    private int ChooseAnchor(bool sameAnchorOnly)
    {
        // Callers make sure there is at least one anchor; with none, the upper bound would be -1
        // and Math.Clamp would throw.
        var no = Math.Clamp(nowAnchorNo, 0, autoScrollAnchor.Length - 1);
        var x = Obj.LocalPosition.X;
        var ax = autoScrollAnchor[no].X;
        // Assumes anchors that descend in x. With anchors at 0, -100 and -200, a drag from 0 to
        // -15 exceeds the needed 10 and picks anchor 1. At -60 anchor 1 is already the nearest, so
        // sameAnchorOnly keeps it and does not skip a page.
        if (MathF.Abs(x - ax) > autoScrollNeedLength && (!sameAnchorOnly || nowAnchorNo == anchorNoWhenTouch))
            no = Math.Clamp(x < ax ? no + 1 : no - 1, 0, autoScrollAnchor.Length - 1);
        return no;
    }

    private void ScrollBarOperation()
    {
        if (!HasBar) return;
        var bar = scrollBarManager!;
        var touch = TouchManager.InstanceQuiet;
        if (touch is null) return;
        // This is the hold seen by the previous call, so the object starts following on the call
        // after the press, and the release is still handled once the bar has dropped its own flag.
        if (isTouchScrollBarKnob)
        {
            // One fraction moves every scrolling axis, so a diagonal area travels along both axes
            // in step.
            var v = bar.GetScrollValue();
            if (scrollTypeVertical != SCROLL_TYPE.NONE) SetScrollPosPer(SCROLL_DIR.VERTIVAL, v);
            if (scrollTypeHorizon != SCROLL_TYPE.NONE) SetScrollPosPer(SCROLL_DIR.HORIZONTAL, v);
            if (scrollTypeDepth != SCROLL_TYPE.NONE) SetScrollPosPer(SCROLL_DIR.BACK, v);
            var type = touch.GetTouchType(0);
            if (type == TouchManager.TOUCH_TYPE.UP)
            {
                scrollObjPosBuf = Obj.LocalPosition;
                if (autoScrollAnchor.Length > 0) ForcingMove(ChooseAnchor(false));
                else
                {
                    autoScrollPos = CheckScrollArea(false);
                    SetState(StateAutoScroll);
                }
            }
            else if (type == TouchManager.TOUCH_TYPE.MOVE) scrollObjPosBuf = Obj.LocalPosition;
        }
        var held = bar.GetIsKnobTouch();
        // The first call that sees the hold stores the anchor, as a press on the area does.
        if (held && !isTouchScrollBarKnob) anchorNoWhenTouch = nowAnchorNo;
        isTouchScrollBarKnob = held;
    }

    /// <summary>
    /// Closes part of the gap on each call, so the object slows down as it nears the target. Touch
    /// and wheel are not read in this state.
    /// </summary>
    public void StateAutoScroll()
    {
        var pos = Obj.LocalPosition;
        // Only the scrolling axes glide; the others stay where the object is.
        if (scrollTypeVertical == SCROLL_TYPE.NONE) autoScrollPos.Y = pos.Y;
        if (scrollTypeHorizon == SCROLL_TYPE.NONE) autoScrollPos.X = pos.X;
        if (scrollTypeDepth == SCROLL_TYPE.NONE) autoScrollPos.Z = pos.Z;
        // With speed 10 and a frame of 0.02 seconds, k is 0.2 and a gap of 100 shrinks to 80, then
        // 64. The cap at 1 keeps a long frame from overshooting the target.
        var k = MathF.Min(1f, autoScrollSpeed * DELTA_TIME);
        pos += (autoScrollPos - pos) * k;
        Obj.LocalPosition = pos;
        // The shrinking steps alone would leave a small remainder, so within this distance the
        // object is put exactly on the target. Clearing isScroll makes the next drag cover its
        // travel again.
        if (Vector3.Distance(pos, autoScrollPos) <= stopAutoScrollLength)
        {
            Obj.LocalPosition = autoScrollPos;
            isAutoScroll = false;
            isScroll = false;
            accele = Vector3.Zero;
            SetState(StateScrollCheck);
        }
    }

    public Vector3 CheckScrollArea(bool overFlg) => CheckScrollArea(Obj.LocalPosition, overFlg);

    /// <summary>
    /// Returns the limited position without moving the object; an axis of type NONE passes through
    /// unchanged. For LEFT with start 0, end -300 and a margin of 10, x stays within -310 to 10
    /// with overFlg and within -300 to 0 without it.
    /// </summary>
    public Vector3 CheckScrollArea(Vector3 pos, bool overFlg)
    {
        scrollOverLengthTemp = overFlg ? scrollOverLength : Vector3.Zero;
        var o = scrollOverLengthTemp;
        switch (scrollTypeVertical)
        {
            case SCROLL_TYPE.DOWN: pos.Y = Clamp(pos.Y, endPos.Y - o.Y, startPos.Y + o.Y); break;
            case SCROLL_TYPE.UP: pos.Y = ClampEndFirst(pos.Y, startPos.Y - o.Y, endPos.Y + o.Y); break;
        }
        switch (scrollTypeHorizon)
        {
            case SCROLL_TYPE.LEFT: pos.X = Clamp(pos.X, endPos.X - o.X, startPos.X + o.X); break;
            case SCROLL_TYPE.RIGHT: pos.X = ClampEndFirst(pos.X, startPos.X - o.X, endPos.X + o.X); break;
        }
        switch (scrollTypeDepth)
        {
            case SCROLL_TYPE.NEAR: pos.Z = Clamp(pos.Z, endPos.Z - o.Z, startPos.Z + o.Z); break;
            case SCROLL_TYPE.FAR: pos.Z = ClampEndFirst(pos.Z, startPos.Z - o.Z, endPos.Z + o.Z); break;
        }
        return pos;
    }

    // The end bound is the lower one: tested first.
    private static float Clamp(float v, float endLow, float startHigh) => v < endLow ? endLow : v > startHigh ? startHigh : v;

    // The end bound is the upper one: tested first.
    private static float ClampEndFirst(float v, float startLow, float endHigh) => v > endHigh ? endHigh : v < startLow ? startLow : v;

    /// <summary>Rebuilds <see cref="isOver"/>: which limits (start and end, no margin) the object is at or past.</summary>
    public bool IsOutScrollArea()
    {
        // The start sets the bit of the axis's own type and the end sets the opposite one, so a
        // LEFT area at its end reports RIGHT. Being exactly at a limit counts, so an object
        // resting at the start gives true.
        isOver = 0;
        var p = Obj.LocalPosition;
        switch (scrollTypeVertical)
        {
            case SCROLL_TYPE.DOWN:
                if (p.Y <= endPos.Y) isOver |= (int)SCROLL_TYPE.UP;
                else if (p.Y >= startPos.Y) isOver |= (int)SCROLL_TYPE.DOWN;
                break;
            case SCROLL_TYPE.UP:
                if (p.Y >= endPos.Y) isOver |= (int)SCROLL_TYPE.DOWN;
                else if (p.Y <= startPos.Y) isOver |= (int)SCROLL_TYPE.UP;
                break;
        }
        switch (scrollTypeHorizon)
        {
            case SCROLL_TYPE.LEFT:
                if (p.X <= endPos.X) isOver |= (int)SCROLL_TYPE.RIGHT;
                else if (p.X >= startPos.X) isOver |= (int)SCROLL_TYPE.LEFT;
                break;
            case SCROLL_TYPE.RIGHT:
                if (p.X >= endPos.X) isOver |= (int)SCROLL_TYPE.LEFT;
                else if (p.X <= startPos.X) isOver |= (int)SCROLL_TYPE.RIGHT;
                break;
        }
        switch (scrollTypeDepth)
        {
            case SCROLL_TYPE.NEAR:
                if (p.Z <= endPos.Z) isOver |= (int)SCROLL_TYPE.FAR;
                else if (p.Z >= startPos.Z) isOver |= (int)SCROLL_TYPE.NEAR;
                break;
            case SCROLL_TYPE.FAR:
                if (p.Z >= endPos.Z) isOver |= (int)SCROLL_TYPE.NEAR;
                else if (p.Z <= startPos.Z) isOver |= (int)SCROLL_TYPE.FAR;
                break;
        }
        return isOver != 0;
    }

    /// <summary>The anchor nearest to the object, comparing only the scrolling axes (later index on a tie).</summary>
    public int CheckNowScrollAnchorNo()
    {
        if (autoScrollAnchor.Length == 0) return nowAnchorNo;
        // The anchor array is a public field and may be replaced directly, so the buffer is
        // matched to it before use.
        if (autoScrollAnchorBuf.Length != autoScrollAnchor.Length) autoScrollAnchorBuf = new Vector3[autoScrollAnchor.Length];
        var p = Obj.LocalPosition;
        nowAnchorNoTemp = nowAnchorNo;
        autoScrollAnchorDistance = float.MaxValue;
        for (var i = 0; i < autoScrollAnchor.Length; i++)
        {
            var b = autoScrollAnchor[i] + startPos;
            // A non-scrolling axis takes the object's own coordinate and so adds nothing to the
            // distance.
            if (scrollTypeVertical == SCROLL_TYPE.NONE) b.Y = p.Y;
            if (scrollTypeHorizon == SCROLL_TYPE.NONE) b.X = p.X;
            if (scrollTypeDepth == SCROLL_TYPE.NONE) b.Z = p.Z;
            autoScrollAnchorBuf[i] = b;
            var d = Vector3.Distance(b, p);
            if (d <= autoScrollAnchorDistance)
            {
                autoScrollAnchorDistance = d;
                nowAnchorNoTemp = i;
            }
        }
        return nowAnchorNoTemp;
    }

    /// <summary>
    /// Avoids dividing by zero on an axis without length, where an object at its start then gives
    /// 0.
    /// </summary>
    private static float Div(float v) => v == 0f ? 1f : v;

    /// <summary>
    /// Progress from 0 at the start to 1 at the end, not clamped. For LEFT with start 0 and a
    /// length of 300, x = -75 gives 0.25, and x = 6, pulled past the start, gives -0.02.
    /// </summary>
    public float GetNowScrollPer(SCROLL_DIR dir, SCROLL_TYPE type)
    {
        var p = Obj.LocalPosition;
        var m = maxScrollLength;
        return dir switch
        {
            SCROLL_DIR.VERTIVAL => type == SCROLL_TYPE.UP ? (p.Y - startPos.Y) / Div(m.Y) : (startPos.Y - p.Y) / Div(m.Y),
            SCROLL_DIR.HORIZONTAL => type == SCROLL_TYPE.LEFT ? (startPos.X - p.X) / Div(m.X) : (p.X - startPos.X) / Div(m.X),
            SCROLL_DIR.BACK => type == SCROLL_TYPE.FAR ? (p.Z - startPos.Z) / Div(m.Z) : (startPos.Z - p.Z) / Div(m.Z),
            _ => 0f,
        };
    }

    /// <summary>
    /// The reverse of GetNowScrollPer for the axis's set type: LEFT with start 0, length 300 and
    /// 0.5 gives x = -150. The fraction is not clamped, and an axis of type NONE stays where it is.
    /// </summary>
    public void SetScrollPosPer(SCROLL_DIR dir, float percent)
    {
        var p = Obj.LocalPosition;
        var m = maxScrollLength;
        switch (dir)
        {
            case SCROLL_DIR.VERTIVAL:
                if (scrollTypeVertical == SCROLL_TYPE.DOWN) p.Y = startPos.Y - m.Y * percent;
                else if (scrollTypeVertical == SCROLL_TYPE.UP) p.Y = startPos.Y + m.Y * percent;
                break;
            case SCROLL_DIR.HORIZONTAL:
                if (scrollTypeHorizon == SCROLL_TYPE.RIGHT) p.X = startPos.X + m.X * percent;
                else if (scrollTypeHorizon == SCROLL_TYPE.LEFT) p.X = startPos.X - m.X * percent;
                break;
            case SCROLL_DIR.BACK:
                if (scrollTypeDepth == SCROLL_TYPE.NEAR) p.Z = startPos.Z - m.Z * percent;
                else if (scrollTypeDepth == SCROLL_TYPE.FAR) p.Z = startPos.Z + m.Z * percent;
                break;
            default:
                return;
        }
        Obj.LocalPosition = p;
    }

    public void SetAutoScrollAnchor(Transform[] anchors)
    {
        var a = new Vector3[anchors.Length];
        // Positions are read once, so moving the transforms later does not move the anchors.
        for (var i = 0; i < a.Length; i++) a[i] = anchors[i].LocalPosition;
        SetAnchors(a);
    }

    /// <summary>
    /// Stores a copy, so later changes to the caller's array have no effect here.
    /// </summary>
    public void SetAutoScrollAnchor(Vector3[] anchors) => SetAnchors((Vector3[])anchors.Clone());

    /// <summary>
    /// Keeps the first num anchors. The count is clamped, so 5 with an array of 3 keeps all 3;
    /// slicing an array also makes a copy.
    /// </summary>
    public void SetAutoScrollAnchor(Vector3[] anchors, int num) => SetAnchors(anchors[..Math.Clamp(num, 0, anchors.Length)]);

    private void SetAnchors(Vector3[] a)
    {
        // The range is not touched: endPos and maxScrollLength keep their values until Start or
        // SetEndAnchorPos sets them.
        autoScrollAnchor = a;
        autoScrollAnchorBuf = new Vector3[a.Length];
    }

    public void ForcingMove(Vector3 pos) => ForcingMove(pos.X, pos.Y, pos.Z);

    /// <summary>Glides to the point without clamping it.</summary>
    public void ForcingMove(float x, float y, float z)
    {
        // StateAutoScroll replaces the coordinates of non-scrolling axes with the object's own, so
        // only the scrolling ones matter.
        autoScrollPos = new Vector3(x, y, z);
        SetState(StateAutoScroll);
    }

    public void ForcingMove(int anchorNo)
    {
        // An index out of range is pulled to the nearest valid one with a warning; without anchors
        // the call does nothing.
        if (!TryAnchor(ref anchorNo)) return;
        ForcingMove(autoScrollAnchor[anchorNo]);
    }

    /// <summary>Glides to the point clamped into the range (no over-scroll).</summary>
    public void MovePos(Vector3 pos)
    {
        autoScrollPos = CheckScrollArea(pos, false);
        SetState(StateAutoScroll);
    }

    /// <summary>Puts the object at once at the point clamped into the range.</summary>
    public void MovePos(float x, float y, float z)
    {
        // autoScrollPos is set as well, so a glide already running ends at this point and does not
        // pull the object away again.
        autoScrollPos = CheckScrollArea(new Vector3(x, y, z), false);
        Obj.LocalPosition = autoScrollPos;
    }

    public void MovePos(int anchorNo)
    {
        if (!TryAnchor(ref anchorNo)) return;
        autoScrollPos = autoScrollAnchor[anchorNo];
        // Jumps at once on all three axes, including those that do not scroll, and does not clamp
        // to the range.
        Obj.LocalPosition = autoScrollPos;
    }

    private bool TryAnchor(ref int anchorNo)
    {
        // As an unsigned number a negative index becomes very large, so one comparison rejects
        // both -1 and an index past the end.
        if ((uint)anchorNo < (uint)autoScrollAnchor.Length) return true;
        Log.Warning(NO_ANCHOR_LOG);
        if (autoScrollAnchor.Length == 0) return false;
        anchorNo = Math.Clamp(anchorNo, 0, autoScrollAnchor.Length - 1);
        return true;
    }

    public void SetDisableFlg(bool flg) => isDisable = flg;
    public static void SetAllDisableFlg(bool flg) => isAllDisable = flg;
    public static bool IsAllDisable => isAllDisable;
    public bool IsScrollFlg() => isScroll;
    public bool IsTouchScrollBarKnob() => isTouchScrollBarKnob;
    /// <summary>
    /// Straight distance from where the object stood at the last press, so a drag out and back
    /// gives about 0.
    /// </summary>
    public float GetScrollLength() => Vector3.Distance(Obj.LocalPosition, touchDownObjPos);
    public bool IsScrollMove() => GetScrollLength() >= SCROLL_MOVE_LENGTH;
    /// <summary>
    /// Takes one SCROLL_TYPE bit or several combined and is true when any of them is set, as of the
    /// last IsOutScrollArea.
    /// </summary>
    public bool IsOverScroll(int flags) => (isOver & flags) != 0;
    public int IsOverScrollFlg() => isOver;
    public int GetNowAnchorNo() => nowAnchorNo;

    public void SetEndAnchorPos(Vector3 pos) => SetEndAnchorPos(pos.X, pos.Y, pos.Z);

    public void SetEndAnchorPos(float x, float y, float z)
    {
        endPos = new Vector3(x, y, z);
        if (endAnchor is not null) endAnchor.Transform.LocalPosition = endPos;
        // Fractions are taken from this length, so it must change together with endPos. The object
        // stays where it is, and unless the knob is held the next UpdateMethod replaces the 0
        // below with its real progress.
        maxScrollLength = Vector3.Abs(endPos - startPos);
        if (HasBar) scrollBarManager!.SetKnobValue(0f);
    }

    public Vector3 GetEndAnchorLocalPos() => endPos;
    public Transform GetScrollObj() => Obj;
    public Transform? GetScrollObjParent() => scrollObjParent;
    /// <summary>
    /// World position of the parent found in Start, or zero when the object had none.
    /// </summary>
    public Vector3 GetScrollObjRootPos() => scrollObjParent?.Position ?? Vector3.Zero;
    public void SetIsUnscaledDeltaTime(bool flg) => mIsUnscaledDeltaTime = flg;
    public void SettingsScrollPos() { }
    public void SetScrollCompleteCallBack(Action callBack) { }
}
