using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Ui2D;

/// <summary>How a shape is coloured: one colour, a linear gradient from <see cref="P0"/> to <see cref="P1"/>, or
/// a radial gradient around <see cref="P0"/> out to the distance of <see cref="P1"/>.</summary>
public readonly struct Paint
{
    /// <summary>How a paint colours the pixels it covers.</summary>
    public enum PaintKind
    {
        /// <summary>One colour.</summary>
        Solid,
        /// <summary>A blend from one colour at one point to another at a second point, along the line between them.</summary>
        Linear,
        /// <summary>A blend from one colour at the centre to another at the radius.</summary>
        Radial,
    }

    /// <summary>How the paint colours what it covers.</summary>
    public PaintKind Kind { get; init; }
    /// <summary>The colour (solid), or the colour at <see cref="P0"/> (linear) or at the centre (radial).</summary>
    public Color A { get; init; }
    /// <summary>The colour at <see cref="P1"/> (linear) or at the radius (radial); the same as <see cref="A"/> for a solid paint.</summary>
    public Color B { get; init; }
    /// <summary>The gradient's start point, or the radial paint's centre (picture pixels).</summary>
    public Vector2 P0 { get; init; }
    /// <summary>The gradient's end point, or a point at the radial paint's radius from its centre (picture pixels).</summary>
    public Vector2 P1 { get; init; }

    /// <summary>A solid paint of the colour.</summary>
    public static implicit operator Paint(Color c) => new() { Kind = PaintKind.Solid, A = c, B = c };

    /// <summary>Colour <paramref name="a"/> at <paramref name="p0"/> to <paramref name="b"/> at <paramref name="p1"/>.</summary>
    public static Paint Linear(Vector2 p0, Color a, Vector2 p1, Color b) => new() { Kind = PaintKind.Linear, A = a, B = b, P0 = p0, P1 = p1 };

    /// <summary>Top-to-bottom gradient over the rows <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    public static Paint Vertical(float y0, Color top, float y1, Color bottom) => Linear(new(0, y0), top, new(0, y1), bottom);

    /// <summary>From <paramref name="inner"/> at <paramref name="centre"/> to <paramref name="outer"/> at <paramref name="radius"/> pixels and beyond.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer)
        => new() { Kind = PaintKind.Radial, A = inner, B = outer, P0 = centre, P1 = centre + new Vector2(radius, 0) };

    internal Color At(float x, float y)
    {
        switch (Kind)
        {
            case PaintKind.Solid: return A;
            case PaintKind.Linear:
            {
                var d = P1 - P0;
                var l2 = d.LengthSquared();
                var t = l2 <= 0 ? 0 : Vector2.Dot(new Vector2(x, y) - P0, d) / l2;
                return Color.Lerp(A, B, t);
            }
            default:
            {
                var r = (P1 - P0).Length();
                var t = r <= 0 ? 0 : (new Vector2(x, y) - P0).Length() / r;
                return Color.Lerp(A, B, t);
            }
        }
    }
}

/// <summary>Closed outlines to fill, in picture coordinates (x right, y down, in pixels). Outlines are filled
/// with the non-zero rule; <see cref="AddRing"/> and <see cref="AddHole"/> add outlines turned the other way.</summary>
public sealed class PaintPath
{
    internal readonly List<List<Vector2>> Contours = new();

    /// <summary>Removes every outline; returns the path.</summary>
    public PaintPath Clear() { Contours.Clear(); return this; }

    /// <summary>Adds a polygon, turned so that it adds to what is already there.</summary>
    public PaintPath AddPolygon(IEnumerable<Vector2> points)
    {
        var list = new List<Vector2>(points);
        if (list.Count < 3) return this;
        if (SignedArea(list) < 0) list.Reverse();
        Contours.Add(list);
        return this;
    }

    /// <summary>Adds a polygon turned the other way, cutting it out of the filled outlines of the same path.</summary>
    public PaintPath AddHole(IEnumerable<Vector2> points)
    {
        var list = new List<Vector2>(points);
        if (list.Count < 3) return this;
        if (SignedArea(list) > 0) list.Reverse();
        Contours.Add(list);
        return this;
    }

    /// <summary>Adds a rectangle with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>); returns the path.</summary>
    public PaintPath AddRect(float x, float y, float w, float h)
        => AddPolygon([new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)]);

    /// <summary>Adds a rectangle with corners rounded by <paramref name="r"/> pixels; returns the path.</summary>
    public PaintPath AddRoundedRect(float x, float y, float w, float h, float r) => AddPolygon(RoundedRectPoints(x, y, w, h, r));

    /// <summary>Adds an ellipse of radii <paramref name="rx"/>, <paramref name="ry"/>; returns the path.</summary>
    public PaintPath AddEllipse(float cx, float cy, float rx, float ry) => AddPolygon(EllipsePoints(cx, cy, rx, ry));

    /// <summary>Adds a circle of radius <paramref name="r"/>; returns the path.</summary>
    public PaintPath AddCircle(float cx, float cy, float r) => AddEllipse(cx, cy, r, r);

    /// <summary>A circle with a round hole.</summary>
    public PaintPath AddRing(float cx, float cy, float outer, float inner)
    {
        AddCircle(cx, cy, outer);
        if (inner > 0) AddHole(EllipsePoints(cx, cy, inner, inner));
        return this;
    }

    /// <summary>A star with <paramref name="points"/> tips; the first tip points up when rotation is 0.</summary>
    public PaintPath AddStar(float cx, float cy, float outer, float inner, int points = 5, float rotationDegrees = 0)
    {
        var list = new List<Vector2>(points * 2);
        for (var i = 0; i < points * 2; i++)
        {
            var a = (rotationDegrees - 90 + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            list.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return AddPolygon(list);
    }

    /// <summary>A line of the given width with round ends.</summary>
    public PaintPath AddLine(Vector2 a, Vector2 b, float width, bool roundCaps = true)
    {
        var d = b - a;
        var len = d.Length();
        var h = width * 0.5f;
        if (len > 1e-4f)
        {
            var n = new Vector2(-d.Y, d.X) / len * h;
            AddPolygon([a + n, b + n, b - n, a - n]);
        }
        if (roundCaps)
        {
            AddCircle(a.X, a.Y, h);
            AddCircle(b.X, b.Y, h);
        }
        return this;
    }

    /// <summary>Lines through the points with round joins (closed: back to the first point).</summary>
    public PaintPath AddPolyline(IReadOnlyList<Vector2> pts, float width, bool closed = false)
    {
        var n = pts.Count;
        for (var i = 0; i + 1 < n; i++) AddLine(pts[i], pts[i + 1], width);
        if (closed && n > 2) AddLine(pts[n - 1], pts[0], width);
        return this;
    }

    /// <summary>An arc of a circle drawn as a line of the given width; angles in degrees, 0 to the right, growing clockwise on screen.</summary>
    public PaintPath AddArc(float cx, float cy, float r, float fromDeg, float toDeg, float width)
    {
        var steps = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 6));
        var pts = new List<Vector2>(steps + 1);
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return AddPolyline(pts, width);
    }

    /// <summary>The outline points of an ellipse (enough that its edge looks smooth at its size).</summary>
    public static List<Vector2> EllipsePoints(float cx, float cy, float rx, float ry)
    {
        var n = Math.Clamp((int)(MathF.Max(rx, ry) * 1.2f), 16, 256);
        var list = new List<Vector2>(n);
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            list.Add(new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a)));
        }
        return list;
    }

    /// <summary>The outline points of a rectangle with corners rounded by <paramref name="r"/> (clamped to half the shorter side).</summary>
    public static List<Vector2> RoundedRectPoints(float x, float y, float w, float h, float r)
    {
        r = Math.Clamp(r, 0, MathF.Min(w, h) * 0.5f);
        var list = new List<Vector2>();
        if (r <= 0.01f)
        {
            list.AddRange([new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)]);
            return list;
        }
        var seg = Math.Clamp((int)(r * 0.6f), 4, 32);
        void Corner(float cx, float cy, float startDeg)
        {
            for (var i = 0; i <= seg; i++)
            {
                var a = (startDeg + 90f * i / seg) * MathF.PI / 180f;
                list.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
            }
        }
        Corner(x + w - r, y + r, -90);
        Corner(x + w - r, y + h - r, 0);
        Corner(x + r, y + h - r, 90);
        Corner(x + r, y + r, 180);
        return list;
    }

    internal static float SignedArea(List<Vector2> p)
    {
        var a = 0f;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }
}

/// <summary>Paints anti-aliased shapes and text into a rectangle of an <see cref="RgbaImage"/> (a sprite's cell in
/// an atlas). Coordinates are pixels of that rectangle, x right and y down, (0, 0) its top-left corner; painting
/// outside the rectangle is cut off.</summary>
public sealed class Painter
{
    private const int SubRows = 8;
    private readonly RgbaImage _image;
    private readonly int _ox, _oy;
    private readonly PaintPath _scratch = new();
    private float[] _coverage = [];

    /// <summary>A painter over the part of <paramref name="image"/> at (<paramref name="x"/>, <paramref name="y"/>) of the given
    /// size; its coordinates start at that corner (x right, y down) and nothing is painted outside it.</summary>
    public Painter(RgbaImage image, int x, int y, int width, int height)
    {
        _image = image;
        _ox = x;
        _oy = y;
        Width = width;
        Height = height;
    }

    /// <summary>A painter over the whole image.</summary>
    public Painter(RgbaImage image) : this(image, 0, 0, image.Width, image.Height) { }

    /// <summary>The painted area's width in pixels.</summary>
    public int Width { get; }
    /// <summary>The painted area's height in pixels.</summary>
    public int Height { get; }
    /// <summary>The image painted into.</summary>
    public RgbaImage Image => _image;

    /// <summary>A fresh path to fill with <see cref="Fill(PaintPath, Paint)"/>.</summary>
    public PaintPath Path() => _scratch.Clear();

    /// <summary>Fills a rectangle (top-left corner, size) with the paint, edges smoothed.</summary>
    public void FillRect(float x, float y, float w, float h, Paint paint) => Fill(Path().AddRect(x, y, w, h), paint);
    /// <summary>Fills a rectangle with corners rounded by <paramref name="r"/>.</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float r, Paint paint) => Fill(Path().AddRoundedRect(x, y, w, h, r), paint);
    /// <summary>Fills a circle.</summary>
    public void FillCircle(float cx, float cy, float r, Paint paint) => Fill(Path().AddCircle(cx, cy, r), paint);
    /// <summary>Fills an ellipse.</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint) => Fill(Path().AddEllipse(cx, cy, rx, ry), paint);
    /// <summary>Fills a ring between radii <paramref name="outer"/> and <paramref name="inner"/>.</summary>
    public void FillRing(float cx, float cy, float outer, float inner, Paint paint) => Fill(Path().AddRing(cx, cy, outer, inner), paint);
    /// <summary>Fills a polygon (non-zero rule).</summary>
    public void FillPolygon(IEnumerable<Vector2> points, Paint paint) => Fill(Path().AddPolygon(points), paint);
    /// <summary>Fills a star of <paramref name="points"/> tips between radii <paramref name="outer"/> and <paramref name="inner"/>,
    /// turned by <paramref name="rotationDegrees"/> (0: a tip straight up).</summary>
    public void FillStar(float cx, float cy, float outer, float inner, Paint paint, int points = 5, float rotationDegrees = 0)
        => Fill(Path().AddStar(cx, cy, outer, inner, points, rotationDegrees), paint);
    /// <summary>Draws a straight line <paramref name="width"/> pixels thick.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Paint paint)
        => Fill(Path().AddLine(new(x0, y0), new(x1, y1), width), paint);
    /// <summary>Draws a line through the points, <paramref name="width"/> thick, closed back to the first when asked.</summary>
    public void Polyline(IReadOnlyList<Vector2> points, float width, Paint paint, bool closed = false)
        => Fill(Path().AddPolyline(points, width, closed), paint);
    /// <summary>Draws an arc of radius <paramref name="r"/> from <paramref name="fromDeg"/> to <paramref name="toDeg"/> degrees,
    /// <paramref name="width"/> thick.</summary>
    public void Arc(float cx, float cy, float r, float fromDeg, float toDeg, float width, Paint paint)
        => Fill(Path().AddArc(cx, cy, r, fromDeg, toDeg, width), paint);

    /// <summary>A rounded rectangle's outline, <paramref name="width"/> thick, inside the rectangle.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float r, float width, Paint paint)
    {
        var p = Path().AddRoundedRect(x, y, w, h, r);
        p.AddHole(PaintPath.RoundedRectPoints(x + width, y + width, w - 2 * width, h - 2 * width, MathF.Max(0, r - width)));
        Fill(p, paint);
    }

    /// <summary>Writes text with its line top at <paramref name="y"/>; <paramref name="size"/> is the line height
    /// in pixels; x is the left edge, the centre or the right edge as <paramref name="align"/> says. Returns the width.</summary>
    public float Text(string text, float x, float y, float size, Paint paint, Font? font = null, TextAlignment align = TextAlignment.Left)
    {
        font ??= Font.Default;
        if (font is null || string.IsNullOrEmpty(text)) return 0;
        var width = MeasureText(text, size, font);
        if (align == TextAlignment.Center) x -= width / 2;
        else if (align == TextAlignment.Right) x -= width;
        var s = font.ScaleForSize(size);
        var path = Path();
        var pen = x;
        var baseline = y + font.Ascent * s;
        foreach (var rune in text.EnumerateRunes())
        {
            var g = font.GlyphIndex(rune.Value);
            var m = new Matrix3x2(s, 0, 0, -s, pen, baseline);
            font.AppendOutline(g, path.Contours, 0.3f / s, m);
            pen += font.AdvanceUnits(g) * s;
        }
        Fill(path, paint, raw: true);
        return width;
    }

    /// <summary>Width of one line of text at a line height of <paramref name="size"/> pixels.</summary>
    public static float MeasureText(string text, float size, Font? font = null)
    {
        font ??= Font.Default;
        if (font is null) return 0;
        var w = 0f;
        foreach (var rune in text.EnumerateRunes()) w += font.AdvanceUnits(font.GlyphIndex(rune.Value));
        return w * font.ScaleForSize(size);
    }

    /// <summary>Fills the outlines of <paramref name="path"/> (non-zero rule) with <paramref name="paint"/>.</summary>
    public void Fill(PaintPath path, Paint paint) => Fill(path, paint, raw: false);

    private struct Edge
    {
        public float X0, Y0, X1, Y1;
        public int Dir;
    }

    private Edge[] _edges = new Edge[64];
    private int[] _active = new int[16];
    private (float x, int dir)[] _cross = new (float, int)[16];

    private void Fill(PaintPath path, Paint paint, bool raw)
    {
        _ = raw;
        var contours = path.Contours;
        if (contours.Count == 0) return;
        // Edges going down (y grows), sorted by their top; horizontal ones never cross a scanline.
        var ne = 0;
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var c in contours)
        {
            var n = c.Count;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                var a = c[j];
                var b = c[i];
                minX = MathF.Min(minX, a.X); maxX = MathF.Max(maxX, a.X);
                if (a.Y == b.Y) continue;
                if (ne == _edges.Length) Array.Resize(ref _edges, ne * 2);
                _edges[ne++] = b.Y > a.Y
                    ? new Edge { X0 = a.X, Y0 = a.Y, X1 = b.X, Y1 = b.Y, Dir = 1 }
                    : new Edge { X0 = b.X, Y0 = b.Y, X1 = a.X, Y1 = a.Y, Dir = -1 };
            }
        }
        if (ne == 0) return;
        Array.Sort(_edges, 0, ne, EdgeTopComparer.Instance);
        var minY = _edges[0].Y0;
        var maxY = float.MinValue;
        for (var i = 0; i < ne; i++) maxY = MathF.Max(maxY, _edges[i].Y1);
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(maxY));
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(maxX));
        if (y1 <= y0 || x1 <= x0) return;
        var w = x1 - x0;
        if (_coverage.Length < w + 2) _coverage = new float[w + 2];
        const float weight = 1f / SubRows;
        var next = 0;
        var nActive = 0;
        for (var py = y0; py < y1; py++)
        {
            // Active edges: those that reach into this pixel row.
            while (next < ne && _edges[next].Y0 < py + 1)
            {
                if (nActive == _active.Length) Array.Resize(ref _active, nActive * 2);
                _active[nActive++] = next++;
            }
            for (var k = nActive - 1; k >= 0; k--)
                if (_edges[_active[k]].Y1 <= py) _active[k] = _active[--nActive];
            if (nActive < 2) continue;
            Array.Clear(_coverage, 0, w + 2);
            var any = false;
            for (var s = 0; s < SubRows; s++)
            {
                var sy = py + (s + 0.5f) / SubRows;
                var nc = 0;
                for (var k = 0; k < nActive; k++)
                {
                    ref readonly var e = ref _edges[_active[k]];
                    if (sy < e.Y0 || sy >= e.Y1) continue;
                    if (nc == _cross.Length) Array.Resize(ref _cross, nc * 2);
                    _cross[nc++] = (e.X0 + (sy - e.Y0) * (e.X1 - e.X0) / (e.Y1 - e.Y0), e.Dir);
                }
                if (nc < 2) continue;
                for (var i = 1; i < nc; i++)
                {
                    var v = _cross[i];
                    var j = i - 1;
                    while (j >= 0 && _cross[j].x > v.x) { _cross[j + 1] = _cross[j]; j--; }
                    _cross[j + 1] = v;
                }
                var winding = 0;
                for (var k = 0; k < nc - 1; k++)
                {
                    winding += _cross[k].dir;
                    if (winding == 0) continue;
                    var xa = Math.Clamp(_cross[k].x - x0, 0, w);
                    var xb = Math.Clamp(_cross[k + 1].x - x0, 0, w);
                    if (xb <= xa) continue;
                    AddSpan(xa, xb, weight);
                    any = true;
                }
            }
            if (!any) continue;
            var solid = paint.Kind == Paint.PaintKind.Solid;
            for (var i = 0; i < w; i++)
            {
                var cov = _coverage[i];
                if (cov <= 0.002f) continue;
                var px = x0 + i;
                _image.BlendPixel(_ox + px, _oy + py, solid ? paint.A : paint.At(px + 0.5f, py + 0.5f), MathF.Min(cov, 1f));
            }
        }
        _image.MarkChanged();
    }

    private sealed class EdgeTopComparer : IComparer<Edge>
    {
        public static readonly EdgeTopComparer Instance = new();
        public int Compare(Edge a, Edge b) => a.Y0.CompareTo(b.Y0);
    }

    private void AddSpan(float xa, float xb, float weight)
    {
        var ia = (int)xa;
        var ib = (int)xb;
        if (ia == ib) { _coverage[ia] += (xb - xa) * weight; return; }
        _coverage[ia] += (ia + 1 - xa) * weight;
        for (var i = ia + 1; i < ib; i++) _coverage[i] += weight;
        _coverage[ib] += (xb - ib) * weight;
    }
}
