using System.Numerics;
using Vantrel.Content;
using Vantrel.Engine.Core;
using Vantrel.Game.Course;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;

namespace Vantrel.Bench;

/// <summary>The cost of a frame of the real main game, headless, with the climber standing at heights 10, 500
/// and 5,000 and the tower built that far: the game logic (the scene driver and its managers, the course update,
/// physics) and the engine's bookkeeping, without drawing.</summary>
public sealed class ClimbFrameBench : IBenchmark
{
    public string Name => "climb-frame";
    public string Description => "frame cost of the main game at heights 10, 500 and 5,000";

    public void Run(BenchReport report)
    {
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        try
        {
            foreach (var height in new[] { 10f, 500f, 5000f })
            {
                using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = 3 });
                GameSaveData.ResetRunValues();
                GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
                ContentRegistry.RegisterAll(engine);
                engine.Scenes.LoadScene(ContentRegistry.StartScene);
                for (var i = 0; i < 120; i++) engine.Step();
                var stage = StageManager.InstanceQuiet!.Stage!;
                var climber = PlayerManager.InstanceQuiet!.player[0];
                while (stage.GetPartBaseY(stage.PartCount - 1) < height + 60f) stage.CreateStageParts(10, false);
                climber.rigid!.IsKinematic = true;
                climber.Transform.Position = new Vector3(0f, height, 0f);
                for (var i = 0; i < 120; i++) engine.Step();
                report.Measure($"height {height,5}: {stage.PartCount,4} parts, {stage.stageObjList.Count,6} objects", 300, 1200, engine.Step);
                report.Line($"      {stage.ParkedParts} parts switched off below the climber; {engine.Scenes.CountObjects()} objects in the scenes");
            }
        }
        finally
        {
            Log.Output = output;
        }
    }
}
