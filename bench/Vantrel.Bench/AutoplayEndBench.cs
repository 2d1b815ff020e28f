/*
 * Plays headless games with the built-in player told to stop at a height, and checks that they end
 * soon after reaching it. Run goes through the heights and seeds; for a seed, PlayRuns builds one
 * engine and steps it until two runs have ended or its frame budget is used up, returning the
 * frame of reaching H, the frame of the end and the cause. A frame of -1 means that the event was
 * not seen, and Run sorts the runs by those signs into ended below H, late and in time.
 */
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
/// frames from the title on (menus by the built-in player's helpers), two runs in a row; it must end within 30 s
/// of game time after the record reached H. Usage: autoplay-end [SEEDS] [H...].</summary>
public sealed class AutoplayEndBench : IBenchmark
{
    /// <summary>
    /// In frames: 30 s at 60 frames a second, so 1,800.
    /// </summary>
    private const int Limit = 30 * 60;
    private const int RunsPerSeed = 2;

    public string Name => "autoplay-end";
    public string Description => "runs of --autoplay-until H end within 30 s after reaching H (args: SEEDS H...; default 100 seeds, H 5 15 60 250)";

    public void Run(BenchReport report)
    {
        var args = Program.Arguments;
        var seeds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 100;
        var heights = new List<float>();
        for (var i = 1; i < args.Length; i++)
            if (float.TryParse(args[i], CultureInfo.InvariantCulture, out var h)) heights.Add(h);
        // Heights that do not parse are skipped above, so the defaults also apply when none of the
        // arguments was a number.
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
            int slowest = -1, slowSeed = 0;
            // A seed above 1 in VANTREL_END_SEED is played alone: 7 makes the loop run from 7 to
            // 7, while 1 or an unset variable gives 1 to seeds.
            var first = int.TryParse(Environment.GetEnvironmentVariable("VANTREL_END_SEED"), out var only) ? only : 1;
            for (var seed = first; seed <= (first > 1 ? first : seeds); seed++)
            {
                foreach (var (reachedAt, endedAt, cause) in PlayRuns((ulong)seed, target, RunsPerSeed))
                {
                    causes[cause] = causes.GetValueOrDefault(cause) + 1;
                    // Ending below H is no failure, since the stop at H did not come into play;
                    // such a run is counted apart and left out of the timing.
                    if (reachedAt < 0 && endedAt >= 0)
                    {
                        before++;
                        continue;
                    }
                    // A run that reached H at frame 4,000 passes if it ended by frame 5,800. A run
                    // that PlayRuns had to stop itself carries endedAt -1 and lands here too.
                    if (reachedAt < 0 || endedAt < 0 || endedAt - reachedAt > Limit)
                    {
                        late.Add($"seed {seed}: reached at {reachedAt}, ended at {endedAt} ({cause})");
                        continue;
                    }
                    after.Add(endedAt - reachedAt);
                    // Starting slowest at -1 lets a run that ended on the very frame it reached H
                    // still set the seed.
                    if (endedAt - reachedAt > slowest) (slowest, slowSeed) = (endedAt - reachedAt, seed);
                }
            }
            after.Sort();
            var ok = late.Count == 0;
            allOk &= ok;
            report.Line(
                $"H {target,5:0}: {after.Count}/{seeds * RunsPerSeed - before} runs ({RunsPerSeed} a seed) ended within 30 s of reaching H ({before} ended below H); frames from H to the end: " +
                (after.Count > 0 ? $"median {after[after.Count / 2]}, max {after[^1]} (seed {slowSeed})" : "-") +
                $"; ends: {string.Join(", ", causes.Select(kv => $"{kv.Key} {kv.Value}"))} ({sw.Elapsed.TotalSeconds:0.0} s)");
            foreach (var l in late) report.Line("    LATE " + l);
        }
        Log.Output = output;
        report.Line(allOk ? "every run ended within 30 s of game time after reaching its height" : "SOME RUNS DID NOT END IN TIME");
    }

    /// <summary>Per run of one process (the next run is started from the result screen by the player's helper):
    /// the frames at which the record reached <paramref name="target"/> and the run ended, and how.</summary>
    private static List<(int reachedAt, int endedAt, string cause)> PlayRuns(ulong seed, float target, int count)
    {
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = seed });
        GameSaveData.ResetRunValues();
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        var runs = new RunReport().Attach(engine);
        ContentRegistry.RegisterAll(engine);
        var bot = new AutoPlayer { StopAtHeight = target };
        // Written straight to the console, because Run has silenced the log.
        if (Environment.GetEnvironmentVariable("VANTREL_END_TRACE") == "1") bot.Trace = Console.WriteLine;
        foreach (var m in BotMenus.All()) bot.Menus.Add(m);
        engine.AddInputSource(bot);
        engine.Scenes.LoadScene(ContentRegistry.StartScene);
        var result = new List<(int, int, string)>();
        var reachedAt = -1;
        MainGameManager? run = null;
        // Twenty minutes of game time a run at 60 frames a second, pooled: two runs share 144,000
        // frames.
        for (var f = 0; f < 60 * 60 * 20 * count && result.Count < count; f++)
        {
            engine.Step();
            // Must come before the manager check below: a change of manager clears reachedAt,
            // which still belongs to the run that has just ended.
            if (runs.Endings.Count > result.Count) result.Add((reachedAt, runs.Endings[^1].Frame, runs.Endings[^1].Cause));
            var mgm = MainGameManager.InstanceQuiet;
            if (mgm != run)
            {
                run = mgm;
                reachedAt = -1;
            }
            if (mgm is null || mgm.IsGameEnd) continue;
            if (reachedAt < 0 && PlayerManager.InstanceQuiet is { } pm && pm.ReachDistance >= target) reachedAt = engine.Time.FrameCount;
            // The 60 spare frames let a run that ends up to a second late be listed with its real
            // end frame; after 1,860 frames it is given up.
            if (reachedAt >= 0 && engine.Time.FrameCount - reachedAt > Limit + 60)
            {
                // Not ended in time: the bench ends it, and says so.
                result.Add((reachedAt, -1, "none"));
                // The entry is added before the run is ended, so that an ending this adds to
                // runs.Endings finds the two counts level and is not listed twice.
                mgm.GameEnd(MainGameManager.EndCause.QUIT);
            }
        }
        return result;
    }
}
