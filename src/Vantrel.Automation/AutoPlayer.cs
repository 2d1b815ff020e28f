using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;

namespace Vantrel.Automation;

/// <summary>The built-in player. It only taps, through the same finger-0 touches a person makes. While the
/// climber stands or hangs it follows, with the game's own climb model (<see cref="ClimbPredictor"/>), the jumps it
/// could start now (one jump, or one jump and a second tap after a chosen delay), and taps for the one that reaches
/// a support higher up with a way on from there. Once the height record reaches <see cref="StopAtHeight"/> it plans
/// the run's end the same way: into a needle where one is in reach, else off the bottom of the view, else a step
/// down toward one. Menus are passed by <see cref="MenuTapper"/>s that know where to tap.</summary>
public sealed class AutoPlayer : IInputSource
{
    private const int ArcFrames = 150;                 // how far ahead a jump is followed
    private static readonly int[] SecondTapDelays = { 4, 8, 12, 16, 20, 24, 28, 32, 38, 44 };
    private const int FollowWaits = 200, FollowWaitStep = 40;
    private const float ShaftHalf = 2f;
    private const float EndClimb = 8f;                 // record (half units) climbed on when no way out is below

    private readonly ClimbPredictor _predictor = new();
    private readonly Candidate[] _candidates = new Candidate[SecondTapDelays.Length + 1];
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
    private readonly List<Vector2> _traps = new();
    private Game.Player.Player? _climber;
    private Vector2 _lastPoint;
    private Camera? _camera;
    private float _headHeight;
    private float _endClimbTo;

    private static (int, int) Cell(float x, float y) => ((int)MathF.Round(x * 2f), (int)MathF.Round(y * 2f));

    /// <summary>Once the run's height record reaches this, the player ends the run (null: it climbs on).</summary>
    public float? StopAtHeight { get; set; }

    /// <summary>Where taps go on the screen, as a fraction of the window (x from the left, y from the bottom).</summary>
    public Vector2 TapPoint { get; set; } = new(0.5f, 0.3f);

    /// <summary>Helpers that get through the menus (title, profile panel, result screen) by tapping their buttons.</summary>
    public List<MenuTapper> Menus { get; } = new();

    /// <summary>Receives a line for every decision (diagnostics).</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>Taps made, for reports.</summary>
    public int TapCount { get; private set; }

    /// <summary>Decisions taken from a support (plans), and jumps followed to make them, for reports.</summary>
    public int Plans { get; private set; }
    public long ArcsFollowed { get; private set; }
    public long FramesPredicted => _predictor.FramesFollowed;

    public void Feed(GameEngine engine, InputState input)
    {
        if (_down)
        {
            input.TouchUp(0, _lastPoint);
            _down = false;
            return;
        }
        for (var i = 0; i < Menus.Count; i++)
        {
            var m = Menus[i];
            if (m.TryType(engine, input)) return;
            if (m.TryGetTap(engine, out var at))
            {
                Tap(input, at);
                return;
            }
        }
        if (ShouldJump(engine)) Tap(input, new Vector2(engine.Backend.ScreenWidth * TapPoint.X, engine.Backend.ScreenHeight * TapPoint.Y));
    }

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
        if (!c.Alive() || c.IsDrop || c.stickMan.Count == 0) return false;
        if (_climber != c)
        {
            // A new run: nothing of the last one counts.
            _climber = c;
            _traps.Clear();
            _misses.Clear();
            _visits.Clear();
            _planFrom = null;
            _secondTapAt = -1;
            _standingSince = -1;
            _lastPlanFrame = -100;
            _endClimbTo = 0f;
        }
        var finishing = StopAtHeight is { } stop && pm.ReachDistance >= stop;
        // The tap is seen by the game in this frame's update: frame 0 of a prediction.
        var frame = engine.Time.FrameCount;
        if (pm.StateDelay > 0f) return false;

        if (c.JumpNo == 0)
        {
            _secondTapAt = -1;
            var pos = c.Transform.Position;
            if (_standingSince < 0)
            {
                _standingSince = frame;
                // A plan that came out well below what it promised is not tried again from the same place:
                // otherwise two such plans can send the climber to and fro for ever.
                if (_planFrom is { } from && pos.Y < _expectY - 1f)
                    _misses.Add((from, _planDelay));
                _planFrom = null;
                var cell = Cell(pos.X, pos.Y);
                _visits[cell] = _visits.GetValueOrDefault(cell) + 1;
            }
            if (frame - _lastPlanFrame < 6) return false;
            _lastPlanFrame = frame;
            var waited = frame - _standingSince;
            var plan = finishing ? PlanEnd(c, waited, pm.ReachDistance) : Plan(c, waited);
            if (plan is null) return false;
            Trace?.Invoke($"f{frame} jump from ({pos.X:0.00},{pos.Y:0.00}) right={c.IsRightJump} second={plan.Value.secondTap} expect y={plan.Value.y:0.00}{(finishing ? " (ending the run)" : "")}");
            _secondTapAt = plan.Value.secondTap < 0 ? -1 : frame + plan.Value.secondTap;
            _expectY = plan.Value.y;
            _planFrom = new Vector2(pos.X, pos.Y);
            _planDelay = plan.Value.secondTap;
            _jumpFrame = frame;
            _standingSince = -1;
            return true;
        }

        _standingSince = -1;
        if (c.JumpNo != 1) return false;
        if (_secondTapAt >= 0 && frame >= _secondTapAt)
        {
            _secondTapAt = -1;
            return true;
        }
        if (finishing) return false;
        // No second tap planned: tap anyway when the arc now ends nowhere good.
        if (_secondTapAt < 0 && frame - _jumpFrame > 10 && c.Velocity.Y < 0f && frame - _lastPlanFrame >= 6)
        {
            _lastPlanFrame = frame;
            var body = c.ClimbState;
            _predictor.GatherAround(body.Position);
            var fall = Follow(body, -1, -1);
            var lost = !fall.Supported;
            // Lower than planned (the course moved on meanwhile): a second jump helps only onto a support
            // with a way on from it.
            if (lost || fall.Body.Position.Y < MathF.Min(_expectY, body.Position.Y) - 2.5f)
            {
                var again = Follow(body, 0, -1);
                if (again.Supported && (lost || (again.Body.Position.Y > fall.Body.Position.Y && FollowGain(again.Body, again.Frames) is not null)))
                    return true;
            }
        }
        return false;
    }

    private ClimbPredictor.Result Follow(in ClimbBody b, int tap1, int tap2, int origin = 0)
    {
        ArcsFollowed++;
        var r = _predictor.Run(b, tap1, tap2, ArcFrames, origin);
        // Out of the shaft (through a side wall while passing through): nothing to stand on there.
        if (r.Supported && MathF.Abs(r.Body.Position.X) > ShaftHalf) return r with { Outcome = ClimbOutcome.None };
        return r;
    }

    /// <summary>The best plan from a support: no second tap (-1) or a second tap that many frames after the first,
    /// and the height it reaches. Null: nothing worth doing yet.</summary>
    private (int secondTap, float y)? Plan(Game.Player.Player c, int waited)
    {
        Plans++;
        var body = c.ClimbState;
        var p = body.Position;
        _predictor.GatherAround(p);
        // Every first jump is followed; then the landings are looked past one jump further, the most promising
        // first. A landing whose best possible score (the next jump at its best) cannot beat the best so far is not
        // looked past: the choice is the one that trying each in turn would make (the highest score, the earlier
        // candidate on a tie), with fewer jumps followed.
        var n = 0;
        for (var k = 0; k <= SecondTapDelays.Length; k++)
        {
            var delay = k == 0 ? -1 : SecondTapDelays[k - 1];
            var r = Follow(body, 0, delay);
            if (!r.Supported || Missed(p, delay)) continue;
            var at = r.Body.Position;
            var gain = at.Y - p.Y;
            ref var cand = ref _candidates[n];
            cand = new Candidate { Result = r, Delay = delay, Index = k, Gain = gain, Trap = NearTrap(at.X, at.Y) };
            cand.Loops = _visits.TryGetValue(Cell(at.X, at.Y), out var times) && times > 2 ? times : 0;
            // The same sums in the same order as the score below with the next jump's part at its most, so that the
            // bound is never below the score.
            var bound = gain + 0.5f * 2.5f - (delay < 0 ? 0f : 0.05f);
            if (cand.Trap) bound -= 3f;
            if (cand.Loops > 0) bound -= 0.4f * (cand.Loops - 2);
            if (float.IsNaN(bound)) continue; // a score that is not a number is never the best
            cand.Bound = bound;
            // Highest bound first, the earlier candidate first among equal ones.
            var j = n++;
            while (j > 0 && _candidates[j - 1].Bound < bound)
            {
                (_candidates[j - 1], _candidates[j]) = (_candidates[j], _candidates[j - 1]);
                j--;
            }
        }
        (int, float)? best = null;
        var bestScore = float.NegativeInfinity;
        var bestIndex = int.MaxValue;
        for (var i = 0; i < n; i++)
        {
            ref var cand = ref _candidates[i];
            if (cand.Bound < bestScore || (cand.Bound == bestScore && cand.Index > bestIndex)) continue;
            // Look one jump further: a support with no way on from it is a trap (under a ledge, facing a wall
            // too close to clear, hazards all round).
            var on = FollowGain(cand.Result.Body, cand.Result.Frames);
            var score = cand.Gain + (on is { } g ? 0.5f * MathF.Min(g, 2.5f) : -4f) - (cand.Delay < 0 ? 0f : 0.05f); // one tap is a little better than two
            if (cand.Trap) score -= 3f;
            // Going round in circles: places already come back to often weigh less, so that another way is tried.
            if (cand.Loops > 0) score -= 0.4f * (cand.Loops - 2);
            if (score > bestScore || (score == bestScore && cand.Index < bestIndex))
            {
                bestScore = score;
                bestIndex = cand.Index;
                best = (cand.Delay, cand.Result.Body.Position.Y);
            }
        }
        // Climb when a plan gains height; after waiting a while take a level or slightly lower one.
        var need = waited < 90 ? 0.3f : waited < 240 ? -0.6f : -2f;
        // A place where the player got stuck is remembered, so that it is not jumped back into.
        if (waited >= 240 && !NearTrap(p.X, p.Y)) _traps.Add(new Vector2(p.X, p.Y));
        // Stuck where every jump ends badly: after a long wait take the best there is, or the plain jump.
        if (waited > 900) return best ?? (-1, p.Y);
        if (waited % 120 == 0 && waited > 0)
            Trace?.Invoke($"waiting {waited} at ({p.X:0.00},{p.Y:0.00}) right={c.IsRightJump} best={bestScore:0.00}");
        if (best is null || bestScore < need) return null;
        return best;
    }

    /// <summary>A plan from near <paramref name="p"/> with this second tap came out well below what it promised.</summary>
    private bool Missed(Vector3 p, int delay)
    {
        foreach (var m in _misses)
            if (m.delay == delay && MathF.Abs(m.from.X - p.X) < 0.2f && MathF.Abs(m.from.Y - p.Y) < 0.2f) return true;
        return false;
    }

    /// <summary>A first jump of a plan: where it lands and what is known of the landing before looking further.</summary>
    private struct Candidate
    {
        public ClimbPredictor.Result Result;
        public int Delay, Index, Loops;
        public float Gain, Bound;
        public bool Trap;
    }

    private bool NearTrap(float x, float y)
    {
        foreach (var t in _traps)
            if (MathF.Abs(t.X - x) < 0.5f && MathF.Abs(t.Y - y) < 0.5f) return true;
        return false;
    }

    /// <summary>The most height the best jump from a support reached <paramref name="origin"/> frames from now
    /// gains (negative: loses); null when every jump from there ends badly.</summary>
    private float? FollowGain(in ClimbBody at, int origin)
    {
        float? best = null;
        // Beside a moving box or roller the climber can wait on the support for it to move on: later starts count too.
        var waits = 0;
        for (var i = 0; i < _predictor.Course.Count; i++)
            if (_predictor.Course[i].Slides) waits = FollowWaits;
        for (var wait = 0; wait <= waits; wait += FollowWaitStep)
            for (var i = -1; i < SecondTapDelays.Length; i++)
            {
                var r = Follow(at, wait, i < 0 ? -1 : wait + SecondTapDelays[i], origin);
                if (!r.Supported) continue;
                var g = r.Body.Position.Y - at.Position.Y;
                if (best is null || g > best) best = g;
                if (g >= 2.5f) return best; // as good as a plan counts it
            }
        return best;
    }

    /// <summary>Once the height is reached: the jump that ends the run soonest: into something deadly, else off the
    /// bottom of the view; else one that lands lower down, toward a way out, avoiding places already come back to;
    /// else the climb goes on (<see cref="Plan"/>).</summary>
    private (int secondTap, float y)? PlanEnd(Game.Player.Player c, int waited, float record)
    {
        var body = c.ClimbState;
        var p = body.Position;
        _predictor.GatherAround(p);
        _camera = CAC.CM?.CameraObj;
        _headHeight = 1.5f * 2f * body.Half.Y;
        (int, float)? best = null;
        var bestScore = float.NegativeInfinity;
        for (var i = -1; i < SecondTapDelays.Length; i++)
        {
            var delay = i < 0 ? -1 : SecondTapDelays[i];
            var kind = EndArc(body, 0, delay, out var b, out var n);
            float score;
            if (kind == EndKind.Deadly) score = 1000f - n;
            else if (kind == EndKind.Gone) score = 900f - n;
            else if (kind == EndKind.Supported)
            {
                var at = b.Position;
                // Down is the way out; a place come back to weighs less, so that a loop is broken.
                score = p.Y - at.Y - (_visits.TryGetValue(Cell(at.X, at.Y), out var times) ? 1.5f * times : 0f);
                if (MathF.Abs(at.Y - p.Y) < 0.2f && MathF.Abs(at.X - p.X) < 0.2f) score -= 10f;
                // One jump further: a support from which a jump ends the run is nearly as good.
                if (score > -5f && bestScore < 800f)
                    for (var k = -1; k < SecondTapDelays.Length; k++)
                    {
                        var next = EndArc(b, n + 1, k < 0 ? -1 : NextTap + SecondTapDelays[k], out _, out var n2, NextTap);
                        if (next is EndKind.Deadly or EndKind.Gone)
                        {
                            score = MathF.Max(score, 800f - n - n2);
                            break;
                        }
                    }
            }
            else score = -50f;
            if (score > bestScore)
            {
                bestScore = score;
                best = (delay, b.Position.Y);
            }
        }
        if (bestScore >= 800f) return best;
        // A step down toward a way out is taken at once. Where there is none (the start floor catches every fall,
        // or the way down has been tried) the player climbs on a few units: the view rises with the record, and
        // from higher up a fall leaves it.
        if (record < _endClimbTo) return Plan(c, waited);
        if (bestScore > 0.5f) return best;
        // Climb until this support would be out of the view: the view rises with the record (half units).
        _endClimbTo = record + 2f * MathF.Max(EndClimb / 2f, p.Y + _headHeight - ViewBottom(p.Y) + 1f);
        Trace?.Invoke($"no way out below ({p.X:0.00},{p.Y:0.00}): climbing on to {_endClimbTo:0.0}");
        return Plan(c, waited);
    }

    private enum EndKind { None, Supported, Gone, Deadly }

    /// <summary>Frames after landing before the player's next decision can tap.</summary>
    private const int NextTap = 6;

    /// <summary>One jump of the end plan from <paramref name="from"/>, its course frames counted from
    /// <paramref name="origin"/>: the first tap at frame <paramref name="first"/>, a second at <paramref name="second"/>
    /// (-1: none). Ends on something deadly, out of the view, on a support, or nowhere.</summary>
    private EndKind EndArc(in ClimbBody from, int origin, int second, out ClimbBody end, out int frames, int first = 0)
    {
        ArcsFollowed++;
        end = from;
        for (frames = 0; frames < 240; frames++)
        {
            var outcome = _predictor.Advance(ref end, origin + frames, frames == first || frames == second);
            if (outcome == ClimbOutcome.Deadly) return EndKind.Deadly;
            if (outcome is ClimbOutcome.Landed or ClimbOutcome.Grabbed && frames > first) return EndKind.Supported;
            if (OutOfView(end.Position)) return EndKind.Gone;
        }
        return EndKind.None;
    }

    /// <summary>The world height of the bottom edge of the view in the climber's plane (near <paramref name="near"/>).</summary>
    private float ViewBottom(float near)
    {
        if (_camera is null) return near - 12f;
        float lo = near - 60f, hi = near + 20f;
        for (var i = 0; i < 40; i++)
        {
            var mid = (lo + hi) / 2f;
            if (_camera.WorldToScreenPoint(new Vector3(0f, mid, 0f)).Y < 0f) lo = mid; else hi = mid;
        }
        return hi;
    }

    /// <summary>The fall-out test of the run with the camera where it is now (it only rises, so what is out of view
    /// now stays out).</summary>
    private bool OutOfView(Vector3 feet)
    {
        if (_camera is null) return feet.Y < _climber!.Transform.Position.Y - 12f;
        return _camera.WorldToScreenPoint(feet + new Vector3(0f, _headHeight, 0f)).Y < -20f;
    }
}
