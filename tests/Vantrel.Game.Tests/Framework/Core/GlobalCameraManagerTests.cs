/*
 * Checks how GlobalCameraManager fits the 750 by 1334 design size into a window, giving a native
 * size and a viewport as fractions of the screen. The first class calls SetInit directly on a lone
 * component. The second starts the whole game and lets a window change and a touch pass through
 * real frames.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Game.Tests.Framework.Core;

[Collection("Engine")]
public sealed class GlobalCameraManagerTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly GlobalCameraManager _gc;

    public GlobalCameraManagerTests() => _gc = new GameObject("Camera").AddComponent<GlobalCameraManager>();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Not full screen, 1080 x 2340 scales by 1080 / 750 = 1.44, so the picture is 1921 high,
    /// 0.8209 of the screen, with 0.0895 left above and below. In full screen the viewport is whole
    /// and the native size grows instead: the height becomes 750 * 2340 / 1080 = 1625. Fractions
    /// are cut off, as 1666.67 becomes 1666.
    /// </summary>
    [Theory]
    // screen, full screen?, native width and height, rectangle x, y, width, height
    [InlineData(1080, 2340, false, 750, 1334, 0f, 0.0895f, 1f, 0.8209f)]
    [InlineData(1536, 2048, false, 1000, 1334, 0.0002f, 0f, 0.9996f, 1f)]
    [InlineData(750, 1334, false, 750, 1334, 0f, 0f, 1f, 1f)]
    [InlineData(2000, 1000, false, 1000, 1334, 0.3126f, 0f, 0.3748f, 1f)]
    [InlineData(1080, 2340, true, 750, 1625, 0f, 0f, 1f, 1f)]
    [InlineData(1536, 2048, true, 1000, 1334, 0f, 0f, 1f, 1f)]
    [InlineData(450, 800, true, 750, 1334, 0f, 0f, 1f, 1f)]
    [InlineData(1440, 3200, true, 750, 1666, 0f, 0f, 1f, 1f)]
    public void Fitting_gives_the_native_size_and_viewport_for_each_screen(int sw, int sh, bool full, int nw, int nh,
        float x, float y, float w, float h)
    {
        _gc.SetInit(sw, sh, null, full);
        Assert.Equal(nw, _gc.GetNativeWidth());
        Assert.Equal(nh, _gc.GetNativeHeight());
        var r = _gc.GetGlobalRect();
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
        // The design size stays the same whatever native size was chosen.
        Assert.Equal(750f, _gc.GameWidthBuf);
        Assert.Equal(1334f, _gc.GameHeightBuf);
    }

    [Fact]
    public void Design_size_orientation_and_scale_data_are_safe_from_the_start()
    {
        Assert.True(_gc.IsPortrait);
        Assert.Equal(750f, _gc.GetWidth());
        Assert.Equal(1334f, _gc.GetHeight());
        _gc.SetInit(450, 800);
        _gc.SettingAspectData(true); // no previous screen height: no division by zero
        Assert.Equal(1f, _gc.ScreenChangeScale);
        Assert.Equal(1f, _gc.SpriteChangeScale);
        // The ratio is width over height, 0.5625 here.
        Assert.Equal(450f / 800f, _gc.ScreenRatio, 4);
        Assert.Equal(1f, _gc.ScreenScaleMag);
        Assert.False(_gc.CheckChangingScreenDir());
    }
}

[Collection("Engine")]
public sealed class FrameworkSceneFittingTests : IDisposable
{
    private readonly GameFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_ui_camera_is_fitted_to_the_window_and_touches_read_in_its_units()
    {
        _f.StartUp();
        var gc = GlobalCameraManager.Instance!;
        Assert.Equal(750f, gc.GetNativeWidth());
        Assert.Equal(1334f, gc.GetNativeHeight());
        // The touch is queued for the coming frame, so it has to be set before the step. It reads
        // as (375, 667), the middle of the native area.
        _f.Input.At(_f.Frame + 1, s => s.TouchDown(0, GameFixture.P(225, 400)));
        _f.Step();
        var p = TouchManager.Instance!.GetTouchPos();
        Assert.Equal(375f, p.X, 1);
        Assert.Equal(667f, p.Y, 1);

        ((HeadlessBackend)_f.Engine.Backend).ScreenWidth = 600; // a wider window: the native area widens with it
        // One step is enough for the new window size to be noticed and fitted.
        _f.Step();
        Assert.Equal(1000f, gc.GetNativeWidth());
        Assert.Equal(1334f, gc.GetNativeHeight());
    }
}
