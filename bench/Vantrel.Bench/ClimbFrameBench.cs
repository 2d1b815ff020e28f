using System.Numerics;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Game.Course;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;

namespace Vantrel.Bench;

/// <summary>The cost of a frame of the real main game, headless, during a run with the climber held at heights
/// 10, 500 and 5,000 as the HUD shows them (twice the world's units above the start) and the camera following it,
/// the tower built that far: the game logic (the scene driver and its managers, the course update, physics) and
/// the engine's bookkeeping, without drawing. Each line says whether the run was still on when it was measured.</summary>
public sealed class ClimbFrameBench : IBenchmark
{
    public string Name => "climb-frame";
    public string Description => "frame cost of a run at HUD heights 10, 500 and 5,000, camera following";

    public void Run(BenchReport report)
    {
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        try
        {
            foreach (var height in new[] { 10f, 500f, 5000f })
            {
                using var engine = StartRun();
                var mgm = MainGameManager.InstanceQuiet;
                if (mgm is null || !mgm.CheckState(MainGameManager.StateType.RUN))
                {
                    report.Line($"height {height,5}: the run did not start");
                    continue;
                }
                var stage = StageManager.InstanceQuiet!.Stage!;
                var pm = PlayerManager.InstanceQuiet!;
                var climber = pm.player[0];
                var y = (pm.PlayerAnchor?.Position.Y ?? 0f) + height / 2f;
                while (stage.GetPartBaseY(stage.PartCount - 1) < y + 60f) stage.CreateStageParts(10, false);
                climber.rigid!.IsKinematic = true;
                var at = new Vector3(climber.Transform.Position.X, y, climber.Transform.Position.Z);
                Hold(climber, at);
                // The rig follows from the next frame on; put it there now so that the climber is not below it.
                if (CameraManager.InstanceQuiet is { } cm) cm.MoveCamera(new Vector3(cm.CameraTarget.X, y, cm.CameraTarget.Z), cm.CameraOffsetNow);
                void Frame()
                {
                    Hold(climber, at);
                    engine.Step();
                }
                for (var i = 0; i < 120; i++) Frame();
                report.Measure($"height {height,5}: {stage.PartCount,4} parts, {stage.stageObjList.Count,6} objects", 300, 1200, Frame);
                var on = mgm.CheckState(MainGameManager.StateType.RUN) && !mgm.IsGameEnd;
                report.Line($"      HUD height {pm.ReachDistance:0.0}, run {(on ? "still on" : $"ENDED ({mgm.RunEndCause}): the figure is not a run's")}; " +
                            $"{stage.ParkedParts} parts switched off below the climber; {engine.Scenes.CountObjects()} objects in the scenes");
            }
            // The tower growing under a rising climber: the longest frames are those that build parts.
            foreach (var onePerFrame in new[] { false, true, false, true })
                Rising(report, onePerFrame);
        }
        finally
        {
            Log.Output = output;
            StageData.BuildOnePartAFrame = true;
        }
    }

    /// <summary>The climber held a little higher every frame, from the start to a HUD height of 600 (0.08 world
    /// units a frame, about 5 a second), camera following: the frame times with the tower growing ten parts at
    /// once or one part a frame.</summary>
    private static void Rising(BenchReport report, bool onePerFrame)
    {
        StageData.BuildOnePartAFrame = onePerFrame;
        using var engine = StartRun();
        var mgm = MainGameManager.InstanceQuiet!;
        var pm = PlayerManager.InstanceQuiet!;
        var stage = StageManager.InstanceQuiet!.Stage!;
        var climber = pm.player[0];
        climber.rigid!.IsKinematic = true;
        var at = climber.Transform.Position;
        var top = (pm.PlayerAnchor?.Position.Y ?? 0f) + 600f / 2f;
        var samples = new List<double>();
        var gc = GC.CollectionCount(0);
        while (at.Y < top && mgm.CheckState(MainGameManager.StateType.RUN) && !mgm.IsGameEnd)
        {
            at.Y += 0.08f;
            Hold(climber, at);
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            engine.Step();
            samples.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        gc = GC.CollectionCount(0) - gc;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var over = sorted.Count(v => v > 1.0);
        report.Line($"rising to 600, {(onePerFrame ? "one part a frame " : "ten parts at once")}: {samples.Count} frames, {stage.PartCount} parts; " +
                    $"median {sorted[sorted.Length / 2]:0.000} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:0.000} ms, longest {sorted[^1]:0.000} ms, " +
                    $"{over} frames over 1 ms, {gc} gen-0 collections{(mgm.IsGameEnd ? "; the run ENDED early" : "")}");
    }

    /// <summary>A new engine on seed 3 with the main game loaded, past the title and into a run (or as far as it got
    /// in 600 frames each).</summary>
    private static GameEngine StartRun()
    {
        var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = 3 });
        GameSaveData.ResetRunValues();
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        ContentRegistry.RegisterAll(engine);
        engine.Scenes.LoadScene(ContentRegistry.StartScene);
        for (var i = 0; i < 600 && MainGameManager.InstanceQuiet?.CheckState(MainGameManager.StateType.TITLE) != true; i++) engine.Step();
        engine.Scenes.FindFirstObjectOfType<Scene_MainGame>()?.title?.GameStart();
        for (var i = 0; i < 600 && MainGameManager.InstanceQuiet?.CheckState(MainGameManager.StateType.RUN) != true; i++) engine.Step();
        return engine;
    }

    /// <summary>Holds the climber at a place: out of flight (the climb model moves a climber in flight), still.</summary>
    private static void Hold(Player climber, Vector3 at)
    {
        climber.InFlight = false;
        climber.Velocity = Vector3.Zero;
        climber.Transform.Position = at;
    }
}
