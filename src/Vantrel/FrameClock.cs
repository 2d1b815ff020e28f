using System.Diagnostics;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel;

/// <summary>With --verbose: when the first frame of the main-game scene was drawn (counted from the process's
/// start) and, at exit, the spread of frame times. Histograms, so nothing is allocated per frame.</summary>
public sealed class FrameClock : EngineSystem
{
    private const double BinMs = 0.05;
    private const int Bins = 20000; // up to 1 s
    private const int WarmUpFrames = 60;
    private readonly int[] _interval = new int[Bins];
    private readonly int[] _update = new int[Bins];
    private long _lastEnd;
    private long _beforeRender;
    private int _frames;
    private bool _firstSeen;

    /// <summary>After every engine system: it measures the frame around them.</summary>
    public override int Order => int.MaxValue;

    protected override void BeforeRender() => _beforeRender = Stopwatch.GetTimestamp();

    protected override void EndFrame()
    {
        var now = Stopwatch.GetTimestamp();
        _frames++;
        if (!_firstSeen && Engine.Scenes.FindFirstObjectOfType<Scene_MainGame>() is not null)
        {
            _firstSeen = true;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Log.Info($"first frame of the main-game scene drawn {since.TotalMilliseconds:0} ms after the process started (frame {Engine.Time.FrameCount})");
        }
        if (_lastEnd != 0 && _frames > WarmUpFrames)
        {
            Add(_interval, Stopwatch.GetElapsedTime(_lastEnd, now).TotalMilliseconds);
            Add(_update, Stopwatch.GetElapsedTime(_lastEnd, _beforeRender).TotalMilliseconds);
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

    /// <summary>Logs the frame times seen after the first second.</summary>
    public void Report()
    {
        var (n, median, p99, max) = Stats(_interval);
        if (n == 0) return;
        var (_, um, up, _) = Stats(_update);
        Log.Info($"frame time over {n} frames: median {median:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms; " +
                 $"work before drawing: median {um:0.00} ms, p99 {up:0.00} ms");
    }
}
