/*
 * Pins down when coroutines run, resume and stop. The iterators write what they did, mostly with
 * the frame number, into a journal, and each test steps the engine with Frames and compares the
 * journal with an exact list. The order of entries therefore matters as much as their presence:
 * changing when a wait is checked within a frame shows up as another number or another order.
 */
using System.Collections;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tests.Core;

[Collection("Engine")]
public sealed class SequenceTests : EngineTestBase
{
    private sealed class Host : Behaviour;

    /// <summary>
    /// Shared by the iterators of one test; xUnit makes a new instance of the class for each test,
    /// so it starts empty.
    /// </summary>
    private readonly List<string> _j = new();
    private Host NewHost() => new GameObject("H").AddComponent<Host>();

    /// <summary>
    /// Writes "begin" when first run, then the index of each wait once it is over: "1@5" means that
    /// the second wait ended in frame 5.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        _j.Add($"begin@{Time.FrameCount}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _j.Add($"{i}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_started_sequence_runs_to_its_first_wait_inside_the_call_and_resumes_on_a_later_frame()
    {
        Frames(3);
        // Both null and a wait of zero seconds cost one frame each, so begin@3 is followed by 0@4
        // and 1@5.
        NewHost().StartCoroutine(Steps(null, new WaitForSeconds(0)));
        Assert.Equal(new[] { "begin@3" }, _j);
        Frames(2);
        Assert.Equal(new[] { "begin@3", "0@4", "1@5" }, _j);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var h = NewHost();
        h.StartCoroutine(Steps(new WaitForSeconds(0.1f)));
        var real = new List<string>();
        h.StartCoroutine(RealWait(real));
        Engine.Time.TimeScale = 0;
        // A wait of 0.1 s takes six frames. The real-time one ends in frame 6 despite the zero
        // scale; the scaled one makes no progress in these 30 frames and needs six more
        // afterwards, ending in frame 36.
        Frames(30);
        Assert.Equal(new[] { "begin@0" }, _j);
        Assert.Equal(new[] { "real@6" }, real);
        Engine.Time.TimeScale = 1;
        Frames(6);
        Assert.Equal(new[] { "begin@0", "0@36" }, _j);
    }

    private static IEnumerator RealWait(List<string> j)
    {
        yield return new WaitForSecondsRealtime(0.1f);
        j.Add($"real@{Time.FrameCount}");
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_sequences_but_disabling_the_component_does_not()
    {
        var a = NewHost();
        var b = NewHost();
        var c = NewHost();
        a.StartCoroutine(Steps(null, null));
        b.StartCoroutine(Counting("b"));
        c.StartCoroutine(Counting("c"));
        // Three ways to interfere, one per host: a keeps running through both of its waits, b
        // never gets past b0, and c gets one more turn.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        EngineObject.Destroy(c.GameObject);
        Frames(3);
        // The destroyed object lives to the end of its frame, so its sequence runs once more.
        Assert.Equal(new[] { "begin@0", "b0", "c0", "0@1", "c1", "1@2" }, _j);
        Assert.Equal(0, b.RunningCoroutineCount);
    }

    /// <summary>
    /// Has no end of its own, so it runs until something outside stops it; the last number shows
    /// how often it was resumed.
    /// </summary>
    private IEnumerator Counting(string who)
    {
        for (var i = 0; ; i++)
        {
            _j.Add(who + i);
            yield return null;
        }
    }

    [Fact]
    public void Nested_sequences_end_of_frame_and_conditions()
    {
        var h = NewHost();
        var flag = false;
        // Outer starts Inner within this same call, hence both entries before any frame. In frame
        // 1 Inner finishes, and Outer goes on at once to its end-of-frame wait, which is over in
        // the same frame.
        h.StartCoroutine(Outer(() => flag));
        Assert.Equal(new[] { "outer", "inner" }, _j);
        Frames(1);
        Assert.Equal(new[] { "outer", "inner", "inner done@1", "end of frame@1" }, _j);
        Frames(2);
        // The condition is still false in frames 2 and 3, so nothing is added; it is set before
        // frame 4 and noticed there.
        Assert.Equal(4, _j.Count);
        flag = true;
        Frames(1);
        Assert.Equal("condition@4", _j[^1]);
    }

    private IEnumerator Outer(Func<bool> cond)
    {
        _j.Add("outer");
        yield return Inner();
        yield return WaitForEndOfFrame.Instance;
        _j.Add($"end of frame@{Time.FrameCount}");
        yield return new WaitUntil(cond);
        _j.Add($"condition@{Time.FrameCount}");
    }

    private IEnumerator Inner()
    {
        _j.Add("inner");
        yield return null;
        _j.Add($"inner done@{Time.FrameCount}");
    }

    [Fact]
    public void Stopping_a_sequence_stops_it_and_the_one_it_runs_inside()
    {
        var h = NewHost();
        var c = h.StartCoroutine(Outer(() => true));
        // The handle is Outer's, but at this moment Inner is the one waiting. Neither "inner done"
        // nor "end of frame" may appear later.
        h.StopCoroutine(c);
        Frames(3);
        Assert.Equal(new[] { "outer", "inner" }, _j);
        h.StartCoroutine(Counting("x"));
        h.StartCoroutine(Counting("y"));
        Frames(1);
        h.StopAllCoroutines();
        Frames(2);
        Assert.Equal(new[] { "outer", "inner", "x0", "y0", "x1", "y1" }, _j);
    }

    [Fact]
    public void An_asynchronous_load_completes_on_a_later_frame()
    {
        Engine.Resources.Register("thing", () => "payload");
        var req = Engine.Resources.LoadAsync<string>("thing");
        // The request must not be complete on return, even though the registered loader could
        // deliver at once.
        Assert.False(req.IsDone);
        string? got = null;
        NewHost().StartCoroutine(WaitLoad(req, s => got = s));
        Frames(1);
        Assert.True(req.IsDone);
        Assert.Equal("payload", got);
    }

    /// <summary>
    /// Yields the request itself as the wait and hands over the asset only after resuming, so the
    /// callback also proves that the sequence was woken.
    /// </summary>
    private static IEnumerator WaitLoad(ResourceRequest r, Action<string?> done)
    {
        yield return r;
        done(r.Asset as string);
    }
}
