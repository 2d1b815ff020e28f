using System.Numerics;
using Vantrel.Content.Course;
using Type = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Game.Tests.Course;

/// <summary>A design-time check that a course part can be climbed: the climber's jump (speed 7 along (±0.5, 1),
/// one more jump in the air) is flown as a ballistic arc under the project's gravity from every support it can
/// reach, with the contact rules of the climber (land on floors and object tops from above, grab walls and object
/// sides in front, die on needles), until a side wall is grabbed in the open band at the top of the part.
/// Moving boxes and hazards move during the flight; the climber may wait on a support for any phase.</summary>
public sealed class ClimbReach
{
    private const float Dt = 1f / 120f;
    private const float W = CourseMetrics.BodyWidth / 2, H = CourseMetrics.BodyHeight;
    private const float Standoff = 1.55f * W;
    private static readonly float Vx = CourseMetrics.JumpSpeed * 0.5f / MathF.Sqrt(1.25f);
    private static readonly float Vy = CourseMetrics.JumpSpeed * 1f / MathF.Sqrt(1.25f);

    private enum Kind { Floor, Wall, Needle, Object }

    private sealed class Solid
    {
        public Kind Kind;
        public Vector4 Box; // at rest (phase 0)
        public float MoveDistance, MoveSpeed;
        public bool Slides;
        public bool Ridable;
        public bool Turns; // a spinning blade or a rolling ball
        public bool Deadly => Kind == Kind.Needle;

        public Vector4 At(float t)
        {
            if (!Slides) return Box;
            var dx = MathF.Sin(MoveSpeed * t) * MoveDistance;
            return new Vector4(Box.X + dx, Box.Y, Box.Z + dx, Box.W);
        }
    }

    /// <summary>A climber on a support: position of its feet, the way its next jump goes, and the moving box it
    /// rides (its offset from the box's centre), if any.</summary>
    public readonly record struct State(float X, float Y, int Facing, int Ride, float Offset);

    private readonly List<Solid> _solids = new();
    private readonly float _height;
    private readonly float _floorLimit;
    private readonly float[] _phases;

    public ClimbReach(PartLayout part)
    {
        _height = part.Height;
        _floorLimit = -CourseMetrics.OpenBand - 0.5f;
        var moving = false;
        foreach (var p in part.Pieces)
        {
            // passed through, and not counted by the climber's solidity check
            if (p.PassThrough) continue;
            var s = new Solid { Box = p.Box };
            s.Kind = p.Kind switch
            {
                PieceKind.Floor => Kind.Floor,
                PieceKind.Wall => Kind.Wall,
                PieceKind.Needle => Kind.Needle,
                _ => p.Deadly ? Kind.Needle : Kind.Object,
            };
            if (p.Kind == PieceKind.Wall && MathF.Abs(p.X) > CourseMetrics.ShaftHalf)
            {
                // side walls continue below, through the open band of the part underneath
                s.Box = new Vector4(s.Box.X, _floorLimit - 1, s.Box.Z, s.Box.W + 1);
            }
            if (p.Kind == PieceKind.Object)
            {
                if (p.Type is Type.WOOD_BOX or Type.NG_MOVE)
                {
                    s.Slides = true;
                    s.MoveDistance = p.MoveDistance;
                    s.MoveSpeed = p.MoveSpeed;
                    moving = true;
                }
                s.Ridable = p.Type == Type.WOOD_BOX;
                s.Turns = p.Type is Type.SAW or Type.NG_MOVE;
                if (p.Type is Type.SAW or Type.NG_MOVE)
                {
                    // a spinning blade, or a ball whose box turns as it rolls, sweeps the circle around its square
                    var c = new Vector2((s.Box.X + s.Box.Z) / 2, (s.Box.Y + s.Box.W) / 2);
                    var r = (s.Box.Z - s.Box.X) * 0.7072f;
                    s.Box = new Vector4(c.X - r, c.Y - r, c.X + r, c.Y + r);
                }
            }
            _solids.Add(s);
        }
        _phases = moving ? Enumerable.Range(0, 10).Select(i => i * 0.37f).ToArray() : new[] { 0f };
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
            var x0 = s.X;
            if (s.Ride >= 0)
            {
                var b = _solids[s.Ride].At(t0);
                x0 = (b.X + b.Z) / 2 + s.Offset;
            }
            // a single jump, or a second one after each of these delays
            for (var second = 0; second <= 20; second++)
            {
                var r = Fly(x0, s.Y, s.Facing, t0, second == 0 ? float.PositiveInfinity : second * 0.05f);
                if (r is { } n) yield return n;
            }
        }
    }

    internal string Trace(State s, float secondAt)
    {
        var r = Fly(s.X, s.Y, s.Facing, 0, secondAt);
        return $"{r} last={_lastReason}";
    }

    private string _lastReason = "";

    /// <summary>Flies one jump; the support reached, or null for death, a fall or a contact the rules do not make
    /// a support of.</summary>
    private State? Fly(float x, float y, int facing, float t0, float secondAt)
    {
        var vx = Vx * facing;
        var vy = Vy;
        var solid = false;
        var t = 0f;
        var second = false;
        var px = x;
        var py = y;
        while (t < 2.5f)
        {
            if (!second && t >= secondAt)
            {
                second = true;
                vy = Vy;
            }
            vy -= CourseMetrics.Gravity * Dt;
            px = x;
            py = y;
            x += vx * Dt;
            y += vy * Dt;
            t += Dt;
            if (y < _floorLimit) { _lastReason = "fell"; return null; }
            if (!solid)
            {
                // A careful line never passes through a blade or a ball, even while the body is still a trigger:
                // whether it turns solid beside one depends on how that is turned at the moment.
                if (OverlapsTurning(x, y, t0 + t)) { _lastReason = "through a hazard"; return null; }
                // the body stays a trigger until it is clear of everything around it (1.5 × its size)
                if (!OverlapsAny(x, y, 1.5f, t0 + t)) solid = true;
                continue;
            }
            for (var i = 0; i < _solids.Count; i++)
            {
                var sd = _solids[i];
                var b = sd.At(t0 + t);
                if (!Overlap(x, y, 1f, b)) continue;
                _lastReason = $"hit {sd.Kind} {b} at ({x:0.00},{y:0.00}) solid={solid}";
                if (sd.Deadly) return null;
                return Contact(sd, i, b, px, py, x, y, facing, vy);
            }
        }
        return null;
    }

    private State? Contact(Solid sd, int index, Vector4 b, float px, float py, float x, float y, int facing, float vy)
    {
        var wasAbove = py >= b.W - 1e-3f;
        var wasLeft = px + W <= b.X + 0.06f;
        var wasRight = px - W >= b.Z - 0.06f;
        switch (sd.Kind)
        {
            case Kind.Floor:
                if (!wasAbove || vy > 0) return null;
                return new State(x, b.W, -facing, -1, 0);
            case Kind.Wall:
                if (wasLeft && facing > 0) return new State(b.X - Standoff, y, -1, -1, 0);
                if (wasRight && facing < 0) return new State(b.Z + Standoff, y, +1, -1, 0);
                return null;
            default:
            {
                var ox = (b.X + b.Z) / 2;
                var oy = b.Y;
                var sx = b.Z - b.X;
                var sy = b.W - b.Y;
                if (oy >= y + 0.95f * H) return null; // head bump
                if (MathF.Abs(ox - x) <= 0.55f * sx + W && y >= oy + sy - 0.1f * H)
                    return new State(x, oy + sy, -facing, sd.Ridable ? index : -1, x - ox);
                var contactRight = wasLeft || (!wasRight && ox >= x);
                if (contactRight && facing > 0)
                    return new State(b.X - Standoff, y, -1, sd.Ridable ? index : -1, b.X - Standoff - ox);
                if (!contactRight && facing < 0)
                    return new State(b.Z + Standoff, y, +1, sd.Ridable ? index : -1, b.Z + Standoff - ox);
                return null;
            }
        }
    }

    private bool OverlapsAny(float x, float y, float scale, float t)
    {
        // pick-ups, gates and breakables are triggers: the climber's check does not count them
        foreach (var s in _solids)
            if (Overlap(x, y, scale, s.At(t))) return true;
        return false;
    }

    private bool OverlapsTurning(float x, float y, float t)
    {
        foreach (var s in _solids)
            if (s.Turns && Overlap(x, y, 1f, s.At(t))) return true;
        return false;
    }

    private static bool Overlap(float x, float y, float scale, Vector4 b)
    {
        var hw = W * scale;
        var hh = H / 2 * scale;
        var cy = y + H / 2;
        return x + hw > b.X && x - hw < b.Z && cy + hh > b.Y && cy - hh < b.W;
    }

    /// <summary>Where the climber stands at the start of the tower: on the start floor, left of the middle, facing +x.</summary>
    public static State StartState(PartLayout start)
    {
        var floor = start.Pieces.First(p => p.Kind == PieceKind.Floor);
        return new State(-1.2f, floor.Box.W, +1, -1, 0);
    }
}
