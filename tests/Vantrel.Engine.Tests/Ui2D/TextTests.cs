/*
 * Checks text from font metrics to drawn quads: measuring, anchoring, line breaks, rich tags,
 * missing characters and the glyph atlas. Mesh builds a TextMesh whose local units equal font
 * pixels, so expected sizes follow directly from the font's own units through the constants S and
 * Zero. Layout tests read t.Layout again after each change; drawing tests add a camera and inspect
 * the list that Draw returns. The glyph atlases hang off the static default font, one for each
 * pixel size asked for.
 */
using System.Numerics;
using Vantrel.Engine.Ui2D;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Ui2D;

[Collection("Engine")]
public sealed class TextTests : Ui2DTestBase
{
    // DejaVu Sans: 2048 units to the em, ascent 1901, descent -483; the digit zero advances 1303 units and its
    // outline box is x 135..1167, y -29..1520.
    private const float Size = 48;
    /// <summary>
    /// Pixels per font unit. The font size covers ascent plus descent, 1901 + 483 = 2384 units, not
    /// the 2048 of the em, so at size 48 a zero advances 1303 * 48 / 2384 = 26.2 pixels.
    /// </summary>
    private const float S = Size / 2384f;
    private const float Zero = 1303 * S;

    /// <summary>
    /// In this window, 450 of 750 units wide, a unit takes 0.6 pixels, which decides the size at
    /// which glyphs are baked.
    /// </summary>
    public TextTests() : base(450, 800) { }

    private TextMesh Mesh(string text, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var go = new GameObject("Text");
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = (int)Size;
        t.CharacterSize = 10; // one local unit per font pixel
        t.Anchor = anchor;
        return t;
    }

    /// <summary>
    /// Bold has to be a font object of its own, and bytes that are no font must be refused with
    /// InvalidDataException.
    /// </summary>
    [Fact]
    public void The_shipped_font_is_found_and_reads_its_metrics()
    {
        var f = Font.Default;
        Assert.NotNull(f);
        Assert.Equal((2048, 1901, -483), (f!.UnitsPerEm, f.Ascent, f.Descent));
        Assert.Equal(1303, f.AdvanceUnits(f.GlyphIndex('0')));
        Assert.Equal((135, -29, 1167, 1520), f.GlyphBox(f.GlyphIndex('0')));
        Assert.NotSame(f, f.Bold);
        Assert.Throws<InvalidDataException>(() => Font.FromBytes("junk", new byte[64]));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.UpperRight, 1f, 1f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Each_anchor_puts_its_point_of_the_text_block_at_the_origin(TextAnchor anchor, float fx, float fy)
    {
        // GetLocalBounds is the block made of advances and line height, while GetRenderedBounds
        // covers only the ink inside it. The anchor shifts both by the same amount: fx of the
        // width to the left and fy of the height down.
        var t = Mesh("00", anchor);
        var w = 2 * Zero;
        Near(new Rect(-fx * w, -fy * Size, w, Size), t.GetLocalBounds());
        // Ink of the two zeros, from the block's upper-left corner: x 135 .. 1303 + 1167, y down 1901 - 1520 .. 1901 + 29.
        var left = -fx * w;
        var top = (1 - fy) * Size;
        // The ink ends 29 units below the baseline, 1901 + 29 = 1930 below the block's top, and is
        // 1520 + 29 = 1549 units tall.
        Near(new Rect(left + 135 * S, top - 1930 * S, (1303 + 1167 - 135) * S, 1549 * S), t.GetRenderedBounds());
    }

    [Fact]
    public void Measured_width_is_the_advance_sum_times_character_size_and_world_scale()
    {
        var t = Mesh("00 0");
        var space = 651 * S;
        Near(3 * Zero + space, t.GetTextWidth());
        t.CharacterSize = 5;
        Near((3 * Zero + space) / 2, t.GetTextWidth());
        // World width adds the transform's scale: half the character size times 3 gives 1.5.
        t.Transform.LocalScale = new Vector3(3, 1, 1);
        Near((3 * Zero + space) * 1.5f, t.GetWorldTextWidth());
        t.LineHeight = 24;
        Near(24, t.GetLocalBounds().Height);
    }

    [Fact]
    public void Lines_break_and_align_and_rich_tags_set_colour_and_size()
    {
        var t = Mesh("0\n00");
        t.Alignment = TextAlignment.Center;
        var l = t.Layout;
        Assert.Equal(2, l.Lines.Count);
        Near(2 * Zero, l.Width);
        Near(2 * Size, l.Height);
        // The first line is one zero narrower than the widest, and centring puts half of that in
        // front of it. The line break makes no glyph, so index 1 is the first zero of the second
        // line.
        Near(Zero / 2, l.Glyphs[0].X);
        Near(Size, l.Glyphs[1].Top);

        t.Alignment = TextAlignment.Left;
        t.Text = "<color=#FF0000>0</color>0<size=24>0</size><b>0</b>";
        l = t.Layout;
        // Only the four zeros become glyphs; tags that are understood take no place in the list.
        Assert.Equal(4, l.Glyphs.Count);
        Assert.True(l.Glyphs[0].HasColor);
        Assert.Equal(Color.Red, l.Glyphs[0].Color);
        Assert.False(l.Glyphs[1].HasColor);
        Assert.Equal(24, l.Glyphs[2].Size);
        Assert.Equal(48, l.Glyphs[3].Size);
        Assert.Same(Font.DefaultBold, l.Glyphs[3].Font);
        // A smaller character stands on the same baseline.
        Near(l.Glyphs[1].Top + (Size - 24) * 1901f / 2384f, l.Glyphs[2].Top);

        // Tags that are not understood are shown as written; rich text can be switched off.
        foreach (var (text, count) in new[] { ("<colour=red>0", 13), ("<b", 2), ("<size=abc>0</size>", 11), ("a<>b", 4) })
        {
            // In "<size=abc>0</size>" the opening tag is shown as 10 characters, but the closing
            // tag is still swallowed, which with the zero makes 11.
            t.Text = text;
            Assert.Equal(count, t.Layout.Glyphs.Count);
        }
        t.RichText = false;
        t.Text = "<b>0</b>";
        Assert.Equal(8, t.Layout.Glyphs.Count);
    }

    [Fact]
    public void Text_colour_tags_multiply_the_mesh_alpha_so_fades_reach_them()
    {
        AddCamera();
        var t = Mesh("<color=#00FF00>0</color>0");
        t.Color = new Color(1, 1, 1, 0.5f);
        var v = Draw().Vertices;
        // The tag replaces the colour but not the fade: alpha 0.5 reaches both glyphs as 128.
        // Vertex 4 is the first one of the second quad.
        Assert.Equal((0, 255, 0, 128), (v[0].R, v[0].G, v[0].B, v[0].A));
        Assert.Equal((255, 255, 255, 128), (v[4].R, v[4].G, v[4].B, v[4].A));
    }

    [Fact]
    public void Characters_the_font_lacks_take_a_box_and_never_break_the_text()
    {
        AddCamera();
        var t = Mesh("0漢0\uE000");
        var l = t.Layout;
        Assert.Equal(4, l.Glyphs.Count);
        // Glyph 0 marks a character the font lacks. Its box takes 0.6 of the font size in the
        // layout, 28.8 pixels here, so Width and AdvanceSum differ by 57.6.
        Assert.Equal(0, l.Glyphs[1].Glyph);
        Assert.Equal(0, l.Glyphs[3].Glyph);
        Near(2 * Zero, l.AdvanceSum); // missing characters add nothing to the measured width
        Near(2 * Zero + 2 * 0.6f * Size, l.Width);
        Assert.Equal(4, Draw().QuadCount);
        // Each half of a surrogate pair standing alone turns into one U+FFFD, so the text has
        // three glyphs.
        t.Text = "\uD800x\uDC00"; // broken surrogates read as the replacement character
        Assert.Equal(0xFFFD, t.Layout.Glyphs[0].Codepoint);
        Assert.Equal(3, Draw().QuadCount);
        t.Text = "";
        Assert.Equal(0, Draw().QuadCount);
        Assert.Equal(0, t.GetRenderedBounds().Width);
    }

    [Fact]
    public void Upright_text_is_drawn_from_glyphs_baked_at_its_screen_size_on_whole_pixels()
    {
        AddCamera();
        var t = Mesh("0");
        // The position is deliberately not on whole pixels, so that the rounding checked below has
        // something to do.
        t.Transform.LocalPosition = new Vector3(100.3f, 500.7f, 0);
        var list = Draw();
        // The size on screen is 48 * 450 / 750 = 28.8, rounded to 29. The quad then has exactly
        // the baked glyph's size, so one atlas pixel covers one window pixel.
        var atlas = Font.Default!.GetAtlas((int)MathF.Round(Size * 450 / 750f));
        Assert.Same(atlas.Pages[0], list.Batches[0].Texture);
        var g = atlas.Get(Font.Default.GlyphIndex('0'));
        var box = QuadBoxes(list)[0];
        Assert.Equal(g.Width, box.Width);
        Assert.Equal(g.Height, box.Height);
        Assert.Equal(MathF.Round(box.X), box.X);
        Assert.Equal(MathF.Round(box.Y), box.Y);
    }
    [Fact]
    public void A_glyph_page_starts_as_a_strip_and_grows_taller_keeping_its_glyphs_where_they_were()
    {
        // A size no other test draws, so that the atlas starts empty here.
        var atlas = Font.Default!.GetAtlas(77);
        var first = atlas.Get(Font.Default.GlyphIndex('8'));
        var page = atlas.Pages[0];
        Assert.Equal(1024, page.Width);
        Assert.True(page.Height <= 128, $"the first page is {page.Width}x{page.Height}");
        // The ink is copied now, because growing replaces the page and the comparison below needs
        // the earlier pixels.
        var ink = new List<Color>();
        for (var y = 0; y < first.Height; y++)
        for (var x = 0; x < first.Width; x++) ink.Add(page.GetPixel(first.X + x, first.Y + y));
        Assert.Contains(ink, c => c.A > 0.5f);

        // Enough glyphs for several rows: the page grows (same width), the old one is retired.
        for (var c = 'A'; c <= 'Z'; c++) atlas.Get(Font.Default.GlyphIndex(c));
        for (var c = 'a'; c <= 'z'; c++) atlas.Get(Font.Default.GlyphIndex(c));
        Assert.Single(atlas.Pages);
        var grown = atlas.Pages[0];
        Assert.NotSame(page, grown);
        Assert.True(page.Retired);
        Assert.False(grown.Retired);
        Assert.Equal(1024, grown.Width);
        Assert.True(grown.Height > page.Height);
        // The glyph has to be fetched again, since the entry from before the growth belongs to the
        // retired page. Its place must be unchanged and only its page new.
        var moved = atlas.Get(Font.Default.GlyphIndex('8'));
        Assert.Same(grown, moved.Page);
        Assert.Equal((first.X, first.Y, first.Width, first.Height), (moved.X, moved.Y, moved.Width, moved.Height));
        var i = 0;
        for (var y = 0; y < first.Height; y++)
        for (var x = 0; x < first.Width; x++) Assert.Equal(ink[i++], grown.GetPixel(first.X + x, first.Y + y));
        // Pixels no glyph has taken are white with no ink (what a tint multiplies).
        Assert.Equal(Color.FromBytes(255, 255, 255, 0), grown.GetPixel(grown.Width - 1, grown.Height - 1));
    }
}
