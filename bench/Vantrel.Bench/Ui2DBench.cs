/*
 * Times one fixed HUD scene in two passes. Run reads the shared sprite collection between two
 * clock readings, then has BuildHud set up the scene in a headless engine, where only draw list
 * building is measured. If a display can be opened, it builds the scene again in a second engine
 * over a real window and samples the window's own draw time after each engine step. Both passes
 * take their changing text from the one table of ready-made strings.
 */
using System.Numerics;
using Vantrel.Content.Sprites;
using Vantrel.Engine.Core;
using Vantrel.Engine.Raylib;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Bench;

/// <summary>The 2D layer drawing a HUD: 40 sprites (plain and nine-sliced) and 10 texts that change every frame.
/// Measures building the draw list (headless), and with an X display also sending it to the window.</summary>
public sealed class Ui2DBench : IBenchmark
{
    public string Name => "ui2d";
    public string Description => "2D layer: a HUD of 40 sprites and 10 texts, draw list and window drawing";

    public void Run(BenchReport report)
    {
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // This read must stay between the timestamp and the report line, because it is the step
        // being timed.
        var atlas = UiSprites.Collection;
        report.Line($"UI atlas painted: {atlas.Count} sprites, {atlas.Atlas.Width}x{atlas.Atlas.Height}, {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms (first use in the process)");

        using (var engine = new GameEngine(new EngineOptions { FixedFrameTime = true }, new HeadlessBackend(450, 800)))
        {
            var texts = BuildHud(engine, atlas);
            var sys = engine.GetSystem<Ui2DSystem>();
            var frame = 0;
            void Build()
            {
                frame++;
                // Numbers change every frame, as a HUD's height and coin counters do (from a fixed set, no allocation).
                texts[0].Text = s_numbers[frame % s_numbers.Length];
                // Integer division makes this text move on once in seven calls: frames 7 to 13 all
                // show entry 1, "1.7m".
                texts[1].Text = s_numbers[(frame / 7) % s_numbers.Length];
                // Called directly instead of through engine.Step, so the rest of a frame stays out
                // of the figure.
                sys.BuildDrawList(450, 800);
            }
            report.Measure("build draw list: 40 sprites + 10 texts (first)", 300, 3000, Build);
            // Same closure and engine as above, so the frame counter and the scene carry on from
            // the first measurement.
            var (median, _, alloc) = report.Measure("build draw list: 40 sprites + 10 texts (steady)", 0, 3000, Build);
            report.Line($"  {sys.DrawList.QuadCount} quads in {sys.DrawList.BatchCount} batches; {median:0.0} us median, {alloc:0} B/frame");
        }

        if (!Ui2DPreviewWindow.CanOpenDisplay())
        {
            report.Line("window drawing: skipped (no X display; run under Xvfb with DISPLAY set)");
            return;
        }
        var window = new Ui2DPreviewWindow(450, 800);
        using (var engine = new GameEngine(new EngineOptions { FixedFrameTime = true }, window))
        {
            var texts = BuildHud(engine, atlas);
            var frame = 0;
            var samples = new List<double>();
            for (var i = 0; i < 600; i++)
            {
                frame++;
                texts[0].Text = s_numbers[frame % s_numbers.Length];
                engine.Step();
                // Steps 0 to 99 are dropped as warm-up, which leaves the 500 samples the report
                // line names.
                if (i >= 100) samples.Add(window.LastDrawMicroseconds);
            }
            samples.Sort();
            // With 500 sorted samples the median is index 250 and p99 is index 495, with four
            // samples above it.
            report.Line($"window drawing (build + send to rlgl + flush), 500 frames: median {samples[samples.Count / 2]:0.0} us, p99 {samples[(int)(samples.Count * 0.99)]:0.0} us");
        }
    }

    private static readonly string[] s_numbers = Enumerable.Range(0, 200).Select(i => (i * 1.7f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "m").ToArray();

    private static TextMesh[] BuildHud(GameEngine engine, SpriteCollection atlas)
    {
        var root = new GameObject("Hud");
        var cam = new GameObject("Camera", root.Transform);
        cam.AddComponent<ToolkitCamera>();
        string[] names = ["icon_coin", "icon_star", "number_3", "NationalFlag_2", "icon_gear", "button_green"];
        for (var i = 0; i < 40; i++)
        {
            var go = new GameObject("S" + i, root.Transform);
            // Eight columns by five rows: i = 13 is column 5, row 1, so x = 490 and y = 1140.
            go.Transform.LocalPosition = new Vector3(40 + (i % 8) * 90, 1250 - (i / 8) * 110, 0);
            if (i % 4 == 0)
            {
                var s = go.AddComponent<ToolkitSlicedSprite>();
                s.SetSprite(atlas, "button_blue");
                s.Dimensions = new Vector2(80, 60);
            }
            else
            {
                var s = go.AddComponent<ToolkitSprite>();
                s.SetSprite(atlas, names[i % names.Length]);
                s.Scale = new Vector3(0.7f, 0.7f, 1);
            }
        }
        var texts = new TextMesh[10];
        for (var i = 0; i < 10; i++)
        {
            var go = new GameObject("T" + i, root.Transform);
            go.Transform.LocalPosition = new Vector3(40, 600 - i * 50, -1);
            var t = go.AddComponent<TextMesh>();
            // Callers rewrite only the first two texts; the other eight keep this string.
            t.Text = i < 2 ? "0.0m" : "Best 123.4m x" + i;
            t.FontSize = 24 + i * 4;
            t.CharacterSize = 10;
            texts[i] = t;
        }
        // Runs one whole frame here, so the scene's first frame falls outside the callers'
        // measurements.
        engine.Step();
        return texts;
    }
}
