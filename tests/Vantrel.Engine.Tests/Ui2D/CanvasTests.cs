/*
 * Checks where canvas elements land in window pixels: anchoring and scaling, layout groups,
 * partial image fills, text wrapping, scroll bars and clipping. The constructor builds a canvas
 * with one panel; most tests add to it or move it, call Draw and compare the quads of the returned
 * list, or GetScreenRect, with rectangles worked out by hand. Canvas units become pixels through
 * the scale factor, which with the constructor's settings is window width / 750, so 0.6 in the 450
 * x 800 window. Window y counts up from the bottom edge. A change to the window or the layout has
 * to precede the Draw that is checked.
 */
using System.Numerics;
using Vantrel.Engine.Ui2D;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Ui2D;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which matters because Window writes the
/// static Screen size.
/// </summary>
[Collection("Engine")]
public sealed class CanvasTests : Ui2DTestBase
{
    private readonly Canvas _canvas;
    private readonly RectTransform _panel;

    /// <summary>
    /// xunit creates a new instance for each test case, so each one gets its own canvas and may
    /// change or hide the panel.
    /// </summary>
    public CanvasTests() : base(450, 800)
    {
        var go = new GameObject("Canvas");
        _canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(750, 1334);
        // 0 matches the width alone: the factor is 450 / 750 = 0.6, and the window height has no
        // part in it.
        scaler.MatchWidthOrHeight = 0;
        // A 600 x 80 panel hanging 100 units below the middle of the top edge.
        _panel = RectTransform.Create("Panel", go.Transform);
        // Both anchors and the pivot sit at the middle of the top edge, so the offset runs from
        // the window's top to the panel's top. At scale 0.6 that top is at 800 - 60 = 740 and the
        // left edge at 225 - 180 = 45.
        _panel.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(600, 80), new(0, -100));
        _panel.GameObject.AddComponent<Image>().Color = Color.Red;
    }

    private void Window(int w, int h)
    {
        Screen.ScreenWidth = w;
        Screen.ScreenHeight = h;
    }

    /// <summary>
    /// The rectangle is reached by two routes, the quad drawn and GetScreenRect, and both must
    /// agree. At 900 x 1334 the top is 1334 - 120 = 1214 and the height 96, so y is 1118.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 45f, 692f, 360f, 48f)]     // scale 0.6
    [InlineData(900, 1334, 90f, 1118f, 720f, 96f)]   // scale 1.2
    public void An_anchored_row_lands_at_the_expected_window_pixels(int w, int h, float x, float y, float rw, float rh)
    {
        Window(w, h);
        var boxes = QuadBoxes(Draw());
        Assert.Single(boxes);
        Near(new Rect(x, y, rw, rh), boxes[0], 0.01f);
        Near(new Rect(x, y, rw, rh), _panel.GetScreenRect(w, h), 0.01f);
    }

    /// <summary>
    /// Against the reference of 750 x 1334, a 900 x 1334 window gives the ratios 1.2 and 1. Expand
    /// takes the smaller and Shrink the larger, while the match value blends from width at 0 to
    /// height at 1. The blend averages logarithms: 2 and 0.5 have log2 of 1 and -1, mean 0, hence
    /// 1, where a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 900, 1334, 1.2f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 900, 1334, 1f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1500, 667, 1f)] // 2 and 0.5 meet half-way in log space
    [InlineData(ScreenMatchMode.Expand, 0f, 900, 1334, 1f)]
    [InlineData(ScreenMatchMode.Shrink, 0f, 900, 1334, 1.2f)]
    public void The_scaler_follows_its_match_mode(ScreenMatchMode mode, float match, int w, int h, float expected)
    {
        var s = _canvas.GetComponent<CanvasScaler>()!;
        s.MatchMode = mode;
        s.MatchWidthOrHeight = match;
        Near(expected, s.ComputeScaleFactor(w, h), 1e-4f);
        // In this mode the window and the match settings no longer count, only ScaleFactor, and
        // the canvas has to report the same value as its scaler.
        s.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        s.ScaleFactor = 2;
        Assert.Equal(2, _canvas.GetScaleFactor(w, h));
    }

    /// <summary>
    /// A row's top lies at the padding plus the heights and gaps of the active rows above it. Row 2
    /// starts at 10 + 30 + 5 = 45 units and ends at 75, so its lower edge is at 740 - 45 = 695
    /// pixels. The group also widens the rows to the panel's 600 units, whatever their SizeDelta
    /// says, hence 360 pixels.
    /// </summary>
    [Fact]
    public void The_layout_group_places_rows_until_it_is_switched_off_and_code_moves_them()
    {
        var group = _panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.PaddingTop = 10;
        group.Spacing = 5;
        var rows = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            rows[i] = RectTransform.Create("Row" + i, _panel.Transform);
            rows[i].SizeDelta = new Vector2(50, 30);
            rows[i].GameObject.AddComponent<Image>();
        }
        rows[1].GameObject.SetActive(false);
        Draw();
        // Panel top at window y 740 (scale 0.6): row 0 starts 10 units down, row 2 takes the place of the hidden row 1.
        Near(new Rect(45, 740 - 40 * 0.6f, 360, 18), rows[0].GetScreenRect(450, 800), 0.01f);
        Near(new Rect(45, 740 - 75 * 0.6f, 360, 18), rows[2].GetScreenRect(450, 800), 0.01f);

        // Switched off, the rows stay where code puts them through their transforms.
        group.Enabled = false;
        var lp = rows[2].Transform.LocalPosition;
        rows[2].Transform.LocalPosition = lp with { Y = lp.Y - 100 };
        // This Draw must leave the row alone, although the group is still attached to the panel.
        Draw();
        Near(lp.Y - 100, rows[2].Transform.LocalPosition.Y, 1e-3f);
        // The row's top was 45 units below the panel's top and is now 145 below it: 740 - 87 =
        // 653.
        Near(740 - 145 * 0.6f, rows[2].GetScreenRect(450, 800).YMax, 0.01f);
    }

    /// <summary>
    /// Writing the transform has to flow back into AnchoredPosition, so -100 becomes -120. The new
    /// window then applies that offset at its own scale, 120 * 1.2 = 144 pixels below the top, and
    /// the offset itself must come out unchanged.
    /// </summary>
    [Fact]
    public void A_moved_transform_keeps_its_anchored_offset_when_the_window_changes()
    {
        var lp = _panel.Transform.LocalPosition;
        _panel.Transform.LocalPosition = lp with { Y = lp.Y - 20 };
        Assert.Equal(new Vector2(0, -120), _panel.AnchoredPosition);
        Window(900, 1334);
        Draw();
        Near(1334 - 120 * 1.2f, _panel.GetScreenRect(900, 1334).YMax, 0.01f);
        Assert.Equal(new Vector2(0, -120), _panel.AnchoredPosition);
    }

    /// <summary>
    /// Area measures the fill without depending on how the shape is cut into quads. By symmetry 45°
    /// covers exactly an eighth of a square and 90° a quarter, so share equals amount for the cases
    /// chosen here; at angles between them it generally would not.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void A_radial_fill_covers_its_share_of_a_square_sweeping_clockwise_from_the_top(float amount, float share)
    {
        // The panel is hidden so that its quad does not add to the area.
        _panel.GameObject.SetActive(false);
        var sq = RectTransform.Create("Square", _canvas.Transform);
        sq.SizeDelta = new Vector2(200, 200);
        var img = sq.GameObject.AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = amount;
        var list = Draw();
        var v = list.Vertices;
        var area = 0f;
        for (var i = 0; i + 3 < v.Length; i += 4)
        {
            // Quads and triangles (last corner repeated): shoelace over the four corners.
            var a = 0f;
            for (var k = 0; k < 4; k++)
            {
                var p = v[i + k].Position;
                var q = v[i + (k + 1) % 4].Position;
                a += p.X * q.Y - q.X * p.Y;
            }
            // The sum is twice the signed area, and Abs makes the winding direction irrelevant. A
            // repeated corner contributes p.X * p.Y - p.X * p.Y = 0, so triangles come out right
            // too.
            area += MathF.Abs(a) / 2;
        }
        var full = 200 * 0.6f * 200 * 0.6f;
        Near(share, area / full, 1e-3f);
        // Up to a quarter turn the fill stays in the upper right quadrant, whose inner corner is
        // the window's centre at (225, 400).
        if (amount is > 0 and <= 0.25f)
            foreach (var vert in v) Assert.True(vert.Position.X >= 225 - 0.01f && vert.Position.Y >= 400 - 0.01f);
    }

    /// <summary>
    /// In a unit square the first 22.5° cut off a triangle with legs 1 and tan 22.5° = 0.41421, so
    /// its area is 0.20711. An amount of 0.75 leaves out an equal triangle at the other edge: 1 -
    /// 0.20711 = 0.79289.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.20711f)] // 22.5° of the quarter turn: half of tan 22.5° of the square
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.79289f)]
    [InlineData(1f, 1f)]
    public void A_quarter_radial_fill_fans_from_its_corner_clockwise_from_the_upper_edge(float amount, float share)
    {
        _panel.GameObject.SetActive(false);
        var sq = RectTransform.Create("Square", _canvas.Transform);
        sq.SizeDelta = new Vector2(200, 200);
        var img = sq.GameObject.AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial90;
        img.FillOrigin = 0; // the bottom left corner
        img.FillAmount = amount;
        var v = Draw().Vertices;
        var area = 0f;
        // The horizontal extent tells a wedge along the left edge from one along the lower edge,
        // which has the same area. The first is 120 * 0.41421 = 49.7 pixels wide, the second would
        // be 120.
        float minX = float.MaxValue, maxX = float.MinValue;
        for (var i = 0; i + 3 < v.Length; i += 4)
        {
            var a = 0f;
            for (var k = 0; k < 4; k++)
            {
                var p = v[i + k].Position;
                var q = v[i + (k + 1) % 4].Position;
                a += p.X * q.Y - q.X * p.Y;
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
            }
            area += MathF.Abs(a) / 2;
        }
        var side = 200 * 0.6f;
        Near(share, area / (side * side), 1e-3f);
        // Clockwise from the corner's upper edge: a quarter of the turn reaches only tan 22.5° of the way across.
        if (amount == 0.25f) Near(side * MathF.Tan(MathF.PI / 8), maxX - minX, 0.05f);
    }

    [Fact]
    public void Texts_wrap_to_their_rectangle_and_align_inside_it_and_the_scroll_bar_moves_its_handle()
    {
        var t = RectTransform.Create("Text", _canvas.Transform);
        t.SizeDelta = new Vector2(200, 200);
        var text = t.GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.Value = "00 00 00 00";
        text.Alignment = TextAnchor.LowerRight;
        Draw();
        Assert.True(text.PreferredWidth <= 200);
        Assert.Equal(80, text.PreferredHeight); // two lines of 40
        // The height is read with no Draw in between, so it has to follow the flag by itself.
        text.Wrap = false;
        Assert.Equal(40, text.PreferredHeight);

        var bar = RectTransform.Create("Bar", _canvas.Transform);
        bar.SizeDelta = new Vector2(20, 300);
        var handle = RectTransform.Create("Handle", bar.Transform);
        var sb = bar.GameObject.AddComponent<Scrollbar>();
        sb.HandleRect = handle;
        sb.Size = 0.25f;
        // The handle covers Size of the bar and Value slides it through the rest: it starts at (1
        // - 0.25) * 1 = 0.75 and ends at 1, which is 75 of the bar's 300 units.
        sb.Value = 1;
        Draw();
        Assert.Equal((new Vector2(0, 0.75f), new Vector2(1, 1)), (handle.AnchorMin, handle.AnchorMax));
        Near(75, handle.Size.Y, 1e-3f);
        // For Value 0 an enabled bar would bring the handle's lower anchor to 0; a disabled one
        // must leave the anchors as they were.
        sb.Enabled = false;
        sb.Value = 0;
        Draw();
        Assert.Equal(new Vector2(0, 0.75f), handle.AnchorMin);
    }

    [Fact]
    public void A_clipped_list_draws_only_the_rows_near_its_clip_and_cuts_them_at_its_edge()
    {
        // The panel (80 units tall) clips a list of 40 rows of 30 units: two or three rows show.
        _panel.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("Content", _panel.Transform);
        // The anchors span the panel's top edge, so the content is as wide as the panel, and its
        // 40 * 30 = 1200 units hang down from there.
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, 1200), new(0, 0));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        for (var i = 0; i < 40; i++)
        {
            var row = RectTransform.Create("Row" + i, content.Transform);
            row.SizeDelta = new Vector2(50, 30);
            row.GameObject.AddComponent<Image>().Color = Color.Green;
        }
        var list = Draw();
        var clip = _panel.GetScreenRect(450, 800);
        var rows = QuadBoxes(list).Skip(1).ToList(); // the panel itself first
        // Rows 0 to 2 cover 0 to 90 units and so reach into the 80 shown. The upper bound, far
        // below 40, proves that hidden rows are not drawn.
        Assert.InRange(rows.Count, 3, 6);
        Assert.All(rows, r => Assert.True(r.YMax > clip.Y - 1 && r.Y < clip.YMax + 1, $"row {r} is outside the clip {clip}"));
        // A quad may stick out past the panel's edge; the cut is made by the batch's clip, which
        // therefore has to match the panel.
        foreach (var b in list.Batches.ToArray().Where(b => b.Clip))
            Near(clip, new Rect(b.ClipX, b.ClipY, b.ClipWidth, b.ClipHeight), 1f);

        // Scrolled down by ten rows, the rows then in view are drawn instead.
        content.AnchoredPosition = new Vector2(0, 300);
        // The offset of +300 lifts the content by 10 * 30 units, which brings rows 10 to 12 into
        // the clip.
        var scrolled = QuadBoxes(Draw()).Skip(1).ToList();
        Assert.InRange(scrolled.Count, 3, 6);
        Assert.All(scrolled, r => Assert.True(r.YMax > clip.Y - 1 && r.Y < clip.YMax + 1));
    }

    /// <summary>
    /// The clip covers 100 to 300 on both axes. The quad starting at x = 300 shares a border with
    /// it but no area, so it counts as culled along with the first one, and the three others are
    /// kept.
    /// </summary>
    [Fact]
    public void Quads_wholly_outside_the_clip_are_left_out_and_those_across_its_edge_kept()
    {
        var list = new Ui2DDrawList();
        list.Clear(450, 800);
        list.SetClip(new Rect(100, 100, 200, 200));
        list.Rectangle(new Rect(0, 0, 50, 50), Color.Red);       // outside
        list.Rectangle(new Rect(90, 90, 20, 20), Color.Red);     // across the corner
        list.Rectangle(new Rect(150, 150, 10, 10), Color.Red);   // inside
        list.Rectangle(new Rect(300, 150, 10, 10), Color.Red);   // touching the right edge only
        list.SetClip(null);
        list.Rectangle(new Rect(0, 0, 50, 50), Color.Red);       // no clip: drawn
        Assert.Equal((3, 2), (list.QuadCount, list.CulledQuads));
        // An empty clip is not the same as null: null lifts the clipping, while a clip of zero
        // width hides even a quad that lies across it.
        list.SetClip(new Rect(10, 10, 0, 40));                   // an empty clip shows nothing
        list.Rectangle(new Rect(0, 0, 50, 50), Color.Red);
        Assert.Equal(3, list.QuadCount);
    }
}
