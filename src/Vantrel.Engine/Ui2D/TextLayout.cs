using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>One placed character of a laid-out text, in text pixels (the font size is the line height) with y
/// growing downward from the top of the text block.</summary>
public struct LaidGlyph
{
    /// <summary>The character (a Unicode code point).</summary>
    public int Codepoint;
    /// <summary>Glyph number in <see cref="Font"/>; 0 for a character the font lacks (drawn as a box).</summary>
    public int Glyph;
    /// <summary>The font it is drawn with (the text's, or the bold one for &lt;b&gt;).</summary>
    public Font Font;
    /// <summary>Line height of this character (the text's size or a &lt;size&gt; tag's).</summary>
    public float Size;
    /// <summary>Pen position: left edge of the advance and top of the character's em box.</summary>
    public float X, Top;
    /// <summary>How far the pen moves after it, text pixels.</summary>
    public float Advance;
    /// <summary>A &lt;color&gt; tag's colour; the text's own colour when <see cref="HasColor"/> is false.</summary>
    public Color Color;
    /// <summary><see cref="Color"/> comes from a &lt;color&gt; tag.</summary>
    public bool HasColor;
}

/// <summary>One line of a laid-out text.</summary>
public struct LaidLine
{
    /// <summary>Index of the line's first glyph in <see cref="TextLayout.Glyphs"/>.</summary>
    public int FirstGlyph;
    /// <summary>The number of glyphs on the line.</summary>
    public int GlyphCount;
    /// <summary>The line's advance width, text pixels.</summary>
    public float Width;
    /// <summary>The line's top, text pixels down from the block's top.</summary>
    public float Top;
    /// <summary>The line's height (its tallest character's line height).</summary>
    public float Height;
}

/// <summary>Lays out a text: line breaks, the rich-text tags &lt;color=#RRGGBB[AA]&gt; (or a colour name),
/// &lt;size=N&gt;, &lt;b&gt; and &lt;i&gt; with their closing tags, alignment of the lines, optional wrapping. A tag
/// that is not understood is shown as written. Characters the font lacks become a replacement box.</summary>
public sealed class TextLayout
{
    private readonly List<LaidGlyph> _glyphs = new();
    private readonly List<LaidLine> _lines = new();
    private readonly List<Color> _colorStack = new();
    private readonly List<float> _sizeStack = new();

    /// <summary>Every placed character in order.</summary>
    public IReadOnlyList<LaidGlyph> Glyphs => _glyphs;
    /// <summary>The lines in order.</summary>
    public IReadOnlyList<LaidLine> Lines => _lines;
    internal List<LaidGlyph> GlyphList => _glyphs;

    /// <summary>Size of the text block: the widest line's advance and the sum of the line heights.</summary>
    public float Width { get; private set; }
    /// <summary>The sum of the line heights, text pixels.</summary>
    public float Height { get; private set; }

    /// <summary>Sum of the advances of the characters the font has (missing ones and line breaks count 0).</summary>
    public float AdvanceSum { get; private set; }

    /// <summary>The ink of the characters (their outline boxes), y down from the block top; empty when nothing shows.</summary>
    public Rect InkBounds { get; private set; }

    /// <summary>Lays <paramref name="text"/> out afresh (the previous layout is replaced).</summary>
    /// <param name="text">The text, with rich-text tags when <paramref name="richText"/>; null lays out nothing.</param>
    /// <param name="font">The font; null for the default one.</param>
    /// <param name="size">The line height in text pixels.</param>
    /// <param name="richText">Read the tags (else they are shown as written).</param>
    /// <param name="alignment">How the lines line up with each other.</param>
    /// <param name="lineSpacing">Line height factor: 1 the size, more spaces the lines out.</param>
    /// <param name="maxWidth">Wraps lines at spaces to fit this width; 0 or less: no wrapping.</param>
    public void Build(string? text, Font? font, float size, bool richText, TextAlignment alignment, float lineSpacing = 1f, float maxWidth = 0)
    {
        _glyphs.Clear();
        _lines.Clear();
        Width = Height = AdvanceSum = 0;
        InkBounds = default;
        if (font is null || size <= 0) return;
        text ??= "";
        _colorStack.Clear();
        _sizeStack.Clear();
        var bold = 0;
        var curSize = size;
        var lineStart = 0;
        var pen = 0f;
        var lastSpace = -1;
        for (var i = 0; i < text.Length;)
        {
            var c = text[i];
            if (richText && c == '<' && TryTag(text, i, out var tagEnd, ref bold, ref curSize, size))
            {
                i = tagEnd;
                continue;
            }
            if (c == '\r') { i++; continue; }
            if (c == '\n')
            {
                EndLine(lineStart, pen);
                lineStart = _glyphs.Count;
                pen = 0;
                lastSpace = -1;
                i++;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                i += 2;
            }
            else
            {
                cp = char.IsSurrogate(c) ? 0xFFFD : c;
                i++;
            }
            if (cp == '\t') cp = ' ';
            if (cp < 32) continue;
            var f = bold > 0 ? font.Bold : font;
            var g = f.GlyphIndex(cp);
            float adv;
            if (g == 0 && !f.HasCharacter(cp)) adv = FontAtlas.ReplacementAdvance * curSize;
            else
            {
                adv = f.AdvanceUnits(g) * f.ScaleForSize(curSize);
                AdvanceSum += adv;
            }
            if (maxWidth > 0 && cp != ' ' && pen + adv > maxWidth && _glyphs.Count > lineStart)
            {
                // Wrap: at the last space of the line when there is one, else before this character.
                if (lastSpace >= lineStart)
                {
                    var spaceEnd = _glyphs[lastSpace].X;
                    EndLine(lineStart, spaceEnd, lastSpace);
                    var shift = _glyphs[lastSpace].X + _glyphs[lastSpace].Advance;
                    _glyphs.RemoveAt(lastSpace);
                    for (var k = lastSpace; k < _glyphs.Count; k++)
                    {
                        var lg = _glyphs[k];
                        lg.X -= shift;
                        _glyphs[k] = lg;
                    }
                    lineStart = lastSpace;
                    pen -= shift;
                }
                else
                {
                    EndLine(lineStart, pen);
                    lineStart = _glyphs.Count;
                    pen = 0;
                }
                lastSpace = -1;
            }
            if (cp == ' ') lastSpace = _glyphs.Count;
            var hasColor = _colorStack.Count > 0;
            _glyphs.Add(new LaidGlyph
            {
                Codepoint = cp, Glyph = g, Font = f, Size = curSize, X = pen, Advance = adv,
                Color = hasColor ? _colorStack[^1] : default, HasColor = hasColor,
            });
            pen += adv;
        }
        EndLine(lineStart, pen);
        // Vertical placement: each line is as tall as its largest character; baselines line up.
        var top = 0f;
        var ink = default(Rect);
        var inkAny = false;
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var maxSize = line.GlyphCount == 0 ? size : 0f;
            for (var k = 0; k < line.GlyphCount; k++) maxSize = MathF.Max(maxSize, _glyphs[line.FirstGlyph + k].Size);
            var asc = font.Ascent / (float)(font.Ascent - font.Descent);
            var baseline = top + maxSize * asc;
            line.Top = top;
            line.Height = maxSize * lineSpacing;
            var shift = alignment switch
            {
                TextAlignment.Center => -line.Width * 0.5f,
                TextAlignment.Right => -line.Width,
                _ => 0f,
            };
            line.Top = top;
            _lines[li] = line;
            for (var k = 0; k < line.GlyphCount; k++)
            {
                var idx = line.FirstGlyph + k;
                var lg = _glyphs[idx];
                lg.Top = baseline - lg.Size * asc;
                lg.X += shift;
                _glyphs[idx] = lg;
                var r = GlyphInk(lg);
                if (r.Width > 0)
                {
                    ink = inkAny ? ink.Union(r) : r;
                    inkAny = true;
                }
            }
            top += line.Height;
        }
        Height = top;
        // Lines were shifted about x = 0 by their alignment; move the block so that it starts at x = 0.
        var offset = alignment switch { TextAlignment.Center => Width * 0.5f, TextAlignment.Right => Width, _ => 0f };
        if (offset != 0)
        {
            for (var k = 0; k < _glyphs.Count; k++)
            {
                var lg = _glyphs[k];
                lg.X += offset;
                _glyphs[k] = lg;
            }
            if (inkAny) ink.X += offset;
        }
        InkBounds = inkAny ? ink : default;
    }

    /// <summary>The outline box of a placed character (y down); the replacement box for a missing one.</summary>
    public static Rect GlyphInk(in LaidGlyph g)
    {
        if (g.Glyph == 0)
        {
            var f = g.Font;
            var asc = f.Ascent / (float)(f.Ascent - f.Descent) * g.Size;
            var bh = asc * 0.75f;
            var bw = g.Size * FontAtlas.ReplacementAdvance * 0.75f;
            return new Rect(g.X + g.Size * FontAtlas.ReplacementAdvance * 0.12f, g.Top + asc - bh, bw, bh);
        }
        var (x0, y0, x1, y1) = g.Font.GlyphBox(g.Glyph);
        if (x1 <= x0 || y1 <= y0) return default;
        var s = g.Font.ScaleForSize(g.Size);
        return new Rect(g.X + x0 * s, g.Top + (g.Font.Ascent - y1) * s, (x1 - x0) * s, (y1 - y0) * s);
    }

    private void EndLine(int first, float width, int end = -1)
    {
        var count = (end < 0 ? _glyphs.Count : end) - first;
        // Trailing spaces do not widen the line.
        var w = width;
        _lines.Add(new LaidLine { FirstGlyph = first, GlyphCount = count, Width = w });
        Width = MathF.Max(Width, w);
    }

    private bool TryTag(string text, int start, out int end, ref int bold, ref float curSize, float baseSize)
    {
        end = start;
        var close = text.IndexOf('>', start + 1);
        if (close < 0 || close - start > 40) return false;
        var tag = text.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold > 0) bold--; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) return true;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (_colorStack.Count > 0) _colorStack.RemoveAt(_colorStack.Count - 1);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (_sizeStack.Count > 0) { curSize = _sizeStack[^1]; _sizeStack.RemoveAt(_sizeStack.Count - 1); }
            else curSize = baseSize;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[6..].Trim().Trim('"').ToString();
            if (!TryParseColor(v, out var col)) return false;
            _colorStack.Add(col);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[5..].Trim().Trim('"');
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) || !float.IsFinite(sz) || sz < 0 || sz > 4096)
                return false;
            _sizeStack.Add(curSize);
            curSize = sz;
            return true;
        }
        return false;
    }

    /// <summary>"#RGB", "#RRGGBB", "#RRGGBBAA" or one of the names red, green, blue, white, black, yellow, cyan,
    /// magenta, grey/gray, orange, purple, brown, lightblue.</summary>
    public static bool TryParseColor(string s, out Color c)
    {
        if (s.Length == 4 && s[0] == '#')
            s = "#" + new string([s[1], s[1], s[2], s[2], s[3], s[3]]);
        if (s.StartsWith('#')) return Color.TryParseHex(s, out c);
        c = s.ToLowerInvariant() switch
        {
            "red" => Color.Red,
            "green" => new Color(0, 0.5f, 0),
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.Yellow,
            "cyan" => Color.Cyan,
            "magenta" => Color.Magenta,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1, 0.65f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            "brown" => new Color(0.65f, 0.16f, 0.16f),
            "lightblue" => new Color(0.68f, 0.85f, 0.9f),
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }
}
