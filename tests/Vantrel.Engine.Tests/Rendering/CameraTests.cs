/*
 * Checks how Camera maps between world points, window pixels and rays, how its viewport rectangle
 * is applied, and which camera counts as the main one. The expected pixels rest on a 450 by 800
 * window with its origin at the lower left, so the full view is centred on (225, 400). MakeCamera
 * places a camera and turns it towards a target.
 */
using System.Numerics;
using Vantrel.Engine.Tests.Core;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class CameraTests : EngineTestBase
{
    private Camera MakeCamera(Vector3 pos, Vector3 target, float fov = 60f)
    {
        var go = new GameObject("Cam");
        go.Transform.Position = pos;
        go.Transform.Rotation = MathUtil.LookRotation(target - pos, Vector3.UnitY);
        var c = go.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    [Fact]
    public void Projection_is_left_handed_with_y_up_in_window_pixels()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(225f, centre.X, 2);
        Assert.Equal(400f, centre.Y, 2);
        // Z is the distance along the view axis in world units, not a normalised depth.
        Assert.Equal(10f, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.True(right.X > 225f, "a point at +x is on the right");
        Assert.True(up.Y > 400f, "a point at +y is higher (y grows upward)");
        // The top edge of the view at distance 10: tan(30°)·10 above the axis.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10));
        Assert.Equal(800f, top.Y, 1);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "behind the camera has negative depth");
    }

    [Theory]
    [InlineData(false, 10f, 80f, 3f)]
    [InlineData(false, 400f, 700f, 25f)]
    [InlineData(true, 10f, 80f, 3f)]
    [InlineData(true, 440f, 5f, 50f)]
    public void Screen_to_world_inverts_world_to_screen(bool ortho, float x, float y, float depth)
    {
        var cam = MakeCamera(new Vector3(1, 5, -10), new Vector3(0, 2, 5));
        cam.Orthographic = ortho;
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Any point along the ray must project back to the pixel it was cast from; a distance of 7
        // stands for the rest.
        var onRay = cam.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(x, onRay.X, 1);
        Assert.Equal(y, onRay.Y, 1);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void Viewport_rectangle_maps_to_its_part_of_the_window()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f); // lower-right quarter: 225..450 x 0..400
        Assert.Equal(new Rect(225, 0, 225, 400), cam.PixelRect);
        var p = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The centre of the quarter is 225 + 225 / 2 = 337.5 across and 400 / 2 = 200 up.
        Assert.Equal(337.5f, p.X, 2);
        Assert.Equal(200f, p.Y, 2);
        Assert.Equal(225f / 400f, cam.Aspect, 4);
        // This rectangle reaches past the window on all sides and must be cut down to the whole
        // window.
        cam.Rect = new Rect(-1, -1, 5, 5);
        Assert.Equal(new Rect(0, 0, 450, 800), cam.PixelRect);
    }

    [Fact]
    public void Main_camera_prefers_the_tag_and_cameras_sort_by_depth()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        a.Depth = 5;
        var b = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        b.Depth = -1;
        // With no tagged camera the lowest depth wins, so b is chosen although a was made first.
        Assert.Same(b, Camera.Main);
        a.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(a, Camera.Main);
        // The order is by rising depth, and the tag does not alter it.
        Assert.Equal(new[] { b, a }, Camera.AllCameras);
        // A disabled camera loses its claim even with the tag, so the choice falls back to b.
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
    }
}
