/*
 * Measures the fixed price of a frame and the price of one Update call. One engine holds 10,000
 * objects, of which 1,000 count up in Update; a second, empty engine gives the baseline that is
 * subtracted at the end.
 */
using Vantrel.Engine.Core;

namespace Vantrel.Bench;

/// <summary>The cost of one frame of the bare engine: 10,000 objects, 1,000 of them with a per-frame call.</summary>
public sealed class EngineFrameBench : IBenchmark
{
    public string Name => "engine-frame";
    public string Description => "frame cost with 10,000 objects of which 1,000 have a per-frame call";

    private sealed class Ticker : Behaviour
    {
        public int Count;
        protected internal override void Update() => Count++;
    }

    private sealed class Idle : Behaviour;

    public void Run(BenchReport report)
    {
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true });
        var root = new GameObject("Root");
        for (var i = 0; i < 10_000; i++)
        {
            // Every tenth object is a root with a Ticker; the other 9,000 hang under Root with an
            // Idle, which has no Update of its own.
            var go = new GameObject("O" + i, i % 10 == 0 ? null : root.Transform);
            if (i % 10 == 0) go.AddComponent<Ticker>();
            else go.AddComponent<Idle>();
        }
        var (median, p99, alloc) = report.Measure("frame, 10,000 objects / 1,000 per-frame calls", 600, 3000, engine.Step);
        // The median is in microseconds: 50 us a frame is 50,000 ns over 1,000 calls, so 50 ns a
        // call.
        report.Line($"per per-frame call: {median * 1000.0 / 1000:0.0} ns (median frame / 1,000 calls, including the frame's fixed cost)");
        using var bare = new GameEngine(new EngineOptions { FixedFrameTime = true });
        var (baseline, _, _) = report.Measure("frame, no objects", 600, 3000, bare.Step);
        report.Line($"per per-frame call, fixed cost removed: {(median - baseline) * 1000.0 / 1000:0.0} ns; p99 frame {p99:0.0} us; {alloc:0} B allocated per frame");
    }
}
