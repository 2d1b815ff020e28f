using System.Numerics;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Game.Player;

/// <summary>The one model of the climb: the jump, the second jump, gravity, the sweep of the body's box through the
/// course, and the climber's contact rules (land on floors and object tops, bump the head, grab walls and object
/// sides in front, die on needles). The live climber is moved by it, and the built-in player and the course checks
/// predict with it, so a prediction is what the game will do.</summary>
public static class ClimbModel
{
    /// <summary>A grabbed wall's face is this many body half widths from the climber's position.</summary>
    public const float WALL_STANDOFF = 1.55f;
    /// <summary>An object whose bottom is at least this many body heights above the feet was met by the head.</summary>
    public const float HEAD_BUMP_HEIGHT = 0.95f;
    /// <summary>An object's top this many body heights above the feet is still landed on.</summary>
    public const float LAND_TOLERANCE = 0.1f;
    /// <summary>Landing on an object needs the climber within this many object widths (plus its half width) of its centre.</summary>
    public const float LAND_REACH = 0.55f;
    /// <summary>The body turns solid once a box this many times its size around it is clear.</summary>
    public const float CLEAR_SCALE = 1.5f;
    /// <summary>A needle throws the climber up at this part of the jump speed.</summary>
    public const float DEADLY_HOP = 0.5f;
    /// <summary>The wall casts reach this far.</summary>
    public const float WALL_CAST = 10f;

    /// <summary>The jump direction: (±0.5, 1) normalised.</summary>
    public static Vector3 JumpDirection(bool right) => Vector3.Normalize(new Vector3(right ? 0.5f : -0.5f, 1f, 0f));

    /// <summary>A jump, or a second jump in the air; nothing after two. True when it jumped.</summary>
    public static bool Jump(ref ClimbBody b)
    {
        if (b.JumpNo == 2) return false;
        b.Ride = -1;
        b.InFlight = true;
        b.Velocity = JumpDirection(b.Right) * b.JumpPower;
        b.JumpNo++;
        return true;
    }

    /// <summary>One fixed step of <paramref name="dt"/> starting <paramref name="t0"/> seconds from the course's now:
    /// gravity, then the body's box swept to its new place; the first solid met begins a contact (the rules below),
    /// one that only blocks stops the motion into it and the rest of the step slides on.</summary>
    public static void Step(ref ClimbBody b, ClimbCourse c, float t0, float dt, IClimbContacts? sink)
    {
        if (!b.InFlight) return;
        b.Velocity += c.Gravity * dt;
        var move = new Vector2(b.Velocity.X, b.Velocity.Y) * dt;
        if (!b.Solid || b.Ghost)
        {
            b.Position += new Vector3(move, 0f);
            b.Touch0 = b.Touch1 = -1;
            return;
        }
        int new0 = -1, new1 = -1;
        var done = 0f;
        for (var iter = 0; iter < 3 && move != Vector2.Zero; iter++)
        {
            var ts = t0 + done * dt;
            var hit = FirstHit(b, c, move, ts, t0 + dt, out var f, out var axis);
            if (hit < 0)
            {
                b.Position += new Vector3(move, 0f);
                break;
            }
            ref var s = ref c[hit];
            b.Position += new Vector3(move * f, 0f);
            var tHit = ts + (t0 + dt - ts) * f;
            if (new0 < 0) new0 = s.Id; else if (new1 < 0 && new1 != s.Id) new1 = s.Id;
            var point = ContactPoint(b, s, axis, move, tHit);
            var outcome = ClimbOutcome.None;
            if (s.Id != b.Touch0 && s.Id != b.Touch1)
            {
                outcome = Contact(ref b, c, hit, point, tHit);
                sink?.OnClimbContact(outcome, ref b, s, point);
            }
            if (outcome is ClimbOutcome.Landed or ClimbOutcome.Grabbed or ClimbOutcome.Deadly || !b.InFlight) break;
            // Blocked: no motion into the solid for the rest of the step.
            var rest = move * (1f - f);
            if (axis == 0)
            {
                rest.X = 0f;
                if (MathF.Sign(b.Velocity.X) == MathF.Sign(move.X)) b.Velocity.X = 0f;
            }
            else
            {
                rest.Y = 0f;
                if (MathF.Sign(b.Velocity.Y) == MathF.Sign(move.Y)) b.Velocity.Y = 0f;
            }
            done += (1f - done) * f;
            move = rest;
        }
        if (b.InFlight && !b.Ghost)
        {
            // Blades and balls: met when the body overlaps the circle they sweep.
            for (var i = 0; i < c.Count; i++)
            {
                ref var s = ref c[i];
                if (!s.Round || !OverlapsCircle(b.Centre, b.Half, s, t0 + dt)) continue;
                if (new0 < 0) new0 = s.Id; else if (new1 < 0) new1 = s.Id;
                if (s.Id == b.Touch0 || s.Id == b.Touch1) continue;
                var cc = (s.Min + s.Max) * 0.5f + new Vector2(s.OffsetAt(t0 + dt), 0f);
                var point = new Vector3(Math.Clamp(cc.X, b.Position.X - b.Half.X, b.Position.X + b.Half.X),
                    Math.Clamp(cc.Y, b.Position.Y, b.Position.Y + 2f * b.Half.Y), b.Position.Z);
                var outcome = Contact(ref b, c, i, point, t0 + dt);
                sink?.OnClimbContact(outcome, ref b, s, point);
                break;
            }
        }
        b.Touch0 = new0;
        b.Touch1 = new1;
    }

    /// <summary>The solid the body's box meets first when it moves by <paramref name="move"/> between course times
    /// <paramref name="ts"/> and <paramref name="te"/> (sliding solids move meanwhile); -1 for none.</summary>
    private static int FirstHit(in ClimbBody b, ClimbCourse c, Vector2 move, float ts, float te, out float f, out int axis)
    {
        f = 2f;
        axis = 1;
        var best = -1;
        var centre = new Vector2(b.Position.X, b.Position.Y + b.Half.Y);
        var h = new Vector2(b.Half.X, b.Half.Y);
        for (var i = 0; i < c.Count; i++)
        {
            ref var s = ref c[i];
            if (s.Round) continue;
            var o0 = s.OffsetAt(ts);
            var rel = move - new Vector2(s.OffsetAt(te) - o0, 0f);
            var min = s.Min + new Vector2(o0, 0f) - h;
            var max = s.Max + new Vector2(o0, 0f) + h;
            if (!Sweep(centre, rel, min, max, out var fi, out var ai)) continue;
            if (fi < f || (fi == f && best >= 0 && s.Id < c[best].Id))
            {
                f = fi;
                axis = ai;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Where a point moving by <paramref name="r"/> from <paramref name="p"/> enters the box: the fraction of
    /// the move and the axis (0 x, 1 y) of the face it enters through. Touching and moving along a face is no entry;
    /// a point already deep inside never enters.</summary>
    private static bool Sweep(Vector2 p, Vector2 r, Vector2 min, Vector2 max, out float f, out int axis)
    {
        const float Skin = 1e-4f;
        f = 0f;
        axis = 1;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        for (var a = 0; a < 2; a++)
        {
            var pa = a == 0 ? p.X : p.Y;
            var ra = a == 0 ? r.X : r.Y;
            var lo = a == 0 ? min.X : min.Y;
            var hi = a == 0 ? max.X : max.Y;
            if (MathF.Abs(ra) < 1e-9f)
            {
                if (pa <= lo || pa >= hi) return false;
                continue;
            }
            // Within the skin of the face it moves into counts as touching it.
            float t1, t2;
            if (ra > 0f)
            {
                t1 = pa >= lo && pa < lo + Skin ? 0f : (lo - pa) / ra;
                t2 = (hi - pa) / ra;
            }
            else
            {
                t1 = pa <= hi && pa > hi - Skin ? 0f : (hi - pa) / ra;
                t2 = (lo - pa) / ra;
            }
            if (t1 > enter || (a == 1 && t1 == enter))
            {
                enter = t1;
                axis = a;
            }
            if (t2 < exit) exit = t2;
        }
        if (enter >= exit || enter > 1f || enter < 0f || exit <= 0f) return false;
        f = enter;
        return true;
    }

    private static Vector3 ContactPoint(in ClimbBody b, in ClimbSolid s, int axis, Vector2 move, float t)
    {
        var o = s.OffsetAt(t);
        var min = s.Min + new Vector2(o, 0f);
        var max = s.Max + new Vector2(o, 0f);
        var p = b.Position;
        if (axis == 1)
            return new Vector3(Math.Clamp(p.X, min.X, max.X), move.Y < 0f ? max.Y : min.Y, p.Z);
        var lo = MathF.Max(p.Y, min.Y);
        var hi = MathF.Min(p.Y + 2f * b.Half.Y, max.Y);
        return new Vector3(move.X > 0f ? min.X : max.X, (lo + hi) * 0.5f, p.Z);
    }

    private static bool OverlapsCircle(Vector3 centre, Vector3 half, in ClimbSolid s, float t)
    {
        var cc = (s.Min + s.Max) * 0.5f + new Vector2(s.OffsetAt(t), 0f);
        var dx = MathF.Max(0f, MathF.Abs(centre.X - cc.X) - half.X);
        var dy = MathF.Max(0f, MathF.Abs(centre.Y - cc.Y) - half.Y);
        return dx * dx + dy * dy < s.Radius * s.Radius;
    }

    /// <summary>The climber's contact rules for a contact with solid <paramref name="index"/> at
    /// <paramref name="point"/>, <paramref name="t"/> seconds from the course's now. Changes the body as the climber
    /// does and says what happened; nothing while it stands or is lost.</summary>
    public static ClimbOutcome Contact(ref ClimbBody b, ClimbCourse c, int index, Vector3 point, float t = 0f)
    {
        if (b.JumpNo == 0 || b.Dropped) return ClimbOutcome.None;
        ref var s = ref c[index];
        var p = b.Position;
        var height = 2f * b.Half.Y;
        switch (s.Kind)
        {
            case ClimbKind.Field:
                // A floor met with the upper half of the body is a head bump, as under a course object.
                if (point.Y > p.Y + b.Half.Y) return ClimbOutcome.HeadBump;
                Land(ref b, point.Y, s.Ridable ? index : -1);
                return ClimbOutcome.Landed;
            case ClimbKind.Deadly:
                b.Dropped = true;
                b.Ghost = true;
                b.Velocity = Vector3.UnitY * DEADLY_HOP * b.JumpPower;
                return ClimbOutcome.Deadly;
            case ClimbKind.Wall:
                return WallGrab(ref b, c, index, point.X, t) ? ClimbOutcome.Grabbed : ClimbOutcome.None;
            case ClimbKind.Object:
            {
                var o = s.ObjPos + new Vector2(s.OffsetAt(t), 0f);
                if (o.Y >= p.Y + HEAD_BUMP_HEIGHT * height) return ClimbOutcome.HeadBump;
                var reach = LAND_REACH * s.ObjSize.X + b.Half.X;
                if (CalcManager.CheckRange(o.X - p.X, -reach, reach) && p.Y >= o.Y + s.ObjSize.Y - LAND_TOLERANCE * height)
                {
                    Land(ref b, o.Y + s.ObjSize.Y, s.Ridable ? index : -1);
                    return ClimbOutcome.Landed;
                }
                return WallGrab(ref b, c, index, point.X, t) ? ClimbOutcome.Grabbed : ClimbOutcome.None;
            }
            default:
                return ClimbOutcome.None;
        }
    }

    /// <summary>Stands at height <paramref name="y"/> and turns round.</summary>
    public static void Land(ref ClimbBody b, float y, int ride)
    {
        b.JumpNo = 0;
        b.Position.Y = y;
        b.Right = !b.Right;
        Stop(ref b);
        b.Ride = ride;
    }

    private static void Stop(ref ClimbBody b)
    {
        b.Solid = false;
        b.InFlight = false;
        b.Velocity = Vector3.Zero;
    }

    /// <summary>Hangs on the wall or object side met at x = <paramref name="cx"/>, facing away from it; false when it
    /// is behind the climber.</summary>
    public static bool WallGrab(ref ClimbBody b, ClimbCourse c, int index, float cx, float t = 0f)
    {
        var d = b.Position.X;
        var right = cx >= d;
        if (right != b.Right) return false;
        Stop(ref b);
        b.JumpNo = 0;
        ref var s = ref c[index];
        float e;
        var wall = s.Kind != ClimbKind.Object;
        if (!wall)
        {
            var ox = s.ObjPos.X + s.OffsetAt(t);
            e = right ? ox - 0.5f * s.ObjSize.X : ox + 0.5f * s.ObjSize.X;
            b.Ride = s.Ridable ? index : -1;
        }
        else
        {
            // The body's box cast toward the wall from two body widths off the contact.
            var from = new Vector2(right ? cx - 4f * b.Half.X : cx + 4f * b.Half.X, b.Position.Y + b.Half.Y);
            var hitWall = CastAlongX(c, from, new Vector2(b.Half.X, b.Half.Y), right, WALL_CAST, t, out var face);
            e = hitWall >= 0 ? face : cx;
            b.Ride = -1;
        }
        var g = WALL_STANDOFF * b.Half.X;
        b.Position.X = right ? e - g : e + g;
        b.Right = !right;
        if (wall)
        {
            // Fitted to the wall grabbed: the line at mid-body, half a width toward the wall, meets its face.
            var a = new Vector2(b.Position.X + (right ? b.Half.X : -b.Half.X), b.Position.Y + b.Half.Y);
            var first = CastAlongX(c, a, Vector2.Zero, right, WALL_CAST, t, out var face);
            if (first == index) b.Position.X = right ? face - g : face + g;
        }
        return true;
    }

    /// <summary>The first solid on the "Wall" layer that a box (half size <paramref name="half"/>; zero for a line)
    /// meets moving from <paramref name="from"/> along ±x, and the x of the face it meets; -1 for none.</summary>
    private static int CastAlongX(ClimbCourse c, Vector2 from, Vector2 half, bool toRight, float length, float t, out float face)
    {
        face = 0f;
        var best = -1;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < c.Count; i++)
        {
            ref var s = ref c[i];
            if (!s.WallLayer || s.Round) continue;
            var o = s.OffsetAt(t);
            var min = s.Min + new Vector2(o, 0f);
            var max = s.Max + new Vector2(o, 0f);
            if (from.Y + half.Y <= min.Y || from.Y - half.Y >= max.Y) continue;
            var dist = toRight ? min.X - (from.X + half.X) : (from.X - half.X) - max.X;
            if (dist < 0f || dist >= length || dist >= bestD) continue;
            bestD = dist;
            best = i;
            face = toRight ? min.X : max.X;
        }
        return best;
    }

    /// <summary>True when no solid overlaps the box (<paramref name="centre"/>, <paramref name="half"/>)
    /// <paramref name="t"/> seconds from the course's now: the body's solidity check.</summary>
    public static bool IsClear(ClimbCourse c, Vector3 centre, Vector3 half, float t = 0f)
    {
        for (var i = 0; i < c.Count; i++)
        {
            ref var s = ref c[i];
            if (s.Round)
            {
                if (OverlapsCircle(centre, half, s, t)) return false;
                continue;
            }
            var o = s.OffsetAt(t);
            if (centre.X + half.X > s.Min.X + o && centre.X - half.X < s.Max.X + o && centre.Y + half.Y > s.Min.Y && centre.Y - half.Y < s.Max.Y)
                return false;
        }
        return true;
    }

    /// <summary>The body's solidity check of one frame: an airborne trigger body turns solid once it is clear.</summary>
    public static void CheckSolid(ref ClimbBody b, ClimbCourse c, float t)
    {
        if (b.JumpNo > 0 && !b.Solid && IsClear(c, b.Centre, b.Half * CLEAR_SCALE, t)) b.Solid = true;
    }
}
