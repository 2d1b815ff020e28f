/*
 * Runs a GameEngine on a headless backend for UI tests and turns a built draw list into rectangles
 * that can be compared. A derived test class picks the window size through the constructor, sets
 * up its objects, advances time with Frames, and passes the result of Draw to QuadBoxes and Near.
 * The atlas is static and shared between tests, while the engine and screen belong to one test
 * instance and the engine is disposed with it. ScriptedTouch is an input source driven by two
 * settable fields.
 */
using System.Numerics;
using Vantrel.Engine.Ui2D;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Ui2D;

/// <summary>An engine with a headless screen of a chosen size, a small atlas, a toolkit camera and helpers to
/// read the frame's draw list.</summary>
public abstract class Ui2DTestBase : IDisposable
{
    protected readonly GameEngine Engine;
    protected readonly HeadlessBackend Screen;
    protected static readonly SpriteCollection Atlas = BuildAtlas();

    protected Ui2DTestBase(int width = 750, int height = 1334)
    {
        Screen = new HeadlessBackend(width, height);
        Engine = new GameEngine(new EngineOptions { FixedFrameTime = true }, Screen);
    }

    private static SpriteCollection BuildAtlas()
    {
        var b = new SpriteAtlasBuilder("TestAtlas");
        b.Add("solid", 32, 16, p => p.FillRect(0, 0, 32, 16, Color.White));
        // The border equals the corner radius of 24, so the rounded corners lie wholly inside it
        // and a 48 x 48 centre is left to stretch.
        b.Add("panel", 96, 96, p => p.FillRoundedRect(0, 0, 96, 96, 24, Color.White), SpriteBorder.All(24));
        b.Add("flag", 48, 32, p => p.FillRect(0, 0, 48, 32, Color.Red));
        b.Add("flag_English", 48, 32, p => p.FillRect(0, 0, 48, 32, Color.Blue));
        return b.Build();
    }

    protected ToolkitCamera AddCamera()
    {
        var go = new GameObject("Camera");
        return go.AddComponent<ToolkitCamera>();
    }

    protected Ui2DDrawList Draw() => Engine.GetSystem<Ui2DSystem>().BuildDrawList(Screen.ScreenWidth, Screen.ScreenHeight);

    /// <summary>The window box of each quad in the last draw list.</summary>
    protected static List<Rect> QuadBoxes(Ui2DDrawList list)
    {
        var boxes = new List<Rect>();
        var v = list.Vertices;
        // Four vertices in a row make one quad. The i + 3 bound drops an incomplete group at the
        // end: 10 vertices give 2 boxes.
        for (var i = 0; i + 3 < v.Length; i += 4)
        {
            // Starting from the opposite extremes lets the first corner set all four bounds, so
            // the order of the corners does not matter.
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (var k = 0; k < 4; k++)
            {
                var p = v[i + k].Position;
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            boxes.Add(Rect.MinMax(x0, y0, x1, y1));
        }
        return boxes;
    }

    protected static void Near(float expected, float actual, float tolerance = 0.01f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
        => Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
                       MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Feeds a scripted touch of finger 0 in window pixels.</summary>
internal sealed class ScriptedTouch : IInputSource
{
    public Vector2? Down;
    public Vector2? Up;

    public void Feed(GameEngine engine, InputState input)
    {
        // Down is sent again on every feed until a release, which clears both fields so that it is
        // reported once.
        if (Down is { } d) input.TouchDown(0, d);
        if (Up is { } u) { input.TouchUp(0, u); Up = null; Down = null; }
    }
}
