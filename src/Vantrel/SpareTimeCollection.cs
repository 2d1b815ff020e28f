using System.Diagnostics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Raylib;

namespace Vantrel;

/// <summary>Young-generation collections started by the game at the end of a frame, in time the frame cap would
/// otherwise spend waiting, so that the runtime has no reason to start one inside the game logic of a later frame.
/// </summary>
/// <remarks>
/// <para>At the end of each frame (after its present, and after the frame cap's wait inside it): when that wait
/// lasted at least <see cref="MinSpareMs"/> and the bytes allocated since the last young collection have reached
/// <see cref="Share"/> of the young generation's budget, one young collection runs now. The next frame then starts
/// that much later, and the frame cap waits that much less before presenting it: the frames keep their pace, and
/// the collection falls outside the game logic of every frame.</para>
/// <para>What it does not change: how much is collected, how often (about 1 / <see cref="Share"/> times as often as the
/// runtime would), nor how long a collection takes. A frame that allocates more than the rest of the budget, or a run of
/// frames with no spare time (a slow machine, --no-frame-cap, loading), still gets the runtime's own collection
/// inside it; those are counted apart (<see cref="InFrames"/>). Headless games and uncapped windows do not use it.
/// </para>
/// <para>The budget is the runtime's configured largest first-generation budget (the app sets it), lowered to the
/// allocation seen before a young collection started inside a frame when that was less (down to a quarter).</para>
/// </remarks>
public sealed class SpareTimeCollection : EngineSystem
{
    /// <summary>What the collector reads of the runtime's heap and asks of it: the process's own by default; a test
    /// gives one of its own, since every thread of a process allocates on the one heap.</summary>
    public class Heap
    {
        public virtual long AllocatedBytes => GC.GetTotalAllocatedBytes(false);
        public virtual int Collections(int generation) => GC.CollectionCount(generation);

        /// <summary>The generation and pause of the last collection.</summary>
        public virtual (int generation, double pauseMs) LastCollection()
        {
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            return (info.Generation, info.PauseDurations.Length > 0 ? info.PauseDurations[0].TotalMilliseconds : 0);
        }

        public virtual void CollectYoung() => GC.Collect(0, GCCollectionMode.Forced, blocking: false);
    }

    private const long FallbackBudget = 4L << 20;
    private readonly Heap _heap;
    private long _allocAtLast = -1;
    private int _gen0Seen;
    private long _lastEnd;
    private readonly (int frame, int generation, double ms)[] _inFrames = new (int, int, double)[6];

    public SpareTimeCollection() : this(new Heap()) { }

    public SpareTimeCollection(Heap heap) => _heap = heap;

    /// <summary>Just before the frame clock: the collection it measures falls in the frame that ran it.</summary>
    public override int Order => int.MaxValue - 2;

    /// <summary>The wait that must have been left in the frame for a collection to run after it.</summary>
    public double MinSpareMs { get; set; } = 6.0;

    /// <summary>The share of the budget allocated at which a collection runs in spare time.</summary>
    public double Share { get; set; } = 0.3;

    /// <summary>For a bench without a window: the frame time a cap would hold frames to (0: none). A frame's spare
    /// time is then this less the time from the end of the last frame to the end of this one.</summary>
    public double SimulatedCapMs { get; set; }

    /// <summary>The estimated young-generation budget in bytes.</summary>
    public long Budget { get; private set; } = s_configured;

    private static readonly long s_configured = ConfiguredBudget();
    private static readonly bool s_background = GC.GetConfigurationVariables().TryGetValue("ConcurrentGC", out var on) && on is true;

    /// <summary>Collections run here, in spare time: how many, the longest and the total pause (ms).</summary>
    public int InSpare { get; private set; }
    public double InSpareMaxMs { get; private set; }
    public double InSpareTotalMs { get; private set; }

    /// <summary>Collections started during frames, not here (by the runtime, or asked for by the game, as when a
    /// scene goes): in a frame's logic, drawing or present; how many, and the longest and total pause of the last
    /// in each frame (ms).</summary>
    public int InFrames { get; private set; }
    public double InFramesMaxMs { get; private set; }
    public double InFramesTotalMs { get; private set; }

    /// <summary>Time the last frame's collection here took (0 when none ran), in ms.</summary>
    public double LastCollectionMs { get; private set; }

    /// <summary>The runtime started a collection during the last frame (read after each frame).</summary>
    public bool CollectedInFrame { get; private set; }

    private static long ConfiguredBudget()
    {
        try
        {
            if (GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var v) && Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) is > 0 and var b)
                return b;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
        }
        return FallbackBudget;
    }

    protected override void EndFrame()
    {
        var now = Stopwatch.GetTimestamp();
        double spare;
        if (Engine.Backend is RaylibBackend rb)
            spare = rb.LastPresentEnd > _lastEnd && _lastEnd != 0 ? Stopwatch.GetElapsedTime(rb.LastPresentStart, rb.LastPresentEnd).TotalMilliseconds : 0;
        else
            spare = SimulatedCapMs > 0 && _lastEnd != 0 ? SimulatedCapMs - Stopwatch.GetElapsedTime(_lastEnd, now).TotalMilliseconds : 0;
        AfterFrame(spare);
        _lastEnd = Stopwatch.GetTimestamp();
    }

    /// <summary>The end of a frame that left <paramref name="spareMs"/> of waiting: notes a collection the runtime
    /// ran during it, and runs one now if it is due and fits.</summary>
    public void AfterFrame(double spareMs)
    {
        LastCollectionMs = 0;
        CollectedInFrame = false;
        var allocated = _heap.AllocatedBytes;
        var gen0 = _heap.Collections(0);
        if (_allocAtLast < 0)
        {
            _allocAtLast = allocated;
            _gen0Seen = gen0;
            return;
        }
        if (gen0 != _gen0Seen)
        {
            // The runtime collected during this frame: its pause, and a budget no larger than what came before it.
            CollectedInFrame = true;
            InFrames++;
            var (generation, pause) = _heap.LastCollection();
            InFramesTotalMs += pause;
            InFramesMaxMs = Math.Max(InFramesMaxMs, pause);
            _inFrames[(InFrames - 1) % _inFrames.Length] = (Engine?.Time.FrameCount ?? 0, generation, pause);
            // A young collection that came sooner than the budget says: the budget is smaller. Whole-heap ones (the
            // game asks for them when a scene goes, large objects start them) say nothing of it; and never below a
            // quarter of the configured budget.
            var since = allocated - _allocAtLast;
            if (generation < 2 && since > 0 && since < Budget) Budget = Math.Max(since, s_configured / 4);
            _allocAtLast = allocated;
            _gen0Seen = gen0;
            return;
        }
        if (spareMs < MinSpareMs || allocated - _allocAtLast < Share * Budget) return;
        var t0 = Stopwatch.GetTimestamp();
        var gen2 = _heap.Collections(2);
        _heap.CollectYoung();
        // When the old generation is due as well, the runtime takes the request as one for the whole heap: with
        // background collection off (the app's setting) it runs here, in one go; were it on, it would start in the
        // background (not blocking) and leave the young generation as full as it was, for the next allocation to
        // collect inside a frame, so the young one is then collected here as well.
        if (s_background && _heap.Collections(2) != gen2) _heap.CollectYoung();
        LastCollectionMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        InSpare++;
        InSpareTotalMs += LastCollectionMs;
        InSpareMaxMs = Math.Max(InSpareMaxMs, LastCollectionMs);
        _allocAtLast = _heap.AllocatedBytes;
        _gen0Seen = _heap.Collections(0);
    }

    /// <summary>One line for the log: where the young collections fell.</summary>
    public string Describe()
    {
        var last = new List<string>();
        for (var i = Math.Max(0, InFrames - _inFrames.Length); i < InFrames; i++)
        {
            var (frame, generation, ms) = _inFrames[i % _inFrames.Length];
            last.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {frame} gen {generation} {ms:0.00} ms"));
        }
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"collections in the frame cap's wait: {InSpare} (longest {InSpareMaxMs:0.00} ms, {InSpareTotalMs:0.0} ms in all); started inside frames (by the runtime, or asked for by the game): {InFrames} (longest pause {InFramesMaxMs:0.00} ms, {InFramesTotalMs:0.0} ms in all{(last.Count > 0 ? "; the last: " + string.Join(", ", last) : "")}); budget {Budget / 1024} KB, collecting at {Share:P0} of it; background collection {(s_background ? "on" : "off")}");
    }
}
