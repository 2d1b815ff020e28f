using System.Numerics;

namespace Vantrel.Game.Player;

/// <summary>Follows the climber frame by frame as the game's loop moves it, with the climb model: each frame one
/// physics step (<see cref="ClimbModel.Step"/>), then the frame's update (the solidity check, a tap's jump, a ridden
/// box carrying the climber along). Frame 0 is the frame whose input is read next, with the course as it is
/// <see cref="Origin"/> frames from the course's now (its moving objects answer where they will be).</summary>
public sealed class ClimbPredictor : IClimbContacts
{
    private ClimbOutcome _last;

    /// <summary>The course the prediction runs in.</summary>
    public ClimbCourse Course { get; }

    /// <summary>Seconds per frame (the fixed frame time).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public ClimbPredictor(ClimbCourse? course = null) => Course = course ?? new ClimbCourse();

    /// <summary>Frames predicted so far (for reports).</summary>
    public long FramesFollowed { get; private set; }

    /// <summary>Where a prediction ended.</summary>
    public readonly record struct Result(ClimbOutcome Outcome, ClimbBody Body, int Frames)
    {
        /// <summary>It stands or hangs again.</summary>
        public bool Supported => Outcome is ClimbOutcome.Landed or ClimbOutcome.Grabbed;
    }

    /// <summary>The course solids around <paramref name="at"/> from the live game: the shaft across, from 13 below
    /// to 10 above.</summary>
    public void GatherAround(Vector3 at) => Course.GatherLive(new Vector3(0f, at.Y - 1.5f, 0f), new Vector3(4.5f, 11.5f, 1f));

    /// <summary>One frame: frame number <paramref name="frame"/> counted from the course's now. A tap read in this
    /// frame jumps. Returns what a contact in its physics step did.</summary>
    public ClimbOutcome Advance(ref ClimbBody b, int frame, bool tap)
    {
        var dt = FrameTime;
        var t = frame * dt;
        _last = ClimbOutcome.None;
        FramesFollowed++;
        ClimbModel.Step(ref b, Course, t, dt, this);
        ClimbModel.CheckSolid(ref b, Course, t);
        if (tap && !b.Dropped) ClimbModel.Jump(ref b);
        if (b.Ride >= 0 && b.Ride < Course.Count)
        {
            ref var s = ref Course[b.Ride];
            b.Position.X += s.OffsetAt(t + dt) - s.OffsetAt(t);
        }
        return _last;
    }

    /// <summary>From <paramref name="b"/>: a tap in frame <paramref name="tap1"/> and another in frame
    /// <paramref name="tap2"/> (-1: none), frames counted from <paramref name="origin"/>, until the climber stands
    /// or hangs after a jump, meets something deadly, falls <paramref name="fallLimit"/> below where it started, or
    /// <paramref name="maxFrames"/> pass.</summary>
    public Result Run(ClimbBody b, int tap1, int tap2, int maxFrames, int origin = 0, float fallLimit = 12f)
    {
        var startY = b.Position.Y;
        var jumped = b.JumpNo > 0;
        for (var n = 0; n < maxFrames; n++)
        {
            var tap = n == tap1 || n == tap2;
            var outcome = Advance(ref b, origin + n, tap);
            if (outcome == ClimbOutcome.Deadly) return new Result(outcome, b, n + 1);
            if (jumped && outcome is ClimbOutcome.Landed or ClimbOutcome.Grabbed) return new Result(outcome, b, n + 1);
            jumped |= b.JumpNo > 0;
            if (b.Position.Y < startY - fallLimit) return new Result(ClimbOutcome.None, b, n + 1);
        }
        return new Result(ClimbOutcome.None, b, maxFrames);
    }

    void IClimbContacts.OnClimbContact(ClimbOutcome outcome, ref ClimbBody body, in ClimbSolid solid, Vector3 point)
    {
        if (outcome != ClimbOutcome.None) _last = outcome;
    }
}
