using Vantrel.Engine.Core;
namespace Vantrel.Engine.Ui2D;

/// <summary>One glyph picture in a <see cref="FontAtlas"/> page. Offsets are pixels from the pen position on the
/// line's top edge to the picture's top-left corner (y down).</summary>
public readonly struct AtlasGlyph
{
    /// <summary>A glyph picture at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="page"/>, its top-left corner
    /// (<paramref name="offsetX"/>, <paramref name="offsetY"/>) pixels from the pen.</summary>
    public AtlasGlyph(RgbaImage? page, int x, int y, int w, int h, float offsetX, float offsetY)
    {
        Page = page; X = x; Y = y; Width = w; Height = h; OffsetX = offsetX; OffsetY = offsetY;
    }

    /// <summary>Null for a glyph with no ink (a space).</summary>
    public RgbaImage? Page { get; }
    /// <summary>Left of the picture in its page, pixels.</summary>
    public int X { get; }
    /// <summary>Top of the picture in its page, pixel rows from the top.</summary>
    public int Y { get; }
    /// <summary>The picture's width in pixels.</summary>
    public int Width { get; }
    /// <summary>The picture's height in pixels.</summary>
    public int Height { get; }
    /// <summary>From the pen to the picture's left, pixels.</summary>
    public float OffsetX { get; }
    /// <summary>From the line's top to the picture's top, pixels down.</summary>
    public float OffsetY { get; }
}

/// <summary>The glyph pictures of one font at one pixel line height, drawn on first use into pages of white
/// pixels whose alpha is the ink (so a text is tinted by its colour). The replacement box of characters the font
/// lacks is glyph 0.</summary>
public sealed class FontAtlas
{
    /// <summary>The smallest pixel size an atlas is drawn at (smaller texts are drawn from it, scaled).</summary>
    public const int MinSize = 4;
    /// <summary>The largest pixel size an atlas is drawn at (larger texts are drawn from it, scaled).</summary>
    public const int MaxSize = 256;
    private const int Pad = 2;

    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private readonly List<RgbaImage> _pages = new();
    private int _shelfX, _shelfY, _shelfH;
    private readonly int _pageSize;

    internal FontAtlas(Font font, int pixelSize)
    {
        Font = font;
        PixelSize = pixelSize;
        _pageSize = pixelSize <= 24 ? 256 : pixelSize <= 48 ? 512 : 1024;
    }

    /// <summary>The font the atlas draws.</summary>
    public Font Font { get; }
    /// <summary>The line height in pixels its glyphs are drawn for.</summary>
    public int PixelSize { get; }

    /// <summary>The 2D layer's drawn frame in which a text last asked for this atlas.</summary>
    public int LastUsedFrame { get; internal set; }
    /// <summary>The pages drawn so far.</summary>
    public IReadOnlyList<RgbaImage> Pages => _pages;

    /// <summary>The picture of glyph <paramref name="glyph"/> (0: the replacement box), drawn now if new.</summary>
    public AtlasGlyph Get(int glyph)
    {
        if (_glyphs.TryGetValue(glyph, out var g)) return g;
        g = Rasterize(glyph);
        _glyphs[glyph] = g;
        return g;
    }

    /// <summary>Width of the replacement box drawn for characters the font lacks, as a share of the line height.</summary>
    public const float ReplacementAdvance = 0.6f;

    private AtlasGlyph Rasterize(int glyph)
    {
        var s = Font.ScaleForSize(PixelSize);
        float left, top;
        int w, h;
        if (glyph == 0)
        {
            // A hollow box a little narrower than its advance, standing on the baseline.
            var bw = MathF.Max(3, PixelSize * ReplacementAdvance * 0.75f);
            var bh = MathF.Max(4, Font.Ascent * s * 0.75f);
            left = MathF.Floor(PixelSize * ReplacementAdvance * 0.12f);
            top = MathF.Floor(Font.Ascent * s - bh);
            w = (int)MathF.Ceiling(bw) + 2 * Pad;
            h = (int)MathF.Ceiling(bh) + 2 * Pad;
            var (page0, px0, py0) = Allocate(w, h);
            var p0 = new Painter(page0, px0, py0, w, h);
            p0.StrokeRoundedRect(Pad, Pad, bw, bh, 0, MathF.Max(1, PixelSize / 16f), Color.White);
            return new AtlasGlyph(page0, px0, py0, w, h, left - Pad, top - Pad);
        }
        var (xMin, yMin, xMax, yMax) = Font.GlyphBox(glyph);
        if (xMax <= xMin || yMax <= yMin) return default;
        var x0 = (int)MathF.Floor(xMin * s);
        var x1 = (int)MathF.Ceiling(xMax * s);
        var yTop = (int)MathF.Floor((Font.Ascent - yMax) * s);
        var yBottom = (int)MathF.Ceiling((Font.Ascent - yMin) * s);
        w = x1 - x0 + 2 * Pad;
        h = yBottom - yTop + 2 * Pad;
        var (page, px, py) = Allocate(w, h);
        var painter = new Painter(page, px, py, w, h);
        var path = painter.Path();
        // Pen at x = Pad - x0, line top at y = Pad - yTop inside the cell.
        var m = new System.Numerics.Matrix3x2(s, 0, 0, -s, Pad - x0, Pad - yTop + Font.Ascent * s);
        Font.AppendOutline(glyph, path.Contours, 0.25f / s, m);
        painter.Fill(path, Color.White);
        return new AtlasGlyph(page, px, py, w, h, x0 - Pad, yTop - Pad);
    }

    private (RgbaImage page, int x, int y) Allocate(int w, int h)
    {
        w = Math.Min(w, _pageSize);
        h = Math.Min(h, _pageSize);
        if (_pages.Count == 0) NewPage(h);
        if (_shelfX + w > _pageSize)
        {
            _shelfY += _shelfH;
            _shelfX = 0;
            _shelfH = 0;
        }
        if (_shelfY + h > _pageSize) NewPage(h);
        else if (_shelfY + h > _pages[^1].Height) Grow(_shelfY + h);
        var page = _pages[^1];
        var r = (page, _shelfX, _shelfY);
        _shelfX += w;
        _shelfH = Math.Max(_shelfH, h);
        return r;
    }

    /// <summary>A page as wide as the atlas's pages get and only as tall as its first row needs: a size drawn for a
    /// few glyphs (a number that grows on screen passes through many sizes) takes a strip, not a whole square.</summary>
    private void NewPage(int rowHeight)
    {
        var img = new RgbaImage(_pageSize, PageHeightFor(rowHeight)) { Name = $"{Font.Name}@{PixelSize}#{_pages.Count}" };
        Whiten(img.Pixels);
        _pages.Add(img);
        _shelfX = _shelfY = _shelfH = 0;
    }

    private int PageHeightFor(int rows)
    {
        var h = MinPageHeight;
        while (h < rows && h < _pageSize) h *= 2;
        return h;
    }

    /// <summary>The smallest page height, in pixels.</summary>
    private const int MinPageHeight = 32;

    /// <summary>Replaces the last page by a taller copy (same width, the glyphs in the same places), points the glyphs
    /// drawn on it at the copy and retires the old page.</summary>
    private void Grow(int rows)
    {
        var old = _pages[^1];
        var img = new RgbaImage(_pageSize, PageHeightFor(rows)) { Name = old.Name };
        Buffer.BlockCopy(old.Pixels, 0, img.Pixels, 0, old.Pixels.Length);
        Whiten(img.Pixels.AsSpan(old.Pixels.Length));
        _pages[^1] = img;
        _moved.Clear();
        foreach (var (id, g) in _glyphs)
            if (ReferenceEquals(g.Page, old)) _moved.Add(id);
        foreach (var id in _moved)
        {
            var g = _glyphs[id];
            _glyphs[id] = new AtlasGlyph(img, g.X, g.Y, g.Width, g.Height, g.OffsetX, g.OffsetY);
        }
        old.Retire();
    }

    private readonly List<int> _moved = new();

    /// <summary>White pixels with no ink (the colour a text's tint multiplies).</summary>
    private static void Whiten(Span<byte> p)
    {
        for (var i = 0; i < p.Length; i += 4) { p[i] = 255; p[i + 1] = 255; p[i + 2] = 255; }
    }
}
