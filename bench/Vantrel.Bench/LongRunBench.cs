using System.Diagnostics;
using System.Globalization;
using Vantrel.Automation;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Engine.Tweening;
using Vantrel.Game.Course;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;

namespace Vantrel.Bench;

/// <summary>One long run of the built-in player, headless with fixed frames, as `vantrel --headless --autoplay
/// --fixed-step --frames N` plays it: the tower grows by hundreds or thousands of parts. Printed for each stretch of
/// frames: the HUD height, the parts built and held, the objects in the scenes, the running tweens, the collections
/// of each generation and their pauses, and the longest game frame (the built-in player's decisions left out).
/// A second pass of the same run collects fully at each line and prints the managed heap that is left: its growth
/// per part built is what a part keeps after it has left the screen, plus the run's record for its replay (a few
/// dozen bytes a frame, up to the record's limit of frames).
/// Arguments: FRAMES (default 200000), SEED (default 1). VANTREL_COMPARE_BENCH=&lt;another Vantrel.Bench.dll&gt; runs
/// that build's bench and this one's as whole processes, one after the other, in the same invocation.
/// VANTREL_LONGRUN_CAP=MS plays the measured pass as a window held to MS a frame would, with young collections run
/// in the time the cap would wait (<see cref="SpareTimeCollection"/>): the longest frame then leaves them out, and
/// each line says how many fell in the wait and how many the runtime started inside frames all the same.</summary>
public sealed class LongRunBench : IBenchmark
{
    public string Name => "long-run";
    public string Description => "one long run of the built-in player: heap, parts held, collections and longest frame (args: FRAMES SEED; VANTREL_COMPARE_BENCH)";

    private const string ChildVariable = "VANTREL_LONGRUN_CHILD";

    public void Run(BenchReport report)
    {
        var args = Program.Arguments;
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 200_000;
        var seed = args.Length > 1 && ulong.TryParse(args[1], out var s) ? s : 1UL;
        var other = Environment.GetEnvironmentVariable("VANTREL_COMPARE_BENCH");
        if (Environment.GetEnvironmentVariable(ChildVariable) != "1" && other is { Length: > 0 })
        {
            if (!File.Exists(other))
            {
                report.Line($"VANTREL_COMPARE_BENCH {other}: no such file");
                return;
            }
            report.Line($"machine: {Environment.ProcessorCount} cores; load average at start {BenchBuilds.LoadAverage()}");
            foreach (var (label, dll) in new[] { ("other build", other), ("this build", Path.Combine(AppContext.BaseDirectory, "Vantrel.Bench.dll")) })
            {
                report.Line($"--- {label}: {dll} (load average {BenchBuilds.LoadAverage()})");
                Child(report, dll, frames, seed);
            }
            report.Line($"load average at the end {BenchBuilds.LoadAverage()}");
            return;
        }
        report.Line($"{frames} frames, seed {seed}; load average {BenchBuilds.LoadAverage()}");
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        try
        {
            // A short run first, so that the measured one is not the one the JIT compiles.
            Play(report, 20_000, seed, census: false, quiet: true);
            using var phases = Environment.GetEnvironmentVariable("VANTREL_GC_PHASES") == "1" ? new GcPhases() : null;
            s_phases = phases;
            report.Line("  frame  HUD height  parts built/held  objects  tweens  collections 0/1/2  pauses ms  longest ms  frames > 1 ms" +
                        (Environment.GetEnvironmentVariable("VANTREL_LONGRUN_CAP") is { Length: > 0 } c ? $"  (frames held to {c} ms: collections in the wait and in frames, longest frame without them)" : ""));
            Play(report, frames, seed, census: false, quiet: false);
            report.Line("the same run again, collecting fully at each line (so its collections and frames say nothing):");
            report.Line("  frame  parts built/held  managed heap KB  KB per part built since the first line  a gen-0 collection then, ms  frames in the run's record");
            Play(report, frames, seed, census: true, quiet: false);
        }
        finally
        {
            Log.Output = output;
        }
    }

    private static void Child(BenchReport report, string dll, int frames, ulong seed)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "long-run", frames.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        psi.Environment[ChildVariable] = "1";
        using var p = Process.Start(psi)!;
        while (p.StandardOutput.ReadLine() is { } line)
            if (!line.StartsWith("==", StringComparison.Ordinal)) report.Line("  " + line);
        p.WaitForExit();
    }

    private static GcPhases? s_phases;

    private static void Play(BenchReport report, int frames, ulong seed, bool census, bool quiet)
    {
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = seed, PrefsSchema = Vantrel.Game.Progress.GameSaveData.Schema }, new HeadlessBackend());
        ContentRegistry.RegisterAll(engine);
        var bot = new AutoPlayer();
        foreach (var m in BotMenus.All()) bot.Menus.Add(m);
        var measured = new MeasuredInput(bot);
        engine.AddInputSource(measured);
        var runs = new RunReport().Attach(engine);
        RunSession.ResetRunValues();
        // VANTREL_LONGRUN_CAP=MS: frames as a window held to MS a frame would have them, young collections in the
        // time the cap would wait (SpareTimeCollection); each frame's own time then leaves out the collection run
        // after it, and the collections are counted where they fell.
        var cap = double.TryParse(Environment.GetEnvironmentVariable("VANTREL_LONGRUN_CAP"), CultureInfo.InvariantCulture, out var capMs) && capMs > 0 ? capMs : 0;
        SpareTimeCollection? spare = null;
        if (cap > 0 && !census)
        {
            spare = engine.GetSystem<SpareTimeCollection>();
            spare.SimulatedCapMs = cap;
        }
        engine.Scenes.LoadScene(ContentRegistry.StartScene);
        var every = Math.Max(1, frames / 10);
        var c = new int[3];
        for (var g = 0; g < 3; g++) c[g] = GC.CollectionCount(g);
        var pause = GC.GetTotalPauseDuration();
        double longest = 0, longestAll = 0;
        var over = 0;
        var overAll = 0;
        int inSpare = 0, inFrames = 0;
        var slow = new List<string>();
        long firstHeap = -1;
        var firstParts = 0;
        for (var i = 1; i <= frames; i++)
        {
            var running = MainGameManager.InstanceQuiet is { IsGameEnd: false } mgm && mgm.CheckState(MainGameManager.StateType.RUN);
            var b0 = measured.Ticks;
            var collections = GC.CollectionCount(0);
            var (sw0, pf0) = ThreadUsage.Now();
            var t0 = Stopwatch.GetTimestamp();
            engine.Step();
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds - Stopwatch.GetElapsedTime(0, measured.Ticks - b0).TotalMilliseconds - (spare?.LastCollectionMs ?? 0);
            if (running)
            {
                longest = Math.Max(longest, ms);
                if (ms > 1.0)
                {
                    over++;
                    if (!census && !quiet && slow.Count < 40)
                    {
                        // A collection run after the frame in the cap's wait is not in it.
                        var inFrame = GC.CollectionCount(0) - collections - (spare is { LastCollectionMs: > 0 } ? 1 : 0) > 0;
                        var (sw1, pf1) = ThreadUsage.Now();
                        slow.Add(string.Create(CultureInfo.InvariantCulture,
                            $"{i}: {ms:0.00} ({(inFrame ? "a collection" : "no collection")}, {sw1 - sw0} switches, {pf1 - pf0} page faults)"));
                    }
                }
            }
            if (s_phases is not null && ms > 1.0 && !census)
            {
                Thread.Sleep(100);
                foreach (var d in s_phases.Drain()) report.Line($"      frame {i}, {ms:0.00} ms: {d}");
            }
            if (i % every != 0 || quiet) continue;
            var stage = StageManager.InstanceQuiet?.Stage;
            int built = stage?.PartCount ?? 0, held = stage?.stageParts.Count ?? 0;
            var height = PlayerManager.InstanceQuiet?.ReachDistance ?? 0f;
            if (census)
            {
                var heap = GC.GetTotalMemory(true);
                if (firstHeap < 0) { firstHeap = heap; firstParts = built; }
                var perPart = built > firstParts ? (heap - firstHeap) / 1024.0 / (built - firstParts) : double.NaN;
                var g0 = Stopwatch.GetTimestamp();
                GC.Collect(0, GCCollectionMode.Forced, true);
                var gen0 = Stopwatch.GetElapsedTime(g0).TotalMilliseconds;
                if (s_phases is not null) { Thread.Sleep(200); foreach (var d in s_phases.Drain()) report.Line("      " + d); }
                var recorded = engine.GetSystem<RunRecorder>().Current?.FrameTimes.Count ?? 0;
                report.Line(string.Create(CultureInfo.InvariantCulture,
                    $"{i,7}  {built,7}/{held,-8} {heap / 1024,15}  {perPart,8:0.0}  {gen0,8:0.00}  {recorded,8}"));
                continue;
            }
            var now = new int[3];
            for (var g = 0; g < 3; g++) now[g] = GC.CollectionCount(g);
            var p = GC.GetTotalPauseDuration();
            report.Line(string.Create(CultureInfo.InvariantCulture,
                $"{i,7}  {height,10:0.0}  {built,7}/{held,-8} {engine.Scenes.CountObjects(),7}  {engine.GetSystem<TweenSystem>().Count,6}  " +
                $"{now[0] - c[0],5}/{now[1] - c[1]}/{now[2] - c[2],-8} {(p - pause).TotalMilliseconds,9:0.0}  {longest,10:0.000}  {over,6}") +
                (spare is null ? "" : $"  in the wait {spare.InSpare - inSpare}, in frames {spare.InFrames - inFrames}"));
            inSpare = spare?.InSpare ?? 0;
            inFrames = spare?.InFrames ?? 0;
            c = now;
            pause = p;
            longestAll = Math.Max(longestAll, longest);
            overAll += over;
            longest = 0;
            over = 0;
        }
        if (quiet) return;
        if (!census)
        {
            longestAll = Math.Max(longestAll, longest);
            overAll += over;
            report.Line(string.Create(CultureInfo.InvariantCulture, $"longest game frame of the run {longestAll:0.000} ms; {overAll} frames over 1 ms"));
            if (spare is not null)
                report.Line(string.Create(CultureInfo.InvariantCulture, $"frames held to {cap:0.0} ms: {spare.Describe()}"));
            report.Line("frames over 1 ms (frame: ms, whether the runtime collected in it, the thread's involuntary switches to other work and minor page faults in it): " +
                        (slow.Count == 0 ? "none" : string.Join("  ", slow)));
            report.Line("run: " + runs.Summary(engine));
        }
    }
}
