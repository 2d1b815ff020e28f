/*
 * Draws a generated scene in a real Raylib window, first without and then with MSAA, and prints
 * frame times, draw counts and allocation per frame for each. Run makes a fresh engine for each
 * setting and disposes it at the end of that pass. BuildScene and Box create their objects without
 * naming an engine, so they run after the engine is constructed.
 */
using System.Diagnostics;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Raylib;

namespace Vantrel.Bench;

/// <summary>Frames of the real window with 500 lit boxes in view and 2,000 outside it (needs DISPLAY, e.g. Xvfb).
/// Frame time is measured uncapped (target frame rate 0) from one frame's end to the next's.</summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";
    public string Description => "window frame time: 500 visible lit boxes, 2,000 culled (needs DISPLAY)";

    public void Run(BenchReport report)
    {
        // The probe also supplies the screen size for the window options. A failed probe returns
        // normally, so benchmarks named after this one still run.
        if (!X11Display.TryProbe(out var sw, out var sh, out var problem))
        {
            report.Line($"skipped: {problem} (start one: Xvfb :91 & DISPLAY=:91 ...)");
            return;
        }
        foreach (var msaa in new[] { false, true })
        {
            var backend = new RaylibBackend(new RaylibWindowOptions { Title = "Vantrel bench", Msaa = msaa, ScreenWidth = sw, ScreenHeight = sh });
            using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true }, backend);
            // Both limits are turned off because a wait for the display's refresh would otherwise
            // be counted in the samples.
            engine.Settings.TargetFrameRate = 0;
            engine.Settings.VSyncCount = 0;
            BuildScene();
            // These 60 uncounted frames keep one-off costs such as JIT compilation out of the
            // figures.
            for (var i = 0; i < 60; i++) engine.Step();
            var frame = RenderSystem.Of(engine).FrameFor(Camera.Main!);
            const int n = 600;
            var samples = new double[n];
            var sw2 = Stopwatch.StartNew();
            var last = sw2.Elapsed.TotalMilliseconds;
            var alloc = GC.GetAllocatedBytesForCurrentThread();
            // A sample spans the end of one step to the end of the next, so time between steps is
            // counted too.
            for (var i = 0; i < n; i++)
            {
                engine.Step();
                var now = sw2.Elapsed.TotalMilliseconds;
                samples[i] = now - last;
                last = now;
            }
            // The variable held the starting count and now becomes the difference. It is taken
            // before sorting and formatting, whose allocations would otherwise be included, and it
            // covers this thread alone.
            alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
            Array.Sort(samples);
            // With 600 sorted samples the median is index 300 and p99 is index 594, which leaves
            // five slower frames above it.
            report.Line($"msaa {(msaa ? "4x" : "off"),-3}  visible {frame.VisibleCount}  culled {frame.CulledCount}  batches {frame.Batches.Count}  " +
                        $"draws/frame {backend.LastDrawCalls}  median {samples[n / 2]:0.00} ms  p99 {samples[(int)(n * 0.99)]:0.00} ms  " +
                        $"alloc {alloc / (double)n:0} B/frame");
        }
    }

    private static void BuildScene()
    {
        var cam = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 12, -30);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -0.35f, 1), Vector3.UnitY);
        cam.AddComponent<Camera>().FarClipPlane = 120;
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();
        RenderSettings.Skybox = Material.SkyGradient(Color.FromBytes(70, 130, 220), Color.FromBytes(200, 225, 245), Color.White);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Color.FromBytes(200, 225, 245);
        RenderSettings.FogStartDistance = 20;
        RenderSettings.FogEndDistance = 110;
        var mesh = Primitives.Shared(PrimitiveType.Cube);
        var materials = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.Cyan }
            .Select(c => new Material("M") { Color = c }).ToArray();
        // The fixed seed gives both passes the same heights. In the grid, i = 47 is column 7 and
        // row 2, so x = (7 - 9.5) * 1.5 = -3.75 and z = 24.
        var rng = new Random(5);
        // 500 in view: a 20 x 25 grid in front of the camera.
        for (var i = 0; i < 500; i++)
            Box(mesh, materials[i % materials.Length], new Vector3((i % 20 - 9.5f) * 1.5f, (float)rng.NextDouble() * 2, 20 + i / 20 * 2f));
        // 2,000 outside: behind the camera and far to the sides.
        for (var i = 0; i < 2000; i++)
        {
            // Sides alternate: i = 53 gives x = 206, y = 2 and z = -44, behind the camera at z =
            // -30.
            var side = i % 2 == 0 ? -1 : 1;
            Box(mesh, materials[i % materials.Length], new Vector3(side * (200 + i % 50 * 2), i / 50 * 2, -40 - i % 7));
        }
    }

    private static void Box(Mesh mesh, Material m, Vector3 p)
    {
        var go = new GameObject("Box");
        go.Transform.Position = p;
        go.Transform.LocalEulerAngles = new Vector3(0, p.X * 7, 0);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = m;
    }
}
