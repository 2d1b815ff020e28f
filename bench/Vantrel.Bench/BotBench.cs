/*
 * Lets the built-in player play one headless run per seed and reports how high it got, why and
 * where the run stopped, and what its decisions cost. A seed gets its own engine, with the player
 * wrapped in MeasuredInput, and is stepped until the game ends, the target is reached or the time
 * is up. The stage is then inspected while the engine is still alive, to count the parts passed
 * and find the one holding the climber. Totals and heights gathered over the seeds give the
 * closing averages, median and extremes.
 */
using System.Diagnostics;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;
using Vantrel.Automation;

namespace Vantrel.Bench;

/// <summary>How high the built-in player climbs: one run per seed, headless with fixed frames, until the run ends
/// or the height target is reached. Usage: bot [SEEDS] [TARGET].</summary>
public sealed class BotBench : IBenchmark
{
    public string Name => "bot";
    public string Description => "heights the built-in player reaches on seeds 1-20 (stops at 200; args: LAST TARGET [FIRST])";

    public void Run(BenchReport report)
    {
        var args = Program.Arguments;
        var seeds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 20;
        var target = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var t) ? t : 200f;
        // The log is silenced while the games play; the bench's own lines go through the report.
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        var heights = new List<float>();
        long totalFrames = 0, totalPlans = 0, totalArcs = 0, totalPredicted = 0, botBytes = 0, botTicks = 0;
        // The first seed's figures include the JIT's warm-up.
        var passed = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // The first argument is the last seed and not a count, and the third is the first seed:
        // "25 200 21" plays seeds 21 to 25.
        for (var seed = args.Length > 2 ? int.Parse(args[2]) : 1; seed <= seeds; seed++)
        {
            var sw = Stopwatch.StartNew();
            using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = (ulong)seed });
            GameSaveData.ResetRunValues();
            GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
            var runs = new RunReport().Attach(engine);
            ContentRegistry.RegisterAll(engine);
            var bot = new AutoPlayer();
            if (Environment.GetEnvironmentVariable("VANTREL_BOT_TRACE") == "1")
            {
                var lastJump = -1;
                // VANTREL_BOT_FRAMES=A-B also prints the climber's state on every frame from A to B.
                var span = (Environment.GetEnvironmentVariable("VANTREL_BOT_FRAMES") ?? "").Split('-');
                // Without a valid A-B the bounds cross, from being the largest int and to the
                // smallest, so no frame passes the test in the handler.
                var from = span.Length == 2 && int.TryParse(span[0], out var a) ? a : int.MaxValue;
                var to = span.Length == 2 && int.TryParse(span[1], out var b) ? b : int.MinValue;
                bot.Trace = l => report.Line("    " + l);
                engine.InputSampled += () =>
                {
                    var pm = PlayerManager.InstanceQuiet;
                    // Until the main game has made a climber there is no state to print.
                    if (pm is null || pm.player.Count == 0) return;
                    var c = pm.player[0];
                    if (engine.Time.FrameCount >= from && engine.Time.FrameCount <= to)
                        report.Line($"      f{engine.Time.FrameCount} ({c.Transform.Position.X:0.00},{c.Transform.Position.Y:0.00}) v=({c.Velocity.X:0.0},{c.Velocity.Y:0.0}) trig={c.Body.BodyCol?.IsTrigger} flying={c.InFlight} parent={c.Transform.Parent?.Name}");
                    // Comparing with the last number printed gives one line per change of JumpNo
                    // instead of one per frame.
                    if (c.JumpNo != lastJump)
                    {
                        lastJump = c.JumpNo;
                        report.Line($"    f{engine.Time.FrameCount} jumpNo={c.JumpNo} at ({c.Transform.Position.X:0.00},{c.Transform.Position.Y:0.00}) v=({c.Velocity.X:0.0},{c.Velocity.Y:0.0})");
                    }
                };
            }
            // The engine is given the wrapper and not the player itself, so that Bytes and Ticks
            // add up what the player uses when it is asked for input.
            var measured = new MeasuredInput(bot);
            engine.AddInputSource(measured);
            engine.Scenes.LoadScene(ContentRegistry.StartScene);
            var best = 0f;
            var frames = 0;
            // At most 54,000 frames, 15 minutes of game time at 60 a second. Running out of them
            // gives the cause "time" below.
            for (; frames < 60 * 60 * 15; frames++)
            {
                engine.Step();
                var pm = PlayerManager.InstanceQuiet;
                // The managers can be missing while no main game is loaded, hence the null checks;
                // best stays 0 until a player manager is there.
                if (pm is not null) best = MathF.Max(best, pm.ReachDistance);
                if (MainGameManager.InstanceQuiet?.IsGameEnd == true || best >= target) break;
            }
            // Every part whose top the climber rose above was passed through.
            var stage = Vantrel.Game.Course.StageManager.InstanceQuiet?.Stage;
            // ReachDistance counts two per world unit, so it is halved before it is added to the
            // anchor: with the anchor at 0, a best of 200 is a world height of 100.
            var climbed = PlayerManager.InstanceQuiet is { } pmv ? (pmv.PlayerAnchor?.Position.Y ?? 0f) + best / 2f : 0f;
            // (By part number: the parts far below the climber have been let go by then.)
            if (stage is not null)
                for (var i = 0; i < stage.PartCount; i++)
                {
                    // Parts whose top lies above the climbed height were not left behind, which
                    // keeps out the part the climber stopped in.
                    if (stage.GetPartTopY(i) > climbed) continue;
                    var template = stage.stagePartsPrefs[stage.PartTemplateNos[i]];
                    if (!template.Alive()) continue;
                    // Only the first 14 characters make the key, so templates whose names differ
                    // after that are counted together; the length test keeps the range from
                    // throwing on shorter names.
                    var key = template.GameObject.Name.Length >= 14 ? template.GameObject.Name[..14] : template.GameObject.Name;
                    passed[key] = passed.GetValueOrDefault(key) + 1;
                }
            // A recorded ending wins even if the target was reached in the same step; "time" is
            // left when neither happened.
            var cause = runs.Endings.Count > 0 ? runs.Endings[0].Cause : best >= target ? "target" : "time";
            // Where the run ended: the part holding the climber and its place in the part's own coordinates.
            var where = "";
            // A run stopped at its target did not fail anywhere, so it gets no place; otherwise
            // the stage and a living climber are needed to work one out.
            if (cause != "target" && stage is not null && PlayerManager.InstanceQuiet is { player.Count: > 0 } pme && pme.player[0].Alive())
            {
                var at = pme.player[0].Transform.Position;
                foreach (var part in stage.stageParts)
                {
                    if (!part.Alive()) continue;
                    var y0 = part.Transform.Position.Y;
                    // The base belongs to the part and the top does not: with a base of 40 and a
                    // size of 10, a climber at 50 is in the next part up.
                    if (at.Y < y0 || at.Y >= y0 + part.GetSize().Y) continue;
                    var name = part.GameObject.Name.Length >= 14 ? part.GameObject.Name[..14] : part.GameObject.Name;
                    where = $"  in {name} at ({at.X - part.Transform.Position.X:0.00},{at.Y - y0:0.00})";
                }
            }
            // Trace is set above only under VANTREL_BOT_TRACE=1, so it serves here as the switch
            // for the part list.
            if (bot.Trace is not null && stage is not null)
                foreach (var part in stage.stageParts)
                    if (part.Alive()) report.Line($"    part {part.GameObject.Name} base y={part.Transform.Position.Y:0.00}");
            heights.Add(best);
            totalFrames += frames;
            totalPlans += bot.Plans;
            totalArcs += bot.ArcsFollowed;
            totalPredicted += bot.FramesPredicted;
            botBytes += measured.Bytes;
            botTicks += measured.Ticks;
            report.Line($"seed {seed,3}: height {best,7:0.0}  end {cause,-7} frames {frames,6}  taps {bot.TapCount,5}  ({sw.Elapsed.TotalSeconds:0.0} s){where}");
        }
        Log.Output = output;
        // The averages divide sums over all seeds, so long runs weigh more than short ones.
        // Math.Max avoids dividing by zero when no decision was made.
        report.Line($"decisions {totalPlans} (one per {totalFrames / (double)Math.Max(1, totalPlans):0.0} game frames), jumps followed per decision " +
                    $"{totalArcs / (double)Math.Max(1, totalPlans):0.0}, frames predicted per decision {totalPredicted / (double)Math.Max(1, totalPlans):0}");
        // botTicks is a sum of Stopwatch ticks; taking the elapsed time from 0 to that sum
        // converts it into a duration.
        report.Line($"built-in player: {botBytes / (double)Math.Max(1, totalFrames):0} B allocated and " +
                    $"{Stopwatch.GetElapsedTime(0, botTicks).TotalMicroseconds / Math.Max(1, totalFrames):0.0} us spent per game frame");
        report.Line("parts passed through (template: times): " + string.Join("  ", passed.Select(kv => $"{kv.Key}: {kv.Value}")));
        // The line below reads the minimum, median and maximum by position. With 20 heights the
        // median is heights[10], the upper of the two middle ones.
        heights.Sort();
        report.Line($"min {heights[0]:0.0}  median {heights[heights.Count / 2]:0.0}  max {heights[^1]:0.0}  reached {target}: {heights.Count(h => h >= target)}/{heights.Count}");
    }
}
