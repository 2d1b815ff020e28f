/*
 * Checks how the touch manager turns the engine's touches into phases, positions, deltas, headings
 * and hit tests. xUnit makes a new instance per test, and field initialisers run before the
 * constructor body, so the engine in _f already exists when the manager's GameObject is created.
 * The input-driven tests schedule touches by absolute frame number, step the engine, then query
 * the manager between frames. The "Engine" collection keeps these classes from running in
 * parallel, which matters because the fixture changes static log and pause settings.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Game.Framework.Core;
using static Vantrel.Game.Framework.Core.TouchManager;

namespace Vantrel.Game.Tests.Framework.Core;

/// <summary>Reads the touch manager in its own per-frame call, as the game's components do.</summary>
public sealed class TouchReader : Behaviour
{
    /// <summary>
    /// Gains one entry per Update, so the index is the number of frames stepped since the reader
    /// was created.
    /// </summary>
    [NonSerialized] public List<bool> DownSeen = new();
    protected override void Update() => DownSeen.Add(TouchManager.Instance!.CheckTouchDown(0));
}

[Collection("Engine")]
public sealed class TouchManagerTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly TouchManager _tm;

    public TouchManagerTests()
    {
        _tm = new GameObject("TouchManager").AddComponent<TouchManager>();
    }

    public void Dispose() => _f.Dispose();

    private static Vector3 V(float x, float y) => new(x, y, 0);

    [Fact]
    public void A_touch_goes_down_moves_and_up_with_positions_and_deltas_per_type()
    {
        var reader = new GameObject("Reader").AddComponent<TouchReader>();
        // The frame counter has already advanced when input is fed, so the next Step reads the
        // script stored under Frame + 1.
        var start = _f.Frame + 1;
        _f.Input.At(start, s => s.TouchDown(0, new Vector2(100, 200)));
        _f.Input.At(start + 1, s => s.TouchDown(0, new Vector2(110, 230)));
        _f.Input.At(start + 3, s => s.TouchUp(0, new Vector2(120, 240)));

        _f.Step();
        Assert.True(_tm.CheckTouchDown());
        Assert.Equal(V(100, 200), _tm.GetTouchPos());
        // The frame of the press has no earlier position to compare with, so length and delta
        // start at zero.
        Assert.Equal(0f, _tm.MoveLength());
        Assert.Equal(Vector3.Zero, _tm.GetDeltaPos());

        _f.Step();
        Assert.True(_tm.CheckTouchMove());
        Assert.Equal(V(110, 230), _tm.GetTouchPos());
        Assert.Equal(V(10, 30), _tm.GetDeltaPos());
        Assert.Equal(V(100, 200), _tm.GetTouchPosPrev());
        // The delta (10, 30) gives a length of sqrt(100 + 900) = sqrt(1000), about 31.62.
        Assert.Equal(MathF.Sqrt(1000), _tm.MoveLength(), 4);
        Assert.Equal(new Vector2(10, 30), _tm.MoveVec2Length());

        // Nothing is scripted for start + 2. The touch persists in the input state, so the phase
        // stays "move" while the delta falls back to zero.
        _f.Step(); // held still
        Assert.True(_tm.CheckTouchMove());
        Assert.Equal(Vector3.Zero, _tm.GetDeltaPos());

        _f.Step();
        Assert.True(_tm.CheckTouchUp());
        Assert.Equal(V(120, 240), _tm.GetTouchPos());
        Assert.Equal(V(100, 200), _tm.GetTouchPos(TOUCH_TYPE.DOWN));

        _f.Step();
        Assert.False(_tm.TouchFlg());
        Assert.Equal(Vector3.Zero, _tm.GetTouchPos());
        Assert.Equal(Vector3.Zero, _tm.GetTouchPosPrev());
        // Positions of an earlier touch stay readable by type.
        Assert.Equal(V(120, 240), _tm.GetTouchPos(TOUCH_TYPE.UP));
        // Without a live touch the current position reads as zero, so an area at the origin
        // matches while one at the release point does not.
        Assert.True(_tm.CheckTouchInArea(Vector3.Zero, V(1, 1)));
        Assert.False(_tm.CheckTouchInArea(V(120, 240), V(10, 10)));

        // The engine classifies the touches before every other component of the frame, once, for the 2D layer's
        // buttons and this manager alike.
        Assert.Equal([true, false, false, false, false], reader.DownSeen);
        Assert.Same(_f.Engine.GetSystem<Vantrel.Engine.Ui2D.Ui2DSystem>().Touches, _tm.Touches);
    }

    [Fact]
    public void Slots_follow_the_engines_touches_and_a_fifth_is_ignored()
    {
        var start = _f.Frame + 1;
        _f.Input.At(start, s =>
        {
            // Touches 0 to 4 land at x = 0, 10, 20, 30 and 40; the one at 40 finds no slot.
            for (var i = 0; i < 5; i++) s.TouchDown(i, new Vector2(10 * i, 5));
        });
        _f.Step();
        Assert.Equal(4, _tm.GetTouchCount());
        Assert.True(_tm.IsMultiTouch());
        for (var i = 0; i < 4; i++)
        {
            Assert.True(_tm.CheckTouchDown(i));
            Assert.Equal(V(10 * i, 5), _tm.GetTouchPos(TOUCH_TYPE.MAX, i));
        }
        // A slot outside 0..3 is refused, not a crash.
        Assert.False(_tm.CheckTouchDown(4));
        Assert.Equal(Vector3.Zero, _tm.GetTouchPos(TOUCH_TYPE.MAX, -1));
    }

    /// <summary>
    /// The heading runs from the first point to the second, counter-clockwise from +X, with
    /// negative angles raised by 360. From (1, 1) to (0, 0) the difference is (-1, -1), which is
    /// -135 degrees and so reads 225.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0f)]
    [InlineData(0, 0, 0, 1, 90f)]
    [InlineData(0, 0, -1, 0, 180f)]
    [InlineData(0, 0, 0, -1, 270f)]
    [InlineData(1, 1, 0, 0, 225f)]
    public void Rot_is_the_heading_in_degrees_from_0_to_360(float ax, float ay, float bx, float by, float expected)
        => Assert.Equal(expected, _tm.Rot(V(ax, ay), V(bx, by)), 3);

    [Fact]
    public void Directions_of_coinciding_points_are_zero()
    {
        Assert.Equal(Vector3.Zero, _tm.DirVec3(V(3, 4), V(3, 4)));
        Assert.Equal(Vector2.Zero, _tm.DirVec2(V(3, 4), V(3, 4)));
        // The vector (3, 4) has length 5, hence (0.6, 0.8). Coinciding points have length 0 and
        // must give zero rather than the NaN of a division by it.
        Assert.Equal(new Vector2(0.6f, 0.8f), _tm.DirVec2(V(0, 0), V(3, 4)));
        Assert.Equal(Vector3.Zero, _tm.MoveDir());
    }

    [Fact]
    public void The_ray_through_a_touch_tells_which_object_it_hit_in_any_slot()
    {
        var target = new GameObject("Button");
        target.Transform.Position = new Vector3(100, 200, 0);
        // Centred on (100, 200), the box spans x 75 to 125 and y 175 to 225. Touch 1 at (110, 190)
        // falls inside, touch 0 at (400, 400) outside.
        target.AddComponent<BoxCollider>().Size = new Vector3(50, 50, 10);
        var other = new GameObject("Other");
        var start = _f.Frame + 1;
        _f.Input.At(start, s =>
        {
            s.TouchDown(0, new Vector2(400, 400));
            s.TouchDown(1, new Vector2(110, 190));
        });
        _f.Step();
        Assert.False(_tm.CheckHitObject(target, 0));
        Assert.True(_tm.CheckHitObject(target, 1));
        // With no slot given, a hit by one of the touches is enough.
        Assert.True(_tm.CheckHitObject(target));
        Assert.False(_tm.CheckHitObject(other));
        Assert.Same(target, _tm.GetHitObj(1).GameObject);
        // A touch point on an object's touch area counts as a hit too (the widgets' boxes).
        var area = new GameObject("Area");
        area.Transform.Position = new Vector3(400, 400, 0);
        area.AddComponent<UiBoxArea>();
        Assert.True(_tm.CheckHitObject(area, 0));
        Assert.False(_tm.CheckHitObject(area, 1));
        _f.Input.At(start + 1, s => s.TouchUp(1));
        // The first frame delivers the release and the second leaves the slot empty. Touch 0 is
        // still held but misses the target.
        _f.Step(2);
        Assert.False(_tm.CheckHitObject(target));
    }
}
