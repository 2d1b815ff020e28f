using System.Diagnostics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Raylib;
using Vantrel.Game.Flow;

namespace Vantrel;

/// <summary>Times every frame in three parts: work (input, game logic, physics, the engine's bookkeeping),
/// draw (building and sending the frame's drawing) and present (the swap, the window's events and any wait for
/// the frame cap). With --verbose it logs when the first frame of the main-game scene was drawn (counted from the
/// process's start) and, at exit, the spread of each part. Histograms, so nothing is allocated per frame.</summary>
public sealed class FrameClock : EngineSystem
{
    private const double BinMs = 0.05;
    private const int Bins = 20000; // up to 1 s
    private const int WarmUpFrames = 60;
    private readonly int[] _interval = new int[Bins];
    private readonly int[] _work = new int[Bins];
    private readonly int[] _draw = new int[Bins];
    private readonly int[] _present = new int[Bins];
    private long _lastEnd;
    private int _frames;
    private bool _firstSeen;

    /// <summary>After every engine system: it measures the frame around them.</summary>
    public override int Order => int.MaxValue;

    /// <summary>The last frame's parts in milliseconds (0 before the second frame; draw and present are 0 without
    /// a window).</summary>
    public double LastFrameMs { get; private set; }
    public double LastWorkMs { get; private set; }
    public double LastDrawMs { get; private set; }
    public double LastPresentMs { get; private set; }

    /// <summary>Log the first main-game frame and keep histograms (off: only the last frame's parts are kept).</summary>
    public bool Logging { get; set; } = true;

    protected override void EndFrame()
    {
        var now = Stopwatch.GetTimestamp();
        _frames++;
        if (_frames <= 3 && Logging) StartTimeline.Mark($"frame {_frames} drawn");
        if (Logging && !_firstSeen && Engine.Scenes.FindFirstObjectOfType<Scene_MainGame>() is not null)
        {
            _firstSeen = true;
            Log.Info($"first frame of the main-game scene drawn {StartTimeline.MsAfterProcessStart(now):0} ms after the process started (frame {Engine.Time.FrameCount})");
            StartTimeline.Mark("title drawn");
            StartTimeline.Report();
            // Zero methods in a native build; in a JIT build, what the start still leaves to the JIT.
            Log.Info($"compiled at run time by then: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");
        }
        if (_lastEnd != 0)
        {
            var frame = Stopwatch.GetElapsedTime(_lastEnd, now).TotalMilliseconds;
            double draw = 0, present = 0;
            if (Engine.Backend is RaylibBackend rb && rb.LastPresentEnd > _lastEnd)
            {
                draw = Stopwatch.GetElapsedTime(rb.LastDrawStart, rb.LastPresentStart).TotalMilliseconds;
                present = Stopwatch.GetElapsedTime(rb.LastPresentStart, rb.LastPresentEnd).TotalMilliseconds;
            }
            LastFrameMs = frame;
            LastDrawMs = draw;
            LastPresentMs = present;
            // A collection run in the frame cap's spare time at the end of this frame is not work.
            var collected = Engine.FindSystem<SpareTimeCollection>()?.LastCollectionMs ?? 0;
            LastWorkMs = Math.Max(0, frame - draw - present - collected);
            if (Logging && _frames > WarmUpFrames)
            {
                Add(_interval, frame);
                Add(_work, LastWorkMs);
                Add(_draw, draw);
                Add(_present, present);
            }
        }
        _lastEnd = now;
    }

    private static void Add(int[] h, double ms) => h[Math.Clamp((int)(ms / BinMs), 0, Bins - 1)]++;

    private static (int n, double median, double p99, double max) Stats(int[] h)
    {
        var n = 0;
        foreach (var c in h) n += c;
        if (n == 0) return (0, 0, 0, 0);
        double At(double q)
        {
            var want = (long)Math.Ceiling(q * n);
            long seen = 0;
            for (var i = 0; i < Bins; i++)
            {
                seen += h[i];
                if (seen >= want) return (i + 0.5) * BinMs;
            }
            return Bins * BinMs;
        }
        var max = 0.0;
        for (var i = Bins - 1; i >= 0; i--) if (h[i] > 0) { max = (i + 0.5) * BinMs; break; }
        return (n, At(0.5), At(0.99), max);
    }

    /// <summary>Logs the frame times seen after the first second: the whole frame, then work, draw and present.</summary>
    public void Report()
    {
        var (n, median, p99, max) = Stats(_interval);
        if (n == 0) return;
        var (_, wm, wp, _) = Stats(_work);
        var (_, dm, dp, _) = Stats(_draw);
        var (_, pm, pp, _) = Stats(_present);
        var window = Engine.Backend is RaylibBackend;
        Log.Info($"frame time over {n} frames: median {median:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms" +
                 (window ? $"; work median {wm:0.00} / p99 {wp:0.00} ms, draw {dm:0.00} / {dp:0.00} ms, present {pm:0.00} / {pp:0.00} ms" : " (all of it work: no window)"));
        var gc = GC.GetGCMemoryInfo();
        using var self = Process.GetCurrentProcess();
        Log.Info($"memory: resident {self.WorkingSet64 / 1048576.0:0} MB (peak {self.PeakWorkingSet64 / 1048576.0:0}); managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MB " +
                 $"(committed {gc.TotalCommittedBytes / 1048576.0:0.0}); collections {GC.CollectionCount(0)} / {GC.CollectionCount(1)} / {GC.CollectionCount(2)} (gen 0 / 1 / 2)");
    }
}
