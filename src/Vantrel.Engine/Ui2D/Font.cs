using System.Buffers.Binary;
using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Ui2D;

/// <summary>A TrueType font read from its file: character map, advance widths, glyph boxes and outlines.
/// Sizes are given as the pixel height of a line (ascent to descent), so a text at size 48 takes 48 pixels a
/// line. Works without a window; the glyph pictures are drawn in code (<see cref="FontAtlas"/>).</summary>
public sealed class Font
{
    private static readonly Dictionary<string, Font> s_registry = new(StringComparer.OrdinalIgnoreCase);
    private static Font? s_default, s_defaultBold;

    private readonly byte[] _data;
    private readonly int _glyf, _loca, _hmtx;
    private readonly bool _longLoca;
    private readonly int _numHMetrics, _numGlyphs;
    private readonly Dictionary<int, int> _cmap = new();
    private readonly ushort[] _advance;
    private readonly short[] _bbox; // 4 per glyph, font units: xMin, yMin, xMax, yMax
    private readonly Dictionary<int, FontAtlas> _atlases = new();

    /// <summary>Name the font was registered under (the file name without extension when loaded from a file).</summary>
    public string Name { get; }
    /// <summary>Font units per em (the line height the outlines are designed for).</summary>
    public int UnitsPerEm { get; }
    /// <summary>Ascent and descent in font units (descent is negative), line gap in font units.</summary>
    public int Ascent { get; }
    /// <summary>The descent below the baseline, font units (negative).</summary>
    public int Descent { get; }
    /// <summary>The gap between lines, font units.</summary>
    public int LineGap { get; }
    /// <summary>The bold face to use for &lt;b&gt; in rich text (itself when none is known).</summary>
    public Font Bold { get; set; }

    private Font(string name, byte[] data)
    {
        Name = name;
        _data = data;
        Bold = this;
        var numTables = U16(4);
        int head = 0, hhea = 0, maxp = 0, cmap = 0;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var off = (int)U32(rec + 8);
            switch (tag)
            {
                case "head": head = off; break;
                case "hhea": hhea = off; break;
                case "maxp": maxp = off; break;
                case "cmap": cmap = off; break;
                case "glyf": _glyf = off; break;
                case "loca": _loca = off; break;
                case "hmtx": _hmtx = off; break;
            }
        }
        if (head == 0 || hhea == 0 || maxp == 0 || cmap == 0 || _glyf == 0 || _loca == 0 || _hmtx == 0)
            throw new InvalidDataException("not a TrueType font with outlines (missing tables)");
        UnitsPerEm = U16(head + 18);
        _longLoca = S16(head + 50) != 0;
        Ascent = S16(hhea + 4);
        Descent = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numHMetrics = U16(hhea + 34);
        _numGlyphs = U16(maxp + 4);
        ReadCmap(cmap);
        _advance = new ushort[_numGlyphs];
        _bbox = new short[_numGlyphs * 4];
        for (var g = 0; g < _numGlyphs; g++)
        {
            _advance[g] = U16(_hmtx + 4 * Math.Min(g, _numHMetrics - 1));
            var (start, end) = GlyphRange(g);
            if (end - start >= 10)
                for (var k = 0; k < 4; k++) _bbox[g * 4 + k] = S16(start + 2 + 2 * k);
        }
    }

    /// <summary>Reads a font from TrueType bytes; a damaged file gives an exception with the reason.</summary>
    public static Font FromBytes(string name, byte[] data)
    {
        try
        {
            return new Font(name, data);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException($"font {name}: damaged TrueType data", e);
        }
    }

    /// <summary>Loads a font file and registers it under its file name (without extension); null with a logged
    /// error when the file is missing or is not a TrueType font.</summary>
    public static Font? Load(string path)
    {
        try
        {
            var f = FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
            Register(f);
            return f;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"font {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Makes <paramref name="font"/> findable by its name (replacing one of the same name).</summary>
    public static void Register(Font font)
    {
        lock (s_registry) s_registry[font.Name] = font;
    }

    /// <summary>A registered font by name ("DejaVuSans", "DejaVuSans-Bold"), or null.</summary>
    public static Font? Find(string name)
    {
        lock (s_registry)
            if (s_registry.TryGetValue(name, out var f)) return f;
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", name + ".ttf");
        return File.Exists(path) ? Load(path) : null;
    }

    /// <summary>The game's text font (DejaVu Sans from the Fonts folder beside the program). Null only when the
    /// font files are missing, in which case texts are measured as empty and logged once.</summary>
    public static Font? Default
    {
        get
        {
            if (s_default is not null) return s_default;
            lock (s_registry) return LoadDefault();
        }
    }

    private static Font? LoadDefault()
    {
        if (s_default is not null) return s_default;
        var regular = Find("DejaVuSans");
        var bold = Find("DejaVuSans-Bold");
        if (regular is null)
        {
            if (!s_missingLogged) Log.Error("the default font DejaVuSans.ttf is missing from the Fonts folder");
            s_missingLogged = true;
            return null;
        }
        if (bold is not null) regular.Bold = bold;
        s_defaultBold = bold;
        s_default = regular;
        StartTimeline.Mark("font read");
        return regular;
    }

    private static bool s_missingLogged;

    /// <summary>The bold face of the default font.</summary>
    public static Font? DefaultBold => Default?.Bold;

    /// <summary>Glyph index of a character; 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint) => _cmap.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>The font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool HasCharacter(int codepoint) => _cmap.ContainsKey(codepoint);

    /// <summary>Scale from font units to pixels for a line height of <paramref name="size"/> pixels.</summary>
    public float ScaleForSize(float size) => size / (Ascent - Descent);

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceUnits(int glyph) => (uint)glyph < (uint)_numGlyphs ? _advance[glyph] : 0;

    /// <summary>Advance of a character at a line height of <paramref name="size"/> pixels (0 when the font lacks it).</summary>
    public float Advance(int codepoint, float size)
        => _cmap.TryGetValue(codepoint, out var g) ? _advance[g] * ScaleForSize(size) : 0f;

    /// <summary>Glyph box in font units (y up): xMin, yMin, xMax, yMax; all 0 for an empty glyph (space).</summary>
    public (int xMin, int yMin, int xMax, int yMax) GlyphBox(int glyph)
    {
        if ((uint)glyph >= (uint)_numGlyphs) return default;
        var i = glyph * 4;
        return (_bbox[i], _bbox[i + 1], _bbox[i + 2], _bbox[i + 3]);
    }

    /// <summary>The glyph pictures of this font at a pixel line height (made on first use, kept while it is
    /// drawn: see <see cref="ReleaseUnusedAtlases"/>).</summary>
    public FontAtlas GetAtlas(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, FontAtlas.MinSize, FontAtlas.MaxSize);
        if (!_atlases.TryGetValue(pixelSize, out var a))
        {
            a = new FontAtlas(this, pixelSize);
            _atlases[pixelSize] = a;
            lock (s_withAtlases) s_withAtlases.Add(this);
        }
        a.LastUsedFrame = s_drawFrame;
        return a;
    }

    private static readonly HashSet<Font> s_withAtlases = new(ReferenceEqualityComparer.Instance);
    private static int s_drawFrame;
    private static readonly List<int> s_stale = new();

    /// <summary>Counts a drawn frame of the 2D layer (the clock of <see cref="ReleaseUnusedAtlases"/>).</summary>
    public static int NextDrawFrame() => ++s_drawFrame;

    /// <summary>Drops the atlases of every font that no text has drawn from in the last <paramref name="frames"/>
    /// drawn frames: a text is drawn at the pixel size it has on screen, so every window size a resize passes
    /// through would otherwise keep its own pictures for good. Returns the bytes of the pages let go.</summary>
    public static long ReleaseUnusedAtlases(int frames)
    {
        long freed = 0;
        lock (s_withAtlases)
        {
            foreach (var font in s_withAtlases)
            {
                s_stale.Clear();
                foreach (var (size, atlas) in font._atlases)
                    if (s_drawFrame - atlas.LastUsedFrame > frames) s_stale.Add(size);
                foreach (var size in s_stale)
                {
                    foreach (var page in font._atlases[size].Pages)
                    {
                        freed += page.Pixels.LongLength;
                        page.Retire();
                    }
                    font._atlases.Remove(size);
                }
            }
            s_withAtlases.RemoveWhere(f => f._atlases.Count == 0);
        }
        return freed;
    }

    /// <summary>The outline of a glyph as closed polygons in font units (y up), curves flattened to
    /// <paramref name="tolerance"/> font units.</summary>
    public void AppendOutline(int glyph, List<List<Vector2>> contours, float tolerance, Matrix3x2 transform, int depth = 0)
    {
        if ((uint)glyph >= (uint)_numGlyphs || depth > 8) return;
        var (start, end) = GlyphRange(glyph);
        if (end - start < 10) return;
        var nContours = S16(start);
        if (nContours < 0)
        {
            AppendComposite(start + 10, contours, tolerance, transform, depth);
            return;
        }
        var endPts = new int[nContours];
        for (var i = 0; i < nContours; i++) endPts[i] = U16(start + 10 + 2 * i);
        var nPts = nContours == 0 ? 0 : endPts[^1] + 1;
        var p = start + 10 + 2 * nContours;
        var insLen = U16(p);
        p += 2 + insLen;
        var flags = new byte[nPts];
        for (var i = 0; i < nPts;)
        {
            var f = _data[p++];
            flags[i++] = f;
            if ((f & 8) != 0)
            {
                var rep = _data[p++];
                for (var r = 0; r < rep && i < nPts; r++) flags[i++] = f;
            }
        }
        var xs = new int[nPts];
        var ys = new int[nPts];
        var v = 0;
        for (var i = 0; i < nPts; i++)
        {
            var f = flags[i];
            if ((f & 2) != 0) { var d = _data[p++]; v += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { v += S16(p); p += 2; }
            xs[i] = v;
        }
        v = 0;
        for (var i = 0; i < nPts; i++)
        {
            var f = flags[i];
            if ((f & 4) != 0) { var d = _data[p++]; v += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { v += S16(p); p += 2; }
            ys[i] = v;
        }
        var first = 0;
        for (var c = 0; c < nContours; c++)
        {
            var last = endPts[c];
            var n = last - first + 1;
            if (n >= 2)
            {
                var poly = new List<Vector2>(n * 2);
                // Start at an on-curve point (or the midpoint of two off-curve points).
                var s = -1;
                for (var i = 0; i < n; i++) if ((flags[first + i] & 1) != 0) { s = i; break; }
                Vector2 Pt(int i) => Vector2.Transform(new Vector2(xs[first + i % n], ys[first + i % n]), transform);
                bool On(int i) => (flags[first + i % n] & 1) != 0;
                Vector2 startPt;
                if (s < 0) { s = 0; startPt = (Pt(0) + Pt(1)) * 0.5f; }
                else startPt = Pt(s);
                poly.Add(startPt);
                var cur = startPt;
                for (var k = 1; k <= n; k++)
                {
                    var i = s + k;
                    if (On(i)) { cur = Pt(i); poly.Add(cur); continue; }
                    var ctrl = Pt(i);
                    var next = On(i + 1) ? Pt(i + 1) : (ctrl + Pt(i + 1)) * 0.5f;
                    if (On(i + 1)) k++;
                    FlattenQuad(poly, cur, ctrl, next, tolerance);
                    cur = next;
                }
                contours.Add(poly);
            }
            first = last + 1;
        }
    }

    private void AppendComposite(int p, List<List<Vector2>> contours, float tolerance, Matrix3x2 transform, int depth)
    {
        while (true)
        {
            var flags = U16(p);
            var glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0) { dx = S16(p); dy = S16(p + 2); p += 4; }
            else { dx = (sbyte)_data[p]; dy = (sbyte)_data[p + 1]; p += 2; }
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            var m = new Matrix3x2(a, b, c, d, dx, dy) * transform;
            AppendOutline(glyph, contours, tolerance, m, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    private static void FlattenQuad(List<Vector2> poly, Vector2 p0, Vector2 c, Vector2 p1, float tol)
    {
        var dev = (p0 - 2 * c + p1).Length() * 0.25f;
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dev / MathF.Max(tol, 1e-3f))), 1, 32);
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            poly.Add(u * u * p0 + 2 * u * t * c + t * t * p1);
        }
    }

    private (int start, int end) GlyphRange(int g)
    {
        int a, b;
        if (_longLoca) { a = (int)U32(_loca + 4 * g); b = (int)U32(_loca + 4 * g + 4); }
        else { a = U16(_loca + 2 * g) * 2; b = U16(_loca + 2 * g + 2) * 2; }
        return (_glyf + a, _glyf + b);
    }

    private void ReadCmap(int cmap)
    {
        var n = U16(cmap + 2);
        int best = -1, bestScore = -1;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var pid = U16(rec);
            var eid = U16(rec + 2);
            var off = cmap + (int)U32(rec + 4);
            var fmt = U16(off);
            var score = (pid, eid, fmt) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (score > bestScore) { bestScore = score; best = off; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        if (U16(best) == 12)
        {
            var groups = (int)U32(best + 12);
            for (var i = 0; i < groups; i++)
            {
                var g = best + 16 + 12 * i;
                var startChar = (int)U32(g);
                var endChar = (int)U32(g + 4);
                var startGlyph = (int)U32(g + 8);
                for (var ch = startChar; ch <= endChar && ch - startChar < 0x10000; ch++)
                    if (startGlyph + ch - startChar is var gi and > 0) _cmap[ch] = gi;
            }
            return;
        }
        var segX2 = U16(best + 6);
        var ends = best + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            var end = U16(ends + 2 * s);
            var start = U16(starts + 2 * s);
            var delta = S16(deltas + 2 * s);
            var rangeOff = U16(ranges + 2 * s);
            if (start == 0xFFFF) continue;
            for (var ch = start; ch <= end; ch++)
            {
                int gi;
                if (rangeOff == 0) gi = (ch + delta) & 0xFFFF;
                else
                {
                    var addr = ranges + 2 * s + rangeOff + 2 * (ch - start);
                    gi = U16(addr);
                    if (gi != 0) gi = (gi + delta) & 0xFFFF;
                }
                if (gi != 0 && gi < _numGlyphs) _cmap[ch] = gi;
            }
        }
    }

    private ushort U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(o, 2));
    private short S16(int o) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(o, 2));
    private uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(o, 4));
    private float F2Dot14(int o) => S16(o) / 16384f;

    /// <summary>The font's name.</summary>
    public override string ToString() => Name;
}
