using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>A sprite of which only the part inside <see cref="ClipRect"/> is drawn (fractions of the picture,
/// (0, 0) its lower-left corner); the part stays where it lies in the whole sprite.</summary>
public sealed class ToolkitClippedSprite : ToolkitSpriteBase
{
    [SerializeField] private Rect _clipRect = new(0, 0, 1, 1);

    /// <summary>The part of the sprite shown, as fractions of it ((0, 0, 1, 1): all of it).</summary>
    public Rect ClipRect
    {
        get => _clipRect;
        set => _clipRect = value;
    }

    /// <inheritdoc />
    protected internal override Vector2 BaseSize => CurrentSprite?.Size ?? new Vector2(PlaceholderSize);

    /// <summary>The clip rectangle cut to the picture (0 to 1 on both axes).</summary>
    public Rect EffectiveClip
    {
        get
        {
            var r = _clipRect;
            var x0 = Math.Clamp(MathF.Min(r.X, r.XMax), 0, 1);
            var x1 = Math.Clamp(MathF.Max(r.X, r.XMax), 0, 1);
            var y0 = Math.Clamp(MathF.Min(r.Y, r.YMax), 0, 1);
            var y1 = Math.Clamp(MathF.Max(r.Y, r.YMax), 0, 1);
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    internal override void Draw(Ui2DDrawList list, in Matrix3x2 toScreen)
    {
        var (o, s) = Frame();
        var m = WithScale(toScreen, s);
        var size = BaseSize;
        var sp = CurrentSprite;
        var c = EffectiveClip;
        var x0 = o.X + c.X * size.X;
        var y0 = o.Y + c.Y * size.Y;
        var x1 = o.X + c.XMax * size.X;
        var y1 = o.Y + c.YMax * size.Y;
        if (sp is null)
        {
            Placeholder(list, m, Rect.MinMax(x0, y0, x1, y1), Color);
            return;
        }
        SpriteQuad(list, m, sp, x0, y0, x1, y1, c.X, c.Y, c.XMax, c.YMax, Color);
    }
}
