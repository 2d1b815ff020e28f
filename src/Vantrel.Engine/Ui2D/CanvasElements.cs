using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain colour when it has none) stretched over its element's rectangle: simple, nine-sliced
/// (the sprite's borders keep their size) or filled (a share <see cref="FillAmount"/> of it, left to right, bottom to
/// top, or a clock hand's sweep).</summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Share shown, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1;

    /// <summary>Where a radial fill starts: 0 bottom, 1 right, 2 top, 3 left; for horizontal 0 is left, for vertical 0 bottom.</summary>
    public int FillOrigin { get; set; } = 2;
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect, centred in the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel of a sliced image's borders.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1;

    /// <summary>Sets the sprite by name from a collection (null with a logged warning when missing).</summary>
    public bool SetSprite(SpriteCollection? collection, string name)
    {
        var s = collection?.GetSprite(name);
        if (s is null)
        {
            if (collection is null) Log.Warning($"image {Name}: no collection for sprite \"{name}\"");
            else collection.WarnMissing(name);
        }
        _sprite = s;
        return s is not null;
    }

    /// <summary>Sizes the element to the sprite's picture.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null || RectTransform is not { } rt) return;
        rt.SetSize(_sprite.Size);
    }

    internal override void DrawGraphic(Ui2DDrawList list, Rect rect, in Matrix3x2 m)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var sp = _sprite;
        var c = Color;
        if (PreserveAspect && sp is not null && Type != ImageType.Sliced && sp.Height > 0)
        {
            var aspect = sp.Width / (float)sp.Height;
            if (rect.Width / rect.Height > aspect)
            {
                var w = rect.Height * aspect;
                rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
            }
            else
            {
                var h = rect.Width / aspect;
                rect = new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
            }
        }
        switch (Type)
        {
            case ImageType.Sliced when sp is not null && !sp.Border.IsZero:
                DrawSliced(list, rect, m, sp, c);
                break;
            case ImageType.Filled:
                DrawFilled(list, rect, m, sp, c);
                break;
            default:
                ToolkitRenderer.SpriteQuad(list, m, sp, rect.X, rect.Y, rect.XMax, rect.YMax, 0, 0, 1, 1, c);
                break;
        }
    }

    private void DrawSliced(Ui2DDrawList list, Rect r, in Matrix3x2 m, Sprite sp, Color c)
    {
        var k = PixelsPerUnitMultiplier > 0 ? 1 / PixelsPerUnitMultiplier : 1;
        var b = sp.Border;
        float l = b.Left * k, rr = b.Right * k, t = b.Top * k, bb = b.Bottom * k;
        if (l + rr > r.Width && l + rr > 0) { var f = r.Width / (l + rr); l *= f; rr *= f; }
        if (t + bb > r.Height && t + bb > 0) { var f = r.Height / (t + bb); t *= f; bb *= f; }
        Span<float> xs = [r.X, r.X + l, r.XMax - rr, r.XMax];
        Span<float> ys = [r.Y, r.Y + bb, r.YMax - t, r.YMax];
        Span<float> us = [0, MathF.Min(b.Left / sp.Width, 0.5f), 1 - MathF.Min(b.Right / sp.Width, 0.5f), 1];
        Span<float> vs = [0, MathF.Min(b.Bottom / sp.Height, 0.5f), 1 - MathF.Min(b.Top / sp.Height, 0.5f), 1];
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
            ToolkitRenderer.SpriteQuad(list, m, sp, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], c);
    }

    private void DrawFilled(Ui2DDrawList list, Rect r, in Matrix3x2 m, Sprite? sp, Color c)
    {
        var amount = Math.Clamp(FillAmount, 0, 1);
        if (amount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = FillOrigin == 1;
                var x0 = fromRight ? 1 - amount : 0;
                var x1 = fromRight ? 1 : amount;
                ToolkitRenderer.SpriteQuad(list, m, sp, r.X + x0 * r.Width, r.Y, r.X + x1 * r.Width, r.YMax, x0, 0, x1, 1, c);
                return;
            }
            case FillMethod.Vertical:
            {
                var fromTop = FillOrigin == 1;
                var y0 = fromTop ? 1 - amount : 0;
                var y1 = fromTop ? 1 : amount;
                ToolkitRenderer.SpriteQuad(list, m, sp, r.X, r.Y + y0 * r.Height, r.XMax, r.Y + y1 * r.Height, 0, y0, 1, y1, c);
                return;
            }
        }
        if (amount >= 1)
        {
            ToolkitRenderer.SpriteQuad(list, m, sp, r.X, r.Y, r.XMax, r.YMax, 0, 0, 1, 1, c);
            return;
        }
        // Radial: a fan from the centre; the sweep starts at the origin side and turns by amount × 360°.
        var start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = amount * 360f * (FillClockwise ? -1 : 1);
        Span<float> angles = stackalloc float[8];
        var n = 0;
        angles[n++] = start;
        // Corner directions of the rectangle (as seen from its centre) inside the sweep keep the edges straight.
        Span<float> corners = stackalloc float[4];
        var hw = r.Width / 2;
        var hh = r.Height / 2;
        corners[0] = MathF.Atan2(hh, hw) * 180 / MathF.PI;
        corners[1] = 180 - corners[0];
        corners[2] = -180 + corners[0];
        corners[3] = -corners[0];
        Span<float> rel = stackalloc float[4];
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var d = corners[i] - start;
            if (FillClockwise) { d = -d; }
            d = ((d % 360) + 360) % 360;
            if (d > 0 && d < MathF.Abs(sweep)) rel[count++] = d;
        }
        rel[..count].Sort();
        for (var i = 0; i < count; i++) angles[n++] = start + (FillClockwise ? -rel[i] : rel[i]);
        angles[n++] = start + sweep;
        var centre = r.Center;
        for (var i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(r, angles[i]);
            var b = EdgePoint(r, angles[i + 1]);
            Vector2 Uv(Vector2 p) => sp is null ? default : sp.Uv((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
            list.Triangle(sp?.Collection.Atlas, Vector2.Transform(centre, m), Vector2.Transform(a, m), Vector2.Transform(b, m),
                Uv(centre), Uv(a), Uv(b), c);
        }
    }

    private static Vector2 EdgePoint(Rect r, float degrees)
    {
        var a = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var hw = r.Width / 2;
        var hh = r.Height / 2;
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return r.Center + d * MathF.Min(tx, ty);
    }
}

public enum FontStyle { Normal, Bold }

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

    public string Value
    {
        get => _text;
        set { value ??= ""; if (value != _text) { _text = value; _dirty = true; } }
    }

    public Font? Font { get => _font ?? Ui2D.Font.Default; set { _font = value; _dirty = true; } }
    public int FontSize { get => _fontSize; set { var v = Math.Clamp(value, 0, 4096); if (v != _fontSize) { _fontSize = v; _dirty = true; } } }
    public TextAnchor Alignment { get => _alignment; set { if (value != _alignment) { _alignment = value; _dirty = true; } } }
    public FontStyle FontStyle { get => _fontStyle; set { if (value != _fontStyle) { _fontStyle = value; _dirty = true; } } }
    public bool RichText { get => _richText; set { if (value != _richText) { _richText = value; _dirty = true; } } }
    public bool Wrap { get => _wrap; set { if (value != _wrap) { _wrap = value; _dirty = true; } } }
    public float LineSpacing { get => _lineSpacing; set { if (float.IsFinite(value) && value != _lineSpacing) { _lineSpacing = value; _dirty = true; } } }

    /// <summary>Width of the text's widest line in canvas units (laid out for the current rectangle).</summary>
    public float PreferredWidth => LayoutFor(RectTransform?.Rect.Width ?? 0).Width;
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

/// <summary>Places the active child elements one under another from the top of the element, with
/// <see cref="Spacing"/> between them. Switch it off to place the rows in code.</summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Horizontal placement of children narrower than the element: UpperLeft, UpperCenter or UpperRight
    /// (the vertical part is ignored: rows always start at the top).</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Children are stretched to the element's width (less the padding).</summary>
    public bool ChildControlWidth { get; set; } = true;

    internal void Apply(RectTransform self, Rect rect)
    {
        var y = rect.YMax - PaddingTop;
        var inner = rect.Width - PaddingLeft - PaddingRight;
        var children = self.Transform.ChildList;
        var hx = ChildAlignment.ToPivot().X;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            var size = rt.Size;
            var w = ChildControlWidth ? inner : size.X;
            var h = size.Y;
            var pivot = rt.Pivot;
            var x = rect.X + PaddingLeft + (inner - w) * hx;
            // Anchored to the top-left corner of the element.
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), pivot, new Vector2(w, h),
                new Vector2(x - rect.X + pivot.X * w, y - rect.YMax - (1 - pivot.Y) * h));
            y -= h + Spacing;
        }
    }
}

public enum ScrollbarDirection { BottomToTop, TopToBottom, LeftToRight, RightToLeft }

/// <summary>A scroll bar: places its handle inside its element by <see cref="Value"/> (0 to 1) and
/// <see cref="Size"/> (the handle's share of the track). The bar's background is an <see cref="Image"/> on the same
/// object; switching the bar off stops it moving the handle.</summary>
public sealed class Scrollbar : Behaviour
{
    private float _value;
    private float _size = 0.2f;

    public RectTransform? HandleRect { get; set; }
    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public float Size { get => _size; set => _size = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); }

    public event Action<float>? ValueChanged;

    internal void Apply()
    {
        if (HandleRect is not { } h || !h.Alive()) return;
        var start = _value * (1 - _size);
        var (a0, a1) = Direction switch
        {
            ScrollbarDirection.TopToBottom or ScrollbarDirection.RightToLeft => (1 - start - _size, 1 - start),
            _ => (start, start + _size),
        };
        var vertical = Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
        var min = vertical ? new Vector2(0, a0) : new Vector2(a0, 0);
        var max = vertical ? new Vector2(1, a1) : new Vector2(a1, 1);
        if (h.AnchorMin != min || h.AnchorMax != max || h.SizeDelta != Vector2.Zero || h.AnchoredPosition != Vector2.Zero)
            h.Set(min, max, h.Pivot, Vector2.Zero, Vector2.Zero);
    }
}
