/*
 * Checks sprites drawn through a camera: lookup by name, placeholders for missing names,
 * nine-slice and clipped drawing, camera fitting and draw order, and also how a picture releases
 * its pixels. The drawing tests follow one path: AddCamera, a GameObject with a sprite component,
 * SetSprite, then Draw, whose quads are compared with expected values. World units and window
 * pixels have the same numbers in those tests, because their window shows one unit as one pixel;
 * the camera test sets other window sizes itself.
 */
using System.Numerics;
using Vantrel.Engine.Ui2D;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Ui2D;

/// <summary>
/// The shared collection keeps these tests from running beside others in it that use the static
/// Screen and Log.Listener.
/// </summary>
[Collection("Engine")]
public sealed class SpriteTests : Ui2DTestBase
{
    /// <summary>
    /// An unknown name and null both give -1. GetEnglishVariant prefers the name with "_English"
    /// added, falls back to the plain name and returns null when neither exists. SetSpriteEnglish
    /// makes the same choice, so SpriteName can differ from the name passed in.
    /// </summary>
    [Fact]
    public void Sprites_are_found_by_name_and_the_English_variant_is_preferred_when_present()
    {
        Assert.Equal(0, Atlas.GetSpriteIdByName("solid"));
        Assert.Equal(-1, Atlas.GetSpriteIdByName("nope"));
        Assert.Equal(-1, Atlas.GetSpriteIdByName(null));
        Assert.Equal("flag_English", Atlas.GetEnglishVariant("flag")!.Name);
        Assert.Equal("panel", Atlas.GetEnglishVariant("panel")!.Name);
        Assert.Null(Atlas.GetEnglishVariant("nope"));

        var s = new GameObject("S").AddComponent<ToolkitSprite>();
        s.SetSprite(Atlas, "flag");
        Assert.True(s.SetSpriteEnglish("flag"));
        Assert.Equal("flag_English", s.SpriteName);
        Assert.True(s.SetSpriteEnglish("panel"));
        Assert.Equal("panel", s.SpriteName);
    }

    /// <summary>
    /// Pixels may be released only once Final is set. Reading them then throws an error that names
    /// the picture, until RestorePixels gets an array of the right size: 4 * 2 pixels of 4 bytes
    /// make 32, so 31 bytes are refused.
    /// </summary>
    [Fact]
    public void A_finished_picture_may_let_go_of_its_pixels_until_they_are_given_back()
    {
        Assert.True(Atlas.Atlas.Final); // a built atlas is finished once painted

        var img = new RgbaImage(4, 2) { Name = "pic" };
        img.SetPixel(1, 1, Color.FromBytes(10, 20, 30, 40));
        Assert.Throws<InvalidOperationException>(img.ReleasePixels); // a picture that may change keeps them
        img.Final = true;
        // The array has to be fetched before the release, because the property throws afterwards
        // and this reference is what gives the pixels back.
        var pixels = img.Pixels;
        img.ReleasePixels();
        Assert.True(img.PixelsReleased);
        var e = Assert.Throws<InvalidOperationException>(() => img.Pixels);
        Assert.Contains("pic", e.Message);
        Assert.Throws<ArgumentException>(() => img.RestorePixels(new byte[4 * 2 * 4 - 1]));
        img.RestorePixels(pixels);
        Assert.False(img.PixelsReleased);
        Assert.Equal(Color.FromBytes(10, 20, 30, 40), img.GetPixel(1, 1));
    }

    [Fact]
    public void A_missing_name_draws_a_placeholder_and_warns_once_per_name()
    {
        AddCamera();
        var warnings = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        // The listener is static, so the finally block has to remove it, or later tests would go
        // on filling this list.
        Log.Listener += Listen;
        try
        {
            var collection = new SpriteAtlasBuilder("Once").Add("a", 8, 8, p => p.FillRect(0, 0, 8, 8, Color.White)).Build();
            var go = new GameObject("S");
            go.Transform.LocalPosition = new Vector3(100, 100, 0);
            var s = go.AddComponent<ToolkitSprite>();
            // Four failed lookups give two warnings. "ghost" is reported once although a second
            // component asks for it as well, so what has been reported is not remembered per
            // component.
            Assert.False(s.SetSprite(collection, "ghost"));
            Assert.False(s.SetSprite("ghost"));
            Assert.False(new GameObject("T").AddComponent<ToolkitSprite>().SetSprite(collection, "ghost"));
            Assert.False(s.SetSprite("other"));
            Assert.Equal(2, warnings.Count);
            Assert.Contains("ghost", warnings[0]);
            // A failed SetSprite still stores the name, with -1 as the id, and keeps the
            // collection. That is why SetSprite("a") below finds its sprite without being given
            // one.
            Assert.Equal("other", s.SpriteName);
            Assert.Equal(-1, s.SpriteId);

            // S comes before T in the hierarchy, so the first quad and the first batch belong to
            // S.
            var list = Draw();
            // Magenta, untextured, of the placeholder size, centred on the object.
            var v = list.Vertices[0];
            Assert.Null(list.Batches[0].Texture);
            Assert.Equal((255, 0, 255), (v.R, v.G, v.B));
            Near(new Rect(100 - 32, 100 - 32, 64, 64), QuadBoxes(list)[0]);

            Assert.True(s.SetSprite("a"));
            Assert.Equal("a", s.SpriteName);
        }
        finally
        {
            Log.Listener -= Listen;
        }
    }

    /// <summary>
    /// The nine slices are listed row by row from the lower left, so indexes 0, 4 and 8 are the
    /// lower left corner, the centre and the upper right corner.
    /// </summary>
    [Fact]
    public void Nine_slice_corners_keep_the_border_size_at_any_dimensions_and_shrink_only_when_they_do_not_fit()
    {
        AddCamera();
        var go = new GameObject("Panel");
        go.Transform.LocalPosition = new Vector3(375, 667, 0);
        var s = go.AddComponent<ToolkitSlicedSprite>();
        s.SetSprite(Atlas, "panel");
        Assert.Equal(24, s.BorderLeft); // the sprite's own borders until set

        foreach (var (w, h) in new[] { (300f, 100f), (96f, 400f) })
        {
            // At 96 x 400, for example, the corners stay 24 x 24 and the centre becomes 48 x 352.
            s.Dimensions = new Vector2(w, h);
            var boxes = QuadBoxes(Draw());
            Assert.Equal(9, boxes.Count);
            var x0 = 375 - w / 2;
            var y0 = 667 - h / 2;
            Near(new Rect(x0, y0, 24, 24), boxes[0]);                  // lower-left corner
            Near(new Rect(x0 + w - 24, y0 + h - 24, 24, 24), boxes[8]); // upper-right corner
            Near(new Rect(x0 + 24, y0 + 24, w - 48, h - 48), boxes[4]); // stretched centre
        }

        // Borders wider than the box shrink in proportion; a border set on the sprite overrides its own.
        s.Dimensions = new Vector2(30, 200);
        s.BorderRight = 36;
        // Left 24 and right 36 need 60 units where only 30 exist, so both are halved to 12 and 18
        // and meet at x = 12. The height has room, so its borders stay at 24 and the upper edge is
        // 200 - 24 = 176.
        var (xs, ys) = s.GetSliceEdges();
        Assert.Equal([0f, 12f, 12f, 30f], xs);
        Assert.Equal([0f, 24f, 176f, 200f], ys);

        // Texture coordinates of a corner cover exactly the border of the picture.
        s.Dimensions = new Vector2(300, 100);
        // The override from above stays in force, so the right border has to be set back to 24.
        s.BorderRight = 24;
        var list = Draw();
        var sp = Atlas.GetSprite("panel")!;
        // Vertices 0 and 2 are opposite corners of the first slice, so their U values lie 24 atlas
        // pixels apart. Dividing by the atlas size turns pixels into the 0 to 1 range.
        var uv = list.Vertices[0].Uv;
        var uv2 = list.Vertices[2].Uv;
        Near(sp.X / (float)Atlas.Atlas.Width, uv.X, 1e-5f);
        Near((sp.X + 24) / (float)Atlas.Atlas.Width, uv2.X, 1e-5f);
        Near((sp.Y + 96) / (float)Atlas.Atlas.Height, uv.Y, 1e-5f);
    }

    [Fact]
    public void Plain_sprites_take_anchor_own_scale_and_transform_and_clipped_sprites_keep_their_place()
    {
        AddCamera();
        var go = new GameObject("S");
        go.Transform.LocalPosition = new Vector3(200, 300, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var s = go.AddComponent<ToolkitSprite>();
        s.SetSprite(Atlas, "solid"); // 32 x 16
        s.Scale = new Vector3(1.5f, 1, 0);
        s.Anchor = TextAnchor.LowerLeft;
        // Size is the picture's 32 x 16 times the sprite's own Scale, so 32 * 1.5 = 48. The
        // transform's scale of 2 is added only in the world bounds, 96 x 32, and the anchor keeps
        // the lower left corner at (200, 300).
        Assert.Equal(new Vector3(48, 16, 0), s.Size);
        Near(new Rect(0, 0, 48, 16), s.GetLocalBounds());
        Near(new Rect(200, 300, 96, 32), s.GetWorldBounds());
        Near(new Rect(200, 300, 96, 32), QuadBoxes(Draw())[0]);

        go.Transform.LocalScale = Vector3.One;
        s.Color = new Color(1, 1, 1, 0);
        Assert.Equal(0, Draw().QuadCount); // fully transparent: nothing to draw
        s.GameObject.SetActive(false);

        var c = new GameObject("C").AddComponent<ToolkitClippedSprite>();
        c.Transform.LocalPosition = new Vector3(100, 100, 0);
        c.SetSprite(Atlas, "solid");
        // The clip is given in fractions of the picture. The whole sprite would cover x 84 to 116
        // and y 92 to 108, so this piece covers x 100 to 116 and y 92 to 100; it is not centred on
        // the object again.
        c.ClipRect = new Rect(0.5f, 0, 0.5f, 0.5f); // right half, lower half
        var box = QuadBoxes(Draw())[0];
        Near(new Rect(100, 92, 16, 8), box);
        // This spans -1 to 4 on both axes and is limited to 0 to 1, which leaves the whole
        // picture.
        c.ClipRect = new Rect(-1, -1, 5, 5); // cut to the picture
        Near(new Rect(84, 92, 32, 16), QuadBoxes(Draw())[0]);
    }

    /// <summary>
    /// The scale is the smaller of w / 750 and h / 1334, and the space left over is split evenly.
    /// For 600 x 800 that is min(0.8, 0.5997), and the side bars are (600 - 449.775) / 2 = 75.1124
    /// pixels wide. The window's centre must therefore map back to (375, 667) in each case.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1f, 0f, 0f)]
    [InlineData(450, 800, 0.5997001f, 0.1124f, 0f)] // nearly the design aspect: full height
    [InlineData(600, 800, 0.5997001f, 75.1124f, 0f)] // wider: bars left and right
    [InlineData(450, 1000, 0.6f, 0f, 99.8f)]         // taller: bars top and bottom
    public void The_camera_fits_its_native_area_into_the_window_and_converts_both_ways(int w, int h, float scale, float offX, float offY)
    {
        Screen.ScreenWidth = w;
        Screen.ScreenHeight = h;
        var cam = AddCamera();
        Near(scale, cam.GetPixelScale(w, h).X, 1e-4f);
        var origin = cam.WorldToScreenPoint(Vector3.Zero);
        Near(offX, origin.X, 0.01f);
        Near(offY, origin.Y, 0.01f);
        var world = cam.ScreenToWorldPoint(new Vector2(w / 2f, h / 2f));
        Near(375, world.X, 0.01f);
        Near(667, world.Y, 0.01f);

        // Moving the camera moves the world point shown at the lower-left corner.
        cam.Transform.LocalPosition = new Vector3(100, 50, 0);
        var p = cam.WorldToScreenPoint(new Vector3(100, 50, 0));
        Near(offX, p.X, 0.01f);
        Near(offY, p.Y, 0.01f);
    }

    /// <summary>
    /// Expected order: Far (4) has the largest z and is drawn first. Parent (1) comes before its
    /// children, ChildB (3) before ChildA (2) after the reordering, then Near (5), and Top (6)
    /// last.
    /// </summary>
    [Fact]
    public void Draw_order_follows_sorting_order_then_depth_then_hierarchy()
    {
        AddCamera();
        // The red value serves as a tag by which each sprite is recognised in the vertex list.
        ToolkitSprite Make(string name, Transform? parent, float z, byte red)
        {
            var go = new GameObject(name, parent);
            go.Transform.LocalPosition = new Vector3(10, 10, z);
            var s = go.AddComponent<ToolkitSprite>();
            s.SetSprite(Atlas, "solid");
            s.Color = Color.FromBytes(red, 0, 0);
            return s;
        }
        var parent = Make("Parent", null, 0, 1);
        Make("ChildA", parent.Transform, 0, 2);
        Make("ChildB", parent.Transform, 0, 3);
        Make("Far", null, 5, 4);
        Make("Near", null, -5, 5);
        // At z 50 depth alone would put it first; the higher SortingOrder outranks depth and puts
        // it last.
        var top = Make("Top", null, 50, 6);
        top.SortingOrder = 1;
        parent.Transform.GetChild(1).SetAsFirstSibling(); // ChildB now before ChildA

        var list = Draw();
        var order = new List<int>();
        // Each quad has four vertices, so the first of every four gives the tag of one sprite.
        for (var i = 0; i < list.VertexCount; i += 4) order.Add(list.Vertices[i].R);
        Assert.Equal([4, 1, 3, 2, 5, 6], order);
    }
}
