using Vantrel.Automation;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;
using Xunit.Abstractions;

namespace Vantrel.Game.Tests.Player;

/// <summary>The climb model predicts the game: a run recorded with the built-in player is replayed, and beside the
/// replay the predictor flies its own copy of the climber from the run's start with only the recorded taps. Frame by
/// frame the two stay together until the run ends.</summary>
[Collection("Engine")]
public sealed class ClimbPredictionTests
{
    private readonly ITestOutputHelper _out;

    public ClimbPredictionTests(ITestOutputHelper output) => _out = output;

    private static GameEngine NewEngine(ulong seed)
    {
        Log.Output = TextWriter.Null;
        GameSaveData.ResetRunValues();
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = seed });
        ContentRegistry.RegisterAll(engine);
        return engine;
    }

    private static TapRecording Record(ulong seed, int frames)
    {
        using var engine = NewEngine(seed);
        var recorder = new TapRecorder(engine, seed);
        engine.AddInputSource(new AutoPlayer());
        engine.Scenes.LoadScene("main-run");
        for (var i = 0; i < frames && MainGameManager.InstanceQuiet?.IsGameEnd != true; i++) engine.Step();
        // Through the file format, as a recording on disk is replayed.
        Assert.True(TapRecording.TryParse(recorder.Recording.Serialize(), out var rec, out var why), why);
        return rec;
    }

    [Theory]
    [InlineData(3UL, 1800)]
    [InlineData(7UL, 1800)]
    [InlineData(12UL, 1800)]
    public void A_replayed_run_goes_where_the_predictor_says_frame_by_frame(ulong seed, int frames)
    {
        var rec = Record(seed, frames);
        using var engine = NewEngine(seed);
        engine.AddInputSource(new TapReplayer(rec));
        var taps = new HashSet<int>(rec.TapFrames);
        var predictor = new ClimbPredictor();
        ClimbBody b = default;
        var started = false;
        var origin = 0;
        var compared = 0;
        var worst = 0f;
        var worstFrame = -1;
        int liveJumps = 0, predictedJumps = 0, supports = 0;
        var lastLiveJumpNo = 0;
        engine.InputSampled += () =>
        {
            var pm = PlayerManager.InstanceQuiet;
            var mgm = MainGameManager.InstanceQuiet;
            if (pm is null || mgm is null || pm.player.Count == 0) return;
            var c = pm.player[0];
            if (c.IsDrop || mgm.IsGameEnd) return;
            var frame = engine.Time.FrameCount;
            if (!started)
            {
                if (!c.InFlight) return;
                b = c.ClimbState;
                started = true;
                origin = -1;
            }
            else
            {
                // What the last frame did, live and predicted.
                var d = Vector3Distance(b.Position, c.Transform.Position);
                if (d > worst) { worst = d; worstFrame = frame; }
                Assert.True(d < 1e-4f, $"seed {seed}, frame {frame}: predicted {b.Position}, live {c.Transform.Position} (jumps {b.JumpNo}/{c.JumpNo})");
                Assert.Equal(c.JumpNo, b.JumpNo);
                Assert.Equal(c.IsRightJump, b.Right);
                compared++;
                if (c.JumpNo > lastLiveJumpNo) liveJumps++;
                lastLiveJumpNo = c.JumpNo;
            }
            // The course as it is now, every half second: the moving objects are predicted in between.
            if (origin < 0 || frame - origin >= 30)
            {
                predictor.GatherAround(b.Position);
                origin = frame;
            }
            // A tap read this frame jumps once the start delay is over.
            var tap = taps.Contains(frame) && pm.StateDelay <= 0f && mgm.CheckState(MainGameManager.StateType.RUN);
            var before = b.JumpNo;
            var outcome = predictor.Advance(ref b, frame - origin, tap);
            if (b.JumpNo > before) predictedJumps++;
            if (outcome is ClimbOutcome.Landed or ClimbOutcome.Grabbed) supports++;
        };
        engine.Scenes.LoadScene("main-run");
        for (var i = 0; i < frames + 10 && MainGameManager.InstanceQuiet?.IsGameEnd != true; i++) engine.Step();
        Log.Output = Console.Error;
        _out.WriteLine($"seed {seed}: {compared} frames compared, {predictedJumps} jumps, {supports} landings and grabs, worst {worst:E2} at frame {worstFrame}");
        Assert.True(compared > 600, $"only {compared} frames compared");
        Assert.True(supports > 10, $"only {supports} landings and grabs");
        Assert.InRange(predictedJumps - liveJumps, 0, 1); // the live count sees a jump one frame later
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
