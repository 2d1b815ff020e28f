/*
 * Runs the demo scene in a headless engine and checks that touches reach its scroll strip, its
 * stick and its number display. The constructor registers the content, loads the scene and steps
 * two frames; a test then feeds touches through FrameInput, one callback per frame, and finds
 * objects by type or name to read the outcome. Touch points are written in the scene's native
 * units and converted by W.
 */
using System.Numerics;
using Vantrel.Content;
using Vantrel.Content.Demo;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Tests.Framework;

namespace Vantrel.Game.Tests.Content;

/// <summary>The demonstration scene driven headless as a person would: a drag pages the strip, the stick moves
/// the marker, taps count up the number.</summary>
[Collection("Engine")]
public sealed class DemoSceneTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { FixedFrameTime = true }, new HeadlessBackend(450, 800));
    private readonly FrameInput _in;

    public DemoSceneTests()
    {
        _in = new FrameInput(_engine);
        ContentRegistry.RegisterAll(_engine);
        _engine.Scenes.LoadScene(DemoContent.SceneName);
        _in.Step();
        _in.Step();
    }

    public void Dispose() => _engine.Dispose();

    // Native units to window pixels (the window is 450 x 800).
    private static Vector2 W(float x, float y) => new(x * 450f / DemoContent.NATIVE_W, y * 800f / DemoContent.NATIVE_H);

    private T Find<T>() where T : class => _engine.Scenes.FindFirstObjectOfType<T>()!;

    [Fact]
    public void A_drag_left_pages_the_strip_and_moves_the_bar_knob()
    {
        var scroll = Find<ScrollManager>();
        _in.Step(i => i.TouchDown(0, W(600, 1080)));
        // The finger goes from 600 to 400 over ten frames, 20 units at a time. p is declared
        // inside the loop so that each callback captures its own point.
        for (var x = 580f; x >= 400f; x -= 20f) { var p = W(x, 1080); _in.Step(i => i.TouchDown(0, p)); }
        _in.Step(i => i.TouchUp(0));
        // The strip gets 120 frames to come to rest before its position is compared with one page
        // width.
        for (var k = 0; k < 120; k++) _in.Step();
        Assert.Equal(-DemoContent.PAGE_W, scroll.GetScrollObj().LocalPosition.X, 2);
        Assert.Equal(1, scroll.GetNowAnchorNo());
        var bar = Find<ScrollBarManager>();
        Assert.Equal(0.5f, bar.GetScrollValue(), 3);
    }

    [Theory]
    [InlineData(170f, 0f)]
    [InlineData(-90f, -128f)]
    public void The_stick_moves_the_marker_and_taps_count_up(float dx, float dy)
    {
        var marker = GameObject.Find("Marker")!.Transform;
        var start = marker.LocalPosition;
        _in.Step(i => i.TouchDown(0, W(190, 260)));
        var held = W(190 + dx, 260 + dy);
        for (var k = 0; k < 30; k++) _in.Step(i => i.TouchDown(0, held));
        var dir = Vector3.Normalize(new Vector3(dx, dy, 0));
        // The knob follows the finger's direction but stops 85 units out, though the finger is 170
        // or about 156 units away: for (170, 0) it rests near (85, 0).
        Assert.Equal(dir * 85f, GameObject.Find("StickKnob")!.Transform.LocalPosition, new Vec3Near(1.5f));
        // The product with dx is positive when the marker moved to the finger's side, whether that
        // is left or right.
        Assert.True((marker.LocalPosition.X - start.X) * dx > 0, $"marker x {marker.LocalPosition.X}");
        if (dy != 0) Assert.True(marker.LocalPosition.Y < start.Y);
        _in.Step(i => i.TouchUp(0));

        var number = Find<NumberSpriteManager>();
        for (var n = 0; n < 3; n++)
        {
            _in.Step(i => i.TouchDown(0, W(600, 260)));
            _in.Step(i => i.TouchUp(0));
        }
        Assert.Equal("3", string.Concat(number.mSprite!.Where(s => s!.GameObject.ActiveSelf).Select(s => s!.SpriteName)));
    }
}

internal sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must not have different hashes, and with a tolerance only a
    /// constant guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
