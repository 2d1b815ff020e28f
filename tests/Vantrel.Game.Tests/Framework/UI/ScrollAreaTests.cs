/*
 * Drives a horizontal scroll area with simulated touches and checks where its list ends up:
 * dragging, overscroll, inertia, anchors, limits and an attached scroll bar. The constructor
 * builds a small scene in which the ScrollManager on "area" moves the child "list" between local x
 * 0 and -600. Tests steer one finger with Press and Release, let time pass with Frames and read
 * the result through X. Press, Release and Frames all advance the engine, so the order and number
 * of these calls decide the speeds and positions the assertions expect.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Game.Tests.Framework.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the disable
/// flag, the log listener, the time scale and the pause level are static and shared.
/// </summary>
[Collection("Engine")]
public sealed class ScrollAreaTests : IDisposable
{
    /// <summary>
    /// Fixed frame time makes a number of frames stand for the same span of game time on any
    /// machine; the positions asserted after Frames(n) depend on it.
    /// </summary>
    private readonly GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });
    private readonly FrameInput _in;
    private readonly ScrollManager _sm;
    private readonly Transform _list;
    private readonly List<string> _log = new();
    private readonly TouchManager _touch;

    public ScrollAreaTests()
    {
        _in = new FrameInput(_engine);
        // The widgets read the touches through the scene's touch manager; without a UI camera its units are pixels.
        _touch = new GameObject("touch").AddComponent<TouchManager>();
        // The flag is static, so it is cleared here whatever an earlier test left behind.
        ScrollManager.SetAllDisableFlg(false);
        var area = new GameObject("area");
        area.Transform.Position = new Vector3(400, 600, 0);
        _list = new GameObject("list", area.Transform).Transform;
        _sm = area.AddComponent<ScrollManager>();
        _sm.scrollObj = _list.GameObject;
        _sm.endPos = new Vector3(-600, 0, 0);
        // The limits are offsets from the area's position. Around (400, 600) they span x 0 to 800
        // and y 400 to 800, so the default y of Press lies inside and y 900 outside.
        _sm.scrollTourchArea = new ScrollManager.ScrollTourchArea(200, -200, -400, 400);
        Log.Listener += OnLog;
    }

    private void OnLog(LogLevel l, string m) => _log.Add(m);

    public void Dispose()
    {
        // The listener is static; left subscribed, it would keep writing into this instance's log
        // during later tests.
        Log.Listener -= OnLog;
        _engine.Dispose();
    }

    /// <summary>
    /// Local to the area, so the start reads 0 although the area itself stands at world x 400.
    /// </summary>
    private float X => _list.LocalPosition.X;

    /// <summary>
    /// Finger 0 put down again without a Release counts as movement, so a series of calls is a
    /// drag. One call is one frame, which makes the gap between two calls the movement per frame.
    /// </summary>
    private void Press(float x, float y = 600) => _in.Step(i => i.TouchDown(0, new Vector2(x, y)));
    private void Release() => _in.Step(i => i.TouchUp(0));

    private void Frames(int n)
    {
        for (var k = 0; k < n; k++) _in.Step();
    }

    private void WithAnchors()
    {
        _sm.autoScrollAnchor = [new Vector3(0, 0, 0), new Vector3(-300, 0, 0), new Vector3(-600, 0, 0)];
    }

    /// <summary>
    /// Travel counts from the first touch: 500 to 491 is 9 units and starts nothing, although the
    /// finger also moved 100 units vertically; 490 makes it 10. The nine units before the start are
    /// not caught up.
    /// </summary>
    [Fact]
    public void A_drag_begins_after_ten_units_of_horizontal_travel_whatever_the_vertical()
    {
        Press(500);
        Press(491, 700);
        Assert.False(_sm.IsScrollFlg());
        Assert.Equal(0f, X);
        Press(490, 500);
        Assert.True(_sm.IsScrollFlg());
        Assert.Equal(-0.9f, X, 4); // 0.9 of the finger's last movement (491 to 490)
        Assert.Equal(0f, _list.LocalPosition.Y);
    }

    /// <summary>
    /// y 900 is 100 above the upper edge, so even 200 units of sideways travel are ignored. The
    /// second half stays inside but travels 5 units, below the threshold of 10.
    /// </summary>
    [Fact]
    public void A_touch_outside_the_area_or_a_tap_does_nothing()
    {
        Press(500, 900);
        Press(300, 900);
        Release();
        Frames(5);
        Assert.Equal(0f, X);

        Press(500);
        Press(495);
        Release();
        Frames(5);
        Assert.Equal(0f, X);
        Assert.False(_sm.IsScrollFlg());
    }

    [Fact]
    public void Pulling_past_the_start_stops_at_the_overscroll_margin_and_glides_back()
    {
        Press(300);
        for (var x = 320; x <= 500; x += 20) Press(x);
        Assert.Equal(10f, X);
        Assert.True(_sm.IsOverScroll((int)ScrollManager.SCROLL_TYPE.LEFT));
        Release();
        // A position strictly between 10 and 0 after three frames shows a glide instead of a jump.
        Frames(3);
        Assert.True(X is > 0f and < 10f);
        Frames(60);
        Assert.Equal(0f, X);
        Assert.False(_sm.IsScrollFlg());
    }

    [Fact]
    public void The_glide_runs_on_the_area_s_own_time()
    {
        Press(300);
        for (var x = 320; x <= 400; x += 20) Press(x);
        Release();
        // With scaled time standing still the list must stay at the margin; switching to unscaled
        // time below lets the same glide finish.
        Time.TimeScale = 0f;
        Frames(60);
        Assert.Equal(10f, X);
        _sm.SetIsUnscaledDeltaTime(true);
        Frames(60);
        Assert.Equal(0f, X);
    }

    [Fact]
    public void A_pause_level_of_the_area_freezes_the_glide()
    {
        _sm.mPauseLevel = StateBaseClass.PAUSE_LEVEL.EFFECT;
        Press(300);
        for (var x = 320; x <= 400; x += 20) Press(x);
        Release();
        StateBaseClass.SetPauseFlg(StateBaseClass.PAUSE_LEVEL.EFFECT);
        try
        {
            Frames(60);
            Assert.Equal(10f, X);
        }
        finally { StateBaseClass.SetPauseFlg(StateBaseClass.PAUSE_LEVEL.NONE); }
        Frames(60);
        Assert.Equal(0f, X);
    }

    [Fact]
    public void Without_a_touch_manager_a_drag_moves_nothing_and_logs_nothing()
    {
        EngineObject.Destroy(_touch.GameObject);
        // One frame lets the destruction take effect; clearing the log afterwards leaves only what
        // the drag itself writes.
        Frames(1);
        _log.Clear();
        Press(300);
        for (var x = 320; x <= 500; x += 20) Press(x);
        Release();
        Frames(10);
        Assert.Equal(0f, X);
        Assert.Empty(_log);
    }

    [Fact]
    public void Inertia_decays_after_release_within_the_range()
    {
        // The first move of 20 starts the drag and shifts the list by -18, the next of 40 by -36,
        // so it stands at -54. The release frame adds 36 * 0.9 = 32.4 and ends at -86.4.
        Press(500);
        Press(480);
        Press(440); // last movement -40: accele -36
        var before = X;
        Release();
        Assert.Equal(before - 36f * 0.9f, X, 3);
        Frames(100);
        Assert.False(_sm.IsScrollFlg());
        Assert.True(X < before - 100f);
        Assert.True(X >= -600f);
    }

    /// <summary>
    /// The list moves 0.9 of the finger's travel, which explains the odd inputs: -10 and -12.2222
    /// give -9 and -11, so -20; -10 and 4.4444 give -5; -10 and -212.2222 give -200, which is 100
    /// from anchor 1 and 200 from anchor 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { -10f, -12.2222f }, -300f)] // 20 left of anchor 0: pages to anchor 1
    [InlineData(new[] { -10f, 4.4444f }, 0f)] // 5 away: back to anchor 0
    [InlineData(new[] { -10f, -212.2222f }, -300f)] // anchor 1 already nearest: no further paging
    public void Releases_snap_or_page_between_anchors(float[] moves, float expected)
    {
        WithAnchors();
        var x = 500f;
        Press(x);
        foreach (var m in moves) Press(x += m);
        Release();
        Frames(90);
        Assert.Equal(expected, X, 3);
        Assert.Equal(Array.IndexOf([0f, -300f, -600f], expected), _sm.GetNowAnchorNo());
    }

    [Fact]
    public void Moving_to_a_missing_anchor_logs_and_clamps()
    {
        WithAnchors();
        Frames(1);
        // With three anchors the valid numbers are 0 to 2. Too high a number ends at the far end
        // of the range, while -1 below ends at the start, and there without any frame in between.
        _sm.ForcingMove(7);
        Assert.Contains("アンカーがありません", _log);
        Frames(120);
        Assert.Equal(-600f, X, 3);
        _sm.MovePos(-1);
        Assert.Equal(0f, X);
    }

    [Fact]
    public void Fractions_of_the_range()
    {
        Frames(1);
        _sm.SetScrollPosPer(ScrollManager.SCROLL_DIR.HORIZONTAL, 0.5f);
        Assert.Equal(-300f, X);
        Assert.Equal(0.5f, _sm.GetNowScrollPer(ScrollManager.SCROLL_DIR.HORIZONTAL, ScrollManager.SCROLL_TYPE.LEFT));
        // A direction outside the enum reads as 0.
        Assert.Equal(0f, _sm.GetNowScrollPer(ScrollManager.SCROLL_DIR.VERTIVAL + 100, ScrollManager.SCROLL_TYPE.LEFT));

        // With a range of zero length there is nothing to divide by, and the reading is the plain
        // distance: 7 for x -7.
        _sm.SetEndAnchorPos(0, 0, 0);
        _list.LocalPosition = new Vector3(-7, 0, 0);
        Assert.Equal(7f, _sm.GetNowScrollPer(ScrollManager.SCROLL_DIR.HORIZONTAL, ScrollManager.SCROLL_TYPE.LEFT));

        _sm.SetEndAnchorPos(-600, 0, 0);
        // x is clamped to the end at -600, while y 50 passes through because this area scrolls
        // horizontally.
        _sm.MovePos(-900f, 50f, 0f);
        Assert.Equal(new Vector3(-600, 50, 0), _list.LocalPosition);
    }

    [Fact]
    public void Limits_reached_count_the_start_itself()
    {
        Frames(1);
        Assert.True(_sm.IsOutScrollArea());
        Assert.Equal((int)ScrollManager.SCROLL_TYPE.LEFT, _sm.IsOverScrollFlg());
        _list.LocalPosition = new Vector3(-300, 0, 0);
        Assert.False(_sm.IsOutScrollArea());
        _list.LocalPosition = new Vector3(-600, 0, 0);
        Assert.True(_sm.IsOutScrollArea());
        Assert.Equal((int)ScrollManager.SCROLL_TYPE.RIGHT, _sm.IsOverScrollFlg());
    }

    /// <summary>
    /// The range runs left to -600 and up to 400, so (8, -9) lies past the start on both axes, yet
    /// within the margin of 10. Both must come back to exactly zero.
    /// </summary>
    [Fact]
    public void Two_axis_areas_settle_on_both_axes()
    {
        _sm.scrollTypeVertical = ScrollManager.SCROLL_TYPE.UP;
        _sm.endPos = new Vector3(-600, 400, 0);
        _sm.scrollOverLength = new Vector3(10, 10, 0);
        Frames(1);
        _list.LocalPosition = new Vector3(8, -9, 0);
        _sm.MovePos(new Vector3(8, -9, 0));
        Frames(90);
        Assert.Equal(Vector3.Zero, _list.LocalPosition);
    }

    [Fact]
    public void Tapping_the_bar_jumps_the_knob_and_scrolls_while_held()
    {
        var barGo = new GameObject("bar");
        var start = new GameObject("start", barGo.Transform).Transform;
        var end = new GameObject("end", barGo.Transform).Transform;
        var bg = new GameObject("bg", barGo.Transform);
        var knob = new GameObject("knob", barGo.Transform);
        start.Position = new Vector3(100, 100, 0);
        end.Position = new Vector3(500, 100, 0);
        bg.Transform.Position = new Vector3(300, 100, 0);
        // The background is as wide as the track between the anchors, 400 units around x 300, so a
        // press at x 400 hits it.
        bg.AddComponent<UiBoxArea>().size = new Vector3(400, 20, 0);
        knob.AddComponent<UiBoxArea>().size = new Vector3(20, 20, 0);
        var bar = barGo.AddComponent<ScrollBarManager>();
        bar.scrollStartAnchor = start;
        bar.scrollEndAnchor = end;
        bar.background = bg.Transform;
        bar.knob = knob.Transform;
        _sm.isScrollBar = true;
        _sm.scrollBarManager = bar;
        Frames(1);
        Assert.Equal(new Vector3(100, 100, 0), knob.Transform.Position);

        // y 100 is below the area's own touch range, so the list can move only through the bar.
        // The knob value is (400 - 100) / 400 = 0.75, which puts the list at -600 * 0.75 = -450.
        Press(400, 100);
        Assert.Equal(new Vector3(400, 100, 0), knob.Transform.Position);
        Assert.Equal(0.75f, bar.GetScrollValue(), 4);
        Frames(2);
        Assert.True(_sm.IsTouchScrollBarKnob());
        Assert.Equal(-450f, X, 3);

        // Dragging the knob past the end stops at the end.
        Press(800, 140);
        Frames(1);
        Assert.Equal(new Vector3(500, 100, 0), knob.Transform.Position);
        Assert.Equal(-600f, X, 3);
        Release();
        Frames(60);
        Assert.False(_sm.IsTouchScrollBarKnob());
        Assert.Equal(-600f, X, 3);
        Assert.Equal(new Vector3(500, 100, 0), knob.Transform.Position);
    }

    [Fact]
    public void Disabled_areas_ignore_touches()
    {
        ScrollManager.SetAllDisableFlg(true);
        try
        {
            // 100 units of travel would be far past the drag threshold, so an unmoved list is due
            // to the flag.
            Press(500);
            Press(450);
            Press(400);
            Assert.Equal(0f, X);
        }
        finally { ScrollManager.SetAllDisableFlg(false); }
    }
}
