/*
 * Draws a whole picture as one quad, or a placeholder box when no sprite resolves, placed by the
 * base class's anchor and scale.
 */
using System.Numerics;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>A plain sprite: the picture at its own size times <see cref="ToolkitSpriteBase.Scale"/>.</summary>
public sealed class ToolkitSprite : ToolkitSpriteBase
{
    /// <inheritdoc />
    protected internal override Vector2 BaseSize => CurrentSprite?.Size ?? new Vector2(PlaceholderSize);

    internal override void Draw(Ui2DDrawList list, in Matrix3x2 toScreen)
    {
        var (o, s) = Frame();
        // Scaling acts first, about the anchor point, so o and size stay unscaled: width 100,
        // pivot 0.5, scale 2 spans -100 to 100.
        var m = WithScale(toScreen, s);
        var size = BaseSize;
        var sp = CurrentSprite;
        if (sp is null)
        {
            Placeholder(list, m, new Rect(o.X, o.Y, size.X, size.Y), Color);
            return;
        }
        SpriteQuad(list, m, sp, o.X, o.Y, o.X + size.X, o.Y + size.Y, 0, 0, 1, 1, Color);
    }
}
