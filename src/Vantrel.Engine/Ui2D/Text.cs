using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>A text in its element's rectangle: <see cref="FontSize"/> is the line height in canvas units;
/// <see cref="Alignment"/> places the text block in the rectangle and lines up its lines. Lines wrap at the
/// rectangle's width unless <see cref="Wrap"/> is off. Rich-text tags as in <see cref="TextMesh"/>.</summary>
public sealed class Text : Graphic
{
    [SerializeField] private string _text = "";
    [SerializeField] private Font? _font;
    [SerializeField] private int _fontSize = 32;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private FontStyle _fontStyle;
    [SerializeField] private bool _richText = true;
    [SerializeField] private bool _wrap = true;
    [SerializeField] private float _lineSpacing = 1;
    private readonly TextLayout _layout = new();
    private bool _dirty = true;
    private float _laidWidth = -1;

    /// <summary>The text shown (rich-text tags read when <see cref="RichText"/>); null reads as empty.</summary>
    public string Value
    {
        get => _text;
        set { value ??= ""; if (value != _text) { _text = value; _dirty = true; } }
    }

    /// <summary>The font; null for the default one.</summary>
    public Font? Font { get => _font ?? Ui2D.Font.Default; set { _font = value; _dirty = true; } }
    /// <summary>The line height in canvas units (0 to 4096).</summary>
    public int FontSize { get => _fontSize; set { var v = Math.Clamp(value, 0, 4096); if (v != _fontSize) { _fontSize = v; _dirty = true; } } }
    /// <summary>Where the text block sits in the rectangle, and how its lines line up.</summary>
    public TextAnchor Alignment { get => _alignment; set { if (value != _alignment) { _alignment = value; _dirty = true; } } }
    /// <summary>Regular or bold.</summary>
    public FontStyle FontStyle { get => _fontStyle; set { if (value != _fontStyle) { _fontStyle = value; _dirty = true; } } }
    /// <summary>Read the rich-text tags (else they are shown as written).</summary>
    public bool RichText { get => _richText; set { if (value != _richText) { _richText = value; _dirty = true; } } }
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set { if (value != _wrap) { _wrap = value; _dirty = true; } } }
    /// <summary>Line height factor: 1 the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (float.IsFinite(value) && value != _lineSpacing) { _lineSpacing = value; _dirty = true; } } }

    /// <summary>Width of the text's widest line in canvas units (laid out for the current rectangle).</summary>
    public float PreferredWidth => LayoutFor(RectTransform?.Rect.Width ?? 0).Width;
    /// <summary>The height the text needs at its rectangle's width, canvas units.</summary>
    public float PreferredHeight => LayoutFor(RectTransform?.Rect.Width ?? 0).Height;

    private TextLayout LayoutFor(float width)
    {
        if (_dirty || (_wrap && width != _laidWidth))
        {
            var f = Font;
            if (f is not null && _fontStyle == FontStyle.Bold) f = f.Bold;
            var h = (int)_alignment % 3;
            var align = h == 0 ? TextAlignment.Left : h == 1 ? TextAlignment.Center : TextAlignment.Right;
            _layout.Build(_text, f, _fontSize, _richText, align, _lineSpacing, _wrap ? width : 0);
            _laidWidth = width;
            _dirty = false;
        }
        return _layout;
    }

    internal override void DrawGraphic(Ui2DDrawList list, Rect rect, in Matrix3x2 m)
    {
        var l = LayoutFor(rect.Width);
        if (l.Glyphs.Count == 0) return;
        var p = _alignment.ToPivot();
        var left = rect.X + (rect.Width - l.Width) * p.X;
        var top = rect.YMax - (rect.Height - l.Height) * (1 - p.Y);
        TextMesh.DrawGlyphs(list, l, new Matrix3x2(1, 0, 0, -1, left, top) * m, Color);
    }
}
