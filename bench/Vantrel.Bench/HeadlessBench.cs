/*
 * Measures how fast the headless game runs with the built-in player, from outside and from inside.
 * Run starts whole processes through Play, interleaving the builds, and compares their times, run
 * summaries and recorded taps. InProcess then plays the same number of frames here by calling Loop
 * three times: to warm up, with FrameParts and its probe systems attached, and for the figures.
 * MeasuredInput wraps the player, so that its share can be taken out of the game's own frame time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Vantrel.Automation;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;

namespace Vantrel.Bench;

/// <summary>Frames a second of the game headless with the built-in player, as `vantrel --headless --autoplay
/// --fixed-step --frames N` plays it. Two parts:
/// <list type="bullet">
/// <item>whole processes, the game beside this bench and, side by side in the same rounds, the vantrel.dll named by
/// VANTREL_COMPARE_DLL (an older build): wall time of N frames and of one frame (the start), frames a second with
/// and without the start, and whether both builds played the same run (their run summaries and tap
/// recordings);</item>
/// <item>this build in this process, after a warm-up: frames a second of the loop alone, bytes allocated a
/// frame, collections, the longest frame and the built-in player's share.</item>
/// </list>
/// Arguments: FRAMES (default 20000), ROUNDS (default 3; 0 measures in this process only), SEED (default 5).</summary>
public sealed partial class HeadlessBench : IBenchmark
{
    public string Name => "headless";
    public string Description => "headless frames/s with the built-in player, whole process and loop (VANTREL_COMPARE_DLL: another build beside it; args: FRAMES ROUNDS SEED)";

    [GeneratedRegex(@"run summary: (.*)")]
    private static partial Regex Summary();

    public void Run(BenchReport report)
    {
        var args = Program.Arguments;
        // A frame count of 0 or less falls back to the default, while 0 rounds is accepted and
        // means measuring in this process only.
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 20000;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) && r >= 0 ? r : 3;
        var seed = args.Length > 2 && ulong.TryParse(args[2], out var s) ? s : 5UL;
        var builds = new List<(string label, string dll)> { ("this build", Path.Combine(AppContext.BaseDirectory, "vantrel.dll")) };
        if (Environment.GetEnvironmentVariable("VANTREL_COMPARE_DLL") is { Length: > 0 } other)
        {
            if (File.Exists(other)) builds.Add(("other build", other));
            else report.Line($"VANTREL_COMPARE_DLL {other}: no such file; measuring this build alone");
        }
        report.Line($"machine: {Environment.ProcessorCount} cores; load average at start {BenchBuilds.LoadAverage()}; {frames} frames, seed {seed}, {rounds} rounds");
        // Runs parallel to builds, index for index. ToList matters: a lazy query would make new,
        // empty lists at each enumeration. Summaries and taps are sets, so rounds that repeat the
        // same run leave one entry.
        var whole = builds.Select(_ => (run: new List<double>(), start: new List<double>(), summary: new HashSet<string>(), taps: new HashSet<string>())).ToList();
        // The process id keeps benches running at the same time out of each other's directories.
        var root = Path.Combine(Path.GetTempPath(), $"vantrel-headless-{Environment.ProcessId}");
        try
        {
            // The builds take turns within a round, so that a slow change in the machine's load
            // falls on both and not on one.
            for (var round = 0; round < rounds; round++)
                for (var b = 0; b < builds.Count; b++)
                {
                    // The one-frame start gets a directory of its own, so that nothing it saves is
                    // there when the long run begins.
                    var dir = Path.Combine(root, $"{round}-{b}");
                    var (oneFrame, _) = Play(builds[b].dll, seed, 1, dir + "-start");
                    whole[b].start.Add(oneFrame);
                    var (wall, output) = Play(builds[b].dll, seed, frames, dir);
                    whole[b].run.Add(wall);
                    // When no summary was printed, the last line of the output stands in for it,
                    // so that the reason a process stopped shows in the results.
                    whole[b].summary.Add(Summary().Match(output) is { Success: true } m ? m.Groups[1].Value.Trim() : "(no summary: " + output.Trim().Split('\n')[^1] + ")");
                    var taps = Path.Combine(dir, "taps.txt");
                    // Sixteen hex digits, the first 8 bytes of the hash, are enough to tell
                    // recordings apart in the table. It is taken now because the finally block
                    // deletes the file.
                    whole[b].taps.Add(File.Exists(taps) ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(taps)))[..16] : "(none)");
                }
        }
        finally
        {
            // With 0 rounds the directory was not created; the exception for a missing directory
            // is an IOException and is swallowed here.
            try { Directory.Delete(root, true); } catch (IOException) { }
            foreach (var d in Directory.GetDirectories(Path.GetTempPath(), $"vantrel-headless-{Environment.ProcessId}*"))
                try { Directory.Delete(d, true); } catch (IOException) { }
        }
        // No process was run, so there are no medians to print.
        if (rounds == 0)
        {
            InProcess(report, frames, seed);
            return;
        }
        report.Line($"{"build",-12} {"N frames",9} {"1 frame",8} {"frames/s",9} {"loop fr/s",10}   (medians of {rounds}: wall seconds with start; frames/s of N frames with the start and without it)");
        for (var b = 0; b < builds.Count; b++)
        {
            var run = Median(whole[b].run);
            var start = Median(whole[b].start);
            // With 20,000 frames in 12 s and a start of 2 s, this gives 1,667 frames/s with the
            // start and about 2,000 without it. The lower bound of 1 ms keeps the divisor positive
            // when noise makes the start as long as the run.
            report.Line(string.Create(CultureInfo.InvariantCulture,
                $"{builds[b].label,-12} {run,9:0.00} {start,8:0.00} {frames / run,9:0} {(frames - 1) / Math.Max(1e-3, run - start),10:0}   {builds[b].dll}"));
        }
        for (var b = 0; b < builds.Count; b++)
            report.Line($"{builds[b].label,-12} run: {string.Join(" | ", whole[b].summary)}  taps {string.Join(" | ", whole[b].taps)}");
        if (builds.Count > 1)
        {
            // Equal sets are not enough: two builds that both varied between rounds could have the
            // same two entries. A count of 1 also demands that a build repeated itself.
            var same = whole[0].summary.SetEquals(whole[1].summary) && whole[0].taps.SetEquals(whole[1].taps) && whole[0].summary.Count == 1 && whole[0].taps.Count == 1;
            report.Line(same ? "both builds played the same run (summary and taps)" : "the builds played DIFFERENT runs");
        }
        InProcess(report, frames, seed);
        report.Line($"load average at the end {BenchBuilds.LoadAverage()}");
    }

    /// <summary>The game played in this process as the command line sets it up: a warm-up pass, then the measured
    /// pass on a new engine.</summary>
    private static void InProcess(BenchReport report, int frames, ulong seed)
    {
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        try
        {
            // The results are dropped; this pass gets the code compiled and the static data set up
            // before anything is timed.
            Loop(frames, seed);
            // A pass with probes between the frame's steps: where the time and the allocations go.
            var parts = new FrameParts();
            // The probes cost time themselves, so they have a pass of their own and the pass for
            // the figures is called without them.
            Loop(frames, seed, parts);
            report.Line($"where a frame goes (us and bytes a frame, a pass with probes): {parts.Describe(frames)}");
            // VANTREL_ALLOC_TYPES=1: what the measured pass allocates, by type, from the runtime's allocation samples
            // (one about every 100 KB).
            using var types = Environment.GetEnvironmentVariable("VANTREL_ALLOC_TYPES") == "1" ? new AllocationTypes() : null;
            // The listener, if asked for, was made just before, so it samples this pass and not
            // the two earlier ones.
            var (ms, bytes, gen0, gen2, longest, longestBot, bot, botBytes, summary, slow) = Loop(frames, seed);
            // All times from Loop are in milliseconds: 400 ms for the player over 20,000 frames is
            // 20 us a frame, and 10 % of a loop of 4,000 ms.
            report.Line(string.Create(CultureInfo.InvariantCulture,
                $"in process, after a warm-up: {frames / (ms / 1000):0} frames/s of the loop, {bytes / (double)frames:0} B allocated a frame " +
                $"({gen0} gen-0, {gen2} gen-2 collections), longest game frame of a run {longest:0.000} ms; the built-in player {bot / frames * 1000:0.0} us " +
                $"and {botBytes / (double)frames:0} B a frame ({100 * bot / ms:0} % of the loop), its longest frame {longestBot:0.000} ms"));
            report.Line("in process run: " + summary);
            if (types is not null) report.Line("allocation samples by type: " + types.Top(15));
            report.Line($"game frames over 1 ms during a run, the built-in player's part left out (frame: ms, collections in it): {(slow.Count == 0 ? "none" : string.Join("  ", slow.Take(40)))}{(slow.Count > 40 ? $" ... {slow.Count} in all" : "")}");
        }
        finally
        {
            Log.Output = output;
        }
    }

    /// <summary>
    /// Plays the given number of frames on a new engine. The times, bytes and collections cover all
    /// of them; longest, longestBot and slow cover those that began during a run.
    /// </summary>
    private static (double ms, long bytes, int gen0, int gen2, double longest, double longestBot, double botMs, long botBytes, string summary, List<string> slow) Loop(int frames, ulong seed, FrameParts? parts = null)
    {
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = seed, PrefsSchema = Vantrel.Game.Progress.GameSaveData.Schema }, new HeadlessBackend());
        ContentRegistry.RegisterAll(engine);
        // VANTREL_HEADLESS_UNTIL=H: the player ends each run once its record reaches H (--autoplay-until), so that
        // the pass plays many runs, with the result screen and a new course between them.
        var bot = new AutoPlayer
        {
            StopAtHeight = float.TryParse(Environment.GetEnvironmentVariable("VANTREL_HEADLESS_UNTIL"), CultureInfo.InvariantCulture, out var until) ? until : null,
        };
        foreach (var m in BotMenus.All()) bot.Menus.Add(m);
        var measured = new MeasuredInput(bot);
        engine.AddInputSource(measured);
        var runs = new RunReport().Attach(engine);
        RunSession.ResetRunValues();
        // Attached before the first step, so that the probes see the frames from the beginning.
        parts?.Attach(engine);
        engine.Scenes.LoadScene(ContentRegistry.StartScene);
        // The starting counts are read after the setup, which keeps the building of the engine and
        // the registering of content out of the differences.
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        // Counts this thread alone, so allocations on other threads do not appear in the figure.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        double longest = 0.0, longestBot = 0.0;
        var slow = new List<string>();
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            // Read before the step, because the step may end the run: the frame in which a run
            // ends still counts as one of its frames.
            var running = MainGameManager.InstanceQuiet is { IsGameEnd: false } mgm && mgm.CheckState(MainGameManager.StateType.RUN);
            var c0 = GC.CollectionCount(0);
            // Ticks is a running total, so the player's share of one frame is the difference
            // across the step.
            var b0 = measured.Ticks;
            var f0 = Stopwatch.GetTimestamp();
            engine.Step();
            var f1 = Stopwatch.GetTimestamp();
            // Menus, loading and result screens stay in the totals but not in the search for long
            // frames.
            if (!running) continue;
            // The game's own work: the frame less the built-in player's decisions in it.
            var botMs = Stopwatch.GetElapsedTime(0, measured.Ticks - b0).TotalMilliseconds;
            var one = Stopwatch.GetElapsedTime(f0, f1).TotalMilliseconds - botMs;
            longestBot = Math.Max(longestBot, botMs);
            if (one > longest) longest = one;
            // The generation 0 count also rises for collections of older generations, so this
            // comparison notices those too.
            if (one > 1.0) slow.Add(string.Create(CultureInfo.InvariantCulture, $"{engine.Time.FrameCount}: {one:0.00}{(GC.CollectionCount(0) > c0 ? " " + LastCollection() : "")}"));
        }
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // The tuple is evaluated from left to right, so the byte and collection counts are read
        // before Summary builds its text.
        return (ms, GC.GetAllocatedBytesForCurrentThread() - bytes, GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2, longest, longestBot,
                Stopwatch.GetElapsedTime(0, measured.Ticks).TotalMilliseconds, measured.Bytes, runs.Summary(engine), slow);
    }

    /// <summary>The last collection: its generation, pause, bytes promoted and the heap after it.</summary>
    private static string LastCollection()
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        // A collection can report more than one pause; the first is shown, or NaN if there is
        // none.
        var pause = info.PauseDurations.Length > 0 ? info.PauseDurations[0].TotalMilliseconds : double.NaN;
        return string.Create(CultureInfo.InvariantCulture,
            $"(gen-{info.Generation} collection: pause {pause:0.00} ms, {info.PromotedBytes / 1024} KB promoted, heap {info.HeapSizeBytes / 1024 / 1024} MB)");
    }

    /// <summary>One process of a build: wall seconds and what it printed.</summary>
    private static (double seconds, string output) Play(string dll, ulong seed, int frames, string dataDir)
    {
        // Made beforehand because the tap recording is to be written into it.
        Directory.CreateDirectory(dataDir);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        foreach (var a in new[] { dll, "--headless", "--autoplay", "--fixed-step", "--verbose", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--record", Path.Combine(dataDir, "taps.txt") })
            psi.ArgumentList.Add(a);
        var t = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read here. Reading one
        // to its end first could block for good once the child had filled the pipe of the other.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The time is taken after the exit, so it includes the start and the shutdown of the
        // runtime.
        return (t.Elapsed.TotalSeconds, output + err.Result);
    }

    private static double Median(List<double> v)
    {
        // Sorts a copy, so the caller's list keeps the order of the rounds. For an even count the
        // upper middle value is taken: 1, 2, 3, 4 gives 3.
        var a = v.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? double.NaN : a[a.Length / 2];
    }

    /// <summary>Time and bytes between probes placed between the steps of the frame.</summary>
    private sealed class FrameParts
    {
        /// <summary>
        /// The position of a name is the number that the probes pass to Mark, so names and probe
        /// numbers must be changed together.
        /// </summary>
        public static readonly string[] Names =
        [
            "input, bot, time", "fixed calls", "physics", "updates, starts, sequences", "tweens", "particles",
            "animators", "other systems", "after-frame calls", "culling", "run record, others", "end of frame, destruction, loads",
        ];
        /// <summary>
        /// The engine creates the probe systems by type, which leaves no way to hand them the
        /// instance; they find it here.
        /// </summary>
        public static FrameParts? Current;
        private readonly double[] _ms = new double[Names.Length];
        private readonly long[] _bytes = new long[Names.Length];
        /// <summary>
        /// Time and allocated bytes at the end of the last mark; a _t of 0 means that there has
        /// been none yet.
        /// </summary>
        private long _t, _b;

        public void Attach(GameEngine engine)
        {
            Current = this;
            engine.InputSampled += () => Mark(0);
            // Called for the effect of having the system in the engine; the result is not needed.
            engine.GetSystem<ProbeFirst>();
            engine.GetSystem<ProbeAfterPhysics>();
            engine.GetSystem<ProbeAfterTweens>();
            engine.GetSystem<ProbeAfterRender>();
            engine.GetSystem<ProbeAfterAnimators>();
            engine.GetSystem<ProbeLast>();
        }

        /// <summary>
        /// Charges what has passed since the previous mark to the given part, so a number names the
        /// stretch that ends at its probe. A part marked several times in a frame adds up.
        /// </summary>
        public void Mark(int part)
        {
            var t = Stopwatch.GetTimestamp();
            var b = GC.GetAllocatedBytesForCurrentThread();
            // The first mark has no earlier one to measure from and just sets the starting point.
            if (_t != 0)
            {
                _ms[part] += Stopwatch.GetElapsedTime(_t, t).TotalMilliseconds;
                _bytes[part] += b - _b;
            }
            // Read again instead of reusing t and b, so that the cost of the bookkeeping above is
            // charged to no part.
            _t = Stopwatch.GetTimestamp();
            _b = GC.GetAllocatedBytesForCurrentThread();
        }

        /// <summary>
        /// The bytes are divided as whole numbers: 50,000 bytes over 20,000 frames shows as 2.
        /// </summary>
        public string Describe(int frames)
            => string.Join("  ", Names.Select((n, i) => string.Create(CultureInfo.InvariantCulture, $"{n}: {_ms[i] * 1000 / frames:0.0} us {_bytes[i] / frames} B")));
    }

    /// <summary>
    /// Has the lowest order there is, so that its marks come ahead of the other systems' work in a
    /// phase and close off what went on between the phases.
    /// </summary>
    private sealed class ProbeFirst : EngineSystem
    {
        public override int Order => int.MinValue;
        protected internal override void FixedStep(float dt) => FrameParts.Current?.Mark(1);
        protected internal override void AfterUpdate() => FrameParts.Current?.Mark(3);
        protected internal override void BeforeRender() => FrameParts.Current?.Mark(8);
        protected internal override void EndFrame() => FrameParts.Current?.Mark(11);
    }

    /// <summary>
    /// Sits just behind physics in the order: its mark ends the stretch that ProbeFirst began in
    /// the same fixed step.
    /// </summary>
    private sealed class ProbeAfterPhysics : EngineSystem
    {
        public override int Order => SystemOrder.Physics + 1;
        protected internal override void FixedStep(float dt) => FrameParts.Current?.Mark(2);
    }

    private sealed class ProbeAfterTweens : EngineSystem
    {
        public override int Order => SystemOrder.Tweens + 1;
        protected internal override void AfterUpdate() => FrameParts.Current?.Mark(4);
    }

    /// <summary>
    /// Serves two phases: after the update it closes the stretch since the tweens, and before
    /// rendering the one since ProbeFirst, which is the culling.
    /// </summary>
    private sealed class ProbeAfterRender : EngineSystem
    {
        public override int Order => SystemOrder.Render + 1;
        protected internal override void AfterUpdate() => FrameParts.Current?.Mark(5);
        protected internal override void BeforeRender() => FrameParts.Current?.Mark(9);
    }

    private sealed class ProbeAfterAnimators : EngineSystem
    {
        public override int Order => SystemOrder.Animators + 1;
        protected internal override void AfterUpdate() => FrameParts.Current?.Mark(6);
    }

    /// <summary>
    /// Its order is close to the highest, so its marks collect what the remaining systems did after
    /// the last named probe.
    /// </summary>
    private sealed class ProbeLast : EngineSystem
    {
        public override int Order => int.MaxValue - 1;
        protected internal override void AfterUpdate() => FrameParts.Current?.Mark(7);
        protected internal override void BeforeRender() => FrameParts.Current?.Mark(10);
    }

    /// <summary>The runtime's allocation samples of this process, counted by the type allocated.</summary>
    private sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Must be set by an initialiser: the EventListener constructor can already call back into
        /// this class, and initialisers run before it. The dictionary is also the lock, as events
        /// may come on other threads.
        /// </summary>
        private readonly Dictionary<string, long> _bytes = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            // The allocation samples are sent at the Verbose level; a lower one would leave the
            // table empty.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            // Matched by its beginning, because the runtime may add a version suffix to the
            // event's name.
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            var a = e.PayloadNames.IndexOf("AllocationAmount64");
            // Without an amount in the event, a sample counts as 100,000 bytes, about the distance
            // between two samples.
            var amount = a >= 0 ? Convert.ToInt64(e.Payload[a], CultureInfo.InvariantCulture) : 100_000;
            lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
        }

        public string Top(int n)
        {
            // Samples can still arrive while the table is read, so sorting and formatting happen
            // under the lock.
            lock (_bytes)
                return string.Join("  ", _bytes.OrderByDescending(kv => kv.Value).Take(n).Select(kv => $"{kv.Key}: {kv.Value / 1024} KB"));
        }
    }
}
