using System.Numerics;
using Vantrel.Content;
using Vantrel.Engine.Core;

namespace Vantrel.Bench;

/// <summary>The cost of the scroll area, scroll bar, virtual stick and number display per frame, in the
/// demonstration scene with fingers held and moving.</summary>
public sealed class FrameworkWidgetsBench : IBenchmark
{
    public string Name => "framework-widgets";
    public string Description => "demo scene frame with a finger dragging the scroll strip and one on the stick";

    private sealed class Fingers : IInputSource
    {
        public int Frame;

        public void Feed(GameEngine engine, InputState input)
        {
            Frame++;
            // Finger 0 sways on the strip, finger 1 circles on the stick; both stay down.
            var t = Frame * 0.05f;
            input.TouchDown(0, new Vector2(225 + 100 * MathF.Sin(t), 650));
            input.TouchDown(1, new Vector2(114 + 60 * MathF.Cos(t), 156 + 60 * MathF.Sin(t)));
        }
    }

    public void Run(BenchReport report)
    {
        using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true }, new HeadlessBackend(450, 800));
        ContentRegistry.RegisterAll(engine);
        engine.Scenes.LoadScene("demo");
        engine.Step();
        engine.AddInputSource(new Fingers());
        var (median, p99, alloc) = report.Measure("demo frame, two fingers moving", 600, 3000, engine.Step);
        report.Line($"median {median:0.0} us, p99 {p99:0.0} us, {alloc:0} B allocated per frame");
    }
}
