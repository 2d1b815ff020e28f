/*
 * Measures whether the cost of the course grows with the height of the tower. For 10, 200 and
 * 2,000 parts Run builds a fresh engine and stage, puts a climber near the top and adds a
 * FrameDriver that updates the course in every frame. It then times the stage update alone, the
 * whole frame, and the physics and render shares of it. The closing line divides the figures for
 * 2,000 parts by those for 10, so a factor near 1 means that the parts far below cost next to
 * nothing.
 */
using System.Numerics;
using Vantrel.Content;
using Vantrel.Content.Course;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Course;

namespace Vantrel.Bench;

/// <summary>The course's per-frame cost with 10, 200 and 2,000 parts built: the stage manager's update alone, and
/// a whole frame of the engine with the course in it (physics, tweens, the climber's coin search).</summary>
public sealed class CourseBench : IBenchmark
{
    public string Name => "course";
    public string Description => "course update and whole frame with 10, 200 and 2,000 parts";

    public void Run(BenchReport report)
    {
        // Filled in the order of the loop, which the last line relies on: index 0 is 10 parts and
        // index 2 is 2,000.
        var first = new List<(double update, double frame)>();
        foreach (var parts in new[] { 10, 200, 2000 })
        {
            using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = 7 });
            ContentRegistry.RegisterAll(engine);
            var root = new GameObject("Root");
            var (rig, _) = CourseContent.CameraRig(root.Transform, new Vector3(0, 3, 0));
            var sm = CourseBuilder.BuildStage(root.Transform, rig.Transform.LocalPosition);
            var data = sm.stageData!;
            data.Init(5, 1, Color.White);
            while (data.PartCount < parts) data.CreateStageParts(Math.Min(10, parts - data.PartCount), false);
            // the climber near the top of the tower (a run that has come this far), with a magnet gather running
            var climber = new GameObject("Climber");
            // The sixth part from the top: index 4 of 10, or 1,994 of 2,000. Math.Max keeps the
            // index valid for a tower of fewer than six.
            climber.Transform.Position = new Vector3(0, data.GetPartBaseY(Math.Max(0, data.PartCount - 6)), 0);
            rig.Transform.Position = climber.Transform.Position;
            var near = new List<StageObj>();
            var driver = root.AddComponent<FrameDriver>();
            driver.Tick = () =>
            {
                // The list is reused from frame to frame and must be emptied before the search
                // fills it again.
                near.Clear();
                data.FindCoinsNear(climber.Transform.Position, 5f, near);
                for (var i = 0; i < data.GatheredCoins.Count; i++) _ = data.GatheredCoins[i].isHitDisable;
                data.UpdateMethod(climber.Transform);
            };
            // Ten frames are run first, so that the work of starting the new objects stays out of
            // the figures.
            for (var i = 0; i < 10; i++) engine.Step();
            // Called directly, without an engine step between the calls, so physics and tweens are
            // not in this figure; the whole frame below includes the same update through the
            // driver.
            var (u, _, ua) = report.Measure($"{parts,5} parts: stage update", 200, 2000, () => data.UpdateMethod(climber.Transform));
            var (f, _, fa) = report.Measure($"{parts,5} parts: whole frame", 100, 600, engine.Step);
            var phys = engine.GetSystem<PhysicsSystem>();
            report.Measure($"{parts,5} parts:   of which a physics step", 20, 200, () => phys.FixedStep(1f / 60f));
            var render = engine.FindSystem<RenderSystem>();
            if (render is not null)
            {
                report.Measure($"{parts,5} parts:   of which render bookkeeping", 20, 200, () => { render.AfterUpdate(); render.BeforeRender(); render.EndFrame(); });
            }
            first.Add((u, f));
            report.Line($"      {data.stageObjList.Count} course objects, {data.PartCount - data.FirstUpdatedPart} parts updated a frame");
        }
        report.Line($"2,000 vs 10 parts: stage update x{first[2].update / first[0].update:0.00}, whole frame x{first[2].frame / first[0].frame:0.00}");
    }

    private sealed class FrameDriver : Behaviour
    {
        public Action? Tick;
        protected internal override void Update() => Tick?.Invoke();
    }
}
