using System.Diagnostics;
using System.Globalization;
using Vantrel.Automation;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;

namespace Vantrel.Bench;

/// <summary>Whether <c>--autoplay-until H</c> ends its runs: for each height, one run per seed headless with fixed
/// frames from the title on (menus by the built-in player's helpers), until the run ends; it must end within 30 s
/// of game time after the record reached H. Usage: autoplay-end [SEEDS] [H...].</summary>
public sealed class AutoplayEndBench : IBenchmark
{
    private const int Limit = 30 * 60;

    public string Name => "autoplay-end";
    public string Description => "runs of --autoplay-until H end within 30 s after reaching H (args: SEEDS H...; default 100 seeds, H 5 15 60 250)";

    public void Run(BenchReport report)
    {
        var args = Program.Arguments;
        var seeds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 100;
        var heights = new List<float>();
        for (var i = 1; i < args.Length; i++)
            if (float.TryParse(args[i], CultureInfo.InvariantCulture, out var h)) heights.Add(h);
        if (heights.Count == 0) heights.AddRange(new[] { 5f, 15f, 60f, 250f });
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        var allOk = true;
        foreach (var target in heights)
        {
            var sw = Stopwatch.StartNew();
            var after = new List<int>();
            var causes = new SortedDictionary<string, int>(StringComparer.Ordinal);
            var late = new List<string>();
            var before = 0;
            var first = int.TryParse(Environment.GetEnvironmentVariable("VANTREL_END_SEED"), out var only) ? only : 1;
            for (var seed = first; seed <= (first > 1 ? first : seeds); seed++)
            {
                var (reachedAt, endedAt, cause) = PlayOne((ulong)seed, target);
                causes[cause] = causes.GetValueOrDefault(cause) + 1;
                if (reachedAt < 0 && endedAt >= 0)
                {
                    before++;
                    continue;
                }
                if (reachedAt < 0 || endedAt < 0 || endedAt - reachedAt > Limit)
                {
                    late.Add($"seed {seed}: reached at {reachedAt}, ended at {endedAt} ({cause})");
                    continue;
                }
                after.Add(endedAt - reachedAt);
            }
            after.Sort();
            var ok = late.Count == 0;
            allOk &= ok;
            report.Line(
                $"H {target,5:0}: {after.Count}/{seeds - before} runs ended within 30 s of reaching H ({before} ended below H); frames from H to the end: " +
                (after.Count > 0 ? $"median {after[after.Count / 2]}, max {after[^1]}" : "-") +
                $"; ends: {string.Join(", ", causes.Select(kv => $"{kv.Key} {kv.Value}"))} ({sw.Elapsed.TotalSeconds:0.0} s)");
            foreach (var l in late) report.Line("    LATE " + l);
        }
        Log.Output = output;
        report.Line(allOk ? "every run ended within 30 s of game time after reaching its height" : "SOME RUNS DID NOT END IN TIME");
    }

    /// <summary>Frames at which the record reached <paramref name="target"/> and the run ended, and how.</summary>
    private static (int reachedAt, int endedAt, string cause) PlayOne(ulong seed, float target)
    {
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = seed });
        GameSaveData.ResetRunValues();
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        var runs = new RunReport().Attach(engine);
        ContentRegistry.RegisterAll(engine);
        var bot = new AutoPlayer { StopAtHeight = target };
        if (Environment.GetEnvironmentVariable("VANTREL_END_TRACE") == "1") bot.Trace = Console.WriteLine;
        foreach (var m in BotMenus.All()) bot.Menus.Add(m);
        engine.AddInputSource(bot);
        engine.Scenes.LoadScene(ContentRegistry.StartScene);
        var reachedAt = -1;
        for (var f = 0; f < 60 * 60 * 20; f++)
        {
            engine.Step();
            if (Environment.GetEnvironmentVariable("VANTREL_END_TRACE") == "1" && f % 30 == 0 && PlayerManager.InstanceQuiet is { } tp && MainGameManager.InstanceQuiet is { } tm)
                Console.WriteLine($"f{engine.Time.FrameCount} st={tm.ST} end={tm.IsGameEnd} h={tp.ReachDistance} pos={tp.player[0].Transform.Position} jn={tp.player[0].JumpNo} fly={tp.player[0].InFlight} drop={tp.player[0].IsDrop}");
            if (reachedAt < 0 && PlayerManager.InstanceQuiet is { } pm && pm.ReachDistance >= target) reachedAt = engine.Time.FrameCount;
            if (runs.Endings.Count > 0) return (reachedAt, runs.Endings[0].Frame, runs.Endings[0].Cause);
            if (reachedAt >= 0 && engine.Time.FrameCount - reachedAt > Limit + 60) break;
        }
        return (reachedAt, -1, "none");
    }
}
