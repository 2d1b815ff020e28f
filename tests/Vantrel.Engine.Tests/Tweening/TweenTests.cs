/*
 * Drives the two tween front ends, TableTween with its key/value hashes and ChainTween with its
 * chained setters, through an engine stepped frame by frame, and checks the values, callbacks and
 * counts that come out. The expected frame numbers rest on steps of about 1/60 s, so 0.5 s is
 * about 30 frames, and ranges allow a frame or two at the edges. Tint and Listener give colour
 * tweens something to write and message callbacks something to call. The constructor hooks the
 * static log and Dispose unhooks it, so warnings gathered by one test stay out of the next.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Tests.Core;
using Vantrel.Engine.Tweening;

namespace Vantrel.Engine.Tests.Tweening;

/// <summary>Something with a colour, standing in for renderers and sprites.</summary>
public sealed class Tint : Component, IColorTarget
{
    /// <summary>
    /// Starts white so that a target no tween has touched can be compared with Color.White.
    /// </summary>
    public Color Color { get; set; } = Color.White;
}

/// <summary>Receives callbacks by message.</summary>
public sealed class Listener : Behaviour
{
    public readonly List<string> Calls = new();
    public void Done() => Calls.Add("Done");
    /// <summary>
    /// Stores the argument as text, so an update that delivers the end value 10 is recorded as "Got
    /// 10".
    /// </summary>
    public void Got(object? arg) => Calls.Add($"Got {arg}");
}

[Collection("Engine")]
public sealed class TweenTests : EngineTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this list starts empty every time.
    /// </summary>
    private readonly List<string> _warnings = new();

    public TweenTests()
    {
        // Several tests provoke warnings on purpose; they are kept off the console and read
        // through the listener instead.
        Log.Output = TextWriter.Null;
        Log.Listener += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        // Relies on LogLevel being ordered by severity, so errors are collected along with
        // warnings.
        if (level >= LogLevel.Warning) _warnings.Add(message);
    }

    public override void Dispose()
    {
        // Log is static: a listener left behind would keep this instance alive and go on
        // collecting the messages of later tests.
        Log.Listener -= OnLog;
        Log.Output = Console.Error;
        base.Dispose();
    }

    /// <summary>Frames until the condition holds (at most <paramref name="max"/>); the number of frames run.</summary>
    private int FramesUntil(Func<bool> done, int max = 1000)
    {
        // Steps before it checks, so the smallest result is 1 even if the condition already holds.
        // The -1 for a condition never met lies outside every range the callers assert, so a
        // timeout fails the test.
        for (var i = 1; i <= max; i++)
        {
            Engine.Step();
            if (done()) return i;
        }
        return -1;
    }

    [Fact]
    public void Delay_then_time_on_the_scaled_clock_and_exact_end()
    {
        var go = new GameObject("Box");
        var done = 0;
        // The wait is 30 frames and the move 60. Frame 29 is still in the wait, frame 60 is 0.5 s
        // into the move, and about 30 more frames reach the end. No easing is set, so the half-way
        // value of 0.5 also pins ChainTween's linear default.
        var h = ChainTween.MoveLocalX(go, 1f, 1f).SetDelay(0.5f).SetOnComplete(() => done++);
        Frames(29);
        Assert.Equal(0f, go.Transform.LocalPosition.X); // still waiting
        Frames(31); // 1.0 s: half-way through a linear tween
        Assert.Equal(0.5f, go.Transform.LocalPosition.X, 0.02f);
        var more = FramesUntil(() => !h.IsActive);
        Assert.InRange(more, 29, 32); // ends at 1.5 s
        Assert.Equal(1f, go.Transform.LocalPosition.X); // exactly
        Assert.Equal(1, done);
        // Runs past the end to catch a completion callback that fires again.
        Frames(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_tweens_but_not_those_that_ignore_it()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var c = new GameObject("C");
        TableTween.MoveTo(a, TableTween.Hash("x", 1f, "time", 0.5f));
        TableTween.MoveTo(b, TableTween.Hash("x", 1f, "time", 0.5f, "delay", 0.25f, "ignoretimescale", true));
        ChainTween.Value(c, 0f, 1f, 0.5f).SetIgnoreTimeScale().SetOnUpdate(v => c.Transform.LocalPosition = new Vector3(v, 0, 0));
        Engine.Time.TimeScale = 0f;
        // 14 frames are about 0.23 s of real time, just short of the 0.25 s delay.
        Frames(14);
        Assert.Equal(0f, b.Transform.Position.X); // its delay runs on real time
        // 64 frames in all, about 1.07 s, are past the end of b at 0.75 s and of c at 0.5 s, while
        // a has had no game time at all.
        Frames(50);
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.Equal(1f, b.Transform.Position.X);
        Assert.Equal(1f, c.Transform.Position.X);
        // Only a is left; c belongs to ChainTween and is not part of this count.
        Assert.Equal(1, TableTween.Count());
        Engine.Time.TimeScale = 1f;
        // Nothing was credited to a while the scale was zero, so it still needs its full 0.5 s,
        // about 30 frames.
        Assert.InRange(FramesUntil(() => TableTween.Count() == 0), 29, 32);
        Assert.Equal(1f, a.Transform.Position.X);
    }

    [Fact]
    public void Ping_pong_hits_both_turning_points_exactly_and_keeps_its_period()
    {
        var go = new GameObject("Blink");
        var values = new List<float>();
        // Default easing (ease-out exponential) stops 2^-10 short of its ends; the turning points must be exact.
        TableTween.ValueTo(go, TableTween.Hash("from", 0f, "to", 1f, "time", 0.25f, "looptype", "pingPong",
            "onupdate", (Action<float>)values.Add));
        Frames(121); // a little over two seconds: eight legs
        var ones = new List<int>();
        var zeros = new List<int>();
        for (var i = 0; i < values.Count; i++)
        {
            if (values[i] == 1f) ones.Add(i);
            if (values[i] == 0f) zeros.Add(i);
            Assert.InRange(values[i], 0f, 1f);
        }
        // Four exact hits each also show that the start value 0 is not reported before the first
        // step, and that a turning point is not reported twice.
        Assert.Equal(4, ones.Count);
        Assert.Equal(4, zeros.Count);
        // A leg is 15 frames, so 1 falls on frames 15, 45, 75 and 105, and 0 on frames 30, 60, 90
        // and 120. The list is zero-based: for k = 1 the 1 is due near index 44 (43 to 45 allowed)
        // and the 0 near index 59 (58 to 60 allowed).
        for (var k = 0; k < 4; k++)
        {
            Assert.InRange(ones[k], 30 * k + 13, 30 * k + 15);   // every 0.5 s, first at 0.25 s
            Assert.InRange(zeros[k], 30 * k + 28, 30 * k + 30);
        }
        // Indices 4 and 5 lie in the first rising leg, 19 and 20 in the falling leg after it.
        Assert.True(values[5] > values[4] && values[20] < values[19]); // up, then back down
    }

    [Fact]
    public void Loop_restarts_from_the_start_value()
    {
        var go = new GameObject("Spin");
        TableTween.ScaleTo(go, TableTween.Hash("x", 3f, "time", 0.5f, "easetype", EaseType.Linear, "looptype", LoopType.Loop));
        // Half of the 0.5 s leg, so the scale is midway between its start of 1 and 3.
        Frames(15);
        Assert.Equal(2f, go.Transform.LocalScale.X, 0.05f);
        // Frame 32 is two frames into the second pass: 1 + 2 * 2/30 is about 1.13, where a tween
        // that had stopped would show 3.
        Frames(17); // just past the first end: back near the start
        Assert.InRange(go.Transform.LocalScale.X, 1f, 1.3f);
        Assert.Equal(1, TableTween.Count(go)); // a looping tween never completes
    }

    [Fact]
    public void Callbacks_run_once_and_in_order()
    {
        var journal = new List<string>();
        var a = new GameObject("A");
        var b = new GameObject("B");
        var listener = a.AddComponent<Listener>();
        TableTween.MoveTo(a, TableTween.Hash("y", 2f, "time", 0.25f,
            "onstart", (Action)(() => journal.Add("a start")),
            "onupdate", (Action<float>)(f => { if (f == 1f) journal.Add("a last update"); }),
            "oncomplete", (Action)(() => journal.Add("a complete"))));
        TableTween.ScaleTo(b, TableTween.Hash("scale", Vector3.Zero, "time", 0.25f,
            "oncomplete", "Done", "oncompletetarget", a));
        // Delay plus time gives 0.25 s, the same end as the two tweens above, so the journal also
        // pins the order among tweens that end together: a, started earlier, completes first. The
        // 7 is handed back to the callback as p.
        ChainTween.Scale(b, Vector3.One * 2f, 0.1f).SetDelay(0.15f).SetOnComplete(p => journal.Add($"c complete {p}"), 7);
        // Mixes int and double values, which the hash must accept as numbers. The tween runs on b,
        // but its update message goes to the Listener on a. It ends first, after 0.1 s.
        TableTween.ValueTo(b, TableTween.Hash("from", 0, "to", 10, "time", 0.1, "onupdate", "Got", "onupdatetarget", a,
            "oncomplete", (Action<object?>)(p => journal.Add($"v complete {p}")), "oncompleteparams", "x"));
        Frames(40);
        Assert.Equal(new[] { "a start", "v complete x", "a last update", "a complete", "c complete 7" }, journal);
        // Single with a predicate fails on a second match as well as on none, so this proves the
        // message came exactly once.
        Assert.Equal("Done", Assert.Single(listener.Calls, s => s == "Done"));
        Assert.Equal("Got 10", listener.Calls.Last(s => s.StartsWith("Got")));
        Assert.Equal(2f, a.Transform.Position.Y);
        Assert.Equal(Vector3.One * 2f, b.Transform.LocalScale); // the later chained tween wins at the end
    }

    [Fact]
    public void Stopping_by_object_by_children_and_by_package()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);
        var grandchild = new GameObject("Grandchild", child.Transform);
        var other = new GameObject("Other");
        var completed = 0;
        foreach (var go in new[] { parent, child, grandchild, other })
            TableTween.MoveTo(go, TableTween.Hash("x", 5f, "time", 1f, "oncomplete", (Action)(() => completed++)));
        ChainTween.MoveLocalY(child, 5f, 1f);
        Frames(10);
        // Without includeChildren only the parent's own tween stops; the counts below show the
        // child and grandchild still running.
        TableTween.Stop(parent);
        Assert.Equal((0, 1, 1, 1), (TableTween.Count(parent), TableTween.Count(child), TableTween.Count(grandchild), TableTween.Count(other)));
        var stoppedAt = parent.Transform.Position.X;
        Assert.True(stoppedAt > 0f);
        // Reaches the grandchild too, not just direct children, which leaves only the tween on
        // other.
        TableTween.Stop(parent, includeChildren: true);
        Assert.Equal(1, TableTween.Count());
        Assert.True(ChainTween.IsTweening(child)); // the other package goes on
        // 70 frames in all pass the 1 s duration, so any tween that had survived the stop would
        // have moved its object and raised completed.
        Frames(60);
        Assert.Equal(stoppedAt, parent.Transform.Position.X);
        Assert.Equal(1, completed); // only the one left running completed
        Assert.Equal(5f, child.Transform.LocalPosition.Y);

        // No frame runs between these starts and the counts, so both tweens are still alive when
        // StopAll is called and only the TableTween one may go.
        TableTween.MoveTo(other, TableTween.Hash("x", 0f));
        ChainTween.MoveLocalY(other, 0f, 1f);
        TableTween.StopAll();
        Assert.Equal((0, 1), (TableTween.Count(), ChainTween.Count()));
        ChainTween.CancelAll();
        Assert.Equal(0, ChainTween.Count());
    }

    [Fact]
    public void Destroyed_target_ends_quietly_and_cancelled_handles_go_stale()
    {
        var go = new GameObject("Coin");
        var calls = 0;
        TableTween.MoveTo(go, TableTween.Hash("x", 3f, "oncomplete", (Action)(() => calls++)));
        var h = ChainTween.Scale(go, Vector3.Zero, 1f).SetOnComplete(() => calls++);
        Frames(5);
        EngineObject.Destroy(go);
        // 75 frames in all outlast both one-second tweens, so either callback would have run had
        // the object not been destroyed.
        Frames(70);
        Assert.Equal(0, calls);
        Assert.False(h.IsActive);
        // The system's own count must drop as well, so the tweens are removed and not merely
        // silenced.
        Assert.Equal(0, Engine.GetSystem<TweenSystem>().Count);

        // A reused record does not answer to an old handle.
        var a = new GameObject("A");
        var old = ChainTween.MoveLocalX(a, 1f, 1f);
        old.Cancel();
        Frames(1);
        var fresh = ChainTween.MoveLocalX(a, 2f, 1f);
        // Both calls go through the stale handle and must do nothing. If they reached the new
        // tween, it would be cancelled or held back for 100 s.
        old.SetDelay(100f).Cancel();
        Assert.True(fresh.IsActive);
        // Moving linearly from 0 to 2 in 1 s passes 1 after about 30 frames, so the new tween has
        // kept its own target and start time.
        Assert.InRange(FramesUntil(() => a.Transform.LocalPosition.X >= 1f, 100), 29, 31);
    }

    [Fact]
    public void Move_to_an_object_follows_it_and_local_moves_use_the_parent_space()
    {
        var anchor = new GameObject("CoinAnchor");
        var coin = new GameObject("Coin");
        coin.Transform.Position = new Vector3(0, 0, 0);
        // Passes the Transform itself, not its position, so the end point is read again as the
        // anchor moves. Both later moves of the anchor come after the start, and the coin must
        // finish exactly on the last one.
        TableTween.MoveTo(coin, TableTween.Hash("position", anchor.Transform, "time", 1f));
        anchor.Transform.Position = new Vector3(10, 0, 0);
        Frames(30);
        anchor.Transform.Position = new Vector3(10, 20, 0);
        Frames(40);
        Assert.Equal(new Vector3(10, 20, 0), coin.Transform.Position);

        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var c = new GameObject("C", parent.Transform);
        // The parent stands at x = 100. Taken as a world position, the same numbers would leave
        // the local x at -99.
        TableTween.MoveTo(c, TableTween.Hash("position", new Vector3(1, 2, 3), "islocal", true, "time", 0.1f));
        Frames(10);
        Assert.Equal(new Vector3(1, 2, 3), c.Transform.LocalPosition);
    }

    [Fact]
    public void Rotation_turns_by_the_numbers_about_one_axis()
    {
        var go = new GameObject("Coin");
        go.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        // Only y is given, so the x of 30 has to survive. 720 degrees is two whole turns and ends
        // in the starting orientation, so a blend between the start and end orientations would not
        // move at all.
        TableTween.RotateTo(go, TableTween.Hash("y", 720f, "time", 1f, "easetype", "linear"));
        Frames(8); // 0.133 s: 96 degrees
        var e = go.Transform.EulerAngles;
        Assert.Equal(30f, e.X, 0.1f);
        Assert.Equal(96f, e.Y, 0.5f);
        Frames(15); // 0.383 s: 276 degrees, so not the short way round
        Assert.Equal(276f, go.Transform.EulerAngles.Y, 0.5f);
    }

    [Fact]
    public void Colour_tweens_every_colour_target_and_keeps_channels_not_asked_for()
    {
        var backdrop = new GameObject("Backdrop");
        var t1 = backdrop.AddComponent<Tint>();
        var t2 = backdrop.AddComponent<Tint>();
        t1.Color = new Color(1, 0, 0, 0);
        t2.Color = new Color(0, 1, 0, 0);
        var child = new GameObject("Label", backdrop.Transform).AddComponent<Tint>();
        // Only alpha is given; the red of t1 and the green of t2 must come through unchanged, so
        // each target starts from its own colour.
        TableTween.ColorTo(backdrop, TableTween.Hash("a", 0.5f, "time", 0.2f, "ignoretimescale", true));
        Frames(15);
        Assert.Equal(new Color(1, 0, 0, 0.5f), t1.Color);
        Assert.Equal(new Color(0, 1, 0, 0.5f), t2.Color);
        Assert.Equal(Color.White, child.Color); // children only when asked

        TableTween.ColorTo(backdrop, TableTween.Hash("color", new Color(0, 0, 1, 1), "time", 0.2f, "includechildren", true));
        // The delay keeps the fade out of the first check at 15 frames, by which time the 0.2 s
        // colour tween is done. It ends at 1.5 s, frame 90, before the second check at frame 95.
        ChainTween.Alpha(backdrop, 0f, 0.5f).SetDelay(1f);
        Frames(15);
        Assert.Equal(new Color(0, 0, 1, 1), child.Color);
        Frames(80);
        Assert.Equal(new Color(0, 0, 1, 0), t2.Color);
    }

    [Fact]
    public void Tweens_of_an_inactive_object_wait_for_it()
    {
        var go = new GameObject("Dialog");
        TableTween.ScaleTo(go, TableTween.Hash("x", 0f, "time", 0.5f, "easetype", "linear"));
        Frames(15);
        go.SetActive(false);
        // Read after deactivation and compared exactly, so even one further step would show.
        var x = go.Transform.LocalScale.X;
        Frames(60);
        Assert.Equal(x, go.Transform.LocalScale.X);
        go.SetActive(true);
        // Half of the 30 frames were used before the pause, so about 15 remain; the 60 inactive
        // frames do not count towards the duration.
        Assert.InRange(FramesUntil(() => TableTween.Count(go) == 0), 14, 17);
    }

    [Fact]
    public void Bad_input_logs_and_starts_nothing()
    {
        var go = new GameObject("X");
        // Three arguments leave "x" without a value. MoveTo still returns a handle, only an
        // inactive one, so callers need no null check.
        Assert.False(TableTween.MoveTo(go, TableTween.Hash("time", 1f, "x")).IsActive);
        Assert.Contains("Tween Error: Hash requires an even number of arguments!", _warnings);
        Assert.False(TableTween.MoveTo(null, TableTween.Hash("x", 1f)).IsActive);
        Assert.False(ChainTween.MoveLocalX(null, 1f, 1f).IsActive);
        // Unusable values are ignored with a warning; the tween runs on its defaults.
        var h = TableTween.MoveTo(go, TableTween.Hash("x", 2f, "time", "soon", "easetype", "wobbly", "looptype", 7, "delay", float.NaN));
        Assert.True(h.IsActive);
        // Each warning names the offending key in quotes, which is what these checks look for.
        Assert.Contains(_warnings, w => w.Contains("\"time\""));
        Assert.Contains(_warnings, w => w.Contains("\"easetype\""));
        Assert.Contains(_warnings, w => w.Contains("\"looptype\""));
        // Ending after about 60 frames also shows that the NaN delay held nothing back and that
        // loop type 7 did not make it loop.
        Assert.InRange(FramesUntil(() => !h.IsActive), 59, 62); // default 1 s
        Assert.Equal(2f, go.Transform.Position.X);
        // Zero and negative times end on the first step.
        var z = ChainTween.MoveLocalX(go, 4f, -1f);
        Frames(1);
        Assert.False(z.IsActive);
        Assert.Equal(4f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Easing_is_named_by_enum_text_or_number()
    {
        // Names match without regard to the case of the first letter.
        Assert.True(TableTween.TryEase("easeOutBounce", out var e1));
        Assert.Equal(EaseType.EaseOutBounce, e1);
        // The spelling with a double l is accepted as well and maps to the same member.
        Assert.True(TableTween.TryEase("easeInBackPowerfull", out var e2));
        Assert.Equal(EaseType.EaseInBackPowerful, e2);
        // Whole numbers select an easing whether they come as int or as float; 37 below is refused
        // and returns false.
        Assert.True(TableTween.TryEase(21, out var e3));
        Assert.Equal(EaseType.Linear, e3);
        Assert.True(TableTween.TryEase(32f, out var e4));
        Assert.Equal(EaseType.Punch, e4);
        Assert.False(TableTween.TryEase(37, out _));
        // Loop names are matched loosely too: capitals, an underscore and this spelling still give
        // PingPong.
        Assert.True(TableTween.TryLoop("PING_POING", out var l));
        Assert.Equal(LoopType.PingPong, l);
    }
}
