using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>A nine-sliced sprite: a box of <see cref="Dimensions"/> whose corners keep the size of the border
/// widths while the edges and the centre stretch. Borders left at -1 take the sprite's own borders.</summary>
public sealed class ToolkitSlicedSprite : ToolkitSpriteBase
{
    [SerializeField] private Vector2 _dimensions = new(100, 100);
    [SerializeField] private float _borderLeft = -1, _borderRight = -1, _borderTop = -1, _borderBottom = -1;

    /// <summary>Width and height of the box in native pixels (the own scale applies on top).</summary>
    public Vector2 Dimensions
    {
        get => _dimensions;
        set => _dimensions = new Vector2(MathF.Max(0, value.X), MathF.Max(0, value.Y));
    }

    /// <summary>Whether the stretched centre is drawn (false: only the frame).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>The left border width in sprite pixels; the sprite's own when not set (setting a negative value gives 0).</summary>
    public float BorderLeft { get => Border(_borderLeft, b => b.Left); set => _borderLeft = MathF.Max(0, value); }
    /// <summary>The right border width in sprite pixels; the sprite's own when not set.</summary>
    public float BorderRight { get => Border(_borderRight, b => b.Right); set => _borderRight = MathF.Max(0, value); }
    /// <summary>The top border width in sprite pixels; the sprite's own when not set.</summary>
    public float BorderTop { get => Border(_borderTop, b => b.Top); set => _borderTop = MathF.Max(0, value); }
    /// <summary>The bottom border width in sprite pixels; the sprite's own when not set.</summary>
    public float BorderBottom { get => Border(_borderBottom, b => b.Bottom); set => _borderBottom = MathF.Max(0, value); }

    private float Border(float own, Func<SpriteBorder, float> pick)
        => own >= 0 ? own : CurrentSprite is { } s ? pick(s.Border) : 0;

    /// <inheritdoc />
    protected internal override Vector2 BaseSize => _dimensions;

    /// <summary>The nine boxes as x and y edges in the unscaled local frame (lower-left origin of the box at 0):
    /// x: left, left + border, right - border, right; y likewise from the bottom. Borders that do not fit shrink
    /// in proportion.</summary>
    public (float[] xs, float[] ys) GetSliceEdges()
    {
        var xs = new float[4];
        var ys = new float[4];
        SliceEdges(xs, ys, out _, out _);
        return (xs, ys);
    }

    private void SliceEdges(Span<float> xs, Span<float> ys, out Vector2 srcLB, out Vector2 srcRT)
    {
        var w = _dimensions.X;
        var h = _dimensions.Y;
        float l = BorderLeft, r = BorderRight, t = BorderTop, b = BorderBottom;
        var sp = CurrentSprite;
        var sw = sp?.Width ?? 1;
        var sh = sp?.Height ?? 1;
        // Source borders as picture fractions, never crossing each other.
        var fl = MathF.Min(l / sw, 0.5f);
        var fr = MathF.Min(r / sw, 0.5f);
        var fb = MathF.Min(b / sh, 0.5f);
        var ft = MathF.Min(t / sh, 0.5f);
        srcLB = new Vector2(fl, fb);
        srcRT = new Vector2(1 - fr, 1 - ft);
        if (l + r > w && l + r > 0) { var k = w / (l + r); l *= k; r *= k; }
        if (t + b > h && t + b > 0) { var k = h / (t + b); t *= k; b *= k; }
        xs[0] = 0; xs[1] = l; xs[2] = w - r; xs[3] = w;
        ys[0] = 0; ys[1] = b; ys[2] = h - t; ys[3] = h;
    }

    /// <inheritdoc />
    protected override void OnSpriteChanged() { }

    internal override void Draw(Ui2DDrawList list, in Matrix3x2 toScreen)
    {
        var (o, s) = Frame();
        var m = Matrix3x2.CreateTranslation(o) * WithScale(toScreen, s);
        var sp = CurrentSprite;
        if (sp is null)
        {
            Placeholder(list, m, new Rect(0, 0, _dimensions.X, _dimensions.Y), Color);
            return;
        }
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        SliceEdges(xs, ys, out var lb, out var rt);
        Span<float> us = [0, lb.X, rt.X, 1];
        Span<float> vs = [0, lb.Y, rt.Y, 1];
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            if (i == 1 && j == 1 && !FillCenter) continue;
            SpriteQuad(list, m, sp, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], Color);
        }
    }
}
