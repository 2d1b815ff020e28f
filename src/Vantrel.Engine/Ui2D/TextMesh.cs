using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>A text drawn by the toolkit camera. Sizes work as in a 3D text mesh: the font is laid out at
/// <see cref="FontSize"/> pixels a line, and one of those pixels is <see cref="CharacterSize"/> × 0.1 local units,
/// so a line is FontSize × CharacterSize × 0.1 units tall (FontSize 48 with CharacterSize 10 is a 48-unit line;
/// <see cref="LineHeight"/> sets that directly). The glyphs are drawn at the size they have on screen, so text stays
/// sharp at any scale. Rich-text colour and size tags, line breaks ("\n"), the nine anchors and three alignments
/// are understood; characters the font lacks are drawn as a box.</summary>
public sealed class TextMesh : ToolkitRenderer
{
    /// <summary>The font size used when <see cref="FontSize"/> is 0.</summary>
    public const int DefaultFontSize = 32;

    [SerializeField] private string _text = "";
    [SerializeField] private Font? _font;
    [SerializeField] private int _fontSize;
    [SerializeField] private float _characterSize = 1;
    [SerializeField] private TextAnchor _anchor = TextAnchor.UpperLeft;
    [SerializeField] private TextAlignment _alignment = TextAlignment.Left;
    [SerializeField] private float _lineSpacing = 1;
    [SerializeField] private bool _richText = true;
    [SerializeField] private float _wrapWidth;

    private readonly TextLayout _layout = new();
    private bool _dirty = true;

    /// <summary>The text shown (rich-text tags read); null reads as empty.</summary>
    public string Text
    {
        get => _text;
        set { value ??= ""; if (value != _text) { _text = value; _dirty = true; } }
    }

    /// <summary>The font (null: <see cref="Ui2D.Font.Default"/>).</summary>
    public Font? Font
    {
        get => _font ?? Ui2D.Font.Default;
        set { _font = value; _dirty = true; }
    }

    /// <summary>Pixels a line at which the font is laid out; 0 means <see cref="DefaultFontSize"/>.</summary>
    public int FontSize
    {
        get => _fontSize;
        set { var v = Math.Clamp(value, 0, 4096); if (v != _fontSize) { _fontSize = v; _dirty = true; } }
    }

    /// <summary>The font size used: <see cref="FontSize"/>, or the default size when it is 0.</summary>
    public int EffectiveFontSize => _fontSize > 0 ? _fontSize : DefaultFontSize;

    /// <summary>Local units per 10 font pixels (see the class summary).</summary>
    public float CharacterSize
    {
        get => _characterSize;
        set => _characterSize = float.IsFinite(value) ? value : _characterSize;
    }

    /// <summary>Height of one line in local units: FontSize × CharacterSize × 0.1. Setting it changes CharacterSize.</summary>
    public float LineHeight
    {
        get => EffectiveFontSize * _characterSize * 0.1f;
        set => CharacterSize = value / (EffectiveFontSize * 0.1f);
    }

    /// <summary>Which point of the text block sits at the object's position.</summary>
    public TextAnchor Anchor { get => _anchor; set => _anchor = value; }

    /// <summary>How the lines line up with each other.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set { if (value != _alignment) { _alignment = value; _dirty = true; } }
    }

    /// <summary>Line advance as a multiple of the line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (float.IsFinite(value) && value != _lineSpacing) { _lineSpacing = value; _dirty = true; } }
    }

    /// <summary>Whether &lt;color&gt;, &lt;size&gt;, &lt;b&gt; and &lt;i&gt; tags are read (else shown as written).</summary>
    public bool RichText
    {
        get => _richText;
        set { if (value != _richText) { _richText = value; _dirty = true; } }
    }

    /// <summary>Wraps lines at spaces to this width in local units; 0: no wrapping.</summary>
    public float WrapWidth
    {
        get => _wrapWidth;
        set { if (value != _wrapWidth) { _wrapWidth = value; _dirty = true; } }
    }

    /// <summary>The laid-out text in font pixels (y down from the block top).</summary>
    public TextLayout Layout
    {
        get
        {
            if (_dirty || _layoutScale != _characterSize)
            {
                var u = _characterSize * 0.1f;
                _layout.Build(_text, Font, EffectiveFontSize, _richText, _alignment, _lineSpacing, _wrapWidth > 0 && u > 0 ? _wrapWidth / u : 0);
                _layoutScale = _characterSize;
                _dirty = false;
            }
            return _layout;
        }
    }

    private float _layoutScale = float.NaN;

    /// <summary>Sum of the advance widths of the characters the font has, in local units (character size
    /// included, the transform's scale not).</summary>
    public float GetTextWidth() => Layout.AdvanceSum * _characterSize * 0.1f;

    /// <summary><see cref="GetTextWidth"/> times the object's world x scale.</summary>
    public float GetWorldTextWidth() => GetTextWidth() * Transform.LossyScale.X;

    /// <summary>The text block (widest line × all lines) in local units, placed by the anchor.</summary>
    public override Rect GetLocalBounds()
    {
        var l = Layout;
        var u = _characterSize * 0.1f;
        var (left, top) = BlockOrigin(l, u);
        return new Rect(left, top - l.Height * u, l.Width * u, l.Height * u);
    }

    /// <summary>The box of the drawn characters' outlines in local units (empty for a text with no ink).</summary>
    public Rect GetRenderedBounds()
    {
        var l = Layout;
        var u = _characterSize * 0.1f;
        var (left, top) = BlockOrigin(l, u);
        var ink = l.InkBounds;
        if (ink.Width <= 0) return new Rect(left, top, 0, 0);
        return new Rect(left + ink.X * u, top - ink.YMax * u, ink.Width * u, ink.Height * u);
    }

    /// <summary>The rendered bounds in world units (axis-aligned).</summary>
    public Rect GetWorldRenderedBounds() => TransformRect(GetRenderedBounds(), Affine.From(Transform.LocalToWorldMatrix));

    private (float left, float top) BlockOrigin(TextLayout l, float u)
    {
        var p = _anchor.ToPivot();
        return (-p.X * l.Width * u, (1 - p.Y) * l.Height * u);
    }

    internal override void Draw(Ui2DDrawList list, in Matrix3x2 toScreen)
    {
        var l = Layout;
        if (l.Glyphs.Count == 0) return;
        var u = _characterSize * 0.1f;
        var (left, top) = BlockOrigin(l, u);
        // Text pixels (y down) to local units, then to the screen.
        var m = new Matrix3x2(u, 0, 0, -u, left, top) * toScreen;
        DrawGlyphs(list, l, m, Color);
    }

    /// <summary>Draws laid-out glyphs through <paramref name="m"/> (text pixels, y down, to window pixels),
    /// each glyph baked at the pixel size it has on screen and snapped to whole pixels when upright.</summary>
    internal static void DrawGlyphs(Ui2DDrawList list, TextLayout layout, in Matrix3x2 m, Color color)
    {
        var screenPerTextPx = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (screenPerTextPx <= 1e-4f || color.A <= 0) return;
        var upright = Affine.IsAxisAligned(m) && m.M11 > 0 && m.M22 < 0;
        var glyphs = layout.GlyphList;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Glyph != 0 && g.Codepoint == ' ') continue;
            var onScreen = g.Size * screenPerTextPx;
            if (onScreen < 1f) continue;
            var px = (int)MathF.Round(onScreen);
            var atlas = g.Font.GetAtlas(px);
            var ag = atlas.Get(g.Glyph);
            if (ag.Page is null) continue;
            var c = g.HasColor ? g.Color.WithAlpha(g.Color.A * color.A) : color;
            var k = g.Size / atlas.PixelSize; // text pixels per atlas pixel
            var pw = ag.Page.Width;
            var ph = ag.Page.Height;
            var uv0 = new Vector2(ag.X / (float)pw, ag.Y / (float)ph);
            var uv1 = new Vector2((ag.X + ag.Width) / (float)pw, (ag.Y + ag.Height) / (float)ph);
            var x = g.X + ag.OffsetX * k;
            var y = g.Top + ag.OffsetY * k;
            if (upright && MathF.Abs(onScreen / atlas.PixelSize - 1) < 0.04f)
            {
                var p = Vector2.Transform(new Vector2(x, y), m);
                var sx = MathF.Round(p.X);
                var sy = MathF.Round(p.Y);
                list.Quad(ag.Page, new(sx, sy - ag.Height), new(sx + ag.Width, sy - ag.Height), new(sx + ag.Width, sy), new(sx, sy),
                    new(uv0.X, uv1.Y), uv1, new(uv1.X, uv0.Y), uv0, c);
                continue;
            }
            var w = ag.Width * k;
            var h = ag.Height * k;
            list.Quad(ag.Page, Vector2.Transform(new(x, y + h), m), Vector2.Transform(new(x + w, y + h), m),
                Vector2.Transform(new(x + w, y), m), Vector2.Transform(new(x, y), m),
                new(uv0.X, uv1.Y), uv1, new(uv1.X, uv0.Y), uv0, c);
        }
    }
}
