/*
 * Times physics steps and spatial queries in a tower of static boxes, once for each tower size,
 * and writes the results to the bench report. Each size gets its own engine, whose world is filled
 * and synced to physics before the first measurement. The measurements then share that world in
 * order, so the queries meet the movers and the climber where the stepping left them.
 */
using System.Diagnostics;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Bench;

/// <summary>Cost of one physics step in a tall tower of static boxes with moving kinematic boxes and one
/// dynamic climber, for 5,000 and 50,000 static boxes, and the cost of casts there.</summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "physics step with 5,000 / 50,000 static boxes, 50 kinematic, 1 dynamic; cast costs";

    public void Run(BenchReport report)
    {
        foreach (var statics in new[] { 5_000, 50_000 }) RunTower(report, statics);
    }

    private static void RunTower(BenchReport report, int statics)
    {
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = 3 });
        var physics = engine.GetSystem<PhysicsSystem>();
        var sw = Stopwatch.StartNew();
        Make(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 6));
        // The boxes spread over 5000 units of height at either size, so more of them make a denser
        // tower: successive boxes lie 1 unit apart in height with 5,000 and 0.1 with 50,000.
        for (var i = 0; i < statics; i++)
            Make(new Vector3(Rng.Range(-12f, 12f), 5000f * i / statics, Rng.Range(-1f, 1f)), new Vector3(3, 0.4f, 3));
        var movers = new List<Transform>();
        for (var i = 0; i < 50; i++)
        {
            var go = Make(new Vector3(-10 + i * 0.4f, 2 + i * 100, 0), new Vector3(2, 0.5f, 2));
            go.AddComponent<Rigidbody>().IsKinematic = true;
            movers.Add(go.Transform);
        }
        var climber = Make(new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0.5f)).AddComponent<Rigidbody>();
        climber.FreezeRotation = true;
        climber.CanSleep = false;
        climber.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        // Read before the sync while the stopwatch runs on, so that subtracting it below leaves
        // the time of the sync.
        var made = sw.Elapsed.TotalMilliseconds;
        physics.SyncTransforms();
        report.Line($"tower with {statics} static boxes: objects made in {made:0} ms, added to physics in {sw.Elapsed.TotalMilliseconds - made:0} ms ({physics.ShapeCount} colliders)");

        var step = 0;
        void Step()
        {
            step++;
            for (var i = 0; i < movers.Count; i++)
            {
                var p = movers[i].Position;
                // X is computed from the step number, not added to the last position, so a mover
                // swings within 2 units of its starting X without drifting.
                movers[i].Position = new Vector3(-10 + i * 0.4f + 2 * MathF.Sin(step * 0.05f + i), p.Y, p.Z);
            }
            // Pushes the climber upward every 60 steps, switching sides: step 60 gives -3 in X,
            // step 120 gives 3.
            if (step % 60 == 0) climber.Velocity = new Vector3(step % 120 == 0 ? 3 : -3, 6, 0);
            physics.FixedStep(1f / 60f);
        }

        report.Measure($"step, {statics} static + 50 kinematic + 1 dynamic", 3000, 3000, Step);
        // Calls the physics directly instead of Step, so the climber gets no new pushes either.
        report.Measure($"  the same with the kinematic boxes standing", 600, 3000, () => physics.FixedStep(1f / 60f));
        var hit = default(RaycastHit);
        report.Measure("  raycast 10 units (x 1)", 2000, 20000,
            () => physics.Raycast(new Vector3(-12, 2500, 0), Vector3.UnitX, out hit, 24));
        report.Measure("  linecast down 10 units (x 1)", 2000, 20000,
            () => physics.Linecast(new Vector3(3, 2505, 0), new Vector3(3, 2495, 0), out hit));
        report.Measure("  box cast 10 units (x 1)", 2000, 20000,
            () => physics.BoxCast(new Vector3(-14, 2500, 0), new Vector3(0.25f, 0.5f, 0.25f), Vector3.UnitX, out hit, Quaternion.Identity, 10));
        report.Measure("  check box (x 1)", 2000, 20000,
            () => physics.CheckBox(new Vector3(0, 2500, 0), new Vector3(0.4f, 0.75f, 0.4f), Quaternion.Identity));
        // Allocated once outside the lambda, so that the measured calls reuse it.
        var buffer = new Collider[16];
        report.Measure("  overlap box into a buffer (x 1)", 2000, 20000,
            () => physics.OverlapBoxNonAlloc(new Vector3(0, 2500, 0), new Vector3(3, 3, 3), buffer, Quaternion.Identity));
    }

    private static GameObject Make(Vector3 p, Vector3 size)
    {
        var go = new GameObject("box");
        go.Transform.Position = p;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }
}
