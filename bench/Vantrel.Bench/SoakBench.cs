/*
 * Lets Soak.Play run the game many times in a new temporary data folder and prints a row per run,
 * then a summary of growth, endings and errors. The callback in Run receives each finished run and
 * compares it with the one before, using CensusDiff to name the objects behind a changed count.
 * Summarise then works on the complete result. The quick variant inherits all of this and changes
 * only its name, description and default count.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Automation;

namespace Vantrel.Bench;

/// <summary>The built-in player plays many runs in a row; figures of growth from run to run.</summary>
public class SoakBench : IBenchmark
{
    public virtual string Name => "soak";
    public virtual string Description => "the built-in player plays 500 runs headless in one process (VANTREL_SOAK_RUNS=N for another count)";
    protected virtual int DefaultRuns => 500;

    public void Run(BenchReport report)
    {
        // Text that is no number, zero or a negative count falls back to DefaultRuns.
        var runs = int.TryParse(Environment.GetEnvironmentVariable("VANTREL_SOAK_RUNS"), out var n) && n > 0 ? n : DefaultRuns;
        // Zero is a valid height here. The throwaway SoakOptions is made only to read the default
        // StopAtHeight.
        var stop = float.TryParse(Environment.GetEnvironmentVariable("VANTREL_SOAK_HEIGHT"), System.Globalization.CultureInfo.InvariantCulture, out var h) && h >= 0 ? h : new SoakOptions { DataDir = "" }.StopAtHeight;
        var dir = Path.Combine(Path.GetTempPath(), $"vantrel-soak-{Guid.NewGuid():N}");
        var options = new SoakOptions { Runs = runs, DataDir = dir, Census = true, StopAtHeight = stop };
        Log.MinimumLevel = LogLevel.Warning;
        report.Line($"{runs} runs, stop height {options.StopAtHeight}, seed {options.Seed}, data in {dir}");
        report.Line("  run  frames  height  end      objects (outside the main-game tree)  managed KB  prefs  title/next");
        SoakRun? previous = null;
        var result = Soak.Play(options, r =>
        {
            report.Line(
            $"{r.Number,5} {r.Frames,7} {r.Height,7:0.0}  {r.End,-8} {r.Objects,7} ({r.OutsideTree,4}) {r.ManagedBytes / 1024.0,11:0}  {(r.PrefsProblem is null ? "ok" : "BAD: " + r.PrefsProblem),-5}  " +
            $"{r.Title}/{r.Next}{(r.Errors > 0 ? $"  {r.Errors} errors" : "")}");
            // Only neighbouring runs are compared, and only when the total differs; the first run
            // has no predecessor.
            if (previous is { } p && p.OutsideTree != r.OutsideTree) CensusDiff(report, p, r);
            previous = r;
        });
        Summarise(report, result);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void CensusDiff(BenchReport report, SoakRun a, SoakRun b)
    {
        if (a.Census is null || b.Census is null) return;
        // The union keeps names that occur in just one census, and a missing name counts as 0. A
        // name absent from the first and found twice in the second prints 0 and 2.
        foreach (var name in a.Census.Keys.Union(b.Census.Keys).OrderBy(k => k, StringComparer.Ordinal))
        {
            int x = a.Census.GetValueOrDefault(name), y = b.Census.GetValueOrDefault(name);
            if (x != y) report.Line($"    outside the main-game tree, \"{name}\": {x} at run {a.Number}, {y} at run {b.Number}");
        }
    }

    public static void Summarise(BenchReport report, SoakResult result)
    {
        var rs = result.Runs;
        // The lower bound of 0.001 s keeps a near-zero elapsed time from spoiling the division.
        report.Line($"{rs.Count} runs, {result.TotalFrames} frames in {result.Elapsed.TotalSeconds:0.0} s " +
                    $"({result.TotalFrames / Math.Max(0.001, result.Elapsed.TotalSeconds):0} frames/s); {result.MenuHelpers} menu helpers");
        // Printed before the empty check, so a soak that stopped before finishing a run still
        // gives its reason.
        if (result.Aborted is not null) report.Line("ABORTED: " + result.Aborted);
        if (rs.Count == 0) return;
        // Growth is counted from the tenth run, which leaves the early runs out of it. With ten
        // runs or fewer this is the last run itself, so growth is 0 and the census comparison
        // below prints nothing.
        var from = rs[Math.Min(9, rs.Count - 1)];
        var last = rs[^1];
        report.Line($"live objects at run start: run {from.Number} {from.Objects}, run {last.Number} {last.Objects} " +
                    $"(growth {last.Objects - from.Objects}); min {rs.Min(r => r.Objects)}, max {rs.Max(r => r.Objects)}; " +
                    $"outside the main-game tree {from.OutsideTree} and {last.OutsideTree}");
        report.Line($"managed memory after a full collection: run {from.Number} {from.ManagedBytes / 1024.0:0} KB, run {last.Number} " +
                    $"{last.ManagedBytes / 1024.0:0} KB (growth {(last.ManagedBytes - from.ManagedBytes) / 1024.0:0} KB)");
        var heights = rs.Select(r => r.Height).OrderBy(h => h).ToArray();
        // For an even count this takes the upper middle value: with 20 runs, index 10, the
        // eleventh smallest.
        report.Line($"height: median {heights[heights.Length / 2]:0.0}, max {heights[^1]:0.0}; frames per run: median " +
                    $"{rs.Select(r => r.Frames).OrderBy(f => f).ElementAt(rs.Count / 2)}");
        report.Line("ends: " + string.Join(", ", rs.GroupBy(r => r.End).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}")));
        report.Line($"save file valid after {rs.Count(r => r.PrefsProblem is null)} of {rs.Count} runs");
        report.Line($"title: passed by taps {rs.Count(r => r.Title == "tap")}, by the soak {rs.Count(r => r.Title == "soak")}; " +
                    $"next run: by taps {rs.Count(r => r.Next == "tap")}, by the soak {rs.Count(r => r.Next == "soak")}");
        // Spans the whole stretch from the baseline to the last run, where the row-by-row
        // comparison sees one step at a time.
        CensusDiff(report, from, last);
        report.Line(result.ErrorMessages.Count == 0 ? "no errors logged" : $"errors logged ({result.ErrorMessages.Values.Sum()}):");
        // Each message is stored with its count, and the most frequent comes first.
        foreach (var (m, c) in result.ErrorMessages.OrderByDescending(kv => kv.Value)) report.Line($"  {c,6} x {m}");
    }
}

/// <summary>A short soak for a quick look.</summary>
public sealed class QuickSoakBench : SoakBench
{
    public override string Name => "soak-quick";
    public override string Description => "the soak with 20 runs";
    /// <summary>
    /// Run reads this only when VANTREL_SOAK_RUNS gives no usable count, so the variable overrides
    /// the 20 as well.
    /// </summary>
    protected override int DefaultRuns => 20;
}
