/*
 * Estimates the cost of the tween step by timing frames of an engine with 1,000 tweened objects,
 * timing a second engine with the same objects untweened, and subtracting the medians. Objects and
 * tweens are created without naming an engine, so each engine is constructed just before its own
 * objects.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Tweening;

namespace Vantrel.Bench;

/// <summary>The tween step with 1,000 running tweens of both packages (moves, scales, rotations, colours, values).</summary>
public sealed class TweenBench : IBenchmark
{
    public string Name => "tween";
    public string Description => "tween step with 1,000 running tweens (both packages), per frame";

    /// <summary>
    /// Gives the colour tweens something to write to without a renderer. The untweened objects
    /// carry it too, so the two scenes match.
    /// </summary>
    private sealed class Tint : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    public void Run(BenchReport report)
    {
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true });
        var sink = 0f;
        // One delegate serves all the value tweens, and its sum is kept alive at the end so that
        // the work has a visible use.
        Action<float> onValue = v => sink += v;
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject("T" + i);
            go.AddComponent<Tint>();
            // Each of the eight cases gets 125 objects, 625 tweens from TableTween and 375 from
            // ChainTween. Every case loops, because a tween that finished would drop out of the
            // load during the 3,300 measured and warm-up frames.
            switch (i % 8)
            {
                case 0: TableTween.MoveTo(go, TableTween.Hash("position", new Vector3(i, 1, 2), "time", 2f, "looptype", "pingPong")); break;
                case 1: TableTween.ScaleTo(go, TableTween.Hash("x", 2f, "y", 2f, "time", 1.5f, "easetype", "easeInOutSine", "looptype", "pingPong")); break;
                case 2: TableTween.RotateTo(go, TableTween.Hash("y", 720f, "time", 3f, "looptype", "loop")); break;
                case 3: TableTween.ColorTo(go, TableTween.Hash("a", 0f, "time", 1f, "looptype", "pingPong", "ignoretimescale", true)); break;
                case 4: TableTween.ValueTo(go, TableTween.Hash("from", 0f, "to", 1f, "time", 1f, "looptype", "pingPong", "onupdate", onValue)); break;
                case 5: ChainTween.MoveLocalY(go, 5f, 2f).SetEase(EaseType.EaseOutBounce).SetLoopPingPong(); break;
                case 6: ChainTween.Value(go, onValue, 0f, 1f, 0.7f).SetLoopPingPong().SetIgnoreTimeScale(); break;
                default: ChainTween.Color(go, Color.Red, 1.2f).SetEase(EaseType.EaseInOutElastic).SetLoopPingPong(); break;
            }
        }
        var tweens = engine.GetSystem<TweenSystem>();
        engine.Step();
        report.Line($"running tweens: {tweens.Count}");
        var (median, p99, alloc) = report.Measure("frame with 1,000 tweens", 300, 3000, engine.Step);
        using var bare = new GameEngine(new EngineOptions { FixedFrameTime = true });
        for (var i = 0; i < 1000; i++) new GameObject("T" + i).AddComponent<Tint>();
        var (baseline, _, _) = report.Measure("frame with the same objects, no tweens", 300, 3000, bare.Step);
        // Medians of 180 us and 30 us would print 150.0 us. The p99 and the allocation belong to
        // the whole tweened frame, with no baseline subtracted.
        report.Line($"tween step: {median - baseline:0.0} us a frame for {tweens.Count} tweens (p99 frame {p99:0.0} us); {alloc:0} B allocated per frame");
        GC.KeepAlive(sink);
    }
}
