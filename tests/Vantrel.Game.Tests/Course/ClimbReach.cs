using System.Numerics;
using Vantrel.Content.Course;
using Vantrel.Game.Player;
using Type = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Game.Tests.Course;

/// <summary>A design-time check that a course part can be climbed: from every support the climber can reach, its
/// jumps (one jump, or a second one after a delay, started at several phases of the moving objects) are flown by the
/// game's own climb model (<see cref="ClimbPredictor"/>) through the part's solids as drawn in its layout, until a
/// side wall is grabbed in the open band at the top of the part.</summary>
public sealed class ClimbReach
{
    private static readonly Vector3 Half = new(CourseMetrics.BodyWidth / 2, CourseMetrics.BodyHeight / 2, CourseMetrics.BodyWidth / 2);
    private static readonly float Standoff = ClimbModel.WALL_STANDOFF * Half.X;
    private const int MaxFrames = 150;

    /// <summary>A climber on a support: position of its feet, the way its next jump goes, and the moving box it
    /// rides (its index among the part's solids and its offset from the box's centre), if any.</summary>
    public readonly record struct State(float X, float Y, int Facing, int Ride, float Offset);

    private readonly ClimbPredictor _predictor;
    private readonly float _height;
    private readonly float _floorLimit;
    private readonly int[] _phases;

    public ClimbReach(PartLayout part)
    {
        _height = part.Height;
        _floorLimit = -CourseMetrics.OpenBand - 0.5f;
        var course = new ClimbCourse { Gravity = new Vector3(0f, -CourseMetrics.Gravity, 0f) };
        var moving = false;
        var id = 0;
        foreach (var p in part.Pieces)
        {
            // passed through, and not counted by the climber's solidity check
            if (p.PassThrough) continue;
            var box = p.Box;
            var s = new ClimbSolid
            {
                Id = id++,
                Kind = p.Kind switch
                {
                    PieceKind.Floor => ClimbKind.Field,
                    PieceKind.Wall => ClimbKind.Wall,
                    PieceKind.Needle => ClimbKind.Deadly,
                    _ => p.Deadly ? ClimbKind.Deadly : ClimbKind.Object,
                },
                WallLayer = p.Kind == PieceKind.Wall,
                Min = new Vector2(box.X, box.Y),
                Max = new Vector2(box.Z, box.W),
                ObjPos = new Vector2(p.X, p.Y),
                ObjSize = new Vector2(p.W, p.H),
            };
            // side walls continue below, through the open band of the part underneath
            if (p.Kind == PieceKind.Wall && MathF.Abs(p.X) > CourseMetrics.ShaftHalf) s.Min.Y = _floorLimit - 1f;
            if (p.Kind == PieceKind.Object)
            {
                if (p.Type is Type.WOOD_BOX or Type.NG_MOVE)
                {
                    s.Slides = true;
                    s.Speed = p.MoveSpeed;
                    s.Distance = p.MoveDistance;
                    moving = true;
                }
                s.Ridable = p.Type == Type.WOOD_BOX;
                if (p.Type is Type.SAW or Type.NG_MOVE)
                {
                    // the blade's box (0.72 of its width, square) and the ball's, turning: the circles they sweep
                    var h = p.Type == Type.SAW ? new Vector2(0.36f * p.W) : new Vector2(p.W / 2, p.H / 2);
                    var c = new Vector2(p.X, p.Y + p.H / 2);
                    s.Round = true;
                    s.Radius = h.Length();
                    s.Min = c - new Vector2(s.Radius);
                    s.Max = c + new Vector2(s.Radius);
                }
            }
            course.Add(s);
        }
        _predictor = new ClimbPredictor(course);
        _phases = moving ? Enumerable.Range(0, 10).Select(i => (int)MathF.Round(i * 0.37f * 60f)).ToArray() : new[] { 0 };
    }

    /// <summary>Entry states of a part in the middle of the tower: hanging on either side wall anywhere in the
    /// open band at the top of the part below.</summary>
    public static IEnumerable<State> BandEntries()
    {
        var x = CourseMetrics.ShaftHalf - Standoff;
        for (var y = -CourseMetrics.OpenBand; y <= -0.25f + 1e-3f; y += 0.25f)
        {
            yield return new State(-x, y, +1, -1, 0);
            yield return new State(x, y, -1, -1, 0);
        }
    }

    /// <summary>True when every entry leads to a side-wall grab in the top band; <paramref name="failure"/> names
    /// the first entry that does not.</summary>
    public bool Check(IEnumerable<State> entries, out string failure)
    {
        foreach (var e in entries)
        {
            if (!Reaches(e, out var seen))
            {
                failure = $"from {e} no way up (reached {seen} supports, highest {_highest:0.00})";
                return false;
            }
        }
        failure = "";
        return true;
    }

    private float _highest;
    private readonly Dictionary<(int, int, int, int), List<State>> _successors = new();

    public bool Reaches(State start, out int seen)
    {
        var visited = new HashSet<(int, int, int, int)>();
        var queue = new Queue<State>();
        queue.Enqueue(start);
        visited.Add(Key(start));
        _highest = float.NegativeInfinity;
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            _highest = MathF.Max(_highest, s.Y);
            if (s.Y >= _height - CourseMetrics.OpenBand && s.Ride < 0 && IsSideWallGrab(s)) { seen = visited.Count; return true; }
            var k = Key(s);
            if (!_successors.TryGetValue(k, out var nexts)) _successors[k] = nexts = Successors(s).ToList();
            foreach (var next in nexts)
                if (visited.Add(Key(next))) queue.Enqueue(next);
        }
        seen = visited.Count;
        return false;
    }

    private static (int, int, int, int) Key(State s) => ((int)MathF.Round(s.X * 10), (int)MathF.Round(s.Y * 10), s.Facing, s.Ride);

    private static bool IsSideWallGrab(State s) => MathF.Abs(MathF.Abs(s.X) - (CourseMetrics.ShaftHalf - Standoff)) < 0.02f;

    private IEnumerable<State> Successors(State s)
    {
        foreach (var t0 in _phases)
        {
            // a single jump, or a second one after each of these delays (frames)
            for (var second = 0; second <= 20; second++)
            {
                var r = Fly(s, t0, second == 0 ? -1 : second * 3);
                if (r is { } n) yield return n;
            }
        }
    }

    /// <summary>Flies one jump started <paramref name="t0"/> frames into the moving objects' swing; the support
    /// reached, or null for death, a fall or a contact the rules do not make a support of.</summary>
    private State? Fly(State s, int t0, int second)
    {
        var course = _predictor.Course;
        var x = s.X;
        if (s.Ride >= 0)
        {
            ref var box = ref course[s.Ride];
            x = (box.Min.X + box.Max.X) / 2 + box.OffsetAt(t0 * _predictor.FrameTime) + s.Offset;
        }
        var body = new ClimbBody
        {
            Position = new Vector3(x, s.Y, 0f),
            Half = Half,
            JumpPower = CourseMetrics.JumpSpeed,
            Right = s.Facing > 0,
            Ride = -1,
            Touch0 = -1,
            Touch1 = -1,
        };
        var r = _predictor.Run(body, 0, second, MaxFrames, t0, s.Y - _floorLimit);
        if (!r.Supported) return null;
        var b = r.Body;
        var offset = 0f;
        if (b.Ride >= 0)
        {
            ref var box = ref course[b.Ride];
            offset = b.Position.X - ((box.Min.X + box.Max.X) / 2 + box.OffsetAt((t0 + r.Frames) * _predictor.FrameTime));
        }
        return new State(b.Position.X, b.Position.Y, b.Right ? +1 : -1, b.Ride, offset);
    }

    /// <summary>Where the climber stands at the start of the tower: on the start floor, left of the middle, facing +x.</summary>
    public static State StartState(PartLayout start)
    {
        var floor = start.Pieces.First(p => p.Kind == PieceKind.Floor);
        return new State(-1.2f, floor.Box.W, +1, -1, 0);
    }
}
