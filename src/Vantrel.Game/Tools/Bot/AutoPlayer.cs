using System.Numerics;
using Vantrel.Engine;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;

namespace Vantrel.Tools.Bot;

/// <summary>The built-in player. It only taps, through the same finger-0 touches a person makes. While the
/// climber stands or hangs it simulates the jump arcs it could start now (one jump, or one jump and a second tap
/// after a chosen delay) against the course's colliders, and taps when one of them reaches a support higher up
/// without touching anything deadly. Menus are passed by <see cref="MenuTapper"/>s that know where to tap.</summary>
public sealed class AutoPlayer : IInputSource
{
    private const int SimStep = 2;            // frames per simulated step
    private const int SimFrames = 150;        // how far ahead an arc is followed
    private static readonly int[] SecondTapDelays = { 4, 8, 12, 16, 20, 24, 28, 32, 38, 44 };

    private const float HazardMargin = 0.35f;
    private static readonly Collider[] s_near = new Collider[32];
    private bool _down;
    private int _secondTapAt = -1;
    private int _standingSince = -1;
    private int _lastPlanFrame = -100;
    private int _jumpFrame = -1;
    private Player? _climber;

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

    public void Feed(Engine.Engine engine, InputState input)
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

    private bool ShouldJump(Engine.Engine engine)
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
            if (_standingSince < 0) _standingSince = frame;
            if (frame - _lastPlanFrame < 6) return false;
            _lastPlanFrame = frame;
            var waited = frame - _standingSince;
            if (finishing)
            {
                // Take a jump that ends the run when there is one; otherwise tap without looking.
                if (frame - _lastPlanFrame >= 6)
                {
                    _lastPlanFrame = frame;
                    var bad = Finish(c);
                    if (bad is { } b && b.y == float.NegativeInfinity)
                    {
                        _secondTapAt = b.secondTap < 0 ? -1 : frame + b.secondTap;
                        _jumpFrame = frame;
                        return true;
                    }
                }
                return Mash(frame);
            }
            var plan = Plan(c, waited);
            if (plan is null) return false;
            Trace?.Invoke($"f{frame} jump from ({c.Transform.Position.X:0.00},{c.Transform.Position.Y:0.00}) right={c.IsRightJump} second={plan.Value.secondTap} expect y={plan.Value.y:0.00}");
            _secondTapAt = plan.Value.secondTap < 0 ? -1 : frame + plan.Value.secondTap;
            _jumpFrame = frame;
            _standingSince = -1;
            return true;
        }

        _standingSince = -1;
        if (finishing)
        {
            if (c.JumpNo == 1 && _secondTapAt >= 0)
            {
                if (frame < _secondTapAt) return false;
                _secondTapAt = -1;
                return true;
            }
            return c.JumpNo < 2 && Mash(frame);
        }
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
                var fall = Simulate(c, pos, c.rigid.Velocity, -1, c.IsRightJump);
                if (fall.deadly || !fall.landed || fall.y < pos.Y - 2.5f)
                {
                    var again = Simulate(c, pos, JumpVelocity(c, c.IsRightJump), -1, c.IsRightJump);
                    if (!again.deadly && again.landed && again.y > fall.y) return true;
                }
            }
        }
        return false;
    }

    private static Vector3 JumpVelocity(Player c, bool right)
        => Vector3.Normalize(new Vector3(right ? 0.5f : -0.5f, 1f, 0f)) * c.JumpPower;

    /// <summary>Once the target height is reached: a jump that ends the run (into nothing or onto something
    /// deadly), or any jump when none does, so that the run comes to its end.</summary>
    /// <summary>Once the target height is reached the player taps without looking, every few frames, until the
    /// climber falls behind or meets something deadly and the run ends.</summary>
    private bool Mash(int frame)
    {
        if (frame - _lastMash < 9) return false;
        _lastMash = frame;
        return true;
    }

    private int _lastMash = -100;

    private (int secondTap, float y)? Finish(Player c)
    {
        // The lowest ending wins: into nothing, onto something deadly, or down to a lower support, from where
        // the camera, which keeps the best height, soon leaves the climber behind.
        var p = c.Transform.Position;
        var v = JumpVelocity(c, c.IsRightJump);
        var bestDelay = -1;
        var bestY = float.PositiveInfinity;
        for (var i = -1; i < SecondTapDelays.Length; i++)
        {
            var d = i < 0 ? -1 : SecondTapDelays[i];
            var r = Simulate(c, p, v, d, c.IsRightJump);
            var y = r.deadly || !r.landed ? float.NegativeInfinity : r.y;
            if (y < bestY)
            {
                bestY = y;
                bestDelay = d;
            }
        }
        return (bestDelay, bestY);
    }

    /// <summary>The best plan from a support: no second tap (-1) or a second tap that many frames after the first.
    /// Null: nothing worth doing yet.</summary>
    private (int secondTap, float y)? Plan(Player c, int waited)
    {
        var p = c.Transform.Position;
        var v = JumpVelocity(c, c.IsRightJump);
        (int, float)? best = null;
        var bestScore = float.NegativeInfinity;
        var single = Simulate(c, p, v, -1, c.IsRightJump);
        Consider(single, -1);
        foreach (var d in SecondTapDelays) Consider(Simulate(c, p, v, d, c.IsRightJump), d);
        // Climb when a plan gains height; after waiting a while take a level or slightly lower one.
        var need = waited < 90 ? 0.3f : waited < 240 ? -0.6f : -2f;
        // Stuck where every jump ends badly: after a long wait take the plain jump, whatever comes of it.
        if (best is null && waited > 900) return (-1, p.Y);
        if (waited % 120 == 0 && waited > 0)
            Trace?.Invoke($"waiting {waited} at ({p.X:0.00},{p.Y:0.00}) right={c.IsRightJump} best={bestScore:0.00} single=({single.landed},{single.deadly},{single.y:0.00})");
        if (best is null || bestScore < need) return null;
        return best;

        void Consider((bool landed, bool deadly, float y, bool hang) r, int delay)
        {
            if (!r.landed || r.deadly) return;
            var score = r.y - p.Y - (delay < 0 ? 0f : 0.05f); // one tap is a little better than two
            if (score > bestScore)
            {
                bestScore = score;
                best = (delay, r.y);
            }
        }
    }

    /// <summary>Follows a jump arc from <paramref name="p"/> with velocity <paramref name="v"/> under gravity,
    /// with a second jump after <paramref name="secondTap"/> frames (-1: none), sweeping the body's box against
    /// solid colliders. Returns where it ends: on a support at height y, on something deadly, or nowhere.</summary>
    private static (bool landed, bool deadly, float y, bool hang) Simulate(Player c, Vector3 p, Vector3 v, int secondTap, bool right)
    {
        var body = c.Body;
        var half = body.BodySizeHalf;
        var g = Physics.Gravity;
        var dt = 1f / 60f;
        var mask = ~(GameDataParams.ConvertLayerMask(GameDataParams.LAYER_PLAYER) | GameDataParams.ConvertLayerMask(GameDataParams.LAYER_NO_HIT_OBJ));
        var start = p;
        // The body passes through everything until its surroundings are clear, as the climber's own check does.
        var solid = body.BodyCol is { IsTrigger: false } && c.JumpNo > 0;
        var checkMask = ~GameDataParams.ConvertLayerMask(GameDataParams.LAYER_PLAYER);
        for (var f = 0; f < SimFrames; f += SimStep)
        {
            var next = p;
            var nv = v;
            for (var k = 0; k < SimStep; k++)
            {
                if (secondTap >= 0 && f + k == secondTap) nv = JumpVelocity(c, right);
                nv += g * dt;
                next += nv * dt;
            }
            var delta = next - p;
            var dist = delta.Length();
            if (!solid)
            {
                solid = !Physics.CheckBox(next + new Vector3(0f, half.Y, 0f), half * 1.5f, Quaternion.Identity, checkMask, QueryTriggerInteraction.Ignore);
                p = next;
                v = nv;
                if (p.Y < start.Y - 12f) break;
                continue;
            }
            // Deadly things move (saws, rollers): keep a margin around every one of them, solid or not.
            var n = Physics.OverlapBoxNonAlloc(next + new Vector3(0f, half.Y, 0f), half + new Vector3(HazardMargin), s_near,
                Quaternion.Identity, mask, QueryTriggerInteraction.Collide);
            for (var i = 0; i < n; i++)
                if (s_near[i].GameObject.Tag == GameDataParams.TAG_NG_HIT) return (false, true, 0f, false);
            if (dist > 1e-5f)
            {
                var centre = p + new Vector3(0f, half.Y, 0f);
                if (Physics.BoxCast(centre, half * 0.98f, delta / dist, out var hit, Quaternion.Identity, dist, mask, QueryTriggerInteraction.Ignore))
                {
                    var tag = hit.Collider?.GameObject.Tag ?? "";
                    switch (tag)
                    {
                        case GameDataParams.TAG_NG_HIT:
                            return (false, true, 0f, false);
                        case GameDataParams.TAG_FIELD:
                            return (true, false, hit.Point.Y, false);
                        case GameDataParams.TAG_WALL:
                        {
                            var ahead = right ? hit.Point.X >= p.X : hit.Point.X < p.X;
                            if (ahead) return (true, false, MathF.Max(p.Y, hit.Point.Y - half.Y), true);
                            break;
                        }
                        case GameDataParams.TAG_OBJECT:
                        {
                            var top = hit.Collider!.Bounds.Max.Y;
                            var bottom = hit.Collider.Bounds.Min.Y;
                            if (bottom >= p.Y + 0.95f * half.Y * 2f) { v = new Vector3(nv.X, MathF.Min(0f, nv.Y), 0f); continue; }
                            if (p.Y >= top - 0.1f * half.Y * 2f) return (true, false, top, false);
                            return (true, false, p.Y, true);
                        }
                        default:
                            return (false, false, 0f, false);
                    }
                }
            }
            p = next;
            v = nv;
            if (p.Y < start.Y - 12f) break;
        }
        return (false, false, 0f, false);
    }
}

/// <summary>Knows when a menu wants a tap and where (window pixels, y from the bottom).</summary>
public abstract class MenuTapper
{
    public abstract bool TryGetTap(Engine.Engine engine, out Vector2 at);

    /// <summary>Types into an open text entry this frame (keys and characters), if the menu wants it.</summary>
    public virtual bool TryType(Engine.Engine engine, InputState input) => false;
}
