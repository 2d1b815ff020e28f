using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Game.Course;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;

namespace Vantrel.Automation;

/// <summary>The built-in player. It only taps, through the same finger-0 touches a person makes. While the
/// climber stands or hangs it simulates the jump arcs it could start now (one jump, or one jump and a second tap
/// after a chosen delay) against the course's colliders, and taps when one of them reaches a support higher up
/// without touching anything deadly. Menus are passed by <see cref="MenuTapper"/>s that know where to tap.</summary>
public sealed class AutoPlayer : IInputSource
{
    private const int SimStep = 1;            // frames per simulated step
    private const int SimFrames = 150;        // how far ahead an arc is followed
    private static readonly int[] SecondTapDelays = { 4, 8, 12, 16, 20, 24, 28, 32, 38, 44 };

    // Needles stand still: a thin margin. Saws and rollers are followed along their motion, with a little more.
    private const float NeedleMargin = 0.05f;
    private const float MovingMargin = 0.12f;
    private const float ShaftHalf = 2f;
    private readonly Collider[] _near = new Collider[32];

    /// <summary>A saw or roller near the climber, as it was when the plan started.</summary>
    private struct Hazard
    {
        public GameObject Part;       // the collider-bearing part (blade or ball)
        public Vector3 Base;          // object's standing point
        public Vector2 Size;          // object's size box (x, y)
        public bool Rolls;            // rollers slide along x; saws spin in place
        public float MoveTime, MoveSpeed, MoveDistance;
    }

    private readonly List<Hazard> _hazards = new();

    /// <summary>A sliding wooden box near the climber, as it was when the plan started.</summary>
    private struct SlidingBox
    {
        public GameObject Obj;        // the box, which carries its colliders
        public float RailX, Bottom;   // the centre of its swing, its underside
        public Vector2 Size;
        public float MoveTime, MoveSpeed, MoveDistance;

        public readonly float X(int frames) => RailX + MathF.Sin(MoveTime + MoveSpeed * frames / 60f) * MoveDistance;

        /// <summary>True when a box (centre, half size) overlaps this one <paramref name="frames"/> frames from now.</summary>
        public readonly bool Overlaps(Vector3 centre, Vector3 half, int frames)
            => MathF.Abs(centre.X - X(frames)) < half.X + Size.X / 2 && MathF.Abs(centre.Y - (Bottom + Size.Y / 2)) < half.Y + Size.Y / 2;
    }

    private readonly List<SlidingBox> _boxes = new();

    /// <summary>Where a simulated arc ends: on a support at (x, y) after so many frames (hanging on a wall or
    /// standing), on something deadly, or nowhere.</summary>
    private readonly record struct Arc(bool landed, bool deadly, float y, bool hang, float x = 0f, int frames = 0);

    private static readonly Arc Nowhere = new(false, false, 0f, false);
    private static readonly Arc Dead = new(false, true, 0f, false);
    private bool _down;
    private int _secondTapAt = -1;
    private int _standingSince = -1;
    private int _lastPlanFrame = -100;
    private int _jumpFrame = -1;
    private float _expectY;
    private Vector2? _planFrom;
    private int _planDelay;
    private readonly List<(Vector2 from, int delay)> _misses = new();
    // How often the climber came to rest in each half-unit cell: a place come back to again and again is a loop.
    private readonly Dictionary<(int, int), int> _visits = new();

    private static (int, int) Cell(float x, float y) => ((int)MathF.Round(x * 2f), (int)MathF.Round(y * 2f));
    private Game.Player.Player? _climber;

    /// <summary>Stops tapping in the run once the height record reaches this (null: never stops).</summary>
    public float? StopAtHeight { get; set; }

    /// <summary>Where taps go on the screen, as a fraction of the window (x from the left, y from the bottom).</summary>
    public Vector2 TapPoint { get; set; } = new(0.5f, 0.3f);

    /// <summary>Helpers that get through the menus (title, profile panel, result screen) by tapping their buttons.</summary>
    public List<MenuTapper> Menus { get; } = new();

    /// <summary>Receives a line for every decision (diagnostics).</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>Taps made, for reports.</summary>
    public int TapCount { get; private set; }

    public void Feed(GameEngine engine, InputState input)
    {
        if (_down)
        {
            input.TouchUp(0, _lastPoint);
            _down = false;
            return;
        }
        foreach (var m in Menus)
        {
            if (m.TryType(engine, input)) return;
            if (m.TryGetTap(engine, out var at))
            {
                Tap(input, at);
                return;
            }
        }
        if (ShouldJump(engine)) Tap(input, new Vector2(engine.Backend.ScreenWidth * TapPoint.X, engine.Backend.ScreenHeight * TapPoint.Y));
    }

    private Vector2 _lastPoint;

    private void Tap(InputState input, Vector2 at)
    {
        input.TouchDown(0, at);
        _lastPoint = at;
        _down = true;
        TapCount++;
    }

    private bool ShouldJump(GameEngine engine)
    {
        var mgm = MainGameManager.InstanceQuiet;
        var pm = PlayerManager.InstanceQuiet;
        if (mgm is null || pm is null || mgm.IsGameEnd || !mgm.CheckState(MainGameManager.StateType.RUN)) return false;
        if (pm.player.Count == 0) return false;
        var c = pm.player[0];
        if (!c.Alive() || c.IsDrop || c.rigid is null || c.stickMan.Count == 0) return false;
        if (_climber != c)
        {
            _climber = c;
            _traps.Clear();
            _misses.Clear();
            _visits.Clear();
            _planFrom = null;
            _secondTapAt = -1;
            _standingSince = -1;
        }
        var finishing = StopAtHeight is { } stop && pm.ReachDistance >= stop;
        // The tap is seen by the game on the frame after this one's input (touch began this frame, read now).
        var frame = engine.Time.FrameCount;
        if (pm.StateDelay > 0f) return false;

        if (c.JumpNo == 0)
        {
            _secondTapAt = -1;
            if (_standingSince < 0)
            {
                _standingSince = frame;
                // A plan that came out well below what it promised is not tried again from the same place:
                // otherwise two such plans can send the climber to and fro for ever.
                if (_planFrom is { } from && c.Transform.Position.Y < _expectY - 1f)
                    _misses.Add((from, _planDelay));
                _planFrom = null;
                var cell = Cell(c.Transform.Position.X, c.Transform.Position.Y);
                _visits[cell] = _visits.GetValueOrDefault(cell) + 1;
            }
            if (frame - _lastPlanFrame < 6) return false;
            _lastPlanFrame = frame;
            var waited = frame - _standingSince;
            if (finishing)
            {
                // Giving up as a person would: plain single jumps, no second tap. From wall to wall across the
                // shaft each one ends lower than it started, so the climber soon drops behind the camera.
                _jumpFrame = frame;
                return true;
            }
            var plan = Plan(c, waited);
            if (plan is null) return false;
            Trace?.Invoke($"f{frame} jump from ({c.Transform.Position.X:0.00},{c.Transform.Position.Y:0.00}) right={c.IsRightJump} second={plan.Value.secondTap} expect y={plan.Value.y:0.00}");
            _secondTapAt = plan.Value.secondTap < 0 ? -1 : frame + plan.Value.secondTap;
            _expectY = plan.Value.y;
            _planFrom = new Vector2(c.Transform.Position.X, c.Transform.Position.Y);
            _planDelay = plan.Value.secondTap;
            _jumpFrame = frame;
            _standingSince = -1;
            return true;
        }

        _standingSince = -1;
        if (finishing) return false;
        if (c.JumpNo == 1)
        {
            if (_secondTapAt >= 0 && frame >= _secondTapAt)
            {
                _secondTapAt = -1;
                return true;
            }
            // No second tap planned: tap anyway when the arc now ends nowhere good.
            if (_secondTapAt < 0 && frame - _jumpFrame > 10 && c.rigid.Velocity.Y < 0f && frame - _lastPlanFrame >= 6)
            {
                _lastPlanFrame = frame;
                var pos = c.Transform.Position;
                GatherHazards(pos);
                var fall = Simulate(c, pos, c.rigid.Velocity, -1, c.IsRightJump);
                var lost = fall.deadly || !fall.landed;
                // Lower than planned (the course moved on meanwhile): a second jump helps only onto a support
                // with a way on from it.
                if (lost || fall.y < MathF.Min(_expectY, pos.Y) - 2.5f)
                {
                    var again = Simulate(c, pos, JumpVelocity(c, c.IsRightJump), -1, c.IsRightJump);
                    if (!again.deadly && again.landed && (lost || (again.y > fall.y
                        && FollowGain(c, new Vector3(again.x, again.y, pos.Z), !c.IsRightJump, again.frames + 1) is not null)))
                        return true;
                }
            }
        }
        return false;
    }

    /// <summary>Notes the saws and rollers within reach of an arc from <paramref name="p"/>.</summary>
    private void GatherHazards(Vector3 p)
    {
        _hazards.Clear();
        _boxes.Clear();
        var stage = StageManager.InstanceQuiet?.Stage;
        if (stage is null) return;
        var list = stage.stageObjList;
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.Alive() && o.objType == StageObj.ObjType.WOOD_BOX && o.GameObject.ActiveInHierarchy && o.Transform.Parent is { } rail
                && MathF.Abs(o.Transform.Position.Y - p.Y) <= 9f)
            {
                _boxes.Add(new SlidingBox
                {
                    Obj = o.GameObject, RailX = rail.Position.X, Bottom = o.Transform.Position.Y, Size = new Vector2(o.objSize.X, o.objSize.Y),
                    MoveTime = o.moveTime, MoveSpeed = o.moveSpeed, MoveDistance = o.moveDistance,
                });
                continue;
            }
            if (!o.Alive() || o.objType is not (StageObj.ObjType.SAW or StageObj.ObjType.NG_MOVE)) continue;
            if (!o.GameObject.ActiveInHierarchy || o.modelList.Length == 0) continue;
            var at = o.Transform.Position;
            if (MathF.Abs(at.Y - p.Y) > 9f) continue;
            _hazards.Add(new Hazard
            {
                Part = o.modelList[0], Base = at, Size = new Vector2(o.objSize.X, o.objSize.Y),
                Rolls = o.objType == StageObj.ObjType.NG_MOVE, MoveTime = o.moveTime, MoveSpeed = o.moveSpeed, MoveDistance = o.moveDistance,
            });
        }
    }

    /// <summary>The climber's solidity check, with saws and rollers where they will be then.</summary>
    private bool IsClear(Vector3 centre, Vector3 half, int mask, int frames)
    {
        var n = Physics.OverlapBoxNonAlloc(centre, half, _near, Quaternion.Identity, mask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < n; i++)
            if (!IsMoving(_near[i])) return false;
        for (var i = 0; i < _boxes.Count; i++)
            if (_boxes[i].Overlaps(centre, half, frames)) return false;
        return !HitsMovingHazard(centre, half, frames, 0f);
    }

    /// <summary>A saw, roller or sliding box: followed along its motion instead of where it stands now.</summary>
    private bool IsMoving(Collider col)
    {
        if (IsMovingHazard(col)) return true;
        for (var i = 0; i < _boxes.Count; i++)
            if (_boxes[i].Obj == col.GameObject) return true;
        return false;
    }

    private bool IsMovingHazard(Collider col)
    {
        for (var i = 0; i < _hazards.Count; i++)
            if (_hazards[i].Part == col.GameObject) return true;
        return false;
    }

    /// <summary>True when the body box (centre, half size) comes within the margin of a saw or roller
    /// <paramref name="frames"/> frames from now.</summary>
    private bool HitsMovingHazard(Vector3 centre, Vector3 half, int frames, float margin = MovingMargin)
    {
        var dt = 1f / 60f;
        for (var i = 0; i < _hazards.Count; i++)
        {
            var h = _hazards[i];
            var c = h.Base + new Vector3(0f, h.Size.Y / 2, 0f);
            // A rolling ball's box turns as it rolls, a blade's spins: either sweeps the circle around its square.
            if (h.Rolls) c.X += MathF.Sin(h.MoveTime + h.MoveSpeed * dt * frames) * h.MoveDistance;
            var r = (h.Rolls ? h.Size.X : h.Size.X * 0.72f) * 0.7072f + margin;
            var dx = MathF.Max(0f, MathF.Abs(centre.X - c.X) - half.X);
            var dy = MathF.Max(0f, MathF.Abs(centre.Y - c.Y) - half.Y);
            if (dx * dx + dy * dy < r * r) return true;
        }
        return false;
    }

    /// <summary>The box swept for contacts: a little narrower than the body (so that a wall beside it is not met
    /// at the start), and taller or shorter by <paramref name="headroom"/> (the engine may report a head or foot
    /// contact a hair before the faces meet, or not).</summary>
    private static Vector3 CastHalf(Vector3 half, float headroom, float narrow)
        => new(half.X * narrow, half.Y + headroom, half.Z * 0.98f);

    /// <summary>An arc whose end does not hang on a hair: followed with the body a little larger and a little
    /// smaller (grazing a corner or passing it), both must end on the same support; otherwise it counts as ending
    /// nowhere.</summary>
    private Arc SureArc(Game.Player.Player c, Vector3 p, Vector3 v, int secondTap, bool right, int lead = 0, bool fromSupport = false)
    {
        var a = Simulate(c, p, v, secondTap, right, lead, fromSupport, headroom: 0.02f);
        if (!a.landed || a.deadly) return a;
        var b = Simulate(c, p, v, secondTap, right, lead, fromSupport, headroom: -0.03f, narrow: 0.92f);
        return b.landed && !b.deadly && MathF.Abs(b.y - a.y) < 0.3f && MathF.Abs(b.x - a.x) < 0.3f ? a : Nowhere;
    }

    private static Vector3 JumpVelocity(Game.Player.Player c, bool right)
        => Vector3.Normalize(new Vector3(right ? 0.5f : -0.5f, 1f, 0f)) * c.JumpPower;

    /// <summary>Once the target height is reached: a jump that ends the run (into nothing or onto something
    /// deadly), or any jump when none does, so that the run comes to its end.</summary>
    /// <summary>The best plan from a support: no second tap (-1) or a second tap that many frames after the first.
    /// Null: nothing worth doing yet.</summary>
    private (int secondTap, float y)? Plan(Game.Player.Player c, int waited)
    {
        var p = c.Transform.Position;
        GatherHazards(p);
        var v = JumpVelocity(c, c.IsRightJump);
        (int, float)? best = null;
        var bestScore = float.NegativeInfinity;
        var single = SureArc(c, p, v, -1, c.IsRightJump);
        Consider(single, -1);
        foreach (var d in SecondTapDelays) Consider(SureArc(c, p, v, d, c.IsRightJump), d);
        // Climb when a plan gains height; after waiting a while take a level or slightly lower one.
        var need = waited < 90 ? 0.3f : waited < 240 ? -0.6f : -2f;
        // A place where the player got stuck is remembered, so that it is not jumped back into.
        if (waited >= 240 && !NearTrap(p.X, p.Y)) _traps.Add(new Vector2(p.X, p.Y));
        // Stuck where every jump ends badly: after a long wait take the best there is, or the plain jump.
        if (waited > 900) return best ?? (-1, p.Y);
        if (waited % 120 == 0 && waited > 0)
            Trace?.Invoke($"waiting {waited} at ({p.X:0.00},{p.Y:0.00}) right={c.IsRightJump} best={bestScore:0.00} single=({single.landed},{single.deadly},{single.y:0.00})");
        if (best is null || bestScore < need) return null;
        return best;

        void Consider(Arc r, int delay)
        {
            if (!r.landed || r.deadly) return;
            foreach (var m in _misses)
                if (m.delay == delay && MathF.Abs(m.from.X - p.X) < 0.2f && MathF.Abs(m.from.Y - p.Y) < 0.2f) return;
            var gain = r.y - p.Y;
            // Look one jump further: a support with no way on from it is a trap (under a ledge, facing a wall
            // too close to clear, hazards all round).
            var on = FollowGain(c, new Vector3(r.x, r.y, p.Z), !c.IsRightJump, r.frames + 1);
            var score = gain + (on is { } g ? 0.5f * MathF.Min(g, 2.5f) : -4f) - (delay < 0 ? 0f : 0.05f); // one tap is a little better than two
            if (NearTrap(r.x, r.y)) score -= 3f;
            // Going round in circles: places already come back to often weigh less, so that another way is tried.
            if (_visits.TryGetValue(Cell(r.x, r.y), out var times) && times > 2) score -= 0.4f * (times - 2);
            if (score > bestScore)
            {
                bestScore = score;
                best = (delay, r.y);
            }
        }
    }

    private readonly List<Vector2> _traps = new();

    private bool NearTrap(float x, float y)
    {
        foreach (var t in _traps)
            if (MathF.Abs(t.X - x) < 0.5f && MathF.Abs(t.Y - y) < 0.5f) return true;
        return false;
    }

    /// <summary>The most height the best jump from a support at <paramref name="at"/> gains (negative: loses);
    /// null when every jump from there ends badly.</summary>
    private float? FollowGain(Game.Player.Player c, Vector3 at, bool right, int lead)
    {
        float? best = null;
        var v = JumpVelocity(c, right);
        // Beside a roller the climber can wait on the support for the ball to move on: later starts count too.
        var rolls = false;
        foreach (var h in _hazards) rolls |= h.Rolls;
        for (var wait = 0; wait <= (rolls ? FollowWaits : 0); wait += FollowWaitStep)
            for (var i = -1; i < SecondTapDelays.Length; i++)
            {
                var r = SureArc(c, at, v, i < 0 ? -1 : SecondTapDelays[i], right, lead + wait, fromSupport: true);
                if (!r.landed || r.deadly) continue;
                var g = r.y - at.Y;
                if (best is null || g > best) best = g;
            }
        return best;
    }

    private const int FollowWaits = 200, FollowWaitStep = 40;

    /// <summary>Follows a jump arc from <paramref name="p"/> with velocity <paramref name="v"/> under gravity,
    /// with a second jump after <paramref name="secondTap"/> frames (-1: none), sweeping the body's box against
    /// solid colliders. Returns where it ends: on a support at height y, on something deadly, or nowhere.</summary>
    private Arc Simulate(Game.Player.Player c, Vector3 p, Vector3 v, int secondTap, bool right, int lead = 0, bool fromSupport = false, float headroom = 0.02f, float narrow = 0.98f)
    {
        var body = c.Body;
        var half = body.BodySizeHalf;
        var g = Physics.Gravity;
        var dt = 1f / 60f;
        var mask = ~(GameDataParams.ConvertLayerMask(GameDataParams.LAYER_PLAYER) | GameDataParams.ConvertLayerMask(GameDataParams.LAYER_NO_HIT_OBJ));
        var start = p;
        // The body passes through everything until its surroundings are clear, as the climber's own check does.
        var solid = !fromSupport && body.BodyCol is { IsTrigger: false } && c.JumpNo > 0;
        var fromRest = fromSupport || c.JumpNo == 0;
        var checkMask = ~GameDataParams.ConvertLayerMask(GameDataParams.LAYER_PLAYER);
        for (var f = 0; f < SimFrames; f += SimStep)
        {
            var next = p;
            var nv = v;
            for (var k = 0; k < SimStep; k++)
            {
                if (secondTap >= 0 && f + k == secondTap) nv = JumpVelocity(c, right);
                // A body leaving a support was kinematic: its first step moves it without gravity.
                if (f + k > 0 || !fromRest) nv += g * dt;
                next += nv * dt;
            }
            var delta = next - p;
            var dist = delta.Length();
            // The jump starts on the frame after the tap; the hazards move on meanwhile.
            var ahead = f + SimStep + 1 + lead;
            // Out of the shaft (through a side wall while passing through): nothing to stand on there.
            if (MathF.Abs(next.X) > ShaftHalf) return Nowhere;
            if (!solid)
            {
                // Whether the body turns solid beside a spinning blade or a rolling ball depends on how the part is
                // turned at that moment: passing through one is never counted on.
                if (HitsMovingHazard(next + new Vector3(0f, half.Y, 0f), half, ahead)) return Dead;
                solid = IsClear(next + new Vector3(0f, half.Y, 0f), half * 1.5f, checkMask, ahead);
                p = next;
                v = nv;
                if (p.Y < start.Y - 12f) break;
                continue;
            }
            var centreNext = next + new Vector3(0f, half.Y, 0f);
            if (HitsMovingHazard(centreNext, half, ahead)) return Dead;
            var n = Physics.OverlapBoxNonAlloc(centreNext, half + new Vector3(NeedleMargin), _near,
                Quaternion.Identity, mask, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < n; i++)
                if (_near[i].GameObject.Tag == GameDataParams.TAG_NG_HIT && !IsMovingHazard(_near[i])) return Dead;
            // A sliding box where it will be then, met by the climber's object rules.
            var bumped = false;
            for (var i = 0; i < _boxes.Count; i++)
            {
                var b = _boxes[i];
                if (!b.Overlaps(centreNext, half, ahead)) continue;
                var bx = b.X(ahead);
                var top = b.Bottom + b.Size.Y;
                var h = 2f * half.Y;
                if (b.Bottom >= p.Y + 0.95f * h) { bumped = true; break; }
                if (MathF.Abs(bx - p.X) <= 0.55f * b.Size.X + half.X && p.Y >= top - 0.1f * h) return new Arc(true, false, top, false, p.X, f);
                if ((bx >= p.X) == right)
                    return new Arc(true, false, p.Y, true, right ? bx - b.Size.X / 2 - 1.55f * half.X : bx + b.Size.X / 2 + 1.55f * half.X, f);
            }
            if (bumped)
            {
                v = new Vector3(nv.X, MathF.Min(0f, nv.Y), 0f);
                continue;
            }
            if (dist > 1e-5f)
            {
                var centre = p + new Vector3(0f, half.Y, 0f);
                if (Physics.BoxCast(centre, CastHalf(half, headroom, narrow), delta / dist, out var hit, Quaternion.Identity, dist, mask, QueryTriggerInteraction.Ignore)
                    && !(hit.Collider is { } hc && IsMoving(hc)))
                {
                    var tag = hit.Collider?.GameObject.Tag ?? "";
                    switch (tag)
                    {
                        case GameDataParams.TAG_NG_HIT:
                            return Dead;
                        case GameDataParams.TAG_FIELD:
                            // A floor met with the upper half of the body is a head bump: not counted on. One met
                            // lower down, at its side, is stood on at the contact's height, as the climber does.
                            if (hit.Point.Y > p.Y + half.Y) return Nowhere;
                            return new Arc(true, false, hit.Point.Y, false, p.X, f);
                        case GameDataParams.TAG_WALL:
                        {
                            var front = right ? hit.Point.X >= p.X : hit.Point.X < p.X;
                            if (front) return new Arc(true, false, next.Y, true, hit.Point.X + (right ? -1.55f : 1.55f) * half.X, f);
                            break;
                        }
                        case GameDataParams.TAG_OBJECT:
                        {
                            var top = hit.Collider!.Bounds.Max.Y;
                            var bottom = hit.Collider.Bounds.Min.Y;
                            if (bottom >= p.Y + 0.95f * half.Y * 2f) { v = new Vector3(nv.X, MathF.Min(0f, nv.Y), 0f); continue; }
                            if (p.Y >= top - 0.1f * half.Y * 2f) return new Arc(true, false, top, false, p.X, f);
                            var edge = right ? hit.Collider.Bounds.Min.X - 1.55f * half.X : hit.Collider.Bounds.Max.X + 1.55f * half.X;
                            return new Arc(true, false, p.Y, true, edge, f);
                        }
                        default:
                            return Nowhere;
                    }
                }
            }
            p = next;
            v = nv;
            if (p.Y < start.Y - 12f) break;
        }
        return Nowhere;
    }
}
